/*
 * Drives the two custom in-app messages from the local marketing client through the wrapper to
 * their popups. The constructor builds a shop world with an interface, creates the wrapper so that
 * it registers its messages, and lets one frame pass. A test then calls Trigger, which raises a
 * message and gives the interface time to react, and looks at the open popup, the actions the
 * client recorded and the engine's log. Further tests cover the turn-taking for a free interface
 * and which picture addresses and paths the image loader accepts.
 */
using Velmor.Engine;
using Velmor.Engine.Services;
using Velmor.Helper.InternalNotifications;
using Velmor.Tests.Shop;
using Velmor.Tracking;
using Velmor.Tracking.MarketingMessages;
using Velmor.UI;
using Velmor.UI.MarketingMessages;

namespace Velmor.Tests.Analytics;

/// <summary>The marketing service's two custom in-app messages, triggered on the local marketing client.</summary>
public sealed class MarketingMessageTests : IDisposable
{
    /// <summary>
    /// Pack 1 has no trigger level and can be offered. Pack 2 exists but asks for level 50, which
    /// gives the tests a pack that is found and still cannot be offered.
    /// </summary>
    private const string Packs = """
        [
          { "offerId": 1, "packType": "Constant", "packOfferContent": [ { "type": "premium", "value": 25 } ] },
          { "offerId": 2, "packType": "Constant", "triggerLevel": 50, "packOfferContent": [ { "type": "premium", "value": 25 } ] }
        ]
        """;

    private readonly ShopTestWorld world = new(Packs, withUI: true);

    /// <summary>
    /// Reading Instance is what creates the wrapper, and the value itself is not needed. With no
    /// response delay, the client's answers do not add waiting time to the tests.
    /// </summary>
    public MarketingMessageTests()
    {
        PlatformServices.ResponseDelay = 0f;
        _ = MarketingSdkWrapper.Instance;
        world.Engine.Step();
    }

    public void Dispose() => world.Dispose();

    private static LocalMarketingClient Client => (LocalMarketingClient)PlatformServices.Marketing;

    private UIManager UI => world.UI!;

    /// <summary>
    /// The cast gives null when no such popup is open, so the tests can use null as the sign that
    /// nothing was shown.
    /// </summary>
    private CustomOpenPackOfferPopup? PackPopup => UI.GetOpenedPopupScreen(PopupScreenType.CustomOpenPackOfferPopUp) as CustomOpenPackOfferPopup;

    private CustomMessageCenterPopUp? CenterPopup => UI.GetOpenedPopupScreen(PopupScreenType.CustomMessageCenterPopUp) as CustomMessageCenterPopUp;

    /// <summary>
    /// Values become the message's arguments, and a call without any sends an empty set. The client
    /// must accept the trigger. The wait and the ten frames after it give the popup time to open,
    /// so callers can look at the result straight away.
    /// </summary>
    private void Trigger(string action, params (string Name, string? Value)[] values)
    {
        Assert.True(Client.TriggerMessage(action, values.ToDictionary(v => v.Name, v => v.Value)));
        world.Wait(3);
        world.Engine.Frames(10);
    }

    [Fact]
    public void TheWrapperDefinesBothMessagesInOrderWithTheirArguments()
    {
        Assert.Equal(["Custom Center PopUp", "Open PackOffer PopUp"], MarketingSdkWrapper.Instance!.CustomMessages.Select(m => m.Name));
        Assert.Contains("Open PackOffer PopUp", Client.DefinedActions);
        // The whole line is compared, so the kinds, names and order of the arguments are fixed:
        // renaming or reordering one in the message's definition fails here.
        Assert.Contains(PlatformServices.SentLines, l => l.Contains("define message action 'Open PackOffer PopUp' (file Background Image, action Accept action, action Cancel action, string Pack Offer ID)", StringComparison.Ordinal));
        Assert.True(world.Engine.Log.Contains("DefineAction OK"));
    }

