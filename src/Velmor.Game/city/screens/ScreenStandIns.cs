// Least forms of the city screens that placed elements open, until their owners build them (the repair and
// removal popups). Each keeps what a caller can rely on: the
// request is recorded, and the real screen replaces the declaration here.
using Velmor.Core;

namespace Velmor.City;

/// <summary>The repair popup of a broken element; it calls back once the player has paid.</summary>
public static class RepairPopupGUI
{
    static RepairPopupGUI() => Velmor.Engine.ResetRegistry.Register(nameof(RepairPopupGUI), Velmor.SDK.GameResetOrder.RUN, Clear);

    /// <summary>The element and the paid-repair callback of the last request.</summary>
    public static (GridElementState State, Action OnRepairStart)? LastRequest { get; private set; }

    public static void ShowRepairPopupGUI(GridElementState state, Action onRepairStart)
    {
        LastRequest = (state, onRepairStart);
        Logger.Log($"RepairPopupGUI: repair popup of {state.InstanceId}");
    }

    public static void Clear() => LastRequest = null;
}

/// <summary>The removal popup of a placed element: the player pays its removal price and the element leaves the map.</summary>
public static class SellBuildingPopup
{
    static SellBuildingPopup() => Velmor.Engine.ResetRegistry.Register(nameof(SellBuildingPopup), Velmor.SDK.GameResetOrder.RUN, Clear);

    /// <summary>The element of the last request.</summary>
    public static GridElementState? LastRequest { get; private set; }

    public static void ShowSellBuildingPopup(GridElementState state)
    {
        LastRequest = state;
        Logger.Log($"SellBuildingPopup: removal popup of {state.InstanceId}");
    }

    public static void Clear() => LastRequest = null;
}
