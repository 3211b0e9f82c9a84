/*
 * Serves the promo protocol over a loopback HttpListener and tracks, per client, unspent events,
 * issued codes and the code now held. The constructor loads saved state, binds a port and starts
 * AcceptLoop; each accepted request then runs in its own task through Handle, which reads the
 * body, gets a status and JSON text from Answer and writes them back. Answer holds _lock for its
 * whole run, because requests overlap and share the tokens and the state. A client has to log in
 * first, since the other routes need the bearer token Login hands out. The counts outlive a
 * restart when a state path is given; tokens and AppToken do not.
 */
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Engine;
using Engine.Tasks;

namespace Kestrova;

/// <summary>
/// A small promo service of our own on 127.0.0.1 and a free port, speaking the promo protocol, for a desktop
/// build without a real service: each registered promo event entitles the client to one code, a code stays
/// held until it is applied, and the state is kept in a JSON file. It runs on the listener's own threads,
/// behind one lock; the game reaches it only over HTTP.
/// </summary>
public sealed class PromoServiceStandIn : IDisposable
{
    /// <summary>
    /// The limit is applied twice: Handle checks the declared length, and ReadBody counts the bytes
    /// that really arrive.
    /// </summary>
    public const int MaxBodyBytes = 16 * 1024;

    /// <summary>
    /// Creating a code moves one unit from events to issued, so their sum is unchanged by it. An
    /// empty activeCode means no code is held.
    /// </summary>
    private sealed class ClientState
    {
        public int events { get; set; }
        public int issued { get; set; }
        public string activeCode { get; set; } = "";
    }

    /// <summary>
    /// Root of the JSON state file. Property names here and in ClientState are the keys in that
    /// file, so renaming one makes older files load without that value.
    /// </summary>
    private sealed class State
    {
        public Dictionary<string, ClientState> clients { get; set; } = new();
    }

    private readonly HttpListener _listener = new();
    private readonly object _lock = new();
    /// <summary>
    /// Maps a login token to its client id. It lives in memory only, so clients must log in again
    /// after a restart; a second login adds a token and leaves the first valid.
    /// </summary>
    private readonly Dictionary<string, string> _tokens = new();
    private readonly string? _statePath;
    /// <summary>
    /// Upper bound for events plus issued of one client, not a total shared by all clients.
    /// </summary>
    private readonly int _codesTotal;
    private State _state = new();
    private bool _stopped;

    public int Port { get; }
    public string Origin => $"http://127.0.0.1:{Port}";
    /// <summary>The app token this service accepts, made fresh for each run.</summary>
    public string AppToken { get; } = Guid.NewGuid().ToString("D");

    public PromoServiceStandIn(int codesTotal, string? statePath)
    {
        // A negative total becomes 0, and then no event is ever counted.
        _codesTotal = Math.Max(0, codesTotal);
        _statePath = statePath;
        // Runs before the accept loop starts, so no request can see the state half loaded and no
        // lock is needed.
        Load();
        // Another process can take the port between the probe's Stop and the listener's Start.
        // That failure is caught for attempts 0 to 4 and a new port is tried; the sixth failure
        // leaves the constructor as an exception.
        for (int attempt = 0; ; attempt++)
        {
            // The listener's prefix needs a concrete port, so a socket bound to port 0 lets the
            // system pick a free one first.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            var port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            try
            {
                // Drops the prefix of a failed attempt, so the listener starts with the new port
                // alone.
                _listener.Prefixes.Clear();
                _listener.Prefixes.Add($"http://127.0.0.1:{port}/");
                _listener.Start();
                Port = port;
                break;
            }
            catch (HttpListenerException) when (attempt < 5) { }
        }
        // an error the loop does not expect is logged with its trace rather than lost with the task
        Task.Run(AcceptLoop).Forget();
    }

    /// <summary>The settings that point the promo client at this service.</summary>
    public PromoServiceSettings Settings() => new() { serverOrigin = Origin, appToken = AppToken, requestTimeoutSeconds = 10f };

    public void Dispose()
    {
        // Taking the lock lets a request already in Answer finish its change and save; later ones
        // get 503.
        lock (_lock) _stopped = true;
        try { _listener.Stop(); } catch (ObjectDisposedException) { }
        _listener.Close();
    }

