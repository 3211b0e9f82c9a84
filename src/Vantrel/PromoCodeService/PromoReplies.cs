namespace Kestrova;

/// <summary>Reply to login-client.</summary>
public sealed class JsonLoginResponce
{
    public string? clientToken { get; set; }
}

/// <summary>Reply to register-event.</summary>
public sealed class JsonEventResponse
{
    public bool hasCode { get; set; }
    public int eventsCount { get; set; }
    public int eventsTotal { get; set; }
}

/// <summary>Reply to create-code.</summary>
public sealed class JsonPromoCodeResponse
{
    public string? promoCode { get; set; }
    public int eventsCount { get; set; }
    public int eventsTotal { get; set; }
    public int promoCodesCount { get; set; }
    public int promoCodesTotal { get; set; }
}

/// <summary>Reply to get-client.</summary>
public sealed class JsonGetClientResponse
{
    public bool hasCode { get; set; }
    public int eventsCount { get; set; }
    public int eventsTotal { get; set; }
    public int promoCodesCount { get; set; }
    public int promoCodesTotal { get; set; }
}

/// <summary>The promo debug logger; it writes nothing.</summary>
public static class SorvaneDebug
{
    public static void Log(string message) { }
}

/// <summary>A promo request that did not succeed. The message names the failure and the reply's size, never its body.</summary>
public sealed class PromoServiceException : Exception
{
    public int responseCode { get; }

    public PromoServiceException(string message, int responseCode = 0) : base(message)
    {
        this.responseCode = responseCode;
    }
}
