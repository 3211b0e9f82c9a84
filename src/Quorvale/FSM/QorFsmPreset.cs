using System.Numerics;
using Engine;

namespace Quorvale.Fsm;

/// <summary>The states, transitions and named properties of a <see cref="QorFsmAgent"/>.</summary>
public sealed class QorFsmPreset : DataAsset
{
    public List<StateItem> states = new();
    public List<TransitionItem> transitions = new();
    public List<PropItem> properties = new();

    public sealed class StateItem
    {
        public string name = "";
        /// <summary>The path or address of the state's template; its root carries a <see cref="QorFsmState"/>.</summary>
        public string template = "";
        /// <summary>Editor layout only.</summary>
        public Vector2 position;
        public bool isDefault;
    }

    public sealed class TransitionItem
    {
        public int fromStateIndex;
        public int toStateIndex;
    }

    public enum PropKind
    {
        Bool = 0,
        Int = 1,
        Float = 2,
        Trigger = 3,
    }

    public sealed class PropItem
    {
        public string name = "";
        public PropKind kind;
        public bool boolValue;
        public int intValue;
        public float floatValue;
    }
}
