using System.Net.Http.Headers;
using System.Text;

namespace Engine.Services;

/// <summary>One web request: method, absolute URL, headers and an optional raw body.</summary>
public sealed class WebRequest
{
    public const float DefaultTimeoutSeconds = 15f;
    /// <summary>Longest reply body taken by default; a longer one fails the request.</summary>
    public const int DefaultMaxResponseBytes = 1024 * 1024;

    public string method = "GET";
    public string url = "";
    public readonly List<KeyValuePair<string, string>> headers = new();
    /// <summary>Raw body bytes, sent as they are (a GET may carry one too).</summary>
    public byte[]? body;
    /// <summary>Seconds of wall-clock time before the request is given up.</summary>
    public float timeoutSeconds = DefaultTimeoutSeconds;
    /// <summary>The reply body's size cap in bytes; past it the request fails with <see cref="WebResult.TooLarge"/>.</summary>
    public int maxResponseBytes = DefaultMaxResponseBytes;

    public WebRequest() { }

    public WebRequest(string method, string url)
    {
        this.method = method;
        this.url = url;
    }

    public WebRequest SetHeader(string name, string value)
    {
        headers.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        headers.Add(new KeyValuePair<string, string>(name, value));
        return this;
    }

    public WebRequest SetBody(string text)
    {
        body = Encoding.UTF8.GetBytes(text);
        return this;
    }
}

public enum WebResult
{
    /// <summary>A reply with a status below 400.</summary>
    Success,
    /// <summary>No reply: no connection, a refused connection, a broken transfer.</summary>
    ConnectionError,
    /// <summary>A reply with a status of 400 or more.</summary>
    ProtocolError,
    /// <summary>No reply within the time-out.</summary>
    Timeout,
    /// <summary>The caller cancelled the request.</summary>
    Cancelled,
    /// <summary>The reply body was longer than the request's cap; reading stopped there.</summary>
    TooLarge,
}

/// <summary>The outcome of a request. <see cref="error"/> describes a failure and never holds the body.</summary>
public sealed class WebResponse
{
    public WebResult result;
    /// <summary>The HTTP status, 0 when no reply came.</summary>
    public int responseCode;
    public byte[] body = Array.Empty<byte>();
    public readonly Dictionary<string, string> headers = new(StringComparer.OrdinalIgnoreCase);
    public string error = "";

    public bool isSuccess => result == WebResult.Success;
    public string text => Encoding.UTF8.GetString(body);

    public string? GetHeader(string name) => headers.TryGetValue(name, out var v) ? v : null;
}

/// <summary>Sends web requests. Implementations never throw for transport failures: they report them in the response.</summary>
public interface IWebClient
{
    Task<WebResponse> SendAsync(WebRequest request, CancellationToken cancellationToken = default);
}

/// <summary>
/// The desktop web client over <see cref="HttpClient"/>. The await resumes on the caller's context, so
/// code that awaits it on the main loop comes back to the main loop. The client is made, and each request
/// is sent, on a worker: a caller on the main loop does not wait for the network library's first use.
/// </summary>
public sealed class HttpWebClient : IWebClient, IDisposable
{
    private static readonly HashSet<string> ContentHeaders = new(StringComparer.OrdinalIgnoreCase)
    {
        "Content-Type", "Content-Length", "Content-Encoding", "Content-Language", "Content-MD5", "Content-Disposition",
    };

    private readonly Lazy<HttpClient> _http;
    private readonly bool _ownsClient;

