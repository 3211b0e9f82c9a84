/*
 * Checks which value RemoteConfig hands out, the fetched one, the debug key or the default, and
 * when its update event is raised. StartRemote writes the remote file, sets the fetch delay and
 * then creates the components. Run lets time pass so that the values arrive, after which the
 * static getters are read. Much depends on timing: the component polls for values during its first
 * five seconds, so the delay and the run time decide which case a test meets.
 */
using Engine.Services;

namespace Vantrel.Tests.RemoteConfigs;

public class RemoteConfigTests : ServicesFixture
{
    /// <summary>
    /// A null remoteJson writes no file, so no remote values arrive and the defaults stay in force.
    /// The file and the delay are set before the components are created, so that the fetch they
    /// start meets both. The two items give InterCD the default 85 and InterStart the default 3.
    /// </summary>
    private RemoteConfig StartRemote(string? remoteJson, float fetchDelay = 0.5f)
    {
        if (remoteJson is not null) WriteData(RemoteConfigSource.FileName, remoteJson);
        EngineServices.Get<RemoteConfigSource>().fetchDelaySeconds = fetchDelay;
        Create<StatsWrapper>("stats"); // starts the analytics service that serves the values
        var remote = Create<RemoteConfig>("remote");
        remote.configs.Add(new RemoteConfig.ConfigItem { kind = RemoteConfig.Kind.Config, name = "InterCD", defaultValue = "85" });
        remote.configs.Add(new RemoteConfig.ConfigItem { kind = RemoteConfig.Kind.Config, name = "InterStart", defaultValue = "3" });
        return remote;
    }

    private static List<int> InterCd()
    {
        // The list goes in holding its presets and its length tells how many values are expected.
        // A remote value that does not fit leaves the 85 in place.
        var values = new List<int> { 85 };
        RemoteConfig.GetConfigAsInt(ConfigId.InterCD, '/', values);
        return values;
    }

    /// <summary>
    /// "60" is one number for a list of one and replaces the preset. "60/30" splits into two and
    /// "sixty" is no number, so both keep 85 and warn.
    /// </summary>
    [Theory]
    [InlineData("60", 60, false)]
    [InlineData("60/30", 85, true)]
    [InlineData("sixty", 85, true)]
    public void The_interstitial_cooldown_reads_a_good_value_and_falls_back_on_a_bad_one(string remote, int expected, bool warns)
    {
        StartRemote("{\"InterCD\": \"" + remote + "\"}");
        Run(1f);
        Assert.Equal(new[] { expected }, InterCd());
        Assert.Equal(warns, Warnings.Any(w => w.Contains("[RemoteConfig]")));
        if (remote.Contains('/')) Assert.Contains(Warnings, w => w.Contains("Length of config values is not equals to server version! (value=60/30)"));
    }

    [Fact]
    public void Letters_after_the_digits_give_minus_one()
    {
        StartRemote("{\"InterStart\": \"12abc\"}");
        Run(1f);
        // The text is not cut down to 12, nor is the default 3 used: -1 is the result for text
        // that is not a whole number.
        Assert.Equal(-1, RemoteConfig.GetConfigAsInt(ConfigId.InterStart));
    }

    [Fact]
    public void The_remote_value_wins_in_GetConfig_and_the_debug_key_in_GetKey()
    {
        StartRemote("{\"InterStart\": \"5\"}");
        RemoteConfig.SetDebugKey(ConfigId.InterStart, "9");
        // The fetch takes 0.5 seconds and no time has passed, so the remote "5" is not there yet.
        Assert.Equal("9", RemoteConfig.GetConfig(ConfigId.InterStart)); // not ready yet: the debug key, then the default
        Run(1f);
        Assert.Equal("5", RemoteConfig.GetConfig(ConfigId.InterStart));
        // GetKey still prefers the debug key after the fetch, unlike GetConfig one line above.
        Assert.Equal("9", RemoteConfig.GetKey(ConfigId.InterStart));
        Assert.Contains(Logs, m => m.Contains("Set debug key `9` for `InterStart` test."));
    }

