/*
 * Lists which raylib key is read for which engine key code, built once when the type is first
 * used; RaylibInput walks the list to collect the held keys.
 */
using Engine.Device;
using Raylib_cs;

namespace Engine.Desktop.Input;

/// <summary>The engine's key codes and the raylib keys they read.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Keep each engine key to one pair: RaylibInput.SameKeys compares the number of pairs that are
    /// down with the size of a set, where a repeated key counts once.
    /// </summary>
    public static IReadOnlyList<(KeyCode Engine, KeyboardKey Raylib)> Pairs { get; } = Build();

    static List<(KeyCode, KeyboardKey)> Build()
    {
        var pairs = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab),
            (KeyCode.Return, KeyboardKey.Enter), (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
        };
        // Offsets from the first member need both enums to number the run without gaps: i = 3
        // pairs Alpha0 + 3 with Zero + 3.
        for (int i = 0; i <= 9; i++) pairs.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 26; i++) pairs.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 12; i++) pairs.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return pairs;
    }
}
