/*
 * Turns key names into KeyCode values through one case-insensitive dictionary, built once by the
 * static initializer and only read afterwards. Build fills it in layers: letters, digits and
 * function keys by loops, then hand-written spellings and aliases, then the enum's own member
 * names where a spelling is still free.
 */
namespace Hedgerow.Engine.Input;

/// <summary>
/// Key names as game code writes them ("c", "x", "escape", "left shift", "space", "1", "f1").
/// Lookup is case-insensitive and allocation-free.
/// </summary>
public static class KeyNames
{
    private static readonly Dictionary<string, KeyCode> Table = Build();

    /// <summary>
    /// An unknown name returns false with key set to KeyCode.None, the enum's zero value; a null
    /// name throws.
    /// </summary>
    public static bool TryParse(string name, out KeyCode key) => Table.TryGetValue(name, out key);

    private static Dictionary<string, KeyCode> Build()
    {
        var t = new Dictionary<string, KeyCode>(StringComparer.OrdinalIgnoreCase);
        for (var k = KeyCode.A; k <= KeyCode.Z; k++) t[k.ToString()] = k;
        for (int d = 0; d <= 9; d++) t[d.ToString(System.Globalization.CultureInfo.InvariantCulture)] = KeyCode.Alpha0 + d;
        // Like the letter and digit loops, this needs the enum members declared in a row: "f5"
        // becomes F1 + 4, which is F5.
        for (int f = 1; f <= 12; f++) t["f" + f.ToString(System.Globalization.CultureInfo.InvariantCulture)] = KeyCode.F1 + (f - 1);
        t["space"] = KeyCode.Space;
        t["return"] = KeyCode.Return;
        t["enter"] = KeyCode.Return;
        t["escape"] = KeyCode.Escape;
        t["esc"] = KeyCode.Escape;
        t["tab"] = KeyCode.Tab;
        t["backspace"] = KeyCode.Backspace;
        t["delete"] = KeyCode.Delete;
        t["insert"] = KeyCode.Insert;
        t["home"] = KeyCode.Home;
        t["end"] = KeyCode.End;
        t["page up"] = KeyCode.PageUp;
        t["page down"] = KeyCode.PageDown;
        t["left"] = KeyCode.LeftArrow;
        t["right"] = KeyCode.RightArrow;
        t["up"] = KeyCode.UpArrow;
        t["down"] = KeyCode.DownArrow;
        t["left shift"] = KeyCode.LeftShift;
        t["right shift"] = KeyCode.RightShift;
        t["left ctrl"] = KeyCode.LeftControl;
        t["right ctrl"] = KeyCode.RightControl;
        t["left alt"] = KeyCode.LeftAlt;
        t["right alt"] = KeyCode.RightAlt;
        t["-"] = KeyCode.Minus;
        t["="] = KeyCode.Equals;
        t["["] = KeyCode.LeftBracket;
        t["]"] = KeyCode.RightBracket;
        t[";"] = KeyCode.Semicolon;
        t["'"] = KeyCode.Quote;
        t[","] = KeyCode.Comma;
        t["."] = KeyCode.Period;
        t["/"] = KeyCode.Slash;
        t["\\"] = KeyCode.Backslash;
        t["`"] = KeyCode.BackQuote;
        t["enter [keypad]"] = KeyCode.KeypadEnter;
        // Also accepts member names such as "LeftShift" beside "left shift". TryAdd keeps the
        // entries made above, and None is skipped so "none" does not parse as a key.
        foreach (KeyCode k in Enum.GetValues<KeyCode>())
            if (k != KeyCode.None) t.TryAdd(k.ToString(), k);
        return t;
    }
}
