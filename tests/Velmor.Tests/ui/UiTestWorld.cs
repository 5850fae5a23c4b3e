/*
 * Runs the UI manager on a headless engine, so tests can open screens and read which hooks ran and
 * in what order. The recording screens append a word to their own list from each hook they
 * override. UiTestWorld registers builders for them in a table, gives that table to the manager's
 * factory and runs one frame before a test begins. Menu and Popup ask for a screen, then step the
 * engine until the callback delivers it.
 */
using System.Numerics;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Velmor.Tests.ui;

/// <summary>A screen that writes down the hooks it runs.</summary>
internal interface IRecordingScreen
{
    List<string> Hooks { get; }
}

internal class RecordingMenu : MenuScreen, IRecordingScreen
{
    /// <summary>
    /// Belongs to the instance and is not cleared here, so a screen shown twice keeps appending to
    /// one list.
    /// </summary>
    public List<string> Hooks { get; } = [];

    protected override void OnScreenAwake() => Hooks.Add("awake");

    protected override void OnWillShow() => Hooks.Add("willShow");

    protected override void OnShown() => Hooks.Add("shown");

    protected override void OnWillHide() => Hooks.Add("willHide");

    protected override void OnHidden() => Hooks.Add("hidden");
}

/// <summary>
/// Adds only a type of its own, so a test can tell the Market menu from the Inventory one.
/// </summary>
internal sealed class OtherMenu : RecordingMenu
{
}

internal sealed class KeptMenu : RecordingMenu
{
    public override bool DestroyAfterClose => false;
}

internal class RecordingPopup : PopupScreen, IRecordingScreen
{
    public List<string> Hooks { get; } = [];

    protected override void OnScreenAwake() => Hooks.Add("awake");

    protected override void OnWillShow() => Hooks.Add("willShow");

    protected override void OnShown() => Hooks.Add("shown");

    protected override void OnWillHide() => Hooks.Add("willHide");

    protected override void OnHidden() => Hooks.Add("hidden");
}

internal sealed class RecordingHome : HomeScreen
{
}

/// <summary>
/// A headless engine with a UI manager spawning from a table of its own: menus Inventory (RecordingMenu),
/// Market (OtherMenu), Settings (KeptMenu), popups Reward and Skip (RecordingPopup).
/// </summary>
internal sealed class UiTestWorld : IDisposable
{
    public UiTestWorld(int width = 1792, int height = 828)
    {
        Engine = TestEngine.Start(screenWidth: width, screenHeight: height);
        Table = new UIScreensTable()
            .AddMenu(MenuScreenType.Inventory, () => Build<RecordingMenu>("Inventory"))
            .AddMenu(MenuScreenType.Market, () => Build<OtherMenu>("Market"))
            .AddMenu(MenuScreenType.Settings, () => Build<KeptMenu>("Settings"))
            .AddPopup(PopupScreenType.Reward, () => Build<RecordingPopup>("Reward"))
            .AddPopup(PopupScreenType.Skip, () => Build<RecordingPopup>("Skip"));
        var managerObject = new GameObject("UIManager");
        Manager = managerObject.AddComponent<UIManager>();
        // The factory needs both the manager and the table, and is set before the first frame
        // runs.
        Manager.ScreensFactory = new UIScreensFactory(Manager, Table);
        Engine.Step();
    }

    public TestEngine Engine { get; }

    public UIManager Manager { get; }

    public UIScreensTable Table { get; }

    /// <summary>An inactive screen-filling object with a screen of type T and a full-screen image.</summary>
    public static GameObject Build<T>(string name)
        where T : BaseScreen, new()
    {
        var root = BaseScreen.CreateRoot(name);
        root.GameObject.AddComponent<Image>().Color = Color.Grey;
        root.GameObject.AddComponent<T>();
        return root.GameObject;
    }

    public T Menu<T>(MenuScreenType type)
        where T : MenuScreen
    {
        // Filled by the callback, which may come some frames later. A screen that misses the limit
        // of 10 fails the assertion below, so the returned value is not null.
        T? got = null;
        Manager.GetMenuScreenAsync<T>(type, m => got = m);
        Assert.True(Engine.StepUntil(() => got != null, 10), $"the menu {type} never arrived");
        return got!;
    }

    public T Popup<T>(PopupScreenType type)
        where T : PopupScreen
    {
        T? got = null;
        Manager.GetPopupScreenAsync<T>(type, p => got = p);
        Assert.True(Engine.StepUntil(() => got != null, 10), $"the popup {type} never arrived");
        return got!;
    }

    /// <summary>Runs past a fade.</summary>
    public void Settle() => Engine.RunFor(BaseScreen.DEFAULT_TRANSITION_TIME + 0.1);

    public bool Logged(string text) => Engine.Log.Contains(text);

    /// <summary>
    /// Half of the default size, (896, 414). It is static, so it does not follow a world built with
    /// another size.
    /// </summary>
    public static Vector2 ScreenCentre => new(1792 / 2f, 828 / 2f);

    public void Dispose() => Engine.Dispose();
}
