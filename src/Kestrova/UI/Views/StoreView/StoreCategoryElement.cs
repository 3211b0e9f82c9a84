using Engine;
using Engine.UI;

namespace Vantrel.UI;

/// <summary>One category group of the shop: its title and the grid of its product cards.</summary>
public sealed class StoreCategoryElement : Component
{
    public Text? nameText;
    public RectTransform? itemsContainer;
    public GridLayoutGroup? gridLayout;

    public string categoryId { get; private set; } = "";

    public void SetCategoryId(string id) => categoryId = id;
}
