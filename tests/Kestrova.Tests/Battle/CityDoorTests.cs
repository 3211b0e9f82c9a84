using Engine;
using Engine.Physics2D;

namespace Kestrova.Tests.Battle;

/// <summary>The city gate: open while units are inside, closed the delay after the last one left, unless one came back.</summary>
public sealed class CityDoorTests : HeadlessGameFixture
{
    private readonly CityDoor _door;
    private readonly Collider2D _unit;

    public CityDoorTests() : base(11)
    {
        _door = new GameObject("Gate").AddComponent<CityDoor>();
        _door.unitLayerMaskToOpen = 1 << LayerMask.Fence;
        _door.closeDelay = 0.5f;
        _unit = new GameObject("Unit") { layer = LayerMask.Fence }.AddComponent<BoxCollider2D>();
        Host.RunFrames(1, Frame);
    }

    /// <summary>The frames at which the gate's state changed over <paramref name="frames"/> frames, with <paramref name="at"/> run before the frame of its number.</summary>
    private List<string> Run(int frames, Dictionary<int, Action<CityDoor, Collider2D>> at)
    {
        var log = new List<string>();
        bool open = _door.isOpened;
        for (int f = 0; f < frames; f++)
        {
            if (at.TryGetValue(f, out var act)) OnLoop(() => act(_door, _unit));
            Host.Step(Frame);
            if (_door.isOpened == open) continue;
            open = _door.isOpened;
            log.Add($"{f}: {(open ? "open" : "closed")} with {_door.unitsInsideCount} inside");
        }
        return log;
    }

    [Fact]
    public void The_gate_closes_its_delay_after_the_last_unit_left_and_not_while_one_came_back_in_time()
    {
        var log = Run(120, new()
        {
            [0] = (d, u) => d.OnTriggerEnter2D(u),
            [1] = (d, u) => d.OnTriggerEnter2D(u),
            [5] = (d, u) => d.OnTriggerExit2D(u),
            [10] = (d, u) => d.OnTriggerExit2D(u),
            // back before the delay ran out, out again: the delay counts from the second exit
            [30] = (d, u) => d.OnTriggerEnter2D(u),
            [31] = (d, u) => d.OnTriggerExit2D(u),
            [100] = (d, u) => d.OnTriggerEnter2D(u),
        });

        Assert.Equal(["0: open with 1 inside", "60: closed with 0 inside", "100: open with 1 inside"], log);
    }

    [Fact]
    public void A_gate_destroyed_while_its_close_is_on_its_way_stays_as_it_was()
    {
        Run(10, new() { [0] = (d, u) => d.OnTriggerEnter2D(u), [5] = (d, u) => d.OnTriggerExit2D(u) });
        OnLoop(() => EngineObject.Destroy(_door));
        Host.RunFrames(60, Frame);

        Assert.True(_door.isOpened);
        Assert.DoesNotContain(Host.Log.Entries, e => e.type is LogType.Error or LogType.Exception);
    }
}
