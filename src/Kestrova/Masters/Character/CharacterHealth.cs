using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Engine.Tweening;
using Quorvale.Inject;
using Vantrel;

namespace Kestrova;

/// <summary>
/// Takes hits and heals: lowers the Health record after the unit's damage reduction, shows combat numbers,
/// plays the "damage" feedback, flashes, tilts and squashes the model, drives the health bar and, at zero
/// hit points, declares the unit dead.
/// </summary>
public sealed class CharacterHealth : CharacterPart, IPrepareAtBuild
{
    public string damageDisplayFormat = "-{0}";
    public string healDisplayFormat = "+<color=green>{0}</color>";
    public bool showHealthBar;
    public AnimatedProgressBar? healthBar;
    public Color flashColor = new(1f, 0.35f, 0.35f, 1f);
    public TweenSettings flashInTween = new(0.06f, Vector3.Zero, Ease.OutQuad);
    public TweenSettings flashOutTween = new(0.14f, Vector3.Zero, Ease.InQuad);
    /// <summary>Degrees, both ends possible.</summary>
    public Vector2 rotateAngleRange = new(4f, 10f);
    public bool rotateOnDamage;
    public TweenSettings rotateTween = new(0.12f, Vector3.Zero, Ease.OutQuad) { useLoop = true, loopsCount = 2, loopType = LoopType.Yoyo };
    public bool scaleOnDamage;
    /// <summary>Its value is the squash target.</summary>
    public TweenSettings scaleTween = new(0.1f, new Vector3(1.12f, 0.88f, 1f), Ease.OutQuad) { useLoop = true, loopsCount = 2, loopType = LoopType.Yoyo };

    [Inject] private FeedbackController _feedbackController = null!;
    private UnitStat<CharacterUpgradeName>? _healthStat;
    private ICombatTextDisplay? _battleTextController;
    private Tweener<Vector3>? _rotate;
    private Tweener<Vector3>? _scale;
    private SpriteRenderer[]? _flashSprites;
    private SpriteFlash[] _flashes = [];

    public UnitStat<CharacterUpgradeName>? healthStat => _healthStat;

    protected override void Awake()
    {
        QorInject.Inject(this);
        base.Awake();
        _battleTextController = UnitScreens.GetCombatText();
    }

    private readonly Action _prepareHandlerCall;
    private readonly Action<int> _damageCall;
    private readonly Action<int> _healCall;
    private readonly Action _statsChangedHandlerCall;

    // the handlers the unit's events call, made with the unit rather than at each subscription
    public CharacterHealth()
    {
        _prepareHandlerCall = PrepareHandler;
        _damageCall = Damage;
        _healCall = Heal;
        _statsChangedHandlerCall = StatsChangedHandler;
    }

    protected override void OnEnable()
    {
        _characterMaster.EventPrepare += _prepareHandlerCall;
        _characterMaster.EventDamage += _damageCall;
        _characterMaster.EventHeal += _healCall;
        _characterMaster.EventStatsChanged += _statsChangedHandlerCall;
    }

    protected override void OnDisable()
    {
        _characterMaster.EventPrepare -= _prepareHandlerCall;
        _characterMaster.EventDamage -= _damageCall;
        _characterMaster.EventHeal -= _healCall;
        _characterMaster.EventStatsChanged -= _statsChangedHandlerCall;
        KillFlash();
    }

    /// <summary>
    /// Makes the hit flash's tweens when the unit is built, held, so that the first hit of a unit built ahead
    /// replays them as every later hit does rather than making them in the fight.
    /// </summary>
    public void PrepareAtBuild()
    {
        if (GetComponent<CharacterMaster>()?.refs.model is not { } model) return;
        _flashSprites = ModelSprites.Find(model);
        _flashes = new SpriteFlash[_flashSprites.Length];
        for (int i = 0; i < _flashes.Length; i++) (_flashes[i] = new SpriteFlash(this, _flashSprites[i])).MakeAhead();
        if (rotateOnDamage) (_rotate = model.DoRotate(Vector3.Zero, rotateTween)).Hold();
        if (scaleOnDamage) (_scale = model.DoScale(scaleTween.value, scaleTween)).Hold();
    }

