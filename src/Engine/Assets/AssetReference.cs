using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// A reference to an asset by its address, as data assets hold them: a template ("Effects/Hit"), a sound
/// ("sounds/hit" or "hit") or a data asset of the requested class. In JSON it is the address text (or null).
/// Its <see cref="AssetGUID"/> is the stable text identifier of what it points at.
/// </summary>
[JsonConverter(typeof(AssetReferenceConverter))]
public sealed class AssetReference
{
    public AssetReference() { }

    public AssetReference(string address) => this.address = address ?? "";

    /// <summary>The address the asset loader resolves; empty for an unset reference.</summary>
    public string address = "";

    /// <summary>The stable identifier of the referenced asset: its address.</summary>
    public string AssetGUID => address;

    /// <summary>The last segment of the address, for messages.</summary>
    public string SubObjectName
    {
        get
        {
            int slash = address.LastIndexOf('/');
            return slash < 0 ? address : address[(slash + 1)..];
        }
    }

    /// <summary>The last load started through this reference, until it is released.</summary>
    public AssetHandle? OperationHandle { get; private set; }

    public bool RuntimeKeyIsValid() => !string.IsNullOrEmpty(address);

    /// <summary>True while a load started through this reference is held.</summary>
    public bool IsValid() => OperationHandle is { } h && h.IsValid();

    /// <summary>Starts (or joins) the load of the asset and keeps the handle; release it with <see cref="ReleaseAsset"/>.</summary>
    public AssetHandle<T> LoadAssetAsync<T>() where T : class
    {
        var h = AssetAddresses.LoadAssetAsync<T>(address);
        OperationHandle = h;
        return h;
    }

    /// <summary>Releases the handle kept by <see cref="LoadAssetAsync{T}"/>.</summary>
    public void ReleaseAsset()
    {
        var h = OperationHandle;
        OperationHandle = null;
        if (h is not null && h.IsValid()) AssetAddresses.Release(h);
    }

    /// <summary>Instantiates the referenced template on a later frame; see <see cref="AssetAddresses.InstantiateAsync"/>.</summary>
    public Task<GameObject> InstantiateAsync(Transform? parent = null, bool instantiateInWorldSpace = false) =>
        AssetAddresses.InstantiateAsync(address, parent, instantiateInWorldSpace);

    public bool ReleaseInstance(GameObject instance) => AssetAddresses.ReleaseInstance(instance);

    public override string ToString() => string.IsNullOrEmpty(address) ? "(no asset)" : address;
}

/// <summary>Reads and writes an <see cref="AssetReference"/> as its address text.</summary>
public sealed class AssetReferenceConverter : JsonConverter<AssetReference>
{
    public override bool HandleNull => false;

    public override AssetReference? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String) return new AssetReference(reader.GetString() ?? "");
        throw new JsonException("an asset reference is the asset's address text, for example \"Effects/Hit\"");
    }

    public override void Write(Utf8JsonWriter writer, AssetReference value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value.address);
}
