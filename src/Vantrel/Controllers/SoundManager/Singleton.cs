/*
 * Instance returns the cached component while it is alive; otherwise it searches the loaded scenes
 * and builds a new object only when the search finds nothing. The static fields exist separately
 * for each T, so one singleton's state does not affect another's. Once OnDestroy has marked the
 * instance's object as destroyed, Instance returns null until ResetStatics runs.
 */
using Engine;

namespace Vantrel.Audio;

/// <summary>A component that must exist once: found in the loaded scenes, or made on first use.</summary>
public abstract class Singleton<T> : Component where T : Component, new()
{
    private static T? _instance;
    private static bool applicationIsQuitting;

    public static T? Instance
    {
        get
        {
            if (applicationIsQuitting)
            {
                Debug.LogWarning("[Singleton] Instance '" + typeof(T).Name + "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }
            if (_instance.IsAlive()) return _instance;
            var found = EngineObject.FindObjectsOfType<T>();
            _instance = found.Length > 0 ? found[0] : null;
            // With two or more matches, the first stays cached and is returned after the error;
            // the extras are left in place.
            if (found.Length > 1)
            {
                Debug.LogError("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
            }
            else if (_instance is null)
            {
                var go = new GameObject("(singleton) " + typeof(T).Name);
                _instance = go.AddComponent<T>();
                DontDestroyOnLoad(go);
                Debug.Log("[Singleton] An instance of " + typeof(T).Name + " is needed in the scene, so '" + go.name + "' was created with DontDestroyOnLoad.");
            }
            else
            {
                Debug.Log("[Singleton] Using instance already created: " + _instance.gameObject.name);
            }
            return _instance;
        }
    }

    protected override void OnDestroy()
    {
        // Comparing game objects lets a duplicate on another object go without blocking Instance.
        // If nothing was cached yet, the mark stays unset.
        if (_instance is not null && ReferenceEquals(_instance.gameObject, gameObject)) applicationIsQuitting = true;
    }

    /// <summary>Forgets the instance and the quitting mark (tests).</summary>
    public static void ResetStatics()
    {
        _instance = null;
        applicationIsQuitting = false;
    }
}
