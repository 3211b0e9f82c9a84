using Engine.Storage;
using Quorvale.Prefs;

namespace Vantrel;

/// <summary>Reads the settings record fresh from the preference store and writes it back. There is no shared cached record.</summary>
public static class SaveBoxLoader
{
    /// <summary>Reads the stored record into <paramref name="aSaveBox"/>, or into a new record with the defaults.</summary>
    public static SaveBox Load(SaveBox? aSaveBox = null)
    {
        var box = aSaveBox ?? new SaveBox();
        QorPrefs.Deserialize(box);
        return box;
    }

    public static void Write(SaveBox aSaveBox)
    {
        QorPrefs.Serialize(aSaveBox);
        PlayerPrefs.Save();
    }
}
