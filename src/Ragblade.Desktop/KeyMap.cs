/*
 * Translates keys both ways with two arrays built once: Build lists the Raylib key of each engine
 * key, and Reverse inverts that list for lookups by Raylib code.
 */
using Raylib_cs;
using Ragblade.Engine.Input;

namespace Ragblade.Desktop;

/// <summary>Which Raylib key stands for each engine key.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Must stay above the reverse table: static fields are initialised in textual order, and
    /// Reverse would otherwise be handed null.
    /// </summary>
    private static readonly KeyboardKey[] s_keys = Build();
    private static readonly Key[] s_engineKeys = Reverse(s_keys);

    public static KeyboardKey For(Key key) => s_keys[(int)key];

    /// <summary>The engine key for a Raylib key code; None for keys the engine does not report.</summary>
    public static Key From(int raylibKey) =>
        raylibKey > 0 && raylibKey < s_engineKeys.Length ? s_engineKeys[raylibKey] : Key.None;

    private static Key[] Reverse(KeyboardKey[] keys)
    {
        int size = 0;
        // One past the highest code in use, so each mapped code has a slot; From checks larger
        // codes against this length.
        foreach (KeyboardKey k in keys) size = Math.Max(size, (int)k + 1);
        var engine = new Key[size];
        // Engine keys without a mapping hold code 0 and all write slot 0, which From does not
        // read.
        for (int i = 1; i < keys.Length; i++) engine[(int)keys[i]] = (Key)i;
        return engine;
    }

    private static KeyboardKey[] Build()
    {
        var keys = new KeyboardKey[(int)Key.Count];
        // Counts on letters being consecutive in both enums, as the next two loops do for digits
        // and function keys.
        for (int i = 0; i < 26; i++) keys[(int)Key.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) keys[(int)Key.Digit0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) keys[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        keys[(int)Key.Space] = KeyboardKey.Space;
        keys[(int)Key.Enter] = KeyboardKey.Enter;
        keys[(int)Key.Escape] = KeyboardKey.Escape;
        keys[(int)Key.Tab] = KeyboardKey.Tab;
        keys[(int)Key.Backspace] = KeyboardKey.Backspace;
        keys[(int)Key.Left] = KeyboardKey.Left;
        keys[(int)Key.Right] = KeyboardKey.Right;
        keys[(int)Key.Up] = KeyboardKey.Up;
        keys[(int)Key.Down] = KeyboardKey.Down;
        keys[(int)Key.Backquote] = KeyboardKey.Grave;
        keys[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        keys[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        return keys;
    }
}
