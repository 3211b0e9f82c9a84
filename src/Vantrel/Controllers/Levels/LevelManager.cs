/*
 * Turns level requests into calls on the LevelLoader that sits on the same object. An index or a
 * random draw is first resolved to a scene name through the preset and then goes the same way as a
 * request by name. When the loader finishes, FinishLoading activates the scene if asked to, raises
 * the event and runs the one-shot callback. Awake has to run before any request, because it
 * fetches the loader.
 */
using System.Globalization;
using Engine;
using Quorvale.Utils;

namespace Vantrel;

/// <summary>
/// Loads and unloads level scenes next to the main scene: by name, by index into the level preset or at
/// random, with one-shot loaded and unloaded callbacks and a finish event.
/// </summary>
public sealed class LevelManager : Component
{
    public const string LogSender = "[LevelManager]";

    public delegate void LevelManagerDelegate();

    public event LevelManagerDelegate? EventFinishLoading;

    public LevelsPreset? levelsPreset;
    /// <summary>Make each loaded scene the engine's active scene.</summary>
    public bool setLoadedSceneAsActive;

    /// <summary>
    /// Built from the preset at first use and then kept: later edits of the preset do not reach it,
    /// and the weights carry over from draw to draw.
    /// </summary>
    private RandomLevelItem[]? _randomLevels;
    private LevelLoader _loader = null!;
    private LevelManagerDelegate? _loadedCallback;
    private LevelManagerDelegate? _unloadedCallback;

    public struct RandomLevelItem
    {
        public int levelIndex;
        public float probability;
    }

    protected override void Awake()
    {
        _loader = GetComponent<LevelLoader>()!;
        QorDebug.Assert(_loader is null, "LevelManager needs a LevelLoader on its object", LogSender);
    }

    public LevelManager OnLoaded(LevelManagerDelegate? callback) { _loadedCallback = callback; return this; }
    /// <summary>
    /// The callback runs when the unload begins, after the loader's short wait, and so before the
    /// scene is gone.
    /// </summary>
    public LevelManager OnUnloaded(LevelManagerDelegate? callback) { _unloadedCallback = callback; return this; }

    public LevelManager LoadLevel(string aLevelName)
    {
        // The loaded callback is looked up only when loading ends, so OnLoaded may be chained
        // after this call.
        RequireLoader().LoadScene(aLevelName).OnFinishLoading(() => FinishLoading(aLevelName));
        return this;
    }

    public LevelManager LoadLevel(int aLevelIndex)
    {
        // A bad index keeps the chain usable but loads nothing; a callback chained on it waits for
        // the next load that finishes.
        if (!TryGetLevelName(aLevelIndex, out var name)) return this;
        return LoadLevel(name);
    }

    public LevelManager UnloadCurentLevel() => UnloadLevel(RequireLoader().currentScene);

    public LevelManager UnloadLevel(string aLevelName)
    {
        RequireLoader().UnloadScene(aLevelName).OnBeginUnloading(BeginUnloading);
        return this;
    }

    public LevelManager UnloadCurrentAndLoad(string aLevelName)
    {
        RequireLoader().UnloadCurrentAndLoad(aLevelName)
            .OnBeginUnloading(BeginUnloading)
            .OnFinishLoading(() => FinishLoading(aLevelName));
        return this;
    }

    public LevelManager UnloadCurrentAndLoad(int aLevelIndex)
    {
        if (!TryGetLevelName(aLevelIndex, out var name)) return this;
        return UnloadCurrentAndLoad(name);
    }

    /// <summary>
    /// If no level allows random choice the draw gives 0, so the preset's first level is loaded, or
    /// a warning is logged when the preset is empty.
    /// </summary>
    public LevelManager LoadRandom() => LoadLevel(SelectRandomLevel());

    public LevelManager UnloadCurrentAndLoadRandom() => UnloadCurrentAndLoad(SelectRandomLevel());

