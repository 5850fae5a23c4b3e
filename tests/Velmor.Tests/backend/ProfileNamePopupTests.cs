/*
 * Drives the profile name popup through a real UIManager on a test engine and checks which name is
 * stored and which is announced. The constructor installs an in-memory economy, builds the UI and
 * subscribes to the static name event; Open and Shown then hand each test a popup that has
 * finished opening. Tests write into the popup's field, call SaveName or Close, and compare the
 * economy's data with the list of announced names.
 */
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.NarrativeMissions;
using Velmor.SDK;
using Velmor.UI;

namespace Velmor.Tests.Backend;

public sealed class ProfileNamePopupTests : IDisposable
{
    private readonly TestEngine engine = TestEngine.Start();
    private readonly Economy economy = new();
    private readonly UIManager ui;
    private readonly List<string> announced = [];

    /// <summary>
    /// The engine field is initialised before this body runs, so it is already started when the
    /// GameObject is created.
    /// </summary>
    public ProfileNamePopupTests()
    {
        Velmor.Boot.CompositionRoot.InstallEconomy(economy);
        ui = new GameObject("UIManager").AddComponent<UIManager>();
        ui.ScreensFactory = new UIScreensFactory(ui, new UIScreensTable());
        engine.Step();
        GameEvents.OnProfileNameUpdated += announced.Add;
    }

    /// <summary>
    /// The event and the installed economy are static: left in place, they would carry this test's
    /// objects into the next one.
    /// </summary>
    public void Dispose()
    {
        GameEvents.OnProfileNameUpdated -= announced.Add;
        Velmor.Boot.CompositionRoot.InstallEconomy(null);
        engine.Dispose();
    }

    private ProfileNamePopup Open(bool closeButton = false)
    {
        ProfileNamePopup.ShowProfileNamePopup(closeButton, false, null);
        return Shown();
    }

    /// <summary>
    /// Opening takes several engine steps, so this waits until the popup reports IsOpen instead of
    /// merely being registered; a popup still opening doesn't match the pattern.
    /// </summary>
    private ProfileNamePopup Shown()
    {
        Assert.True(engine.StepUntil(() => ui.GetOpenedPopupScreen(PopupScreenType.ProfileName) is ProfileNamePopup { IsOpen: true }, 30), "the name popup never opened");
        return (ProfileNamePopup)ui.GetOpenedPopupScreen(PopupScreenType.ProfileName)!;
    }

    // the saved name, what the player writes, the name kept, whether a new name is announced
    [Theory]
    [InlineData("", "Ada", "Ada", true)]
    [InlineData("", "  Ada  ", "Ada", true)]
    [InlineData("", "", "", false)]
    [InlineData("", "   ", "", false)]
    [InlineData("Ada", "Ada", "Ada", false)]
    [InlineData("Ada", "Bo", "Bo", true)]
    [InlineData("Ada", "", "Ada", false)]
    public void SaveKeepsOnlyANewNameThatIsNotEmptyAndAlwaysCloses(string saved, string written, string kept, bool told)
    {
        economy.Data.ProfileName = saved;
        var popup = Open();
        Assert.Equal(saved, popup._nameField!.Text);

        popup._nameField.Text = written;
        popup.SaveName();
        // Closing isn't instant either, so the engine runs on before IsOpen is checked.
        engine.RunFor(1);

        Assert.Equal(kept, economy.Data.ProfileName);
        // The announced name is the trimmed one: "  Ada  " is reported as "Ada".
        Assert.Equal(told ? [kept] : [], announced);
        Assert.False(popup.IsOpen);
    }

    [Fact]
    public void TheBoxTakesNoMoreThanTheLongestName()
    {
        var popup = Open();
        // Five characters over the limit, of which exactly MAX_LENGTH must reach the saved data.
        popup._nameField!.Text = new string('a', ProfileNamePopup.MAX_LENGTH + 5);
        popup.SaveName();
        Assert.Equal(new string('a', ProfileNamePopup.MAX_LENGTH), economy.Data.ProfileName);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheCloseButtonShowsOnlyWhenAskedAndClosingKeepsTheSavedName(bool closeButton)
    {
        economy.Data.ProfileName = "Ada";
        var popup = Open(closeButton);
        Assert.Equal(closeButton, popup._closeButton!.ActiveSelf);

        popup._nameField!.Text = "Bo";
        popup.Close();
        engine.RunFor(1);

        // "Bo" was in the field but SaveName was never called, so Close must drop it.
        Assert.Equal("Ada", economy.Data.ProfileName);
        Assert.Empty(announced);
    }

    [Fact]
    public void TheNameTasksGuidanceOpensThePopupWithoutACloseButton()
    {
        new LiveGuidanceWorld().ShowProfileNamePopup();
        var popup = Shown();
        Assert.False(popup._closeButton!.ActiveSelf);
    }

    /// <summary>
    /// Hands out one ProfileData instance for the whole test and writes nothing on SaveProfile, so
    /// the assertions read the very object the popup changed.
    /// </summary>
    private sealed class Economy : EconomyServices
    {
        public ProfileData Data { get; } = new();

        public override ProfileData? Save => Data;

        public override void SaveProfile()
        {
        }
    }
}
