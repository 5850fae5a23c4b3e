/*
 * Checks which explanation card the help button opens for the screens in front, and that a card's
 * close action runs once. OpenMenu and OpenPopup put bare screens in front through the world's
 * screen manager, and Press then builds and clicks a help button and reads back the card type last
 * shown. Screens therefore have to be opened before Press is called. The last two tests go round
 * the button: one closes a shown card twice, the other asks the menu table directly by number.
 */
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Tests.City.Hud;
using Velmor.Tutorials;
using Velmor.UI;

namespace Velmor.Tests.Tutorials;

/// <summary>The help button: which card the screen in front gets, and that a card's close action runs once.</summary>
public sealed class ExplanationButtonTests : IDisposable
{
    private readonly HudWorld world = new();

    public void Dispose() => world.Dispose();

    private sealed class AnyMenu : MenuScreen
    {
        public MenuScreenType Type;

        public override MenuScreenType GetMenuScreenType() => Type;
    }

    private sealed class AnyPopup : PopupScreen
    {
        public PopupScreenType Type;

        public override PopupScreenType GetPopupScreenType() => Type;
    }

    private void OpenMenu(MenuScreenType type)
    {
        // The type is set before the root is activated and shown, so the screen already reports it
        // when the manager receives it.
        var root = BaseScreen.CreateRoot("menu " + type, world.Manager.GetScreensRoot());
        var menu = root.GameObject.AddComponent<AnyMenu>();
        menu.Type = type;
        root.GameObject.SetActive(true);
        world.Manager.ShowMenu(menu);
        world.Settle();
    }

    private void OpenPopup(PopupScreenType type)
    {
        var root = BaseScreen.CreateRoot("popup " + type, world.Manager.GetScreensRoot());
        var popup = root.GameObject.AddComponent<AnyPopup>();
        popup.Type = type;
        root.GameObject.SetActive(true);
        world.Manager.ShowPopup(popup);
        world.Settle();
    }

    /// <summary>
    /// Reads the static LastShown straight after the click, without stepping a frame or looking for
    /// an open card. None as the forced type leaves the choice to the open screens.
    /// </summary>
    private static ExplanationType Press(ExplanationType forced = ExplanationType.None)
    {
        var buttonObject = new GameObject("help");
        // The Button goes on before the ExplanationButton, so it is already on the object when the
        // help component is added.
        buttonObject.AddComponent<Button>();
        var help = buttonObject.AddComponent<ExplanationButton>();
        help._forceExplanationType = forced;
        buttonObject.GetComponent<Button>()!.OnClick.Invoke();
        return ExplanationCard.LastShown;
    }

    /// <summary>
    /// A popup with a card of its own wins over the menu, one without leaves the choice to the
    /// menu. Over the Character menu, Repair gives the Repair card, while Offer falls back to
    /// GenericMissions; over Settings, Offer gives None.
    /// </summary>
    [Theory]
    [InlineData(MenuScreenType.Missions, null, ExplanationType.None)]
    [InlineData(MenuScreenType.Character, null, ExplanationType.GenericMissions)]
    [InlineData(MenuScreenType.Desires, null, ExplanationType.Desires)]
    [InlineData(MenuScreenType.Inventory, null, ExplanationType.None)]
    [InlineData(MenuScreenType.Character, PopupScreenType.Repair, ExplanationType.Repair)]
    [InlineData(MenuScreenType.Character, PopupScreenType.Offer, ExplanationType.GenericMissions)]
    [InlineData(MenuScreenType.Settings, PopupScreenType.Offer, ExplanationType.None)]
    public void TheHelpButtonOpensTheCardOfTheScreenInFront(MenuScreenType menu, PopupScreenType? popup, ExplanationType expected)
    {
        OpenMenu(menu);
        if (popup is { } type)
        {
            OpenPopup(type);
        }

        Assert.Equal(expected, Press());
    }

    [Fact]
    public void AForcedTypeOpensItsCardWhateverScreenIsOpen()
    {
        // Neither open screen could yield Skins: the Missions menu has no card and the Repair
        // popup has its own, so the result can only come from the forced type.
        OpenMenu(MenuScreenType.Missions);
        OpenPopup(PopupScreenType.Repair);
        Assert.Equal(ExplanationType.Skins, Press(ExplanationType.Skins));
    }

    [Fact]
    public void ClosingACardTwiceRunsItsCloseActionOnce()
    {
        var closed = 0;
        ExplanationCard.ShowExplanationCardPopup(ExplanationType.Gallery, () => closed++);
        ExplanationCard? card = null;
        // The lambda assigns card on each step, also while it is still null or not yet open; the
        // wait ends only once IsOpen is true.
        Assert.True(world.Engine.StepUntil(() => (card = GameObject.FindFirstObjectByType<ExplanationCard>()) is { IsOpen: true }, 20));

        // Both calls come before the next frame, so the second one meets a card whose closing has
        // only just begun.
        card!.TransitionOut();
        card.TransitionOut();
        world.Settle();

        Assert.Equal(1, closed);
    }

    // Menu types by their number, as screens and tutorial data name them: each gets the card of the table, and
    // every number outside it (unassigned, the inventory, the gaps, the market) gets none.
    [Theory]
    [InlineData(2, ExplanationType.SpecialOrders)]
    [InlineData(3, ExplanationType.Gallery)]
    [InlineData(4, ExplanationType.Factory)]
    [InlineData(7, ExplanationType.OMeter)]
    [InlineData(10, ExplanationType.GenericMissions)]
    [InlineData(14, ExplanationType.Desires)]
    [InlineData(24, ExplanationType.CollectionEvent)]
    [InlineData(25, ExplanationType.SeasonPassEvent)]
    [InlineData(-1, ExplanationType.None)]
    [InlineData(1, ExplanationType.None)]
    [InlineData(5, ExplanationType.None)]
    [InlineData(8, ExplanationType.None)]
    [InlineData(11, ExplanationType.None)]
    [InlineData(13, ExplanationType.None)]
    [InlineData(15, ExplanationType.None)]
    [InlineData(23, ExplanationType.None)]
    [InlineData(26, ExplanationType.None)]
    public void EachMenuNumberGetsTheCardOfTheTable(int menu, ExplanationType card) =>
        Assert.Equal(card, ExplanationButton.GetTutorialType((MenuScreenType)menu));
}
