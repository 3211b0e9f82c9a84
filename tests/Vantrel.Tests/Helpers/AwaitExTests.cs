/*
 * Checks how the awaitable delays end: true when the owner is destroyed, false when the time or
 * the frames run out, and a cancelled task when a token is cancelled. The tests start a delay
 * without awaiting it, step the host's frames by hand, and await only after the task has
 * completed.
 */
using Engine;

namespace Vantrel.Tests.Helpers;

public class AwaitExTests : EngineFixture
{
    private sealed class Owner : Component { }

    private static Owner NewOwner() => new GameObject("owner").AddComponent<Owner>();

    [Fact]
    public async Task An_owner_bound_delay_ends_with_true_once_its_owner_is_destroyed()
    {
        var owner = NewOwner();
        var wait = AwaitEx.Delay(10f, owner, false);
        Host.RunFrames(3);
        Assert.False(wait.IsCompleted);

        EngineObject.Destroy(owner.gameObject);
        Host.RunFrames(2);

        Assert.True(wait.IsCompletedSuccessfully);
        Assert.True(await wait);
    }

    /// <summary>
    /// 40 frames of 0.02 s make 0.8 s, well past the 0.5 s delay, while the owner stays alive.
    /// </summary>
    [Fact]
    public async Task An_owner_bound_delay_that_runs_out_gives_false()
    {
        var wait = AwaitEx.Delay(0.5f, NewOwner(), false);
        Host.RunFrames(40, 0.02f);
        Assert.True(wait.IsCompletedSuccessfully);
        Assert.False(await wait);
    }

    /// <summary>
    /// Both delays see the same 70 frames, so only the time source can explain why one ends.
    /// </summary>
    [Fact]
    public async Task Only_a_real_time_delay_runs_while_time_is_stopped()
    {
        var owner = NewOwner();
        TimeScaleWrapper.StopTime();
        try
        {
            var game = AwaitEx.Delay(1f, owner, false);
            var real = AwaitEx.Delay(1f, owner, true);
            Host.RunFrames(70);
            Assert.False(game.IsCompleted);
            Assert.True(real.IsCompletedSuccessfully);
            Assert.False(await real);
        }
        finally
        {
            // In a finally block, so a failed assertion does not leave time stopped.
            TimeScaleWrapper.Reset();
        }
    }

    /// <summary>
    /// Covers both overloads that take a token without an owner.
    /// </summary>
    [Fact]
    public void A_cancelled_token_raises_the_cancellation()
    {
        using var cts = new CancellationTokenSource();
        var wait = AwaitEx.Delay(5f, cts.Token);
        var other = AwaitEx.Delay(5f, false, cts.Token);
        Host.RunFrames(2);
        cts.Cancel();
        Host.RunFrames(2);
        Assert.True(wait.IsCanceled);
        Assert.True(other.IsCanceled);
    }

    /// <summary>
    /// Two frames leave the delay of 3 pending; the third completes it.
    /// </summary>
    [Fact]
    public async Task A_frame_delay_counts_frame_updates()
    {
        var wait = AwaitEx.DelayFrame(3, NewOwner());
        Host.RunFrames(2);
        Assert.False(wait.IsCompleted);
        Host.RunFrames(1);
        Assert.True(wait.IsCompletedSuccessfully);
        Assert.False(await wait);
    }
}
