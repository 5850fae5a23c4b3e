using Velmor.API.Localization;
using Velmor.API.Options;
using Velmor.Assets;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Item;
using Velmor.Match3;
using Velmor.SDK;

namespace Velmor.Economy;

/// <summary>What the catalogue knows of a character skin, as reward records show it.</summary>
public sealed record SkinSummary(int Id, string Name, string EditorName, int Rarity, Sprite? Sprite);

/// <summary>What the catalogue knows of a placeable grid element, as reward records and market storage use it.</summary>
public sealed record GridElementSummary(int Id, string Name, Sprite? Sprite, Sprite? Thumbnail, SpineSkeletonEntry? Skeleton, IReadOnlyList<int> DowngradeIds, IReadOnlyList<int> UpgradeIds);

/// <summary>What the catalogue knows of an infinite-lives pass: one unit lasts <see cref="DurationSeconds"/>.</summary>
public sealed record InfiniteLifeSummary(int Id, string Name, long DurationSeconds, Sprite? Sprite, Sprite? Thumbnail);

/// <summary>
/// Everything the economy (records, wallet, stats, market storage, item definitions) asks of the rest of the game:
/// the save, the balance catalogue, the managers that receive rewards and analytics. The game installs the live
/// set; tests install a subclass that overrides what they need. Every member has a fallback that keeps the game
/// running: lookups give none, an empty text or the default picture; a reward with no manager to receive it is
/// logged as an error and granted nowhere, so the fault is seen instead of passing in silence.
/// </summary>
public class EconomyServices
{
    private static readonly CustomLogger Log = new(true, "Economy ►");
    private static EconomyServices current = new();

    private ItemRarityData? itemRarities;
    private RarityConversionData? rarities;

    /// <summary>The installed set; setting none puts the live set back. Only the composition root (and tests) set it.</summary>
    public static EconomyServices Current
    {
        get => current;
        internal set => current = value ?? new EconomyServices();
    }

    /// <summary>The assembled catalogue; none until the balance manager is ready.</summary>
    protected static BalanceData? Catalogue => BalanceManager.Initialized ? BalanceManager.Instance?.Data : null;

    // The save.

    /// <summary>The player's save; none while no profile is up.</summary>
    public virtual ProfileData? Save => Profile.IsReady() ? Profile.Instance?.Data : null;

    public virtual void SaveProfile()
    {
        if (Profile.IsReady())
        {
            Profile.Instance?.SaveLocal();
        }
    }

    // Game data and the catalogue.

    /// <summary>The backend's game data have been loaded (the server options among them).</summary>
    public virtual bool GameDataLoaded => VelmorSDK.EntitiesAreLoaded;

    public virtual CustomOptions? Options => VelmorSDK.Entities?.CustomOptions;

    /// <summary>The app's data version covers a minimum game version.</summary>
    public virtual bool InDataVersion(double minGameVersion) => VelmorSDK.InVersionRange(minGameVersion);

    /// <summary>The balance catalogue has been built.</summary>
    public virtual bool CatalogueReady => BalanceManager.Initialized;

    public virtual LevelUpData? LevelUpData => Catalogue?.LevelUpData;

    /// <summary>The inventory level table of the catalogue.</summary>
    public virtual Velmor.Inventory.InventoryLevelsData? InventoryLevels => Catalogue is { } catalogue ? new Velmor.Inventory.InventoryLevelsData { InventoryLevels = catalogue.InventoryLevels } : null;

    /// <summary>Whether the inventory's start may go on as far as the live events are concerned (a starting event waits for the inventory, not the other way round).</summary>
    public virtual bool LiveEventsReady => true;

    public virtual ConversionData? ConversionData => Catalogue?.ConversionData;

    /// <summary>The city's pixels per world unit, for item pictures.</summary>
    public virtual float CityPixelsPerUnit => Catalogue?.PixelsPerUnitForGridElements ?? 100f;

    public virtual ItemData? GetItemData(int id) => Catalogue?.GetItemData(id);

    public virtual Sprite? GetItemSprite(int id, bool thumbnail)
    {
        var item = GetItemData(id);
        return item == null ? DefaultItemSprite : thumbnail ? item.Thumbnail : item.Sprite;
    }

    public virtual bool IsItemIDActive(int id) => GetItemData(id)?.IsElementActive() == true;

    public virtual Sprite? DefaultItemSprite => Catalogue?.DefaultItemSprite;

    public virtual Sprite? ExperienceSprite => Catalogue?.ExperienceSprite;

    public virtual Sprite? PointsSprite => Catalogue?.GetPointsSprite();

