/*
 * Turns server element records into the game's catalogue of definitions and decides which records
 * of timed events belong in it. ProcessElements drives the work: BuildElement sends a record to
 * the method for its kind, which loads a definition, files it in that kind's lists and enters it
 * in an id map shared by all kinds. Records with an event id first pass SortEventElement, which
 * consults the player's save. Items and skin cards it holds back are settled after the loop, then
 * character overrides are applied, and unusable skins are removed last. Each step relies on
 * earlier results, so the order matters.
 */
using Velmor.API;
using Velmor.API.Element;
using Velmor.Characters;
using Velmor.City;
using Velmor.Core;
using Velmor.InfiniteLife;
using Velmor.Item;
using Velmor.Match3;
using Velmor.Rewards;
using Velmor.UI;

namespace Velmor.Data;

/// <summary>The element kinds of server element records (their <c>Elemtype</c>); also the keys of the save's inspectors.</summary>
public partial class BalanceData
{
    /// <summary>
    /// Elemtype is cast straight to this enum, so the numbers must stay as the records use them.
    /// The cast accepts any number, including ones without a name here, such as 3.
    /// </summary>
    public enum ElementType
    {
        Unassigned = -1,
        Decoration = 0,
        Production = 1,
        Building = 2,
        Animation = 4,
        Road = 5,
        Character = 6,
        Textures = 7,
        Item = 8,
        ComicStrip = 9,
        Collectible = 10,
        BundleTexture = 11,
        Skin = 12,
        SkinCard = 13,
        LootBox = 14,
        Stairs = 15,
        FurnitureSkin = 16,
        PowerUp = 17,
        Booster = 18,
        InfiniteLife = 19,
    }

    /// <summary>
    /// The element pass: builds one definition per record by kind, and sorts the records of live events: those of
    /// a running event and those the player owns are built, the others are set aside until their event starts.
    /// </summary>
    public void ProcessElements(IEnumerable<Elements>? elements)
    {
        var store = Store;
        var assets = Assets;
        // Whether a held-back item or skin card is needed depends on buildings and skins that may
        // come later in the records, so both kinds wait here until the loop ends.
        var pendingItems = new List<Elements>();
        var pendingSkinCards = new List<Elements>();
        foreach (var element in elements ?? [])
        {
            if (element == null)
            {
                continue;
            }

            // An event id of 0 or less means no event, and the record goes straight to building.
            // When the sort returns false it has already put the record in a pending or ignored
            // list, so skipping it here loses no trace of it.
            if (element.Eventid > 0 && !SortEventElement(element, pendingItems, pendingSkinCards))
            {
                continue;
            }

            BuildElement(element, assets, store);
        }

        // Must follow the loop: the search for supplier buildings and for skins that use a card
        // needs the records of those kinds to be built already.
        ProcessPendingItemsInEvents(assets, pendingItems);
        ProcessPendingSkinCardsInEvents(assets, pendingSkinCards);
        // Overrides come after the records so that they replace a character built from a record of
        // the same id.
        foreach (var character in _overrideCharacters)
        {
            if (character != null)
            {
                AddOrOverrideCharacter(character);
            }
        }

        // Runs last because a skin may name an overriding character or a skin card built only in
        // the pending pass; checked earlier, such a skin would be judged unusable.
        LeaveOutSkinsOfUnknownCharactersOrCards();
    }

