/*
 * Declares the sample assets that the loading and error tests fill from JSON. TestUnit covers the
 * member kinds, while TestWeapon and its two subclasses form references that may loop back to a
 * unit. Class names double as folder names under data, so renaming a class moves its files.
 */
using System.Numerics;
using System.Text.Json.Serialization;

namespace Engine.Tests.DataAssets;

public enum TestRarity { Common, Rare, Epic }

[Flags]
public enum TestPlaces { None = 0, Start = 1, Shop = 2, End = 4 }

public sealed class TestDrop
{
    public string item = "";
    public int weight;
}

/// <summary>
/// The short names are what $type holds in a file; a value outside this list fails the load.
/// </summary>
[JsonPolymorphic]
[JsonDerivedType(typeof(TestDamageAction), "damage")]
[JsonDerivedType(typeof(TestHealAction), "heal")]
public abstract class TestAction
{
    public float delay;
}

public sealed class TestDamageAction : TestAction { public int amount; }
public sealed class TestHealAction : TestAction { public int heal; }

public class TestUnit : DataAsset
{
    /// <summary>
    /// Initial values other than zero let a test tell a member left alone from one reset to its
    /// default.
    /// </summary>
    public int health = 10;
    public float speed = 1.5f;
    public string title = "";
    public bool flying;
    public TestRarity rarity;
    public TestPlaces places;
    public Vector2 size;
    public Vector3 offset;
    public Color tint = Color.white;
    public List<int> levels = new();
    public List<TestDrop> drops = new();
    public List<TestAction> actions = new();
    public Dictionary<string, int> costs = new();
    public int Armor { get; set; }
    [JsonInclude] internal int hidden = 0;
    [JsonIgnore] public int ignored;
    public int ReadOnly => 3;
    public TestUnit? upgradesTo;
    public TestWeapon? weapon;
    public List<TestWeapon> spareWeapons = new();

    public int loadedCalls;
    [JsonIgnore] public string? seenWeaponAtLoad;

    public override void OnLoaded()
    {
        loadedCalls++;
        // Records what the weapon held at callback time; stays null when the unit has no weapon.
        seenWeaponAtLoad = weapon?.title;
    }
}

public abstract class TestWeapon : DataAsset
{
    public string title = "";
    /// <summary>
    /// Typed as the abstract class, so a name here is searched among the concrete weapons.
    /// </summary>
    public TestWeapon? fallback;
    public TestUnit? owner;
    public int loadedCalls;
    public override void OnLoaded() => loadedCalls++;
}

public sealed class TestSword : TestWeapon { public int sharpness; }
public sealed class TestBow : TestWeapon { public int range; }

public sealed class TestSettings : DataAsset
{
    public string placement = "";
    public int cooldown;
}
