using System.Collections;
using System.Globalization;
using Velmor.Bank.PackOffer;
using Velmor.Core;
using Velmor.Engine;
using Velmor.Engine.Services;
using Velmor.Helper.InternalNotifications;
using Velmor.Shop;
using Velmor.UI;
using Velmor.UI.MarketingMessages;

namespace Velmor.Tracking.MarketingMessages;

/// <summary>
/// A custom in-app message action the marketing service's operators can use: defined once with the service when
/// the marketing wrapper starts, released when it goes. The service calls <see cref="OnMessageCalled"/> when it
/// triggers the message.
/// </summary>
public abstract class MarketingCustomMessages
{
    public const string LOG_PREFIX = "[MarketingCustomMessages] ";

    /// <summary>The one shared, empty options map passed with every definition.</summary>
    protected static readonly IReadOnlyDictionary<string, object?> options = new Dictionary<string, object?>(StringComparer.Ordinal);

    protected IAPILogger? _logger;

    public abstract string Name { get; }

    public virtual string ImageArgument => "Background Image";

    public virtual string AcceptArgument => "Accept action";

    public virtual string CancelArgument => "Cancel action";

    public abstract void OnMessageCalled(ActionArgs args, ActionContext actionContext);

    public virtual void OnInit()
    {
    }

    public virtual void OnRelease()
    {
    }

    /// <summary>The picture file and the accept and cancel actions (no default action).</summary>
    public virtual void SetupActionArgs(ActionArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        args.WithFile(ImageArgument).WithAction(AcceptArgument).WithAction(CancelArgument);
    }

    public void SetLogger(IAPILogger? logger) => _logger = logger;

    /// <summary>Defines the action with the service; its responder calls <see cref="OnMessageCalled"/>.</summary>
    public void Init(IMarketingClient client)
    {
        ArgumentNullException.ThrowIfNull(client);
        var args = new ActionArgs();
        SetupActionArgs(args);
        Log("DefineAction: " + Name);
        client.DefineAction(Name, MessageActionKind.Message, args, options, context =>
        {
            try
            {
                OnMessageCalled(args, context);
            }
            catch (Exception ex)
            {
                Logger.LogError(LOG_PREFIX + "the message " + Name + " failed: " + ex.Message, _logger);
            }
        });
        Log("DefineAction OK");
        OnInit();
    }

    public void Release() => OnRelease();

    public void Log(string text) => Logger.Log(LOG_PREFIX + text, _logger);

    /// <summary>The routine host that outlives scene changes: the marketing wrapper.</summary>
    protected static Behaviour? Host => MarketingSdkWrapper.Exists ? MarketingSdkWrapper.Instance : null;

    protected static bool InterfaceReady => UIManager.Exists && UIManager.Instance is { } ui && ui.IsUIAvailableToShow();
}

/// <summary>"Open PackOffer PopUp": a picture offering one of the game's packs, which opens on accept.</summary>
public sealed class MarketingOpenPackOffer : MarketingCustomMessages
{
    public const string PACK_ID = "Pack Offer ID";
    public const string DEFAULT_PACK_ID = "0";

    private ActionContext? _actionContext;

    public override string Name => "Open PackOffer PopUp";

    /// <summary>The message waiting for the interface, or none.</summary>
    public ActionContext? WaitingContext => _actionContext;

    public override void SetupActionArgs(ActionArgs args)
    {
        base.SetupActionArgs(args);
        args.WithString(PACK_ID, DEFAULT_PACK_ID);
    }

    public override void OnMessageCalled(ActionArgs args, ActionContext actionContext)
    {
        Log("OnMessageCalled - " + Name);
        if (Host is { } host)
        {
            host.StartCoroutine(WaitForInit(actionContext));
        }
        else
        {
            Logger.LogError(LOG_PREFIX + "no marketing wrapper to wait on; the message " + Name + " is dropped", _logger);
        }
    }

    public override void OnRelease() => NotificationCenter.For<EventDisplayElementInFreeUI>().RemoveConsumer(ShowPackOfferPopup);

