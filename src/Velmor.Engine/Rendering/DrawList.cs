namespace Velmor.Engine;

/// <summary>
/// The frame's drawing: commands in screen pixels, sorted by sorting layer, then order, then submission.
/// The engine rebuilds it every frame after the main-thread jobs and hands it to the backend; the storage is
/// reused between frames, so a backend must not keep the list after <see cref="IRenderBackend.Render"/> returns.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] commands = new DrawCommand[256];
    private int count;
    private int nextSequence;
    private bool sorted = true;

    /// <summary>The colour the screen is cleared to before the commands (the main camera's background).</summary>
    public Color ClearColor { get; set; } = Color.Black;

    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    public int Count => count;

    /// <summary>The commands in draw order (sorted on first read after additions).</summary>
    public ReadOnlySpan<DrawCommand> Commands
    {
        get
        {
            Sort();
            return commands.AsSpan(0, count);
        }
    }

    public ref readonly DrawCommand this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count)
            {
                throw new ArgumentOutOfRangeException(nameof(index));
            }

            Sort();
            return ref commands[index];
        }
    }

    /// <summary>Adds a command; its <see cref="DrawCommand.Sequence"/> is set to the submission order.</summary>
    public void Add(in DrawCommand command)
    {
        if (count == commands.Length)
        {
            Array.Resize(ref commands, count * 2);
        }

        commands[count] = command;
        commands[count].Sequence = nextSequence++;
        count++;
        sorted = false;
    }

    public void Clear()
    {
        Array.Clear(commands, 0, count);
        count = 0;
        nextSequence = 0;
        sorted = true;
    }

    /// <summary>Puts the commands in draw order: sorting layer, then sorting order, then submission.</summary>
    public void Sort()
    {
        if (sorted)
        {
            return;
        }

        sorted = true;
        if (count < 2)
        {
            return;
        }

        // Sort packed keys rather than the (large) commands themselves, then move each command once.
        if (keys.Length < count)
        {
            keys = new ulong[commands.Length];
        }

        var inOrder = true;
        ulong previous = 0;
        var fits = (ulong)count <= MAX_SEQUENCE;
        for (var i = 0; i < count && fits; i++)
        {
            ref readonly var c = ref commands[i];
            if ((uint)c.SortingLayer > 255)
            {
                fits = false;
                break;
            }

            var key = PackKey(c.SortingLayer, c.SortingOrder, i);
            keys[i] = key;
            inOrder &= key >= previous;
            previous = key;
        }

        if (!fits)
        {
            commands.AsSpan(0, count).Sort(static (a, b) =>
            {
                var c = a.SortingLayer.CompareTo(b.SortingLayer);
                if (c != 0)
                {
                    return c;
                }

                c = a.SortingOrder.CompareTo(b.SortingOrder);
                return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
            });
            return;
        }

        if (inOrder)
        {
            return;
        }

        Array.Sort(keys, 0, count);
        if (spare.Length < commands.Length)
        {
            spare = new DrawCommand[commands.Length];
        }

        for (var i = 0; i < count; i++)
        {
            spare[i] = commands[(int)(keys[i] & MAX_SEQUENCE)];
        }

        (commands, spare) = (spare, commands);
        Array.Clear(spare, 0, count);
    }

    private const ulong MAX_SEQUENCE = (1UL << 24) - 1;

    private ulong[] keys = [];
    private DrawCommand[] spare = [];

    /// <summary>Layer (8 bits, clamped), order (32 bits, biased to sort signed values), position (24 bits).</summary>
    private static ulong PackKey(int layer, int order, int position)
        => ((ulong)(uint)Math.Clamp(layer, 0, 255) << 56) | ((ulong)(uint)(order ^ int.MinValue) << 24) | (uint)position;

    /// <summary>A copy of the commands in draw order (tests and the headless recorder).</summary>
    public DrawCommand[] ToArray() => Commands.ToArray();
}
