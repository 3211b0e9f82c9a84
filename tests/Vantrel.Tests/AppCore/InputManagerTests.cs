/*
 * Feeds mouse positions and button states to InputManager frame by frame and checks the press,
 * move, release, tap and swipe events it raises. The events are static: the constructor subscribes
 * recorders that fill _events and _swipes, and a test that needs another manager destroys the
 * first and calls ResetStatics before it subscribes again. Pointer sets one frame of input and
 * Press joins two of them into a press and a release. The direction table calls CardinalDirection
 * directly, without any input.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Vantrel.Tests.AppCore;

public class InputManagerTests : AppCoreFixture
{
    /// <summary>
    /// Holds the events as text in the order they were raised, so a test can compare a whole
    /// sequence at once.
    /// </summary>
    private readonly List<string> _events = new();
    private readonly List<(Swipe direction, Vector2 from)> _swipes = new();
    private InputManager _input;

    public InputManagerTests()
    {
        _input = Make<InputManager>("Input");
        InputManager.EventPress += p => _events.Add($"press {p.X},{p.Y}");
        InputManager.EventMove += p => _events.Add($"move {p.X},{p.Y}");
        InputManager.EventRelease += p => _events.Add($"release {p.X},{p.Y}");
        InputManager.EventTap += p => _events.Add($"tap {p.X},{p.Y}");
        InputManager.EventSwipe += (d, _, from) => { _events.Add($"swipe {d}"); _swipes.Add((d, from)); };
    }

    // window pixels, origin top-left; the engine reports screen pixels with y up (window height 960)
    private void Pointer(float x, float y, bool down)
    {
        // The manager sees the flipped height, 960 - y, so 500 here is reported as 460. Each call
        // steps exactly one frame, which makes one call one polled state.
        InputDevice.MousePosition = new Vector2(x, y);
        InputDevice.SetMouseButton(0, down);
        Host.Step(Frame);
    }

    /// <summary>
    /// Down at one point in the first frame and up at the other in the second, with no held frame
    /// between them.
    /// </summary>
    private void Press(Vector2 from, Vector2 to)
    {
        Pointer(from.X, from.Y, true);
        Pointer(to.X, to.Y, false);
    }

    /// <summary>
    /// The threshold is half a centimetre of screen: at 72 dpi that is 72 / 2.54 / 2, about 14.2
    /// pixels, so 14 stays a tap and 15 becomes a swipe.
    /// </summary>
    [Theory]
    [InlineData(14f, false)]
    [InlineData(15f, true)]
    public void At_72_dpi_a_release_14_pixels_away_is_a_tap_and_15_a_swipe(float distance, bool swipe)
    {
        Press(new Vector2(100, 500), new Vector2(100 + distance, 500));
        if (swipe)
        {
            Assert.Equal(Swipe.Right, Assert.Single(_swipes).direction);
            Assert.DoesNotContain(_events, e => e.StartsWith("tap", StringComparison.Ordinal));
        }
        else
        {
            Assert.Contains("tap 100,460", _events);
            Assert.Empty(_swipes);
        }
    }

    [Fact]
    public void The_threshold_follows_the_screens_dpi()
    {
        EngineObject.DestroyImmediate(_input.gameObject);
        // Drops the constructor's subscribers together with the old manager; without this the
        // swipe recorder added below would be a second one and each swipe would be listed twice.
        // The new dpi is set before the new manager is made.
        InputManager.ResetStatics();
        InputDevice.Dpi = 254f; // 100 dots per centimetre: a swipe needs 50 pixels
        _input = Make<InputManager>("Input 2");
        InputManager.EventSwipe += (d, _, from) => _swipes.Add((d, from));
        // 49 pixels stay below the limit of 50, and the next press, at exactly 50, already counts
        // as a swipe.
        Press(new Vector2(100, 500), new Vector2(149, 500));
        Assert.Empty(_swipes);
        Press(new Vector2(100, 500), new Vector2(150, 500));
        Assert.Single(_swipes);
    }

    /// <summary>
    /// A y of 900 is reported as 60. The tap carries the place where the press began (10), not
    /// where it ended (12), and the two pixels between them are too few for a swipe.
    /// </summary>
    [Fact]
    public void A_held_press_raises_press_and_move_then_moves_then_the_release_and_its_tap_with_no_move()
    {
        Pointer(10, 900, true);
        Pointer(11, 900, true);
        Pointer(12, 900, true);
        Pointer(12, 900, false);
        Assert.Equal(["press 10,60", "move 10,60", "move 11,60", "move 12,60", "release 12,60", "tap 10,60"], _events);
    }

    /// <summary>
    /// With four directions the border between right and up lies at 30 degrees, not 45, so an even
    /// diagonal counts as Up. With eight, Right gives way to UpRight at about 25 degrees: 46 / 100
    /// is 24.7 degrees and 48 / 100 is 25.6.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f, false, Swipe.Up)]
    [InlineData(100f, 100f, true, Swipe.UpRight)]
    [InlineData(100f, 0f, false, Swipe.Right)]
    [InlineData(-100f, 0f, false, Swipe.Left)]
    [InlineData(0f, -100f, false, Swipe.Down)]
    [InlineData(-100f, -100f, true, Swipe.DownLeft)]
    [InlineData(-100f, 100f, true, Swipe.UpLeft)]
    [InlineData(100f, -100f, true, Swipe.DownRight)]
    [InlineData(100f, 57.7f, false, Swipe.Right)] // 30 degrees: still right
    [InlineData(100f, 58f, false, Swipe.Up)]
    [InlineData(100f, 46f, true, Swipe.Right)] // 24.7 degrees
    [InlineData(100f, 48f, true, Swipe.UpRight)] // 25.6 degrees
    public void Swipes_are_classified_into_four_or_eight_directions(float dx, float dy, bool eight, Swipe expected)
    {
        Assert.Equal(expected, CardinalDirection.Classify(new Vector2(dx, dy), eight));
    }

    [Fact]
    public void A_swipe_is_reported_once_with_the_press_position_and_its_direction_in_screen_axes()
    {
        _input.useEightDirections = true;
        Press(new Vector2(100, 500), new Vector2(200, 400)); // right and up on screen
        var (direction, from) = Assert.Single(_swipes);
        Assert.Equal(Swipe.UpRight, direction);
        Assert.Equal(new Vector2(100, 460), from);
    }

    [Fact]
    public void A_press_that_begins_over_the_ui_is_never_reported()
    {
        var canvasGo = new GameObject("Canvas", typeof(RectTransform));
        canvasGo.AddComponent<Canvas>();
        var panel = new GameObject("Panel", typeof(RectTransform));
        panel.transform.SetParent(canvasGo.transform, false);
        var rect = (RectTransform)panel.transform;
        // Anchors from corner to corner with no extra size stretch the panel over the whole
        // canvas, so the press below is sure to land on it.
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        panel.AddComponent<Image>().raycastTarget = true;
        Run(1);

        Press(new Vector2(100, 500), new Vector2(100, 500));
        Assert.Empty(_events);

        _input.canUseInUI = true;
        Press(new Vector2(100, 500), new Vector2(100, 500));
        Assert.Contains("tap 100,460", _events);
    }

    /// <summary>
    /// A press subscriber alone does not wake the manager; a swipe subscriber does, and from then
    /// on the press is delivered as well. The single "press" also shows that ResetStatics removed
    /// the constructor's recorders, which would have written coordinates.
    /// </summary>
    [Fact]
    public void Without_alwaysEnabled_nothing_is_polled_until_a_swipe_subscriber_comes()
    {
        EngineObject.DestroyImmediate(_input.gameObject);
        InputManager.ResetStatics();
        _events.Clear();
        var go = new GameObject("Quiet");
        Host.BeginBatch();
        go.AddComponent<InputManager>().alwaysEnabled = false;
        Host.EndBatch();
        InputManager.EventPress += p => _events.Add("press");
        Press(new Vector2(10, 10), new Vector2(10, 10));
        Assert.Empty(_events);

        InputManager.EventSwipe += (_, _, _) => { };
        Press(new Vector2(10, 10), new Vector2(10, 10));
        Assert.Equal(["press"], _events);
    }
}
