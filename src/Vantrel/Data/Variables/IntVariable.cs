namespace Vantrel;

/// <summary>
/// A saved number: one signed 64-bit value under the asset's name + "_value". Writing it raises
/// <see cref="SaveableScriptable.EventDataChanged"/> and saves at once, even when the value is the same.
/// The wallet keeps balances in these; <see cref="maxValue"/> limits nothing.
/// </summary>
public class IntVariable : SaveableScriptable
{
    public bool hasMaxValue;
    public int maxValue;
    public long initialValue;

    [SaveableField("value")] private long _value;

    public long value
    {
        get => _value;
        set
        {
            _value = value;
            CallDataChangedEvent();
            Save();
        }
    }

    protected override void Awake()
    {
        if (!loaded) _value = initialValue;
        base.Awake();
    }

    /// <summary>
    /// The wallet moves these balances by 32-bit amounts and never below 0: a hand-edited one above that range is
    /// clamped, one below 0 (or below a negative initial value) falls back to 0.
    /// </summary>
    protected override void CheckLoadedValues()
    {
        var min = Math.Min(0, Math.Max(initialValue, int.MinValue));
        _value = InRange(_value, min, int.MaxValue, _value < min ? 0 : int.MaxValue, "value");
    }

    /// <summary>Back to <see cref="initialValue"/> in memory: no event, no save.</summary>
    public void ResetValue() => _value = initialValue;

    public void SetInitialValues()
    {
        if (!loaded) _value = initialValue;
    }
}
