namespace Quorvale.Json;

/// <summary>The one-byte node tags of the binary form.</summary>
public enum QorJSONBinaryTag : byte
{
    Array = 1,
    Object = 2,
    Value = 3,
    IntValue = 4,
    DoubleValue = 5,
    BoolValue = 6,
    FloatValue = 7,
}
