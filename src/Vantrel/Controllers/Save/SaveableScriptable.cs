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
    public static event Action? EventReload;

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
        EventDataChanged?.Invoke();
    }

    public virtual string GetSaveName() => name;

    public void CallDataChangedEvent() => EventDataChanged?.Invoke();

    /// <summary>Makes every loaded asset reload from the store.</summary>
    public static void Clear() => EventReload?.Invoke();

    /// <summary>Drops every asset's reload subscription (tests start from a clean slate).</summary>
    public static void ResetReloadEvent() => EventReload = null;
}
