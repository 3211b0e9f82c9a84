/*
 * Checks translation through LocWrapper against small tables written to a temp content folder. The
 * constructor resets the wrapper and writes one JSON file per language; a test then switches
 * Loc.CurrentLanguage and reads terms through the wrapper. The wrapper is static, so it is reset
 * both before and after each test.
 */
using Engine.Services;
using TestSupport;

namespace Vantrel.Tests.Helpers;

public class LocWrapperTests : EngineFixture
{
    public LocWrapperTests()
    {
        LocWrapper.Reset();
        UseTempContent();
        WriteContent("localization/en.json", """{"Labels/Health": "Health", "Currencies/MoneyTitle": "Coins"}""");
        WriteContent("localization/ru.json", """{"Labels/Health": "Здоровье"}""");
        WriteContent("localization/ar.json", """{"Labels/Health": "صحة 120.5"}""");
    }

    public override void Dispose()
    {
        LocWrapper.Reset();
        base.Dispose();
    }

    /// <summary>
    /// Looked up at each use and not cached, so it belongs to the current test's host.
    /// </summary>
    private static Localization Loc => EngineServices.Get<Localization>();

    /// <summary>
    /// The languages come from the table files and are listed by name, not in the order they were
    /// written.
    /// </summary>
    [Fact]
    public void Terms_translate_in_the_current_language()
    {
        Assert.Equal("Coins", LocWrapper.GetTranslation("Currencies/MoneyTitle"));
        Loc.CurrentLanguage = "ru";
        Assert.Equal("Здоровье", LocWrapper.GetTranslation("Labels/Health"));
        Assert.Equal(["ar", "en", "ru"], Loc.Languages);
    }

    /// <summary>
    /// A second request for the same missing term returns it again but adds no second warning.
    /// </summary>
    [Fact]
    public void A_missing_term_shows_the_term_and_is_logged_once()
    {
        Assert.Equal("Labels/Nope", LocWrapper.GetTranslation("Labels/Nope"));
        Assert.Equal("Labels/Nope", LocWrapper.GetTranslation("Labels/Nope"));
        Assert.Single(Warnings);
    }

    /// <summary>
    /// The wrapper passes the package's event on only while it is connected. Before Init the switch
    /// to "ru" goes unheard; the second Init adds no second connection, or the count would be 2;
    /// after Destroy it stays at 1.
    /// </summary>
    [Fact]
    public void The_language_changed_event_follows_the_package_between_Init_and_Destroy()
    {
        int changed = 0;
        LocWrapper.EventLanguageChanged += () => changed++;
        Loc.CurrentLanguage = "ru";
        Assert.Equal(0, changed);

        LocWrapper.Init();
        LocWrapper.Init();
        Loc.CurrentLanguage = "en";
        Assert.Equal(1, changed);

        LocWrapper.Destroy();
        Loc.CurrentLanguage = "ru";
        Assert.Equal(1, changed);
    }

    /// <summary>
    /// The letters are reversed and the number moves to the front, but "120.5" keeps its own digit
    /// order.
    /// </summary>
    [Fact]
    public void Right_to_left_texts_are_reversed_with_numbers_kept_in_order()
    {
        Loc.CurrentLanguage = "ar";
        Assert.Equal("120.5 ةحص", LocWrapper.GetTranslation("Labels/Health"));
    }

    /// <summary>
    /// Only the part before the first dash counts, and it must match in full: "arz" merely starts
    /// with "ar", and "en-ar" has it in second place.
    /// </summary>
    [Theory]
    [InlineData("ar", true)]
    [InlineData("ar-EG", true)]
    [InlineData("he-IL", true)]
    [InlineData("fa", true)]
    [InlineData("ur-PK-x", true)]
    [InlineData("en", false)]
    [InlineData("arz", false)]
    [InlineData("en-ar", false)]
    public void A_language_is_right_to_left_by_its_first_tag(string language, bool rightToLeft)
    {
        Loc.CurrentLanguage = language;
        Assert.Equal(rightToLeft, Loc.IsRightToLeft);
    }

    [OptimizedBuildFact]
    public void Language_listeners_come_and_go_and_content_texts_are_looked_up_without_allocating()
    {
        LocWrapper.Init();
        int heard = 0;
        var listeners = new Action[300];
        // Kept in an array so that the measured part reuses these delegates and does not create
        // its own.
        for (int i = 0; i < listeners.Length; i++) listeners[i] = () => heard++;
        foreach (var l in listeners) LocWrapper.EventLanguageChanged += l;
        Assert.Equal("Health", LocWrapper.Localize("Health"));

        // a screen hides and shows again: its labels stop listening and listen again
        void HideAndShow()
        {
            // Takes a block out of the middle of the list, so removal is not tested only at its
            // ends.
            for (int i = 100; i < 200; i++) LocWrapper.EventLanguageChanged -= listeners[i];
            for (int i = 100; i < 200; i++) LocWrapper.EventLanguageChanged += listeners[i];
            for (int i = 0; i < 50; i++) LocWrapper.Localize("Health");
        }
        // Runs once unmeasured, so that one-time allocations do not count.
        HideAndShow();
        long allocated = Warm.FewestBytes(HideAndShow);

        Assert.Equal(0, allocated);
        // All 300 hear the call exactly once, so the repeated removing and adding neither lost nor
        // doubled a listener.
        LocWrapper.CallEventLanguageChanged();
        Assert.Equal(300, heard);
    }

    /// <summary>
    /// A table that cannot be parsed does not throw: terms show as they are, and the warning names
    /// the file.
    /// </summary>
    [Fact]
    public void A_broken_table_is_logged_and_shows_terms()
    {
        WriteContent("localization/de.json", "{ not json");
        Loc.CurrentLanguage = "de";
        Assert.Equal("Labels/Health", LocWrapper.GetTranslation("Labels/Health"));
        Assert.Contains(Warnings, w => w.Contains("de.json"));
    }

    /// <summary>
    /// "Labels/Health" is in the English table and gets translated; "Speed" is no term there and is
    /// shown unchanged.
    /// </summary>
    [Fact]
    public void Upgrade_rows_translate_labels_that_are_terms()
    {
        var d = new UpgradeSystem.TestUpgradeData
        {
            name = "Rows",
            upgradeParams =
            [
                new() { name = UpgradeSystem.TestStat.Health, valueType = UpgradeValueType.Int, showInStats = true, displayLabel = "Labels/Health" },
                new() { name = UpgradeSystem.TestStat.Speed, valueType = UpgradeValueType.Int, showInStats = true, displayLabel = "Speed" },
            ],
        };
        var rows = d.GetDisplayStats();
        Assert.Equal("Health", rows[0].title);
        Assert.Equal("Speed", rows[1].title);
    }
}
