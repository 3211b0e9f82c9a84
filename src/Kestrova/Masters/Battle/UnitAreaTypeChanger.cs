using Engine;
using Engine.Physics2D;
using Vantrel;

namespace Kestrova;

/// <summary>A zone of the battlefield that tells a unit which kind of area it has entered; an enemy in the Danger area keeps it.</summary>
public sealed class UnitAreaTypeChanger : Component, ITriggerHandler2D
{
    public LayerMask layerMask;
    public UnitAreaType enterAreaType;

    public void OnTriggerEnter2D(Collider2D other)
    {
        var go = other.gameObject;
        if (!layerMask.Contains(go.layer)) return;
        var unit = go.RequireUnit();
        if (unit.isDead) return;
        bool enemyOrUnknown = unit.model.data is null || unit.isEnemy;
        if (enemyOrUnknown && unit.model.areaType == UnitAreaType.Danger) return;
        unit.CallEventChangeArea(enterAreaType);
    }
}
