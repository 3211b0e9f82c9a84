using System.Globalization;
using System.Text;
using Engine;
using Engine.Storage;

namespace Kestrova;

/// <summary>
/// The client of the promo-code web service: logs the installation in under its saved client id, registers promo
/// events, reads the client's status and fetches promo codes. Operations run on the main loop and one at a time,
/// so the token and the event id of one cannot be changed by another; each request times out and can be
/// cancelled. A refused request logs in again once and is repeated once. Reply bodies and the token are never
/// written to the log. The client's state belongs to the host (<see cref="PromoClient"/>): a new host starts
/// logged out, and the host's end cancels what its client still has in flight.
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

    /// <summary>The service's replies are a few small JSON records; anything longer is refused.</summary>
    public const int MaxReplyBytes = 64 * 1024;

    private static readonly HostLocal<PromoClient> s_client = new();
    private static PromoClient C => s_client.Value;

    public static bool hasCode => C.hasCode;
    public static string lastCode => C.lastCode;
    public static int promoCodesCount => C.promoCodesCount;
    public static int promoCodesTotal => C.promoCodesTotal;
    public static bool isRegistered => C.isRegistered;

    /// <summary>Uses these settings instead of the built-in resource (tests, or a host with its own configuration).</summary>
    public static void Configure(PromoServiceSettings? aSettings) => C.Configure(aSettings);

    /// <summary>Back to the start of a run on the current host: its requests in flight cancelled, a new client with the built-in settings (tests).</summary>
    public static void Reset()
    {
        if (s_client.Find() is not { } client) return;
        s_client.Forget();
        client.Dispose();
    }

    /// <summary>Cancels every request in flight; their operations end with a cancellation.</summary>
    public static void CancelAll() => C.CancelAll();

    /// <summary>Whether the built-in settings (or those given to <see cref="Configure"/>) name a usable service; warns nothing.</summary>
    public static bool HasUsableSettings() => C.HasUsableSettings();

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

    /// <summary>Start-up registration in the background: login, then the status, then a waiting code.</summary>
    public static void CallClientRegistration() => C.CallClientRegistration();

    public static Task<bool> LoginClient(CancellationToken aToken = default) => C.LoginClient(aToken);

    public static Task<bool> RegisterEvent(CancellationToken aToken = default) => C.RegisterEvent(aToken);

    public static Task<bool> GetStatus(CancellationToken aToken = default) => C.GetStatus(aToken);

    public static Task<string> GetPromoCode(CancellationToken aToken = default) => C.GetPromoCode(aToken);

    /// <summary>The debug flow: fetch a code and apply it. Nobody waits for it; a failure is logged.</summary>
    public static void ApplyPromoCode() => C.ApplyPromoCode();

    public static void ClearLastCode() => C.ClearLastCode();

    public static void DebugClearCode() => C.DebugClearCode();

    public static string GetClientIdAsGuid() => GetClientIdAsGuid(EngineHost.RequireCurrent().Prefs);

    /// <summary>The installation's client id in <paramref name="prefs"/>, made and stored on first use.</summary>
    public static string GetClientIdAsGuid(IPreferenceStore prefs)
    {
        if (!prefs.HasKey(GUID_KEY)) prefs.SetString(GUID_KEY, Guid.NewGuid().ToString("D"));
        return prefs.GetString(GUID_KEY);
    }

    public static bool HasSave() => PlayerPrefs.HasKey(GUID_KEY);
}
