using System.Collections;
using System.Globalization;
using Velmor.API.Options;
using Velmor.Characters;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Inventory;
using Velmor.Item;
using Velmor.SDK;

namespace Velmor.Desires;

/// <summary>
/// Keeps the characters' current desires and the queue of characters waiting to wish. It gives every owned
/// character that may wish a desire, up to the level's number at once, queues the others, tells whether some
/// desire can be granted on every inventory change, lets the first queued character wish when a rest timer
/// (origin 19) ends or the player levels up, re-rolls desires asking for items that left the game, and lets
/// narrative tasks set custom desires. The lists are the profile's own from the start on.
/// </summary>
public class DesiresManager : SingletonBehaviour<DesiresManager>, IAPILogger
{
    public static bool VERBOSE = true;

    private List<Desire> _desires = [];
    private bool _started;
    private bool _subscribed;
    private bool _timersSubscribed;
    private BalanceData? _catalogue;

    public List<int> PendingCharacterDesires = [];

    public bool DebugActive => false;

    public string Prefix => "DesiresManager";

    public Color Color => new(0f, 0.5f, 0.5f, 1f);

    public List<Desire> Desires => _desires;

    /// <summary>The catalogue the desires draw from; the game data's unless a caller sets another.</summary>
    public BalanceData? Catalogue
    {
        get => _catalogue ?? (BalanceManager.Exists ? BalanceManager.Instance?.Data : null);
        set => _catalogue = value;
    }

    /// <summary>The per-level settings ("desires_details.json"); the loaded game data's unless a caller sets another source.</summary>
    public Func<IReadOnlyDictionary<string, DesiresConfiguration>?> ConfigurationSource { get; set; } = static () => VelmorSDK.Entities?.DesiresConfigurations;

    /// <summary>The owned characters that may wish, in owned order; the character manager's unless a caller sets another source.</summary>
    public Func<List<int>> CharactersWithDesires { get; set; } = static () => CharacterManager.Exists ? CharacterManager.Instance?.GetAllUnlockedWithDesires() ?? [] : [];

    /// <summary>What the start waits for besides the save and the game data; the character manager unless set otherwise.</summary>
    public Func<bool> CharactersReady { get; set; } = static () => CharacterManager.Initialized;

    public IReadOnlyDictionary<string, DesiresConfiguration>? GetConfigurations() => ConfigurationSource();

    private static ProfileData? Save => EconomyServices.Current?.Save;

    private static int PlayerLevel => Save?.Stats.PlayerLevel ?? 0;

    private DesiresConfiguration? FindConfiguration()
    {
        var level = PlayerLevel;
        return DesiresConfigurations.Find(GetConfigurations(), level, string.Format(CultureInfo.InvariantCulture, DesiresConfigurations.MISSING_LEVEL, level), this);
    }

    protected override void Initialize()
    {
        if (_started)
        {
            return;
        }

        _started = true;
        StartCoroutine(InitRoutine());
    }

    private IEnumerator InitRoutine()
    {
        // One frame first, so whoever made the manager can point it at its sources before it reads them.
        yield return null;
        yield return new WaitUntil(() => Save != null && (EconomyServices.Current?.CatalogueReady ?? false) && Catalogue != null && CharactersReady());
        var save = Save!;
        var configuration = FindConfiguration();

        // Saved desires of characters the level no longer lists go, unless a narrative task set them.
        var desires = new List<Desire>(save.Desires ?? []);
        foreach (var desire in desires.ToList())
        {
            if (desire == null)
            {
                desires.Remove(desire!);
                continue;
            }

            if (!desire.IsCustom && (!DesiresConfigurations.IsValidCharacter(configuration, desire.CharacterId) || PendingCharacterDesires.Contains(desire.CharacterId)))
            {
                desires.Remove(desire);
                Logger.LogWarning("Corrected Inconsistent Desire in Profile", this);
            }
        }

        save.Desires = [.. desires];

        var pending = new List<int>(save.PendingCharacterDesires ?? []);
        if (configuration?.ValidCharacters?.Contains(DesiresConfigurations.ALL) != true)
        {
            foreach (var characterId in pending.ToList())
            {
                if (!DesiresConfigurations.IsValidCharacter(configuration, characterId))
                {
                    pending.Remove(characterId);
                    save.DesiresWaitingToUnlock--;
                    Logger.LogWarning("Corrected Inconsistent Pending Character in Profile", this);
                }
            }
        }

        save.PendingCharacterDesires = [.. pending];

        // Custom desires narrative tasks set before the start take the place of their character's saved desire.
        foreach (var custom in _desires.Where(d => d is { IsCustom: true }).ToList())
        {
            save.Desires.RemoveAll(d => d.CharacterId == custom.CharacterId);
            save.Desires.Add(custom);
            Logger.Log("Replaced Normal Desire in Profile for Custom Desire", this);
        }

        _desires = save.Desires;
        PendingCharacterDesires = save.PendingCharacterDesires;
        if (save.DesiresWaitingToUnlock <= 0)
        {
            save.DesiresWaitingToUnlock = 0;
            PendingCharacterDesires.Clear();
        }

        if (save.Desires.Count == 0 && save.DesiresWaitingToUnlock == 0 && configuration?.ValidCharacters is { Count: > 0 })
        {
            PendingCharacterDesires.Clear();
            Logger.LogWarning("Desires Information in Profile is Inconsistent with Saved Data", this);
        }

        RemoveDiscardedEventItemsFromDesires();
        var characters = CharactersWithDesires();
        if (characters.Count == 0)
        {
            if (VERBOSE)
            {
                Logger.Log("There are no characters that can have desires unlocked", this);
            }
        }
        else if (configuration?.ValidCharacters is { Count: > 0 })
        {
            foreach (var characterId in characters)
            {
                TryCreateDesire(characterId);
            }
        }

        CheckCurrentDesiresForInactiveItems();
        GameEvents.OnCharacterUnlock += OnCharacterUnlock;
        GameEvents.OnInventoryUpdate += OnInventoryUpdate;
        GameEvents.OnLevelUpdate += OnLevelUp;
        _subscribed = true;
        CheckIfDesiresToFulfill();
        StartCoroutine(SubscribeToTimedEvents());
        _initialized = true;
    }

