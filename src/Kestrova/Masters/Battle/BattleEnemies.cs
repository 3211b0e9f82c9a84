using System.Numerics;
using Engine;
using Engine.Physics2D;
using Engine.Tasks;
using Quorvale.Inject;
using Vantrel;
using Vantrel.Audio;
using Vantrel.UI;

namespace Kestrova;

/// <summary>
/// Fills each wave with enemies: draws kinds by weight, pays each kind's difficulty out of the wave's budget and
/// spawns it at a random point of the spawn areas, one spawn per random interval, until the budget is spent;
/// then waits until no spawn is pending and no enemy lives and asks for the next wave. It also pauses the round
/// between waves and keeps the remaining budget in the round model for the battle snapshot.
/// </summary>
public sealed class BattleEnemies : BattlePart
{
    public const string NextWaveSound = "next_wave";
    public const string WaveLabelKind = "wave";
    /// <summary>The wave label's terms: "Last Wave" before the level's last wave, "Next Wave" before the others.</summary>
    public const string LastWaveTerm = "Battle/LastWave";
    public const string NextWaveTerm = "Battle/NextWave";

    /// <summary>Seconds between two checks of the end-of-wave poll.</summary>
    public float checkAllDeadInterval = 0.5f;

    [Inject] private CameraController _cameraController = null!;
    [Inject] private SoundManager _soundManager = null!;
    [Inject] private GameManagerMaster _gameManager = null!;
    private FlyingLabelController? _flyingLabelController;
    private BattleSettings _battleSettings = null!;
    private int _debugIndex;
    private int _enemiesInSpawnQueue;
    private int _savedWaveHealth;
    private int _spawnBudget, _spawnWave, _spawnChain;
    private int _waveSavedBudget, _waveToStart;
    private readonly Action<int> _spawnNext, _beginWave, _afterFirstStartDelay, _endLastWave, _energyWaited, _startWave, _pollSpawnQueue, _pollEnemies;
    private const float StartDelay = 0.2f;
    // the enemies asked for and not made yet, by the slot their instantiation carries
    private readonly List<(CharacterData data, Vector2 pos)> _pendingSpawns = new();
    private readonly Stack<int> _freeSpawnSlots = new();
    private readonly Action<GameObject?, int> _enemyMade;
    // the numbered names of the enemies the level is likely to spawn, by the name their kind's units are built with
    private readonly Dictionary<string, string[]> _numberedNames = new(StringComparer.Ordinal);

    /// <summary>Spawns started whose enemy does not exist yet.</summary>
    public int enemiesInSpawnQueue => _enemiesInSpawnQueue;

    public BattleEnemies()
    {
        _spawnNext = SpawnNext;
        _beginWave = BeginWave;
        _afterFirstStartDelay = AfterFirstStartDelay;
        _endLastWave = EndLastWave;
        _energyWaited = EnergyWaited;
        _startWave = StartWave;
        _pollSpawnQueue = PollSpawnQueue;
        _pollEnemies = PollEnemies;
        _enemyMade = EnemyMade;
    }

    protected override void Awake()
    {
        base.Awake();
        QorInject.InjectMono(this);
        _flyingLabelController = Menu.Get<FlyingLabelController>();
        _battleSettings = Settings.Require<BattleSettings>();
    }

    protected override void OnEnable()
    {
        _battleMaster.EventStart += StartHandler;
        _battleMaster.EventNextWave += NextWaveHandler;
    }

    protected override void OnDisable()
    {
        _battleMaster.EventStart -= StartHandler;
        _battleMaster.EventNextWave -= NextWaveHandler;
    }

#if DEBUG
    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.D)) TransformPlayerUnitsIntoEnergy();
    }
