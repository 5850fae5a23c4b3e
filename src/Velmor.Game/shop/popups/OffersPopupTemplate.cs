/*
 * Builds the pack popup's object tree in code and wires its parts into the fields of OffersPopup.
 * Build makes the root, panel, header, contents row and buttons, and calls BuildSlot once for a
 * hidden slot that is kept as the popup's slot template. BuildSlot in turn calls Look twice, for
 * the standard and the premium look. Captions start as empty strings and pictures without a
 * sprite, so the tree shows no pack until those fields are filled. PurchasePopupTemplates
 * registers Build as the factory of the Offer popup.
 */
using System.Numerics;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;
using static Velmor.Economy.EconomyTemplates;

namespace Velmor.Shop;

/// <summary>The look of the pack popup: picture and texts on top, the contents row in a scroll view, the buy button.</summary>
public static class OffersPopupTemplate
{
    /// <summary>
    /// Sizes the slot box and is also handed to the popup as _slotWidth, so the two stay equal when
    /// this changes.
    /// </summary>
    public const float SLOT_WIDTH = 246f;
    /// <summary>
    /// Has to fit the contents view: the panel is 660 high and the view gives up 140 below and 180
    /// above, leaving 340 for a 300 high slot.
    /// </summary>
    public const float SLOT_HEIGHT = 300f;

