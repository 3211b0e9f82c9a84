using Engine;

namespace Kestrova;

/// <summary>The sprites of a unit's model, as its hub finds them when it wakes, and as the parts that tween them keep them.</summary>
public static class ModelSprites
{
    public static SpriteRenderer[] Find(Transform model)
    {
        var found = new List<SpriteRenderer>();
        model.gameObject.GetComponentsInChildren(found, includeInactive: false);
        return found.ToArray();
    }

    /// <summary>The same renderers in the same order (a part's kept copy against the hub's array).</summary>
    public static bool Same(SpriteRenderer[]? kept, SpriteRenderer[] sprites)
    {
        if (ReferenceEquals(kept, sprites)) return true;
        if (kept is null || kept.Length != sprites.Length) return false;
        for (int i = 0; i < kept.Length; i++)
            if (!ReferenceEquals(kept[i], sprites[i])) return false;
        return true;
    }
}
