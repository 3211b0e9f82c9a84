using System.Text.Json.Serialization;
using Engine;

namespace Vantrel;

/// <summary>
/// Base of every saved data asset: loads its marked members from the preference store when the engine loads
/// it, runs <see cref="Initialize"/> once, and writes them back when the subclass calls <see cref="Save"/>.
/// </summary>
public abstract class SaveableScriptable : DataAsset
{
    /// <summary>Raised after a reload, and by subclasses after their values change.</summary>
    public event Action? EventDataChanged;

    /// <summary>Every loaded asset listens; raising it makes all of them reload from the store.</summary>
    public static event Action? EventReload
    {
        add => s_reload.ValueOrHostless.handlers += value;
        remove => s_reload.ValueOrHostless.handlers -= value;
    }

    // the loaded assets of a host listen on that host; assets loaded outside every host on their own list
    private static readonly HostLocal<ReloadEvent> s_reload = new();

    [JsonIgnore] public bool loaded;

    [JsonIgnore] protected readonly GameSaver gameSaver = new(new AttributeSaver());

    public string keyPrefix => GetSaveName();

    public sealed override void OnLoaded()
    {
        Awake();
        OnEnable();
    }

    /// <summary>The creation hook: the first load of the saved members.</summary>
    protected virtual void Awake()
    {
        if (loaded) return;
        Load();
        CheckLoadedValues();
        Initialize();
        EventReload += Reload;
        loaded = true;
    }

    protected virtual void OnEnable() { }

    /// <summary>Runs once, after the first load.</summary>
    public virtual void Initialize() { }

    public virtual void Load() => gameSaver.Load(this, GetSaveName());

    public virtual void Save() => gameSaver.Save(this, GetSaveName());

    /// <summary>Reads the marked members again (not through an overridden <see cref="Load"/>) and raises the change event.</summary>
    public void Reload()
    {
        gameSaver.Load(this, GetSaveName());
        CheckLoadedValues();
        EventDataChanged?.Invoke();
    }

    public virtual string GetSaveName() => name;

    /// <summary>
    /// Runs after every load: a saved value the game cannot use (an index past the list, a negative count) is put
    /// back to its default with <see cref="InRange"/>, so a hand-edited or damaged save never breaks a screen.
    /// </summary>
    protected virtual void CheckLoadedValues() { }

    /// <summary>The value when it lies in min..max; otherwise a warning naming its key, and the fallback.</summary>
    protected int InRange(int value, int min, int max, int fallback, string key)
    {
        if (value >= min && value <= max) return value;
        Debug.LogWarning($"Saved value \"{GetSaveName()}_{key}\" is {value}, outside {min}..{max}; using {fallback}");
        return fallback;
    }

    protected long InRange(long value, long min, long max, long fallback, string key)
    {
        if (value >= min && value <= max) return value;
        Debug.LogWarning($"Saved value \"{GetSaveName()}_{key}\" is {value}, outside {min}..{max}; using {fallback}");
        return fallback;
    }

    public void CallDataChangedEvent() => EventDataChanged?.Invoke();

    /// <summary>Makes every loaded asset reload from the store.</summary>
    public static void Clear() => s_reload.ValueOrHostless.handlers?.Invoke();

    /// <summary>Drops every asset's reload subscription (tests start from a clean slate).</summary>
    public static void ResetReloadEvent()
    {
        s_reload.Forget();
        s_reload.ResetHostless();
    }

    private sealed class ReloadEvent
    {
        public Action? handlers;
    }
}
