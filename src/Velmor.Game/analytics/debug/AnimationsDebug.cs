/*
 * Lays out a fixed test board of special candies and lets a tester pick which layout it uses. The
 * picker fills a drop-down from the enum's names and writes the choice to the static debugType.
 * GetLevel then asks GetTileAt for each cell, and GetTileAt looks the cell up in the layout of the
 * current debugType. The layout is read while a level is built, so a pick made afterwards shows up
 * in the next level built, not in one already made.
 */
using Kestrava.Game.Common;
using Velmor.Core;
using Math = System.Math;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;
using Random = Velmor.Engine.Random;

namespace Velmor.Debugging;

/// <summary>The layouts of special candies the animation debug level can lay out.</summary>
public enum AnimDebugType
{
    /// <summary>
    /// The member names double as drop-down labels and are parsed back from them, so renaming a
    /// member also changes what the tester sees.
    /// </summary>
    None = 0,
    JarWithJar = 1,
    JamWithJam_Horizontals = 2,
    JamWithJam_Verticals = 3,
    JamWithJam_Combined1 = 4,
    JamWithJam_Combined2 = 5,
    WrappedWithWrapped = 6,
    WrappedWithJamVertical1 = 7,
    WrappedWithJamVertical2 = 8,
    WrappedWithJamHorizontal1 = 9,
    WrappedWithJamHorizontal2 = 10,
    Mix1 = 11,
}

/// <summary>
/// The debug level of the animation tests: 10 x 8 random candies with the special candies of the picked layout,
/// 99,999 moves and an unreachable score, for watching the special-candy combinations play.
/// </summary>
public static class AnimationsDebug
{
    /// <summary>
    /// Layout cells must lie in columns 0 to 9 and rows 0 to 7. GetLevel asks for no cell outside
    /// that range, so a special candy placed there would silently not appear.
    /// </summary>
    public const int WIDTH = 10;
    public const int HEIGHT = 8;

    private enum Kind
    {
        /// <summary>
        /// GetTileAt names the first three kinds and turns anything else into a colour bomb, so a
        /// new kind needs its own arm there.
        /// </summary>
        Horizontal,
        Vertical,
        Wrapped,
        Bomb,
    }

    /// <summary>The picked layout (for the whole run; not saved).</summary>
    public static AnimDebugType debugType = AnimDebugType.None;

    /// <summary>
    /// Runs once, before the first use of a static field or method here, and registers the reset
    /// that puts the pick back to None.
    /// </summary>
    static AnimationsDebug() => ResetRegistry.Register(nameof(AnimationsDebug), Velmor.SDK.GameResetOrder.RUN, static () => debugType = AnimDebugType.None);

    /// <summary>
    /// Cells are (column, row, kind). The pair layouts hold one pair stacked in a column and one
    /// side by side in a row, so each combination can be swapped both ways: JarWithJar has (2,4)
    /// above or below (2,5), and (5,5) beside (6,5).
    /// </summary>
    private static readonly Dictionary<AnimDebugType, (int Column, int Row, Kind Kind)[]> Layouts = new()
    {
        [AnimDebugType.None] = [],
        [AnimDebugType.JarWithJar] = [(2, 4, Kind.Bomb), (2, 5, Kind.Bomb), (5, 5, Kind.Bomb), (6, 5, Kind.Bomb)],
        [AnimDebugType.JamWithJam_Horizontals] = [(6, 3, Kind.Horizontal), (7, 3, Kind.Horizontal), (3, 4, Kind.Horizontal), (3, 5, Kind.Horizontal)],
        [AnimDebugType.JamWithJam_Verticals] = [(6, 3, Kind.Vertical), (7, 3, Kind.Vertical), (3, 4, Kind.Vertical), (3, 5, Kind.Vertical)],
        [AnimDebugType.JamWithJam_Combined1] = [(6, 3, Kind.Horizontal), (7, 3, Kind.Vertical), (3, 4, Kind.Vertical), (3, 5, Kind.Horizontal)],
        [AnimDebugType.JamWithJam_Combined2] = [(6, 3, Kind.Vertical), (7, 3, Kind.Horizontal), (3, 4, Kind.Horizontal), (3, 5, Kind.Vertical)],
        [AnimDebugType.WrappedWithWrapped] = [(2, 4, Kind.Wrapped), (2, 5, Kind.Wrapped), (6, 5, Kind.Wrapped), (7, 5, Kind.Wrapped)],
        [AnimDebugType.WrappedWithJamVertical1] = [(6, 3, Kind.Wrapped), (7, 3, Kind.Vertical), (3, 4, Kind.Vertical), (3, 5, Kind.Wrapped)],
        [AnimDebugType.WrappedWithJamVertical2] = [(6, 3, Kind.Vertical), (7, 3, Kind.Wrapped), (3, 4, Kind.Wrapped), (3, 5, Kind.Vertical)],
        [AnimDebugType.WrappedWithJamHorizontal1] = [(6, 3, Kind.Horizontal), (7, 3, Kind.Wrapped), (3, 4, Kind.Wrapped), (3, 5, Kind.Horizontal)],
        [AnimDebugType.WrappedWithJamHorizontal2] = [(6, 3, Kind.Wrapped), (7, 3, Kind.Horizontal), (3, 4, Kind.Horizontal), (3, 5, Kind.Wrapped)],
        [AnimDebugType.Mix1] = [(7, 1, Kind.Bomb), (1, 3, Kind.Vertical), (2, 4, Kind.Wrapped), (2, 5, Kind.Wrapped), (6, 5, Kind.Wrapped), (7, 5, Kind.Wrapped), (1, 6, Kind.Wrapped), (6, 6, Kind.Horizontal)],
    };