    public virtual Sprite? LifeSprite => Catalogue?.GetLifeSprite();

    public virtual Color ExperienceColor => Catalogue?.ExperienceColor ?? Color.White;

    public virtual string GetLocalizedCurrencyName(CurrencyType type) => Catalogue?.GetLocalizedCurrencyName(type) ?? type.ToString();

    public virtual Sprite? GetCurrencySprite(CurrencyType type) => Catalogue?.GetCurrencySprite(type);

    public virtual SkinSummary? GetCharacterSkin(int skinId) => Summary(Catalogue?.GetCharacterSkin(skinId));

    public virtual SkinSummary? GetSkinBySkinCardId(int cardId) => Summary(Catalogue?.GetSkinBySkinCardId(cardId));

    /// <summary>The card picture of a skin-card definition; none when the card is unknown or has none.</summary>
    public virtual Sprite? GetSkinCardSprite(int cardId) => Catalogue?.GetCharacterSkinCardData(cardId)?.CardSprite;

    public virtual GridElementSummary? GetGridElement(int elementId) =>
        Catalogue?.GetGridElement(elementId) is { } data
            ? new GridElementSummary(data.ElementId, data.Name, data.GetSprite(), null, null, data.GetDowngradeIds(), data.GetUpgradeIds())
            : null;

    public virtual Match3PowerUpElement? GetPowerUp(int id) => Catalogue?.Match3PowerUpElements.Find(p => p.ID == id);

    public virtual Match3BoosterElement? GetBooster(int id) => Catalogue?.Match3BoosterElements.Find(b => b.ID == id);

    public virtual InfiniteLifeSummary? GetInfiniteLife(int id) =>
        Catalogue?.GetInfiniteLivesData(id) is { } life ? new InfiniteLifeSummary(life.ID, life.Name, life.Duration, life.Sprite, life.ThumbnailSprite) : null;

    /// <summary>The event-experience picture of the running season pass; none when no pass runs.</summary>
    public virtual Sprite? SeasonPassExperienceSprite =>
        Velmor.SpecialEvents.ActiveEventsManager.IsReady() ? Velmor.SpecialEvents.ActiveEventsManager.Instance?.SeasonPassEventsManager.GetEventXpSprite() : null;

    /// <summary>The item rarity colours, built on first use.</summary>
    public virtual ItemRarityData ItemRarities => Catalogue?.ItemRarityData ?? (itemRarities ??= ItemRarityData.CreateDefault());

    /// <summary>The loot-box rarity colours, built on first use.</summary>
    public virtual RarityConversionData Rarities => Catalogue?.RarityConversionData ?? (rarities ??= RarityConversionData.CreateDefault());

    public virtual string Localize(string key) => LocalizationService.Instance.LocalizeString(key);

    // The managers that receive rewards.

    /// <summary>An item record took off: the inventory counts it among the items in flight.</summary>
    public virtual void AddItemInFlight(ItemRecord record)
    {
        if (Inventory() is { } inventory)
        {
            inventory.AddItemInAnimation(record);
        }
        else
        {
            Missing("inventory", record);
        }
    }

    /// <summary>An item record landed: the inventory grants it when it is among the items in flight.</summary>
    public virtual void CollectItem(ItemRecord record)
    {
        if (Inventory() is { } inventory)
        {
            inventory.CollectItemInAnimation(record);
        }
        else
        {
            Missing("inventory", record);
        }
    }

    // Screens the economy opens.

    /// <summary>
    /// The popup that buys missing items for hard currency, for the feature behind a spend source
    /// (<see cref="Velmor.Analytics.SourceConverter.GetMissingResourcesFromSource"/>).
    /// </summary>
    public void ShowMissingResourcesPopup(Velmor.Analytics.SpendSource source, List<ItemRecord> missingItems, Action onSuccess, Action? onClose) =>
        ShowMissingResourcesPopup(Velmor.Analytics.SourceConverter.GetMissingResourcesFromSource(source), missingItems, onSuccess, onClose);

    /// <summary>The popup that buys missing items for hard currency; success runs once the items are in the inventory.</summary>
    public virtual void ShowMissingResourcesPopup(Velmor.Analytics.MissingResourcesTrigger trigger, List<ItemRecord> missingItems, Action onSuccess, Action? onClose) =>
        Velmor.Bank.MissingResourcesPopup.ShowMissingResourcesPopup(trigger, [.. missingItems], onSuccess, false, onClose, null);

