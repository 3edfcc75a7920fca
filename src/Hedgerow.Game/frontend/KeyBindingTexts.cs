using Hedgerow.Engine.Input;

namespace Hedgerow.Game.Frontend;

/// <summary>
/// Every text a player reads about key bindings, in one place: the actions' labels, the binding screen's words,
/// the names of keys and buttons, and the HUD's key hints.
/// </summary>
public static class KeyBindingTexts
{
    public const string MoveForward = "Move forward", MoveBack = "Move back", MoveLeft = "Move left", MoveRight = "Move right";
    public const string Jump = "Jump", Sprint = "Sprint", Stance = "Crouch / stand", Prone = "Prone";
    public const string Fire = "Fire", Aim = "Aim", Reload = "Reload", Grenade = "Grenade", SwitchWeapon = "Switch weapon";
    public const string MapZoom = "Map zoom", Scoreboard = "Scoreboard", Chat = "Chat / deploy";

    public const string Title = "Key bindings";
    public const string OpenButton = "Key bindings…";
    public const string ResetButton = "Reset to defaults";
    public const string ActionHeader = "Action", PrimaryHeader = "Key", SecondaryHeader = "Second key";
    public const string Unbound = "—";
    public const string Help = "Choose a key to change it, then press the new key or mouse button.";
    public const string Cancelled = "Nothing changed.";
    public const string ResetDone = "Every action is back on its default keys.";

    public static string Prompt(string action) => $"Press a key or mouse button for {action}.";

    public const string PromptKeys = "Escape cancels, Backspace clears the key.";

    public static string Cleared(string action) => $"{action}: key cleared.";

    public static string Bound(string action, string key) => $"{action}: {key}.";

    /// <summary>The other action that held the key loses it, and the screen says so.</summary>
    public static string TakenFrom(string action, string key, string other) => $"{action}: {key}. {other} no longer has {key}.";

    /// <summary>The chat field's prompt while nobody types.</summary>
    public static string ChatPlaceholder(string key) => $"Chat ({key})";

    /// <summary>One entry of the desktop HUD's hint line: the key, then what it does.</summary>
    public static string Hint(string key, string action) => $"[{key}] {action}";

    /// <summary>The deploy button's corner note: the key that presses it.</summary>
    public static string DeployHint(string key) => $"[{key}]";

    public const string HintSeparator = "   ·   ";

    /// <summary>A key or button as the screen shows it.</summary>
    public static string NameOf(InputTrigger trigger)
    {
        if (trigger.Mouse is { } button)
            return button switch { MouseButton.Left => "Left mouse", MouseButton.Right => "Right mouse", _ => "Middle mouse" };
        KeyCode key = trigger.Key;
        if (key is >= KeyCode.A and <= KeyCode.Z || key is >= KeyCode.F1 and <= KeyCode.F12) return key.ToString();
        if (key is >= KeyCode.Alpha0 and <= KeyCode.Alpha9) return ((int)(key - KeyCode.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return key switch
        {
            KeyCode.Return => "Enter",
            KeyCode.KeypadEnter => "Keypad Enter",
            KeyCode.Escape => "Esc",
            KeyCode.PageUp => "Page Up",
            KeyCode.PageDown => "Page Down",
            KeyCode.LeftArrow => "Left",
            KeyCode.RightArrow => "Right",
            KeyCode.UpArrow => "Up",
            KeyCode.DownArrow => "Down",
            KeyCode.LeftShift => "Left Shift",
            KeyCode.RightShift => "Right Shift",
            KeyCode.LeftControl => "Left Ctrl",
            KeyCode.RightControl => "Right Ctrl",
            KeyCode.LeftAlt => "Left Alt",
            KeyCode.RightAlt => "Right Alt",
            KeyCode.Minus => "-",
            KeyCode.Equals => "=",
            KeyCode.LeftBracket => "[",
            KeyCode.RightBracket => "]",
            KeyCode.Semicolon => ";",
            KeyCode.Quote => "'",
            KeyCode.Comma => ",",
            KeyCode.Period => ".",
            KeyCode.Slash => "/",
            KeyCode.Backslash => "\\",
            KeyCode.BackQuote => "Backquote",
            _ => key.ToString(),
        };
    }
}
