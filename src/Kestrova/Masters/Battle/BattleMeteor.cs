using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Physics2D;
using Engine.Tasks;
using Quorvale.Cameras;
using Quorvale.Inject;
using Vantrel;
using Vantrel.Audio;
using Vantrel.UI;

namespace Kestrova;

/// <summary>
/// The meteor strike: once the base's health falls to the threshold the head-up display offers the meteor
/// button; each strike it pays for drops meteors along the field, each killing a share of the enemies near its
/// impact. The card pick waits until the last running strike's last impact.
/// </summary>
public sealed class BattleMeteor : BattlePart
{
    public const string ShakePreset = "MiddleShakePreset";

    public bool showButtonOnStart;
    public int activateHpPercent = 50;
    public int meteorCount = 5;
    public Vector2 meteorIntervalRange = new(0.3f, 0.6f);
    public string meteorPoolName = "meteor";
    public string meteorExplodeSoundName = "meteor_explosion";
    public float meteorFlyDuration = 0.5f;
    public float edgeOffsetH = 1f;
    public float edgeOffsetV = 3f;
    public float centerOffset = 1f;
    public float damageRadius = 5f;
    public int unitsToKillPercent = 50;

    [Inject] private AsyncPooler _asyncPooler = null!;
    [Inject] private SoundManager _soundManager = null!;
    private bool _isActive;
    private int _runningStrikes;
    private InGameController? _inGameController;
    private readonly List<CharacterMaster> _inRadius = new(32);

    /// <summary>Strikes whose last impact time has not passed yet.</summary>
    public int runningStrikes => _runningStrikes;

    public bool isOffered => _isActive;

    protected override void Awake()
    {
        base.Awake();
        QorInject.InjectMono(this);
        _inGameController = Menu.Get<InGameController>();
    }

    protected override void OnEnable()
    {
        _battleMaster.EventPrepare += PrepareHandler;
        _battleMaster.EventDamagePlayerBase += DamageBaseHandler;
        _battleMaster.EventActivateMeteorRain += ActivateMeteorRain;
    }

    protected override void OnDisable()
    {
        _battleMaster.EventPrepare -= PrepareHandler;
        _battleMaster.EventDamagePlayerBase -= DamageBaseHandler;
        _battleMaster.EventActivateMeteorRain -= ActivateMeteorRain;
    }

    private void PrepareHandler() => _inGameController?.ShowMeteorButton(showButtonOnStart);

    /// <summary>The offer, once per battle: at or below the threshold percentage (rounded half to even).</summary>
    public void DamageBaseHandler(int damage)
    {
        if (_isActive) return;
        var model = _battleMaster.model;
        if (model.baseMaxHealth <= 0) return;
        int percent = (int)MathF.Round((float)model.baseHealth / model.baseMaxHealth * 100f, MidpointRounding.ToEven);
        if (activateHpPercent < percent) return;
        _isActive = true;
        _inGameController?.ShowMeteorButton(true);
    }

    public void ActivateMeteorRain() => MeteorRain().Forget();

    private async Task MeteorRain()
    {
        var model = _battleMaster.model;
        model.isShowCardsSelectDisabled = true;
        // a second strike started during the first must keep the pick back until the later one ends
        _runningStrikes++;
        var levels = Settings.Get<LevelLibrary>();
        StatsWrapper.Track(TrackId.rvMeteorStrike,
        [
            ("Level", string.Format(CultureInfo.InvariantCulture, "{0}", levels?.displaylevel ?? 0)),
            ("Wave", string.Format(CultureInfo.InvariantCulture, "{0}", model.wave + 1)),
        ]);
        float longest = 0f;
        for (int i = 0; i < meteorCount; i++)
        {
            var point = GetNextMeteorPosition(i);
            float delay = meteorIntervalRange.GetRandom();
            SpawnMeteor(point, delay, MeteorDamage).Forget();
            if (delay > longest) longest = delay;
        }
        bool cancelled = await AwaitEx.Delay(longest + meteorFlyDuration, this);
        if (cancelled) return;
        _runningStrikes--;
        if (_runningStrikes > 0) return;
        model.isShowCardsSelectDisabled = false;
        _battleMaster.CallEventTryShowCardsSelect();
    }

    /// <summary>Equal steps from the bottom of the destroy area up towards the top of the field, alternating left and right.</summary>
    public Vector3 GetNextMeteorPosition(int i)
    {
        var destroy = Area(_battleMaster.refs.destroyArea, "destroyArea");
        var targeting = Area(_battleMaster.refs.targetingArea, "targetingArea");
        float yStart = destroy.center.Y - destroy.extents.Y + edgeOffsetV;
        float yEnd = targeting.center.Y + targeting.extents.Y - edgeOffsetV;
        float xLeft = targeting.center.X - targeting.extents.X + edgeOffsetH;
        float xRight = targeting.center.X + targeting.extents.X - edgeOffsetH;
        float half = (xRight - xLeft) * 0.5f;
        float split = xLeft + half + centerOffset;
        float y = yStart + (yEnd - yStart) * i / (float)meteorCount;
        float x = i % 2 == 0 ? Rng.Range(xLeft, split) : Rng.Range(split, xRight);
        return new Vector3(x, y, 0f);
    }

    private async Task SpawnMeteor(Vector3 point, float delay, Action<Vector3> onImpact)
    {
        if (await AwaitEx.Delay(delay, this) || _battleMaster.model.state != RoundState.Battle) return;
        _asyncPooler.Spawn(meteorPoolName, point);
        if (await AwaitEx.Delay(meteorFlyDuration, this)) return;
        onImpact(point);
    }

    /// <summary>Sound and shake, then a share of the enemies within the radius dies (at least one when any is there).</summary>
    public void MeteorDamage(Vector3 point)
    {
        _soundManager.PlayAudioClip(meteorExplodeSoundName, 1f, false);
        QorCameraShake.Current?.Shake(ShakePreset);
        _inRadius.Clear();
        foreach (var enemy in _battleMaster.model.enemyUnits)
            if (enemy.IsAlive() && Vector3.Distance(enemy.transform.position, point) <= damageRadius) _inRadius.Add(enemy);
        Shuffle(_inRadius);
        int n = KillCount(unitsToKillPercent, _inRadius.Count);
        for (int i = 0; i < n && i < _inRadius.Count; i++) _inRadius[i].CallEventDestroy(true);
        _inRadius.Clear();
    }

    /// <summary>percent × count ÷ 100, truncated; 0 becomes 1.</summary>
    public static int KillCount(int percent, int count)
    {
        int n = percent * count / 100;
        return n == 0 ? 1 : n;
    }

    private static void Shuffle(List<CharacterMaster> list)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = Rng.Range(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    private static Bounds Area(BoxCollider2D? area, string name) =>
        (area ?? throw new NullReferenceException("BattleMeteor: the battle's " + name + " is not set")).bounds;
}
