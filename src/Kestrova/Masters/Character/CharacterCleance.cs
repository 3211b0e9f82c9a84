using Engine;

namespace Kestrova;

/// <summary>Cleansing: removes every debuff of the unit, helpful or harmful, in record order.</summary>
public sealed class CharacterCleance : CharacterPart
{
    private readonly Action _cleanceCall;

    // the handlers the unit's events call, made with the unit rather than at each subscription
    public CharacterCleance()
    {
        _cleanceCall = Cleance;
    }

    protected override void OnEnable() => _characterMaster.EventCleance += _cleanceCall;

    protected override void OnDisable() => _characterMaster.EventCleance -= _cleanceCall;

    public void Cleance()
    {
        var debuffs = _characterMaster.debuffModel.debuffs;
        if (debuffs.Count == 0) return;
        var ids = new string[debuffs.Count];
        for (int i = 0; i < ids.Length; i++) ids[i] = debuffs[i].debuffId;
        foreach (var id in ids) _characterMaster.CallEventRemoveDebuff(id);
    }
}
