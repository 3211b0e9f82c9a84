/*
 * Checks how JSON files become shared data assets: filling members, resolving references, inline
 * assets, lookup through abstract classes, registration, resources and recovery after a failed
 * load. Each test writes files through a ContentFolder, which points the static Engine.Assets at a
 * temp directory, and then loads by class and name. The place of a file is its identity: data,
 * then the class name, then the asset name, or a free path under resources. The facade is static
 * state, so the folder has to exist before the first load, and disposing it resets the facade for
 * the next test.
 */
using System.Numerics;

namespace Engine.Tests.DataAssets;

public class AssetLoadingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no files or cached assets
    /// carry over from one case to the next.
    /// </summary>
    private readonly ContentFolder _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void A_file_fills_fields_and_properties_of_every_kind()
    {
        // Has one member of each supported shape: Armor goes through a property setter, hidden is
        // an internal field let in by JsonInclude, and places joins two flag names in one string.
        _content.Data<TestUnit>("orc", """
            {
              // comments and trailing commas are allowed in authored files
              "health": 25, "speed": 2.25, "title": "Orc", "flying": true,
              "rarity": "Epic", "places": "Start, End",
              "size": [1.5, 2], "offset": {"x": 1, "z": -3},
              "tint": "FF8000",
              "levels": [1, 2, 3],
              "drops": [{"item": "gold", "weight": 3}],
              "actions": [{"$type": "damage", "amount": 7, "delay": 0.5}, {"$type": "heal", "heal": 2}],
              "costs": {"Money": 100},
              "Armor": 4,
              "hidden": 9,
            }
            """);

        var orc = Engine.Assets.Load<TestUnit>("orc");

        Assert.Equal("orc", orc.name);
        Assert.Equal(25, orc.health);
        Assert.Equal(2.25f, orc.speed);
        Assert.Equal("Orc", orc.title);
        Assert.True(orc.flying);
        Assert.Equal(TestRarity.Epic, orc.rarity);
        Assert.Equal(TestPlaces.Start | TestPlaces.End, orc.places);
        Assert.Equal(new Vector2(1.5f, 2), orc.size);
        // The file gives no y, so that component stays 0.
        Assert.Equal(new Vector3(1, 0, -3), orc.offset);
        // The green byte 80 is 128 in decimal, hence 128 / 255; six digits carry no alpha, so it
        // reads as 1.
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 1f), orc.tint);
        Assert.Equal(new[] { 1, 2, 3 }, orc.levels);
        Assert.Equal("gold", Assert.Single(orc.drops).item);
        // The $type value of each entry picks the subclass, and the inherited delay is filled
        // along with the subclass's own field.
        Assert.Collection(orc.actions,
            a => { var d = Assert.IsType<TestDamageAction>(a); Assert.Equal(7, d.amount); Assert.Equal(0.5f, d.delay); },
            a => Assert.Equal(2, Assert.IsType<TestHealAction>(a).heal));
        Assert.Equal(100, orc.costs["Money"]);
        Assert.Equal(4, orc.Armor);
        Assert.Equal(9, orc.hidden);
        Assert.Equal(1, orc.loadedCalls);
    }

    [Fact]
    public void Members_missing_from_the_file_keep_their_initial_values()
    {
        // An empty object is a valid file. The expected values are the field initialisers of
        // TestUnit, so changing those defaults breaks this test.
        _content.Data<TestUnit>("blank", "{}");
        var u = Engine.Assets.Load<TestUnit>("blank");
        Assert.Equal(10, u.health);
        Assert.Equal(1.5f, u.speed);
        Assert.Equal(Color.white, u.tint);
    }

    /// <summary>
    /// Eight digits put alpha last, so 11223344 gives an alpha of 44 hex, while six digits give FF.
    /// In the object form a missing g reads as 0 and a missing a as 255, and a channel is a
    /// fraction: 0.2 * 255 = 51.
    /// </summary>
    [Theory]
    [InlineData("\"tint\": \"11223344\"", 0x11, 0x22, 0x33, 0x44)]
    [InlineData("\"tint\": \"#0A0B0C\"", 0x0A, 0x0B, 0x0C, 0xFF)]
    [InlineData("\"tint\": {\"r\": 1, \"b\": 0.2}", 255, 0, 51, 255)]
    public void Colours_are_hex_text_or_channel_objects(string member, int r, int g, int b, int a)
    {
        _content.Data<TestUnit>("c", "{" + member + "}");
        var t = Engine.Assets.Load<TestUnit>("c").tint;
        Assert.Equal(Color.FromBytes((byte)r, (byte)g, (byte)b, (byte)a), t);
    }

    [Fact]
    public void One_instance_is_shared_per_class_and_name()
    {
        _content.Data<TestUnit>("a", "{}");
        var first = Engine.Assets.Load<TestUnit>("a");
        Assert.Same(first, Engine.Assets.Load<TestUnit>("a"));
        // The overload taking a Type must answer from the same cache as the generic one.
        Assert.Same(first, Engine.Assets.Load(typeof(TestUnit), "a"));
        Assert.Equal(1, first.loadedCalls);
    }

    [Fact]
    public void Each_host_has_its_own_instances()
    {
        _content.Data<TestUnit>("a", "{}");
        using var h1 = new EngineHost();
        var one = Engine.Assets.Load<TestUnit>("a");
        // Constructing a host makes it the current one, so the static facade now answers from the
        // cache of h2 and builds a second instance from the same file.
        using var h2 = new EngineHost();
        Assert.NotSame(one, Engine.Assets.Load<TestUnit>("a"));
        h1.MakeCurrent();
        Assert.Same(one, Engine.Assets.Load<TestUnit>("a"));
    }

    [Fact]
    public void References_by_name_resolve_to_the_shared_instances_and_cycles_are_safe()
    {
        // Three loops in one graph: knight points to itself, knight and blade point to each other,
        // and so do blade and bow. Loading ends only if an instance can be found by name while its
        // own references are still being followed.
        _content.Data<TestUnit>("knight", """{"weapon": "blade", "upgradesTo": "knight"}""");
        _content.Data<TestSword>("blade", """{"title": "Blade", "owner": "knight", "fallback": "bow"}""");
        _content.Data<TestBow>("bow", """{"title": "Bow", "fallback": "blade"}""");

        var knight = Engine.Assets.Load<TestUnit>("knight");

        var blade = Assert.IsType<TestSword>(knight.weapon);
        Assert.Same(knight, knight.upgradesTo);
        Assert.Same(knight, blade.owner);
        Assert.Same(blade, blade.fallback!.fallback);
        Assert.Same(blade, Engine.Assets.Load<TestSword>("blade"));
        // Asking for the abstract class gives the instance already loaded as a TestBow, not a
        // second copy.
        Assert.Same(blade.fallback, Engine.Assets.Load<TestWeapon>("bow"));
        // OnLoaded runs once each, after the whole graph is filled.
        Assert.Equal(1, knight.loadedCalls);
        Assert.Equal(1, blade.loadedCalls);
        // OnLoaded of the unit copies the title of its weapon, so seeing "Blade" shows that the
        // weapon was filled before the unit's callback ran.
        Assert.Equal("Blade", knight.seenWeaponAtLoad);
    }

    [Fact]
    public void An_object_in_a_reference_place_is_an_inline_asset_of_its_own()
    {
        // TestWeapon is abstract, so an inline object has to say its class in $type. The list
        // mixes an inline object with a plain name to show that each entry is resolved by its own
        // form.
        _content.Data<TestUnit>("archer", """
            {"weapon": {"$type": "TestBow", "title": "Short bow", "range": 7},
             "spareWeapons": [{"$type": "TestSword", "sharpness": 2}, "longbow"]}
            """);
        _content.Data<TestBow>("longbow", """{"range": 12}""");

        var archer = Engine.Assets.Load<TestUnit>("archer");

        var bow = Assert.IsType<TestBow>(archer.weapon);
        Assert.Equal(7, bow.range);
        // An inline asset has no file to take a name from, so its name stays empty, yet its
        // OnLoaded still runs.
        Assert.Equal("", bow.name);
        Assert.Equal(1, bow.loadedCalls);
        Assert.Equal(2, Assert.IsType<TestSword>(archer.spareWeapons[0]).sharpness);
        Assert.Same(Engine.Assets.Load<TestBow>("longbow"), archer.spareWeapons[1]);
        // Inline assets must stay out of the cache; otherwise they would all compete for the empty
        // name.
        Assert.False(Engine.Assets.IsLoaded<TestBow>(""));
    }

    [Fact]
    public void A_name_for_an_abstract_class_is_searched_in_its_concrete_classes_folders()
    {
        _content.Data<TestBow>("yew", """{"range": 3}""");
        Assert.IsType<TestBow>(Engine.Assets.Load<TestWeapon>("yew"));

        // With the same name in both concrete folders there is no rule to prefer one, so the load
        // fails rather than picking silently.
        _content.Data<TestSword>("twin", "{}");
        _content.Data<TestBow>("twin", "{}");
        var e = Assert.ThrowsAny<DataAssetLoadException>(() => Engine.Assets.Load<TestWeapon>("twin"));
        Assert.Contains("ambiguous", e.Message);

        // The message lists the path tried for each concrete class, not just the first.
        var missing = Assert.Throws<AssetNotFoundException>(() => Engine.Assets.Load<TestWeapon>("none"));
        Assert.Contains(Path.Combine("data", "TestBow", "none.json"), missing.Message);
        Assert.Contains(Path.Combine("data", "TestSword", "none.json"), missing.Message);
    }

    [Fact]
    public void LoadAll_returns_the_files_and_the_registered_assets_of_the_class_and_its_subclasses()
    {
        _content.Data<TestSword>("b", "{}");
        _content.Data<TestSword>("a", "{}");
        _content.Data<TestBow>("c", "{}");
        Engine.Assets.Register(new TestBow { name = "made-in-code" });

        var all = Engine.Assets.LoadAll<TestWeapon>();

        // Assets are grouped by class, TestBow before TestSword, and ordered by name within each.
        // The file b was written before a, so the order does not come from creation.
        Assert.Equal(new[] { "c", "made-in-code", "a", "b" }, all.Select(w => w.name));
        Assert.Same(Engine.Assets.Load<TestSword>("a"), all[2]);
        // A class without files gives an empty result, not an error.
        Assert.Empty(Engine.Assets.LoadAll<TestSettings>());
    }

    [Fact]
    public void Registered_assets_are_shared_and_run_OnLoaded_once()
    {
        var sword = new TestSword { name = "excalibur", sharpness = 99 };
        Engine.Assets.Register(sword);
        // Registering the same instance again is accepted and does not run OnLoaded a second time.
        Engine.Assets.Register(sword);
        Assert.Equal(1, sword.loadedCalls);
        Assert.Same(sword, Engine.Assets.Load<TestWeapon>("excalibur"));
        // A different instance under a taken name is refused, since references by that name would
        // become unclear; an asset without a name cannot be registered at all.
        Assert.Throws<InvalidOperationException>(() => Engine.Assets.Register(new TestSword { name = "excalibur" }));
        Assert.Throws<ArgumentException>(() => Engine.Assets.Register(new TestSword()));
    }

    [Fact]
    public void Resources_are_read_by_path_and_shared()
    {
        _content.Write("resources/Vantrel/AdSettings.json", """{"placement": "reward_get2", "cooldown": 30}""");

        var s = Resources.Load<TestSettings>("Vantrel/AdSettings");

        // The asset name is the last part of the path, without folder or extension.
        Assert.Equal("AdSettings", s.name);
        Assert.Equal("reward_get2", s.placement);
        Assert.Equal(30, s.cooldown);
        Assert.Same(s, Engine.Assets.LoadResource(typeof(TestSettings), "Vantrel/AdSettings"));
        var e = Assert.Throws<AssetNotFoundException>(() => Resources.Load<TestSettings>("Vantrel/Missing"));
        Assert.Contains(Path.Combine("resources", "Vantrel", "Missing.json"), e.Message);
    }

    /// <summary>
    /// A name is a single file name part: both kinds of slash, a parent step and empty text are
    /// refused as bad arguments, before any question of whether a file exists.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("a/b")]
    [InlineData("..")]
    [InlineData("")]
    [InlineData("a\\b")]
    public void Names_that_would_leave_the_folder_are_refused(string name)
    {
        Assert.Throws<ArgumentException>(() => Engine.Assets.Load<TestUnit>(name));
    }

    /// <summary>
    /// Resource paths may contain folders, so single slashes are fine here, but parent steps,
    /// rooted paths and empty parts are refused.
    /// </summary>
    [Theory]
    [InlineData("../x")]
    [InlineData("/etc/passwd")]
    [InlineData("a//b")]
    public void Resource_paths_that_would_leave_the_folder_are_refused(string path)
    {
        Assert.Throws<ArgumentException>(() => Engine.Assets.LoadResource(typeof(TestSettings), path));
    }

    [Fact]
    public void A_failed_load_caches_nothing_and_a_mended_file_then_loads()
    {
        // The fault sits in the referenced sword, which points back at the unit, so both instances
        // are half built when the load fails and both must be dropped.
        _content.Data<TestUnit>("u", """{"weapon": "w"}""");
        _content.Data<TestSword>("w", """{"owner": "u", "sharpness": "very"}""");

        Assert.ThrowsAny<DataAssetLoadException>(() => Engine.Assets.Load<TestUnit>("u"));
        Assert.False(Engine.Assets.IsLoaded<TestUnit>("u"));
        Assert.False(Engine.Assets.IsLoaded<TestSword>("w"));

        _content.Data<TestSword>("w", """{"owner": "u", "sharpness": 5}""");
        var u = Engine.Assets.Load<TestUnit>("u");
        // The owner is the newly loaded unit, which shows that the reloaded sword holds no link to
        // an instance from the failed attempt.
        Assert.Same(u, ((TestSword)u.weapon!).owner);
    }

    [Fact]
    public void A_utf8_byte_order_mark_is_accepted()
    {
        // This call only creates the folder and the path; the next one replaces the content with
        // raw bytes, beginning with the three bytes of the UTF-8 mark.
        var path = _content.Data<TestUnit>("bom", "");
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. "{\"health\": 3}"u8.ToArray()]);
        Assert.Equal(3, Engine.Assets.Load<TestUnit>("bom").health);
    }
}
