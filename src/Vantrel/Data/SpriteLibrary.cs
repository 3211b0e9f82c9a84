using System.Text.Json.Serialization;
using Engine;

namespace Vantrel;

/// <summary>One named sprite of the library: held directly, or loaded by its address.</summary>
[Serializable]
public sealed class SpriteLibraryItem
{
    public enum ReferenceType
    {
        /// <summary>Loaded through the asset loader by address.</summary>
        Reference = 0,
        /// <summary>Held directly.</summary>
        Sprite = 1,
    }

    public string name = "";
    public ReferenceType referenceType = ReferenceType.Sprite;
    /// <summary>With <see cref="ReferenceType.Reference"/>: the sprite's address, the path of a PNG inside the content folder.</summary>
    public AssetReference? spriteReference;
    [JsonConverter(typeof(SpritePathConverter))]
    public Sprite? sprite;

    [JsonIgnore] internal Task<Sprite?>? _loading;
}

/// <summary>Sprites looked up by fixed names ("gold", "gem", "hero_experience", ...).</summary>
public sealed class SpriteLibrary : DataAsset, ISpriteLookup
{
    /// <summary>The game's library: content/data/SpriteLibrary/SpriteLibrary.json.</summary>
    public const string AssetName = "SpriteLibrary";

    public SpriteLibraryItem[] items = [];

    /// <exception cref="NullReferenceException">No item has that name.</exception>
    public SpriteLibraryItem GetItem(string spriteName)
    {
        foreach (var item in items)
            if (string.Equals(item.name, spriteName, StringComparison.Ordinal)) return item;
        throw new NullReferenceException("Sprite with name " + spriteName + " not found in library.");
    }

    /// <summary>The item's own sprite, at once; an item loaded by address cannot be read this way.</summary>
    /// <exception cref="NullReferenceException">No such item, or the item holds no sprite.</exception>
    public Sprite GetSprite(string spriteName)
    {
        var item = GetItem(spriteName);
        if (item.referenceType == SpriteLibraryItem.ReferenceType.Sprite && item.sprite is not null) return item.sprite;
        throw new NullReferenceException("Sprite with name " + spriteName + " not contains linked Sprite.");
    }

    /// <summary>The item's sprite, or for a referenced one the sprite loaded from its address on a later frame (loaded once).</summary>
    /// <exception cref="ArgumentOutOfRangeException">The item's reference type is not one of the two.</exception>
    public Task<Sprite?> GetSpriteAsync(string spriteName)
    {
        var item = GetItem(spriteName);
        return item.referenceType switch
        {
            SpriteLibraryItem.ReferenceType.Sprite => Task.FromResult(item.sprite),
            SpriteLibraryItem.ReferenceType.Reference => item._loading ??= LoadReference(item),
            _ => throw new ArgumentOutOfRangeException(nameof(spriteName), item.referenceType, "unknown sprite reference type of " + spriteName),
        };
    }

    private static async Task<Sprite?> LoadReference(SpriteLibraryItem item)
    {
        await Engine.Tasks.EngineTask.NextFrame();
        var address = item.spriteReference?.address;
        if (string.IsNullOrEmpty(address))
        {
            Debug.LogWarning($"SpriteLibrary: sprite {item.name} has no address");
            return null;
        }
        try { return SpritePathConverter.Load(Assets.ContentRoot, address); }
        catch (Exception e) when (e is IOException or ArgumentException or InvalidDataException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"SpriteLibrary: sprite {item.name} could not be loaded from {address}: {e.Message}");
            return null;
        }
    }
}
