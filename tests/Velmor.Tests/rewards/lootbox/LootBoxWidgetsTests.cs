/*
 * Drives the loot-box HUD button, the free-box element of the pick screen and the contents popup
 * in a LootBoxWorld with scripted videos. A test first puts boxes, video readiness or timers into
 * the world, then builds the widget or opens the screen. It acts through the manager, a game event
 * or a button, and compares the active state and text of the widget's parts. Many checks run with
 * no engine step after the action, so the widgets must react within the call itself.
 */
using System.Numerics;
using Velmor.Core;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Rewards;
using Velmor.UI;

namespace Velmor.Tests.Rewards.LootBoxes;

public sealed class LootBoxWidgetsTests : IDisposable
{
    /// <summary>
    /// The world's constructor waits until videos are available, so a test that needs none ready
    /// has to call SetVideos(false) itself.
    /// </summary>
    private readonly LootBoxWorld world = new(withVideos: true);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Builds the HUD element on a part that already carries an Image, enables it and runs one
    /// frame, so callers get it ready to read.
    /// </summary>
    private LootBoxHUDElement Hud()
    {
        var part = RectTransform.Create("Loot Box", world.UI.GetScreensRoot()!);
        part.SizeDelta = new Vector2(96f, 96f);
        part.GameObject.AddComponent<Image>();
        var hud = LootBoxHUDElement.Build(part, null, Color.Red);
        hud.Enable(true);
        world.Engine.Step();
        return hud;
    }

    /// <summary>
    /// Status, waiting boxes and video readiness are inputs; the rest is expected. Waiting boxes
    /// raise the badge even during the cooldown (first row), while a ready video raises it in the
    /// Video status (fourth row) but not in the cooldown (last row).
    /// </summary>
    public static TheoryData<LootBoxStatus, int, bool, bool, string?, bool> HudCases => new()
    {
        // status, boxes waiting, video ready, timer runs, status word, badge (count or camera)
        { LootBoxStatus.Cooldown, 2, false, true, null, true },
        { LootBoxStatus.Free, 1, false, false, "Free", true },
        { LootBoxStatus.Video, 0, false, false, "Video", false },
        { LootBoxStatus.Video, 0, true, false, "Video", true },
        { LootBoxStatus.Cooldown, 0, true, true, null, false },
    };

    [Theory]
    [MemberData(nameof(HudCases))]
    public void TheHudButtonShowsTheStatusOrTheCooldownAndTheWaitingBoxes(LootBoxStatus status, int waiting, bool video, bool timer, string? word, bool badge)
    {
        world.SetVideos(video);
        for (var i = 0; i < waiting; i++)
        {
            // The first box goes in as the free one and later ones as purchases, so a count of 2
            // has to add up both kinds.
            world.State.OnNewLootBox(LootBoxWorld.Rolled(8001, LootBoxRarity.Common, i == 0 ? BoxKind.Free : BoxKind.Purchase));
        }

        var hud = Hud();
        // The status changes after the HUD is built, so this covers its reaction to the change and
        // not just its first drawing.
        world.Manager.UpdateLootBoxStatus(status);

        Assert.Equal(timer, hud.TimerRuns);
        Assert.Equal(timer, hud._lootboxesTimeContainer!.ActiveSelf);
        Assert.Equal(word != null, hud._status!.GameObject.ActiveSelf);
        // When no word is expected both sides become empty, so text left in the hidden label is
        // not compared.
        Assert.Equal(word ?? string.Empty, word == null ? string.Empty : hud._status.Text);
        Assert.Equal(badge, hud._notification!.ActiveSelf);
        Assert.Equal(waiting > 0, hud._amount!.GameObject.ActiveSelf);
        // The badge holds either the count or the camera. With no box waiting and the badge up, as
        // in the fourth row, it must be the camera.
        Assert.Equal(waiting == 0 && badge, hud._cameraIcon!.ActiveSelf);
        if (waiting > 0)
        {
            Assert.Equal(waiting.ToString(System.Globalization.CultureInfo.InvariantCulture), hud._amount.Text);
        }
    }

