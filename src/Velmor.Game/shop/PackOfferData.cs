/*
 * Turns server records of store packs into offers that can be checked, run for a time and ranked.
 * PackOfferFactory picks a PackOfferData subclass for a record and fills it through InitData,
 * which has to run before the pack is used because the constructors load nothing. CanBeActivated
 * and MeetRequirements decide whether a pack may start, OnActivate and OnDeactivate begin and end
 * its run, and ComparePacks ranks packs by their three scores. TimeLimitedPackOffer keeps each run
 * as a PackState in the player's save, tied by id to a timed action. Player, event and timer state
 * is read through ShopWorld at the moment of each call, so the same pack can answer differently
 * from one call to the next.
 */
using System.Globalization;
using Velmor.API.IAP;
using Velmor.City;
using Velmor.Core;
using Velmor.Data;
using Velmor.SDK;
using Velmor.Shop;

namespace Velmor.Bank.PackOffer;

/// <summary>
/// GetPackType matches these names, ignoring case, against the text in the record, so renaming a
/// member changes which records are recognised.
/// </summary>
public enum PackType
{
    Unknown = 0,
    Permanent = 1,
    Promo = 2,
    Constant = 3,
    SeasonPass = 4,
    Flash = 5,
}

/// <summary>
/// FlashPack casts the record's number straight to this enum, so the values must stay equal to the
/// ones the records use.
/// </summary>
public enum PayingUserTier
{
    Any = -1,
    Base = 0,
    Tier1 = 1,
    Tier2 = 2,
    Tier3 = 3,
    TierMax = 4,
}

/// <summary>
/// GetPlatforms matches these names with exact case, so they are part of the data format.
/// </summary>
public enum Platforms
{
    Unassigned = -1,
    iOS = 1,
    iOSJA = 2,
    AndroidAmazon = 3,
    AndroidAmazon_JA = 4,
    AndroidGooglePlay = 5,
    AndroidGooglePlay_JA = 6,
}

/// <summary>
/// The names also serve as a fallback spelling for content types in
/// PackOfferContent.GetContentType.
/// </summary>
public enum PackContentType
{
    Unknown = 0,
    Item = 1,
    StandardCurrency = 2,
    PremiumCurrency = 3,
    EventCurrency = 4,
    InventorySlots = 5,
    Zone = 6,
    Skin = 7,
    LootBox = 8,
    InventoryItem = 9,
    Booster = 10,
    PowerUp = 11,
    InfiniteLife = 12,
    EventXp = 13,
}

/// <summary>One content line of a pack.</summary>
public class PackOfferContent
{
    /// <summary>
    /// For these types BinID is an element id: GetSpriteIcon looks the picture up by it and
    /// CheckActiveElements may drop the line. A new type whose BinID names an element has to be
    /// added here to get both.
    /// </summary>
    public static readonly PackContentType[] PackContentTypesThatAreElements =
        [PackContentType.Item, PackContentType.Skin, PackContentType.LootBox, PackContentType.InventoryItem, PackContentType.Booster, PackContentType.PowerUp, PackContentType.InfiniteLife];

    /// <summary>
    /// Short spellings that differ from the enum names, such as "premium" for PremiumCurrency. The
    /// ordinal comparer makes the lookup case-sensitive; a miss falls through to the enum names in
    /// GetContentType.
    /// </summary>
    private static readonly Dictionary<string, PackContentType> TypeTexts = new(StringComparer.Ordinal)
    {
        ["item"] = PackContentType.Item,
        ["standard"] = PackContentType.StandardCurrency,
        ["premium"] = PackContentType.PremiumCurrency,
        ["event"] = PackContentType.EventCurrency,
        ["inventory"] = PackContentType.InventorySlots,
        ["zone"] = PackContentType.Zone,
        ["skin"] = PackContentType.Skin,
        ["lootbox"] = PackContentType.LootBox,
        ["inventory_item"] = PackContentType.InventoryItem,
        ["booster"] = PackContentType.Booster,
        ["powerUp"] = PackContentType.PowerUp,
        ["infiniteLives"] = PackContentType.InfiniteLife,
        ["eventxp"] = PackContentType.EventXp,
    };

    public PackContentType Type;
    /// <summary>
    /// Cast to int wherever it is looked up as an element or skin id, so ids must fit in an int.
    /// </summary>
    public long BinID;
    public int ZoneID;
    public int Amount;
    public GalleryTabType MarketCategory;

