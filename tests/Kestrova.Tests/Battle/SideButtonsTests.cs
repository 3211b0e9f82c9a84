using System.Numerics;
using Engine;
using Engine.UI;
using Vantrel;
using Vantrel.UI;

namespace Kestrova.Tests.Battle;

/// <summary>Defenders step out of their buildings and gather where the head-up display's side button columns do not cover them, on a phone's shape too.</summary>
public sealed class SideButtonsTests : IDisposable
{
    private readonly GameDriver _game = new(seed: 5);

    public void Dispose() => _game.Dispose();

    /// <summary>Window rects (origin bottom-left) of the display's buttons in its side columns, between its top band and its bottom bars.</summary>
    private List<Rect> SideButtons()
    {
        Canvas.ForceUpdateCanvases();
        float w = _game.Renderer.ScreenWidth, h = _game.Renderer.ScreenHeight;
        var corners = new Vector3[4];
        var rects = new List<Rect>();
        foreach (var s in GameDriver.Screen<InGameController>().view.GetComponentsInChildren<Selectable>())
        {
            if (!s.gameObject.activeInHierarchy) continue;
            ((RectTransform)s.transform).GetWorldCorners(corners);
            var r = new Rect(corners[0].X, corners[0].Y, corners[2].X - corners[0].X, corners[2].Y - corners[0].Y);
            float cx = r.x + r.width / 2f, cy = r.y + r.height / 2f;
            if ((cx < w * 0.3f || cx > w * 0.7f) && cy > h * 0.2f && cy < h * 0.8f) rects.Add(r);
        }
        return rects;
    }

    [Theory]
    [InlineData(540)]
    [InlineData(444)] // 9 : 19.5
    public void Units_step_out_and_gather_clear_of_the_side_buttons(int width)
    {
        _game.Renderer.ScreenWidth = width;
        _game.BootToLobby();
        foreach (var hero in new[] { "hero_archer", "hero_skeleton" }) Settings.Get<BuildingLibrary>()!.GetBuilding(hero).Unlock();
        var battle = _game.Play(0);
        _game.RunUntil(() => battle.model.state == RoundState.Battle, 15f);
        _game.RunSeconds(0.1f); // the areas are fitted to the screen a frame after the start
        var camera = Camera.main!;
        var buttons = SideButtons();
        Assert.True(buttons.Count >= 2, $"only {buttons.Count} side buttons found");
        const float unit = 24f; // half a unit's drawn size

        var wait = battle.refs.waitArea!;
        var c = wait.transform.position + new Vector3(wait.offset, 0f);
        var a = camera.WorldToScreenPoint(c - new Vector3(wait.size / 2f, 0f));
        var b = camera.WorldToScreenPoint(c + new Vector3(wait.size / 2f, 0f));
        var gathering = new Rect(a.X - unit, a.Y - unit, b.X - a.X + 2 * unit, b.Y - a.Y + 2 * unit);
        Assert.All(buttons, r => Assert.False(r.Overlaps(gathering), $"the gathering area {gathering} runs under a side button at {r}"));

        var seen = new HashSet<CharacterMaster>();
        int checkedUnits = 0;
        _game.RunUntil(() =>
        {
            foreach (var u in battle.model.playerUnits)
            {
                if (!seen.Add(u)) continue;
                checkedUnits++;
                var s = camera.WorldToScreenPoint(u.transform.position);
                var around = new Rect(s.X - unit, s.Y - unit, 2 * unit, 2 * unit);
                Assert.All(buttons, r => Assert.False(r.Overlaps(around), $"a unit stepped out at {s.X:F0},{s.Y:F0}, under a side button at {r}"));
            }
            return checkedUnits >= 6;
        }, 60f);
    }
}
