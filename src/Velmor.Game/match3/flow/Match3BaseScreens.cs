using System.Globalization;
using Kestrava.Game.Common;
using Velmor.API.Localization;
using Velmor.Engine;
using Velmor.Engine.Tweens;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Velmor.Match3;

/// <summary>
/// The base of the match-3 menu screens: a title, a close button, a background, an action button, the skins by
/// difficulty and the save's match-3 progress (taken when the screen wakes). A derived screen fills its level
/// information in <see cref="SetLevelInfo"/> and does its job in <see cref="TriggerAction"/>.
/// </summary>
public abstract class Match3BaseScreen : MenuScreen
{
    public Label? _levelText;
    public Button? _closeButton;
    public Image? _backgound;
    public Match3DifficultyVariants? _difficultyVariants;
    public LocalizedButton? _actionButton;
    public Match3Data? _match3Data;

    protected static Match3FlowHost Host => Match3FlowHost.Current;

    protected static string Localize(string key) => Host.Localize(key);

    protected override void OnScreenAwake()
    {
        base.OnScreenAwake();
        Init();
    }

    /// <summary>The level the screen is about.</summary>
    public virtual int GetCurrentLevel() => _match3Data?.Level?.CurrentLevel ?? Host.CurrentLevel;

    /// <summary>The wake-up: the save's progress, the close button wired to closing the screen and shown.</summary>
    public virtual void Init()
    {
        _match3Data = Host.Progress;
        _difficultyVariants ??= Match3DesignerData.LoadDifficultyVariants();
        if (_closeButton != null)
        {
            _closeButton.OnClick.RemoveAllListeners();
            _closeButton.OnClick.AddListener(Close);
            _closeButton.GameObject.SetActive(true);
        }
    }

    /// <summary>The level's number in the title and the skin of its difficulty.</summary>
    public virtual void SetLevelInfo(Level level)
    {
        LocalizeTitle(GetCurrentLevel());
        var entry = Host.GetLevelData(GetCurrentLevel());
        if (entry != null && _difficultyVariants?.GetItemsByDifficulty(entry.Difficulty) is { } skin)
        {
            SetDifficultyLayout(skin);
        }
    }

    /// <summary>The action button's label and action.</summary>
    public virtual void SetActionButton(string key)
    {
        if (_actionButton == null)
        {
            return;
        }

        _actionButton.LocalizeText(key);
        _actionButton.SetButtonBehaviour(TriggerAction);
    }

    public abstract void TriggerAction();

    /// <summary>"match3_screens_level_info" with "%i" replaced by the level number.</summary>
    public virtual void LocalizeTitle(int levelId)
    {
        if (_levelText != null)
        {
            _levelText.Text = LocalizeLevel(levelId);
        }
    }

    /// <summary>The background, close-button and action-button pictures and the title colours of a difficulty skin.</summary>
    public virtual void SetDifficultyLayout(ItemsByDifficulty itemsByDifficulty)
    {
        ArgumentNullException.ThrowIfNull(itemsByDifficulty);
        if (_backgound != null && itemsByDifficulty.BackgroundSprite != null)
        {
            _backgound.Sprite = itemsByDifficulty.BackgroundSprite;
            _backgound.Type = ImageType.Sliced;
            _backgound.SliceBorder = new System.Numerics.Vector4(24f);
        }

        if (_closeButton?.TargetGraphic is Image close && itemsByDifficulty.CloseButtonSprite != null)
        {
            close.Sprite = itemsByDifficulty.CloseButtonSprite;
            close.Type = ImageType.Simple;
            close.Color = Color.White;

            // The skin's picture carries its own cross.
            foreach (var caption in _closeButton.GameObject.GetComponentsInChildren<Label>(true))
            {
                caption.GameObject.SetActive(false);
            }
        }

        if (itemsByDifficulty.ActionButtonBackSprite != null && _actionButton != null)
        {
            _actionButton.SetButtonImage(itemsByDifficulty.ActionButtonBackSprite);
            Match3ScreenParts.ShowSkinUnderLightInk(_actionButton.GameObject);
        }

        if (_levelText != null)
        {
            _levelText.ShadowColor = itemsByDifficulty.TextColor;
            _levelText.Color = itemsByDifficulty.TextColor;
        }
    }

