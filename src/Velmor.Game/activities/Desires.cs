using System.Globalization;
using System.Numerics;
using Velmor.Activities;
using Velmor.Analytics;
using Velmor.API.Options;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Inventory;
using Velmor.Item;
using Velmor.TweenAnimations;
using Velmor.UI;
using Random = Velmor.Engine.Random;

namespace Velmor.Desires;

/// <summary>
/// A character's wish for an amount of one inventory item, saved in the profile's desire list. Granting it hands
/// the items over and pays <see cref="CurrencyReward"/> (and <see cref="SpecialReward"/> while a collection event
/// runs); afterwards the character waits out the level's rest time before it may wish again.
/// </summary>
public class Desire
{
    public const string GRANT_SFX = "sfx_orders_complete";

    public int CharacterId;

    /// <summary>Item price x amount, in the item's price currency.</summary>
    public Currency CurrencyReward = Currency.CreateCurrency(0, CurrencyType.Soft, string.Empty);

    /// <summary>The collection event's currency the grant pays too; written by the desires screen, null outside events.</summary>
    public Currency? SpecialReward;

    public ItemRecord ItemRequired = new(SpendSource.Desire, 0, 0);

    public bool CanRefresh = true;

    /// <summary>False: the granted desire just goes (no rest time, the character is not queued).</summary>
    public bool CanEnqueue = true;

    public bool IsCustom;

    /// <summary>For custom desires: how many grants in a row are still wanted.</summary>
    public int Repetitions;

    private static EconomyServices Services => EconomyServices.Current;

    private static InventoryManager? Inventory => InventoryManager.Exists && InventoryManager.Initialized ? InventoryManager.Instance : null;

    public int GetOwnedAmountOfRequiredItem() => Inventory?.AmountOf(ItemRequired.ID) ?? 0;

    public bool CanBeFulfilled() => ItemRequired != null && GetOwnedAmountOfRequiredItem() >= ItemRequired.Amount;

    /// <summary>The grant of the desires screen: the reward flies from <paramref name="worldPos"/> to the HUD.</summary>
    public void FulfillWithAnimation(Vector3 worldPos)
    {
        var itemId = ItemRequired.ID;
        var amount = ItemRequired.Amount;
        Inventory?.RemoveItem(SpendSource.Desire, itemId, amount);
        PlayReward(worldPos, CurrencyReward);
        if (SpecialReward != null)
        {
            PlayReward(worldPos, SpecialReward);
        }

        FeatureEvents.OnDesireComplete(itemId, amount);
        GameEvents.TriggerOnCharacterDesireGranted(this);
        (AudioManager.Exists ? AudioManager.Instance!.SFXPlayer : null)?.PlaySound(GRANT_SFX, false);
        if (IsCustom && Repetitions > 1)
        {
            Repetitions--;
            DesiresFactory.ResetCustomDesire(this);
            return;
        }

        if (!CanEnqueue)
        {
            DesiresManager.Instance?.Desires.Remove(this);
            return;
        }

        DesiresFactory.EnqueueDesire(this);
        DesiresFactory.DequeueDesire();
    }

    /// <summary>The same grant at once, without the fly-in, the sound, the event reward and the custom branches.</summary>
    public void Fulfill()
    {
        var itemId = ItemRequired.ID;
        var amount = ItemRequired.Amount;
        Inventory?.RemoveItem(SpendSource.Desire, itemId, amount);
        Services.Save?.Wallet.Add(EarnSource.Desire, CurrencyReward);
        FeatureEvents.OnDesireComplete(itemId, amount);
        GameEvents.TriggerOnCharacterDesireGranted(this);
        DesiresFactory.EnqueueDesire(this);
        DesiresFactory.DequeueDesire();
    }

    /// <summary>A new item for the desire (never the current one), when it may be re-rolled.</summary>
    public void RefreshItem()
    {
        if (!CanRefresh)
        {
            return;
        }

        FeatureEvents.OnDesireRefresh(ItemRequired.ID);
        DesiresFactory.RefreshDesire(this);
    }

    private static void PlayReward(Vector3 worldPos, Currency reward)
    {
        var flyIn = RewardAnimationsManager.Exists ? RewardAnimationsManager.Instance : null;
        if (flyIn != null)
        {
            flyIn.PlayCurrencyRewardAnimation(EarnSource.Desire, worldPos, reward);
            return;
        }

        // No fly-in in this scene: the reward is paid where it stands.
        Services.Save?.Wallet.Add(EarnSource.Desire, reward);
    }
}

