/*
 * Checks small parts of the start and the city without a server or a boot: splash tips, local
 * notifications, the review prompt and the language choice. The four classes do not depend on each
 * other. Apart from the text key lookup, each test starts its own TestEngine, since the code under
 * test uses the engine's log, clock, preferences or platform services, and disposes it at the end.
 */
using Velmor.Boot;
using Velmor.City;
using Velmor.Engine;
using Velmor.Engine.Services;

namespace Velmor.Tests.Boot;

public sealed class SplashTipsTests
{
    /// <summary>
    /// The rows go from no text at all, through broken JSON and a wrong root type, to a tips value
    /// of the wrong type and a missing tips property. Parse must answer each with an empty result
    /// and a log line, not an exception.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("   ")]
    [InlineData("{ not json")]
    [InlineData("[\"a list, not an object\"]")]
    [InlineData("{\"tips\": \"one text, not a list\"}")]
    [InlineData("{\"other\": [\"x\"]}")]
    public void ABadTipsFileLeavesTheSplashWithoutTipsAndSaysWhy(string? json)
    {
        using var engine = TestEngine.Start();
        Assert.Empty(SplashTips.Parse(json));
        Assert.Contains(engine.Log.Lines, l => l.Message.Contains("splashTips.json", StringComparison.Ordinal));
    }

    [Fact]
    public void TipsKeepTheirOrderAndBlankOrNonTextEntriesAreDropped()
    {
        using var engine = TestEngine.Start();
        // Of five entries the empty text, the number 3 and the null go, which leaves the first and
        // the last in their order.
        Assert.Equal(["First", "Second"], SplashTips.Parse("{\"tips\": [\"First\", \"\", 3, null, \"Second\"]}"));
    }

    [Fact]
    public void ThePackagedTipsFileReads()
    {
        using var engine = TestEngine.Start();
        Assert.NotEmpty(SplashTips.Load());
    }
}

public sealed class GameNotificationsTests
{
    /// <summary>
    /// Producing and Idle have no text key; the next test relies on this for Producing.
    /// </summary>
    [Theory]
    [InlineData(ActionType.Constructing, "local_notification_building_complete")]
    [InlineData(ActionType.Repairing, "local_notification_building_repair_ready")]
    [InlineData(ActionType.Unveiling, "local_notification_building_upgrade_ready")]
    [InlineData(ActionType.Producing, "")]
    [InlineData(ActionType.Idle, "")]
    public void EachBuildingActionHasItsTextKey(ActionType action, string key) => Assert.Equal(key, NotificationsData.BuildingKey(action));

    [Fact]
    public void ABuildingActionWithoutATextOrATimeNotAheadSchedulesNothing()
    {
        using var engine = TestEngine.Start();
        var data = GameNotificationsManager.Instance.NotificationsData;
        // Each of the three calls fails one condition: Producing has no text although 60 seconds
        // lie ahead, 0 seconds is not ahead, and -5 is in the past.
        data.BuildingCompleted(ActionType.Producing, 60);
        data.BuildingCompleted(ActionType.Constructing, 0);
        data.CharacterUnlocked(-5);
        Assert.Empty(PlatformServices.Notifications.Scheduled);

        data.BuildingCompleted(ActionType.Constructing, 90);
        var scheduled = Assert.Single(PlatformServices.Notifications.Scheduled);
        Assert.Equal(GameNotificationsManager.CHANNEL_ID, scheduled.ChannelId);
        // Exact equality works because no engine step runs between the scheduling and this line.
        Assert.Equal(Time.UtcNow.AddSeconds(90), scheduled.FireTimeUtc);
        Assert.Contains(PlatformServices.Notifications.Channels, c => c.Name == "Default Game Channel");
    }

