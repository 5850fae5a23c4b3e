using System.Globalization;
using System.Numerics;
using Kestrava.Game.Common;
using Velmor.API.Localization;
using Velmor.Core;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.Tweens;
using Velmor.Engine.UI;
using Velmor.Item;
using Velmor.UI;

namespace Velmor.Match3;

/// <summary>
/// The level-complete screen (menu 30): a banner first, then the win panel with the stars, the rewards of the level
/// (computed and booked in <see cref="SetLevelInfo(Level, int)"/>) and the city elements the level unlocks. The next
/// button leads to the next level's entry screen with the O-meter credited at once; the exit button back to the city.
/// </summary>
public class Match3CompleteLevelScreen : Match3BaseLevelScreen
{
    public const float EXTRA_COINS_REWARD_ANIM_DELAY = 1.75f;
    public const string CONTINUE_KEY = "match3_winpopup_next_btn";
    public const string EXIT_KEY = "match3_winpopup_exit_btn";
    public const string NEW_KEY = "match3_level_completed_new_label";
    public const string WIN_SOUND = "UI_AwardPopup";

    private static readonly CustomLogger NextLog = new(true, "Match3WinPopup");

    public int Score;
    public Match3RewardWidget? _rewardTemplate;
    public Match3AnimatedCoinsReward? _convertedBoosterReward;
    public RectTransform? _extraRewardContainer;
    public Match3RewardWidget? _unlockedElementTemplate;
    public Match3CompleteLevelAnim? _completeLevelAnim;
    public CanvasGroup? _winPopupCanvasGroup;
    public LocalizedButton? _maxLevelButton;
    public LocalizedButton? _backToCityButton;
    public List<Match3RewardWidget> _instantiatedRewards = new();
    public List<Match3RewardWidget> _unlockedElements = new();
    public List<Record> _levelRewards = new();
    public Match3RewardWidget? _coinsReward;
    public int _eventCurrencyReward;
    public int _eventXpReward;
    public Level? _nextM3Level;

    private Tween? panelFade;

    // The board's award counts the moves down on the HUD, so the HUD stays until the win panel comes up.
    private bool winPanelShown;

    /// <summary>The banner has ended: the scene runs the award of the remaining moves, or shows the result at once.</summary>
    public event Action? OnCompleteLevelAnimation;

    /// <summary>The rewards as computed for the win, in shown and stored order.</summary>
    public Match3LevelRewardsResult? Result { get; private set; }

    public override MenuScreenType GetMenuScreenType() => MenuScreenType.Match3CompleteLevelScreen;

    /// <summary>The HUD stays visible through the banner and the award of the moves left, and hides with the win panel.</summary>
    public override bool HidesHomeScreen => winPanelShown;

    /// <summary>The level just won: the save already holds the next one.</summary>
    public override int GetCurrentLevel() => base.GetCurrentLevel() - 1;

    public override int GetLevelScore() => Score;

    /// <summary>Opens the screen and hands it to <paramref name="callback"/> (the scene keeps it and listens to it).</summary>
    public static void ShowMatch3CompleteLevelScreen(Action<Match3CompleteLevelScreen>? callback)
    {
        Match3ScreenTemplates.EnsureRegistered();
        var ui = UIManager.Instance;
        ui?.GetMenuScreenAsync<Match3CompleteLevelScreen>(MenuScreenType.Match3CompleteLevelScreen, screen =>
        {
            ui.ShowMenu(screen);
            callback?.Invoke(screen);
        });
    }

    public override void Init()
    {
        base.Init();
        _nextM3Level = GetNextLevelData();
        SetActionButton(CONTINUE_KEY);
        SetExitButtons();
        _closeButton?.GameObject.SetActive(false);
    }

    /// <summary>The next level, or none past the allowed maximum or without its file (logged).</summary>
    public Level? GetNextLevelData()
    {
        var current = Host.CurrentLevel;
        if (current > (Host.Options?.M3AllowedMaxLevel ?? 0))
        {
            return null;
        }

        var text = Host.GetM3LevelJson(current);
        if (string.IsNullOrEmpty(text))
        {
            Logger.LogError(Match3EntryScreen.NO_LEVEL_DATA, NextLog);
            return null;
        }

        try
        {
            return new KitJsonSerializer().Deserialize<Level>(text, "level " + current.ToString(CultureInfo.InvariantCulture));
        }
        catch (KitJsonException e)
        {
            Logger.LogError("The next level's file is broken: " + e.Message, NextLog);
            return null;
        }
    }

