/*
 * Checks what the lives screen and the lives bar show and do as the life count, infinite time and
 * the wallet change. The constructor builds a LivesWorld whose manager is not yet running, swaps
 * in recording purchase popups and registers the screen with a UIManager. Each test then edits the
 * save if it needs to, calls world.Start(), and opens the screen or the bar through Open and Bar.
 * The tests advance the engine by hand, so a check on a delayed result follows a StepUntil, RunFor
 * or Wait.
 */
using Velmor.Analytics;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Lives;
using Velmor.Match3;
using Velmor.UI;

namespace Velmor.Tests.Rewards.Lives;

public sealed class LivesScreenTests : IDisposable
{
    /// <summary>
    /// Records which popup was asked for and keeps the cancel or bank callback, so a test can give
    /// the player's answer later. Nothing is called back on its own, and onConfirm and onClose are
    /// dropped.
    /// </summary>
    private sealed class FakePopups : IUIPurchasePopups
    {
        public List<string> Shown { get; } = [];

        public Action? Cancel { get; private set; }

        public Action? OpenBank { get; private set; }

        public void ShowConfirmPurchasePopup(SpendSource source, Currency price, Action onConfirm, Action onCancel)
        {
            Shown.Add("confirm " + source);
            Cancel = onCancel;
        }

        public void ShowNotEnoughCurrencyPopup(Currency price, Action? onOpenBank, Action? onClose)
        {
            Shown.Add("not enough " + price.Amount);
            OpenBank = onOpenBank;
        }
    }

    private readonly LivesWorld world;
    private readonly UIManager ui;
    private readonly FakePopups popups = new();
    private readonly IDisposable services;

    public LivesScreenTests()
    {
        // The manager stays unstarted so that a test can still change the save it will read on
        // start.
        world = new LivesWorld(start: false);
        services = Velmor.SDK.GameServices.Swap(s => s with { PurchasePopups = popups });
        ui = new GameObject("UIManager").AddComponent<UIManager>();
        ui.ScreensFactory = new UIScreensFactory(ui, new UIScreensTable().AddMenu(MenuScreenType.LivesScreen, () => LivesScreen.Build(null)));
        world.Engine.Step();
        // The setting is static and one test turns it on, so it is reset here and again in
        // Dispose.
        LocalSettings.UseConfirmations = false;
    }

    public void Dispose()
    {
        LocalSettings.UseConfirmations = false;
        services.Dispose();
        world.Dispose();
    }

    private LivesScreen Open()
    {
        LivesScreen? screen = null;
        // The screen arrives through a callback, so the engine is stepped until it does.
        LivesScreen.ShowLivesScreen(s => screen = s);
        Assert.True(world.Engine.StepUntil(() => screen != null, 10));
        world.Engine.RunFor(0.5);
        return screen!;
    }

    private LivesBar Bar()
    {
        var root = RectTransform.Create("Bar Root", ui.GetScreensRoot()!);
        var bar = LivesBar.Build(root, null);
        world.Engine.Step();
        return bar;
    }

    /// <summary>
    /// The pattern gives false both for no screen (null) and for one that is present but not open.
    /// </summary>
    private bool ScreenOpen() => ui.GetOpenedMenuScreen<LivesScreen>() is { IsOpen: true };

    /// <summary>
    /// The save holds 5 lives and the catalogue maximum is 5, so nothing is missing and there is
    /// nothing to refill or wait for.
    /// </summary>
    [Fact]
    public void FullLivesShowTheFullTitleAndNeitherTimerNorRefill()
    {
        world.Engine.Step();
        world.Start();
        world.Engine.Step();
        var screen = Open();
        Assert.Contains("[" + LivesScreen.INFINITE_TITLE_KEY + "]", screen.title!.Text, StringComparison.Ordinal);
        Assert.False(screen.refillButtonGO!.ActiveSelf);
        Assert.False(screen.normalLivesTimer!.GameObject.ActiveSelf);
        Assert.True(screen.livesInfoContainer!.ActiveSelf);
        Assert.Equal("5", screen.livesText!.Text);

        var bar = Bar();
        Assert.True(bar.fullLivesText!.GameObject.ActiveSelf);
        Assert.False(bar.timerText!.GameObject.ActiveSelf);
        Assert.False(bar.getMoreLivesButtonGO!.ActiveSelf);
        Assert.Equal(LivesBar.NORMAL_CLIP, bar.PlayingClip);
    }

