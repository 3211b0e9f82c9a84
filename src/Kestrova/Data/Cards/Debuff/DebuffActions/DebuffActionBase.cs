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
    [JsonIgnore] private bool _injected;
    /// <summary>Whether the action's class has per-frame work of its own (1) or not (-1), once the unit hub asked (0 before); copies share the class, so they keep it.</summary>
    [JsonIgnore] internal sbyte eachFrame;

    /// <summary>The asset this copy was made from; null on an asset.</summary>
    [JsonIgnore] public DebuffActionBase? template { get; private set; }

    /// <summary>
    /// A copy whose record went can serve the next record of the same template, renewed: true for actions that hold
    /// nothing past their record's time on the unit (no work that runs on after it, no object placed).
    /// </summary>
    public virtual bool reusable => false;

    /// <summary>A copy of the template with the same editor values and fresh run-time state.</summary>
    public virtual DebuffActionBase Copy()
    {
        var copy = (DebuffActionBase)MemberwiseClone();
        copy.isActivated = false;
        copy._target = null;
        copy._debuffState = null;
        copy._injected = false;
        copy.template = this;
        return copy;
    }

    /// <summary>Makes, while the battle loads, what the copies of this asset make when <paramref name="carriers"/> carriers activate them at once.</summary>
    public virtual void PrepareFor(int carriers) { }

    /// <summary>Puts a reusable copy back to the state <see cref="Copy"/> gives it, to serve a new record.</summary>
    public void Renew()
    {
        if (!reusable || template is null) throw new InvalidOperationException($"{GetType().Name}: only a copy of a reusable action can be renewed");
        isActivated = false;
        _target = null;
        _debuffState = null;
        OnRenew(template);
    }

    /// <summary>Takes the template's value of each run-time field the action adds.</summary>
    protected virtual void OnRenew(DebuffActionBase from) { }

    /// <summary>Starts the action on its carrier for the record; without a carrier nothing is kept and the copy never runs.</summary>
    public virtual void Activate(CharacterMaster? characterMaster, DebuffState debuffState)
    {
        // a renewed copy serves the same unit in the same battle: it keeps what it was given
        if (!_injected) QorInject.Inject<DebuffActionBase>(this);
        _injected = true;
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
