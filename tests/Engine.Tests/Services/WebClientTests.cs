/*
 * Runs HttpWebClient against a small HTTP server on the local machine, or against a stub handler
 * where threads matter. Each test builds a WebRequest, awaits SendAsync and checks the response,
 * while the server's list of requests shows what was really sent. Failures such as timeouts,
 * cancellation, bad addresses and error statuses are expected as a WebResult in the response, not
 * as exceptions.
 */
using System.Globalization;
using System.Text;
using Engine.Services;

namespace Engine.Tests.Services;

/// <summary>
/// xUnit does not run tests of the same collection in parallel with each other, so these take turns
/// with the others that share this name.
/// </summary>
[Collection(ProcessWide.Name)]
public class WebClientTests : IDisposable
{
    private readonly HttpWebClient _client = new();

    public void Dispose() => _client.Dispose();

    [Fact]
    public async Task A_post_carries_its_method_headers_and_raw_body_and_returns_the_reply()
    {
        // The reply copies the X-Test header into X-Echo, so one exchange proves that headers
        // travel in both directions.
        using var server = new LocalHttpServer(r => new LocalHttpServer.Reply
        {
            Status = 201,
            Body = "{\"ok\":true}",
            Headers = { ["X-Echo"] = r.Headers.GetValueOrDefault("X-Test", "") },
        });
        var request = new WebRequest("POST", server.Origin + "/promo/1/login-client")
            .SetHeader("Content-Type", "application/json")
            .SetHeader("X-Test", "abc")
            .SetBody("{\"name\":\"é\"}");

        var response = await _client.SendAsync(request);

        Assert.Equal(WebResult.Success, response.result);
        Assert.Equal(201, response.responseCode);
        Assert.Equal("{\"ok\":true}", response.text);
        Assert.Equal("abc", response.GetHeader("X-Echo"));
        var got = Assert.Single(server.Requests);
        Assert.Equal("POST", got.Method);
        Assert.Equal("/promo/1/login-client", got.PathAndQuery);
        Assert.Equal("application/json", got.Headers["Content-Type"]);
        // The accented letter takes more than one byte in UTF-8, so a wrong encoding or a length
        // counted in characters would show here.
        Assert.Equal("{\"name\":\"é\"}", got.Body);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_reply_longer_than_the_cap_fails_and_one_at_the_cap_passes(bool chunked)
    {
        // A chunked reply carries no Content-Length, so its size is known only by counting while
        // it is read; both ways must obey the same cap. The path chooses 1001 bytes, one past the
        // cap, or exactly 1000.
        using var server = new LocalHttpServer(r => new LocalHttpServer.Reply { Body = new string('a', r.PathAndQuery == "/long" ? 1001 : 1000), Chunked = chunked });

        var atCap = await _client.SendAsync(new WebRequest("GET", server.Origin + "/exact") { maxResponseBytes = 1000 });
        var past = await _client.SendAsync(new WebRequest("GET", server.Origin + "/long") { maxResponseBytes = 1000 });

        Assert.Equal(WebResult.Success, atCap.result);
        Assert.Equal(1000, atCap.body.Length);
        Assert.Equal(WebResult.TooLarge, past.result);
        // No cut-off part of the body is handed out, so a caller cannot take it for a whole reply.
        Assert.Empty(past.body);
        Assert.Equal("the reply is longer than 1000 bytes", past.error);
    }

    [Fact]
    public async Task A_get_may_carry_a_body()
    {
        using var server = new LocalHttpServer(_ => new LocalHttpServer.Reply());
        // The body must go out although the method is GET, with the query string left in the
        // address.
        var response = await _client.SendAsync(new WebRequest("GET", server.Origin + "/x?a=1").SetBody("{}"));
        Assert.True(response.isSuccess);
        Assert.Equal("{}", Assert.Single(server.Requests).Body);
    }

    [Theory]
    [InlineData(401)]
    [InlineData(500)]
    public async Task An_error_status_is_a_protocol_error_whose_text_never_holds_the_body(int status)
    {
        using var server = new LocalHttpServer(_ => new LocalHttpServer.Reply { Status = status, Body = "secret-body" });
        var response = await _client.SendAsync(new WebRequest("GET", server.Origin + "/"));
        Assert.Equal(WebResult.ProtocolError, response.result);
        Assert.Equal(status, response.responseCode);
        // The caller can still read the body from the response, but the error text, which may end
        // up in a log, carries the status and not the body.
        Assert.Equal("secret-body", Encoding.UTF8.GetString(response.body));
        Assert.DoesNotContain("secret-body", response.error);
        Assert.Contains(status.ToString(CultureInfo.InvariantCulture), response.error);
    }

    [Fact]
    public async Task A_hung_server_times_out()
    {
        using var server = new LocalHttpServer(_ => new LocalHttpServer.Reply { Hang = true });
        var response = await _client.SendAsync(new WebRequest("GET", server.Origin + "/") { timeoutSeconds = 0.3f });
        Assert.Equal(WebResult.Timeout, response.result);
        // No status line ever arrived, so the code stays 0.
        Assert.Equal(0, response.responseCode);
    }

    [Fact]
    public async Task The_client_is_made_and_the_request_sent_off_the_calling_thread_and_a_request_cancelled_first_reports_cancelled()
    {
        // The handler blocks the thread it is called on, so a send begun on the caller's thread
        // would keep SendAsync from returning until the wait runs out.
        var handler = new ThreadRecordingHandler();
        using var client = new HttpWebClient(new HttpClient(handler));
        int caller = Environment.CurrentManagedThreadId;
        var sending = client.SendAsync(new WebRequest("GET", "http://127.0.0.1:1/status"));
        // the caller is back before the handler answered: nothing of the send ran on its thread
        Assert.False(sending.IsCompleted);
        // Lets the blocked handler go on; before this, the response cannot complete.
        handler.Answer.SetResult();
        var response = await sending;
        Assert.Equal(WebResult.Success, response.result);
        Assert.NotEqual(caller, handler.Thread);

        using var cancelled = new CancellationTokenSource();
        // Cancelled before the call, so no request needs to be under way for the result to be
        // Cancelled.
        cancelled.Cancel();
        Assert.Equal(WebResult.Cancelled, (await client.SendAsync(new WebRequest("GET", "http://127.0.0.1:1/status"), cancelled.Token)).result);
    }

    /// <summary>Answers every request once <see cref="Answer"/> is set, noting the thread the send began on.</summary>
    private sealed class ThreadRecordingHandler : HttpMessageHandler
    {
        /// <summary>
        /// The option keeps code that awaits this task from running inside the test's own SetResult
        /// call.
        /// </summary>
        public readonly TaskCompletionSource Answer = new(TaskCreationOptions.RunContinuationsAsynchronously);
        /// <summary>
        /// Written before the handler waits and read after the response was awaited, so the test
        /// sees the final value.
        /// </summary>
        public int Thread;

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Thread = Environment.CurrentManagedThreadId;
            cancellationToken.ThrowIfCancellationRequested();
            // a slow first send, as the connection pool and socket of a fresh process make it (bounded, so a send
            // made on the caller's thread fails the test instead of hanging it)
            Answer.Task.Wait(TimeSpan.FromSeconds(5), cancellationToken);
            return Task.FromResult(new HttpResponseMessage(System.Net.HttpStatusCode.OK) { Content = new StringContent("ok") });
        }
    }

