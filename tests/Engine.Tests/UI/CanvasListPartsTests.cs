/*
 * Plays one scripted session on two separately built screens and compares the text records they
 * produce. Screen builds the object tree and turns pointer hits and recorded draws into strings,
 * while its Listener components write pointer events to a common log. Changes maps a case name to
 * an edit of a screen, and Run builds a screen, settles it, applies the edit and collects the
 * strings in a fixed order. The theory calls Run with reuse off and on and expects equal records,
 * then checks that the edit had a visible effect.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// A canvas takes its part of the last draw list while nothing under it changed. Every change made between two
/// frames must then show at once: in a pointer test made right after it (as the next frame's input phase makes
/// one), in the pointer's enter, exit and click, and in the next frames' draws, exactly as lists walked afresh
/// give them. Each case runs the same screen twice, reusing parts and walking every canvas afresh, and compares.
/// </summary>
public class CanvasListPartsTests
{
    // a HUD with a panel (faded by a group, pressable) holding a canvas of its own sorting with a mask, a canvas
    // drawn with it and a canvas of its own sorting inside; a second root canvas beside it
    private sealed class Screen : IDisposable
    {
        public readonly UiRig Rig = UiRig.Recording();
        public readonly Canvas Hud, Side, Own, Inner, Along;
        public readonly RectTransform Panel, Holder, Badge, Pip, Clipped, Tip, Mark;
        public readonly CanvasGroup Fade, InnerGroup;
        public readonly Mask Mask;
        public readonly Image PipImage;
        /// <summary>
        /// One list for the whole screen, handed to each Listener by Box, so the order of events
        /// between different objects is recorded too.
        /// </summary>
        public readonly List<string> Log = new();

        public Screen(bool reusesParts)
        {
            Hud = Rig.Canvas(name: "HUD");
            // Set before the first frame is stepped, so the whole run uses a single mode.
            Rig.Host.GetSystem<UISystem>().ReusesParts = reusesParts;
            Panel = Box("panel", Hud.transform, new(0.1f, 0.2f), new(0.9f, 0.8f), new(0.2f, 0.3f, 0.4f, 0.9f));
            Fade = Panel.gameObject.AddComponent<CanvasGroup>();
            Fade.alpha = 0.8f;
            Holder = Box("holder", Panel, new(0.05f, 0.1f), new(0.95f, 0.9f), new(0.5f, 0.5f, 0.5f, 1f));
            Badge = Box("badge", Holder, new(0.1f, 0.1f), new(0.7f, 0.7f), new(0.9f, 0.2f, 0.1f, 1f));
            Own = Badge.gameObject.AddComponent<Canvas>();
            Own.overrideSorting = true;
            Own.sortingOrder = 2;
            Mask = Badge.gameObject.AddComponent<Mask>();
            Pip = Box("pip", Badge, new(0f, 0f), new(0.4f, 0.4f), new(0.1f, 0.9f, 0.2f, 1f));
            PipImage = Pip.GetComponent<Image>()!;
            // The anchors run to 1.4 of the badge, so this box sticks out past its right and top
            // edges and gives the mask something to cut.
            Clipped = Box("clipped", Badge, new(0.6f, 0.6f), new(1.4f, 1.4f), new(0.2f, 0.2f, 0.9f, 1f));
            InnerGroup = Clipped.gameObject.AddComponent<CanvasGroup>();
            // The group already lets presses through by itself, so the case that makes it ignore
            // its parent groups can't rely on the pointer to show a difference; the draws have to.
            InnerGroup.blocksRaycasts = false;
            var label = UiRig.Place(UiRig.Make("label", Badge, typeof(Text)), new(0f, 0.5f), new(1f, 1f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).GetComponent<Text>()!;
            label.text = "x3";
            label.fontSize = 40;
            var along = Box("along", Holder, new(0.72f, 0.1f), new(0.95f, 0.5f), new(0.7f, 0.7f, 0.1f, 1f));
            // Left without overrideSorting, so it is drawn with the canvas above until a case
            // gives it an order of its own.
            Along = along.gameObject.AddComponent<Canvas>();
            Mark = Box("mark", along, new(0.2f, 0.2f), new(0.8f, 0.5f), new(0.3f, 0.9f, 0.9f, 1f));
            Tip = Box("tip", Pip, new(0.2f, 0.2f), new(0.8f, 0.8f), new(1f, 1f, 1f, 1f));
            Inner = Tip.gameObject.AddComponent<Canvas>();
            Inner.overrideSorting = true;
            Inner.sortingOrder = 5;
            Side = Rig.Canvas(name: "side");
            Box("strip", Side.transform, new(0f, 0f), new(0.3f, 0.15f), new(0.4f, 0.1f, 0.6f, 1f));
            // The pointer rests here from the first frame, at the point Run later clicks, so the
            // click itself brings no pointer movement.
            Rig.PointerAt(new Vector2(200, 430));
        }

        public RectTransform Box(string name, Transform parent, Vector2 min, Vector2 max, Color color)
        {
            // Size and position offsets are zero, so a box fills exactly the span between its
            // anchors. A later change to sizeDelta or anchoredPosition is therefore the whole
            // offset from that span.
            var rt = UiRig.Place(UiRig.Make(name, parent, typeof(Image), typeof(Listener)), min, max, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            rt.GetComponent<Image>()!.color = color;
            // Must be set before any frame runs, because the handlers write to the log without a
            // null check.
            rt.GetComponent<Listener>()!.Log = Log;
            return rt;
        }

        public void Dispose() => Rig.Dispose();

        // what the pointer would hit on a grid over the window, asked now
        public string Hits()
        {
            // Raycasts directly, without stepping a frame, so the answer has to reflect edits made
            // since the last one.
            var events = Rig.Host.GetSystem<UISystem>().Events;
            var sb = new StringBuilder();
            // Samples every 25 pixels starting at 10, row by row. The bounds come from the
            // renderer's present size, so after the window case the grid itself has another number
            // of points, in both runs alike.
            for (int y = 10; y < Rig.Renderer.ScreenHeight; y += 25)
                for (int x = 10; x < Rig.Renderer.ScreenWidth; x += 25)
                    sb.Append(events.Raycast(new Vector2(x, y))?.name ?? "-").Append(' ');
            return sb.ToString();
        }

        // the last frame's draws, bit for bit
        public string Draws()
        {
            // Draws are grouped by kind. The order within a kind is compared, but the order
            // between, say, a rect and a text is not.
            var r = Rig.Recorder;
            var sb = new StringBuilder();
            foreach (var (rect, color) in r.Rects) sb.Append("rect ").Append(F(rect)).Append(F(color)).Append('\n');
            foreach (var (rect, roundness, color) in r.RoundedRects) sb.Append("round ").Append(F(rect)).Append(F(roundness)).Append(F(color)).Append('\n');
            // The texture itself is left out; only its source, destination and tint are compared.
            foreach (var (_, source, dest, tint) in r.Textures) sb.Append("texture ").Append(F(source)).Append(F(dest)).Append(F(tint)).Append('\n');
            foreach (var (text, position, size, color) in r.Texts) sb.Append("text ").Append(text).Append(F(position.X)).Append(F(position.Y)).Append(F(size)).Append(F(color)).Append('\n');
            foreach (var clip in r.Clips) sb.Append("clip ").Append(F(clip)).Append('\n');
            // The number of clips still open goes in as well, so a reused part that left clips
            // unbalanced would differ from a fresh walk.
            sb.Append("open clips ").Append(r.OpenClips);
            return sb.ToString();
        }

        /// <summary>
        /// Writes the raw bits as eight hex digits: 1 becomes 3f800000. Nothing is rounded, so a
        /// difference in the last bit, or between 0 and -0, makes the strings differ. The trailing
        /// space separates the numbers.
        /// </summary>
        private static string F(float f) => BitConverter.SingleToInt32Bits(f).ToString("x8", CultureInfo.InvariantCulture) + " ";
        private static string F(Rect r) => F(r.x) + F(r.y) + F(r.width) + F(r.height);
        private static string F(Color c) => F(c.r) + F(c.g) + F(c.b) + F(c.a);
    }

    private sealed class Listener : Component, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
    {
        /// <summary>
        /// Null until Screen.Box assigns it straight after the component is made.
        /// </summary>
        public List<string> Log = null!;
        public void OnPointerEnter(PointerEventData e) => Log.Add(name + ".enter");
        public void OnPointerExit(PointerEventData e) => Log.Add(name + ".exit");
        public void OnPointerClick(PointerEventData e) => Log.Add(name + ".click");
    }

    /// <summary>
    /// Keyed by name because the theory passes strings: a key is both the test's argument and the
    /// lookup in Run, so a new entry becomes a test case by itself. Each action edits only the
    /// screen it is given, which keeps the two runs apart. Where an entry has several statements
    /// their order matters: hiding the holder, editing the canvas and showing the holder again
    /// makes the edit happen while the object is inactive.
    /// </summary>
    private static readonly Dictionary<string, Action<Screen>> Changes = new()
    {
        ["move a panel"] = s => s.Panel.anchoredPosition += new Vector2(40, -25),
        ["move an object inside a canvas of its own sorting"] = s => s.Pip.anchoredPosition += new Vector2(30, 20),
        ["move a canvas of its own sorting"] = s => s.Badge.anchoredPosition += new Vector2(-35, 15),
        ["move an object inside a canvas drawn with the one above"] = s => s.Mark.anchoredPosition += new Vector2(0, 40),
        ["grow an object"] = s => s.Pip.sizeDelta = new Vector2(60, 10),
        ["move anchors"] = s => s.Holder.anchorMax = new Vector2(0.6f, 0.95f),
        ["scale and turn a canvas of its own sorting"] = s => { s.Badge.localScale = new Vector3(1.3f, 0.8f, 1f); s.Badge.localEulerAngles = new Vector3(0, 0, 20); },
        ["hide an object inside"] = s => s.Pip.gameObject.SetActive(false),
        ["hide a canvas's object"] = s => s.Badge.gameObject.SetActive(false),
        ["hide the object above a canvas"] = s => s.Holder.gameObject.SetActive(false),
        ["fade a group above"] = s => s.Fade.alpha = 0.3f,
        ["let presses through a group above"] = s => s.Fade.blocksRaycasts = false,
        ["ignore the groups above"] = s => s.InnerGroup.ignoreParentGroups = true,
        ["hide a mask's graphic"] = s => s.Mask.showMaskGraphic = false,
        ["switch a mask off"] = s => s.Mask.enabled = false,
        ["add a mask"] = s => s.Holder.gameObject.AddComponent<RectMask2D>(),
        ["switch a graphic off"] = s => s.PipImage.enabled = false,
        ["stop a graphic taking presses"] = s => s.PipImage.raycastTarget = false,
        ["put an object first among its siblings"] = s => s.Clipped.SetAsFirstSibling(),
        ["move an object to another canvas"] = s => s.Pip.SetParent(s.Side.transform, false),
        ["move a canvas of its own sorting under a canvas switched off"] = s => { s.Along.enabled = false; s.Badge.SetParent(s.Along.transform, false); },
        ["move a root canvas into another"] = s => s.Side.transform.SetParent(s.Holder, false),
        ["sort a canvas with the one above it"] = s => s.Own.overrideSorting = false,
        ["sort a canvas on its own"] = s => { s.Along.overrideSorting = true; s.Along.sortingOrder = -1; },
        ["change a canvas's order"] = s => s.Own.sortingOrder = -3,
        ["put a canvas on a sorting layer below"] = s => s.Own.sortingLayerName = "Background",
        ["put a root canvas over another"] = s => s.Side.sortingOrder = -1,
        ["switch a canvas off"] = s => s.Own.enabled = false,
        ["switch a canvas off while hidden and show it"] = s => { s.Holder.gameObject.SetActive(false); s.Own.enabled = false; s.Holder.gameObject.SetActive(true); },
        // a frame drawn without the canvas, then the canvas switched on again while its object is hidden
        ["switch a canvas on while hidden"] = s => { s.Own.enabled = false; s.Rig.Step(); s.Holder.gameObject.SetActive(false); s.Own.enabled = true; s.Holder.gameObject.SetActive(true); },
        ["give the object above a canvas of its own sorting"] = s => { var c = s.Holder.gameObject.AddComponent<Canvas>(); c.overrideSorting = true; c.sortingOrder = 1; },
        ["remove a canvas"] = s => EngineObject.Destroy(s.Own),
        ["destroy an object"] = s => EngineObject.Destroy(s.Pip.gameObject),
        ["add an object"] = s => s.Box("new", s.Badge, new(0.3f, 0.3f), new(0.9f, 0.5f), new(0f, 0f, 0f, 1f)),
        ["resize the window"] = s => { var r = s.Rig.Recorder; r.ScreenWidth = 600; r.ScreenHeight = 900; },
        ["scale a root canvas to another reference"] = s => s.Hud.referenceResolution = new Vector2(900, 1920),
    };

    public static TheoryData<string> ChangeNames() => new(Changes.Keys);

    /// <summary>
    /// Returns eleven strings in a fixed order: hits before and after the change, draws and log
    /// after the click, draws and hits for each of three frames, and the log again. A null change
    /// gives the untouched screen used as a baseline.
    /// </summary>
    private static List<string> Run(string? change, bool reusesParts)
    {
        using var s = new Screen(reusesParts);
        var seen = new List<string>();
        // Frames must be drawn before the change, or there would be no earlier draw list whose
        // parts could be reused.
        s.Rig.Step(3);
        // Also makes the event system answer once for the unchanged screen, so anything it kept
        // from that would show as stale in the next call.
        seen.Add(s.Hits());
        if (change is not null) Changes[change](s);
        // right after the change, as the next frame's pointer test sees it
        seen.Add(s.Hits());
        // Pressed on the changed screen at the pointer's resting place, so the log tells which
        // object got the click.
        s.Rig.Click(new Vector2(200, 430));
        seen.Add(s.Draws());
        seen.Add(string.Join(' ', s.Log));
        for (int frame = 0; frame < 3; frame++)
        {
            // Walks the pointer through (120, 300), (180, 390) and (240, 480), so that it can
            // enter and leave objects after the change.
            s.Rig.PointerAt(new Vector2(120 + 60 * frame, 300 + 90 * frame));
            s.Rig.Step();
            seen.Add(s.Draws());
            seen.Add(s.Hits());
        }
        // The log is never cleared, so this entry repeats the one taken after the click and adds
        // the events of the three frames.
        seen.Add(string.Join(' ', s.Log));
        return seen;
    }

    /// <summary>
    /// The last check compares with a run without any change, so a case that had no effect can't
    /// pass by two equal but pointless records. The one exempt case ends with its canvas enabled
    /// and its holder active, just as they began, so no difference is demanded of it.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void A_change_between_frames_shows_in_the_pointer_and_the_draws_as_in_lists_walked_afresh(string change)
    {
        var fresh = Run(change, reusesParts: false);
        var reusing = Run(change, reusesParts: true);
        Assert.Equal(fresh.Count, reusing.Count);
        // Compared one by one, so a failure prints the single step that differs and not the whole
        // session.
        for (int i = 0; i < fresh.Count; i++) Assert.Equal(fresh[i], reusing[i]);
        // the change shows: the pointer or the draws differ from those of the screen left as it was
        if (change != "switch a canvas on while hidden") Assert.NotEqual(Run(null, reusesParts: false), fresh);
    }
}
