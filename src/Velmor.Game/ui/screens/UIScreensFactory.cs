using Velmor.Engine;

namespace Velmor.UI;

/// <summary>
/// The one table the screens, popups and other interface objects are made from: three lists of templates, by
/// menu type, by popup type and by component type. A template is a function that builds the object: its root
/// built inactive, carrying the screen component (the factory activates it under its parent, which wakes it).
/// Subsystems add their entries to <see cref="Game"/> once at start-up; an entry added again replaces the old one.
/// </summary>
public sealed class UIScreensTable
{
    /// <summary>The game's table, read by every scene's UI manager; it starts with the framework's own tooltips.</summary>
    public static UIScreensTable Game { get; } = new UIScreensTable()
        .AddPopup(PopupScreenType.TextTooltip, TextTooltipPopup.Build)
        .AddUIObject<InfoTooltipPopup>(InfoTooltipPopup.Build);

    /// <summary>The full-screen templates; none means the list is missing.</summary>
    public List<MenuTemplate>? Screens { get; set; } = [];

    public List<PopupTemplate>? Popups { get; set; } = [];

    public List<UIObjectTemplate>? UIObjects { get; set; } = [];

    public UIScreensTable AddMenu(MenuScreenType type, Func<GameObject> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        Screens ??= [];
        Screens.RemoveAll(t => t.Type == type);
        Screens.Add(new MenuTemplate(type, build));
        return this;
    }

    public UIScreensTable AddPopup(PopupScreenType type, Func<GameObject> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        Popups ??= [];
        Popups.RemoveAll(t => t.Type == type);
        Popups.Add(new PopupTemplate(type, build));
        return this;
    }

    /// <summary>An interface object found by the type of the component it carries.</summary>
    public UIScreensTable AddUIObject<T>(Func<GameObject> build)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(build);
        UIObjects ??= [];
        UIObjects.RemoveAll(t => t.Type == typeof(T));
        UIObjects.Add(new UIObjectTemplate(typeof(T), build));
        return this;
    }

    public sealed record MenuTemplate(MenuScreenType Type, Func<GameObject> Build);

    public sealed record PopupTemplate(PopupScreenType Type, Func<GameObject> Build);

    public sealed record UIObjectTemplate(Type Type, Func<GameObject> Build);
}

/// <summary>
/// Spawns screens and interface objects from a <see cref="UIScreensTable"/>, asynchronously: the object arrives
/// on a later frame, through the callback. Requests for a screen that is already on its way join that spawn, so
/// two quick requests give one screen. A type with no template is logged and its callback is not called.
/// </summary>
public sealed class UIScreensFactory
{
    private readonly Behaviour _host;
    private readonly Dictionary<MenuScreenType, List<Action<MenuScreen>>> _pendingMenus = [];
    private readonly Dictionary<PopupScreenType, List<Action<PopupScreen>>> _pendingPopups = [];

    public UIScreensFactory(Behaviour host, UIScreensTable table)
    {
        _host = host ?? throw new ArgumentNullException(nameof(host));
        Table = table ?? throw new ArgumentNullException(nameof(table));
    }

    public UIScreensTable Table { get; }

    /// <summary>Whether a menu of that type is on its way.</summary>
    public bool IsSpawning(MenuScreenType type) => _pendingMenus.ContainsKey(type);

    public bool IsSpawning(PopupScreenType type) => _pendingPopups.ContainsKey(type);

    public void SpawnMenu(MenuScreenType type, Transform parent, Action<MenuScreen> callback)
    {
        if (!CanSpawn($"the menu screen {type}"))
        {
            return;
        }

        if (_pendingMenus.TryGetValue(type, out var waiting))
        {
            waiting.Add(callback);
            return;
        }

        if (Table.Screens is null)
        {
            Logger.LogError("Screen addressable references not found");
            return;
        }

        var template = Table.Screens.FindLast(t => t.Type == type);
        if (template is null)
        {
            Logger.LogError($"UIScreensFactory: no template for the menu screen {type} ({(int)type})");
            return;
        }

        _pendingMenus[type] = [callback];
        _host.StartCoroutine(Spawn<MenuScreen>(template.Build, parent, $"menu screen {type}", menu =>
        {
            if (menu != null && menu.GetMenuScreenType() == MenuScreenType.Unassigned)
            {
                menu.menuScreenType = type;
            }

            Deliver(_pendingMenus, type, menu);
        }));
    }

