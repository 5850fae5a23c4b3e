/*
 * Builds the collection-event screen entirely in code and hands back its root object. Build lays
 * out a dimmed backdrop, a panel, the heading column, the reward bar, the final reward card and a
 * horizontal element list, calling Milestone for the two intermediate rewards and BuildSlot for
 * the list's slot template. Texts and most pictures are left empty, because the code only creates
 * and positions them. The references are then stored in the fields of CollectionEventScreen,
 * CollectionEventScrollContent and CollectionEventSlot, which hold the live parts from then on, so
 * a part added here must also be assigned there to be reachable by field.
 */
using System.Numerics;
using Velmor.API.Localization;
using Velmor.City;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;
using static Velmor.Economy.EconomyTemplates;

namespace Velmor.SpecialEvents;

/// <summary>
/// The collection-event dashboard's layout: title, description and countdown on the left with the event's
/// character, the progress bar with its 50 %, 80 % and 100 % rewards across the top, the element list below.
/// </summary>
public static class CollectionEventTemplate
{
    /// <summary>
    /// Used for both the slot's rectangle and its preferred layout width, so the two stay equal. As
    /// a public constant it is copied into any assembly that uses it, and those must be rebuilt
    /// when it changes.
    /// </summary>
    public const float SLOT_WIDTH = 250f;

    /// <summary>
    /// Creates parents before children and the screen component last, since that needs references
    /// to nearly everything else. The returned root is left active, while the claim button and the
    /// slot template start hidden.
    /// </summary>
    public static GameObject Build(Sprite? rounded)
    {
        var root = BaseScreen.CreateRoot("Collection Event Screen");
        root.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.6f);
        var panel = Box(root, "Panel", rounded, Panel, Vector2.Zero, Vector2.One, new Vector2(30f, 24f), new Vector2(-30f, -24f));
        var dashboard = EventScreenTemplates.Picture(panel, "Dashboard", Vector2.Zero, Vector2.One, new Vector2(8f), new Vector2(-8f));
        // The dashboard is stretched to the panel, inset by 8 on each side, whatever its own
        // proportions. The 0.3 alpha lets the panel colour show through so the text above stays
        // readable.
        dashboard.PreserveAspect = false;
        dashboard.Color = new Color(1f, 1f, 1f, 0.3f);

        // Left: the event's heading, description, countdown and character.
        var title = Text(panel, "Title", string.Empty, 44f, Ink);
        // Both anchors sit on the panel's top-left corner, so the offsets are distances from it
        // with negative y going down: 40 to 520 is 480 wide, and -90 to -16 is 74 high. The rest
        // of the left column keeps within the same x limits.
        Place(title.RectTransform, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(40f, -90f), new Vector2(520f, -16f));
        title.Alignment = TextAnchor.MiddleLeft;
        var description = Text(panel, "Description", string.Empty, 24f, Ink);
        Place(description.RectTransform, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(40f, -200f), new Vector2(520f, -96f));
        description.Alignment = TextAnchor.UpperLeft;
        var clockRect = RectTransform.Create("Clock", panel);
        Place(clockRect, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(40f, -262f), new Vector2(88f, -214f));
        var clock = clockRect.GameObject.AddComponent<Image>();
        clock.Sprite = EventArt.Clock;
        clock.PreserveAspect = true;
        var clockClip = clockRect.GameObject.AddComponent<EventClip>();
        clockClip.Loop = true;
        clockClip.Length = 1f;
        var remaining = Text(panel, "Remaining Time", string.Empty, 28f, Ink);
        Place(remaining.RectTransform, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(98f, -262f), new Vector2(520f, -214f));
        remaining.Alignment = TextAnchor.MiddleLeft;
        // The bar is created with zero positions because the Place call that follows sets its real
        // rectangle, 14 high and just under the countdown row.
        var timeBar = CityScreenParts.Bar(panel, Vector2.Zero, Vector2.Zero, EventScreenTemplates.Golden);
        Place(RectTransform.Of(timeBar.GameObject), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(40f, -284f), new Vector2(520f, -270f));
        // Anchored to the panel's whole left edge, so the height follows the panel: it runs from
        // 370 above the bottom to 300 below the top. The character takes the right-hand 220 of the
        // illustration's 480 width, so the two overlap there.
        var illustration = EventScreenTemplates.Picture(panel, "Illustration", new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(40f, 370f), new Vector2(520f, -300f));
        var character = EventScreenTemplates.Picture(panel, "Event Character", new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(300f, 370f), new Vector2(520f, -300f));
        var help = Box(panel, "Explanation Card Button", rounded, Video, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(460f, -262f), new Vector2(512f, -210f));
        Text(help, "i", "<b>i</b>", 30f, Ink).Alignment = TextAnchor.MiddleCenter;
        var helpButton = help.GameObject.AddComponent<Button>();