    private async Task AcceptLoop()
    {
        while (true)
        {
            HttpListenerContext ctx;
            // Stopping or closing the listener makes the pending call throw, which is how this
            // loop ends.
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            // Handled in a separate task, so a slow request body does not hold up the next accept.
            Task.Run(() => Handle(ctx)).Forget();
        }
    }

    private async Task Handle(HttpListenerContext ctx)
    {
        int status;
        string body;
        try
        {
            var request = ctx.Request;
            // A chunked request declares no length and reports -1, so it passes here and is
            // measured in ReadBody.
            if (request.ContentLength64 > MaxBodyBytes) (status, body) = (413, "{}");
            else
            {
                var text = await ReadBody(request);
                var path = request.Url?.AbsolutePath ?? "";
                var bearer = request.Headers["Authorization"] ?? "";
                (status, body) = Answer(path, request.Url?.Query ?? "", bearer, text);
            }
        }
        catch (Exception e) when (e is IOException or JsonException or HttpListenerException)
        {
            (status, body) = (400, "{}");
        }
        catch (Exception e)
        {
            // a fault of the stand-in itself: the client gets a server error now instead of waiting for its time-out.
            // The type and trace only: a message may quote a token or a code.
            Debug.LogError($"promo service stand-in: a request failed on {e.GetType().FullName}\n{e.StackTrace}");
            (status, body) = (500, "{}");
        }
        try
        {
            // The length header counts UTF-8 bytes, not characters, so the text is encoded before
            // the header is set.
            var bytes = Encoding.UTF8.GetBytes(body);
            ctx.Response.StatusCode = status;
            ctx.Response.ContentType = "application/json";
            ctx.Response.ContentLength64 = bytes.Length;
            await ctx.Response.OutputStream.WriteAsync(bytes);
            ctx.Response.Close();
        }
        catch (Exception e) when (e is IOException or HttpListenerException or ObjectDisposedException) { }
    }

    private static async Task<string> ReadBody(HttpListenerRequest request)
    {
        // One byte above the limit tells a full body from an oversized one: 16384 bytes pass,
        // while a 16385th makes the method throw, which Handle turns into a 400.
        var buffer = new byte[MaxBodyBytes + 1];
        int total = 0, read;
        while (total < buffer.Length && (read = await request.InputStream.ReadAsync(buffer.AsMemory(total))) > 0) total += read;
        if (total > MaxBodyBytes) throw new IOException("the request body is too large");
        return Encoding.UTF8.GetString(buffer, 0, total);
    }

    /// <summary>One request: the path below "/promo/1/", the query, the Authorization header and the JSON body.</summary>
    internal (int status, string body) Answer(string path, string query, string bearer, string body)
    {
        const string prefix = "/promo/1/";
        if (!path.StartsWith(prefix, StringComparison.Ordinal)) return (404, "{}");
        // For example, "/promo/1/apply-promo" leaves "apply-promo".
        var name = path[prefix.Length..];
        lock (_lock)
        {
            if (_stopped) return (503, "{}");
            // Login comes before the bearer check because the caller has no token yet.
            if (name == PromoCodeService.LOGIN_URL) return Login(body);
            var clientId = ClientOf(bearer);
            if (clientId is null) return (401, "{\"error\":\"unauthorized\"}");
            var client = Client(clientId);
            switch (name)
            {
                case PromoCodeService.EVENT_URL:
                    // With a total of 3, a client with 2 issued and 1 unspent event gains nothing
                    // more; the reply is still 200 with unchanged counts.
                    if (client.events + client.issued < _codesTotal) client.events++;
                    Save();
                    return (200, Json(new { hasCode = HasCode(client), eventsCount = client.events, eventsTotal = 1 }));
                case PromoCodeService.GET_CLIENT_URL:
                    return (200, Json(new { hasCode = HasCode(client), eventsCount = client.events, eventsTotal = 1, promoCodesCount = client.issued, promoCodesTotal = _codesTotal }));
                case PromoCodeService.CREATE_PROMO_CODE_URL:
                    // While a code is held, repeated calls return that same code and spend
                    // nothing. Without a held code or an event, promoCode is returned empty.
                    if (client.activeCode.Length == 0 && client.events > 0)
                    {
                        client.events--;
                        client.issued++;
                        client.activeCode = NewCode();
                        Save();
                    }
                    return (200, Json(new { promoCode = client.activeCode, eventsCount = client.events, eventsTotal = 1, promoCodesCount = client.issued, promoCodesTotal = _codesTotal }));
                case "apply-promo":
                    // Takes the first promoCode parameter, so "?a=1&promoCode=KSV-ABCD-2345" gives
                    // "KSV-ABCD-2345"; a missing one gives an empty text.
                    var code = Uri.UnescapeDataString(query.TrimStart('?').Split('&').FirstOrDefault(p => p.StartsWith("promoCode=", StringComparison.Ordinal))?["promoCode=".Length..] ?? "");
                    // The empty check is needed because activeCode is also empty when nothing is
                    // held, and the two would match.
                    if (code.Length == 0 || code != client.activeCode) return (404, "{\"error\":\"unknown code\"}");
                    // Releasing the code lets the next create call turn another event into a code.
                    client.activeCode = "";
                    Save();
                    return (200, "{\"ok\":true}");
                default:
                    return (404, "{}");
            }
        }
    }

