/*
 * Checks floating text labels. Most tests use a view built here with a single kind, "wave", and a
 * prefab with fixed timings, so the expected moments and positions can be worked out by hand. They
 * show a label, step frames of a sixtieth of a second, and read the pooled label's alpha,
 * position, parent and isFlying. The last two tests create the controller instead, for its error
 * on an unknown kind and its conversion from canvas to screen points.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TestSupport;
using Vantrel.UI;

namespace Kestrova.Tests.BattleScreens;

/// <summary>Floating labels: their timing on game time, their pools, their parent, and unknown kinds.</summary>
public sealed class FlyingLabelTests : BattleScreensFixture
{
    public FlyingLabelTests() : base(withCatalogues: false) { }

    /// <summary>
    /// Builds a view whose pool starts with the given number of labels. Tests that need to know
    /// which object flies pass a pool of 1.
    /// </summary>
    private FlyingLabelView View(float moveDelay = 0f, int pool = 10)
    {
        var go = new GameObject("Flying Labels", typeof(RectTransform));
        go.transform.SetParent(MainCanvas.transform, false);
        Host.BeginBatch();
        var view = go.AddComponent<FlyingLabelView>();
        view.labels = [new FlyingLabelView.FlyingLabelData { labelKind = "wave", initialPoolSize = pool, flyingLabelPrefab = LabelPrefab(moveDelay) }];
        Host.EndBatch();
        return view;
    }

    /// <summary>
    /// The factory captures moveDelay, so labels made from one prefab share it. The durations set
    /// here are the source of the times the tests wait for; changing one shifts those checks.
    /// </summary>
    private static Prefab LabelPrefab(float moveDelay) => new("Test/FlyingLabel", () =>
    {
        var root = new GameObject("Label", typeof(RectTransform), typeof(CanvasGroup));
        var text = new GameObject("Text", typeof(RectTransform));
        text.transform.SetParent(root.transform, false);
        var label = root.AddComponent<FlyingLabel>();
        label.labelText = text.AddComponent<Text>();
        label.canvasGroup = root.GetComponent<CanvasGroup>();
        label.moveDirection = new Vector3(0f, 1f, 0f);
        label.lifeTime = 2f;
        label.moveSpeed = 0.02f;
        label.moveDelay = moveDelay;
        label.showDuration = 0.1f;
        label.hideDuration = 0.5f;
        return root;
    });

    private static float Alpha(FlyingLabel label) => label.canvasGroup!.alpha;

    [Fact]
    public void A_label_fades_in_drifts_fades_out_from_seven_tenths_and_is_freed_after_its_drift()
    {
        var view = View();
        view.ShowLabel("wave", new Vector3(270f, 480f, 0f), "Next Wave");
        var label = view.PoolOf("wave")[0];
        Assert.Equal("Next Wave", label.labelText!.text);
        // No frame has run yet: the label has to start transparent at the moment it is shown, or
        // it would flash before fading in.
        Assert.Equal(0f, Alpha(label));

        Run(7); // 0.12 s
        Assert.Equal(1f, Alpha(label));
        Run(34); // 0.68 s
        Assert.Equal(1f, Alpha(label));
        Run(17); // 0.97 s: fading
        // The fade-out takes 0.5 s from 0.7 s on, so 58 frames (0.97 s) fall about halfway through
        // it and 73 frames (1.22 s) just after its end.
        Assert.InRange(Alpha(label), 0.05f, 0.9f);
        Run(15); // 1.22 s
        Assert.Equal(0f, Alpha(label));
        // Invisible is not the same as free. The label stays taken until its drift ends, so it
        // cannot be handed out again yet.
        Assert.True(label.isFlying);
        Run(51); // 2.07 s: still drifting
        Assert.True(label.isFlying);
        Run(4); // 2.13 s
        // The times fit a 2 s drift that begins after the 0.1 s fade-in: it ends at 2.1 s, between
        // the checks at 2.07 s and 2.13 s.
        Assert.False(label.isFlying);
        Assert.Equal(480f + 100f, label.transform.position.Y, 1); // (0, 1) × 2 s ÷ 0.02
    }

    [Fact]
    public void A_label_flying_again_flies_frame_by_frame_as_its_first_flight_did()
    {
        var view = View(moveDelay: 0.2f, pool: 1);
        // Position, alpha and flying state are compared exactly, frame by frame, so anything left
        // over from an earlier flight shows up as a difference.
        var flights = new List<(Vector3 position, float alpha, bool flying)>[3];
        for (int flight = 0; flight < flights.Length; flight++)
        {
            view.ShowLabel("wave", new Vector3(200f, 300f, 0f), "Wave " + flight);
            // With a pool of 1, a single entry here proves that the same label is flying again and
            // no second one was made.
            var label = Assert.Single(view.PoolOf("wave"));
            flights[flight] = new List<(Vector3, float, bool)>(160);
            // 150 frames are 2.5 s, enough for the 0.2 s delay, the 0.1 s fade-in and the 2 s
            // drift.
            for (int frame = 0; frame < 150; frame++)
            {
                Run(1);
                flights[flight].Add((label.transform.position, Alpha(label), label.isFlying));
            }
            Assert.False(label.isFlying);
        }
        Assert.Equal(flights[0], flights[1]);
        Assert.Equal(flights[0], flights[2]);
    }

    [OptimizedBuildFact]
    public void A_label_flying_again_allocates_nothing()
    {
        var view = View(pool: 1);
        // Two whole flights run before measuring, so that one-time costs of first use and first
        // reuse are not counted.
        view.ShowLabel("wave", new Vector3(200f, 300f, 0f), "Next Wave");
        RunSeconds(2.5f);
        view.ShowLabel("wave", new Vector3(200f, 300f, 0f), "Next Wave");
        RunSeconds(2.5f);
        var label = Assert.Single(view.PoolOf("wave"));
        Assert.False(label.isFlying);

        // The counter covers the current thread. Keep assertions and other test code out of the
        // measured stretch, since their own allocations would be counted too.
        long before = GC.GetAllocatedBytesForCurrentThread();
        view.ShowLabel("wave", new Vector3(200f, 300f, 0f), "Next Wave");
        RunSeconds(2.5f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.False(label.isFlying);
    }

    [Fact]
    public void A_move_delay_holds_back_both_the_drift_and_the_fade_out()
    {
        var view = View(moveDelay: 0.5f);
        view.ShowLabel("wave", new Vector3(100f, 100f, 0f), "Last Wave");
        var label = view.PoolOf("wave")[0];
        // The drift waits for the 0.1 s fade-in plus the 0.5 s delay, so at 0.58 s the label has
        // not moved and at 0.68 s it has.
        RunSeconds(0.58f);
        Assert.Equal(100f, label.transform.position.Y, 3);
        RunSeconds(0.1f);
        Assert.True(label.transform.position.Y > 100f);
        RunSeconds(0.5f); // 1.18 s
        // The delay moves the start of the fade-out from 0.7 s to 1.2 s, which lies between this
        // check at 1.18 s and the next at 1.28 s.
        Assert.Equal(1f, Alpha(label));
        RunSeconds(0.1f);
        Assert.True(Alpha(label) < 1f);
    }

    [Fact]
    public void A_full_pool_grows_by_one_and_the_grown_pool_is_reused()
    {
        var view = View();
        // All 11 are shown without a frame between them, so the ten pooled labels are still taken
        // when the eleventh is asked for.
        for (int i = 0; i < 11; i++) view.ShowLabel("wave", Vector3.Zero, "x");
        Assert.Equal(11, view.PoolOf("wave").Count);
        RunSeconds(2.3f);
        Assert.All(view.PoolOf("wave"), l => Assert.False(l.isFlying));
        for (int i = 0; i < 11; i++) view.ShowLabel("wave", Vector3.Zero, "x");
        Assert.Equal(11, view.PoolOf("wave").Count);
    }

    [Fact]
    public void A_label_shown_under_a_container_returns_to_the_view_when_its_flight_ends()
    {
        var view = View();
        var container = new GameObject("Counter", typeof(RectTransform)).transform;
        container.SetParent(MainCanvas.transform, false);
        view.ShowLabel("wave", container, new Vector3(5f, 6f, 0f), "+40");
        var label = view.PoolOf("wave")[0];
        Assert.Same(container, label.transform.parent);
        // Under a container the position is taken as local to it, not as a point on the screen.
        Assert.Equal(new Vector3(5f, 6f, 0f), label.transform.localPosition);
        RunSeconds(2.2f);
        // Coming back to the view matters for reuse: a label left under the container would share
        // that object's fate.
        Assert.Same(view.transform, label.transform.parent);
    }

    [Fact]
    public void An_unknown_kind_is_logged_and_shows_nothing()
    {
        var controller = Create<FlyingLabelController>();
        // The controller takes the kind last, after the text, while the view's ShowLabel takes it
        // first. Both are strings, so a swap would compile.
        controller.Show(Vector3.Zero, "?", "nothing");
        Assert.Contains("Can't find labelKind = nothing in pool", Errors);
        foreach (var kind in new[] { "wave", "coin", "over_all" })
            Assert.All(controller.view!.PoolOf(kind), l => Assert.False(l.isFlying));
    }

    [Fact]
    public void A_place_on_the_screen_canvas_becomes_the_screen_point_the_labels_take()
    {
        var controller = Create<FlyingLabelController>();
        // Canvas coordinates start at the centre: zero becomes the middle of a screen 540 by 960
        // pixels.
        Assert.Equal(new Vector3(270f, 480f, 0f), controller.CanvasToWorld(Vector2.Zero));
        // 1920 canvas units over 960 pixels: 200 units up is 100 pixels up
        Assert.Equal(new Vector3(270f, 580f, 0f), controller.CanvasToWorld(new Vector2(0f, 200f)));
    }
}
