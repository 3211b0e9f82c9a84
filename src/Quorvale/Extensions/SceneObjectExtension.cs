using Engine;

namespace Quorvale.Extensions;

/// <summary>Scene-object helpers of the utility library: tag and component tests up the hierarchy, component searches.</summary>
public static class SceneObjectExtension
{
    /// <summary>Activates the object and deactivates it at once, so its components are created and it ends inactive.</summary>
    public static void AwakeAndDeactivate(this GameObject aObject)
    {
        aObject.SetActive(true);
        aObject.SetActive(false);
    }

    /// <summary>Whether some ancestor has the tag (compared exactly).</summary>
    public static bool IsChildOfTag(this GameObject aObject, string aTag)
    {
        for (var t = aObject.transform.parent; t is not null; t = t.parent)
            if (t.gameObject.tag == aTag) return true;
        return false;
    }

    public static bool HasOrIsChildOfTag(this GameObject aObject, string aTag) => aObject.tag == aTag || aObject.IsChildOfTag(aTag);

    /// <summary>Whether some ancestor has a component of that type.</summary>
    public static bool IsChildOfComponent<T>(this GameObject aObject) where T : class
    {
        for (var t = aObject.transform.parent; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<T>() is not null) return true;
        return false;
    }

    public static bool HasOrIsChildOfComponent<T>(this GameObject aObject) where T : class =>
        aObject.GetComponent<T>() is not null || aObject.IsChildOfComponent<T>();

    /// <summary>From the object up, the first such component; a level counts only while active in the hierarchy unless the flag is set.</summary>
    public static T? GetComponentInParentExtended<T>(this GameObject aObject, bool aIncludeInactive = false) where T : class
    {
        for (var t = aObject.transform; t is not null; t = t.parent)
        {
            if (!aIncludeInactive && !t.gameObject.activeInHierarchy) continue;
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>The first such component among the children: when the first found sits on the object itself, the second found.</summary>
    public static T? GetOnlyComponentInChildren<T>(this GameObject aObject, bool aIncludeInactive = false) where T : class
    {
        var found = aObject.GetComponentsInChildren<T>(aIncludeInactive);
        if (found.Length == 0) return null;
        if (!IsOn(found[0], aObject)) return found[0];
        return found.Length > 1 ? found[1] : null;
    }

    /// <summary>All such components among the children and the object, without the object's own first one.</summary>
    public static T[] GetOnlyComponentsInChildren<T>(this GameObject aObject, bool aIncludeInactive = false) where T : class
    {
        var found = new List<T>(aObject.GetComponentsInChildren<T>(aIncludeInactive));
        var own = found.FindIndex(c => IsOn(c, aObject));
        if (own >= 0) found.RemoveAt(own);
        return found.ToArray();
    }

    private static bool IsOn<T>(T component, GameObject owner) => component is Component c && ReferenceEquals(c.gameObject, owner);
}
