using System.Numerics;
using Velmor.API.Localization;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Velmor.Rewards;

/// <summary>The templates of the loot-box screens and widgets: the reveal screen, the pick screen and the popups.</summary>
public static class LootBoxTemplates
{
    public const int CARD_COUNT = 3;

    /// <summary>The colours of the rarities from Common to Seasonal, in rarity order.</summary>
    public static readonly Color[] RarityColors =
    [
        Color.FromRgba(170, 180, 190),
        Color.FromRgba(80, 150, 240),
        Color.FromRgba(170, 90, 230),
        Color.FromRgba(250, 190, 50),
        Color.FromRgba(240, 100, 150),
    ];

    public static void Register(UIScreensTable table, Sprite? rounded)
    {
        ArgumentNullException.ThrowIfNull(table);
        table.AddMenu(MenuScreenType.LootBoxScreen, () => BuildRevealScreen(rounded));
    }

    /// <summary>The reveal screen: the box in the middle, three cards, the rarity effects, the tap area and the buttons.</summary>
    public static GameObject BuildRevealScreen(Sprite? rounded)
    {
        var root = BaseScreen.CreateRoot("Loot Box Screen");
        root.GameObject.AddComponent<Image>().Color = new Color(0.05f, 0.06f, 0.12f, 0.9f);
        var screen = root.GameObject.AddComponent<LootBoxScreen>();

        var fxRoot = RectTransform.Create("Effects", root);
        fxRoot.Stretch();
        var effects = new GameObject[RarityColors.Length];
        for (var i = 0; i < RarityColors.Length; i++)
        {
            effects[i] = RarityEffect(fxRoot, ((LootBoxRarity)(i + 1)).ToString(), RarityColors[i]);
        }

        screen._fx = effects;

        var box = RectTransform.Create("Loot Box", root);
        EconomyTemplates.Place(box, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-260f, -330f), new Vector2(260f, 170f));
        screen._lootBoxElement = box.GameObject.AddComponent<LootBoxUIElement>();

        var cards = RectTransform.Create("Rewards", root);
        cards.Stretch();
        for (var i = 0; i < CARD_COUNT; i++)
        {
            RewardCard(cards, rounded, i + 1);
        }

        screen._rewardsSlotsContainer = cards;

