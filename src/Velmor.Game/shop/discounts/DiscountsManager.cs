using System.Collections;
using System.Globalization;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.SDK;

namespace Velmor.Shop;

/// <summary>
/// Owns the bank's discount set: a saved set of four offers valid until a timer of origin 15, which ends at the
/// next multiple of the configured period counted from midnight. A new set is made when that timer ends and at
/// start when no live timer exists (so a new profile gets one); each set avoids the offers of the set before it.
/// A period that rounds to 0 seconds or less makes no set (logged) and the discounts show nothing.
/// </summary>
public class DiscountsManager : SingletonBehaviour<DiscountsManager>
{
    public const double SC_DISCOUNT = 30.0;
    public const double HC_DISCOUNT = 50.0;
    public const int EXTRA_M3_LEVELS = 3;

    private static readonly CustomLogger Log = new(true, "Discounts ►");

    private static readonly Action NoHandler = static () => { };

    private bool _registered;

    static DiscountsManager() => ResetRegistry.Register(nameof(DiscountsManager), GameResetOrder.RUN, static () => OnDiscountUpdated = NoHandler);

    /// <summary>The set changed (a new set, or an offer taken).</summary>
    public static event Action OnDiscountUpdated = NoHandler;

    /// <summary>The profile's set; none while no profile is loaded.</summary>
    public DiscountsState? currentState
    {
        get => EconomyServices.Current.Save?.CurrentDiscountsState;
        set
        {
            if (EconomyServices.Current.Save is { } save)
            {
                save.CurrentDiscountsState = value ?? new DiscountsState();
            }
        }
    }

    public static void RaiseDiscountUpdated() => OnDiscountUpdated();

    protected override void Start() => StartCoroutine(StartRoutine());

    private IEnumerator StartRoutine()
    {
        yield return new WaitUntil(static () => EconomyServices.Current.Save != null && TimedActionsManager.Initialized && BalanceManager.Initialized);
        Init();
    }

    /// <summary>Checks a live set's buildings, or makes a set when none is live; then listens to origin 15.</summary>
    public void Init()
    {
        var timers = ShopWorld.Timers;
        var state = currentState;
        if (state != null && state.TimerId != 0 && timers?.GetTimedAction(state.TimerId) != null)
        {
            CheckForInactiveElements();
        }
        else
        {
            UpdateDiscounts();
        }

        if (timers != null && !_registered)
        {
            _registered = timers.SubscribeToTimedEvents(TimedActionOrigin.DiscountManager, OnTimer);
        }

        _initialized = true;
    }

    /// <summary>A building slot whose building left the catalogue's active ones gets a new building.</summary>
    public void CheckForInactiveElements()
    {
        var state = currentState;
        var catalogue = ShopWorld.Catalogue;
        if (state == null || catalogue == null)
        {
            return;
        }

        var discounts = catalogue.DiscountsData;
        var changed = false;
        if (state.Slot1 is { RewardBuildingId: > 0 } slot1 && !catalogue.IsGridElementIdActive(slot1.RewardBuildingId))
        {
            state.Slot1 = PopulateBuildingSlot1(discounts, 0);
            changed = true;
        }

        if (state.Slot2 is { RewardBuildingId: > 0 } slot2 && !catalogue.IsGridElementIdActive(slot2.RewardBuildingId))
        {
            state.Slot2 = PopulateBuildingSlot2(discounts, 0);
            changed = true;
        }

        if (changed)
        {
            EconomyServices.Current.SaveProfile();
            OnDiscountUpdated();
        }
    }

    /// <summary>The set's timer ended: the next set replaces it. Ends of other timers of the origin change nothing.</summary>
    public void OnTimer(int timerId, TimedActionsManager.ActionResult result)
    {
        if (currentState is { } state && state.TimerId != 0 && state.TimerId != timerId)
        {
            return;
        }

        UpdateDiscounts();
    }

