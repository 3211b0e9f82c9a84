/*
 * Exercises SoundManager from start to finish: playback ids, clip loading, stored volumes and
 * switches, music fades, pausing, and the reuse of records and audio sources. The constructor
 * builds a library with clips of different lifetimes and a mixer with separate sound and music
 * groups, then runs one frame so the manager can finish its set-up. Most tests start a playback,
 * run frames so that its clip loads, and look it up by id through GetSourceData. Ended playbacks
 * are not removed by themselves at once: a later play sweeps them, and many tests depend on that
 * order.
 */
using Engine;
using Engine.Audio;
using TestSupport;
using Vantrel.Audio;

namespace Vantrel.Tests.AppCore;

public class SoundManagerTests : AppCoreFixture
{
    private readonly AudioLibrary _library;
    private readonly AudioMixer _mixer;
    private readonly SoundManager _manager;

    public SoundManagerTests()
    {
        // The lifetimes matter to the tests: "click" stays loaded and can later start without a
        // wait, while "hit" is released after it has played.
        _library = new AudioLibrary
        {
            name = "TestAudio",
            sounds =
            [
                Item("click", "sounds/click.wav", AudioClipLifeTime.DontDestroy),
                Item("hit", "sounds/hit.wav", AudioClipLifeTime.DestroyAfterPlay),
                Item("victory", "sounds/victory.wav", AudioClipLifeTime.DestroyAfterPlay),
            ],
            music =
            [
                Item("main_theme", "sounds/main_theme.wav", AudioClipLifeTime.DontDestroy),
                Item("defeat_theme", "sounds/defeat.wav", AudioClipLifeTime.DestroyOnSceneChange),
            ],
        };
        // The volumes are exposed under the manager's own constants; the tests read them back as
        // "SoundVolume" and "MusicVolume", so the two have to agree.
        _mixer = AudioMixer.Create("Mixer",
            new AudioMixerGroup { name = "Master" },
            new AudioMixerGroup { name = "Sounds", parent = "Master", exposedVolume = SoundManager.SOUND_VOLUME_EXPOSED_NAME },
            new AudioMixerGroup { name = "Musics", parent = "Master", exposedVolume = SoundManager.MUSIC_VOLUME_EXPOSED_NAME });
        Host.BeginBatch();
        _manager = Make<SoundManager>("SoundManager");
        _manager.audioMixer = _mixer;
        _manager.soundMixerGroup = _mixer.FindGroup("Sounds");
        _manager.musicMixerGroup = _mixer.FindGroup("Musics");
        _manager.audioLibraries.Add(_library);
        Host.EndBatch();
        // The manager writes its volumes to the mixer at the end of its first frame, so a test
        // that reads the mixer before that would see the wrong levels.
        Run(1);
    }

    private static AudioClipItem Item(string name, string address, AudioClipLifeTime life) =>
        new() { audioClipName = name, audioClipReference = new AssetReference(address), lifeTime = life };

    private float MixerDb(string parameter)
    {
        Assert.True(_mixer.GetFloat(parameter, out var db));
        return db;
    }

    /// <summary>
    /// The source of the most recently started music. It needs a music whose clip has already
    /// loaded; before that there is no entry or no source to return.
    /// </summary>
    private AudioSource MusicSource => _manager.GetPrevMusic()!.source!;

    /// <summary>
    /// Ids advance only for sounds that are accepted. An unknown name gives -1 with a warning and
    /// an empty one -1 without, hence the single warning. Both accepted sounds are listed as
    /// playbacks before their clips have loaded.
    /// </summary>
    [Fact]
    public void Sounds_get_consecutive_ids_and_a_name_in_no_library_gets_minus_one_and_a_warning()
    {
        int a = _manager.PlayAudioClip("click");
        int b = _manager.PlayAudioClip("hit", 0.7f);
        Assert.Equal(a + 1, b);

        Assert.Equal(-1, _manager.PlayAudioClip("nope"));
        Assert.Contains("Can't find clip nope in audio libraries", Warnings);
        Assert.Equal(-1, _manager.PlayAudioClip(""));
        Assert.Single(Warnings);
        Assert.Equal(2, _manager.Playbacks.Count());
    }

