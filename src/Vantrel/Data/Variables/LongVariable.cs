namespace Vantrel;

/// <summary>The twin of <see cref="IntVariable"/> with a 64-bit maximum; writing the value raises <see cref="OnValueChanged"/>.</summary>
public class LongVariable : SaveableScriptable
{
    public bool hasMaxValue;
    public long maxValue;
    public long initialValue;

    [SaveableField("value")] private long _value;

    public event Action? OnValueChanged;

    public long value
    {
        get => _value;
        set
        {
            _value = value;
            OnValueChanged?.Invoke();
            Save();
        }
    }

    protected override void Awake()
    {
        if (!loaded) _value = initialValue;
        base.Awake();
    }

    /// <summary>A balance is never below 0 (or a negative initial value): a hand-edited one falls back to 0.</summary>
    protected override void CheckLoadedValues()
    {
        var min = Math.Min(0, initialValue);
        _value = InRange(_value, min, long.MaxValue, 0, "value");
    }

    public void ResetValue() => _value = initialValue;

    public void SetInitialValues()
    {
        if (!loaded) _value = initialValue;
    }
}
