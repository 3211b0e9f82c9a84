/*
 * Checks the mixer's group tree, its decibel arithmetic and its exposed parameters. Groups name
 * their parent by text, and AudioMixer.Create links them and refuses a broken tree. A parameter
 * set by name changes the volume of the group that exposes it, and the effective gain of a group
 * multiplies its own linear gain by that of its ancestors. The last test loads the same kind of
 * tree from JSON.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// Master exposes no parameter, so tests change it through its volume; Sound and Music are
    /// siblings, so a change to one must not reach the other.
    /// </summary>
    private static AudioMixer GameMixer() => AudioMixer.Create("Main",
        new AudioMixerGroup { name = "Master" },
        new AudioMixerGroup { name = "Sound", parent = "Master", exposedVolume = "SoundVolume" },
        new AudioMixerGroup { name = "Music", parent = "Master", exposedVolume = "MusicVolume" });

    /// <summary>
    /// Values within -80 to 20 decibels come back unchanged; those outside are held at the nearer
    /// limit, so -200 reads as -80 and 40 as 20.
    /// </summary>
    [Theory]
    [InlineData("SoundVolume", -80f, -80f)]
    [InlineData("SoundVolume", -12.5f, -12.5f)]
    [InlineData("MusicVolume", 0f, 0f)]
    [InlineData("MusicVolume", -1.41162f, -1.41162f)] // 20·log10(0.85)
    [InlineData("SoundVolume", -200f, -80f)]
    [InlineData("MusicVolume", 40f, 20f)]
    public void Exposed_parameters_round_trip_in_decibels(string parameter, float set, float read)
    {
        var m = GameMixer();
        Assert.True(m.SetFloat(parameter, set));
        Assert.True(m.GetFloat(parameter, out var db));
        Assert.Equal(read, db);
    }

    [Fact]
    public void Gain_is_ten_to_the_decibels_over_twenty_through_the_parent_groups()
    {
        var m = GameMixer();
        m.FindGroup("Master").volume = -6f;
        m.SetFloat("MusicVolume", 20f * MathF.Log10(0.85f));
        // Decibels add along the tree, so linear gains multiply: 0.85 * 10^(-6/20) is about 0.426.
        // Sound has no change of its own and keeps only the 0.501 of Master.
        Assert.Equal(0.85f * MathF.Pow(10f, -6f / 20f), m.FindGroup("Music").EffectiveGain, 5);
        Assert.Equal(MathF.Pow(10f, -6f / 20f), m.FindGroup("Sound").EffectiveGain, 5);
        // The logarithm of zero is minus infinity, so silence is held at the -80 floor; 0.0001
        // reaches the same value by the formula, 20 * -4.
        Assert.Equal(-80f, AudioMixer.LinearToDecibels(0f));
        Assert.Equal(-80f, AudioMixer.LinearToDecibels(0.0001f), 3);
        Assert.Equal(0f, AudioMixer.LinearToDecibels(1f));
    }

    [Fact]
    public void Unknown_names_miss_and_lookups_say_what_is_missing()
    {
        var m = GameMixer();
        Assert.False(m.SetFloat("Volume", -3f));
        // A miss returns false and leaves 0 in the out value, so the result has to be checked
        // before 0 is read as a level.
        Assert.False(m.GetFloat("Volume", out var db));
        Assert.Equal(0f, db);
        var e = Assert.Throws<KeyNotFoundException>(() => m.FindGroup("Voice"));
        Assert.Contains("'Voice'", e.Message);
        // NaN cannot be held to a range, so it is refused for a known parameter.
        Assert.Throws<ArgumentException>(() => m.SetFloat("SoundVolume", float.NaN));
    }

    /// <summary>
    /// One fault per row: a parent that does not exist, a repeated group name, a parameter exposed
    /// twice, and two groups that are each other's parent.
    /// </summary>
    public static TheoryData<AudioMixerGroup[], string> BrokenTrees => new()
    {
        { new[] { new AudioMixerGroup { name = "A", parent = "B" } }, "parent 'B'" },
        { new[] { new AudioMixerGroup { name = "A" }, new AudioMixerGroup { name = "A" } }, "two groups are named 'A'" },
        { new[] { new AudioMixerGroup { name = "A", exposedVolume = "V" }, new AudioMixerGroup { name = "B", exposedVolume = "V" } }, "'V' is exposed by two groups" },
        { new[] { new AudioMixerGroup { name = "A", parent = "B" }, new AudioMixerGroup { name = "B", parent = "A" } }, "its own ancestor" },
    };

    [Theory]
    [MemberData(nameof(BrokenTrees))]
    public void A_broken_group_tree_is_refused(AudioMixerGroup[] groups, string fault)
    {
        var e = Assert.Throws<InvalidDataException>(() => AudioMixer.Create("Broken", groups));
        Assert.Contains(fault, e.Message);
    }

    [Fact]
    public void A_mixer_authored_as_json_loads_with_its_parameters()
    {
        var root = Path.Combine(Path.GetTempPath(), "kestrova-mixer-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "data", "AudioMixer"));
        try
        {
            File.WriteAllText(Path.Combine(root, "data", "AudioMixer", "Main.json"), """
            { "groups": [
                { "name": "Master" },
                { "name": "Sound", "parent": "Master", "exposedVolume": "SoundVolume" },
                { "name": "Music", "parent": "Master", "exposedVolume": "MusicVolume", "volume": -3 } ] }
            """);
            using var host = new EngineHost(new EngineHostOptions { ContentRoot = root });
            var m = Assets.Load<AudioMixer>("Main");
            Assert.True(m.GetFloat("MusicVolume", out var db));
            // The volume in the file is already in decibels and can be read through the parameter
            // without any earlier SetFloat.
            Assert.Equal(-3f, db);
            Assert.Same(m.FindGroup("Master"), m.FindGroup("Sound").parentGroup);
        }
        finally
        {
            // The host is gone by now, because its using scope ends with the try block; the static
            // facade is reset before the folder is deleted.
            Assets.Reset();
            Directory.Delete(root, true);
        }
    }
}
