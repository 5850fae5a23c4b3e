/*
 * Pins how the game reads single values from the custom options record: mission ids kept as text,
 * paying tiers, camera and download settings, and the conditions of a store button. The readers
 * are static and take the record as an argument, so each test builds one with just the members it
 * needs, or passes null for the time before loading. Errors are observed through the log of a test
 * engine; xUnit creates the class anew for each case, so each case starts with its own engine and
 * log.
 */
using Velmor.API.Options;
using Velmor.Engine;

namespace Velmor.Tests.Data.Records;

public sealed class CustomOptionsReadersTests : IDisposable
{
    private readonly TestEngine engine = TestEngine.Start();

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// The list is built from the log at each access, so it includes errors written up to that
    /// moment.
    /// </summary>
    private string[] Errors => [.. engine.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message)];

    /// <summary>
    /// The first character is dropped whatever it is, and the rest must be a number: "m25" gives
    /// 25. A null text keeps the previous id silently, while "m", the empty text, "mx1" and a
    /// number too large for an int keep it and log one error.
    /// </summary>
    [Theory]
    [InlineData("m25", 0, 25, false)]
    [InlineData("T7", 3, 7, false)]
    [InlineData(null, 4, 4, false)]
    [InlineData("m", 5, 5, true)]
    [InlineData("", 2, 2, true)]
    [InlineData("mx1", 6, 6, true)]
    [InlineData("m99999999999", 8, 8, true)]
    public void MissionIdsDropTheirFirstCharacterAndAnUnreadableOneKeepsThePreviousId(string? text, int previous, int expected, bool logged)
    {
        Assert.Equal(expected, CustomOptionsReaders.MissionIdFromText(text, previous));
        Assert.Equal(logged, Errors.Length == 1);
    }

    [Fact]
    public void MissionReadersKeepTheirIdWhileNoRecordIsLoaded()
    {
        var options = new CustomOptions { TutorialCompletedMission = "n25", PlayerEngagedMission = "n40" };
        Assert.Equal((25, 40), (CustomOptionsReaders.TutorialCompletedMission(options, 0), CustomOptionsReaders.PlayerEngagedMission(options, 0)));
        // Without a record the id passed in comes back, so a mission already known is not reset to
        // 0.
        Assert.Equal((25, 40), (CustomOptionsReaders.TutorialCompletedMission(null, 25), CustomOptionsReaders.PlayerEngagedMission(null, 40)));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Each threshold belongs to the tier below it. With 2, 4 and 6, a payment of 2 is tier 1, 2.5
    /// is tier 2 and 6.5, above the last, is tier 4. Only a payment of 0 gives tier 0 here; 0.01 is
    /// already tier 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.01f, 1)]
    [InlineData(2f, 1)]
    [InlineData(2.5f, 2)]
    [InlineData(4f, 2)]
    [InlineData(6f, 3)]
    [InlineData(6.5f, 4)]
    public void PayingTierComesFromTheThreeThresholds(float paid, int tier)
    {
        var options = new CustomOptions { PayingUserTier1 = 2, PayingUserTier2 = 4, PayingUserTier3 = 6 };
        Assert.Equal(tier, CustomOptionsReaders.PayingUserTier(options, paid));
    }

    [Fact]
    public void EarlyReadersFallBackWhileNoRecordIsLoaded()
    {
        Assert.Equal((1f, 0.1f, 0.15f), CustomOptionsReaders.CameraDragging(null));
        Assert.Equal((5, 5), CustomOptionsReaders.ReferenceLevelSize(null, serviceStarted: true));
        Assert.Null(CustomOptionsReaders.PrivacyPolicyAddress(null));
        Assert.Equal(3.5f, CustomOptionsReaders.IntroSkipDelay(null, 3.5f));
        // The flags are true and both levels are high, so the missing record alone hides the
        // button.
        Assert.False(CustomOptionsReaders.ShowsMatch3StoreButton(null, true, true, 50, 50));
        Assert.Null(CustomOptionsReaders.BackgroundDownloads(null, 4, 12));
        // Only errors ending in this text are counted, so the calls above must produce exactly one
        // of them together.
        Assert.Single(Errors, e => e.EndsWith("Custom options removed before scene started", StringComparison.Ordinal));
    }

    [Fact]
    public void WithARecordTheReadersTakeItsValues()
    {
        var options = new CustomOptions
        {
            CameraDraggingSpeed = 2f,
            CameraDraggingMarginWidth = 0.2f,
            CameraDraggingMarginHeight = 0.3f,
            ReferenceLevelWidth = 8,
            ReferenceLevelHeight = 9,
            PrivacyPolicyUrl = new Uri("https://studio.example/privacy?v=2"),
            IntroSkipDelay = 0.75f,
            XPReq_ExtraLevelDownload = 2,
            M3LevelReq_ExtraLevelDownload = 10,
            TextureBackgroundDownloadCooldown = 7,
        };

        Assert.Equal((2f, 0.2f, 0.3f), CustomOptionsReaders.CameraDragging(options));
        Assert.Equal((8, 9), CustomOptionsReaders.ReferenceLevelSize(options, serviceStarted: true));
        // The record has 8 by 9, but before the service has started the default 5 by 5 is used all
        // the same.
        Assert.Equal((5, 5), CustomOptionsReaders.ReferenceLevelSize(options, serviceStarted: false));
        Assert.Equal("https://studio.example/privacy?v=2", CustomOptionsReaders.PrivacyPolicyAddress(options));
        Assert.Equal(0.75f, CustomOptionsReaders.IntroSkipDelay(options, 3.5f));
        // The first two values are the levels passed in plus the record's offsets: 4 + 2 = 6 and
        // 12 + 10 = 22. The 7 is the record's texture cooldown.
        Assert.Equal(new BackgroundDownloadWindow(6, 22, 6, 7, 3), CustomOptionsReaders.BackgroundDownloads(options, 4, 12));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Only web addresses may be opened. A link with another scheme reads as null, like a missing
    /// one, but also logs an error.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://studio.example/privacy")]
    public void APrivacyLinkThatIsNoWebPageIsNotOpened(string link)
    {
        var options = new CustomOptions { PrivacyPolicyUrl = new Uri(link) };
        Assert.Null(CustomOptionsReaders.PrivacyPolicyAddress(options));
        Assert.Single(Errors);
    }

    /// <summary>
    /// Both minimum levels are inclusive: 10 and 5 show the button, while 9 or 4 hides it. Either
    /// flag being false hides it as well, whatever the levels are.
    /// </summary>
    [Theory]
    [InlineData(true, true, 10, 5, true)]
    [InlineData(true, true, 9, 5, false)]
    [InlineData(true, true, 10, 4, false)]
    [InlineData(false, true, 10, 5, false)]
    [InlineData(true, false, 10, 5, false)]
    public void TheMatch3StoreButtonNeedsTheDataTheProfileAndBothLevels(bool dataLoaded, bool profileLoaded, int match3Level, long playerLevel, bool shown)
    {
        var options = new CustomOptions { MinM3LevelForM3StoreButton = 10, MinPlayerLevelForM3StoreButton = 5 };
        Assert.Equal(shown, CustomOptionsReaders.ShowsMatch3StoreButton(options, dataLoaded, profileLoaded, match3Level, playerLevel));
    }
}
