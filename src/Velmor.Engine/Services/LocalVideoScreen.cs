using System.Globalization;
using System.Numerics;
using Velmor.Engine.UI;

namespace Velmor.Engine.Services;

/// <summary>
/// What the window shows while the local rewarded-video service "plays" a video: a dark full-screen card over
/// everything, the placement, the seconds left and a close button. Closing before the end is the player's early
/// close (the video pays nothing). It follows whichever local service <see cref="PlatformServices.RewardedVideos"/>
/// holds, and shows nothing for another service (a real network draws its own).
/// </summary>
public sealed class LocalVideoScreen : Behaviour
{
    public const string OBJECT_NAME = "Local Video Screen";
    public const string TITLE = "Rewarded video";
    public const string CLOSE_TEXT = "Close";

    /// <summary>Drawn above every screen and popup of the game.</summary>
    public const int SORTING_ORDER = 30000;

    private GameObject? panel;
    private Label? countdown;
    private Label? placement;

    /// <summary>The close button (for tests and the QA menu).</summary>
    public Button? CloseButton { get; private set; }

    /// <summary>The card is on screen.</summary>
    public bool IsShown => panel != null && panel.ActiveSelf;

    /// <summary>The countdown as shown (whole seconds left, rounded up).</summary>
    public string CountdownText => countdown?.Text ?? string.Empty;

    /// <summary>Makes the screen once; it stays across scene loads.</summary>
    public static LocalVideoScreen Install()
    {
        var canvas = Canvas.Create(OBJECT_NAME, SORTING_ORDER);
        GameObject.DontDestroyOnLoad(canvas.GameObject);
        return canvas.GameObject.AddComponent<LocalVideoScreen>();
    }

    protected override void Awake()
    {
        var root = RectTransform.Of(GameObject);
        var card = RectTransform.Create("Video", root);
        card.Stretch();
        card.GameObject.AddComponent<Image>().Color = Color.FromRgba(8, 10, 16, 245);
        panel = card.GameObject;

        var frame = RectTransform.Create("Frame", card);
        Centre(frame, 0f, 40f, 900f, 420f);
        frame.GameObject.AddComponent<Image>().Color = Color.FromRgba(40, 44, 60);

        var title = Text(frame, "Title", TITLE, 48f);
        Centre(title.RectTransform, 0f, 130f, 860f, 70f);
        placement = Text(frame, "Placement", string.Empty, 28f);
        placement.Color = Color.FromRgba(170, 180, 200);
        Centre(placement.RectTransform, 0f, 70f, 860f, 40f);
        countdown = Text(frame, "Countdown", string.Empty, 120f);
        Centre(countdown.RectTransform, 0f, -60f, 400f, 160f);

        var close = RectTransform.Create("Close Button", card);
        close.AnchorMin = close.AnchorMax = new Vector2(1f, 1f);
        close.OffsetMin = new Vector2(-240f, -110f);
        close.OffsetMax = new Vector2(-40f, -30f);
        var back = close.GameObject.AddComponent<Image>();
        back.Color = Color.FromRgba(200, 70, 70);
        CloseButton = close.GameObject.AddComponent<Button>();
        CloseButton.TargetGraphic = back;
        CloseButton.OnClick.AddListener(Close);
        var closeText = Text(close, "Text", CLOSE_TEXT, 34f);
        closeText.RectTransform.Stretch();

        panel.SetActive(false);
    }

    protected override void Update()
    {
        var video = PlatformServices.RewardedVideos as LocalRewardedVideos;
        var showing = video is { IsShowing: true };
        if (panel != null && panel.ActiveSelf != showing)
        {
            panel.SetActive(showing);
        }

        if (!showing)
        {
            return;
        }

        placement!.Text = video!.ShowingPlacement ?? string.Empty;
        countdown!.Text = Math.Ceiling(video.SecondsLeft).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The player closes the video before it ends.</summary>
    public void Close()
    {
        if (PlatformServices.RewardedVideos is LocalRewardedVideos { IsShowing: true } video)
        {
            PlatformLog.Info("Local video screen: the player closed the video before its end");
            video.CloseVideo();
        }

        panel?.SetActive(false);
    }

    private static Label Text(RectTransform parent, string name, string text, float size)
    {
        var rt = RectTransform.Create(name, parent);
        var label = rt.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = Color.FromRgba(236, 240, 246);
        label.Alignment = TextAnchor.MiddleCenter;
        return label;
    }

    private static void Centre(RectTransform rt, float x, float y, float w, float h)
    {
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.OffsetMin = new Vector2(x - (w / 2f), y - (h / 2f));
        rt.OffsetMax = new Vector2(x + (w / 2f), y + (h / 2f));
    }
}
