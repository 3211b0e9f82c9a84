using Engine;

namespace Kestrova.Content.Showcase;

/// <summary>Owns the showcase's generated textures and frees them with the scene.</summary>
public sealed class UiShowcaseTextures : Component
{
    private readonly List<Texture2D> _owned = new();

    public Texture2D Own(Texture2D texture)
    {
        _owned.Add(texture);
        return texture;
    }

    protected override void OnDestroy()
    {
        foreach (var t in _owned) Destroy(t);
        _owned.Clear();
    }
}
