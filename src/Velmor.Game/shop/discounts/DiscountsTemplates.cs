/*
 * Builds the bank's discounts content in code, from its root down to the labels, and hands the
 * created parts to the components that use them. BuildContent makes the root and the row, then
 * gets the free and store cards from Slot and the two building cards from BuildingSlot, which
 * itself starts from Slot and adds a play group. IconAndAmount makes the picture-and-number pairs.
 * Titles, pictures and amounts are left empty here, so they must be filled before a card reads
 * properly. Nothing is kept between calls.
 */
using System.Numerics;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;
using static Velmor.Economy.EconomyTemplates;

namespace Velmor.Shop;

/// <summary>The look of the bank's discounts content: the set's time left above four offer cards.</summary>
public static class DiscountsTemplates
{
    public const string SOLD_KEY = "bank_tab4_sold";
    public const string CLAIM_KEY = "bank_tab4_claim";
    public const string PLAY_KEY = "city_hud_play";

    public static readonly Color Card = Color.FromRgba(64, 76, 104);
    public static readonly Color SoldCard = Color.FromRgba(44, 50, 64);

    /// <summary>The content on a parent it fills (inactive until its tab shows).</summary>
    public static DiscountsBankSubScreen BuildContent(RectTransform parent, Sprite? rounded)
    {
        var rt = RectTransform.Create("Discounts Content", parent);
        rt.Stretch();
        // The root is switched off before its component is added and the cards are built below it
        // while it is off, so the tab has to activate it.
        rt.GameObject.SetActive(false);
        var content = rt.GameObject.AddComponent<DiscountsBankSubScreen>();
        content._timeLabel = Text(rt, "Time Left", string.Empty, 30f, Ink);
        // The strip hangs from the top edge, from 10 to 60 units below it; the row starts at 70,
        // which leaves a gap of 10.
        Place(content._timeLabel.RectTransform, new Vector2(0f, 1f), Vector2.One, new Vector2(20f, -60f), new Vector2(-20f, -10f));

        var row = RectTransform.Create("Offers", rt);
        Place(row, Vector2.Zero, Vector2.One, new Vector2(20f, 20f), new Vector2(-20f, -70f));
        // The group sizes and places the cards, so they get no Place call of their own. Four cards
        // have three gaps of 24: a row 1072 wide gives (1072 - 72) / 4 = 250 to each. Creation
        // order is the order in the row.
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 24f;
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = true;
        layout.ChildForceExpandHeight = true;

        content.softSlot1 = BuildingSlot(row, rounded, "Soft Building Slot");
        content.hardSlot2 = BuildingSlot(row, rounded, "Hard Building Slot");
        // Without price parts the button has nothing on it, so it needs the caption that follows.
        content.freeSlot3 = Slot<FreeDiscountSlot>(row, rounded, "Free Slot", out var freeButton, withPrices: false);
        Velmor.Bank.PurchasePopupTemplates.Caption(freeButton, CLAIM_KEY);
        content.iapSlot4 = Slot<IapDiscountSlot>(row, rounded, "Store Product Slot", out _);
        return content;
    }

