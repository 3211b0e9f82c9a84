/*
 * Checks that the static PlayerPrefs calls reach the store of whichever EngineHost is current, by
 * switching between two hosts that have separate memory stores.
 */
using Engine.Storage;

namespace Engine.Tests.Storage;

public class PlayerPrefsTests
{
    [Fact]
    public void The_facade_talks_to_the_current_hosts_store()
    {
        var first = new MemoryPreferenceStore();
        var second = new MemoryPreferenceStore();
        using var a = new EngineHost(new EngineHostOptions { Prefs = first });
        PlayerPrefs.SetInt("n", 1);
        PlayerPrefs.SetFloat("f", 2.5f);
        PlayerPrefs.SetString("s", "t");
        PlayerPrefs.Save();

        // Constructing a host makes it current, so the key set through the first host is no longer
        // visible until MakeCurrent switches back.
        using var b = new EngineHost(new EngineHostOptions { Prefs = second });
        Assert.False(PlayerPrefs.HasKey("n"));
        a.MakeCurrent();
        Assert.Equal(1, PlayerPrefs.GetInt("n"));
        Assert.Equal(2.5f, PlayerPrefs.GetFloat("f"));
        Assert.Equal("t", PlayerPrefs.GetString("s"));
        // Read from the store directly, to show that the facade passed Save on exactly once.
        Assert.Equal(1, first.SaveCount);
        PlayerPrefs.DeleteKey("n");
        Assert.False(first.HasKey("n"));
        PlayerPrefs.DeleteAll();
        Assert.Equal(0, first.Count);
    }
}
