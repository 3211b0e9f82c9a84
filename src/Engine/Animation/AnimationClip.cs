using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;

namespace Engine.Animation;

/// <summary>
/// A clip for <see cref="ClipPlayer"/>: a length, a loop flag, named events at times (for example "Attack")
/// and key tracks that move, turn, scale, tint or re-sprite the player's object or its children.
/// Authored as a data asset (content/data/AnimationClip/NAME.json) or made in code.
/// </summary>
public sealed class AnimationClip : DataAsset
{
    /// <summary>Duration in seconds.</summary>
    public float length;
    public bool loop;
    public ClipEvent[] events = Array.Empty<ClipEvent>();
    public ClipTrack[] tracks = Array.Empty<ClipTrack>();

    private ClipEvent[]? _checkedEvents;
    private ClipTrack[]? _checkedTracks;

    public override void OnLoaded() => Validate();

    /// <summary>Checks the clip and sorts its events by time; a fault fails with the clip and the entry named.</summary>
    public void Validate()
    {
        if (!float.IsFinite(length) || length < 0f) throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture, $"animation clip {name}: length {length} must be a number of seconds >= 0"));
        events ??= Array.Empty<ClipEvent>();
        tracks ??= Array.Empty<ClipTrack>();
        for (int i = 0; i < events.Length; i++)
        {
            var e = events[i];
            if (string.IsNullOrEmpty(e.name)) throw new InvalidDataException($"animation clip {name}: event {i} has no name");
            if (!float.IsFinite(e.time) || e.time < 0f || e.time > length)
                throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture, $"animation clip {name}: event '{e.name}' at {e.time} s lies outside the clip (0..{length} s)"));
        }
        // stable: events at the same time keep their authored order. An insertion sort over a clip's handful of
        // events; a generic sort of these structs is code the ahead-of-time images cannot hold, compiled at a
        // battle's first units
        var ordered = (ClipEvent[])events.Clone();
        for (int i = 1; i < ordered.Length; i++)
        {
            var e = ordered[i];
            int j = i - 1;
            for (; j >= 0 && ordered[j].time > e.time; j--) ordered[j + 1] = ordered[j];
            ordered[j + 1] = e;
        }
        events = ordered;
        for (int i = 0; i < tracks.Length; i++)
        {
            var t = tracks[i] ?? throw new InvalidDataException($"animation clip {name}: track {i} is empty");
            t.Validate(name, i);
        }
        _checkedEvents = events;
        _checkedTracks = tracks;
    }

    internal void EnsureValid()
    {
        if (!ReferenceEquals(_checkedEvents, events) || !ReferenceEquals(_checkedTracks, tracks)) Validate();
    }
}

/// <summary>A named moment of a clip; listeners on the player's object hear its name when play passes it.</summary>
public struct ClipEvent
{
    public string name;
    public float time;

    public ClipEvent(string name, float time) { this.name = name; this.time = time; }
}

public enum ClipProperty
{
    /// <summary>Local position x.</summary>
    PositionX,
    /// <summary>Local position y.</summary>
    PositionY,
    /// <summary>Local rotation about z, degrees counter-clockwise.</summary>
    Rotation,
    ScaleX,
    ScaleY,
    /// <summary>Local scale x and y together.</summary>
    Scale,
    /// <summary>Colour of the sprite, shape or world text on the target.</summary>
    Color,
    /// <summary>Only the alpha of that colour.</summary>
    Alpha,
    /// <summary>The sprite of the target's sprite renderer (frame by frame).</summary>
    Sprite,
}

public enum ClipInterpolation { Linear, Step }

public struct FloatKey
{
    public float time;
    public float value;
    public FloatKey(float time, float value) { this.time = time; this.value = value; }
}

public struct ColorKey
{
    public float time;
    public Color color;
    public ColorKey(float time, Color color) { this.time = time; this.color = color; }
}

/// <summary>A sprite frame: a PNG under the content folder ("sprites/archer_1.png"), or a sprite given in code.</summary>
public struct SpriteKey
{
    public float time;
    public string sprite;
    [JsonIgnore] public Sprite? spriteObject;