    public PackOfferContent(JsonPackContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        Type = GetContentType(content);
        BinID = content.BinId;
        ZoneID = content.ZoneId;
        Amount = GetAmount(content);
        MarketCategory = GetGalleryType(content);
    }

    public static PackContentType GetContentType(JsonPackContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        // A line with no type text becomes Unknown, which CanBeCollected reports as giving
        // nothing.
        if (content.Type == null)
        {
            return PackContentType.Unknown;
        }

        if (TypeTexts.TryGetValue(content.Type, out var type))
        {
            return type;
        }

        // Accepts an enum name in any case but rejects plain numbers, which Enum.TryParse would
        // otherwise take as values: "PremiumCurrency" gives PremiumCurrency, while "3" gives
        // Unknown.
        return Enum.TryParse<PackContentType>(content.Type, true, out var parsed) && Enum.IsDefined(parsed) && !int.TryParse(content.Type, out _) ? parsed : PackContentType.Unknown;
    }

    public static GalleryTabType GetGalleryType(JsonPackContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        switch (content.MarketCategory)
        {
            case "none":
                return GalleryTabType.None;
            case "promotions":
                return GalleryTabType.Promo;
            default:
                // A missing category lands here too, so it is logged and treated like "none"; the
                // pack still loads.
                Logger.LogError("Market category unrecognized: " + content.MarketCategory);
                return GalleryTabType.None;
        }
    }

    public static int GetAmount(JsonPackContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        // A positive Value wins over Amount, and the result is at least 1. Value 5 with Amount 3
        // gives 5, Value 0 with Amount 3 gives 3, and Value 0 with Amount 0 gives 1.
        return content.Value > 0 ? content.Value : content.Amount >= 2 ? content.Amount : 1;
    }

    public bool IsElement() => Array.IndexOf(PackContentTypesThatAreElements, Type) >= 0;

    /// <summary>The line's picture: the element's, the currency's, the inventory's, the zone's or the pass experience's; none when unknown.</summary>
    public Velmor.Engine.Sprite? GetSpriteIcon()
    {
        var catalogue = ShopWorld.Catalogue;
        if (IsElement())
        {
            // The id must be known to the catalogue and the asset database must exist before a
            // loader is requested; otherwise the line has no picture.
            if (catalogue?.GetElementData((int)BinID) == null || !Velmor.Assets.AssetDatabase.Exists)
            {
                return null;
            }

            // GetSpriteLoader returns a function, and the trailing call runs it at once. If
            // Instance is null, the null-conditional skips that call as well.
            return Velmor.Assets.AssetDatabase.Instance?.GetSpriteLoader(new Velmor.API.Element.Elements { Id = (int)BinID }, PackOfferData.PICTURE_PIXELS_PER_UNIT)();
        }

        return Type switch
        {
            PackContentType.StandardCurrency => catalogue?.GetCurrencySprite(Velmor.Economy.CurrencyType.Soft),
            PackContentType.PremiumCurrency => catalogue?.GetCurrencySprite(Velmor.Economy.CurrencyType.Hard),
            PackContentType.EventCurrency => catalogue?.GetCurrencySprite(Velmor.Economy.CurrencyType.Event),
            PackContentType.InventorySlots => catalogue?.InventoryIconSprite,
            PackContentType.Zone => catalogue?.ZoneSprite,
            PackContentType.EventXp => ShopWorld.SeasonPassExperienceSprite,
            _ => null,
        };
    }

    /// <summary>
    /// Whether granting the line gives the player anything: an owned unique decoration or character building, an
    /// unlocked (or complete) skin and pass experience with no pass below its top level give nothing.
    /// </summary>
    public bool CanBeCollected()
    {
        switch (Type)
        {
            case PackContentType.Unknown:
                return false;
            case PackContentType.Item:
                // An id that is not a grid element, or a missing catalogue, counts as collectible;
                // only a grid element that OwnsUnique confirms is refused.
                return ShopWorld.Catalogue?.GetGridElement((int)BinID) is not { } element || !OwnsUnique(element);
            case PackContentType.Skin:
                return !ShopWorld.SkinOwned((int)BinID);
            case PackContentType.EventXp:
                return ShopWorld.SeasonPassBelowTopLevel;
            default:
                return true;
        }
    }

