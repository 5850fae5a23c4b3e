/*
 * Calls the cheat popup's actions directly, without walking the menu, and checks what they leave
 * in the wallet, the preferences, the player stats and the message popup. The constructor starts a
 * shop world with a screen manager and sets the tester audience before the popup is made. Tests
 * that expect a message run a few engine frames before Form looks for it.
 */
using Velmor.Core;
using Velmor.Data;
using Velmor.Debugging;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Tests.Shop;
using Velmor.UI;

namespace Velmor.Tests.Analytics.Debug;

/// <summary>Leaves of the cheat menu over a started profile with a screen manager.</summary>
public sealed class CheatActionsTests : IDisposable
{
    private readonly ShopTestWorld world;
    private readonly CheatPopup popup;

    public CheatActionsTests()
    {
        world = new ShopTestWorld(withUI: true);
        // The settings go in before Reset, and the popup is added after both, so it is created
        // under the tester audience.
        BuildSettings.Use(new Dictionary<string, string> { [QAAudience.QA_AUDIENCE] = "QA", [QAAudience.ENVIRONMENT] = "QA" });
        QAAudience.Reset();
        popup = new GameObject("Cheats").AddComponent<CheatPopup>();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Gives null when no such popup is open; the callers' "?." then turns that into a failed
    /// comparison instead of an exception.
    /// </summary>
    private InputCheatPopup? Form() => world.UI!.GetOpenedPopupScreen(PopupScreenType.InputCheatPopup) as InputCheatPopup;

    /// <summary>
    /// Deletions stop at zero: 20 held less 50 leaves 0, while 20 less 5 leaves 15.
    /// </summary>
    [Theory]
    [InlineData(20, 50, 0)]
    [InlineData(20, 5, 15)]
    [InlineData(0, 5, 0)]
    [InlineData(20, 0, 20)]
    public void ADeletionNeverTakesTheWalletBelowZero(int held, int delete, int left)
    {
        // The wallet must start with no hard currency, otherwise the expected remainder would not
        // match.
        world.Save.Wallet.Add(Velmor.Analytics.EarnSource.QACheat, Currency.CreateCurrency(held, CurrencyType.Hard, string.Empty));
        popup.ChangeCurrency(CurrencyType.Hard, delete, add: false);
        Assert.Equal(left, world.Wallet(CurrencyType.Hard));

        popup.ChangeCurrency(CurrencyType.Soft, 40, add: true);
        Assert.Equal(40, world.Wallet(CurrencyType.Soft));
    }

    [Fact]
    public void TwoHoursAreAddedAsOneHundredTwentyMinutesOfCheatTime()
    {
        // The counter is compared with its earlier value, so the test does not need it to start at
        // zero. The counter and the stored preference must reach the same sum.
        var before = AntiCheat.MinutesAddedByCheat;
        CheatPopup.AddMinutes(2 * 60);
        Assert.Equal(before + 120, AntiCheat.MinutesAddedByCheat);
        Assert.Equal(before + 120, Preferences.GetInt(AntiCheat.KEY_MINUTES_ADDED_BY_CHEAT, 0));
    }

    [Fact]
    public void LocalSavingTogglesBetweenMinusOneAndOneWithItsMessage()
    {
        CheatPopup.ToggleLocalSaving();
        // The default of 1 equals the enabled state, so a toggle that stored nothing would read 1
        // and fail here.
        Assert.Equal(-1, Preferences.GetInt(CheatPopup.LOCAL_SAVE_KEY, 1));
        world.Engine.Frames(3);
        Assert.Equal("Saving from now on is Disabled until next restart", Form()?._description?.Text);

        CheatPopup.ToggleLocalSaving();
        Assert.Equal(1, Preferences.GetInt(CheatPopup.LOCAL_SAVE_KEY, 1));
    }

    [Fact]
    public void AutosaveTogglesWithTheStateItHadNamedInTheMessage()
    {
        CheatPopup.ToggleAutosave();
        // This key stores the disabled state: 1 means autosave is off and 0 means it is on, unlike
        // the local saving key with its -1 and 1.
        Assert.Equal(1, Preferences.GetInt(CheatPopup.AUTOSAVE_DISABLED_KEY, 0));
        world.Engine.Frames(3);
        Assert.Equal("Autosave has been turned OFF for the next restart. Please restart the game.", Form()?._description?.Text);
        CheatPopup.ToggleAutosave();
        Assert.Equal(0, Preferences.GetInt(CheatPopup.AUTOSAVE_DISABLED_KEY, 0));
    }

    [Fact]
    public void LevellingUpAtTheCapWithFullExperienceOnlyShowsTheMaxLevelMessage()
    {
        var stats = world.Save.Stats;
        // The level goes first, so that the experience cap is read with the capped level already
        // in place.
        stats.PlayerLevel = (int)stats.GetPlayerLevelCap();
        stats.Experience = stats.GetExperienceLevelCap();
        // CheatedXP is part of the snapshot, so experience booked as cheated would fail the test
        // even if level and experience stayed the same.
        var before = (stats.PlayerLevel, stats.Experience, stats.CheatedXP);
        popup.LevelUp();
        world.Engine.Frames(3);
        Assert.Equal((stats.PlayerLevel, stats.Experience, stats.CheatedXP), before);
        Assert.Equal("You're at MAX level. Use the 'Set Player Level' cheat to go above.", Form()?._description?.Text);
    }

    [Fact]
    public void SaveAndUploadReleasesItsBlockerWhenTheProfileStartsNoUpload()
    {
        // The popup is built without a layout, so the test supplies the blocker, inactive as
        // before any wait.
        popup._waitBlocker = new GameObject("Blocker");
        popup._waitBlocker.SetActive(false);
        popup.SavePlayerAndUpload();
        Assert.True(popup.IsWaiting);
        // Runs one second past the timeout, which is what ends the wait here; two frames a second
        // keep the number of steps low.
        world.Engine.RunFor(CheatPopup.UPLOAD_TIMEOUT_SECONDS + 1, fps: 2);
        Assert.False(popup.IsWaiting);
    }
}
