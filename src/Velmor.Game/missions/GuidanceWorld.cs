using System.Collections;
using System.Numerics;
using Velmor.Activities;
using Velmor.Characters;
using Velmor.City;
using Velmor.Core;
using Velmor.Desires;
using Velmor.Economy;
using Velmor.OMeter;
using Velmor.UI;
using HandType = Velmor.UI.IndicatorHandObject.HandIndicatorType;

namespace Velmor.NarrativeMissions;

/// <summary>
/// What the guidance routines touch of the city scene: the current menu and the screen lock, the pointing hand,
/// the camera, the things on the map (by instance, zone and character id) and the screens they open. The live
/// form talks to the scene's managers; tests record the calls.
/// </summary>
public interface IGuidanceWorld
{
    bool HasCurrentMenu { get; }

    void HideCurrentMenu();

    /// <summary>The current menu closes itself (a close, not a hide).</summary>
    void CloseCurrentMenu();

    void LockScreen();

    void UnlockScreen();

    /// <summary>The current menu, else the current popup, points the hand at its child of that type; with neither, nothing.</summary>
    void ShowHandInCurrentScreenOrPopup(HandType type);

    /// <summary>The city HUD points the hand at its child of that type; nothing when the home screen is not the HUD.</summary>
    void ShowHandInHud(HandType type);

    /// <summary>Where the placed instance's scene object stands; none when the map has no object for it.</summary>
    Vector3? ElementPosition(string instanceId);

    /// <summary>Taps the placed instance, as the player's tap does.</summary>
    void TapElement(string instanceId);

    /// <summary>The locked zones that hold a blocked element of that id, in map order.</summary>
    IReadOnlyList<int> ZonesWithBlockedElement(int elementId);

    /// <summary>Where the blocked element of that id stands in the zone; none when the zone holds none.</summary>
    Vector3? BlockedElementPosition(int zoneId, int elementId);

    /// <summary>The zone's tooltip centre; none when the map has no object for the zone.</summary>
    Vector3? ZonePosition(int zoneId);

    void TapZone(int zoneId);

    bool HasCharacterNode(int characterId);

    /// <summary>The character's node takes the camera focus over the time.</summary>
    void FocusCharacter(int characterId, float time);

    bool IsCharacterBusy(int characterId);

    /// <summary>Opens the popup of the character's current activity; true when something took it.</summary>
    bool OpenCharacterActivityPopup(int characterId);

    /// <summary>Moves the camera (time 0 jumps and calls nothing); while moves are blocked only calls back with false.</summary>
    void SetCameraFocus(Vector3 position, float time, Action<bool>? after);

    /// <summary>Moves the camera there over the time with camera moves blocked meanwhile; the routine ends with the move.</summary>
    IEnumerator BlockCameraWhileMovingTo(Vector3 position, float time);

    /// <summary>The zone whose unlock brings the character; 0 when none.</summary>
    int ZoneThatUnlocksCharacter(int characterId);

    /// <summary>The building that brings the character, with its gallery tab; none when no building does.</summary>
    (int ElementId, GalleryTabType Tab)? BuildingThatUnlocksCharacter(int characterId);

    void ShowGallery(GalleryTabType tab, Action<Gallery?> callback);

    void ShowCharacterScreenInGenerics(int characterId, Action<CharacterScreen?> callback);

    void ShowCharacterScreenInSkins(int characterId, Action<CharacterScreen?> callback);

    void ShowFactoryScreen(int buildingId, Action<CraftingGUI?> callback);

    void ShowDesiresScreen(Action<DesiresDashboard?>? callback);

    void ShowSpecialOrdersScreen();

    void ShowOMeterScreen(Action<OMeterScreen?> callback);

    void ShowFacebookLogin();

    void ShowProfileNamePopup();

    /// <summary>The bank on the tab of the currency (the bank screen's own opening).</summary>
    IGuidanceBank Bank { get; }

    /// <summary>The live-event screens and which events run.</summary>
    IGuidanceEventScreens EventScreens { get; }
}

/// <summary>The bank as the guidance opens it.</summary>
public interface IGuidanceBank
{
    /// <summary>Opens the bank on the currency's tab; <paramref name="onOpened"/> gets the bank screen when there is one.</summary>
    void ShowInCurrencyTab(CurrencyType currencyType, Action<MenuScreen?>? onOpened);
}

/// <summary>The live-event screens as the guidance opens them.</summary>
public interface IGuidanceEventScreens
{
    /// <summary>The running collection event's id; -1 when none runs.</summary>
    int CurrentCollectionEventId { get; }

    /// <summary>The running season pass's id; -1 when none runs.</summary>
    int CurrentSeasonPassEventId { get; }

    /// <summary>Opens the collection-event screen and hands it over (none when it cannot open).</summary>
    void ShowCollectionEventScreen(Action<IScrollsToElement?> callback);

    /// <summary>Opens the season-pass screen and hands it over (none when it cannot open).</summary>
    void ShowSeasonPassEventScreen(Action<IScrollsToElement?> callback);
}

/// <summary>An event screen that can bring one element's entry into view.</summary>
public interface IScrollsToElement
{
    /// <summary>Brings the element's entry into view (the season pass after its opening animation).</summary>
    void ScrollAtElement(int elementId);
}

