/*
 * Reads RemoteConfig.GetConfig text as an int, -1 when it does not parse, or compares it.
 */
using System.Globalization;

namespace Vantrel;

public static class RemoteUtils
{
    public static int GetInt<T>(T aKey) where T : Enum =>
        int.TryParse(RemoteConfig.GetConfig(aKey), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : -1;

    /// <summary>
    /// Case-sensitive; a mismatch returns false rather than throwing.
    /// </summary>
    public static bool Assert<T>(T aKey, string aValue) where T : Enum => RemoteConfig.GetConfig(aKey) == aValue;
}
