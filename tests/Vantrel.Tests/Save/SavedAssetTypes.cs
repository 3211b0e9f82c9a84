/*
 * Supplies the asset types that the save tests register: a number that saves itself on change, an
 * asset with one member of each stored kind, a subclass for shared names, and a snapshot that
 * overrides Load. Members marked SaveableField are stored, under the attribute's text if it has
 * one and otherwise under their own name. The public counters let tests see how often a hook ran.
 */
using System.Numerics;
using Engine;

namespace Vantrel.Tests.Save;

public enum TestOfferState { None, Active, Bought }

public sealed class TestNumber : SaveableScriptable
{
    public long startValue;
    [SaveableField("value")] private long _value;
    public int initializeCalls;

    /// <summary>
    /// The order matters to listeners: the new value is set and handed to Save before the change
    /// event is raised.
    /// </summary>
    public long value { get => _value; set { _value = value; Save(); CallDataChangedEvent(); } }

    protected override void Awake()
    {
        // Copied before any stored value is read: a stored number replaces it, and without one the
        // start value stands.
        _value = startValue;
        base.Awake();
    }

    public override void Initialize() => initializeCalls++;
}

public sealed class TestRecord
{
    public string title = "";
    public List<int> scores = new();
}

/// <summary>
/// Starting values such as 5 for big and 7 for Prop let a test tell a member that was kept from one
/// that was reset to zero.
/// </summary>
public class TestEverything : SaveableScriptable
{
    [SaveableField] public string text = "start";
    [SaveableField] public int count = 3;
    [SaveableField] public long big = 5;
    [SaveableField] public float ratio = 0.5f;
    [SaveableField] public bool flag;
    [SaveableField] public Vector2 v2 = new(1, 2);
    [SaveableField] public Vector3 v3 = new(1, 2, 3);
    [SaveableField] public Quaternion rot = Quaternion.Identity;
    [SaveableField] public Color tint = Color.white;
    [SaveableField("state")] public TestOfferState offerState;
    [SaveableField] public List<string> names = new();
    [SaveableField] public List<int>? levels = new();
    [SaveableField] public Dictionary<string, int> counts = new();
    [SaveableField] public string[] tags = [];
    [SaveableField] public int[] slots = [];
    [SaveableField] public float[] weights = [];
    [SaveableField] public TestRecord? record = new();
    [SaveableField] public int Prop { get; set; } = 7;
    public int notSaved = 1;
}

public sealed class TestEverythingToo : TestEverything { }

/// <summary>Overrides Load like the battle snapshot asset does.</summary>
public sealed class TestSnapshot : SaveableScriptable
{
    [SaveableField("isHasSave")] public bool isHasSave;
    public int loadOverrideCalls;

    public override void Load()
    {
        loadOverrideCalls++;
        base.Load();
    }
}
