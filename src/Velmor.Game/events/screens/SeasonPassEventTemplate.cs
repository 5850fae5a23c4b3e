/*
 * Builds the live-event user interface in code and links the built parts to the components that
 * run it. Register gives the screens table a factory for each screen. The dashboard builder works
 * from the root down, keeps the parts it needs in locals, and near the end hands them to a
 * SeasonPassEventScreen. The level columns and the large last reward share one slot builder, so a
 * change to the slot shows in both. Offsets count from the anchors in layout units with y upwards,
 * so a negative y under a top anchor lies below the top edge.
 */
using System.Numerics;
using Velmor.API.Localization;
using Velmor.City;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;
using static Velmor.Economy.EconomyTemplates;

namespace Velmor.SpecialEvents;

/// <summary>
/// The live-event screens as the designers lay them out at 1792 x 828, and their entries in a screens table: the
/// season-pass dashboard, the golden-pass popup and the collection-event dashboard.
/// </summary>
public static class EventScreenTemplates
{
    /// <summary>
    /// RowTitle picks between this and FreeRow for the backs of the row titles; the last reward's
    /// box uses this one too. Alpha 200 of 255 lets a little of the panel show through.
    /// </summary>
    public static readonly Color GoldenRow = Color.FromRgba(120, 92, 30, 200);
    public static readonly Color FreeRow = Color.FromRgba(40, 70, 110, 200);
    /// <summary>
    /// A slot's starting background. BuildColumn tints the golden slot over it, and a big slot
    /// makes it fully transparent.
    /// </summary>
    public static readonly Color SlotBack = Color.FromRgba(236, 240, 246);
    public static readonly Color Golden = Color.FromRgba(250, 196, 48);

    /// <summary>
    /// With the spacing and the row's left padding of 16, column i, counted from 0 with nothing
    /// between the columns, starts at 16 + i * (170 + 14); column 3 therefore starts at 568.
    /// </summary>
    public const float COLUMN_WIDTH = 170f;
    public const float COLUMN_SPACING = 14f;

    /// <summary>
    /// The lambdas keep the sprite and put off the building until the table calls them, and each
    /// call builds a new tree. Only the table is checked for null; the sprite may be null. The
    /// table comes back so that calls can be chained.
    /// </summary>
    public static UIScreensTable Register(UIScreensTable table, Sprite? rounded)
    {
        ArgumentNullException.ThrowIfNull(table);
        return table
            .AddMenu(MenuScreenType.SeasonPassEvent, () => BuildSeasonPassDashboard(rounded))
            .AddPopup(PopupScreenType.SeasonPassPackPopup, () => SeasonPassPackTemplate.Build(rounded))
            .AddMenu(MenuScreenType.CollectionEvent, () => CollectionEventTemplate.Build(rounded));
    }

    /// <summary>The season-pass dashboard: heading and countdown, level and experience, the level columns, the last reward.</summary>
    public static GameObject BuildSeasonPassDashboard(Sprite? rounded)
    {
        var root = BaseScreen.CreateRoot("Season Pass Event Screen");
        // The root carries a black backdrop at 60 percent, which dims what lies behind the panel.
        root.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.6f);
        // Inset by 30 at the sides and 24 above and below, the panel measures 1732 x 780 on the
        // 1792 x 828 layout. The sizes worked out below start from these numbers.
        var panel = Box(root, "Panel", rounded, Panel, Vector2.Zero, Vector2.One, new Vector2(30f, 24f), new Vector2(-30f, -24f));
        var background = Picture(panel, "Background", Vector2.Zero, Vector2.One, new Vector2(8f), new Vector2(-8f));
        background.Color = new Color(1f, 1f, 1f, 0.35f);
        // Picture keeps the aspect ratio by default; it is turned off here so that the art fills
        // the whole panel instead of leaving bars.
        background.PreserveAspect = false;

