namespace Engine.Audio;

/// <summary>
/// A mixer: a tree of groups, each with a volume in decibels that can be exposed under a parameter name
/// ("SoundVolume", "MusicVolume"). A source routed to a group sounds at its own volume times the linear
/// gain 10^(dB/20) of that group and of every group above it. Authored as a data asset
/// (content/data/AudioMixer/NAME.json) or made in code with <see cref="Create"/>.
/// </summary>
public sealed class AudioMixer : DataAsset
{
    public const float MinDecibels = -80f;
    public const float MaxDecibels = 20f;

    /// <summary>The groups; a group names its parent by name (empty for a top group).</summary>
    public AudioMixerGroup[] groups = Array.Empty<AudioMixerGroup>();

    private readonly Dictionary<string, AudioMixerGroup> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioMixerGroup> _byParameter = new(StringComparer.Ordinal);
    private AudioMixerGroup[]? _linkedFrom;

    public static AudioMixer Create(string name, params AudioMixerGroup[] groups)
    {
        var m = new AudioMixer { name = name, groups = groups };
        m.Link();
        return m;
    }

    public override void OnLoaded() => Link();

    /// <summary>The group with that name.</summary>
    /// <exception cref="KeyNotFoundException">The mixer has no such group.</exception>
    public AudioMixerGroup FindGroup(string groupName)
    {
        EnsureLinked();
        return _byName.TryGetValue(groupName, out var g) ? g : throw new KeyNotFoundException($"audio mixer {name} has no group '{groupName}'");
    }

    public bool TryFindGroup(string groupName, out AudioMixerGroup group)
    {
        EnsureLinked();
        return _byName.TryGetValue(groupName, out group!);
    }

    /// <summary>Sets an exposed parameter in decibels (clamped to -80..20); false when no group exposes that name.</summary>
    public bool SetFloat(string parameter, float decibels)
    {
        if (float.IsNaN(decibels)) throw new ArgumentException($"audio mixer {name}: {parameter} cannot be set to NaN", nameof(decibels));
        EnsureLinked();
        if (!_byParameter.TryGetValue(parameter, out var g)) return false;
        g.volume = Math.Clamp(decibels, MinDecibels, MaxDecibels);
        return true;
    }

    /// <summary>Reads an exposed parameter in decibels; false (and 0) when no group exposes that name.</summary>
    public bool GetFloat(string parameter, out float decibels)
    {
        EnsureLinked();
        if (_byParameter.TryGetValue(parameter, out var g)) { decibels = g.volume; return true; }
        decibels = 0f;
        return false;
    }

    public static float DecibelsToLinear(float decibels) => MathF.Pow(10f, decibels / 20f);

    /// <summary>20·log10(gain), never below -80 dB.</summary>
    public static float LinearToDecibels(float gain) => gain <= 0.0001f ? MinDecibels : MathF.Max(MinDecibels, 20f * MathF.Log10(gain));

    private void EnsureLinked()
    {
        if (!ReferenceEquals(_linkedFrom, groups)) Link();
    }

    /// <summary>Checks the groups and ties each to its parent; a broken tree fails with the group named.</summary>
    private void Link()
    {
        _byName.Clear();
        _byParameter.Clear();
        foreach (var g in groups)
        {
            if (g is null) throw new InvalidDataException($"audio mixer {name}: a group entry is empty");
            if (string.IsNullOrEmpty(g.name)) throw new InvalidDataException($"audio mixer {name}: a group has no name");
            if (!_byName.TryAdd(g.name, g)) throw new InvalidDataException($"audio mixer {name}: two groups are named '{g.name}'");
            if (!float.IsFinite(g.volume)) throw new InvalidDataException($"audio mixer {name}: group '{g.name}' has a volume that is not a number");
            g.volume = Math.Clamp(g.volume, MinDecibels, MaxDecibels);
            if (!string.IsNullOrEmpty(g.exposedVolume) && !_byParameter.TryAdd(g.exposedVolume, g))
                throw new InvalidDataException($"audio mixer {name}: parameter '{g.exposedVolume}' is exposed by two groups");
        }
        foreach (var g in groups)
        {
            g._mixer = this;
            g._parentGroup = null;
            if (string.IsNullOrEmpty(g.parent)) continue;
            if (!_byName.TryGetValue(g.parent, out var p)) throw new InvalidDataException($"audio mixer {name}: group '{g.name}' names a parent '{g.parent}' that does not exist");
            g._parentGroup = p;
        }
        foreach (var g in groups)
        {
            int depth = 0;
            for (var p = g._parentGroup; p is not null; p = p._parentGroup)
                if (++depth > groups.Length) throw new InvalidDataException($"audio mixer {name}: group '{g.name}' is its own ancestor");
        }
        _linkedFrom = groups;
    }
}

/// <summary>One group of a mixer: where sources are routed.</summary>
public sealed class AudioMixerGroup
{
    public string name = "";
    /// <summary>Name of the parent group; empty for a top group.</summary>
    public string parent = "";
    /// <summary>Volume in decibels (0 = unchanged).</summary>
    public float volume;
    /// <summary>Parameter name under which this group's volume is exposed; empty when it is not.</summary>
    public string exposedVolume = "";

    internal AudioMixer? _mixer;
    internal AudioMixerGroup? _parentGroup;

    public AudioMixer? audioMixer => _mixer;
    public AudioMixerGroup? parentGroup => _parentGroup;

    /// <summary>The linear gain of this group and every group above it.</summary>
    public float EffectiveGain
    {
        get
        {
            float gain = 1f;
            int guard = 0;
            for (var g = this; g is not null && guard++ < 64; g = g._parentGroup) gain *= AudioMixer.DecibelsToLinear(g.volume);
            return gain;
        }
    }

    public override string ToString() => _mixer is null ? name : $"{_mixer.name}/{name}";
}