    private static bool OwnsUnique(Velmor.City.GridElementBaseData element)
    {
        var save = ShopWorld.Save;
        // Without a save nothing can be shown to be owned, so the item stays collectible.
        if (save == null)
        {
            return false;
        }

        var id = element.ElementId;
        // An element is held whether it stands in the city or lies in market storage, so putting a
        // unique building away does not make it collectible again.
        var held = save.City?.GridElementStates?.Exists(s => s != null && s.ElementId == id) == true
            || save.MarketStorage?.StoredBuildings?.Exists(s => s != null && s.ElementID == id) == true;
        if (element.Category == Velmor.City.GridElementType.Decoration)
        {
            // A decoration that allows several instances is never treated as a unique one, however
            // many are held.
            return !element.AllowMultipleInstances && held;
        }

        // Outside decorations, only character buildings are unique; any other grid element can be
        // collected again.
        return element is Velmor.City.CharacterBuildingData && held;
    }
}

/// <summary>
/// A pack offer as the catalogue holds it: its contents, texts, pictures and the windows that decide when it is
/// offered. Built by <see cref="PackOfferFactory"/>; the offers manager activates and grants packs.
/// </summary>
public abstract class PackOfferData
{
    /// <summary>
    /// The factory makes a FacebookLoginPack of a Permanent record with this offer id; the choice
    /// rests on the id, not on the type text.
    /// </summary>
    public const int FACEBOOK_PACK_OFFER_ID = 3;
    public const float PICTURE_PIXELS_PER_UNIT = 100f;

    public int OfferID;
    public int PercentageOff;
    public Platforms[] Platforms = [];
    /// <summary>
    /// The full contents from the record, left untouched by CheckActiveElements so that the filter
    /// can be run again from the complete list.
    /// </summary>
    public PackOfferContent[] OriginalOfferContent = [];
    /// <summary>
    /// The contents after inactive elements are removed. It is the same array as
    /// OriginalOfferContent when nothing was removed, so changing an entry in place would alter
    /// both.
    /// </summary>
    public PackOfferContent[] OfferContent = [];
    public float MinGameVersion;
    public string NameLocalizationTag = string.Empty;
    public string DescLocalizationTag = string.Empty;
    public string DescExtraLocalizationTag = string.Empty;
    /// <summary>
    /// Zero or less means that the pack is tied to no live event.
    /// </summary>
    public int EventId;
    public bool DoNotOffer;
    public bool IsFeaturedInStoreHome;
    public bool IsDefaultStoreHomeSlot;
    public bool IsHidden;
    /// <summary>
    /// Both loaders start out returning null, so the picture properties work on a pack that was
    /// initialised without an asset database. The loader runs on each read of its property.
    /// </summary>
    private Func<Velmor.Engine.Sprite?> _packSpriteLoader = static () => null;
    private Func<Velmor.Engine.Sprite?> _buttonIconLoader = static () => null;

    public Velmor.Engine.Sprite? PackOfferSprite => _packSpriteLoader();

    public Velmor.Engine.Sprite? ButtonIcon => _buttonIconLoader();

    /// <summary>
    /// Each text keeps its place in the result: one that is not an exact platform name, or is a
    /// number, becomes Unassigned instead of being dropped. "iOS" gives iOS, while "ios" and "1"
    /// both give Unassigned. A null list gives an empty array.
    /// </summary>
    public static Platforms[] GetPlatforms(IEnumerable<string>? texts) =>
        texts == null ? [] : [.. texts.Select(t => Enum.TryParse<Platforms>(t, false, out var p) && Enum.IsDefined(p) && !int.TryParse(t, out _) ? p : Bank.PackOffer.Platforms.Unassigned)];

    public static PackOfferContent[] GetPackOfferContents(IEnumerable<JsonPackContent>? contents) =>
        contents == null ? [] : [.. contents.Where(c => c != null).Select(c => new PackOfferContent(c))];

