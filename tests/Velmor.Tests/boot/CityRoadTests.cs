using Velmor.Boot;
using Velmor.City;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.Services;
using Velmor.Engine.UI;
using Velmor.Lives;
using Velmor.Match3;
using Velmor.SDK;
using Velmor.Tests.Backend;
using Velmor.UI;

namespace Velmor.Tests.Boot;

/// <summary>
/// The first session's city steps after the first level, headless, against the local server and through the
/// screens' own buttons: a level left spends a life that the HUD shows and the clock gives back; a building bought
/// from the catalogue is placed, built on its timer, and another one's construction is skipped.
/// </summary>
public sealed class CityRoadTests : OnlineGameTests
{
    private static GameHudScreen? Hud() => GameObject.FindFirstObjectByType<GameHudScreen>();

    private static LivesBar HudLives() => Hud()!.GetComponentsInChildren<LivesBar>(true).Single();

    /// <summary>From the city: the HUD's match-3 button, the entry screen's play action, then the level until it takes swaps.</summary>
    internal static GameScene EnterTheLevelFromTheHud(Action<Func<bool>, double> pumpUntil)
    {
        WithoutLevelTutorials();
        var play = Hud()!.GetComponentsInChildren<Button>(true).First(b => b.GameObject.Name == "Match3");
        play.OnClick.Invoke();
        pumpUntil(() => UIManager.Instance?.GetCurrentMenu() is Match3EntryScreen, 20);
        ((Match3EntryScreen)UIManager.Instance!.GetCurrentMenu()!).TriggerAction();
        pumpUntil(() => ScenesController.GetCurrentScene() == ScenesController.MATCH3 && GameObject.FindFirstObjectByType<GameScene>() != null, 20);
        var scene = GameObject.FindFirstObjectByType<GameScene>()!;
        pumpUntil(() => scene.gameStarted && scene.gameBoard is { inputLocked: false } board && board.TilesSwapHelper.PossibleSwaps.Count > 0, 30);
        return scene;
    }

    [Fact]
    public void ALevelLeftSpendsALifeTheHudShowsItAndTheClockGivesItBack()
    {
        BootIntoTheCity();
        var lives = LivesManager.Instance!;
        var max = lives.MaxLives;
        Assert.True(max > 1);
        Assert.Equal(max, lives.Lives);
        var bar = HudLives();
        Assert.True(bar.GameObject.ActiveInHierarchy, "the HUD does not show the lives");
        Assert.Equal(max.ToString(System.Globalization.CultureInfo.InvariantCulture), bar.livesText!.Text);
        Assert.True(bar.fullLivesText!.GameObject.ActiveSelf);

        // Into level 1 from the HUD, then out again through the level's settings and its quit popup.
        var scene = EnterTheLevelFromTheHud(sdk.PumpUntil);
        QuitTheLevel(scene, sdk.PumpUntil);
        sdk.PumpUntil(() => scenesReady.Count(s => s == ScenesController.CITY) == 2 && Hud() is { IsReady: true } && LivesManager.Initialized, 30);

        // One life fewer, in the save and on the HUD, with the time to the next one running.
        lives = LivesManager.Instance!;
        Assert.Equal(max - 1, lives.Lives);
        Assert.Equal(max - 1, Profile.Instance!.Data!.LivesData.CurrentLives);
        bar = HudLives();
        sdk.Engine.RunFor(1.5);
        Assert.Equal((max - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), bar.livesText!.Text);
        Assert.False(bar.fullLivesText!.GameObject.ActiveSelf);
        Assert.True(bar.timerText!.GameObject.ActiveSelf);
        var shown = bar.timerText.Text;
        Assert.False(string.IsNullOrEmpty(shown));

        // The countdown moves on the clock, and one cooldown later the life is back and the HUD says so.
        sdk.Engine.RunFor(2);
        Assert.NotEqual(shown, bar.timerText.Text);
        sdk.Engine.Step((float)lives.FreeLifeCooldownTime);
        sdk.Engine.RunFor(1.5);
        Assert.Equal(max, lives.Lives);
        Assert.Equal(max.ToString(System.Globalization.CultureInfo.InvariantCulture), bar.livesText.Text);
        Assert.True(bar.fullLivesText.GameObject.ActiveSelf);
        Assert.DoesNotContain(sdk.Engine.Log.Lines, l => l.Level >= LogLevel.Error && !FirstSessionRoadTests.KnownGap(l.Message));
    }

