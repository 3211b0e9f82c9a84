/*
 * Holds the look of each unit kind as a fixed, shared UnitLook, which turns into textures only
 * when its Paint methods are called. The first group is on the player's side and the second is the
 * raiders, a split carried by the last constructor argument rather than by the grouping here.
 */
namespace Kestrova.Content;

/// <summary>The unit kinds of the game and how each looks; their numbers live in the data assets under content/data.</summary>
public static class UnitKinds
{
    public const string TemplateFolder = "Units/";

    /// <summary>
    /// The name also prefixes the texture names, as in "Warrior_body", so two kinds with one name
    /// would produce textures with equal names.
    /// </summary>
    public static readonly UnitLook Warrior = new("Warrior", BodyShape.Block, UnitPalette.Teal, UnitPalette.Cream, GearKind.Sword, 0.7f, true);
    public static readonly UnitLook Archer = new("Archer", BodyShape.Triangle, UnitPalette.DeepTeal, UnitPalette.Amber, GearKind.Bow, 0.66f, true);
    public static readonly UnitLook Hammerer = new("Hammerer", BodyShape.Hexagon, UnitPalette.Amber, UnitPalette.DeepTeal, GearKind.Hammer, 0.84f, true);
    public static readonly UnitLook Stormcaller = new("Stormcaller", BodyShape.Diamond, UnitPalette.Cream, UnitPalette.Teal, GearKind.Staff, 0.68f, true);
    public static readonly UnitLook Cleric = new("Cleric", BodyShape.Round, UnitPalette.Cream, UnitPalette.Amber, GearKind.Mace, 0.7f, true);
    public static readonly UnitLook Lich = new("Lich", BodyShape.Diamond, UnitPalette.Dusk, UnitPalette.Sky, GearKind.Scythe, 0.7f, true);
    public static readonly UnitLook Skeleton = new("Skeleton", BodyShape.Triangle, UnitPalette.Steel, UnitPalette.Iron, GearKind.Bone, 0.56f, true);

    public static readonly UnitLook Grunt = new("Grunt", BodyShape.Round, UnitPalette.Ember, UnitPalette.Cream, GearKind.Club, 0.66f, false);
    public static readonly UnitLook Slinger = new("Slinger", BodyShape.Triangle, UnitPalette.Dusk, UnitPalette.Ember, GearKind.Sling, 0.62f, false);
    public static readonly UnitLook Brute = new("Brute", BodyShape.Block, UnitPalette.Crimson, UnitPalette.Iron, GearKind.Maul, 0.98f, false);
    public static readonly UnitLook Runner = new("Runner", BodyShape.Diamond, UnitPalette.Blaze, UnitPalette.Dusk, GearKind.Claws, 0.5f, false);

    /// <summary>
    /// Must stay below the fields it lists: static initialisers run from top to bottom, so an array
    /// placed above them would be filled with nulls. A new kind has to be added here by hand.
    /// </summary>
    public static readonly UnitLook[] All = [Warrior, Archer, Hammerer, Stormcaller, Cleric, Lich, Skeleton, Grunt, Slinger, Brute, Runner];
}
