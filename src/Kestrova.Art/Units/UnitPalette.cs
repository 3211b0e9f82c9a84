/*
 * Gives the unit kinds, the painters and the battle backgrounds one shared set of colours. Most
 * entries serve several purposes, so a change to one reaches further than its name suggests: Cream
 * is a body fill, a defender's eye and the bowstring. Painted colours are fixed in the texture at
 * painting time.
 */
using Engine;

namespace Kestrova.Content;

/// <summary>The battlefield's colours: the city's teal, cream and amber for the defenders, ember and dusk for the raiders.</summary>
public static class UnitPalette
{
    /// <summary>
    /// Entries made with FromBytes give no alpha; a painter that needs translucency derives it with
    /// WithAlpha, as the fence shield does.
    /// </summary>
    public static readonly Color Outline = Color.FromBytes(0x1C, 0x17, 0x30);
    public static readonly Color Cream = Color.FromBytes(0xF6, 0xE7, 0xC1);
    public static readonly Color Amber = Color.FromBytes(0xF2, 0xB5, 0x4C);
    public static readonly Color Teal = Color.FromBytes(0x2A, 0x9D, 0x8F);
    public static readonly Color DeepTeal = Color.FromBytes(0x1D, 0x5C, 0x63);
    public static readonly Color Sky = Color.FromBytes(0x8F, 0xD3, 0xE8);
    public static readonly Color Steel = Color.FromBytes(0xC9, 0xCF, 0xD6);
    public static readonly Color Wood = Color.FromBytes(0x8A, 0x5A, 0x3C);
    public static readonly Color Ember = Color.FromBytes(0xD9, 0x7B, 0x4A);
    public static readonly Color Dusk = Color.FromBytes(0x4B, 0x38, 0x69);
    public static readonly Color Crimson = Color.FromBytes(0x9E, 0x2A, 0x3A);
    public static readonly Color Blaze = Color.FromBytes(0xF0, 0x5A, 0x3C);
    public static readonly Color Iron = Color.FromBytes(0x5E, 0x5A, 0x6E);
    /// <summary>
    /// Carries its own alpha of 0.35, so the ground shows through the shadow without the painter
    /// adjusting it.
    /// </summary>
    public static readonly Color Shadow = new(0.05f, 0.04f, 0.1f, 0.35f);
    public static readonly Color HealthBack = new(0.08f, 0.06f, 0.12f, 0.85f);
    public static readonly Color PlayerHealth = Color.FromBytes(0x6F, 0xD0, 0x8C);
    public static readonly Color EnemyHealth = Color.FromBytes(0xE8, 0x4A, 0x4A);
}
