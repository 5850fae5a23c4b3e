/*
 * Answers questions about the loaded catalogue without changing it: by id, by level, by owner or
 * by tab. A lookup by id scans one of the class's lists and hands back the first non-null match.
 * Many kinds of data have two lists, one with everything and one with the active entries, and the
 * method or its includeInactive argument picks between them, so the same id can be found by one
 * lookup and missed by another. Level filters compare with PlayerLevel, and stored or placed
 * buildings come from Save, which may be null. Filtered lists are usually fresh copies holding
 * shared definitions, but a few members return the class's own collection.
 */
using Velmor.Activities;
using Velmor.Characters;
using Velmor.City;
using Velmor.Core;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.InfiniteLife;
using Velmor.Item;
using Velmor.NarrativeMissions;
using Velmor.Rewards;
using Velmor.Shop;
using Velmor.Tutorials;
using Velmor.UI;

namespace Velmor.Data;

/// <summary>The lookups: definitions by id and filtered lists. Ids the catalogue lacks give none, an empty list or a fallback picture.</summary>
public partial class BalanceData
{
    /// <summary>
    /// Returned by GetLocalizedCurrencyName in place of a name, after an error is logged, when a
    /// currency has no definition.
    /// </summary>
    public const string NOT_FOUND = "Not found";

    // Any element.
    public IElementData? GetElementData(int elementID) => _allElementDatas.GetValueOrDefault(elementID);

    /// <summary>
    /// An unknown id gives null, which compares as not true, so it counts as inactive.
    /// </summary>
    public bool IsElementDataActive(int elementID) => GetElementData(elementID)?.IsElementActive() == true;

    public AnimationData? GetAnimationData(int elementId) => _animations.Find(a => a != null && a.ElementId == elementId);

    // Placeable definitions.

    /// <summary>The definition of that id among all definitions, active or not.</summary>
    public GridElementBaseData? GetGridElement(int elementId) => _allGridElements.Find(d => d != null && d.ElementId == elementId);

    public string? GetGridElementName(int elementId) => GetGridElement(elementId)?.Name;

    /// <summary>
    /// Tests the id set only, without fetching the definition; IsElementDataActive asks the
    /// definition itself instead.
    /// </summary>
    public bool IsGridElementIdActive(int elementID) => _activeGridElementIDs.Contains(elementID);

    /// <summary>The active grid element definitions, read in place (for searches that must not copy the list).</summary>
    public IReadOnlyList<GridElementBaseData> ActiveGridElements => _activeGridElements;

    /// <summary>
    /// OfType drops null entries and keeps subclasses of T. The list is a new one, so a caller may
    /// sort or trim it, but the definitions inside are shared.
    /// </summary>
    public List<T> GetGridElementsOfType<T>(bool includeInactive)
        where T : GridElementBaseData
        => [.. (includeInactive ? _allGridElements : _activeGridElements).OfType<T>()];

    public List<RoadsData> GetAllRoadDatas(bool includeInactive) => GetGridElementsOfType<RoadsData>(includeInactive);

    /// <summary>
    /// Null means either that the id is unknown or that it belongs to another kind of element.
    /// </summary>
    public RoadsData? GetRoadElement(int id) => GetGridElement(id) as RoadsData;

    public List<GridElementBaseData> GetGridElementsFilteringBy(Predicate<GridElementBaseData> filter, bool includeInactive)
    {
        ArgumentNullException.ThrowIfNull(filter);
        // Null entries are dropped before the filter runs, so a filter may read its argument
        // without a check.
        return [.. (includeInactive ? _allGridElements : _activeGridElements).Where(d => d != null && filter(d))];
    }

    /// <summary>The active definitions of that level, except factories, activity stations, movies, fortune tellers and desires buildings.</summary>
    public List<GridElementBaseData> GetGridElementsFromLevel(int level) =>
        [.. _activeGridElements.Where(d => d.MinLevelRequired == level && d.Category is not (GridElementType.Factory or GridElementType.Moment or GridElementType.Movie or GridElementType.FortuneTeller or GridElementType.Desires))];

    /// <summary>
    /// Matches the exact unlock level, not the levels below it, so it yields what that one level
    /// opens.
    /// </summary>
    public List<GridElementBaseData> GetGridElementsForMatch3Level(int level) => [.. _activeGridElements.Where(d => d.Match3UnlockLevel == level)];

