using Engine;

namespace Vantrel;

/// <summary>A colour gradient over 0..1 through colour keys, blended linearly between them and held past the ends.</summary>
[Serializable]
public sealed class Gradient
{
    [Serializable]
    public struct Key
    {
        public float time;
        public Color color;
        public Key(float time, Color color) { this.time = time; this.color = color; }
    }

    private Key[] _keys = [];

    public Gradient() { }

    public Gradient(params Key[] keys) => this.keys = keys;

    /// <summary>The keys in time order; setting replaces them.</summary>
    public Key[] keys
    {
        get => (Key[])_keys.Clone();
        set => _keys = (value ?? []).OrderBy(k => k.time).ToArray();
    }

    /// <summary>The colour at <paramref name="time"/>; white for a gradient without keys.</summary>
    public Color Evaluate(float time)
    {
        var k = _keys;
        if (k.Length == 0) return Color.white;
        if (time <= k[0].time) return k[0].color;
        for (int i = 1; i < k.Length; i++)
        {
            if (time > k[i].time) continue;
            float span = k[i].time - k[i - 1].time;
            return span <= 0f ? k[i].color : Color.LerpUnclamped(k[i - 1].color, k[i].color, (time - k[i - 1].time) / span);
        }
        return k[^1].color;
    }
}
