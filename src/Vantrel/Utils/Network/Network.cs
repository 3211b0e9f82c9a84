using System.Globalization;
using System.Text;
using Engine;
using Engine.Services;
using WebRequestData = Engine.Services.WebRequest;

namespace Vantrel;

/// <summary>
/// A general web-request utility: text, bytes, form and JSON posts and a HEAD for the content length, each with
/// a time-out and cancellation. Failures yield nothing (-1 for HEAD) with a log line.
/// </summary>
public sealed class Network
{
    public enum NetworkTypeEnum
    {
        Undefined = 0,
        None = 1,
        Mobile = 2,
        WiFi = 3,
    }

    /// <summary>Shared by every instance and by the probe of the host (one value outside every host).</summary>
    public static NetworkTypeEnum networkType
    {
        get => s_type.ValueOrHostless.type;
        set => s_type.ValueOrHostless.type = value;
    }

    private static readonly HostLocal<Kind> s_type = new();

    private sealed class Kind
    {
        public NetworkTypeEnum type = NetworkTypeEnum.Undefined;
    }

    private readonly List<CancellationTokenSource> _taskTokens = new();

    /// <summary>Back to the start state (tests).</summary>
    public static void Reset()
    {
        s_type.Forget();
        s_type.ResetHostless();
    }

    public static bool internetAvailable => networkType != NetworkTypeEnum.None;

    public static bool CheckInternetAvailable() => internetAvailable;

    /// <summary>Requests in flight (their cancellation sources).</summary>
    public int pendingCount => _taskTokens.Count;

    /// <summary>Cancels every request in flight.</summary>
    public void Clear()
    {
        foreach (var source in _taskTokens) source.Cancel();
        _taskTokens.Clear();
    }

    public async Task<string?> SimpleStringRequest(string url, Action<float>? progress = null, float timeout = WebRequestData.DefaultTimeoutSeconds)
    {
        var response = await Run(new WebRequestData("GET", url), progress, timeout);
        return response?.text;
    }

    public async Task<byte[]?> SimpleByteRequest(string url, Action<float>? progress = null, float timeout = WebRequestData.DefaultTimeoutSeconds)
    {
        var response = await Run(new WebRequestData("GET", url), progress, timeout);
        return response?.body;
    }

    /// <summary>POST of URL-encoded form fields; the reply text.</summary>
    public async Task<string?> Request(string url, IReadOnlyDictionary<string, string> param, Action<float>? progress = null, float timeout = WebRequestData.DefaultTimeoutSeconds)
    {
        var response = await Run(WebRequestPost(url, param), progress, timeout);
        return response?.text;
    }

    /// <summary>POST of <paramref name="data"/> as raw UTF-8 JSON; the reply text.</summary>
    public async Task<string?> Request(string url, string data, Action<float>? progress = null, float timeout = WebRequestData.DefaultTimeoutSeconds)
    {
        var response = await Run(WebRequestPost(url, data), progress, timeout);
        return response?.text;
    }

    /// <summary>HEAD; the reply's "Content-Length", -1 when it is absent, not a number, or the request failed.</summary>
    public async Task<long> Request(string url, float timeout)
    {
        var response = await Run(new WebRequestData("HEAD", url), null, timeout);
        if (response is null) return -1;
        return long.TryParse(response.GetHeader("Content-Length"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : -1;
    }

    public static WebRequestData WebRequestPost(string url, IReadOnlyDictionary<string, string> param)
    {
        var sb = new StringBuilder();
        foreach (var (k, v) in param)
        {
            if (sb.Length > 0) sb.Append('&');
            sb.Append(Uri.EscapeDataString(k)).Append('=').Append(Uri.EscapeDataString(v));
        }
        return new WebRequestData("POST", url).SetBody(sb.ToString()).SetHeader("Content-Type", "application/x-www-form-urlencoded");
    }

    public static WebRequestData WebRequestPost(string url, string data) =>
        new WebRequestData("POST", url).SetBody(data).SetHeader("Content-Type", "application/json");

    private async Task<WebResponse?> Run(WebRequestData request, Action<float>? progress, float timeout)
    {
        if (networkType == NetworkTypeEnum.None) return null;
        request.timeoutSeconds = timeout;
        var source = new CancellationTokenSource();
        _taskTokens.Add(source);
        var response = await WebRequest(source.Token, request, progress);
        if (response is null)
        {
            Debug.LogWarning("[Network]: error request [response is null]");
            return null;
        }
        if (response.result is WebResult.ConnectionError or WebResult.ProtocolError or WebResult.Timeout or WebResult.TooLarge)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[Network]: error request [{0}, {1}]", request.url, response.error));
            return null;
        }
        return response;
    }

    /// <summary>The sender: the completed request, or nothing when it was cancelled.</summary>
    public async Task<WebResponse?> WebRequest(CancellationToken cancellationToken, WebRequestData request, Action<float>? progress)
    {
        if (cancellationToken.IsCancellationRequested)
        {
            Debug.Log("[Network]: cancel request");
            return null;
        }
        progress?.Invoke(0f);
        var response = await Web.client.SendAsync(request, cancellationToken);
        if (response.result == WebResult.Cancelled)
        {
            Debug.Log("[Network]: cancel request");
            return null;
        }
        for (int i = _taskTokens.Count - 1; i >= 0; i--)
            if (_taskTokens[i].Token == cancellationToken) { _taskTokens[i].Dispose(); _taskTokens.RemoveAt(i); }
        progress?.Invoke(1f);
        return response;
    }
}
