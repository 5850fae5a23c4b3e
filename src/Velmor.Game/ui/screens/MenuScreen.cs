namespace Velmor.UI;

/// <summary>
/// A full screen. One menu is current at a time (<see cref="UIManager.ShowMenu"/>); a menu registers with the UI
/// manager when it wakes and unregisters when destroyed. Menus hide the scene's home screen while open.
/// </summary>
public class MenuScreen : BaseScreen
{
    /// <summary>The type the factory spawned this menu as (when the screen does not name its own).</summary>
    public MenuScreenType menuScreenType = MenuScreenType.Unassigned;

    public override bool HidesHomeScreen => true;

    /// <summary>The type this menu is opened by.</summary>
    public virtual MenuScreenType GetMenuScreenType() => menuScreenType;

    public override void SubscribeScreen() => UIManager.Instance?.RegisterMenu(this);

    public override void UnsubscribeScreen()
    {
        if (UIManager.Exists)
        {
            UIManager.Instance?.UnregisterMenu(this);
        }
    }

    /// <summary>Asks the UI manager to hide this menu, then the base close.</summary>
    public override void Close()
    {
        var manager = UIManager.Exists ? UIManager.Instance : null;
        if (manager != null && ReferenceEquals(manager.GetCurrentMenu(), this))
        {
            manager.HideMenu(this);
        }
        else
        {
            // A menu that is not the current one (shown by hand) still closes.
            TransitionOut();
        }

        base.Close();
    }
}

/// <summary>
/// A popup drawn over the menus. Several may be open; the last shown is the current popup. A popup registers
/// with the UI manager when it wakes and unregisters when destroyed.
/// </summary>
public class PopupScreen : BaseScreen
{
    /// <summary>The type of a popup made outside the popups list (an interface object): it matches no popup type.</summary>
    public const PopupScreenType NO_TYPE = (PopupScreenType)(-1);

    /// <summary>The type the factory spawned this popup as (when the popup does not name its own).</summary>
    public PopupScreenType? popupScreenType;

    /// <summary>The type this popup is opened by (<see cref="NO_TYPE"/> when it has none).</summary>
    public virtual PopupScreenType GetPopupScreenType() => popupScreenType ?? NO_TYPE;

    public override void SubscribeScreen() => UIManager.Instance?.RegisterPopup(this);

    public override void UnsubscribeScreen()
    {
        if (UIManager.Exists)
        {
            UIManager.Instance?.UnregisterPopup(this);
        }
    }

    /// <summary>Asks the UI manager to hide this popup, then the base close.</summary>
    public override void Close()
    {
        var manager = UIManager.Exists ? UIManager.Instance : null;
        if (manager != null)
        {
            manager.HidePopup(this);
        }
        else
        {
            TransitionOut();
        }

        base.Close();
    }
}

/// <summary>
/// A scene's always-present base screen (the city or match-3 HUD). It is kept when hidden and hides while any
/// registered open screen that hides it is open; the UI manager calls <see cref="UpdateVisibility"/> after each
/// menu or popup change.
/// </summary>
public class HomeScreen : BaseScreen
{
    public override bool DestroyAfterClose => false;

    public override void SubscribeScreen() => UIManager.Instance?.SetHomeScreen(this);

    public override void UnsubscribeScreen()
    {
        if (UIManager.Exists)
        {
            UIManager.Instance?.ClearHomeScreen(this);
        }
    }

    /// <summary>Fades in when hidden and no open screen hides it; fades out when shown and one does.</summary>
    public virtual void UpdateVisibility()
    {
        var manager = UIManager.Exists ? UIManager.Instance : null;
        var hidden = manager != null && manager.IsAnyOpenScreenHidingHome();
        if (IsHidingOrHidden && !hidden)
        {
            TransitionIn();
        }
        else if (!IsHidingOrHidden && hidden)
        {
            TransitionOut();
        }
    }
}
