/*
 * Builds the placement editor, the road editor and the zone popup in code as trees of game
 * objects. Each builder lays out the root and its boxes first, then adds the screen component,
 * hands it the parts it will change, and connects the clicks last, because the listeners are
 * methods of that component. Texts left empty are filled in later by the screen. A rectangle is
 * given as two anchors, fractions of the parent, and two offsets from them, lower left corner
 * before upper right.
 */
using System.Numerics;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;
using Velmor.API.Localization;

namespace Velmor.City;

/// <summary>
/// The map editors' screens as laid out at 1792 x 828. The placement editor: the element's name and, under it, the
/// warning on top, the coin counter at the top right, cancel at the bottom left, confirm at the bottom right and mirror,
/// store and sell between them. The road editor: a bar on top with its caption and the done button. Neither
/// covers the map, so touches between the buttons reach the map.
/// </summary>
public static class CityEditorTemplates
{
    /// <summary>
    /// The fourth number is the alpha: 215 of 255 is about 84% opaque, so the map shows faintly
    /// through the bars of both editors.
    /// </summary>
    public static readonly Color Bar = Color.FromRgba(24, 30, 46, 215);
    public static readonly Color Warning = Color.FromRgba(255, 110, 90);
    public static readonly Color Tool = Color.FromRgba(70, 96, 150);
    public static readonly Color Sell = Color.FromRgba(214, 150, 40);

    /// <summary>Adds both editors and the zone expansion popup to a screens table (a second add replaces the first).</summary>
    public static void Register(UIScreensTable table, Sprite? rounded)
    {
        ArgumentNullException.ThrowIfNull(table);
        // Nothing is built here: the lambdas keep the sprite, and a screen comes into being when
        // the table calls its builder.
        table.AddMenu(MenuScreenType.GridEditor, () => BuildGridEditor(rounded))
            .AddMenu(MenuScreenType.RoadEditor, () => BuildRoadEditor(rounded))
            .AddPopup(PopupScreenType.Zone, () => BuildZoneExpansionPopup(rounded));
    }