    public SpriteKey(float time, string sprite) { this.time = time; this.sprite = sprite; spriteObject = null; }
    public SpriteKey(float time, Sprite sprite) { this.time = time; this.sprite = ""; spriteObject = sprite; }
}

/// <summary>
/// One animated property of one object: <see cref="path"/> names a child of the player's object
/// ("" is the object itself, "Body/Shadow" a grandchild). Float properties read <see cref="keys"/>,
/// Color reads <see cref="colors"/>, Sprite reads <see cref="sprites"/>; keys are in ascending time.
/// </summary>
public sealed class ClipTrack
{
    public string path = "";
    public ClipProperty property;
    public ClipInterpolation interpolation = ClipInterpolation.Linear;
    public FloatKey[] keys = Array.Empty<FloatKey>();
    public ColorKey[] colors = Array.Empty<ColorKey>();
    public SpriteKey[] sprites = Array.Empty<SpriteKey>();
    /// <summary>Pixels per world unit of sprites loaded from files.</summary>
    public float pixelsPerUnit = 100f;

    public bool IsFloat => property is not (ClipProperty.Color or ClipProperty.Sprite);

    internal Sprite?[]? _frames; // loaded once, shared by every player of the clip

    internal void Validate(string clip, int index)
    {
        path ??= "";
        keys ??= Array.Empty<FloatKey>();
        colors ??= Array.Empty<ColorKey>();
        sprites ??= Array.Empty<SpriteKey>();
        string what = $"animation clip {clip}: track {index} ({property}{(path.Length > 0 ? " of " + path : "")})";
        int count;
        switch (property)
        {
            case ClipProperty.Color:
                count = colors.Length;
                for (int i = 1; i < count; i++) CheckOrder(what, colors[i - 1].time, colors[i].time);
                break;
            case ClipProperty.Sprite:
                count = sprites.Length;
                for (int i = 0; i < count; i++)
                {
                    if (sprites[i].spriteObject is null && string.IsNullOrEmpty(sprites[i].sprite)) throw new InvalidDataException($"{what}: frame {i} names no sprite");
                    if (i > 0) CheckOrder(what, sprites[i - 1].time, sprites[i].time);
                }
                break;
            default:
                count = keys.Length;
                for (int i = 0; i < count; i++)
                {
                    if (!float.IsFinite(keys[i].value)) throw new InvalidDataException($"{what}: key {i} is not a number");
                    if (i > 0) CheckOrder(what, keys[i - 1].time, keys[i].time);
                }
                break;
        }
        if (count == 0) throw new InvalidDataException($"{what} has no keys");
    }

    private static void CheckOrder(string what, float a, float b)
    {
        if (!(b >= a)) throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture, $"{what}: keys must be in ascending time ({b} s follows {a} s)"));
    }

    // hot in a battle: compiled optimised ahead, by the battle warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal float SampleFloat(float t)
    {
        var k = keys;
        if (t <= k[0].time || k.Length == 1) return k[0].value;
        for (int i = 1; i < k.Length; i++)
        {
            if (t >= k[i].time) continue;
            if (interpolation == ClipInterpolation.Step) return k[i - 1].value;
            float span = k[i].time - k[i - 1].time;
            float u = span > 0f ? (t - k[i - 1].time) / span : 1f;
            return k[i - 1].value + (k[i].value - k[i - 1].value) * u;
        }
        return k[^1].value;
    }

    internal Color SampleColor(float t)
    {
        var k = colors;
        if (t <= k[0].time || k.Length == 1) return k[0].color;
        for (int i = 1; i < k.Length; i++)
        {
            if (t >= k[i].time) continue;
            if (interpolation == ClipInterpolation.Step) return k[i - 1].color;
            float span = k[i].time - k[i - 1].time;
            return Color.LerpUnclamped(k[i - 1].color, k[i].color, span > 0f ? (t - k[i - 1].time) / span : 1f);
        }
        return k[^1].color;
    }

    /// <summary>Index of the frame showing at time t (frames always step).</summary>
    internal int SpriteIndex(float t)
    {
        var k = sprites;
        int idx = 0;
        for (int i = 1; i < k.Length; i++)
        {
            if (t < k[i].time) break;
            idx = i;
        }
        return idx;
    }
}
