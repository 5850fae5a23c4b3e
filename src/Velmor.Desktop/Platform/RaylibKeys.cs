/*
 * Pairs engine keys with Raylib key codes in one table, built once by the static initialisers, and
 * derives from it the dictionary that turns a Raylib code back into an engine key.
 */
using Raylib_cs;
using Velmor.Engine;

namespace Velmor.Desktop.Platform;

/// <summary>The engine's keys and the window library's key codes.</summary>
internal static class RaylibKeys
{
    public static readonly (Key Key, KeyboardKey Native)[] Map = Build();

    /// <summary>
    /// Must stay below Map: static fields initialise in textual order, so above it Map would still
    /// be null. ToDictionary throws on a repeated native code, so each code may be paired only
    /// once.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, Key> ByNative = Map.ToDictionary(p => p.Native, p => p.Key);

    /// <summary>The engine's key for a library key code, or none for a key the game does not read.</summary>
    public static Key? ToKey(KeyboardKey native) => ByNative.TryGetValue(native, out var key) ? key : null;

    private static (Key, KeyboardKey)[] Build()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (var i = 0; i < 26; i++)
        {
            // Adding i relies on both enums keeping their letters consecutive and in the same
            // order: i = 2 pairs Key.C with KeyboardKey.C.
            map.Add((Key.A + i, KeyboardKey.A + i));
        }

        for (var i = 0; i < 10; i++)
        {
            map.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        }

        for (var i = 0; i < 12; i++)
        {
            map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        }

        // These are paired by name, so they need no matching order in the enums; a key left out
        // here makes ToKey return null.
        map.AddRange([
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Delete, KeyboardKey.Delete),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        ]);
        return [.. map];
    }
}
