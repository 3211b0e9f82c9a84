/*
 * Turns a product's configured data into the display record that StoreProductUi draws. Each call
 * builds a new record: pictures and id are taken over, each listed property becomes ready text
 * under its display kind, and the content items follow in their own order. Numbers are formatted
 * with the invariant culture, so the text doesn't vary with the device's region. A Price property
 * also needs a StoreLibrary in Settings, which supplies the format.
 */
using System.Globalization;
using Vantrel;

namespace StoreOffer;

public static class StoreProductInfoExt
{
    /// <exception cref="ArgumentOutOfRangeException">A property kind outside the enumeration.</exception>
    /// <exception cref="ArgumentException">A property kind listed twice.</exception>
    public static StoreProductInfo ToStoreProductInfo(this StoreProductData productData)
    {
        var info = new StoreProductInfo
        {
            storeProductId = productData.storeProductId,
            background = productData.background,
            icon = productData.icon,
        };
        // A product without content yields an empty list here, so Reward becomes "" and no content
        // items are added.
        var items = productData.content?.items ?? [];
        foreach (var property in productData.productProperties)
        {
            var inv = CultureInfo.InvariantCulture;
            switch (property.propertyName)
            {
                case StoreProductPropertyNameEnum.None:
                    break;
                case StoreProductPropertyNameEnum.Label:
                    info.properties.Add(PropertyNameEnum.Label, property.needLocalizeLabelText ? LocWrapper.GetTranslation(property.labelText) : property.labelText);
                    break;
                case StoreProductPropertyNameEnum.Reward:
                    info.properties.Add(PropertyNameEnum.Reward, items.Count > 0 ? items[0].GetTitle() : "");
                    break;
                case StoreProductPropertyNameEnum.Timer:
                    info.properties.Add(PropertyNameEnum.Timer, property.duration.ToString(inv));
                    break;
                case StoreProductPropertyNameEnum.DiscountPercent:
                    // A discountValue of 30 gives "-30%"; the minus sign belongs to the format,
                    // not to the value.
                    info.properties.Add(PropertyNameEnum.DiscountPercent, string.Format(inv, "-{0}%", property.discountValue));
                    break;
                case StoreProductPropertyNameEnum.Price:
                    info.properties.Add(PropertyNameEnum.Price, PriceText(productData));
                    break;
                case StoreProductPropertyNameEnum.Title:
                    info.properties.Add(PropertyNameEnum.Title, productData.title);
                    break;
                case StoreProductPropertyNameEnum.FakeTimer:
                    info.properties.Add(PropertyNameEnum.FakeTimer, property.duration.ToString(inv));
                    break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(property.propertyName), property.propertyName, "unknown product property");
            }
        }
        // Blank items are copied too; StoreProductUi.UpdateContent is where they are skipped.
        foreach (var item in items)
            info.content.Add(new StoreProductInfo.ProductContentItem { contentType = item.contentType, label = item.GetTitle(), icon = item.GetIcon() });
        return info;
    }

    private static string PriceText(StoreProductData product)
    {
        // The format depends on the price type, and the formatted amount fills its {0}.
        var library = Settings.Require<StoreLibrary>();
        return string.Format(CultureInfo.InvariantCulture, library.GetPriceFormat(product.gameProduct.priceType), product.gameProduct.price.ToFormattedString());
    }
}
