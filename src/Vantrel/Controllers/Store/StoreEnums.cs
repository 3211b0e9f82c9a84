namespace Vantrel;

/// <summary>How a product is paid: Gem with Gems, Gold with Money, Ad with one rewarded advertisement; None cannot be bought.</summary>
public enum StoreCurrencyNameEnum { None, Gem, Gold, Ad }

public enum StoreCategoryTemplateNameEnum { None, Columns3, Vertical, VerticalSmall }

public enum StoreProductTemplateEnum { None, FreeMoney }

/// <summary>What tapping a product does on the store screen.</summary>
public enum ProductContentOpenTypeEnum { None, PopUp, LootBoxView }

public enum ProductContentTypeEnum { None, Gold, Gems }

public enum StoreProductPropertyNameEnum { None, Label, Reward, Timer, DiscountPercent, Price, Title, FakeTimer }

/// <summary>The moments at which offers are updated (a set of flags).</summary>
[Flags]
public enum OfferCheckPlaceName
{
    None = 0,
    GameStart = 1,
    ReturnFromLevel = 2,
    IapPurchased = 4,
    TimerCompleted = 8,
    BeforeInter = 16,
    OpenStore = 32,
    All = 63,
}

/// <summary>The sprites of the store's content icons, found by name (the sprite library).</summary>
public interface ISpriteLookup
{
    Engine.Sprite GetSprite(string aName);
}

/// <summary>The level catalogue's frontier, read by the level offer conditions.</summary>
public interface ILevelProgress
{
    /// <summary>Levels won in sequence; also the index, from 0, of the furthest playable level.</summary>
    int levelsComplete { get; }
}

/// <summary>The offer pop-up: queues the offers to show at a check place and shows them one after another.</summary>
public interface IOfferPopUp
{
    void TryShow(OfferCheckPlaceName aPlace);
}