    /// <summary>
    /// Overrides call this first and then read their own fields, so the shared data is already set
    /// when a subclass adds to it.
    /// </summary>
    public virtual void InitData(JsonPackOffer packData, Velmor.Assets.AssetDatabase? assetDatabase)
    {
        ArgumentNullException.ThrowIfNull(packData);
        EventId = packData.EventId;
        OfferID = packData.OfferId;
        PercentageOff = packData.PercentageOff;
        MinGameVersion = packData.Mingameversion;
        NameLocalizationTag = packData.NameLocalizationTag ?? string.Empty;
        DescLocalizationTag = packData.DescLocalizationTag ?? string.Empty;
        DescExtraLocalizationTag = packData.DescExtraLocalizationTag ?? string.Empty;
        IsHidden = packData.Hidden;
        DoNotOffer = packData.DoNotOffer;
        Platforms = GetPlatforms(packData.Platforms);
        OriginalOfferContent = GetPackOfferContents(packData.JsonPackContent);
        // Starts unfiltered; contents of inactive elements remain on offer until
        // CheckActiveElements is called.
        OfferContent = OriginalOfferContent;
        if (assetDatabase != null)
        {
            _packSpriteLoader = assetDatabase.GetSpriteLoader(new Velmor.API.Element.Elements { Id = packData.TopRightTextureId }, PICTURE_PIXELS_PER_UNIT);
            _buttonIconLoader = assetDatabase.GetThumbnailSpriteLoader(new Velmor.API.Element.Elements { Id = packData.ButtonIconId }, PICTURE_PIXELS_PER_UNIT);
        }

        IsFeaturedInStoreHome = packData.StoreHomeFeatured > 0;
        IsDefaultStoreHomeSlot = packData.StoreHomeSlotDefault > 0;
    }

    /// <summary>The score groups, highest first in a sorted list.</summary>
    public static class PacksTypeScore
    {
        /// <summary>
        /// ComparePacks uses only the order of these numbers, and type is compared first, so
        /// changing one moves a whole kind of pack past another. EventPackScore belongs to a
        /// PermanentPack that is linked to an event.
        /// </summary>
        public const int SeasonPassPackScore = 7;
        public const int FlashPacksScore = 6;
        public const int PromoPackScore = 5;
        public const int EventPackScore = 4;
        public const int PermanentPackScore = 3;
        public const int ConstantPack = 2;
        public const int FacebookLoginPackScore = 1;
    }

    public virtual bool CanBeOpenedFromBank() => true;

    public abstract bool CanBuyOnlyOnce();

    public abstract bool MeetRequirements();

    /// <summary>
    /// Kept apart from MeetRequirements so that a subclass can add conditions that matter only at
    /// the start of a run, as FlashPack does.
    /// </summary>
    public virtual bool CanBeActivated() => MeetRequirements();

    public virtual void OnActivate()
    {
    }

    public virtual void OnDeactivate()
    {
    }

    public virtual void OnPackReceived()
    {
    }

    /// <summary>Opens the pack popup on the store product that sells the pack; a pack no product sells opens nothing (logged).</summary>
    public virtual bool OpenScreen()
    {
        // The popup is keyed by the store product and not by the pack alone, so the product has to
        // be found first. The result tells the caller whether a popup was requested.
        var product = ShopWorld.Catalogue?.GetPackIAPData(OfferID);
        if (product == null)
        {
            Logger.LogError(string.Format(CultureInfo.InvariantCulture, "Pack {0} has no store product: its popup does not open", OfferID));
            return false;
        }

        Velmor.Shop.OffersPopup.ShowPackOfferPopup(product.GetFullProductIdentifier(), OfferID, false);
        return true;
    }

    public abstract int GetTypeScore();

    public abstract int GetTimeScore();

    public abstract int GetLevelScore();

    /// <summary>True when the pack names no live event, or its event runs now.</summary>
    public bool MeetsEventRequirement() => EventId <= 0 || ShopWorld.IsEventActive(EventId);

    /// <summary>
    /// Sort order: higher type score first, then higher time score (sooner expiry), then higher level score. The
    /// scores are compared as they stand (no subtraction, so extreme scores cannot overflow the answer).
    /// </summary>
    public static int ComparePacks(PackOfferData pack1, PackOfferData pack2)
    {
        ArgumentNullException.ThrowIfNull(pack1);
        ArgumentNullException.ThrowIfNull(pack2);
        // Comparing pack2 with pack1 gives descending order. For a flash pack (6) as pack1 and a
        // promo (5) as pack2, 5 against 6 is negative, so the flash pack sorts first even if the
        // promo expires sooner.
        var type = ((long)pack2.GetTypeScore()).CompareTo(pack1.GetTypeScore());
        if (type != 0)
        {
            return type;
        }

        var time = ((long)pack2.GetTimeScore()).CompareTo(pack1.GetTimeScore());
        return time != 0 ? time : ((long)pack2.GetLevelScore()).CompareTo(pack1.GetLevelScore());
    }