/// <summary>
/// The per-level desire settings of "desires_details.json": the entry of the player's level, else the last entry
/// (logged). Keys that are no level number are dropped when the file is stored.
/// </summary>
public static class DesiresConfigurations
{
    public const string FILE_NAME = "desires_details.json";
    public const string MISSING_LEVEL = "There is no Desire Configuration for player level: {0}, using highest Configuration available";
    public const string MISSING_LEVEL_TAGGED = "{0} There is no Desire Configuration for player level: {1}, using highest Configuration available";
    public const string ALL = "All";

    private static bool emptyLogged;

    static DesiresConfigurations() => ResetRegistry.Register(nameof(DesiresConfigurations), Velmor.SDK.GameResetOrder.RUN, static () => emptyLogged = false);

    /// <summary>The file's map without the keys that are not a level in decimal, each dropped key logged.</summary>
    public static Dictionary<string, DesiresConfiguration> DropKeysThatAreNoNumber(Dictionary<string, DesiresConfiguration> map)
    {
        ArgumentNullException.ThrowIfNull(map);
        var kept = new Dictionary<string, DesiresConfiguration>(StringComparer.Ordinal);
        foreach (var (key, value) in map)
        {
            if (int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out _))
            {
                kept[key] = value;
            }
            else
            {
                Logger.LogError(string.Format(CultureInfo.InvariantCulture, "{0}: the key \"{1}\" is no player level; its entry is skipped", FILE_NAME, key));
            }
        }

        return kept;
    }

    /// <summary>
    /// The entry of <paramref name="playerLevel"/>; the last entry when the map lacks that level, with
    /// <paramref name="missingLevelError"/> written. None for an empty map (logged once).
    /// </summary>
    public static DesiresConfiguration? Find(IReadOnlyDictionary<string, DesiresConfiguration>? map, int playerLevel, string missingLevelError, IAPILogger? logger)
    {
        if (map == null || map.Count == 0)
        {
            if (!emptyLogged)
            {
                emptyLogged = true;
                Logger.LogError(FILE_NAME + " holds no configuration: no desire is made");
            }

            return null;
        }

        if (map.TryGetValue(playerLevel.ToString(CultureInfo.InvariantCulture), out var entry) && entry != null)
        {
            return entry;
        }

        Logger.LogError(missingLevelError, logger);
        return map.Last().Value;
    }

    public static bool IsValidCharacter(DesiresConfiguration? configuration, int characterId)
    {
        var valid = configuration?.ValidCharacters;
        return valid != null && (valid.Contains(ALL) || valid.Contains(characterId.ToString(CultureInfo.InvariantCulture)));
    }
}

/// <summary>Draws a desire's item, amount and reward, re-rolls desires and queues a character after a grant.</summary>
public static class DesiresFactory
{
    public const string DEBUG_TAG = "<color=#008080ff><b>DesiresFactory ► </b></color>";

    private static DesiresManager? Manager => DesiresManager.Instance;

    private static BalanceData? Catalogue => Manager?.Catalogue;

    private static DesiresData? Data => Catalogue?.DesiresData;

    private static int PlayerLevel => EconomyServices.Current.Save?.Stats.PlayerLevel ?? 0;

    public static Desire GetNewDesireFor(int characterId)
    {
        var desire = new Desire { CharacterId = characterId, CanRefresh = true, CanEnqueue = true };
        SetRequestAndReward(desire, 0);
        return desire;
    }

    /// <summary>
    /// Draws the item (never <paramref name="ignoreItemID"/>), an amount in [1, the rarity's maximum) and the reward
    /// price x amount. Without any item to ask for (no candidate and a default item the catalogue lacks) the desire
    /// keeps what it asked for before.
    /// </summary>
    public static void SetRequestAndReward(Desire desire, int ignoreItemID)
    {
        ArgumentNullException.ThrowIfNull(desire);
        var item = GetItemForCharacter(desire.CharacterId, ignoreItemID);
        if (item == null)
        {
            return;
        }

        var amount = Random.Range(1, Data?.GetItemMaximumAmount(item.ItemRarity) ?? 1);
        desire.ItemRequired = new ItemRecord(SpendSource.Desire, item.ID, amount);
        desire.CurrencyReward = Currency.CreateCurrency(item.Price * amount, item.CurrencyPriceType, string.Empty);
    }

