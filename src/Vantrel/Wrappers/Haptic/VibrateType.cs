namespace Vantrel;

/// <summary>The kinds of vibration; stored as numbers in feedback recipes and button settings.</summary>
public enum VibrateType
{
    None = 0,
    Warning = 1,
    Failure = 2,
    Success = 3,
    Light = 4,
    Medium = 5,
    Heavy = 6,
    Default = 7,
    Vibrate = 8,
    Selection = 9,
}