    /// <summary>The level trigger: above the level, or at it with at least the experience share (in percent).</summary>
    protected static bool MeetsLevelTrigger(int triggerLevel, int triggerXpProgress)
    {
        var stats = ShopWorld.Save?.Stats;
        if (stats == null)
        {
            return false;
        }

        var level = stats.PlayerLevel;
        // With trigger level 10 and 50 percent, a level 10 player needs an experience share of
        // 0.5, while a level 11 player passes with no experience at all.
        return level > triggerLevel || (level == triggerLevel && stats.GetExperiencePercentage() * 100f >= triggerXpProgress);
    }

    /// <summary>The offer keeps only the element lines whose element the catalogue counts as active.</summary>
    public void CheckActiveElements(BalanceData balanceData)
    {
        ArgumentNullException.ThrowIfNull(balanceData);
        // Only element lines can be dropped; currencies, slots, zones and pass experience stay
        // whatever the balance data says. The result may be empty if all lines are inactive
        // elements.
        var inactive = OriginalOfferContent.Where(c => c.IsElement() && !balanceData.IsElementDataActive((int)c.BinID)).ToList();
        OfferContent = inactive.Count == 0 ? OriginalOfferContent : [.. OriginalOfferContent.Where(c => !inactive.Contains(c))];
    }
}

/// <summary>A pack that runs out a while after it was activated.</summary>
public abstract class TimeLimitedPackOffer : PackOfferData
{
    /// <summary>
    /// A TimeSpan despite its name; FixRemainingTimeWithData relies on its Ticks to compare with
    /// the timer's delay.
    /// </summary>
    public TimeSpan DurationSeconds;

    /// <summary>The first timer state of this pack in the save, or none.</summary>
    public PackState? GetPackState() => ShopWorld.Save?.ActiveTimeLimitedPackOffers?.Find(p => p != null && p.PackID == OfferID);

    /// <summary>Whole seconds of the pack's run: the linked event's remaining time, else its own duration.</summary>
    protected virtual long ActivationSeconds() => EventId > 0 ? ShopWorld.EventRemainingSeconds(EventId) : (long)DurationSeconds.TotalSeconds;

    public override void OnActivate()
    {
        // The save is checked before a timer is made, so no timer is started that no state would
        // refer to.
        var save = ShopWorld.Save;
        if (save == null)
        {
            Logger.LogError(string.Format(CultureInfo.InvariantCulture, "Pack {0} activated with no save to keep its timer", OfferID));
            return;
        }

        var state = new PackState { PackID = OfferID };
        var timers = ShopWorld.Timers;
        if (timers != null)
        {
            // Writes the new timer's id into the state, which is how GetTimeScore, OnDeactivate
            // and FixRemainingTimeWithData find the timer later.
            timers.CreateTimedAction(out state.TimedActionID, TimedActionOrigin.PackOfferManager, ActivationSeconds());
        }
        else
        {
            Logger.LogError(string.Format(CultureInfo.InvariantCulture, "Pack {0} activated before the timer service is ready; it has no timer", OfferID));
        }

        // The state is added even when no timer could be made; its TimedActionID then keeps the
        // default 0, which OnDeactivate reads as nothing to cancel.
        save.ActiveTimeLimitedPackOffers.Add(state);
    }

    public override void OnDeactivate()
    {
        var states = ShopWorld.Save?.ActiveTimeLimitedPackOffers;
        if (states == null)
        {
            return;
        }

        var first = states.Find(p => p != null && p.PackID == OfferID);
        // The timer is cancelled before the states are removed, because its id is taken from the
        // state.
        if (first != null && first.TimedActionID != 0)
        {
            ShopWorld.Timers?.CancelTimedAction(first.TimedActionID);
        }

        states.RemoveAll(p => p != null && p.PackID == OfferID);
    }

    /// <summary>
    /// 2,147,483,647 less the whole seconds left on the pack's timer: the sooner it runs out, the higher. No timer
    /// state scores 0; a missing or past-due timer counts as 0 s left.
    /// </summary>
    public override int GetTimeScore()
    {
        var state = GetPackState();
        if (state == null)
        {
            return 0;
        }

        var left = ShopWorld.SecondsLeft(state.TimedActionID);
        // With 60 seconds left the score is 2,147,483,587, and with 10 seconds it is
        // 2,147,483,637, so the pack that ends sooner ranks higher. The clamp keeps the
        // subtraction within the int range, from 0 up to int.MaxValue.
        return (int)(int.MaxValue - System.Math.Clamp(left, 0L, int.MaxValue));
    }

    public override int GetLevelScore() => 0;

