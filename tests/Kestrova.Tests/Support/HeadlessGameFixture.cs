using Engine;
using Engine.Audio;
using Engine.Storage;
using Engine.Tasks;
using Quorvale.Inject;
using Vantrel;
using Vantrel.Audio;

namespace Kestrova.Tests;

/// <summary>
/// A headless host on the game's real content for the fixtures that run battle code: the engine host on an
/// in-memory preference store, the injection container, a seeded roll, and the helpers that step it.
/// </summary>
public abstract class HeadlessGameFixture : IDisposable
{
    protected const float Frame = 1f / 60f;

    protected readonly MemoryPreferenceStore Prefs = new();
    protected readonly EngineHost Host;
    protected readonly QorInjectContainer Container = new();
    protected readonly string DataPath = Path.Combine(Path.GetTempPath(), "kestrova-headless-" + Guid.NewGuid().ToString("N"));

    protected HeadlessGameFixture(int seed)
    {
        Facades.ResetAll();
        Host = new EngineHost(new EngineHostOptions { Prefs = Prefs, DataPath = DataPath });
        QorInject.SetInjector(Container);
        Rng.InitState(seed);
    }

    /// <summary>Adds the sound manager with the game's mixer and audio library to the services object.</summary>
    protected static SoundManager AddSoundManager(GameObject services)
    {
        var sound = services.AddComponent<SoundManager>();
        var mixer = Assets.Load<AudioMixer>("GameMixer");
        sound.audioMixer = mixer;
        sound.soundMixerGroup = mixer.FindGroup("Sounds");
        sound.musicMixerGroup = mixer.FindGroup("Music");
        sound.audioLibraries.Add(Assets.Load<AudioLibrary>("GameAudio"));
        return sound;
    }

    /// <summary>Runs async engine work started from the test body on the host's loop.</summary>
    protected Task RunOnLoop(Func<Task> start)
    {
        Task? task = null;
        EngineTask.RunOnMainLoop(() => task = start());
        return task!;
    }

    /// <summary>
    /// Runs test code as if inside a frame, so the async work it starts (deaths, spawns, zones) continues on
    /// the host's loop and not on the test runner's threads.
    /// </summary>
    protected void OnLoop(Action action) => EngineTask.RunOnMainLoop(() =>
    {
        action();
        return Task.CompletedTask;
    });

    protected void RunSeconds(float seconds) => Host.RunFrames((int)MathF.Ceiling(seconds / Frame - 1e-3f), Frame);

    protected IEnumerable<string> Errors => Host.Log.Entries.Where(e => e.type is LogType.Error or LogType.Exception).Select(e => e.message);

    public virtual void Dispose()
    {
        Host.Dispose();
        Facades.ResetAll();
        if (Directory.Exists(DataPath)) Directory.Delete(DataPath, recursive: true);
        GC.SuppressFinalize(this);
    }
}