    [Fact]
    public void GoingToTheBackgroundSchedulesTheRemindersAndComingBackCancelsThem()
    {
        using var engine = TestEngine.Start();
        // Reading Instance makes sure the manager exists before the pause is announced.
        _ = GameNotificationsManager.Instance;
        var now = Time.UtcNow;

        Application.NotifyPause(true);
        // Sorted, so the test fixes the days of the reminders but not the order in which they are
        // scheduled.
        var fires = PlatformServices.Notifications.Scheduled.Select(n => (n.FireTimeUtc - now).TotalDays).Order().ToList();
        Assert.Equal([1d, 3d, 7d, 15d, 30d], fires);

        // A second trip to the background replaces the set instead of adding another.
        Application.NotifyPause(false);
        Assert.Empty(PlatformServices.Notifications.Scheduled);
        Application.NotifyPause(true);
        Assert.Equal(5, PlatformServices.Notifications.Scheduled.Count);
        Application.NotifyPause(false);
    }
}

public sealed class AppReviewTests
{
    /// <summary>
    /// With level 5 and interval 3 the prompt is due at 5, 8, 11 and so on; with interval 0 only at
    /// 5. Level 8 is refused once the last prompt was at 8, while 11 passes after one at 5,
    /// although 8 was skipped. A first level of 0 or below turns the prompt off, even when the
    /// player's level equals it.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 0, 5, true)]
    [InlineData(5, 0, 0, 6, false)]
    [InlineData(5, 0, 0, 4, false)]
    [InlineData(5, 3, 0, 8, true)]
    [InlineData(5, 3, 0, 9, false)]
    [InlineData(5, 3, 8, 8, false)]
    [InlineData(5, 3, 5, 11, true)]
    [InlineData(0, 3, 0, 3, false)]
    [InlineData(-2, 0, 0, -2, false)]
    public void ThePromptIsWantedAtItsLevelsButNeverTwiceAtTheLastOne(int rateUsLevel, int interval, int lastShown, int level, bool wanted)
    {
        using var engine = TestEngine.Start();
        // For 0 the key stays unset, so these rows run as for a player who has not seen the
        // prompt.
        if (lastShown > 0)
        {
            Preferences.SetInt(AppReview.LAST_LEVEL_KEY, lastShown);
        }

        AppReview.Setup(rateUsLevel, interval);
        Assert.Equal(wanted, AppReview.IsWantedAt(level));
    }
}

public sealed class SettingsLanguageTests
{
    /// <summary>
    /// Keeps the choice in memory. The setter works even when IsAvailable is false, so a screen
    /// that wrote without asking first would be caught by the check of SelectedLanguage.
    /// </summary>
    private sealed class Choice(bool available) : Velmor.API.Localization.ILanguageChoiceStore
    {
        public bool IsAvailable => available;

        public Velmor.API.Localization.LanguageCode SelectedLanguage { get; set; } = Velmor.API.Localization.LanguageCode.en;
    }

    /// <summary>
    /// The store starts at en. Only de with a loaded save is a change that can be kept; en is no
    /// change, none is no language, and without a save de has nowhere to go.
    /// </summary>
    [Theory]
    [InlineData(true, Velmor.API.Localization.LanguageCode.de, 1)]
    [InlineData(true, Velmor.API.Localization.LanguageCode.en, 0)]
    [InlineData(true, Velmor.API.Localization.LanguageCode.none, 0)]
    [InlineData(false, Velmor.API.Localization.LanguageCode.de, 0)]
    public void OnlyAStoredChangeOfLanguageRestartsTheGame(bool saveLoaded, Velmor.API.Localization.LanguageCode chosen, int restarts)
    {
        using var engine = TestEngine.Start();
        var choice = new Choice(saveLoaded);
        var restarted = 0;
        // The restart is replaced by a counter, and the device language is fixed so that the
        // result does not depend on the machine.
        using var services = Velmor.SDK.GameServices.Swap(s => s with { LanguageChoice = choice, RestartGame = () => restarted++, DeviceLanguageCode = static () => "EN" });
        var screen = SettingsScreen.Build();
        screen.SetActive(true);

        screen.GetComponent<SettingsScreen>()!.SelectLanguage(chosen);

        Assert.Equal(restarts, restarted);
        // Where no restart is expected, the stored language must still be en.
        Assert.Equal(restarts == 1 ? chosen : Velmor.API.Localization.LanguageCode.en, choice.SelectedLanguage);
        if (!saveLoaded)
        {
            Assert.Contains(engine.Log.Lines, l => l.Message.Contains("could not be stored", StringComparison.Ordinal));
        }
    }
}
