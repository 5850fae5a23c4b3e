/*
 * Boots the online game into the city under two sets of build settings and checks which tester
 * tools exist afterwards. Each test hands a settings dictionary to Use, boots, lets ten frames
 * pass and then inspects the scene objects. The order matters, since the settings and the audience
 * must be in place before the boot reads them. The tester case measures where the QA buttons lie,
 * while the store case calls the openers and compares the state before and after.
 */
using Velmor.Boot;
using Velmor.Core;
using Velmor.Debugging;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Velmor.Tests.Boot;

/// <summary>
/// The real boot into the city with the testers' audience in the development settings: as they are (a tester
/// build, with the QA entry on the city screen) and as the content tool's release package writes them for the
/// store (none of the testers' tools, each one refused).
/// </summary>
public sealed class TesterToolsBootTests : OnlineGameTests
{
    private Dictionary<string, string> development = null!;

    public override async Task InitializeAsync()
    {
        await base.InitializeAsync();
        // Works on a copy, so the entries added here don't change BuildSettings.All. Both address
        // keys then hold the QA value, so code that reads either one gets the same address.
        development = new Dictionary<string, string>(BuildSettings.All) { [QAAudience.QA_AUDIENCE] = "QA" };
        development["ApiUrl.PROD"] = development["ApiUrl.QA"];
    }

    private void Use(IReadOnlyDictionary<string, string> settings)
    {
        BuildSettings.Use(settings);
        // Reset comes after the swap, so that an audience worked out from here on comes from the
        // new settings.
        QAAudience.Reset();
    }

    [Fact]
    public void ATesterBuildsCityHasTheQAEntryAtTheLeftEdgeWithItsTranslatedButtons()
    {
        Use(development);
        BootIntoTheCity();
        sdk.Engine.Frames(10);

        var entry = Assert.Single(GameObject.FindObjectsByType<CheatButtons>());
        Assert.Equal(["QA", "Presets"], entry.Buttons.Select(b => b.GameObject.GetComponentInChildren<Label>()!.Text));
        var corners = new System.Numerics.Vector3[4];
        var screen = new System.Numerics.Vector3[4];
        UIManager.Instance!.GetScreensRoot()!.GetWorldCorners(screen);
        foreach (var button in entry.Buttons)
        {
            RectTransform.Of(button.GameObject).GetWorldCorners(corners);
            // Only the button's left side is measured: on a screen from 0 to 1000 it must start
            // between 0 and 150.
            Assert.InRange(corners[0].X - screen[0].X, 0f, (screen[2].X - screen[0].X) * 0.15f);
        }

        // Beside the HUD's mission entries on that edge, not over them: a press on an entry must open its mission.
        var hud = GameObject.FindFirstObjectByType<Velmor.City.GameHudScreen>()!;
        var entries = hud._missionHudController!._misionTrackers.Where(t => t.GameObject.ActiveInHierarchy).ToList();
        // Without an active mission entry the loops below would compare nothing and pass.
        Assert.NotEmpty(entries);
        var other = new System.Numerics.Vector3[4];
        foreach (var button in entry.Buttons)
        {
            RectTransform.Of(button.GameObject).GetWorldCorners(corners);
            foreach (var mission in entries)
            {
                RectTransform.Of(mission.GameObject).GetWorldCorners(other);
                // Corner 0 serves as the minimum and corner 2 as the maximum. The comparisons are
                // strict, so a button ending at X 100 doesn't overlap an entry starting at 100.
                var overlaps = corners[0].X < other[2].X && other[0].X < corners[2].X && corners[0].Y < other[2].Y && other[0].Y < corners[2].Y;
                Assert.False(overlaps, $"the QA button {button.GameObject.Name} lies over the mission entry {mission.GameObject.Name}");
            }
        }
    }

    [Fact]
    public void TheCityOfAStoreBuildHasNoTesterToolAndEveryOpenerIsRefused()
    {
        Use(Velmor.ContentTool.ReleasePackage.StoreSettings(development));
        BootIntoTheCity();
        sdk.Engine.Frames(10);
        Assert.Equal(ScenesController.CITY, ScenesController.GetCurrentScene());
        Assert.False(QAAudience.IsTesterBuild);

        // Nothing of the testers' was made: no QA entry on the city screen, no console, no statistics.
        Assert.Empty(GameObject.FindObjectsByType<CheatButtons>());
        Assert.Empty(GameObject.FindObjectsByType<QAButton>());
        Assert.Empty(GameObject.FindObjectsByType<CheatPopup>());
        Assert.False(DeviceLoggingManager.Exists);
        Assert.False(DeviceProfilingManager.Exists);

        var ui = UIManager.Instance!;
        var popupBefore = ui.CurrentPopup;
        CheatPopup.ShowCheatPopup(null);
        InputCheatPopup.ShowInputCheatPopup("t", "d", (int _) => { }, null);
        PresetAccountsPopup.ShowPresetAccountsPopup(null);
        DeviceLoggingManager.Toggle();
        DeviceProfilingManager.Toggle();
        // Added directly to an object, so the method is reached even though ShowCheatPopup opened
        // nothing.
        new GameObject("Menu").AddComponent<CheatPopup>().EnterGDEditorMode();
        var marketingMode = Preferences.GetInt(Velmor.Tracking.MarketingSdkWrapper.MARKETING_DEBUGGER_ON, 0);
        CheatPopup.ToggleMarketingDebug();
        sdk.Engine.Frames(5);

        Assert.Same(popupBefore, ui.CurrentPopup);
        Assert.False(DeviceLoggingManager.Exists);
        Assert.False(DeviceProfilingManager.Exists);
        Assert.False(Velmor.SDK.VelmorSDK.MapPatchMode);
        Assert.Equal(marketingMode, Preferences.GetInt(Velmor.Tracking.MarketingSdkWrapper.MARKETING_DEBUGGER_ON, 0));
        foreach (var tool in new[] { CheatPopup.TOOL_NAME, "The preset accounts", DeviceLoggingManager.TOOL_NAME, DeviceProfilingManager.TOOL_NAME, CheatPopup.MARKETING_DEBUG_TOOL_NAME })
        {
            // Exactly one line per name is expected, so an opener that logged its refusal twice
            // would fail as well as a silent one.
            Assert.Equal(1, sdk.Engine.Log.Lines.Count(l => l.Message == tool + " is a tester tool and is not available in this build"));
        }
    }
}
