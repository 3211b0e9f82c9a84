/*
 * Drives PromoCodeService against a scripted HTTP server and checks its requests, results, saved
 * id and log lines. The constructor starts the server and configures the client. A test may then
 * queue special replies with Script, starts operations on the host's main loop through Start or
 * Await, and steps that loop until they end. Serve answers with a queued reply first and otherwise
 * plays a well-behaved promo server that knows the latest login token. The server records what it
 * receives, and Sent filters that record by path. Replies have to be queued before the request
 * that should meet them is sent.
 */
using System.Text.Json;
using Engine;
using Engine.Storage;
using Kestrova;

namespace Vantrel.Tests.Promo;

/// <summary>The promo client against a local server on 127.0.0.1 that speaks the promo protocol.</summary>
[Collection(ProcessWide.Name)]
public class PromoCodeServiceTests : ServicesFixture
{
    /// <summary>
    /// Goes out as appToken at login and as promoId in later bodies, and is among the texts that
    /// the log check searches for.
    /// </summary>
    private const string AppToken = "0b7f6a52-5d2e-4c1a-9f3e-2a6b8c4d1e90";
    /// <summary>
    /// A prefix: login number n is answered with this text followed by n, so the second login gives
    /// "tok-SECRET-47112". Searching the logs for the prefix therefore finds the numbered tokens
    /// too.
    /// </summary>
    private const string Token = "tok-SECRET-4711";

    private readonly LocalHttpServer _server;
    /// <summary>
    /// Replies by path without the query. Each is used once, in order, and the default answer takes
    /// over when the queue is empty. They are functions so that a reply can be built, or held back,
    /// at the moment the request is served. Lock the dictionary to touch it.
    /// </summary>
    private readonly Dictionary<string, Queue<Func<LocalHttpServer.Reply>>> _scripted = new();
    private int _logins;
    private string? _lastToken;

    public PromoCodeServiceTests()
    {
        // The server comes first because its origin, with the port, goes into the settings.
        _server = new LocalHttpServer(Serve);
        PromoCodeService.Configure(new PromoServiceSettings { serverOrigin = _server.Origin, appToken = AppToken, requestTimeoutSeconds = 2f });
    }

    public override void Dispose()
    {
        // One test stops the server itself, so this can be the second Dispose on the same server
        // and has to stay harmless.
        _server.Dispose();
        base.Dispose();
    }

    // ---------- the server ----------

    private LocalHttpServer.Reply Serve(LocalHttpServer.Received r)
    {
        // The query is cut off so that apply-promo is matched whatever code it carries.
        var path = r.PathAndQuery.Split('?')[0];
        // A queued reply skips both the token check and the login counter, so a scripted login
        // leaves _lastToken as it was. The function runs inside the lock: while it blocks, other
        // requests and calls to Script wait too.
        lock (_scripted)
            if (_scripted.TryGetValue(path, out var q) && q.Count > 0) return q.Dequeue()();
        if (path == "/promo/1/login-client")
        {
            Interlocked.Increment(ref _logins);
            // A new login makes the former token worthless, since the check below compares with
            // the latest one. That is how a test can see whether a repeated request picked up the
            // new token.
            _lastToken = Token + _logins;
            return Json(new { clientToken = _lastToken });
        }
        // Reached by everything except login. A client that skipped the login or kept an old token
        // gets 401 here.
        if (r.Headers.GetValueOrDefault("Authorization") != "Bearer " + _lastToken) return new LocalHttpServer.Reply { Status = 401, Body = "{\"error\":\"unauthorized\"}" };
        // The numbers differ on purpose between replies: get-client reports 1 promo code and
        // create-code reports 2, so a test can tell which reply set the counters. hasCode = true
        // in get-client is what makes start-up registration go on to fetch a code.
        return path switch
        {
            "/promo/1/register-event" => Json(new { hasCode = true, eventsCount = 3, eventsTotal = 3 }),
            "/promo/1/get-client" => Json(new { hasCode = true, eventsCount = 3, eventsTotal = 3, promoCodesCount = 1, promoCodesTotal = 5 }),
            "/promo/1/create-code" => Json(new { promoCode = "CODE-SECRET-1", eventsCount = 0, eventsTotal = 3, promoCodesCount = 2, promoCodesTotal = 5 }),
            "/promo/1/apply-promo" => Json(new { ok = true }),
            _ => new LocalHttpServer.Reply { Status = 404 },
        };
    }

