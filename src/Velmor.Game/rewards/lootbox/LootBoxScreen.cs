/*
 * Takes one box from its first tap to the payout of its rewards, and can chain into another box.
 * Show fetches the screen and lets Init or InitForRandomBox fill the cards and choose the buttons
 * before it appears. A tap starts the OpenLootBoxAnimation coroutine, and a further tap shortens
 * the countdown the two share. Claiming queues the payout and raises the claimed event; the queue
 * is run when the screen has hidden or is destroyed. Opening another box therefore claims, closes
 * and waits for the hide before Show is called again.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Velmor.Analytics;
using Velmor.Characters;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Item;
using Velmor.UI;

namespace Velmor.Rewards;

/// <summary>
/// The reveal screen (menu LootBoxScreen 28): the box idles until a tap, opens, shows up to three reward cards on
/// the box's card anchors, plays its rarity effect and offers to collect and, when possible, to open another box of
/// the same rarity or to buy and open one. Collecting hands the box to the loot-box manager
/// (<see cref="GameEvents.OnLootBoxClaimed"/>) and its rewards to the fly-in, which pays them once the screen hides.
/// <para>
/// Rewards the player cannot use (a unique building already owned, a skin already complete or unlocked) are
/// shown and paid as currency instead. Boxes bought here are rolled before they are paid for and stored only once
/// the payment went through.
/// </para>
/// </summary>
public class LootBoxScreen : MenuScreen
{
    /// <summary>
    /// Effect scale per unit of orthographic camera size: a size of 8 gives a scale of 8 * 0.125 =
    /// 1.
    /// </summary>
    public const float CAMERA_SIZE_TO_SCALE_RATIO = 0.125f;
    public const float SPEED_UP_FACTOR = 3.0f;
    public const int MAX_SPEED_UP_TIMES = 1;
    public const string IDLE_SOUND = "sfx_lootbox_idle";
    public const string OPEN_SOUND = "sfx_lootbox_open";
    public const string OWNED_FORMAT = "+{0}";
    public const string PRICE_FORMAT = "x{0}";

    public GameObject? _buttons;
    public Button? _collectButton;
    public Button? _openOwnedButton;
    public Label? _ownedAmount;
    public Button? _openPayingButton;
    public Label? _openPayAmount;
    public Button? _tapToOpenButton;
    public RectTransform? _rewardsSlotsContainer;
    public Vector3 rewardsOffset = new(0f, -3f, 0f);
    public GameObject[] _fx = [];
    public LootBoxUIElement? _lootBoxElement;
    public float _delayToShowReward = 2f;
    public float _delayToShowFXPostRewardDelay = 0.35f;

    /// <summary>
    /// Time left in the current wait of the reveal. The coroutine counts it down each frame and
    /// OpenLootBox divides it, which is how a tap shortens a wait already running.
    /// </summary>
    private float _remainingDelayTime;
    private int _spedUpTimes;
    /// <summary>
    /// Payouts queued by ClaimRewards. OnHidden or OnDestroy runs them and then clears the list, so
    /// a payout is not run by both.
    /// </summary>
    private readonly List<Action> _delayedRewards = [];
    private List<LootRewardSlot> _lootRewardSlots = [];
    private Currency? _purchasingPrice;
    private bool _forceCollectOnly;
    private LootBox? _lootBox;
    private bool _isRandom;
    /// <summary>
    /// Non-null while a reveal is running; OpenLootBox uses this to choose between starting the
    /// reveal and speeding it up.
    /// </summary>
    private Coroutine? _reveal;
    private Coroutine? _cardPlacing;
    private bool _openingEnded;

    public override MenuScreenType GetMenuScreenType() => MenuScreenType.LootBoxScreen;

    /// <summary>The box being opened.</summary>
    public LootBox? LootBox => _lootBox;

    public bool IsRandom => _isRandom;

    public bool IsRevealing => _reveal != null;

    public float RemainingDelayTime => _remainingDelayTime;

    public int SpedUpTimes => _spedUpTimes;

    public bool CollectOnly => _forceCollectOnly;

    public Currency? PurchasingPrice => _purchasingPrice;

    public IReadOnlyList<LootRewardSlot> RewardSlots => _lootRewardSlots;

    private static LootBoxManager? Manager => LootBoxManager.Instance;

    private static LootBoxState? State => EconomyServices.Current.Save?.LootBox;

    /// <summary>Opens the reveal screen on a stored box.</summary>
    public static void ShowLootBoxScreen(LootBox lootBox, bool ignoreFreeBox) =>
        Show(screen => screen.Init(lootBox, ignoreFreeBox));

    /// <summary>Opens the reveal screen on a box just bought as a random box, with the price it cost.</summary>
    public static void ShowLootBoxScreenForRandomBox(LootBox lootBox, Currency price) =>
        Show(screen => screen.InitForRandomBox(lootBox, price));

    private static void Show(Action<LootBoxScreen> init)
    {
        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui == null)
        {
            Logger.LogError("No screen manager to show the loot-box screen");
            return;
        }

        ui.GetMenuScreenAsync<LootBoxScreen>(MenuScreenType.LootBoxScreen, screen =>
        {
            // Must run before ShowMenu: it sets the box and its cards, and OnWillShow then hides
            // the buttons group and card container until the reveal turns them on.
            init(screen);
            ui.ShowMenu(screen);
        });
    }

    public void Init(LootBox lootBox, bool ignoreFreeBox)
    {
        ArgumentNullException.ThrowIfNull(lootBox);
        _lootBox = lootBox;
        _isRandom = false;
        SetSkeletonAndCards(lootBox);
        SetActive(_openOwnedButton, false);
        SetActive(_openPayingButton, false);
        if (_forceCollectOnly)
        {
            return;
        }

        // The box being opened is still counted among the stored ones, so one is taken off: three
        // stored boxes show "+2". With no save the result is -1, which falls through to the price
        // offer.
        var others = (State?.GetAmountOfBoxesOfRarity(lootBox.Rarity, ignoreFreeBox) ?? 0) - 1;
        if (others > 0)
        {
            ShowOwned(others);
            return;
        }

        var info = Manager?.GetBoxInfoData(lootBox.ID);
        if (info != null)
        {
            _purchasingPrice = info.Currency;
            ShowPrice(info.Currency);
        }
        else
        {
            ShowOwned(others);
        }
    }

    public void InitForRandomBox(LootBox lootBox, Currency price)
    {
        ArgumentNullException.ThrowIfNull(lootBox);
        _lootBox = lootBox;
        _isRandom = true;
        SetSkeletonAndCards(lootBox);
        _purchasingPrice = price;
        SetActive(_openOwnedButton, false);
        SetActive(_openPayingButton, false);
        if (_forceCollectOnly)
        {
            return;
        }

        // A random box goes straight to the price offer; owned boxes of the same rarity are not
        // counted here.
        ShowPrice(price);
    }

    /// <summary>The tutorial's collect-only mode: neither open-another button shows until the screen hides.</summary>
    public void ForceCollectOnly()
    {
        _forceCollectOnly = true;
        SetActive(_openOwnedButton, false);
        SetActive(_openPayingButton, false);
    }

    /// <summary>
    /// The cards of the rewards in order, each with what it is paid as; nothing is set when the box holds more
    /// rewards than there are cards (logged).
    /// </summary>
    public void SetRewards(List<Record> rewards)
    {
        ArgumentNullException.ThrowIfNull(rewards);
        // Checked before the loop, so no reward is converted to currency either and the list stays
        // as it was passed in.
        if (rewards.Count > _lootRewardSlots.Count)
        {
            Logger.LogError(string.Format(CultureInfo.InvariantCulture, "Loot box [{0}] holds {1} rewards for {2} cards; no card content is shown", _lootBox?.ID ?? 0, rewards.Count, _lootRewardSlots.Count));
            return;
        }

        for (var i = 0; i < rewards.Count; i++)
        {
            var replacement = ConvertNonFunctionnalReward(rewards[i]);
            var slot = _lootRewardSlots[i];
            slot.SetLootReward(rewards[i], replacement);
            slot.GameObject.SetActive(true);
            // Undoes the multiplied speed a tap may have left on this card from an earlier box.
            slot.AnimatorSpeed = 1f;
            if (replacement != null)
            {
                // Writes into the caller's list, which is the box's own LootItems. ClaimRewards
                // later reads that list, so the currency is what gets paid, while the card has
                // received both the original and its replacement.
                rewards[i] = replacement;
            }
        }

        // Cards beyond the reward count are hidden, since they may still show an earlier box: two
        // rewards on three cards hide the card at index 2.
        for (var i = rewards.Count; i < _lootRewardSlots.Count; i++)
        {
            _lootRewardSlots[i].GameObject.SetActive(false);
        }
    }

    /// <summary>
    /// What a reward the player cannot use is paid as: a unique building already in the city or in storage pays
    /// its buy price, a skin card of a skin already complete or unlocked pays the card's sell price; none otherwise.
    /// </summary>
    public static CurrencyRecord? ConvertNonFunctionnalReward(Record reward)
    {
        var catalogue = Manager?.Catalogue;
        var save = EconomyServices.Current.Save;
        // Ownership cannot be judged without both catalogue and save, so the reward is kept
        // unchanged.
        if (catalogue == null || save == null)
        {
            return null;
        }

        switch (reward)
        {
            case BuildingRecord building:
            {
                var element = catalogue.GetGridElement(building.ID);
                // An element that may be placed several times stays usable however many are owned,
                // so ownership is only looked up for unique ones.
                if (element == null || element.AllowMultipleInstances)
                {
                    return null;
                }

                // Comparing with true makes a missing city or storage count as not owned; a match
                // in either place is enough.
                var owned = save.City?.ContainsElement(building.ID, true, true) == true
                    || save.MarketStorage?.IsBuildingStored(building.ID, true, true) == true;
                return owned ? Paid(element.CalculateBuyPrice()) : null;
            }

            case SkinRecord skinCard:
            {
                var card = catalogue.GetCharacterSkinCardData(skinCard.SkinCardID);
                var skin = catalogue.GetSkinBySkinCardId(skinCard.SkinCardID);
                if (card == null || skin == null)
                {
                    return null;
                }

                var skins = CharacterSkinManager.Instance;
                // Without a skin manager the card counts as usable and is kept.
                var useless = skins != null && (skins.IsSkinFullCards(skin.Id) || skins.IsSkinUnlocked(skin.Id));
                return useless ? Paid(card.SellPrice) : null;
            }

            default:
                return null;
        }
    }

    /// <summary>
    /// A missing price yields null, which callers read as no replacement, so the original reward
    /// stays.
    /// </summary>
    private static CurrencyRecord? Paid(Currency? price) => price == null ? null : new CurrencyRecord(EarnSource.Lootbox, price.Type, price.Amount);

    /// <summary>The tap-to-open area: starts the reveal, or speeds it up once.</summary>
    public void OpenLootBox()
    {
        if (_reveal == null)
        {
            _reveal = StartCoroutine(OpenLootBoxAnimation());
            return;
        }

        if (_spedUpTimes >= MAX_SPEED_UP_TIMES)
        {
            return;
        }

        _spedUpTimes++;
        // Cuts only the time still left: 1.5 seconds remaining become 0.5. The raised counter also
        // lets the coroutine shorten the second wait, which has not begun if the tap comes early.
        _remainingDelayTime /= SPEED_UP_FACTOR;
        _lootBoxElement?.SpeedUpAnimation(SPEED_UP_FACTOR);
        foreach (var slot in _lootRewardSlots)
        {
            slot.AnimatorSpeed *= SPEED_UP_FACTOR;
        }
    }

    /// <summary>The rarity effect of the box: the effect of its rarity, sized to the camera.</summary>
    public void PlayFX()
    {
        ClearFX();
        var rarity = _lootBox?.Rarity ?? LootBoxRarity.None;
        // Effects are stored from rarity value 1 upwards, so value 1 uses index 0. A rarity
        // without a matching or assigned effect simply plays none.
        var index = (int)rarity - 1;
        if (rarity == LootBoxRarity.None || index < 0 || index >= _fx.Length || _fx[index] == null)
        {
            return;
        }

        var fx = _fx[index];
        fx.SetActive(true);
        var size = Camera.Main?.OrthographicSize ?? 1f;
        foreach (var particles in fx.GetComponentsInChildren<ParticleSystem>(true))
        {
            particles.Transform.LocalScale = Vector3.One * (size * CAMERA_SIZE_TO_SCALE_RATIO);
            particles.Clear();
            particles.Play();
        }
    }

    /// <summary>The collect button.</summary>
    public void CollectRewards()
    {
        // The claim comes before Close so that the payout is already queued when OnHidden runs the
        // queue.
        ClaimRewards();
        Close();
    }

    /// <summary>The open-owned button: collects this box and opens the next stored one of its rarity.</summary>
    public void OpenOneMore()
    {
        var rarity = _lootBox?.Rarity ?? LootBoxRarity.None;
        ClaimRewards();
        Close();
        // Looked up after the claim, because the claimed event hands over the opened box; an
        // earlier lookup could return that same box. The rarity is read beforehand for the search.
        var next = State?.GetBoxOfRarity(rarity, true);
        if (next != null)
        {
            ReopenWhenHidden(screen => screen.Init(next, true));
        }
    }

    /// <summary>The pay-and-open button: collects this box, then buys one more like it and opens it.</summary>
    public void PurchaseAndOpenOneMore()
    {
        // The current box is claimed and the screen closed whatever becomes of the purchase; if no
        // box can be rolled or paid for, the screen is just not reopened.
        ClaimRewards();
        Close();
        TryToPurchaseBox();
    }

    public override void Close()
    {
        foreach (var slot in _lootRewardSlots)
        {
            slot.OnClose();
        }

        base.Close();
    }

    protected override void OnScreenAwake()
    {
        base.OnScreenAwake();
        _collectButton?.OnClick.AddListener(CollectRewards);
        _openOwnedButton?.OnClick.AddListener(OpenOneMore);
        _openPayingButton?.OnClick.AddListener(PurchaseAndOpenOneMore);
        _tapToOpenButton?.OnClick.AddListener(OpenLootBox);
        _lootRewardSlots = [];
        if (_rewardsSlotsContainer != null)
        {
            for (var i = 0; i < _rewardsSlotsContainer.Transform.ChildCount; i++)
            {
                // Cards are kept in child order, and that order decides which reward each one
                // shows. Children without a LootRewardSlot are skipped and do not count as cards.
                if (_rewardsSlotsContainer.Transform.GetChild(i).GameObject.GetComponent<LootRewardSlot>() is { } slot)
                {
                    _lootRewardSlots.Add(slot);
                }
            }
        }
    }

    protected override void OnWillShow()
    {
        base.OnWillShow();
        ClearFX();
        SetActive(_tapToOpenButton, true);
        _buttons?.SetActive(false);
        _rewardsSlotsContainer?.GameObject.SetActive(false);
        _lootBoxElement?.SetAnimationState(LootBoxUIElement.LootboxAnimationState.IDLE);
    }

    protected override void OnWillHide()
    {
        base.OnWillHide();
        // Collect-only mode ends with this showing, so the next box can offer its buttons again.
        _forceCollectOnly = false;
    }

    protected override void OnHidden()
    {
        base.OnHidden();
        foreach (var deferred in _delayedRewards)
        {
            deferred();
        }

        _delayedRewards.Clear();
        _buttons?.SetActive(false);
        _lootBoxElement?.Release();
        ClearFX();
    }

    protected override void OnDestroy()
    {
        if (_lootBoxElement != null)
        {
            // Covers destruction in the middle of a reveal, before the coroutine has removed its
            // own handler; removing one that is not attached has no effect.
            _lootBoxElement.OnOpenAnimationEnd -= OnOpeningEnded;
        }

        // Rewards claimed but not yet flown are paid rather than lost.
        foreach (var deferred in _delayedRewards)
        {
            deferred();
        }

        _delayedRewards.Clear();
        base.OnDestroy();
    }

    private IEnumerator OpenLootBoxAnimation()
    {
        var widget = _lootBoxElement;
        // Reset before the handler is attached and the animation starts, so the end of an earlier
        // opening cannot satisfy the wait below.
        _openingEnded = false;
        if (widget != null)
        {
            widget.OnOpenAnimationEnd += OnOpeningEnded;
        }

        _remainingDelayTime = _delayToShowReward;
        _spedUpTimes = 0;
        var audio = AudioManager.Instance?.SFXPlayer;
        audio?.StopSound(IDLE_SOUND);
        audio?.PlaySound(OPEN_SOUND, false);
        if (widget != null)
        {
            widget.SetAnimationState(LootBoxUIElement.LootboxAnimationState.OPEN);
        }
        else
        {
            // With no widget nothing would raise the end event, and the WaitUntil below would
            // never finish.
            _openingEnded = true;
        }

        // Counted by hand each frame instead of with a fixed wait, so that OpenLootBox can shorten
        // it midway. The test includes 0, so even a zero delay lasts one frame.
        while (_remainingDelayTime >= 0f)
        {
            _remainingDelayTime -= Time.DeltaTime;
            yield return null;
        }

        _rewardsSlotsContainer?.GameObject.SetActive(true);
        // Placed once as the container appears, then every frame by the second coroutine, so the
        // cards follow the reward bones while the box animation moves them.
        PlaceCards();
        _cardPlacing = StartCoroutine(PlaceCardsEveryFrame());
        // Carries an earlier speed-up into this wait: 0.35 seconds stay 0.35 without one and
        // become about 0.12 after one. A tap during this wait divides the remaining time directly.
        _remainingDelayTime = _delayToShowFXPostRewardDelay / MathF.Pow(SPEED_UP_FACTOR, _spedUpTimes);
        while (_remainingDelayTime >= 0f)
        {
            _remainingDelayTime -= Time.DeltaTime;
            yield return null;
        }

        PlayFX();
        // The effect may start while the box is still opening, but the buttons wait for the
        // animation's end, however short the delays became.
        yield return new WaitUntil(() => _openingEnded);
        SetActive(_tapToOpenButton, false);
        _buttons?.SetActive(true);
        if (widget != null)
        {
            widget.OnOpenAnimationEnd -= OnOpeningEnded;
        }

        if (_cardPlacing != null)
        {
            StopCoroutine(_cardPlacing);
            _cardPlacing = null;
        }

        audio?.StopSound(OPEN_SOUND);
        // From here OpenLootBox would start a new reveal, which is why the tap area was switched
        // off above; OnWillShow turns it on again for the next box.
        _reveal = null;
    }

    private void OnOpeningEnded() => _openingEnded = true;

    private IEnumerator PlaceCardsEveryFrame()
    {
        // Has no end of its own; the reveal stops it through _cardPlacing.
        while (true)
        {
            PlaceCards();
            yield return null;
        }
    }

    private void PlaceCards()
    {
        var widget = _lootBoxElement;
        // Limited by both counts, so a box with more rewards than cards cannot index past the last
        // card.
        var count = System.Math.Min(_lootBox?.LootItems.Count ?? 0, _lootRewardSlots.Count);
        if (widget == null)
        {
            return;
        }

        for (var i = 0; i < count; i++)
        {
            // Reward bones are numbered from 1 and cards from 0, so card 0 sits on bone 1, moved
            // by rewardsOffset.
            _lootRewardSlots[i].Transform.Position = widget.GetRewardBoneWorldPosition(i + 1) + rewardsOffset;
        }
    }

    private void ClaimRewards()
    {
        var box = _lootBox;
        if (box == null)
        {
            return;
        }

        var origin = ScreenCentre();
        // A copy, so later changes to the box's list do not alter what is paid. It already holds
        // the currency replacements written by SetRewards.
        var records = box.LootItems.ToArray();
        // Fly itself runs now and marks the rewards as in flight before the claimed event is
        // raised; only the action it returns waits for the screen to hide.
        _delayedRewards.Add(Fly(origin, records));
        GameEvents.TriggerOnLootBoxClaimed(box);
    }

    /// <summary>The rewards registered as in flight now; the action plays their flight (or pays them without a fly-in).</summary>
    private static Action Fly(Vector3 origin, Record[] records)
    {
        if (Velmor.TweenAnimations.RewardAnimationsManager.IsReady())
        {
            return Velmor.TweenAnimations.RewardAnimationsManager.Instance!.PlayRewardsAnimationsDelayed(origin, records);
        }

        // Null records and amounts of 0 or less are dropped. ToArray fixes the selection once, so
        // each record started below is exactly one that the returned action collects.
        var paid = records.Where(r => r != null && r.Amount > 0).ToArray();
        foreach (var record in paid)
        {
            record.StartAnimation();
        }

        return () =>
        {
            foreach (var record in paid)
            {
                record.Collect();
            }
        };
    }

    private static Vector3 ScreenCentre()
    {
        var camera = Camera.Main;
        if (camera == null)
        {
            return Vector3.Zero;
        }

        // Whole pixels are halved with integer division, so a width of 1081 gives 540. Z is then
        // set to 0 to keep the flight's origin on that plane.
        var world = camera.ScreenToWorldPoint(new Vector3((int)camera.ScaledPixelWidth / 2, (int)camera.ScaledPixelHeight / 2, 0f));
        return world with { Z = 0f };
    }

    private void TryToPurchaseBox()
    {
        var manager = Manager;
        // Price and box are held in locals because the payment callback runs later and must not
        // depend on fields that another Init may have changed.
        var price = _purchasingPrice;
        var current = _lootBox;
        if (manager == null || price == null || current == null)
        {
            Logger.LogError("Loot-box screen: nothing to buy (no manager, price or box)");
            return;
        }

        if (_isRandom)
        {
            // Picks afresh, so the next box may be of another kind than the one just opened, while
            // the price stays that of the first random box.
            var random = manager.PickRandomBox();
            if (random == null)
            {
                Logger.LogError("Random lootbox returned null");
                return;
            }

            var rolled = manager.CreateLootBoxRecord(random.LootBoxID, BoxKind.Purchase);
            if (rolled == null)
            {
                Logger.LogError(string.Format(CultureInfo.InvariantCulture, "Loot box with ID: {0} couldn't be generated", random.LootBoxID));
                return;
            }

            // The box is stored and the screen reopened only on success; with a null failure
            // handler, a failed payment leaves the screen closed.
            EconomyServices.Current.Purchase(SpendSource.Lootbox, price, () =>
            {
                manager.AddNewLootBox(rolled);
                ReopenWhenHidden(screen => screen.InitForRandomBox(rolled, price));
            }, null);
            return;
        }

        var id = current.ID;
        var box = manager.CreateLootBoxRecord(id, BoxKind.Purchase);
        if (box == null)
        {
            Logger.LogError(string.Format(CultureInfo.InvariantCulture, "Loot box with ID: {0} couldn't be generated", id));
            return;
        }

        EconomyServices.Current.Purchase(SpendSource.Lootbox, price, () =>
        {
            manager.AddNewLootBox(box);
            // Reopens on a box fetched from storage by ID, not directly on the one just rolled; if
            // storage returns none, nothing is reopened.
            if (State?.GetBoxOfId(id, true) is { } stored)
            {
                ReopenWhenHidden(screen => screen.Init(stored, true));
            }
        }, null);
    }

    // The screen closes first (its hiding pays the claimed rewards and lets its skeleton go); the next box opens on
    // the screen once this one has finished hiding.
    private void ReopenWhenHidden(Action<LootBoxScreen> init)
    {
        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui == null)
        {
            return;
        }

        // A destroyed or soon to be destroyed screen also ends the wait, since it might never
        // reach Hidden. Show then asks the UI manager for the screen again.
        ui.DelayUntil(() => Show(init), () => IsDestroyed || GameObject.IsDestroyPending || TransitionStatus == UITransitionStatus.Hidden);
    }

    private void SetSkeletonAndCards(LootBox lootBox)
    {
        var entry = Manager?.Catalogue?.GetLootBoxSkeletonEntry(lootBox.ID);
        if (_lootBoxElement != null)
        {
            if (entry != null)
            {
                _lootBoxElement.Init(entry, lootBox.LootItems.Count);
            }
            else
            {
                // Without a skeleton entry the widget is released so it does not keep an earlier
                // box's skeleton, but it is still told the reward count.
                _lootBoxElement.rewardsToShow = lootBox.LootItems.Count;
                _lootBoxElement.Release();
            }
        }

        // Passes the box's live list on purpose: SetRewards replaces unusable rewards in place,
        // and claiming depends on that.
        SetRewards(lootBox.LootItems);
    }

    private void ShowOwned(int others)
    {
        SetActive(_openOwnedButton, true);
        if (_ownedAmount != null)
        {
            _ownedAmount.Text = string.Format(CultureInfo.InvariantCulture, OWNED_FORMAT, others);
        }
    }

    private void ShowPrice(Currency price)
    {
        SetActive(_openPayingButton, true);
        if (_openPayAmount != null)
        {
            _openPayAmount.Text = string.Format(CultureInfo.InvariantCulture, PRICE_FORMAT, price.Amount);
        }
    }

    private void ClearFX()
    {
        foreach (var fx in _fx)
        {
            if (fx == null)
            {
                continue;
            }

            // Particles are stopped and cleared before the object is switched off, so none are
            // left over when the effect is next activated.
            foreach (var particles in fx.GetComponentsInChildren<ParticleSystem>(true))
            {
                particles.Stop();
                particles.Clear();
            }

            fx.SetActive(false);
        }
    }

    /// <summary>
    /// An unassigned component is skipped, so callers need no null checks for optional buttons.
    /// </summary>
    private static void SetActive(Component? component, bool active) => component?.GameObject.SetActive(active);
}