    public static Level GetLevel()
    {
        var level = new Level
        {
            levelName = "Debug Animations",
            width = WIDTH,
            height = HEIGHT,
            limitType = LimitType.Moves,
            limit = 99999,
            score1 = 999_999,
            score2 = 999_999,
            score3 = 999_999,
            availableColors = [CandyColor.Blue, CandyColor.Green, CandyColor.Orange, CandyColor.Purple, CandyColor.Red, CandyColor.Yellow],
        };
        level.goals.Add(new ReachScoreGoal { score = 9_999_999 });
        var tiles = new LevelTile?[WIDTH * HEIGHT];
        for (var row = 0; row < HEIGHT; row++)
        {
            for (var column = 0; column < WIDTH; column++)
            {
                // Tiles are stored row by row: column 3 of row 5 goes to index 3 + 10 * 5 = 53.
                tiles[column + (WIDTH * row)] = GetTileAt(column, row);
            }
        }

        level.tiles = [.. tiles];
        return level;
    }

    public static LevelTile GetTileAt(int column, int row)
    {
        // A value with no entry in the table gives an empty layout, so the whole board is random
        // candies.
        var layout = Layouts.TryGetValue(debugType, out var cells) ? cells : [];
        foreach (var (c, r, kind) in layout)
        {
            // The first matching cell wins, so a layout should name each cell once.
            if (c == column && r == row)
            {
                var type = kind switch
                {
                    Kind.Horizontal => GetRandomHorizontalStripedCandy(),
                    Kind.Vertical => GetRandomVerticalStripedCandy(),
                    Kind.Wrapped => GetRandomWrappedCandy(),
                    _ => SpecialCandyType.ColorBomb,
                };
                return new SpecialCandyTile { type = type, elementType = ElementType.None, IsLayered = false };
            }
        }

        return new CandyTile { type = CandyType.RandomCandy, elementType = ElementType.None, IsLayered = false };
    }

    /// <summary>
    /// The three ranges depend on the numeric order of SpecialCandyType: a block of six horizontal
    /// values from 0, six vertical from 6 and six wrapped from 12. Reordering that enum would
    /// change what these methods return.
    /// </summary>
    public static SpecialCandyType GetRandomHorizontalStripedCandy() => (SpecialCandyType)Random.Range(0, 6);

    public static SpecialCandyType GetRandomVerticalStripedCandy() => (SpecialCandyType)Random.Range(6, 12);

    public static SpecialCandyType GetRandomWrappedCandy() => (SpecialCandyType)Random.Range(12, 18);
}

/// <summary>The picker of the animation debug layout (a drop-down on popup 29).</summary>
public sealed class AnimationsDebugUI : Behaviour
{
    public Dropdown? dropdown;

    protected override void Awake()
    {
        base.Awake();
        if (dropdown == null)
        {
            return;
        }

        // Options are appended in enum order, the same order OnEnable uses for its index, so the
        // list has to be empty beforehand for the two to agree.
        foreach (var type in Enum.GetValues<AnimDebugType>())
        {
            Logger.Log("add type: " + type);
            dropdown.Options.Add(new DropdownOption(type.ToString()));
        }

        dropdown.OnValueChanged.AddListener(_ => OnDropdownValueChanged());
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Shows the current pick each time the picker is enabled. A value not in the enum gives
        // -1, which is raised to 0, and the silent setter keeps this from counting as a new pick.
        var index = Array.IndexOf(Enum.GetValues<AnimDebugType>(), AnimationsDebug.debugType);
        dropdown?.SetValueWithoutNotify(Math.Max(0, index));
    }

    public void OnDropdownValueChanged()
    {
        if (dropdown == null || dropdown.Value < 0 || dropdown.Value >= dropdown.Options.Count)
        {
            return;
        }

        // The choice is found by the option's text rather than its index; text that is no enum
        // name leaves the previous pick in place.
        if (Enum.TryParse<AnimDebugType>(dropdown.Options[dropdown.Value].Text, out var type))
        {
            AnimationsDebug.debugType = type;
        }
    }
}

/// <summary>The plain popup that holds the animation-debug picker (popup 29).</summary>
public sealed class AnimationsDebugPopup : PopupScreen
{
    public AnimationsDebugUI? _picker;
    public Button? _closeButton;

    public override PopupScreenType GetPopupScreenType() => PopupScreenType.SelectAnimationsDebugType;

    protected override void OnScreenAwake()
    {
        base.OnScreenAwake();
        _closeButton?.OnClick.AddListener(Close);
    }
}
