using Velmor.Match3;

namespace Velmor.Shop;

/// <summary>The pack offers as the winning-streak offer reads them: the catalogue's packs through the offers manager.</summary>
public sealed class StreakPackOffers : IMatch3StreakPacks
{
    private static PackOffersManager? Manager => PackOffersManager.Exists && PackOffersManager.Initialized ? PackOffersManager.Instance : null;

    public bool Ready => Manager != null;

    public bool Exists(int offerId) => ShopWorld.Catalogue?.GetPackOfferData(offerId) != null;

    public bool CanBeBought(int offerId) =>
        ShopWorld.Catalogue?.GetPackOfferData(offerId) is { } pack && Manager?.CanBeBought(pack) == true;

    public bool OpenScreen(int offerId) => ShopWorld.Catalogue?.GetPackOfferData(offerId)?.OpenScreen() == true;
}
