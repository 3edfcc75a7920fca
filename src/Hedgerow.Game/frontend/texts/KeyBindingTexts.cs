/*
 * Holds the wording for key bindings in two forms. Fixed phrases are English and Chinese pairs,
 * from which a language is picked when the text is shown; sentences with a name inside are methods
 * that build the string for the language given. NameOf turns a bound key or button into the words
 * that the other methods take as their key argument. Nothing here changes after start-up, so a
 * caller must ask again when the language changes.
 */
using Hedgerow.Engine.Input;
using Hedgerow.Game.Frontend.Texts;

namespace Hedgerow.Game.Frontend;

/// <summary>
/// Every text a player reads about key bindings, in one place: the actions' labels, the binding screen's words,
/// the names of keys and buttons, and the HUD's key hints.
/// </summary>
public static class KeyBindingTexts
{
    /// <summary>
    /// English comes first and Chinese second in each pair. Both are plain strings, so the compiler
    /// will not notice a swap.
    /// </summary>
    public static readonly UiText MoveForward = new("Move forward", "向前移动"), MoveBack = new("Move back", "向后移动");
    public static readonly UiText MoveLeft = new("Move left", "向左移动"), MoveRight = new("Move right", "向右移动");
    public static readonly UiText Jump = new("Jump", "跳跃"), Sprint = new("Sprint", "冲刺");
    public static readonly UiText Stance = new("Crouch / stand", "蹲下 / 站起"), Prone = new("Prone", "卧倒");
    public static readonly UiText Fire = new("Fire", "开火"), Aim = new("Aim", "瞄准"), Reload = new("Reload", "换弹");
    public static readonly UiText Grenade = new("Grenade", "手榴弹"), SwitchWeapon = new("Switch weapon", "切换武器");
    public static readonly UiText MapZoom = new("Map zoom", "地图缩放"), Scoreboard = new("Scoreboard", "记分板");
    public static readonly UiText Chat = new("Chat / deploy", "聊天 / 部署");

    public static readonly UiText Title = new("Key bindings", "按键设置");
    public static readonly UiText OpenButton = new("Key bindings…", "按键设置…");
    public static readonly UiText ResetButton = new("Reset to defaults", "恢复默认");
    public static readonly UiText ActionHeader = new("Action", "动作"), PrimaryHeader = new("Key", "按键"), SecondaryHeader = new("Second key", "第二按键");
    /// <summary>
    /// A plain constant, not a pair: the dash reads the same in both languages.
    /// </summary>
    public const string Unbound = "—";
    /// <summary>
    /// This and the two messages below name no action or key, so a fixed pair is enough; messages
    /// that do name one are methods.
    /// </summary>
    public static readonly UiText Help = new("Choose a key to change it, then press the new key or mouse button.",
        "选择一个按键进行更改，然后按下新的按键或鼠标按钮。");
    public static readonly UiText Cancelled = new("Nothing changed.", "没有更改。");
    public static readonly UiText ResetDone = new("Every action is back on its default keys.", "所有动作已恢复默认按键。");

    /// <summary>
    /// The action's name goes in as given, so the caller must pass it already written in the same
    /// language. "Jump" in English gives "Press a key or mouse button for Jump."; any language but
    /// Chinese gets the English sentence.
    /// </summary>
    public static string Prompt(string action, Language language) => language == Language.Chinese
        ? $"请为「{action}」按下一个按键或鼠标按钮。"
        : $"Press a key or mouse button for {action}.";

    /// <summary>
    /// These words promise what Escape and Backspace do while a key is awaited, so they must change
    /// together with the code that handles those presses.
    /// </summary>
    public static readonly UiText PromptKeys = new("Escape cancels, Backspace clears the key.", "Esc 取消，Backspace 清除按键。");

    public static string Cleared(string action, Language language) =>
        language == Language.Chinese ? $"{action}：按键已清除。" : $"{action}: key cleared.";

    /// <summary>
    /// Both names must already be in the chosen language: "Jump" and "Left Shift" give "Jump: Left
    /// Shift.", with the full stop added here.
    /// </summary>
    public static string Bound(string action, string key, Language language) =>
        language == Language.Chinese ? $"{action}：{key}。" : $"{action}: {key}.";

    /// <summary>The other action that held the key loses it, and the screen says so.</summary>
    public static string TakenFrom(string action, string key, string other, Language language) => language == Language.Chinese
        ? $"{action}：{key}。{other}不再使用 {key}。"
        : $"{action}: {key}. {other} no longer has {key}.";

