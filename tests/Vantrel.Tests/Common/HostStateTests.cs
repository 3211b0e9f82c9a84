/*
 * Checks that static services such as TimeScaleWrapper, InputManager and AdWrapper read and write
 * the state of the current host. Hosts are made through NewHost, which records them for Dispose,
 * and a newly made host becomes the current one. One test fills a host and looks for leftovers on
 * the next; the other switches between two live hosts with MakeCurrent.
 */
using System.Numerics;
using Engine;

namespace Vantrel.Tests.Common;

/// <summary>
/// The framework services keep their state on the host: what one host left in them is not there on the next,
/// with no reset in between, and two hosts made one after the other each hold their own.
/// </summary>
public sealed class HostStateTests : IDisposable
{
    /// <summary>
    /// Kept in creation order, which lets a test reach its second host as _hosts[1].
    /// </summary>
    private readonly List<EngineHost> _hosts = new();

    private EngineHost NewHost()
    {
        var host = new EngineHost();
        _hosts.Add(host);
        return host;
    }

    [Fact]
    public void A_new_host_starts_with_the_services_as_they_start_whatever_the_last_one_left()
    {
        int heard = 0;
        // This host is disposed at the end of the block and again in Dispose, so EngineHost has to
        // accept a second disposal.
        using (NewHost())
        {
            TimeScaleWrapper.RequestDefaultScale("AutoBattle", 2f, apply: true);
            TimeScaleWrapper.StopTime();
            InputManager.isActive = true;
            InputManager.swipeVelocity = new Vector2(3f, 4f);
            InputManager.EventTap += _ => heard++;
            AdWrapper.adShowed = true;
            AdWrapper.delayBetweenInterstitials = 30f;
            AdWrapper.EventReady += () => heard++;
            GameWallet.EventCurrencyChanged += _ => heard++;
        }

        NewHost();
        Assert.Equal(1f, TimeScaleWrapper.defaultScale);
        Assert.False(TimeScaleWrapper.isPaused);
        Assert.False(TimeScaleWrapper.HasDefaultScaleRequest("AutoBattle"));
        Assert.False(InputManager.isActive);
        Assert.Equal(Vector2.Zero, InputManager.swipeVelocity);
        Assert.Null(InputManager.Instance);
        Assert.False(AdWrapper.adShowed);
        Assert.Equal(0f, AdWrapper.delayBetweenInterstitials);
        Assert.False(AdWrapper.IsReady);
        Assert.False(StatsWrapper.isReady);
        Assert.Empty(StatsWrapper.pending);
        Assert.Null(GameWallet.GetCurrencyData(CurrencyNameEnum.Money));
        // The handlers were attached on the first host, and starting the second must not call
        // them.
        Assert.Equal(0, heard);
    }

    [Fact]
    public void The_current_host_is_the_one_the_services_answer_for()
    {
        var first = NewHost();
        TimeScaleWrapper.SetDefaultScale(3f, apply: false);
        NewHost();
        TimeScaleWrapper.SetDefaultScale(1.5f, apply: false);
        // 3 and 1.5 were set through the same static call, so getting each back after a switch
        // shows that neither overwrote the other.
        first.MakeCurrent();
        Assert.Equal(3f, TimeScaleWrapper.defaultScale);
        _hosts[1].MakeCurrent();
        Assert.Equal(1.5f, TimeScaleWrapper.defaultScale);
    }

    /// <summary>
    /// xUnit calls this after each test, also after a failed one. The facades are reset last, once
    /// the hosts are gone, so that nothing carries over into other tests.
    /// </summary>
    public void Dispose()
    {
        foreach (var host in _hosts) host.Dispose();
        VantrelFacades.ResetAll();
    }
}
