using Engine;

namespace Vantrel;

/// <summary>The floating labels of the battle screens (the "over_all" and "coin" kinds, among others).</summary>
public interface IFlyingLabels
{
    IFlyingLabels Show(System.Numerics.Vector3 aWorldPosition, string aText, string aLabelKind);
}

/// <summary>Shows a floating "+N" label of the kind "coin" when the value grows from a value above 0.</summary>
public sealed class IntVariableUISpawnLabel : IntVariableUI
{
    public Transform? spawnPosition;

    private long _previous;

    public override void UpdateUI()
    {
        var value = Value;
        var grew = value - _previous;
        if (_previous > 0 && grew > 0)
        {
            var at = (spawnPosition ?? transform).position;
            ServiceLookup.Require<IFlyingLabels>("The flying-label screen").Show(at, "+" + grew.Round(), "coin");
        }
        _previous = value;
    }
}
