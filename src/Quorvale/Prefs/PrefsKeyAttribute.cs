namespace Quorvale.Prefs;

/// <summary>Marks a public field that <see cref="QorPrefs"/> writes and reads under <see cref="Key"/>.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class PrefsKeyAttribute(string aKey) : Attribute
{
    public string Key { get; } = aKey;
}
