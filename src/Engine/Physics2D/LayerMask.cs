namespace Engine.Physics2D;

/// <summary>
/// A set of physics layers as a bit mask (bit n = layer n), with the game's layer name table.
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public const int Default = 0;
    public const int UI = 5;
    public const int Building = 6;
    public const int Player = 7;
    public const int Enemy = 8;
    public const int Fence = 9;
    public const int Wall = 10;
    public const int Projectile = 11;
    public const int Zone = 12;
    public const int Area = 13;

    // the layer names of the game; unnamed layers exist but have an empty name
    private static readonly string[] Names = BuildNames();

    private static string[] BuildNames()
    {
        var n = new string[32];
        Array.Fill(n, "");
        n[Default] = "Default";
        n[UI] = "UI";
        n[Building] = "Building";     // tappable hero buildings
        n[Player] = "Player";         // player units
        n[Enemy] = "Enemy";           // enemy units
        n[Fence] = "Fence";           // the city fence
        n[Wall] = "Wall";             // walls placed by hero abilities
        n[Projectile] = "Projectile";
        n[Zone] = "Zone";             // debuff zones
        n[Area] = "Area";             // battlefield area triggers and the city gate
        return n;
    }

    public int value;

    public LayerMask(int value) { this.value = value; }

    public static implicit operator int(LayerMask mask) => mask.value;
    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>True when the layer's bit is set.</summary>
    public readonly bool Contains(int layer) => layer is >= 0 and <= 31 && (value & (1 << layer)) != 0;

    /// <summary>The mask of the named layers.</summary>
    public static int GetMask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        int mask = 0;
        foreach (var name in layerNames) mask |= 1 << NameToLayer(name);
        return mask;
    }

    /// <summary>The layer number of a name; throws when no layer has that name.</summary>
    public static int NameToLayer(string layerName)
    {
        ArgumentNullException.ThrowIfNull(layerName);
        if (layerName.Length > 0)
            for (int i = 0; i < Names.Length; i++)
                if (Names[i] == layerName) return i;
        throw new KeyNotFoundException($"Layer '{layerName}' is not defined");
    }

    /// <summary>The name of a layer number; empty for a layer without a name.</summary>
    public static string LayerToName(int layer) =>
        layer is >= 0 and <= 31 ? Names[layer] : throw new ArgumentOutOfRangeException(nameof(layer), layer, "layer must be 0..31");

    public readonly bool Equals(LayerMask o) => value == o.value;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && m.value == value;
    public override readonly int GetHashCode() => value;
    public override readonly string ToString() => $"LayerMask({value})";
}