    private (int, string) Login(string body)
    {
        // An empty body is read as an empty object and ends in 401, while malformed JSON throws
        // and becomes a 400 in Handle.
        using var doc = JsonDocument.Parse(body.Length == 0 ? "{}" : body);
        var root = doc.RootElement;
        // A field that is absent or not a string reads as empty, which fails the check below.
        string Field(string n) => root.ValueKind == JsonValueKind.Object && root.TryGetProperty(n, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
        var app = Field("appToken");
        var clientId = Field("clientId");
        // The token comparison takes time independent of where the bytes differ, and returns false
        // for unequal lengths. The client id must parse as a GUID.
        if (!CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(app), Encoding.UTF8.GetBytes(AppToken)) || !Guid.TryParse(clientId, out _))
            return (401, "{\"error\":\"unknown app\"}");
        // 24 random bytes make a token of 48 hex characters.
        var token = Convert.ToHexString(RandomNumberGenerator.GetBytes(24));
        _tokens[token] = clientId;
        return (200, Json(new { clientToken = token }));
    }

    /// <summary>
    /// Returns null for a missing scheme or an unknown token, which Answer turns into 401. The
    /// caller must hold _lock.
    /// </summary>
    private string? ClientOf(string bearer)
    {
        const string scheme = "Bearer ";
        if (!bearer.StartsWith(scheme, StringComparison.Ordinal)) return null;
        return _tokens.TryGetValue(bearer[scheme.Length..], out var id) ? id : null;
    }

    /// <summary>
    /// Adds an empty record on first use; it reaches the file with the next Save. The caller must
    /// hold _lock.
    /// </summary>
    private ClientState Client(string clientId)
    {
        if (!_state.clients.TryGetValue(clientId, out var client)) _state.clients[clientId] = client = new ClientState();
        return client;
    }

    /// <summary>
    /// True exactly when a create call would return a code: one is held, or an event can pay for
    /// one.
    /// </summary>
    private static bool HasCode(ClientState client) => client.activeCode.Length > 0 || client.events > 0;

    private static string NewCode()
    {
        // The 32 symbols leave out I, O, 0 and 1. The result has 13 characters, in the shape
        // KSV-XXXX-XXXX.
        const string letters = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";
        var sb = new StringBuilder("KSV-");
        for (int i = 0; i < 8; i++)
        {
            if (i == 4) sb.Append('-');
            sb.Append(letters[RandomNumberGenerator.GetInt32(letters.Length)]);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Property names are written unchanged, so the anonymous objects above must spell them as the
    /// reply classes do.
    /// </summary>
    private static string Json(object value) => JsonSerializer.Serialize(value);

    private void Load()
    {
        if (_statePath is null || !File.Exists(_statePath)) return;
        try
        {
            // A file holding the JSON literal null deserializes to null, hence the fallback.
            _state = JsonSerializer.Deserialize<State>(File.ReadAllText(_statePath)) ?? new State();
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            _state = new State();
        }
    }

    /// <summary>
    /// Callers hold _lock, so two saves never write the same temporary file at once. A failed write
    /// is ignored and the state in memory stays in use.
    /// </summary>
    private void Save()
    {
        if (_statePath is null) return;
        try
        {
            // Writing beside the file and then moving over it keeps the previous state readable if
            // the write breaks off midway.
            var temp = _statePath + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(_state));
            File.Move(temp, _statePath, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