    /// <summary>Replaces the set by a new one with its timer, saves it and tells the bank and the HUD.</summary>
    public void UpdateDiscounts()
    {
        var state = PopulateDiscounts();
        currentState = state ?? new DiscountsState { Slot1 = null, Slot2 = null, Slot3 = null, Slot4 = null };

        // A new set is the newest discount: the wallet's mark shows until the player has seen it.
        if (state != null && EconomyServices.Current.Save?.BankState is { } bank)
        {
            bank.ViewedNewDiscount = false;
        }

        EconomyServices.Current.SaveProfile();
        OnDiscountUpdated();
    }

    /// <summary>A complete new set with its timer; none (logged) when the period is not a positive number of seconds.</summary>
    public DiscountsState? PopulateDiscounts()
    {
        var catalogue = ShopWorld.Catalogue;
        var timers = ShopWorld.Timers;
        if (catalogue == null || timers == null)
        {
            Logger.LogError("No catalogue or timers to make a discount set with", Log);
            return null;
        }

        var discounts = catalogue.DiscountsData;
        var period = (long)System.Math.Round(discounts.BankDiscounts_Cooldown * 60.0 * 60.0, MidpointRounding.ToEven);
        if (period <= 0)
        {
            Logger.LogError(string.Format(CultureInfo.InvariantCulture, "The discount period of {0} h is not a positive number of seconds: no discount set is made", discounts.BankDiscounts_Cooldown), Log);
            return null;
        }

        var now = TimedActionsManager.CurrentTime;
        var sinceMidnight = (now.Hour * 3600L) + (now.Minute * 60L) + now.Second;
        timers.CancelAllTimedActions(TimedActionOrigin.DiscountManager);
        timers.CreateTimedAction(out var timerId, TimedActionOrigin.DiscountManager, period - (sinceMidnight % period));

        var previous = currentState;
        return new DiscountsState
        {
            TimerId = timerId,
            Slot1 = PopulateBuildingSlot1(discounts, previous?.Slot1?.RewardBuildingId ?? 0),
            Slot2 = PopulateBuildingSlot2(discounts, previous?.Slot2?.RewardBuildingId ?? 0),
            Slot3 = PopulateFreeSlot(discounts.BankDiscountSlot3_FreeElement),
            Slot4 = PopulateIapDiscountSlot(previous?.Slot4?.DiscountIap ?? string.Empty),
        };
    }

    public BuildingDiscount? PopulateBuildingSlot1(BankDiscountsData discountsData, int ignoreBuilding)
    {
        ArgumentNullException.ThrowIfNull(discountsData);
        var slot = new BuildingDiscount();
        slot.IsValid = slot.Populate(discountsData.BankDiscountSlot1_DecorationWeight, discountsData.BankDiscountSlot1_SupplierWeight, discountsData.BankDiscountSlot1_ActivityStationWeight, CurrencyType.Soft, ignoreBuilding);
        return slot.IsValid ? slot : null;
    }

    public BuildingDiscount? PopulateBuildingSlot2(BankDiscountsData discountsData, int ignoreBuilding)
    {
        ArgumentNullException.ThrowIfNull(discountsData);
        var slot = new BuildingDiscount();
        slot.IsValid = slot.Populate(discountsData.BankDiscountSlot2_DecorationWeight, discountsData.BankDiscountSlot2_SupplierWeight, discountsData.BankDiscountSlot2_ActivityStationWeight, CurrencyType.Hard, ignoreBuilding);
        return slot.IsValid ? slot : null;
    }

    public DailyFreeDiscount? PopulateFreeSlot(int rewardBagId)
    {
        var slot = new DailyFreeDiscount();
        slot.IsValid = slot.Populate(rewardBagId);
        return slot.IsValid ? slot : null;
    }

    public IapDiscount? PopulateIapDiscountSlot(string ignoreSKU)
    {
        var slot = new IapDiscount();
        slot.IsValid = slot.Populate(ignoreSKU);
        return slot.IsValid ? slot : null;
    }

    protected override void OnSingletonDestroy()
    {
        if (_registered && ShopWorld.Timers is { } timers)
        {
            timers.UnsubscribeToTimedEvents(TimedActionOrigin.DiscountManager);
        }

        _registered = false;
        base.OnSingletonDestroy();
    }
}
