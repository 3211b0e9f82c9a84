using System.Globalization;
using Engine;
using Engine.Storage;

namespace Kestrova;

/// <summary>
/// Counts the total play time across runs ("timespent") and records the local day of the first start
/// ("FirstStartDay", a packed 64-bit local date-time as decimal text).
/// </summary>
public sealed class TimeSpent : Component
{
    public const string TimeSpentKey = "timespent";
    public const string FirstDaySavedKey = "isFirstDaySaved";
    public const string FirstStartDayKey = "FirstStartDay";

    // the counting component belongs to the host it runs on
    private static readonly HostLocal<Slot> s_slot = new();

    private static TimeSpent? _instance
    {
        get => s_slot.Value.instance;
        set => s_slot.Value.instance = value;
    }

    private sealed class Slot
    {
        public TimeSpent? instance;
    }
    private float _timer;
    private bool _loaded;

    /// <summary>Total play time in seconds of the live instance (0 when there is none).</summary>
    public static float Timer => _instance.IsAlive() ? _instance!._timer : 0f;

    protected override void Awake()
    {
        if (_instance.IsAlive() && !ReferenceEquals(_instance, this))
        {
            Destroy(gameObject);
            return;
        }
        _instance = this;
        if (transform.parent is null) DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        _timer = PlayerPrefs.GetFloat(TimeSpentKey, 0f);
        _loaded = true;
        if (PlayerPrefs.GetInt(FirstDaySavedKey, 0) != 0) return;
        Debug.Log("Save first date");
        PlayerPrefs.SetString(FirstStartDayKey, PackLocalDate(DateTime.Today));
        PlayerPrefs.SetInt(FirstDaySavedKey, 1);
        PlayerPrefs.Save();
    }

    protected override void Update() => _timer += Time.unscaledDeltaTime;

    protected override void OnDisable() => SaveTimer();

    // the engine does not disable objects when the application quits, so save then as well
    protected override void OnApplicationQuit() => SaveTimer();

    private void SaveTimer()
    {
        // before Start the stored total has not been read yet: writing now would lose it
        if (!_loaded || !ReferenceEquals(_instance, this)) return;
        PlayerPrefs.SetFloat(TimeSpentKey, _timer);
        PlayerPrefs.Save();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>The packed form of a local date-time: UTC ticks in the low 62 bits, the top bit marking local time.</summary>
    public static string PackLocalDate(DateTime local) =>
        DateTime.SpecifyKind(local, DateTimeKind.Local).ToBinary().ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads the packed form back as a local date-time; false for text that is not one.</summary>
    public static bool TryUnpackDate(string text, out DateTime local)
    {
        local = default;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var packed)) return false;
        try { local = DateTime.FromBinary(packed); }
        catch (ArgumentException) { return false; }
        if (local.Kind == DateTimeKind.Utc) local = local.ToLocalTime();
        return true;
    }

    /// <summary>Forgets the live instance (tests).</summary>
    public static void ResetInstance() => s_slot.Forget();
}
