/*
 * Runs the Network requests and the internet probe against a small HTTP server on the local
 * machine. Work is posted to the engine host, which is then pumped until the task or callback has
 * finished, because the operations need running frames to move on. The server answers by path,
 * with paths for a missing length, an error status and a reply that never comes, and records what
 * it received. The network type is static on Vantrel.Network and the device reachability is
 * overridden through a service, so the probe tests set the reachability before they start.
 */
using Engine;
using Engine.Services;

namespace Vantrel.Tests.Networking;

public class NetworkTests : ServicesFixture
{
    /// <summary>
    /// The default reply echoes the request body after "hello ", which lets a test see how its
    /// fields were encoded; a request without a body gives just "hello ".
    /// </summary>
    private readonly LocalHttpServer _server = new(r => r.PathAndQuery switch
    {
        "/size" => new LocalHttpServer.Reply { Body = "12345" },
        "/chunked" => new LocalHttpServer.Reply { Body = "abc", Chunked = true },
        "/missing" => new LocalHttpServer.Reply { Status = 404, Body = "nope" },
        "/hang" => new LocalHttpServer.Reply { Hang = true },
        _ => new LocalHttpServer.Reply { Body = "hello " + r.Body },
    });

    public override void Dispose()
    {
        _server.Dispose();
        base.Dispose();
    }

