/*
 * Checks the static lookup of the settings registry against lists of assets that a Settings
 * component publishes. Publish creates the component inside a host batch, and the tests then query
 * the static Get, Require and InitializeSettings, which work on the list of the registry created
 * last. The small asset classes at the top differ in base class or interface, because the lookup
 * and the initialization decide by exactly those.
 */
using Engine;

namespace Vantrel.Tests.Common;

public class SettingsTests : EngineFixture
{
    private class Catalogue : DataAsset { }
    private sealed class SpecialCatalogue : Catalogue { }

    private sealed class Tuning : DataAsset, IInitializable
    {
        public int initialized;
        public void Initialize() => initialized++;
    }

    /// <summary>
    /// Differs from Tuning in its base class, which is what makes InitializeSettings pass it over
    /// even though it is IInitializable too.
    /// </summary>
    private sealed class SavedTuning : SaveableScriptable, IInitializable
    {
        public int initialized;
        void IInitializable.Initialize() => initialized++;
    }

    // Like a scene builder: the references are filled before the creation callbacks run.
    private Settings Publish(params DataAsset[] assets)
    {
        Host.BeginBatch();
        var s = new GameObject("Settings").AddComponent<Settings>();
        s.references = assets;
        Host.EndBatch();
        return s;
    }

    [Fact]
    public void Get_returns_the_first_asset_of_exactly_the_class_and_ignores_subclasses()
    {
        var first = new Catalogue { name = "first" };
        var second = new Catalogue { name = "second" };
        // The subclass stands first on purpose: a lookup that accepted derived types would return
        // "sub" for Catalogue instead of "first".
        Publish(new SpecialCatalogue { name = "sub" }, first, second);

        Assert.Same(first, Settings.Get<Catalogue>());
        Assert.Equal("sub", Settings.Get<SpecialCatalogue>()!.name);
        Assert.Null(Settings.Get<Tuning>());
    }

    [Fact]
    public void Only_a_subclass_registered_gives_nothing_and_a_later_registry_replaces_the_list()
    {
        Publish(new SpecialCatalogue { name = "sub" });
        Assert.Null(Settings.Get<Catalogue>());

        var later = new Catalogue { name = "later" };
        // The second list replaces the first and is not merged with it, so the SpecialCatalogue
        // published before can no longer be found.
        Publish(later);
        Assert.Same(later, Settings.Get<Catalogue>());
        Assert.Null(Settings.Get<SpecialCatalogue>());
    }

    [Fact]
    public void Require_gives_the_registered_asset_and_names_the_calling_class_when_there_is_none()
    {
        var catalogue = new Catalogue { name = "c" };
        Publish(catalogue);
        Assert.Same(catalogue, Settings.Require<Catalogue>());

        // The call sits in a lambda, yet the name in brackets must still be that of the enclosing
        // test class.
        var e = Assert.Throws<NullReferenceException>(() => Settings.Require<Tuning>());
        Assert.Equal("Tuning is not registered in Settings (SettingsTests)", e.Message);
    }

    [Fact]
    public void Get_before_any_registry_exists_returns_nothing()
    {
        Assert.Null(Settings.Get<Catalogue>());
    }

    [Fact]
    public void InitializeSettings_skips_saved_assets_and_runs_the_others_once_in_order()
    {
        var tuning = new Tuning { name = "t" };
        var saved = new SavedTuning { name = "s" };
        Publish(tuning, saved);

        Settings.InitializeSettings();

        Assert.Equal(1, tuning.initialized);
        Assert.Equal(0, saved.initialized);
    }

    [Fact]
    public void The_published_list_is_a_copy_and_ReplaceReference_changes_both()
    {
        var a = new Catalogue { name = "a" };
        var s = Publish(a);
        s.references = [];
        Assert.Same(a, Settings.Get<Catalogue>());

        var b = new Catalogue { name = "b" };
        // ReplaceReference needs an entry to swap, so a goes back in first. b has the same class
        // and takes its place at index 0 of the component's array and in the published list.
        s.references = [a];
        s.ReplaceReference(b);
        Assert.Same(b, Settings.Get<Catalogue>());
        Assert.Same(b, s.references[0]);
    }
}
