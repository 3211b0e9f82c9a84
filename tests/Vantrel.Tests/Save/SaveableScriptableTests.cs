/*
 * Checks how SaveableScriptable assets keep their marked members in Prefs under keys made of the
 * asset name, an underscore and the member's key. Registering an asset loads its stored members,
 * Save puts them into Prefs at once, and the store itself is saved later, at the end of the frame,
 * on focus loss or on quit. Tests therefore plant Prefs values before they register an asset, or
 * reset the asset registry and register a second asset of the same name to see what survived.
 * Prefs.SaveCount counts the saves of the whole store, not the writes of single keys.
 */
using System.Globalization;
using System.Numerics;
using Engine;

namespace Vantrel.Tests.Save;

public class SaveableScriptableTests : EngineFixture
{
    /// <summary>
    /// The name has to be set before Register, because registering reads the stored values by keys
    /// that start with it. Whatever a test wants loaded must be in Prefs before this call.
    /// </summary>
    private static T Make<T>(string name) where T : SaveableScriptable, new()
    {
        var a = new T { name = name };
        Engine.Assets.Register(a);
        return a;
    }

    [Fact]
    public void A_number_asset_named_Money_keeps_its_value_under_Money_value()
    {
        var money = Make<TestNumber>("Money");
        // The setter calls Save, so the text is in Prefs right away, while SaveCount rises only
        // with the next frame step.
        money.value = 1234567890123;

        Assert.Equal("1234567890123", Prefs.GetString("Money_value"));
        Host.Step(1f / 60f);
        Assert.Equal(1, Prefs.SaveCount);

        // Reset drops the registered assets but leaves Prefs alone. The new asset starts from 99,
        // so reading 1234567890123 proves that the value came from the store.
        Engine.Assets.Reset();
        var again = new TestNumber { name = "Money", startValue = 99 };
        Engine.Assets.Register(again);
        Assert.Equal(1234567890123, again.value);
    }

    [Fact]
    public void First_launch_keeps_the_initial_values_and_initializes_once()
    {
        var n = new TestNumber { name = "Gems", startValue = 50 };
        Engine.Assets.Register(n);

        Assert.Equal(50, n.value);
        Assert.True(n.loaded);
        Assert.Equal(1, n.initializeCalls);
        // Taking over the start value is not a change: nothing is written until something calls
        // Save.
        Assert.False(Prefs.HasKey("Gems_value"));

        // A repeated OnLoaded must not run Initialize again on an asset that is already loaded.
        n.OnLoaded();
        Assert.Equal(1, n.initializeCalls);
    }

    [Fact]
    public void The_changes_of_one_frame_make_one_save_and_quit_and_focus_loss_save_at_once()
    {
        var money = Make<TestNumber>("Money");
        var gems = Make<TestNumber>("Gems");
        var all = Make<TestEverything>("All");
        money.value = 1;
        gems.value = 2;
        all.count = 3;
        all.Save();
        // This is the fourth Save call of the frame, over three assets, and the step still makes a
        // single store save.
        money.value = 4;
        Host.Step(1f / 60f);
        Assert.Equal(1, Prefs.SaveCount);
        Host.Step(1f / 60f);
        Assert.Equal(1, Prefs.SaveCount); // nothing changed, nothing written

        money.value = 5;
        Host.NotifyFocus(false);
        Assert.Equal(2, Prefs.SaveCount);
        Host.Step(1f / 60f);
        Assert.Equal(2, Prefs.SaveCount); // the focus loss wrote it already

        gems.value = 6;
        // Quitting saves without waiting for a frame step, so the 6 set just before is not lost.
        Host.RequestQuit();
        Assert.Equal(3, Prefs.SaveCount);
        Assert.Equal("6", Prefs.GetString("Gems_value"));
    }

