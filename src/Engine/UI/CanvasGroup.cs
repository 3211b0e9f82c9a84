namespace Engine.UI;

/// <summary>
/// Fades and gates a whole subtree: <see cref="alpha"/> multiplies down the tree, and
/// <see cref="interactable"/> / <see cref="blocksRaycasts"/> hold for everything under it unless a lower group
/// sets <see cref="ignoreParentGroups"/>. A group that does not block raycasts lets presses through to what lies beneath.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float alpha { get => _alpha; set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;

    protected override void OnEnable()
    {
        if (transform is RectTransform rt) rt._group = this;
    }

    protected override void OnDisable()
    {
        if (transform is RectTransform rt && rt._group == this) rt._group = null;
    }

    /// <summary>Whether the enabled groups above <paramref name="t"/> (itself included) allow interaction.</summary>
    public static bool AllowsInteraction(Transform t)
    {
        for (var p = t; p is not null; p = p.parent)
        {
            if (p is not RectTransform rt || rt._group is not { } g) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) return true;
        }
        return true;
    }

    /// <summary>Whether the enabled groups above <paramref name="t"/> (itself included) let it receive raycasts.</summary>
    public static bool AllowsRaycasts(Transform t)
    {
        for (var p = t; p is not null; p = p.parent)
        {
            if (p is not RectTransform rt || rt._group is not { } g) continue;
            if (!g.blocksRaycasts) return false;
            if (g.ignoreParentGroups) return true;
        }
        return true;
    }
}
