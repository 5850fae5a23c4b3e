/*
 * Drives the map patch editor screen in a headless city and checks its buttons, its patch number
 * and what a save, a restart or a quit leaves behind. The constructor turns map patch mode on and
 * swaps the game services, so a restart only notes two static flags and raises the restart event.
 * A test opens the editor with Open, makes an unsaved edit with Change, then presses buttons by
 * invoking their click events. Dispose puts the services and flags back, because both reach beyond
 * one test.
 */
using Velmor.City;
using Velmor.Core;
using Velmor.Data;
using Velmor.Engine;
using Velmor.SDK;
using Velmor.Tests.City.Screens;
using Velmor.UI;

namespace Velmor.Tests.City.MapPatches;

public sealed class GDEditorScreenTests : IDisposable
{
    private readonly CityScreensWorld world = new();
    /// <summary>
    /// Holds one pair per restart, read at the moment of the call, so a test can check both how
    /// many restarts came and which flags were already set.
    /// </summary>
    private readonly List<(bool MapPatchMode, bool WasOn)> restarts = [];
    private readonly IDisposable services;

    public GDEditorScreenTests()
    {
        CatalogueTemplates.Register(world.Manager.ScreensFactory.Table, null);
        VelmorSDK.MapPatchMode = true;
        // The two flag lambdas read the static fields on each call, so a flag the screen changes
        // during a test is seen at once.
        services = GameServices.Swap(s => s with
        {
            MapPatchMode = static () => VelmorSDK.MapPatchMode,
            MapPatchModeWasOn = static () => VelmorSDK.MapPatchModeWasOn,

            // The restart as the profile sees it: it is told, saves what it may and goes.
            RestartGame = () =>
            {
                // The flags are noted before the event is raised, so nothing that handles the
                // event can change what the test compares.
                restarts.Add((VelmorSDK.MapPatchMode, VelmorSDK.MapPatchModeWasOn));
                SystemEvents.TriggerOnRestartGame();
            },
        });
    }

    public void Dispose()
    {
        services.Dispose();
        // The flags are static and xUnit builds a new instance for each test, so a value left on
        // would carry over into the next one.
        VelmorSDK.MapPatchMode = false;
        VelmorSDK.MapPatchModeWasOn = false;
        world.Dispose();
    }

    /// <summary>
    /// Opens the editor through its static entry point and steps the engine until the manager
    /// reports it open, since opening takes more than the call itself.
    /// </summary>
    private GDEditorScreen Open()
    {
        GDEditorScreen.ShowGDEditorScreenWithOpenCallback(null);
        Assert.True(world.Engine.StepUntil(() => world.Manager.GetOpenedMenuScreen(MenuScreenType.GDEditorScreen) is GDEditorScreen { IsOpen: true }, 30), "the editor never opened");
        world.Engine.Step();
        return (GDEditorScreen)world.Manager.GetOpenedMenuScreen(MenuScreenType.GDEditorScreen)!;
    }

    /// <summary>
    /// Tells the recorder of a new element directly, without placing one in the city. That is
    /// enough to give the editor an unsaved change.
    /// </summary>
    private static void Change(GDEditorScreen editor) => editor.Recorder!.OnGridElementCreated(new GridElementState(1001, "GD_4_"));

    [Fact]
    public void TheDefaultStateShowsAddSaveAndCancelAndThePatchNumber()
    {
        // The label names the patch to be written next, one above the saved version: 6 gives
        // "patch_7".
        world.Save.City.CurrentPatchVersion = 6;
        var editor = Open();

        Assert.Equal(GDScreenEditorState.Default, editor.EditorState);
        Assert.Equal([false, false, true, true, false, false, true], new[] { editor._confirmButton, editor._placeMultipleButton, editor._cancelButton, editor._addButton, editor._removeButton, editor._rotateButton, editor._saveButton }.Select(b => b.IsShown));
        Assert.Equal("patch_7", editor._patchVersionTxt!.Text);
        Assert.True(editor.Recorder!.IsFollowingCity);
    }

