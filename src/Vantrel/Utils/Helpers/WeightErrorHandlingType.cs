namespace Vantrel;

/// <summary>What adding or setting a weight below 1 does.</summary>
public enum WeightErrorHandlingType
{
    SetWeightToOne = 0,
    ThrowExceptionOnAdd = 1,
}
