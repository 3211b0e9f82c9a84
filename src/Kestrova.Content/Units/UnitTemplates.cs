using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Navigation;
using Engine.Physics2D;
using Engine.Services;
using Vantrel;

namespace Kestrova.Content;

/// <summary>
/// The object templates of the units, their projectiles and their effects, registered by asset address.
/// Every unit shares one layout: the hub and its parts on the root, the sprite model (body, gear, shadow)
/// with its clip player below it, the aiming point, the combat-number point, the health bar and the weapon.
/// </summary>
public static class UnitTemplates
{
    /// <summary>The pool group of the battle's pooled objects.</summary>
    public const string PoolDataName = "BattlePool";

    public static void Register(EngineHost host)
    {
        var white = WhiteSprite();
        var kinds = new List<Action>();
        foreach (var look in UnitKinds.All)
        {
            // the lobby needs none of them: painted ahead once a battle is built, or by the first unit of the kind
            var art = new Lazy<UnitSprites>(() => new UnitSprites(look));
            kinds.Add(() => _ = art.Value);
            host.Templates.Register(UnitKinds.TemplateFolder + look.name, () => BuildUnit(look, art.Value, white));
        }
        var unitArt = new UnitArt(kinds);
        EngineServices.Set(unitArt, host);
        UnitEffects.Register(host, white);
        DebuffTemplates.Register(host);
        AbilityTemplates.Register(host, unitArt);
    }

    /// <summary>
    /// The painted sprites of every unit kind of a host, and the other art a fight builds only when it first needs
    /// it (the keeps, the abilities' effects). <see cref="PaintAhead"/> paints them on a worker while a battle gets
    /// ready, so the first unit of a kind or the first cast, met in the middle of a fight, finds its art made; art
    /// needed before the worker reached it is painted where it is needed (or waited for, if being painted).
    /// </summary>
    public sealed class UnitArt
    {
        private readonly List<Action> _kinds;
        private Task? _painting;

        internal UnitArt(List<Action> paintKinds) => _kinds = paintKinds;

        /// <summary>Art painted where it is first needed, or ahead with the units' (in the order asked for).</summary>
        internal Lazy<T> Later<T>(Func<T> paint)
        {
            var art = new Lazy<T>(paint);
            lock (_kinds) _kinds.Add(() => _ = art.Value);
            return art;
        }

        /// <summary>Starts painting every kind not painted yet, once; the task ends when all are.</summary>
        public Task PaintAhead() => _painting ??= Task.Run(() =>
        {
            Action[] kinds;
            lock (_kinds) kinds = [.. _kinds];
            // a painting fault is met again, and reported, where the unit is built
            foreach (var paint in kinds)
                try { paint(); }
                catch (Exception) { }
        });
    }

    private sealed class UnitSprites(UnitLook look)
    {
        public readonly Sprite body = Engine.Sprite.Create(look.name + "_body", look.PaintBody(), look.pixelsPerUnit);
        public readonly Sprite gear = Engine.Sprite.Create(look.name + "_gear", look.PaintGear(), look.pixelsPerUnit * 1.6f);
        public readonly Sprite shadow = Engine.Sprite.Create(look.name + "_shadow", look.PaintShadow(), 48f / look.size);
    }

    private static Sprite WhiteSprite()
    {
        var px = new byte[4 * 4 * 4];
        Array.Fill(px, (byte)255);
        return Engine.Sprite.Create("white", Texture2D.FromPixels("white", 4, 4, px), 4f);
    }

