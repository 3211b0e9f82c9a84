/*
 * Checks how a missing hub is reported along two paths: a part added to a bare object, and a
 * direct unit lookup. The messages are compared as text, so rewording them breaks these tests.
 */
using Engine;

namespace Kestrova.Tests.Units;

/// <summary>A part made on an object without its hub fails at once, naming itself, its object and the hub it looked for.</summary>
public sealed class PartLookupTests : HeadlessGameFixture
{
    public PartLookupTests() : base(1) { }

    [Theory]
    [InlineData(typeof(CharacterStats), "CharacterMaster")]
    [InlineData(typeof(BulletMove), "BulletMaster")]
    [InlineData(typeof(BattleCards), "BattleMaster")]
    [InlineData(typeof(BuildingSpawn), "BuildingMaster")]
    [InlineData(typeof(ActiveAbilityActivate), "ActiveAbilityMaster")]
    [InlineData(typeof(WeaponDebuff), "WeaponMaster")]
    [InlineData(typeof(TimeBoostTimer), "TimeBoostMaster")]
    [InlineData(typeof(TimeBoostInitialize), "TimeBoostMaster")]
    public void A_part_without_its_hub_names_what_is_missing(Type part, string hub)
    {
        // AddComponent does not throw to its caller here; the failure arrives as an Exception
        // entry in the host's log, which is where it is looked for.
        new GameObject("bare").AddComponent(part);

        Assert.Contains(Host.Log.Entries, e => e.type == LogType.Exception && e.message.Contains($"{part.Name} on bare has no {hub}"));
    }

    [Fact]
    public void A_made_object_without_a_unit_hub_fails_with_the_unit_lookup_error()
    {
        // RequireUnit, in contrast, throws straight to the caller.
        var e = Assert.Throws<NullReferenceException>(() => new GameObject("rock").RequireUnit());
        Assert.Equal("CharacterMaster not found on rock", e.Message);
    }
}
