namespace Engine.Storage;

/// <summary>Finds the folder that holds the player's data (preferences and other saved files).</summary>
public static class DataFolder
{
    /// <summary>Environment variable that overrides the default folder.</summary>
    public const string EnvironmentVariable = "KESTROVA_DATA_DIR";
    public const string AppFolderName = "kestrova";

    /// <summary>
    /// The data folder, in order of precedence: the desktop's --data-dir option, KESTROVA_DATA_DIR,
    /// $XDG_DATA_HOME/kestrova, ~/.local/share/kestrova. The folder is not created here.
    /// </summary>
    /// <param name="dataDirOption">The value of --data-dir, or null when not given.</param>
    /// <param name="getEnvironment">Environment lookup; tests pass their own.</param>
    public static string Resolve(string? dataDirOption = null, Func<string, string?>? getEnvironment = null)
    {
        getEnvironment ??= Environment.GetEnvironmentVariable;

        if (!string.IsNullOrWhiteSpace(dataDirOption)) return Path.GetFullPath(dataDirOption);

        var fromEnv = getEnvironment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);

        // The XDG base-directory rules say a relative XDG_DATA_HOME is invalid and must be ignored.
        var xdg = getEnvironment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);

        var home = getEnvironment("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrWhiteSpace(home))
            throw new InvalidOperationException(
                $"no data folder: HOME is not set; pass --data-dir or set {EnvironmentVariable}");
        return Path.Combine(home, ".local", "share", AppFolderName);
    }
}
