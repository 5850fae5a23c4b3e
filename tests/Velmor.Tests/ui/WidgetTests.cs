/*
 * Checks the small interface widgets and the tooltips by driving them on a headless engine with
 * simulated time. The widget tests mostly put one component under a fresh canvas, fill in its
 * label, image or indicator fields by hand, call it and read the resulting text, scale or active
 * state. Tests of requirement slots also install a TestEconomy in the static
 * EconomyServices.Current and clear it in a finally block. The input blocker and tooltip tests
 * need a UI manager, so they use a UiTestWorld, and the tooltip tests add their builder to its
 * table before showing anything.
 */
using System.Numerics;
using Velmor.Analytics;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Item;
using Velmor.UI;

namespace Velmor.Tests.ui;

public sealed class WidgetTests
{
    private sealed class TestEconomy : EconomyServices
    {
        /// <summary>
        /// One instance for the life of the economy and the same one Save returns, so whatever a
        /// test adds here is what a slot reads as held.
        /// </summary>
        public ProfileData Data { get; } = new();

        public override ProfileData? Save => Data;
    }

    private enum Page
    {
        Soft,
        Hard,
    }

    /// <summary>
    /// Closes the generic tab over Page and exposes the inherited expand scale, so the test
    /// compares with the real value instead of a copied number.
    /// </summary>
    private sealed class PageTab : Tab<Page>
    {
        public float Expand => _expandScale;
    }

    /// <summary>
    /// Makes a new canvas on each call and puts the component on a child object of the given name.
    /// </summary>
    private static T On<T>(string name = "Widget")
        where T : Behaviour, new()
    {
        var canvas = Canvas.Create("Canvas");
        return RectTransform.Create(name, canvas.RectTransform).GameObject.AddComponent<T>();
    }

    /// <summary>
    /// The label becomes a child of the parent's own rect, so the parent must sit on an object that
    /// has a RectTransform, as those made by On do.
    /// </summary>
    private static Label NewLabel(Component parent) => RectTransform.Create("Text", RectTransform.Of(parent.GameObject)).GameObject.AddComponent<Label>();

    /// <summary>
    /// A requirement slot of every size the screens use shows a long amount ("800/1500", the coins of a zone) on one
    /// line inside the slot, never broken in two over the icon.
    /// </summary>
    [Theory]
    [InlineData(110f)]
    [InlineData(120f)]
    [InlineData(140f)]
    public void A_requirement_slot_keeps_a_four_digit_requirement_on_one_line_inside_the_slot(float size)
    {
        using var engine = TestEngine.Start();
        var economy = new TestEconomy();
        economy.Data.Wallet.SetCurrencies([Currency.CreateCurrency(800, CurrencyType.Soft, string.Empty)]);
        // Must be in place before the slot is set up, because the held 800 is read through it.
        EconomyServices.Current = economy;
        try
        {
            var canvas = Canvas.Create("Canvas");
            var slot = EconomyTemplates.BuildItemSlot(canvas.RectTransform, null, size);
            slot.GameObject.SetActive(true);
            slot.SetUpAsRequirement(Currency.CreateCurrency(1500, CurrencyType.Soft, string.Empty), true);
            engine.Step();

            var amount = slot._quantityText!;
            Assert.Contains("1500", amount.Text, StringComparison.Ordinal);
            // The width the text asks for must fit the label's actual width. Together with word
            // wrap being off, this shows that the text stays on one line and inside the label.
            Assert.True(amount.PreferredWidth <= amount.RectTransform.Rect.Width, "\"800/1500\" is " + amount.PreferredWidth + " wide in a " + amount.RectTransform.Rect.Width + " wide label");
            Assert.False(amount.WordWrap);
        }
        finally
        {
            // The property is static, so it is cleared even when an assertion throws; otherwise
            // this economy would stay in place for later tests.
            EconomyServices.Current = null!;
        }
    }