    /// <summary>Enemies show their bar at once; player units bind their record now but show the bar from their first stat change.</summary>
    public void PrepareHandler()
    {
        if (_characterMaster.isEnemy) UpdateHealth();
        else BindHealth();
    }

    public void StatsChangedHandler() => UpdateHealth();

    public void UpdateHealth()
    {
        BindHealth();
        ShowHealthBar(true);
        UpdateUI();
    }

    // A unit prepared without a later stat change (a timed summon) would otherwise meet its first hit with
    // no record: every unit binds it at preparation.
    private void BindHealth()
    {
        var data = _characterMaster.model.data ?? throw new NullReferenceException("data is null on character " + gameObject.name);
        if (data.upgradeData is null) throw new NullReferenceException("upgradeData is null on character " + gameObject.name);
        _healthStat = _characterMaster.stats.GetStat(CharacterUpgradeName.Health);
    }

    // hot in a battle: compiled optimised ahead, by the battle warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Damage(int value)
    {
        var data = _characterMaster.model.data;
        if (data is null) return;
        if (_characterMaster.isEnemy && !_characterMaster.canBeAttacked) return;
        ApplyDamageReduction(ref value);
        if (value <= 0) return;
        if (_characterMaster.isEnemy) ShowNumber(CombatNumberTexts.Get(damageDisplayFormat, value));
        _feedbackController.PlayAllFeedbacks(data.GetFeedback("damage"), transform.position);
        var health = _healthStat ?? throw new NullReferenceException("Health is not bound on character " + gameObject.name);
        health.ChangeCurrentValue(-value);
        if (health.currentValue <= 0f)
        {
            health.SetCurrentValue(0f);
            ShowHealthBar(false);
            _characterMaster.CallEventDestroy(true);
        }
        else FlashModel();
        UpdateUI();
    }

    /// <summary>The hit becomes value − round(reduction × value / 100); a reduction of 100 or more absorbs it.</summary>
    public void ApplyDamageReduction(ref int value)
    {
        float r = _characterMaster.stats.GetStatCurentValue(CharacterUpgradeName.DamageReduction, 0f);
        value -= (int)Math.Round(r * value / 100f, MidpointRounding.ToEven);
    }

    public void Heal(int value)
    {
        if (_characterMaster.isPlayer)
        {
            var stats = _characterMaster.stats;
            int max = stats.GetStatValue(CharacterUpgradeName.Health, 0);
            int shown = max < value ? max - stats.GetStatCurentValue(CharacterUpgradeName.Health, 0) : value;
            ShowNumber(CombatNumberTexts.Get(healDisplayFormat, shown));
        }
        var health = _healthStat ?? throw new NullReferenceException("Health is not bound on character " + gameObject.name);
        health.ChangeCurrentValue(value);
        UpdateUI();
    }

    public void ShowHealthBar(bool value)
    {
        if (!showHealthBar || healthBar is null) return;
        if (value) healthBar.Show();
        else healthBar.Hide();
    }