    /// <summary>
    /// The zone expansion popup: the zone's name, its picture on the left, the requirement slots, the time, the
    /// expand button (or the grey one with the level panel, or the unavailable panel) and the close button.
    /// </summary>
    public static GameObject BuildZoneExpansionPopup(Sprite? rounded)
    {
        var root = BaseScreen.CreateRoot("Zone Expansion Popup");
        // The popup's root carries a black image at 45% opacity; the editors' roots get none,
        // which keeps the map clear.
        root.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.45f);
        // Both anchors sit at the centre, so the offsets alone give a fixed size of 920 x 560.
        var panel = EconomyTemplates.Box(root, "Panel", rounded, EconomyTemplates.Panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-460f, -280f), new Vector2(460f, 280f));
        var title = EconomyTemplates.Text(panel, "Title", string.Empty, 44f, EconomyTemplates.Ink);
        title.Alignment = TextAnchor.MiddleCenter;
        EconomyTemplates.Place(title.RectTransform, new Vector2(0f, 1f), Vector2.One, new Vector2(40f, -96f), new Vector2(-110f, -20f));
        var frame = EconomyTemplates.Box(panel, "Zone Image Frame", rounded, EconomyTemplates.Slot, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(40f, -150f), new Vector2(300f, 150f));
        var pictureRect = RectTransform.Create("Zone Image", frame);
        pictureRect.Stretch(12f);
        var picture = pictureRect.GameObject.AddComponent<Image>();
        // Keeps a zone picture of any proportions undistorted inside the 260 x 300 frame.
        picture.PreserveAspect = true;

        var requirements = RectTransform.Create("Requirements", panel);
        // Starts at x 330, 30 beyond the picture frame's right edge at 300, and stops 40 short of
        // the panel's right edge. The time and both notice panels use the same left and right
        // limits, so move them together.
        EconomyTemplates.Place(requirements, new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(330f, -40f), new Vector2(-40f, 150f));
        var heading = EconomyTemplates.Text(requirements, "Heading", LocalizationService.BoldCaption("zone_popup_to_expand", "To expand"), 30f, EconomyTemplates.Ink);
        EconomyTemplates.Place(heading.RectTransform, new Vector2(0f, 1f), Vector2.One, new Vector2(0f, -40f), Vector2.Zero);
        // The template does not know the zone, so it makes a fixed three slots and hands the array
        // to the popup.
        var slots = new UIItemSlot[3];
        for (var i = 0; i < slots.Length; i++)
        {
            var holder = RectTransform.Create("Slot " + i, requirements);
            // Slot 1 runs from 1/3 to 2/3 of the width. The divisor must stay a float, since
            // whole-number division would give 0 for the first two slots. The 44 taken off the top
            // clears the 40 high heading.
            EconomyTemplates.Place(holder, new Vector2(i / 3f, 0f), new Vector2((i + 1) / 3f, 1f), new Vector2(0f, 0f), new Vector2(0f, -44f));
            slots[i] = EconomyTemplates.BuildItemSlot(holder, rounded, 120f);
        }

        var time = EconomyTemplates.Text(panel, "Expand Time", string.Empty, 30f, EconomyTemplates.Ink);
        time.Alignment = TextAnchor.MiddleCenter;
        EconomyTemplates.Place(time.RectTransform, new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(330f, -70f), new Vector2(-40f, -30f));

        // Spans 125 to 185 above the panel's bottom, just over the expand button, whose top is at
        // 115.
        var unlock = EconomyTemplates.Box(panel, "Unlock Panel", rounded, BuildingScreenTemplate.Lock, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(330f, 125f), new Vector2(-40f, 185f));
        var unlockCaption = EconomyTemplates.Text(unlock, "Caption", LocalizationService.BoldCaption("unlocks_at_level", "Unlocks at level"), 30f, EconomyTemplates.Ink);
        EconomyTemplates.Place(unlockCaption.RectTransform, Vector2.Zero, new Vector2(0.75f, 1f), new Vector2(20f, 0f), Vector2.Zero);
        var level = EconomyTemplates.Text(unlock, "Level", string.Empty, 36f, HudArt.Star);
        EconomyTemplates.Place(level.RectTransform, new Vector2(0.75f, 0f), Vector2.One, Vector2.Zero, Vector2.Zero);
        // Reaches from -120 to 150 around the middle, which takes in both the requirements (-40 to
        // 150) and the time line (-70 to -30).
        var unavailable = EconomyTemplates.Box(panel, "Unavailable Panel", rounded, BuildingScreenTemplate.Lock, new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(330f, -120f), new Vector2(-40f, 150f));
        EconomyTemplates.Text(unavailable, "Caption", LocalizationService.BoldCaption("zone_popup_not_open", "Not open for expansion yet"), 32f, EconomyTemplates.Ink).Alignment = TextAnchor.MiddleCenter;

        var expand = EconomyTemplates.Box(panel, "Expand Button", rounded, EconomyTemplates.Go, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-60f, 30f), new Vector2(260f, 115f));
        EconomyTemplates.Text(expand, "Caption", LocalizationService.BoldCaption("zone_popup_expand", "Expand"), 34f, EconomyTemplates.DarkInk).Alignment = TextAnchor.MiddleCenter;
        // Has the same rectangle as the expand button, so only one of the two should be active at
        // a time. It gets no Button component and no listener, so a click on it starts nothing.
        var grey = EconomyTemplates.Box(panel, "Grey Button", rounded, Color.FromRgba(120, 124, 132), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-60f, 30f), new Vector2(260f, 115f));
        EconomyTemplates.Text(grey, "Caption", LocalizationService.BoldCaption("zone_popup_expand", "Expand"), 34f, EconomyTemplates.DarkInk).Alignment = TextAnchor.MiddleCenter;
        var close = EconomyTemplates.CloseButton(panel, rounded);

        var popup = root.GameObject.AddComponent<ZoneExpansionPopup>();
        popup._titleText = title;
        popup._zoneImage = picture;
        popup._itemSlots = slots;
        popup._expandTimeText = time;
        popup._unlockPanel = unlock.GameObject;
        popup._unavailablePanel = unavailable.GameObject;
        popup._unlockLevelText = level;
        popup._expandButton = expand.GameObject;
        popup._greyButton = grey.GameObject;
        // Holds the heading and the slots, but not the time text, which is a child of the panel
        // and has to be switched separately.
        popup._requirementsContainer = requirements.GameObject;
        expand.GameObject.AddComponent<Button>().OnClick.AddListener(popup.UnlockZone);
        close.OnClick.AddListener(popup.Close);
        // A newly built popup starts in its expandable look; the popup holds references to these
        // three objects to switch them.
        unlock.GameObject.SetActive(false);
        unavailable.GameObject.SetActive(false);
        grey.GameObject.SetActive(false);
        return root.GameObject;
    }

    public static GameObject BuildGridEditor(Sprite? rounded)
    {
        var root = BaseScreen.CreateRoot("Grid Editor Screen");
        var top = EconomyTemplates.Box(root, "Name Plate", rounded, Bar, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-300f, -140f), new Vector2(300f, -20f));
        var name = EconomyTemplates.Text(top, "Element Name", string.Empty, 38f, EconomyTemplates.Ink);
        name.Alignment = TextAnchor.MiddleCenter;
        // The name takes the upper half of the plate and the warning the lower half, so the name
        // does not move when the warning appears.
        EconomyTemplates.Place(name.RectTransform, new Vector2(0f, 0.5f), Vector2.One, Vector2.Zero, new Vector2(0f, -6f));
        var warningText = EconomyTemplates.Text(top, "Warning Text", string.Empty, 32f, Warning);
        warningText.Alignment = TextAnchor.MiddleCenter;
        EconomyTemplates.Place(warningText.RectTransform, Vector2.Zero, new Vector2(1f, 0.5f), new Vector2(0f, 6f), Vector2.Zero);
        // Hidden until GridEditorScreen.RefreshConfirmState finds the element on a spot where it
        // may not stand.
        warningText.GameObject.SetActive(false);

        // One counter per currency a price can be paid in; the editor shows the one of the price in hand.
        var softWallet = CityScreenParts.Wallet(root, rounded, CurrencyType.Soft, new Vector2(-300f, -92f), new Vector2(-30f, -24f), new Vector2(1f, 1f)).Part;
        // Shares the coin counter's rectangle, so both must not show at once;
        // GridEditorScreen.ShowWalletOf turns one on and the other off.
        var hardWallet = CityScreenParts.Wallet(root, rounded, CurrencyType.Hard, new Vector2(-300f, -92f), new Vector2(-30f, -24f), new Vector2(1f, 1f)).Part;
        hardWallet.SetActive(false);

        var cancel = RoundButton(root, "Cancel Button", rounded, EconomyTemplates.Stop, new Vector2(0f, 0f), new Vector2(40f, 40f), "X");
        // The offset is the button's left edge: -170 plus the width of 130 leaves 40 to the
        // screen's right edge, the same margin as cancel has on the left.
        var confirm = RoundButton(root, "Confirm Button", rounded, EconomyTemplates.Go, new Vector2(1f, 0f), new Vector2(-170f, 40f), LocalizationService.Caption("ok", "OK"));
        // The tools are 200 wide and start at -330, -110 and 110, which leaves gaps of 20. Another
        // button in this row needs a step of 220.
        var mirror = ToolButton(root, rounded, "Mirror Button", LocalizationService.Caption("editor_mirror", "Mirror"), Tool, -330f);
        var store = ToolButton(root, rounded, "Store Button", LocalizationService.Caption("editor_store", "Store"), Tool, -110f);
        var sell = ToolButton(root, rounded, "Sell Button", LocalizationService.Caption("editor_sell", "Sell"), Sell, 110f);

        var screen = root.GameObject.AddComponent<GridEditorScreen>();
        screen._confirm = confirm;
        // Passed as a game object because the screen greys every image under it and looks up its
        // Button itself.
        screen._cancelButton = cancel.GameObject;
        screen._storeButton = store;
        screen._sellButton = sell;
        screen._warningText = warningText;
        screen._elementName = name;
        screen._softWallet = softWallet;
        screen._hardWallet = hardWallet;
        // Listeners are added here, once per build, because the screen is kept after closing and
        // set up again for the next element. Adding them in Setup would make one click act several
        // times.
        confirm.OnClick.AddListener(screen.Confirm);
        cancel.OnClick.AddListener(screen.Cancel);
        mirror.OnClick.AddListener(screen.Rotate);
        store.OnClick.AddListener(screen.Store);
        sell.OnClick.AddListener(screen.Sell);

        return root.GameObject;
    }

    public static GameObject BuildRoadEditor(Sprite? rounded)
    {
        var root = BaseScreen.CreateRoot("Road Editor Screen");
        var bar = EconomyTemplates.Box(root, "Top Bar", rounded, Bar, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-360f, -100f), new Vector2(360f, -20f));
        var caption = EconomyTemplates.Text(bar, "Caption", LocalizationService.Caption("road_editor_caption", "<b>Roads</b>  tap to add or remove"), 34f, EconomyTemplates.Ink);
        caption.Alignment = TextAnchor.MiddleLeft;
        // The right inset of 180 keeps the caption 20 clear of the done button, which begins 160
        // from the bar's right edge.
        EconomyTemplates.Place(caption.RectTransform, Vector2.Zero, Vector2.One, new Vector2(30f, 0f), new Vector2(-180f, 0f));
        var done = EconomyTemplates.Box(bar, "Done Button", rounded, EconomyTemplates.Go, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-160f, -30f), new Vector2(-16f, 30f));
        EconomyTemplates.Text(done, "Caption", LocalizationService.BoldCaption("editor_done", "Done"), 30f, EconomyTemplates.DarkInk).Alignment = TextAnchor.MiddleCenter;
        var screen = root.GameObject.AddComponent<RoadEditorScreen>();
        done.GameObject.AddComponent<Button>().OnClick.AddListener(screen.Close);
        return root.GameObject;
    }

    private static Button RoundButton(RectTransform parent, string name, Sprite? rounded, Color color, Vector2 anchor, Vector2 offset, string caption)
    {
        // One anchor serves both corners, so the button stays 130 x 130 on any screen size. The
        // offset places its lower left corner, so a button anchored at the right needs an x of
        // -130 or less to stay on screen.
        var box = EconomyTemplates.Box(parent, name, rounded, color, anchor, anchor, offset, offset + new Vector2(130f, 130f));
        // The bold tags are added here, so callers pass a plain caption.
        EconomyTemplates.Text(box, "Caption", "<b>" + caption + "</b>", 44f, EconomyTemplates.Ink).Alignment = TextAnchor.MiddleCenter;
        return box.GameObject.AddComponent<Button>();
    }

    private static Button ToolButton(RectTransform parent, Sprite? rounded, string name, string caption, Color color, float x)
    {
        // x is the left edge measured from the bottom centre, not the button's middle: 110 gives a
        // button from 110 to 310.
        var box = EconomyTemplates.Box(parent, name, rounded, color, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(x, 50f), new Vector2(x + 200f, 140f));
        EconomyTemplates.Text(box, "Caption", "<b>" + caption + "</b>", 34f, EconomyTemplates.Ink).Alignment = TextAnchor.MiddleCenter;
        return box.GameObject.AddComponent<Button>();
    }
}