    public List<int> GetAvailableLootFlaggedGridElementsIds(string[] flags)
    {
        ArgumentNullException.ThrowIfNull(flags);
        var level = PlayerLevel;
        // One shared flag is enough, compared by exact text. With flags [A, B] on an element of
        // level 8, a level 10 player asking for [B] gets it; an empty flags array gets nothing.
        return [.. _activeGridElements.Where(d => d.MinLevelRequired <= level && d.Flags.Any(f => Array.IndexOf(flags, f) >= 0)).Select(d => d.ElementId)];
    }

    /// <summary>
    /// Searches inactive definitions too, unlike the two moment lookups that follow, which see
    /// active ones only.
    /// </summary>
    public MomentBuildingData? GetBuildingMoment(int buildingId) => GetGridElement(buildingId) as MomentBuildingData;

    public MomentBuildingData? GetBuildingMomentByMomentId(int momentId) =>
        _activeGridElements.OfType<MomentBuildingData>().FirstOrDefault(m => m.MomentId == momentId);

    /// <summary>
    /// InvalidateItemsFromEvent relies on this: an item that an active moment supplies is neither
    /// listed as invalid nor noted as held.
    /// </summary>
    public MomentBuildingData? GetMomentThatSupplies(int itemId) =>
        _activeGridElements.OfType<MomentBuildingData>().FirstOrDefault(m => m.HasItemWithId(itemId));

    /// <summary>
    /// The type alone is not enough: the category must be Supplier as well, and a building without
    /// a product is skipped.
    /// </summary>
    public List<SupplierBuildingData> GetSupplierBuildingsThatProduce(int itemId) =>
        [.. _activeGridElements.OfType<SupplierBuildingData>().Where(s => s.Category == GridElementType.Supplier && s.ProduceItem != null && s.ProduceItem.ID == itemId)];

    /// <summary>
    /// The supplier the player should use for an item: a placed one at once, else the last stored one, else the
    /// last other one (only those of the player's level count).
    /// </summary>
    public SupplierBuildingData? GetSupplierOf(int itemId)
    {
        var save = Save;
        var level = PlayerLevel;
        SupplierBuildingData? stored = null;
        SupplierBuildingData? other = null;
        foreach (var supplier in GetGridElementsOfType<SupplierBuildingData>(false))
        {
            // A supplier without a product compares null with the id, which differs, so it is
            // skipped here too.
            if (supplier.ProduceItem?.ID != itemId || supplier.MinLevelRequired > level)
            {
                continue;
            }

            // The first placed supplier in list order wins at once. Without a save this test and
            // the next are false, and every candidate falls through to the last branch.
            if (save?.City?.GridElementStates?.Exists(s => s != null && s.ElementId == supplier.ElementId) == true)
            {
                return supplier;
            }

            if (save?.MarketStorage?.StoredBuildings?.Exists(s => s != null && s.ElementID == supplier.ElementId) == true)
            {
                // Overwritten on each match, so the last one stands. If A and C are stored and B
                // is neither, the result is C; if a later D is placed, D is returned instead.
                stored = supplier;
            }
            else
            {
                other = supplier;
            }
        }

        return stored ?? other;
    }

    /// <summary>
    /// The element followed by its upgrade chain. A chain that names a missing id ends before it; one that comes
    /// back to an id already listed ends there, so a cycle in the data cannot loop forever.
    /// </summary>
    public List<int> GetGridElementUpgrades(int elementId)
    {
        var current = GetGridElement(elementId);
        if (current == null)
        {
            Logger.LogError($"Tried to get element upgrades for a non existant element id [{elementId}]", this);
            return [];
        }

        var upgrades = new List<int> { elementId };
        // The starting id is entered first so that a chain leading back to the start is caught as
        // well.
        var visited = new HashSet<int> { elementId };
        while (current != null && current.NextUpgradeElementId != 0)
        {
            var next = current.NextUpgradeElementId;
            // Add returns false for an id already seen. A chain 10, 11, 12 gives [10, 11, 12],
            // while 10, 11 and back to 10 logs an error and gives [10, 11].
            if (!visited.Add(next))
            {
                Logger.LogError($"The upgrade chain of element [{elementId}] comes back to [{next}]; it ends there", this);
                break;
            }

            upgrades.Add(next);
            current = GetGridElement(next);
        }

        return upgrades;
    }

    /// <summary>
    /// Checks only that the player's level is reached and that the element is the first step of its
    /// upgrade chain; unlike IsAvailableForGallery, it ignores the picture and the active state.
    /// </summary>
    public bool IsGridElementsAvailableForGalleryInAllTabs(int elementId)
    {
        var data = GetGridElement(elementId);
        return data != null && data.MinLevelRequired <= PlayerLevel && data.PrevUpgradeElementId == 0;
    }

