/*
 * Shows two marketing popups, each a picture with an accept and a cancel button, and builds their
 * looks in code. Each static Show method checks for the screen manager, has the templates
 * registered, requests the popup, initialises it and then shows it. The message popup reports its
 * answer straight to the marketing context, while the pack popup only runs the callbacks it was
 * given. Pictures come through MarketingImageLoader, and a picture that fails to load leaves the
 * buttons working.
 */
using System.Collections;
using System.Numerics;
using Velmor.Core;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.Services;
using Velmor.Engine.UI;
using Velmor.Helper.InternalNotifications;

namespace Velmor.UI.MarketingMessages;

/// <summary>The marketing service's "Custom Center PopUp": a picture with accept and cancel (popup 30).</summary>
public sealed class CustomMessageCenterPopUp : PopupScreen
{
    /// <summary>
    /// These three names are the keys for reading the file and running the chosen action, so they
    /// must equal the argument names the action was defined with in MarketingCustomMessages.
    /// </summary>
    public const string ImageArg = "Background Image";
    public const string AcceptActionArg = "Accept action";
    public const string CancelActionArg = "Cancel action";

    public Image? MessagePanel;
    public Button? AcceptButton;
    public Button? CancelButton;
    private ActionContext? _context;
    /// <summary>
    /// Belongs to one message, not to the popup's lifetime: InitPopUp resets it so that a reused
    /// popup can be answered again.
    /// </summary>
    private bool _answered;

    public override PopupScreenType GetPopupScreenType() => PopupScreenType.CustomMessageCenterPopUp;

    /// <summary>Asks for the popup, waits for it, sets it up and shows it.</summary>
    public static IEnumerator ShowCustomMessageCenterPopUp(ActionArgs args, ActionContext actionContext)
    {
        if (!UIManager.Exists || UIManager.Instance is not { } ui)
        {
            Logger.LogError("CustomMessageCenterPopUp: no screen manager to show the message");
            yield break;
        }

        // Must come before the request, since the table entry holds the function that builds this
        // popup type.
        MarketingMessageTemplates.EnsureRegistered(ui.ScreensFactory.Table);
        CustomMessageCenterPopUp? popup = null;
        ui.GetPopupScreenAsync<CustomMessageCenterPopUp>(PopupScreenType.CustomMessageCenterPopUp, p => popup = p);
        // The popup may be handed over in a later frame, so the routine checks once per frame and
        // touches nothing until it has arrived.
        while (popup == null)
        {
            yield return null;
        }

        // The buttons are bound before the popup is shown, so it can be answered while a web
        // picture is still loading.
        popup.InitPopUp(args, actionContext);
        ui.ShowPopup(popup);
    }

    /// <summary>Binds the buttons to the message's choices and loads the picture (shown again once it is set).</summary>
    public void InitPopUp(ActionArgs args, ActionContext actionContext)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(actionContext);
        args.WithFile(ImageArg).WithAction(AcceptActionArg).WithAction(CancelActionArg);
        _context = actionContext;
        _answered = false;
        // Listeners from an earlier message are removed, or a reused popup would gather one more
        // per button each time.
        AcceptButton?.OnClick.RemoveAllListeners();
        AcceptButton?.OnClick.AddListener(() => Answer(AcceptActionArg));
        CancelButton?.OnClick.RemoveAllListeners();
        CancelButton?.OnClick.AddListener(() => Answer(CancelActionArg));
        var path = actionContext.GetFile(ImageArg);
        if (string.IsNullOrEmpty(path))
        {
            return;
        }

        if (MarketingImageLoader.IsWebAddress(path))
        {
            // The download runs as this popup's own routine. On failure it calls back with null,
            // and the panel keeps its present look.
            StartCoroutine(MarketingImageLoader.Download(path, texture =>
            {
                if (texture != null)
                {
                    SetPicture(texture);
                }
            }));
            return;
        }

        var local = MarketingImageLoader.ResolveLocal(path);
        // A path refused by ResolveLocal and a missing file end the same way: no picture, but the
        // buttons above are already bound.
        if (local == null || !File.Exists(local))
        {
            return;
        }

