using System.Numerics;
using Engine;
using Engine.Tasks;
using Quorvale.Inject;
using Vantrel;
using Vantrel.Audio;

namespace Kestrova;

/// <summary>
/// What the seven hero ability parts share: each answers the hub's cast only for its own ability, reads the
/// value that grows with energy, and must sit before the activator on the hub's object so that it sees the
/// selection before the activator clears it.
/// </summary>
public abstract class HeroActiveAbility : ActiveAbilityPart
{
    /// <summary>The id of the ability this part answers for.</summary>
    public string abilityId = "";
    public string soundName = "";

    [Inject] protected BattleMaster _battleMaster = null!;
    [Inject] protected SoundManager _soundManager = null!;
    // injected here: the injector fills the fields of the class it is called with, not of subclasses
    [Inject] protected AsyncPooler _asyncPooler = null!;
    protected BattleSettings _battleSettings = null!;

    protected override void Awake()
    {
        QorInject.InjectMono(this);
        base.Awake();
        _battleSettings = Settings.Require<BattleSettings>();
    }

    protected override void OnEnable() => _activeAbilityMaster.EventActivateAbility += ActivateAbility;

    protected override void OnDisable() => _activeAbilityMaster.EventActivateAbility -= ActivateAbility;

    protected abstract void ActivateAbility(Vector3 point);

    protected bool IsCurrentAbility() => _activeAbilityMaster.model.currentAbility is { } a && a.abilityId == abilityId;

    /// <summary>MainValue + MainValueMod × (energy ÷ boost price − 1), the division truncating, with the energy now.</summary>
    protected float GetModifiedValue()
    {
        var ability = _activeAbilityMaster.model.currentAbility ?? throw new NullReferenceException(GetType().Name + ": no ability is selected");
        return ModifiedValue(ability, _battleMaster.model.energy, _battleSettings.energySettings.boostPrice);
    }

    public static float ModifiedValue(ActiveAbilityData ability, int energy, int boostPrice)
    {
        float main = ability.GetValue(ActiveAbilityValueName.MainValue);
        float mod = ability.GetValue(ActiveAbilityValueName.MainValueMod);
        return main + mod * (energy / boostPrice - 1);
    }

    protected void PlaySound() => _soundManager.PlayAudioClip(soundName, 1f, false);
}

/// <summary>An ability that treats the units inside a circle around the aimed point, and shows the circle.</summary>
public abstract class AreaActiveAbility : HeroActiveAbility
{
    public string effectPoolName = "";
    public Vector3 effectOffset = new(0f, 0f, -5f);

    protected override void ActivateAbility(Vector3 point)
    {
        if (!IsCurrentAbility()) return;
        float radius = GetModifiedValue();
        SpawnEffect(point, radius).Forget();
        ApplyArea(point, radius);
        PlaySound();
    }

    protected abstract void ApplyArea(Vector3 point, float radius);

    private async Task SpawnEffect(Vector3 point, float radius)
    {
        var effect = await _asyncPooler.SpawnAsync(effectPoolName, point + effectOffset);
        if (effect is not null && effect.gameObject.IsAlive()) effect.transform.localScale = new Vector3(radius, radius, radius);
    }

    /// <summary>A unit exactly on the circle is inside.</summary>
    protected static bool IsInside(CharacterMaster unit, Vector3 point, float radius) =>
        Vector3.Distance(unit.transform.position, point) <= radius;

    /// <summary>The units of the list inside the circle now, taken before any is treated.</summary>
    protected static List<CharacterMaster> Inside(UnitList units, Vector3 point, float radius)
    {
        var inside = new List<CharacterMaster>();
        foreach (var u in units)
            if (u.IsAlive() && IsInside(u, point, radius)) inside.Add(u);
        return inside;
    }
}