    public HttpWebClient() : this(() => new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }), ownsClient: true) { }

    public HttpWebClient(HttpClient http, bool ownsClient = false) : this(() => http, ownsClient) { }

    private HttpWebClient(Func<HttpClient> make, bool ownsClient)
    {
        _http = new Lazy<HttpClient>(() =>
        {
            var http = make();
            http.Timeout = Timeout.InfiniteTimeSpan; // each request carries its own
            return http;
        });
        _ownsClient = ownsClient;
    }

    public Task<WebResponse> SendAsync(WebRequest request, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(request);
        // the cancellation is not handed to the run: a request cancelled before it starts answers Cancelled too
        return Task.Run(() => Send(request, cancellationToken), CancellationToken.None);
    }

    private async Task<WebResponse> Send(WebRequest request, CancellationToken cancellationToken)
    {
        if (!Uri.TryCreate(request.url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return new WebResponse { result = WebResult.ConnectionError, error = "the address is not an http or https URL" };

        var timeout = request.timeoutSeconds > 0 && float.IsFinite(request.timeoutSeconds)
            ? TimeSpan.FromSeconds(request.timeoutSeconds)
            : TimeSpan.FromSeconds(WebRequest.DefaultTimeoutSeconds);
        using var timeoutSource = new CancellationTokenSource(timeout);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, timeoutSource.Token);

        using var message = new HttpRequestMessage(new HttpMethod(request.method), uri);
        if (request.body is not null) message.Content = new ByteArrayContent(request.body);
        foreach (var (name, value) in request.headers)
        {
            if (ContentHeaders.Contains(name))
            {
                message.Content ??= new ByteArrayContent(Array.Empty<byte>());
                message.Content.Headers.Remove(name);
                if (name.Equals("Content-Type", StringComparison.OrdinalIgnoreCase))
                    message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(value);
                else message.Content.Headers.TryAddWithoutValidation(name, value);
            }
            else if (!message.Headers.TryAddWithoutValidation(name, value))
                return new WebResponse { result = WebResult.ConnectionError, error = $"the header {name} cannot be sent" };
        }

        try
        {
            using var reply = await _http.Value.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
            var max = Math.Max(0, request.maxResponseBytes);
            var body = await ReadCapped(reply.Content, max, linked.Token).ConfigureAwait(false);
            if (body is null)
                return new WebResponse { result = WebResult.TooLarge, responseCode = (int)reply.StatusCode, error = $"the reply is longer than {max} bytes" };
            var response = new WebResponse
            {
                responseCode = (int)reply.StatusCode,
                body = body,
            };
            foreach (var h in reply.Headers) response.headers[h.Key] = string.Join(",", h.Value);
            foreach (var h in reply.Content.Headers) response.headers[h.Key] = string.Join(",", h.Value);
            if (response.responseCode >= 400)
            {
                response.result = WebResult.ProtocolError;
                response.error = $"HTTP/1.1 {response.responseCode} {reply.ReasonPhrase}";
            }
            return response;
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            return new WebResponse { result = WebResult.Cancelled, error = "Request aborted" };
        }
        catch (OperationCanceledException) when (timeoutSource.IsCancellationRequested)
        {
            return new WebResponse { result = WebResult.Timeout, error = "Request timeout" };
        }
        catch (HttpRequestException e)
        {
            return new WebResponse { result = WebResult.ConnectionError, error = e.Message };
        }
        catch (IOException e)
        {
            return new WebResponse { result = WebResult.ConnectionError, error = e.Message };
        }
    }

    // The body up to max bytes, or null past it: a reply that never ends costs at most the cap.
    private static async Task<byte[]?> ReadCapped(HttpContent content, int max, CancellationToken ct)
    {
        if (content.Headers.ContentLength is long declared && declared > max) return null;
        await using var stream = await content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        var chunk = new byte[Math.Min(16 * 1024, max + 1)];
        using var collected = new MemoryStream();
        while (true)
        {
            int n = await stream.ReadAsync(chunk, ct).ConfigureAwait(false);
            if (n == 0) return collected.ToArray();
            if (collected.Length + n > max) return null;
            collected.Write(chunk, 0, n);
        }
    }

    public void Dispose()
    {
        if (_ownsClient && _http.IsValueCreated) _http.Value.Dispose();
    }
}

/// <summary>The current host's web client: one set with <see cref="EngineServices.Set{T}"/> as an <see cref="IWebClient"/>, else the HttpClient one.</summary>
public static class Web
{
    public static IWebClient client => EngineServices.Find<IWebClient>() ?? EngineServices.Get<HttpWebClient>();
}
