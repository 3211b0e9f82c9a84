using Engine;

namespace Vantrel;

/// <summary>The app's settings for values kept in the preference store, read from the resource "Vantrel/PrefsSettings".</summary>
public sealed class PrefsSettings : DataAsset
{
    public const string ResourcePath = "Vantrel/PrefsSettings";
    public const int SaltLength = 12;

    /// <summary>
    /// The fixed text appended to a value before its integrity digest. Stored digests depend on it,
    /// so it must never change between versions of one installation.
    /// </summary>
    public string integritySalt = "";

    public override void OnLoaded()
    {
        if (integritySalt.Length != SaltLength)
            throw new InvalidOperationException($"{ResourcePath}: integritySalt must be {SaltLength} characters, not {integritySalt.Length}");
    }

    public static PrefsSettings Current => Resources.Load<PrefsSettings>(ResourcePath);
}