    /// <summary>The next button: hidden without a next level or after level 1, else labelled and wired.</summary>
    public override void SetActionButton(string key)
    {
        if (_actionButton == null)
        {
            return;
        }

        var show = _nextM3Level != null && GetCurrentLevel() >= 2;
        _actionButton.GameObject.SetActive(show);
        if (show)
        {
            base.SetActionButton(key);
        }
    }

    /// <summary>The back-to-city button when a next level exists, else the max-level button; both lead to the city.</summary>
    public void SetExitButtons()
    {
        var hasNext = _nextM3Level != null;
        var exit = hasNext ? _backToCityButton : _maxLevelButton;
        exit?.SetButtonBehaviour(BackToCityBuilder);
        exit?.LocalizeText(EXIT_KEY);
        _backToCityButton?.GameObject.SetActive(hasNext);
        _maxLevelButton?.GameObject.SetActive(!hasNext);
    }

    /// <summary>The fade-in; the win panel stays hidden while the banner plays.</summary>
    public override void TransitionIn()
    {
        base.TransitionIn();
        if (_winPopupCanvasGroup != null)
        {
            _winPopupCanvasGroup.Alpha = 0f;
            _winPopupCanvasGroup.GameObject.SetActive(false);
        }

        if (_completeLevelAnim == null)
        {
            OnCompleteLevelAnimation?.Invoke();
            return;
        }

        _completeLevelAnim.OnAnimationComplete -= RaiseAnimationComplete;
        _completeLevelAnim.OnAnimationComplete += RaiseAnimationComplete;
        _completeLevelAnim.TriggerAnimation();
    }

    /// <summary>
    /// The result of the level: medals, unlocked elements, and the rewards computed and booked in the pending rewards
    /// (in place of those booked at the win), then the win analytics.
    /// </summary>
    public void SetLevelInfo(Level level, int boosters)
    {
        ArgumentNullException.ThrowIfNull(level);
        base.SetLevelInfo(level);
        var levelWon = GetCurrentLevel();
        SetLevelRewards();
        SetConvertedBoosterReward(boosters, RewardsSoFar.CatalogueCount);
        SetEventRewards();
        SetScoringRewards();
        ShowRewards(RewardsSoFar);
        SaveLevelRewards(levelWon);
        TrackWinEvent(levelWon);
    }

    /// <summary>The won level's catalogue rewards start the list (the event sums start from them).</summary>
    public void SetLevelRewards()
    {
        Result = new Match3LevelRewardsResult { Stars = System.Math.Clamp(_lastLevelStars, 0, 3) };
        Match3LevelRewards.SetLevelRewards(Result, Host.GetLevelData(GetCurrentLevel()), Host.Conversion);
        KeepResult();
    }

    /// <summary>The special candies rewarded at the end, as coins (<paramref name="rewardsCount"/>: the catalogue rewards before them).</summary>
    public void SetConvertedBoosterReward(int boosters, int rewardsCount)
    {
        _ = rewardsCount;
        Match3LevelRewards.SetConvertedBoosterReward(RewardsSoFar, boosters, Host.Options?.Match3BoosterConversion ?? 0, Host.Conversion);
        KeepResult();
    }

    /// <summary>The live events' share: event currency and season-pass experience while they run.</summary>
    public void SetEventRewards()
    {
        Match3LevelRewards.SetEventRewards(RewardsSoFar, Host.CollectionEventRunning, Host.SeasonPassBelowLastLevel);
        KeepResult();
    }

    /// <summary>The O-meter points worth the stars.</summary>
    public void SetScoringRewards()
    {
        Match3LevelRewards.SetScoringRewards(RewardsSoFar);
        KeepResult();
    }