    /// <summary>
    /// A skin whose character, or whose skin card, the catalogue does not have cannot be worn or collected: it is
    /// logged and left out (once every record is built, as the records come in any order).
    /// </summary>
    public void LeaveOutSkinsOfUnknownCharactersOrCards()
    {
        // Loops over a copy, since removing from the list while enumerating it would throw.
        foreach (var skin in _allCharacterSkins.ToList())
        {
            // An id of 0 or less means the skin names no character or no card, and that check is
            // skipped. The character is tested first: a skin naming unknown character 7 and
            // unknown card 9 is logged for character 7 only.
            string? why = skin.CharacterId > 0 && GetCharacterData(skin.CharacterId) == null ? "character " + skin.CharacterId
                : skin.SkinCardId > 0 && GetCharacterSkinCardData(skin.SkinCardId) == null ? "skin card " + skin.SkinCardId
                : null;
            if (why == null)
            {
                continue;
            }

            Logger.LogError($"[{GridElementBaseData.SOURCE_LABEL}] Skin [{skin.Id}] names {why}, which the catalogue does not have; the skin is left out", this);
            _allCharacterSkins.Remove(skin);
            // An inactive skin is not in this list, and then Remove simply does nothing.
            _activeCharacterSkins.Remove(skin);
        }
    }

    /// <summary>Builds every pending event item that an active building makes or that is flying to the HUD; sets the others aside.</summary>
    public void ProcessPendingItemsInEvents(IMatch3ElementAssets assetDatabase, List<Elements> pendingItemsInEvents)
    {
        ArgumentNullException.ThrowIfNull(pendingItemsInEvents);
        foreach (var element in pendingItemsInEvents)
        {
            var id = element.Id;
            // One source is enough. The checks run left to right, so the save's animation records
            // are searched only when neither a supplier building nor a moment provides the item.
            var obtainable = GetSupplierBuildingsThatProduce(id).Count > 0
                || GetMomentThatSupplies(id) != null
                || IsFlyingItem(id);
            if (obtainable)
            {
                ProcessItemElement(element, assetDatabase, Store);
                ActiveElementsFromEvents.Add(element);
            }
            else
            {
                // Items have an ignored list of their own, apart from IgnoredElementsInEvents,
                // which the event sort fills for other kinds.
                IgnoredItemsInEvents.Add(element);
            }
        }
    }

    /// <summary>Builds every pending event skin card that some skin collects; the others are dropped.</summary>
    public void ProcessPendingSkinCardsInEvents(IMatch3ElementAssets assetDatabase, List<Elements> pendingSkinCardsInEvents)
    {
        ArgumentNullException.ThrowIfNull(pendingSkinCardsInEvents);
        foreach (var element in pendingSkinCardsInEvents)
        {
            // Needs the skins to be built first. Unlike an unobtainable item, a card that fails
            // this test enters no ignored list.
            if (GetSkinBySkinCardId(element.Id) != null)
            {
                ProcessSkinCardElement(element, assetDatabase);
                ActiveElementsFromEvents.Add(element);
            }
        }
    }

    /// <summary>Removes the first character of the same id and appends the override.</summary>
    public void AddOrOverrideCharacter(CharacterData charData)
    {
        ArgumentNullException.ThrowIfNull(charData);
        var index = _characters.FindIndex(c => c != null && c.Id == charData.Id);
        if (index >= 0)
        {
            _characters.RemoveAt(index);
        }

        // The override goes to the end of the list, not to the position of the character it
        // replaces.
        _characters.Add(charData);
    }

