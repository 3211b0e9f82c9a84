namespace Vantrel;

/// <summary>What buying a product adds, and what tapping it does on the store screen.</summary>
public sealed class ProductContentData : SaveableScriptable
{
    public ProductContentOpenTypeEnum openType;
    public List<ProductContentItem> items = new();
}
