using Quorvale.Prefs;

namespace Vantrel;

/// <summary>The settings and progress record kept in the preference store, one key per field.</summary>
public sealed class SaveBox
{
    [PrefsKey("enableSounds")] public bool enableSounds = true;
    [PrefsKey("enableMusic")] public bool enableMusic = true;
    [PrefsKey("enableVibro")] public bool enableVibro;
    [PrefsKey("displayLevelIndex")] public int displayLevelIndex;
    [PrefsKey("isShowBattleText")] public bool isShowBattleText = true;
    /// <summary>Names of completed tutorials (stored joined by "|").</summary>
    [PrefsKey("completedTutorials")] public string[] completedTutorials = [];
    [PrefsKey("adRemoved")] public bool adRemoved;
    [PrefsKey("battlesPlayed")] public int battlesPlayed;
    [PrefsKey("isInterStarted")] public bool isInterStarted;
}
