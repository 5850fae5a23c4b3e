using Velmor.UI;

namespace Velmor.Helper.InternalNotifications;

/// <summary>
/// Offered by the free-interface semaphore once the interface has been free for a moment. Popups that are not the
/// answer to a tap wait on it; the first consumer (lowest priority number) that answers true takes the turn.
/// </summary>
public class EventDisplayElementInFreeUI : ConsumableSimpleEvent
{
}

/// <summary>Broadcast by the UI manager when a menu becomes the current one.</summary>
public class EventMenuOpened : SimpleEvent<MenuScreen>
{
}

/// <summary>Broadcast by the UI manager when the current menu is hidden.</summary>
public class EventMenuClosed : SimpleEvent<MenuScreen>
{
}

/// <summary>Broadcast by the UI manager when a popup is shown.</summary>
public class EventPopupOpened : SimpleEvent<PopupScreen>
{
}

/// <summary>The city's single-dialog screen was shown (true) or closed (false).</summary>
public class EventSingleDialogScreen : SimpleEvent<bool>
{
}

/// <summary>The cinematic letterbox bars were shown (true) or hidden (false).</summary>
public class EventShowLetterboxScreen : SimpleEvent<bool>
{
}
