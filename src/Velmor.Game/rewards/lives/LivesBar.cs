using System.Collections;
using System.Globalization;
using System.Numerics;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.API.Localization;

namespace Velmor.Lives;

/// <summary>
/// The small lives widget of interface screens: the count, a timer and a button to get more lives. It follows
/// <see cref="LivesManager"/> from the manager's start-up until the bar is destroyed.
/// </summary>
public class LivesBar : Behaviour
{
    public const string INFINITE_CLIP = "lives_bar_infinite";
    public const string NORMAL_CLIP = "lives_bar_normal";
    public const string ZERO_CLIP = "lives_bar_zero";

    public Label? livesText;
    public Label? timerText;
    public Label? fullLivesText;
    public GameObject? infinityGO;
    public GameObject? getMoreLivesButtonGO;
    public Animator? heartAnimation;
    private LivesSuscriber suscriber;
    private bool _subscribed;
    private WaitUntilSubscribed? _wait;

    /// <summary>The clip the heart plays now.</summary>
    public string PlayingClip { get; private set; } = string.Empty;

    // A bar on a screen part that hides and shows loses its routines when hidden: the wait starts again each time
    // the bar shows until it has subscribed.
    protected override void Start()
    {
        base.Start();
        Wait.Start();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Wait.Enable();
    }

    protected override void OnDisable()
    {
        Wait.Disable();
        base.OnDisable();
    }

    private WaitUntilSubscribed Wait => _wait ??= new WaitUntilSubscribed(this, () => _subscribed, StartRoutine);

    private IEnumerator StartRoutine()
    {
        yield return new WaitUntil(static () => LivesManager.Initialized);
        Wait.Done();
        suscriber = new LivesSuscriber(
            time =>
            {
                SetTimer(time);
                SelectWhatToShow();
            },
            SelectWhatToShow,
            count =>
            {
                if (livesText != null)
                {
                    livesText.Text = count.ToString(CultureInfo.InvariantCulture);
                }

                SelectWhatToShow();
            },
            SetTimer,
            SetTimer,
            SetTimer);
        LivesManager.Instance!.Suscribe(suscriber);
        _subscribed = true;
        SelectWhatToShow();
    }

    // A bar can go with its screen while the lives manager lives on: it leaves the followers then.
    protected override void OnDestroy()
    {
        if (_subscribed && LivesManager.Exists)
        {
            LivesManager.Instance?.Unsuscribe(suscriber);
        }

        _subscribed = false;
        base.OnDestroy();
    }

    /// <summary>The bar's button: the lives screen, unless the lives are full or infinite.</summary>
    public void OpenLivesScreen()
    {
        var lives = LivesManager.Instance;
        if (lives == null || lives.InfiniteLives > 0 || lives.Lives == lives.MaxLives)
        {
            return;
        }

        LivesScreen.ShowLivesScreen(null);
    }

    private void SetTimer(TimeSpan time)
    {
        if (timerText != null)
        {
            timerText.Text = Velmor.Core.CommonTools.FormattedTimeWithDynamicPrecision(time);
        }
    }

    public void SelectWhatToShow()
    {
        var lives = LivesManager.Instance;
        if (lives == null)
        {
            return;
        }

        var infinite = lives.InfiniteLives > 0;
        var full = lives.Lives == lives.MaxLives;
        if (livesText != null)
        {
            livesText.Text = lives.Lives.ToString(CultureInfo.InvariantCulture);
            livesText.GameObject.SetActive(!infinite);
        }

        infinityGO?.SetActive(infinite);
        fullLivesText?.GameObject.SetActive(full && !infinite);
        timerText?.GameObject.SetActive(!full || infinite);
        getMoreLivesButtonGO?.SetActive(!full && !infinite);
        PlayingClip = infinite ? INFINITE_CLIP : lives.Lives != 0 ? NORMAL_CLIP : ZERO_CLIP;
        if (heartAnimation != null && heartAnimation.HasState(PlayingClip))
        {
            heartAnimation.Play(PlayingClip);
        }
    }

    /// <summary>The template: a chip with the heart and its count (or the infinity sign), the timer or "Full", and a "+" button.</summary>
    public static LivesBar Build(RectTransform parent, Sprite? rounded)
    {
        var chip = EconomyTemplates.Box(parent, "Lives Bar", rounded, EconomyTemplates.Panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-170f, -44f), new Vector2(170f, 44f));
        var heart = LivesScreen.Heart(chip, out var count);
        EconomyTemplates.Place(heart, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(6f, -40f), new Vector2(86f, 40f));
        count.FontSize = 32f;
        var infinity = EconomyTemplates.Text(heart, "Infinity", "<b>\u221e</b>", 24f, EconomyTemplates.Ink);
        var timer = EconomyTemplates.Text(chip, "Timer", string.Empty, 28f, EconomyTemplates.Ink);
        EconomyTemplates.Place(timer.RectTransform, Vector2.Zero, Vector2.One, new Vector2(92f, 0f), new Vector2(-80f, 0f));
        var fullText = EconomyTemplates.Text(chip, "Full", LocalizationService.BoldCaption("lives_bar_full", "Full"), 30f, EconomyTemplates.Ink);
        EconomyTemplates.Place(fullText.RectTransform, Vector2.Zero, Vector2.One, new Vector2(92f, 0f), new Vector2(-80f, 0f));
        var more = EconomyTemplates.Box(chip, "Get More Lives", rounded, EconomyTemplates.Go, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-72f, -32f), new Vector2(-8f, 32f));
        EconomyTemplates.Text(more, "Plus", "<b>+</b>", 40f, EconomyTemplates.DarkInk);
        var bar = chip.GameObject.AddComponent<LivesBar>();
        bar.livesText = count;
        bar.timerText = timer;
        bar.fullLivesText = fullText;
        bar.infinityGO = infinity.GameObject;
        bar.getMoreLivesButtonGO = more.GameObject;
        more.GameObject.AddComponent<Button>().OnClick.AddListener(bar.OpenLivesScreen);
        return bar;
    }
}
