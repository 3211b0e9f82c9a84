namespace Vantrel;

/// <summary>One store: its categories and its offers.</summary>
public sealed class StoreData : SaveableScriptable
{
    public string storeId = "";
    public List<StoreCategory> categories = new();
    public List<StoreProductData> offers = new();
}