    /// <summary>
    /// The id exists at once, but its source stays null until the clip arrives a frame later. The
    /// second play finds the clip loaded and has a playing source in the same frame; its volume is
    /// 0.5 times the sound volume of 1.
    /// </summary>
    [Fact]
    public void A_sound_plays_once_its_clip_has_loaded_and_a_loaded_clip_plays_at_once()
    {
        int id = _manager.PlayAudioClip("click");
        Assert.Null(_manager.GetSourceData(id)!.source);
        Run(1);
        Assert.True(_manager.IsAudioClipPlaying(id));
        Assert.Equal("click", _manager.GetSourceData(id)!.audioClipName);

        int again = _manager.PlayAudioClip("click", 0.5f);
        var source = _manager.GetSourceData(again)!.source!;
        Assert.True(source.isPlaying);
        Assert.Equal(0.5f, source.volume, 3);
    }

    /// <summary>
    /// Stopping removes the entry while the load is still under way, and the finished load must
    /// then start nothing. Three frames give it time to arrive. A second stop finds no entry and
    /// only warns.
    /// </summary>
    [Fact]
    public void A_sound_stopped_while_its_clip_loads_never_plays()
    {
        int id = _manager.PlayAudioClip("victory");
        _manager.StopPlayingClip(id);
        Run(3);
        Assert.Equal(0, Audio.Started);
        Assert.Null(_manager.GetSourceData(id));
        _manager.StopPlayingClip(id);
        Assert.Contains($"StopPlayingClip audioId {id} not found", Warnings);
    }

    /// <summary>
    /// No setting has been assigned here, so the keys exist only because the manager stores its
    /// defaults itself.
    /// </summary>
    [Fact]
    public void The_settings_live_under_the_SoundManager_keys_with_their_defaults()
    {
        Assert.True(_manager.soundEnabled);
        Assert.True(_manager.musicEnabled);
        Assert.Equal(1f, _manager.soundVolume);
        Assert.Equal(0.85f, _manager.musicVolume);
        foreach (var key in new[] { "SoundManager.soundEnabled", "SoundManager.musicEnabled", "SoundManager.soundVolume", "SoundManager.musicVolume" })
            Assert.True(Prefs.HasKey(key), key);
        // the mixer set-up at the end of the first frame
        Assert.Equal(SoundManager.ToDecibels(0.85f), MixerDb("MusicVolume"), 3);
        Assert.Equal(0f, MixerDb("SoundVolume"), 3);
    }

    /// <summary>
    /// Decibels are 20 * log10(volume): 0.0001 gives -80, 1 gives 0 and 0.5 gives -6.02. The floor
    /// of 0.0001 is needed because the logarithm of 0 is minus infinity.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.0001f, -80f)]
    [InlineData(1.5f, 1f, 0f)]
    [InlineData(0.5f, 0.5f, -6.0206f)]
    public void A_volume_is_clamped_never_below_the_minimum_and_reaches_the_mixer_in_decibels(float set, float stored, float db)
    {
        _manager.soundVolume = set;
        _manager.musicVolume = set;
        Assert.Equal(stored, _manager.soundVolume, 5);
        Assert.Equal(stored, _manager.musicVolume, 5);
        Assert.Equal(db, MixerDb("SoundVolume"), 2);
        Assert.Equal(db, MixerDb("MusicVolume"), 2);
    }

    [Fact]
    public void Setting_a_switch_to_the_value_it_has_writes_nothing()
    {
        Assert.True(_manager.soundEnabled);
        // With the key removed, any write by the setter would bring it back, so its absence proves
        // that an unchanged value is not stored.
        Prefs.DeleteKey("SoundManager.soundEnabled");
        _manager.soundEnabled = true;
        Assert.False(Prefs.HasKey("SoundManager.soundEnabled"));
    }

