namespace Kestrova;

/// <summary>The debuff assets a unit applies to what its weapon hits.</summary>
public sealed class DebuffRepository
{
    // room for a few, made with the unit: a unit that joins the fight with its weapon's and its abilities' debuffs fills it
    public readonly List<DebuffData> debuffs = new(4);

    public void Clear() => debuffs.Clear();

    public bool HasDebuff(DebuffType debuffType) => debuffs.Exists(d => d.debuffType == debuffType);

    public DebuffData GetDebuff(string debuffId) =>
        debuffs.Find(d => d.debuffId == debuffId) ?? throw new NullReferenceException("Debuff with id " + debuffId + " not found in DebuffRepository.");

    public void RemoveDebuff(string debuffId)
    {
        int i = debuffs.FindIndex(d => d.debuffId == debuffId);
        if (i < 0) throw new NullReferenceException("Debuff with id " + debuffId + " not found in DebuffRepository.");
        debuffs.RemoveAt(i);
    }
}