        // Heading: the pass's name, the countdown with its clock and bar.
        var title = Text(panel, "Event Title", string.Empty, 44f, Golden);
        // Anchored from the left edge to the middle, so the name's room grows with the panel and
        // still ends before the clock on the right.
        Place(title.RectTransform, new Vector2(0f, 1f), new Vector2(0.5f, 1f), new Vector2(40f, -84f), new Vector2(0f, -16f));
        title.Alignment = TextAnchor.MiddleLeft;
        title.OutlineColor = DarkInk;
        var clockRect = RectTransform.Create("Clock", panel);
        // A 52 x 52 square that ends 8 units left of the countdown text. The clock, the text and
        // the bar all hang from the top right corner, so they move together when the panel's width
        // changes.
        Place(clockRect, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-560f, -76f), new Vector2(-508f, -24f));
        var clock = clockRect.GameObject.AddComponent<Image>();
        clock.Sprite = EventArt.Clock;
        clock.PreserveAspect = true;
        var clockClip = clockRect.GameObject.AddComponent<EventClip>();
        clockClip.Loop = true;
        clockClip.Length = 1f;
        var timer = Text(panel, "Timer", string.Empty, 30f, Ink);
        Place(timer.RectTransform, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-500f, -70f), new Vector2(-120f, -20f));
        timer.Alignment = TextAnchor.MiddleLeft;
        // The position passed to Bar is a zero placeholder; Place sets the real one on the next
        // line, 4 units under the countdown text and just as wide. The experience bar is made the
        // same way.
        var timerBar = CityScreenParts.Bar(panel, new Vector2(0f, 0f), new Vector2(0f, 0f), Golden);
        Place(RectTransform.Of(timerBar.GameObject), new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-500f, -88f), new Vector2(-120f, -74f));

        // Level and experience; the golden pass's button or its acquired text.
        var star = RectTransform.Create("Level Star", panel);
        Place(star, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(40f, -176f), new Vector2(116f, -100f));
        var starImage = star.GameObject.AddComponent<Image>();
        starImage.Sprite = HudArt.Level;
        starImage.PreserveAspect = true;
        // The number is a child of the star, so it stays centred on the star when the star is
        // moved.
        var level = Text(star, "Level", "0", 30f, Color.FromRgba(60, 40, 0));
        level.Alignment = TextAnchor.MiddleCenter;
        var xpIconRect = RectTransform.Create("Xp Icon", panel);
        Place(xpIconRect, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(128f, -166f), new Vector2(184f, -110f));
        var xpIcon = xpIconRect.GameObject.AddComponent<Image>();
        xpIcon.PreserveAspect = true;
        var xpBar = CityScreenParts.Bar(panel, Vector2.Zero, Vector2.Zero, HudArt.Xp);
        Place(RectTransform.Of(xpBar.GameObject), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(196f, -160f), new Vector2(620f, -128f));
        var xpText = Text(panel, "Experience", string.Empty, 26f, Ink);
        Place(xpText.RectTransform, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(196f, -196f), new Vector2(620f, -160f));
        xpText.Alignment = TextAnchor.MiddleCenter;

        // This button and the acquired text further down take the same 440 x 86 rectangle. Move or
        // resize both together, since one stands in for the other.
        var getPass = Box(panel, "Get Pass Button", rounded, Golden, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-560f, -190f), new Vector2(-120f, -104f));
        var ticket = RectTransform.Create("Ticket", getPass);
        Place(ticket, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(14f, -26f), new Vector2(90f, 26f));
        var ticketImage = ticket.GameObject.AddComponent<Image>();
        ticketImage.Sprite = EventArt.Ticket;
        ticketImage.PreserveAspect = true;
        ticketImage.Color = Color.FromRgba(150, 96, 20);
        var getPassText = Text(getPass, "Caption", LocalizationService.BoldCaption(SeasonPassEventScreen.GET_PASS, "Get the golden pass"), 30f, DarkInk);
        Place(getPassText.RectTransform, Vector2.Zero, Vector2.One, new Vector2(96f, 0f), new Vector2(-10f, 0f));
        var getPassButton = getPass.GameObject.AddComponent<Button>();
        // Box has already put an Image on the object; the button takes that one as its graphic
        // instead of adding a second.
        getPassButton.TargetGraphic = getPass.GameObject.GetComponent<Image>();
        var acquired = Text(panel, "Golden Pass Acquired", string.Empty, 30f, Golden);
        Place(acquired.RectTransform, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-560f, -190f), new Vector2(-120f, -104f));
        acquired.OutlineColor = DarkInk;
        // Starts hidden because it would otherwise lie over the button that shares its place.
        acquired.GameObject.SetActive(false);

        // The rows' titles.
        var goldenTitle = RowTitle(panel, "Golden Rewards Title", 0.5f, 1f, Golden);
        var freeTitle = RowTitle(panel, "Free Rewards Title", 0f, 0.5f, Ink);
        var heading = Text(panel, "Golden Pass Heading", string.Empty, 24f, Golden);
        Place(heading.RectTransform, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(640f, -160f), new Vector2(1000f, -120f));
        heading.Alignment = TextAnchor.MiddleLeft;

        // The list of level columns.
        var view = RectTransform.Create("Rewards Scroll View", panel);
        // Bottom 30 and top -214 are also used by the row titles and the last reward box, which
        // keeps the three side by side at one height: 780 - 30 - 214 = 536. The width left for the
        // columns is 1732 - 200 - 400 = 1132.
        Place(view, Vector2.Zero, Vector2.One, new Vector2(200f, 30f), new Vector2(-400f, -214f));
        view.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.2f);
        // Cuts off the columns that are scrolled past the edges, which would otherwise be drawn
        // over the row titles and the last reward.
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        scroll.Viewport = view;
        var content = RectTransform.Create("Content", view);
        // The content hangs on the viewport's left edge and takes its full height. With the pivot
        // at the left, the width that the fitter sets grows to the right, so the first column
        // stays at the start.
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(0f, 1f);
        content.Pivot = new Vector2(0f, 0.5f);
        content.SizeDelta = Vector2.Zero;
        var row = content.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = COLUMN_SPACING;
        row.Padding = new Padding(16f, 16f, 10f, 10f);
        // Columns keep their own width. If the row stretched them, a pass with few levels would
        // get very wide columns, and positions worked out from COLUMN_WIDTH would be wrong.
        row.ChildForceExpandWidth = false;
        row.ChildControlWidth = false;
        var fitter = content.GameObject.AddComponent<ContentSizeFitter>();
        // Makes the content as wide as its columns, padding and spacing together; the scroll range
        // depends on that width.
        fitter.HorizontalFit = FitMode.PreferredSize;
        scroll.Content = content;
        var columnTemplate = BuildColumn(content, rounded);

        // The golden ticket's trial: its button and its header sit over the trial's columns.
        var trial = Box(content, "Free Trial Button", rounded, Golden, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, -60f), new Vector2(300f, -6f));
        // The button is a child of the content so that it scrolls with the columns, but the row
        // must not lay it out as one more column or count its width.
        trial.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        var trialText = Text(trial, "Caption", LocalizationService.BoldCaption("season_pass_free_trial_button", "Try the golden pass"), 26f, DarkInk);
        trialText.Alignment = TextAnchor.MiddleCenter;
        var trialButton = trial.GameObject.AddComponent<Button>();
        trialButton.TargetGraphic = trial.GameObject.GetComponent<Image>();
        // Takes the same rectangle as the trial button, in the same gold at alpha 150, and starts
        // hidden so that the two do not cover each other.
        var trialHeader = Box(content, "Free Trial Header", rounded, Color.FromRgba(250, 196, 48, 150), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, -60f), new Vector2(300f, -6f));
        trialHeader.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        var trialHeaderText = Text(trialHeader, "Caption", LocalizationService.BoldCaption("season_pass_free_trial_active", "Golden pass trial"), 24f, DarkInk);
        trialHeaderText.Alignment = TextAnchor.MiddleCenter;
        trialHeader.GameObject.SetActive(false);

        // The locked divider between the reached levels and the next.
        var divider = Box(root, "Locked Divider", rounded, Color.FromRgba(20, 24, 34, 230), Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(44f, 400f));
        divider.GameObject.AddComponent<LayoutElement>().PreferredWidth = 44f;
        var dividerLock = RectTransform.Create("Lock", divider);
        Place(dividerLock, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-20f, -20f), new Vector2(20f, 20f));
        var dividerLockImage = dividerLock.GameObject.AddComponent<Image>();
        dividerLockImage.Sprite = EventArt.Lock;
        dividerLockImage.PreserveAspect = true;
        var dividerClip = divider.GameObject.AddComponent<EventClip>();
        dividerClip.Kind = EventClipKind.Fade;
        dividerClip.Length = 0.35f;
        divider.GameObject.SetActive(false);

        // The last golden reward, shown large.
        var last = Box(panel, "Last Reward", rounded, GoldenRow, new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(-380f, 30f), new Vector2(-30f, -214f));
        var lastTitle = Text(last, "Last Reward Level", string.Empty, 34f, Golden);
        Place(lastTitle.RectTransform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(10f, -60f), new Vector2(-10f, -8f));
        lastTitle.OutlineColor = DarkInk;
        // Reaches 8 units past the box on all sides, so it shows as a glowing rim.
        var win = Box(last, "Win Effect", rounded, Color.FromRgba(255, 240, 150, 120), Vector2.Zero, Vector2.One, new Vector2(-8f), new Vector2(8f));
        // The effect covers the whole box, so it must not catch pointer input meant for the claim
        // button in the slot.
        win.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        win.GameObject.SetActive(false);
        // The picture fills what the other two parts leave: it starts 10 units above the slot,
        // whose top is at 140, and ends 10 units under the title, whose bottom is at -60.
        var lastPicture = Picture(last, "Last Reward Picture", new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(30f, 150f), new Vector2(-30f, -70f));
        var lastSlot = BuildSlot(last, "Last Reward Slot", rounded, big: true);
        // BuildSlot stretches a slot over its parent; this moves it into a strip 124 high at the
        // bottom of the box.
        Place(RectTransform.Of(lastSlot.GameObject), Vector2.Zero, new Vector2(1f, 0f), new Vector2(20f, 16f), new Vector2(-20f, 140f));

        var close = CloseButton(panel, rounded);
        // The screen gets its parts through these assignments, not by searching the tree for
        // names. A part added above has to be assigned here as well before the screen can use it.
        var screen = root.GameObject.AddComponent<SeasonPassEventScreen>();
        screen._eventTitle = title;
        screen._goldenPassHeading = heading;
        screen._goldenPassAcquiredText = acquired;
        screen._goldenRewardsTitle = goldenTitle;
        screen._freeRewardsTitle = freeTitle;
        screen._levelText = level;
        screen._lastRewardLevelText = lastTitle;
        screen._timerText = timer;
        screen._timerBar = timerBar;
        screen._xpText = xpText;
        screen._xpIcon = xpIcon;
        screen._xpBar = xpBar;
        screen._background = background;
        screen._lastRewardImage = lastPicture;
        screen._lastRewardSlot = lastSlot;
        screen._lastRewardWinEffect = win.GameObject;
        screen._scrollRect = scroll;
        screen._scrollContent = content;
        screen._levelSlotTemplate = columnTemplate;
        screen._lockedDivisorTemplate = divider.GameObject;
        screen._getPassButton = getPassButton;
        screen._getPassButtonText = getPassText;
        screen._clockAnimation = clockClip;
        // The entrance clip sits on the panel and not on the root, because the root carries the
        // dark backdrop.
        var enter = panel.GameObject.AddComponent<EventClip>();
        enter.Kind = EventClipKind.Enter;
        enter.Length = 0.25f;
        screen._enterAnimation = enter;
        screen._freeTrialButton = trialButton;
        screen._freeTrialHeader = trialHeader;
        // Linked last, since the close button is made before the screen component whose method it
        // calls.
        close.OnClick.AddListener(screen.Close);
        return root.GameObject;
    }

    /// <summary>
    /// Makes one half of the title column left of the scroll view. The values bottom and top are
    /// the anchor heights of that half: 0.5 to 1 for the upper, 0 to 0.5 for the lower. The label
    /// comes back empty for the screen to hold.
    /// </summary>
    private static Label RowTitle(RectTransform panel, string name, float bottom, float top, Color color)
    {
        // Names the holder after its label: "Free Rewards Title" gives "Free Rewards Row". A name
        // without " Title" would be used unchanged.
        var back = RectTransform.Create(name.Replace(" Title", " Row", StringComparison.Ordinal), panel);
        back.AnchorMin = new Vector2(0f, 0f);
        back.AnchorMax = new Vector2(0f, 1f);
        // Runs from x 24 to 196 and so ends 4 units before the scroll view at 200, with the same
        // bottom and top as that view.
        back.OffsetMin = new Vector2(24f, 30f);
        back.OffsetMax = new Vector2(196f, -214f);
        var half = RectTransform.Create("Half", back);
        Place(half, new Vector2(0f, bottom), new Vector2(1f, top), new Vector2(0f, 4f), new Vector2(0f, -4f));
        // The row is told by its lower anchor: only a half that starts above the bottom gets the
        // golden back.
        half.GameObject.AddComponent<Image>().Color = bottom > 0f ? GoldenRow : FreeRow;
        var title = Text(half, name, string.Empty, 26f, color);
        title.Alignment = TextAnchor.MiddleCenter;
        title.OutlineColor = DarkInk;
        return title;
    }

    /// <summary>One level column: the golden slot above, the level number (or picture at level 0), the free slot below.</summary>
    private static SeasonPassEventRewardSlotPair BuildColumn(RectTransform content, Sprite? rounded)
    {
        // The column is a template: it is built once inside the content, left inactive, and handed
        // to the screen through its pair component. The figures below take its own height of 520,
        // which puts the middle at 260.
        var column = RectTransform.Create("Level Column", content);
        column.AnchorMin = column.AnchorMax = new Vector2(0f, 0.5f);
        column.Pivot = new Vector2(0.5f, 0.5f);
        column.SizeDelta = new Vector2(COLUMN_WIDTH, 520f);
        column.GameObject.AddComponent<LayoutElement>().PreferredWidth = COLUMN_WIDTH;
        var golden = BuildSlot(column, "Golden Slot", rounded, big: false);
        // From 34 above the middle to 56 under the top, so 260 - 34 - 56 = 170 high. The gap of 56
        // at the top leaves room for the trial button and header, which hang over the columns.
        Place(RectTransform.Of(golden.GameObject), new Vector2(0f, 0.5f), new Vector2(1f, 1f), new Vector2(0f, 34f), new Vector2(0f, -56f));
        // BuildSlot has just assigned the background, so it cannot be null here.
        golden._background!.Color = Color.FromRgba(255, 226, 140);
        var free = BuildSlot(column, "Free Slot", rounded, big: false);
        // From the bottom to 34 under the middle, so 226 high. It is taller than the golden slot
        // because nothing hangs over the lower row.
        Place(RectTransform.Of(free.GameObject), Vector2.Zero, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(0f, -34f));
        // The box is 68 x 60 around the middle. It reaches 30 up and down while the slots stop at
        // 34, which leaves 4 units free on both sides.
        var levelBack = Box(column, "Level", rounded, Color.FromRgba(20, 24, 34, 220), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-34f, -30f), new Vector2(34f, 30f));
        var levelText = Text(levelBack, "Level Number", "0", 30f, Ink);
        levelText.Alignment = TextAnchor.MiddleCenter;
        var levelPicture = RectTransform.Create("Level Picture", levelBack);
        // The picture fills the same box as the number, 4 units in from its edges; the pair
        // component holds both so that it can choose between them.
        levelPicture.Stretch(4f);
        var picture = levelPicture.GameObject.AddComponent<Image>();
        picture.Sprite = HudArt.Level;
        picture.PreserveAspect = true;
        var pair = column.GameObject.AddComponent<SeasonPassEventRewardSlotPair>();
        pair._goldenSlot = golden;
        pair._freeSlot = free;
        pair._levelText = levelText;
        pair._levelPicture = levelPicture.GameObject;
        // An active template would stand in the row as an extra, empty level.
        column.GameObject.SetActive(false);
        return pair;
    }

    /// <summary>One reward slot: background, picture, amount, lock, check mark and claim button.</summary>
    internal static SeasonPassEventRewardSlot BuildSlot(RectTransform parent, string name, Sprite? rounded, bool big)
    {
        // Starts out covering its whole parent; callers then call Place on the result to give it
        // its real rectangle.
        var slot = Box(parent, name, rounded, SlotBack, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var background = slot.GameObject.GetComponent<Image>()!;
        if (big)
        {
            // The box behind a big slot already has its own colour. The image is made transparent,
            // not removed, because the component still needs a background to refer to.
            background.Color = new Color(1f, 1f, 1f, 0f);
        }

        // Stays clear of the claim button, whose top is at 58, and of the amount, whose bottom is
        // at -34. In a free slot 170 x 226 that leaves a picture of 134 x 128.
        var picture = Picture(slot, "Reward Picture", new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(18f, big ? 70f : 64f), new Vector2(-18f, -34f));
        var preview = RectTransform.Create("Skin Preview", slot);
        // Both y offsets are 60, so the rectangle has a width of 80 and no height: it marks the
        // spot where a skin preview is attached, just above the claim button.
        Place(preview, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-40f, 60f), new Vector2(40f, 60f));
        var amount = Text(slot, "Amount", string.Empty, big ? 28f : 22f, big ? Ink : DarkInk);
        Place(amount.RectTransform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(6f, -34f), new Vector2(-6f, -2f));
        amount.Alignment = TextAnchor.MiddleCenter;
        var claim = Box(slot, "Claim Button", rounded, Go, Vector2.Zero, new Vector2(1f, 0f), new Vector2(10f, 8f), new Vector2(-10f, 58f));
        var claimText = Text(claim, "Caption", LocalizationService.BoldCaption(SeasonPassEventRewardSlot.CLAIM_REWARD, "Claim"), big ? 30f : 24f, DarkInk);
        claimText.Alignment = TextAnchor.MiddleCenter;
        var claimButton = claim.GameObject.AddComponent<Button>();
        claimButton.TargetGraphic = claim.GameObject.GetComponent<Image>();
        // The shade lies over the whole slot, claim button included.
        var lockShade = Box(slot, "Lock", rounded, Color.FromRgba(10, 12, 20, 120), Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // Without this the shade would take the clicks meant for the claim button under it.
        lockShade.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        var lockIcon = RectTransform.Create("Lock Icon", lockShade);
        Place(lockIcon, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-22f, 12f), new Vector2(22f, 56f));
        var lockImage = lockIcon.GameObject.AddComponent<Image>();
        lockImage.Sprite = EventArt.Lock;
        lockImage.PreserveAspect = true;
        var check = RectTransform.Create("Check Mark", slot);
        // The check mark lies in the same strip at the bottom as the claim button and the lock
        // icon, so it starts hidden.
        Place(check, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-24f, 10f), new Vector2(24f, 58f));
        var checkImage = check.GameObject.AddComponent<Image>();
        checkImage.Sprite = EventArt.Check;
        checkImage.PreserveAspect = true;
        check.GameObject.SetActive(false);
        var clip = slot.GameObject.AddComponent<EventClip>();
        clip.Kind = EventClipKind.Pulse;
        clip.Length = 0.45f;
        // Added once all the parts exist. The component, not the game object, is returned, and
        // callers reach the object through it.
        var component = slot.GameObject.AddComponent<SeasonPassEventRewardSlot>();
        component._rewardImage = picture;
        component._background = background;
        component._amountText = amount;
        component._claimButton = claimButton;
        component._claimButtonText = claimText;
        component._lock = lockShade.GameObject;
        component._checkMark = check.GameObject;
        component._claimAnimation = clip;
        component._skinPreviewParent = preview;
        return component;
    }

    /// <summary>
    /// Makes an image without a sprite for decoration or rewards. It keeps the aspect ratio and
    /// ignores the pointer, so it does not block a button or the dragging of the list beneath it.
    /// </summary>
    internal static Image Picture(RectTransform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var rect = RectTransform.Create(name, parent);
        Place(rect, anchorMin, anchorMax, offsetMin, offsetMax);
        var image = rect.GameObject.AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }
}
