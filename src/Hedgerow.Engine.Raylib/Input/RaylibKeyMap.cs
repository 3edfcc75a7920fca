/*
 * Builds one table of key pairs and serves it in two directions. RaylibInputSource.Poll walks the
 * pairs to read which keys are held, and uses the reverse lookup to translate the codes raylib
 * queues for presses. Both come from the same list, so a key added to it reaches both paths and a
 * key left out is ignored by both.
 */
using Hedgerow.Engine.Input;
using Raylib_cs;

namespace Hedgerow.Engine.Raylib.Input;

/// <summary>Our key codes and raylib's, both ways.</summary>
internal static class RaylibKeyMap
{
    public static readonly (KeyCode Ours, KeyboardKey Theirs)[] Pairs = Build();
    /// <summary>
    /// Must stay below Pairs: static fields initialise in textual order, so above it Pairs would
    /// still be null here. ToDictionary throws on a repeated raylib key, which would make the whole
    /// type unusable.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, KeyCode> Reverse = Pairs.ToDictionary(p => p.Theirs, p => p.Ours);

    /// <summary>
    /// An unmapped key gives false and the default KeyCode, so check the result before using it.
    /// </summary>
    public static bool TryGetOurs(KeyboardKey key, out KeyCode ours) => Reverse.TryGetValue(key, out ours);

    private static (KeyCode, KeyboardKey)[] Build()
    {
        var list = new List<(KeyCode, KeyboardKey)>();
        // The three loops need both enums to number these runs consecutively and in the same
        // order: i = 2 pairs C with C, and below, Alpha2 with Two and F3 with F3.
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        list.AddRange([
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Return, KeyboardKey.Enter), (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.Insert, KeyboardKey.Insert), (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Equals, KeyboardKey.Equal),
            (KeyCode.LeftBracket, KeyboardKey.LeftBracket), (KeyCode.RightBracket, KeyboardKey.RightBracket),
            (KeyCode.Semicolon, KeyboardKey.Semicolon), (KeyCode.Quote, KeyboardKey.Apostrophe),
            (KeyCode.Comma, KeyboardKey.Comma), (KeyCode.Period, KeyboardKey.Period), (KeyCode.Slash, KeyboardKey.Slash),
            (KeyCode.Backslash, KeyboardKey.Backslash), (KeyCode.BackQuote, KeyboardKey.Grave),
            (KeyCode.KeypadEnter, KeyboardKey.KpEnter),
        ]);
        return list.ToArray();
    }
}
