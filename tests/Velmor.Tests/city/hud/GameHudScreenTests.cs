/*
 * Checks the city's main HUD: when it is shown, which of its parts are on, its badges and
 * displays, and what its buttons open. Each test gets a fresh HudWorld from the constructor, and
 * Restart replaces it when the save has to be prepared before the HUD starts. Tests act through
 * the static GameEvents, through the HUD's methods or through its buttons, then read the HUD's
 * components and the save. Where a result needs time, the engine is stepped; where no step is
 * made, the change must happen within the call itself.
 */
using System.Numerics;
using Velmor.Analytics;
using Velmor.City;
using Velmor.Core;
using Velmor.Engine;
using Velmor.Helper.InternalNotifications;
using Velmor.Item;
using Velmor.Tutorials;
using Velmor.TweenAnimations;
using Velmor.UI;

namespace Velmor.Tests.City.Hud;

public sealed class GameHudScreenTests : IDisposable
{
    private HudWorld world;

    public GameHudScreenTests()
    {
        world = new HudWorld();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// For tests that depend on what the HUD reads at its start, such as the level or the saved
    /// element mask. The old world is disposed first, because events and manager instances are
    /// reached through statics and two worlds would share them.
    /// </summary>
    private void Restart(Action<Velmor.Data.ProfileData> prepare)
    {
        world.Dispose();
        world = new HudWorld(prepare);
    }

    /// <summary>
    /// Rows are played from left to right. States do not stack: "grid+ dialog+ dialog-" ends in the
    /// normal state although the grid editor was never switched off. An off event for a state
    /// already left changes nothing, so "grid+ dialog+ grid-" stays with the dialog.
    /// </summary>
    public static TheoryData<string, string, bool> StateCases => new()
    {
        // events (editor+ on, editor- off), final state, HUD shown
        { "", nameof(GameHudScreen.NormalState), true },
        { "grid-", nameof(GameHudScreen.NormalState), true },
        { "grid+", nameof(GameHudScreen.OnGridEditorState), false },
        { "grid+ grid-", nameof(GameHudScreen.NormalState), true },
        { "grid+ road+", nameof(GameHudScreen.OnGridEditorState), false },
        { "grid+ dialog+ grid-", nameof(GameHudScreen.OnDialogScreenState), false },
        { "grid+ dialog+ dialog-", nameof(GameHudScreen.NormalState), true },
        { "grid+ scene+ scene-", nameof(GameHudScreen.NormalState), true },
        { "road+", nameof(GameHudScreen.OnRoadEditorState), false },
        { "road+ grid+ grid-", nameof(GameHudScreen.NormalState), true },
        { "road+ gd+", nameof(GameHudScreen.OnGDEditorState), false },
        { "road+ road-", nameof(GameHudScreen.NormalState), true },
        { "dialog+ scene+", nameof(GameHudScreen.OnDialogScreenState), false },
        { "dialog+ grid+", nameof(GameHudScreen.OnGridEditorState), false },
        { "scene+", nameof(GameHudScreen.OnSceneWithoutHudScreenState), false },
        { "scene+ dialog+ scene-", nameof(GameHudScreen.OnDialogScreenState), false },
        { "scene+ grid+", nameof(GameHudScreen.OnGridEditorState), false },
        { "gd+", nameof(GameHudScreen.OnGDEditorState), false },
        { "gd+ grid+ dialog+", nameof(GameHudScreen.OnGDEditorState), false },
        { "gd+ road+ road-", nameof(GameHudScreen.NormalState), true },
        { "gd+ gd-", nameof(GameHudScreen.NormalState), true },
    };

    [Theory]
    [MemberData(nameof(StateCases))]
    public void TheHudFollowsItsStateTable(string events, string expectedState, bool shown)
    {
        // Dropping empty entries makes the first row, an empty string, fire no event at all, which
        // checks the starting state.
        foreach (var e in events.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // The last character carries the switch and the rest the name: "grid+" becomes on =
            // true and "grid". A new row must keep to the five names below, since other words
            // match no case and fire nothing.
            var on = e.EndsWith('+');
            switch (e.TrimEnd('+', '-'))
            {
                case "grid": GameEvents.TriggerOnGridEditorMode(on); break;
                case "road": GameEvents.TriggerOnRoadEditorMode(on); break;
                case "dialog": GameEvents.TriggerOnDialogScreen(on); break;
                case "scene": GameEvents.TriggerOnSceneWithoutHud(on); break;
                case "gd": GameEvents.TriggerOnGDEditorScreen(on); break;
            }

            // One frame passes between events, so each is handled on its own before the next
            // arrives.
            world.Engine.Step();
        }

        world.Settle();
        Assert.Equal(expectedState, world.Hud.CurrentState.GetType().Name);
        Assert.Equal(shown, !world.Hud.IsHidingOrHidden);
    }

    /// <summary>
    /// The first check comes without a frame in between, so hiding has to begin inside the event.
    /// UpdateVisibility, which looks again at whether the HUD should show, must then not bring it
    /// back while this state lasts.
    /// </summary>
    [Fact]
    public void ASceneWithoutHudHidesItAtOnceAndOnlyTheNormalStateLetsScreensShowIt()
    {
        GameEvents.TriggerOnSceneWithoutHud(true);
        Assert.True(world.Hud.IsHidingOrHidden);
        world.Hud.UpdateVisibility();
        world.Settle();
        Assert.True(world.Hud.IsHidingOrHidden);
        Assert.False(world.Hud.CurrentState.CanPopupsCauseTransition());
    }

    [Theory]
    [InlineData(1, HudElementType.Character)]
    [InlineData(2, HudElementType.Character | HudElementType.Bank)]
    public void ANewProfileShowsTheCharacterAndFromLevel2TheBank(int level, HudElementType expected)
    {
        // The mask is worked out for a new profile when the HUD starts, so the level has to be in
        // the save before that. Level 1 gives the character alone, level 2 adds the bank.
        Restart(save => save.Stats.PlayerLevel = level);

        Assert.Equal(expected, world.Save.ActiveHudElementsMask);
        Assert.True(world.Hud._characterHudComponent!.ActiveSelf);
        Assert.Equal(level > 1, world.Hud._bankHudComponent!.ActiveSelf);
        Assert.False(world.Hud._softCurrencyHudComponent!.ActiveSelf);
        Assert.False(world.Hud._match3ElementHudComponent!.ActiveSelf);
    }

    [Fact]
    public void TheSampleMaskShowsItsPartsAndIgnoresUnknownBits()
    {
        // Bit 22 stands for an element the HUD does not know. It must neither disturb the known
        // parts nor write an error, as the last check confirms.
        Restart(save => save.ActiveHudElementsMask = (HudElementType)(3167 | (1 << 22)));

        var hud = world.Hud;
        Assert.True(hud._settingsHudComponent!.ActiveSelf);
        Assert.True(hud._softCurrencyHudComponent!.ActiveSelf);
        Assert.True(hud._hardCurrencyHudComponent!.ActiveSelf);
        Assert.True(hud._experienceHudComponent!.ActiveSelf);
        Assert.True(hud._itemsHudComponent!.ActiveSelf);
        Assert.True(hud._characterHudComponent!.ActiveSelf);
        Assert.True(hud._galleryHudComponent!.ActiveSelf);
        Assert.True(hud._match3ElementHudComponent!.ActiveSelf);
        Assert.False(hud._pointsHudComponent!.ActiveSelf);
        Assert.False(hud._livesBoxHudComponent!.ActiveSelf);
        Assert.False(hud._desiresHudComponent!.ActiveSelf);
        Assert.Empty(world.Log.Errors);
    }

    /// <summary>
    /// The second call repeats a bit that is already on, together with a new one. Both must end up
    /// on, which would fail if the repeated bit were toggled instead of added.
    /// </summary>
    [Fact]
    public void EnablingACombinedTypeAddsOnlyTheMissingBitsAndDisablingClearsThem()
    {
        var hud = world.Hud;
        hud.EnableHudElement(HudElementType.CurrencySoft);
        hud.EnableHudElement(HudElementType.CurrencySoft | HudElementType.CurrencyHard);

        Assert.True(hud.IsHudElementEnabled(HudElementType.CurrencySoft | HudElementType.CurrencyHard));
        Assert.True(hud._hardCurrencyHudComponent!.ActiveSelf);
        // Clearing a combined type must touch just the bits it names, so the soft currency stays
        // on.
        hud.DisableHudElement(HudElementType.CurrencyHard | HudElementType.OMeter);
        Assert.False(hud.IsHudElementEnabled(HudElementType.CurrencyHard));
        Assert.True(hud.IsHudElementEnabled(HudElementType.CurrencySoft));
        Assert.False(hud._hardCurrencyHudComponent.ActiveSelf);

        // Checked through the mask only, in both directions, without looking at a component.
        hud.EnableHudElement(HudElementType.Mission);
        Assert.True(hud.IsHudElementEnabled(HudElementType.Mission));
        hud.DisableHudElement(HudElementType.Mission);
        Assert.False(hud.IsHudElementEnabled(HudElementType.Mission));
    }

    /// <summary>
    /// A reward needs a visible place to land, so starting its animation enables the part: the skin
    /// record switches on the character, the booster record the Match-3 part. No frame is stepped,
    /// so both animations are still counted as running.
    /// </summary>
    [Fact]
    public void ARewardFlyingToAHiddenPartSwitchesThatPartOn()
    {
        Assert.False(world.Hud._match3ElementHudComponent!.ActiveSelf);
        RewardAnimationsManager.Instance!.PlayRecordAnimation(Vector3.Zero, new SkinRecord(EarnSource.Unknown, 5, 1));
        RewardAnimationsManager.Instance.PlayRecordAnimation(Vector3.Zero, new BoosterRecord(2, 1));

        Assert.True(world.Hud.IsHudElementEnabled(HudElementType.Character));
        Assert.True(world.Hud.IsHudElementEnabled(HudElementType.Match3));
        Assert.True(world.Hud._match3ElementHudComponent.ActiveSelf);
        Assert.Equal(2, RewardAnimationsManager.Instance.ActiveAnimationsCount);
    }

    /// <summary>
    /// The types are compared as a sequence, so adding or moving a landing place in the HUD means
    /// changing this list as well.
    /// </summary>
    [Fact]
    public void TheHudRegistersItsLandingPlacesInTheirOrderAndDropsThemWhenDisabled()
    {
        var types = world.Hud.RewardTargets.Select(t => t.Type).ToArray();
        Assert.Equal(
        [
            RewardTargetType.SoftCurrency, RewardTargetType.HardCurrency, RewardTargetType.EventCurrency, RewardTargetType.SeasonalExperience,
            RewardTargetType.PlayerExperience, RewardTargetType.OMeterPoints, RewardTargetType.InventoryItem, RewardTargetType.Character,
            RewardTargetType.CharacterSkin, RewardTargetType.CharacterSkinCard, RewardTargetType.LootBox, RewardTargetType.Buildings,
            RewardTargetType.PowerUps, RewardTargetType.Boosters, RewardTargetType.Life, RewardTargetType.InfiniteLife,
        ], types);
        var manager = RewardAnimationsManager.Instance!;
        Assert.Same(world.Hud._livesBoxTarget!.GameObject, manager.FindRewardTargetByType(RewardTargetType.InfiniteLife)!.Target);

        // Disabling the HUD object must take its targets out of the manager at once; otherwise a
        // later reward could be sent to a place that is not shown.
        world.Hud.GameObject.SetActive(false);
        Assert.Null(manager.FindRewardTargetByType(RewardTargetType.InfiniteLife));
    }

    /// <summary>
    /// Adds an element that is visible by default; a test hides it by raising the level it needs or
    /// by giving it no catalogue tab. The id also forms the picture's path, so each id gets its own
    /// picture.
    /// </summary>
    private GridElementBaseData CatalogueElement(int id, int minLevel = 0, GalleryTabType tab = GalleryTabType.Buildings)
    {
        var data = new DecorationData { ElementId = id, Name = "element " + id, IsInVersion = true, MinLevelRequired = minLevel, GalleryTabType = tab };
        world.Catalogue.AddGridElement(data);

        // The catalogue shows only elements whose picture is on the device.
        Velmor.Engine.Resources.Register(Velmor.Assets.AssetDatabase.ELEMENTS_FOLDER + id, new Velmor.Engine.Texture2D(4, 4));
        return data;
    }

    [Fact]
    public void TheCatalogueBadgeShowsForNewElementsThePlayerCanSee()
    {
        var badge = world.Hud.GalleryNotification!.GameObject;
        Assert.False(badge.ActiveSelf);

        // Elements 10 and 11 show no badge, one for its required level of 50 and the other for
        // having no tab. They are still noted as unviewed, so the list and the badge follow
        // different rules.
        GameEvents.TriggerOnNewGridElement(CatalogueElement(10, minLevel: 50));
        Assert.False(badge.ActiveSelf);
        GameEvents.TriggerOnNewGridElement(CatalogueElement(11, tab: GalleryTabType.None));
        Assert.False(badge.ActiveSelf);
        GameEvents.TriggerOnNewGridElement(CatalogueElement(12));
        Assert.True(badge.ActiveSelf);
        Assert.Equal([10, 11, 12], world.Save.UnviewedGridElements);

        GameEvents.TriggerGalleryNotification(false);
        Assert.False(badge.ActiveSelf);
        // Announcing element 12 a second time does not add it to the list again, but does bring
        // the badge back after it was switched off.
        GameEvents.TriggerOnNewGridElement(CatalogueElement(12));
        Assert.Equal([10, 11, 12], world.Save.UnviewedGridElements);
        Assert.True(badge.ActiveSelf);
    }

    [Fact]
    public void AWonLevelBadgesTheElementsItUnlocks()
    {
        var unlocked = CatalogueElement(20);
        unlocked.Match3UnlockLevel = 6;
        // The save is moved on to level 7 before the event for level 6 is fired, as it would stand
        // after a win. The element unlocks at 6, the level just won.
        world.Save.Match3Data.Level.CurrentLevel = 7;
        GameEvents.TriggerOnMatch3LevelWin(6);

        Assert.Equal([20], world.Save.UnviewedGridElements);
        Assert.True(world.Hud.GalleryNotification!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The badge is read straight after each event, so it has to change within the event and not on
    /// a later frame.
    /// </summary>
    [Fact]
    public void TheDesiresBadgeFollowsItsEvent()
    {
        GameEvents.TriggerOnDesireUpdate(true);
        Assert.True(world.Hud._desiresNotification!.GameObject.ActiveSelf);
        GameEvents.TriggerOnDesireUpdate(false);
        Assert.False(world.Hud._desiresNotification.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Uses one character that is in the catalogue and one, 6404, that is not. For the missing one
    /// the name and picture are hidden, while the camera keeps following 6001.
    /// </summary>
    [Fact]
    public void ThePortraitPutsTheCameraOnItsCharacterAndAMissingDefinitionLeavesTheCameraAlone()
    {
        var input = new GameObject("Input").AddComponent<GameInput>();
        world.Catalogue.AddCharacterData(new Velmor.Characters.CharacterData { Id = 6001, Name = "Mira" });
        world.Engine.Step();

        world.Hud.SetSelectedCharacter(6001);
        Assert.Equal(6001, input.FollowedCharacterId);
        Assert.True(world.Hud._characterName!.Enabled);
        Assert.Equal("Mira", world.Hud._characterName.Text);

        world.Hud.SetSelectedCharacter(6404);
        Assert.Equal(6001, input.FollowedCharacterId);
        Assert.False(world.Hud._characterName.Enabled);
        Assert.False(world.Hud._characterImage!.Enabled);
    }

    [Fact]
    public void ATutorialThatTakesTheCatalogueButtonKeepsTheCatalogueClosed()
    {
        // Returning true marks the press as taken, which stops the HUD from opening the catalogue.
        // The counter proves that the press did reach the consumer.
        var pressed = 0;
        bool Take(HudElementType type)
        {
            pressed++;
            return true;
        }

        NotificationCenter.For<EventHUDButtonPressed>().AddConsumerFor(HudElementType.Gallery, 0, Take);
        try
        {
            world.Hud.OpenGallery();
        }
        finally
        {
            // The notification center is static, so a consumer left behind by a failing test would
            // go on taking presses in later ones. The finally block removes it in either case.
            NotificationCenter.For<EventHUDButtonPressed>().RemoveConsumerFor(HudElementType.Gallery, Take);
        }

        Assert.Equal(1, pressed);
        // Gives the catalogue time to appear before its absence is checked, as it takes some
        // frames to open. The second press, now without a consumer, shows that the button itself
        // works.
        world.Engine.RunFor(0.5);
        Assert.Null(world.Manager.GetOpenedMenuScreen(MenuScreenType.Gallery));
        world.Hud.OpenGallery();
        Assert.True(world.Engine.StepUntil(() => world.Manager.GetOpenedMenuScreen(MenuScreenType.Gallery) is Gallery { IsOpen: true, CurrentGalleryTab: GalleryTabType.Character }, 30), "the catalogue opens on its characters tab");
    }

    /// <summary>
    /// The button's action is held back until its explanation card closes, so the counter stays at
    /// 0 while the card is open. The card is already recorded as shown at that point, and a later
    /// press therefore runs the action directly.
    /// </summary>
    [Fact]
    public void TheFirstPressOnAFeatureButtonShowsItsCardAndActsWhenTheCardCloses()
    {
        var button = new GameObject("O-meter button").AddComponent<HudActionButton>();
        button._hudElementType = HudElementType.OMeter;
        var opened = 0;
        button.Action = () => opened++;

        button.OnClick();
        ExplanationCard? card = null;
        Assert.True(world.Engine.StepUntil(() => (card = GameObject.FindFirstObjectByType<ExplanationCard>()) != null && card.IsOpen, 20));
        Assert.Equal(ExplanationType.OMeter, card!.Type);
        Assert.Equal(0, opened);
        Assert.True(world.Manager.WasExplanationShowedAfterFirstClick(ExplanationType.OMeter));

        // Closing runs the held action within the same call; no frame is stepped before the
        // counter is read.
        card.Close();
        Assert.Equal(1, opened);
        button.OnClick();
        Assert.Equal(2, opened);
    }

    /// <summary>
    /// Soft currency and bank map to None. The character's card is the one for missions, so the
    /// names of part and card need not match.
    /// </summary>
    [Theory]
    [InlineData(HudElementType.Experience, ExplanationType.Xp)]
    [InlineData(HudElementType.Character, ExplanationType.GenericMissions)]
    [InlineData(HudElementType.Gallery, ExplanationType.Gallery)]
    [InlineData(HudElementType.SeasonPassEvent, ExplanationType.SeasonPassEvent)]
    [InlineData(HudElementType.CurrencySoft, ExplanationType.None)]
    [InlineData(HudElementType.Bank, ExplanationType.None)]
    public void EachPartNamesItsCard(HudElementType part, ExplanationType card) => Assert.Equal(card, HudButton.GetExplanationType(part));

    /// <summary>
    /// A population of 6 out of 12 sets the bar to 0.5. The target value is read rather than the
    /// drawn one, so the result does not depend on how far the bar has moved.
    /// </summary>
    [Fact]
    public void TheDisplaysShowTheSaveAndTheMaxLevelText()
    {
        world.Save.Stats.Population = 6;
        world.Save.Stats.MaxPopulation = 12;
        GameEvents.TriggerOnStatsUpdate();
        Assert.Equal("6", world.Hud._populationText!.Text);
        Assert.Equal(0.5f, world.Hud._populationBar!.TargetValue, 3);

        world.Save.Stats.PlayerLevel = 99;
        // The largest possible experience must neither overflow nor push the bar past full: its
        // target is exactly 1.
        world.Save.Stats.Experience = int.MaxValue;
        GameEvents.TriggerOnStatsUpdate();
        Assert.Equal(1f, world.Hud._experienceBar!.TargetValue);
        Assert.Equal("99", world.Hud._levelText!.Text);
    }

    [Fact]
    public void TheHudAnnouncesItIsReadySoTheFlyInReplaysSavedRewards()
    {
        // Puts a reward of 30 soft currency in the save as if the game had closed during its
        // flight. On the next start it must be paid once and leave the list, or it would be paid
        // again at every start.
        Restart(save => save.RecordsInAnimation.Add(new CurrencyRecord(EarnSource.Unknown, Velmor.Economy.CurrencyType.Soft, 30).GetRecordInfo()));
        world.Engine.RunFor(1f);
        Assert.Equal(30, world.Save.Wallet.GetCurrency(Velmor.Economy.CurrencyType.Soft).Amount);
        Assert.Empty(world.Save.RecordsInAnimation);
    }

    // The HUD holds the fortune teller's button: hidden below the feature's unlock level, shown as the player
    // reaches it (the level update, no restart), and a tap opens the fortune teller.
    [Fact]
    public void TheFortuneTellerButtonIsOnTheHudFromItsUnlockLevel()
    {
        world.Manager.ScreensFactory.Table.AddMenu(MenuScreenType.FortuneTeller, () => Velmor.Activities.FortuneTellerTemplate.Build(null));
        // The unlock level is set on the test's catalogue next, which works only if the balance
        // manager reads that same object.
        Assert.Same(world.Catalogue, Velmor.Data.BalanceManager.Instance!.Data);
        // The first argument is the unlock level, 6, as the levels in the loop below show.
        world.Catalogue.FortuneTellerData.Init(6, 600, 10, 20, 30, 40);
        var button = world.Hud._fortuneTellerHudBtn;
        Assert.NotNull(button);
        Assert.True(button.Transform.IsChildOf(world.Hud.Transform));

        // Levels 5 and 6 test both sides of the boundary, and 7 shows that the button stays. The
        // level is written to the save before the event, because the event itself carries no
        // level.
        foreach (var (level, shown) in new[] { (1, false), (5, false), (6, true), (7, true) })
        {
            world.Save.Stats.PlayerLevel = level;
            GameEvents.TriggerOnLevelUp();
            Assert.True(shown == button.GameObject.ActiveSelf, "at level " + level);
        }

        // Goes through the button's own click event rather than a HUD method, so the wiring
        // between the two is tested as well.
        button.GetComponent<Velmor.Engine.UI.Button>()!.OnClick.Invoke();
        Assert.True(world.Engine.StepUntil(() => world.Manager.GetCurrentMenu() is Velmor.Activities.FortuneTellerManager, 30), "the fortune teller did not open");
    }
}
