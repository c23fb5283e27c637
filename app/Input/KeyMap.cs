/*
 * Builds one table of key pairs at type initialization and a reverse array from it, so looking up
 * a window key is a single array read. InputSampler walks the table on each Sample call and keeps
 * its held flags in an array with the same indices, so entries must not be added, removed or
 * reordered at run time.
 */
using Engine;
using Raylib_cs;

namespace Convoy.App.Input;

/// <summary>The window's keys and the engine key each one reports as.</summary>
internal static class KeyMap
{
    /// <summary>Pairs of (window key, engine key); every key the engine names is here.</summary>
    public static readonly (KeyboardKey Window, Key Engine)[] Pairs = Build();

    /// <summary>
    /// Must stay declared below Pairs: static initializers run in textual order, and BuildIndex
    /// reads Pairs, which would still be null.
    /// </summary>
    private static readonly int[] IndexByWindowKey = BuildIndex();

    /// <summary>The index in <see cref="Pairs"/> of <paramref name="key"/>; -1 for a key the engine does not name.</summary>
    public static int IndexOf(KeyboardKey key) => (uint)key < IndexByWindowKey.Length ? IndexByWindowKey[(int)key] : -1;

    private static int[] BuildIndex()
    {
        // A window key code of 512 or more in Pairs would throw here and fail the type's
        // initialization.
        var index = new int[512];
        // 0 is a valid index (Backspace), so empty slots need -1.
        Array.Fill(index, -1);
        for (int i = 0; i < Pairs.Length; i++) index[(int)Pairs[i].Window] = i;
        return index;
    }

    private static (KeyboardKey, Key)[] Build()
    {
        // Window keys should be unique, since the later duplicate would win in the index; engine
        // keys may repeat, as Return does for Enter and KpEnter.
        var list = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Enter, Key.Return),
            (KeyboardKey.KpEnter, Key.Return), (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Space, Key.Space),
            (KeyboardKey.Apostrophe, Key.Quote), (KeyboardKey.Comma, Key.Comma), (KeyboardKey.Minus, Key.Minus),
            (KeyboardKey.Period, Key.Period), (KeyboardKey.Slash, Key.Slash), (KeyboardKey.Semicolon, Key.Semicolon),
            (KeyboardKey.Equal, Key.Equals), (KeyboardKey.LeftBracket, Key.LeftBracket), (KeyboardKey.Backslash, Key.Backslash),
            (KeyboardKey.RightBracket, Key.RightBracket), (KeyboardKey.Grave, Key.BackQuote), (KeyboardKey.Delete, Key.Delete),
            (KeyboardKey.Up, Key.UpArrow), (KeyboardKey.Down, Key.DownArrow), (KeyboardKey.Right, Key.RightArrow),
            (KeyboardKey.Left, Key.LeftArrow), (KeyboardKey.RightShift, Key.RightShift), (KeyboardKey.LeftShift, Key.LeftShift),
            (KeyboardKey.RightControl, Key.RightControl), (KeyboardKey.LeftControl, Key.LeftControl),
            (KeyboardKey.RightAlt, Key.RightAlt), (KeyboardKey.LeftAlt, Key.LeftAlt),
        };
        // These loops rely on both enums numbering each run consecutively: i = 3 pairs Zero + 3
        // with Alpha0 + 3. After the 28 entries above, digits start at index 28, letters at 38 and
        // function keys at 64, 76 pairs in total.
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, Key.Alpha0 + i));
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, Key.F1 + i));
        return list.ToArray();
    }
}