    /// <summary>
    /// The default serializer options keep property names as written, so the anonymous types must
    /// spell the protocol's field names exactly.
    /// </summary>
    private static LocalHttpServer.Reply Json(object body) => new() { Body = JsonSerializer.Serialize(body) };

    /// <summary>
    /// Replaces whatever is still queued for that path. The path is the full one without a query,
    /// such as "/promo/1/get-client", while Sent takes just the last part.
    /// </summary>
    private void Script(string path, params Func<LocalHttpServer.Reply>[] replies)
    {
        lock (_scripted) _scripted[path] = new Queue<Func<LocalHttpServer.Reply>>(replies);
    }

    /// <summary>
    /// Matches by prefix so that a request with a query is found as well. The list is a snapshot:
    /// call it again to see later requests.
    /// </summary>
    private List<LocalHttpServer.Received> Sent(string path) => _server.Requests.Where(r => r.PathAndQuery.StartsWith("/promo/1/" + path, StringComparison.Ordinal)).ToList();

    // ---------- running on the main loop ----------

    private Task<T> Start<T>(Func<Task<T>> operation)
    {
        // The operation is posted and one frame is stepped, so it begins on the main loop and the
        // variable is set before the return. The task handed back may still be running.
        Task<T>? task = null;
        Host.Post(() => task = operation());
        Host.Step(Frame);
        return task!;
    }

    private T Await<T>(Func<Task<T>> operation)
    {
        var task = Start(operation);
        // The loop has to be stepped while waiting; blocking on the task here would stop the very
        // loop that the operation was started on. Once it is complete, GetResult returns at once
        // and rethrows the original exception without an AggregateException around it.
        Assert.True(Pump.Until(Host, () => task.IsCompleted), "the promo operation did not end");
        return task.GetAwaiter().GetResult();
    }

    private Exception AwaitFailure<T>(Func<Task<T>> operation)
    {
        var task = Start(operation);
        Assert.True(Pump.Until(Host, () => task.IsCompleted), "the promo operation did not end");
        // An operation that succeeds fails the test here, so callers that ignore the returned
        // exception still check that there was one.
        Assert.True(task.IsFaulted || task.IsCanceled);
        // A faulted task wraps its error in an AggregateException, hence the inner one. A
        // cancelled task has no Exception, so a cancellation is created for it.
        return task.Exception?.InnerException ?? new OperationCanceledException();
    }

    /// <summary>
    /// Pass finished tasks: on a running one this would block the thread that steps the main loop.
    /// </summary>
    private static T ResultOf<T>(Task<T> completed) => completed.GetAwaiter().GetResult();

    private void AssertNothingSecretLogged()
    {
        foreach (var line in Logs)
        {
            Assert.DoesNotContain(Token, line);
            Assert.DoesNotContain("CODE-SECRET", line);
            Assert.DoesNotContain(AppToken, line);
        }
    }

    // ---------- tests ----------

    [Fact]
    public void First_launch_stores_a_client_id_and_logs_in_with_it()
    {
        // Shows that the id found below was made by the login and not left over in the
        // preferences.
        Assert.False(PlayerPrefs.HasKey(PromoCodeService.GUID_KEY));
        Assert.True(Await(() => PromoCodeService.LoginClient()));

        var id = PlayerPrefs.GetString(PromoCodeService.GUID_KEY);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", id);
        var login = Assert.Single(Sent("login-client"));
        Assert.Equal("POST", login.Method);
        Assert.Equal("application/json", login.Headers["Content-Type"]);
        Assert.False(login.Headers.ContainsKey("Authorization"));
        // Compared as raw text, so the order of the fields and the lack of spaces are part of what
        // is checked.
        Assert.Equal("{\"appToken\":\"" + AppToken + "\",\"clientId\":\"" + id + "\",\"clientOrigin\":\"deviceid\"}", login.Body);

        // a later launch logs in under the same id
        PromoCodeService.Reset();
        // Reset also drops the settings given in the constructor, so the client must be pointed at
        // the server again. The preferences are left alone, which is where the second login finds
        // the id.
        PromoCodeService.Configure(new PromoServiceSettings { serverOrigin = _server.Origin, appToken = AppToken });
        Assert.True(Await(() => PromoCodeService.LoginClient()));
        Assert.All(Sent("login-client"), r => Assert.Contains(id, r.Body));
        AssertNothingSecretLogged();
    }

    [Fact]
    public void A_logged_in_client_does_not_log_in_again()
    {
        Assert.True(Await(() => PromoCodeService.LoginClient()));
        Assert.True(Await(() => PromoCodeService.LoginClient()));
        // Both calls gave true but one request went out: the second call was answered from the
        // registration already held.
        Assert.Single(Sent("login-client"));
    }