    // hot in a battle: compiled optimised ahead, by the battle warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FlashModel()
    {
        var model = _characterMaster.refs.model;
        if (model is not null)
        {
            if (rotateOnDamage)
            {
                model.KillTweens();
                model.localEulerAngles = Vector3.Zero;
                float angle = Rng.Range(rotateAngleRange.X, rotateAngleRange.Y);
                if (Rng.value < 0.5f) angle = -angle;
                _rotate = Replay(_rotate, model, rotateTween, new Vector3(0f, 0f, angle), static (m, to, t) => m.DoRotate(to, t));
            }
            if (scaleOnDamage)
            {
                model.KillTweens();
                bool mirrored = model.localScale.X < 0f;
                model.localScale = mirrored ? new Vector3(-1f, 1f, 1f) : Vector3.One;
                var target = scaleTween.value;
                _scale = Replay(_scale, model, scaleTween, new Vector3(mirrored ? -target.X : target.X, target.Y, target.Z), static (m, to, t) => m.DoScale(to, t));
            }
        }
        var sprites = _characterMaster.model.modelSprites;
        if (!ModelSprites.Same(_flashSprites, sprites))
        {
            _flashSprites = sprites;
            _flashes = new SpriteFlash[sprites.Length];
            for (int i = 0; i < sprites.Length; i++) _flashes[i] = new SpriteFlash(this, sprites[i]);
        }
        for (int i = 0; i < _flashes.Length; i++) _flashes[i].Play();
    }

    /// <summary>
    /// Plays a tween this component keeps to itself again, or makes it the first time (or when the settings'
    /// length changed); the handle never leaves the component, so restarting it is safe.
    /// </summary>
    private static Tweener<Vector3> Replay(Tweener<Vector3>? kept, Transform model, TweenSettings settings, Vector3 to,
        Func<Transform, Vector3, TweenSettings, Tweener<Vector3>> make)
    {
        if (kept is null || !ReferenceEquals(kept.target, model) || kept.duration != settings.duration) return make(model, to, settings);
        return Reapply(kept.Restart(to), settings);
    }

    /// <summary>What TweenExtensions sets from a record, set again on a restarted tween.</summary>
    private static T Reapply<T>(T tween, TweenSettings settings) where T : Tween
    {
        tween.SetEase(settings.ease).SetDelay(settings.delay);
        if (settings.useLoop) tween.SetLoops(settings.loopsCount, settings.loopType);
        else tween.SetLoops(1, LoopType.Restart);
        return tween;
    }

    /// <summary>One sprite's hit flash: in to the flash colour, then out to the model colour, on two kept tweens.</summary>
    private sealed class SpriteFlash
    {
        private readonly CharacterHealth _owner;
        private readonly SpriteRenderer _sprite;
        private readonly Action _flashOut;
        private Tweener<Color>? _in;
        private Tweener<Color>? _out;

        public SpriteFlash(CharacterHealth owner, SpriteRenderer sprite)
        {
            _owner = owner;
            _sprite = sprite;
            _flashOut = FlashOut;
        }

        /// <summary>Makes both tweens, held: the first flash plays them again.</summary>
        public void MakeAhead()
        {
            (_in = _sprite.DoColor(_owner.flashColor, _owner.flashInTween).OnComplete(_flashOut)).Hold();
            (_out = _sprite.DoColor(_sprite.color, _owner.flashOutTween)).Hold();
        }

        public void Play()
        {
            _sprite.KillTweens();
            var settings = _owner.flashInTween;
            if (_in is null || _in.duration != settings.duration) _in = _sprite.DoColor(_owner.flashColor, settings).OnComplete(_flashOut);
            else Reapply(_in.Restart(_owner.flashColor), settings);
        }

        private void FlashOut()
        {
            var settings = _owner.flashOutTween;
            var color = _owner._characterMaster.model.modelColor;
            if (_out is null || _out.duration != settings.duration) _out = _sprite.DoColor(color, settings);
            else Reapply(_out.Restart(color), settings);
        }
    }

    public void UpdateUI()
    {
        if (_characterMaster.isDead || !showHealthBar || healthBar is null || _healthStat is null) return;
        healthBar.SetValue(_healthStat.currentValue / _healthStat.value);
    }

    public void KillFlash()
    {
        var model = _characterMaster.refs.model;
        if (model is not null) model.KillTweens();
        foreach (var sprite in _characterMaster.model.modelSprites) sprite.KillTweens();
    }

    private void ShowNumber(string text)
    {
        var at = _characterMaster.refs.battleTextPosition ?? transform;
        _battleTextController?.Show(at.position, text, false);
    }
}
