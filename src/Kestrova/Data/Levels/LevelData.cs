using System.ComponentModel.DataAnnotations;
using System.Globalization;
using System.Numerics;
using Engine;
using Vantrel;

namespace Kestrova;

/// <summary>
/// One level: its waves with their spawn budgets, durations and weighted enemy kinds, the spawn timing, the
/// difficulty modifiers units read, the battle-experience curve behind the card-pick thresholds, and the rewards.
/// Whether it was ever won is saved.
/// </summary>
public sealed class LevelData : SaveableScriptable
{
    [Serializable]
    public sealed class WaveData
    {
        /// <summary>Announce the wave with a label and a sound.</summary>
        public bool showWaveLabel;
        /// <summary>The wave's spawn budget in difficulty points, before the level's modifier.</summary>
        [Range(0, int.MaxValue)] public int waveHealth;
        /// <summary>Seconds the wave lasts before the next one starts.</summary>
        [Range(0, int.MaxValue)] public int duration;
        public LevelEnemy[] enemies = [];
    }

    [Serializable]
    public sealed class LevelEnemy
    {
        /// <summary>Relative pick weight.</summary>
        [Range(0, int.MaxValue)] public int weight;
        /// <summary>The enemy kind; its difficulty is what a spawn costs the budget.</summary>
        [Required] public CharacterData? data;
    }

    /// <summary>Editor label; nothing reads it.</summary>
    public string levelId = "";
    public float promoScoreMultiplier = 1f;
    /// <summary>Seconds between two enemy spawns of a wave (min, max), drawn anew for each spawn.</summary>
    public Vector2 spawnIntervalRange;
    /// <summary>Seconds of quiet before every wave but the first.</summary>
    public float silentIntervalBetweenWaves;
    public bool spawnOnlyOneUnitDebug;
    /// <summary>Multiplier of every wave's spawn budget.</summary>
    public float waveHealthMod = 1f;
    /// <summary>Percent added to every hit of an enemy.</summary>
    public float enemyDamageMod;
    /// <summary>Percent added to an enemy's Health when it is prepared.</summary>
    public float enemyHealthMod;
    /// <summary>The waves in play order.</summary>
    public WaveData[] waves = [];
    /// <summary>Battle experience (time axis) against card level (value axis).</summary>
    public AnimationCurve experienceCurve = new();
    /// <summary>Rewards for a full completion.</summary>
    public LevelReward[] levelRewards = [];

    [SaveableField("level_completed")] private bool _isLevelCompleted;

    public bool isCompleted => _isLevelCompleted;

    /// <summary>A weighted pick of the enemy kind to spawn next in the wave.</summary>
    public CharacterData GetNextEnemy(int wave)
    {
        if (wave < 0 || wave >= waves.Length || waves[wave] is null)
            throw new NullReferenceException(string.Format(CultureInfo.InvariantCulture, "WaveData for wave {0} not found in LevelData {1} waves count = {2}", wave, name, waves.Length));
        var enemies = waves[wave].enemies
            ?? throw new NullReferenceException(string.Format(CultureInfo.InvariantCulture, "LevelEnemy for wave {0} not found in LevelData {1} waves count = {2}", wave, name, waves.Length));
        return Draw(wave, enemies).Next()
            ?? throw new NullReferenceException(string.Format(CultureInfo.InvariantCulture, "Enemy for wave {0} not found in LevelData {1}", wave, name));
    }

    // each wave's weighted draw, made ahead while the battle loads (else at its first spawn) and kept while its
    // kinds and their weights stay: a spawn draws from it as from a list made anew, without making one
    private WaveDraw?[] _draws = [];

    private sealed class WaveDraw((CharacterData? item, int weight)[] pairs, Random random)
    {
        public readonly (CharacterData? item, int weight)[] pairs = pairs;
        public readonly WeightedList<CharacterData?> list = Make(pairs, random);

        private static WeightedList<CharacterData?> Make((CharacterData? item, int weight)[] pairs, Random random)
        {
            var list = new WeightedList<CharacterData?>(random);
            // the list would lift a weight below 1 to 1; a weight of 0 here means "never"
            foreach (var (item, weight) in pairs)
                if (weight > 0) list.Add(item, weight);
            return list;
        }