    public string lastScene => _loader is { } l && l.scenesHistory.Count > 0 ? l.scenesHistory[^1] : "";
    public IReadOnlyList<string> scenesHistory => RequireLoader().scenesHistory;
    public bool isLevelLoaded => _loader.IsAlive() && _loader.hasScene;
    public int totalLevels => RequirePreset().levels.Length;

    /// <summary>
    /// Draws a level index by weight: the level just drawn drops to weight 0 and every level gains 0.05 per
    /// draw, so a level is unlikely to come twice in a row. Index 0 when no level allows random selection.
    /// </summary>
    public int SelectRandomLevel()
    {
        _randomLevels ??= BuildRandomTable();
        if (_randomLevels.Length == 0) return 0;
        float sum = 0f;
        foreach (var item in _randomLevels) sum += item.probability;
        float r = Rng.Range(0f, sum);
        // The last entry is the fallback in case rounding leaves r beyond the final running total.
        int picked = _randomLevels.Length - 1;
        float before = 0f;
        for (int i = 0; i < _randomLevels.Length; i++)
        {
            // The entries lie end to end from 0 to the sum. With weights 1, 1, 1 and r = 1.5, the
            // first covers 0 to 1 and the second 1 to 2, so the second is picked; the weights then
            // become 1.05, 0, 1.05.
            float after = before + _randomLevels[i].probability;
            if (before <= r && r <= after) { picked = i; break; }
            before = after;
        }
        // Raising comes before zeroing, or the picked level would start again at 0.05. With a
        // single entry, that entry is picked whatever its weight.
        for (int i = 0; i < _randomLevels.Length; i++) _randomLevels[i].probability += 0.05f;
        _randomLevels[picked].probability = 0f;
        return _randomLevels[picked].levelIndex;
    }

    /// <summary>The weights of the random table (built on first use).</summary>
    public IReadOnlyList<RandomLevelItem> RandomLevels => _randomLevels ??= BuildRandomTable();

    private RandomLevelItem[] BuildRandomTable()
    {
        var levels = RequirePreset().levels;
        var list = new List<RandomLevelItem>();
        // Levels not allowed are skipped, so each entry carries its preset index: with only levels
        // 1 and 3 allowed, entries 0 and 1 hold 1 and 3.
        for (int i = 0; i < levels.Length; i++)
            if (levels[i].isAllowForRandomSelection) list.Add(new RandomLevelItem { levelIndex = i, probability = 1f });
        return list.ToArray();
    }

    private bool TryGetLevelName(int index, out string name)
    {
        var levels = RequirePreset().levels;
        if (index < 0 || index >= levels.Length)
        {
            QorDebug.Warning(string.Format(CultureInfo.InvariantCulture, "Index of level out of bounds ({0}).", index), LogSender);
            name = "";
            return false;
        }
        name = levels[index].sceneName;
        return true;
    }

    private void FinishLoading(string aLevelName)
    {
        // Done before the event and the callback, so both see the new active scene; a name the
        // engine does not find is passed over.
        if (setLoadedSceneAsActive && SceneManager.GetSceneByName(aLevelName) is { } scene) SceneManager.SetActiveScene(scene);
        EventFinishLoading?.Invoke();
        // With the slot emptied first, the callback can request another level and register a new
        // callback.
        var c = _loadedCallback;
        _loadedCallback = null;
        c?.Invoke();
    }

    private void BeginUnloading()
    {
        var c = _unloadedCallback;
        _unloadedCallback = null;
        c?.Invoke();
    }

    private LevelLoader RequireLoader() =>
        _loader.IsAlive() ? _loader : throw new InvalidOperationException($"LevelManager on {gameObject.name} has no LevelLoader beside it");

    private LevelsPreset RequirePreset()
    {
        QorDebug.Assert(levelsPreset is null, "LevelManager.levelsPreset is not set", LogSender);
        return levelsPreset ?? throw new InvalidOperationException($"LevelManager on {gameObject.name} has no levelsPreset");
    }
}
