/*
 * Follows scene loading and unloading through LevelManager and the LevelLoader on the same object,
 * and the weighted random choice of a level. The constructor registers twelve empty scenes, gives
 * the manager a preset of four of them and records each finish event in _events. The timing tests
 * start a load or unload on the loop, advance the clock in small steps and compare when callbacks
 * arrive with the state of the scene. The random tests call SelectRandomLevel directly, and one of
 * them replaces the random source to fix the draw.
 */
using Engine;

namespace Vantrel.Tests.AppCore;

public class LevelManagerTests : AppCoreFixture
{
    private readonly LevelManager _manager;
    private readonly LevelLoader _loader;
    private readonly List<string> _events = new();

    public LevelManagerTests()
    {
        // More scenes than the preset lists, because the history test needs eleven different ones;
        // the position in the preset equals the number in the name, so index 2 is Level2.
        for (int i = 0; i < 12; i++)
        {
            var name = "Level" + i;
            Host.Scenes.Register(name, 10 + i, _ => new GameObject(name + " Hub"));
        }
        var go = new GameObject("Game");
        Host.BeginBatch();
        _loader = go.AddComponent<LevelLoader>();
        _manager = go.AddComponent<LevelManager>();
        _manager.levelsPreset = new LevelsPreset
        {
            name = "Preset",
            levels =
            [
                new() { sceneName = "Level0", isAllowForRandomSelection = true },
                new() { sceneName = "Level1", isAllowForRandomSelection = false },
                new() { sceneName = "Level2", isAllowForRandomSelection = true },
                new() { sceneName = "Level3", isAllowForRandomSelection = true },
            ],
        };
        Host.EndBatch();
        _manager.EventFinishLoading += () => _events.Add("finish event");
    }

    /// <summary>
    /// False both for a scene that is not found and for one that is found but not loaded yet.
    /// </summary>
    private bool Loaded(string scene) => Host.Scenes.GetSceneByName(scene) is { isLoaded: true };

    /// <summary>
    /// The report comes 0.25 s after the scene itself is loaded. At 0.2 s nothing has been raised,
    /// at 0.3 s both have, with the event ahead of the callback; the 1e-4 absorbs rounding in the
    /// summed clock.
    /// </summary>
    [Fact]
    public void Loading_logs_reports_after_the_extra_wait_and_calls_back_after_the_finish_event()
    {
        float loadedAt = -1;
        OnLoop(() => _manager.OnLoaded(() => { _events.Add("loaded callback"); loadedAt = Host.Clock.time; }).LoadLevel("Level2"));
        Assert.Contains(Logs, m => m.Contains("[LevelLoader]") && m.Contains("Start loading `Level2` scene."));

        Host.RunUntil(() => Loaded("Level2"), 10, Frame);
        float sceneAt = Host.Clock.time;
        Assert.Empty(_events);
        RunSeconds(0.2f);
        Assert.Empty(_events);
        RunSeconds(0.1f);

        Assert.Equal(["finish event", "loaded callback"], _events);
        Assert.True(loadedAt - sceneAt >= 0.25f - 1e-4f, $"reported {loadedAt - sceneAt} s after the load");
        Assert.Equal("Level2", _loader.currentScene);
        Assert.True(_manager.isLevelLoaded);
        Assert.Equal("Level2", _manager.lastScene);
        Assert.Contains(Logs, m => System.Text.RegularExpressions.Regex.IsMatch(m, @"Scene `Level2` loaded in \d+ ms\."));

        // one-shot: a later load does not call it again
        _events.Clear();
        OnLoop(() => _manager.LoadLevel("Level3"));
        RunSeconds(0.5f);
        Assert.Equal(["finish event"], _events);
    }

    /// <summary>
    /// The unload waits 0.1 s before it calls back: nothing at 0.08 s, called by 0.13 s with the
    /// scene still present, and gone 0.1 s later. A callback may therefore still use the scene's
    /// objects. The upper limit of one and a half frames allows for the callback landing on a frame
    /// and not on the exact time.
    /// </summary>
    [Fact]
    public void The_unloaded_callback_runs_when_unloading_begins_while_the_scene_is_still_loaded()
    {
        OnLoop(() => _manager.LoadLevel("Level0"));
        RunSeconds(0.5f);
        bool stillLoaded = false;
        float askedAt = Host.Clock.time, calledAt = -1;
        OnLoop(() => _manager.OnUnloaded(() => { stillLoaded = Loaded("Level0"); calledAt = Host.Clock.time; }).UnloadCurentLevel());
        Assert.Contains(Logs, m => m.Contains("Start unloading `Level0` scene."));
        RunSeconds(0.08f);
        Assert.Equal(-1f, calledAt);
        RunSeconds(0.05f);

        Assert.True(stillLoaded);
        Assert.InRange(calledAt - askedAt, 0.1f - 1e-4f, 0.1f + Frame * 1.5f);
        RunSeconds(0.1f);
        Assert.False(Loaded("Level0"));
        Assert.False(_manager.isLevelLoaded);
        Assert.Equal("", _loader.currentScene);
        Assert.Contains(Logs, m => System.Text.RegularExpressions.Regex.IsMatch(m, @"Scene `Level0` unloaded in \d+ms\."));
    }

