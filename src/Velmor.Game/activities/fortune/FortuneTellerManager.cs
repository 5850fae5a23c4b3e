/*
 * Runs the card game on two copies of its state: the saved profile, which survives a restart, and
 * the arrays and tuning object in memory, which the widgets follow. A coroutine calls UpdateTime
 * each frame while the screen is open, and when the deal's timer has run out ResetItem deals anew.
 * The card buttons check the card and the inventory room, then meet in TurnCard, which marks, pays
 * and saves. If that card holds the item, HitCard turns the others and CollectItem ends the deal
 * by setting Finalized. A second class shows or hides the HUD button by player level.
 */
using System.Collections;
using System.Globalization;
using Velmor.Analytics;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Inventory;
using Velmor.Ads;
using Velmor.UI;
using Random = Velmor.Engine.Random;

namespace Velmor.Activities;

/// <summary>The widgets of one fortune-teller card.</summary>
public class SlotCards
{
    /// <summary>
    /// The face of a turned card: UpdateCardsStatus switches it on and ResetData switches it off.
    /// </summary>
    public Image? BgCard;
    /// <summary>
    /// The cover, active while the card is face down, despite its name.
    /// </summary>
    public Image? BgCardFront;
    public Sprite? Front;
    public Sprite? Back;
    public Sprite? Coin;
    public GameObject? Btns;
    public GameObject? FreeBtn;
    public GameObject? WatchBtn;
    public GameObject? SkipBtn;
    public GameObject? RewardGO;
    public Label? RewardPrize;
    public Label? SkipCost;
}

/// <summary>
/// The fortune teller (menu FortuneTeller 12), screen and game: six face-down cards, five of coins and one of an
/// item. The first turn of a deal is free, the second follows a rewarded video, the others cost their price;
/// turning the item card turns the rest and gives the item a second later. The deal's cards, its timer and
/// whether its item was given are saved, so a restart shows the same deal until its timer ends.
/// </summary>
public class FortuneTellerManager : MenuScreen
{
    public const int CARDS = 6;
    public const int MIN_COINS = 25;
    /// <summary>
    /// Random.Range leaves out its upper bound, so a card holds 25 to 85 coins.
    /// </summary>
    public const int MAX_COINS_EXCLUSIVE = 86;
    public const float ITEM_DELAY = 1f;

    public GameObject? FortuneTellerGO;
    public GameObject? Functionality;
    public GameObject? Popup;
    public SlotCards[] SlotCard = [.. Enumerable.Range(0, CARDS).Select(_ => new SlotCards())];
    /// <summary>
    /// Copy of the saved flags that the button and price logic counts. TurnCard and ResetData
    /// change both together, and UpdateCardsStatus copies saved turns into it.
    /// </summary>
    public bool[] CardTurned = new bool[CARDS];
    public int[] RewardsCardsPrize = new int[CARDS];
    public Image?[] RewardsCardsImage = new Image?[CARDS];
    public Image? RewardItem;
    public Label? RewardTimeFunctionality;
    public Label? RewardTimePopup;
    public GameObject? HitCardGO;
    public Image? HitCardImage;
    public Label? HitCardText;
    private BalanceData? _balanceData;
    /// <summary>
    /// Holds the prices and the duration, but also the running deal's ActionId and Finalized flag,
    /// so it is changed during play.
    /// </summary>
    private FortuneTellerData _fortuneTellerData = new();
    private Coroutine? _countdown;

    public FortuneTellerData Tuning => _fortuneTellerData;

    public override MenuScreenType GetMenuScreenType() => MenuScreenType.FortuneTeller;

    private static ProfileData? Save => EconomyServices.Current.Save;

    private static TimedActionsManager? Timers => TimedActionsManager.Exists ? TimedActionsManager.Instance : null;

    public static void ShowFortuneTellerScreen()
    {
        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui == null)
        {
            Logger.LogError("No screen manager to show the fortune teller");
            return;
        }