    private IEnumerator SubscribeToTimedEvents()
    {
        yield return new WaitUntil(static () => TimedActionsManager.Initialized);
        var timers = TimedActionsManager.Instance!;
        if (_timersSubscribed)
        {
            timers.UnsubscribeToTimedEvents(TimedActionOrigin.DesiresManager);
        }

        _timersSubscribed = timers.SubscribeToTimedEvents(TimedActionOrigin.DesiresManager, ShowPendingDesire);
    }

    protected override void OnSingletonDestroy()
    {
        if (_subscribed)
        {
            GameEvents.OnCharacterUnlock -= OnCharacterUnlock;
            GameEvents.OnInventoryUpdate -= OnInventoryUpdate;
            GameEvents.OnLevelUpdate -= OnLevelUp;
            _subscribed = false;
        }

        if (_timersSubscribed && TimedActionsManager.Exists)
        {
            TimedActionsManager.Instance?.UnsubscribeToTimedEvents(TimedActionOrigin.DesiresManager);
        }

        _timersSubscribed = false;
        base.OnSingletonDestroy();
    }

    /// <summary>Gives the character a desire, or queues it when the level's number at once is reached.</summary>
    public bool TryCreateDesire(int characterId)
    {
        if (Catalogue?.GetCharacterData(characterId) is not { HasDesires: true })
        {
            return false;
        }

        var configuration = FindConfiguration();
        if (!DesiresConfigurations.IsValidCharacter(configuration, characterId))
        {
            return false;
        }

        if (_desires.Exists(d => d.CharacterId == characterId) || PendingCharacterDesires.Contains(characterId))
        {
            return false;
        }

        if (_desires.Count < configuration!.MaxSimultaneousDesires)
        {
            var desire = CreateNewDesire(characterId);
            _desires.Add(desire);
            GameEvents.TriggerOnNewDesire(desire);
        }
        else
        {
            PendingCharacterDesires.Add(characterId);
        }

        return true;
    }

    public Desire CreateNewDesire(int characterId)
    {
        var desire = DesiresFactory.GetNewDesireFor(characterId);
        if (VERBOSE)
        {
            Logger.Log(string.Format(CultureInfo.InvariantCulture, "Created new desire for character ID {0}", characterId), this);
        }

        CheckIfDesireCanBeFulfilled(desire);
        return desire;
    }

    public Desire CreateNewCustomDesire(int characterId, ItemRecord requestItem, Currency rewardCurrency, bool canRefresh, bool canEnqueue)
    {
        var desire = new Desire
        {
            CharacterId = characterId,
            ItemRequired = requestItem,
            CurrencyReward = rewardCurrency,
            CanRefresh = canRefresh,
            CanEnqueue = canEnqueue,
            IsCustom = true,
        };
        if (VERBOSE)
        {
            Logger.Log(string.Format(CultureInfo.InvariantCulture, "Created new custom desire for character ID {0}", characterId), this);
        }

        return desire;
    }

    /// <summary>A narrative task asks the character for this item and pays this reward.</summary>
    public void SetCustomDesire(int characterId, ItemRecord requestItem, Currency rewardCurrency, bool canRefresh)
    {
        ArgumentNullException.ThrowIfNull(requestItem);
        ArgumentNullException.ThrowIfNull(rewardCurrency);
        var desire = _desires.Find(d => d.CharacterId == characterId);
        if (desire != null)
        {
            desire.ItemRequired = requestItem;
            desire.CurrencyReward = rewardCurrency;
            desire.CanRefresh = canRefresh;
            desire.CanEnqueue = true;
            desire.IsCustom = true;
            GameEvents.TriggerResetDesire(desire);
        }
        else
        {
            desire = CreateNewCustomDesire(characterId, requestItem, rewardCurrency, canRefresh, false);
            _desires.Add(desire);
            GameEvents.TriggerOnNewDesire(desire);
        }

        CheckIfDesireCanBeFulfilled(desire);
    }

