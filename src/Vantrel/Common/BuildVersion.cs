using Engine;

namespace Vantrel;

/// <summary>The build number shown in the settings window; a built-in resource at <see cref="ResourcePath"/>.</summary>
public sealed class BuildVersion : DataAsset
{
    public const string ResourcePath = "Vantrel/BuildVersion";

    public string value = "0";
}
