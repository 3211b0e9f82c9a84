namespace Engine;

/// <summary>Orders creation callbacks within one scene load or instantiate (ascending; default 0).</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class CreationOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