    /// <summary>
    /// Puts a saved timer in line with the pack's current data: an event-linked pack runs to the event's end, any
    /// other to its start plus its duration. False when the timer is gone or already right.
    /// </summary>
    public virtual bool FixRemainingTimeWithData(PackState packState)
    {
        ArgumentNullException.ThrowIfNull(packState);
        var timers = ShopWorld.Timers;
        var action = timers?.GetTimedAction(packState.TimedActionID);
        if (timers == null || action == null)
        {
            return false;
        }

        long seconds;
        if (EventId > 0)
        {
            // This branch makes no comparison with the old delay, so an event-linked pack whose
            // timer exists gets a new one on each call.
            seconds = ShopWorld.EventRemainingSeconds(EventId);
        }
        else
        {
            if (action.Delay == DurationSeconds.Ticks)
            {
                return false;
            }

            // StartDate and Delay are in ticks, and the division turns the rest into whole
            // seconds. For a timer of two hours started one hour ago, a duration changed to three
            // hours leaves two hours, or 7200 seconds.
            var end = action.StartDate + DurationSeconds.Ticks;
            seconds = (end - TimedActionsManager.CurrentTime.Ticks) / TimedAction.TICKS_PER_SECOND;
        }

        // A run that is already over still gets a timer (of one second), so the pack expires at once instead of
        // staying active with no timer at all.
        seconds = System.Math.Max(seconds, 1L);
        timers.CancelTimedAction(packState.TimedActionID);
        // Overwrites the id in the given state, so that it points to the new timer and not to the
        // one just cancelled.
        timers.CreateTimedAction(out packState.TimedActionID, TimedActionOrigin.PackOfferManager, seconds);
        return true;
    }

    public override void InitData(JsonPackOffer packData, Velmor.Assets.AssetDatabase? assetDatabase)
    {
        base.InitData(packData, assetDatabase);
        DurationSeconds = TimeSpan.FromSeconds(packData.DurationSeconds);
    }
}

public class FlashPack : TimeLimitedPackOffer
{
    public int MinM3Level;
    public int MaxM3Level;
    public PayingUserTier Tier;

    public override void InitData(JsonPackOffer packData, Velmor.Assets.AssetDatabase? assetDatabase)
    {
        base.InitData(packData, assetDatabase);
        MinM3Level = packData.MinM3Level;
        MaxM3Level = packData.MaxM3Level;
        // The cast does not check the range; a number outside the enum matches no tier, so such a
        // pack never meets its requirements.
        Tier = (PayingUserTier)packData.PayUserTier;
    }

    public override bool CanBeOpenedFromBank() => false;

    /// <summary>
    /// The pack can be bought again in a later run; OnPackReceived ends the current one.
    /// </summary>
    public override bool CanBuyOnlyOnce() => false;

    /// <summary>The player's match-3 level lies in the window and the tier is Any or the player's paying tier.</summary>
    public override bool MeetRequirements()
    {
        var level = ShopWorld.Save?.Match3Data?.Level?.CurrentLevel;
        // The null test must be explicit, since comparing a null level with either bound yields
        // false and would let the player through. Both bounds are inclusive.
        if (level == null || level < MinM3Level || level > MaxM3Level)
        {
            return false;
        }

        // The tier must match exactly and is not a minimum: a Tier2 pack is not offered to a Tier3
        // payer.
        return Tier == PayingUserTier.Any || Tier == GetPayingUserTierFromMoney(Velmor.Shop.IAPManager.GetPayAmount());
    }

    /// <summary>
    /// The flag is shared by all flash packs, so once one has been activated no other can start
    /// until the flag is cleared. MeetRequirements ignores the flag, so a running pack does not
    /// fail its own requirements because of it.
    /// </summary>
    public override bool CanBeActivated() => !ShopWorld.FlashTriggerConsumed && base.CanBeActivated();

    public override void OnActivate()
    {
        base.OnActivate();
        ShopWorld.FlashTriggerConsumed = true;
    }

    public override void OnPackReceived()
    {
        if (Velmor.Shop.PackOffersManager.Exists)
        {
            Velmor.Shop.PackOffersManager.Instance?.DeactivatePack(this);
        }
    }

    public override bool OpenScreen()
    {
        Velmor.Shop.FlashPackOffersPopup.ShowFlashPackOffersPopup(this);
        return true;
    }

    public override int GetTypeScore() => PacksTypeScore.FlashPacksScore;

    /// <summary>
    /// Between flash packs with equal time scores, one aimed at a particular tier (0) ranks above
    /// one open to Any (-1).
    /// </summary>
    public override int GetLevelScore() => Tier == PayingUserTier.Any ? -1 : 0;