    /// <summary>The catalogue can list the element: its picture is on the device (downloaded or packaged), it is no upgrade, it is active.</summary>
    public bool IsAvailableForGallery(GridElementBaseData? e) =>
        e != null && IsPictureOnDevice(e) && e.PrevUpgradeElementId == 0 && e.IsElementActive();

    /// <summary>
    /// The packaged picture is tried first, and the asset database is asked only when there is
    /// none; without a database instance the picture counts as absent. The invariant format keeps
    /// the resource name independent of the device's culture.
    /// </summary>
    private static bool IsPictureOnDevice(GridElementBaseData e) =>
        Velmor.Engine.Resources.Exists<Sprite>(GridElementBaseData.ELEMENT_PICTURES_FOLDER + e.ElementId.ToString(System.Globalization.CultureInfo.InvariantCulture))
        || (Velmor.Assets.AssetDatabase.Instance?.IsSpriteDownloaded(e.ElementId) ?? false);

    /// <summary>
    /// Adds a real tab and both level conditions to IsAvailableForGallery. Without a save the
    /// match-3 level counts as 0, so only elements that need no more than 0 pass. Testing the
    /// active state first spares inactive elements the picture lookup.
    /// </summary>
    public bool CanDisplayNotificationInGallery(GridElementBaseData? e) =>
        e != null && e.IsElementActive() && IsAvailableForGallery(e) && e.GalleryTabType != GalleryTabType.None
        && e.MinLevelRequired <= PlayerLevel && e.Match3UnlockLevel <= (Save?.Match3Data.Level.CurrentLevel ?? 0);

    public bool CanDisplayNotificationInGallery(int elementId) => CanDisplayNotificationInGallery(GetGridElement(elementId));

    /// <summary>Each stored element of the tab, as many times as stored, when its definition exists (and is active unless inactive ones are asked for).</summary>
    public List<GridElementBaseData> GetStoredGridElementsForGallery(GalleryTabType marketCategory, bool includeInactive)
    {
        var list = new List<GridElementBaseData>();
        // A missing save or storage is treated as an empty one.
        foreach (var stored in Save?.MarketStorage?.GetStoredElements(marketCategory) ?? [])
        {
            var data = GetGridElement(stored.ElementID);
            if (data != null && (includeInactive || data.IsElementActive()))
            {
                // Three stored units add the same definition three times, so the list length is
                // the number of units; an amount of 0 adds nothing.
                for (var i = 0; i < stored.Amount; i++)
                {
                    list.Add(data);
                }
            }
        }

        return list;
    }

    /// <summary>
    /// Stored buildings stay listed in Storage even when inactive, while Promo shows active ones
    /// only. Other tabs are filled from the catalogue and leave out elements tied to an event, that
    /// is, with an EventId above 0.
    /// </summary>
    public List<GridElementBaseData> GetAvailableGridElementsForGalleryTab(GalleryTabType tabType) => tabType switch
    {
        GalleryTabType.Promo => GetStoredGridElementsForGallery(GalleryTabType.Promo, false),
        GalleryTabType.Storage => GetStoredGridElementsForGallery(GalleryTabType.Storage, true),
        _ => [.. _allGridElements.Where(d => d != null && d.GalleryTabType == tabType && IsAvailableForGallery(d) && d.EventId <= 0)],
    };

    // Items.
    public ItemData? GetItemData(int id) => _items.Find(i => i != null && i.ID == id);

    /// <summary>
    /// RemoveInvalidItemsFromData leaves the active ids as they are, so a true answer does not
    /// promise that GetItemData still finds the item.
    /// </summary>
    public bool IsItemIDActive(int itemID) => _allActiveItemIDs.Contains(itemID);

    /// <summary>
    /// An empty list gives true, as no id in it fails.
    /// </summary>
    public bool AreAllItemIDsActive(List<int> itemIDs)
    {
        ArgumentNullException.ThrowIfNull(itemIDs);
        return itemIDs.TrueForAll(IsItemIDActive);
    }

    /// <summary>
    /// Hands out the class's own set, not a copy: changing it would change the answers of
    /// IsItemIDActive.
    /// </summary>
    public HashSet<int> GetAllItemIDs(bool includeInactive) => includeInactive ? _allItemIDs : _allActiveItemIDs;

