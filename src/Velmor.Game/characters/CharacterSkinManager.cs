/*
 * Keeps the player's skin records and handles the gaining, buying and wearing of skins. Lookups
 * pass through FindSkinState, which trims surplus cards, and some go on to FindOrCreateSkinState,
 * which may add a record to the profile. BuySkin notes the pending sale in two fields and opens
 * the popup; OnCardsBought turns that sale into cards through AddSkinCardBySkinId, and
 * OnPurchaseFail drops it. Completing the cards does not set Unlocked here: only UnlockSkin does.
 * SkinEvents builds the analytics events that are sent when cards are added.
 */
using Velmor.Analytics;
using Velmor.Bank;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.SDK;
using Velmor.UI;

namespace Velmor.Characters;

/// <summary>
/// Skins and their cards: the saved state of each skin (made on first need), cards added up to what the skin
/// needs, the sale of the missing cards (one at a time), unlocking and dressing. It changes the profile in place
/// and leaves saving to the profile's next save.
/// </summary>
public class CharacterSkinManager : SingletonBehaviour<CharacterSkinManager>
{
#pragma warning disable IDE1006, CA1051 // The pending sale's fields keep their saved names.
    /// <summary>
    /// -1 in both fields means that no sale is pending; they are set and cleared together.
    /// </summary>
    public int buyingSkingId = -1;
    public int buyingCardsAmmount = -1;
#pragma warning restore IDE1006, CA1051

    private static BalanceData? Catalogue => BalanceManager.Instance?.Data;

    private static List<CharacterSkinState>? Skins => Profile.Instance?.Data?.Skins;

    /// <summary>The saved record of the skin; a record holding more cards than the skin needs is cut back, logged.</summary>
    public CharacterSkinState? FindSkinState(int skinId)
    {
        var state = Skins?.Find(s => s != null && s.Id == skinId);
        // Even a lookup can therefore change the profile: 12 saved cards for a skin that needs 10
        // become 10. If the catalogue does not know the skin, the count stays as saved.
        if (state != null && Catalogue?.GetCharacterSkin(skinId) is { } skin && state.Cards > skin.CardsAmount)
        {
            Logger.LogError("Skin " + skinId + " was saved with " + state.Cards + " cards; it needs " + skin.CardsAmount + ", so it keeps " + skin.CardsAmount);
            state.Cards = skin.CardsAmount;
        }

        return state;
    }

    /// <summary>
    /// An existing record is returned even if the catalogue has no such skin; a new one is made
    /// only for a known skin. Null means that the skin is unknown or the profile is not there.
    /// </summary>
    public CharacterSkinState? FindOrCreateSkinState(int skinId)
    {
        var state = FindSkinState(skinId);
        if (state != null)
        {
            return state;
        }

        var skin = Catalogue?.GetCharacterSkin(skinId);
        var skins = Skins;
        if (skin == null || skins == null)
        {
            return null;
        }

        state = CharacterSkinState.CreateNew(skinId, skin.IsDefaultSkin);
        skins.Add(state);
        return state;
    }

    /// <summary>
    /// Unlike IsSkinUnlocked, this creates no record; a skin without one has 0 cards.
    /// </summary>
    public int GetCardsInPossession(int skinId) => FindSkinState(skinId)?.Cards ?? 0;

    public int GetSkinCardOwnedAmount(int skinId)
    {
        foreach (var state in Skins ?? [])
        {
            if (state != null && state.Id == skinId)
            {
                // The loop has just met a non-null record with this id, so FindSkinState cannot
                // return null; going through it applies the trimming.
                return FindSkinState(skinId)!.Cards;
            }
        }

        return 0;
    }

    /// <summary>
    /// Asking may add a record for a known skin to the profile.
    /// </summary>
    public bool IsSkinUnlocked(int skinId) => FindOrCreateSkinState(skinId)?.Unlocked ?? false;

    public bool IsSkinFullCards(int skinId)
    {
        var skin = Catalogue?.GetCharacterSkin(skinId);
        var state = FindOrCreateSkinState(skinId);
        // A skin that needs 0 cards is full at 0 cards.
        return skin != null && state != null && state.Cards >= skin.CardsAmount;
    }

    /// <summary>
    /// Does not look at the card count, so the caller decides when the skin is earned. The event is
    /// raised on each successful call, also for a skin that was unlocked before.
    /// </summary>
    public void UnlockSkin(int skinId)
    {
        var state = FindOrCreateSkinState(skinId);
        if (state == null)
        {
            Logger.LogError("Trying to unlock an non-existent skin with id[" + skinId + "]");
            return;
        }

        state.Unlocked = true;
        GameEvents.TriggerOnCharacterSkinUnlocked(skinId);
    }