    // The steps build on the rewards so far; a step run on its own starts from an empty list.
    private Match3LevelRewardsResult RewardsSoFar => Result ??= new Match3LevelRewardsResult { Stars = System.Math.Clamp(_lastLevelStars, 0, 3) };

    private void KeepResult()
    {
        _levelRewards = RewardsSoFar.Rewards;
        _eventCurrencyReward = RewardsSoFar.EventCurrency;
        _eventXpReward = RewardsSoFar.EventXp;
    }

    /// <summary>Every city element the won level unlocks, announced with "match3_level_completed_new_label".</summary>
    public override void SetSpecialReward()
    {
        var ids = Host.GetGridElementsForMatch3Level(GetCurrentLevel());
        for (var i = 0; i < ids.Count; i++)
        {
            if (i >= _unlockedElements.Count)
            {
                if (_unlockedElementTemplate == null || _extraRewardContainer == null)
                {
                    break;
                }

                _unlockedElements.Add(GameObject.Instantiate(_unlockedElementTemplate.GameObject, _extraRewardContainer.Transform).GetComponent<Match3RewardWidget>()!);
            }

            var widget = _unlockedElements[i];
            widget.Enable(true);
            widget.SetReward(new BuildingRecord(ids[i], 1, true));
            if (widget.amountText != null)
            {
                widget.amountText.Text = Localize(NEW_KEY);
            }
        }

        DeactivateUnusedItemGUI(_unlockedElements, ids.Count);
    }

    /// <summary>Shows the win panel (0.2 s fade and the award sound), then flies the candies' coins in.</summary>
    public void ShowWinPopUp()
    {
        winPanelShown = true;
        (UIManager.Exists ? UIManager.Instance : null)?.GetHomeScreen()?.UpdateVisibility();
        if (_winPopupCanvasGroup == null)
        {
            return;
        }

        _winPopupCanvasGroup.GameObject.SetActive(true);
        AudioManager.Instance?.SFXPlayer?.PlaySound(WIN_SOUND, false);
        var group = _winPopupCanvasGroup;
        panelFade?.Kill();
        panelFade = Tweening.To(() => group.Alpha, a => group.Alpha = a, 1f, 0.2f)
            .SetTarget(this)
            .OnComplete(() =>
            {
                panelFade = null;
                StartCoroutine(AnimateBoosterRewardWithDelay(EXTRA_COINS_REWARD_ANIM_DELAY));
            });
    }

    /// <summary>Next level: the O-meter points credited now, the scene told to show the next entry screen, this screen closed.</summary>
    public override void TriggerAction()
    {
        ApplyOMeterReward();
        Host.SetEntryScreenAsDefault(true);
        Close();
    }

    /// <summary>Back to the city: every reward, the points included, stays pending for the city.</summary>
    public void BackToCityBuilder()
    {
        Close();
        Host.BackToCityBuilder();
    }

    /// <summary>
    /// Takes the points out of the pending rewards and collects them at once: this level's, and any still pending
    /// from an earlier win (they leave the pending rewards too, so they are paid rather than dropped).
    /// </summary>
    public void ApplyOMeterReward()
    {
        var points = _levelRewards.OfType<PointsRecord>().ToList();
        _levelRewards.RemoveAll(static r => r is PointsRecord);
        var data = _match3Data ?? Host.Progress;
        if (data != null)
        {
            var earlier = data.GetLevelRewards()?.Where(static r => r != null && r.ItemType == (int)ItemType.Points).ToList() ?? [];
            foreach (var own in points)
            {
                // This level's own booking is among the pending ones: it is paid from the screen's record.
                var booked = earlier.FindLastIndex(r => r.Amount == own.Amount);
                if (booked >= 0)
                {
                    earlier.RemoveAt(booked);
                }
            }

            points.AddRange(RewardFactory.ConvertMatchLevelRewardsToRecords(earlier).OfType<PointsRecord>());
            data.RemoveRewardsOfType(ItemType.Points);
            Host.Save();
        }

        foreach (var record in points)
        {
            Host.CollectPoints(record);
        }
    }

