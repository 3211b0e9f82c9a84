using System.Globalization;
using System.Text.Json.Serialization;
using Engine;

namespace Vantrel;

/// <summary>
/// One balance of the wallet, kept in a saved number variable. With the 32-bit kind (<see cref="IntVariable"/>,
/// the one the counters show) an amount must fit a signed 32-bit integer; one that does not is refused with an
/// error instead of being cut to its low 32 bits.
/// </summary>
public sealed class CurrencyData
{
    public CurrencyNameEnum currencyName;
    public bool useLongVariable;
    public IntVariable? currencyVariableI;
    public LongVariable? currencyVariableL;
    /// <summary>Clip name of the sound played when coins of this currency land.</summary>
    public string pickUpSound = "";
    /// <summary>Index of the currency's inline sprite in rich text.</summary>
    public int glyxIconIndex;
    [JsonConverter(typeof(SpritePathConverter))] public Sprite? currencyIcon;

    public string title => LocWrapper.GetTranslation(string.Format(CultureInfo.InvariantCulture, "Currencies/{0}Title", currencyName));
    public string description => LocWrapper.GetTranslation(string.Format(CultureInfo.InvariantCulture, "Currencies/{0}Desc", currencyName));

    private IntVariable IntVar => currencyVariableI ?? throw new InvalidOperationException($"Currency {currencyName} has no IntVariable set in the wallet data");
    private LongVariable LongVar => currencyVariableL ?? throw new InvalidOperationException($"Currency {currencyName} has no LongVariable set in the wallet data");

    public long GetValue() => useLongVariable ? LongVar.value : IntVar.value;

    public void SetValue(long aValue)
    {
        if (useLongVariable) LongVar.value = aValue;
        else IntVar.value = Narrow(aValue);
    }

    /// <summary>
    /// Adds the amount. A sum past what the balance can hold (32 bits for the counters' kind, 64 bits for the
    /// other) is refused with a warning and the balance stays as it was; false then.
    /// </summary>
    public bool AddValue(long aValue)
    {
        if (useLongVariable)
        {
            var v = LongVar;
            long sum = v.value + aValue;
            // overflow when both have the same sign and the sum has the other one
            if (((v.value ^ sum) & (aValue ^ sum)) < 0) return Refuse(v.value, aValue);
            v.value = sum;
        }
        else
        {
            var v = IntVar;
            long sum = v.value + Narrow(aValue);
            if (sum is < int.MinValue or > int.MaxValue) return Refuse(v.value, aValue);
            v.value = sum;
        }
        return true;
    }

    private bool Refuse(long balance, long amount)
    {
        Debug.LogWarning($"The balance of {currencyName} ({balance}) cannot take {amount} more: it would pass the largest amount it can hold; the change was refused.");
        return false;
    }

    public void ResetValue()
    {
        if (useLongVariable) LongVar.ResetValue();
        else IntVar.ResetValue();
    }

    public bool HasEnoughtValue(long aValue) => GetValue() >= aValue;

    public long GetMaxValue() => useLongVariable ? LongVar.maxValue : IntVar.maxValue;

    public void SetMaxValue(long aValue)
    {
        if (useLongVariable) LongVar.maxValue = aValue;
        else IntVar.maxValue = Narrow(aValue);
    }

    /// <summary>Throws when this balance cannot take <paramref name="aValue"/> whole (the 32-bit kind).</summary>
    public void CheckFits(long aValue)
    {
        if (!useLongVariable) Narrow(aValue);
    }

    private int Narrow(long aValue) =>
        aValue is >= int.MinValue and <= int.MaxValue
            ? (int)aValue
            : throw new ArgumentOutOfRangeException(nameof(aValue), aValue,
                $"The amount {aValue} does not fit the 32-bit balance of {currencyName}; it was refused.");
}
