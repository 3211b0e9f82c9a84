using System.Globalization;
using System.Text.Json.Serialization;
using Engine;

namespace Vantrel;

/// <summary>
/// A saved upgrade level with named parameters whose per-level values come from calculator assets.
/// Levels run from <see cref="initialLevel"/> to <see cref="levelsCount"/> (a negative count means no limit);
/// at the last level an upgrade changes nothing and costs nothing.
/// </summary>
public abstract class BaseUpgradeData<T> : SaveableScriptable where T : struct, Enum
{
    /// <summary>One upgradeable parameter.</summary>
    public sealed class UpgradeParams
    {
        public T name;
        public UpgradeValueType valueType;
        public int initialValueI;
        public float initialValueF;
        public bool initialValueB;
        public bool showInStats;
        /// <summary>Row title, or a localization term when it contains a slash.</summary>
        public string displayLabel = "";
        [JsonConverter(typeof(SpritePathConverter))] public Sprite? icon;
        /// <summary>The calculator; none means the value never changes with the level.</summary>
        public UpgradeCalcBase? algorithm;

        public bool _isIntValue => valueType == UpgradeValueType.Int;
        public bool _isFloatValue => valueType == UpgradeValueType.Float;
        public bool _isBoolValue => valueType == UpgradeValueType.Bool;
    }

    public int initialLevel = 1;
    public int levelsCount = -1;
    public UpgradeParams[] upgradeParams = [];

    /// <summary>The current level; -1 until the asset was first initialised.</summary>
    [SaveableField("current_level")] protected int _level = -1;

    public int level => _level;

    /// <summary>A level below 0 or past levelsCount starts over from the initial level (-1: not initialised yet).</summary>
    protected override void CheckLoadedValues()
    {
        if (_level == -1) return;
        _level = InRange(_level, 0, levelsCount >= 0 ? Math.Max(levelsCount, initialLevel) : int.MaxValue, initialLevel, "current_level");
    }

    /// <summary>True at the last level (<see cref="levelsCount"/>); never while the levels are unlimited.</summary>
    public bool isMaxUpgrade => IsMaxUpgrade();

    // The one rule for the last level, shared by isMaxUpgrade, Upgrade, GetDifferenceValue and price.
    public bool IsMaxUpgrade() => levelsCount >= 0 && _level >= levelsCount;

    /// <summary>What the next upgrade costs: nothing at the last level, else <see cref="GetPrice"/>.</summary>
    public int price => isMaxUpgrade ? 0 : GetPrice();

    public virtual int GetPrice() => 0;

    /// <summary>Raises the level by one and saves; at the last level nothing happens. True when the level rose.</summary>
    public bool Upgrade()
    {
        if (isMaxUpgrade) return false;
        _level++;
        Save();
        return true;
    }

    public override void Initialize()
    {
        if (_level != -1) return;
        _level = initialLevel;
        Save();
    }

    public bool HasValue(T aName) => Find(aName) is not null; // no closure: every projectile asks

    public bool IsValueEqualType(T aName, UpgradeValueType aType)
    {
        var p = Find(aName) ?? throw new KeyNotFoundException($"Can't find param {aName} in {name}");
        return p.valueType == aType;
    }

    public T2 GetValue<T2>(T aName) => GetParamValue<T2>(aName, false);

    public T2 GetNextValue<T2>(T aName) => GetParamValue<T2>(aName, true);