        public bool Fits(LevelEnemy?[] enemies)
        {
            if (pairs.Length != enemies.Length) return false;
            for (int i = 0; i < enemies.Length; i++)
                if (!ReferenceEquals(pairs[i].item, enemies[i]?.data) || pairs[i].weight != (enemies[i]?.weight ?? 0)) return false;
            return true;
        }
    }

    /// <summary>Makes every wave's weighted draw now (the battle's load), so that no wave makes its own when it starts.</summary>
    public void PrepareDraws()
    {
        for (int w = 0; w < waves.Length; w++)
            if (waves[w]?.enemies is { } enemies) Draw(w, enemies);
    }

    private WeightedList<CharacterData?> Draw(int wave, LevelEnemy?[] enemies)
    {
        if (_draws.Length != waves.Length) _draws = new WaveDraw?[waves.Length];
        var rnd = RandomHelper.rnd;
        if (_draws[wave] is { } kept && kept.Fits(enemies))
        {
            // the same table drawn with the source of now (a replay seeds a new one)
            kept.list.random = rnd;
            return kept.list;
        }
        var pairs = new (CharacterData? item, int weight)[enemies.Length];
        for (int i = 0; i < enemies.Length; i++) pairs[i] = (enemies[i]?.data, enemies[i]?.weight ?? 0);
        return (_draws[wave] = new WaveDraw(pairs, rnd)).list;
    }

    /// <summary>
    /// The rewards of one battle, scaled by the share of waves completed. Gems come only with the first win; an
    /// active promo task adds the battle's promo score. The first win marks the level completed (after the rolls).
    /// </summary>
    public LevelRewardRolled[] GetLevelRewards(bool isPlayerWin, int wavesComplete)
    {
        float share = waves.Length == 0 ? 0f : wavesComplete / (float)waves.Length;
        var result = new List<LevelRewardRolled>();
        foreach (var reward in levelRewards)
        {
            if (reward is null) continue;
            bool gems = reward.levelRewardType == LevelRewardType.Currency && reward.currency == CurrencyNameEnum.Gems;
            if (gems && !(isPlayerWin && !_isLevelCompleted)) continue;
            result.Add(new LevelRewardRolled(reward, share));
        }
        var promo = Settings.Get<PromoSettings>();
        if (promo is not null && promo.IsTaskActive)
        {
            int score = promo.GetLevelScoreCount(GetLevelProgressByDamage(wavesComplete), isPlayerWin);
            if (score >= 1)
                result.Add(new LevelRewardRolled(new LevelReward { levelRewardType = LevelRewardType.PromoScore, currency = CurrencyNameEnum.None, count = score }, 1f));
        }
        if (isPlayerWin && !_isLevelCompleted)
        {
            _isLevelCompleted = true;
            Save();
        }
        return result.ToArray();
    }

    /// <summary>The battle experience at which the card level is reached: the curve read backwards, rounded half to even.</summary>
    public int GetLevelMaxExperience(int level) =>
        (int)Math.Round(AnimationCurveHelper.GetTimeForValue(experienceCurve, level));

    public float GetLevelProgressByDamage(int wavesComplete) =>
        waves.Length == 0 ? 1f : Math.Min(wavesComplete / (float)waves.Length, 1f);

    public int GetLevelMaxDamage()
    {
        int sum = 0;
        foreach (var w in waves)
            if (w is not null) sum += w.waveHealth;
        return sum;
    }

    /// <summary>The lobby's enemy preview: each kind in first-appearance order with (waves holding it / mod) + 1, or 0 for every kind when mod is not positive.</summary>
    public OrderedDictionary<CharacterData, int> GetUtits(int unitCountMod)
    {
        var waveCounts = new OrderedDictionary<CharacterData, int>();
        foreach (var w in waves)
        {
            if (w?.enemies is null) continue;
            var seenInWave = new HashSet<CharacterData>();
            foreach (var e in w.enemies)
            {
                if (e?.data is null || !seenInWave.Add(e.data)) continue;
                waveCounts[e.data] = waveCounts.TryGetValue(e.data, out var n) ? n + 1 : 1;
            }
        }
        var result = new OrderedDictionary<CharacterData, int>();
        foreach (var (kind, n) in waveCounts) result[kind] = unitCountMod > 0 ? n / unitCountMod + 1 : 0;
        return result;
    }
}
