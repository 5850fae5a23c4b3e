namespace Kestrava.Game.Common;

/// <summary>
/// The states the cells were given in one fall step, held by cell index (the step asks for them at every snapshot); a
/// position off the grid, should one be named, is kept aside.
/// </summary>
internal sealed class CellStates
{
    private TileState[] states = Array.Empty<TileState>();
    private bool[] known = Array.Empty<bool>();
    private int width;
    private int height;
    private Dictionary<GridPosition, TileState>? offGrid;

    public int Count { get; private set; }

    /// <summary>No cell has a state; the grid is <paramref name="w"/> by <paramref name="h"/>.</summary>
    public void Reset(int w, int h)
    {
        var cells = Math.Max(0, w) * Math.Max(0, h);
        if (states.Length != cells)
        {
            states = new TileState[cells];
            known = new bool[cells];
        }
        else
        {
            Array.Clear(known);
        }

        width = Math.Max(0, w);
        height = Math.Max(0, h);
        Count = 0;
        offGrid?.Clear();
    }

    public bool TryGetValue(GridPosition pos, out TileState state)
    {
        if (Inside(pos))
        {
            var i = pos.x + (pos.y * width);
            state = states[i];
            return known[i];
        }

        if (offGrid != null && offGrid.TryGetValue(pos, out state))
        {
            return true;
        }

        state = default;
        return false;
    }

    public TileState this[GridPosition pos]
    {
        set
        {
            if (Inside(pos))
            {
                var i = pos.x + (pos.y * width);
                if (!known[i])
                {
                    known[i] = true;
                    Count++;
                }

                states[i] = value;
                return;
            }

            offGrid ??= new Dictionary<GridPosition, TileState>();
            if (offGrid.TryAdd(pos, value))
            {
                Count++;
            }
            else
            {
                offGrid[pos] = value;
            }
        }
    }

    public bool Remove(GridPosition pos)
    {
        if (Inside(pos))
        {
            var i = pos.x + (pos.y * width);
            if (!known[i])
            {
                return false;
            }

            known[i] = false;
            Count--;
            return true;
        }

        if (offGrid != null && offGrid.Remove(pos))
        {
            Count--;
            return true;
        }

        return false;
    }

    private bool Inside(GridPosition pos) => pos.x >= 0 && pos.y >= 0 && pos.x < width && pos.y < height;
}
