/*
 * Logs an installation in to a promo web service, then registers events, reads status and fetches
 * codes, keeping the latest results in properties. An operation first checks the settings, then
 * takes a one-at-a-time gate and runs its steps inside it. Each authorised step logs in if needed
 * and sends its request through a wrapper that, on a service failure, logs in again and repeats it
 * once. Requests are tied to both the caller's token and a client-wide cancellation source. The
 * two fire-and-forget flows run through a background wrapper that turns their exceptions into log
 * lines.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;
using Engine.Services;

namespace Kestrova;

/// <summary>
/// The promo client of one host, behind <see cref="PromoCodeService"/>: its settings, its login, the last code. An
/// operation keeps to the client it started on, so a request that ends after its host is gone writes only into this
/// client, which nothing reads any more; the host's end cancels what is still in flight.
/// </summary>
public sealed class PromoClient : IHostService, IDisposable
{
    /// <summary>
    /// A reply nested deeper than 16 levels raises a JsonException, which Read turns into a warning
    /// and a null reply.
    /// </summary>
    private static readonly JsonSerializerOptions ReplyOptions = new() { MaxDepth = 16 };

    private PromoServiceSettings? _settings;
    /// <summary>
    /// Set even when loading found nothing, so null settings count as an answer and the resource is
    /// not looked up on each access.
    /// </summary>
    private bool _settingsLoaded;
    private bool _idleWarned;
    /// <summary>
    /// Holds one permit and is not re-entrant: code already running inside Serialised must call the
    /// Core methods, because a public operation awaited there would wait for a permit its own
    /// caller holds.
    /// </summary>
    private readonly SemaphoreSlim _gate = new(1, 1);
    /// <summary>
    /// CancelAll replaces this source, so Send reads it afresh for each request, while a background
    /// flow keeps the token it started with.
    /// </summary>
    private CancellationTokenSource _lifetime = new();
    private EngineHost? _host;
    private bool _disposed;

    /// <summary>
    /// Read when a request is built, so a repeat after a new login carries the new token.
    /// </summary>
    private string _clientToken = "";
    private string _eventId = "";
    /// <summary>
    /// True only while _clientToken is non-empty. A failed request sets it to false but leaves the
    /// old token in place until the next login reply overwrites it.
    /// </summary>
    private bool _isRegistered;

    /// <summary>
    /// Follows the latest readable reply about events, status or a code; a status or event reply
    /// that cannot be parsed leaves it as it was.
    /// </summary>
    public bool hasCode { get; private set; }
    public string lastCode { get; private set; } = "";
    /// <summary>
    /// Both counts change only on a readable status reply; registering an event or fetching a code
    /// does not update them.
    /// </summary>
    public int promoCodesCount { get; private set; }
    public int promoCodesTotal { get; private set; }
    public bool isRegistered => _isRegistered;

    /// <summary>Uses these settings instead of the built-in resource (tests, or a host with its own configuration).</summary>
    public void Configure(PromoServiceSettings? aSettings)
    {
        _settings = aSettings;
        _settingsLoaded = true;
        // New settings may have a different problem, so the idle warning is allowed once more.
        _idleWarned = false;
    }

    /// <summary>
    /// Must come before the first login or request: the preferences and the web client are both
    /// found through the host.
    /// </summary>
    public void Attach(EngineHost host) => _host = host;

    /// <summary>The host is gone (or the client was replaced): what it still has in flight is cancelled and ends quietly.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        // Set before cancelling, because Cancel can run continuations at once and RunInBackground
        // checks this flag to stay silent.
        _disposed = true;
        _lifetime.Cancel();
        _lifetime.Dispose();
    }

    /// <summary>Cancels every request in flight; their operations end with a cancellation.</summary>
    public void CancelAll()
    {
        if (_disposed) return;
        _lifetime.Cancel();
        _lifetime.Dispose();
        // A cancelled source cannot be reused, so later requests need a new one. A background flow
        // still waiting at the gate holds the old token and is cancelled too; a directly called
        // operation waiting there goes on under the new source.
        _lifetime = new CancellationTokenSource();
    }

    private EngineHost Host => _host ?? throw new InvalidOperationException("the promo client has no host");

    // the host's web client, also for a request that ends after another host has become current
    private IWebClient WebClient => EngineServices.Find<IWebClient>(Host) ?? EngineServices.Get<HttpWebClient>(Host);

    private PromoServiceSettings? Settings
    {
        get
        {
            if (_settingsLoaded) return _settings;
            // Marked before the attempt, so a missing or unreadable resource is tried once and not
            // again until Configure supplies settings.
            _settingsLoaded = true;
            try { _settings = Resources.Load<PromoServiceSettings>(PromoServiceSettings.ResourcePath); }
            catch (AssetNotFoundException) { _settings = null; }
            catch (DataAssetLoadException e)
            {
                Debug.LogWarning("PromoCodeService: the promo settings could not be read: " + e.Reason);
                _settings = null;
            }
            return _settings;
        }
    }

    /// <summary>True when the client may talk to the service; otherwise warns once per run.</summary>
    private bool IsConfigured()
    {
        var s = Settings;
        // Problem() gives null for usable settings and otherwise the text that goes into the
        // warning.
        var problem = s is null ? "the promo service host or app token is not set" : s.Problem();
        if (problem is null) return true;
        if (!_idleWarned)
        {
            _idleWarned = true;
            Debug.LogWarning("PromoCodeService: " + problem + "; the promo client stays idle.");
        }
        return false;
    }

    /// <summary>Whether the built-in settings (or those given to <see cref="Configure"/>) name a usable service; warns nothing.</summary>
    public bool HasUsableSettings() => Settings is { } s && s.Problem() is null;

    /// <summary>
    /// Needs settings that passed IsConfigured, since null is not handled here. With the path
    /// added, a login goes to the origin followed by "/promo/1/login-client".
    /// </summary>
    private string SERVER_URL => Settings!.Origin + PromoCodeService.PATH;
    private string APP_TOKEN => Settings!.appToken.Trim();
    private string PROMO_ID => APP_TOKEN;

    // ---------- operations ----------

    /// <summary>Start-up registration in the background: login, then the status, then a waiting code.</summary>
    public void CallClientRegistration()
    {
        if (!IsConfigured()) return;
        _ = RunInBackground("client registration", async token =>
        {
            await Serialised(async t =>
            {
                var ok = await LoginClientCore(t);
                if (ok)
                {
                    await GetStatusCore(t);
                    // GetStatusCore has just refreshed hasCode, so a code is requested only when
                    // the service reports one waiting.
                    if (hasCode) await GetPromoCodeCore(t);
                }
                ShowDebugLoginStatus(ok);
                return ok;
            }, token);
        });
    }

    /// <summary>
    /// Gives true without a request when already logged in, and false without one when the settings
    /// are unusable.
    /// </summary>
    public Task<bool> LoginClient(CancellationToken aToken = default) =>
        IsConfigured() ? Serialised(LoginClientCore, aToken) : Task.FromResult(false);

    public Task<bool> RegisterEvent(CancellationToken aToken = default)
    {
        if (!IsConfigured()) return Task.FromResult(false);
        return Serialised(async t =>
        {
            Debug.Log("PromoCodeService: RegisterEvent!!!!!!!!!!!!!!!!!!!!!!!!!!!");
            await TryReloginClientIfNeeded(t);
            // Made outside the repeated action, so a second attempt sends the same event id as the
            // first.
            _eventId = Guid.NewGuid().ToString("D");
            return await SendRequestWithReauthorization(async () =>
            {
                var body = await PostResponseFromServer(BuildBody(("promoId", PROMO_ID), ("eventId", _eventId), ("eventOrigin", PromoCodeService.EVENT_ORIGIN)), PromoCodeService.EVENT_URL, true, t);
                var reply = Read<JsonEventResponse>(body, PromoCodeService.EVENT_URL);
                if (reply is null) return false;
                hasCode = reply.hasCode;
                SorvaneDebug.Log(string.Format(CultureInfo.InvariantCulture, "RegisterEvent hasCode = {0}  eventsCount = {1}  eventsTotal = {2}", reply.hasCode, reply.eventsCount, reply.eventsTotal));
                return reply.hasCode;
            }, t);
        }, aToken);
    }

    public Task<bool> GetStatus(CancellationToken aToken = default) =>
        IsConfigured() ? Serialised(GetStatusCore, aToken) : Task.FromResult(false);

    public Task<string> GetPromoCode(CancellationToken aToken = default)
    {
        if (!IsConfigured())
        {
            // An idle client also drops the earlier code, so lastCode agrees with the empty
            // result.
            lastCode = "";
            return Task.FromResult("");
        }
        return Serialised(GetPromoCodeCore, aToken);
    }

    /// <summary>The debug flow: fetch a code and apply it. Nobody waits for it; a failure is logged.</summary>
    public void ApplyPromoCode()
    {
        if (!IsConfigured()) return;
        _ = RunInBackground("apply promo code", async token =>
        {
            await Serialised(async t =>
            {
                await TryReloginClientIfNeeded(t);
                // The fetch is part of the repeated action: when applying fails, the second
                // attempt fetches a code again before applying it.
                return await SendRequestWithReauthorization(async () =>
                {
                    var code = await GetPromoCodeCore(t);
                    // Escaping keeps the code a single query value: "A&B" becomes "A%26B" and does
                    // not start another parameter.
                    var path = string.Format(CultureInfo.InvariantCulture, PromoCodeService.APPLY_PROMO_CODE_URL, Uri.EscapeDataString(code));
                    var reply = await GetResponseFromServer(BuildBody(("promoId", PROMO_ID)), path, true, t);
                    // Reached only when the apply request succeeded.
                    lastCode = "";
                    Debug.Log("ApplyPromoCode: response of " + Encoding.UTF8.GetByteCount(reply) + " bytes");
                    return "Sucess";
                }, t);
            }, token);
        });
    }

    /// <summary>
    /// Leaves hasCode alone, unlike DebugClearCode, which resets both.
    /// </summary>
    public void ClearLastCode() => lastCode = "";

    public void DebugClearCode()
    {
        hasCode = false;
        lastCode = "";
    }

    // ---------- steps ----------

    private async Task<bool> LoginClientCore(CancellationToken aToken)
    {
        if (_isRegistered) return true;
        // The id is created and stored on first use, so later runs with the same preferences log
        // in as the same client.
        var clientId = PromoCodeService.GetClientIdAsGuid(Host.Prefs);
        SorvaneDebug.Log("Client id: " + clientId);
        var body = await PostResponseFromServer(BuildBody(("appToken", APP_TOKEN), ("clientId", clientId), ("clientOrigin", PromoCodeService.CLIENT_ORIGIN)), PromoCodeService.LOGIN_URL, false, aToken);
        SorvaneDebug.Log("Login reply arrived");
        var reply = Read<JsonLoginResponce>(body, PromoCodeService.LOGIN_URL);
        // An unreadable reply or one without a token gives "", which means not registered and a
        // false result, not an exception.
        _clientToken = reply?.clientToken ?? "";
        _isRegistered = _clientToken.Length > 0;
        return _isRegistered;
    }

    private async Task TryReloginClientIfNeeded(CancellationToken aToken)
    {
        if (!_isRegistered) await LoginClientCore(aToken);
    }

    private async Task<bool> GetStatusCore(CancellationToken aToken)
    {
        // Runs outside the repeat wrapper, so a service failure in this first login goes straight
        // to the caller.
        await TryReloginClientIfNeeded(aToken);
        return await SendRequestWithReauthorization(async () =>
        {
            var body = await PostResponseFromServer(BuildBody(("promoId", PROMO_ID)), PromoCodeService.GET_CLIENT_URL, true, aToken);
            Debug.Log("GetStatus: response of " + Encoding.UTF8.GetByteCount(body) + " bytes");
            var reply = Read<JsonGetClientResponse>(body, PromoCodeService.GET_CLIENT_URL);
            // Keeps the earlier flag and counts when the reply could not be read.
            if (reply is null) return false;
            hasCode = reply.hasCode;
            promoCodesCount = reply.promoCodesCount;
            promoCodesTotal = reply.promoCodesTotal;
            SorvaneDebug.Log(string.Format(CultureInfo.InvariantCulture, "GetStatus: hsCode {0} eventsCount = {1} eventsTotal = {2} promoCodesCount = {3} promoCodesTotal = {4}",
                reply.hasCode, reply.eventsCount, reply.eventsTotal, reply.promoCodesCount, reply.promoCodesTotal));
            return true;
        }, aToken);
    }

    private async Task<string> GetPromoCodeCore(CancellationToken aToken)
    {
        // Cleared before anything can fail, so an error or cancellation never leaves the previous
        // code behind.
        lastCode = "";
        await TryReloginClientIfNeeded(aToken);
        return await SendRequestWithReauthorization(async () =>
        {
            var body = await PostResponseFromServer(BuildBody(("promoId", PROMO_ID)), PromoCodeService.CREATE_PROMO_CODE_URL, true, aToken);
            Debug.Log("GetPromoCode: response of " + Encoding.UTF8.GetByteCount(body) + " bytes");
            // A blank body means no code, so it skips Read and its warning about invalid JSON.
            var reply = string.IsNullOrWhiteSpace(body) ? null : Read<JsonPromoCodeResponse>(body, PromoCodeService.CREATE_PROMO_CODE_URL);
            // The code is trimmed and checked: " AB12 " gives "AB12" and hasCode true, while a
            // 65-character code gives "" and hasCode false.
            var code = PromoCodeService.AcceptableCode(reply?.promoCode);
            hasCode = code.Length > 0;
            if (reply is not null) ShowDebugPromoStatus(reply);
            if (!hasCode) return "";
            lastCode = code;
            return lastCode;
        }, aToken);
    }

    /// <summary>One attempt; on a failure: a warning, a fresh login, and one repeat whose failure reaches the caller.</summary>
    private async Task<T> SendRequestWithReauthorization<T>(Func<Task<T>> requestFunc, CancellationToken aToken)
    {
        try
        {
            return await requestFunc();
        }
        catch (PromoServiceException e)
        {
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "Error while send request Message = {0} InnerException = {1} e= {2}", e.Message, e.InnerException?.Message ?? "", e));
            // Without this, LoginClientCore would return at once and the repeat would use the same
            // token.
            _isRegistered = false;
            await LoginClientCore(aToken);
        }
        try
        {
            return await requestFunc();
        }
        catch (PromoServiceException)
        {
            // Makes the next operation start with a fresh login.
            _isRegistered = false;
            throw;
        }
    }

    private Task<string> PostResponseFromServer(string request, string url, bool isBearerHeader, CancellationToken aToken) =>
        Send("POST", request, url, isBearerHeader, aToken);

    /// <summary>
    /// The JSON goes in the request body for GET as well; only the method differs from a POST.
    /// </summary>
    private Task<string> GetResponseFromServer(string request, string url, bool isBearerHeader, CancellationToken aToken) =>
        Send("GET", request, url, isBearerHeader, aToken);

    private async Task<string> Send(string method, string jsonRequest, string path, bool isBearerHeader, CancellationToken aToken)
    {
        var request = new WebRequest(method, SERVER_URL + path)
        {
            timeoutSeconds = Settings!.requestTimeoutSeconds,
            maxResponseBytes = PromoCodeService.MaxReplyBytes,
        };
        request.SetBody(jsonRequest);
        request.SetHeader("Content-Type", "application/json");
        if (isBearerHeader) request.SetHeader("Authorization", "Bearer " + _clientToken);
        // Either the caller's token or the client's own cancellation ends the request; disposing
        // the link removes its registrations on both.
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(aToken, _lifetime.Token);
        var response = await WebClient.SendAsync(request, linked.Token);
        // Drops the query, so "apply-promo?promoCode=X" is reported as "apply-promo" and the code
        // stays out of exception messages and the log.
        var name = path.Split('?')[0];
        switch (response.result)
        {
            case WebResult.Success:
                return response.text;
            case WebResult.Cancelled:
                // A type that the repeat wrapper does not catch, so a cancelled request goes
                // straight to the caller.
                throw new OperationCanceledException("the promo request " + name + " was cancelled", aToken);
            default:
                // Only the size of the reply is reported, not its content.
                var size = response.body.Length > 0 ? $" (reply of {response.body.Length} bytes)" : "";
                throw new PromoServiceException($"{method} {name}: {response.error}{size}", response.responseCode);
        }
    }

    /// <summary>The reply record, or null with a warning when the body holds no JSON object.</summary>
    private T? Read<T>(string body, string path) where T : class
    {
        try
        {
            // The JSON literal null deserialises to null without an exception, hence the separate
            // check; an empty body or an array raises JsonException.
            var reply = JsonSerializer.Deserialize<T>(body, ReplyOptions);
            if (reply is null) Debug.LogWarning($"PromoCodeService: the reply to {path} holds no object; ignored");
            return reply;
        }
        catch (JsonException)
        {
            Debug.LogWarning($"PromoCodeService: the reply to {path} is not a valid JSON object ({Encoding.UTF8.GetByteCount(body)} bytes); ignored");
            return null;
        }
    }

    /// <summary>A compact JSON object whose members are all strings, in the given order.</summary>
    private string BuildBody(params (string name, string value)[] members)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        // The writer must be disposed before the buffer is read, since that flushes its pending
        // bytes. One pair ("promoId", "a") gives {"promoId":"a"}.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            foreach (var (name, value) in members) w.WriteString(name, value);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private void ShowDebugPromoStatus(JsonPromoCodeResponse r)
    {
        // the code itself is never written anywhere
        if (!string.IsNullOrEmpty(r.promoCode))
            SorvaneDebug.Log(string.Format(CultureInfo.InvariantCulture, "Receiving Promo code: eventsCount = {0} eventsTotal = {1} promoCodesCount = {2} promoCodesTotal = {3}",
                r.eventsCount, r.eventsTotal, r.promoCodesCount, r.promoCodesTotal));
        else
            SorvaneDebug.Log(string.Format(CultureInfo.InvariantCulture, "No Code eventsCount = {0} eventsTotal = {1} promoCodesCount = {2} promoCodesTotal = {3}",
                r.eventsCount, r.eventsTotal, r.promoCodesCount, r.promoCodesTotal));
    }

    private void ShowDebugLoginStatus(bool success) =>
        SorvaneDebug.Log(success ? "Client login succeeded." : "Client login failed.");

    // ---------- running one at a time ----------

    private async Task<T> Serialised<T>(Func<CancellationToken, Task<T>> operation, CancellationToken aToken)
    {
        var gate = _gate;
        // Stays outside the try: a wait that is cancelled took no permit, so the finally block
        // must not release one.
        await gate.WaitAsync(aToken);
        try
        {
            return await operation(aToken);
        }
        finally
        {
            gate.Release();
        }
    }

    private async Task RunInBackground(string what, Func<CancellationToken, Task> flow)
    {
        try
        {
            // Callers discard the task, so exceptions must end here. The disposed check comes
            // first, because a closed client can also fail with errors other than cancellation,
            // such as using its disposed source.
            await flow(_lifetime.Token);
        }
        catch (Exception) when (_disposed)
        {
            // its host is gone: nothing is left to tell
        }
        catch (OperationCanceledException)
        {
            Debug.Log("PromoCodeService: " + what + " was cancelled");
        }
        catch (PromoServiceException e)
        {
            Debug.LogWarning("PromoCodeService: " + what + " failed: " + e.Message);
        }
        catch (Exception e)
        {
            // a fault of the client itself: its trace goes to the log file
            Debug.LogWarning("PromoCodeService: " + what + " failed: " + e.Message);
            Debug.LogDetail($"{e.GetType().FullName}\n{e.StackTrace}");
        }
    }
}
