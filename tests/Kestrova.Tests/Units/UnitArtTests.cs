using Engine;
using Kestrova.Content;

namespace Kestrova.Tests.Units;

/// <summary>
/// The units' art is painted ahead, on a worker, once: the first unit of a kind built after that makes no art
/// of its own on the frame's thread, and it wears what was painted, the same as a unit built without it would.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class UnitArtTests : UnitsFixture
{
    [Fact]
    public void A_kind_painted_ahead_builds_its_first_unit_without_painting()
    {
        string[] kinds = ["Lich", "Skeleton", "Cleric"];
        var paint = KestrovaGame.PaintUnitsAhead(Host);
        Assert.Same(paint, KestrovaGame.PaintUnitsAhead(Host));

        Assert.True(SpinWait.SpinUntil(() => paint.IsCompleted, TimeSpan.FromMinutes(1)), "the painting did not end");
        foreach (var kind in kinds)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var unit = Spawn(kind, 0f, 0f);
            long built = GC.GetAllocatedBytesForCurrentThread() - before;
            // A kind's art is some 440 KB (its canvases and pixels). The first unit of a kind also reads what the
            // kind's data asset holds (about 500 KB more, here where no warm-up read it), the next ones some 26 KB.
            before = GC.GetAllocatedBytesForCurrentThread();
            Spawn(kind, 2f, 0f);
            long second = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(built - second < 700_000, $"the first {kind} made {built} B, the second {second} B");
            var body = unit.GetComponentsInChildren<SpriteRenderer>(true).Single(r => r.sprite?.name == kind + "_body");
            Assert.Equal(96, body.sprite!.texture.width);
            Assert.Same(body.sprite, Spawn(kind, 1f, 0f).GetComponentsInChildren<SpriteRenderer>(true).Single(r => r.sprite?.name == kind + "_body").sprite);
        }
        Assert.Empty(Errors);
    }
}