    /// <summary>The popup that offers the inventory upgrade (an item did not fit).</summary>
    public virtual void ShowInventoryUpgradePopup() => Velmor.Inventory.InventoryUpgradePopupGUI.ShowInventoryUpgradePopupGUI(null);

    /// <summary>The shared purchase flow of the screen manager (confirmation, not-enough-currency popup).</summary>
    public virtual void Purchase(Velmor.Analytics.SpendSource source, Currency price, Action onSuccess, Action? onFailure)
    {
        if (Velmor.UI.UIManager.Exists && Velmor.UI.UIManager.Instance is { } ui)
        {
            ui.Purchase(source, price, onSuccess, onFailure);
            return;
        }

        Logger.LogError("No screen manager runs the purchase of " + price + "; nothing was spent", Log);
        onFailure?.Invoke();
    }

    // Lives go to the scene's lives manager (made on first use, like every scene manager).

    public virtual void AddLivesRecordInAnim(Record record)
    {
        if (Velmor.Lives.LivesManager.Instance is { } lives)
        {
            lives.AddRecordInAnim(record);
        }
        else
        {
            Missing("lives manager", record);
        }
    }

    public virtual void RemoveLivesRecordInAnim(Record record)
    {
        if (Velmor.Lives.LivesManager.Instance is { } lives)
        {
            lives.RemoveRecordInAnim(record);
        }
        else
        {
            Missing("lives manager", record);
        }
    }

    public virtual void GainLives(int lives, bool ignoreSurplus)
    {
        if (Velmor.Lives.LivesManager.Instance is { } manager)
        {
            manager.GainLives(lives, ignoreSurplus);
        }
        else
        {
            Missing("lives manager", lives);
        }
    }

    public virtual void GainInfiniteLives(int amount, long lifeDuration)
    {
        if (Velmor.Lives.LivesManager.Instance is { } manager)
        {
            manager.GainInfiniteLives(amount, lifeDuration);
        }
        else
        {
            Missing("lives manager", amount);
        }
    }

    public virtual void AddOMeterPoints(Velmor.Analytics.EarnSource source, int points)
    {
        if (Velmor.OMeter.OMeterManager.Instance is { } meter)
        {
            meter.AddPoints(source, points);
        }
        else
        {
            Missing("O-meter", points);
        }
    }

    public virtual void AddSkinCard(Velmor.Analytics.EarnSource source, int skinCardId, int amount) => Missing("skin manager", amount);

    public virtual void UnlockSkin(int skinId) => Missing("skin manager", skinId);

    public virtual void AddSeasonPassExperience(int amount)
    {
        if (Velmor.SpecialEvents.ActiveEventsManager.IsReady() && Velmor.SpecialEvents.ActiveEventsManager.Instance is { } scheduler)
        {
            scheduler.SeasonPassEventsManager.AddEventExperience(amount);
        }
        else
        {
            Missing("season pass", amount);
        }
    }

    /// <summary>Opens the bank on the tab of a currency.</summary>
    public virtual void OpenBank(CurrencyType currencyType) => Velmor.Bank.BankScreen.ShowInCurrencyTab(currencyType, null);

    /// <summary>A rewarded video that is not capped can be shown now.</summary>
    public virtual bool NonCappedVideosAvailable => Velmor.Ads.AdsManager.NonCappedVideosAvailable;

    /// <summary>Shows a rewarded video; the callback tells whether it was watched to the end.</summary>
    public virtual void ShowRewardedVideo(Velmor.Analytics.VideoSource source, Action<bool> onCompleted)
    {
        if (!Velmor.Ads.AdsManager.ShowVideoIfAvailable(source, onCompleted))
        {
            Logger.LogError("No rewarded video can be shown for " + source, Log);
            onCompleted?.Invoke(false);
        }
    }

    /// <summary>The heading text and picture of a kind of reward popup; none when the catalogue has none.</summary>
    public virtual Velmor.Rewards.RewardMessageData? GetRewardMessageData(Velmor.Rewards.RewardMessage message) => Catalogue?.GetRewardMessageData(message);

    /// <summary>
    /// Flies rewards from a world point to the HUD and grants them as they land. Without the HUD's fly-in the
    /// rewards are granted at once, in order, so nothing shown is lost.
    /// </summary>
    public virtual void PlayRewardsAnimations(System.Numerics.Vector3 worldOrigin, IEnumerable<Record> rewards)
    {
        if (Velmor.TweenAnimations.RewardAnimationsManager.IsReady())
        {
            Velmor.TweenAnimations.RewardAnimationsManager.Instance!.PlayRewardsAnimations(worldOrigin, rewards.Where(r => r != null && r.Amount > 0));
            return;
        }

        foreach (var record in rewards)
        {
            if (record == null || record.Amount <= 0)
            {
                continue;
            }

            record.StartAnimation();
            record.Collect();
        }
    }