    private System.Collections.IEnumerator AnimateBoosterRewardWithDelay(float delay)
    {
        var converted = _convertedBoosterReward;
        var coins = _coinsReward;
        if (converted == null || coins == null || !converted.GameObject.ActiveSelf)
        {
            yield break;
        }

        yield return new WaitForSeconds(delay);
        var n = converted.ShownAmount;
        converted.Animate(coins.Transform.Position);
        coins.AnimateTextAsCounter(converted.AnimDuration, coins.ShownAmount + n, null);
    }

    private void ShowRewards(Match3LevelRewardsResult result)
    {
        for (var i = 0; i < result.Rewards.Count; i++)
        {
            var widget = WidgetAt(i);
            if (widget == null)
            {
                break;
            }

            widget.Enable(true);
            widget.SetReward(result.Rewards[i]);
        }

        DeactivateUnusedItemGUI(_instantiatedRewards, result.Rewards.Count);

        // The coins widget shows the soft amount before the candies' coins fly in and count it up.
        _coinsReward = result.CoinsRewardIndex >= 0 && result.CoinsRewardIndex < _instantiatedRewards.Count ? _instantiatedRewards[result.CoinsRewardIndex] : null;
        if (_coinsReward != null && result.ConvertedCoins > 0)
        {
            var before = result.CoinsAddedToIndex == result.CoinsRewardIndex
                ? result.Rewards[result.CoinsRewardIndex].Amount - result.ConvertedCoins
                : result.CoinsAddedToIndex < 0 ? 0 : result.Rewards[result.CoinsRewardIndex].Amount;
            _coinsReward.UpdateRewardAmount(before);
        }

        if (_convertedBoosterReward != null)
        {
            var show = result.ConvertedCoins > 0;
            _convertedBoosterReward.GameObject.SetActive(show);
            if (show)
            {
                _convertedBoosterReward.SetLabel(Localize(Match3AnimatedCoinsReward.BOOSTER_REWARD_KEY));
                _convertedBoosterReward.SetCurrency(Currency.CreateCurrency(result.ConvertedCoins, CurrencyType.Soft, nameof(CurrencyType.Soft)));
            }
        }
    }

    private Match3RewardWidget? WidgetAt(int index)
    {
        if (index < _instantiatedRewards.Count)
        {
            return _instantiatedRewards[index];
        }

        if (_rewardTemplate == null || _uiItemsContainer == null)
        {
            return null;
        }

        var widget = GameObject.Instantiate(_rewardTemplate.GameObject, _uiItemsContainer.Transform).GetComponent<Match3RewardWidget>()!;
        _instantiatedRewards.Add(widget);
        return widget;
    }

    private void SaveLevelRewards(int levelWon)
    {
        var data = _match3Data ?? Host.Progress;
        if (data == null)
        {
            Logger.LogError("The rewards of level " + levelWon.ToString(CultureInfo.InvariantCulture) + " could not be booked: no match-3 progress is loaded");
            return;
        }

        Match3LevelRewards.SaveLevelRewards(data, levelWon, _levelRewards);
    }

    private void TrackWinEvent(int levelWon)
    {
        var soft = 0;
        var hard = 0;
        foreach (var record in _levelRewards)
        {
            if (record is CurrencyRecord { Type: CurrencyType.Soft })
            {
                soft += record.Amount;
            }
            else if (record is CurrencyRecord { Type: CurrencyType.Hard })
            {
                hard += record.Amount;
            }
        }

        var bridge = GameSceneInvoker.lastInstance;
        var extraMoves = GameScene.LastInstance?.ExtraMovesPurchased ?? 0;
        Host.TrackWin(levelWon, bridge?.MovesMade ?? 0, bridge?.LongestMatchSequence ?? 0, extraMoves, _match3Data?.Streak ?? 0, soft, hard, _lastLevelStars);
    }

    private void RaiseAnimationComplete()
    {
        if (_completeLevelAnim != null)
        {
            _completeLevelAnim.OnAnimationComplete -= RaiseAnimationComplete;
        }

        OnCompleteLevelAnimation?.Invoke();
    }

    protected override void OnDestroy()
    {
        panelFade?.Kill();
        base.OnDestroy();
    }
}

/// <summary>The level-complete banner: the congratulations text and a character sliding up, then a short fade.</summary>
public class Match3CompleteLevelAnim : Behaviour
{
    public const string COMPLETE_LEVEL_KEY = "match3_level_completed_congratulations";