        if (MarketingImageLoader.ReadLocal(local) is { } read)
        {
            SetPicture(read);
        }
    }

    /// <summary>Shows the popup now when the interface is free, else on its free-interface turn.</summary>
    public void ShowPopUp()
    {
        if (UIManager.Exists && UIManager.Instance is { } ui && ui.IsUIAvailableToShow())
        {
            Show();
            return;
        }

        NotificationCenter.For<EventDisplayElementInFreeUI>().AddConsumer(UIScreensSemaphore.MARKETING_MESSAGE_PRIORITY, Show);
    }

    public bool Show()
    {
        // Leaves the queue before showing, so one queued request gives one showing. ShowPopUp also
        // calls this directly, without having queued it.
        NotificationCenter.For<EventDisplayElementInFreeUI>().RemoveConsumer(Show);
        if (UIManager.Exists && UIManager.Instance is { } ui)
        {
            ui.ShowPopup(this);
        }

        return true;
    }

    protected override void OnDestroy()
    {
        // A popup destroyed while it waits for its turn must leave the queue, or the notification
        // centre would go on holding it and could call Show on a destroyed object.
        NotificationCenter.For<EventDisplayElementInFreeUI>().RemoveConsumer(Show);
        base.OnDestroy();
    }

    private void SetPicture(Texture2D texture)
    {
        if (MessagePanel != null)
        {
            MessagePanel.Sprite = MarketingImageLoader.ToSprite(texture);
            // The template gives the empty panel white at 0.08 opacity; full white is needed for
            // the picture to appear at its own strength.
            MessagePanel.Color = Color.White;
        }

        ShowPopUp();
    }

    /// <summary>One answer per message: the service hears the choice, then the popup closes.</summary>
    private void Answer(string argument)
    {
        if (_answered)
        {
            return;
        }

        // Set before the action runs, so a second click, or a call made from within the action,
        // returns at the check above.
        _answered = true;
        _context?.RunTrackedAction(argument);
        Close();
    }
}

/// <summary>The marketing service's "Open PackOffer PopUp": a picture offering a pack (popup 34).</summary>
public sealed class CustomOpenPackOfferPopup : PopupScreen
{
    /// <summary>
    /// Sits on the picture's object, not on the popup root, and is assigned by BuildPackOffer.
    /// </summary>
    public MarketingImageLoader? _imageLoader;
    private Action? _acceptCallback;
    private Action? _cancelCallback;

    public override PopupScreenType GetPopupScreenType() => PopupScreenType.CustomOpenPackOfferPopUp;

    /// <summary>
    /// With no screen manager neither callback runs. Otherwise both are handed on once the popup
    /// arrives; no routine is needed because set-up and showing happen inside the request's
    /// callback.
    /// </summary>
    public static void ShowCustomOpenPackOfferPopup(string? backgroundFilePath, Action? acceptCallback, Action? cancelCallback)
    {
        if (!UIManager.Exists || UIManager.Instance is not { } ui)
        {
            Logger.LogError("CustomOpenPackOfferPopup: no screen manager to show the pack message");
            return;
        }

        MarketingMessageTemplates.EnsureRegistered(ui.ScreensFactory.Table);
        ui.GetPopupScreenAsync<CustomOpenPackOfferPopup>(PopupScreenType.CustomOpenPackOfferPopUp, popup =>
        {
            popup.InitPopup(backgroundFilePath, acceptCallback, cancelCallback);
            ui.ShowPopup(popup);
        });
    }

    public void InitPopup(string? backgroundFilePath, Action? acceptCallback, Action? cancelCallback)
    {
        _acceptCallback = acceptCallback;
        _cancelCallback = cancelCallback;
        if (string.IsNullOrEmpty(backgroundFilePath))
        {
            // LoadImage returns on an empty path without touching the image, so the sprite of an
            // earlier message has to be cleared here.
            _imageLoader?.Release();
        }
        else
        {
            _imageLoader?.LoadImage(backgroundFilePath, null);
        }
    }

    /// <summary>Accept: its callback once, then the popup closes.</summary>
    public void AcceptBtn()
    {
        // Both callbacks are cleared before the accept one runs, so a further click on either
        // button, even during the callback, can only close the popup. Accept and cancel can
        // therefore not both be reported for one message.
        var accept = _acceptCallback;
        _acceptCallback = null;
        _cancelCallback = null;
        accept?.Invoke();
        Close();
    }

    /// <summary>Cancel: its callback once, then the popup closes.</summary>
    public void CancelBtn()
    {
        // Mirrors AcceptBtn: whichever button comes first uses up both callbacks.
        var cancel = _cancelCallback;
        _acceptCallback = null;
        _cancelCallback = null;
        cancel?.Invoke();
        Close();
    }
}

/// <summary>The looks of the two marketing message popups.</summary>
public static class MarketingMessageTemplates
{
    public const string ACCEPT_KEY = "marketing_message_accept";
    public const string CANCEL_KEY = "marketing_message_cancel";
    public const string SEE_OFFER_KEY = "marketing_message_see_offer";

