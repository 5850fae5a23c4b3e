/*
 * Builds the season pass popup as a tree of UI objects in code, from a dimmed root down to the
 * panel's texts, pictures, content places and buttons. Build creates the children first, gets one
 * hidden reward slot from BuildContentSlot, then adds the screen component to the root and stores
 * references to these parts in its fields. Pack texts start empty, and the caller receives only
 * the root object.
 */
using System.Numerics;
using Velmor.API.Localization;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;
using static Velmor.Economy.EconomyTemplates;

namespace Velmor.SpecialEvents;

/// <summary>The golden-pass popup's layout: the pack's picture and texts on the left, four content places, the buy button.</summary>
public static class SeasonPassPackTemplate
{
    /// <summary>
    /// The grid has two columns, so four places fill two rows. A fifth would open a third row
    /// reaching 780 below the panel's top, past its 720 height.
    /// </summary>
    public const int CONTENT_PLACES = 4;

    public static GameObject Build(Sprite? rounded)
    {
        var root = BaseScreen.CreateRoot("Season Pass Pack Popup");
        root.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.6f);
        // Both anchors sit at the centre, so the panel keeps a fixed 1440 by 720 size; the offsets
        // below are laid out for those numbers.
        var panel = Box(root, "Panel", rounded, Panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-720f, -360f), new Vector2(720f, 360f));
        var dashboard = EventScreenTemplates.Picture(panel, "Golden Pass Dashboard", Vector2.Zero, Vector2.One, new Vector2(8f), new Vector2(-8f));
        // Without its aspect kept, the picture stretches to the whole panel less an 8 unit border;
        // the low alpha keeps it faint behind the texts.
        dashboard.PreserveAspect = false;
        dashboard.Color = new Color(1f, 1f, 1f, 0.3f);
        var name = Text(panel, "Pack Name", string.Empty, 46f, EventScreenTemplates.Golden);
        Place(name.RectTransform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(40f, -96f), new Vector2(-120f, -20f));
        name.OutlineColor = DarkInk;
        var styled = name.GameObject.AddComponent<StyledTextWithMaterials>();
        var picture = EventScreenTemplates.Picture(panel, "Pack Picture", new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(40f, 200f), new Vector2(440f, -110f));
        // Shares the picture's left edge at 40 and top edge at -110, so the badge covers the
        // picture's top left corner.
        var discountBack = Box(panel, "Discount", rounded, EconomyTemplatesStop, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(40f, -170f), new Vector2(220f, -110f));
        var discount = Text(discountBack, "Discount Text", string.Empty, 30f, Ink);
        discount.Alignment = TextAnchor.MiddleCenter;
        var description = Text(panel, "Description", string.Empty, 26f, Ink);
        // The left column stacks upwards from the panel's bottom: extra text 30 to 104,
        // description 110 to 196, picture from 200. Growing one means moving the others.
        Place(description.RectTransform, new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(40f, 110f), new Vector2(440f, 196f));
        description.Alignment = TextAnchor.MiddleLeft;
        var extra = Text(panel, "Extra Description", string.Empty, 22f, EventScreenTemplates.Golden);
        Place(extra.RectTransform, new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(40f, 30f), new Vector2(440f, 104f));
        extra.Alignment = TextAnchor.MiddleLeft;

        var places = new List<RectTransform>();
        for (var i = 0; i < CONTENT_PLACES; i++)
        {
            var column = i % 2;
            var row = i / 2;
            var place = RectTransform.Create("Content Place " + (i + 1), panel);
            // Offsets run from the panel's top left corner, with y negative downwards. Each place
            // is 400 by 210, leaving gaps of 20 across and 10 down. For i = 3, column 1 and row 1
            // give (900, -560) to (1300, -350).
            Place(place, new Vector2(0f, 1f), new Vector2(0f, 1f),
                new Vector2(480f + (column * 420f), -130f - ((row + 1) * 220f) + 10f),
                new Vector2(880f + (column * 420f), -130f - (row * 220f)));
            places.Add(place);
        }

        var slotTemplate = BuildContentSlot(panel, rounded);

        var buy = Box(panel, "Buy Button", rounded, Go, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-560f, 30f), new Vector2(-40f, 130f));
        var ticket = EventScreenTemplates.Picture(buy, "Golden Ticket", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(14f, -32f), new Vector2(104f, 32f));
        ticket.Sprite = EventArt.Ticket;
        var buyText = Text(buy, "Caption", LocalizationService.BoldCaption(SeasonPassPackScreen.OK_LOC_KEY, "OK"), 34f, DarkInk);
        // The left inset of 110 keeps the caption clear of the ticket, which ends at 104.
        Place(buyText.RectTransform, Vector2.Zero, Vector2.One, new Vector2(110f, 0f), new Vector2(-10f, 0f));
        buyText.Alignment = TextAnchor.MiddleCenter;
        var buyButton = buy.GameObject.AddComponent<Button>();
        buyButton.TargetGraphic = buy.GameObject.GetComponent<Image>();

        var close = CloseButton(panel, rounded);
        // The fields are filled only after AddComponent returns, so screen code running during
        // that call would still find them null.
        var popup = root.GameObject.AddComponent<SeasonPassPackScreen>();
        popup._packName = name;
        popup._packNameStyled = styled;
        popup._packImage = picture;
        popup._discountText = discount;
        popup._buyButtonText = buyText;
        popup._descriptionText = description;
        popup._extraDescriptionText = extra;
        popup._slotParents = places;
        popup._contentSlotTemplate = slotTemplate;
        popup._goldenPassDashboardImage = dashboard;
        popup._goldenTicketInButtonImage = ticket;
        popup._buyButton = buyButton;
        popup._closeButton = close;
        return root.GameObject;
    }

    private static readonly Color EconomyTemplatesStop = Stop;

    private static SeasonPassPackExtraRewardSlot BuildContentSlot(RectTransform parent, Sprite? rounded)
    {
        // Full anchors with zero offsets make the slot take its parent's size: the whole panel
        // here, 400 by 210 under a content place.
        var slot = Box(parent, "Content Slot", rounded, Slot, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var background = EventScreenTemplates.Picture(slot, "Background", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        background.PreserveAspect = false;
        var main = EventScreenTemplates.Picture(slot, "Picture", new Vector2(0f, 0f), new Vector2(0.5f, 1f), new Vector2(16f, 16f), new Vector2(-8f, -16f));
        var preview = RectTransform.Create("Skin Preview", slot);
        // Uses the same rectangle as the main picture, so the two would overlap if both were
        // shown; the preview therefore starts inactive.
        Place(preview, new Vector2(0f, 0f), new Vector2(0.5f, 1f), new Vector2(16f, 16f), new Vector2(-8f, -16f));
        preview.GameObject.SetActive(false);
        var amount = Text(slot, "Amount", string.Empty, 34f, Ink);
        Place(amount.RectTransform, new Vector2(0.5f, 0f), Vector2.One, new Vector2(0f, 10f), new Vector2(-12f, -10f));
        amount.Alignment = TextAnchor.MiddleCenter;
        var component = slot.GameObject.AddComponent<SeasonPassPackExtraRewardSlot>();
        component._mainImage = main;
        component._amountText = amount;
        component._backgroundImage = background;
        component._skinPreviewParent = preview;
        // Hides the template itself, which would otherwise cover the panel it is parented to.
        slot.GameObject.SetActive(false);
        return component;
    }
}