    /// <summary>
    /// A null id means the argument is left out of the trigger, and the expected log shows that
    /// this ends as pack 0, the same as an explicit "0". "abc" fails as a number, and "2" names a
    /// known pack that is refused because of its level.
    /// </summary>
    [Theory]
    [InlineData(null, "Pack offer with ID [0] not found")]
    [InlineData("0", "Pack offer with ID [0] not found")]
    [InlineData("abc", "Infalid pack id - packIdSrt:[abc]")]
    [InlineData("2", "Pack offer with ID [2] can not be offered")]
    public void AMessageForNoPackOrOneThatCannotBeOfferedShowsNothingAndReportsNoChoice(string? packId, string logged)
    {
        if (packId == null)
        {
            Trigger("Open PackOffer PopUp");
        }
        else
        {
            Trigger("Open PackOffer PopUp", ("Pack Offer ID", packId));
        }

        Assert.Null(PackPopup);
        Assert.Empty(Client.TrackedActions);
        Assert.True(world.Engine.Log.Contains(logged), logged);
    }

    [Theory]
    [InlineData(true, "Open PackOffer PopUp: Accept action")]
    [InlineData(false, "Open PackOffer PopUp: Cancel action")]
    public void AcceptingOpensThePackAndCancellingReportsCancelBothClosingThePopup(bool accept, string tracked)
    {
        Trigger("Open PackOffer PopUp", ("Pack Offer ID", "1"));
        var popup = PackPopup;
        Assert.NotNull(popup);
        if (accept)
        {
            popup.AcceptBtn();
        }
        else
        {
            popup.CancelBtn();
        }

        world.Wait(1);
        Assert.Equal([tracked], Client.TrackedActions);
        Assert.Null(PackPopup);
        // Both ways close the popup, but the pack itself may open only on accept, so the log
        // line's presence must equal the accept flag.
        Assert.Equal(accept, world.Engine.Log.Contains("ShowPackOffer - pack opened"));

        // A second press of a closed popup reports nothing more.
        popup.AcceptBtn();
        Assert.Single(Client.TrackedActions);
    }

    [Fact]
    public void AMessageWhileTheInterfaceIsBusyWaitsUntilItIsFree()
    {
        // The lock stands for a busy interface. The trigger is still accepted by the client, but
        // its popup has to wait.
        UI.LockScreen();
        Trigger("Open PackOffer PopUp", ("Pack Offer ID", "1"));
        Assert.Null(PackPopup);

        // The message is not triggered again: the popup that appears after unlocking comes from
        // the request that was kept waiting.
        UI.UnlockScreen();
        world.Wait(3);
        world.Engine.Frames(10);
        Assert.NotNull(PackPopup);
    }

    [Fact]
    public void AStaleFreeInterfaceTurnShowsNothingAndPassesTheTurnOn()
    {
        // The wrapper's own message object is used, not a new one, so its handler runs with the
        // real state: no pack has been requested in this test.
        var message = MarketingSdkWrapper.Instance!.CustomMessages.OfType<MarketingOpenPackOffer>().Single();
        var order = new List<int>();
        // Returning false tells the notification centre that the turn was not used, so it goes on
        // to the next consumer. The number added to the list merely marks who was asked.
        bool Cloud()
        {
            order.Add(0);
            return false;
        }

        bool Streak()
        {
            order.Add(6);
            return false;
        }

        var free = NotificationCenter.For<EventDisplayElementInFreeUI>();
        // The three are registered with priorities on either side of the marketing message. The
        // streak consumer is reached only if the message, holding nothing to show, returns its
        // turn unused.
        free.AddConsumer(UIScreensSemaphore.CLOUD_CONFLICT_PRIORITY, Cloud);
        free.AddConsumer(UIScreensSemaphore.M3_STREAK_PRIORITY, Streak);
        free.AddConsumer(UIScreensSemaphore.MARKETING_MESSAGE_PRIORITY, message.ShowPackOfferPopup);
        try
        {
            // Nothing waits in the message: its turn passes on to the streak offer (others may follow it).
            free.TryToConsume();
            Assert.Equal([0, 6], order);
            Assert.Null(PackPopup);
        }
        finally
        {
            // The notification centre is shared, so the consumers are removed even when an
            // assertion fails. Passing the method again works because delegates for the same
            // target and method compare equal.
            free.RemoveConsumer(Cloud);
            free.RemoveConsumer(Streak);
            free.RemoveConsumer(message.ShowPackOfferPopup);
        }
    }

