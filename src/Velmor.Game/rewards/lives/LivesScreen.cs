/*
 * Opens, fills and builds the lives menu. ShowLivesScreen gets the screen from UIManager and shows
 * it; on waking, the screen hands LivesManager a set of callbacks, which write the timers and the
 * count and call SelectWhatToShow. That method reads the manager afresh and decides which half of
 * the panel is visible. The subscription is released when hiding begins or on destruction,
 * whichever comes first. Build creates the object tree in code and assigns it to the public
 * fields, which the other methods treat as possibly null.
 */
using System.Globalization;
using System.Numerics;
using Velmor.Core;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;
using Velmor.API.Localization;

namespace Velmor.Lives;

/// <summary>
/// The lives menu (menu LivesScreen 32): the count and the time to the next life with the hard-currency refill, or
/// the time left of infinite lives. It follows <see cref="LivesManager"/> from its wake-up until it starts to hide.
/// </summary>
public class LivesScreen : MenuScreen
{
    public const string TITLE_KEY = "match3_more_lives_screen_title";
    public const string INFINITE_TITLE_KEY = "match3_more_infinite_lives_screen_title";
    public const string LIVES_PARAMETER = "Lives";
    public const string INFINITE_PARAMETER = "Infinitive";

    public GameObject? infiniteLivesInfoContainer;
    public GameObject? livesInfoContainer;
    public GameObject? refillButtonGO;
    public Label? normalLivesTimer;
    public Label? normalLivesTimerMessage;
    public Label? infiniteLivesTimer;
    public Label? infiniteLivesTimerMessage;
    public Label? title;
    public Label? refillLivesText;
    public Label? livesText;
    public Image? currencyImage;
    public Animator? animator;
    /// <summary>
    /// Kept as a field because Unsubscribe must hand the manager the same value that OnScreenAwake
    /// gave to Suscribe; until then it holds its default, which _subscribed keeps from being passed
    /// on.
    /// </summary>
    private LivesSuscriber suscriber;
    private bool _subscribed;

    public override MenuScreenType GetMenuScreenType() => MenuScreenType.LivesScreen;

    private static LivesManager? Lives => LivesManager.Instance;

    /// <summary>Opens the lives screen as the current menu, then hands it to the callback.</summary>
    public static void ShowLivesScreen(Action<LivesScreen>? callback)
    {
        // Instance is read only after Exists says there is one. Without a manager the error is
        // logged and the callback is never invoked, so a caller can't rely on it to continue.
        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui == null)
        {
            Logger.LogError("No screen manager to show the lives screen");
            return;
        }

