/*
 * Builds a preference file from a healthy set of values with one entry replaced or added, boots
 * the game on it and compares what is left with the healthy set. BootWith writes the file and has
 * to run first, since the game reads it while booting. AssertTheRestKept then looks at the log and
 * at the preferences after a second of play, so later saves are covered too. The wallet is checked
 * apart, because a balance must be usable as well as stored.
 */
using System.Text.Json;
using Engine;
using Engine.Storage;
using Vantrel;

namespace Kestrova.Tests.Save;

/// <summary>
/// A save file with one damaged value (negative, huge, of the wrong kind, an unknown enum name): the game still
/// boots to the lobby, one warning names the key, and the rest of the save is as it was.
/// </summary>
public sealed class DamagedSaveTests : IDisposable
{
    /// <summary>
    /// The preferences have to be on disk here, as the tests write the file themselves. xUnit makes
    /// a new instance for each case, so no case sees the driver of another.
    /// </summary>
    private readonly GameDriver _game = new(seed: 20, prefsOnDisk: true);

    public void Dispose() => _game.Dispose();

    // A save of a player some way in: what must survive the damage of another value.
    private static readonly Dictionary<string, string> Healthy = new()
    {
        ["LevelLibrary_level_index"] = "{\"int\":3}",
        ["LevelLibrary_last_level_index"] = "{\"int\":2}",
        ["Gems_value"] = "{\"string\":\"77\"}",
        ["Money_value"] = "{\"string\":\"1234\"}",
        ["HeroWarrior_experience"] = "{\"int\":12}",
        ["HeroWarrior_current_level"] = "{\"int\":3}",
        ["PromoSettings_current_task"] = "{\"int\":1}",
        ["PromoSettings_promo_code_state"] = "{\"string\":\"Copied\"}",
    };

    /// <summary>
    /// The second item is raw JSON: an object whose one property names the stored kind. The rows
    /// cover numbers below zero, past the end of a list, beyond the int range (99999999999 against
    /// 2147483647), of another kind, and enum names that do not exist.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "LevelLibrary_level_index", "{\"int\":-3}" },
        { "LevelLibrary_level_index", "{\"int\":99999999999}" },
        { "LevelLibrary_level_index", "{\"string\":\"three\"}" },
        { "LevelLibrary_last_level_index", "{\"int\":-1}" },
        { "LevelLibrary_last_level_index", "{\"int\":9999}" },
        { "LevelLibrary_season_notification_viewed", "{\"string\":\"0 42\"}" },
        { "HeroWarrior_experience", "{\"int\":-10}" },
        { "HeroWarrior_current_level", "{\"int\":5000}" },
        { "HeroWarrior_current_level", "{\"float\":2.5}" },
        { "PromoSettings_current_task", "{\"int\":-5}" },
        { "PromoSettings_collected_score", "{\"int\":-1}" },
        { "PromoSettings_promo_code_state", "{\"string\":\"Lost\"}" },
        { "PromoSettings_promo_code_state", "{\"string\":\"7\"}" },
        { "Money_value", "{\"string\":\"99999999999999\"}" },
        { "Money_value", "{\"string\":\"lots\"}" },
        { "Money_value", "{\"string\":\"-5000\"}" },
        { "Gems_value", "{\"string\":\"-1\"}" },
        { "Gems_value", "{\"string\":\"-99999999999\"}" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void One_damaged_value_boots_to_the_lobby_with_one_warning_naming_its_key(string key, string damaged)
    {
        BootWith(key, damaged);
        AssertTheRestKept(key);
        // a balance read back is never below 0: a damaged one falls back to 0
        Assert.Equal(key == "Gems_value" ? 0 : 77, GameWallet.GetCurrencyBalance(CurrencyNameEnum.Gems));
        // Money gets a range and not an exact value, since a damaged balance may be too large as
        // well as negative or unreadable.
        Assert.InRange(GameWallet.GetCurrencyBalance(CurrencyNameEnum.Money), 0, int.MaxValue);
    }

    [Fact]
    public void A_value_nested_100000_levels_deep_costs_only_itself()
    {
        // The brackets go in unquoted, so they are real nested arrays and not text. The key is not
        // in the healthy set, so none of that set is skipped in the check.
        BootWith("SaveGameData_save_data", "{\"string\":" + new string('[', 100_000) + new string(']', 100_000) + "}");
        AssertTheRestKept("SaveGameData_save_data");
        Assert.Equal(1234, GameWallet.GetCurrencyBalance(CurrencyNameEnum.Money));
        Assert.Equal(77, GameWallet.GetCurrencyBalance(CurrencyNameEnum.Gems));
    }

    private void BootWith(string key, string damaged)
    {
        // Healthy is shared by the cases, so it is copied first. The indexer replaces an existing
        // key and adds a missing one.
        var values = new Dictionary<string, string>(Healthy) { [key] = damaged };
        // Only the key is serialised; the value is spliced in as it stands, otherwise the damage
        // would become a harmless quoted string.
        File.WriteAllText(Path.Combine(_game.DataPath, FilePreferenceStore.FileName),
            "{\"format\":1,\"values\":{" + string.Join(",", values.Select(kv => JsonSerializer.Serialize(kv.Key) + ":" + kv.Value)) + "}}");

        _game.BootToLobby();
        _game.RunSeconds(1f);
    }

    private void AssertTheRestKept(string key)
    {
        var about = _game.Log.Where(e => e.type == LogType.Warning && e.message.Contains(key, StringComparison.Ordinal)).ToList();
        // Exactly one warning may name the key: none would hide the loss, and several would mean
        // it is reported again and again.
        Assert.Single(about);
        Assert.Empty(_game.Errors);
        var prefs = _game.Prefs!;
        foreach (var (k, v) in Healthy)
        {
            if (k == key) continue;
            using var doc = JsonDocument.Parse(v);
            var stored = doc.RootElement.EnumerateObject().Single();
            // The property name tells which getter to use; Healthy holds no kinds but int and
            // string. The fallbacks, int.MinValue and "<missing>", match no healthy value, so a
            // lost key fails the comparison.
            if (stored.Name == "int") Assert.Equal(stored.Value.GetInt32(), prefs.GetInt(k, int.MinValue));
            else Assert.Equal(stored.Value.GetString(), prefs.GetString(k, "<missing>"));
        }
    }
}