    [Fact]
    public void AMessageCentrePictureThatFailsToDownloadLeavesThePopupWithoutItAndALocalOneIsShown()
    {
        // Plain http to another host is refused before any download, yet the popup must still
        // open, with its panel left without a sprite.
        Trigger("Custom Center PopUp", ("Background Image", "http://example.com/offer.png"));
        var popup = CenterPopup;
        Assert.NotNull(popup);
        Assert.Null(popup.MessagePanel!.Sprite);
        Assert.True(world.Engine.Log.Contains("Marketing picture address refused"));
        // Cancelling closes this popup, so the one looked up after the second trigger is the new
        // one and not a leftover.
        popup.CancelButton!.OnClick.Invoke();
        world.Wait(1);
        Assert.Equal(["Custom Center PopUp: Cancel action"], Client.TrackedActions);

        var folder = MarketingImageLoader.MessagesFolder;
        Directory.CreateDirectory(folder);
        var picture = Path.Combine(folder, "spring.png");
        File.WriteAllBytes(picture, Velmor.Tests.Analytics.Debug.FileBrowserTests.PngOf(64, 32));
        Trigger("Custom Center PopUp", ("Background Image", picture));
        Assert.NotNull(CenterPopup?.MessagePanel?.Sprite);
        // The file was written 64 pixels wide, so the width shows that the panel carries this
        // picture.
        Assert.Equal(64, CenterPopup!.MessagePanel!.Sprite!.Texture.Width);
    }

    /// <summary>
    /// https is accepted for a remote host, while http passes only for the loopback address and
    /// localhost. "httpx" begins like a web address but is none, so a test of the prefix alone
    /// would not do.
    /// </summary>
    [Theory]
    [InlineData("https://cdn.example.com/a.png", true)]
    [InlineData("http://127.0.0.1:5080/a.png", true)]
    [InlineData("http://localhost/a.png", true)]
    [InlineData("http://example.com/a.png", false)]
    [InlineData("ftp://example.com/a.png", false)]
    [InlineData("httpx", false)]
    public void PicturesComeOnlyFromSecureAddressesOrThisMachine(string url, bool allowed) => Assert.Equal(allowed, MarketingImageLoader.IsAllowedAddress(url));

    [Fact]
    public void ALocalPictureOutsideTheMessagesFolderIsNotRead()
    {
        // The file really exists, so the null results come from where it lies and not from its
        // absence. The second path tries to reach it by climbing out of the messages folder.
        var outside = Path.Combine(Application.PersistentDataPath, "profile.png");
        File.WriteAllBytes(outside, Velmor.Tests.Analytics.Debug.FileBrowserTests.PngOf(8, 8));
        Assert.Null(MarketingImageLoader.ResolveLocal(outside));
        Assert.Null(MarketingImageLoader.ResolveLocal("../profile.png"));
        // This test writes no such file: a bare name is resolved against the messages folder and
        // accepted for its location alone.
        Assert.NotNull(MarketingImageLoader.ResolveLocal("inside.png"));
    }

    [Fact]
    public void AnEmptyPathClearsThePackOfferPopupsPicture()
    {
        Trigger("Open PackOffer PopUp", ("Pack Offer ID", "1"));
        var popup = PackPopup!;
        var image = popup._imageLoader!.GetComponent<Velmor.Engine.UI.Image>()!;
        // A sprite is put in place by hand first, since finding none after InitPopup would
        // otherwise prove nothing about clearing.
        image.Sprite = Sprite.Create(new Texture2D(2, 2));
        popup.InitPopup(string.Empty, null, null);
        Assert.Null(image.Sprite);
    }
}
