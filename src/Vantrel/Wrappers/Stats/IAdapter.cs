namespace Vantrel;

/// <summary>The analytics services an adapter can stand for; only the design-event and report-event ones exist in this game.</summary>
public enum AdapterId
{
    Undefined = 0,
    Unused1 = 1,
    Unused2 = 2,
    Unused3 = 3,
    PathEvents = 4,
    ReportEvents = 5,
    Unused6 = 6,
}

/// <summary>One analytics back-end as the facade registers it.</summary>
public interface IAdapter
{
    AdapterId Id { get; }
    bool IsReady { get; }
    long SessionId { get; }
    string DeviceId { get; }
    void Initialize();
}

/// <summary>An adapter that tracks events. Event names are the enumeration values' names.</summary>
public interface ITracker
{
    void Track<T>(T aEvent) where T : Enum;
    void Track<T>(T aEvent, string aName, object? aValue) where T : Enum;
    void Track<T>(T aEvent, (string key, string value)[] aProperties) where T : Enum;
    void Track<T>(T aEvent, string aJson) where T : Enum;
    void AdRevenueTrack(AdWrapper.AdType aAdType, string aCurrencyCode, float aAmount, string aPlacement, string aNetwork);
}

/// <summary>An adapter that tracks spending.</summary>
public interface ICurrencyTracker
{
    void Spent(string aItemName, int aCost, string aCurrency);
}

/// <summary>An adapter that accepts user properties.</summary>
public interface IUserProperty
{
    void SetUserProperty(string aKey, string aValue);
}
