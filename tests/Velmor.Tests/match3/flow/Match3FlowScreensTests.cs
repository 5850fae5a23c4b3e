/*
 * Plays through the match-3 screens with a test host in place of the game's services. A test
 * prepares the host's progress, catalogue, wallet and level texts, opens a screen with OpenEntry
 * or OpenComplete, and acts through Tap, a button click or a screen method. Results are read from
 * the screen's widgets, the manager's current menu, the preferences and host.Calls, an ordered log
 * of what the screens asked of the host. Opening, closing and animating take engine time, so many
 * checks come after RunFor or StepUntil.
 */
using Kestrava.Game.Common;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Item;
using Velmor.Match3;
using Velmor.SDK;
using Velmor.UI;

namespace Velmor.Tests.Match3;

/// <summary>The level-entry, buy-booster and level-complete screens built from their templates, on the headless engine.</summary>
public sealed class Match3FlowScreensTests : IDisposable
{
    private readonly TestEngine engine = TestEngine.Start(screenWidth: 1792, screenHeight: 828);
    private readonly Match3FlowTestHost host = new();
    private readonly IDisposable services;
    private readonly UIManager manager;

    public Match3FlowScreensTests()
    {
        // The host is put in place before the manager and its screens exist, so whatever they ask
        // for on start already reaches the test host.
        services = GameServices.Swap(s => s with { Match3Flow = host });
        manager = new GameObject("UIManager").AddComponent<UIManager>();
        manager.ScreensFactory = new UIScreensFactory(manager, new UIScreensTable());
        engine.Step();
        // Levels 1 to 6 get a text whose goal amount is 10 plus the level number, which lets a
        // test tell from the amount which level was loaded. Higher levels have no text until a
        // test adds one.
        for (var level = 1; level <= 6; level++)
        {
            host.LevelTexts[level] = Match3FlowTestHost.LevelText(10 + level);
        }
    }

    public void Dispose()
    {
        services.Dispose();
        engine.Dispose();
    }

