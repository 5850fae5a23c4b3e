/*
 * Builds the fortune teller's widget tree in code and hands each widget to the
 * FortuneTellerManager component it puts on the root. Build lays out the panel, the card area and
 * the waiting panel, and calls BuildCard once per card; BuildCard fills a SlotCards entry and ties
 * its buttons to the manager's methods. Widgets and manager meet through fields and the card
 * index, so a widget that is not assigned here is skipped by the manager's null checks without any
 * error. The active states set here are only a start, as the manager switches them during play.
 */
using System.Numerics;
using Velmor.API.Localization;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Velmor.Activities;

/// <summary>The fortune teller's template: the prize, the time left, six cards with their buttons, the waiting panel.</summary>
public static class FortuneTellerTemplate
{
    /// <summary>
    /// Colour of the cover on a face-down card.
    /// </summary>
    public static readonly Color CardBack = Color.FromRgba(120, 70, 160);
    public static readonly Color CardFront = Color.FromRgba(238, 232, 214);

    public static GameObject Build(Sprite? rounded)
    {
        var root = BaseScreen.CreateRoot("Fortune Teller Screen");
        root.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.55f);
        // The two anchors are the panel's centre and the last two vectors its corners around it:
        // -830 to 830 and -390 to 390 make a box of 1660 by 780.
        var panel = EconomyTemplates.Box(root, "Panel", rounded, EconomyTemplates.Panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-830f, -390f), new Vector2(830f, 390f));
        var screen = root.GameObject.AddComponent<FortuneTellerManager>();
        screen.FortuneTellerGO = panel.GameObject;
        var title = EconomyTemplates.Text(panel, "Title", LocalizationService.BoldCaption("fortune_teller_title", "Fortune teller"), 46f, EconomyTemplates.Ink);
        EconomyTemplates.Place(title.RectTransform, new Vector2(0f, 1f), Vector2.One, new Vector2(40f, -100f), new Vector2(-130f, -20f));

        // The prize hangs on the panel itself, not on the card area, so it stays in view while the
        // waiting panel is shown.
        var prize = RectTransform.Create("Prize", panel);
        EconomyTemplates.Place(prize, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(40f, -220f), new Vector2(560f, -110f));
        var prizeCaption = EconomyTemplates.Text(prize, "Caption", LocalizationService.Caption("fortune_teller_prize", "Your prize"), 30f, EconomyTemplates.Ink);
        EconomyTemplates.Place(prizeCaption.RectTransform, Vector2.Zero, new Vector2(0.6f, 1f), Vector2.Zero, Vector2.Zero);
        var item = RectTransform.Create("Item", prize);
        EconomyTemplates.Place(item, new Vector2(0.6f, 0f), new Vector2(0.8f, 1f), Vector2.Zero, Vector2.Zero);
        screen.RewardItem = item.GameObject.AddComponent<Image>();
        screen.RewardItem.PreserveAspect = true;

        // Parent of the time label and the cards, so the manager can hide them together with one
        // SetActive when the deal is over.
        var functionality = RectTransform.Create("Functionality", panel);
        functionality.Stretch();
        screen.Functionality = functionality.GameObject;
        var time = EconomyTemplates.Text(functionality, "Time", string.Empty, 30f, EconomyTemplates.Ink);
        EconomyTemplates.Place(time.RectTransform, new Vector2(0.5f, 1f), Vector2.One, new Vector2(0f, -200f), new Vector2(-40f, -120f));
        screen.RewardTimeFunctionality = time;
        for (var i = 0; i < FortuneTellerManager.CARDS; i++)
        {
            BuildCard(functionality, rounded, screen, i);
        }

        var popup = RectTransform.Create("Popup", panel);
        popup.Stretch();
        screen.Popup = popup.GameObject;
        var wait = EconomyTemplates.Text(popup, "Caption", LocalizationService.Caption("fortune_teller_new_deal", "New cards in"), 40f, EconomyTemplates.Ink);
        EconomyTemplates.Place(wait.RectTransform, new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0f, 20f), new Vector2(0f, 100f));
        screen.RewardTimePopup = EconomyTemplates.Text(popup, "Time", string.Empty, 56f, EconomyTemplates.Ink);
        EconomyTemplates.Place(screen.RewardTimePopup.RectTransform, new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0f, -80f), new Vector2(0f, 10f));
        // Starts hidden, as the card area and the waiting panel fill the same space; the manager's
        // OpenBtn picks one of them on each show.
        popup.GameObject.SetActive(false);

        // A box of 240 by 120 near the panel's top right corner, outside the card area.
        // ShowRewardCard switches it on and ResetData switches it off.
        var hit = EconomyTemplates.Box(panel, "Hit Card", rounded, CardFront, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-380f, -230f), new Vector2(-140f, -110f));
        var hitImage = RectTransform.Create("Item", hit);
        EconomyTemplates.Place(hitImage, Vector2.Zero, new Vector2(0.5f, 1f), new Vector2(10f, 10f), new Vector2(0f, -10f));
        screen.HitCardImage = hitImage.GameObject.AddComponent<Image>();
        screen.HitCardImage.PreserveAspect = true;
        screen.HitCardText = EconomyTemplates.Text(hit, "Amount", string.Empty, 34f, EconomyTemplates.DarkInk);
        EconomyTemplates.Place(screen.HitCardText.RectTransform, new Vector2(0.5f, 0f), Vector2.One, Vector2.Zero, Vector2.Zero);
        screen.HitCardGO = hit.GameObject;
        hit.GameObject.SetActive(false);

        var close = EconomyTemplates.CloseButton(panel, rounded);
        close.OnClick.AddListener(screen.Close);
        return root.GameObject;
    }

    private static void BuildCard(RectTransform parent, Sprite? rounded, FortuneTellerManager screen, int index)
    {
        // Cards are 240 wide and start 262 apart, which leaves a gap of 22. Card 0 spans -780 to
        // -540 and card 5 spans 530 to 770, inside the panel's half width of 830; more or wider
        // cards need new numbers.
        var x = -780f + (index * 262f);
        var place = RectTransform.Create("Card " + index, parent);
        EconomyTemplates.Place(place, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(x, 40f), new Vector2(x + 240f, 540f));
        var card = new SlotCards();
        var back = EconomyTemplates.Box(place, "Back", rounded, CardBack, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // The cover goes into BgCardFront and the turned face into BgCard, crosswise to the box
        // names. The manager's SetActive calls depend on this pairing.
        card.BgCardFront = back.GameObject.GetComponent<Image>();
        // A child of the cover, so it disappears with it when the card is turned.
        var star = EconomyTemplates.Text(back, "Mark", "<b>\u2605</b>", 90f, Color.FromRgba(250, 210, 90));
        EconomyTemplates.Place(star.RectTransform, new Vector2(0f, 0.4f), Vector2.One, Vector2.Zero, Vector2.Zero);
        var front = EconomyTemplates.Box(place, "Front", rounded, CardFront, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        card.BgCard = front.GameObject.GetComponent<Image>();
        // Keeps the face's own sprite, which UpdateCardsStatus assigns again when the card is
        // turned, so its shape does not change.
        card.Front = card.BgCard!.Sprite;
        card.Back = card.BgCardFront!.Sprite;
        card.Coin = EconomyServices.Current.GetCurrencySprite(CurrencyType.Soft);
        front.GameObject.SetActive(false);

        var reward = RectTransform.Create("Reward", place);
        reward.Stretch();
        var icon = RectTransform.Create("Icon", reward);
        EconomyTemplates.Place(icon, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-70f, -20f), new Vector2(70f, 120f));
        var image = icon.GameObject.AddComponent<Image>();
        image.PreserveAspect = true;
        image.Sprite = card.Coin;
        // Without a coin sprite the image would be a plain white block, so it gets a gold tint
        // instead.
        image.Color = card.Coin == null ? Color.FromRgba(250, 210, 60) : Color.White;
        // The icon has its own switch besides its parent's: UpdateCardsStatus turns on both the
        // reward group and this image, and ResetData turns both off.
        image.GameObject.SetActive(false);
        // The same index must be used here, in SlotCard and in the click handlers, as the manager
        // reads the saved prize and the turned flag by it.
        screen.RewardsCardsImage[index] = image;
        card.RewardPrize = EconomyTemplates.Text(reward, "Prize", string.Empty, 40f, EconomyTemplates.DarkInk);
        EconomyTemplates.Place(card.RewardPrize.RectTransform, new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0f, -110f), new Vector2(0f, -40f));
        card.RewardGO = reward.GameObject;
        reward.GameObject.SetActive(false);

        var buttons = RectTransform.Create("Buttons", place);
        // A strip of 210 by 90 along the card's lower edge: the card's 240 less 15 on either side,
        // and from 15 up to 105.
        EconomyTemplates.Place(buttons, Vector2.Zero, new Vector2(1f, 0f), new Vector2(15f, 15f), new Vector2(-15f, 105f));
        card.Btns = buttons.GameObject;
        // The handlers capture this call's own index parameter. Capturing the loop variable of
        // Build instead would leave each button with its final value 6, which IsDown rejects.
        card.FreeBtn = Button(buttons, rounded, "Free", LocalizationService.BoldCaption("fortune_teller_free", "Free"), EconomyTemplates.Go, () => screen.FreeOpenCard(index)).GameObject;
        card.WatchBtn = Button(buttons, rounded, "Watch", LocalizationService.BoldCaption("fortune_teller_watch", "Watch"), EconomyTemplates.Video, () => screen.ViewAdOpenCard(index)).GameObject;
        // The empty caption keeps Button from adding a label, leaving the space to the currency
        // icon and the price.
        var skip = Button(buttons, rounded, "Skip", string.Empty, EconomyTemplates.Go, () => screen.SkipOpenCard(index));
        var gem = RectTransform.Create("Currency", skip);
        EconomyTemplates.Place(gem, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(30f, -28f), new Vector2(86f, 28f));
        var gemImage = gem.GameObject.AddComponent<Image>();
        gemImage.Sprite = EconomyServices.Current.GetCurrencySprite(CurrencyType.Hard);
        gemImage.PreserveAspect = true;
        // A green tint stands in for the icon when the currency has no sprite.
        gemImage.Color = gemImage.Sprite == null ? Color.FromRgba(120, 220, 120) : Color.White;
        card.SkipCost = EconomyTemplates.Text(skip, "Price", string.Empty, 34f, EconomyTemplates.DarkInk);
        // The text starts at 90, just right of the icon, which spans 30 to 86.
        EconomyTemplates.Place(card.SkipCost.RectTransform, Vector2.Zero, Vector2.One, new Vector2(90f, 0f), Vector2.Zero);
        card.SkipBtn = skip.GameObject;
        // The three buttons cover the same area, so only one may be active at a time. A fresh deal
        // begins with the free one, and UpdateCardsStatus keeps to one after that.
        card.WatchBtn.SetActive(false);
        card.SkipBtn.SetActive(false);
        // Replaces the empty SlotCards the manager made for this place, once the new one has its
        // widgets.
        screen.SlotCard[index] = card;
    }

    private static RectTransform Button(RectTransform parent, Sprite? rounded, string name, string caption, Color color, Action onClick)
    {
        // Anchors from zero to one with no offsets stretch the box over its whole parent, so its
        // size is set by the strip it is put in.
        var box = EconomyTemplates.Box(parent, name, rounded, color, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        if (caption.Length > 0)
        {
            var label = EconomyTemplates.Text(box, "Caption", caption, 32f, EconomyTemplates.DarkInk);
            EconomyTemplates.Place(label.RectTransform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        }

        box.GameObject.AddComponent<Velmor.Engine.UI.Button>().OnClick.AddListener(onClick);
        return box;
    }
}