    [Fact]
    public void The_update_event_is_raised_once_and_replayed_to_a_late_subscriber()
    {
        var remote = StartRemote("{\"InterCD\": \"60\"}", fetchDelay: 0f);
        int early = 0, late = 0;
        remote.EventConfigUpdate += () => early++;
        Run(2f);
        Assert.Equal(1, early);
        remote.EventConfigUpdate += () => late++;
        // No time passes between subscribing and this check, so the replay happens within the
        // subscription itself.
        Assert.Equal(1, late);
        // Runs well past the end of polling to show that neither subscriber is called again.
        Run(6f);
        Assert.Equal((1, 1), (early, late));
        Assert.Contains(Logs, m => m.Contains("JSON: {\"InterCD\": \"60\"}"));
    }

    [Fact]
    public void Without_remote_values_in_the_first_five_seconds_the_event_never_fires()
    {
        var remote = StartRemote(remoteJson: null);
        int raised = 0;
        remote.EventConfigUpdate += () => raised++;
        Run(8f);
        Assert.Equal(0, raised);
        // Ten tries fit into the five seconds of polling, about one per half second. The run lasts
        // 8 seconds, so the count also shows that polling stops.
        Assert.Equal(10, Logs.Count(m => m.StartsWith("RemoteConfig: try ", StringComparison.Ordinal)));
        Assert.Equal("85", RemoteConfig.GetConfig(ConfigId.InterCD));
    }

    [Fact]
    public void Values_that_arrive_after_the_polling_ended_are_read_but_raise_nothing()
    {
        // Seven seconds lies after the end of polling and before the end of the 9 second run: the
        // values do arrive, but nobody is waiting to announce them.
        var remote = StartRemote("{\"InterCD\": \"60\"}", fetchDelay: 7f);
        int raised = 0;
        remote.EventConfigUpdate += () => raised++;
        Run(9f);
        Assert.Equal(0, raised);
        Assert.Equal("60", RemoteConfig.GetConfig(ConfigId.InterCD));
    }

    [Fact]
    public void A_missing_item_is_an_error_and_an_empty_item()
    {
        var remote = StartRemote(null);
        // With no items left the search gives index -1, as the error text shows. The getter then
        // works with an empty item and returns "" rather than throwing.
        remote.configs.Clear();
        Assert.Equal("", RemoteConfig.GetConfig(ConfigId.InterCD));
        Assert.Contains(Errors, e => e.Contains("Can't find `InterCD` test! (-1)"));
        Assert.Contains(Warnings, w => w.Contains("Requesting `InterCD` as config value but it's a `None` value."));
    }

    [Fact]
    public void An_ab_item_whose_key_names_no_decision_falls_back_to_its_default_decision()
    {
        // The remote key "C" matches neither decision, so the item's default key "B" selects the
        // second one.
        var remote = StartRemote("{\"InterShow\": \"C\"}", fetchDelay: 0f);
        var a = Create<DecisionA>("a");
        var b = Create<DecisionB>("b");
        remote.configs.Add(new RemoteConfig.ConfigItem
        {
            kind = RemoteConfig.Kind.AbTest,
            name = "InterShow",
            defaultValue = "B",
            decisions = new() { new RemoteConfig.DecisionItem { key = "A", decision = a }, new RemoteConfig.DecisionItem { key = "B", decision = b } },
        });
        Run(0.2f);
        Assert.Same(b, RemoteConfig.GetDecision(AbTestId.InterShow));
        Assert.Contains(Warnings, w => w.Contains("Can't find `C` decision! Try to select default decision."));
        RemoteConfig.SetDebugKey(AbTestId.InterShow, "A");
        // The debug key is looked at before the remote one, so "A" is found and the unknown "C" no
        // longer matters.
        Assert.Same(a, RemoteConfig.GetDecision(AbTestId.InterShow));
        Assert.Contains(Logs, m => m.Contains("Select decision `A` by debug key."));
        Assert.Equal(new[] { "A", "B" }, RemoteConfig.GetKeys(AbTestId.InterShow));
    }

    [Fact]
    public void The_list_form_of_text_values_keeps_the_presets_on_a_count_mismatch()
    {
        StartRemote("{\"InterCD\": \"a/b\"}", fetchDelay: 0f);
        Run(0.2f);
        var two = new List<string> { "x", "y" };
        // "a/b" splits into two texts and the list holds two, so both are replaced. The list of
        // one below does not match and keeps "x".
        RemoteConfig.GetConfig(ConfigId.InterCD, '/', two);
        Assert.Equal(new[] { "a", "b" }, two);
        var one = new List<string> { "x" };
        RemoteConfig.GetConfig(ConfigId.InterCD, '/', one);
        Assert.Equal(new[] { "x" }, one);
    }
}