    /// <summary>A narrative task asks the character to be granted <paramref name="repetitions"/> desires in a row.</summary>
    public void SetCustomDesireForCharacter(int characterId, int repetitions)
    {
        var desire = _desires.Find(d => d.CharacterId == characterId);
        if (desire != null)
        {
            DesiresFactory.SetRequestAndReward(desire, 0);
            desire.CanRefresh = true;
            desire.CanEnqueue = true;
            desire.IsCustom = true;
            desire.Repetitions = repetitions;
            GameEvents.TriggerResetDesire(desire);
        }
        else
        {
            desire = CreateNewDesire(characterId);
            desire.CanRefresh = true;
            desire.CanEnqueue = false;
            desire.IsCustom = true;
            desire.Repetitions = repetitions;
            _desires.Add(desire);
            GameEvents.TriggerOnNewDesire(desire);
        }

        CheckIfDesireCanBeFulfilled(desire);
    }

    /// <summary>The first queued character wishes; one that may not goes to the back of the queue.</summary>
    public void CreatePendingDesire()
    {
        if (PendingCharacterDesires.Count == 0)
        {
            return;
        }

        var characterId = PendingCharacterDesires[0];
        PendingCharacterDesires.RemoveAt(0);
        if (!TryCreateDesire(characterId))
        {
            PendingCharacterDesires.Add(characterId);
        }
    }

    /// <summary>A rest timer ended: one fewer runs, and the first queued character wishes.</summary>
    public void ShowPendingDesire(int eventId, TimedActionsManager.ActionResult result)
    {
        if (Save is { DesiresWaitingToUnlock: > 0 } save)
        {
            save.DesiresWaitingToUnlock--;
        }

        CreatePendingDesire();
    }

    /// <summary>
    /// The level's settings may allow more desires at once: queued characters wish while there is room and more
    /// wait than rest timers run. Each queued character is tried at most once, so characters the new level refuses
    /// do not hold the loop. Then every owned character that may wish is offered a desire.
    /// </summary>
    public void OnLevelUp()
    {
        var configuration = FindConfiguration();
        var max = configuration?.MaxSimultaneousDesires ?? 0;
        var tries = PendingCharacterDesires.Count;
        while (tries-- > 0 && _desires.Count < max && PendingCharacterDesires.Count >= 1 && (Save?.DesiresWaitingToUnlock ?? 0) < PendingCharacterDesires.Count)
        {
            CreatePendingDesire();
        }

        foreach (var characterId in CharactersWithDesires())
        {
            TryCreateDesire(characterId);
        }
    }

    public void CheckIfDesiresToFulfill() => GameEvents.TriggerOnDesireUpdate(_desires.Exists(d => d.CanBeFulfilled()));

    public void CheckIfDesireCanBeFulfilled(Desire desire)
    {
        ArgumentNullException.ThrowIfNull(desire);
        if (desire.CanBeFulfilled())
        {
            GameEvents.TriggerOnDesireUpdate(true);
        }
        else
        {
            CheckIfDesiresToFulfill();
        }
    }

    /// <summary>Re-rolls the current desires asking for these items (a finished live event's items).</summary>
    public void RemoveInvalidEventItemsFromDesires(List<int> itemsToRemove)
    {
        ArgumentNullException.ThrowIfNull(itemsToRemove);
        RemoveEventItemsFromDesires(itemsToRemove, _desires);
    }

    public static void RemoveEventItemsFromDesires(List<int> itemsToRemove, List<Desire> desires)
    {
        ArgumentNullException.ThrowIfNull(itemsToRemove);
        ArgumentNullException.ThrowIfNull(desires);
        foreach (var itemId in itemsToRemove)
        {
            foreach (var desire in desires.Where(d => d.ItemRequired?.ID == itemId).ToList())
            {
                DesiresFactory.RefreshDesire(desire);
                Logger.Log(string.Format(CultureInfo.InvariantCulture, "Removed Discarded Event Items with ID {0} from Desire for character ID {1} and Refreshed", itemId, desire.CharacterId));
            }
        }
    }

    public void RemoveDiscardedEventItemsFromDesires()
    {
        var ignored = Catalogue?.IgnoredItemsInEvents ?? [];
        RemoveEventItemsFromDesires([.. ignored.Where(e => e != null).Select(e => (int)e.Id)], _desires);
    }

    public void CheckCurrentDesiresForInactiveItems()
    {
        var catalogue = Catalogue;
        foreach (var desire in _desires.ToList())
        {
            if (catalogue?.IsItemIDActive(desire.ItemRequired.ID) != true)
            {
                desire.RefreshItem();
            }
        }
    }

    public void RefreshAllDesires()
    {
        foreach (var desire in _desires.ToList())
        {
            desire.RefreshItem();
        }
    }

    public void OnCharacterUnlock(int characterId) => TryCreateDesire(characterId);

    public void OnInventoryUpdate(InventoryUpdateEvent evt) => CheckIfDesiresToFulfill();
}
