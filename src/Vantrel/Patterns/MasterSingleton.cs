using System.Globalization;
using Engine;

namespace Vantrel;

/// <summary>
/// A component that registers itself as the one instance of its class. A second one warns and removes
/// itself (with its object, when that object holds nothing else).
/// </summary>
[CreationOrder(-999)]
public abstract class MasterSingleton<T> : Component where T : MasterSingleton<T>
{
    private static T? _instance;

    /// <summary>The registered instance, or null when none is registered or it was destroyed.</summary>
    public static T? Instance => _instance.IsAlive() ? _instance : null;

    public static bool HasInstance => _instance.IsAlive();

    protected override void Awake() => Register();

    protected override void OnEnable()
    {
        if (!HasInstance) Register();
    }

    protected override void OnApplicationQuit() => _instance = null;

    public void Register()
    {
        if (HasInstance)
        {
            if (ReferenceEquals(_instance, this)) return;
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "More than one singleton object of type {0} exists.", typeof(T).Name));
            // the object holds only its transform and this component: nothing else is lost with it
            if (gameObject.GetComponents<Component>().Length == 2) Destroy(gameObject);
            else Destroy(this);
            return;
        }
        _instance = (T)this;
    }

    /// <summary>Forgets the registered instance (tests).</summary>
    public static void ResetInstance() => _instance = null;
}
