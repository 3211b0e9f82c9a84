using Engine;

namespace Engine.Tests.Core;

/// <summary>
/// Components that leave the update pass while they have nothing to do must act on exactly the frames, and in
/// exactly the order, that components checking every frame act on. Two hosts run the same script: one with
/// components that poll, one with the same components skipping their idle frames.
/// </summary>
public class UpdateSkipTests
{
    private sealed class World
    {
        public readonly List<string> Acts = new();
        public readonly Random Rng;
        public readonly bool Skip;
        public int Updates;
        public readonly List<Inbox> Inboxes = new();

        public World(int seed, bool skip)
        {
            Rng = new Random(seed);
            Skip = skip;
        }
    }

    private static World? s_world;

    /// <summary>Acts at a rhythm of game time, as a target search does.</summary>
    private sealed class Timed : Component
    {
        private float _due;

        protected override void Update()
        {
            var w = s_world!;
            w.Updates++;
            if (Time.time < _due) return;
            w.Acts.Add($"{Time.frameCount} {name} timed");
            _due = Time.time + (float)(w.Rng.Next(1, 40) * 0.01);
            if (w.Skip) SkipUpdatesUntil(_due);
        }
    }

    /// <summary>Acts only on what others hand it, as a unit's debuff walk does.</summary>
    private sealed class Inbox : Component
    {
        private int _pending;

        public void Post()
        {
            _pending++;
            if (s_world!.Skip) ResumeUpdates();
        }

        protected override void Update()
        {
            var w = s_world!;
            w.Updates++;
            if (_pending == 0)
            {
                if (w.Skip) SkipUpdates();
                return;
            }
            w.Acts.Add($"{Time.frameCount} {name} got {_pending}");
            _pending = 0;
        }
    }

    /// <summary>Hands work to inboxes before and after it in the pass, during the pass.</summary>
    private sealed class Sender : Component
    {
        protected override void Update()
        {
            var w = s_world!;
            w.Updates++;
            if (w.Rng.Next(3) != 0 || w.Inboxes.Count == 0) return;
            var to = w.Inboxes[w.Rng.Next(w.Inboxes.Count)];
            if (to.IsDestroyed) return;
            w.Acts.Add($"{Time.frameCount} {name} posts to {to.name}");
            to.Post();
        }
    }

    private static (List<string> acts, int updates) Run(int seed, bool skip, int frames)
    {
        var world = s_world = new World(seed, skip);
        using var host = new EngineHost();
        var script = new Random(seed * 7 + 1);
        var objects = new List<GameObject>();
        void Add(int kind)
        {
            var go = new GameObject($"o{objects.Count}");
            objects.Add(go);
            switch (kind)
            {
                case 0: go.AddComponent<Timed>(); break;
                case 1: world.Inboxes.Add(go.AddComponent<Inbox>()); break;
                default: go.AddComponent<Sender>(); break;
            }
        }
        for (int i = 0; i < 24; i++) Add(script.Next(3));
        float[] deltas = [1f / 60f, 1f / 30f, 0.001f, 0.25f, 0.5f, 0f];
        float[] scales = [1f, 0f, 0.5f, 3f];
        try
        {
            for (int f = 0; f < frames; f++)
            {
                int op = script.Next(20);
                var target = objects[script.Next(objects.Count)];
                switch (op)
                {
                    case 0: host.Clock.timeScale = scales[script.Next(scales.Length)]; break;
                    case 1 when !target.IsDestroyed:
                        foreach (var c in target.GetComponents<Component>())
                            if (c is not Transform) c.enabled = !c.enabled;
                        break;
                    case 2 when !target.IsDestroyed: target.SetActive(!target.activeSelf); break;
                    case 3 when !target.IsDestroyed: EngineObject.Destroy(target); break;
                    case 4: Add(script.Next(3)); break;
                    case 5 when !target.IsDestroyed && target.GetComponent<Inbox>() is { } inbox:
                        // from outside the pass, as a hit between frames would
                        world.Acts.Add($"{host.Clock.frameCount} script posts to {inbox.name}");
                        inbox.Post();
                        break;
                }
                host.Step(deltas[script.Next(deltas.Length)]);
            }
        }
        finally { s_world = null; }
        return (world.Acts, world.Updates);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Skipping_components_act_on_the_frames_and_in_the_order_polling_ones_do(int seed)
    {
        var (polled, polledUpdates) = Run(seed, skip: false, frames: 1500);
        var (skipped, skippedUpdates) = Run(seed, skip: true, frames: 1500);

        Assert.True(polled.Count > 500, $"the script acted too little to compare ({polled.Count} acts)");
        Assert.Contains(polled, a => a.Contains(" got "));
        Assert.Equal(polled, skipped);
        // and the pass really left them out on their idle frames
        Assert.True(skippedUpdates * 2 < polledUpdates, $"{skippedUpdates} updates while skipping, {polledUpdates} while polling");
    }

    private sealed class Counter : Component
    {
        public int Updates;
        public float ResumeAt = float.NaN;

        protected override void Update()
        {
            Updates++;
            if (!float.IsNaN(ResumeAt)) SkipUpdatesUntil(ResumeAt);
        }

        public void Resume() => ResumeUpdates();
    }

    [Fact]
    public void A_skip_outlasts_disabling_and_ends_with_destruction_without_disturbing_the_others()
    {
        using var host = new EngineHost();
        var a = new GameObject("a").AddComponent<Counter>();
        var b = new GameObject("b").AddComponent<Counter>();
        var c = new GameObject("c").AddComponent<Counter>();
        host.Step(0.1f);
        b.ResumeAt = float.PositiveInfinity;
        host.Step(0.1f);
        Assert.Equal((2, 2, 2), (a.Updates, b.Updates, c.Updates));

        host.RunFrames(3, 0.1f);
        b.enabled = false;
        host.RunFrames(2, 0.1f);
        b.enabled = true;
        host.RunFrames(2, 0.1f);
        Assert.Equal((9, 2, 9), (a.Updates, b.Updates, c.Updates));

        // a destroyed neighbour (gone at the end of the next frame) leaves the pass; the skip and the others keep their places
        EngineObject.Destroy(a.gameObject);
        host.RunFrames(2, 0.1f);
        b.ResumeAt = float.NaN;
        b.Resume();
        host.Step(0.1f);
        Assert.Equal((10, 3, 12), (a.Updates, b.Updates, c.Updates));

        // a time well ahead, with the clock stopped and then running fast
        c.ResumeAt = host.Clock.time + 1f;
        host.Step(0.1f);
        host.Clock.timeScale = 0f;
        host.RunFrames(20, 0.1f);
        Assert.Equal(13, c.Updates);
        host.Clock.timeScale = 4f;
        host.RunFrames(2, 0.1f);
        Assert.Equal(13, c.Updates);
        host.Step(0.1f);
        Assert.Equal(14, c.Updates);
    }
}