#endif

    public void StartHandler() => StartAsync().Forget();

    private async Task StartAsync()
    {
        if (await AwaitEx.DelayFrame(1, this)) return;
        FitAreasToScreen();
        if (!_gameManager.model.hasSaveGame) return;
        var model = _battleMaster.model;
        if (model.savedWaveHealth > 0)
        {
            _savedWaveHealth = model.savedWaveHealth;
            model.savedWaveHealth = 0;
        }
        else _savedWaveHealth = 0;
        NextWaveHandler();
    }

    /// <summary>Puts the spawn areas at the screen's top edge and fits the targeting area to the visible width.</summary>
    private void FitAreasToScreen()
    {
        var camera = _cameraController.mainCamera;
        if (camera is null)
        {
            Debug.LogWarning("BattleEnemies: no main camera, so the spawn and targeting areas keep their scene placement.");
            return;
        }
        var refs = _battleMaster.refs;
        if (refs.enemySpawnAreaContainer is { } container)
        {
            var p = container.transform.position;
            float top = MathF.Abs(camera.ScreenToWorldPoint(new Vector3(camera.pixelHeight, 0f, 0f)).Y);
            container.transform.position = new Vector3(p.X, top, 0f);
        }
        if (refs.targetingArea is { } targeting)
        {
            float width = camera.ScreenToWorldPoint(new Vector3(0f, camera.pixelWidth, 0f)).Y
                - camera.ScreenToWorldPoint(Vector3.Zero).Y - _battleSettings.enemyActivateWidthOffset;
            targeting.size = new Vector2(width, targeting.size.Y);
        }
    }

    public void NextWaveHandler()
    {
        this.StopAllRoutines();
        _spawnChain++;
        _waveSavedBudget = _savedWaveHealth;
        _savedWaveHealth = 0;
        EngineTask.AtEndOfFrame(_beginWave, _spawnChain);
    }

    // A wave's loop runs on pooled timers (a wave starts at the end of the frame it was called in, waits the start
    // delays or the pause between waves, spawns, then polls for its end), not on an awaited routine: each timer falls
    // due where the awaited wait made at the same moment would resume. A new wave or the end of this component ends
    // the chain at its next wait, as it stopped the routine there.
    private bool Ended(int chain) => chain != _spawnChain || IsDestroyed;

    private void BeginWave(int chain)
    {
        if (Ended(chain)) return;
        var model = _battleMaster.model;
        _ = model.data ?? throw new NullReferenceException("BattleEnemies: the battle has no level data");
        // the first wave waits two start delays, one after the other
        if (model.wave == 0) EngineTask.After(StartDelay, false, _afterFirstStartDelay, chain);
        else EndLastWave(chain);
    }

    private void AfterFirstStartDelay(int chain)
    {
        if (!Ended(chain)) EngineTask.After(StartDelay, false, _endLastWave, chain);
    }

    private void EndLastWave(int chain)
    {
        if (Ended(chain)) return;
        var model = _battleMaster.model;
        if (model.wave >= model.data!.waves.Length) return;
        if (model.wave > 0 && model.enemyUnits.Count == 0 && model.playerUnits.Count > 0)
        {
            _battleMaster.CallEventWaveFinished();
            if (_battleSettings.transformUnitsIntoEnergyAfterWave)
            {
                TransformPlayerUnitsIntoEnergy();
                WaitForEnergy(chain);
                return;
            }
        }
        PauseBeforeWave(chain);
    }

    // checked now, then at each frame's end until the last player unit has turned into energy
    private void WaitForEnergy(int chain)
    {
        if (_battleMaster.model.playerUnits.Count > 0) EngineTask.AtEndOfFrame(_energyWaited, chain);
        else PauseBeforeWave(chain);
    }

    private void EnergyWaited(int chain)
    {
        if (!Ended(chain)) WaitForEnergy(chain);
    }

    private void PauseBeforeWave(int chain)
    {
        var model = _battleMaster.model;
        _waveToStart = model.wave;
        if (_waveToStart > 0) EngineTask.After(Math.Max(0f, model.data!.silentIntervalBetweenWaves), false, _startWave, chain);
        else StartWave(chain);
    }

    private void StartWave(int chain)
    {
        if (Ended(chain)) return;
        var data = _battleMaster.model.data!;
        int w = _waveToStart;
        Announce(data, w);
        _battleMaster.CallEventChangeState(RoundState.Battle);
        _enemiesInSpawnQueue = 0;

        _spawnBudget = _waveSavedBudget != 0 ? _waveSavedBudget : (int)Math.Round(data.waveHealthMod * data.waves[w].waveHealth);
        _battleMaster.model.savedWaveHealth = _spawnBudget;
        _spawnWave = w;
        ScheduleSpawn(data);
    }

    // The spawns of a wave run on pooled timers (one per spawn interval), then the poll for the wave's end.
    private void ScheduleSpawn(LevelData data)
    {
        if (_spawnBudget > 0) EngineTask.After(Math.Max(0f, data.spawnIntervalRange.GetRandom()), false, _spawnNext, _spawnChain);
        else PollSpawnQueue(_spawnChain);
    }

    // the end-of-wave poll: first until no spawn is pending, then until no enemy lives
    private void PollSpawnQueue(int chain)
    {
        if (Ended(chain)) return;
        if (_enemiesInSpawnQueue > 0) EngineTask.After(checkAllDeadInterval, false, _pollSpawnQueue, chain);
        else PollEnemies(chain);
    }

    private void PollEnemies(int chain)
    {
        if (Ended(chain)) return;
        if (AnyEnemyAlive()) EngineTask.After(checkAllDeadInterval, false, _pollEnemies, chain);
        else _battleMaster.CallEventNextWave();
    }

    private void SpawnNext(int chain)
    {
        if (chain != _spawnChain || IsDestroyed) return;
        var model = _battleMaster.model;
        var data = model.data!;
        var kind = data.GetNextEnemy(_spawnWave);
        _spawnBudget -= kind.difficulty;
        model.savedWaveHealth = _spawnBudget;
        _enemiesInSpawnQueue++;
        SpawnEnemy(kind, Vector2.Zero);
        ScheduleSpawn(data);
    }

    private void Announce(LevelData data, int w)
    {
        if (!data.waves[w].showWaveLabel) return;
        _soundManager.PlayAudioClip(NextWaveSound, 0.6f, false);
        var position = _battleSettings.waveLabelPosition;
        var text = LocWrapper.GetTranslation(w + 1 == data.waves.Length ? LastWaveTerm : NextWaveTerm);
        // the setting is a place on the screen canvas; the labels take world (screen) points
        _flyingLabelController?.Show(_flyingLabelController.CanvasToWorld(position), text, WaveLabelKind);
    }

    /// <summary>
    /// Spawns one enemy of the kind; the zero vector means a random point of a random spawn area. The enemy is made on
    /// the next frame, given back to <see cref="EnemyMade"/> where an awaited instantiation would resume; the pending
    /// count drops once whatever happens, so a failed spawn cannot hold the end-of-wave poll forever.
    /// </summary>
    public void SpawnEnemy(CharacterData enemyData, Vector2 pos)
    {
        var refs = _battleMaster.refs;
        string address;
        try
        {
            if (pos.LengthSquared() < 1e-10f)
            {
                var areas = refs.enemySpawnAreas;
                if (areas.Length == 0) throw new InvalidOperationException("BattleEnemies: the battle scene has no enemy spawn area");
                pos = areas[Rng.Range(0, areas.Length)].GetRandomPointInBounds();
            }
            address = enemyData.reference.address;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _enemiesInSpawnQueue--;
            Debug.LogException(e);
            return;
        }
        int slot;
        if (_freeSpawnSlots.Count > 0) _pendingSpawns[slot = _freeSpawnSlots.Pop()] = (enemyData, pos);
        else
        {
            slot = _pendingSpawns.Count;
            _pendingSpawns.Add((enemyData, pos));
        }
        AssetAddresses.InstantiateLater(address, refs.enemyUnitsContainer, _enemyMade, slot);
    }

    private void EnemyMade(GameObject? go, int slot)
    {
        var (enemyData, pos) = _pendingSpawns[slot];
        _pendingSpawns[slot] = default;
        _freeSpawnSlots.Push(slot);
        try
        {
            // the instantiation failed and said why
            if (go is null) return;
            if (IsDestroyed)
            {
                // the battle ended with its scene while the enemy was on its way
                Destroy(go);
                return;
            }
            go.transform.position = new Vector3(pos.X, pos.Y, 0f);
            go.transform.rotation = Quaternion.Identity;
            var unit = go.RequireUnit();
            unit.CallEventPrepare(enemyData, null, true);
            go.name = NumberedName(go.name, _debugIndex);
            _debugIndex++;
            _battleMaster.model.enemyUnits.Add(unit);
        }
        finally
        {
            _enemiesInSpawnQueue--;
        }
    }

    /// <summary>
    /// Makes, while the battle loads, the names <paramref name="name"/> with each number from 0 to below
    /// <paramref name="spawns"/>, so that the spawns of a kind whose units are built with that name name their
    /// enemies without making a string; a spawn past them makes its name then.
    /// </summary>
    public void PrepareNames(string name, int spawns)
    {
        int from = _numberedNames.TryGetValue(name, out var made) ? made.Length : 0;
        if (spawns <= from) return;
        var names = new string[spawns];
        made?.CopyTo(names, 0);
        for (int i = from; i < spawns; i++) names[i] = name + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _numberedNames[name] = names;
    }

    private string NumberedName(string name, int index) =>
        _numberedNames.TryGetValue(name, out var names) && (uint)index < (uint)names.Length
            ? names[index]
            : name + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Every living player unit turns into energy; only the first plays the sound.</summary>
    public void TransformPlayerUnitsIntoEnergy()
    {
        var units = _battleMaster.model.playerUnits.ToArray();
        for (int i = 0; i < units.Length; i++) units[i].CallEventTransformIntoEnergy(i == 0);
    }

    private bool AnyEnemyAlive()
    {
        foreach (var e in _battleMaster.model.enemyUnits)
            if (!e.isDead) return true;
        return false;
    }
}
