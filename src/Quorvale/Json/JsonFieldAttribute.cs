namespace Quorvale.Json;

/// <summary>Names the JSON key of a field.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class JsonFieldAttribute(string key) : Attribute
{
    public string Key { get; } = key;
}