    [Fact]
    public void TheEntryScreenShowsTheLevelItsDifficultyGoalsMedalsAndPremiumReward()
    {
        host.Data.Level.CurrentLevel = 4;
        host.Data.Level.LevelScore = 250;
        // Level 4 has difficulty 3, which the screen words as super hard, a soft reward of 40 and
        // a premium reward of 7. Only the premium one appears in the special reward widget.
        host.AddLevel(4, 3, "soft:40", "Premium:7");

        var screen = OpenEntry();

        // Localized labels show their key in brackets here, so the checks compare keys and not
        // translated wording.
        Assert.Equal("[match3_screens_level_info]", screen._levelText!.Text);
        Assert.Equal("[" + Match3EntryScreen.SUPER_HARD_LEVEL_KEY + "]", screen._difficultyText!.Text);
        // Goal widgets may exist without being active, so only the active ones are counted.
        Assert.Single(screen._instantiatedGoals, g => g.GameObject.ActiveSelf);
        // 14 is 10 + 4, the goal amount of level 4's text.
        Assert.Equal(14, screen._instantiatedGoals[0].Amount);
        // The medals need engine time before they are lit. The saved score of 250 then lights two
        // of the three.
        engine.RunFor(1f);
        Assert.Equal([true, true, false], LitStars(screen));
        Assert.True(screen._specialRewardUI!.GameObject.ActiveSelf);
        Assert.Equal(7, screen._specialRewardUI.ShownAmount);
        Assert.True(screen._closeButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void NoLevelTextLogsTheErrorAndShowsNoScreen()
    {
        host.LevelTexts.Clear();
        Match3EntryScreen.ShowMatch3EntryScreen();
        engine.RunFor(0.5f);
        // The error is logged and the menu stays empty, so a missing level text does not leave a
        // half-built screen open.
        Assert.Null(manager.GetCurrentMenu());
        Assert.Contains(engine.Log.Lines, l => l.Message.Contains("No match 3 level data found to load", StringComparison.Ordinal));
    }

    [Fact]
    public void PlayWritesTheSelectedAndOMeterBoostersAndLoadsTheLevel()
    {
        host.AddBooster(BoosterType.Bomb, 101);
        host.AddBooster(BoosterType.Firework, 102);
        host.AddBooster(BoosterType.CrystalBall, 103);
        host.Data.OnElementAcquired(BoosterType.Bomb, 1);
        host.Data.OnElementAcquired(BoosterType.CrystalBall, 2);
        host.Milestones = true;
        host.ReachedMilestones.Add(new BoosterRecord(102, 1));
        // Id 999 matches no booster added above, so this milestone must be left out: one O-meter
        // booster is written, not two.
        host.ReachedMilestones.Add(new BoosterRecord(999, 1));
        var screen = OpenEntry();

        // CrystalBall is tapped first although it was added last. The keys below follow the order
        // of tapping, with the count stored separately so that a reader knows how many keys are
        // valid.
        Tap(screen, BoosterType.CrystalBall);
        Tap(screen, BoosterType.Bomb);
        screen.TriggerAction();

        Assert.Equal((int)BoosterType.CrystalBall, Preferences.GetInt("SelectedBooster_0", -1));
        Assert.Equal((int)BoosterType.Bomb, Preferences.GetInt("SelectedBooster_1", -1));
        Assert.Equal(2, Preferences.GetInt("SelectedBoostersCount", -1));
        Assert.Equal((int)BoosterType.Firework, Preferences.GetInt("OMeterBooster_0", -1));
        Assert.Equal(1, Preferences.GetInt("OMeterBoostersCount", -1));
        // The life is asked for before the level is loaded; the order in this log is part of the
        // check.
        Assert.Equal(["consume lives in flight", "load match3"], host.Calls);
    }

    [Theory]
    [InlineData(false, true, "retry match3")]
    [InlineData(true, true, "load match3")]
    [InlineData(false, false, "load match3")]
    public void PlayRetriesInsideTheMatch3SceneOnlyAfterALostLevel(bool lvlWon, bool running, string expected)
    {
        host.RunningMatch3 = running;
        var screen = OpenEntry(lvlWon);
        screen.TriggerAction();
        // With nothing selected the counts are still written as 0. Without that, counts from an
        // earlier play would remain and its boosters would be applied again.
        Assert.Equal(0, Preferences.GetInt("SelectedBoostersCount", -1));
        Assert.Equal(0, Preferences.GetInt("OMeterBoostersCount", -1));
        // A retry needs both a lost level and a running match-3 scene; either one alone leads to a
        // normal load.
        Assert.Equal(expected, host.Calls.Last());
    }

    [Fact]
    public void WithoutALifePlayOpensTheLivesScreenAndWritesNothing()
    {
        host.Lives = false;
        var screen = OpenEntry();
        screen.TriggerAction();
        Assert.Equal(["consume lives in flight", "lives screen"], host.Calls);
        // The key must be absent, not 0: the refusal comes before anything is written.
        Assert.False(Preferences.HasKey("SelectedBoostersCount"));
    }

    [Fact]
    public void TappingASelectedBoosterDeselectsItAndAFreeOneStaysSelected()
    {
        host.AddBooster(BoosterType.Bomb, 101);
        host.AddBooster(BoosterType.Firework, 102);
        host.Data.OnElementAcquired(BoosterType.Bomb, 2);
        var screen = OpenEntry();

        Tap(screen, BoosterType.Bomb);
        Assert.Equal([BoosterType.Bomb], screen.GetSelectedBoostersType());
        Tap(screen, BoosterType.Bomb);
        Assert.Empty(screen.GetSelectedBoostersType());

        // Firework is not owned here, but a free booster can be selected anyway, and tapping it
        // does not take the selection away.
        screen.SetFreeAndSelect(BoosterType.Firework, true);
        Tap(screen, BoosterType.Firework);
        Assert.Equal([BoosterType.Firework], screen.GetSelectedBoostersType());
        Assert.True(screen._instantiatedBoosters[1].Free);
    }

    [Fact]
    public void ABoosterNotOwnedOpensTheBuyScreenAndAfterBuyingAPackTheEntryScreenReturnsShowingIt()
    {
        var bomb = host.AddBooster(BoosterType.Bomb, 101, price: 10, sellAmount: 3);
        host.TestWallet.Add(Velmor.Analytics.EarnSource.Unknown, Currency.CreateCurrency(50, CurrencyType.Hard, "Hard"));
        var entry = OpenEntry();

        Tap(entry, BoosterType.Bomb);
        engine.RunFor(0.5f);
        var buy = Assert.IsType<Match3BuyBoosterScreen>(manager.GetCurrentMenu());
        // The screen charges for the whole pack: 3 pieces at 10 each make 30.
        Assert.Equal(30, buy.GetFinalPrice().Amount);
        Assert.Equal("Bomb", buy._levelText!.Text);
        // The entry screen is gone, or about to be, while the buy screen is open. The one that
        // returns is therefore a new object that reads the owned amount afresh.
        Assert.True(entry.IsDestroyed || entry.GameObject.IsDestroyPending);

        buy.Buy();
        engine.RunFor(0.5f);
        var again = Assert.IsType<Match3EntryScreen>(manager.GetCurrentMenu());
        // 50 hard currency minus the pack price of 30 leaves 20.
        Assert.Equal(20, host.TestWallet.GetCurrency(CurrencyType.Hard).Amount);
        Assert.Equal(3, host.Data.GetElementAmount(BoosterType.Bomb));
        Assert.Equal("3", again._instantiatedBoosters[0]._amountText!.Text);
        // Buying does not select the booster; the player has to tap it again.
        Assert.Empty(again.GetSelectedBoostersType());
    }

    [Fact]
    public void ABuyScreenWithoutTheMoneyBuysNothing()
    {
        // The wallet is left without any added currency, so the price of 30 cannot be paid. The
        // buy screen stays open and nothing is added to the progress.
        host.AddBooster(BoosterType.Bomb, 101, price: 10, sellAmount: 3);
        var entry = OpenEntry();
        Tap(entry, BoosterType.Bomb);
        engine.RunFor(0.5f);
        var buy = Assert.IsType<Match3BuyBoosterScreen>(manager.GetCurrentMenu());
        buy.Buy();
        engine.RunFor(0.5f);
        Assert.Same(buy, manager.GetCurrentMenu());
        Assert.Equal(0, host.Data.GetElementAmount(BoosterType.Bomb));
    }

    [Fact]
    public void WithoutALoadedProgressABoosterPackIsNotPaidFor()
    {
        host.AddBooster(BoosterType.Bomb, 101, price: 10, sellAmount: 3);
        host.TestWallet.Add(Velmor.Analytics.EarnSource.Unknown, Currency.CreateCurrency(50, CurrencyType.Hard, "Hard"));
        var entry = OpenEntry();
        Tap(entry, BoosterType.Bomb);
        engine.RunFor(0.5f);
        var buy = Assert.IsType<Match3BuyBoosterScreen>(manager.GetCurrentMenu());
        // Both ways to the progress are cut: the screen's own reference and what the host would
        // give. The pack could not be stored then, so the purchase has to stop before the wallet
        // is charged, and the 50 stays whole.
        buy._match3Data = null;
        host.NoProgress = true;
        buy.Buy();
        Assert.Equal(50, host.TestWallet.GetCurrency(CurrencyType.Hard).Amount);
        Assert.Contains(engine.Log.Lines, l => l.Message.Contains("the booster pack is not bought", StringComparison.Ordinal));
    }

    [Fact]
    public void ALockedBoosterShowsItsUnlockLevelInsteadOfBeingSelected()
    {
        host.AddBooster(BoosterType.Bomb, 101, unlockLevel: 9);
        // Owning five pieces does not help: the unlock level of 9 is checked before the owned
        // amount, so the tap opens the dialog instead.
        host.Data.OnElementAcquired(BoosterType.Bomb, 5);
        var screen = OpenEntry();
        Tap(screen, BoosterType.Bomb);
        Assert.Empty(screen.GetSelectedBoostersType());
        Assert.True(screen._instantiatedBoosters[0]._lockedDialog!.ActiveSelf);
        Assert.True(screen._hideDialogButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheCompleteScreenBooksTheRewardsAndTheNextButtonCreditsTheOMeterAtOnce()
    {
        host.AddLevel(3, 1, "soft:100");
        host.TestEntities.CustomOptions!.Match3BoosterConversion = 25;
        // The progress has already moved on to level 4 when this screen opens, so the level it
        // reports as won is 3.
        host.Data.Level.CurrentLevel = 4;
        var screen = OpenComplete();

        screen.Score = 250;
        // The second argument, 4, is converted at 25 coins each. With the 100 from the catalogue
        // this makes the 200 coins that are booked.
        screen.SetLevelInfo(new KitJsonSerializer().Deserialize<Level>(Match3FlowTestHost.LevelText()), 4);
        screen.ShowWinPopUp();

        Assert.Equal("[match3_screens_level_info]", screen._levelText!.Text);
        Assert.True(screen._actionButton!.GameObject.ActiveSelf);
        Assert.True(screen._backToCityButton!.GameObject.ActiveSelf);
        Assert.False(screen._maxLevelButton!.GameObject.ActiveSelf);
        Assert.Contains("win 3 soft 200 hard 0 stars 2", host.Calls);
        // Two rewards are stored, the 200 coins and 2 points. Both are pending in the save before
        // the coin animation has run, so closing the app early loses neither.
        Assert.Equal([2, 200], host.Data.LevelRewards!.Select(r => r.Amount).OrderBy(a => a));

        // The coins widget counts from 100 to 200 once the candies' coins have flown in.
        Assert.Equal(100, screen._coinsReward!.ShownAmount);
        engine.RunFor(4f);
        Assert.Equal(200, screen._coinsReward.ShownAmount);
        Assert.False(screen._convertedBoosterReward!.GameObject.ActiveSelf);

        screen.TriggerAction();
        // The points are handed over at once and removed from the pending list, which keeps them
        // from being paid a second time later.
        Assert.Equal(2, host.Collected.Single().Amount);
        Assert.DoesNotContain(host.Data.LevelRewards!, r => r.ItemType == (int)ItemType.Points);
        Assert.Contains("entry screen as default True", host.Calls);
        engine.RunFor(0.5f);
        Assert.IsType<Match3EntryScreen>(manager.GetCurrentMenu());
    }

    [Fact]
    public void TheNextButtonAlsoPaysPointsStillPendingFromAnEarlierWin()
    {
        host.AddLevel(3, 1, "soft:100");
        host.Data.Level.CurrentLevel = 4;
        // Rewards left over from an earlier win: 30 points and 40 coins that have not been handed
        // over.
        host.Data.AddAndSaveLevelRewards([
            new MatchLevelReward { ItemType = (int)ItemType.Points, Amount = 30 },
            new MatchLevelReward { ItemType = (int)ItemType.Currency, Amount = 40, CurrencyType = "Soft" },
        ]);
        var screen = OpenComplete();
        screen.Score = 250;
        screen.SetLevelInfo(new KitJsonSerializer().Deserialize<Level>(Match3FlowTestHost.LevelText()), 0);

        screen.TriggerAction();

        // The old 30 points and the new 2 are both collected, as separate rewards. The coins stay
        // pending, also as separate entries of 40 and 100.
        Assert.Equal([2, 30], host.Collected.Select(r => r.Amount).Order());
        Assert.DoesNotContain(host.Data.LevelRewards!, r => r.ItemType == (int)ItemType.Points);
        Assert.Equal([40, 100], host.Data.LevelRewards!.Where(r => r.ItemType == (int)ItemType.Currency).Select(r => r.Amount).Order());
    }

    [Fact]
    public void BackToTheCityKeepsThePointsPending()
    {
        host.Data.Level.CurrentLevel = 4;
        var screen = OpenComplete();
        screen.Score = 50;
        screen.SetLevelInfo(new KitJsonSerializer().Deserialize<Level>(Match3FlowTestHost.LevelText()), 0);
        screen.BackToCityBuilder();
        // Leaving for the city collects nothing. The points entry stays in the list, even with
        // amount 0, which is what a score of 50 gives here.
        Assert.Empty(host.Collected);
        Assert.Contains(host.Data.LevelRewards!, r => r.ItemType == (int)ItemType.Points && r.Amount == 0);
        Assert.Equal("back to city", host.Calls.Last());
    }

    // won level (current level - 1), allowed maximum, next level file present, next shown, exit button shown
    [Theory]
    [InlineData(1, 100, true, false, "city")]
    [InlineData(4, 4, true, false, "max")]
    [InlineData(4, 100, false, false, "max")]
    [InlineData(4, 100, true, true, "city")]
    public void TheNextButtonNeedsANextLevelAndAWonLevelAboveOne(int won, int maxLevel, bool nextFile, bool nextShown, string exit)
    {
        host.Data.Level.CurrentLevel = won + 1;
        host.TestEntities.CustomOptions!.M3AllowedMaxLevel = maxLevel;
        // The constructor provides texts for levels 1 to 6, so the next level exists unless it is
        // removed here.
        if (!nextFile)
        {
            host.LevelTexts.Remove(won + 1);
        }

        var screen = OpenComplete();
        // After winning level 1 the next button is hidden although level 2 exists, and the city
        // button is shown. At the allowed maximum, or without a next level file, the max-level
        // button takes the place of both.
        Assert.Equal(nextShown, screen._actionButton!.GameObject.ActiveSelf);
        Assert.Equal(exit == "city", screen._backToCityButton!.GameObject.ActiveSelf);
        Assert.Equal(exit == "max", screen._maxLevelButton!.GameObject.ActiveSelf);
        Assert.False(screen._closeButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheBannerEndsWithTheAnimationEventAndTheUnlockedElementsAreAnnounced()
    {
        host.Data.Level.CurrentLevel = 3;
        // Keyed by the won level: the current level is 3, so the elements announced are those of
        // level 2.
        host.UnlockedElements[2] = [2001, 2002];
        var raised = 0;
        // The listener is attached in the opening callback, early enough to catch the end of the
        // banner. The count must be 0 right after opening and exactly 1 once the banner has run.
        var screen = OpenComplete(s => s.OnCompleteLevelAnimation += () => raised++);
        Assert.Equal(0, raised);
        engine.RunFor(2.5f);
        Assert.Equal(1, raised);

        screen.Score = 0;
        screen.SetLevelInfo(new KitJsonSerializer().Deserialize<Level>(Match3FlowTestHost.LevelText()), 0);
        // Counts active widgets only, one for each unlocked element id.
        Assert.Equal(2, screen._unlockedElements.Count(w => w.GameObject.ActiveSelf));
        Assert.All(screen._unlockedElements, w => Assert.Equal("[match3_level_completed_new_label]", w.amountText!.Text));
    }

    [Fact]
    public void TheCityButtonShowsTheLevelOrTheMaxLevelText()
    {
        host.AddLevel(121);
        host.Data.Level.CurrentLevel = 121;
        var root = RectTransform.Create("Button", manager.GetScreensRoot());
        var button = root.GameObject.AddComponent<Match3Button>();
        button._match3Level = root.GameObject.AddComponent<Label>();
        button._playMatch3Button = root.GameObject.AddComponent<Button>();

        // The current level of 121 lies above the allowed 120, so the button shows the max-level
        // text and a click opens nothing.
        host.TestEntities.CustomOptions!.M3AllowedMaxLevel = 120;
        button.SetComponent();
        Assert.Equal("[match3_max_level]", button._match3Level.Text);
        button._playMatch3Button.OnClick.Invoke();
        engine.RunFor(0.5f);
        Assert.Null(manager.GetCurrentMenu());

        host.TestEntities.CustomOptions.M3AllowedMaxLevel = 121;
        // Level 121 is outside the prepared range, so it needs its own text before the entry
        // screen can open. SetComponent then runs again to apply the raised limit.
        host.LevelTexts[121] = Match3FlowTestHost.LevelText();
        button.SetComponent();
        Assert.Equal("121", button._match3Level.Text);
        button._playMatch3Button.OnClick.Invoke();
        engine.RunFor(0.5f);
        Assert.IsType<Match3EntryScreen>(manager.GetCurrentMenu());
    }

    [Fact]
    public void TheCityOpensTheEntryScreenWhenTheLevelFileIsThereElseEntersTheLevel()
    {
        Match3EntryScreen.OpenFromCity();
        engine.RunFor(0.5f);
        Assert.IsType<Match3EntryScreen>(manager.GetCurrentMenu());
        // Opening the entry screen asks nothing of the host; a life or a level load is requested
        // only when the player starts.
        Assert.Empty(host.Calls);

        manager.GetCurrentMenu()!.Close();
        engine.RunFor(0.5f);
        // Without a level text there is nothing for the entry screen to show, so the city goes
        // straight to loading the level.
        host.LevelTexts.Clear();
        Match3EntryScreen.OpenFromCity();
        Assert.Equal(["load match3"], host.Calls);
    }

    [Fact]
    public void TheContinueBonusShowsTheLayoutOfTheDistinctBoosters()
    {
        var go = new GameObject("Bonus");
        var bonus = go.AddComponent<Match3ContinueBonus>();
        var container = new GameObject("Boosters");
        bonus._boosterContainer = container;
        // Builds three layouts holding one, two and three pictures, so the number of distinct
        // boosters can choose the one that fits.
        for (var i = 1; i <= 3; i++)
        {
            var layout = RectTransform.Create("Layout " + i, null);
            for (var j = 0; j < i; j++)
            {
                RectTransform.Create("Picture", layout).GameObject.AddComponent<Image>();
            }

            bonus._boosterImageContainers.Add(layout);
        }

        bonus._bonusAmount = go.AddComponent<Label>();
        // Booster 5 appears twice, which leaves the distinct ids 5 and 7 and therefore layout 2.
        // The label's 3 equals the length of the list with the repeat included.
        bonus.Setup(5, [5, 5, 7]);
        Assert.Equal(2, bonus.ShownLayout);
        Assert.Equal([5, 7], bonus.ShownBoosterIds);
        Assert.Equal("3", bonus._bonusAmount.Text);
        // An empty list hides the whole container, so the layout from the previous call does not
        // remain visible.
        bonus.Setup(5, []);
        Assert.False(container.ActiveSelf);
    }

    /// <summary>
    /// 1234 passes only the first threshold of 1000, which gives one medal. 5000 equals the third
    /// threshold and gives all three, so reaching a threshold exactly is enough. An alternative
    /// text replaces the points line.
    /// </summary>
    [Theory]
    [InlineData(1234, null, "Points: 1234", 1)]
    [InlineData(5000, "Best run", "Best run", 3)]
    public void TheDesignersCompleteScreenShowsTheLevelsNamePointsAndMedals(int score, string? alternative, string points, int stars)
    {
        var level = new Level { levelName = "level_042", score1 = 1000, score2 = 3000, score3 = 5000 };
        Match3CompleteLevelScreenTestScene? opened = null;
        Match3CompleteLevelScreenTestScene.ShowMatch3CompleteLevelScreenTestScene(s => opened = s);
        engine.StepUntil(() => opened != null, 30);

        opened!.SetTestLevelInfo(level, score, alternative);
        engine.RunFor(1f);

        Assert.Equal("level_042", opened._levelText!.Text);
        Assert.Equal(points, opened._pointsText!.Text);
        Assert.Equal(stars, LitStars(opened).Count(lit => lit));
        opened._nextButton!.OnClick.Invoke();
        // The next button leaves this screen open; it does not lead on to another menu.
        Assert.Same(opened, manager.GetCurrentMenu());
    }

    private Match3EntryScreen OpenEntry(bool lvlWon = true)
    {
        // The screen arrives through a callback, so the engine is stepped until it is there. The
        // further 0.3 seconds let the opening settle before a test taps anything.
        Match3EntryScreen? opened = null;
        Match3EntryScreen.ShowMatch3EntryScreen(lvlWon, s => opened = s);
        engine.StepUntil(() => opened != null, 30);
        engine.RunFor(0.3f);
        return opened!;
    }

    private Match3CompleteLevelScreen OpenComplete(Action<Match3CompleteLevelScreen>? listen = null)
    {
        Match3CompleteLevelScreen? opened = null;
        Match3CompleteLevelScreen.ShowMatch3CompleteLevelScreen(s =>
        {
            opened = s;
            // Lets a test subscribe to the screen's events before the engine moves on. Unlike
            // OpenEntry, no extra time is run here, so the caller sees the screen as it is just
            // after opening.
            listen?.Invoke(s);
        });
        engine.StepUntil(() => opened != null, 30);
        return opened!;
    }

    private static void Tap(Match3EntryScreen screen, BoosterType type) =>
        screen._instantiatedBoosters.Single(b => b.Element!.BoosterType == type)._button!.OnClick.Invoke();

    private static bool[] LitStars(Match3BaseLevelScreen screen) =>
        screen._starsContainer!.GameObject.GetComponentsInChildren<Match3LevelStar>(true).Select(s => s.IsLit).ToArray();
}
