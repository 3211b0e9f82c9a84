/*
 * Checks helpers that lean on engine services: clipboard, asset paths and lookup, editor calls,
 * easing and random points in a collider. HelpersTests runs them on a host with a headless
 * platform, while AssetUtilsContentTests writes a real JSON file to a temporary content root and
 * loads it through AssetUtils. Rng, Assets and the host are shared by the code under test, so both
 * classes put them back in Dispose.
 */
using System.Numerics;
using Engine;
using Engine.Physics2D;

namespace Vantrel.Tests.Utils;

public sealed class HelpersTests : IDisposable
{
    /// <summary>
    /// Kept apart from the host so that a test can read back what reached the platform.
    /// </summary>
    private readonly HeadlessPlatform _platform = new();
    private readonly EngineHost _host;

    public HelpersTests() => _host = new EngineHost(new EngineHostOptions { Platform = _platform });

    public void Dispose()
    {
        Rng.Reset();
        _host.Dispose();
    }

    [Fact]
    public void CopyToClipboard_goes_through_the_platform()
    {
        ClipboardUtility.CopyToClipboard("PROMO-123");
        Assert.Equal("PROMO-123", _platform.GetClipboardText());
    }

    /// <summary>
    /// In these escaped literals the third row holds two backslashes in a row, which end up as one
    /// slash. A forward slash already at the end is not merged, so the fourth row ends in two.
    /// </summary>
    [Theory]
    [InlineData("Assets\\Data", "Assets/Data/")]
    [InlineData("Assets\\Data\\", "Assets/Data/")]
    [InlineData("Assets\\\\Data", "Assets/Data/")]
    [InlineData("Assets/Data/", "Assets/Data//")]
    [InlineData("", "/")]
    public void CleanPath_ends_with_a_slash(string path, string expected)
    {
        Assert.Equal(expected, AssetUtils.CleanPath(path));
    }

    [Fact]
    public void GetResource_gives_null_for_missing_or_unloadable_kinds()
    {
        Assert.Null(AssetUtils.GetResource<Prefab>("UI\\Nothing", "Here"));
        // The template is registered with forward slashes and asked for with a backslash, so the
        // lookup only succeeds if the folder is normalised first.
        Templates.Register("UI/Lobby/LobbyView", () => new GameObject("LobbyView"));
        Assert.NotNull(AssetUtils.GetResource<Prefab>("UI\\Lobby", "LobbyView"));
        // A string is not a kind of resource that can be loaded; the answer is null, not an
        // exception.
        Assert.Null(AssetUtils.GetResource<string>("UI", "x"));
    }

    [Fact]
    public void Editor_operations_do_nothing_in_the_game()
    {
        // In the game both questions answer false at once, so callers must not wait for a
        // confirmation there.
        Assert.False(EditorUtils.DisplayDialog("t", "m", "ok"));
        Assert.False(EditorUtils.DisplayCancelableProgressBar("t", "i", 0.5f));
        EditorUtils.DisplayProgressBar("t", "i", 0.5f);
        EditorUtils.ClearProgressBar();
        EditorUtils.SaveAssets();
        EditorUtils.SetDirty(null, true);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.29289f)]
    [InlineData(1f, 1f)]
    public void Sinusoidal_in_eases_from_zero_to_one(float t, float expected)
    {
        Assert.Equal(expected, Easing.Sinusoidal.In(t), 4);
    }

    [Fact]
    public void Random_point_in_a_box_follows_position_offset_and_size_only()
    {
        var go = new GameObject("spawn");
        go.transform.position = new Vector3(10, 20, 0);
        // The scale is set only to show that it is ignored. The centre is position plus offset,
        // (11, 19), and the half size is (2, 1), so points lie between (9, 18) and (13, 20).
        go.transform.localScale = new Vector3(5, 5, 1);
        var box = go.AddComponent<BoxCollider2D>();
        box.offset = new Vector2(1, -1);
        box.size = new Vector2(4, 2);

        Rng.source = new ScriptedRandom { FloatValue = 0f };
        Assert.Equal(new Vector2(9, 18), box.GetRandomPointInBounds());
        Rng.source = new ScriptedRandom { FloatValue = 1f };
        Assert.Equal(new Vector2(13, 20), box.GetRandomPointInBounds());

        // With no size the box shrinks to its centre, so the result is the same whatever is drawn.
        box.size = Vector2.Zero;
        Rng.InitState(1);
        Assert.Equal(new Vector2(11, 19), box.GetRandomPointInBounds());
    }
}

public sealed class UtilsTestAsset : DataAsset
{
    public int value;
}

public sealed class AssetUtilsContentTests : IDisposable
{
    /// <summary>
    /// The random part of the name gives each test instance its own folder, which Dispose can then
    /// delete whole.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "vantrel-utils-" + Guid.NewGuid().ToString("N"));
    private readonly EngineHost _host;

    public AssetUtilsContentTests()
    {
        // The file is written before the host is created on this root. Assets is static and is
        // reset in between, so the host does not start with entries from an earlier test.
        var file = Path.Combine(_root, "resources", "Settings", "Tuning.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, "{ \"value\": 7 }");
        Assets.Reset();
        _host = new EngineHost(new EngineHostOptions { ContentRoot = _root });
    }

    public void Dispose()
    {
        _host.Dispose();
        Assets.Reset();
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void GetDataAsset_falls_back_to_the_path_after_the_Resources_folder()
    {
        Assert.Equal(7, AssetUtils.GetResource<UtilsTestAsset>("Settings", "Tuning")!.value);
        // The part of the folder path after Resources, here Settings, is joined with the asset
        // name to find Settings/Tuning.
        Assert.Equal(7, AssetUtils.GetDataAsset<UtilsTestAsset>("Tuning", "Assets\\Game\\Resources\\Settings")!.value);
        Assert.Null(AssetUtils.GetDataAsset<UtilsTestAsset>("Missing", "Assets\\Game\\Resources\\Settings"));
        // The asset exists, but this path has no Resources folder, so there is nothing to derive a
        // resource path from.
        Assert.Null(AssetUtils.GetDataAsset<UtilsTestAsset>("Tuning", "Assets\\Elsewhere"));
    }
}
