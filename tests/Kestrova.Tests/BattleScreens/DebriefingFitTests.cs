/*
 * Boots the whole game, opens the debriefing with money, gems and an experience reward, and
 * measures the hero lines in world space. It runs with one, four and seven heroes, so that a
 * crowded row is tested as well as a sparse one. Layout must be brought up to date before any
 * corner is read.
 */
using System.Numerics;
using Engine;
using Engine.Tasks;
using Engine.UI;
using Vantrel;
using Vantrel.UI;

namespace Kestrova.Tests.BattleScreens;

/// <summary>The debriefing's reward rows keep every line inside the panel, however many heroes gained experience.</summary>
public sealed class DebriefingFitTests : IDisposable
{
    private readonly GameDriver _game = new(seed: 31);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Takes corner 0 as the minimum and corner 2 as the maximum, which fits only a rectangle that
    /// is not rotated.
    /// </summary>
    private static Rect WorldRect(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return Rect.MinMax(c[0].X, c[0].Y, c[2].X, c[2].Y);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(7)]
    public void Hero_experience_lines_stay_inside_the_panel_side_by_side(int heroes)
    {
        _game.BootToLobby();
        // The roll is random and may miss a hero, so it is repeated until the points reach as many
        // heroes as were unlocked.
        var library = Settings.Get<BuildingLibrary>()!;
        foreach (var hero in library.buildings.Take(heroes)) hero.Unlock();
        LevelRewardRolled experience;
        // every unlocked hero draws some of the points
        do experience = new LevelRewardRolled(new LevelReward { levelRewardType = LevelRewardType.Experience, count = 60 }, 1f);
        while (experience.heroExp.Count < heroes);
        var money = new LevelRewardRolled(new LevelReward { levelRewardType = LevelRewardType.Currency, currency = CurrencyNameEnum.Money, count = 450 }, 1f);
        var gems = new LevelRewardRolled(new LevelReward { levelRewardType = LevelRewardType.Currency, currency = CurrencyNameEnum.Gems, count = 25 }, 1f);

        var view = GameDriver.Screen<DebriefingController>().view;
        EngineTask.RunOnMainLoop(() =>
        {
            view.Show(true);
            view.UpdateView(BattleCompleteState.Win, "5/5", [money, gems, experience], []);
            return Task.CompletedTask;
        });
        _game.RunSeconds(0.5f);
        // Brings pending layout up to date, so the corners read below are the final ones.
        Canvas.ForceUpdateCanvases();

        var row = view.rewardsContainer!;
        var panel = WorldRect((RectTransform)row.parent!);
        var lines = Enumerable.Range(0, row.childCount).Select(i => (RectTransform)row.GetChild(i)).Where(l => l.gameObject.activeInHierarchy).Select(WorldRect).ToList();
        // Money and gems must add no active line to this row. The exact count also keeps the loops
        // below from passing on an empty list.
        Assert.Equal(heroes, lines.Count);
        foreach (var line in lines)
            Assert.True(line.xMin >= panel.xMin && line.xMax <= panel.xMax && line.yMin >= panel.yMin && line.yMax <= panel.yMax, $"a hero line at {line} leaves the panel {panel}");
        for (int i = 1; i < lines.Count; i++) Assert.False(lines[i].Overlaps(lines[i - 1]), "two hero lines overlap");
        // Converts the width to a screen 540 units wide: on one of 1080, a line of 100 comes to 50
        // and just passes.
        Assert.All(lines, l => Assert.True(l.width * 540f / _game.Renderer.ScreenWidth >= 50f, $"a hero line shrank to {l.width} px"));
    }
}