    /// <summary>
    /// Each row gives the value passed in and the value the bar should hold: below 0 becomes 0,
    /// above 1 becomes 1, and NaN becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-3f, 0f)]
    [InlineData(7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void The_progress_bar_clamps_its_value_and_animates_only_when_asked(float value, float expected)
    {
        using var engine = TestEngine.Start();
        var bar = On<ProgressBar>();
        bar.fillImage = bar.GameObject.AddComponent<Image>();
        bar.fillImage.Type = ImageType.Filled;
        // With animation off the value must be there at once, without an engine step.
        bar.SetValue01(value, false, 0f, false);
        Assert.Equal(expected, bar.GetCurrentValue(), 4);

        // Back to zero, so the animated run has a known start. Right after the animated call the
        // bar must still read 0, since no frame has run.
        bar.SetValue01(0f);
        bar.SetValue01(value, animate: true, time: 1f, useRealTime: true);
        Assert.Equal(0f, bar.GetCurrentValue());
        engine.RunFor(0.5);
        // Rows that end at 0 have no halfway value to check. For 0.25 the bar must lie between
        // 0.01 and 0.249 after half a second, which shows it is moving but has not arrived.
        if (expected > 0f)
        {
            Assert.InRange(bar.GetCurrentValue(), 0.01f, expected - 0.001f);
        }

        // Brings the total to 1.1 seconds, just past the one-second animation.
        engine.RunFor(0.6);
        Assert.Equal(expected, bar.GetCurrentValue(), 4);
    }

    [Fact]
    public void The_reward_widget_shows_chances_with_separators_and_counts_up_to_a_new_amount()
    {
        using var engine = TestEngine.Start();
        var reward = On<BaseRewardUI>();
        reward.amountText = NewLabel(reward);
        reward.SetRewardChance(12500, null);
        Assert.Equal("12,500%", reward.amountText.Text);

        // Sets the number the counter starts from, so the run below goes from 10 to 110.
        reward.UpdateRewardAmount(10);
        var done = 0;
        reward.AnimateTextAsCounter(1f, 110, () => done++);
        engine.RunFor(0.5);
        // An even count would show about 60 at half time; the wide range avoids tying the test to
        // exact frame steps. The callback must not have run yet.
        Assert.InRange(reward.ShownAmount, 40, 80);
        Assert.Equal(0, done);
        engine.RunFor(0.6);
        Assert.Equal("110", reward.amountText.Text);
        // The callback runs once, at the end of the count, and not once per frame.
        Assert.Equal(1, done);

        // A reward set from a record is written with an "x" in front, unlike the plain number the
        // counter leaves.
        reward.SetReward(new CurrencyRecord(EarnSource.Unknown, CurrencyType.Hard, 5));
        Assert.Equal("x5", reward.amountText.Text);
    }

    // held, needed, show the tick -> text, tick shown
    [Theory]
    [InlineData(3, 5, true, "<color=red>3</color>/5", false)]
    [InlineData(5, 5, true, "5/5", true)]
    [InlineData(9, 5, false, "9/5", false)]
    [InlineData(0, 2, true, "<color=red>0</color>/2", false)]
    public void A_requirement_slot_counts_the_held_items_in_red_when_short_with_a_tick_when_met(int held, int needed, bool showIsMeet, string text, bool tick)
    {
        using var engine = TestEngine.Start();
        var economy = new TestEconomy();
        // With nothing held no record is added, so the slot has to read a missing item as 0.
        // Otherwise the halves always add up to held: 5 becomes 3 and 2, 9 becomes 5 and 4.
        if (held > 0)
        {
            // Held in two stacks: the slot adds them up.
            economy.Data.Inventory.Add(new ItemRecord(EarnSource.Unknown, 42, held - (held / 2)));
            economy.Data.Inventory.Add(new ItemRecord(EarnSource.Unknown, 42, held / 2));
        }

        // A large stack of another item. If the slot counted it, the rows that are short would
        // pass as met.
        economy.Data.Inventory.Add(new ItemRecord(EarnSource.Unknown, 7, 99));
        EconomyServices.Current = economy;
        try
        {
            var slot = On<UIItemSlot>();
            slot._quantityText = NewLabel(slot);
            slot._completitionIndicator = new GameObject("Tick", slot.Transform);
            slot.SetUpAsRequirement(42, needed, showIsMeet);
            Assert.Equal(text, slot._quantityText.Text);
            // In the 9 of 5 row the need is met but the tick stays hidden, because showIsMeet is
            // false.
            Assert.Equal(tick, slot._completitionIndicator.ActiveSelf);
            Assert.Equal(42, slot.ItemID);

            // Adding the full need again makes each row sufficient, for example 3 + 5 = 8 against
            // 5. The tick then depends only on showIsMeet, which the slot has to remember from its
            // set-up since CheckCompletion is not given it.
            economy.Data.Inventory.Add(new ItemRecord(EarnSource.Unknown, 42, needed));
            slot.CheckCompletion(42, needed);
            Assert.Equal(showIsMeet, slot._completitionIndicator.ActiveSelf);
        }
        finally
        {
            EconomyServices.Current = null!;
        }
    }

    [Fact]
    public void An_info_slot_shows_the_amount_only_when_asked()
    {
        using var engine = TestEngine.Start();
        var slot = On<UIItemSlot>();
        slot._quantityText = NewLabel(slot);
        slot.SetUpAsInfo(new ItemRecord(EarnSource.Unknown, 3, 12), showItemAmout: true);
        Assert.Equal("12", slot._quantityText.Text);
        // An explicit amount wins over the 12 in the record.
        slot.SetUpAsInfo(new ItemRecord(EarnSource.Unknown, 3, 12), showItemAmout: true, amount: 4);
        Assert.Equal("4", slot._quantityText.Text);
        slot.SetUpAsInfo(new ItemRecord(EarnSource.Unknown, 3, 12), showItemAmout: false);
        // The label's whole object is switched off, while the slot still takes the item's ID.
        Assert.False(slot._quantityText.GameObject.ActiveSelf);
        Assert.Equal(3, slot.ItemID);
    }

    [Fact]
    public void A_tab_writes_its_name_raises_its_value_when_clicked_and_grows_when_selected()
    {
        // The size is given because the tap below aims at the middle of this screen, (896, 414),
        // where the tab lies.
        using var engine = TestEngine.Start(screenWidth: 1792, screenHeight: 828);
        var tab = On<PageTab>("Hard Tab");
        tab.GameObject.AddComponent<Image>();
        tab.GameObject.AddComponent<Button>();
        RectTransform.Of(tab.GameObject).SizeDelta = new Vector2(200f, 100f);
        tab.nameText = NewLabel(tab);
        tab.notification = new GameObject("Badge", tab.Transform);
        tab._tabType = Page.Hard;
        var clicked = new List<Page>();
        tab.OnTabClicked += clicked.Add;
        tab.SetTabButton();
        // Called twice on purpose: the single entry expected in clicked after one tap shows that a
        // repeated set-up does not subscribe the click twice.
        tab.SetTabButton();
        Assert.Equal("Hard", tab.nameText.Text);
        Assert.False(tab.notification.ActiveSelf);

        Velmor.Tests.engine.ui.UiFixture.Tap(engine, new Vector2(896f, 414f));
        Assert.Equal([Page.Hard], clicked);

        tab.Enable(true);
        Assert.Equal(tab.Expand, tab.Transform.LocalScale.X);
        // Deselecting must bring the scale back to exactly 1, not merely shrink it.
        tab.Enable(false);
        Assert.Equal(1f, tab.Transform.LocalScale.X);
        tab.EnableNotification(true);
        Assert.True(tab.notification.ActiveSelf);
    }

    [Fact]
    public void The_styled_text_switches_to_a_named_outline_and_logs_an_unknown_name()
    {
        using var engine = TestEngine.Start();
        var styled = On<StyledTextWithMaterials>();
        styled.label = NewLabel(styled);
        styled.materials.Add(new StyledTextWithMaterials.TextMaterial("Green", Color.Green, 3f));
        styled.Text = "100";
        // The style was added as "Green", so this also checks that the lookup ignores case.
        styled.SetOutlineColor("green");
        Assert.Equal(Color.Green, styled.label.OutlineColor);
        // An unknown name must leave the last outline as it was and only write to the log.
        styled.SetOutlineColor("purple");
        Assert.Equal(Color.Green, styled.label.OutlineColor);
        Assert.True(engine.Log.Contains("no style named 'purple'"));
    }

    [Fact]
    public void The_timed_input_blocker_keeps_the_longer_of_the_asked_and_the_remaining_time()
    {
        using var world = new UiTestWorld();
        var clicks = 0;
        var rt = RectTransform.Create("Button", world.Manager.GetScreensRoot());
        // Covers the whole root, so a tap at the screen centre lands on the button unless
        // something blocks it.
        rt.Stretch();
        rt.GameObject.AddComponent<Image>();
        rt.GameObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        Velmor.UI.InputBlocker.Show(1f);
        world.Engine.RunFor(0.5);
        // About 0.5 seconds remain of the first request, so this shorter one must not cut them
        // down to 0.2.
        Velmor.UI.InputBlocker.Show(0.2f);
        Assert.InRange(world.Manager.TimedInputBlocker!.Remaining, 0.4f, 0.6f);
        Velmor.Tests.engine.ui.UiFixture.Tap(world.Engine, UiTestWorld.ScreenCentre);
        Assert.Equal(0, clicks);

        world.Engine.RunFor(0.6);
        Assert.False(world.Manager.TimedInputBlocker.IsBlocking);
        // The same tap now counts, which shows that the earlier one was stopped by the blocker and
        // not by a badly placed button.
        Velmor.Tests.engine.ui.UiFixture.Tap(world.Engine, UiTestWorld.ScreenCentre);
        Assert.Equal(1, clicks);
    }
}

public sealed class TooltipTests
{
    [Fact]
    public void The_text_tooltip_opens_beside_its_target_follows_it_and_closes_on_the_next_tap()
    {
        using var world = new UiTestWorld();
        // The world's own table has no tooltip entry, so it is added before the first request.
        world.Table.AddPopup(PopupScreenType.TextTooltip, TextTooltipPopup.Build);
        var target = RectTransform.Create("Help Button", world.Manager.GetScreensRoot());
        target.SizeDelta = new Vector2(80f, 80f);
        target.AnchoredPosition = new Vector2(-300f, 100f);
        world.Engine.Step();
        TextTooltipPopup? shown = null;
        TextTooltipPopup.ShowTextTooltipPopup(target.Transform, new Vector2(0f, 90f), "Tap to collect", p => shown = p);
        world.Settle();

        Assert.NotNull(shown);
        Assert.Equal("Tap to collect", shown!.text!.Text);
        Assert.Same(shown, world.Manager.CurrentPopup);
        Assert.Same(shown, world.Manager.GetOpenedPopupScreen(PopupScreenType.TextTooltip));
        // The target's position plus the offset: x is -300 + 0 and y is 100 + 90 = 190.
        Assert.Equal(new Vector2(-300f, 190f), shown.panel!.AnchoredPosition);

        // Only the target moves; the panel has to pick up the new place by itself within one
        // frame.
        target.AnchoredPosition = new Vector2(200f, 100f);
        world.Engine.Step();
        Assert.Equal(new Vector2(200f, 190f), shown.panel.AnchoredPosition);

        // A tap near the corner, away from both target and panel, is enough to close it. Settling
        // then runs past the fade before the object is checked as destroyed.
        Velmor.Tests.engine.ui.UiFixture.Tap(world.Engine, new Vector2(50f, 50f));
        world.Settle();
        Assert.True(shown.IsDestroyed);
        Assert.Null(world.Manager.CurrentPopup);
    }

    [Fact]
    public void A_text_tooltip_following_an_object_of_the_map_stands_where_the_camera_shows_that_object()
    {
        using var world = new UiTestWorld();
        world.Table.AddPopup(PopupScreenType.TextTooltip, TextTooltipPopup.Build);
        // The tag is set before the camera component is added.
        var camera = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG }.AddComponent<Camera>();
        camera.Transform.Position = new System.Numerics.Vector3(2f, 1f, -10f);
        var anchor = new GameObject("Tooltip Anchor");
        anchor.Transform.Position = new System.Numerics.Vector3(5f, 3f, 0f);
        world.Engine.Step();
        TextTooltipPopup? shown = null;
        // The offset is zero, so the panel's centre can be compared directly with the anchor's
        // projected point.
        TextTooltipPopup.ShowTextTooltipPopup(anchor.Transform, Vector2.Zero, "Tap and hold to move it", p => shown = p);
        world.Settle();

        // The panel's centre lies on the anchor's screen point, and it moves with the camera.
        Vector2 CentreOnScreen() => Velmor.Engine.UI.RectTransformUtility.WorldToScreenPoint(null, Centre(shown!.panel!));
        Vector2 Expected()
        {
            var p = camera.WorldToScreenPoint(anchor.Transform.Position);
            return new Vector2(p.X, p.Y);
        }

        Assert.NotNull(shown);
        Assert.Equal(Expected().X, CentreOnScreen().X, 1);
        Assert.Equal(Expected().Y, CentreOnScreen().Y, 1);
        // The anchor stays still, so the change in its screen point comes from the camera alone.
        camera.Transform.Position = new System.Numerics.Vector3(4f, 2f, -10f);
        world.Engine.Step();
        world.Engine.Step();
        Assert.Equal(Expected().X, CentreOnScreen().X, 1);
        Assert.Equal(Expected().Y, CentreOnScreen().Y, 1);
    }

    /// <summary>
    /// Averages two opposite corners, which gives the centre whatever the rect's pivot is.
    /// </summary>
    private static System.Numerics.Vector3 Centre(RectTransform rect)
    {
        var corners = new System.Numerics.Vector3[4];
        rect.GetWorldCorners(corners);
        return (corners[0] + corners[2]) / 2f;
    }

    [Fact]
    public void The_info_tooltip_is_made_as_an_interface_object_and_is_no_numbered_popup()
    {
        using var world = new UiTestWorld();
        // Registered by its class and not under a PopupScreenType value, which is why the lookup
        // by type number below finds nothing while the lookup by class returns it.
        world.Table.AddUIObject<InfoTooltipPopup>(InfoTooltipPopup.Build);
        var origin = RectTransform.Create("Building", world.Manager.GetScreensRoot());
        origin.SizeDelta = new Vector2(100f, 60f);
        world.Engine.Step();
        InfoTooltipPopup? shown = null;
        InfoTooltipPopup.ShowInfoTooltipPopup(origin, "Bakery", "Makes bread", p => shown = p);
        world.Settle();

        Assert.Equal("Bakery", shown!.title!.Text);
        Assert.Equal("Makes bread", shown.description!.Text);
        Assert.Equal(PopupScreen.NO_TYPE, shown.GetPopupScreenType());
        Assert.Null(world.Manager.GetOpenedPopupScreen(PopupScreenType.ExplanationCard));
        Assert.Same(shown, world.Manager.GetOpenedPopupScreen<InfoTooltipPopup>());
        // The 30 equals half of the origin's height of 60, so a change to that size has to be
        // carried over here.
        Assert.Equal(30f + 100f + InfoTooltipPopup.GAP, shown.panel!.AnchoredPosition.Y, 1);
    }
}