    public RectTransform? _character;
    public Label? _levelCompleteText;
    public GameObject? _particleEffect;
    public CanvasGroup? _canvasGroup;

    private Velmor.Engine.Tweens.Sequence? sequence;

    public event Action? OnAnimationComplete;

    public void TriggerAnimation()
    {
        if (_canvasGroup != null)
        {
            _canvasGroup.Alpha = 1f;
        }

        GameObject.SetActive(true);
        if (_levelCompleteText != null)
        {
            _levelCompleteText.Text = Match3FlowHost.Current.Localize(COMPLETE_LEVEL_KEY);
        }

        sequence?.Kill();
        sequence = Tweening.Sequence();
        sequence.OnStart(() => _particleEffect?.SetActive(true));
        if (_character != null)
        {
            var character = _character;
            var rest = character.AnchoredPosition;
            character.AnchoredPosition = rest - new Vector2(0f, character.Size.Y);
            sequence.Insert(0.5f, Tweening.To(() => character.AnchoredPosition, p => character.AnchoredPosition = p, rest, 1f));
        }
        else
        {
            sequence.AppendInterval(1.5f);
        }

        sequence.SetTarget(this).OnComplete(() =>
        {
            sequence = null;
            if (_canvasGroup == null)
            {
                OnAnimationComplete?.Invoke();
                return;
            }

            var group = _canvasGroup;
            Tweening.To(() => group.Alpha, a => group.Alpha = a, 0f, 0.2f).SetTarget(this).OnComplete(() => OnAnimationComplete?.Invoke());
        });
    }

    protected override void OnDestroy()
    {
        sequence?.Kill();
        base.OnDestroy();
    }
}

/// <summary>The coins the end-of-level special candies are worth, flying into the coins reward and counting down.</summary>
public class Match3AnimatedCoinsReward : Match3RewardWidget
{
    public const string BOOSTER_REWARD_KEY = "match3_level_completed_booster_reward";

    public Label? _boosterText;
    public int _amountOfCoinsToAnimate = 10;
    public float _animDuration = 1.5f;

    public float AnimDuration => _animDuration;

    public void SetLabel(string text)
    {
        if (_boosterText != null)
        {
            _boosterText.Text = text;
        }
    }

    /// <summary>Coins fly to <paramref name="endCoinsPosition"/> one after another while the amount counts down to 0; then the widget hides.</summary>
    public void Animate(Vector3 endCoinsPosition)
    {
        AnimateTextAsCounter(_animDuration, 0, () => GameObject.SetActive(false));
        StartCoroutine(FlyCoins(endCoinsPosition));
    }

    private System.Collections.IEnumerator FlyCoins(Vector3 end)
    {
        var count = System.Math.Max(1, _amountOfCoinsToAnimate);
        var step = _animDuration / count;
        for (var i = 0; i < count; i++)
        {
            if (image != null)
            {
                var copy = GameObject.Instantiate(image.GameObject, Transform.Parent);
                copy.Transform.Position = image.Transform.Position;
                var a = Velmor.Engine.Random.Range(60, 75);
                var b = Velmor.Engine.Random.Range(50, 90);
                _ = b;
                var t = copy.Transform;
                Tweening.To(() => t.Position, p => t.Position = p, end, _animDuration).SetTarget(copy);
                Tweening.To(() => t.LocalRotation, r => t.LocalRotation = r, a, _animDuration / 2f)
                    .SetEase(Ease.OutBounce)
                    .SetTarget(copy)
                    .OnComplete(() => GameObject.Destroy(copy));
            }

            yield return new WaitForSeconds(step);
        }
    }
}

/// <summary>The play-on bonus panel of the out-of-moves popup: "+moves", and the boosters of the bonus.</summary>
public class Match3ContinueBonus : Behaviour
{
    public const string OOM_MOVES_KEY = "match3_out_of_moves_quantity";

    public Label? _movesAmount;
    public Label? _movesText;
    public List<RectTransform> _boosterImageContainers = new();
    public GameObject? _boosterContainer;
    public Label? _bonusAmount;

