using Engine;

namespace Kestrova;

/// <summary>The addresses the settings window's link buttons open; only https addresses are opened.</summary>
public sealed class SettingsLinks : DataAsset
{
    public const string ResourcePath = "Kestrova/SettingsLinks";

    public string policyUrl = "";
    public string joinUsUrl = "";
}