        ui.GetMenuScreenAsync<FortuneTellerManager>(MenuScreenType.FortuneTeller, ui.ShowMenu);
    }

    protected override void OnScreenAwake()
    {
        base.OnScreenAwake();
        _balanceData = BalanceManager.Instance?.Data;
        _fortuneTellerData = _balanceData?.FortuneTellerData ?? _fortuneTellerData;
        var save = Save;
        // An ActionId other than 0 means the tuning object already carries a deal, which the saved
        // values must not replace.
        if (save != null && _fortuneTellerData.ActionId == 0)
        {
            // The deal in progress when the game closed goes on: its timer and its given item are saved.
            _fortuneTellerData.ActionId = save.FortuneTellerActionId;
            _fortuneTellerData.Finalized = save.FortuneTellerFinalized;
        }

        // Needs the restored ActionId, since a timer that is not found running would bring a new
        // deal. It also comes before LoadData, so that a deal made here is the one loaded into the
        // widgets.
        UpdateTime();
        StartCountdown();
        LoadData();
        UpdateCardsStatus();
    }

    protected override void OnWillShow()
    {
        base.OnWillShow();
        OpenBtn();
        StartCountdown();
    }

    public override void Close()
    {
        // Stopping the countdown means no new deal is made while the screen is closed; OnWillShow
        // starts it again, and an expired timer is noticed then.
        if (_countdown != null)
        {
            StopCoroutine(_countdown);
            _countdown = null;
        }

        base.Close();
    }

    private void StartCountdown()
    {
        // Only one countdown may run, as both OnScreenAwake and OnWillShow start it.
        if (_countdown != null)
        {
            StopCoroutine(_countdown);
        }

        _countdown = StartCoroutine(Countdown());
    }

    private IEnumerator Countdown()
    {
        while (true)
        {
            UpdateTime();
            yield return null;
        }
    }

    public void OpenBtn()
    {
        // Exactly one of the two panels is chosen. CollectItem does not call this, so after the
        // item is given the turned cards stay in view until the screen is next shown.
        Functionality?.SetActive(!_fortuneTellerData.Finalized);
        Popup?.SetActive(_fortuneTellerData.Finalized);
    }

    public void UpdateTime()
    {
        var remaining = Timers?.CheckTimedActionProgress(_fortuneTellerData.ActionId) ?? TimeSpan.Zero;
        // Days are added to the hours: 1 day and 3 hours left is shown as 27 hours.
        var text = CommonTools.FormattedTimeString((remaining.Days * 24) + remaining.Hours, remaining.Minutes, remaining.Seconds);
        SetText(RewardTimeFunctionality, text);
        SetText(RewardTimePopup, text);
        if (remaining <= TimeSpan.Zero)
        {
            ResetItem();
            // ResetItem has cleared Finalized, so a player looking at the waiting panel is taken
            // back to the cards.
            if (Popup != null && Popup.ActiveSelf)
            {
                Functionality?.SetActive(true);
                Popup.SetActive(false);
            }
        }
    }

    /// <summary>A new deal: its timer (the old deal's timer is cancelled), face-down cards, coins and the item.</summary>
    public void ResetItem()
    {
        // The order matters: ResetData puts the coin picture on each card, GenerateRewardsCards
        // writes the coin amounts, and only then may CreateNewItem put the item's picture and "x1"
        // over one of them.
        GenerateTime();
        ResetData();
        GenerateRewardsCards();
        CreateNewItem();
        _fortuneTellerData.Finalized = false;
        if (Save is { } save)
        {
            save.FortuneTellerFinalized = false;
        }

        foreach (var card in SlotCard)
        {
            card.FreeBtn?.SetActive(true);
            card.SkipBtn?.SetActive(false);
        }

        UpdateCardsStatus();
        EconomyServices.Current.SaveProfile();
    }

    public void GenerateTime()
    {
        var timers = Timers;
        if (timers == null)
        {
            return;
        }

        // An id of 0 means there is no earlier timer to cancel.
        if (_fortuneTellerData.ActionId != 0)
        {
            timers.CancelTimedAction(_fortuneTellerData.ActionId);
        }

        timers.CreateTimedAction(out var id, _fortuneTellerData.InstanceId, _fortuneTellerData.DurationTime);
        _fortuneTellerData.ActionId = id;
        if (Save is { } save)
        {
            // The id goes into the profile so that OnScreenAwake can find the same timer after a
            // restart.
            save.FortuneTellerActionId = id;
        }

        EconomyServices.Current.SaveProfile();
    }

    public void ResetData()
    {
        var save = Save;
        for (var i = 0; i < CARDS; i++)
        {
            if (save != null)
            {
                // Runs before the indexed write, because a saved array may be null or of another
                // length.
                EnsureArrays(save);
                save.CardTurned[i] = false;
            }

            CardTurned[i] = false;
            var card = SlotCard[i];
            card.BgCard?.GameObject.SetActive(false);
            card.BgCardFront?.GameObject.SetActive(true);
            card.Btns?.SetActive(true);
            card.FreeBtn?.SetActive(true);
            card.SkipBtn?.SetActive(false);
            card.RewardGO?.SetActive(false);
            if (RewardsCardsImage[i] is { } image)
            {
                // The card that held the last deal's item still has its picture, so the coin is
                // put back on each of them.
                image.Sprite = card.Coin;
                image.GameObject.SetActive(false);
            }
        }

        HitCardGO?.SetActive(false);
        EconomyServices.Current.SaveProfile();
    }

    public void GenerateRewardsCards()
    {
        var save = Save;
        for (var i = 0; i < CARDS; i++)
        {
            // Each card gets coins, the later item card included; CollectCoin pays the saved
            // amount for whichever card is turned.
            var coins = Random.Range(MIN_COINS, MAX_COINS_EXCLUSIVE);
            RewardsCardsPrize[i] = coins;
            if (save != null)
            {
                EnsureArrays(save);
                save.RewardsCards[i] = coins;
            }

            SetText(SlotCard[i].RewardPrize, "x" + coins.ToString(CultureInfo.InvariantCulture));
        }

        EconomyServices.Current.SaveProfile();
    }

    public void CreateNewItem()
    {
        var save = Save;
        var level = save?.Stats.PlayerLevel ?? 0;
        // Only items the player's level allows can be drawn; without a save the level counts as 0.
        var items = (_balanceData?.GetAllItems(false) ?? []).Where(i => i != null && i.LevelRequired <= level).ToList();
        if (save == null)
        {
            return;
        }

        if (items.Count == 0)
        {
            Logger.LogWarning("The fortune teller has no active item at or below level " + level + ": this deal holds coins only");
            // Item id 0 and place -1 together mean a deal without an item: ViewItems then draws
            // nothing and HitCard never matches, so each card is turned on its own.
            save.ItemIdFortuenTeller = 0;
            save.CardPlace = -1;
            EconomyServices.Current.SaveProfile();
            return;
        }

        var item = items[Random.Range(0, items.Count)];
        save.ItemIdFortuenTeller = item.ID;
        save.CardPlace = Random.Range(0, CARDS);
        ViewItems();
        EconomyServices.Current.SaveProfile();
    }

    public void LoadData()
    {
        var save = Save;
        if (save == null)
        {
            return;
        }

        EnsureArrays(save);
        for (var i = 0; i < CARDS; i++)
        {
            RewardsCardsPrize[i] = save.RewardsCards[i];
            SetText(SlotCard[i].RewardPrize, "x" + save.RewardsCards[i].ToString(CultureInfo.InvariantCulture));
        }

        // Has to follow the loop, which has just written a coin amount on the item's card too.
        ViewItems();
    }

    public void ViewItems()
    {
        var save = Save;
        if (save == null || save.ItemIdFortuenTeller == 0)
        {
            return;
        }

        var sprite = EconomyServices.Current.GetItemSprite(save.ItemIdFortuenTeller, false);
        SetSprite(RewardItem, sprite);
        SetSprite(HitCardImage, sprite);
        SetText(HitCardText, "x1");
        if (save.CardPlace is >= 0 and < CARDS)
        {
            SetSprite(RewardsCardsImage[save.CardPlace], sprite);
            SetText(SlotCard[save.CardPlace].RewardPrize, "x1");
        }
    }

    public void UpdateCardsStatus()
    {
        var save = Save;
        if (save != null)
        {
            EnsureArrays(save);
            for (var i = 0; i < CARDS; i++)
            {
                // Saved turns are only added here, never taken back; a new deal relies on
                // ResetData having cleared both copies first.
                if (save.CardTurned[i])
                {
                    CardTurned[i] = true;
                    var card = SlotCard[i];
                    card.FreeBtn?.SetActive(false);
                    card.SkipBtn?.SetActive(false);
                    if (card.BgCard != null)
                    {
                        card.BgCard.Sprite = card.Front;
                        card.BgCard.GameObject.SetActive(true);
                    }

                    card.BgCardFront?.GameObject.SetActive(false);
                    card.RewardGO?.SetActive(true);
                    RewardsCardsImage[i]?.GameObject.SetActive(true);
                }
            }
        }

        // Counted after the saved turns are copied in, so a restored deal offers the right button.
        // With one card turned, the five left show only the watch button; with three turned, they
        // show the skip button with PriceReveal4.
        var turned = GetTurnedCardsCount();
        var price = GetSkipPrice(turned);
        for (var i = 0; i < CARDS; i++)
        {
            var card = SlotCard[i];
            var down = !CardTurned[i];
            card.FreeBtn?.SetActive(down && turned == 0);
            card.WatchBtn?.SetActive(down && turned == 1);
            card.SkipBtn?.SetActive(down && turned >= 2);
            SetText(card.SkipCost, price.ToString(CultureInfo.InvariantCulture));
        }
    }

    public int GetTurnedCardsCount() => CardTurned.Count(t => t);

    /// <summary>
    /// Takes the number of cards already turned, so 2 gives the price of the third card. With 0 or
    /// 1 the next card is the free or the watch one, hence 0.
    /// </summary>
    public int GetSkipPrice(int turnedCards) => turnedCards switch
    {
        2 => _fortuneTellerData.PriceReveal3,
        3 => _fortuneTellerData.PriceReveal4,
        4 => _fortuneTellerData.PriceReveal5,
        5 => _fortuneTellerData.PriceReveal6,
        _ => 0,
    };

    /// <summary>The first card of a deal.</summary>
    public void FreeOpenCard(int index)
    {
        // The number of turned cards is not checked here, which lets TurnAll use this method to
        // turn the remaining cards without charge.
        if (IsDown(index) && HasRoom())
        {
            TurnCard(index);
        }
    }

    /// <summary>The second card, from the watch button: turned at once while it is down and there is room.</summary>
    public void ViewAdOpenCard(int index)
    {
        if (!IsDown(index) || !HasRoom())
        {
            return;
        }

        // The watch card turns at once: whether a video plays first is the button's business, not the deal's.
        TurnCard(index);
    }

    /// <summary>The third card and later, for their price.</summary>
    public void SkipOpenCard(int index)
    {
        var save = Save;
        // Room is checked before the wallet is touched, so nobody pays for a card that cannot be
        // turned.
        if (save == null || !IsDown(index) || !HasRoom())
        {
            return;
        }

        // The price is taken before the turn, while the count still leaves this card out.
        var price = Currency.CreateCurrency(GetSkipPrice(GetTurnedCardsCount()), _fortuneTellerData.RevealCurrencyType, _fortuneTellerData.RevealCurrencyType.ToString());
        if (save.Wallet.Spend(SpendSource.FortuneTellerSkipOpenCard, price))
        {
            TurnCard(index);
        }
        else if (UIManager.Exists)
        {
            UIManager.Instance!.ShowNotEnoughCurrencyPopup(price, Close, null);
        }
    }

    public void TurnCard(int index)
    {
        var save = Save;
        if (save == null || index is < 0 or >= CARDS)
        {
            return;
        }

        EnsureArrays(save);
        AnimCard(index);
        // Both flags are set before HitCard, because HitCard can lead through TurnAll back into
        // this method for the other cards; the flag keeps this one from being turned and paid
        // twice.
        save.CardTurned[index] = true;
        CardTurned[index] = true;
        CollectCoin(index);
        // The turn and its coins are saved together, before the item card sets off further turns.
        EconomyServices.Current.SaveProfile();
        HitCard(index);
        UpdateCardsStatus();
    }

    public void AnimCard(int index) => GetComponent<Animator>()?.Play("Card");

    public void CollectCoin(int index)
    {
        var save = Save;
        if (save == null)
        {
            return;
        }

        save.Wallet.Add(EarnSource.FortuneTeller, Currency.CreateCurrency(save.RewardsCards[index], CurrencyType.Soft, "Soft"));
    }

    public void HitCard(int index)
    {
        // Only the item's card passes, so the nested turns from TurnAll stop here and the delayed
        // reward is started once.
        if (Save is { } save && index == save.CardPlace && save.ItemIdFortuenTeller != 0)
        {
            TurnAll();
        }
    }

    public void TurnAll()
    {
        var save = Save;
        if (save == null)
        {
            return;
        }

        for (var i = 0; i < CARDS; i++)
        {
            // The item's card is already marked, so this reaches the others. Each goes through
            // FreeOpenCard and so pays its coins, provided there is room.
            if (!save.CardTurned[i])
            {
                FreeOpenCard(i);
            }
        }

        StartCoroutine(ShowRewardCardLater());
    }

    private IEnumerator ShowRewardCardLater()
    {
        yield return new WaitForSeconds(ITEM_DELAY);
        ShowRewardCard();
    }

    public void ShowRewardCard()
    {
        HitCardGO?.SetActive(true);
        CollectItem();
    }

    public void CollectItem()
    {
        var save = Save;
        // Finalized guards the gift: a second call in the same deal adds nothing.
        if (save == null || _fortuneTellerData.Finalized)
        {
            return;
        }

        if (InventoryManager.IsReady())
        {
            InventoryManager.Instance!.AddItem(EarnSource.FortuneTeller, save.ItemIdFortuenTeller, 1, false);
        }

        _fortuneTellerData.Finalized = true;
        save.FortuneTellerFinalized = true;
        EconomyServices.Current.SaveProfile();
    }

    public void OpenTutorial()
    {
    }

    private bool IsDown(int index) => index is >= 0 and < CARDS && !CardTurned[index];

    /// <summary>
    /// Asks for space for one item. While the inventory is not ready this counts as room, so the
    /// cards can still be turned.
    /// </summary>
    private static bool HasRoom() => !InventoryManager.IsReady() || InventoryManager.Instance!.SpaceLeftFor(1, EarnSource.FortuneTeller);

    /// <summary>
    /// Array.Resize creates a missing array and keeps the entries that fit: a saved length of 4
    /// keeps cards 0 to 3 and adds false or 0 for cards 4 and 5.
    /// </summary>
    private static void EnsureArrays(ProfileData save)
    {
        if (save.CardTurned == null || save.CardTurned.Length != CARDS)
        {
            Array.Resize(ref save.CardTurned, CARDS);
        }

        if (save.RewardsCards == null || save.RewardsCards.Length != CARDS)
        {
            Array.Resize(ref save.RewardsCards, CARDS);
        }
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }

    private static void SetSprite(Image? image, Sprite? sprite)
    {
        if (image != null)
        {
            image.Sprite = sprite;
        }
    }
}

/// <summary>The HUD button of the fortune teller, shown from its unlock level.</summary>
public class FortuneTellerHudBtn : Behaviour
{
    protected override void Start()
    {
        // The subscription lasts from Start to OnDestroy, not just while the button is visible, so
        // a level update can bring a hidden button back.
        GameEvents.OnLevelUpdate += OnLevelUpdate;
        Apply();
    }

    protected override void OnDestroy()
    {
        // The event is static and would otherwise keep calling a destroyed button.
        GameEvents.OnLevelUpdate -= OnLevelUpdate;
        base.OnDestroy();
    }

    public void OpenFortuneTeller() => FortuneTellerManager.ShowFortuneTellerScreen();

    private void OnLevelUpdate() => Apply();

    private void Apply()
    {
        // Without balance data the unlock level becomes int.MaxValue, which keeps the button
        // hidden.
        var unlock = BalanceManager.Instance?.Data?.FortuneTellerData.FeatureUnlockLevel ?? int.MaxValue;
        GameObject.SetActive((EconomyServices.Current.Save?.Stats.PlayerLevel ?? 0) >= unlock);
    }
}