    public static GameObject Build(Sprite? rounded)
    {
        var root = BaseScreen.CreateRoot("Offers Popup");
        root.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.45f);
        // Both anchors sit at the centre, so the offsets alone give the size: 1120 by 660.
        var panel = Box(root, "Panel", rounded, Paper, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-560f, -330f), new Vector2(560f, 330f));
        // Added before the parts exist, so each part can be stored in its field as it is made.
        var popup = root.GameObject.AddComponent<OffersPopup>();

        var picture = RectTransform.Create("Pack Picture", panel);
        Place(picture, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(30f, -170f), new Vector2(190f, -20f));
        popup._packImage = picture.GameObject.AddComponent<Image>();
        popup._packImage.PreserveAspect = true;
        popup._packTittle = Text(panel, "Title", string.Empty, 40f, DarkInk);
        // Stretches with the panel from 210, clear of the picture ending at 190, to 260 short of
        // the right edge, where the ribbon begins at 240.
        Place(popup._packTittle.RectTransform, new Vector2(0f, 1f), Vector2.One, new Vector2(210f, -80f), new Vector2(-260f, -20f));
        popup._descriptionText = Text(panel, "Description", string.Empty, 24f, DarkInk);
        Place(popup._descriptionText.RectTransform, new Vector2(0f, 1f), Vector2.One, new Vector2(210f, -160f), new Vector2(-260f, -86f));
        var ribbon = Box(panel, "Discount", rounded, Stop, Vector2.One, Vector2.One, new Vector2(-240f, -110f), new Vector2(-90f, -40f));
        popup._discountText = Text(ribbon, "Discount Text", string.Empty, 30f, Ink);
        popup._discountText.RectTransform.Stretch();

        var view = RectTransform.Create("Contents View", panel);
        Place(view, Vector2.Zero, Vector2.One, new Vector2(30f, 140f), new Vector2(-30f, -180f));
        var (_, row, scroll) = EconomyTemplates.HorizontalScrollRow(view, "Contents", new Color(0f, 0f, 0f, 0.12f), 14f, 12f);
        popup._scrollView = scroll;
        popup._contentElements = row;
        popup._slotWidth = SLOT_WIDTH;
        // Parented to the view and not to the row, so the template is not itself one of the row's
        // contents.
        popup._slotTemplate = BuildSlot(view, rounded);

        // Spans 30 to 120 above the panel's bottom edge, 20 below the contents view.
        var buy = Box(panel, "Buy Button", rounded, Go, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-200f, 30f), new Vector2(200f, 120f));
        popup._buyButtonText = Text(buy, "Caption", string.Empty, 34f, DarkInk);
        popup._buyButtonText.RectTransform.Stretch();
        popup._buyButton = buy.GameObject.AddComponent<Button>();
        popup._closeButton = CloseButton(panel, rounded);
        // A child of the root created after the panel, so it comes later in sibling order and
        // spans the whole popup, not just the panel.
        var closeInfo = RectTransform.Create("Close Info", root);
        closeInfo.Stretch();
        closeInfo.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.01f);
        popup.closeInfoButton = closeInfo.GameObject.AddComponent<Button>();
        return root.GameObject;
    }

    /// <summary>One content slot: a standard and a premium background and title, the picture, the right and bottom infos.</summary>
    public static OfferSlot BuildSlot(RectTransform parent, Sprite? rounded)
    {
        var box = RectTransform.Create("Offer Slot", parent);
        box.SizeDelta = new Vector2(SLOT_WIDTH, SLOT_HEIGHT);
        var slot = box.GameObject.AddComponent<OfferSlot>();
        (slot.standardTitle, slot.standardBackground, slot.standardInfoBackground) = Look(box, rounded, "Standard", Slot);
        (slot.premiumTitle, slot.premiumBackground, slot.premiumInfoBackground) = Look(box, rounded, "Premium", Color.FromRgba(150, 90, 190));
        var icon = RectTransform.Create("Icon", box);
        // The slot's height is split by fractions: of 300, the bottom 0.28 (84) is for the info,
        // 0.3 to 0.82 (90 to 246) for the picture, and the rest for the title.
        Place(icon, new Vector2(0f, 0.3f), new Vector2(1f, 0.82f), new Vector2(16f, 0f), new Vector2(-16f, 0f));
        slot.itemImage = icon.GameObject.AddComponent<Image>();
        slot.itemImage.PreserveAspect = true;
        // Keeps the picture from taking pointer hits.
        slot.itemImage.RaycastTarget = false;
        slot.skinPreviewParent = RectTransform.Create("Skin Preview", box);
        // Same band as the icon but without its 16 side margins; it starts inactive, so only the
        // icon shows at first.
        Place(slot.skinPreviewParent, new Vector2(0f, 0.3f), new Vector2(1f, 0.82f), Vector2.Zero, Vector2.Zero);
        slot.skinPreviewParent.GameObject.SetActive(false);

        var right = RectTransform.Create("Right Info", box);
        // Overlaps the lower part of the picture band (90 to 135 of 300), so it is created after
        // the icon.
        Place(right, new Vector2(0f, 0.3f), new Vector2(1f, 0.45f), new Vector2(8f, 0f), new Vector2(-8f, 0f));
        slot.rightInfoGo = right.GameObject;
        slot.rightInfoLabel = Text(right, "Right Text", string.Empty, 30f, Ink);
        // Stops 44 short of the right edge, leaving room for the 42 wide icon and a gap of 2.
        Place(slot.rightInfoLabel.RectTransform, Vector2.Zero, Vector2.One, new Vector2(0f, 0f), new Vector2(-44f, 0f));
        slot.rightInfoLabel.OutlineColor = DarkInk;
        var rightIcon = RectTransform.Create("Right Icon", right);
        Place(rightIcon, new Vector2(1f, 0f), Vector2.One, new Vector2(-42f, 0f), Vector2.Zero);
        slot.rightInfoImage = rightIcon.GameObject.AddComponent<Image>();
        slot.rightInfoImage.PreserveAspect = true;

        var bottom = RectTransform.Create("Bottom Info", box);
        Place(bottom, Vector2.Zero, new Vector2(1f, 0.28f), new Vector2(8f, 6f), new Vector2(-8f, 0f));
        slot.bottomInfoGo = bottom.GameObject;
        slot.bottomInfoLabel = Text(bottom, "Bottom Text", string.Empty, 22f, Ink);
        slot.bottomInfoLabel.RectTransform.Stretch();
        var bottomIcon = RectTransform.Create("Bottom Icon", bottom);
        // Fills the same strip as the bottom text, unlike the right info, where text and icon sit
        // side by side.
        bottomIcon.Stretch();
        slot.bottomInfoImage = bottomIcon.GameObject.AddComponent<Image>();

        var info = Box(box, "Info Button", rounded, Video, Vector2.One, Vector2.One, new Vector2(-50f, -50f), new Vector2(-8f, -8f));
        slot.extraInfoButton = info.GameObject.AddComponent<Button>();
        // Hidden only once fully built; a copy made from this template has to be activated to be
        // seen.
        box.GameObject.SetActive(false);
        return slot;
    }

    /// <summary>
    /// Both looks get identical rectangles and stay active here, so they lie on top of each other
    /// until one is hidden. They are made before the slot's other children, which keeps the
    /// backgrounds behind the picture and infos. The images are nullable because GetComponent looks
    /// them up on the boxes.
    /// </summary>
    private static (Label, Image?, Image?) Look(RectTransform box, Sprite? rounded, string name, Color color)
    {
        var background = Box(box, name + " Background", rounded, color, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var infoBackground = Box(box, name + " Info Background", rounded, new Color(0f, 0f, 0f, 0.25f), Vector2.Zero, new Vector2(1f, 0.28f), new Vector2(6f, 6f), new Vector2(-6f, 0f));
        var title = Text(box, name + " Title", string.Empty, 26f, Ink);
        Place(title.RectTransform, new Vector2(0f, 0.82f), Vector2.One, new Vector2(8f, 0f), new Vector2(-8f, -6f));
        title.OutlineColor = DarkInk;
        return (title, background.GameObject.GetComponent<Image>(), infoBackground.GameObject.GetComponent<Image>());
    }
}
