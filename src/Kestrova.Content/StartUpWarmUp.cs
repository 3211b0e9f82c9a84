using System.Text.Json;
using Engine;
using Engine.Tasks;
using Vantrel;

namespace Kestrova.Content;

/// <summary>
/// The first uses of the start that are not data assets, made once on the warm-up thread: each costs the main
/// scene's first frame its setup (a library's start, the JSON reader's metadata of a saved record) otherwise.
/// Only calls without effects on the game: nothing is kept and nothing is written.
/// </summary>
internal static class StartUpWarmUp
{
    /// <summary>Runs <see cref="Run"/> on a thread of its own; a failure only ends it.</summary>
    public static Task Start(CancellationToken stop)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try { Run(stop); }
            catch (Exception e) { Debug.LogDetail("start-up warm-up stopped: " + e); }
            finally { done.SetResult(); }
        })
        { IsBackground = true, Name = "start-up warm-up" };
        thread.Start();
        return done.Task;
    }

    public static void Run(CancellationToken stop)
    {
        // first: the hot paths the start's first frame and the lobby run (the frame's update and draw, the UI's
        // walk), marked to be compiled optimised; the game's thread would compile each at its first call otherwise
        var game = AssetWarmUp.GameAssemblies(typeof(KestrovaGame).Assembly);
        OptimisedCodeWarmUp.Run(game, stop, atStart: true);
        // the integrity hash of saved preferences: the first one starts the crypto library
        CryptographyHelper.ToMd5("");
        if (stop.IsCancellationRequested) return;
        // the saved timers are written at the first lobby frame
        var timers = JsonSerializer.Serialize(new SaveableTimer.ActiveTimers { timers = { new SaveableTimer.Timer() } }, EngineJson.Options);
        JsonSerializer.Deserialize<SaveableTimer.ActiveTimers>(timers, EngineJson.Options);
        // the runtime's async plumbing made for the game's async methods, which the lobby and the first battle wait in
        AsyncCodeWarmUp.Run(game, stop);
        // the generic code over value types the game calls: its lists of structs, queries over tuples, tweens of vectors
        GenericCodeWarmUp.Run(game, stop);
    }

    private static Task? _forBattle;

    /// <summary>Runs <see cref="RunForBattle"/> once, on a thread of its own; a failure only ends it.</summary>
    public static Task StartForBattle()
    {
        lock (typeof(StartUpWarmUp))
        {
            if (_forBattle is not null) return _forBattle;
            var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            var thread = new Thread(() =>
            {
                try { RunForBattle(); }
                catch (Exception e) { Debug.LogDetail("battle code warm-up stopped: " + e); }
                finally { done.SetResult(); }
            })
            { IsBackground = true, Name = "battle code warm-up" };
            thread.Start();
            return _forBattle = done.Task;
        }
    }

    /// <summary>What a first battle meets and the start does not: its hottest paths compiled optimised, the generic code the IL reaches only at run time, and every method's entry.</summary>
    public static void RunForBattle()
    {
        var game = AssetWarmUp.GameAssemblies(typeof(KestrovaGame).Assembly);
        // first: a first battle runs its hottest paths from its first frame on, and the tier-up worker is busy with
        // what its load made hot until late in it (those the start-up warm-up compiled are passed over at once)
        OptimisedCodeWarmUp.Run(game);
        // what each component class overrides and which of its members are injected: read by reflection when the
        // battle's load first adds one otherwise
        var components = Component.ReadClassesAhead(game);
        Quorvale.Inject.TypeData.ReadAhead(components);
        // the fields a unit's brain states copy, and the types its machine keeps them in
        CopiedFields.ReadAhead(game);
        GenericCodeWarmUp.Run(game, runTimeReach: true);
        // looked up at each method's first call otherwise: a battle's load and first frames meet some fifteen hundred
        EntryPointWarmUp.Run(game);
        // code the runtime's own image lacks that a first battle's load and first contacts run: compiled at a first run
        Engine.Physics2D.PhysicsWorld2D.CompileSorts();
        BattleWarmUp.CompileUnitCounts();
        // the runtime's random numbers (its shared generator made by the class's initialiser): a battle's seeding is
        // the first to make one otherwise; no seeded generator draws from it
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(Random).TypeHandle);
        // what the start, the lobby and these walks made is collected now, while the lobby idles: the battle's load
        // then collects only what it made itself (a first battle's load paused 15-20 ms more for it otherwise)
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
    }
}