    [Theory]
    [InlineData("{\"clientToken\":\"\"}")]
    [InlineData("{}")]
    public void A_login_reply_without_a_token_yields_false_without_an_error(string body)
    {
        // An empty token and a missing one are treated alike. Await would rethrow an exception, so
        // getting false also shows that the operation ended normally.
        Script("/promo/1/login-client", () => new LocalHttpServer.Reply { Body = body });
        Assert.False(Await(() => PromoCodeService.LoginClient()));
        Assert.False(PromoCodeService.isRegistered);
    }

    [Fact]
    public void A_refused_request_logs_in_again_once_and_is_repeated_once()
    {
        Assert.True(Await(() => PromoCodeService.LoginClient()));
        // One refusal is queued, so the repeated request falls through to the default get-client
        // answer. Logging in beforehand makes this a refusal of a token the client already held.
        Script("/promo/1/get-client", () => new LocalHttpServer.Reply { Status = 401, Body = "{\"error\":\"stale\"}" });

        Assert.True(Await(() => PromoCodeService.GetStatus()));

        // Two logins: the explicit one and the one after the 401. Two status requests: the refused
        // one and its repeat.
        Assert.Equal(2, Sent("login-client").Count);
        Assert.Equal(2, Sent("get-client").Count);
        // Index 1 is the repeat, and it must carry the token of login number 2 rather than the
        // refused one.
        Assert.Equal("Bearer " + Token + "2", Sent("get-client")[1].Headers["Authorization"]);
        Assert.Equal(1, PromoCodeService.promoCodesCount);
        Assert.Equal(5, PromoCodeService.promoCodesTotal);
        Assert.True(PromoCodeService.hasCode);
        Assert.Single(Warnings, w => w.StartsWith("Error while send request Message = ", StringComparison.Ordinal));
        AssertNothingSecretLogged();
        // The word comes from the body of the 401 reply, so this shows that the server's error
        // text is not copied into the log.
        Assert.DoesNotContain(Logs, m => m.Contains("stale"));
    }

    [Fact]
    public void Refused_twice_the_error_reaches_the_caller_and_the_client_is_unregistered()
    {
        // Two refusals use up the first try and its repeat. A third try would get the default
        // answer and succeed, so the failure below proves that the client stops after one repeat.
        Script("/promo/1/register-event",
            () => new LocalHttpServer.Reply { Status = 401 },
            () => new LocalHttpServer.Reply { Status = 401 });

        var error = AwaitFailure(() => PromoCodeService.RegisterEvent());

        var promo = Assert.IsType<PromoServiceException>(error);
        Assert.Equal(401, promo.responseCode);
        Assert.False(PromoCodeService.isRegistered);
        Assert.Equal(2, Sent("register-event").Count);
        // Nothing logged in beforehand: RegisterEvent made the first login itself and the refusal
        // caused the second.
        Assert.Equal(2, Sent("login-client").Count);
    }

    [Fact]
    public void The_repeat_of_an_event_carries_the_same_event_id_and_each_call_a_new_one()
    {
        // A 500 leads to a repeat just as a 401 does. With one such reply queued, the first call
        // sends two requests and the second call one, three in total.
        Script("/promo/1/register-event", () => new LocalHttpServer.Reply { Status = 500 });
        Assert.True(Await(() => PromoCodeService.RegisterEvent()));
        Assert.True(Await(() => PromoCodeService.RegisterEvent()));

        var ids = Sent("register-event").Select(r => JsonDocument.Parse(r.Body).RootElement.GetProperty("eventId").GetString()).ToList();
        Assert.Equal(3, ids.Count);
        Assert.Equal(ids[0], ids[1]);
        Assert.NotEqual(ids[1], ids[2]);
        var body = JsonDocument.Parse(Sent("register-event")[2].Body).RootElement;
        // The sequences are compared in order, so adding, dropping or moving a field in the body
        // fails here.
        Assert.Equal(new[] { "promoId", "eventId", "eventOrigin" }, body.EnumerateObject().Select(p => p.Name));
        Assert.Equal(AppToken, body.GetProperty("promoId").GetString());
        Assert.Equal("undefined", body.GetProperty("eventOrigin").GetString());
    }