    private T Await<T>(Func<Task<T>> operation)
    {
        // The task stays null until the posted action has run, so the condition below waits first
        // for the start and then for the end.
        Task<T>? task = null;
        Host.Post(() => task = operation());
        Assert.True(Pump.Until(Host, () => task is { IsCompleted: true }));
        // GetResult on the finished task rethrows a failure as it was, without wrapping it in an
        // AggregateException.
        return task!.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Call this only for a finished task; on a running one GetResult would block the thread that
    /// has to pump the host.
    /// </summary>
    private static T ResultOf<T>(Task<T> completed) => completed.GetAwaiter().GetResult();

    private void Reachability(NetworkReachability r) => EngineServices.Get<NetworkStatus>().overrideReachability = r;

    [Fact]
    public void Requests_return_text_bytes_and_posts_encode_their_fields()
    {
        var net = new Vantrel.Network();
        Assert.Equal("hello ", Await(() => net.SimpleStringRequest(_server.Origin + "/")));
        Assert.Equal("hello "u8.ToArray(), Await(() => net.SimpleByteRequest(_server.Origin + "/")));
        // Dictionary fields are sent as a form body with the space as %20; a string argument, as
        // in the next call, goes out unchanged as JSON.
        Assert.Equal("hello a=1&b=x%20y", Await(() => net.Request(_server.Origin + "/", new Dictionary<string, string> { ["a"] = "1", ["b"] = "x y" })));
        Assert.Equal("hello {\"k\":1}", Await(() => net.Request(_server.Origin + "/", "{\"k\":1}")));
        var post = _server.Requests[^1];
        Assert.Equal("application/json", post.Headers["Content-Type"]);
        Assert.Equal(0, net.pendingCount);
    }

    [Fact]
    public void A_head_request_gives_the_content_length_or_minus_one()
    {
        var net = new Vantrel.Network();
        // The float argument selects the overload that returns a length. "12345" gives 5, while a
        // chunked reply carries no length and an error status counts as none, so both give -1.
        Assert.Equal(5L, Await(() => net.Request(_server.Origin + "/size", 5f)));
        Assert.Equal(-1L, Await(() => net.Request(_server.Origin + "/chunked", 5f)));
        Assert.Equal(-1L, Await(() => net.Request(_server.Origin + "/missing", 5f)));
    }

    [Fact]
    public void An_error_status_or_a_time_out_yields_nothing_with_an_error_line()
    {
        var net = new Vantrel.Network();
        Assert.Null(Await(() => net.SimpleStringRequest(_server.Origin + "/missing")));
        Assert.Contains(Errors, e => e.StartsWith("[Network]: error request [" + _server.Origin + "/missing, ", StringComparison.Ordinal));
        Assert.Null(Await(() => net.SimpleStringRequest(_server.Origin + "/hang", null, 0.3f)));
        // The body of the error reply must not reach the log; only the address and what follows it
        // are reported.
        Assert.DoesNotContain(Logs, m => m.Contains("nope"));
    }

    [Fact]
    public void Without_a_network_every_request_yields_nothing_without_touching_it()
    {
        var net = new Vantrel.Network();
        Vantrel.Network.networkType = Vantrel.Network.NetworkTypeEnum.None;
        Assert.False(Vantrel.Network.internetAvailable);
        Assert.Null(Await(() => net.SimpleStringRequest(_server.Origin + "/")));
        Assert.Equal(-1L, Await(() => net.Request(_server.Origin + "/size", 5f)));
        // The server saw no request, so the empty results come from the check of the network type
        // and not from a failed connection.
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public void Clear_cancels_a_request_in_flight()
    {
        var net = new Vantrel.Network();
        Task<string?>? task = null;
        Host.Post(() => task = net.SimpleStringRequest(_server.Origin + "/hang", null, 30f));
        // Waits until the server has the request, so that Clear meets it in flight and not before
        // it was sent. The limit of 30 s keeps a time-out from ending it first.
        Assert.True(Pump.Until(Host, () => _server.Requests.Count == 1));
        Assert.Equal(1, net.pendingCount);
        net.Clear();
        Assert.True(Pump.Until(Host, () => task!.IsCompleted));
        Assert.Null(ResultOf(task!));
        Assert.Contains(Logs, m => m == "[Network]: cancel request");
        Assert.Equal(0, net.pendingCount);
    }

    private bool? Probe(string first, string second)
    {
        var probe = Create<NetworkCheckingComponent>("probe");
        probe.CONNECTION_URL_STR = first;
        probe.CONNECTION_URL_STR_ALT = second;
        // Null means that the callback has not come yet, which keeps a real answer of false apart
        // from no answer.
        bool? answer = null;
        Host.Post(() => probe.CheckInternet(ok => answer = ok));
        Assert.True(Pump.Until(Host, () => answer.HasValue));
        return answer;
    }

    private string ClosedPort()
    {
        // The address is read before the using disposes the server, so the caller gets a port that
        // was just released and has no listener.
        using var s = new LocalHttpServer(_ => new LocalHttpServer.Reply());
        return s.Origin + "/";
    }

    [Fact]
    public void The_probe_falls_back_to_the_second_host_and_follows_the_device_reachability()
    {
        Reachability(NetworkReachability.ReachableViaLocalAreaNetwork);
        // The first host refuses and the second answers, which is enough for true; the type itself
        // then comes from the device reachability.
        Assert.True(Probe(ClosedPort(), _server.Origin + "/"));
        Assert.Equal(Vantrel.Network.NetworkTypeEnum.WiFi, Vantrel.Network.networkType);
        Reachability(NetworkReachability.ReachableViaCarrierDataNetwork);
        Assert.True(Probe(_server.Origin + "/", ClosedPort()));
        Assert.Equal(Vantrel.Network.NetworkTypeEnum.Mobile, Vantrel.Network.networkType);
    }

    [Fact]
    public void When_both_probe_hosts_fail_there_is_no_internet()
    {
        Reachability(NetworkReachability.ReachableViaLocalAreaNetwork);
        // The device reports a local network here, yet the type becomes None: reachability without
        // an answering host does not count.
        Assert.False(Probe(ClosedPort(), ClosedPort()));
        Assert.Equal(Vantrel.Network.NetworkTypeEnum.None, Vantrel.Network.networkType);
    }

    [Fact]
    public void A_host_that_answers_while_the_device_reports_no_reachability_leaves_the_type_undefined()
    {
        Reachability(NetworkReachability.NotReachable);
        // The answer and the type are separate: the host replied, so the callback gets true, but
        // no reachability maps to a type and it ends as Undefined, not None.
        Assert.True(Probe(_server.Origin + "/", ClosedPort()));
        Assert.Equal(Vantrel.Network.NetworkTypeEnum.Undefined, Vantrel.Network.networkType);
    }
}