    public T2 GetParamValue<T2>(T aName, bool nextLevelValue)
    {
        var p = Require(aName);
        var lvl = _level + (nextLevelValue ? 1 : 0);
        if (p.algorithm is null)
        {
            // each branch casts through object in code made for that type, which boxes nothing (one shared
            // object for the three would box each value)
            if (typeof(T2) == typeof(int)) return (T2)(object)p.initialValueI;
            if (typeof(T2) == typeof(float)) return (T2)(object)p.initialValueF;
            if (typeof(T2) == typeof(bool)) return (T2)(object)p.initialValueB;
            return default!;
        }
        if (typeof(T2) == typeof(int)) return (T2)(object)p.algorithm.GetValue(new UpgradeCalcBase.UpgradeCalcArgs<int>(lvl, levelsCount, p.initialValueI));
        if (typeof(T2) == typeof(float)) return (T2)(object)p.algorithm.GetValue(new UpgradeCalcBase.UpgradeCalcArgs<float>(lvl, levelsCount, p.initialValueF));
        if (typeof(T2) == typeof(bool)) return (T2)(object)p.algorithm.GetValue(new UpgradeCalcBase.UpgradeCalcArgs<bool>(lvl, levelsCount, p.initialValueB));
        return p.algorithm.GetValue(new UpgradeCalcBase.UpgradeCalcArgs<T2>(lvl, levelsCount, default!));
    }

    public string GetDisplayValue(T aName, bool nextLevelValue)
    {
        var p = Require(aName);
        var lvl = _level + (nextLevelValue ? 1 : 0);
        return DisplayAt(p, lvl);
    }

    /// <summary>The change to the next level as text (next minus current); empty at the last level.</summary>
    public string GetDifferenceValue(T aName)
    {
        var p = Require(aName);
        if (isMaxUpgrade) return "";
        if (p.algorithm is null) return "0";
        return p.algorithm.valueType switch
        {
            UpgradeValueType.Int => (IntAt(p, _level + 1) - IntAt(p, _level)).ToString(CultureInfo.InvariantCulture),
            UpgradeValueType.Float => FloatText(FloatAt(p, _level + 1) - FloatAt(p, _level)),
            _ => "",
        };
    }

    public virtual StatsDisplayItem[] GetDisplayStats()
    {
        var rows = new List<StatsDisplayItem>();
        foreach (var p in upgradeParams)
        {
            if (!p.showInStats) continue;
            rows.Add(new StatsDisplayItem
            {
                statName = Convert.ToInt32(p.name, CultureInfo.InvariantCulture),
                title = p.displayLabel.Contains('/') ? LocWrapper.GetTranslation(p.displayLabel) : p.displayLabel,
                label = p.displayLabel,
                iconSprite = p.icon,
                currentValue = DisplayAt(p, _level),
                nextValue = DisplayAt(p, _level + 1),
                differenceValue = GetDifferenceValue(p.name),
            });
        }
        return rows.ToArray();
    }

    private string DisplayAt(UpgradeParams p, int lvl)
    {
        if (p.algorithm is null)
            return p.valueType switch
            {
                UpgradeValueType.Float => FloatText(p.initialValueF),
                UpgradeValueType.Int => p.initialValueI.ToString(CultureInfo.InvariantCulture),
                _ => "",
            };
        return p.algorithm.valueType switch
        {
            UpgradeValueType.Float => FloatText(FloatAt(p, lvl)),
            UpgradeValueType.Int => IntAt(p, lvl).ToString(CultureInfo.InvariantCulture),
            _ => "",
        };
    }

    private int IntAt(UpgradeParams p, int lvl) => p.algorithm!.GetValue(new UpgradeCalcBase.UpgradeCalcArgs<int>(lvl, levelsCount, p.initialValueI));
    private float FloatAt(UpgradeParams p, int lvl) => p.algorithm!.GetValue(new UpgradeCalcBase.UpgradeCalcArgs<float>(lvl, levelsCount, p.initialValueF));

    /// <summary>Two decimals at most, ties to even, a point as separator: 12.5, 3, 0.33.</summary>
    private static string FloatText(float v) => Math.Round((double)v, 2, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);

    private UpgradeParams? Find(T aName)
    {
        foreach (var p in upgradeParams)
            if (Same(p.name, aName)) return p;
        return null;
    }

    private UpgradeParams Require(T aName) => Find(aName) ?? throw new KeyNotFoundException($"Upgrade param {aName} not found in {name}.");

    private static bool Same(T a, T b) => EqualityComparer<T>.Default.Equals(a, b);
}
