#if DEBUG
using System.Numerics;
using Engine;
using Vantrel;

namespace Kestrova;

/// <summary>The debug panel's switches of the unit overlay, per side.</summary>
[Serializable]
public class UnitDebugSwitches
{
    public bool showTarget;
    public bool showAttackRange;
    public bool showAoeRange;
}

/// <summary>What the unit overlay reads of the debug test panel: the switches for player units and for enemies.</summary>
public interface IUnitDebugSettings
{
    UnitDebugSwitches units { get; }
    UnitDebugSwitches enemies { get; }
}

/// <summary>
/// Debug builds only: lines over a unit — to its target, a circle of its attack range and one of its splash
/// range — switched per side by the debug panel. Off as made: it hides its lines and switches itself off;
/// <see cref="Show"/> turns it on with the panel's switches.
/// </summary>
public sealed class CharacterDebug : CharacterPart
{
    public LineRenderer? targetLineRenderer;
    public LineRenderer? attackRangeLineRenderer;
    public LineRenderer? aoeAttackRangeLineRenderer;
    public int attackRangeLineRendererSteps = 12;
    public Color enemyColor = new(1f, 0.3f, 0.3f, 0.8f);
    public Color playerColor = new(0.3f, 0.8f, 1f, 0.8f);

    private IUnitDebugSettings? _testController;

    protected override void Awake()
    {
        base.Awake();
        Hide(targetLineRenderer);
        Hide(attackRangeLineRenderer);
        Hide(aoeAttackRangeLineRenderer);
        enabled = false;
    }

    /// <summary>Turns the overlay on, reading the given switches (the debug panel's).</summary>
    public void Show(IUnitDebugSettings settings)
    {
        _testController = settings;
        enabled = true;
        if (_characterMaster.model.data is not null) Prepare();
    }

    private readonly Action _prepareCall;

    // the handlers the unit's events call, made with the unit rather than at each subscription
    public CharacterDebug()
    {
        _prepareCall = Prepare;
    }

    protected override void OnEnable() => _characterMaster.EventPrepare += _prepareCall;

    protected override void OnDisable() => _characterMaster.EventPrepare -= _prepareCall;

    public void Prepare()
    {
        var c = _characterMaster.isPlayer ? playerColor : enemyColor;
        foreach (var line in new[] { targetLineRenderer, attackRangeLineRenderer, aoeAttackRangeLineRenderer })
            if (line is not null) { line.startColor = c; line.endColor = c; }
    }

    protected override void Update()
    {
        if (_characterMaster.model.data is null || _testController is null) return;
        var side = _characterMaster.isPlayer ? _testController.units : _testController.enemies;
        var target = _characterMaster.model.target;
        if (targetLineRenderer is not null)
        {
            if (target.Exists() && side.showTarget)
            {
                targetLineRenderer.positionCount = 2;
                targetLineRenderer.SetPosition(0, transform.position);
                targetLineRenderer.SetPosition(1, target!.transform.position);
                targetLineRenderer.gameObject.SetActive(true);
            }
            else Hide(targetLineRenderer);
        }
        var center = (_characterMaster.refs.attackTarget ?? transform).position;
        var stats = _characterMaster.stats;
        Circle(attackRangeLineRenderer, side.showAttackRange, center, stats.GetStatCurentValue(CharacterUpgradeName.AttackRange, 0f));
        Circle(aoeAttackRangeLineRenderer, side.showAoeRange && stats.HasStat(CharacterUpgradeName.AoeRange), center,
            stats.GetStatCurentValue(CharacterUpgradeName.AoeRange, 0f));
    }

    private void Circle(LineRenderer? line, bool show, Vector3 center, float radius)
    {
        if (line is null) return;
        if (!show) { Hide(line); return; }
        DrawHelper.DrawCircle(line, center, attackRangeLineRendererSteps, radius);
        line.gameObject.SetActive(true);
    }

    private static void Hide(LineRenderer? line) => line?.gameObject.SetActive(false);
}
#endif