    private static BuildingDiscountSlot BuildingSlot(RectTransform row, Sprite? rounded, string name)
    {
        var slot = Slot<BuildingDiscountSlot>(row, rounded, name, out var buy);
        var available = RectTransform.Of(slot.availableRoot!);
        // Holds the button with the current price inside it; the old price is a sibling in the
        // available group, not part of this root.
        slot._buyRoot = buy.GameObject;

        var play = RectTransform.Create("Play Match3", available);
        // This band, 20 to 160 above the bottom, covers the buy button (24 to 96) and the old
        // price (104 to 146), so the group starts switched off.
        Place(play, Vector2.Zero, new Vector2(1f, 0f), new Vector2(20f, 20f), new Vector2(-20f, 160f));
        slot._playM3Root = play.GameObject;
        slot._playM3Descr = Text(play, "Play Description", string.Empty, 24f, Ink);
        // Of the group's 140 units the text takes the part above 0.55 * 140 = 77, and the button
        // the lowest 70, so they stay 7 apart.
        Place(slot._playM3Descr.RectTransform, new Vector2(0f, 0.55f), Vector2.One, Vector2.Zero, Vector2.Zero);
        var playButton = Box(play, "Play Button", rounded, Velmor.City.GameHudTemplate.Play, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-130f, 0f), new Vector2(130f, 70f));
        Velmor.Bank.PurchasePopupTemplates.Caption(playButton, PLAY_KEY);
        slot._playM3Button = playButton.GameObject.AddComponent<Button>();
        play.GameObject.SetActive(false);
        return slot;
    }

    /// <summary>
    /// One card: both backgrounds, the title and picture, the reward, the old and the new price, the buy button in the
    /// available group and the "sold" caption in the sold group.
    /// </summary>
    private static T Slot<T>(RectTransform row, Sprite? rounded, string name, out RectTransform buy, bool withPrices = true)
        where T : DiscountSlot, new()
    {
        var card = RectTransform.Create(name, row);
        var slot = card.GameObject.AddComponent<T>();
        // Both backgrounds fill the whole card, so just one should be on at a time; a new card
        // starts with the default one.
        var back = Box(card, "Default Background", rounded, Card, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        slot.defaultBackground = back.GameObject;
        var soldBack = Box(card, "Sold Background", rounded, SoldCard, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        slot.soldBackground = soldBack.GameObject;
        soldBack.GameObject.SetActive(false);

        slot.slotTitle = Text(card, "Title", string.Empty, 28f, Ink);
        Place(slot.slotTitle.RectTransform, new Vector2(0f, 1f), Vector2.One, new Vector2(14f, -60f), new Vector2(-14f, -10f));
        var icon = RectTransform.Create("Icon", card);
        // The upper parts are stacked by fixed distances from the top: title 10 to 60, icon 70 to
        // 250, reward 256 to 310. Changing one height means moving those below it.
        Place(icon, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-90f, -250f), new Vector2(90f, -70f));
        slot.slotIcon = icon.GameObject.AddComponent<Image>();
        slot.slotIcon.PreserveAspect = true;
        slot.slotIcon.RaycastTarget = false;

        var reward = RectTransform.Create("Reward", card);
        Place(reward, new Vector2(0f, 1f), Vector2.One, new Vector2(20f, -310f), new Vector2(-20f, -256f));
        (slot.rewardImage, slot.rewardAmount) = IconAndAmount(reward, 36f);

        var available = RectTransform.Create("Available", card);
        available.Stretch();
        slot.availableRoot = available.GameObject;
        buy = Box(available, "Buy Button", rounded, Go, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-130f, 24f), new Vector2(130f, 96f));
        slot.buyButton = buy.GameObject.AddComponent<Button>();

        // The free offer has no price: its button reads "claim".
        if (withPrices)
        {
            var original = RectTransform.Create("Original Price", available);
            Place(original, Vector2.Zero, new Vector2(1f, 0f), new Vector2(40f, 104f), new Vector2(-40f, 146f));
            (slot.originalPriceImage, slot.originalPriceAmount) = IconAndAmount(original, 26f);
            slot.originalPriceAmount.Color = new Color(0.78f, 0.8f, 0.86f, 1f);
            // A bar 4 units thick at mid height, over the middle 60% of the old price's width.
            var strike = Box(original, "Strike", null, Stop, new Vector2(0.2f, 0.5f), new Vector2(0.8f, 0.5f), new Vector2(0f, -2f), new Vector2(0f, 2f));
            strike.GameObject.GetComponent<Image>()!.RaycastTarget = false;
            (slot.priceImage, slot.priceAmount) = IconAndAmount(buy, 32f);
            slot.priceAmount.Color = DarkInk;
        }

        var sold = RectTransform.Create("Sold", card);
        sold.Stretch();
        slot.soldRoot = sold.GameObject;
        // The text is looked up once, and the label is not handed to the slot, so a later language
        // change does not reach it through the slot.
        var soldLabel = Text(sold, "Sold Caption", EconomyServices.Current.Localize(SOLD_KEY), 40f, Ink);
        Place(soldLabel.RectTransform, Vector2.Zero, new Vector2(1f, 0f), new Vector2(20f, 30f), new Vector2(-20f, 110f));
        sold.GameObject.SetActive(false);
        return slot;
    }

    private static (Image Icon, Label Amount) IconAndAmount(RectTransform parent, float size)
    {
        var icon = RectTransform.Create("Icon", parent);
        // The icon is a square of 1.4 times the text size, left of the centre: at size 36 it spans
        // -93.6 to -43.2, so 50.4 units, which fits the reward strip's 54.
        Place(icon, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-size * 2.6f, -size * 0.7f), new Vector2(-size * 1.2f, size * 0.7f));
        var image = icon.GameObject.AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        // Disabled while it has no sprite; setting a sprite alone does not show it.
        image.Enabled = false;
        var label = Text(parent, "Amount", string.Empty, size, Ink);
        return (image, label);
    }
}
