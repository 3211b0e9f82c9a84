namespace Engine.Tests.Core;

/// <summary>
/// A frame calls each system only in the phases it says it acts in (all of them unless it says otherwise), and in
/// every phase in the order the systems were added: engine systems that act in one phase are passed over in the rest.
/// </summary>
public sealed class FrameSystemPhaseTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly List<string> _calls = new();

    public void Dispose() => _host.Dispose();

    private sealed class Said(string name, List<string> calls, Func<FramePhase, bool> runsIn) : IFrameSystem
    {
        public readonly string name = name;
        public void Run(FramePhase phase) => calls.Add($"{name}.{phase}");
        public bool RunsIn(FramePhase phase) => runsIn(phase);
    }

    private sealed class Unsaid(List<string> calls) : IFrameSystem
    {
        public void Run(FramePhase phase) => calls.Add($"all.{phase}");
    }

    [Fact]
    public void A_system_is_called_in_its_own_phases_only_and_each_phase_keeps_the_order_of_adding()
    {
        var late = new Said("late", _calls, p => p is FramePhase.Update or FramePhase.LateUpdate);
        var none = new Said("none", _calls, _ => false);
        var update = new Said("update", _calls, p => p == FramePhase.Update);
        _host.AddSystem(late);
        _host.AddSystem(new Unsaid(_calls));
        _host.AddSystem(none);
        _host.AddSystem(update);
        for (int frame = 0; frame < 3; frame++) _host.Step(1f / 30f);

        // the phases as they came (the system that names none hears them all), each with the systems acting in it
        var expected = new List<string>();
        foreach (var call in _calls.Where(c => c.StartsWith("all.", StringComparison.Ordinal)))
        {
            var phase = Enum.Parse<FramePhase>(call[4..]);
            if (late.RunsIn(phase)) expected.Add($"late.{phase}");
            expected.Add(call);
            if (update.RunsIn(phase)) expected.Add($"update.{phase}");
        }
        Assert.Contains("all.FixedUpdate", _calls);
        Assert.Equal(expected, _calls);
    }
}
