/*
 * Loads a small boot scene on a bare engine host, steps it in fixed frames of 1/60 s and checks
 * which scenes are loaded and how opaque each logo is. A test must call RegisterBoot before it
 * loads scene 0, because the logo panels and the Boot component are made only when that scene is
 * built. The same build fills _groups in the order of the logos passed in, so _groups[0] is the
 * first logo.
 */
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Kestrova.Tests.Boot;

/// <summary>The logo sequence and the scene injector on small test scenes.</summary>
public sealed class BootSequenceTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly EngineHost _host = new();
    private readonly List<CanvasGroup> _groups = new();

    public BootSequenceTests()
    {
        // Field initialisers run before this body, so the host already exists when the facades are
        // reset.
        Facades.ResetAll();
        _host.Scenes.Register("Next", 1, _ => new GameObject("Next Root"));
    }

    public void Dispose()
    {
        _host.Dispose();
        Facades.ResetAll();
    }

    private bool Loaded(string scene) => _host.Scenes.GetSceneByName(scene) is { isLoaded: true };

    private void RegisterBoot(params Kestrova.Boot.LogoSettings[] logos) =>
        _host.Scenes.Register("Boot", 0, _ =>
        {
            var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas));
            foreach (var logo in logos)
            {
                var panel = new GameObject("Logo", typeof(RectTransform));
                panel.transform.SetParent(canvas.transform, false);
                logo.canvasGroup = panel.AddComponent<CanvasGroup>();
                _groups.Add(logo.canvasGroup);
            }
            var boot = canvas.AddComponent<Kestrova.Boot>();
            boot.nextSceneName = "Next";
            boot.logoSettings = logos;
        });

    /// <summary>
    /// Each phase lasts 0.2 s, or 12 frames, and a whole logo 36. The linear eases make alpha
    /// follow elapsed time directly.
    /// </summary>
    private static Kestrova.Boot.LogoSettings Logo(bool enabled = true, bool stay = false, bool nextOnHide = false, bool hideOnLoaded = false) => new()
    {
        enabled = enabled, appearDuration = 0.2f, showDuration = 0.2f, hideDuration = 0.2f, showEase = Ease.Linear, hideEase = Ease.Linear,
        stayShown = stay, nextOnStartHide = nextOnHide, hideOnSceneLoaded = hideOnLoaded,
    };

    [Fact]
    public void With_every_logo_disabled_the_next_scene_loads_at_once_and_the_boot_scene_unloads()
    {
        RegisterBoot(Logo(enabled: false), Logo(enabled: false));
        _host.Scenes.LoadSceneAsync(0);
        // Four frames are 0.07 s, less than one fade, so a disabled logo that still played would
        // fail the test.
        _host.RunFrames(4, Frame);
        Assert.True(Loaded("Next"));
        Assert.False(Loaded("Boot"));
    }

    [Fact]
    public void A_stayShown_logo_stays_at_full_opacity_while_the_next_one_plays_over_it()
    {
        RegisterBoot(Logo(stay: true), Logo());
        _host.Scenes.LoadSceneAsync(0);
        _host.RunFrames(20, Frame); // past the first fade-in
        Assert.Equal(1f, _groups[0].alpha);
        // Twenty frames are 0.33 s, short of the 0.4 s a fade-in and full show time take, so this
        // holds only if a stayShown logo does not wait out its showDuration.
        Assert.True(_groups[1].alpha > 0f);
        _host.RunFrames(40, Frame);
        Assert.Equal(1f, _groups[0].alpha);
        Assert.Equal(0f, _groups[1].alpha, 3);
    }

    [Fact]
    public void hideOnSceneLoaded_is_read_from_the_last_entry_even_when_it_is_disabled()
    {
        RegisterBoot(Logo(stay: true), Logo(enabled: false, hideOnLoaded: true));
        _host.Scenes.LoadSceneAsync(0);
        Assert.True(_host.RunUntil(() => Loaded("Next"), 60, Frame));
        // the last entry's fade (0.2 s after 0.2 s, real time) runs before the unload
        Assert.True(Loaded("Boot"));
        Assert.True(_host.RunUntil(() => !Loaded("Boot"), 60, Frame));
    }

    [Fact]
    public void nextOnStartHide_starts_the_next_logo_when_this_one_begins_to_fade_out()
    {
        RegisterBoot(Logo(nextOnHide: true), Logo());
        _host.Scenes.LoadSceneAsync(0);
        _host.Step(Frame);
        _host.RunFrames(26, Frame); // 0.2 s in, 0.2 s shown, now fading out
        // 27 frames are 0.45 s, about a quarter into the fade, so alpha is near 0.75; the wide
        // range allows for the frame the sequence starts on.
        Assert.InRange(_groups[0].alpha, 0.01f, 0.99f);
        Assert.True(_groups[1].alpha > 0f);
    }
}