    /// <summary>
    /// Can be called before every request: a type already in the table is not added again. A null
    /// popup list gives null, which is not true, so it counts as unregistered. The builders are
    /// only stored here and run when the table calls them.
    /// </summary>
    public static void EnsureRegistered(UIScreensTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        var rounded = Velmor.Match3.Match3ScreenParts.Rounded;
        if (table.Popups?.Exists(p => p.Type == PopupScreenType.CustomMessageCenterPopUp) != true)
        {
            table.AddPopup(PopupScreenType.CustomMessageCenterPopUp, () => BuildMessageCenter(rounded));
        }

        if (table.Popups?.Exists(p => p.Type == PopupScreenType.CustomOpenPackOfferPopUp) != true)
        {
            table.AddPopup(PopupScreenType.CustomOpenPackOfferPopUp, () => BuildPackOffer(rounded));
        }
    }

    public static GameObject BuildMessageCenter(Sprite? rounded)
    {
        var root = BaseScreen.CreateRoot("Custom Message Center Popup");
        root.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.55f);
        // The offsets around the centre make a panel of 840 by 660. The picture inside is inset by
        // 30 at the sides and top and by 150 at the bottom, which leaves 780 by 480 and a free
        // strip for the buttons.
        var panel = EconomyTemplates.Box(root, "Panel", rounded, EconomyTemplates.Panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-420f, -330f), new Vector2(420f, 330f));
        var picture = RectTransform.Create("Message Panel", panel);
        EconomyTemplates.Place(picture, Vector2.Zero, Vector2.One, new Vector2(30f, 150f), new Vector2(-30f, -30f));
        var image = picture.GameObject.AddComponent<Image>();
        image.PreserveAspect = true;
        image.Color = new Color(1f, 1f, 1f, 0.08f);
        var popup = root.GameObject.AddComponent<CustomMessageCenterPopUp>();
        popup.MessagePanel = image;
        // No listeners are added here, because the answers need the message's context; InitPopUp
        // binds them for each message.
        popup.AcceptButton = MakeButton(panel, rounded, "Accept Button", ACCEPT_KEY, EconomyTemplates.Go, new Vector2(20f, 30f), new Vector2(380f, 120f));
        popup.CancelButton = MakeButton(panel, rounded, "Cancel Button", CANCEL_KEY, EconomyTemplates.Stop, new Vector2(-380f, 30f), new Vector2(-20f, 120f));
        return root.GameObject;
    }

    public static GameObject BuildPackOffer(Sprite? rounded)
    {
        var root = BaseScreen.CreateRoot("Custom Open Pack Offer Popup");
        root.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.55f);
        var panel = EconomyTemplates.Box(root, "Panel", rounded, EconomyTemplates.Panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-420f, -330f), new Vector2(420f, 330f));
        var picture = RectTransform.Create("Background Image", panel);
        EconomyTemplates.Place(picture, Vector2.Zero, Vector2.One, new Vector2(30f, 150f), new Vector2(-30f, -30f));
        var image = picture.GameObject.AddComponent<Image>();
        image.PreserveAspect = true;
        var popup = root.GameObject.AddComponent<CustomOpenPackOfferPopup>();
        // The loader finds its target with GetComponent, so it must be on the same object as the
        // Image.
        popup._imageLoader = picture.GameObject.AddComponent<MarketingImageLoader>();
        // Binding once at build time is enough here: AcceptBtn and CancelBtn read the callbacks
        // from fields at the moment of the click, and InitPopup refills those.
        MakeButton(panel, rounded, "Accept Button", SEE_OFFER_KEY, EconomyTemplates.Go, new Vector2(20f, 30f), new Vector2(380f, 120f)).OnClick.AddListener(popup.AcceptBtn);
        MakeButton(panel, rounded, "Cancel Button", CANCEL_KEY, EconomyTemplates.Stop, new Vector2(-380f, 30f), new Vector2(-20f, 120f)).OnClick.AddListener(popup.CancelBtn);
        return root.GameObject;
    }

    /// <summary>
    /// Offsets are measured from the panel's bottom centre. Accept spans 20 to 380 and cancel -380
    /// to -20, so each is 360 wide and 90 high with a gap of 40 between them; their top at 120
    /// stays below the picture's edge at 150.
    /// </summary>
    private static Button MakeButton(RectTransform panel, Sprite? rounded, string name, string key, Color color, Vector2 min, Vector2 max)
    {
        var bottom = new Vector2(0.5f, 0f);
        var box = EconomyTemplates.Box(panel, name, rounded, color, bottom, bottom, min, max);
        Velmor.Bank.PurchasePopupTemplates.Caption(box, key);
        return box.GameObject.AddComponent<Button>();
    }
}