    /// <summary>The element the road buys: the one a new player's wallet can pay that is built on a timer.</summary>
    internal const int MARKET_STAND = 1004;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABuildingBoughtFromTheCatalogueIsPlacedAndBuiltOnItsTimerOrSkipped(bool skip)
    {
        BootIntoTheCity();
        var save = Profile.Instance!.Data!;
        var definition = BalanceManager.Instance!.Data!.GetGridElement(MARKET_STAND)!;
        var price = definition.CalculateBuyPrice();
        var hardBefore = save.Wallet.GetCurrency(CurrencyType.Hard).Amount;
        var placedBefore = save.City.GridElementStates.Count(s => s.ElementId == MARKET_STAND);

        var element = BuyAndPlaceTheMarketStand(sdk.Engine, sdk.PumpUntil);
        Assert.Equal(hardBefore - price.Amount, save.Wallet.GetCurrency(CurrencyType.Hard).Amount);
        Assert.Equal(placedBefore + 1, save.City.GridElementStates.Count(s => s.ElementId == MARKET_STAND));
        var timers = TimedActionsManager.Instance!;
        var actionId = element.State!.ConstructionActionId;
        Assert.NotEqual(0, actionId);
        var left = timers.CheckTimedActionProgress(actionId);
        Assert.InRange(left.TotalSeconds, definition.ConstructionTime - 2, definition.ConstructionTime);

        // A tap on the element under construction shows its time running down on the clock.
        TapOnMap(sdk.Engine, element);
        sdk.PumpUntil(() => UIManager.Instance!.GetCurrentMenu() is ConstructionMenu { IsShowing: true }, 10);
        var menu = (ConstructionMenu)UIManager.Instance!.GetCurrentMenu()!;
        var shownAt = menu.CurrentTime;
        sdk.Engine.RunFor(5);
        Assert.InRange(menu.CurrentTime, shownAt - 6, shownAt - 4);
        if (skip)
        {
            var hard = save.Wallet.GetCurrency(CurrencyType.Hard).Amount;
            menu._skipButton!._button!.OnClick.Invoke();
            sdk.Engine.RunFor(0.5);

            // Paid with gems in the skip popup (a video is offered too), then confirmed.
            while (UIManager.Instance!.CurrentPopup is { } popup)
            {
                Confirm(sdk.Engine, popup);
            }

            // The skip's own follow-up taps the element: ready, then finished at once.
            sdk.PumpUntil(() => element.State!.CurrentAction == ActionType.Idle, 10);
            Assert.True(save.Wallet.GetCurrency(CurrencyType.Hard).Amount < hard, "the skip cost nothing");
            ACharacterWalks();
            Assert.DoesNotContain(sdk.Engine.Log.Lines, l => l.Level >= LogLevel.Error && !FirstSessionRoadTests.KnownGap(l.Message));
            return;
        }
        else
        {
            sdk.Engine.Step((float)timers.CheckTimedActionProgress(actionId).TotalSeconds + 0.1f);
            sdk.PumpUntil(() => element.State!.CurrentAction == ActionType.ConstructionReady, 10);
        }

        // Ready: the construction menu is gone, and a tap finishes the building.
        sdk.Engine.RunFor(0.5);
        Assert.False(UIManager.Instance!.GetCurrentMenu() is ConstructionMenu { IsShowing: true });
        TapOnMap(sdk.Engine, element);
        sdk.PumpUntil(() => element.State!.CurrentAction == ActionType.Idle, 10);
        ACharacterWalks();
        Assert.DoesNotContain(sdk.Engine.Log.Lines, l => l.Level >= LogLevel.Error && !FirstSessionRoadTests.KnownGap(l.Message));
    }

