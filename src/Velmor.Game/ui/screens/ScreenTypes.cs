#pragma warning disable CA1008 // Screen numbers are stored and sent by number; -1 is the "unassigned" value, not zero.
#pragma warning disable CA1027 // Plain numbered values, not flags.

namespace Velmor.UI;

/// <summary>The full screens of the game, by the number every subsystem opens them with.</summary>
public enum MenuScreenType
{
    Unassigned = -1,
    Inventory = 1,
    SpecialOrder = 2,
    Gallery = 3,
    Factory = 4,
    GridEditor = 5,
    Building = 6,
    Meter = 7,
    Missions = 8,
    Settings = 9,
    Character = 10,
    Market = 11,
    FortuneTeller = 12,
    Scene = 13,
    Desires = 14,
    Bank = 16,
    Construction = 17,
    Movie = 18,
    MissionInProgress = 19,
    RoadEditor = 22,
    Moment = 23,
    CollectionEvent = 24,
    SeasonPassEvent = 25,
    GDEditorScreen = 26,
    GDGalleryScreen = 27,
    LootBoxScreen = 28,
    Match3EntryScreen = 29,
    Match3CompleteLevelScreen = 30,
    Match3BuyBoosterScreen = 31,
    LivesScreen = 32,
    NewChapterScreen = 33,
    LootBoxPickScreen = 34,
    Match3LoseStreakScreen = 35,
    M3LevelGoalsScreen = 101,
    M3TutorialScreen = 103,
    Match3CompleteLevelScreenTestScene = 104,
}

/// <summary>The popups of the game, by the number every subsystem opens them with.</summary>
public enum PopupScreenType
{
    ExplanationCard = 0,
    Offer = 1,
    Reward = 2,
    InventoryUpgrade = 3,
    Repair = 4,
    DailyBonus = 5,
    FacebookConnect = 6,
    Skip = 8,
    NotEnoughCurrency = 9,
    SellBuilding = 10,
    CheatPopup = 11,
    MissingResources = 12,
    LevelUp = 14,
    Zone = 15,
    BuyMissingResources = 16,
    ConfirmPurchase = 17,
    InAppPurchase = 18,
    UnlockedNewCharacter = 19,
    InputCheatPopup = 20,
    BuySkinCardsPopup = 21,
    LootBoxContentPopup = 24,
    PresetAccountsPopup = 25,
    TextTooltip = 27,
    PlayM3ToUnlockDeco = 28,
    SelectAnimationsDebugType = 29,
    CustomMessageCenterPopUp = 30,
    SeasonPassPackPopup = 32,
    LootBoxPurchaseManyPopup = 33,
    CustomOpenPackOfferPopUp = 34,
    M3StorePopup = 35,
    FlashOfferPopup = 36,
    M3BuyPowerUpPopup = 100,
    M3ExitGamePopup = 101,
    M3SettingsPopup = 102,
    M3NoMovesOrTimePopup = 104,
    M3RegenLevelPopup = 105,
    M3WaitPopup = 107,
    M3TapToContinuePopup = 108,
}

/// <summary>Where a screen is in its fade: hidden, fading in, shown, fading out.</summary>
public enum UITransitionStatus
{
    Hidden = 0,
    TransitioningIn = 1,
    Showing = 2,
    TransitioningOut = 3,
}

/// <summary>The names of the sorting layers interface and board objects switch between.</summary>
public static class LayerSortingNames
{
    /// <summary>Drawn above the board and the tutorial overlay.</summary>
    public const string HIGHLIGHTED = "Highlighted";

    public const string DEFAULT = "Default";
}
