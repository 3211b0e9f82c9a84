using System.ComponentModel.DataAnnotations;
using System.Globalization;
using System.Text.Json.Serialization;
using Engine;

namespace Vantrel;

/// <summary>The price of a product: meaningful for Gem and Gold only.</summary>
public sealed class StoreProductGame
{
    public StoreCurrencyNameEnum priceType;
    [Range(0, int.MaxValue)] public int price;
}

public sealed class StoreProductInApp
{
    /// <summary>The product can be bought once.</summary>
    public bool canBuyOneTime;
}

/// <summary>One display property of a product, in display order.</summary>
public sealed class StoreProductProperty
{
    public StoreProductPropertyNameEnum propertyName;
    public string labelText = "";
    public bool needLocalizeLabelText;
    /// <summary>Minutes of a Timer or FakeTimer countdown.</summary>
    [Range(0, int.MaxValue)] public int duration;
    /// <summary>FakeTimer: the offer ends for good when its first countdown is over.</summary>
    public bool completeAfterTimerOver;
    /// <summary>Percent of a DiscountPercent label.</summary>
    public int discountValue;
}

public sealed class StoreProductPriceFormat
{
    public StoreCurrencyNameEnum priceType;
    /// <summary>Text with {0} for the price.</summary>
    public string format = "{0}";
    /// <summary><see cref="format"/> is a localization term.</summary>
    public bool needTranslate;
}

/// <summary>A category of a store: products shown together.</summary>
public sealed class StoreCategory
{
    public bool isActive = true;
    public string categoryId = "";
    public Color color = new(1f, 1f, 1f, 1f);
    public int columnCount = 3;
    public StoreCategoryTemplateNameEnum templateName;
    /// <summary>The category shows the active offers instead of its own products.</summary>
    public bool isActiveOffers;
    public List<StoreProductData> products = new();

    public string title => StoreText.TranslateOrTerm(string.Format(CultureInfo.InvariantCulture, "Store/CategoryTitle{0}", categoryId));
    public string description => LocWrapper.GetTranslation(string.Format(CultureInfo.InvariantCulture, "Store/CategoryDescription{0}", categoryId));
}

/// <summary>One item of what buying a product adds.</summary>
public sealed class ProductContentItem
{
    public ProductContentTypeEnum contentType;
    [JsonConverter(typeof(SpritePathConverter))] public Sprite? icon;
    public int amount;
    public bool showCurrencySymbol;
    /// <summary>Coins to fly when granted with flying coins (0: the store screen's default).</summary>
    public int flyingItemsCount;

    public bool isCurrency => contentType is ProductContentTypeEnum.Gold or ProductContentTypeEnum.Gems;

    public string GetTitle() => contentType switch
    {
        ProductContentTypeEnum.None => "",
        ProductContentTypeEnum.Gold => amount.ToFormattedString() + (showCurrencySymbol ? "<sprite=0>" : ""),
        ProductContentTypeEnum.Gems => amount.ToFormattedString() + (showCurrencySymbol ? "<sprite=1>" : ""),
        _ => throw new ArgumentOutOfRangeException(nameof(contentType), contentType, "unknown content kind"),
    };

    public Sprite? GetIcon() => contentType switch
    {
        ProductContentTypeEnum.None => null,
        ProductContentTypeEnum.Gold => icon ?? Sprites().GetSprite("gold"),
        ProductContentTypeEnum.Gems => icon ?? Sprites().GetSprite("gem"),
        _ => throw new ArgumentOutOfRangeException(nameof(contentType), contentType, "unknown content kind"),
    };

    private static ISpriteLookup Sprites() => ServiceLookup.Require<ISpriteLookup>("The sprite library");
}

internal static class StoreText
{
    /// <summary>The translation of a term, or the term itself when it has none.</summary>
    public static string TranslateOrTerm(string term)
    {
        var t = LocWrapper.GetTranslation(term);
        return string.IsNullOrEmpty(t) ? term : t;
    }
}
