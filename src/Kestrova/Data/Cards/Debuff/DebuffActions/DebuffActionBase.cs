using System.Text.Json.Serialization;
using Engine;
using Quorvale.Inject;
using Vantrel;

namespace Kestrova;

/// <summary>
/// Base of the action a carried Action debuff runs. The asset is a template: every carried record works on its
/// own copy, which the unit hub updates each frame once the copy has been activated.
/// </summary>
public abstract class DebuffActionBase : DataAsset
{
    /// <summary>The carrier, set by <see cref="Activate"/>.</summary>
    [JsonIgnore] protected CharacterMaster? _target;
    /// <summary>The record that owns this copy; its values are read through it, so a refresh is seen at the next read.</summary>
    [JsonIgnore] protected DebuffState? _debuffState;
    [Inject, JsonIgnore] protected FeedbackController? _feedbackController;
    [Inject, JsonIgnore] protected BattleMaster? _battleMaster;

    [JsonIgnore] public bool isActivated { get; protected set; }

    /// <summary>A copy of the template with the same editor values and fresh run-time state.</summary>
    public virtual DebuffActionBase Copy()
    {
        var copy = (DebuffActionBase)MemberwiseClone();
        copy.isActivated = false;
        copy._target = null;
        copy._debuffState = null;
        return copy;
    }

    /// <summary>Starts the action on its carrier for the record; without a carrier nothing is kept and the copy never runs.</summary>
    public virtual void Activate(CharacterMaster? characterMaster, DebuffState debuffState)
    {
        QorInject.Inject<DebuffActionBase>(this);
        if (characterMaster is null) return;
        _target = characterMaster;
        _debuffState = debuffState;
        isActivated = true;
        characterMaster.DebuffActionStarted();
    }

    /// <summary>No behaviour: nothing is called when a record goes.</summary>
    public virtual void Remove() { }

    /// <summary>Per-frame work of an activated copy; called by the carrier's hub.</summary>
    public virtual void Update() { }
}