    /// <summary>
    /// A rarity by weight (rarities in the order the candidates first show them), then a candidate of that rarity;
    /// the default desire item when no rarity is chosen. None when that default item is not in the catalogue (logged).
    /// </summary>
    public static ItemData? GetItemForCharacter(int characterId, int ignoreItemID)
    {
        var candidates = GetAllPosibleItems(characterId);
        candidates.RemoveAll(i => i.ID == ignoreItemID);
        var rarities = new List<(Rarity Rarity, int Weight)>();
        var total = 0;
        foreach (var candidate in candidates)
        {
            if (!rarities.Exists(r => r.Rarity == candidate.ItemRarity))
            {
                var weight = Data?.GetItemRarityChance(candidate.ItemRarity) ?? 0;
                rarities.Add((candidate.ItemRarity, weight));
                total += weight;
            }
        }

        var roll = Random.Range(0, total);
        Rarity? chosen = null;
        foreach (var (rarity, weight) in rarities)
        {
            if (roll < weight)
            {
                chosen = rarity;
                break;
            }

            roll -= weight;
        }

        if (chosen is { } picked)
        {
            var ofRarity = candidates.FindAll(i => i.ItemRarity == picked);
            return ofRarity[Random.Range(0, ofRarity.Count)];
        }

        var defaultId = Data?.DefaultDesireItemId ?? 0;
        var fallback = Catalogue?.GetItemData(defaultId);
        if (fallback == null)
        {
            Logger.LogError(string.Format(CultureInfo.InvariantCulture, "{0}The default desire item {1} (DesiresDefaultItemID) is not in the catalogue: no item for character {2}", DEBUG_TAG, defaultId, characterId));
        }

        return fallback;
    }

    public static List<ItemData> GetAllPosibleItems(int characterId) =>
        Catalogue?.GetAvailableItemsWithDesireAssignationForCharacterID(characterId) ?? [];

    public static void RefreshDesire(Desire desire)
    {
        ArgumentNullException.ThrowIfNull(desire);
        SetRequestAndReward(desire, desire.ItemRequired.ID);
        GameEvents.TriggerResetDesire(desire);
    }

    public static void ResetCustomDesire(Desire desire)
    {
        ArgumentNullException.ThrowIfNull(desire);
        SetRequestAndReward(desire, desire.ItemRequired.ID);
        GameEvents.TriggerOnNewDesire(desire);
    }

    /// <summary>After a grant: the desire goes and its character waits in the queue for the level's rest time.</summary>
    public static void EnqueueDesire(Desire desire)
    {
        ArgumentNullException.ThrowIfNull(desire);
        var manager = Manager;
        if (manager == null)
        {
            Logger.LogError(DEBUG_TAG + "No desires manager to queue character " + desire.CharacterId.ToString(CultureInfo.InvariantCulture));
            return;
        }

        manager.Desires.Remove(desire);
        if (manager.PendingCharacterDesires.Contains(desire.CharacterId))
        {
            return;
        }

        manager.PendingCharacterDesires.Add(desire.CharacterId);
        var level = PlayerLevel;
        var configuration = DesiresConfigurations.Find(manager.GetConfigurations(), level, string.Format(CultureInfo.InvariantCulture, DesiresConfigurations.MISSING_LEVEL_TAGGED, DEBUG_TAG, level), null);
        var timers = TimedActionsManager.Exists ? TimedActionsManager.Instance : null;
        if (timers == null)
        {
            Logger.LogError(DEBUG_TAG + "No timer service for the rest time of character " + desire.CharacterId.ToString(CultureInfo.InvariantCulture));
            return;
        }

        // The waiting count is the number of rest timers that run: one the timer service refused (a rest time
        // of 0) is not counted, so the queue never waits for a timer that will not end.
        timers.CreateTimedAction(out var timerId, TimedActionOrigin.DesiresManager, configuration?.ResetTime ?? 0);
        if (timerId != 0 && EconomyServices.Current.Save is { } save)
        {
            save.DesiresWaitingToUnlock++;
        }
    }

    /// <summary>Lets the first queued character wish at once when more wait than rest timers run (plus the one just queued).</summary>
    public static void DequeueDesire()
    {
        var manager = Manager;
        var waiting = EconomyServices.Current.Save?.DesiresWaitingToUnlock ?? 0;
        if (manager != null && manager.PendingCharacterDesires.Count > waiting + 1)
        {
            ShowPendingDesire();
        }
    }

    public static void ShowPendingDesire() => Manager?.CreatePendingDesire();
}