    public void SpawnPopup(PopupScreenType type, Transform parent, Action<PopupScreen> callback)
    {
        if (!CanSpawn($"the popup {type}"))
        {
            return;
        }

        if (_pendingPopups.TryGetValue(type, out var waiting))
        {
            waiting.Add(callback);
            return;
        }

        if (Table.Popups is null)
        {
            Logger.LogError("Popup addressable references not found");
            return;
        }

        var template = Table.Popups.FindLast(t => t.Type == type);
        if (template is null)
        {
            Logger.LogError($"UIScreensFactory: no template for the popup {type} ({(int)type})");
            return;
        }

        _pendingPopups[type] = [callback];
        _host.StartCoroutine(Spawn<PopupScreen>(template.Build, parent, $"popup {type}", popup =>
        {
            if (popup != null)
            {
                popup.popupScreenType = type;
            }

            Deliver(_pendingPopups, type, popup);
        }));
    }

    /// <summary>Creates the interface object that carries <typeparamref name="T"/> under the parent and hands it over.</summary>
    public void SpawnUIObject<T>(Action<T> callback, Transform? parent)
        where T : Component
    {
        if (!CanSpawn("the interface object " + typeof(T).Name))
        {
            return;
        }

        if (Table.UIObjects is null)
        {
            Logger.LogError("UI Object addressable references not found");
            return;
        }

        var template = Table.UIObjects.FindLast(t => t.Type == typeof(T));
        if (template is null)
        {
            Logger.LogError($"UIScreensFactory: no template for the interface object {typeof(T).Name}");
            return;
        }

        _host.StartCoroutine(Spawn<T>(template.Build, parent, typeof(T).Name, obj =>
        {
            if (obj != null)
            {
                Invoke(callback, obj);
            }
        }));
    }

    /// <summary>Forgets the spawns on their way (their routines ended with the host being switched off).</summary>
    public void ForgetPending()
    {
        _pendingMenus.Clear();
        _pendingPopups.Clear();
    }

    /// <summary>Spawns run as routines of the host; a switched-off or destroyed host would leave them waiting forever.</summary>
    private bool CanSpawn(string what)
    {
        if (_host.IsDestroyed || !_host.IsActiveAndEnabled)
        {
            Logger.LogError($"UIScreensFactory: cannot make {what}: the UI manager is not active");
            return false;
        }

        return true;
    }

    private static System.Collections.IEnumerator Spawn<T>(Func<GameObject> build, Transform? parent, string what, Action<T?> done)
        where T : Component
    {
        // The object arrives on the next frame, as a loaded template would.
        yield return null;
        GameObject? obj = null;
        try
        {
            obj = build();
        }
        catch (Exception ex)
        {
            Logger.LogError($"UIScreensFactory: building the {what} failed: {ex.Message}");
            Logger.LogException(ex);
        }

        if (obj is null)
        {
            done(null);
            yield break;
        }

        if (parent is not null && !parent.GameObject.IsDestroyed)
        {
            obj.Transform.SetParent(parent, worldPositionStays: false);
        }

        ButtonInk.Apply(obj);

        if (!obj.ActiveSelf)
        {
            obj.SetActive(true);
        }

        var component = obj.GetComponent<T>();
        if (component is null)
        {
            Logger.LogError($"UIScreensFactory: the template of the {what} carries no {typeof(T).Name}");
            GameObject.Destroy(obj);
        }

        done(component);
    }

    private static void Deliver<TKey, TScreen>(Dictionary<TKey, List<Action<TScreen>>> pending, TKey key, TScreen? screen)
        where TKey : notnull
        where TScreen : BaseScreen
    {
        if (!pending.Remove(key, out var callbacks) || screen is null)
        {
            return;
        }

        foreach (var callback in callbacks)
        {
            Invoke(callback, screen);
        }
    }

    private static void Invoke<T>(Action<T> callback, T value)
    {
        try
        {
            callback(value);
        }
        catch (Exception ex)
        {
            Logger.LogException(ex);
        }
    }
}
