namespace Engine.Storage;

/// <summary>The preference store of the running host (<see cref="EngineHost.Prefs"/>).</summary>
public static class PlayerPrefs
{
    private static IPreferenceStore S => EngineHost.RequireCurrent().Prefs;

    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => S.Save();
    /// <summary>One save when the running frame ends (at once without a host); changes of one frame share it.</summary>
    public static void SaveAtEndOfFrame()
    {
        if (EngineHost.Current is { } host) host.SaveAtEndOfFrame();
        else S.Save();
    }
}