    /// <summary>Waits for the pack offers and a free interface, then shows the pack's message or queues for the free interface.</summary>
    public IEnumerator WaitForInit(ActionContext actionContext)
    {
        while (!PackOffersManager.Initialized || !InterfaceReady)
        {
            yield return null;
        }

        _actionContext = actionContext;
        Log("OnMessageCalled - " + Name);
        var packIdText = actionContext.GetString(PACK_ID) ?? string.Empty;
        var pack = FindPackOfferDataFromPackIDStr(packIdText);
        if (pack == null)
        {
            Log("Pack offer with ID [" + packIdText + "] not found");
            yield break;
        }

        if (!PackOffersManager.CanBeOffered(pack))
        {
            Log(string.Format(CultureInfo.InvariantCulture, "Pack offer with ID [{0}] can not be offered", pack.OfferID));
            yield break;
        }

        if (InterfaceReady)
        {
            Log("UI ready to show");
            ShowPackOfferPopup();
        }
        else
        {
            Log("Wait for UI");
            NotificationCenter.For<EventDisplayElementInFreeUI>().AddConsumer(UIScreensSemaphore.MARKETING_MESSAGE_PRIORITY, ShowPackOfferPopup);
        }
    }

    /// <summary>The free-interface turn: opens the popup of the waiting message; false with nothing to show.</summary>
    public bool ShowPackOfferPopup()
    {
        Log("ShowPackOfferPopup");
        var context = _actionContext;
        if (context == null)
        {
            return false;
        }

        NotificationCenter.For<EventDisplayElementInFreeUI>().RemoveConsumer(ShowPackOfferPopup);
        var picture = context.GetFile(ImageArgument) ?? string.Empty;
        CustomOpenPackOfferPopup.ShowCustomOpenPackOfferPopup(
            picture,
            () =>
            {
                var packIdText = context.GetString(PACK_ID) ?? string.Empty;
                Log("ShowPackOfferPopup - packIdSrt:" + packIdText);
                OnAcceptCallback(context, packIdText);
            },
            () => OnCancelCallback(context));
        _actionContext = null;
        Log("ShowPackOfferPopup - OK");
        return true;
    }

    public void OnAcceptCallback(ActionContext actionContext, string packIdSrt)
    {
        ArgumentNullException.ThrowIfNull(actionContext);
        Log("OnAcceptCallback: " + packIdSrt);
        var pack = FindPackOfferDataFromPackIDStr(packIdSrt);
        if (pack == null)
        {
            Log("PackOfferData not found - packID:[" + packIdSrt + "]");
            return;
        }

        pack.OpenScreen();
        Log("ShowPackOffer - pack opened");
        actionContext.RunTrackedAction(AcceptArgument);
    }

    public void OnCancelCallback(ActionContext actionContext)
    {
        ArgumentNullException.ThrowIfNull(actionContext);
        Log("OnCancelCallback");
        actionContext.RunTrackedAction(CancelArgument);
    }

    /// <summary>The catalogue's pack of a whole-number id; a text that is no 32-bit integer is logged and gives none.</summary>
    public PackOfferData? FindPackOfferDataFromPackIDStr(string? packIdSrt)
    {
        if (!int.TryParse(packIdSrt, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
        {
            Log("Infalid pack id - packIdSrt:[" + packIdSrt + "]");
            return null;
        }

        return ShopWorld.Catalogue?.PackOffers.Find(p => p.OfferID == id);
    }
}

/// <summary>"Custom Center PopUp": a picture with an accept and a cancel button.</summary>
public sealed class MarketingRateUs : MarketingCustomMessages
{
    public override string Name => "Custom Center PopUp";

    public override void OnMessageCalled(ActionArgs args, ActionContext actionContext)
    {
        Log("OnMessageCalled - " + Name);
        if (Host is { } host)
        {
            host.StartCoroutine(ShowWhenReady(args, actionContext));
        }
        else
        {
            Logger.LogError(LOG_PREFIX + "no marketing wrapper to wait on; the message " + Name + " is dropped", _logger);
        }
    }

    private static IEnumerator ShowWhenReady(ActionArgs args, ActionContext actionContext)
    {
        while (!InterfaceReady)
        {
            yield return null;
        }

        yield return CustomMessageCenterPopUp.ShowCustomMessageCenterPopUp(args, actionContext);
    }
}
