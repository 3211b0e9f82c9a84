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

    public void ResetValue() => _value = initialValue;

    public void SetInitialValues()
    {
        if (!loaded) _value = initialValue;
    }
}
