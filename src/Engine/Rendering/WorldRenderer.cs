namespace Engine;

/// <summary>Base of anything drawn in the world by the cameras, sorted by layer, order, then creation.</summary>
public abstract class WorldRenderer : Component
{
    private string _sortingLayerName = "Default";
    private int _sortingLayerIndex = SortingLayers.IndexOf("Default");
    private int _sortingOrder;
    internal int _worldSeq;
    // the render world drawing this renderer while enabled, and its draw record there
    internal RenderWorld? _drawWorld;
    internal int _drawRecord = -1;
    // the object's layer, for the cameras' culling masks: the pass reads it for every renderer, without the object
    internal int _layer;

    public string sortingLayerName
    {
        get => _sortingLayerName;
        set
        {
            if (ReferenceEquals(value, _sortingLayerName)) return;
            _sortingLayerName = value;
            _sortingLayerIndex = SortingLayers.IndexOf(value);
            _drawWorld?.SortingChanged();
        }
    }

    public int sortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (value == _sortingOrder) return;
            _sortingOrder = value;
            _drawWorld?.SortingChanged();
        }
    }

    public int sortingLayerIndex => _sortingLayerIndex;

    /// <summary>Draws with the given camera; positions come from <see cref="Camera.WorldToWindow"/>.</summary>
    public abstract void Draw(Rendering.IRenderer renderer, Camera camera);

    /// <summary>What the draw pass should forget of this renderer's last draw (its sprite changed).</summary>
    protected void ForgetDrawRecord()
    {
        if (_drawWorld is { } world) world.ForgetSprite(_drawRecord);
    }

    protected override void OnEnable() => RenderWorld.Get().AddRenderer(this);
    protected override void OnDisable() => RenderWorld.Get().RemoveRenderer(this);
}

/// <summary>Sorting layers, back to front.</summary>
public static class SortingLayers
{
    private static readonly string[] Names = { "Background", "Ground", "Default", "Units", "Projectiles", "Effects", "Foreground", "WorldUI" };

    public static int IndexOf(string name)
    {
        for (int i = 0; i < Names.Length; i++)
            if (Names[i] == name) return i;
        return 2;
    }

    public static IReadOnlyList<string> All => Names;
}