    /// <summary>
    /// A music source's volume is the requested volume times the music volume, 0.7 * 0.85 = 0.595.
    /// Switching off sets both the source and the mixer to silence, so switching on must recover
    /// the requested 0.7 and not only the mixer level.
    /// </summary>
    [Fact]
    public void Switching_music_off_silences_every_music_source_and_on_restores_it()
    {
        _manager.PlayMusicClip("main_theme", 0f, true, 0.7f);
        Run(2);
        Assert.Equal(0.7f * 0.85f, MusicSource.volume, 3);

        _manager.musicEnabled = false;
        Assert.Equal(0f, MusicSource.volume);
        Assert.Equal(-80f, MixerDb("MusicVolume"));

        _manager.musicEnabled = true;
        Assert.Equal(0.7f * 0.85f, MusicSource.volume, 3);
        Assert.Equal(SoundManager.ToDecibels(0.85f), MixerDb("MusicVolume"), 3);
    }

    /// <summary>
    /// Fade-out and fade-in follow one another, each lasting the full second. After 0.5 s the old
    /// music is near half of 0.85, about 0.43, and the new one is still silent; by 1.1 s the old
    /// has stopped and the new has begun; after 1.1 s more it has reached 0.595.
    /// </summary>
    [Fact]
    public void A_music_with_a_fade_starts_on_a_later_frame_and_fades_in_over_its_duration()
    {
        _manager.PlayMusicClip("main_theme", 0f, true);
        Run(1);
        var old = MusicSource;
        old.volume = 0.85f;

        int id = _manager.PlayMusicClip("defeat_theme", 1f, false, 0.7f);
        Run(1);
        var fresh = _manager.GetSourceData(id)!.source!;
        Assert.False(fresh.isPlaying); // waits while the old one fades out
        RunSeconds(0.5f);
        Assert.True(old.volume is > 0.3f and < 0.55f, $"old at {old.volume}");
        Assert.False(fresh.isPlaying);
        RunSeconds(0.6f);
        Assert.True(fresh.isPlaying);
        // The old source may be destroyed or just stopped and kept for reuse; the test accepts
        // either.
        Assert.True(old.IsDestroyed || !old.isPlaying);
        RunSeconds(1.1f);
        Assert.Equal(0.7f * 0.85f, fresh.volume, 3);
        Assert.Equal("defeat_theme", _manager.GetSourceData(id)!.audioClipName);
    }

    /// <summary>
    /// With no earlier music there is nothing to fade out, so the start waits one frame after the
    /// clip has loaded and not a whole fade.
    /// </summary>
    [Fact]
    public void A_fade_in_without_music_before_starts_on_the_next_frame()
    {
        int id = _manager.PlayMusicClip("main_theme", 1f, false, 0.7f);
        Run(1); // the clip loads
        var source = _manager.GetSourceData(id)!.source!;
        Assert.False(source.isPlaying);
        Run(1);
        Assert.True(source.isPlaying);
        RunSeconds(1.05f);
        Assert.Equal(0.7f * 0.85f, source.volume, 3);
    }

    /// <summary>
    /// Unlike the plain fade, the two overlap: halfway through the 2 s both play, and after 2.2 s
    /// only the new one does, at 1 * 0.85.
    /// </summary>
    [Fact]
    public void A_cross_faded_music_starts_at_once_and_both_are_heard_during_the_mix()
    {
        _manager.PlayMusicClip("main_theme", 0f, true);
        Run(1);
        var old = MusicSource;

        int id = _manager.PlayMusicClipWithMix("defeat_theme", 2f, false, 1f);
        Run(1);
        var fresh = _manager.GetSourceData(id)!.source!;
        RunSeconds(1f);
        Assert.True(old.isPlaying && fresh.isPlaying);
        RunSeconds(1.2f);
        // IsAlive is asked first, so that isPlaying is not read from a source that has been
        // destroyed.
        Assert.False(old.IsAlive() && old.isPlaying);
        Assert.Equal(0.85f, fresh.volume, 3);
    }

