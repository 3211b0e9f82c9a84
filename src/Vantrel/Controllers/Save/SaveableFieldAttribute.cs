namespace Vantrel;

/// <summary>Marks a member of a saved data asset. Its preference key is the asset's name, "_" and <see cref="key"/> (the member's name when null).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SaveableFieldAttribute : Attribute
{
    public readonly string? key;

    public SaveableFieldAttribute() { }

    public SaveableFieldAttribute(string aKey) => key = aKey;
}