    private static GameObject BuildUnit(UnitLook look, UnitSprites art, Sprite white)
    {
        float s = look.size;
        var root = new GameObject(look.name) { layer = look.isPlayer ? LayerMask.Player : LayerMask.Enemy };

        // the sprite model: flips, flashes, fades and the energy flight act on it; clips animate its children
        var model = Child(root, "Model", Vector3.Zero);
        Sprite(Child(model, "Shadow", new Vector3(0f, -s * 0.42f, 0f)), art.shadow, 0);
        var body = Child(model, "Body", Vector3.Zero);
        Sprite(body, art.body, 2);
        var gear = Child(model, "Gear", new Vector3(s * 0.48f, -s * 0.05f, 0f));
        Sprite(gear, art.gear, 3);
        model.AddComponent<ClipPlayer>();
        model.AddComponent<CharacterAnimationEvents>();

        var attackTarget = Child(root, "AttackTarget", new Vector3(0f, s * 0.05f, 0f));
        var battleText = Child(root, "BattleText", new Vector3(0f, s * 0.85f, 0f));
        var bar = HealthBar(root, white, s, look.isPlayer);

        var weaponObject = Child(root, "Weapon", new Vector3(0f, s * 0.1f, 0f));
        var weapon = weaponObject.AddComponent<WeaponMaster>();
        weaponObject.AddComponent<WeaponDebuff>();
        weaponObject.AddComponent<WeaponFeedback>();
        weaponObject.AddComponent<WeaponMelee>();
        weaponObject.AddComponent<WeaponRange>();
        weaponObject.AddComponent<WeaponChainLightning>();

        var collider = root.AddComponent<CircleCollider2D>();
        collider.radius = s * 0.4f;
        var agent = root.AddComponent<NavMeshAgent2D>();
        agent.radius = s * 0.45f;
        agent.stoppingDistance = 0.05f;
        agent.acceleration = 0f;

        // the component order is the order in which the parts hear the hub's events
        var hub = root.AddComponent<CharacterMaster>();
        hub.refs.collider = collider;
        hub.refs.weapon = weapon;
        hub.refs.navigationAgent = agent;
        hub.refs.model = model.transform;
        hub.refs.attackTarget = attackTarget.transform;
        hub.refs.battleTextPosition = battleText.transform;
#if DEBUG
        hub.destroyByKeyPress = true;
#endif
        // the order below is the order in which the parts hear the hub's events: preparation goes to health,
        // the fade, abilities, attack and movement in turn; a hit reaches health before the debuffs; a death
        // reaches the removal, then the brain, the debuffs and the ability actions
        root.AddComponent<CharacterStats>();
        var health = root.AddComponent<CharacterHealth>();
        health.showHealthBar = true;
        health.healthBar = bar;
        health.rotateOnDamage = true;
        health.scaleOnDamage = true;
        root.AddComponent<CharacterSpawn>();
        root.AddComponent<CharacterDestroy>();
        root.AddComponent<CharacterAbility>();
        root.AddComponent<CharacterAttack>();
        root.AddComponent<CharacterMove>();
        root.AddComponent<CharacterFindTarget>();
        var clips = root.AddComponent<CharacterClipPlayer>();
        clips.animationData = Assets.Load<AnimationClipSetData>(look.name);
        var brain = root.AddComponent<CharacterBrain>();
        brain.states.Add(Assets.Load<UnitIdleState>("UnitIdle"));
        brain.states.Add(Assets.Load<UnitMoveState>("UnitMove"));
        brain.states.Add(Assets.Load<UnitAttackState>("UnitAttack"));
        var debuffs = root.AddComponent<CharacterDebuff>();
        debuffs.debuffIcons = DebuffIcons(root, s);
        debuffs.debuffOverlayPosition = Child(model, "DebuffOverlay", new Vector3(0f, s * 0.05f, 0f)).transform;
        debuffs.overlayScale = s;
        root.AddComponent<CharacterCleance>();
        root.AddComponent<CharacterAbilityAction>();
#if DEBUG
        var debug = root.AddComponent<CharacterDebug>();
        debug.targetLineRenderer = DebugLine(root, "DebugTarget");
        debug.attackRangeLineRenderer = DebugLine(root, "DebugAttackRange");
        debug.aoeAttackRangeLineRenderer = DebugLine(root, "DebugAoeRange");
#endif
        return root;
    }

    private static AnimatedProgressBar HealthBar(GameObject root, Sprite white, float s, bool isPlayer)
    {
        var bar = Child(root, "HealthBar", new Vector3(0f, s * 0.62f, 0f));
        var back = Child(bar, "Back", Vector3.Zero);
        back.transform.localScale = new Vector3(0.62f, 0.1f, 1f);
        var backRenderer = Sprite(back, white, 0);
        backRenderer.color = UnitPalette.HealthBack;
        backRenderer.sortingLayerName = "WorldUI";
        var fill = Child(bar, "Fill", Vector3.Zero);
        fill.transform.localScale = new Vector3(0.58f, 0.06f, 1f);
        var fillRenderer = Sprite(fill, white, 1);
        fillRenderer.color = isPlayer ? UnitPalette.PlayerHealth : UnitPalette.EnemyHealth;
        fillRenderer.sortingLayerName = "WorldUI";
        var component = bar.AddComponent<AnimatedProgressBar>();
        component.fillRenderer = fillRenderer;
        component.backRenderer = backRenderer;
        // shown by the health part once the unit is in play
        bar.SetActive(false);
        return component;
    }

    /// <summary>The debuff icons' scale against their sprites' size: at full size a carried icon covered the unit's head and its neighbour's.</summary>
    public const float IconScale = 0.6f;

    /// <summary>Three icon slots above the health bar, hidden until a debuff with an icon is carried.</summary>
    private static SpriteRenderer[] DebuffIcons(GameObject root, float s)
    {
        var row = Child(root, "DebuffIcons", new Vector3(0f, s * 0.78f, 0f));
        var icons = new SpriteRenderer[3];
        for (int i = 0; i < icons.Length; i++)
        {
            var icon = Child(row, "Icon" + i, Vector3.Zero);
            icon.transform.localScale = new Vector3(IconScale, IconScale, 1f);
            icons[i] = icon.AddComponent<SpriteRenderer>();
            icons[i].sortingLayerName = "WorldUI";
            icon.SetActive(false);
        }
        return icons;
    }

#if DEBUG
    private static LineRenderer DebugLine(GameObject root, string name)
    {
        var line = Child(root, name, Vector3.Zero).AddComponent<LineRenderer>();
        line.startWidth = line.endWidth = 0.03f;
        line.sortingLayerName = "WorldUI";
        return line;
    }
#endif

    internal static GameObject Child(GameObject parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name) { layer = parent.layer };
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = localPosition;
        return go;
    }

    internal static SpriteRenderer Sprite(GameObject go, Sprite sprite, int order)
    {
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingLayerName = "Units";
        r.sortingOrder = order;
        return r;
    }
}
