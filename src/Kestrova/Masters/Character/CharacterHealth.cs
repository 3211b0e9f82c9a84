using System.Globalization;
using System.Numerics;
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
public sealed class CharacterHealth : Component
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
    private CharacterMaster _characterMaster = null!;
    private UnitStat<CharacterUpgradeName>? _healthStat;
    private ICombatTextDisplay? _battleTextController;

    public UnitStat<CharacterUpgradeName>? healthStat => _healthStat;

    protected override void Awake()
    {
        QorInject.Inject(this);
        _characterMaster = GetComponent<CharacterMaster>() ?? throw new NullReferenceException($"CharacterHealth on {gameObject.name} has no CharacterMaster");
        _battleTextController = UnitScreens.GetCombatText();
    }

    protected override void OnEnable()
    {
        _characterMaster.EventPrepare += PrepareHandler;
        _characterMaster.EventDamage += Damage;
        _characterMaster.EventHeal += Heal;
        _characterMaster.EventStatsChanged += StatsChangedHandler;
    }

    protected override void OnDisable()
    {
        _characterMaster.EventPrepare -= PrepareHandler;
        _characterMaster.EventDamage -= Damage;
        _characterMaster.EventHeal -= Heal;
        _characterMaster.EventStatsChanged -= StatsChangedHandler;
        KillFlash();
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

    public void Damage(int value)
    {
        var data = _characterMaster.model.data;
        if (data is null) return;
        if (_characterMaster.isEnemy && !_characterMaster.canBeAttacked) return;
        ApplyDamageReduction(ref value);
        if (value <= 0) return;
        if (_characterMaster.isEnemy) ShowNumber(string.Format(CultureInfo.InvariantCulture, damageDisplayFormat, value));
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
            ShowNumber(string.Format(CultureInfo.InvariantCulture, healDisplayFormat, shown));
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
                model.DoRotate(new Vector3(0f, 0f, angle), rotateTween);
            }
            if (scaleOnDamage)
            {
                model.KillTweens();
                bool mirrored = model.localScale.X < 0f;
                model.localScale = mirrored ? new Vector3(-1f, 1f, 1f) : Vector3.One;
                var target = scaleTween.value;
                model.DoScale(new Vector3(mirrored ? -target.X : target.X, target.Y, target.Z), scaleTween);
            }
        }
        var sprites = _characterMaster.model.modelSprites;
        for (int i = 0; i < sprites.Length; i++)
        {
            var sprite = sprites[i];
            sprite.KillTweens();
            sprite.DoColor(flashColor, flashInTween).OnComplete(() => sprite.DoColor(_characterMaster.model.modelColor, flashOutTween));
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