    [Fact]
    public void Every_member_kind_round_trips_in_its_stored_form()
    {
        var a = Make<TestEverything>("All");
        a.text = "hello";
        a.count = -4;
        a.big = long.MinValue;
        a.ratio = 0.25f;
        a.flag = true;
        a.v2 = new Vector2(1.5f, -2);
        a.v3 = new Vector3(0.25f, 0, 3);
        a.rot = new Quaternion(0, 0, 0.5f, 0.5f);
        a.tint = new Color(1, 0.5f, 0, 0.3f);
        a.offerState = TestOfferState.Bought;
        a.names = ["a", "b c"];
        a.levels = [3, -1];
        a.counts = new() { ["x"] = 1, ["y"] = 20 };
        a.tags = ["t1", "t2"];
        a.slots = [7, 8];
        a.weights = [1.5f, 2];
        a.record = new TestRecord { title = "r", scores = [1, 2] };
        a.Prop = 42;
        a.Save();

        // This is the current culture: the vector text is expected with its decimal separator,
        // while the long above all is compared in the invariant culture.
        var inv = CultureInfo.CurrentCulture;
        Assert.Equal("hello", Prefs.GetString("All_text"));
        Assert.Equal(-4, Prefs.GetInt("All_count"));
        Assert.Equal(long.MinValue.ToString(CultureInfo.InvariantCulture), Prefs.GetString("All_big"));
        Assert.Equal(0.25f, Prefs.GetFloat("All_ratio"));
        Assert.Equal(1, Prefs.GetInt("All_flag"));
        Assert.Equal(string.Format(inv, "{0} {1}", 1.5f, -2f), Prefs.GetString("All_v2"));
        // The text holds red, green and blue only. Green 0.5 * 255 = 127.5 is stored as 128, hex
        // 80, and the alpha of 0.3 is left out, which is why the reloaded color is compared with
        // bytes 255, 128, 0.
        Assert.Equal("FF8000", Prefs.GetString("All_tint"));
        // An enum is stored by name, and the key ends in the attribute's "state" instead of the
        // field name offerState.
        Assert.Equal("Bought", Prefs.GetString("All_state"));
        Assert.Equal("a|b c", Prefs.GetString("All_names"));
        Assert.Equal("3 -1", Prefs.GetString("All_levels"));
        Assert.Equal("x=1|y=20", Prefs.GetString("All_counts"));
        Assert.Equal("t1|t2", Prefs.GetString("All_tags"));
        Assert.Equal("7 8", Prefs.GetString("All_slots"));
        Assert.Equal(42, Prefs.GetInt("All_Prop"));
        Assert.False(Prefs.HasKey("All_notSaved"));
        // one save of the whole store when the frame ends, not one per saved field
        Assert.Equal(0, Prefs.SaveCount);
        Host.Step(1f / 60f);
        Assert.Equal(1, Prefs.SaveCount);

        // From here a fresh asset with the same name reads everything back from Prefs.
        Engine.Assets.Reset();
        var b = Make<TestEverything>("All");
        Assert.Equal("hello", b.text);
        Assert.Equal(-4, b.count);
        Assert.Equal(long.MinValue, b.big);
        Assert.Equal(0.25f, b.ratio);
        Assert.True(b.flag);
        Assert.Equal(new Vector2(1.5f, -2), b.v2);
        Assert.Equal(new Vector3(0.25f, 0, 3), b.v3);
        Assert.Equal(new Quaternion(0, 0, 0.5f, 0.5f), b.rot);
        Assert.Equal(Color.FromBytes(255, 128, 0), b.tint);
        Assert.Equal(TestOfferState.Bought, b.offerState);
        Assert.Equal(["a", "b c"], b.names);
        Assert.Equal([3, -1], b.levels!);
        Assert.Equal(20, b.counts["y"]);
        Assert.Equal(["t1", "t2"], b.tags);
        Assert.Equal([7, 8], b.slots);
        Assert.Equal([1.5f, 2f], b.weights);
        Assert.Equal("r", b.record!.title);
        Assert.Equal([1, 2], b.record.scores);
        Assert.Equal(42, b.Prop);
    }

    /// <summary>
    /// The rule is "above zero", not "other than zero": a stored 2 reads as true, but -1 reads as
    /// false.
    /// </summary>
    [Theory]
    [InlineData("All_flag", 2, true)]
    [InlineData("All_flag", -1, false)]
    [InlineData("All_flag", 0, false)]
    public void A_bool_is_true_when_its_stored_integer_is_above_zero(string key, int stored, bool expected)
    {
        Prefs.SetInt(key, stored);
        Assert.Equal(expected, Make<TestEverything>("All").flag);
    }