    /// <summary>The paying tier of a lifetime amount paid: nothing paid is Base; then the first threshold it does not pass.</summary>
    public static PayingUserTier GetPayingUserTierFromMoney(float payAmount)
    {
        if (payAmount == 0f)
        {
            return PayingUserTier.Base;
        }

        var options = ShopWorld.Options;
        var tier1 = options?.PayingUserTier1 ?? 0f;
        var tier2 = options?.PayingUserTier2 ?? 0f;
        var tier3 = options?.PayingUserTier3 ?? 0f;
        // Thresholds are inclusive and must rise from tier 1 to tier 3 for each tier to be
        // reachable. With thresholds 5, 20 and 50, paying 5 gives Tier1, 20 gives Tier2, 50 gives
        // Tier3 and 60 gives TierMax.
        return payAmount <= tier1 ? PayingUserTier.Tier1
            : payAmount <= tier2 ? PayingUserTier.Tier2
            : payAmount <= tier3 ? PayingUserTier.Tier3
            : PayingUserTier.TierMax;
    }
}

/// <summary>
/// Despite its name the pack runs out: it inherits the timer, and what sets it apart is that it can
/// be bought once and waits for a level trigger, without a date window.
/// </summary>
public class PermanentPack : TimeLimitedPackOffer
{
    public int TriggerXpProgress;
    public int TriggerLevel;

    public override bool CanBuyOnlyOnce() => true;

    public override bool MeetRequirements() => MeetsLevelTrigger(TriggerLevel, TriggerXpProgress) && MeetsEventRequirement();

    public override int GetTypeScore() => EventId > 0 ? PacksTypeScore.EventPackScore : PacksTypeScore.PermanentPackScore;

    public override void InitData(JsonPackOffer packData, Velmor.Assets.AssetDatabase? assetDatabase)
    {
        base.InitData(packData, assetDatabase);
        TriggerLevel = packData.TriggerLevel;
        // The record holds a share and MeetsLevelTrigger expects whole percent, so 0.5 becomes 50.
        // The cast drops any fraction of a percent.
        TriggerXpProgress = (int)(packData.TriggerXpProgress * 100);
    }
}

public class FacebookLoginPack : PermanentPack
{
    public override bool CanBeOpenedFromBank() => false;

    /// <summary>
    /// Comparing with false also rejects a missing save, because a null result is not equal to
    /// false.
    /// </summary>
    public override bool MeetRequirements() => base.MeetRequirements() && ShopWorld.Save?.ClaimedFacebookLogin == false;

    public override bool OpenScreen()
    {
        Velmor.Boot.FacebookConnectPopup.ShowFacebookConnectPopup(null);
        return true;
    }

    public override int GetTypeScore() => PacksTypeScore.FacebookLoginPackScore;
}

/// <summary>
/// Keeps the level trigger, event check and timer of PermanentPack; only the popup and the rank
/// differ.
/// </summary>
public class SeasonPassPack : PermanentPack
{
    public override bool OpenScreen()
    {
        Velmor.SpecialEvents.SeasonPassPackScreen.ShowSeasonPassPackPopup(this);
        return true;
    }

    public override int GetTypeScore() => PacksTypeScore.SeasonPassPackScore;
}

public class PromoPack : TimeLimitedPackOffer
{
    public DateTime StartDate;
    public DateTime EndDate;
    public int TriggerXpProgress;
    public int TriggerLevel;

    public static DateTime GetDateTimeFromUnixSeconds(long seconds) => DateTime.UnixEpoch.AddSeconds(seconds);

    public override bool CanBuyOnlyOnce() => true;

    /// <summary>The server time lies within the dates (both ends included), the event runs and the level trigger holds.</summary>
    public override bool MeetRequirements()
    {
        // Read once, so both ends of the window are tested against the same instant.
        var now = ShopWorld.ServerNow;
        return StartDate <= now && now <= EndDate && MeetsEventRequirement() && MeetsLevelTrigger(TriggerLevel, TriggerXpProgress);
    }

    /// <summary>A promotion runs to its end date, whatever its event.</summary>
    protected override long ActivationSeconds() => (long)(EndDate - ShopWorld.ServerNow).TotalSeconds;

    public override int GetTypeScore() => PacksTypeScore.PromoPackScore;

