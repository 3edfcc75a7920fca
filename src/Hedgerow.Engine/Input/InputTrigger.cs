namespace Hedgerow.Engine.Input;

/// <summary>
/// One thing a player can press: a keyboard key or a mouse button. Written as text by its key's name ("W",
/// "LeftShift", "BackQuote") or "Mouse0", "Mouse1", "Mouse2" for the left, right and middle buttons, so a stored
/// binding reads the same whatever the language or the window library.
/// </summary>
public readonly record struct InputTrigger
{
    private const string MousePrefix = "Mouse";

    private InputTrigger(KeyCode key, MouseButton? mouse)
    {
        Key = key;
        Mouse = mouse;
    }

    public static InputTrigger OfKey(KeyCode key) => new(key, null);
    public static InputTrigger OfMouse(MouseButton button) => new(KeyCode.None, button);

    public KeyCode Key { get; }
    public MouseButton? Mouse { get; }

    public bool IsMouse => Mouse.HasValue;

    public override string ToString() => Mouse is { } m ? MousePrefix + ((int)m).ToString(System.Globalization.CultureInfo.InvariantCulture) : Key.ToString();

    /// <summary>Reads the text <see cref="ToString"/> writes; anything else (an unknown name, "None", a number) is refused.</summary>
    public static bool TryParse(string text, out InputTrigger trigger)
    {
        trigger = default;
        if (text.StartsWith(MousePrefix, StringComparison.Ordinal) && text.Length == MousePrefix.Length + 1)
        {
            int n = text[^1] - '0';
            if (n < 0 || n > (int)MouseButton.Middle) return false;
            trigger = OfMouse((MouseButton)n);
            return true;
        }
        // Only a plain name: the enum parser would also take numbers and comma-joined lists.
        if (text.Length == 0 || !char.IsAsciiLetter(text[0])) return false;
        foreach (char c in text)
            if (!char.IsAsciiLetterOrDigit(c)) return false;
        if (!Enum.TryParse(text, ignoreCase: false, out KeyCode key) || key == KeyCode.None || !Enum.IsDefined(key)) return false;
        trigger = OfKey(key);
        return true;
    }
}