    /// <summary>
    /// On a loaded machine every frame is the engine's longest step: the character, back at a node it reached,
    /// must not wait for good on the follower looking again for that node. Watched for three minutes after the
    /// stand is built (seeds that used to leave it standing for a minute or more).
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(7)]
    public void OnSlowFramesTheCharacterNeverStandsFortySecondsAfterTheBuilding(int seed)
    {
        BootIntoTheCity();
        Velmor.Engine.Random.InitState(seed);
        var element = BuyAndPlaceTheMarketStand(sdk.Engine, sdk.PumpUntil);
        TapOnMap(sdk.Engine, element);
        sdk.PumpUntil(() => UIManager.Instance!.GetCurrentMenu() is ConstructionMenu { IsShowing: true }, 10);
        var menu = (ConstructionMenu)UIManager.Instance!.GetCurrentMenu()!;
        menu._skipButton!._button!.OnClick.Invoke();
        sdk.Engine.RunFor(0.5);
        while (UIManager.Instance!.CurrentPopup is { } popup)
        {
            Confirm(sdk.Engine, popup);
        }

        sdk.PumpUntil(() => element.State!.CurrentAction == ActionType.Idle, 10);
        var character = GridMap.Instance!.GetComponentsInChildren<Velmor.Characters.CharacterElementNode>().First();
        const float frame = 1f / 3f;
        var from = character.Transform.Position;
        var standing = 0f;
        var longest = 0f;
        for (var t = 0f; t < 180f; t += frame)
        {
            sdk.Engine.Step(frame);
            if (System.Numerics.Vector3.Distance(character.Transform.Position, from) > 0.1f)
            {
                from = character.Transform.Position;
                standing = 0f;
            }
            else
            {
                standing += frame;
                longest = MathF.Max(longest, standing);
            }
        }

        Assert.True(longest < 40f, $"the character stood still for {longest:0.0} s");
    }

    /// <summary>After the building work the city's characters still walk the roads.</summary>
    private void ACharacterWalks()
    {
        var characters = GridMap.Instance!.GetComponentsInChildren<Velmor.Characters.CharacterElementNode>();
        Assert.NotEmpty(characters);
        var start = characters.Select(c => c.Transform.Position).ToArray();
        Assert.True(sdk.Engine.StepUntil(() => characters.Where((c, i) => System.Numerics.Vector3.Distance(c.Transform.Position, start[i]) > 0.1f).Any(), maxFrames: 60 * 40),
            "no character walked within 40 s");
    }

    /// <summary>
    /// The HUD's catalogue button, the market stand's tab and slot, the placement editor's confirm and the price's
    /// confirmation: answers the stand, placed in the starting zone and under construction.
    /// </summary>
    internal static GridElement BuyAndPlaceTheMarketStand(TestEngine engine, Action<Func<bool>, double> pumpUntil)
    {
        var map = GridMap.Instance!;
        var definition = BalanceManager.Instance!.Data!.GetGridElement(MARKET_STAND)!;
        var gallery = OpenTheCatalogueAt(engine, pumpUntil, definition.GalleryTabType);
        var slot = gallery.ShownSlots.Single(s => s.GetElementId() == MARKET_STAND);
        slot._purchaseButton!.OnClick.Invoke();
        pumpUntil(() => GridEditorScreen.GetOpened() is { IsShowing: true } && map.SelectedElement != null, 10);
        var editor = GridEditorScreen.GetOpened()!;
        var element = map.SelectedElement!;
        Assert.False(map.IsPositionOutOfBounds(element.Transform.Position), "the catalogue put the element off the grid");
        Assert.True(map.IsPointInsideUnlockedZone(element.Transform.Position), "the catalogue put the element in locked land");
        Assert.True(element.IsPositionAllowed, "the catalogue put the element where it cannot stand");

        // Confirmed in the placement editor; the price is asked for and paid.
        editor._confirm!.OnClick.Invoke();
        engine.RunFor(0.5);
        if (UIManager.Instance!.CurrentPopup is { } confirm)
        {
            Confirm(engine, confirm);
        }

        pumpUntil(() => element.State?.CurrentAction == ActionType.Constructing, 10);
        return element;
    }

    /// <summary>A mouse tap through the engine's input at the centre of a map element's touch area.</summary>
    internal static void TapOnMap(TestEngine engine, GridElement element)
    {
        var touch = element._touchCollider!;
        var at = new System.Numerics.Vector3(touch.Bounds.X + (touch.Bounds.Width / 2f), touch.Bounds.Y + (touch.Bounds.Height / 2f), 0f);
        var point = Camera.Main!.WorldToScreenPoint(at);
        engine.Input.MouseMove(new System.Numerics.Vector2(point.X, point.Y));
        engine.Input.MouseDown();
        engine.Step();
        engine.Input.MouseUp();
        engine.Step();
    }

    private static Gallery OpenTheCatalogueAt(TestEngine engine, Action<Func<bool>, double> pumpUntil, GalleryTabType tab)
    {
        var button = Hud()!._galleryHudComponent!;
        Assert.True(button.ActiveInHierarchy, "the HUD shows no catalogue button");
        button.GetComponent<Button>()!.OnClick.Invoke();
        engine.RunFor(0.5);
        if (UIManager.Instance!.CurrentPopup is { } card)
        {
            // The catalogue's explanation card on its first press.
            Confirm(engine, card);
        }

        pumpUntil(() => UIManager.Instance!.GetCurrentMenu() is Gallery { IsShowing: true }, 10);
        var gallery = (Gallery)UIManager.Instance!.GetCurrentMenu()!;
        var tabButton = gallery.Tabs.Single(t => t._tabType == tab);
        tabButton.GetComponent<Button>()!.OnClick.Invoke();
        pumpUntil(() => gallery.CurrentGalleryTab == tab && gallery.ShownSlots.Any(), 10);
        return gallery;
    }

    /// <summary>Presses the popup's confirming button (OK, confirm, buy or pay), or its close button when it has only that.</summary>
    private static void Confirm(TestEngine engine, PopupScreen popup)
    {
        var buttons = popup.GetComponentsInChildren<Button>(true).Where(b => b.GameObject.ActiveInHierarchy).ToList();
        var ok = buttons.FirstOrDefault(b => b.GameObject.Name is "OK Button" or "Confirm Button" or "Buy Button" or "Hard Currency Button")
            ?? buttons.FirstOrDefault(b => b.GameObject.Name == "Close Button") ?? throw new InvalidOperationException(
            popup.GetType().Name + " has no confirming button among " + string.Join(", ", buttons.Select(b => b.GameObject.Name)));
        ok.OnClick.Invoke();
        engine.RunFor(0.5);
    }

    /// <summary>
    /// These roads leave and lose level 1, which its tutorial does not allow (it keeps a new player in the level
    /// until the level ends): they play it without the level tutorials of the loaded configuration.
    /// </summary>
    internal static void WithoutLevelTutorials()
    {
        var data = Velmor.SDK.VelmorSDK.Entities?.TutorialData;
        if (data != null)
        {
            data.Match3Tutorial?.Release();
            data.Match3Tutorial = null;
        }
    }

    /// <summary>In the level: its settings, the exit, and the quit popup's quit, back to the city.</summary>
    internal static void QuitTheLevel(GameScene scene, Action<Func<bool>, double> pumpUntil)
    {
        scene.hud!.settingsButton!.onClick.Invoke();
        pumpUntil(() => UIManager.Instance?.GetOpenedPopupScreen<InGameSettingsPopup>() is { IsShowing: true }, 10);
        UIManager.Instance!.GetOpenedPopupScreen<InGameSettingsPopup>()!.exitButton!.SimulateClick();
        pumpUntil(() => UIManager.Instance?.GetOpenedPopupScreen<ExitGamePopup>() is { IsShowing: true }, 10);
        UIManager.Instance!.GetOpenedPopupScreen<ExitGamePopup>()!._quitButton!.SimulateClick();
    }
}