        var tap = RectTransform.Create("Tap To Open", root);
        tap.Stretch();
        tap.GameObject.AddComponent<Image>().Color = Color.Clear;
        var tapCaption = EconomyTemplates.Text(tap, "Caption", LocalizationService.BoldCaption("lootbox_screen_tap_to_open", "Tap to open"), 40f, EconomyTemplates.Ink);
        EconomyTemplates.Place(tapCaption.RectTransform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-400f, 40f), new Vector2(400f, 120f));
        screen._tapToOpenButton = tap.GameObject.AddComponent<Button>();
        screen._tapToOpenButton.Transition = SelectionTransition.None;

        var buttons = RectTransform.Create("Buttons", root);
        EconomyTemplates.Place(buttons, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-480f, 30f), new Vector2(480f, 140f));
        screen._buttons = buttons.GameObject;
        var collect = EconomyTemplates.Box(buttons, "Collect Button", rounded, EconomyTemplates.Go, new Vector2(0f, 0f), new Vector2(0f, 1f), Vector2.Zero, new Vector2(300f, 0f));
        EconomyTemplates.Text(collect, "Caption", LocalizationService.BoldCaption("lootbox_screen_collect", "Collect"), 36f, EconomyTemplates.DarkInk);
        screen._collectButton = collect.GameObject.AddComponent<Button>();

        var owned = EconomyTemplates.Box(buttons, "Open Owned Button", rounded, EconomyTemplates.Video, new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(-420f, 0f), Vector2.Zero);
        var ownedCaption = EconomyTemplates.Text(owned, "Caption", LocalizationService.BoldCaption("lootbox_screen_open_next", "Open next"), 32f, EconomyTemplates.DarkInk);
        EconomyTemplates.Place(ownedCaption.RectTransform, Vector2.Zero, new Vector2(0.7f, 1f), new Vector2(16f, 0f), Vector2.Zero);
        var ownedAmount = EconomyTemplates.Text(owned, "Amount", "+0", 34f, EconomyTemplates.DarkInk);
        EconomyTemplates.Place(ownedAmount.RectTransform, new Vector2(0.7f, 0f), Vector2.One, Vector2.Zero, new Vector2(-12f, 0f));
        screen._ownedAmount = ownedAmount;
        screen._openOwnedButton = owned.GameObject.AddComponent<Button>();

        var paying = EconomyTemplates.Box(buttons, "Open Paying Button", rounded, Color.FromRgba(250, 196, 48), new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(-420f, 0f), Vector2.Zero);
        var payingCaption = EconomyTemplates.Text(paying, "Caption", LocalizationService.BoldCaption("lootbox_screen_buy_another", "One more"), 32f, EconomyTemplates.DarkInk);
        EconomyTemplates.Place(payingCaption.RectTransform, Vector2.Zero, new Vector2(0.6f, 1f), new Vector2(16f, 0f), Vector2.Zero);
        PriceIcon(paying, Velmor.Economy.CurrencyType.Hard, new Vector2(0.6f, 0.5f));
        var payAmount = EconomyTemplates.Text(paying, "Price", "x0", 34f, EconomyTemplates.DarkInk);
        EconomyTemplates.Place(payAmount.RectTransform, new Vector2(0.6f, 0f), Vector2.One, new Vector2(56f, 0f), new Vector2(-12f, 0f));
        screen._openPayAmount = payAmount;
        screen._openPayingButton = paying.GameObject.AddComponent<Button>();
        return root.GameObject;
    }

    /// <summary>A reward card: paper, picture or skeleton, name, amount, rarity band, outfit marks and the paid-as currency.</summary>
    public static LootRewardSlot RewardCard(RectTransform parent, Sprite? rounded, int index)
    {
        var card = EconomyTemplates.Box(parent, "Reward " + index, rounded, EconomyTemplates.Paper, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-95f, -130f), new Vector2(95f, 130f));
        var slot = card.GameObject.AddComponent<LootRewardSlot>();
        var name = EconomyTemplates.Text(card, "Name", string.Empty, 24f, EconomyTemplates.DarkInk);
        EconomyTemplates.Place(name.RectTransform, new Vector2(0f, 1f), Vector2.One, new Vector2(8f, -48f), new Vector2(-8f, -8f));
        slot._name = name;

        var picture = RectTransform.Create("Picture", card);
        EconomyTemplates.Place(picture, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-60f, -50f), new Vector2(60f, 70f));
        slot.image = picture.GameObject.AddComponent<Image>();
        slot.image.PreserveAspect = true;
        var spine = RectTransform.Create("Skeleton", card);
        EconomyTemplates.Place(spine, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-60f, -50f), new Vector2(60f, 70f));
        spine.GameObject.SetActive(false);
        slot._spineContainer = spine;

        var amount = EconomyTemplates.Text(card, "Amount", string.Empty, 30f, EconomyTemplates.DarkInk);
        EconomyTemplates.Place(amount.RectTransform, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(8f, 40f), new Vector2(-8f, 84f));
        slot.amountText = amount;

        var band = EconomyTemplates.Box(card, "Rarity", rounded, Color.White, Vector2.Zero, new Vector2(1f, 0f), new Vector2(6f, 6f), new Vector2(-6f, 40f));
        slot._rarityBackground = band.GameObject.GetComponent<Image>();
        slot._rarity = EconomyTemplates.Text(band, "Name", string.Empty, 22f, EconomyTemplates.DarkInk);
        band.GameObject.SetActive(false);

        var marks = RectTransform.Create("Outfit Rarities", card);
        EconomyTemplates.Place(marks, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(8f, -80f), new Vector2(40f, -48f));
        var outfit = new GameObject[5];
        for (var i = 0; i < outfit.Length; i++)
        {
            var mark = RectTransform.Create("Outfit Rarity " + (i + 1), marks);
            mark.Stretch();
            mark.GameObject.AddComponent<Image>().Color = RarityColors[i];
            mark.GameObject.SetActive(false);
            outfit[i] = mark.GameObject;
        }

        marks.GameObject.SetActive(false);
        slot._outfitRaritiesRoot = marks.GameObject;
        slot._outfitRarities = outfit;

        var converted = EconomyTemplates.Box(card, "Converted", rounded, Color.FromRgba(250, 196, 48), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-80f, -56f), new Vector2(80f, -8f));
        var convertedUi = converted.GameObject.AddComponent<BaseRewardUI>();
        var coin = RectTransform.Create("Icon", converted);
        EconomyTemplates.Place(coin, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(8f, -20f), new Vector2(48f, 20f));
        convertedUi.image = coin.GameObject.AddComponent<Image>();
        convertedUi.image.PreserveAspect = true;
        var convertedAmount = EconomyTemplates.Text(converted, "Amount", string.Empty, 26f, EconomyTemplates.DarkInk);
        EconomyTemplates.Place(convertedAmount.RectTransform, Vector2.Zero, Vector2.One, new Vector2(52f, 0f), new Vector2(-8f, 0f));
        convertedUi.amountText = convertedAmount;
        converted.GameObject.SetActive(false);
        slot._currencyConverted = convertedUi;

        var sparkle = RectTransform.Create("Sparkles", card);
        sparkle.Stretch();
        var particles = sparkle.GameObject.AddComponent<ParticleSystem>();
        particles.PlayOnAwake = false;
        particles.Looping = true;
        particles.RateOverTime = 12f;
        particles.StartColor = Color.FromRgba(255, 230, 120);
        particles.StartSize = new MinMax(6f, 12f);
        particles.StartSpeed = new MinMax(30f, 60f);
        particles.Shape = ParticleShape.Box;
        particles.ShapeBox = new Vector2(180f, 240f);
        sparkle.GameObject.SetActive(false);
        slot._particles = particles;
        card.GameObject.SetActive(false);
        return slot;
    }

    /// <summary>The rarity effect: a burst of rays in the rarity's colour behind the box.</summary>
    public static GameObject RarityEffect(RectTransform parent, string name, Color color)
    {
        var fx = RectTransform.Create("FX " + name, parent);
        EconomyTemplates.Place(fx, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-10f, -10f), new Vector2(10f, 10f));
        var particles = fx.GameObject.AddComponent<ParticleSystem>();
        particles.PlayOnAwake = false;
        particles.Looping = true;
        particles.RateOverTime = 40f;
        particles.StartColor = color;
        particles.StartLifetime = new MinMax(0.8f, 1.4f);
        particles.StartSize = new MinMax(14f, 28f);
        particles.StartSpeed = new MinMax(200f, 380f);
        particles.Shape = ParticleShape.Circle;
        particles.ShapeRadius = 40f;
        particles.Bursts.Add(new ParticleBurst(0f, 60));
        fx.GameObject.SetActive(false);
        return fx.GameObject;
    }

    /// <summary>A currency picture at an anchor of a button.</summary>
    public static Image PriceIcon(RectTransform parent, Velmor.Economy.CurrencyType type, Vector2 anchor)
    {
        var icon = RectTransform.Create("Currency", parent);
        EconomyTemplates.Place(icon, anchor, anchor, new Vector2(4f, -24f), new Vector2(52f, 24f));
        var image = icon.GameObject.AddComponent<Image>();
        image.Sprite = EconomyServices.Current.GetCurrencySprite(type);
        image.PreserveAspect = true;
        return image;
    }
}
