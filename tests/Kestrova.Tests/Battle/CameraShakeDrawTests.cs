/*
 * Boots a game into a running battle, starts one shake and draws each frame twice: once through
 * the shaken view, once through the camera's own. Both draws go to recorders, and every shaken
 * sprite must find a still one with the same texture, source and size within a computed reach. The
 * view is swapped out only between two steps of the game, so both draws show the same moment.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Quorvale.Cameras;

namespace Kestrova.Tests.Battle;

/// <summary>
/// The battlefield as drawn while the camera shakes: the game's own preset (a hit on the city, the meteor) and
/// presets asking for far too much, each shaken frame against the same frame drawn still.
/// </summary>
public sealed class CameraShakeDrawTests : IDisposable
{
    private readonly GameDriver _game = new(seed: 7);

    public void Dispose() => _game.Dispose();

    private sealed class SpriteRecorder : NullRenderer
    {
        public readonly List<(Texture2D texture, Rect source, Rect dest)> Sprites = new();
        public override void DrawTexture(Texture2D texture, Rect source, Rect dest, Vector2 origin, float rotation, Color tint) => Sprites.Add((texture, source, dest));
    }

    /// <summary>
    /// The numbers of a row are used only when the library of presets has no entry of that name; a
    /// preset that is found brings its own.
    /// </summary>
    public static TheoryData<string, ShakeType, Vector3, Vector3, float> Presets() => new()
    {
        { "MiddleShakePreset", ShakeType.CameraMatrix, default, default, 0f },
        { "turned out of the plane", ShakeType.CameraMatrix, Vector3.One, new Vector3(90f, 90f, 0f), 0.1f },
        { "turned far", ShakeType.CameraMatrix, Vector3.One, new Vector3(0f, 0f, 180f), 0.1f },
        { "thrown far", ShakeType.CameraMatrix, new Vector3(40f, 40f, 40f), Vector3.Zero, 2f },
        { "everything at once", ShakeType.CameraMatrix, new Vector3(40f, 40f, 40f), new Vector3(720f, 720f, 720f), 5f },
    };

    [Theory]
    [MemberData(nameof(Presets))]
    public void Every_sprite_keeps_its_size_and_stays_near_its_place(string preset, ShakeType type, Vector3 amount, Vector3 rotation, float distance)
    {
        _game.BootToLobby();
        var battle = _game.Play(0);
        _game.RunUntil(() => battle.model.state == RoundState.Battle, 15f);
        _game.RunUntil(() => battle.model.buildings.Count > 0, 15f);
        _game.RunSeconds(3f);
        var camera = Camera.main!;
        var shake = QorCameraShake.Current!;
        var asked = shake.presets.Find(p => p.name == preset)
            ?? new QorCameraShakePreset { name = preset, shakeType = type, numShakes = 3, shakeAmount = amount, rotationAmount = rotation, distance = distance, speed = 45f, decay = 0.3f };
        var world = _game.Host.FindSystem<RenderWorld>()!;
        var shaken = new SpriteRecorder();
        var still = new SpriteRecorder();

        shake.Shake(asked);
        int frames = 0;
        // a sprite may move by the offset and by the turn at the screen's corner, and no more
        float corner = new Vector2(_game.Renderer.ScreenWidth, _game.Renderer.ScreenHeight).Length() / 2f;
        // The offset turned into pixels, plus the arc a corner sprite travels (radius times angle
        // in radians), plus one pixel of slack. On a 1920x1080 screen the corner is about 1101 px
        // out, so each degree of turn allows about 19 px.
        float reach = QorCameraShake.MAX_VIEW_OFFSET * camera.PixelsPerUnit + corner * QorCameraShake.MAX_VIEW_TURN * MathF.PI / 180f + 1f;
        while (camera.hasCustomView && frames < 120)
        {
            shaken.Sprites.Clear();
            still.Sprites.Clear();
            world.Draw(shaken);
            // Kept and put back after the still draw, because the loop's condition and the next
            // step must see the shaken view.
            var view = camera.worldToCameraMatrix;
            camera.ResetWorldToCameraMatrix();
            world.Draw(still);
            camera.worldToCameraMatrix = view;

            Assert.True(still.Sprites.Count > 20, $"frame {frames}: only {still.Sprites.Count} sprites drawn still");
            // a sprite near the window's edge may be culled in one of the two draws
            Assert.InRange(shaken.Sprites.Count, still.Sprites.Count * 9 / 10, still.Sprites.Count * 11 / 10 + 1);
            foreach (var (texture, source, dest) in shaken.Sprites)
            {
                // Sizes are compared exactly, so a sprite that was scaled has no partner, gets
                // float.MaxValue as its distance and fails below.
                var near = still.Sprites.Where(s => s.texture == texture && s.source.Equals(source) && s.dest.width == dest.width && s.dest.height == dest.height)
                    .Select(s => Vector2.Distance(new Vector2(s.dest.x, s.dest.y), new Vector2(dest.x, dest.y))).DefaultIfEmpty(float.MaxValue).Min();
                Assert.True(near <= reach, $"{preset}, frame {frames}: a {dest.width}x{dest.height} sprite drawn at {dest.x:F0},{dest.y:F0} is {near:F0} px from any still one (at most {reach:F0})");
            }
            frames++;
            _game.Host.Step(GameDriver.Frame);
        }
        // Reaching 120 would mean that the loop was cut off with the shake still running.
        Assert.InRange(frames, 2, 119);
    }
}
