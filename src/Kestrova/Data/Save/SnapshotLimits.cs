namespace Kestrova;

/// <summary>
/// How much a real battle can hold, from the content: a hero stops producing at Production × its cap, and a wave
/// stops spawning once its budget is spent. A snapshot holding more than this was never written by the game.
/// </summary>
public static class SnapshotLimits
{
    /// <summary>
    /// Player units the saved buildings can have on the field: each hero's cap at its Production (its level's value
    /// plus what its passive buffs and saved cards add), twice over for the units summoned past the cap.
    /// </summary>
    public static int PlayerUnits(SaveData d, BuildingLibrary heroes, CardLibrary? cards)
    {
        long total = 0;
        foreach (var b in d.buildings)
        {
            var hero = Array.Find(heroes.buildings, h => h?.id == b?.buildingId);
            if (hero is null) continue;
            float production = hero.upgradeData?.HasValue(BuildingUpgradeName.Production) == true
                ? Math.Max(hero.upgradeData.GetValue<int>(BuildingUpgradeName.Production), hero.upgradeData.GetNextValue<int>(BuildingUpgradeName.Production))
                : 0;
            foreach (var ability in hero.GetPassiveAbilities()) production += ProductionAdded(ability);
            foreach (var id in b.cards ?? [])
                foreach (var ability in cards?.FindCard(id)?.abilities ?? [])
                    production += ProductionAdded(ability);
            total += 2L * (long)MathF.Ceiling(Math.Max(1f, production)) * Math.Max(1, hero.unitsMaxCountMod);
        }
        return (int)Math.Min(total, int.MaxValue);
    }

    /// <summary>
    /// Enemies a level can have on the field: every wave's budget spent on its cheapest kind, all waves together
    /// (what a wave leaves alive fights on into the next, and a restored wave starts its budget again).
    /// </summary>
    public static int EnemyUnits(LevelData level)
    {
        long total = 0;
        foreach (var w in level.waves)
        {
            if (w?.enemies is null) continue;
            int cheapest = int.MaxValue;
            foreach (var e in w.enemies)
                if (e?.data is { } kind && e.weight > 0) cheapest = Math.Min(cheapest, Math.Max(1, kind.difficulty));
            if (cheapest == int.MaxValue) continue;
            total += (WaveBudget(level, w) + cheapest - 1) / cheapest + 1;
        }
        return (int)Math.Min(total, int.MaxValue);
    }

    /// <summary>The budget a wave starts with: the level's modifier times the wave's health, rounded half to even.</summary>
    public static int WaveBudget(LevelData level, LevelData.WaveData wave) =>
        (int)Math.Round(level.waveHealthMod * wave.waveHealth, MidpointRounding.ToEven);

    /// <summary>
    /// The range of remaining budgets the spawner writes: up to the largest wave's budget, and down to the last
    /// spawn's overshoot (a kind taking the budget from 1 to 1 − its difficulty).
    /// </summary>
    public static (int min, int max) WaveBudgetRange(LevelData level)
    {
        int max = 0, hardest = 1;
        foreach (var w in level.waves)
        {
            if (w is null) continue;
            max = Math.Max(max, WaveBudget(level, w));
            foreach (var e in w.enemies ?? [])
                if (e?.data is { } kind) hardest = Math.Max(hardest, kind.difficulty);
        }
        return (1 - hardest, max);
    }

    private static float ProductionAdded(AbilityData? ability) =>
        ability is { abiltyType: AbiltyType.ChangeBuildingStat, buildingStatAbility: { statName: BuildingUpgradeName.Production, changeType: ValueChangeType.Add, value: > 0f } s } ? s.value : 0f;
}
