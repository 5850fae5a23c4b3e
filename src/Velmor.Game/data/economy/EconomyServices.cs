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

    /// <summary>The installed set; setting none puts the live set back.</summary>
    public static EconomyServices Current
    {
        get => current;
        set => current = value ?? new EconomyServices();
    }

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
    public virtual bool CatalogueReady => false;

    public virtual LevelUpData? LevelUpData => null;

    public virtual ConversionData? ConversionData => null;

    /// <summary>The city's pixels per world unit, for item pictures.</summary>
    public virtual float CityPixelsPerUnit => 100f;

    public virtual ItemData? GetItemData(int id) => null;

    public virtual Sprite? GetItemSprite(int id, bool thumbnail)
    {
        var item = GetItemData(id);
        return item == null ? DefaultItemSprite : thumbnail ? item.Thumbnail : item.Sprite;
    }

    public virtual bool IsItemIDActive(int id) => GetItemData(id)?.IsElementActive() == true;

    public virtual Sprite? DefaultItemSprite => null;

    public virtual Sprite? ExperienceSprite => null;

    public virtual Sprite? PointsSprite => null;

    public virtual Sprite? LifeSprite => null;

    public virtual Color ExperienceColor => Color.White;

    public virtual string GetLocalizedCurrencyName(CurrencyType type) => type.ToString();

    public virtual Sprite? GetCurrencySprite(CurrencyType type) => null;

    public virtual SkinSummary? GetCharacterSkin(int skinId) => null;

    public virtual SkinSummary? GetSkinBySkinCardId(int cardId) => null;

    /// <summary>The card picture of a skin-card definition; none when the card is unknown or has none.</summary>
    public virtual Sprite? GetSkinCardSprite(int cardId) => null;

    public virtual GridElementSummary? GetGridElement(int elementId) => null;

    public virtual Match3PowerUpElement? GetPowerUp(int id) => null;

    public virtual Match3BoosterElement? GetBooster(int id) => null;

    public virtual InfiniteLifeSummary? GetInfiniteLife(int id) => null;

    /// <summary>The event-experience picture of the running season pass; none when no pass runs.</summary>
    public virtual Sprite? SeasonPassExperienceSprite => null;

    /// <summary>The item rarity colours, built on first use.</summary>
    public virtual ItemRarityData ItemRarities => itemRarities ??= ItemRarityData.CreateDefault();

    /// <summary>The loot-box rarity colours, built on first use.</summary>
    public virtual RarityConversionData Rarities => rarities ??= RarityConversionData.CreateDefault();

    public virtual string Localize(string key) => LocalizationService.Instance.LocalizeString(key);

    // The managers that receive rewards.

    /// <summary>An item record took off: the inventory counts it among the items in flight.</summary>
    public virtual void AddItemInFlight(ItemRecord record) => Missing("inventory", record);

    /// <summary>An item record landed: the inventory grants it when it is among the items in flight.</summary>
    public virtual void CollectItem(ItemRecord record) => Missing("inventory", record);

    public virtual void AddLivesRecordInAnim(Record record) => Missing("lives manager", record);

    public virtual void RemoveLivesRecordInAnim(Record record) => Missing("lives manager", record);

    public virtual void GainLives(int lives, bool ignoreSurplus) => Missing("lives manager", lives);

    public virtual void GainInfiniteLives(int amount, long lifeDuration) => Missing("lives manager", amount);

    public virtual void AddOMeterPoints(Velmor.Analytics.EarnSource source, int points) => Missing("O-meter", points);

    public virtual void AddSkinCard(Velmor.Analytics.EarnSource source, int skinCardId, int amount) => Missing("skin manager", amount);

    public virtual void UnlockSkin(int skinId) => Missing("skin manager", skinId);

    public virtual void AddSeasonPassExperience(int amount) => Missing("season pass", amount);

    // Analytics.

    /// <summary>One economy analytics event ("earnSoft", "earnXP", "levelUp", ...) with its source and amount.</summary>
    public virtual void TrackEvent(string eventName, string sourceName, int amount)
    {
    }

    private static void Missing(string receiver, object what) =>
        Logger.LogError(FormattableString.Invariant($"No {receiver} is running to receive {what}; nothing was granted"), Log);
}
