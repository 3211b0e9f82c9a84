namespace Engine.Diagnostics;

/// <summary>Finds the folder for logs and crash reports: $XDG_STATE_HOME/kestrova, else ~/.local/state/kestrova.</summary>
public static class StateFolder
{
    public const string AppFolderName = "kestrova";

    /// <param name="getEnvironment">Environment lookup; tests pass their own.</param>
    /// <returns>The folder (not created here), or null when there is no home to put it in.</returns>
    public static string? Resolve(Func<string, string?>? getEnvironment = null)
    {
        getEnvironment ??= Environment.GetEnvironmentVariable;
        // A relative XDG_STATE_HOME is invalid by the base-directory rules and is ignored.
        var xdg = getEnvironment("XDG_STATE_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);
        var home = getEnvironment("HOME");
        if (string.IsNullOrWhiteSpace(home) || !Path.IsPathRooted(home)) return null;
        return Path.Combine(home, ".local", "state", AppFolderName);
    }
}
