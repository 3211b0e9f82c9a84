#if DEBUG
using System.Globalization;
using Engine;
using Vantrel;

namespace Kestrova.Tests.Debug;

/// <summary>The game's console commands, run from the debug console of the booted game.</summary>
public sealed class CheatTests : IDisposable
{
    private readonly GameDriver _game = new();
    private readonly DebugConsole _console;

    public CheatTests()
    {
        _game.BootToLobby();
        _console = EngineObject.FindObjectOfType<DebugConsole>() ?? throw new InvalidOperationException("the main scene has no debug console");
    }

    public void Dispose() => _game.Dispose();

    private void Run(string path, params (string field, string value)[] values)
    {
        Assert.True(_console.Select(path), path + " is not listed");
        foreach (var (field, value) in values) Assert.True(_console.SetValue(field, value), field + " refused " + value);
        _console.Run();
    }

    [Fact]
    public void The_console_lists_the_six_cheats_and_one_keyboard_switch_was_made()
    {
        Assert.Equal(["Cheats/Ad SDK Cheat", "Cheats/Character Experience", "Cheats/Currency", "Cheats/Level Cheat", "Cheats/Promo Cheat", "Cheats/Time Scale Cheat"],
            _console.commands.entries.Select(e => e.path).Where(p => p.StartsWith("Cheats/", StringComparison.Ordinal)));
        Assert.Single(_game.Host.Scenes.DontDestroyOnLoadScene.GetRootGameObjects(), g => g.name == CurrencyCheat.SwitchObjectName);
    }

    [Fact]
    public void Currency_with_its_defaults_adds_a_million_coins_and_a_thousand_gems()
    {
        long money = GameWallet.GetCurrencyBalance(CurrencyNameEnum.Money), gems = GameWallet.GetCurrencyBalance(CurrencyNameEnum.Gems);
        Run("Cheats/Currency");
        Assert.Equal(money + 1000000, GameWallet.GetCurrencyBalance(CurrencyNameEnum.Money));
        Assert.Equal(gems + 1000, GameWallet.GetCurrencyBalance(CurrencyNameEnum.Gems));
    }

    [Theory]
    [InlineData(5, 4, 4)]
    [InlineData(1, 0, 0)]
    [InlineData(99, 98, 7)]
    public void Level_moves_the_catalogue_to_the_level_before_it_and_unlocks_the_heroes_up_to_it(int level, int frontier, int selected)
    {
        Run("Cheats/Level Cheat", ("level", level.ToString(CultureInfo.InvariantCulture)));
        var levels = Settings.Get<LevelLibrary>()!;
        Assert.Equal(frontier, levels.levelIndex);
        Assert.Equal(Math.Min(selected, levels.GetLevelsList().Length - 1), levels.lastLevelIndex);
        foreach (var hero in Settings.Get<BuildingLibrary>()!.buildings)
            if (hero.unlockLevel <= level - 1) Assert.False(hero.isLocked, hero.id + " stayed locked");
        Assert.Equal("Ran Cheats/Level Cheat", _console.status);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void Level_below_one_is_refused_with_a_message_and_changes_nothing(int level)
    {
        var levels = Settings.Get<LevelLibrary>()!;
        int frontier = levels.levelIndex, selected = levels.lastLevelIndex;
        Run("Cheats/Level Cheat", ("level", level.ToString(CultureInfo.InvariantCulture)));
        Assert.Contains("the level must be 1 or more", _console.status);
        Assert.Contains(_game.Errors, e => e.Contains("Level Cheat: the level must be 1 or more"));
        Assert.Equal(frontier, levels.levelIndex);
        Assert.Equal(selected, levels.lastLevelIndex);
    }

    [Fact]
    public void Character_experience_goes_to_every_hero()
    {
        var heroes = Settings.Get<BuildingLibrary>()!.buildings;
        var before = heroes.Select(h => h.experience).ToArray();
        Run("Cheats/Character Experience", ("experience", "7"));
        Assert.Equal(before.Select(e => e + 7), heroes.Select(h => h.experience));
    }

    [Fact]
    public void Time_scale_waits_for_the_next_resume_and_stays_at_least_a_hundredth()
    {
        Run("Cheats/Time Scale Cheat", ("timeScale", "3"));
        Assert.Equal(1f, Time.timeScale);
        TimeScaleWrapper.StopTime();
        TimeScaleWrapper.ResumeTime();
        Assert.Equal(3f, Time.timeScale);
        Run("Cheats/Time Scale Cheat", ("timeScale", "0.001"));
        TimeScaleWrapper.ResumeTime();
        Assert.Equal(0.01f, Time.timeScale);
    }
}
#endif