    internal static string LocalizeLevel(int levelId) =>
        Localize(Match3BaseLevelScreen.LEVEL_KEY).Replace("%i", levelId.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
}

/// <summary>A match-3 screen about one level: its star medals and a container of goal or reward widgets.</summary>
public abstract class Match3BaseLevelScreen : Match3BaseScreen
{
    public const string LEVEL_KEY = "match3_screens_level_info";

    public Image? _starsContainer;
    public RectTransform? _uiItemsContainer;
    public int _lastLevelStars;

    /// <summary>The score the medals are lit for.</summary>
    public abstract int GetLevelScore();

    /// <summary>The screen's special reward (the entry screen's hard currency, the complete screen's unlocked elements).</summary>
    public abstract void SetSpecialReward();

    public override void SetLevelInfo(Level level)
    {
        ArgumentNullException.ThrowIfNull(level);
        base.SetLevelInfo(level);
        var entry = Host.GetLevelData(GetCurrentLevel());
        if (entry != null && _difficultyVariants?.GetItemsByDifficulty(entry.Difficulty) is { } skin)
        {
            if (_starsContainer != null && skin.MedalsBackSprite != null)
            {
                _starsContainer.Sprite = skin.MedalsBackSprite;
            }

            if (_uiItemsContainer?.GameObject.GetComponent<Image>() is { } container && skin.RewardsContainerSprite != null)
            {
                container.Sprite = skin.RewardsContainerSprite;
            }
        }

        _lastLevelStars = level.GetStarsFromScore(GetLevelScore());
        SetLevelStars(_lastLevelStars);
        SetSpecialReward();
    }

    /// <summary>Lights the first <paramref name="stars"/> medals, each 0.2 s after the one before.</summary>
    public void SetLevelStars(int stars)
    {
        if (_starsContainer == null)
        {
            return;
        }

        var medals = _starsContainer.GameObject.GetComponentsInChildren<Match3LevelStar>(true);
        for (var i = 0; i < medals.Length; i++)
        {
            medals[i].Enable(i < stars, 0.2f * i);
        }
    }

    /// <summary>Hides the widgets of a list from <paramref name="startIndex"/> on.</summary>
    public static void DeactivateUnusedItemGUI<T>(IList<T> list, int startIndex)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(list);
        for (var i = System.Math.Max(0, startIndex); i < list.Count; i++)
        {
            list[i]?.GameObject.SetActive(false);
        }
    }
}

/// <summary>One star medal: off, or lit with a punch after a delay.</summary>
public class Match3LevelStar : Behaviour
{
    public Image? _starImage;
    public GameObject? _starParticles;

    private Tween? punch;

    /// <summary>True once the star has been lit (after its delay).</summary>
    public bool IsLit => _starImage != null && _starImage.GameObject.ActiveSelf;

    /// <summary>Switches the star off; when <paramref name="value"/>, it lights with a 0.5 s punch after <paramref name="delay"/> seconds.</summary>
    public void Enable(bool value, float delay)
    {
        punch?.Kill();
        punch = null;
        _starImage?.GameObject.SetActive(false);
        if (!value)
        {
            _starParticles?.SetActive(false);
            return;
        }

        var target = _starImage != null ? _starImage.Transform : Transform;
        punch = Tweening.Punch(() => target.LocalScale, s => target.LocalScale = s, new System.Numerics.Vector3(0.3f, 0.3f, 0.3f), 0.5f, 1, 1f)
            .SetDelay(delay)
            .SetTarget(this)
            .OnStart(() =>
            {
                _starImage?.GameObject.SetActive(true);
                _starParticles?.SetActive(true);
            })
            .OnComplete(() =>
            {
                target.LocalScale = System.Numerics.Vector3.One;
                punch = null;
            });
    }

    protected override void OnDestroy()
    {
        punch?.Kill();
        base.OnDestroy();
    }
}

/// <summary>A goal widget: the goal's picture and amount (or "owned/total").</summary>
public class Match3BaseElementGUI : Behaviour
{
    public Image? _image;
    public Label? _amount;

    public int Amount { get; private set; }

    public void SetItem(Sprite? sprite, int amount)
    {
        if (_image != null)
        {
            _image.Sprite = sprite;
        }

        UpdateAmount(amount);
        Enable(true);
    }