    [Fact]
    public void Stored_texts_are_decoded_by_the_rules_of_each_kind()
    {
        Prefs.SetString("All_names", "one|two|three");
        // A piece that is no number becomes 0 and keeps its place, so the list still has three
        // entries.
        Prefs.SetString("All_levels", "1 x 3");
        Prefs.SetString("All_v2", "1e3 2");
        Prefs.SetString("All_v3", "1 2");
        Prefs.SetString("All_rot", "");
        Prefs.SetString("All_weights", "1,5 abc 2");
        Prefs.SetString("All_state", "Vanished");
        // An entry with a bad number, or with no equals sign at all, still adds its key with the
        // value 0.
        Prefs.SetString("All_counts", "a=1|b=oops|c");
        Prefs.SetInt("All_count", 11);

        var a = Make<TestEverything>("All");

        Assert.Equal(["one", "two", "three"], a.names);
        Assert.Equal([1, 0, 3], a.levels!);
        Assert.Equal(new Vector2(0, 2), a.v2);        // no exponents
        Assert.Equal(Vector3.Zero, a.v3);             // too few pieces
        Assert.Equal(Quaternion.Identity, a.rot);
        Assert.Equal([1.5f, 0f, 2f], a.weights);      // a comma is a decimal point
        Assert.Equal(TestOfferState.None, a.offerState); // unknown name: unchanged
        Assert.Equal(11, a.count);                     // the others still load
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 0, ["c"] = 0 }, a.counts);
    }

    [Fact]
    public void List_of_texts_edge_cases()
    {
        var a = Make<TestEverything>("L");
        // The separator is not escaped, so one text containing a bar comes back as two.
        a.names = ["x|y"];
        a.Save();
        a.Reload();
        Assert.Equal(["x", "y"], a.names);

        a.names = [];
        a.Save();
        // An empty list is stored as an empty text, which must read back as no entries and not as
        // one empty entry.
        Assert.Equal("", Prefs.GetString("L_names"));
        a.Reload();
        Assert.Empty(a.names);
    }

    [Fact]
    public void A_missing_key_keeps_the_member_except_for_text_arrays()
    {
        // No key exists for this name: text stays "mine", but the tags are replaced by an empty
        // array and the null list by a list.
        var a = new TestEverything { name = "M", tags = ["kept?"], text = "mine", levels = null };
        Engine.Assets.Register(a);
        Assert.Equal("mine", a.text);
        Assert.Empty(a.tags);
        Assert.NotNull(a.levels);
    }

    [Fact]
    public void A_missing_int_list_is_not_written()
    {
        var a = Make<TestEverything>("N");
        // Set after Make, since loading turns a null list into a real one. Save then skips the
        // key, whereas an empty list is stored as an empty text.
        a.levels = null;
        a.Save();
        Assert.False(Prefs.HasKey("N_levels"));
    }

    [Fact]
    public void Damaged_json_or_numbers_keep_the_member_with_a_warning()
    {
        Prefs.SetString("D_record", "{\"title\": [[[[");
        Prefs.SetString("D_big", "12x");
        Prefs.SetString("D_tint", "zzz");
        Prefs.SetString("D_text", "fine");

        var a = Make<TestEverything>("D");

        Assert.NotNull(a.record);
        // The unreadable long keeps its initial 5 here; it does not fall to 0. The three damaged
        // keys give three warnings and do not stop D_text from loading.
        Assert.Equal(5, a.big);
        Assert.Equal(Color.white, a.tint);
        Assert.Equal("fine", a.text);
        Assert.Equal(3, Warnings.Count());
    }

    [Fact]
    public void Deeply_nested_json_is_refused_without_a_crash()
    {
        // A parser that recursed through 100,000 open brackets could overflow the stack, which
        // .NET code cannot catch. The read has to give up earlier, as an ordinary failure with one
        // warning.
        Prefs.SetString("Deep_record", new string('[', 100_000));
        var a = Make<TestEverything>("Deep");
        Assert.NotNull(a.record);
        Assert.Single(Warnings);
    }

    [Fact]
    public void Reload_reads_the_members_without_the_load_override_and_raises_the_change_event()
    {
        var snap = Make<TestSnapshot>("Snapshot");
        // Make has already run the Load override once, so an unchanged count after Reload shows
        // that Reload goes round it.
        Assert.Equal(1, snap.loadOverrideCalls);
        int changed = 0;
        snap.EventDataChanged += () => changed++;

        Prefs.SetInt("Snapshot_isHasSave", 1);
        snap.Reload();

        Assert.True(snap.isHasSave);
        Assert.Equal(1, snap.loadOverrideCalls);
        Assert.Equal(1, changed);
    }

    [Fact]
    public void Clear_makes_every_loaded_asset_reload()
    {
        var a = Make<TestNumber>("A");
        var b = Make<TestSnapshot>("B");
        // Planted behind the backs of two loaded assets: they can only show these values if Clear
        // makes both read the store again.
        Prefs.SetString("A_value", "77");
        Prefs.SetInt("B_isHasSave", 1);

        SaveableScriptable.Clear();

        Assert.Equal(77, a.value);
        Assert.True(b.isHasSave);
    }

    [Fact]
    public void Two_assets_with_one_name_share_their_keys()
    {
        var a = Make<TestEverything>("Same");
        a.count = 9;
        a.Save();
        // The second asset is of another type, yet reads the same count: the type is not part of
        // the key.
        Assert.Equal(9, Make<TestEverythingToo>("Same").count);
    }

    [Fact]
    public void An_asset_loaded_from_its_file_reads_its_saved_state_when_loaded()
    {
        UseTempContent();
        WriteContent("data/TestNumber/Money.json", """{"startValue": 100}""");

        var fresh = Engine.Assets.Load<TestNumber>("Money");
        Assert.Equal(100, fresh.value);
        fresh.value = 250;

        // The registry and the content folder are both renewed with the same file, so 250 can only
        // come from Prefs, which wins over the authored 100.
        Engine.Assets.Reset();
        UseTempContent();
        WriteContent("data/TestNumber/Money.json", """{"startValue": 100}""");
        Assert.Equal(250, Engine.Assets.Load<TestNumber>("Money").value);
    }

    [Fact]
    public void Saved_state_is_not_part_of_the_authored_file()
    {
        UseTempContent();
        // _value is a saved member, so an authored file that sets it is refused, and the exception
        // names the field.
        WriteContent("data/TestNumber/Money.json", """{"_value": 5}""");
        var e = Assert.ThrowsAny<DataAssetLoadException>(() => Engine.Assets.Load<TestNumber>("Money"));
        Assert.Equal("_value", e.Field);
    }
}
