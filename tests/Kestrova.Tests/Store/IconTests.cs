/*
 * Walks the store catalogue through the shop, the resources pop-up, the offer pop-up and the
 * carousel card, and collects a line for each visible image without a sprite. Catalogue supplies
 * the products and BlankIcons inspects one card at a time. Failures are gathered and asserted once
 * at the end, so a single run names them together. A second test checks card and hero icons in the
 * libraries, with no interface involved.
 */
using Engine.UI;
using StoreOffer;
using Vantrel;
using Vantrel.UI;

namespace Kestrova.Tests.Store;

/// <summary>
/// Every shipped product, offer and card shows an icon: no image meant for an icon is left without a sprite, which
/// draws as a blank white square.
/// </summary>
public sealed class IconTests : StoreGameFixture
{
    /// <summary>
    /// Joins category products, offers and resource products. Entries may be null or listed in
    /// several places, so nulls are dropped and repeats merged before anything is counted.
    /// </summary>
    private static IEnumerable<StoreProductData> Catalogue()
    {
        var store = Store.GetActiveStore();
        var products = store.categories.SelectMany(c => c.products).Concat(store.offers)
            .Concat(Store.resourceCategories.SelectMany(r => r.storeCategories).SelectMany(c => c.products));
        return products.Where(p => p is not null).Distinct();
    }

    /// <summary>The card's own icon and every content item it lists.</summary>
    private static IEnumerable<string> BlankIcons(StoreProductUi card, string where)
    {
        // A missing or inactive image passes; an active one with a null sprite is reported. The
        // iterator runs as AddRange reads it, so the card must still be showing then.
        if (card.iconImage is { } icon && icon.gameObject.activeInHierarchy && icon.sprite is null) yield return $"{where}: {card.itemId} has no icon";
        foreach (var element in card.contentElements)
            if (element.contentImage is { } image && image.gameObject.activeInHierarchy && image.sprite is null)
                yield return $"{where}: {card.itemId} lists a content item ({element.contentType}) without an icon";
    }

    [Fact]
    public void Every_product_and_offer_shows_its_icons_in_the_shop_the_pop_ups_and_the_carousel()
    {
        Boot();
        var shop = Screen<StoreController>();
        var offerPopUp = Screen<OfferController>();
        var blank = new List<string>();
        var products = Catalogue().ToList();
        // Guards against a catalogue that lacks a known product, which would let the checks below
        // pass on too little.
        Assert.Contains(products, p => p.storeProductId == "mystery_chest");

        // every product in the shop's card of its category, all of them in one list
        var categories = Store.GetActiveStore().categories.Where(c => !c.isActiveOffers).ToList();
        // The active-offers category is left out above and replaced by this one holding the
        // store's whole offer list, so offers not currently active are handed to the shop too.
        categories.Add(new StoreCategory { categoryId = "every_offer", templateName = StoreCategoryTemplateNameEnum.Vertical, columnCount = 1, products = Store.GetActiveStore().offers });
        Screen<NavigationController>().SwitchTab(NavigationController.ShopTab, true);
        Run(0.5f);
        shop.PrepareItems(categories, false, false);
        Run(0.2f);
        foreach (var card in shop.view.AllItems()) blank.AddRange(BlankIcons(card, "the shop"));
        // Without this count a product that got no card would go unnoticed, as there would be no
        // image to find blank. Ids are made distinct because a product can have several cards.
        Assert.Equal(products.Count(p => Store.IsAvailable(p)), shop.view.AllItems().Select(c => c.itemId).Distinct().Count());

        // the resources pop-up
        shop.ShowResourcesPopUp(StoreCurrencyNameEnum.Gem);
        Run(0.5f);
        foreach (var card in shop.popUpView.AllItems()) blank.AddRange(BlankIcons(card, "the resources pop-up"));
        shop.HidePopUp();
        Run(0.5f);

        // the offer pop-up of every product, its card and its content lines
        foreach (var product in products)
        {
            offerPopUp.Prepare(product).Show(true);
            Run(0.3f);
            blank.AddRange(BlankIcons(offerPopUp.view.storeProductUi!, "the offer pop-up"));
            foreach (var line in offerPopUp.view.contentItems)
                if (line.iconImage is { sprite: null }) blank.Add($"the offer pop-up: {product.storeProductId} lists a content line without an icon");
            offerPopUp.Hide(true);
            Run(0.1f);
        }

        // the carousel's card of every offer it may show
        var box = Screen<OfferBoxController>().view.offerBox!;
        var template = box.cardTemplate!;
        foreach (var offer in Store.GetActiveStore().offers.Where(o => o.offerData is { showInOfferBox: true }))
        {
            var card = template.Instantiate(box.container).GetComponent<StoreProductUi>()!;
            // Activated first because BlankIcons skips images that are inactive in the hierarchy.
            card.gameObject.SetActive(true);
            card.PrepareItem(offer.ToStoreProductInfo());
            blank.AddRange(BlankIcons(card, "the carousel"));
            Engine.EngineObject.DestroyImmediate(card.gameObject);
        }
        Assert.True(blank is [], string.Join("\n", blank));
    }

    [Fact]
    public void Every_card_and_hero_has_an_icon()
    {
        Boot();
        var missing = Settings.Get<CardLibrary>()!.GetAllCards().Where(c => c.icon is null).Select(c => "card " + c.cardId)
            .Concat(Settings.Get<BuildingLibrary>()!.buildings.Where(b => b.icon is null).Select(b => "hero " + b.id))
            .ToList();
        Assert.True(missing is [], string.Join("\n", missing));
    }
}