    /// <summary>
    /// Loading Level0 to Level10 makes eleven entries, so the oldest, Level0, is dropped and Level1
    /// moves to the front. The loads go to the loader directly and the manager still records them.
    /// Each gets 0.35 s, enough to outlast the 0.25 s wait after a load.
    /// </summary>
    [Fact]
    public void The_history_keeps_the_last_ten_scenes()
    {
        for (int i = 0; i < 11; i++)
        {
            OnLoop(() => _loader.LoadScene("Level" + i));
            RunSeconds(0.35f);
        }
        Assert.Equal(10, _manager.scenesHistory.Count);
        Assert.Equal("Level1", _manager.scenesHistory[0]);
        Assert.Equal("Level10", _manager.lastScene);
    }

    /// <summary>
    /// With game time stopped the scene itself still loads, but the wait after it does not advance,
    /// so no finish event comes however long the loop runs. At normal speed, 0.3 s is enough to
    /// complete it.
    /// </summary>
    [Fact]
    public void The_waits_run_on_game_time()
    {
        Host.Clock.timeScale = 0f;
        OnLoop(() => _manager.LoadLevel("Level1"));
        RunSeconds(2f);
        Assert.True(Loaded("Level1"));
        Assert.Empty(_events);
        Host.Clock.timeScale = 1f;
        RunSeconds(0.3f);
        Assert.Single(_events);
    }

    /// <summary>
    /// The valid indices are 0 to 3, so these are the nearest values outside on either side. The
    /// empty history shows that no load was begun.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void An_index_outside_the_preset_warns_and_loads_nothing(int index)
    {
        OnLoop(() => _manager.LoadLevel(index));
        RunSeconds(0.5f);
        Assert.Contains(Warnings, w => w.Contains("[LevelManager]") && w.Contains($"Index of level out of bounds ({index})."));
        Assert.Empty(_manager.scenesHistory);
    }

    [Fact]
    public void UnloadCurrentAndLoad_unloads_then_loads_with_both_callbacks()
    {
        OnLoop(() => _manager.LoadLevel("Level0"));
        RunSeconds(0.5f);
        OnLoop(() => _manager.OnUnloaded(() => _events.Add("unloaded")).OnLoaded(() => _events.Add("loaded")).UnloadCurrentAndLoad(2));
        RunSeconds(1f);
        // The first finish event belongs to the plain load of Level0; the other three entries come
        // from the combined call, whose loaded callback again follows the event.
        Assert.Equal(["finish event", "unloaded", "finish event", "loaded"], _events);
        Assert.False(Loaded("Level0"));
        Assert.True(Loaded("Level2"));
    }

    /// <summary>
    /// The drawn level drops to weight 0 and the two others stand at 1.05, so an immediate repeat
    /// is made unlikely while the rest gain. Level1 is not in the list at all.
    /// </summary>
    [Fact]
    public void A_random_draw_lowers_the_picked_level_to_zero_and_raises_the_others()
    {
        var first = _manager.SelectRandomLevel();
        Assert.Contains(first, new[] { 0, 2, 3 });
        var weights = _manager.RandomLevels.ToDictionary(r => r.levelIndex, r => r.probability);
        Assert.Equal(0f, weights[first]);
        foreach (var (index, weight) in weights)
            if (index != first) Assert.Equal(1.05f, weight, 4);
    }

    /// <summary>
    /// After the first draw, item 0 has weight 0 and covers no range of its own, yet a draw of
    /// exactly 0 still meets its upper edge. The comparison must include that edge for the result
    /// to stay 0.
    /// </summary>
    [Fact]
    public void A_draw_that_falls_on_a_boundary_goes_to_the_earlier_item()
    {
        Rng.source = new FixedRandom(0f);
        Assert.Equal(0, _manager.SelectRandomLevel()); // weights now 0, 1.05, 1.05
        Assert.Equal(0, _manager.SelectRandomLevel()); // a draw of exactly 0 still picks the first
    }

    /// <summary>
    /// A draw changes the weights, so each round needs a new manager to count as a first draw. Of
    /// 3000 rounds each level should get about 1000, with a standard deviation near 26, so a band
    /// of 150 either way almost never fails by chance.
    /// </summary>
    [Fact]
    public void Every_level_comes_up_with_equal_chance_on_the_first_draw()
    {
        var counts = new Dictionary<int, int> { [0] = 0, [2] = 0, [3] = 0 };
        for (int i = 0; i < 3000; i++)
        {
            var fresh = new GameObject("M" + i);
            fresh.AddComponent<LevelLoader>();
            var m = fresh.AddComponent<LevelManager>();
            m.levelsPreset = _manager.levelsPreset;
            counts[m.SelectRandomLevel()]++;
            EngineObject.DestroyImmediate(fresh);
        }
        Assert.All(counts.Values, c => Assert.InRange(c, 850, 1150));
    }

    /// <summary>
    /// Gives the same float for every draw, so a test can place the draw exactly on a boundary
    /// between weights.
    /// </summary>
    private sealed class FixedRandom(float value) : IRandomSource
    {
        public int Next(int minInclusive, int maxExclusive) => minInclusive;
        public float NextFloat() => value;
    }
}