    [Fact]
    public void AVideoThatBecomesReadyShowsTheCameraOnTheHudButton()
    {
        world.SetVideos(false);
        var hud = Hud();
        world.Manager.UpdateLootBoxStatus(LootBoxStatus.Video);
        Assert.False(hud._notification!.ActiveSelf);

        // The status is not sent again, so the HUD has to pick up the change in video readiness by
        // itself.
        world.SetVideos(true);

        Assert.True(hud._notification.ActiveSelf);
        Assert.True(hud._cameraIcon!.ActiveSelf);
    }

    [Fact]
    public void TheCooldownCountsDownOnTheHudButton()
    {
        // The id 7 links the two lines: the state names the timer, and the world's services look
        // up its seconds in TimersLeft. 3723 seconds are 1 h 2 min 3 s.
        world.State.CoolDownTimedActionID = 7;
        world.TimersLeft[7] = 3723;
        var hud = Hud();
        world.Manager.UpdateLootBoxStatus(LootBoxStatus.Cooldown);
        world.Engine.Step();
        var first = hud._time!.Text;

        // A fraction of a second counts as a whole one: 3662.4 is expected to show as 3663, where
        // rounding to the nearest would give 3662.
        world.TimersLeft[7] = 3662.4;
        world.Engine.Step();

        Assert.Equal(CommonTools.TimeSpanToFormattedString(TimeSpan.FromSeconds(3723)), first);
        Assert.Equal(CommonTools.TimeSpanToFormattedString(TimeSpan.FromSeconds(3663)), hud._time.Text);
    }

    [Fact]
    public void TheEndOfACollectionEventDropsItsBoxesSavesAndTheHudCountFollows()
    {
        world.State.OnNewLootBox(LootBoxWorld.Rolled(8001, LootBoxRarity.Common, BoxKind.Event));
        world.State.OnNewLootBox(LootBoxWorld.Rolled(8001, LootBoxRarity.Common, BoxKind.Event));
        world.State.OnNewLootBox(LootBoxWorld.Rolled(8002, LootBoxRarity.Rare, BoxKind.Purchase));
        var hud = Hud();
        Assert.Equal("3", hud._amount!.Text);
        // Read after the setup, so that saves made while adding boxes cannot satisfy the check
        // below.
        var saves = world.Saves;

        // Two of the three boxes are event boxes, so the count on the HUD falls from 3 to 1 and
        // the purchased box stays.
        GameEvents.TriggerOnCollectionEventFinished();

        Assert.Empty(world.State.EventBoxes);
        Assert.Single(world.State.PurchasedBoxes);
        Assert.True(world.Saves > saves);
        Assert.Equal("1", hud._amount.Text);
    }

    [Fact]
    public void TheLastEventBoxGoingLeavesNoFreeStatusBehind()
    {
        // With no video ready, losing the last box must lead to Cooldown and not to the Video
        // status.
        world.SetVideos(false);
        world.State.OnNewLootBox(LootBoxWorld.Rolled(8001, LootBoxRarity.Common, BoxKind.Event));
        world.Manager.UpdateLootBoxStatus(LootBoxStatus.Free);
        var hud = Hud();

        GameEvents.TriggerOnCollectionEventFinished();

        Assert.Equal(LootBoxStatus.Cooldown, world.Manager.LootBoxStatus);
        Assert.False(hud._notification!.ActiveSelf);
        Assert.True(hud.TimerRuns);
    }

    /// <summary>
    /// The first three columns are inputs. A video already taken means cooldown even if another is
    /// ready (second row). In the last row the state is still HasntWatchedVideo, but with no video
    /// ready the element looks the same as on cooldown.
    /// </summary>
    public static TheoryData<bool, bool, bool, LootBoxFreeElement.Status, string[]> FreeCases => new()
    {
        // free box held, video taken, video ready, state, parts shown
        { true, false, false, LootBoxFreeElement.Status.HasFreeBox, ["Available", "Amount"] },
        { false, true, true, LootBoxFreeElement.Status.OnCooldowwn, ["Cooldown", "Time"] },
        { false, false, true, LootBoxFreeElement.Status.HasntWatchedVideo, ["Available", "Camera"] },
        { false, false, false, LootBoxFreeElement.Status.HasntWatchedVideo, ["Cooldown", "Time"] },
    };

