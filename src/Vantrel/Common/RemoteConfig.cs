using System.Globalization;
using Engine;
using Engine.Services;
using Quorvale.Utils;

namespace Vantrel;

/// <summary>
/// Tuning values that can change without an update: config items with editor defaults, overridden by the remote
/// values of the analytics service that serves remote configuration once they have arrived. Shortly after start
/// the component polls the service's readiness and raises <see cref="EventConfigUpdate"/> once when they arrive.
/// </summary>
public sealed class RemoteConfig : Component
{
    private const string Tag = "[RemoteConfig]";
    public const int MAX_TRY_COUNT = 10;
    public const float TRY_INTERVAL = 0.5f;

    public enum Kind { None = 0, AbTest = 1, Config = 2 }

    public delegate void RemoteConfigDelegate();

    public struct DecisionItem
    {
        public string key;
        public Decision? decision;
    }

    public struct ConfigItem
    {
        public Kind kind;
        public string name;
        public string defaultValue;
        public string comment;
        public bool isEditComment;
        public bool isOpened;
        public List<DecisionItem>? decisions;
    }

    public List<ConfigItem> configs = new();

    // the component and the debug keys belong to the host, so a new host starts with neither
    private static readonly HostLocal<Shared> s_shared = new();

    private static RemoteConfig? instanceInner
    {
        get => s_shared.Value.instance;
        set => s_shared.Value.instance = value;
    }

    public static Dictionary<string, string> DEBUG_KEYS => s_shared.Value.debugKeys;

    private RemoteConfigDelegate? _eventConfigUpdate;
    private RemoteConfigDelegate? _configUpdateCallback;
    private bool _arrived;
    private int _tryCount = -1;
    private float _wait;

    /// <summary>
    /// Raised once, when the remote values have arrived. A handler added after that moment is called at once, so a
    /// subscriber that comes late (the bootstrapper subscribes in its start) never misses the values.
    /// </summary>
    public event RemoteConfigDelegate EventConfigUpdate
    {
        add
        {
            _eventConfigUpdate += value;
            if (_arrived) value();
        }
        remove => _eventConfigUpdate -= value;
    }

    /// <summary>Forgets the component and the debug keys (tests).</summary>
    public static void Reset() => s_shared.Forget();

    private sealed class Shared
    {
        public RemoteConfig? instance;
        public readonly Dictionary<string, string> debugKeys = new(StringComparer.Ordinal);
    }

    public static RemoteConfig? instance
    {
        get
        {
            QorDebug.Assert(!isInitialized, "Not initialized yet!", Tag);
            return isInitialized ? instanceInner : null;
        }
    }

    public static bool isInitialized => EngineObject.IsAlive(instanceInner);

    /// <summary>Whether the remote values have arrived (the event was raised).</summary>
    public bool hasArrived => _arrived;

    private static DesignEventService Service => EngineServices.Get<DesignEventService>();
    private static bool RemoteReady => EngineHost.Current is not null && Service.IsRemoteConfigsReady();

    protected override void Awake()
    {
        instanceInner = this;
        QorDebug.Verbose("Initialized.", Tag);
        Debug.Log("RemoteConfig: remote values ready = " + RemoteReady);
        _tryCount = 0;
        Poll();
    }

    protected override void Update()
    {
        if (_tryCount < 0) return;
        _wait -= Time.deltaTime;
        if (_wait > 0f) return;
        _tryCount++;
        Debug.LogDetail(string.Format(CultureInfo.InvariantCulture, "RemoteConfig: try {0}, remote values ready = {1}", _tryCount, RemoteReady));
        Poll();
    }

    protected override void OnDestroy()
    {
        if (instanceInner == this) instanceInner = null;
    }

    // One test of the polling routine: at most 11 over 5 s of game time.
    private void Poll()
    {
        var ready = RemoteReady;
        if (ready || _tryCount >= MAX_TRY_COUNT)
        {
            _tryCount = -1;
            if (ready) ArrivalHandler();
            return;
        }
        _wait = TRY_INTERVAL;
    }

    private void ArrivalHandler()
    {
        if (_arrived) return;
        Debug.Log("RemoteConfig: remote values arrived");
        QorDebug.Verbose("Config arrived.", Tag);
        QorDebug.Verbose("JSON: " + Service.GetRemoteConfigsContentAsString(), Tag);
        _arrived = true;
        _eventConfigUpdate?.Invoke();
        var callback = _configUpdateCallback;
        _configUpdateCallback = null;
        callback?.Invoke();
    }

    public static void OnConfigUpdate(RemoteConfigDelegate aCallback)
    {
        if (isInitialized) instanceInner!._configUpdateCallback = aCallback;
    }

    // ---------- values ----------

    public static ConfigItem GetConfigItem<T>(T aConfigId) where T : Enum
    {
        if (!isInitialized) return default;
        var key = aConfigId.ToString();
        foreach (var item in instanceInner!.configs)
            if (item.name == key) return item;
        QorDebug.Error(string.Format(CultureInfo.InvariantCulture, "Can't find `{0}` test! ({1})", key, -1), Tag);
        return default;
    }

