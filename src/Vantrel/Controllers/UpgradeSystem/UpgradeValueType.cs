namespace Vantrel;

/// <summary>The type an upgrade parameter and its calculator answer in.</summary>
public enum UpgradeValueType
{
    None = 0,
    Int = 1,
    Float = 2,
    Bool = 3,
}
