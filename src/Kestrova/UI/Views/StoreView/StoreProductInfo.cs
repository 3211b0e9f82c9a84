using Engine;
using Vantrel;

namespace StoreOffer;

/// <summary>What a product card shows of one product: the property kinds a card has slots for.</summary>
public enum PropertyNameEnum
{
    None = 0,
    Title = 1,
    Label = 2,
    Reward = 3,
    Timer = 4,
    DiscountPercent = 5,
    Price = 8,
    FakeTimer = 9,
}

/// <summary>The display record of one product or offer, built fresh for each card.</summary>
public sealed class StoreProductInfo
{
    public sealed class ProductContentItem
    {
        public ProductContentTypeEnum contentType;
        public string label = "";
        public Sprite? icon;

        /// <summary>Nothing to show: no icon and no amount.</summary>
        public bool IsBlank => icon is null && label.Length == 0;
    }

    public string storeProductId = "";
    public Sprite? background;
    public Sprite? icon;
    /// <summary>In the order of the product's properties; each kind at most once.</summary>
    public readonly Dictionary<PropertyNameEnum, string> properties = new();
    public readonly List<ProductContentItem> content = new();

    public bool Has(PropertyNameEnum kind) => properties.ContainsKey(kind);
}
