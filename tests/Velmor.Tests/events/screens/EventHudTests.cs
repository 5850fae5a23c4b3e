/*
 * Checks the live-event parts of the game HUD inside a stepped test engine: the season pass and
 * collection parts, their buttons, the event currency counter and the currency reward view. The
 * constructor builds the HUD under the world's screens root and steps until it is ready, so a test
 * body starts with a HUD that already listens. Tests then start events through the shared world,
 * raise the collection signals by hand and read the HUD's own fields back. xUnit creates a new
 * instance for each case, so save, events and HUD never carry over from one case to the next.
 */
using Velmor.City;
using Velmor.Core;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.SpecialEvents;
using static Velmor.Tests.Events.Screens.EventScreensWorld;

namespace Velmor.Tests.Events.Screens;

public sealed class EventHudTests : IDisposable
{
    private readonly EventScreensWorld world = new();
    private readonly GameHudScreen hud;

    public EventHudTests()
    {
        hud = GameHudTemplate.Build(world.UI.GetScreensRoot()!, null);
        // The object is activated before the transition, and readiness is only reached by stepping
        // frames; a test that read the HUD earlier would see parts that are not set up.
        hud.GameObject.SetActive(true);
        hud.QuickTransitionIn();
        Assert.True(world.Engine.StepUntil(() => hud.IsReady, 30), "the HUD never got ready");
    }

    public void Dispose() => world.Dispose();

    private GameObject SeasonPart => hud._seasonPassExperienceHudComponent!;

    private GameObject CollectionPart => hud._collectionEventButtonHudComponent!;

    private SeasonPassEventsButton SeasonButton => hud._seasonalPassEventButtonHudComponent!;

    [Fact]
    public void TheEventPartsShowWhileTheirEventRunsWhateverTheMaskSays()
    {
        // With the whole mask switched on and no event running, the three parts still stay hidden,
        // so the mask alone cannot show them.
        hud.EnableAllHudElements();
        Assert.False(SeasonPart.ActiveSelf);
        Assert.False(CollectionPart.ActiveSelf);
        Assert.False(hud._specialCurrencyHudComponent!.ActiveSelf);

        world.StartPass(PassRewards(4));
        world.StartCollection([10, 20]);
        // The world's StartCollection does not raise this signal itself, so the test does it
        // before it looks at the parts.
        GameEvents.TriggerOnCollectionEventStarted();
        Assert.True(SeasonPart.ActiveSelf);
        Assert.True(CollectionPart.ActiveSelf);
        Assert.True(hud._specialCurrencyHudComponent.ActiveSelf);
        Assert.Same(SeasonPart, SeasonButton.ObjectToAffectWhenHiding);

        // Switching the element off in the mask leaves the part visible, because the running event
        // decides and not the mask.
        hud.DisableHudElement(HudElementType.SeasonPassEvent);
        Assert.True(SeasonPart.ActiveSelf);

        world.Events.SeasonPassEventsManager.SeasonalEventFinished();
        world.Events.EndEvent(COLLECTION);
        GameEvents.TriggerOnCollectionEventFinished();
        Assert.False(SeasonPart.ActiveSelf);
        Assert.False(CollectionPart.ActiveSelf);
        Assert.False(hud._specialCurrencyHudComponent.ActiveSelf);
    }

    [Fact]
    public void ALevelUpPulsesThePassButtonUntilAnEventDashboardOpens()
    {
        world.StartPass(PassRewards(4));
        Assert.False(SeasonButton.PlayingLevelUp);

        // Each level needs 100 experience, so 150 passes the first threshold and leaves the status
        // marked as levelled up.
        world.Events.SeasonPassEventsManager.AddEventExperience(150);
        Assert.True(world.PassStatus.LeveledUp);
        Assert.True(SeasonButton.PlayingLevelUp);

        SeasonPassEventScreen.ShowSeasonPassEventScreen(null);
        // The dashboard becomes the current menu some frames after the request, so the pulse is
        // checked only once it is there.
        Assert.True(world.Engine.StepUntil(() => world.UI.GetCurrentMenu() is SeasonPassEventScreen, 30));
        Assert.False(SeasonButton.PlayingLevelUp);
    }

    // which button: the dashboard it opens
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EachEventButtonOpensItsDashboard(bool season)
    {
        world.StartPass(PassRewards(4));
        world.StartCollection([10, 20]);
        GameEvents.TriggerOnCollectionEventStarted();

        (season ? SeasonPart : CollectionPart).GetComponent<Button>()!.OnClick.Invoke();
        Assert.True(world.Engine.StepUntil(() => world.UI.GetCurrentMenu() != null, 30));

        Assert.IsType(season ? typeof(SeasonPassEventScreen) : typeof(CollectionEventScreen), world.UI.GetCurrentMenu());
    }

    [Fact]
    public void TheEventCurrencyCounterTakesTheEventsColoursAndHidesWithoutAnEvent()
    {
        var root = RectTransform.Create("Counter", world.UI.GetScreensRoot()!);
        var counter = root.GameObject.AddComponent<CollectionEventSpecialCurrencyHUD>();
        counter._currencyText = EconomyLabel(root);
        // Without an event, Refresh deactivates the counter's own object, which is why the test
        // has to activate it again further down.
        counter.Refresh();
        Assert.False(root.GameObject.ActiveSelf);

        var data = world.StartCollection([10]);
        root.GameObject.SetActive(true);
        Assert.True(root.GameObject.ActiveSelf);
        // Refresh is not called a second time, so these colours must have arrived through the
        // event's start or the activation.
        Assert.Equal(data.CurrencyTextColor, counter._currencyText.Color);
        Assert.Equal(data.DarkerCurrencyColor, counter._currencyText.OutlineColor);
    }

    [Fact]
    public void ACurrencyRewardWithAnEventCurrencyRewardShowsBothAmountsWithSeparators()
    {
        var root = RectTransform.Create("Reward", world.UI.GetScreensRoot()!);
        var reward = root.GameObject.AddComponent<CollectionEventSpecialCurrencyReward>();
        reward._currencyText = EconomyLabel(root);
        reward._specialCurrencyText = EconomyLabel(root);

        reward.SetCurrency(null, 12500, null, 30, Color.Red);

        // The expected text is built with the machine's culture, since the group separator
        // differs: 12500 reads "12,500" in US English and "12.500" in German.
        Assert.Equal(12500.ToString("N0", System.Globalization.CultureInfo.CurrentCulture), reward._currencyText.Text);
        Assert.Equal("30", reward._specialCurrencyText.Text);
        Assert.Equal(Color.Red, reward._specialCurrencyText.Color);
    }

    private static Label EconomyLabel(RectTransform parent) => Velmor.Economy.EconomyTemplates.Text(parent, "Text", string.Empty, 20f, Color.White);
}
