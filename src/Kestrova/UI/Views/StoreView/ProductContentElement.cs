using Engine;
using Engine.UI;
using Vantrel;

namespace StoreOffer;

/// <summary>One content item on a product card: its icon and count.</summary>
public sealed class ProductContentElement : Component
{
    public Image? contentImage;
    public Text? countText;
    public ProductContentTypeEnum contentType { get; set; }

    public void Prepare(ProductContentTypeEnum aContentType, Sprite? sprite, string count)
    {
        contentType = aContentType;
        if (contentImage is not null) contentImage.sprite = sprite;
        if (countText is not null) countText.text = count;
    }
}
