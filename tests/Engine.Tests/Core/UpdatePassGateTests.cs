namespace Engine.Tests.Core;

/// <summary>
/// The update pass calls a component exactly when it is live and started at its turn, however it got there:
/// switched on or off before the frame or by a component ahead of it in the same pass, its object hidden and
/// shown, destroyed, or new.
/// </summary>
public class UpdatePassGateTests : IDisposable
{
    private readonly EngineHost _host = new();
    private static readonly List<string> Calls = new();

    public void Dispose()
    {
        _host.Dispose();
        Calls.Clear();
    }

    private sealed class Logged : Component
    {
        public Action<Logged>? act;
        protected override void Update()
        {
            Calls.Add($"{Time.frameCount} {name}");
            act?.Invoke(this);
        }
    }

    public enum Change { OffBeforeFrame, OnAgainBeforeFrame, OffByEarlier, OnByEarlier, HiddenByEarlier, HiddenAndShownByEarlier, DestroyedByEarlier, New, ShownAfterStartedHidden }

    [Theory]
    [InlineData(Change.OffBeforeFrame, "2 first,3 first")]
    [InlineData(Change.OnAgainBeforeFrame, "2 first,2 target,3 first,3 target")]
    [InlineData(Change.OffByEarlier, "2 first,3 first")]
    [InlineData(Change.OnByEarlier, "2 first,2 target,3 first,3 target")]
    [InlineData(Change.HiddenByEarlier, "2 first,3 first")]
    [InlineData(Change.HiddenAndShownByEarlier, "2 first,2 target,3 first,3 target")]
    [InlineData(Change.DestroyedByEarlier, "2 first,3 first")]
    [InlineData(Change.New, "2 first,3 first,3 target")]
    [InlineData(Change.ShownAfterStartedHidden, "2 first,3 first,3 target,4 first,4 target")]
    public void A_component_is_called_exactly_when_live_and_started_at_its_turn(Change change, string expected)
    {
        var first = new GameObject("first").AddComponent<Logged>();
        Logged? target = null;
        if (change != Change.New) target = new GameObject("target").AddComponent<Logged>();
        // frame 1, ahead of the cases: every component there is starts and is called once
        _host.Step(1 / 60f);
        Calls.Clear();
        switch (change)
        {
            case Change.OffBeforeFrame: target!.enabled = false; break;
            case Change.OnAgainBeforeFrame: target!.enabled = false; target.enabled = true; break;
            case Change.OffByEarlier: first.act = _ => target!.enabled = false; break;
            case Change.OnByEarlier:
                target!.enabled = false;
                first.act = _ => target.enabled = true;
                break;
            case Change.HiddenByEarlier: first.act = _ => target!.gameObject.SetActive(false); break;
            case Change.HiddenAndShownByEarlier:
                first.act = _ =>
                {
                    target!.gameObject.SetActive(false);
                    target.gameObject.SetActive(true);
                };
                break;
            case Change.DestroyedByEarlier: first.act = _ => EngineObject.DestroyImmediate(target!.gameObject); break;
            case Change.New: first.act = _ => target ??= new GameObject("target").AddComponent<Logged>(); break;
            case Change.ShownAfterStartedHidden:
                first.act = _ =>
                {
                    if (Time.frameCount == 2) target!.gameObject.SetActive(false);
                    if (Time.frameCount == 3) target!.gameObject.SetActive(true);
                };
                break;
        }
        int frames = change == Change.ShownAfterStartedHidden ? 3 : 2;
        for (int i = 0; i < frames; i++)
        {
            // the last frame of each case runs with nothing changed before it
            if (i == 1 && change is Change.OffBeforeFrame or Change.OnAgainBeforeFrame or Change.OnByEarlier or Change.HiddenByEarlier or Change.OffByEarlier) first.act = null;
            _host.Step(1 / 60f);
        }
        Assert.Equal(expected, string.Join(",", Calls));
    }
}
