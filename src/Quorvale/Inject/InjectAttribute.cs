namespace Quorvale.Inject;

/// <summary>Marks a field or property to be filled from the injection container, by its type and optional key.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class InjectAttribute : Attribute
{
    public string? Key { get; }

    public InjectAttribute() { }

    public InjectAttribute(string aKey) => Key = aKey;
}
