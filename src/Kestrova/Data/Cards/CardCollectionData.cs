using Engine;

namespace Kestrova;

/// <summary>The cards in packs: one pack per hero, its building card and its ability cards.</summary>
public sealed class CardCollectionData : DataAsset
{
    [Serializable]
    public sealed class CardPack
    {
        public string packName = "";
        public CardData? buildingCard;
        public CardData[] cards = [];
    }

    public CardPack[] cardPacks = [];
}