    /// <summary>
    /// With 3 lives saved and one held by a level, the screen shows 3 - 1 = 2 while the bar still
    /// shows 3.
    /// </summary>
    [Fact]
    public void ALifeHeldByARunningLevelIsNotCountedOnTheScreenButIsOnTheBar()
    {
        world.Save.LivesData.CurrentLives = 3;
        world.Save.Match3Data.LifeConsumed = true;
        // Keeps the manager from consuming the held life as it starts; otherwise the count would
        // no longer be 3 with one held.
        world.Start(consumeOnInit: false);
        var screen = Open();
        var bar = Bar();

        Assert.Equal("2", screen.livesText!.Text);
        Assert.Contains("[" + LivesScreen.TITLE_KEY + "]", screen.title!.Text, StringComparison.Ordinal);
        Assert.True(screen.refillButtonGO!.ActiveSelf);
        Assert.Equal("150", screen.refillLivesText!.Text);
        Assert.Equal("3", bar.livesText!.Text);
        Assert.True(bar.getMoreLivesButtonGO!.ActiveSelf);
        Assert.True(Match3FlowHost.Current.CanPlayMinigame);
    }

    [Fact]
    public void InfiniteTimeShowsOnlyItsPartsUntilItEnds()
    {
        world.Save.LivesData.CurrentLives = 2;
        world.Start();
        var bar = Bar();
        world.Manager.GainInfiniteLives(1, 60);
        var screen = Open();

        Assert.True(screen.infiniteLivesInfoContainer!.ActiveSelf);
        Assert.False(screen.livesInfoContainer!.ActiveSelf);
        Assert.True(screen.infiniteLivesTimer!.GameObject.ActiveSelf);
        Assert.False(screen.refillButtonGO!.ActiveSelf);
        Assert.True(bar.infinityGO!.ActiveSelf);
        Assert.False(bar.livesText!.GameObject.ActiveSelf);
        Assert.True(bar.timerText!.GameObject.ActiveSelf);
        Assert.Equal(LivesBar.INFINITE_CLIP, bar.PlayingClip);

        bar.OpenLivesScreen();
        // One second more than the 60 granted, so the infinite time has run out and both widgets
        // must have switched back by themselves.
        world.Wait(61);
        Assert.False(screen.infiniteLivesInfoContainer.ActiveSelf);
        Assert.True(screen.livesInfoContainer.ActiveSelf);
        Assert.False(bar.infinityGO.ActiveSelf);
        Assert.Equal(LivesBar.NORMAL_CLIP, bar.PlayingClip);
    }

    [Fact]
    public void TheBarButtonOpensTheScreenOnlyWhenLivesAreMissingAndTheZeroStateShows()
    {
        world.Start();
        var bar = Bar();
        bar.OpenLivesScreen();
        // Gives a wrongly requested screen a few frames to appear before its absence is checked.
        world.Engine.Frames(5);
        Assert.Null(ui.GetOpenedMenuScreen<LivesScreen>());

        world.Manager.SpendLives(5);
        Assert.Equal(LivesBar.ZERO_CLIP, bar.PlayingClip);
        Assert.False(Match3FlowHost.Current.CanPlayMinigame);
        // This opening goes through the match-3 host, not through the bar's own button.
        Match3FlowHost.Current.ShowLivesScreen();
        Assert.True(world.Engine.StepUntil(ScreenOpen, 30));
    }

    /// <summary>
    /// No gems are given, so the 150 gem refill cannot be paid. Both ways out, going to the bank
    /// and cancelling the confirmation, must leave the life count at 1.
    /// </summary>
    [Fact]
    public void AShortWalletKeepsTheScreenUntilThePlayerGoesToTheBankAndDecliningClosesIt()
    {
        world.Save.LivesData.CurrentLives = 1;
        world.Start();
        var screen = Open();
        screen.Refill();
        Assert.Equal(["not enough 150"], popups.Shown);
        world.Engine.RunFor(0.5);
        Assert.True(ScreenOpen());
        popups.OpenBank!();
        world.Engine.RunFor(0.5);
        Assert.False(ScreenOpen());
        Assert.Equal(1, world.Manager.Lives);

        LocalSettings.UseConfirmations = true;
        screen = Open();
        screen.Refill();
        popups.Cancel!();
        world.Engine.RunFor(0.5);
        Assert.False(ScreenOpen());
        Assert.Equal(1, world.Manager.Lives);
    }

    [Fact]
    public void ADestroyedBarOrAHiddenScreenNoLongerFollowsTheLives()
    {
        world.Start();
        var bar = Bar();
        var screen = Open();
        // Taken before the bar is destroyed, so its text can still be read afterwards.
        var label = bar.livesText!;
        GameObject.Destroy(bar.GameObject);
        screen.Close();
        world.Engine.RunFor(0.5);

        world.Manager.SpendLife();
        world.Wait(2);
        // Both labels keep the old 5 although the manager is down to 4, which shows that neither
        // widget still reacts to life changes.
        Assert.Equal("5", label.Text);
        Assert.Equal("5", screen.livesText!.Text);
        Assert.Equal(4, world.Manager.Lives);
    }
}
