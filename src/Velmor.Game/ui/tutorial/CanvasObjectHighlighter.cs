using Velmor.Engine;
using Velmor.Engine.UI;

namespace Velmor.UI;

/// <summary>
/// An interface object drawn on a layer of its own: a canvas that overrides sorting, added to the object (or an
/// existing one re-sorted), and put back exactly as it was by <see cref="Restore"/>.
/// </summary>
internal sealed class LiftedObject
{
    private readonly RectTransform _target;
    private readonly Canvas? _ownCanvas;
    private readonly bool _addedCanvas;
    private readonly bool _overrideSorting;
    private readonly int _sortingOrder;
    private readonly string _sortingLayer;
    private readonly CanvasGroup? _addedGroup;

    public LiftedObject(RectTransform target, int sortingOrder, bool tappable)
    {
        _target = target;
        _ownCanvas = target.GetComponent<Canvas>();
        if (_ownCanvas is null)
        {
            _ownCanvas = target.GameObject.AddComponent<Canvas>();
            _addedCanvas = true;
        }
        else
        {
            _overrideSorting = _ownCanvas.OverrideSorting;
            _sortingOrder = _ownCanvas.SortingOrder;
        }

        _sortingLayer = _ownCanvas.SortingLayerName;
        _ownCanvas.OverrideSorting = true;
        _ownCanvas.SortingOrder = sortingOrder;
        _ownCanvas.SortingLayerName = LayerSortingNames.HIGHLIGHTED;
        if (!tappable)
        {
            _addedGroup = target.GameObject.AddComponent<CanvasGroup>();
            _addedGroup.BlocksRaycasts = false;
        }
    }

    public RectTransform Target => _target;

    public void Restore()
    {
        if (_target.IsDestroyed)
        {
            return;
        }

        if (_addedGroup is not null && !_addedGroup.IsDestroyed)
        {
            GameObject.Destroy(_addedGroup);
        }

        if (_ownCanvas is null || _ownCanvas.IsDestroyed)
        {
            return;
        }

        if (_addedCanvas)
        {
            // Switched off at once (the component itself goes at the end of the frame) so this frame draws it in place.
            _ownCanvas.OverrideSorting = false;
            _ownCanvas.Enabled = false;
            GameObject.Destroy(_ownCanvas);
            return;
        }

        _ownCanvas.OverrideSorting = _overrideSorting;
        _ownCanvas.SortingOrder = _sortingOrder;
        _ownCanvas.SortingLayerName = _sortingLayer;
    }
}

/// <summary>Brings one interface object in front of everything (a tutorial highlight) and puts it back.</summary>
public sealed class CanvasObjectHighlighter
{
    public const int FRONT_SORTING_ORDER = 32767;

    private LiftedObject? _moved;

    /// <summary>The object in front now, or none.</summary>
    public RectTransform? Current => _moved?.Target;

    /// <summary>Gives the object its own drawing layer above everything; it takes touches only when <paramref name="makeItTappable"/>.</summary>
    public void MoveToFront(RectTransform rt, bool makeItTappable)
    {
        if (rt is null || rt.IsDestroyed)
        {
            Logger.LogError("CanvasObjectHighlighter.MoveToFront: no object to move");
            return;
        }

        _moved?.Restore();
        _moved = new LiftedObject(rt, FRONT_SORTING_ORDER, makeItTappable);
    }

    /// <summary>Puts the moved object back as it was.</summary>
    public void Restore()
    {
        if (_moved is null)
        {
            Logger.LogWarning("CanvasObjectHighlighter.Restore: nothing was moved to the front");
            return;
        }

        _moved.Restore();
        _moved = null;
    }
}
