/*
 * Checks how SaveBoxLoader carries a SaveBox between memory and the preference keys. Load fills a
 * box from stored values or defaults, and Write stores the members under their own names and
 * flushes. Boxes share no state, so a change in one reaches another through a Write followed by a
 * Load.
 */
namespace Vantrel.Tests.Data;

public class SaveBoxTests : EngineFixture
{
    [Fact]
    public void A_first_load_gives_the_defaults_and_one_empty_tutorial_name()
    {
        var box = SaveBoxLoader.Load();
        Assert.True(box.enableSounds);
        Assert.True(box.enableMusic);
        Assert.False(box.enableVibro);
        Assert.Equal(0, box.displayLevelIndex);
        Assert.True(box.isShowBattleText);
        Assert.Equal([""], box.completedTutorials);
        Assert.False(box.adRemoved);
        Assert.Equal(0, box.battlesPlayed);
        Assert.False(box.isInterStarted);
    }

    [Fact]
    public void Write_stores_every_key_and_flushes_once()
    {
        SaveBoxLoader.Write(new SaveBox { enableVibro = true, battlesPlayed = 4 });

        foreach (var key in new[] { "enableSounds", "enableMusic", "enableVibro", "displayLevelIndex", "isShowBattleText", "completedTutorials", "adRemoved", "battlesPlayed", "isInterStarted" })
            Assert.True(Prefs.HasKey(key), key);
        Assert.Equal(1, Prefs.GetInt("enableVibro"));
        Assert.Equal(4, Prefs.GetInt("battlesPlayed"));
        // Nine keys are written but the store is saved once, after the last of them.
        Assert.Equal(1, Prefs.SaveCount);
    }

    [Fact]
    public void A_completed_tutorial_is_stored_after_a_leading_bar_and_found_on_the_next_load()
    {
        var box = SaveBoxLoader.Load();
        // Appending to the loaded list keeps its blank first entry. Joined with bars, the two
        // entries become "|FirstBattle", and splitting that text gives the same two back.
        box.completedTutorials = [.. box.completedTutorials, "FirstBattle"];
        SaveBoxLoader.Write(box);

        Assert.Equal("|FirstBattle", Prefs.GetString("completedTutorials"));
        var again = SaveBoxLoader.Load();
        Assert.Contains("FirstBattle", again.completedTutorials);
        Assert.Equal("", again.completedTutorials[0]);
    }

    [Fact]
    public void Loads_are_independent_and_see_what_was_written()
    {
        var a = SaveBoxLoader.Load();
        var b = SaveBoxLoader.Load();
        Assert.NotSame(a, b);
        a.isShowBattleText = false;
        SaveBoxLoader.Write(a);
        Assert.True(b.isShowBattleText);
        Assert.False(SaveBoxLoader.Load().isShowBattleText);
        // Given an existing box, Load refills it and returns that same instance, so b turns from
        // true to false here.
        Assert.Same(b, SaveBoxLoader.Load(b));
        Assert.False(b.isShowBattleText);
    }
}