    public override void InitData(JsonPackOffer packData, Velmor.Assets.AssetDatabase? assetDatabase)
    {
        base.InitData(packData, assetDatabase);
        TriggerLevel = packData.TriggerLevel;
        TriggerXpProgress = (int)(packData.TriggerXpProgress * 100);
        StartDate = GetDateTimeFromUnixSeconds(packData.StartDate);
        // The end is start plus duration: a start of 1000 and a duration of 3600 run from 00:16:40
        // to 01:16:40 on the epoch day. A player who activates the pack 600 seconds in gets a
        // timer of 3000 seconds, not the full duration.
        EndDate = GetDateTimeFromUnixSeconds(packData.StartDate + packData.DurationSeconds);
    }
}

/// <summary>
/// Derives directly from PackOfferData, so activation creates no timer and no saved state; the pack
/// is limited by level and event alone.
/// </summary>
public class ConstantPack : PackOfferData
{
    public int TriggerXpProgress;
    public int TriggerLevel;
    public int MaxLevel;

    public override bool CanBuyOnlyOnce() => false;

    /// <summary>
    /// MaxLevel is inclusive: with trigger level 5 and maximum 20, a level 20 player still
    /// qualifies and a level 21 player does not.
    /// </summary>
    public override bool MeetRequirements() =>
        MeetsLevelTrigger(TriggerLevel, TriggerXpProgress) && (ShopWorld.Save?.Stats?.PlayerLevel ?? int.MaxValue) <= MaxLevel && MeetsEventRequirement();

    public override int GetTypeScore() => PacksTypeScore.ConstantPack;

    public override int GetTimeScore() => 0;

    /// <summary>
    /// A lower maximum level ranks higher: 20 gives 2,147,483,627 and 50 gives 2,147,483,597. The
    /// subtraction is done in long and clamped, so a negative MaxLevel cannot overflow.
    /// </summary>
    public override int GetLevelScore() => (int)System.Math.Clamp(int.MaxValue - (long)MaxLevel, int.MinValue, int.MaxValue);

    public override void InitData(JsonPackOffer packData, Velmor.Assets.AssetDatabase? assetDatabase)
    {
        base.InitData(packData, assetDatabase);
        TriggerLevel = packData.TriggerLevel;
        TriggerXpProgress = (int)(packData.TriggerXpProgress * 100);
        MaxLevel = packData.MaxLevel;
    }
}

/// <summary>Makes the pack of a server record's kind.</summary>
public static class PackOfferFactory
{
    public static PackType GetPackType(JsonPackOffer packData)
    {
        ArgumentNullException.ThrowIfNull(packData);
        // A recognised type name decides the kind by itself; numbers are refused so that "2" is
        // not read as Promo.
        if (!string.IsNullOrEmpty(packData.PackType) && !int.TryParse(packData.PackType, out _)
            && Enum.TryParse<PackType>(packData.PackType, true, out var named) && Enum.IsDefined(named))
        {
            return named;
        }

        // Without a usable name the kind follows from the timing: no duration gives Unknown, a
        // duration of 86400 with no start gives Permanent, and with a start it gives Promo.
        // Constant, SeasonPass and Flash can therefore be reached only by name.
        return packData.DurationSeconds <= 0 ? PackType.Unknown : packData.StartDate <= 0 ? PackType.Permanent : PackType.Promo;
    }

    /// <summary>The pack of the record's kind; none for a record of a later game version or of no known kind.</summary>
    public static PackOfferData? InstantiateValidatedPackOffer(JsonPackOffer packData)
    {
        ArgumentNullException.ThrowIfNull(packData);
        if (!GameServices.Current.InVersionRange(packData.Mingameversion))
        {
            return null;
        }

        // The arm with the offer id has to come before the plain Permanent one, which would
        // otherwise take the Facebook record too. Unknown falls to the last arm and gives no pack.
        PackOfferData? pack = GetPackType(packData) switch
        {
            PackType.Permanent when packData.OfferId == PackOfferData.FACEBOOK_PACK_OFFER_ID => new FacebookLoginPack(),
            PackType.Permanent => new PermanentPack(),
            PackType.Promo => new PromoPack(),
            PackType.Constant => new ConstantPack(),
            PackType.SeasonPass => new SeasonPassPack(),
            PackType.Flash => new FlashPack(),
            _ => null,
        };
        // The call is virtual, so the subclass loads its own fields as well. Without an asset
        // database the pack is still made, only without pictures.
        pack?.InitData(packData, Velmor.Assets.AssetDatabase.Exists ? Velmor.Assets.AssetDatabase.Instance : null);
        return pack;
    }
}
