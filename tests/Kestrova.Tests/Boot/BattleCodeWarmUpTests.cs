using Engine;
using Engine.Tasks;
using Kestrova.Content;

namespace Kestrova.Tests.Boot;

/// <summary>
/// The battle's hottest paths are marked to be compiled optimised, and the warm-up the lobby starts compiles them:
/// a first battle runs them optimised from its first frame, and its own thread compiles none of them. Those the
/// start and the lobby run too are compiled by the start-up warm-up, ahead of the game's thread.
/// </summary>
public sealed class BattleCodeWarmUpTests
{
    [Fact]
    public async Task Every_method_the_game_marks_to_be_compiled_optimised_is_compiled_by_the_battle_warm_up()
    {
        var game = AssetWarmUp.GameAssemblies(typeof(KestrovaGame).Assembly);
        var marked = OptimisedCodeWarmUp.Marked(game).ToList();
        // the contact tests, a unit's update and an animation's step among them
        Assert.Contains(marked, m => m.DeclaringType?.Name == "ContactTracker");
        Assert.Contains(marked, m => m.DeclaringType == typeof(CharacterMove));
        Assert.Contains(marked, m => m.DeclaringType == typeof(Engine.Animation.ClipPlayer));
        // a generic class's over classes: every unit brain's state machine runs the one shared update
        Assert.Contains(marked, m => m.Name == "Update" && m.DeclaringType is { IsGenericType: true } t && t.GetGenericTypeDefinition() == typeof(Vantrel.ScriptableStateMachine<>));

        // on a thread of its own, as the desktop starts it when the lobby first shows
        await KestrovaGame.WarmUpForBattle();

        // prepared again here (after a first preparing of a method of this test's, for the calls' own first uses), none compiles
        Prepare(((Action)Unmarked).Method);
        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        foreach (var method in marked) Prepare(method);
        Assert.Equal(0, System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before);
    }

    /// <summary>
    /// Code the runtime's own image lacks, which a first battle's load and first contacts ran first and so compiled on
    /// the game's thread: the sorter of the contacts' keys and the load's counts of units by kind.
    /// </summary>
    [Fact]
    public async Task The_sorts_of_the_contacts_and_the_loads_unit_counts_compile_nothing_on_the_game_thread_after_the_battle_warm_up()
    {
        await KestrovaGame.WarmUpForBattle();
        var kind = (CharacterData)System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(typeof(CharacterData));
        var keys = new List<long>(40);
        // the test's own helper compiled first
        Prepare(((Action<List<long>, CharacterData, int>)SortAndCount).Method);

        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        foreach (int n in new[] { 2, 3, 12, 40 }) SortAndCount(keys, kind, n);
        Assert.Equal(0, System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before);
    }

    private static void SortAndCount(List<long> keys, CharacterData kind, int n)
    {
        keys.Clear();
        for (int i = 0; i < n; i++) keys.Add(i * 7919L % n);
        keys.Sort();
        var expected = new Dictionary<CharacterData, double> { [kind] = n };
        foreach (var (k, count) in new Dictionary<CharacterData, double>(expected)) expected[k] = expected.GetValueOrDefault(k) + count;
    }

    [Fact]
    public async Task The_marked_methods_the_start_and_the_lobby_run_are_compiled_by_the_start_up_warm_up()
    {
        var game = AssetWarmUp.GameAssemblies(typeof(KestrovaGame).Assembly);
        var atStart = OptimisedCodeWarmUp.Marked(game).Where(m => m.IsDefined(typeof(CompiledAtStartAttribute), inherit: false)).ToList();
        // the frame's update pass, the UI's walk, a transform's world rotation and a finished wait's call among them
        Assert.Contains(atStart, m => m.DeclaringType?.Name == "UpdatePass" && m.Name == "Run");
        Assert.Contains(atStart, m => m.DeclaringType == typeof(Engine.UI.UISystem) && m.Name == "Visit");
        Assert.Contains(atStart, m => m.DeclaringType == typeof(Transform) && m.Name == "get_rotation");
        Assert.Contains(atStart, m => m.DeclaringType == typeof(Engine.Tasks.TaskSystem) && m.Name == "Finish");
        // the battle's own hot paths are left to the battle warm-up, which starts when the lobby shows
        Assert.DoesNotContain(atStart, m => m.DeclaringType?.Name == "ContactTracker");

        // on its threads, as the desktop starts them before its window opens
        await KestrovaGame.WarmUp(Path.Combine(AppContext.BaseDirectory, "content"));

        Prepare(((Action)Unmarked).Method);
        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        foreach (var method in atStart) Prepare(method);
        Assert.Equal(0, System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before);
    }

    private static void Unmarked() { }

    private static void Prepare(System.Reflection.MethodBase method)
    {
        method.MethodHandle.GetFunctionPointer();
        System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(method.MethodHandle);
    }
}