    /// <summary>The layout shown for the boosters (1-based), or 0 when the booster part is hidden.</summary>
    public int ShownLayout { get; private set; }

    /// <summary>The booster ids the shown layout's pictures belong to, in order.</summary>
    public List<int> ShownBoosterIds { get; } = new();

    public void Setup(Match3ExtraMovesBonus.Data bonus)
    {
        ArgumentNullException.ThrowIfNull(bonus);
        Setup(bonus.Moves, bonus.BoosterIds);
    }

    public void Setup(int moves, IReadOnlyList<int>? boosterIds)
    {
        if (_movesAmount != null)
        {
            _movesAmount.Text = "+" + moves.ToString(CultureInfo.InvariantCulture);
        }

        if (_movesText != null)
        {
            _movesText.Text = Match3FlowHost.Current.Localize(OOM_MOVES_KEY);
        }

        ShownLayout = 0;
        ShownBoosterIds.Clear();
        if (boosterIds == null || boosterIds.Count == 0)
        {
            _boosterContainer?.SetActive(false);
            return;
        }

        foreach (var layout in _boosterImageContainers)
        {
            layout?.GameObject.SetActive(false);
        }

        var distinct = boosterIds.Distinct().ToList();
        var k = System.Math.Min(distinct.Count, _boosterImageContainers.Count);
        if (k < 1)
        {
            _boosterContainer?.SetActive(false);
            return;
        }

        _boosterContainer?.SetActive(true);
        if (_bonusAmount != null)
        {
            _bonusAmount.Text = boosterIds.Count.ToString(CultureInfo.InvariantCulture);
        }

        ShownLayout = k;
        var container = _boosterImageContainers[k - 1];
        container.GameObject.SetActive(true);
        var pictures = container.GameObject.GetComponentsInChildren<Image>(true);
        for (var i = 0; i < pictures.Length && i < distinct.Count; i++)
        {
            var booster = Match3FlowHost.Current.Boosters.FirstOrDefault(b => b != null && b.ID == distinct[i]);
            pictures[i].Sprite = booster?.Sprite;
            ShownBoosterIds.Add(distinct[i]);
        }
    }
}

/// <summary>
/// The designers' look at the level-complete screen: a level's name, its points (or a text of their own) and the
/// medals the points earn; its buttons do nothing. Nothing in the game opens it.
/// </summary>
public class Match3CompleteLevelScreenTestScene : Match3BaseLevelScreen
{
    public const string POINTS_FORMAT = "Points: {0}";

    public Label? _pointsText;
    public Button? _nextButton;
    public Button? _backButton;
    private int score;

    public override MenuScreenType GetMenuScreenType() => MenuScreenType.Match3CompleteLevelScreenTestScene;

    public static void ShowMatch3CompleteLevelScreenTestScene(Action<Match3CompleteLevelScreenTestScene>? callback)
    {
        Match3ScreenTemplates.EnsureRegistered();
        var ui = UIManager.Instance;
        ui?.GetMenuScreenAsync<Match3CompleteLevelScreenTestScene>(MenuScreenType.Match3CompleteLevelScreenTestScene, screen =>
        {
            ui.ShowMenu(screen);
            callback?.Invoke(screen);
        });
    }

    public void SetTestLevelInfo(Level level, int score, string? alternativeText)
    {
        ArgumentNullException.ThrowIfNull(level);
        this.score = score;
        if (_levelText != null)
        {
            _levelText.Text = level.levelName ?? string.Empty;
        }

        if (_pointsText != null)
        {
            _pointsText.Text = string.IsNullOrEmpty(alternativeText) ? string.Format(CultureInfo.InvariantCulture, POINTS_FORMAT, score) : alternativeText;
        }

        _lastLevelStars = level.GetStarsFromScore(score);
        SetLevelStars(_lastLevelStars);
        foreach (var button in new[] { _nextButton, _backButton })
        {
            button?.OnClick.RemoveAllListeners();
            button?.OnClick.AddListener(static () => { });
        }
    }

    public override int GetLevelScore() => score;

    public override void SetSpecialReward()
    {
    }

    public override void TriggerAction()
    {
    }
}
