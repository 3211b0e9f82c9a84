using Engine;

namespace Kestrova.Content.UI;

/// <summary>Owns the textures a battle screen's template drew for it and frees them with the screen.</summary>
public sealed class BattleScreenTextures : Component
{
    private readonly List<Texture2D> _owned = new();

    public Sprite Sprite(Texture2D texture)
    {
        _owned.Add(texture);
        return Engine.Sprite.Create(texture.name, texture);
    }

    protected override void OnDestroy()
    {
        foreach (var t in _owned) EngineObject.Destroy(t);
        _owned.Clear();
    }
}
