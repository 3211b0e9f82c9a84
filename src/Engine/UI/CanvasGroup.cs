using System.Runtime.CompilerServices;
using Engine.Tasks;

namespace Engine.UI;

/// <summary>
/// Fades and gates a whole subtree: <see cref="alpha"/> multiplies down the tree, and
/// <see cref="interactable"/> / <see cref="blocksRaycasts"/> hold for everything under it unless a lower group
/// sets <see cref="ignoreParentGroups"/>. A group that does not block raycasts lets presses through to what lies beneath.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;
    private bool _blocksRaycasts = true, _ignoreParentGroups;

    public float alpha
    {
        get => _alpha;
        set
        {
            float a = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(_alpha)) return;
            _alpha = a;
            Changed();
        }
    }

    public bool interactable = true;

    public bool blocksRaycasts
    {
        get => _blocksRaycasts;
        set
        {
            if (_blocksRaycasts == value) return;
            _blocksRaycasts = value;
            Changed();
        }
    }

    public bool ignoreParentGroups
    {
        get => _ignoreParentGroups;
        set
        {
            if (_ignoreParentGroups == value) return;
            _ignoreParentGroups = value;
            Changed();
        }
    }

    // the draw list holds the faded alpha and the pointer gate of everything below (not the interaction gate)
    private void Changed()
    {
        if (transform is RectTransform rt && rt._group == this) rt.ChangedForLists(false);
    }

    protected override void OnEnable()
    {
        if (transform is RectTransform rt)
        {
            rt._group = this;
            rt.ChangedForLists(false);
        }
    }

    protected override void OnDisable()
    {
        if (transform is RectTransform rt && rt._group == this)
        {
            rt._group = null;
            rt.ChangedForLists(false);
        }
    }

    /// <summary>Whether the enabled groups above <paramref name="t"/> (itself included) allow interaction.</summary>
    // hot in the lobby and in a battle: compiled optimised ahead, by the start-up warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization), CompiledAtStart]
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
