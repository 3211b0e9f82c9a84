namespace Engine.Tasks;

/// <summary>
/// Sends continuations to a host's main loop. Used when a flow is started outside a frame, before the
/// host's own loop context is known to the task system.
/// </summary>
internal sealed class MainLoopPostContext(EngineHost host) : SynchronizationContext
{
    public override void Post(SendOrPostCallback d, object? state) => host.Post(() => d(state));
    public override void Send(SendOrPostCallback d, object? state) => d(state);
    public override SynchronizationContext CreateCopy() => this;
}