/// <summary>The bank's opening by currency through the bank screen.</summary>
public sealed class LiveGuidanceBank : IGuidanceBank
{
    public void ShowInCurrencyTab(CurrencyType currencyType, Action<MenuScreen?>? onOpened) =>
        Velmor.Bank.BankScreen.ShowInCurrencyTab(currencyType, onOpened == null ? null : bank => onOpened(bank));
}

/// <summary>The guidance's view of the running city scene.</summary>
public sealed class LiveGuidanceWorld : IGuidanceWorld
{
    private static UIManager? UI => UIManager.Exists ? UIManager.Instance : null;

    private static GridMap? Map => GridMap.Exists ? GridMap.Instance : null;

    private static GameInput? Input => GameInput.Exists ? GameInput.Instance : null;

    private static CharacterManager? Roster => CharacterManager.Exists ? CharacterManager.Instance : null;

    public IGuidanceBank Bank { get; } = new LiveGuidanceBank();

    public IGuidanceEventScreens EventScreens { get; } = new Velmor.SpecialEvents.LiveGuidanceEventScreens();

    public bool HasCurrentMenu => UI?.GetCurrentMenu() != null;

    public void HideCurrentMenu()
    {
        if (UI is { } ui && ui.GetCurrentMenu() is { } menu)
        {
            ui.HideMenu(menu);
        }
    }

    public void CloseCurrentMenu() => UI?.GetCurrentMenu()?.Close();

    public void LockScreen() => UI?.LockScreen();

    public void UnlockScreen() => UI?.UnlockScreen();

    public void ShowHandInCurrentScreenOrPopup(HandType type)
    {
        var ui = UI;
        BaseScreen? screen = ui?.GetCurrentMenu();
        screen ??= ui?.CurrentPopup;
        screen?.ShowHandIndicator(type);
    }

    public void ShowHandInHud(HandType type)
    {
        if (UI?.GetHomeScreen() is GameHudScreen hud)
        {
            hud.ShowHandIndicator(type);
        }
    }

    public Vector3? ElementPosition(string instanceId) => Map?.GetElement(instanceId)?.Transform.Position;

    public void TapElement(string instanceId) => Map?.GetElement(instanceId)?.OnClick();

    public IReadOnlyList<int> ZonesWithBlockedElement(int elementId) => Map?.GetZonesWithBlockedElementsWithId(elementId).ConvertAll(z => z.ZoneId) ?? [];

    public Vector3? BlockedElementPosition(int zoneId, int elementId) => Map?.GetZoneElement(zoneId)?.GetBlockedElement(elementId)?.Transform.Position;

    public Vector3? ZonePosition(int zoneId) => Map?.GetZoneElement(zoneId) is { } zone ? new Vector3(zone.TooltipCenter, 0f) : null;

    public void TapZone(int zoneId) => Map?.GetZoneElement(zoneId)?.OnClick();

    public bool HasCharacterNode(int characterId) => Map?.GetCharacterElement(characterId) != null;

    public void FocusCharacter(int characterId, float time) => Map?.GetCharacterElement(characterId)?.SetAsCameraFocus(time);

    public bool IsCharacterBusy(int characterId) => Map?.GetCharacterElement(characterId)?.IsBusy == true;

    public bool OpenCharacterActivityPopup(int characterId) => Map?.GetCharacterElement(characterId)?.TryToOpenCurrentStateContextMenu() == true;

    public void SetCameraFocus(Vector3 position, float time, Action<bool>? after)
    {
        if (Input is { } input)
        {
            input.SetCameraFocus(position, time, after);
        }
        else
        {
            after?.Invoke(false);
        }
    }

    public IEnumerator BlockCameraWhileMovingTo(Vector3 position, float time) => Input?.BlockCameraWhileMovingTo(position, time) ?? Empty();

    public int ZoneThatUnlocksCharacter(int characterId) => Roster?.GetZoneThatUnlocksCharacter(characterId)?.ID ?? 0;

    public (int ElementId, GalleryTabType Tab)? BuildingThatUnlocksCharacter(int characterId) =>
        Roster?.GetBuildingThatUnlocksCharacter(characterId) is { } building ? (building.ElementId, building.GalleryTabType) : null;

    public void ShowGallery(GalleryTabType tab, Action<Gallery?> callback) => Gallery.ShowGallery(tab, g => callback(g));

    public void ShowCharacterScreenInGenerics(int characterId, Action<CharacterScreen?> callback) => CharacterScreen.ShowCharacterScreenInGenerics(characterId, s => callback(s));

    public void ShowCharacterScreenInSkins(int characterId, Action<CharacterScreen?> callback) => CharacterScreen.ShowCharacterScreenInSkins(characterId, s => callback(s));

    public void ShowFactoryScreen(int buildingId, Action<CraftingGUI?> callback) => CraftingGUI.ShowFactoryScreen(buildingId, s => callback(s));

    public void ShowDesiresScreen(Action<DesiresDashboard?>? callback) => DesiresDashboard.ShowDesiresScreen(callback == null ? null : s => callback(s));

    public void ShowSpecialOrdersScreen() => Velmor.SpecialOrders.SpecialOrdersScreen.ShowSpecialOrdersScreen();

    public void ShowOMeterScreen(Action<OMeterScreen?> callback) => OMeterScreen.ShowOMetterScreen(s => callback(s));

    public void ShowFacebookLogin() => Velmor.Boot.FacebookManager.ShowLoginPopup();

    public void ShowProfileNamePopup() => Logger.LogWarning("The profile-name popup is not in the game yet; the guidance ends without it");

    private static IEnumerator Empty()
    {
        yield break;
    }
}