    public void AddSkinCard(EarnSource source, int skinCardId, int amount)
    {
        var skin = GetCharacterSkinDataByCardId(skinCardId);
        if (skin == null)
        {
            Velmor.Engine.PlatformLog.Error("Skin with skin card id=[" + skinCardId + "] not found.");
            return;
        }

        AddSkinCardBySkinId(source, skin.Id, amount);
    }

    public void AddSkinCardBySkinId(EarnSource source, int skinId, int amount)
    {
        var skin = Catalogue?.GetCharacterSkin(skinId);
        var state = FindOrCreateSkinState(skinId);
        // An unlocked skin takes no more cards, and then no event is sent either.
        if (skin == null || state == null || state.Unlocked)
        {
            return;
        }

        var previous = state.Cards;
        // The sum is capped at what the skin needs: 8 cards plus 5 with 10 needed gives 10. Both
        // events below still report the 5 that were passed in.
        state.Cards = System.Math.Min(previous + amount, skin.CardsAmount);
        SkinEvents.OnGainSkinCard(source, skin.SkinCardId, amount);
        // True only for the step that completes the set: going from 8 to 10 of 10 sends the event,
        // adding to a full set does not.
        if (previous < skin.CardsAmount && state.Cards >= skin.CardsAmount)
        {
            SkinEvents.OnUnlockSkin(source, skinId);
        }

        GameEvents.TriggerOnCharacterSkinCardsAdded(skinId, amount);
    }

    public CharacterSkinData? GetCharacterSkinDataBySkinId(int skinId) => Catalogue?.GetCharacterSkin(skinId);

    /// <summary>
    /// Ids of 0 or less are not looked up, so they cannot match a skin whose SkinCardId was left at
    /// 0.
    /// </summary>
    public CharacterSkinData? GetCharacterSkinDataByCardId(int cardId) => cardId <= 0 ? null : Catalogue?.GetSkinBySkinCardId(cardId);

    public void BuySkin(int skinId)
    {
        var skin = Catalogue?.GetCharacterSkin(skinId);
        // Once the skin has its record, passing this test means its cards are below CardsAmount,
        // so at least one is missing.
        if (skin == null || IsSkinUnlocked(skinId) || IsSkinFullCards(skinId))
        {
            return;
        }

        var missing = skin.CardsAmount - GetCardsInPossession(skinId);
        // For example, 3 missing cards of 10 at a skin price of 99 cost 3 * 99 / 10 = 29.7,
        // rounded up to 30, in the skin's own currency.
        var price = Currency.CreateCurrency(MissingCardsPrice(missing, skin.Price.Amount, skin.CardsAmount), skin.Price.Type, string.Empty);
        // Remembered before the popup opens, so a purchase that completes at once still finds its sale.
        buyingSkingId = skinId;
        buyingCardsAmmount = missing;
        BuySkinCardsPopup.ShowBuySkinCardsPopup(skin.SkinCardId, missing, price, OnCardsBought, OnPurchaseFail, null);
    }

    /// <summary>The missing cards' share of the skin's price, rounded up (computed in single precision).</summary>
    public static int MissingCardsPrice(int missing, int price, int cardsAmount)
        => cardsAmount <= 0 ? 0 : (int)MathF.Ceiling((float)missing * price / cardsAmount);

    public void OnCardsBought()
    {
        // With no sale pending, as after a failure or a second callback, no cards are added.
        if (buyingSkingId == -1 || buyingCardsAmmount <= 0)
        {
            return;
        }

        // Copied and cleared before the cards are added, so a listener that starts a new sale does
        // not have it wiped, and a repeated callback finds nothing to add.
        var (skinId, amount) = (buyingSkingId, buyingCardsAmmount);
        buyingSkingId = -1;
        buyingCardsAmmount = -1;
        AddSkinCardBySkinId(EarnSource.BuySkinCardsPopup, skinId, amount);
    }

    public void OnPurchaseFail()
    {
        buyingSkingId = -1;
        buyingCardsAmmount = -1;
    }

    /// <summary>
    /// Stores the skin id as given, without consulting the catalogue or the skin's record. A
    /// character missing from the profile's list is skipped without an event.
    /// </summary>
    public void SetSkin(int characterId, int skinId)
    {
        var state = Profile.Instance?.Data?.UnlockedCharacters.Find(c => c != null && c.Id == characterId);
        if (state == null)
        {
            return;
        }

        state.SkinId = skinId;
        GameEvents.TriggerOnCharacterSkinEquiped(characterId, skinId);
    }
}