    /// <summary>
    /// Also the class's own list; callers must copy it before they sort, add or remove.
    /// </summary>
    public List<ItemData> GetAllItems(bool includeInactive) => includeInactive ? _items : _activeItems;

    /// <summary>
    /// The first active item in list order, or null when there is none.
    /// </summary>
    public ItemData? GetADefaultItemData() => _activeItems?.FirstOrDefault();

    public Sprite? GetItemSprite(int itemId, bool thumbnail)
    {
        var item = GetItemData(itemId);
        if (item == null)
        {
            return _defaultItemSprite;
        }

        return thumbnail ? item.Thumbnail : item.Sprite;
    }

    /// <summary>
    /// A negative playerLevel switches the level test off, and a null exclusion list excludes
    /// nothing. The level is the caller's argument, not the PlayerLevel property.
    /// </summary>
    public List<int> GetAllItemIDsByRarityWithExclude(Rarity itemType, List<int>? idsToExclude, int playerLevel) =>
        [.. _activeItems.Where(i => i.ItemRarity == itemType && (playerLevel < 0 || i.LevelRequired <= playerLevel) && idsToExclude?.Contains(i.ID) != true).Select(i => i.ID)];

    public List<ItemData> GetAvailableItemsDataByRarity(Rarity itemType)
    {
        var level = PlayerLevel;
        return [.. _activeItems.Where(i => i.ItemRarity == itemType && i.LevelRequired <= level)];
    }

    public List<ItemData> GetAvailableItemsWithDesireAssignationForCharacterID(int characterId)
    {
        var level = PlayerLevel;
        // An item qualifies when its level is reached and the character's id is among those it is
        // assigned to.
        return [.. _activeItems.Where(i => i.LevelRequired <= level && i.DesireAsignation.Contains(characterId))];
    }

    public List<int> GetCraftingBuildingItems(int id, int levelsAhead) => CraftingItems(id, levelsAhead, false);

    public List<int> GetCraftingBuildingItemsWithActiveRecipe(int id, int levelsAhead) => CraftingItems(id, levelsAhead, true);

    // Characters.
    public CharacterData? GetCharacterData(int id) => _characters.Find(c => c != null && c.Id == id);

    public List<CharacterData> GetCharacterDatasWithSkeleton(string skeletonIdentifier) =>
        [.. _characters.Where(c => c != null && string.Equals(c.GetSkeletonName(), skeletonIdentifier, StringComparison.Ordinal))];

    // Skins and skin cards.
    public CharacterSkinData? GetCharacterSkin(int skinId) => _allCharacterSkins.Find(s => s != null && s.Id == skinId);

    public string GetCharacterSkinName(int skinId) => GetCharacterSkin(skinId)?.Name ?? string.Empty;

    /// <summary>
    /// Filters by character alone; neither the player's level nor ownership is considered.
    /// </summary>
    public List<CharacterSkinData> GetSkinsForCharacterId(int characterId, bool includeInactive) =>
        [.. (includeInactive ? _allCharacterSkins : _activeCharacterSkins).Where(s => s.CharacterId == characterId)];

    public CharacterSkinCardData? GetCharacterSkinCardData(int cardId) => _allCharacterSkinCards.Find(c => c != null && c.Id == cardId);

    public CharacterSkinData? GetSkinBySkinCardId(int skinCardId) => _allCharacterSkins.Find(s => s != null && s.SkinCardId == skinCardId);

    /// <summary>
    /// Looks through inactive skins too, so a character's default skin is found even when it is not
    /// active.
    /// </summary>
    public CharacterSkinData? GetDefaulCharacterSkinByCharacterId(int characterId) =>
        _allCharacterSkins.Find(s => s != null && s.IsDefaultSkin && s.CharacterId == characterId);

    public List<CharacterSkinData> GetAvailableSkinsDataByRarity(int rarity)
    {
        var level = PlayerLevel;
        // Skins with a card amount of 0 are left out, even when rarity and level fit.
        return [.. _activeCharacterSkins.Where(s => s.Rarity == rarity && s.LevelReq <= level && s.CardsAmount > 0)];
    }

    public Sprite? GetCharacterSkinSprite(int skinID)
    {
        var skin = GetCharacterSkin(skinID);
        // A SkinCardId of 0 means the skin has no card. The picture belongs to the card, so an
        // unknown skin, a skin without a card and a card missing from the list all end in the
        // default picture.
        if (skin == null || skin.SkinCardId == 0)
        {
            return DefaultSkinSprite;
        }

        var card = GetCharacterSkinCardData(skin.SkinCardId);
        return card == null ? DefaultSkinSprite : card.CardSprite;
    }

