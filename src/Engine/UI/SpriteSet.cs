namespace Engine.UI;

/// <summary>The sprites a text can place inline with "&lt;sprite=N&gt;", by index.</summary>
public sealed class SpriteSet : EngineObject
{
    public readonly List<Sprite?> sprites = new();

    public SpriteSet() { }

    public SpriteSet(string name, params Sprite?[] sprites)
    {
        this.name = name;
        this.sprites.AddRange(sprites);
    }

    public int Count => sprites.Count;

    /// <summary>The sprite at <paramref name="index"/>, or null when there is none.</summary>
    public Sprite? Get(int index) => index >= 0 && index < sprites.Count && sprites[index] is { IsDestroyed: false } s ? s : null;
}