    /// <summary>
    /// Without music the call returns false. The fade needs 5 s of game time: 2 s pass, the 10 s
    /// with the clock stopped count for nothing, and 3.1 s more bring it to 5.1, when the entry
    /// goes.
    /// </summary>
    [Fact]
    public void StopPlayMusic_keeps_the_entry_while_it_fades_and_stands_still_while_game_time_is_stopped()
    {
        Assert.False(_manager.StopPlayMusic(5f));
        _manager.PlayMusicClip("main_theme", 0f, true);
        Run(1);
        int id = _manager.GetPrevMusic()!.audioId;

        Assert.True(_manager.StopPlayMusic(5f));
        RunSeconds(2f);
        Host.Clock.timeScale = 0f;
        RunSeconds(10f);
        Assert.NotNull(_manager.GetSourceData(id));
        Host.Clock.timeScale = 1f;
        RunSeconds(3.1f);
        Assert.Null(_manager.GetSourceData(id));
    }

    /// <summary>
    /// Each "hit" triggers a sweep that removes playbacks whose source is not playing. A paused
    /// loop is not playing either, so only its onPause mark keeps it from being taken for ended.
    /// </summary>
    [Fact]
    public void A_paused_playback_survives_sweeps_until_it_is_resumed()
    {
        int looping = _manager.PlayAudioClipLoop("click");
        Run(1);
        _manager.PausePlayingClip(looping);
        for (int i = 0; i < 3; i++)
        {
            _manager.PlayAudioClip("hit");
            Run(30);
        }
        Assert.NotNull(_manager.GetSourceData(looping));
        Assert.True(_manager.GetSourceData(looping)!.onPause);
        _manager.ResumeClipIfInPause(looping);
        Assert.True(_manager.IsAudioClipPlaying(looping));
    }

    /// <summary>
    /// "hit" has long ended after 0.5 s but keeps its entry until another sound starts. The sweep
    /// drops the entry and, because its lifetime is DestroyAfterPlay, also takes its clip out of
    /// the library's pool.
    /// </summary>
    [Fact]
    public void An_ended_sound_is_swept_at_the_next_play_and_its_after_play_clip_released()
    {
        int hit = _manager.PlayAudioClip("hit");
        Run(1);
        Assert.Contains(_library.audioPool, i => i.audioClipName == "hit");
        RunSeconds(0.5f); // the clip is 0.16 s long

        _manager.PlayAudioClip("click");
        Run(1); // the sweep runs when the new clip is played, once it has loaded
        Assert.Null(_manager.GetSourceData(hit));
        Assert.DoesNotContain(_library.audioPool, i => i.audioClipName == "hit");
    }

    /// <summary>
    /// The sweep that frees the first record runs as part of the second play, which already has a
    /// record of its own, so the freed one goes to the third. The first was a loop at 0.3; each
    /// field is checked so that none of that carries over. The final list holds the two live ids in
    /// the order they were started.
    /// </summary>
    [Fact]
    public void The_record_of_a_sound_that_ended_serves_a_later_sound_with_nothing_of_the_first_left()
    {
        int first = _manager.PlayAudioClipLoop("click", 0.3f);
        Run(1);
        var record = _manager.GetSourceData(first)!;
        _manager.AudioSourceByID(first)!.Pause(); // stopped from outside: it counts as ended

        int second = _manager.PlayAudioClip("click", 0.6f); // sweeps the first
        int third = _manager.PlayAudioClip("click", 0.8f);
        Run(1);

        Assert.Null(_manager.GetSourceData(first));
        var reused = _manager.GetSourceData(third)!;
        Assert.Same(record, reused);
        Assert.Equal(third, reused.audioId);
        Assert.Equal("click", reused.audioClipName);
        Assert.Equal(0.8f, reused.requestedVolume);
        Assert.False(reused.isMusic);
        Assert.True(reused.source!.isPlaying);
        Assert.False(reused.source.loop);
        Assert.NotSame(reused.source, _manager.GetSourceData(second)!.source);
        Assert.Equal([second, third], _manager.Playbacks.Select(p => p.audioId));
    }