    /// <summary>The option that sets up to how many seconds left a skip may be paid by a video.</summary>
    public virtual int VideoSkipTimeLimit => (int)(Options?.VideoSkipTimeLimit ?? 0);

    // Timers.

    /// <summary>Seconds left on a timer: negative once past its end, 0 when no timer has the id.</summary>
    public virtual double TimerSecondsLeft(int actionId) =>
        Velmor.Data.TimedActionsManager.Initialized && Velmor.Data.TimedActionsManager.Instance is { } timers
            ? timers.CheckTimedActionProgress(actionId).TotalSeconds
            : 0;

    /// <summary>The part of a timer's span that has passed, 0 to 1.</summary>
    public virtual float TimerProgress(int actionId) =>
        Velmor.Data.TimedActionsManager.Initialized && Velmor.Data.TimedActionsManager.Instance is { } timers
            ? timers.CheckTimedActionProgressPercentage(actionId)
            : 0f;

    /// <summary>Whether a timer with the id runs.</summary>
    public virtual bool TimerExists(int actionId) =>
        Velmor.Data.TimedActionsManager.Initialized && Velmor.Data.TimedActionsManager.Instance?.GetTimedAction(actionId) != null;

    /// <summary>Ends a timer early; the timer's owner runs its completion with the result.</summary>
    public virtual bool SkipTimedAction(int actionId, Velmor.Data.TimedActionsManager.ActionResult result)
    {
        if (Velmor.Data.TimedActionsManager.Initialized && Velmor.Data.TimedActionsManager.Instance is { } timers)
        {
            return timers.SkipTimedAction(actionId, result);
        }

        Logger.LogError(FormattableString.Invariant($"No timer service to skip timer {actionId}"), Log);
        return false;
    }

    /// <summary>
    /// The collect step of a finished activity shown in the in-progress panel: a job is collected by its character
    /// on the map (the owner is the character id), a zone expansion as a tap on the zone of that id, a moment as a
    /// tap on the first placed activity building of that element id; a building's production has none.
    /// </summary>
    public virtual void CollectProgress(IProgressCheckable state, int progressOwnerId)
    {
        if (state is Velmor.Activities.GenericMissionState)
        {
            var character = Velmor.City.GridMap.Exists ? Velmor.City.GridMap.Instance?.GetCharacterElement(progressOwnerId) : null;
            if (character == null)
            {
                Logger.LogError(FormattableString.Invariant($"No character {progressOwnerId} on the map to collect its job"), Log);
                return;
            }

            character.CollectInProgressProduction();
            return;
        }

        if (state is Velmor.Activities.MomentState)
        {
            var building = Velmor.City.GridMap.Exists ? Velmor.City.GridMap.Instance?.GetElementsWithElementId(progressOwnerId).FirstOrDefault() : null;
            if (building == null)
            {
                Logger.LogError(FormattableString.Invariant($"No activity building {progressOwnerId} on the map to collect its moment"), Log);
                return;
            }

            building.OnClick();
            return;
        }

        if (state is Velmor.City.ZoneState)
        {
            var map = Velmor.City.GridMap.Exists ? Velmor.City.GridMap.Instance : null;
            var zone = map?.GetZoneElement(progressOwnerId);
            if (zone == null)
            {
                Logger.LogError(FormattableString.Invariant($"No zone {progressOwnerId} on the map to collect its expansion"), Log);
                return;
            }

            zone.OnClick();
        }
    }

    // Analytics.

    /// <summary>One economy analytics event ("earnSoft", "earnXP", "levelUp", ...) with its source and amount.</summary>
    public virtual void TrackEvent(string eventName, string sourceName, int amount)
    {
    }

    private static Velmor.Inventory.InventoryManager? Inventory() =>
        Velmor.Inventory.InventoryManager.Exists && Velmor.Inventory.InventoryManager.Initialized ? Velmor.Inventory.InventoryManager.Instance : null;

    private static void Missing(string receiver, object what) =>
        Logger.LogError(FormattableString.Invariant($"No {receiver} is running to receive {what}; nothing was granted"), Log);

    private static SkinSummary? Summary(Velmor.Characters.CharacterSkinData? skin) =>
        skin == null ? null : new SkinSummary(skin.Id, skin.Name, skin.EditorName, skin.Rarity, Catalogue?.GetCharacterSkinSprite(skin.Id));
}
