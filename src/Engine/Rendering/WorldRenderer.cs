namespace Engine;

/// <summary>Base of anything drawn in the world by the cameras, sorted by layer, order, then creation.</summary>
public abstract class WorldRenderer : Component
{
    public string sortingLayerName = "Default";
    public int sortingOrder;
    internal int _worldSeq;

    public int sortingLayerIndex => SortingLayers.IndexOf(sortingLayerName);

    /// <summary>Draws with the given camera; positions come from <see cref="Camera.WorldToWindow"/>.</summary>
    public abstract void Draw(Rendering.IRenderer renderer, Camera camera);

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