    // Missions, cards and headings.
    public MissionData? GetMissionData(int missionId) => _missions.Find(m => m != null && m.ID == missionId);

    /// <summary>
    /// The shorter list holds the missions on offer now, and shrinks and grows as
    /// ProcessEventGenericMissions and CheckActiveEventGenericMissions run; the other is the one to
    /// use for a mission that may have left it.
    /// </summary>
    public GenericMissionData? GetGenericMission(int missionId, bool includingEvents) =>
        (includingEvents ? _allGenericMissions : _genericMissions).Find(m => m != null && m.ID == missionId);

    public List<GenericMissionData> GetGenericMissionsFor(int characterId) => [.. _genericMissions.Where(m => m.CharacterID == characterId)];

    public List<GenericMissionData> GetPossibleGenericMissionsThatGive(int itemId)
    {
        var level = PlayerLevel;
        // A building, second character or skin that the mission names must exist in the catalogue,
        // active or not; a mission that names none passes that test. InvalidateItemsFromEvent
        // keeps an event item noted while this list is not empty.
        return
        [
            .. _genericMissions.Where(m => m.Requirements.MinimumLevel <= level
                && m.ItemReward.ID == itemId
                && (!m.HasBuilding || GetGridElement(m.BuildingId) != null)
                && (!m.HasSecondaryCharacter || GetCharacterData(m.SecondaryCharacterId) != null)
                && (!m.HasSkin || GetCharacterSkin(m.SkinId) != null)),
        ];
    }

    public ExplanationCardData? GetTutorialData(ExplanationType type) => _tutorials.Find(t => t != null && t.ExplanationType == type);

    public RewardMessageData? GetRewardMessageData(RewardMessage messageId) => _rewardMessageData.Find(m => m != null && m.RewardMessageId == messageId);

    // Boxes and infinite lives.
    public Sprite? GetLootBoxSprite(int id, bool thumbnail)
    {
        var box = _lootBoxDatas.Find(b => b != null && b.id == id);
        if (box == null)
        {
            return _defaultItemSprite;
        }

        return thumbnail ? box.BankThumbnailSprite : box.BankSprite;
    }

    public Velmor.Assets.SpineSkeletonEntry? GetLootBoxSkeletonEntry(int lootBoxID) => _lootBoxDatas.Find(b => b != null && b.id == lootBoxID)?.GetSkeletonEntry();

    /// <summary>
    /// Reward bags, special order rewards and loot boxes live in separate lists, so an id is
    /// meaningful only to the lookup of its own kind.
    /// </summary>
    public LootBoxData? GetRewardBag(int id) => _rewardBagDatas.Find(b => b != null && b.id == id);

    public LootBoxData? GetSpecialOrderReward(int id) => _specialOrdersLootboxDatas.Find(b => b != null && b.id == id);

    public InfiniteLifeData? GetInfiniteLivesData(int id) => _infiniteLivesElements.Find(l => l != null && l.ID == id);

    public string GetInfiniteLivesElementName(int id) => GetInfiniteLivesData(id)?.Name ?? string.Empty;

    public Sprite? GetInfiniteLivesElementSprite(int id, bool thumbnail)
    {
        var life = GetInfiniteLivesData(id);
        if (life == null)
        {
            return _defaultItemSprite;
        }

        return thumbnail ? life.ThumbnailSprite : life.Sprite;
    }

    // Store.
    public List<IAPData> GetIapDatasByLevel()
    {
        var level = PlayerLevel;
        // The lower bound is included and the upper one is not: a product for 5 to 10 is offered
        // at levels 5 to 9, so adjoining ranges do not overlap.
        return [.. IAP.Where(p => p != null && p.MinPlayerLevel <= level && p.MaxPlayerLevel > level)];
    }

    /// <summary>
    /// Searches only the products for the player's current level, so a known identifier outside its
    /// level range gives null.
    /// </summary>
    public IAPData? GetIapDataByProdId(string prodId) => GetIapDatasByLevel().Find(p => string.Equals(p.ProductIdentifier, prodId, StringComparison.Ordinal));

    /// <summary>
    /// Unlike the lookup by product identifier, this one ignores the player's level.
    /// </summary>
    public IAPData? GetPackIAPData(long packofferid) => IAP.Find(p => p != null && p.PackOfferId == packofferid);

    public Velmor.Bank.PackOffer.PackOfferData? GetPackOfferData(long packofferid) => PackOffers.Find(p => p != null && p.OfferID == packofferid);

