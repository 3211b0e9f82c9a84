using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;
using Engine.Services;
using Engine.Storage;

namespace Kestrova;

/// <summary>
/// The client of the promo-code web service: logs the installation in under its saved client id, registers promo
/// events, reads the client's status and fetches promo codes. Operations run on the main loop and one at a time,
/// so the token and the event id of one cannot be changed by another; each request times out and can be
/// cancelled. A refused request logs in again once and is repeated once. Reply bodies and the token are never
/// written to the log.
/// </summary>
public static class PromoCodeService
{
    public const string PATH = "/promo/1/";
    public const string LOGIN_URL = "login-client";
    public const string EVENT_URL = "register-event";
    public const string CREATE_PROMO_CODE_URL = "create-code";
    public const string GET_CLIENT_URL = "get-client";
    public const string APPLY_PROMO_CODE_URL = "apply-promo?promoCode={0}";
    public const string CLIENT_ORIGIN = "deviceid";
    public const string EVENT_ORIGIN = "undefined";
    public const string GUID_KEY = "sorvane_client_id";
    /// <summary>The longest promo code the client accepts.</summary>
    public const int MaxCodeLength = 64;

    private static readonly JsonSerializerOptions ReplyOptions = new() { MaxDepth = 16 };

    private static PromoServiceSettings? _settings;
    private static bool _settingsLoaded;
    private static bool _idleWarned;
    private static SemaphoreSlim _gate = new(1, 1);
    private static CancellationTokenSource _lifetime = new();

    private static string _clientToken = "";
    private static string _eventId = "";
    private static bool _isRegistered;

    public static bool hasCode { get; private set; }
    public static string lastCode { get; private set; } = "";
    public static int promoCodesCount { get; private set; }
    public static int promoCodesTotal { get; private set; }
    public static bool isRegistered => _isRegistered;

    /// <summary>Uses these settings instead of the built-in resource (tests, or a host with its own configuration).</summary>
    public static void Configure(PromoServiceSettings? aSettings)
    {
        _settings = aSettings;
        _settingsLoaded = true;
        _idleWarned = false;
    }

    /// <summary>Back to the start of a run: state cleared, requests in flight cancelled, settings forgotten (tests).</summary>
    public static void Reset()
    {
        _lifetime.Cancel();
        _lifetime.Dispose();
        _lifetime = new CancellationTokenSource();
        _gate = new SemaphoreSlim(1, 1);
        _settings = null;
        _settingsLoaded = false;
        _idleWarned = false;
        _clientToken = "";
        _eventId = "";
        _isRegistered = false;
        hasCode = false;
        lastCode = "";
        promoCodesCount = 0;
        promoCodesTotal = 0;
    }

    /// <summary>Cancels every request in flight; their operations end with a cancellation.</summary>
    public static void CancelAll()
    {
        _lifetime.Cancel();
        _lifetime.Dispose();
        _lifetime = new CancellationTokenSource();
    }

