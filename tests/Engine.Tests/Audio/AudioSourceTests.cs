/*
 * Checks how audio sources drive an audio backend through a host: starting, pausing, ending,
 * volume, warnings and distance falloff. The first test keeps the default host with its silent
 * backend; tests that need to see voices dispose it and build another around a FakeAudioBackend.
 * New objects belong to the current host, so the swap has to come before NewSource. Changes to a
 * playing source or mixer reach the voice when the host steps, not at the moment they are made.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioSourceTests : IDisposable
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// Not readonly, because tests replace it; each disposes the old host first, so Dispose has one
    /// left to release.
    /// </summary>
    private EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    private AudioSource NewSource(string name = "speaker")
    {
        var go = new GameObject(name);
        return go.AddComponent<AudioSource>();
    }

    [Fact]
    public void Without_a_sound_device_playing_neither_throws_nor_reports_playing()
    {
        Assert.IsType<NullAudioBackend>(_host.Audio);
        var source = NewSource();
        source.clip = AudioSystem.Get().LoadClip("hit");
        source.loop = true;
        source.Play();
        source.PlayOneShot(AudioClip.Load("coin"), 0.5f);
        // With the silent backend nothing starts, even for a looping clip, so code waiting for
        // isPlaying to turn false does not hang.
        Assert.False(source.isPlaying);
        Assert.Equal(0f, source.time);

        _host.RunFrames(30, Dt);
        source.Pause();
        source.UnPause();
        source.Stop();
        Assert.False(source.isPlaying);
        // A machine without sound is a normal case, so none of these calls may log an error.
        Assert.DoesNotContain(_host.Log.Entries, e => e.type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void A_playing_source_passes_volume_times_group_gain_and_follows_mixer_changes()
    {
        var backend = new FakeAudioBackend();
        _host.Dispose();
        _host = new EngineHost(new EngineHostOptions { Audio = backend });
        var mixer = AudioMixer.Create("Main",
            new AudioMixerGroup { name = "Master", volume = -6f },
            new AudioMixerGroup { name = "Music", parent = "Master", exposedVolume = "MusicVolume" });
        var source = NewSource();
        source.clip = AudioClip.Load("main_theme");
        source.outputAudioMixerGroup = mixer.FindGroup("Music");
        source.volume = 0.5f;
        source.Play();

        Assert.True(source.isPlaying);
        // Source volume times group gain: 0.5 * 10^(-6/20) is about 0.251, with Music itself at 0
        // decibels.
        Assert.Equal(0.5f * AudioMixer.DecibelsToLinear(-6f), backend.Last.volume, 5);
        Assert.True(mixer.SetFloat("MusicVolume", -20f));
        source.pitch = 1.5f;
        // The mixer and pitch changes above are passed on to the running voice by this step.
        _host.Step(Dt);
        // Music at -20 under Master at -6 makes -26 decibels, a gain of about 0.05, halved by the
        // source volume.
        Assert.Equal(0.5f * AudioMixer.DecibelsToLinear(-26f), backend.Last.volume, 5);
        Assert.Equal(1.5f, backend.Last.pitch);

        source.mute = true;
        _host.Step(Dt);
        // Muting sends zero volume to the voice.
        Assert.Equal(0f, backend.Last.volume);
    }

    [Fact]
    public void A_clip_that_plays_to_its_end_stops_reporting_playing_and_reads_its_full_length()
    {
        var backend = new FakeAudioBackend();
        _host.Dispose();
        _host = new EngineHost(new EngineHostOptions { Audio = backend });
        var source = NewSource();
        var clip = AudioClip.Load("click");
        source.clip = clip;
        source.Play();
        _host.Step(0.02f);
        Assert.True(source.isPlaying);
        Assert.InRange(source.time, 0.019f, 0.021f);

        _host.RunFrames(10, 0.02f);
        Assert.False(source.isPlaying);
        // A clip that ran out leaves time at its full length, unlike Stop, which sets it back to
        // 0.
        Assert.Equal(clip.length, source.time);
        // A finished source must leave the active list, or the system would go on updating it.
        Assert.Equal(0, AudioSystem.Get().ActiveSourceCount);

        source.Stop();
        Assert.Equal(0f, source.time);
    }

    [Fact]
    public void Pause_holds_the_voice_and_disabling_or_destroying_the_clip_silences_it()
    {
        var backend = new FakeAudioBackend();
        _host.Dispose();
        _host = new EngineHost(new EngineHostOptions { Audio = backend });
        var source = NewSource();
        var clip = AudioClip.Load("victory");
        source.clip = clip;
        source.Play();
        source.Pause();
        Assert.False(source.isPlaying);
        // 200 frames at 1/60 make about 3.3 seconds. If a pause let the voice run on, it would
        // have ended and UnPause could not bring it back.
        _host.RunFrames(200, Dt); // longer than the clip, but paused
        source.UnPause();
        Assert.True(source.isPlaying);

        source.enabled = false;
        Assert.False(source.isPlaying);
        // Disabling stops the voice at once, with no step in between.
        Assert.True(backend.Last.stopped);

        source.enabled = true;
        source.Play();
        // Destroying the clip makes the backend unload it exactly once; the check that the source
        // has gone silent comes after the next step.
        EngineObject.DestroyImmediate(clip);
        Assert.Single(backend.Unloaded);
        _host.Step(Dt);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void A_disabled_source_does_not_play_and_says_so()
    {
        var backend = new FakeAudioBackend();
        _host.Dispose();
        _host = new EngineHost(new EngineHostOptions { Audio = backend });
        var source = NewSource("off");
        source.clip = AudioClip.Load("hit");
        source.gameObject.SetActive(false);
        source.Play();
        // No voice may even be created for a source on an inactive object; the warning is the only
        // trace of the call.
        Assert.Empty(backend.Voices);
        Assert.Contains(_host.Log.Entries, e => e.type == LogType.Warning && e.message.Contains("disabled audio source"));
    }

    [Fact]
    public void A_clip_the_backend_cannot_load_stays_silent_with_one_warning()
    {
        var backend = new FakeAudioBackend { FailLoads = true };
        _host.Dispose();
        _host = new EngineHost(new EngineHostOptions { Audio = backend });
        var source = NewSource();
        source.clip = AudioClip.Load("hit");
        source.Play();
        // The second call fails in the same way but must not repeat the warning, or a sound played
        // often would flood the log.
        source.Play();
        Assert.False(source.isPlaying);
        Assert.Single(_host.Log.Entries, e => e.type == LogType.Warning && e.message.Contains("sounds/hit.wav"));
    }

    /// <summary>
    /// Linear falls from 1 at the minimum to 0 at the maximum: (11 - 6) / (11 - 1) = 0.5.
    /// Logarithmic is minimum over distance, 1 / 4 = 0.25, and stops falling at the maximum, so 100
    /// counts as 10 and gives 0.1.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Linear, 1f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 6f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 20f, 0f)]
    [InlineData(AudioRolloffMode.Logarithmic, 4f, 0.25f)]
    [InlineData(AudioRolloffMode.Logarithmic, 100f, 0.1f)]
    public void Distance_attenuation_follows_the_rolloff(AudioRolloffMode mode, float distance, float expected)
    {
        var s = NewSource();
        s.rolloffMode = mode;
        s.minDistance = 1f;
        s.maxDistance = 11f;
        // The smaller maximum makes the held logarithmic value a round 1 / 10.
        if (mode == AudioRolloffMode.Logarithmic) s.maxDistance = 10f;
        Assert.Equal(expected, AudioSystem.Attenuation(s, distance), 4);
    }
}