        ui.GetMenuScreenAsync<LivesScreen>(MenuScreenType.LivesScreen, screen =>
        {
            ui.ShowMenu(screen);
            callback?.Invoke(screen);
        });
    }

    /// <summary>
    /// A full count takes the same title as infinite lives: with infinite off and 5 of 5 lives the
    /// key is INFINITE_TITLE_KEY, with 3 of 5 it is TITLE_KEY.
    /// </summary>
    public static string GetScreenTitle(bool showInfiniteLivesInfo, bool reachedMaxLives) =>
        EconomyServices.Current.Localize(showInfiniteLivesInfo || reachedMaxLives ? INFINITE_TITLE_KEY : TITLE_KEY);

    public static string GetRefillText(Currency price) => (price?.Amount ?? 0).ToString(CultureInfo.InvariantCulture);

    public static string GetFreeLivesTimerText(TimeSpan time) => CommonTools.FormattedTimeWithDynamicPrecision(time);

    public static string GetInfiniteLivesTimerText(TimeSpan time) => CommonTools.FormattedTimeWithDynamicPrecision(time);

    /// <summary>The refill button: the screen closes after a refill, a declined confirmation, or a trip to the bank.</summary>
    public void Refill()
    {
        var lives = Lives;
        if (lives == null)
        {
            Logger.LogError("No lives manager to refill the lives");
            return;
        }

        // The manager runs the refill and gets Close as both callbacks, so this class does not
        // learn which way the refill ended.
        lives.Refill(Close, Close);
    }

    protected override void OnScreenAwake()
    {
        base.OnScreenAwake();
        var lives = Lives;
        if (currencyImage != null && lives != null)
        {
            currencyImage.Sprite = EconomyServices.Current.GetCurrencySprite(lives.RefillCost.Type);
        }

        // The callbacks read the label fields when they run, not when they are created, so a label
        // assigned later is still used. The first three also run SelectWhatToShow, since they may
        // change which part is visible; the last three write only a timer text.
        suscriber = new LivesSuscriber(
            time =>
            {
                SetText(infiniteLivesTimer, GetInfiniteLivesTimerText(time));
                SelectWhatToShow();
            },
            SelectWhatToShow,
            count =>
            {
                // SelectWhatToShow writes this label again from the manager, less LifeToConsume,
                // so while a manager exists that value is the one that stays.
                SetText(livesText, count.ToString(CultureInfo.InvariantCulture));
                SelectWhatToShow();
            },
            time => SetText(normalLivesTimer, GetFreeLivesTimerText(time)),
            time => SetText(normalLivesTimer, GetFreeLivesTimerText(time)),
            time => SetText(infiniteLivesTimer, GetInfiniteLivesTimerText(time)));
        // This is the only place that subscribes; if there is no manager at this point, the flag
        // stays false and Unsubscribe has nothing to release.
        if (lives != null)
        {
            lives.Suscribe(suscriber);
            _subscribed = true;
        }

        SelectWhatToShow();
    }

    protected override void OnShown()
    {
        base.OnShown();
        // The animator gets the raw life count, while the label shows it less LifeToConsume;
        // without an animator or a manager the parameters are left alone.
        if (animator != null && Lives is { } lives)
        {
            animator.SetBool(INFINITE_PARAMETER, lives.InfiniteLives > 0);
            animator.SetInteger(LIVES_PARAMETER, lives.Lives);
        }
    }

    protected override void OnWillHide()
    {
        base.OnWillHide();
        Unsubscribe();
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        base.OnDestroy();
    }

    /// <summary>
    /// Runs from both OnWillHide and OnDestroy; clearing the flag makes the second call do nothing.
    /// Exists is checked because the manager may already be gone at teardown, and the flag is
    /// cleared even then.
    /// </summary>
    private void Unsubscribe()
    {
        if (_subscribed && LivesManager.Exists)
        {
            LivesManager.Instance?.Unsuscribe(suscriber);
        }

        _subscribed = false;
    }

    /// <summary>Shows the infinite or the normal part, the timer and the refill as the lives stand.</summary>
    public void SelectWhatToShow()
    {
        var lives = Lives;
        if (lives == null)
        {
            return;
        }

        var infinite = lives.InfiniteLives > 0;
        // Compares the stored count, not the displayed one: with 5 of 5 lives and a LifeToConsume
        // of 1 the label reads 4, yet the next-life timer and the refill button stay hidden.
        var full = lives.Lives == lives.MaxLives;
        infiniteLivesInfoContainer?.SetActive(infinite);
        livesInfoContainer?.SetActive(!infinite);
        Show(normalLivesTimer, !full && !infinite);
        Show(normalLivesTimerMessage, !full && !infinite);
        Show(infiniteLivesTimer, infinite);
        Show(infiniteLivesTimerMessage, infinite);
        SetText(title, GetScreenTitle(infinite, full));
        SetText(livesText, (lives.Lives - lives.LifeToConsume).ToString(CultureInfo.InvariantCulture));
        refillButtonGO?.SetActive(!full && !infinite);
        SetText(refillLivesText, GetRefillText(lives.RefillCost));
    }

    private static void Show(Label? label, bool on) => label?.GameObject.SetActive(on);

    private static void SetText(Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }

    /// <summary>The template: a panel with the title, the heart with the count, the timers and the refill button.</summary>
    public static GameObject Build(Sprite? rounded)
    {
        var root = BaseScreen.CreateRoot("Lives Screen");
        root.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.55f);
        // The offsets run from -460 to 460 and from -300 to 300 about the centre, so the panel is
        // 920 by 600.
        var panel = EconomyTemplates.Box(root, "Panel", rounded, EconomyTemplates.Panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-460f, -300f), new Vector2(460f, 300f));
        var titleLabel = EconomyTemplates.Text(panel, "Title", string.Empty, 44f, EconomyTemplates.Ink);
        EconomyTemplates.Place(titleLabel.RectTransform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(40f, -110f), new Vector2(-120f, -20f));

        var normal = RectTransform.Create("Lives Info", panel);
        normal.Stretch();
        var heart = Heart(normal, out var count);
        // Measured down from the top edge, the heart spans 130 to 310, the message 320 to 370 and
        // the timer 370 to 420. The infinite block repeats these numbers, so the rows stay put
        // when one block replaces the other.
        EconomyTemplates.Place(heart, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-90f, -310f), new Vector2(90f, -130f));
        var nextMessage = EconomyTemplates.Text(normal, "Timer Message", LocalizationService.Caption("lives_screen_next_life", "Next life in"), 28f, EconomyTemplates.Ink);
        EconomyTemplates.Place(nextMessage.RectTransform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(40f, -370f), new Vector2(-40f, -320f));
        var nextTimer = EconomyTemplates.Text(normal, "Timer", string.Empty, 36f, EconomyTemplates.Ink);
        EconomyTemplates.Place(nextTimer.RectTransform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(40f, -420f), new Vector2(-40f, -370f));

        var refill = EconomyTemplates.Box(normal, "Refill Button", rounded, EconomyTemplates.Go, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-180f, 40f), new Vector2(180f, 150f));
        var refillCaption = EconomyTemplates.Text(refill, "Caption", LocalizationService.BoldCaption("lives_screen_refill", "Refill"), 30f, EconomyTemplates.DarkInk);
        // The caption fills the left half of the button; the icon starts 10 right of the middle
        // and is 56 wide (10 to 66), and the price begins at 72, leaving a gap of 6.
        EconomyTemplates.Place(refillCaption.RectTransform, Vector2.Zero, new Vector2(0.5f, 1f), new Vector2(10f, 0f), Vector2.Zero);
        var priceIcon = RectTransform.Create("Currency", refill);
        EconomyTemplates.Place(priceIcon, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(10f, -28f), new Vector2(66f, 28f));
        var priceImage = priceIcon.GameObject.AddComponent<Image>();
        priceImage.PreserveAspect = true;
        var price = EconomyTemplates.Text(refill, "Price", string.Empty, 32f, EconomyTemplates.DarkInk);
        EconomyTemplates.Place(price.RectTransform, new Vector2(0.5f, 0f), Vector2.One, new Vector2(72f, 0f), Vector2.Zero);
        price.Alignment = TextAnchor.MiddleLeft;

        var infinite = RectTransform.Create("Infinite Lives Info", panel);
        infinite.Stretch();
        var infiniteHeart = Heart(infinite, out var infinity);
        // This label is fixed text that no field refers to, so SelectWhatToShow only hides or
        // shows it along with its container.
        infinity.Text = "<b>\u221e</b>";
        infinity.FontSize = 40f;
        EconomyTemplates.Place(infiniteHeart, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-90f, -310f), new Vector2(90f, -130f));
        var infiniteMessage = EconomyTemplates.Text(infinite, "Timer Message", LocalizationService.Caption("lives_screen_infinite", "Infinite lives for"), 28f, EconomyTemplates.Ink);
        EconomyTemplates.Place(infiniteMessage.RectTransform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(40f, -370f), new Vector2(-40f, -320f));
        var infiniteTimer = EconomyTemplates.Text(infinite, "Timer", string.Empty, 36f, EconomyTemplates.Ink);
        EconomyTemplates.Place(infiniteTimer.RectTransform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(40f, -420f), new Vector2(-40f, -370f));

        var close = EconomyTemplates.CloseButton(panel, rounded);
        var screen = root.GameObject.AddComponent<LivesScreen>();
        screen.title = titleLabel;
        screen.livesInfoContainer = normal.GameObject;
        screen.infiniteLivesInfoContainer = infinite.GameObject;
        screen.livesText = count;
        screen.normalLivesTimer = nextTimer;
        screen.normalLivesTimerMessage = nextMessage;
        screen.infiniteLivesTimer = infiniteTimer;
        screen.infiniteLivesTimerMessage = infiniteMessage;
        screen.refillButtonGO = refill.GameObject;
        screen.refillLivesText = price;
        screen.currencyImage = priceImage;
        refill.GameObject.AddComponent<Button>().OnClick.AddListener(screen.Refill);
        close.OnClick.AddListener(screen.Close);
        return root.GameObject;
    }

    /// <summary>A heart picture with a label over it.</summary>
    internal static RectTransform Heart(RectTransform parent, out Label label)
    {
        var heart = RectTransform.Create("Heart", parent);
        var image = heart.GameObject.AddComponent<Image>();
        image.Sprite = EconomyServices.Current.LifeSprite;
        image.PreserveAspect = true;
        // White leaves a sprite's own colours as they are; without a sprite the plain image gets a
        // red tint instead.
        image.Color = image.Sprite == null ? Color.FromRgba(230, 70, 90) : Color.White;
        label = EconomyTemplates.Text(heart, "Amount", string.Empty, 56f, EconomyTemplates.Ink);
        label.OutlineColor = EconomyTemplates.DarkInk;
        return heart;
    }
}