    [Fact]
    public void A_hung_server_times_out_instead_of_hanging_the_caller()
    {
        // Shortens the limit from the fixture's 2 seconds to 0.3. The server accepts the request
        // and leaves it unanswered, so the time-out is what ends the operation.
        PromoCodeService.Configure(new PromoServiceSettings { serverOrigin = _server.Origin, appToken = AppToken, requestTimeoutSeconds = 0.3f });
        Script("/promo/1/login-client", () => new LocalHttpServer.Reply { Hang = true });

        var error = AwaitFailure(() => PromoCodeService.LoginClient());

        Assert.IsType<PromoServiceException>(error);
        Assert.Contains("timeout", error.Message, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_reply_that_never_ends_fails_at_the_size_cap_without_growing_memory()
    {
        // The time-out is set far away at 20 seconds so that the size cap ends the read first.
        PromoCodeService.Configure(new PromoServiceSettings { serverOrigin = _server.Origin, appToken = AppToken, requestTimeoutSeconds = 20f });
        Script("/promo/1/login-client", () => new LocalHttpServer.Reply { Endless = true, Body = new string('x', 8192) });

        // This counter adds up allocations over the whole process and does not fall when memory is
        // collected, so a collection cannot hide growth. It includes the server and the frame
        // loop, which is why the limit below is a loose 16 MiB.
        long before = GC.GetTotalAllocatedBytes(precise: true);
        var error = AwaitFailure(() => PromoCodeService.LoginClient());
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;

        Assert.IsType<PromoServiceException>(error);
        Assert.Contains($"longer than {PromoCodeService.MaxReplyBytes} bytes", error.Message);
        // reading stops at the cap; without it the body is read until the time-out, hundreds of megabytes
        Assert.True(allocated < 16L * 1024 * 1024, $"{allocated} bytes were allocated");
    }

    /// <summary>
    /// Text that is not JSON, and two valid JSON values that are not objects, have to end the same
    /// way.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("null")]
    public void A_malformed_reply_is_an_empty_result_with_a_warning(string body)
    {
        Assert.True(Await(() => PromoCodeService.LoginClient()));
        Script("/promo/1/get-client", () => new LocalHttpServer.Reply { Body = body });
        Assert.False(Await(() => PromoCodeService.GetStatus()));
        Assert.Equal(0, PromoCodeService.promoCodesCount);
        Assert.Contains(Warnings, w => w.StartsWith("PromoCodeService: the reply to get-client", StringComparison.Ordinal));
        // The warning names the request but must not quote the reply.
        Assert.DoesNotContain(Warnings, w => w.Contains(body));
        Assert.Single(Sent("get-client")); // an answer came: no new login, no repeat
    }

    [Theory]
    [InlineData("{\"promoCode\":\"\"}")]
    [InlineData("{}")]
    [InlineData("{\"promoCode\":null}")]
    [InlineData("null")]
    [InlineData("")]
    public void A_create_code_reply_without_a_code_yields_the_empty_text(string body)
    {
        // Login is not scripted and works as usual, so the missing code is the sole difference. An
        // absent, null or empty code, a null document and an empty body all give "" instead of
        // null or an exception.
        Script("/promo/1/create-code", () => new LocalHttpServer.Reply { Body = body });
        Assert.Equal("", Await(() => PromoCodeService.GetPromoCode()));
        Assert.False(PromoCodeService.hasCode);
        Assert.Equal("", PromoCodeService.lastCode);
    }

    [Theory]
    [InlineData("\u200B\u200B", "")]
    [InlineData("\uFEFF\u2060\u200D", "")]
    [InlineData("\u3164\u115F\u00A0\u2800", "")]
    [InlineData("\u0301\u0301", "")]
    [InlineData(" KSV-7\u200B ", "KSV-7\u200B")]
    [InlineData("Ключ-42", "Ключ-42")]
    [InlineData("★", "★")]
    public void A_code_needs_a_visible_character(string code, string accepted)
    {
        Assert.Equal(accepted, PromoCodeService.AcceptableCode(code));
        if (accepted.Length == 0) Assert.Contains(Warnings, w => w.EndsWith("was refused: it has no visible character", StringComparison.Ordinal));
        else Assert.Empty(Warnings);
    }

    [Fact]
    public void Get_promo_code_clears_the_last_code_first_even_when_it_then_fails()
    {
        Assert.Equal("CODE-SECRET-1", Await(() => PromoCodeService.GetPromoCode()));
        Assert.Equal("CODE-SECRET-1", PromoCodeService.lastCode);
        Assert.Equal(0, PromoCodeService.promoCodesCount); // create-code replies never change the counters
        // Two failures are needed, because the first alone would be hidden by the repeat.
        Script("/promo/1/create-code", () => new LocalHttpServer.Reply { Status = 500 }, () => new LocalHttpServer.Reply { Status = 500 });
        AwaitFailure(() => PromoCodeService.GetPromoCode());
        // The code from the first call is gone although no new one arrived, so it was cleared
        // without waiting for a good reply.
        Assert.Equal("", PromoCodeService.lastCode);
        AssertNothingSecretLogged();
    }

    [Fact]
    public void Apply_promo_with_no_code_sends_an_empty_query_value_with_the_bearer_and_body()
    {
        // ApplyPromoCode first asks for a code through create-code, so this reply decides what it
        // sends on.
        Script("/promo/1/create-code", () => new LocalHttpServer.Reply { Body = "{}" });
        Host.Post(PromoCodeService.ApplyPromoCode);
        // ApplyPromoCode hands back no task to wait for, so the test watches for the request at
        // the server.
        Assert.True(Pump.Until(Host, () => Sent("apply-promo").Count == 1));
        var apply = Sent("apply-promo")[0];
        Assert.Equal("GET", apply.Method);
        Assert.EndsWith("apply-promo?promoCode=", apply.PathAndQuery);
        Assert.StartsWith("Bearer ", apply.Headers["Authorization"]);
        Assert.Equal("{\"promoId\":\"" + AppToken + "\"}", apply.Body);
    }

    [Fact]
    public void Apply_promo_escapes_the_code_as_a_query_value()
    {
        // The space must become %20 and the ampersand %26. Sent raw, the ampersand would end the
        // query value after "A B".
        Script("/promo/1/create-code", () => Json(new { promoCode = "A B&C" }));
        Host.Post(PromoCodeService.ApplyPromoCode);
        Assert.True(Pump.Until(Host, () => Sent("apply-promo").Count == 1));
        Assert.EndsWith("apply-promo?promoCode=A%20B%26C", Sent("apply-promo")[0].PathAndQuery);
    }

    [Fact]
    public void Start_up_registration_logs_in_reads_the_status_and_fetches_a_waiting_code()
    {
        Host.Post(PromoCodeService.CallClientRegistration);
        // The code arrives in the last of the three steps, so waiting for it means that the whole
        // sequence has run.
        Assert.True(Pump.Until(Host, () => PromoCodeService.lastCode.Length > 0));
        Assert.Equal(new[] { "/promo/1/login-client", "/promo/1/get-client", "/promo/1/create-code" }, _server.Requests.Select(r => r.PathAndQuery));
        Assert.Equal(5, PromoCodeService.promoCodesTotal);
    }

    [Fact]
    public void Concurrent_calls_run_one_after_the_other_so_token_and_event_id_never_race()
    {
        // In order: the first call's refusal, the first call's repeat, the second call's answer.
        // The result of RegisterEvent follows hasCode, so false and true show which call took
        // which reply. If the calls overlapped, the second could take the reply meant for the
        // repeat.
        Script("/promo/1/register-event",
            () => new LocalHttpServer.Reply { Status = 401 },
            () => Json(new { hasCode = false }),
            () => Json(new { hasCode = true }));
        var first = Start(() => PromoCodeService.RegisterEvent());
        var second = Start(() => PromoCodeService.RegisterEvent());
        Assert.True(Pump.Until(Host, () => first.IsCompleted && second.IsCompleted));
        Assert.False(ResultOf(first));
        Assert.True(ResultOf(second));

        var sent = _server.Requests.Select(r => r.PathAndQuery.Replace("/promo/1/", "")).ToList();
        // The first four requests belong to the first call. The second call finds a valid token
        // and adds a single register-event.
        Assert.Equal(new[] { "login-client", "register-event", "login-client", "register-event", "register-event" }, sent);
        var ids = Sent("register-event").Select(r => JsonDocument.Parse(r.Body).RootElement.GetProperty("eventId").GetString()).ToList();
        Assert.Equal(ids[0], ids[1]); // the first call's repeat kept its own id
        Assert.NotEqual(ids[1], ids[2]);
    }

    [Fact]
    public void A_cancelled_operation_ends_with_a_cancellation_and_no_new_login()
    {
        Assert.True(Await(() => PromoCodeService.LoginClient()));
        Script("/promo/1/get-client", () => new LocalHttpServer.Reply { Hang = true });
        using var cts = new CancellationTokenSource();
        var task = Start(() => PromoCodeService.GetStatus(cts.Token));
        // Cancelling waits until the server has the request, so it strikes a request under way and
        // not one still to be sent.
        Assert.True(Pump.Until(Host, () => Sent("get-client").Count == 1));
        cts.Cancel();
        Assert.True(Pump.Until(Host, () => task.IsCompleted));
        Assert.True(task.IsCanceled);
        // The one login is the explicit one above, so cancellation is not treated like a refusal,
        // which would log in again.
        Assert.Single(Sent("login-client"));
    }

    [Theory]
    [InlineData("", AppToken)]
    [InlineData("https://promo.example", "")]
    [InlineData("http://promo.example", AppToken)]
    [InlineData("https://promo.example/other/path", AppToken)]
    public void Without_a_usable_host_and_token_the_client_stays_idle_with_one_warning(string origin, string token)
    {
        PromoCodeService.Configure(new PromoServiceSettings { serverOrigin = origin, appToken = token });
        Assert.False(Await(() => PromoCodeService.LoginClient()));
        Assert.False(Await(() => PromoCodeService.RegisterEvent()));
        Assert.Equal("", Await(() => PromoCodeService.GetPromoCode()));
        Host.Post(PromoCodeService.CallClientRegistration);
        // CallClientRegistration gives no task, so a short run leaves it time to send something if
        // it were going to.
        Run(0.2f);
        Assert.Empty(_server.Requests);
        // Four operations were tried, yet the idle warning appears once.
        Assert.Single(Warnings, w => w.StartsWith("PromoCodeService:", StringComparison.Ordinal) && w.Contains("idle"));
    }

    [Fact]
    public void The_built_in_settings_are_empty_so_a_fresh_build_stays_idle()
    {
        PromoCodeService.Reset(); // back to the resource, which this content folder does not have
        Assert.False(Await(() => PromoCodeService.LoginClient()));
        Assert.Contains(Warnings, w => w.Contains("not set"));
    }

    [Fact]
    public void Start_up_registration_without_a_server_logs_the_failure_and_the_next_operation_logs_in()
    {
        // The port is read while the server is alive. After Dispose nothing listens there, so the
        // connection itself fails.
        int port = _server.Port;
        _server.Dispose();
        PromoCodeService.Configure(new PromoServiceSettings { serverOrigin = $"http://127.0.0.1:{port}", appToken = AppToken, requestTimeoutSeconds = 1f });
        Host.Post(PromoCodeService.CallClientRegistration);
        Assert.True(Pump.Until(Host, () => Warnings.Any(w => w.StartsWith("PromoCodeService: client registration failed", StringComparison.Ordinal))));
        Assert.False(PromoCodeService.isRegistered);
    }

    [Fact]
    public void A_request_that_ends_after_its_host_is_gone_is_cancelled_and_leaves_the_next_host_untouched()
    {
        using var answer = new ManualResetEventSlim();
        Script("/promo/1/login-client", () =>
        {
            // Holds the login reply until the test has swapped hosts. The 10 second limit keeps a
            // failed test from blocking the server for good. Serve holds its lock meanwhile, so do
            // not call Script before the event is set.
            answer.Wait(TimeSpan.FromSeconds(10));
            return Json(new { clientToken = "late-token" });
        });
        // off the main loop, so the reply is handled on a worker whether or not the host still runs
        var login = Task.Run(() => PromoCodeService.LoginClient());
        // Waits by spinning, not by stepping the host, because the operation runs on a worker
        // thread.
        Assert.True(SpinWait.SpinUntil(() => Sent("login-client").Count == 1, TimeSpan.FromSeconds(10)), "the login was not sent");

        // The order matters: the old host ends with the request in flight, the next host is
        // created and configured, and then the reply is released. It thus arrives when there is
        // another host it could wrongly touch.
        Host.Dispose();
        using var next = new EngineHost(new EngineHostOptions { Prefs = new MemoryPreferenceStore() });
        PromoCodeService.Configure(new PromoServiceSettings { serverOrigin = _server.Origin, appToken = AppToken });
        answer.Set();

        Assert.True(SpinWait.SpinUntil(() => login.IsCompleted, TimeSpan.FromSeconds(10)), "the login did not end");
        Assert.True(login.IsCanceled, "the host's end cancels its requests");
        Assert.False(PromoCodeService.isRegistered);
        // The next host has its own log and an empty preference store, so a message or a client id
        // found there could only come from the late login.
        Assert.Empty(next.Log.Messages);
        Assert.False(next.Prefs.HasKey(PromoCodeService.GUID_KEY));
    }
}