    /// <summary>Adds the box to the list unless the loot-box list already holds a box of its id.</summary>
    public void AddLootboxIfNotIn(List<LootBoxData> list, LootBoxData lootboxData)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(lootboxData);
        if (!_lootBoxDatas.Exists(b => b.id == lootboxData.id))
        {
            list.Add(lootboxData);
        }
    }

    /// <summary>Enters a definition in the id map; the first definition of an id stays.</summary>
    public void AddToAllElementDatas(IElementData elementData)
    {
        ArgumentNullException.ThrowIfNull(elementData);
        var id = elementData.GetElementID();
        // Ids must be unique across all kinds, not just within one. An item with id 50 met after a
        // decoration with id 50 is logged and kept out of this map, yet stays in the item list,
        // because callers fill their own lists first.
        if (!_allElementDatas.TryAdd(id, elementData))
        {
            Logger.LogError($"Error adding an IElementData to _allElementDatas - Element with id [{id}] already exist");
        }
    }

    /// <summary>The first crafting record that makes the item; none when there is none.</summary>
    public static Velmor.API.Exchange.Exchange? GetExchange(List<Velmor.API.Exchange.Exchange>? exchanges, int itemId) =>
        exchanges?.Find(e => e != null && e.ResultId == itemId);

    /// <summary>The save holds a grid element of that id: placed, in a bank-discount slot or in market storage.</summary>
    public bool OwnsEventMapElement(int elementId)
    {
        var save = Save;
        // Without a save nothing counts as owned, so map elements of events that are not running
        // are then set aside.
        return save != null && new ProfileGridElementInspector(save).IsInProfile(elementId);
    }

    public bool OwnsEventMapElement(Elements element)
    {
        ArgumentNullException.ThrowIfNull(element);
        return OwnsEventMapElement(element.Id);
    }

    public GridElementBaseData? ProcessGridElement(Elements element, APIEntities? entities) => ProcessGridElement(element, Assets, entities);

    /// <summary>Builds and files the placeable definition of a record (its class chosen from the record); none for an id already built.</summary>
    public GridElementBaseData? ProcessGridElement(Elements element, IMatch3ElementAssets assetDatabase, APIEntities? entities)
    {
        ArgumentNullException.ThrowIfNull(element);
        // A repeated id is skipped without a log entry, before any object is made, so the first
        // definition stays.
        if (GetGridElement(element.Id) != null)
        {
            return null;
        }

        // Production and building records need a closer look at their fields, which the two
        // helpers take. BuildElement sends only the four kinds named here; the fallback serves
        // direct callers that pass another kind.
        GridElementBaseData data = (ElementType)element.Elemtype switch
        {
            ElementType.Decoration => new DecorationData(),
            ElementType.Production => ProcessSupplierElement(element),
            ElementType.Building => ProcessBuildingElement(element, entities),
            ElementType.Road => new RoadsData(),
            _ => new GridElementBaseData(),
        };
        // Loading comes before filing, because filing reads the active state and the id from the
        // definition, and the id map asks it for its id.
        data.LoadData(element, entities, this);
        FileGridElement(data);
        AddToAllElementDatas(data);
        if (data is RoadsData)
        {
            ProcessRoadElement(element);
        }

        return data;
    }

    /// <summary>The class of a production record.</summary>
    public static GridElementBaseData ProcessSupplierElement(Elements element)
    {
        ArgumentNullException.ThrowIfNull(element);
        // The first matching test wins. A record with one reward generator, Produceditemid 12 and
        // Produceditemqty 3 becomes a plain GridElementBaseData; without the generator it becomes
        // a SupplierBuildingData. With quantity 0 and Npctounlock 4 it becomes a
        // CharacterBuildingData, and with both at 0 a BuildingData.
        if (element.RewardGenerators is { Count: > 0 })
        {
            return new GridElementBaseData();
        }

        if (element.Produceditemid != 0 && element.Produceditemqty != 0)
        {
            return new SupplierBuildingData();
        }

        return element.Npctounlock != 0 ? new CharacterBuildingData() : new BuildingData();
    }

    /// <summary>The class of a building record: an activity building when a moment names it, else a factory.</summary>
    public static GridElementBaseData ProcessBuildingElement(Elements element, APIEntities? entities)
    {
        ArgumentNullException.ThrowIfNull(element);
        // Moments are looked up by the element's own id. Null entities also lead to a factory.
        if (entities?.GetMoment(element.Id) is { } moment)
        {
            var data = new MomentBuildingData();
            // The moment is loaded here, before ProcessGridElement loads the record itself into
            // the same object.
            data.LoadRemoteData(moment);
            return data;
        }

        return new FactoryBuildingData();
    }

    /// <summary>A road seen for the first time puts one road of its id in market storage, under the roads tab.</summary>
    public void ProcessRoadElement(Elements element)
    {
        ArgumentNullException.ThrowIfNull(element);
        var storage = Save?.MarketStorage;
        // This step changes the player's save, so it does nothing without one. The stored check
        // keeps a later build of the catalogue from adding another road while one is still in
        // storage.
        if (storage != null && !storage.IsBuildingStored(element.Id, false, false))
        {
            storage.StoreBuilding(element.Id, GalleryTabType.Roads, 1);
        }
    }

    public AnimationData? ProcessAnimationElement(Elements element, IMatch3ElementAssets assetDatabase)
    {
        ArgumentNullException.ThrowIfNull(element);
        // An inactive or repeated animation gives null without a log entry.
        if (!Velmor.Assets.AssetDatabase.IsElementActive(element) || GetAnimationData(element.Id) != null)
        {
            return null;
        }

        var animation = AnimationData.CreateAndLoadAnimationData(element, assetDatabase, this);
        // Creation can yield nothing, and then neither the list nor the id map is touched.
        if (animation != null)
        {
            _animations.Add(animation);
            AddToAllElementDatas(animation);
        }

        return animation;
    }

    public CharacterData? ProcessCharacterElements(Elements element, IMatch3ElementAssets assetDatabase)
    {
        ArgumentNullException.ThrowIfNull(element);
        // An inactive character is not built at all, whereas items, skins and grid elements are
        // built anyway and only kept out of their active lists.
        if (!Velmor.Assets.AssetDatabase.IsElementActive(element))
        {
            return null;
        }

        var character = new CharacterData();
        character.LoadData(element, _defaultCharacterSprite, this);
        _characters.Add(character);
        AddToAllElementDatas(character);
        return character;
    }

    public ItemData? ProcessItemElement(Elements element, IMatch3ElementAssets assetDatabase, APIEntities? entities)
    {
        ArgumentNullException.ThrowIfNull(element);
        // A match in either the id set or the list means the item is already built. Event items
        // can arrive here from the main loop or from the pending pass.
        if (_allItemIDs.Contains(element.Id) || _items.Exists(i => i.ID == element.Id))
        {
            return null;
        }

        var item = new ItemData();
        // The exchange is null when no crafting record makes the item or when there are no
        // entities.
        item.LoadData(element, assetDatabase, GetExchange(entities?.Exchange, element.Id), _cityPixlsPerUnit, entities);
        _items.Add(item);
        _allItemIDs.Add(item.ID);
        // The full list and id set take every item built here, the active pair only active ones.
        // Each list and its id set must be changed together.
        if (item.IsElementActive())
        {
            _activeItems.Add(item);
            _allActiveItemIDs.Add(item.ID);
        }

        AddToAllElementDatas(item);
        return item;
    }

    public CharacterSkinData? ProcessSkinElement(Elements element, IMatch3ElementAssets assetDatabase, APIEntities? entities)
    {
        ArgumentNullException.ThrowIfNull(element);
        if (_allCharacterSkins.Exists(s => s.Id == element.Id))
        {
            Logger.LogError($"CharacterSkin with id [{element.Id}] already exist - Skip", this);
            return null;
        }

        var skin = new CharacterSkinData();
        skin.LoadData(element, assetDatabase, entities);
        _allCharacterSkins.Add(skin);
        // Active skins are in both lists, so code that removes a skin has to clear both, as
        // LeaveOutSkinsOfUnknownCharactersOrCards does.
        if (skin.IsElementActive())
        {
            _activeCharacterSkins.Add(skin);
        }

        AddToAllElementDatas(skin);
        return skin;
    }

    public CharacterSkinCardData? ProcessSkinCardElement(Elements element, IMatch3ElementAssets assetDatabase)
    {
        ArgumentNullException.ThrowIfNull(element);
        // Cards come from the main loop or from the pending event pass; a repeated id is logged
        // and the first card stays.
        if (_allCharacterSkinCards.Exists(c => c.Id == element.Id))
        {
            Logger.LogError($"CharacterSkinCard with id [{element.Id}] already exist - Skip", this);
            return null;
        }

        var card = new CharacterSkinCardData();
        card.LoadData(element, assetDatabase);
        _allCharacterSkinCards.Add(card);
        AddToAllElementDatas(card);
        return card;
    }

    public LootBoxData? ProcessLootBoxElement(Elements element, IMatch3ElementAssets assetDatabase)
    {
        ArgumentNullException.ThrowIfNull(element);
        if (!Velmor.Assets.AssetDatabase.IsElementActive(element))
        {
            return null;
        }

        var box = new LootBoxData();
        // A box that fails to load is dropped before it reaches any list or the id map.
        if (!box.LoadData(element, RarityConversionData, assetDatabase, this))
        {
            return null;
        }

        // The type read from the loaded box picks its list, and any type not named here falls to
        // the general loot-box list.
        var list = box.GetLootBoxType() switch
        {
            LootBoxType.SpecialOrderReward => _specialOrdersLootboxDatas,
            LootBoxType.RewardBag => _rewardBagDatas,
            _ => _lootBoxDatas,
        };
        // The list may refuse the box, and the return value does not tell: the box is still
        // offered to the id map and returned.
        AddLootboxIfNotIn(list, box);
        AddToAllElementDatas(box);
        return box;
    }

    public Match3PowerUpElement? ProcessPowerUpElement(Elements element, IMatch3ElementAssets assetDatabase)
    {
        ArgumentNullException.ThrowIfNull(element);
        if (!Velmor.Assets.AssetDatabase.IsElementActive(element))
        {
            return null;
        }

        var powerUp = new Match3PowerUpElement();
        // Loaded before it is listed, because the id map asks the definition for its id.
        powerUp.LoadData(element, assetDatabase);
        _match3PowerUpElements.Add(powerUp);
        AddToAllElementDatas(powerUp);
        return powerUp;
    }

    public Match3BoosterElement? ProcessBoosterElement(Elements element, IMatch3ElementAssets assetDatabase)
    {
        ArgumentNullException.ThrowIfNull(element);
        if (!Velmor.Assets.AssetDatabase.IsElementActive(element))
        {
            return null;
        }

        var booster = new Match3BoosterElement();
        booster.LoadData(element, assetDatabase);
        _match3BoosterElements.Add(booster);
        AddToAllElementDatas(booster);
        return booster;
    }

    public InfiniteLifeData? ProcessInfiniteLifeElement(Elements element, IMatch3ElementAssets assetDatabase)
    {
        ArgumentNullException.ThrowIfNull(element);
        if (!Velmor.Assets.AssetDatabase.IsElementActive(element))
        {
            return null;
        }

        var life = new InfiniteLifeData();
        // The catalogue passes itself along, so the definition can consult it while loading.
        life.LoadData(element, assetDatabase, this);
        _infiniteLivesElements.Add(life);
        AddToAllElementDatas(life);
        return life;
    }

    private void BuildElement(Elements element, IMatch3ElementAssets assets, APIEntities? store)
    {
        // The returned definitions are not used here; the process methods file their own results.
        switch ((ElementType)element.Elemtype)
        {
            case ElementType.Decoration:
            case ElementType.Production:
            case ElementType.Building:
            case ElementType.Road:
                ProcessGridElement(element, assets, store);
                break;
            case ElementType.Animation:
                ProcessAnimationElement(element, assets);
                break;
            case ElementType.Character:
                ProcessCharacterElements(element, assets);
                break;
            case ElementType.Item:
                ProcessItemElement(element, assets, store);
                break;
            case ElementType.Skin:
                ProcessSkinElement(element, assets, store);
                break;
            case ElementType.SkinCard:
                ProcessSkinCardElement(element, assets);
                break;
            case ElementType.LootBox:
                ProcessLootBoxElement(element, assets);
                break;
            case ElementType.PowerUp:
                ProcessPowerUpElement(element, assets);
                break;
            case ElementType.Booster:
                ProcessBoosterElement(element, assets);
                break;
            case ElementType.InfiniteLife:
                ProcessInfiniteLifeElement(element, assets);
                break;
            // Kinds without a builder, such as ComicStrip (9) or Stairs (15), and numbers the enum
            // does not name are passed over silently.
            default:
                break;
        }
    }

    /// <summary>The event sort of one record; true when the record is to be built now.</summary>
    private bool SortEventElement(Elements element, List<Elements> pendingItems, List<Elements> pendingSkinCards)
    {
        // Every true return first lists the record in ActiveElementsFromEvents; every false one
        // puts it in a pending list or in IgnoredElementsInEvents. For a running event neither the
        // kind nor the save matters.
        if (EventActive((int)element.Eventid))
        {
            ActiveElementsFromEvents.Add(element);
            return true;
        }

        switch ((ElementType)element.Elemtype)
        {
            case ElementType.Decoration:
            case ElementType.Production:
            case ElementType.Building:
            case ElementType.Road:
                // Something the player placed or stored during the event still needs its
                // definition after the event ends.
                if (OwnsEventMapElement(element.Id))
                {
                    ActiveElementsFromEvents.Add(element);
                    return true;
                }

                IgnoredElementsInEvents.Add(element);
                // The element will not be built, so its id must not linger among the save's
                // unviewed elements.
                Save?.UnviewedGridElements.Remove(element.Id);
                return false;
            // Animations are built whether or not their event runs, with no ownership test.
            case ElementType.Animation:
                ActiveElementsFromEvents.Add(element);
                return true;
            case ElementType.Item:
                // Comparing with true turns the null of a missing save or inventory into a plain
                // no.
                if (Save?.Inventory.Exists(i => i != null && i.ID == element.Id) == true)
                {
                    AddInventoryEventItem(element.Id);
                    ActiveElementsFromEvents.Add(element);
                    return true;
                }

                // Not being in the inventory does not settle it: a building, a moment or a running
                // animation may still supply the item, which ProcessPendingItemsInEvents checks
                // later.
                pendingItems.Add(element);
                return false;
            case ElementType.Skin:
                if (OwnsSkin(element.Id, element.SkinCardAmount))
                {
                    ActiveElementsFromEvents.Add(element);
                    return true;
                }

                IgnoredElementsInEvents.Add(element);
                return false;
            case ElementType.SkinCard:
                pendingSkinCards.Add(element);
                return false;
            // The remaining kinds, among them characters, loot boxes, power-ups and boosters, have
            // no ownership test and are set aside outside their event.
            default:
                IgnoredElementsInEvents.Add(element);
                return false;
        }
    }

    /// <summary>
    /// A skin counts as owned when it is unlocked or has enough cards: with 10 needed, 10 cards
    /// pass and 9 do not. The save must hold an entry for the skin in either case.
    /// </summary>
    private bool OwnsSkin(int skinId, long cardsNeeded) =>
        Save?.Skins.Exists(s => s != null && s.Id == skinId && (s.Unlocked || s.Cards >= cardsNeeded)) == true;

    /// <summary>
    /// BindId is compared only for records of the item type, so a record of another type with the
    /// same number does not match.
    /// </summary>
    private bool IsFlyingItem(int itemId) =>
        Save?.RecordsInAnimation.Exists(r => r != null && r.ItemType == (int)ItemType.Item && r.BindId == itemId) == true;

    private void FileGridElement(GridElementBaseData data)
    {
        _allGridElements.Add(data);
        // Active elements are a subset of all elements; the active list and its id set are filled
        // together and must stay in step.
        if (data.IsElementActive())
        {
            _activeGridElements.Add(data);
            _activeGridElementIDs.Add(data.ElementId);
        }
    }
}