    /// <summary>The chat field's prompt while nobody types.</summary>
    public static string ChatPlaceholder(string key, Language language) =>
        language == Language.Chinese ? $"聊天（{key}）" : $"Chat ({key})";

    /// <summary>One entry of the desktop HUD's hint line: the key, then what it does.</summary>
    public static string Hint(string key, string action) => $"[{key}] {action}";

    /// <summary>The deploy button's corner note: the key that presses it.</summary>
    public static string DeployHint(string key) => $"[{key}]";

    /// <summary>
    /// Goes between entries made by Hint, as in "[R] Reload   ·   [G] Grenade"; Hint itself adds no
    /// spacing around an entry.
    /// </summary>
    public const string HintSeparator = "   ·   ";

    /// <summary>
    /// These names are private and reach a screen through NameOf, which picks the language.
    /// </summary>
    private static readonly UiText LeftMouse = new("Left mouse", "鼠标左键"), RightMouse = new("Right mouse", "鼠标右键");
    private static readonly UiText MiddleMouse = new("Middle mouse", "鼠标中键");
    private static readonly UiText LeftArrow = new("Left", "左方向键"), RightArrow = new("Right", "右方向键");
    private static readonly UiText UpArrow = new("Up", "上方向键"), DownArrow = new("Down", "下方向键");
    private static readonly UiText LeftShift = new("Left Shift", "左 Shift"), RightShift = new("Right Shift", "右 Shift");
    private static readonly UiText LeftCtrl = new("Left Ctrl", "左 Ctrl"), RightCtrl = new("Right Ctrl", "右 Ctrl");
    private static readonly UiText LeftAlt = new("Left Alt", "左 Alt"), RightAlt = new("Right Alt", "右 Alt");
    /// <summary>
    /// Named apart from the main Enter key, which NameOf shows as "Enter", so a player can tell the
    /// two bindings apart.
    /// </summary>
    private static readonly UiText KeypadEnter = new("Keypad Enter", "小键盘 Enter");

    /// <summary>
    /// A key or button as the screen shows it. Mouse buttons, arrows and which side a key is on are words, written in
    /// the player's language; the keys themselves go by what is printed on them.
    /// </summary>
    public static string NameOf(InputTrigger trigger, Language language)
    {
        // The mouse is tested first, and the key is read only when the trigger holds no button.
        // Any button other than left or right is shown as the middle one.
        if (trigger.Mouse is { } button)
            return (button switch { MouseButton.Left => LeftMouse, MouseButton.Right => RightMouse, _ => MiddleMouse }).In(language);
        KeyCode key = trigger.Key;
        // Letters and function keys show their enum name, such as "Q" or "F5". The range tests
        // rely on each group being contiguous in KeyCode.
        if (key is >= KeyCode.A and <= KeyCode.Z || key is >= KeyCode.F1 and <= KeyCode.F12) return key.ToString();
        // The enum name would read "Alpha7", so the digit is worked out as the distance from
        // Alpha0: Alpha7 gives 7, shown as "7". This needs the ten digits to be in ascending order
        // without gaps.
        if (key is >= KeyCode.Alpha0 and <= KeyCode.Alpha9) return ((int)(key - KeyCode.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Keys whose enum name is not what a player should read get a case here; those with words
        // to translate go through In, the others look the same in both languages. A key without a
        // case falls to the last arm and shows its enum name untranslated, so a new key still gets
        // a label.
        return key switch
        {
            KeyCode.Return => "Enter",
            KeyCode.KeypadEnter => KeypadEnter.In(language),
            KeyCode.Escape => "Esc",
            KeyCode.PageUp => "Page Up",
            KeyCode.PageDown => "Page Down",
            KeyCode.LeftArrow => LeftArrow.In(language),
            KeyCode.RightArrow => RightArrow.In(language),
            KeyCode.UpArrow => UpArrow.In(language),
            KeyCode.DownArrow => DownArrow.In(language),
            KeyCode.LeftShift => LeftShift.In(language),
            KeyCode.RightShift => RightShift.In(language),
            KeyCode.LeftControl => LeftCtrl.In(language),
            KeyCode.RightControl => RightCtrl.In(language),
            KeyCode.LeftAlt => LeftAlt.In(language),
            KeyCode.RightAlt => RightAlt.In(language),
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
