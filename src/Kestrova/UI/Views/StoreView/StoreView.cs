/*
 * Builds the shop's list from templates and reports clicks by product id. The list is filled in
 * order: ClearItems, then AddCategory for a group, followed by AddItem for its cards, and
 * RemoveEmptyGroups once all are in. The group's index links _groups with _items, and the removing
 * and centring methods rely on it. Centring and fitting run as routines because they need sizes
 * that the layout settles later. A card's click travels through ItemClickHandler to
 * EventItemClick.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tasks;
using Engine.Tweening;
using Engine.UI;
using StoreOffer;

namespace Vantrel.UI;

/// <summary>The shop's list: category groups of product cards, used by the shop tab and the resources pop-up.</summary>
public sealed class StoreView : UIView
{
    /// <summary>
    /// Pairs a group template with the card template used in it when a product names no template of
    /// its own.
    /// </summary>
    [Serializable]
    public sealed class StoreCategoryPrefab
    {
        public StoreCategoryTemplateNameEnum prefabName;
        public Prefab? storeCategoryElementPrefab;
        public Prefab? storeProductUiPrefab;
    }

    [Serializable]
    public sealed class StoreProductPrefab
    {
        public StoreProductTemplateEnum prefab;
        public Prefab? storeProductUiPrefab;
    }

    public event Action? EventClose;
    public event Action<string>? EventItemClick;

    public CurrencyBar? currencyBar;
    public Button? closeButton;
    public StoreCategoryPrefab[] storeCategoryPrefabs = [];
    public StoreProductPrefab[] storeItemPrefabs = [];
    public Prefab? upgradeEmptyGroupPrefab;
    public RectTransform? itemsContainer;
    public ScrollRect? scrollRect;
    public bool fitByHeight;
    /// <summary>Room kept free above and below a fitted container: it never grows past its parent's height less twice this (0: no bound).</summary>
    public float fitMargin;
    public RectTransform? titleText;
    public RectTransform? container;

    /// <summary>
    /// True while the close button is connected, so repeated Show calls don't add its listener
    /// twice.
    /// </summary>
    private bool _isHasHandlers;
    /// <summary>
    /// An entry becomes null when its empty group is removed; the place stays, so later groups keep
    /// their index.
    /// </summary>
    private readonly List<StoreCategoryElement?> _groups = new();
    /// <summary>
    /// Cards by group index. The sorted keys make AllItems run in group order, and a removed group
    /// has no key.
    /// </summary>
    private readonly SortedDictionary<int, List<StoreProductUi>> _items = new();

    public IReadOnlyList<StoreCategoryElement?> groups => _groups;

    /// <summary>
    /// Reads the live lists lazily, so callers must not add or remove cards while enumerating.
    /// </summary>
    public IEnumerable<StoreProductUi> AllItems()
    {
        foreach (var list in _items.Values)
            foreach (var card in list) yield return card;
    }

    public void Show(bool instant)
    {
        if (!_isHasHandlers)
        {
            _isHasHandlers = true;
            closeButton?.onClick.AddListener(HideOnClick);
        }
        ShowView(instant);
    }

    public void Hide(bool instant)
    {
        if (_isHasHandlers)
        {
            closeButton?.onClick.RemoveListener(HideOnClick);
            foreach (var card in AllItems()) card.EventClick -= ItemClickHandler;
            _isHasHandlers = false;
        }
        HideView(instant);
    }

    public void HideOnClick() => EventClose?.Invoke();

    public void ClearItems()
    {
        foreach (var card in AllItems()) card.EventClick -= ItemClickHandler;
        // Clears everything under the container, including the empty upgrade group, which neither
        // collection tracks.
        Items.DestroyChildrenImmediate();
        _items.Clear();
        _groups.Clear();
    }

    public void AddCategory(string categoryId, string title, Color color, int columnCount, StoreCategoryTemplateNameEnum categoryPrefabName, StoreProductTemplateEnum productPrefab)
    {
        StoreCategoryPrefab? entry = null;
        foreach (var e in storeCategoryPrefabs)
            if (e.prefabName == categoryPrefabName) { entry = e; break; }
        var template = entry?.storeCategoryElementPrefab ?? throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Prefab for prefabType = {0} not found in list", categoryPrefabName));
        var group = template.Instantiate(Items).GetComponent<StoreCategoryElement>()
            ?? throw new InvalidOperationException("The group template has no StoreCategoryElement");
        if (group.nameText is not null)
        {
            group.nameText.text = title;
            group.nameText.color = color;
        }
        // Children that came with the template are dropped, so the group starts without cards.
        group.itemsContainer?.DestroyChildrenImmediate();
        group.SetCategoryId(categoryId);
        if (columnCount > 1 && group.gridLayout is not null)
        {
            // The grid needs a fixed cell size, so one card is created just to read its size and
            // is destroyed in the same call, before it could be drawn. With columnCount 3 the grid
            // gets three fixed columns; with 1 or less it keeps the template's settings.
            var cell = (RectTransform)GetItemPrefab(categoryPrefabName, productPrefab).Instantiate().transform;
            group.gridLayout.cellSize = cell.sizeDelta;
            EngineObject.DestroyImmediate(cell.gameObject);
            group.gridLayout.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
            group.gridLayout.constraintCount = columnCount;
        }
        _groups.Add(group);
        // a view is cleared before groups are added, so the group's index is its place in the list
        _items.Add(_groups.Count - 1, new List<StoreProductUi>());
    }

    public void UpdateCategory(string categoryId, string title)
    {
        // An unknown id or a group without a title text is passed over silently.
        if (GetGroupById(categoryId) is { nameText: { } text }) text.text = title;
    }

    public StoreCategoryElement? GetGroupById(string categoryId)
    {
        foreach (var g in _groups)
            if (g is not null && g.categoryId == categoryId) return g;
        return null;
    }

    public void AddEmptyUpgradeGroup()
    {
        // Not entered in _groups, so it takes no index and RemoveEmptyGroups leaves it alone.
        if (upgradeEmptyGroupPrefab is not null) upgradeEmptyGroupPrefab.Instantiate(Items);
    }

    public StoreProductUi AddItem(StoreCategoryTemplateNameEnum categoryPrefabName, StoreProductTemplateEnum productPrefab, StoreProductData productData)
    {
        // Cards go into the group added last, so a group's cards must be added before the next
        // AddCategory.
        int index = _groups.Count - 1;
        var group = index >= 0 ? _groups[index] : null;
        var parent = group?.itemsContainer ?? throw new InvalidOperationException("StoreView: a card was added before any group");
        var card = GetItemPrefab(categoryPrefabName, productPrefab).Instantiate(parent).GetComponent<StoreProductUi>()
            ?? throw new InvalidOperationException("The card template has no StoreProductUi");
        // PrepareItem sets itemId, which the lookups by id and the click report depend on.
        card.PrepareItem(productData.ToStoreProductInfo());
        _items[index].Add(card);
        card.EventClick += ItemClickHandler;
        return card;
    }

    public StoreProductUi? UpdateItem(StoreProductData productData)
    {
        var card = GetItemById(productData.storeProductId);
        // Renews the price text alone, although a whole record is built; returns null if no card
        // has the id.
        card?.UpdateItem(productData.ToStoreProductInfo());
        return card;
    }

    public StoreProductUi? GetItemById(string itemId)
    {
        // If two cards share an id, the first in group order is found.
        foreach (var card in AllItems())
            if (card.itemId == itemId) return card;
        return null;
    }

    /// <summary>
    /// Throws for a group that was removed or never added, and for a position outside its list.
    /// </summary>
    public StoreProductUi GetItem(int groupIndex, int itemIndex) => _items[groupIndex][itemIndex];

    public void RemoveItem(string itemId)
    {
        var card = GetItemById(itemId);
        if (card is null) return;
        foreach (var list in _items.Values) list.Remove(card);
        card.EventClick -= ItemClickHandler;
        EngineObject.DestroyImmediate(card.gameObject);
        // Refreshes the layout after the removal, so the remaining cards close the gap.
        Items.UpdateCanvas();
    }

    public void RemoveEmptyGroups()
    {
        // Works on a copy of the keys, because removing entries while enumerating the dictionary
        // itself would throw.
        foreach (var index in _items.Keys.ToList())
        {
            if (_items[index].Count > 0) continue;
            var group = _groups[index];
            // Logged before the destruction, while the group's name can still be read.
            Debug.Log("Destroy: _groups[i].gameObject = " + group?.gameObject.name + " _groups[i] = " + group?.categoryId);
            if (group is not null) EngineObject.DestroyImmediate(group.gameObject);
            // Set to null rather than taken out: if group 1 of 0, 1, 2 is empty, group 2 still
            // answers to index 2 in _items, GetItem and CenterGroup.
            _groups[index] = null;
            _items.Remove(index);
        }
    }

    public Prefab GetItemPrefab(StoreCategoryTemplateNameEnum categoryPrefabName, StoreProductTemplateEnum productPrefab)
    {
        // A template named by the product wins, and if it isn't listed the call throws instead of
        // falling back to the category's card. None selects the category's card.
        if (productPrefab != StoreProductTemplateEnum.None)
        {
            foreach (var e in storeItemPrefabs)
                if (e.prefab == productPrefab && e.storeProductUiPrefab is not null) return e.storeProductUiPrefab;
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Prefab for prefabType = {0} not found in list", productPrefab));
        }
        foreach (var e in storeCategoryPrefabs)
            if (e.prefabName == categoryPrefabName && e.storeProductUiPrefab is not null) return e.storeProductUiPrefab;
        throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Prefab for prefabType = {0} not found in list", categoryPrefabName));
    }

    /// <summary>Where coins of a currency start for a card: its content icon of that currency, else the card itself.</summary>
    public Vector3 GetItemPosition(string itemId, CurrencyNameEnum currencyType)
    {
        var card = GetItemById(itemId);
        if (card is null) return Vector3.Zero;
        if (card.showContent)
        {
            var p = card.GetContentPosition(currencyType);
            // Zero means that the card has no content element of that currency.
            if (p != Vector3.Zero) return p;
        }
        return card.transform.position;
    }

    public void CenterSelectedItem(int groupIndex, int itemIndex) => this.StartRoutine(CenterItemRoutine(groupIndex, itemIndex));

    public void CenterGroup(int groupIndex)
    {
        // An index out of range or a removed group is ignored, whereas CenterCategoryId throws for
        // an unknown id.
        var group = groupIndex >= 0 && groupIndex < _groups.Count ? _groups[groupIndex] : null;
        if (group is not null) this.StartRoutine(CenterGroupRoutine((RectTransform)group.transform));
    }

    /// <exception cref="InvalidOperationException">No group has that id.</exception>
    public void CenterCategoryId(string categoryId)
    {
        var group = GetGroupById(categoryId) ?? throw new InvalidOperationException("Category with id " + categoryId + " not found in store");
        this.StartRoutine(CenterGroupRoutine((RectTransform)group.transform));
    }

    public void FitContent()
    {
        if (!fitByHeight) return;
        this.StartRoutine(FitRoutine());
    }

    private IEnumerator CenterItemRoutine(int groupIndex, int itemIndex)
    {
        // Waits for the frame's layout, so a card added just before has its place. The indices are
        // looked up after the wait and must still be valid then.
        yield return new WaitForEndOfFrame();
        if (scrollRect is not null) scrollRect.ScrollToCenter(GetItem(groupIndex, itemIndex).rectTransform);
    }

    private IEnumerator CenterGroupRoutine(RectTransform group)
    {
        Engine.UI.Canvas.ForceUpdateCanvases();
        yield return new WaitForEndOfFrame();
        // The group may have been destroyed during the wait, for example by ClearItems.
        if (scrollRect is not null && EngineObject.IsAlive(group)) scrollRect.TweenScrollToCenter(group, 10f, Ease.InQuad, RectTransform.Axis.Vertical);
    }

    private IEnumerator FitRoutine()
    {
        yield return null;
        if (itemsContainer is null || container is null || titleText is null) yield break;
        LayoutRebuilder.ForceRebuildLayoutImmediate(itemsContainer);
        // Without a scrolling viewport the height is title plus list: 80 and 600 give 680.
        float height = titleText.sizeDelta.Y + itemsContainer.sizeDelta.Y;
        // a list that scrolls inside the container: the container is its list plus whatever else it holds
        if (scrollRect?.viewport is { } viewport && EngineObject.IsAlive(viewport))
        {
            Engine.UI.Canvas.ForceUpdateCanvases();
            // Container less viewport is the room taken by everything else. With a container of
            // 900, a viewport of 700 and a list of 500, that is 200 + 500 = 700.
            height = container.rect.height - viewport.rect.height + itemsContainer.sizeDelta.Y;
        }
        // A parent of 1000 with a margin of 100 caps the height at 800. A parent no taller than
        // both margins is skipped, since the cap would be zero or negative.
        if (fitMargin > 0f && container.parent is RectTransform parent && parent.rect.height > 2f * fitMargin)
            height = MathF.Min(height, parent.rect.height - 2f * fitMargin);
        container.sizeDelta = new Vector2(container.sizeDelta.X, height);
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "itemsContainer.sizeDelta.y = {0} container.sizeDelta.y = {1} height = {2}",
            itemsContainer.sizeDelta.Y, container.sizeDelta.Y, height));
    }

    private void ItemClickHandler(string itemId) => EventItemClick?.Invoke(itemId);

    /// <summary>
    /// Makes a missing container fail with an error that names the view.
    /// </summary>
    private RectTransform Items => itemsContainer ?? throw new InvalidOperationException($"StoreView on {gameObject.name}: itemsContainer is not set");
}