        // Top right: the progress bar and its three rewards.
        var barBack = Box(panel, "Reward Bar", rounded, Color.FromRgba(16, 22, 36, 220), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(560f, -150f), new Vector2(-380f, -112f));
        var fillRect = RectTransform.Create("Fill", barBack);
        fillRect.Stretch(4f);
        var fill = fillRect.GameObject.AddComponent<Image>();
        fill.Color = Color.FromRgba(120, 220, 90);
        // Progress is shown through FillAmount, from 0 to 1, while the rectangle keeps its size.
        // It starts empty until the screen sets it through _rewardBar.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        // The position is a fraction of the bar's width, so it must agree with the printed mark
        // and with the progress at which the reward is due.
        var box50 = Milestone(barBack, "Loot Box 50", 0.5f, "50%", out var box50Image);
        var box80 = Milestone(barBack, "Loot Box 80", 0.8f, "80%", out var box80Image);

        var final = Box(panel, "Final Reward", rounded, EventScreenTemplates.GoldenRow, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-360f, -400f), new Vector2(-30f, -90f));
        var finalName = Text(final, "Final Reward Name", string.Empty, 28f, Ink);
        Place(finalName.RectTransform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(10f, -60f), new Vector2(-10f, -6f));
        var finalPicture = EventScreenTemplates.Picture(final, "Final Reward Picture", Vector2.Zero, Vector2.One, new Vector2(20f, 80f), new Vector2(-20f, -64f));
        // Building and character share the card as an alternative to the single picture above,
        // which uses the full width. In the 330 wide card the building spans 20 to 210 and the
        // character 150 to 320, overlapping by 60.
        var rewardBuilding = EventScreenTemplates.Picture(final, "Reward Building", Vector2.Zero, Vector2.One, new Vector2(20f, 80f), new Vector2(-120f, -64f));
        var rewardCharacter = EventScreenTemplates.Picture(final, "Reward Character", Vector2.Zero, Vector2.One, new Vector2(150f, 80f), new Vector2(-10f, -64f));
        var reward100 = final.GameObject.AddComponent<EventClip>();
        reward100.Loop = true;
        reward100.Length = 1.2f;
        var claim = Box(final, "Claim Reward Button", rounded, Go, Vector2.Zero, new Vector2(1f, 0f), new Vector2(20f, 12f), new Vector2(-20f, 72f));
        var claimText = Text(claim, "Caption", LocalizationService.BoldCaption(CollectionEventScreen.CLAIM_BUTTON_TEXT, "Claim"), 28f, DarkInk);
        claimText.Alignment = TextAnchor.MiddleCenter;
        var claimButton = claim.GameObject.AddComponent<Button>();
        claimButton.TargetGraphic = claim.GameObject.GetComponent<Image>();
        // Hidden from the start. No listener is attached here; the screen receives the button and
        // its caption through its fields.
        claim.GameObject.SetActive(false);

        // Bottom right: the element list.
        var view = RectTransform.Create("Elements Scroll View", panel);
        // The left edge lines up with the reward bar and the right edge with the final reward
        // card. The top at -420 leaves 20 below that card, whose bottom is at -400, so moving
        // either one means checking the other.
        Place(view, Vector2.Zero, Vector2.One, new Vector2(560f, 30f), new Vector2(-30f, -420f));
        view.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.18f);
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        scroll.Viewport = view;
        var content = RectTransform.Create("Content", view);
        // Pinned to the view's left edge over its full height, with the pivot on the left, so the
        // content grows to the right as slots are added and the first slot stays at the start.
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(0f, 1f);
        content.Pivot = new Vector2(0f, 0.5f);
        var row = content.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 14f;
        row.Padding = new Padding(14f, 14f, 10f, 10f);
        row.ChildForceExpandWidth = false;
        // The row only positions the slots, which keep their own size. The fitter below then
        // widens the content to suit: three slots need 14 + 3 × 250 + 2 × 14 + 14 = 806.
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        row.ChildForceExpandHeight = false;
        row.ChildAlignment = TextAnchor.MiddleLeft;
        content.GameObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        scroll.Content = content;
        var list = content.GameObject.AddComponent<CollectionEventScrollContent>();
        // The template hangs under the root and not under the content, so it takes no place in the
        // row and adds nothing to the scroll width.
        list._slotTemplate = BuildSlot(root, rounded);

        var close = CloseButton(panel, rounded);
        // The fields are filled only after AddComponent returns, so code that the screen runs
        // while being added cannot rely on them.
        var screen = root.GameObject.AddComponent<CollectionEventScreen>();
        screen._title = title;
        screen._description = description;
        screen._dashboardImage = dashboard;
        screen._illustrationImage = illustration;
        screen._finalRewardName = finalName;
        screen._finalRewardImage = finalPicture;
        screen._remainingTimeText = remaining;
        screen._rewardBar = fill;
        screen._timeBar = timeBar;
        screen._scrollContent = list;
        screen._scrollRect = scroll;
        screen._lootBox50Animation = box50;
        screen._lootBox80Animation = box80;
        screen._lootBox50Image = box50Image;
        screen._lootBox80Image = box80Image;
        screen._reward100Animation = reward100;
        screen._claimRewardButton = claimButton;
        screen._claimRewardButtonText = claimText;
        screen._characterImage = character;
        screen._clockAnimation = clockClip;
        screen._rewardCharacterImage = rewardCharacter;
        screen._rewardBuildingImage = rewardBuilding;
        screen._explanationCardButton = helpButton;
        var enter = panel.GameObject.AddComponent<EventClip>();
        enter.Kind = EventClipKind.Enter;
        enter.Length = 0.25f;
        screen._screenAnimation = enter;
        // Connected last because the handler needs the screen component, which does not exist when
        // the button is created.
        close.OnClick.AddListener(screen.Close);
        return root.GameObject;
    }

    /// <summary>
    /// Places a 92 by 102 reward picture on the bar at the fraction given by at. Both anchors share
    /// that point, so it keeps its place when the bar changes width. The top is 28 below the bar's
    /// centre, clearing the 38 high bar by 9, and the mark hangs in a 30 high strip under the
    /// picture. The picture ignores pointer input. Returns the clip, which is not set to loop, and
    /// the image through picture.
    /// </summary>
    private static EventClip Milestone(RectTransform bar, string name, float at, string mark, out Image picture)
    {
        var place = RectTransform.Create(name, bar);
        Place(place, new Vector2(at, 0.5f), new Vector2(at, 0.5f), new Vector2(-46f, -130f), new Vector2(46f, -28f));
        picture = place.GameObject.AddComponent<Image>();
        picture.Sprite = HudArt.Box;
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        var label = Text(place, "Mark", mark, 24f, Ink);
        Place(label.RectTransform, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, -30f), new Vector2(0f, 0f));
        label.Alignment = TextAnchor.MiddleCenter;
        var clip = place.GameObject.AddComponent<EventClip>();
        clip.Length = 0.6f;
        return clip;
    }

    /// <summary>
    /// Builds one hidden slot and stores its parts in the CollectionEventSlot it returns. Nothing
    /// about a particular element is set here: the name is empty, the price reads "0" and the
    /// purchase button has no listener.
    /// </summary>
    private static CollectionEventSlot BuildSlot(RectTransform parent, Sprite? rounded)
    {
        var slot = Box(parent, "Collection Event Slot", rounded, Slot, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(SLOT_WIDTH, 300f));
        // Replaces the corner anchors given to Box with the middle of the left edge. With both
        // anchors equal, SizeDelta is the actual size, so it is set again to 250 by 300.
        slot.AnchorMin = slot.AnchorMax = new Vector2(0f, 0.5f);
        slot.Pivot = new Vector2(0.5f, 0.5f);
        slot.SizeDelta = new Vector2(SLOT_WIDTH, 300f);
        slot.GameObject.AddComponent<LayoutElement>().PreferredWidth = SLOT_WIDTH;
        var background = slot.GameObject.GetComponent<Image>()!;
        var name = Text(slot, "Name", string.Empty, 24f, Ink);
        Place(name.RectTransform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(10f, -52f), new Vector2(-10f, -6f));
        name.Alignment = TextAnchor.MiddleCenter;
        var building = EventScreenTemplates.Picture(slot, "Building Image", Vector2.Zero, Vector2.One, new Vector2(16f, 84f), new Vector2(-16f, -56f));
        // Has exactly the building's rectangle, 218 by 160 in a full-size slot, so the two cover
        // each other if both are shown.
        var characterImage = EventScreenTemplates.Picture(slot, "Character Image", Vector2.Zero, Vector2.One, new Vector2(16f, 84f), new Vector2(-16f, -56f));
        var buy = Box(slot, "Button Area", rounded, Go, Vector2.Zero, new Vector2(1f, 0f), new Vector2(14f, 10f), new Vector2(-14f, 74f));
        var purchase = buy.GameObject.AddComponent<Button>();
        purchase.TargetGraphic = buy.GameObject.GetComponent<Image>();
        // Icon and amount have their own parent inside the button, so the price can be hidden
        // while the button stays. The icon ends 26 left of the centre and the text begins 20 left
        // of it, a gap of 6.
        var price = RectTransform.Create("Price", buy);
        price.Stretch();
        var currency = EventScreenTemplates.Picture(price, "Currency", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-74f, -24f), new Vector2(-26f, 24f));
        var priceText = Text(price, "Price Text", "0", 32f, Ink);
        Place(priceText.RectTransform, new Vector2(0.5f, 0f), new Vector2(1f, 1f), new Vector2(-20f, 0f), Vector2.Zero);
        priceText.Alignment = TextAnchor.MiddleLeft;
        // Occupies the same rectangle as the purchase button but is its sibling, so it can still
        // be shown when the button area is switched off. It starts hidden, leaving the button
        // visible.
        var alternative = Text(slot, "Alternative Text", string.Empty, 22f, Ink);
        Place(alternative.RectTransform, Vector2.Zero, new Vector2(1f, 0f), new Vector2(14f, 10f), new Vector2(-14f, 74f));
        alternative.Alignment = TextAnchor.MiddleCenter;
        alternative.GameObject.AddComponent<StyledTextWithMaterials>();
        alternative.GameObject.SetActive(false);
        var owned = RectTransform.Create("Owned Mark", slot);
        Place(owned, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-64f, -118f), new Vector2(-10f, -64f));
        var ownedImage = owned.GameObject.AddComponent<Image>();
        ownedImage.Sprite = EventArt.Check;
        ownedImage.PreserveAspect = true;
        var ownedClip = owned.GameObject.AddComponent<EventClip>();
        ownedClip.Length = 0.4f;
        owned.GameObject.SetActive(false);
        var component = slot.GameObject.AddComponent<CollectionEventSlot>();
        component._purchaseButton = purchase;
        component._name = name;
        component._altenativeButtonText = alternative;
        component._buildingImage = building;
        component._characterImage = characterImage;
        component._ownedCheckMark = ownedClip;
        component._slotBackground = background;
        component._pricePart = price.GameObject;
        component._buttonArea = buy.GameObject;
        component._priceText = priceText;
        component._currencyImage = currency;
        // Switched off once every field is set, so the template itself does not appear on the
        // screen.
        slot.GameObject.SetActive(false);
        return component;
    }
}