    [Fact]
    public async Task A_cancelled_request_reports_cancelled()
    {
        using var server = new LocalHttpServer(_ => new LocalHttpServer.Reply { Hang = true });
        using var cts = new CancellationTokenSource();
        // The timeout of 30 s lies far beyond the cancellation at 100 ms, so the result can't be a
        // Timeout by accident.
        var pending = _client.SendAsync(new WebRequest("GET", server.Origin + "/") { timeoutSeconds = 30f }, cts.Token);
        cts.CancelAfter(100);
        Assert.Equal(WebResult.Cancelled, (await pending).result);
    }

    /// <summary>
    /// One address has another scheme and the other is no absolute address; both give a result
    /// instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("not a url")]
    public async Task Only_http_and_https_addresses_are_sent(string url)
    {
        var response = await _client.SendAsync(new WebRequest("GET", url));
        Assert.Equal(WebResult.ConnectionError, response.result);
    }

    [Fact]
    public async Task A_closed_port_is_a_connection_error()
    {
        int port;
        // The server is used just to obtain a port number; it is disposed at the end of this
        // statement, so nothing of it listens there when the request goes out.
        using (var server = new LocalHttpServer(_ => new LocalHttpServer.Reply())) port = server.Port;
        // The time limit keeps the test short on a system that is slow to refuse the connection.
        var response = await _client.SendAsync(new WebRequest("GET", $"http://127.0.0.1:{port}/") { timeoutSeconds = 5f });
        Assert.Equal(WebResult.ConnectionError, response.result);
    }
}