/// <summary>The skin analytics events: cards gained (also from a loot box) and skins unlocked.</summary>
public static class SkinEvents
{
    /// <summary>Skin cards were added: the card id, its skin's character, the source.</summary>
    public static void OnGainSkinCard(EarnSource source, int elementId, int amount) =>
        Send("gainSkinCard", (source, elementId, amount), static (e, s) => e
            .Set("amount", Helpers.Text(s.amount))
            .Set("elementId", Helpers.Text(s.elementId))
            .Set("elementName", Helpers.GetElementName(s.elementId))
            .Set("characterName", CardCharacterName(s.elementId))
            .Set("source", Helpers.EnumText(s.source))
            .Set("playerLevel", PlayerLevel)
            .Set("match3Level", Match3Level)
            .Set("totalTimePlayed", Helpers.GetTimePlayedByRangeFormatted()));

    /// <summary>A skin card found in an opened loot box (sent before the box's "openLootBox").</summary>
    public static void OnGainSkinCardFromLootbox(string lootBoxName, int elementId, int amount) =>
        Send("gainSkinCardFromLootBox", (lootBoxName: lootBoxName ?? Helpers.NOT_FOUND, elementId, amount), static (e, s) => e
            .Set("amount", Helpers.Text(s.amount))
            .Set("lootBoxName", s.lootBoxName)
            .Set("elementId", Helpers.Text(s.elementId))
            .Set("elementName", Helpers.GetElementName(s.elementId))
            .Set("characterName", CardCharacterName(s.elementId))
            .Set("playerLevel", PlayerLevel)
            .Set("match3Level", Match3Level)
            .Set("totalTimePlayed", Helpers.GetTimePlayedByRangeFormatted()));

    /// <summary>A skin was unlocked: its character and its price split from the skin element's price and unit.</summary>
    public static void OnUnlockSkin(EarnSource source, int elementId) =>
        Send("unlockSkin", (source, elementId), static (e, s) =>
        {
            // The price is taken from the SDK's element list, not from CharacterSkinData; an
            // element that is not found is priced with amount 0 and unit 0.
            var info = VelmorSDK.Entities?.ElementsInfo?.Find(i => i != null && i.Id == s.elementId);
            var price = Currency.CreateCurrency(info?.Price ?? 0, info?.Unit ?? 0);
            // Only the field of the matching currency carries the amount: a price of 250 hard
            // sends softAmount "0", hardAmount "250" and a set premium flag. Any other currency
            // type leaves both at "0".
            var hard = price.Type == CurrencyType.Hard;
            var characterId = SkinCatalogue?.GetCharacterSkin(s.elementId)?.CharacterId;
            e.Set("elementId", Helpers.Text(s.elementId))
                .Set("elementName", Helpers.GetElementName(s.elementId))
                .Set("characterName", characterId is { } id ? Helpers.GetCharacterName(id) : Helpers.NOT_FOUND)
                .Set("softAmount", price.Type == CurrencyType.Soft ? Helpers.Text(price.Amount) : "0")
                .Set("hardAmount", hard ? Helpers.Text(price.Amount) : "0")
                .Set("isPremium", Helpers.Flag(hard))
                .Set("source", Helpers.EnumText(s.source))
                .Set("playerLevel", PlayerLevel)
                .Set("match3Level", Match3Level)
                .Set("totalTimePlayed", Helpers.GetTimePlayedByRangeFormatted());
        });

    private static BalanceData? SkinCatalogue => BalanceManager.Exists ? BalanceManager.Instance?.Data : null;

    /// <summary>
    /// A missing save reports level 0, so the event still goes out.
    /// </summary>
    private static string PlayerLevel => Helpers.Text(EconomyServices.Current.Save?.Stats?.PlayerLevel ?? 0);

    private static string Match3Level => Helpers.Text(EconomyServices.Current.Save?.Match3Data?.Level?.CurrentLevel ?? 0);

    /// <summary>The character of the skin whose card has that id, "?" when no skin has it.</summary>
    private static string CardCharacterName(int cardId) =>
        (cardId > 0 ? SkinCatalogue?.GetSkinBySkinCardId(cardId)?.CharacterId : null) is { } id ? Helpers.GetCharacterName(id) : Helpers.NOT_FOUND;

    /// <summary>
    /// The values travel in the state tuple, which lets the callers pass static lambdas that
    /// capture nothing.
    /// </summary>
    private static void Send<TState>(string name, TState state, Action<Velmor.Tracking.TrackingEvent, TState> fill)
    {
        // An exception while filling or tracking is logged and goes no further, so a failed event
        // does not interrupt the card or unlock step that sent it.
        try
        {
            var e = new Velmor.Tracking.TrackingEvent(name);
            fill(e, state);
            Velmor.Tracking.TrackingManager.Track(e);
        }
        catch (Exception ex)
        {
            Velmor.Engine.PlatformLog.Error("The analytics event " + name + " could not be built: " + ex.GetType().Name + ": " + ex.Message);
        }
    }
}