    public virtual void Enable(bool value) => GameObject.SetActive(value);

    public virtual void UpdateAmount(int amount)
    {
        Amount = amount;
        if (_amount != null)
        {
            _amount.Text = amount.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void SetRequirementItem(Sprite? sprite, int owned, int total)
    {
        if (_image != null)
        {
            _image.Sprite = sprite;
        }

        Amount = owned;
        if (_amount != null)
        {
            _amount.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", owned, total);
        }

        Enable(true);
    }
}

/// <summary>A reward widget of the match-3 screens: the reward's picture and amount, and a caption naming its kind.</summary>
public class Match3RewardWidget : BaseRewardUI
{
    public Label? caption;

    public override void SetReward(Velmor.Item.Record reward)
    {
        base.SetReward(reward);
        if (reward == null)
        {
            return;
        }

        if (caption != null)
        {
            caption.Text = KindName(reward);
        }

        UseFallbackPicture(reward is Velmor.Item.CurrencyRecord money ? money.Type : null, reward is Velmor.Item.PointsRecord or Velmor.Item.SeasonPassExperienceRecord);
    }

    public override void SetCurrency(Velmor.Economy.Currency currency)
    {
        base.SetCurrency(currency);
        if (currency == null)
        {
            return;
        }

        if (caption != null)
        {
            caption.Text = KindName(new Velmor.Item.CurrencyRecord(Velmor.Analytics.EarnSource.Unknown, currency.Type, currency.Amount));
        }

        UseFallbackPicture(currency.Type, false);
    }

    // A reward without a picture of its own gets a plain painted one (coins gold, gems blue, points a star).
    private void UseFallbackPicture(Velmor.Economy.CurrencyType? currency, bool points)
    {
        if (image == null || image.Sprite != null)
        {
            return;
        }

        (image.Sprite, image.Color) = (currency, points) switch
        {
            (Velmor.Economy.CurrencyType.Soft, _) => (Match3ScreenParts.Disc, Match3ScreenParts.Gold),
            (Velmor.Economy.CurrencyType.Hard, _) => (Match3ScreenParts.Disc, Color.FromRgba(90, 200, 255)),
            (Velmor.Economy.CurrencyType.Event, _) => (Match3ScreenParts.Disc, Color.FromRgba(220, 120, 255)),
            (_, true) => (Match3ScreenParts.Star, Match3ScreenParts.Gold),
            _ => (Match3ScreenParts.Rounded, Match3ScreenParts.Slot),
        };
    }

    /// <summary>A short name of a reward's kind for the caption.</summary>
    public static string KindName(Velmor.Item.Record reward)
    {
        var english = reward switch
        {
            Velmor.Item.CurrencyRecord money => money.Type switch
            {
                Velmor.Economy.CurrencyType.Soft => "Coins",
                Velmor.Economy.CurrencyType.Hard => "Gems",
                Velmor.Economy.CurrencyType.Event => "Event",
                _ => money.Type.ToString(),
            },
            Velmor.Item.PointsRecord => "Points",
            Velmor.Item.SeasonPassExperienceRecord => "Pass XP",
            _ => reward.ItemType.ToString(),
        };

        // The text id of a kind is its English name in lower case with underscores ("reward_kind_pass_xp").
        return Velmor.API.Localization.LocalizationService.Caption(KIND_TEXT_PREFIX + english.ToLowerInvariant().Replace(' ', '_'), english);
    }

    /// <summary>A currency's name for a price or a balance ("Coins", "Gems") in the current language.</summary>
    public static string CurrencyName(Velmor.Economy.CurrencyType type) => KindName(new Velmor.Item.CurrencyRecord(Velmor.Analytics.EarnSource.Unknown, type, 0));

    /// <summary>"You have" and the amount held, with its currency's name.</summary>
    public static string Balance(long held, Velmor.Economy.CurrencyType type) =>
        Velmor.API.Localization.LocalizationService.Caption("currency_you_have", "You have %s")
            .Replace("%s", held.ToString("N0", System.Globalization.CultureInfo.InvariantCulture) + " " + CurrencyName(type), StringComparison.Ordinal);

    /// <summary>The prefix of the text ids of the reward kinds' names.</summary>
    public const string KIND_TEXT_PREFIX = "reward_kind_";
}