    /// <summary>
    /// Sources come back sooner than records: the second play already gets the first one's source.
    /// Pitch, mute and loop are altered beforehand so that a setting the manager forgot to reset
    /// would show up.
    /// </summary>
    [Fact]
    public void The_source_of_a_sound_that_ended_is_reused_by_a_later_sound_with_fresh_settings()
    {
        int first = _manager.PlayAudioClipLoop("click", 0.3f);
        Run(1);
        var source = _manager.AudioSourceByID(first)!;
        source.pitch = 2f;
        source.mute = true;
        source.Pause(); // stopped from outside: not paused through the manager, so it counts as ended

        int second = _manager.PlayAudioClip("click", 0.6f);
        Assert.Null(_manager.GetSourceData(first));
        var reused = _manager.AudioSourceByID(second)!;
        Assert.Same(source, reused);
        Assert.False(reused.IsDestroyed);
        Assert.True(reused.isPlaying);
        Assert.False(reused.loop);
        Assert.False(reused.mute);
        Assert.Equal(1f, reused.pitch);
        Assert.Equal(0.6f * _manager.soundVolume, reused.volume, 4);

        // a source in use is never handed to another sound
        int third = _manager.PlayAudioClip("click");
        Assert.NotSame(reused, _manager.AudioSourceByID(third));
        Assert.Equal(second + 1, third);
    }

    [Fact]
    public void A_long_sound_with_fadeMusic_ducks_the_music_and_brings_it_back()
    {
        // Played once first so that the clip is loaded and the first run has ended; the timings
        // below then start with the sound itself.
        _manager.PlayAudioClip("victory");
        Run(1); // load the 1.6 s clip
        RunSeconds(2f);
        float origin = SoundManager.ToDecibels(0.85f);
        // Ducking halves the linear volume, from 0.85 to 0.425, which is about -1.41 dB down to
        // -7.43 dB. It is reached within 0.4 s and undone by 2.4 s, after the 1.6 s clip has
        // ended.
        float ducked = SoundManager.ToDecibels(0.85f * 0.5f);

        _manager.PlayAudioClip("victory", 1f, fadeMusic: true);
        RunSeconds(0.4f);
        Assert.Equal(ducked, MixerDb("MusicVolume"), 2);
        RunSeconds(2f);
        Assert.Equal(origin, MixerDb("MusicVolume"), 2);
    }

    /// <summary>
    /// The fade-out is a quarter done when the music start cancels the running routines. The
    /// looping click would then play on at a partial volume, so its source has to be destroyed
    /// along with the cancelled fade.
    /// </summary>
    [Fact]
    public void A_sound_fading_out_when_a_music_start_stops_the_routines_is_not_left_sounding()
    {
        int id = _manager.PlayAudioClipLoop("click");
        Run(1);
        var source = _manager.GetSourceData(id)!.source!;
        _manager.StopPlayingClip(id, 2f);
        RunSeconds(0.5f);

        _manager.PlayMusicClip("main_theme");
        Run(1);
        Assert.True(source.IsDestroyed);
    }

