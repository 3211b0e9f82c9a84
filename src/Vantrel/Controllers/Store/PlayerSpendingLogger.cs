using System.Globalization;
using System.Text.Json;
using Engine;
using Engine.Storage;

namespace Vantrel;

/// <summary>Kind of a spending log entry (stored as its number; 1 and 2 are reserved).</summary>
public enum SpentNameEnum
{
    None = 0,
    BuyWithHardCurrency = 3,
}

public enum PlayerSpendingTypeEnum
{
    None = 0,
    PotentialPayer = 1,
    Payer = 2,
    Miser = 3,
}

/// <summary>
/// What the player spends, as a short run-length log under "spending_log", and the payer type a rule asset
/// derives from it for the offer conditions.
/// </summary>
public sealed class PlayerSpendingLogger : Component
{
    public const string LOG_PREF_NAME = "spending_log";

    public sealed class SpendingLogItem
    {
        public SpentNameEnum spentName;
        public int amount;

        public SpendingLogItem() { }

        public SpendingLogItem(SpentNameEnum aSpentName, int aAmount)
        {
            spentName = aSpentName;
            amount = aAmount;
        }
    }

    public sealed class SpendingLog
    {
        public List<SpendingLogItem> log = new();

        public void Add(SpentNameEnum spentName, int amount) => log.Add(new SpendingLogItem(spentName, amount));
    }

    // Plain records with the kind as its number: {"log":[{"spentName":3,"amount":150}]}.
    private static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true, MaxDepth = 16 };

    public PlayerTypeCalc? playerTypeCalc;

    // the logger, its log and the player's type belong to the host
    private static readonly HostLocal<Shared> s_shared = new();

    public static PlayerSpendingTypeEnum playerType
    {
        get => s_shared.Value.playerType;
        private set => s_shared.Value.playerType = value;
    }

    private static PlayerSpendingLogger? _instance
    {
        get => s_shared.Value.instance;
        set => s_shared.Value.instance = value;
    }

    private static SpendingLog _spendingLog
    {
        get => s_shared.Value.spendingLog;
        set => s_shared.Value.spendingLog = value;
    }

    public static SpendingLog spendingLog => _spendingLog;

    /// <summary>Back to the start of a run (tests).</summary>
    public static void Reset() => s_shared.Forget();

    private sealed class Shared
    {
        public PlayerSpendingTypeEnum playerType;
        public PlayerSpendingLogger? instance;
        public SpendingLog spendingLog = new();
    }

    protected override void Awake()
    {
        _instance = this;
        var text = PlayerPrefs.GetString(LOG_PREF_NAME, "");
        if (text.Length > 0)
        {
            try
            {
                _spendingLog = JsonSerializer.Deserialize<SpendingLog>(text, JsonOptions) ?? new SpendingLog();
                _spendingLog.log ??= new List<SpendingLogItem>();
                _spendingLog.log.RemoveAll(static i => i is null);
            }
            catch (JsonException e)
            {
                Debug.LogWarning("PlayerSpendingLogger: the saved spending log could not be read (" + e.Message + "); starting with an empty one");
                _spendingLog = new SpendingLog();
            }
        }
        Recompute();
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public static void Log(SpentNameEnum spentName, int amount)
    {
        if (!EngineObject.IsAlive(_instance))
            throw new InvalidOperationException("PlayerSpendingLogger: the spending logger does not exist yet (it belongs to the main scene)");
        _spendingLog.Add(spentName, amount);
        Merge();
        PlayerPrefs.SetString(LOG_PREF_NAME, JsonSerializer.Serialize(_spendingLog, JsonOptions));
        PlayerPrefs.Save();
        _instance!.Recompute();
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "PlayerSpendingLogger: Log playerType = {0}", playerType));
    }

    // Neighbouring entries of one kind become one entry with their sum.
    private static void Merge()
    {
        var merged = new List<SpendingLogItem>();
        foreach (var item in _spendingLog.log)
        {
            if (merged.Count > 0 && merged[^1].spentName == item.spentName) merged[^1].amount += item.amount;
            else merged.Add(new SpendingLogItem(item.spentName, item.amount));
        }
        _spendingLog.log = merged;
    }

    private void Recompute()
    {
        if (playerTypeCalc is null)
        {
            Debug.LogError("PlayerSpendingLogger: playerTypeCalc is not set; the payer type stays " + playerType);
            return;
        }
        playerType = playerTypeCalc.Calculate(_spendingLog);
    }
}

/// <summary>The rule that turns the spending log into a payer type.</summary>
public abstract class PlayerTypeCalc : DataAsset
{
    public abstract PlayerSpendingTypeEnum Calculate(PlayerSpendingLogger.SpendingLog spendingLog);
}

/// <summary>The game's rule: every log (empty, or of gem purchases) is a potential payer.</summary>
public sealed class PlayerTypeCalcGame : PlayerTypeCalc
{
    public override PlayerSpendingTypeEnum Calculate(PlayerSpendingLogger.SpendingLog spendingLog) => PlayerSpendingTypeEnum.PotentialPayer;
}