    private static PromoServiceSettings? Settings
    {
        get
        {
            if (_settingsLoaded) return _settings;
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
    private static bool IsConfigured()
    {
        var s = Settings;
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
    public static bool HasUsableSettings() => Settings is { } s && s.Problem() is null;

    /// <summary>
    /// A code as the service sent it, trimmed; empty when it cannot be shown as it stands: empty, longer than
    /// <see cref="MaxCodeLength"/>, holding control characters, or made only of invisible ones (zero-width
    /// spaces, a byte-order mark, fillers). The code itself is never logged.
    /// </summary>
    public static string AcceptableCode(string? code)
    {
        var trimmed = (code ?? "").Trim();
        if (trimmed.Length == 0) return "";
        string? problem = null;
        if (trimmed.Length > MaxCodeLength) problem = $"it is {trimmed.Length} characters long (at most {MaxCodeLength})";
        else if (trimmed.Any(char.IsControl)) problem = "it holds control characters";
        else if (!HasVisibleCharacter(trimmed)) problem = "it has no visible character";
        if (problem is null) return trimmed;
        Debug.LogWarning("PromoCodeService: the promo code from the service was refused: " + problem);
        return "";
    }

    // Letters, digits, punctuation and symbols show; spaces, format characters (zero-width, byte-order mark, direction
    // marks), lone combining marks and the blank fillers do not.
    private static bool HasVisibleCharacter(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value is 0x115F or 0x1160 or 0x3164 or 0xFFA0 or 0x2800 or 0xFFFC) continue;
            switch (Rune.GetUnicodeCategory(rune))
            {
                case UnicodeCategory.SpaceSeparator or UnicodeCategory.LineSeparator
                    or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Format
                    or UnicodeCategory.Control or UnicodeCategory.NonSpacingMark
                    or UnicodeCategory.EnclosingMark or UnicodeCategory.OtherNotAssigned
                    or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse:
                    continue;
                default:
                    return true;
            }
        }
        return false;
    }

    private static string SERVER_URL => Settings!.Origin + PATH;
    /// <summary>The service's replies are a few small JSON records; anything longer is refused.</summary>
    public const int MaxReplyBytes = 64 * 1024;
    private static string APP_TOKEN => Settings!.appToken.Trim();
    private static string PROMO_ID => APP_TOKEN;

    // ---------- operations ----------

    /// <summary>Start-up registration in the background: login, then the status, then a waiting code.</summary>
    public static void CallClientRegistration()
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
                    if (hasCode) await GetPromoCodeCore(t);
                }
                ShowDebugLoginStatus(ok);
                return ok;
            }, token);
        });
    }

    public static Task<bool> LoginClient(CancellationToken aToken = default) =>
        IsConfigured() ? Serialised(LoginClientCore, aToken) : Task.FromResult(false);

    public static Task<bool> RegisterEvent(CancellationToken aToken = default)
    {
        if (!IsConfigured()) return Task.FromResult(false);
        return Serialised(async t =>
        {
            Debug.Log("PromoCodeService: RegisterEvent!!!!!!!!!!!!!!!!!!!!!!!!!!!");
            await TryReloginClientIfNeeded(t);
            _eventId = Guid.NewGuid().ToString("D");
            return await SendRequestWithReauthorization(async () =>
            {
                var body = await PostResponseFromServer(BuildBody(("promoId", PROMO_ID), ("eventId", _eventId), ("eventOrigin", EVENT_ORIGIN)), EVENT_URL, true, t);
                var reply = Read<JsonEventResponse>(body, EVENT_URL);
                if (reply is null) return false;
                hasCode = reply.hasCode;
                SorvaneDebug.Log(string.Format(CultureInfo.InvariantCulture, "RegisterEvent hasCode = {0}  eventsCount = {1}  eventsTotal = {2}", reply.hasCode, reply.eventsCount, reply.eventsTotal));
                return reply.hasCode;
            }, t);
        }, aToken);
    }

    public static Task<bool> GetStatus(CancellationToken aToken = default) =>
        IsConfigured() ? Serialised(GetStatusCore, aToken) : Task.FromResult(false);

    public static Task<string> GetPromoCode(CancellationToken aToken = default)
    {
        if (!IsConfigured())
        {
            lastCode = "";
            return Task.FromResult("");
        }
        return Serialised(GetPromoCodeCore, aToken);
    }

    /// <summary>The debug flow: fetch a code and apply it. Nobody waits for it; a failure is logged.</summary>
    public static void ApplyPromoCode()
    {
        if (!IsConfigured()) return;
        _ = RunInBackground("apply promo code", async token =>
        {
            await Serialised(async t =>
            {
                await TryReloginClientIfNeeded(t);
                return await SendRequestWithReauthorization(async () =>
                {
                    var code = await GetPromoCodeCore(t);
                    var path = string.Format(CultureInfo.InvariantCulture, APPLY_PROMO_CODE_URL, Uri.EscapeDataString(code));
                    var reply = await GetResponseFromServer(BuildBody(("promoId", PROMO_ID)), path, true, t);
                    lastCode = "";
                    Debug.Log("ApplyPromoCode: response of " + Encoding.UTF8.GetByteCount(reply) + " bytes");
                    return "Sucess";
                }, t);
            }, token);
        });
    }

    public static void ClearLastCode() => lastCode = "";

    public static void DebugClearCode()
    {
        hasCode = false;
        lastCode = "";
    }

    // ---------- steps ----------

    private static async Task<bool> LoginClientCore(CancellationToken aToken)
    {
        if (_isRegistered) return true;
        var clientId = GetClientIdAsGuid();
        SorvaneDebug.Log("Client id: " + clientId);
        var body = await PostResponseFromServer(BuildBody(("appToken", APP_TOKEN), ("clientId", clientId), ("clientOrigin", CLIENT_ORIGIN)), LOGIN_URL, false, aToken);
        SorvaneDebug.Log("Login reply arrived");
        var reply = Read<JsonLoginResponce>(body, LOGIN_URL);
        _clientToken = reply?.clientToken ?? "";
        _isRegistered = _clientToken.Length > 0;
        return _isRegistered;
    }

    private static async Task TryReloginClientIfNeeded(CancellationToken aToken)
    {
        if (!_isRegistered) await LoginClientCore(aToken);
    }

    private static async Task<bool> GetStatusCore(CancellationToken aToken)
    {
        await TryReloginClientIfNeeded(aToken);
        return await SendRequestWithReauthorization(async () =>
        {
            var body = await PostResponseFromServer(BuildBody(("promoId", PROMO_ID)), GET_CLIENT_URL, true, aToken);
            Debug.Log("GetStatus: response of " + Encoding.UTF8.GetByteCount(body) + " bytes");
            var reply = Read<JsonGetClientResponse>(body, GET_CLIENT_URL);
            if (reply is null) return false;
            hasCode = reply.hasCode;
            promoCodesCount = reply.promoCodesCount;
            promoCodesTotal = reply.promoCodesTotal;
            SorvaneDebug.Log(string.Format(CultureInfo.InvariantCulture, "GetStatus: hsCode {0} eventsCount = {1} eventsTotal = {2} promoCodesCount = {3} promoCodesTotal = {4}",
                reply.hasCode, reply.eventsCount, reply.eventsTotal, reply.promoCodesCount, reply.promoCodesTotal));
            return true;
        }, aToken);
    }

    private static async Task<string> GetPromoCodeCore(CancellationToken aToken)
    {
        lastCode = "";
        await TryReloginClientIfNeeded(aToken);
        return await SendRequestWithReauthorization(async () =>
        {
            var body = await PostResponseFromServer(BuildBody(("promoId", PROMO_ID)), CREATE_PROMO_CODE_URL, true, aToken);
            Debug.Log("GetPromoCode: response of " + Encoding.UTF8.GetByteCount(body) + " bytes");
            var reply = string.IsNullOrWhiteSpace(body) ? null : Read<JsonPromoCodeResponse>(body, CREATE_PROMO_CODE_URL);
            var code = AcceptableCode(reply?.promoCode);
            hasCode = code.Length > 0;
            if (reply is not null) ShowDebugPromoStatus(reply);
            if (!hasCode) return "";
            lastCode = code;
            return lastCode;
        }, aToken);
    }

    /// <summary>One attempt; on a failure: a warning, a fresh login, and one repeat whose failure reaches the caller.</summary>
    private static async Task<T> SendRequestWithReauthorization<T>(Func<Task<T>> requestFunc, CancellationToken aToken)
    {
        try
        {
            return await requestFunc();
        }
        catch (PromoServiceException e)
        {
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "Error while send request Message = {0} InnerException = {1} e= {2}", e.Message, e.InnerException?.Message ?? "", e));
            _isRegistered = false;
            await LoginClientCore(aToken);
        }
        try
        {
            return await requestFunc();
        }
        catch (PromoServiceException)
        {
            _isRegistered = false;
            throw;
        }
    }

    private static Task<string> PostResponseFromServer(string request, string url, bool isBearerHeader, CancellationToken aToken) =>
        Send("POST", request, url, isBearerHeader, aToken);

    private static Task<string> GetResponseFromServer(string request, string url, bool isBearerHeader, CancellationToken aToken) =>
        Send("GET", request, url, isBearerHeader, aToken);

    private static async Task<string> Send(string method, string jsonRequest, string path, bool isBearerHeader, CancellationToken aToken)
    {
        var request = new WebRequest(method, SERVER_URL + path)
        {
            timeoutSeconds = Settings!.requestTimeoutSeconds,
            maxResponseBytes = MaxReplyBytes,
        };
        request.SetBody(jsonRequest);
        request.SetHeader("Content-Type", "application/json");
        if (isBearerHeader) request.SetHeader("Authorization", "Bearer " + _clientToken);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(aToken, _lifetime.Token);
        var response = await Web.client.SendAsync(request, linked.Token);
        var name = path.Split('?')[0];
        switch (response.result)
        {
            case WebResult.Success:
                return response.text;
            case WebResult.Cancelled:
                throw new OperationCanceledException("the promo request " + name + " was cancelled", aToken);
            default:
                var size = response.body.Length > 0 ? $" (reply of {response.body.Length} bytes)" : "";
                throw new PromoServiceException($"{method} {name}: {response.error}{size}", response.responseCode);
        }
    }

    /// <summary>The reply record, or null with a warning when the body holds no JSON object.</summary>
    private static T? Read<T>(string body, string path) where T : class
    {
        try
        {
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
    private static string BuildBody(params (string name, string value)[] members)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            foreach (var (name, value) in members) w.WriteString(name, value);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    public static string GetClientIdAsGuid()
    {
        if (!HasSave()) PlayerPrefs.SetString(GUID_KEY, Guid.NewGuid().ToString("D"));
        return PlayerPrefs.GetString(GUID_KEY);
    }

    public static bool HasSave() => PlayerPrefs.HasKey(GUID_KEY);

    private static void ShowDebugPromoStatus(JsonPromoCodeResponse r)
    {
        // the code itself is never written anywhere
        if (!string.IsNullOrEmpty(r.promoCode))
            SorvaneDebug.Log(string.Format(CultureInfo.InvariantCulture, "Receiving Promo code: eventsCount = {0} eventsTotal = {1} promoCodesCount = {2} promoCodesTotal = {3}",
                r.eventsCount, r.eventsTotal, r.promoCodesCount, r.promoCodesTotal));
        else
            SorvaneDebug.Log(string.Format(CultureInfo.InvariantCulture, "No Code eventsCount = {0} eventsTotal = {1} promoCodesCount = {2} promoCodesTotal = {3}",
                r.eventsCount, r.eventsTotal, r.promoCodesCount, r.promoCodesTotal));
    }

    private static void ShowDebugLoginStatus(bool success) =>
        SorvaneDebug.Log(success ? "Client login succeeded." : "Client login failed.");

    // ---------- running one at a time ----------

    private static async Task<T> Serialised<T>(Func<CancellationToken, Task<T>> operation, CancellationToken aToken)
    {
        var gate = _gate;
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

    private static async Task RunInBackground(string what, Func<CancellationToken, Task> flow)
    {
        try
        {
            await flow(_lifetime.Token);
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