    /// <summary>
    /// The music lasts 1.8 s, so nothing is raised after about 1.5 s and exactly one event after 3
    /// s. The extra time leaves room for the end to be noticed later than it happens.
    /// </summary>
    [Fact]
    public void The_completion_event_is_raised_when_a_watched_music_ends()
    {
        int completed = 0;
        _manager.OnMusicPlayCompleted += () => completed++;
        _manager.PlayMusicClip("defeat_theme", 0f, false); // 1.8 s
        Run(1);
        RunSeconds(1.5f);
        Assert.Equal(0, completed);
        RunSeconds(1.5f);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void The_source_of_a_music_let_go_is_gone_from_the_next_frame_on_and_then_serves_a_later_music_afresh()
    {
        // Both clips are loaded ahead, with callbacks that do nothing, so that the plays below
        // have their sources in the same frame and the test can control exactly when a frame
        // passes.
        _library.GetMusicClip("main_theme", _ => { });
        _library.GetMusicClip("defeat_theme", _ => { });
        Run(1);
        _manager.PlayMusicClip("main_theme", 0f, true, 0.4f);
        var first = MusicSource;
        first.pitch = 2f;
        first.mute = true;

        // a music start in the same frame finds the old source not yet gone and takes a new one
        _manager.PlayMusicClip("defeat_theme", 0f, false, 0.7f);
        var second = MusicSource;
        Assert.NotSame(first, second);
        Run(1);
        Assert.False(first.isPlaying);

        // One frame after being let go, the first source is free again. Its altered pitch and
        // mute, its loop and its old volume of 0.4 must all be replaced, and the id list shows
        // that neither earlier music is still recorded.
        int id = _manager.PlayMusicClip("main_theme", 0f, false, 1f);
        var third = _manager.GetSourceData(id)!.source!;
        Assert.Same(first, third);
        Assert.True(third.isPlaying);
        Assert.Equal("main_theme", third.clip!.name);
        Assert.False(third.loop);
        Assert.False(third.mute);
        Assert.Equal(1f, third.pitch);
        Assert.Equal(0.85f, third.volume, 3);
        Assert.Equal(0, third.priority);
        Assert.Equal([id], _manager.Playbacks.Where(p => p.isMusic).Select(p => p.audioId));
    }

    /// <summary>
    /// A music waiting for the old one to fade has a source that does not play yet, so a sweep
    /// takes it for ended. From then on its delayed start must not fire: 3 s is well past the 1 s
    /// fade, and neither playback nor a completion event may appear.
    /// </summary>
    [Fact]
    public void A_music_swept_while_it_waits_to_fade_in_never_starts_and_raises_no_completion()
    {
        int completed = 0;
        _manager.OnMusicPlayCompleted += () => completed++;
        _manager.PlayMusicClip("main_theme", 0f, true);
        Run(1);
        int id = _manager.PlayMusicClip("defeat_theme", 1f, false);
        Run(1);
        var waiting = _manager.GetSourceData(id)!.source!;
        _manager.PlayAudioClip("click"); // sweeps the music that does not play yet, once the sound has loaded
        Run(1);
        Assert.Null(_manager.GetSourceData(id));

        RunSeconds(3f);
        Assert.False(waiting.isPlaying);
        Assert.Equal(0, completed);
        Assert.Null(_manager.GetPrevMusic());
    }

    [OptimizedBuildFact]
    public void A_playlist_changing_to_a_loaded_track_while_sounds_play_allocates_nothing_once_warm()
    {
        int completed = 0;
        _manager.OnMusicPlayCompleted += () =>
        {
            completed++;
            // Restarting from inside the completion event makes each end also a track change and
            // keeps a music running, so that Track can be called again and again.
            _manager.PlayMusicClip("defeat_theme", 0f, false, 0.8f);
        };
        _manager.PlayMusicClip("defeat_theme", 0f, false);
        _manager.PlayAudioClip("click");
        Run(1);
        // Runs frames until one more completion has been counted, that is, through one track
        // change, with a click every 20 frames to force sweeps. The limit of 600 frames turns a
        // music that never ends into a failed assertion and not an endless loop.
        void Track()
        {
            int before = completed;
            for (int frame = 0; completed == before && frame < 600; frame++)
            {
                // every sound's play sweeps the playbacks that ended, an ended music among them
                if (frame % 20 == 0) _manager.PlayAudioClip("click");
                Run(1);
            }
            Assert.True(completed > before, "the music did not end");
        }
        // The first changes fill pools and caches and are allowed to allocate; only the steady
        // state after them is measured.
        Track();
        Track();
        Warm.UntilSteady(Track);

        // every track change allocated before
        long fewest = Warm.FewestBytes(() => { for (int i = 0; i < 4; i++) Track(); });
        Assert.Equal(0, fewest);
        // Only the running music is left, so the sweeps did remove the ended ones and the zero was
        // not reached by letting entries pile up.
        Assert.Single(_manager.Playbacks, p => p.isMusic);
    }
}