    [Fact]
    public void CancelWithoutChangesLeavesAtOnceWithBothFlagsSetBeforeTheRestart()
    {
        var editor = Open();

        editor._cancelButton.Button!.OnClick.Invoke();

        // The pair must read off and was-on inside the restart call. Setting either flag after the
        // call would record a different pair and fail here.
        Assert.Equal([(false, true)], restarts);
        Assert.False(editor._confirmQuitPanel.IsShown);
    }

    [Fact]
    public void CancelWithChangesAsksFirstAndStayKeepsTheEditor()
    {
        var editor = Open();
        Change(editor);

        editor._cancelButton.Button!.OnClick.Invoke();
        Assert.True(editor._confirmQuitPanel.IsShown);
        Assert.Empty(restarts);

        // The panel's own cancel button only closes the question, so the edit is still pending and
        // the next cancel asks again.
        editor._confirmQuitPanel._cancelButton!.OnClick.Invoke();
        Assert.False(editor._confirmQuitPanel.IsShown);
        Assert.Empty(restarts);

        editor._cancelButton.Button!.OnClick.Invoke();
        editor._confirmQuitPanel._saveButton!.OnClick.Invoke();
        // The saved version was left at its starting value, so the patch gets number 1. Saving
        // from the panel also restarts, once.
        Assert.True(File.Exists(MapPatch.PatchFilePath(1)));
        Assert.Single(restarts);
    }

    [Fact]
    public void TheSaveMessageAndTheLabelShowTheSameNumber()
    {
        world.Save.City.CurrentPatchVersion = 2;
        var editor = Open();

        editor._saveButton.Button!.OnClick.Invoke();
        Assert.Equal(GDEditorScreen.NO_CHANGES_TEXT, editor._saveSuccessPanel.Text);

        Change(editor);
        editor._saveButton.Button!.OnClick.Invoke();

        Assert.Equal("Map Patch patch_3 saved", editor._saveSuccessPanel.Text);
        Assert.Equal("patch_3", editor._patchVersionTxt!.Text);
        Assert.True(File.Exists(MapPatch.PatchFilePath(3)));
    }

    [Fact]
    public void AddOpensTheDesignerCatalogueListingInactiveDefinitionsWithoutPrices()
    {
        // The two definitions differ in what matters here: 1002 is out of the version and carries
        // a price of 50, yet it must be listed, with no price showing.
        world.Add<DecorationData>(1001, "Bench", d => d.GalleryTabType = GalleryTabType.Decoration);
        world.Add<DecorationData>(1002, "Old bench", d =>
        {
            d.GalleryTabType = GalleryTabType.Decoration;
            d.IsInVersion = false;
            d.BuyPrice = Velmor.Economy.Currency.CreateCurrency(50, Velmor.Economy.CurrencyType.Soft, string.Empty);
        });
        var editor = Open();

        editor._addButton.Button!.OnClick.Invoke();
        Assert.True(world.Engine.StepUntil(() => world.Manager.GetOpenedMenuScreen(MenuScreenType.GDGalleryScreen) is GDGalleryScreen { IsOpen: true }, 30), "the designer catalogue opens");
        var gallery = (GDGalleryScreen)world.Manager.GetOpenedMenuScreen(MenuScreenType.GDGalleryScreen)!;
        gallery.OpenTab(GalleryTabType.Decoration);
        world.Engine.Step();

        Assert.Equal(["Bench", "Old bench"], gallery.CurrentElements.Select(e => e.Name));
        Assert.All(gallery.ShownSlots, s => Assert.False(s._purchaseElement!.GameObject.ActiveSelf && s._purchaseElement._amount!.Text.Length > 0));
    }

    [Fact]
    public void ThePlayersSaveIsUnchangedByteForByteAfterDesignerWork()
    {
        Preferences.SetString(Profile.DataKey, "{\"ProfileName\":\"player\"}");
        Preferences.Save();
        var before = Preferences.GetString(Profile.DataKey);
        var editor = Open();
        // The profile in memory now differs from the stored text, so writing it at the restart
        // would change the string compared at the end.
        world.Save.ProfileName = "designer";
        Change(editor);

        editor._cancelButton.Button!.OnClick.Invoke();
        editor._confirmQuitPanel._confirmButton!.OnClick.Invoke();
        world.Engine.Step();

        Assert.Single(restarts);
        Assert.Equal(before, Preferences.GetString(Profile.DataKey));
    }
}
