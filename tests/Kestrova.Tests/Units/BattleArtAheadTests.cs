using Engine;
using Kestrova.Content;

namespace Kestrova.Tests.Units;

/// <summary>
/// The art a fight builds only when it first needs it (the heroes' keeps, the abilities' cast effects, walls,
/// meteor and aiming marker) is painted ahead with the units' art: the first builds of those templates then paint
/// nothing on the frame's thread, and every build wears the sprite painted ahead.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class BattleArtAheadTests : HeadlessGameFixture
{
    private static readonly string[] Addresses =
    [
        "Buildings/Warrior", "Buildings/Lich", "Effects/ability_warcry", "Effects/ability_arrowrain", "Effects/ability_summon",
        AbilityTemplates.MeteorAddress, AbilityTemplates.IronWallAddress, AbilityTemplates.StormWallAddress, AbilityTemplates.TargetRingAddress,
    ];

    public BattleArtAheadTests() : base(7)
    {
        UnitTemplates.Register(Host);
        BattleContent.Register(Host);
    }

    [Fact]
    public void The_templates_whose_art_was_painted_ahead_build_without_painting()
    {
        var paint = KestrovaGame.PaintUnitsAhead(Host);
        Assert.True(SpinWait.SpinUntil(() => paint.IsCompleted, TimeSpan.FromMinutes(1)), "the painting did not end");

        long firstUse = 0;
        var made = new List<string>();
        foreach (var address in Addresses)
        {
            var template = Host.Templates.Get(address);
            long before = GC.GetAllocatedBytesForCurrentThread();
            var first = template.Instantiate();
            long built = GC.GetAllocatedBytesForCurrentThread() - before;
            before = GC.GetAllocatedBytesForCurrentThread();
            var second = template.Instantiate();
            long again = GC.GetAllocatedBytesForCurrentThread() - before;
            firstUse += built - again;
            made.Add($"{address} {built} B then {again} B");
            var sprites = Sprites(first);
            Assert.NotEmpty(sprites);
            Assert.Equal(sprites, Sprites(second));
        }
        // Painted on the frame's thread, these sprites cost 12 MB there (a canvas of four floats a pixel and the
        // pixels: 180 KB for a keep, 320 KB for a cast disc, 1.3 MB for a wall's band); what the first builds make
        // beyond the second ones without painting (their data read, lists made) is about 1.2 MB.
        Assert.True(firstUse < 3_000_000, "first builds: " + string.Join("; ", made));
    }

    private static Sprite[] Sprites(GameObject go) =>
        [.. go.GetComponentsInChildren<SpriteRenderer>(true).Select(r => r.sprite).OfType<Sprite>().Where(s => s.name != "white" && !s.name.StartsWith("battle_white", StringComparison.Ordinal))];
}