    public static string GetConfig<T>(T aConfigId) where T : Enum
    {
        var item = GetConfigItem(aConfigId);
        var key = aConfigId.ToString();
        if (item.kind != Kind.Config)
            QorDebug.Warning(string.Format(CultureInfo.InvariantCulture, "Requesting `{0}` as config value but it's a `{1}` value.", key, item.kind), Tag);
        var fallback = item.defaultValue ?? "";
        if (RemoteReady) return Service.GetRemoteConfigsValueAsString(key, fallback);
        return DEBUG_KEYS.TryGetValue(key, out var debug) ? debug : fallback;
    }

    /// <summary>Splits the value at <paramref name="aSeparator"/>; the parts replace <paramref name="aResult"/> only when their count matches.</summary>
    public static void GetConfig<T>(T aConfigId, char aSeparator, IList<string> aResult) where T : Enum
    {
        var value = GetConfig(aConfigId);
        var parts = value.Split(aSeparator);
        if (parts.Length != aResult.Count)
        {
            WarnLength(value);
            return;
        }
        for (int i = 0; i < parts.Length; i++) aResult[i] = parts[i];
    }

    public static int GetConfigAsInt<T>(T aConfigId) where T : Enum =>
        TryParseInt(GetConfig(aConfigId), out var v) ? v : -1;

    /// <summary>
    /// Splits the value at <paramref name="aSeparator"/>; on a count mismatch the presets in <paramref name="aResult"/>
    /// stay. Each part that is a number replaces the preset at its place; a part that is not keeps the preset, with
    /// a warning so a broken remote value does not go unnoticed.
    /// </summary>
    public static void GetConfigAsInt<T>(T aConfigId, char aSeparator, IList<int> aResult) where T : Enum
    {
        var value = GetConfig(aConfigId);
        var parts = value.Split(aSeparator);
        if (parts.Length != aResult.Count)
        {
            WarnLength(value);
            return;
        }
        for (int i = 0; i < parts.Length; i++)
        {
            if (TryParseInt(parts[i], out var v)) aResult[i] = v;
            else QorDebug.Warning(string.Format(CultureInfo.InvariantCulture, "Config value `{0}` of `{1}` is not a number; keeping {2}.", parts[i], aConfigId, aResult[i]), Tag);
        }
    }

    private static void WarnLength(string value) =>
        QorDebug.Warning("Length of config values is not equals to server version! (value=" + value + ")", Tag);

    private static bool TryParseInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>The value with the debug key winning over the remote value and the default.</summary>
    public static string GetKey<T>(T aConfigId) where T : Enum => GetKey(aConfigId, out _);

    private static string GetKey<T>(T aConfigId, out bool byDebugKey) where T : Enum
    {
        var item = GetConfigItem(aConfigId);
        var key = aConfigId.ToString();
        var value = item.defaultValue ?? "";
        if (RemoteReady) value = Service.GetRemoteConfigsValueAsString(key, value);
        byDebugKey = DEBUG_KEYS.TryGetValue(key, out var debug);
        return byDebugKey ? debug! : value;
    }

    public static List<string>? GetKeys<T>(T aConfigId) where T : Enum
    {
        if (!isInitialized) return null;
        var item = GetConfigItem(aConfigId);
        var keys = new List<string>();
        if (item.decisions is not null)
            foreach (var d in item.decisions) keys.Add(d.key);
        return keys;
    }

    public static Decision? GetDecision<T>(T aConfigId) where T : Enum
    {
        if (!isInitialized) return null;
        var item = GetConfigItem(aConfigId);
        var name = aConfigId.ToString();
        if (item.kind != Kind.AbTest)
        {
            QorDebug.Warning(string.Format(CultureInfo.InvariantCulture, "Requesting `{0}` as ABTest value but it's a `{1}` value.", name, item.kind), Tag);
            return null;
        }
        var key = GetKey(aConfigId, out var byDebugKey);
        QorDebug.Verbose("Select decision `" + key + "`" + (byDebugKey ? " by debug key." : "."), Tag);
        var decisions = item.decisions ?? new List<DecisionItem>();
        foreach (var d in decisions)
            if (d.key == key) return d.decision;
        QorDebug.Warning("Can't find `" + key + "` decision! Try to select default decision.", Tag);
        foreach (var d in decisions)
            if (d.key == item.defaultValue)
            {
                QorDebug.Verbose("Selected default `" + d.key + "` decision.", Tag);
                return d.decision;
            }
        return null;
    }

    public static void SetDebugKey<T>(T aConfigId, string aValue) where T : Enum
    {
        var key = aConfigId.ToString();
        DEBUG_KEYS[key] = aValue;
        QorDebug.Verbose(string.Format(CultureInfo.InvariantCulture, "Set debug key `{0}` for `{1}` test.", aValue, key), Tag);
    }
}