    [Theory]
    [MemberData(nameof(FreeCases))]
    public void TheFreeBoxElementShowsItsThreeStates(bool freeBox, bool videoSeen, bool videoReady, LootBoxFreeElement.Status state, string[] shown)
    {
        world.SetVideos(videoReady);
        if (freeBox)
        {
            world.State.OnNewLootBox(LootBoxWorld.Rolled(8001, LootBoxRarity.Common, BoxKind.Free));
        }

        // The state is complete before the screen opens, so the element is checked as first shown,
        // without relying on a refresh.
        world.State.VideoAdSeen = videoSeen;
        var screen = world.OpenPick();
        var element = screen.GetFreeElementObject()!;

        Assert.Equal(state, element.CurrentStatus);
        var parts = new (string Name, GameObject? Part)[]
        {
            ("Available", element._availableIcon), ("Amount", element._amountText?.GameObject), ("Camera", element._cameraIcon),
            ("Cooldown", element._cooldownIcon), ("Time", element._time?.GameObject),
        };
        // The full set of active parts is compared, sorted on both sides, so a part that should be
        // hidden fails the test as much as a missing one.
        Assert.Equal(shown.Order(StringComparer.Ordinal), parts.Where(p => p.Part!.ActiveSelf).Select(p => p.Name).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void OnCooldownTheFreeBoxButtonDoesNothing()
    {
        // A seen video and no free box put the element on cooldown, as in the second row of
        // FreeCases.
        world.State.VideoAdSeen = true;
        var screen = world.OpenPick();

        screen.GetFreeElementObject()!._lootBoxesButton!.OnClick.Invoke();
        // Half a second of engine time gives a wrongly started screen change the chance to show up
        // before the check.
        world.Engine.RunFor(0.5);

        Assert.Same(screen, world.UI.GetCurrentMenu());
    }

    [Fact]
    public void TheFreeBoxButtonOpensTheFreeBoxCountingItselfAmongItsRarity()
    {
        var free = LootBoxWorld.Rolled(8001, LootBoxRarity.Common, BoxKind.Free);
        world.State.OnNewLootBox(free);
        // A second Common box of another kind. With two of that rarity held, the reveal of the
        // free one is expected to read "+1".
        world.State.OnNewLootBox(LootBoxWorld.Rolled(8001, LootBoxRarity.Common, BoxKind.Match3));
        var screen = world.OpenPick();

        screen.GetFreeElementObject()!.ButtonAction();

        Assert.True(world.Engine.StepUntil(() => world.UI.GetCurrentMenu() is LootBoxScreen reveal && reveal.LootBox == free, 60));
        Assert.Equal("+1", ((LootBoxScreen)world.UI.GetCurrentMenu()!)._ownedAmount!.Text);
    }

    [Fact]
    public void AVideoAskedForWithoutOneReadyIsOnlyLogged()
    {
        // No free box is held and no video is ready, so the button has nothing to give: a log line
        // is expected and FreeBox stays null.
        world.SetVideos(false);
        var screen = world.OpenPick();

        screen.GetFreeElementObject()!.ButtonAction();

        Assert.Contains(world.Log.Lines, l => l.Contains("Video ad not available to get a lootbox", StringComparison.Ordinal));
        Assert.Null(world.State.FreeBox);
    }

    [Fact]
    public void AWatchedVideoGivesTheVideoBox()
    {
        // The outcome is scripted before the button starts the video, since the result arrives
        // later while the engine runs.
        world.Videos.ScriptNextVideo(Velmor.Engine.Services.LocalVideoOutcome.Rewarded);
        var screen = world.OpenPick();

        screen.GetFreeElementObject()!.ButtonAction();
        Assert.True(world.Engine.RunUntil(() => world.State.FreeBox != null, TimeSpan.FromSeconds(10), 0.05f));

        Assert.Equal(BoxKind.Video, world.State.FreeBox?.BoxOrigin);
        Assert.True(world.State.VideoAdSeen);
        // VideoAdSeen is true by now, yet the element shows HasFreeBox: a box in hand comes before
        // the cooldown.
        Assert.Equal(LootBoxFreeElement.Status.HasFreeBox, screen.GetFreeElementObject()!.CurrentStatus);
    }

    /// <summary>
    /// Covers spare widgets (5 for 3 lines, the last two hidden), too few widgets (2 for 3 lines,
    /// the third line left out) and no lines at all (all five hidden).
    /// </summary>
    [Theory]
    [InlineData(5, 3)]
    [InlineData(2, 3)]
    [InlineData(5, 0)]
    public void TheContentsPopupFillsAWidgetPerLineAndHidesTheRest(int widgets, int lines)
    {
        var root = Velmor.Rewards.LootBoxTemplates.BuildContentPopup(null);
        root.Transform.SetParent(world.UI.GetScreensRoot()!.Transform, false);
        var popup = root.GetComponent<LootBoxContentPopup>()!;
        var cells = popup._infoContainer!.GameObject.GetComponentsInChildren<LootBoxItemContentRewardDescr>(true);
        // Cuts the template down to the wanted number of cells before SetInfo fills them. The
        // template must hold at least that many, or the count check below fails.
        foreach (var extra in cells.Skip(widgets))
        {
            GameObject.DestroyImmediate(extra.GameObject);
        }

        var info = new BoxInfoDataStub(lines);
        popup.SetInfo(info.Data);

        var kept = popup.ContentWidgets;
        Assert.Equal(widgets, kept.Count);
        Assert.Equal(Enumerable.Range(0, widgets).Select(i => i < lines), kept.Select(w => w.GameObject.ActiveSelf));
        // The labels show the raw chance and not a share of the total: chances 10, 20 and 30 read
        // 10%, 20% and 30%, although they add up to 60.
        Assert.Equal(Enumerable.Range(0, System.Math.Min(widgets, lines)).Select(i => (10 * (i + 1)) + "%"), kept.Take(lines).Select(w => w.amountText!.Text));
        if (lines > 0)
        {
            kept[0].OpenDescription();
            Assert.True(popup._itemInfoRoot!.ActiveSelf);
            Assert.Equal("line 0", popup._itemInfoLabel!.Text);
            // The shared info box has to move to the cell that was opened; the small tolerance
            // allows for floating-point error.
            Assert.True(Vector3.Distance(kept[0].Transform.Position, popup._itemInfoRoot.Transform.Position) < 0.01f);
        }
    }

    /// <summary>Display data of a box with the given number of currency lines weighing 10, 20, 30 ...</summary>
    private sealed class BoxInfoDataStub
    {
        /// <summary>
        /// Runs an element through the real LootBoxData loading, so the chances shown in the popup
        /// come from that path and are not typed in here.
        /// </summary>
        public BoxInfoDataStub(int lines)
        {
            var element = Velmor.Tests.Data.Balance.CatalogueWorld.Element(8050, BalanceData.ElementType.LootBox);
            element.LootBoxConfigData = new Velmor.API.Element.LootBoxConfigData
            {
                Chance = 1,
                LootBoxComponentConfigs = [.. Enumerable.Range(0, lines).Select(i => new Velmor.API.Element.LootBoxComponentConfigData { ComponentType = 4, Chance = 10 * (i + 1), PointsValue = 1 })],
            };
            var box = new LootBoxData();
            box.LoadData(element, Velmor.Economy.RarityConversionData.CreateDefault(), new NoAssets(), new BalanceData());
            Data = new BoxInfoData(box);
            for (var i = 0; i < lines; i++)
            {
                Data.BankInfos[i] = new BoxInfo(Data.BankInfos[i].Chance, null, "line " + i);
            }
        }

        public BoxInfoData Data { get; }
    }

    /// <summary>
    /// Supplies loaders that yield no sprite, and reports each element as in the version and not
    /// deprecated, so loading needs no art.
    /// </summary>
    private sealed class NoAssets : Velmor.Match3.IMatch3ElementAssets
    {
        public Func<Sprite?> GetSpriteLoader(Velmor.API.Element.Elements element, float pixelsPerUnit) => () => null;

        public Func<Sprite?> GetThumbnailSpriteLoader(Velmor.API.Element.Elements element, float pixelsPerUnit) => () => null;

        public bool IsElementInVersion(Velmor.API.Element.Elements element) => true;

        public bool IsElementDeprecated(Velmor.API.Element.Elements element) => false;
    }
}
