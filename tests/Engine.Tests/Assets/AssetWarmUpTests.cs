/*
 * Checks the read-ahead of data assets, which goes through the content files without keeping
 * assets, running OnLoaded or reporting broken files. The tests call it directly through Run or on
 * a worker through Start, then look at the static load counter and at the cache of Engine.Assets,
 * both of which must be untouched. A later ordinary load is what builds the assets and raises the
 * errors.
 */
namespace Engine.Tests.DataAssets;

/// <summary>Counts every OnLoaded of its class, whichever database loaded it.</summary>
public sealed class TestLoadCounter : DataAsset
{
    /// <summary>
    /// Static so that it counts across instances and databases, and raised with Interlocked because
    /// loading may happen on a worker thread.
    /// </summary>
    public static int loaded;
    public int value;
    public TestLoadCounter? next;
    public override void OnLoaded() => Interlocked.Increment(ref loaded);
}

public class AssetWarmUpTests : IDisposable
{
    private readonly ContentFolder _content = new();

    /// <summary>
    /// The counter outlives each test instance, so it is set to zero before every test.
    /// </summary>
    public AssetWarmUpTests() => TestLoadCounter.loaded = 0;

    public void Dispose() => _content.Dispose();

    [Fact]
    public void Reading_ahead_keeps_nothing_runs_no_OnLoaded_and_leaves_errors_to_the_real_load()
    {
        _content.Data<TestLoadCounter>("a", """{ "value": 1, "next": "b" }""");
        _content.Data<TestLoadCounter>("b", """{ "value": 2 }""");
        _content.Data<TestLoadCounter>("c", """{ "value": 3 }""");
        // Neither this file, whose number is text, nor the next one, whose folder matches no
        // class, may stop the reading. Only a, b and c count, so the result is 3.
        _content.Data<TestSettings>("broken", """{ "cooldown": "soon" }""");
        _content.Write("data/NoSuchClass/x.json", "{}");

        int read = AssetWarmUp.Run(_content.Root, typeof(AssetWarmUpTests).Assembly);

        Assert.Equal(3, read);
        Assert.Equal(0, TestLoadCounter.loaded);
        Assert.False(Engine.Assets.IsLoaded<TestLoadCounter>("a"));
        Assert.False(Engine.Assets.IsLoaded<TestLoadCounter>("b"));

        var a = Engine.Assets.Load<TestLoadCounter>("a");
        Assert.Equal(1, a.value);
        Assert.Same(Engine.Assets.Load<TestLoadCounter>("b"), a.next);
        // Loading a pulls in b through next, which makes two callbacks; c was read ahead but never
        // loaded.
        Assert.Equal(2, TestLoadCounter.loaded);
        Assert.Throws<DataAssetLoadException>(() => Engine.Assets.Load<TestSettings>("broken"));
    }

    [Fact]
    public async Task A_started_reading_ends_and_a_stopped_one_reads_nothing()
    {
        _content.Data<TestLoadCounter>("a", """{ "value": 1 }""");

        await AssetWarmUp.Start(_content.Root, typeof(AssetWarmUpTests).Assembly);
        // A token cancelled beforehand gives a count of 0 and no exception.
        Assert.Equal(0, AssetWarmUp.Run(_content.Root, typeof(AssetWarmUpTests).Assembly, new CancellationToken(canceled: true)));
        Assert.Equal(0, TestLoadCounter.loaded);
        Assert.False(Engine.Assets.IsLoaded<TestLoadCounter>("a"));
    }

    [Fact]
    public async Task The_work_after_the_reading_runs_on_the_worker_and_not_when_stopped()
    {
        _content.Data<TestLoadCounter>("a", """{ "value": 1 }""");
        // Null means the step never ran, which a thread number could not express.
        int? thread = null;
        await AssetWarmUp.Start(_content.Root, typeof(AssetWarmUpTests).Assembly, then: _ => thread = Environment.CurrentManagedThreadId);
        Assert.NotNull(thread);
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);

        bool ran = false;
        // Awaiting a stopped start completes normally, but the following step is skipped.
        await AssetWarmUp.Start(_content.Root, typeof(AssetWarmUpTests).Assembly, new CancellationToken(canceled: true), _ => ran = true);
        Assert.False(ran);
        // a failing step ends the warm-up quietly: the game does that work itself when it needs it
        await AssetWarmUp.Start(_content.Root, typeof(AssetWarmUpTests).Assembly, then: _ => throw new IOException("gone"));
    }
}