    // Zones.
    public ZoneData? GetZoneData(int id) => _zones?.Find(z => z != null && z.ID == id);

    /// <summary>
    /// Gives the zones that open at exactly this level; a zone list that is not set counts as
    /// empty.
    /// </summary>
    public List<ZoneData> GetZonesFromLevel(int level) => [.. (_zones ?? []).Where(z => z != null && z.RequiredLevel == level)];

    // Currencies and pictures.
    public string GetLocalizedCurrencyName(Currency currency)
    {
        ArgumentNullException.ThrowIfNull(currency);
        return GetLocalizedCurrencyName(currency.Type);
    }

    public string GetLocalizedCurrencyName(CurrencyType type)
    {
        if (_currencyDef == null)
        {
            Logger.LogError("Currencies need to be configured in BalanceData object manually to avoid error returing Not found", this);
            return NOT_FOUND;
        }

        var definition = _currencyDef.Find(d => d != null && d.CurrencyType == type);
        if (definition == null)
        {
            Logger.LogError($"There is no {type} currency configured returning Not found", this);
            return NOT_FOUND;
        }

        var localization = Velmor.API.Localization.LocalizationService.Instance;
        // Until the localization service is ready the key itself is returned, so callers should
        // ask again later rather than keep the text.
        return localization.IsReady ? localization.LocalizeString(definition.LocNameKey) : definition.LocNameKey;
    }

    public Sprite? GetCurrencySprite(Currency currency)
    {
        ArgumentNullException.ThrowIfNull(currency);
        return GetCurrencySprite(currency.Type);
    }

    public Sprite? GetCurrencySprite(CurrencyType type)
    {
        if (_currencyDef == null)
        {
            Logger.LogError("Currencies need to be configured in BalanceData object manually to avoid error returing placeholder", this);
            // The placeholder is itself null when there is no asset database instance, so callers
            // must accept a null picture.
            return Velmor.Assets.AssetDatabase.Instance?.PlaceHolderSprite;
        }

        var definition = _currencyDef.Find(d => d != null && d.CurrencyType == type);
        if (definition == null)
        {
            Logger.LogError($"There is no {type} currency configured returning placeholder", this);
            return Velmor.Assets.AssetDatabase.Instance?.PlaceHolderSprite;
        }

        // For event currencies this is the picture last assigned by
        // SetCollectionEventsCurrencyData, if that has run.
        return definition.CurrencySprite;
    }

    public Sprite? GetCurrencyPackSprite(Currency currency)
    {
        ArgumentNullException.ThrowIfNull(currency);
        return GetCurrencyPackSprite(currency.Type);
    }

    public Sprite? GetCurrencyPackSprite(CurrencyType type)
    {
        switch (type)
        {
            case CurrencyType.Event:
                // Initialized is tested before Instance is touched. Without a running manager or a
                // current collection event the result is null, not the default picture.
                return Velmor.SpecialEvents.ActiveEventsManager.Initialized ? Velmor.SpecialEvents.ActiveEventsManager.Instance?.CurrentCollectionEventData?.CurrencySprite : null;
            case CurrencyType.Hard:
                return _currencyPackSpriteHard;
            case CurrencyType.Soft:
                return _currencyPackSpriteSoft;
            default:
                Logger.LogError($"Balance data does not recognize the type [{(int)type}] of that currency and cannot provide a sprite", this);
                return _defaultItemSprite;
        }
    }

    public Sprite? GetLifeSprite() => _lifeSprite;

    public Sprite? GetPointsSprite() => _pointsSprite;

    private List<int> CraftingItems(int id, int levelsAhead, bool activeRecipe)
    {
        // Adding as long keeps a very large levelsAhead from overflowing into a negative limit. At
        // level 12 with 3 levels ahead the limit is 15, and items of level 15 are included.
        var limit = (long)PlayerLevel + levelsAhead;
        // Ordered by required level, then crafting time; ties keep their list order. With
        // activeRecipe set, each ingredient must be an active item, so one inactive or null
        // ingredient drops the item, while an empty recipe passes.
        return
        [
            .. _activeItems
                .OrderBy(i => i.LevelRequired)
                .ThenBy(i => i.CraftingTime)
                .Where(i => i.CraftingBuildingID == id && i.LevelRequired <= limit
                    && (!activeRecipe || i.Recipe.All(r => r != null && _activeItems.Exists(a => a.ID == r.ID))))
                .Select(i => i.ID),
        ];
    }
}
