using Velmor.Economy;

namespace Velmor.City;

/// <summary>
/// The placement editor (menu GridEditor). So far the opener placed elements call: it records the element being
/// moved or sold; the editor's screen is built on top of this.
/// </summary>
public static class GridEditorScreen
{
    static GridEditorScreen() => Velmor.Engine.ResetRegistry.Register(nameof(GridEditorScreen), Velmor.SDK.GameResetOrder.RUN, Clear);

    /// <summary>The element the editor was opened for last, with its sell price and whether it may be sold.</summary>
    public static (Currency SellPrice, GridElementState State, bool CanBeSold)? OpenedFor { get; private set; }

    /// <summary>Whether the element the editor was opened for last may be put into storage.</summary>
    public static bool CanBeStored { get; private set; }

    public static void ShowForMovingOrSelling(Currency sellPrice, GridElementState state, bool canBeSold, Action<object>? callback)
    {
        OpenedFor = (sellPrice, state, canBeSold);
        CanBeStored = true;
        callback?.Invoke(state);
    }

    /// <summary>Opens the editor to move a placed element only: no sale, storing as asked.</summary>
    public static bool ShowForMoving(GridElementState state, bool canBeStored, Action<object>? callback)
    {
        OpenedFor = (new Currency(), state, false);
        CanBeStored = canBeStored;
        callback?.Invoke(state);
        return true;
    }

    public static void Clear()
    {
        OpenedFor = null;
        CanBeStored = false;
    }

    /// <summary>A purchase of the element in hand is waiting for the player's answer.</summary>
    public static bool IsPurchasing { get; private set; }

    /// <summary>Sets the element in hand down where it stands when its spot is free (the editor then switches to another one).</summary>
    public static bool TryPlacingCurrentElement()
    {
        var map = GridMap.Exists ? GridMap.Instance : null;
        var selected = map?.SelectedElement;
        if (map == null || selected == null || !selected.IsPositionAllowed)
        {
            return false;
        }

        map.ConfirmEdit(GalleryTabType.None);
        return true;
    }
}
