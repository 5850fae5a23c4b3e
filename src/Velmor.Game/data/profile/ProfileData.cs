using Velmor.Activities;
using Velmor.Characters;
using Velmor.Desires;
using Velmor.City;
using Velmor.Economy;
using Velmor.SpecialEvents;
using Velmor.Item;
using Velmor.Market;
using Velmor.NarrativeMissions;
using Velmor.Rewards;
using Velmor.Shop;
using Velmor.SpecialOrders;
using Velmor.UI;

namespace Velmor.Data;

/// <summary>
/// The whole progress of the player: one JSON object whose members are exactly these fields, by these
/// names, in this order. Every game area keeps its own nested record here, changes it in place and then asks
/// <see cref="Profile"/> to save. The initial values are what a field holds when a stored text lacks it.
/// </summary>
public class ProfileData
{
    public int SaveVersion = 1;
    public long CloudsaveTimestamp;
    public string userNickName = string.Empty;
    public int InitSettings;
    public bool IsPresetAccount;
    public List<long[]> TimedActionsDataList = [];
    public long SynchronizedServerTimestamp;
    public List<ItemRecord> Inventory = [];
    public int InventoryLevel;
    public int ExtraInventorySpace;
    public Dictionary<string, int> CraftingItems = [];
    public List<SpecialOrder> SpecialOrders = [];
    public List<Desire> Desires = [];
    public List<int> PendingCharacterDesires = [];
    public int DesiresWaitingToUnlock;
    public List<CharacterState> UnlockedCharacters = [];
    public List<int> UnlockedZones = [];
    public List<ZoneState> ExpansionInProgress = [];
    public List<MomentState> InProgessMoments = [];
    public List<MissionState> StartedMissions = [];
    public List<GenericMissionState> StartedGenericMissions = [];
    public List<int> FinishedMissions = [];
    public List<int> FinishedUniquePackIds = [];
    public List<PackState> ActiveTimeLimitedPackOffers = [];
    public List<int> ActivePackIds = [];
    public HudElementType ActiveHudElementsMask = HudElementType.None;
    public ExplanationType ExplanationsShowedAfterFirstClick = ExplanationType.None;
    public List<string> ScriptedExplanationsCompleted = [];
    public DiscountsState CurrentDiscountsState = new();
    public Wallet Wallet = new();
    public global::City City = new();
    public MarketStorage MarketStorage = new();
    public Stats Stats = new();
    public Velmor.Match3.Match3Data Match3Data = new();
    public bool[] CardTurned = new bool[6];
    public int[] RewardsCards = new int[6];
    public int ItemIdFortuenTeller;
    public int CardPlace;

    /// <summary>The timer of the fortune teller's current deal (0 before any deal).</summary>
    public int FortuneTellerActionId;

    /// <summary>The item of the fortune teller's current deal has been given.</summary>
    public bool FortuneTellerFinalized;
    public bool CanClaim_DailyBonus;
    public bool[]? Claimed_DailyBonus;
    public int Day_DailyBonus;
    public DateTime LastLoginTime = DateTime.MinValue;
    public bool RatedGame;
    public string? RateGameVersion;
    public bool ClaimedFacebookLogin;
    public int SelectedLanguage = -1;
    public List<CharacterSkinState> Skins = [];
    public LootBoxState LootBox = new();
    public LivesData LivesData = new();
    public string ProfileName = string.Empty;
    public List<int> UnviewedGridElements = [];
    public double IAPPaidAmount;
    public List<RecordInfo> RecordsInAnimation = [];
    public BankState BankState = new();
    public CollectionEventStatus CollectionEventStatus = new();
    public SeasonalEventStatus SeasonPassEventStatus = new();
    public RandomCollectableRewardState RandomCollectableReward = new();
    public PackOffersStatus FlashPacksStatus = new();

    /// <summary>The store transactions already granted (a delivery of one of them again grants nothing).</summary>
    public List<string> ProcessedPurchaseIds = [];

    /// <summary>True when the player rated this very version of the game.</summary>
    public bool HasRatedGame() => RatedGame && RateGameVersion != null && RateGameVersion == Velmor.Engine.Application.Version;
}

/// <summary>The match-3 lives part of the save, kept by the lives manager.</summary>
public class LivesData
{
    public int CurrentLives;
    public List<int> FreeLifeTimedActionIds = [];
    public DateTime LivesLostTimemark = DateTime.MinValue;
    public int InfiniteLives;
    public long LastInfiniteLifeDurationAssigned;
    public int InfiniteLivesTimedActionId;

    public bool HasInfiniteLives() => InfiniteLives > 0;

    /// <summary>Sets up a new game's lives: the catalogue's maximum when it has one, else the starting lives.</summary>
    public void Init(int catalogueMaxLives, int startingLives)
    {
        CurrentLives = catalogueMaxLives != 0 ? catalogueMaxLives : startingLives;
        InfiniteLives = 0;
        InfiniteLivesTimedActionId = 0;
        FreeLifeTimedActionIds = [];
    }
}
