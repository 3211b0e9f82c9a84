/*
 * Checks the order in which DataFolder.Resolve picks the data folder, by passing it an explicit
 * option and a fake environment lookup, so the process's own environment variables are never read
 * or changed.
 */
using Engine.Storage;

namespace Engine.Tests.Storage;

public class DataFolderTests
{
    /// <summary>
    /// An absent name makes FirstOrDefault return the default tuple, whose value is null, so the
    /// lookup answers null for an unset variable.
    /// </summary>
    private static Func<string, string?> Env(params (string key, string value)[] vars) =>
        k => vars.FirstOrDefault(v => v.key == k).value;

    [Theory]
    [InlineData("/opt/cli", "/env/dir", "/xdg", "/home/p", "/opt/cli")]
    [InlineData(null, "/env/dir", "/xdg", "/home/p", "/env/dir")]
    [InlineData(null, null, "/xdg", "/home/p", "/xdg/kestrova")]
    [InlineData(null, null, null, "/home/p", "/home/p/.local/share/kestrova")]
    [InlineData(null, "", "relative/xdg", "/home/p", "/home/p/.local/share/kestrova")] // a relative XDG_DATA_HOME is ignored
    [InlineData("  ", null, "/xdg", "/home/p", "/xdg/kestrova")]
    public void Precedence_is_option_then_environment_then_xdg_then_home(string? option, string? env, string? xdg, string? home, string expected)
    {
        // A null argument leaves its variable out of the list altogether.
        var vars = new List<(string, string)>();
        if (env is not null) vars.Add((DataFolder.EnvironmentVariable, env));
        if (xdg is not null) vars.Add(("XDG_DATA_HOME", xdg));
        if (home is not null) vars.Add(("HOME", home));
        Assert.Equal(expected, DataFolder.Resolve(option, Env(vars.ToArray())));
    }
}
