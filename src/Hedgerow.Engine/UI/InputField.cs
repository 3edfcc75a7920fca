using System.Text;
using Hedgerow.Engine.Input;

namespace Hedgerow.Engine.UI;

/// <summary>
/// Filter applies these rules to one code point at a time and never parses the result. An integer
/// field can therefore hold just "-" and a decimal field just ".", so readers of the text must
/// expect values that do not parse.
/// </summary>
public enum InputContentType
{
    Standard,
    IntegerNumber,
    DecimalNumber,
    Alphanumeric,
}

/// <summary>
/// A single-line text box. Clicking or tapping it (or selecting it with the keyboard) gives it focus; typed text,
/// from any script, goes in at the caret; Backspace, Delete, arrows, Home and End edit; Enter or leaving the field
/// ends the edit and raises <see cref="OnEndEdit"/>; Escape gives up the edit and restores the text it had. The text
/// is shown with rich text off, so what users type is shown as typed. While focused, the game's named inputs and
/// key shortcuts read as idle.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISubmitHandler
{
    private const float RepeatDelay = 0.5f;
    private const float RepeatInterval = 0.04f;

    private string _text = "";
    /// <summary>
    /// The text Escape goes back to, captured once when focus arrives.
    /// </summary>
    private string _textAtFocus = "";
    private int _caret;
    private Text? _textComponent;
    private Graphic? _placeholder;
    /// <summary>
    /// The one key that may repeat. A newer press of another repeating key takes over, and the
    /// older key stays quiet until it is pressed again.
    /// </summary>
    private KeyCode _repeatKey;
    private float _repeatAt;
    private readonly StringBuilder _scratch = new();

    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>Most code points the field holds; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>
    /// Read when text goes in; changing it leaves the text already held as it is until the next
    /// assignment or insertion.
    /// </summary>
    public InputContentType ContentType { get; set; }

    public bool IsFocused { get; private set; }

    /// <summary>Caret position in UTF-16 units, always on a character boundary.</summary>
    public int CaretPosition
    {
        get => _caret;
        set => _caret = Boundary(Math.Clamp(value, 0, _text.Length));
    }

    public Text? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            if (value != null)
            {
                // Overflow keeps long text on one line instead of wrapping it.
                value.SupportRichText = false;
                value.HorizontalOverflow = HorizontalWrapMode.Overflow;
            }
            UpdateLabel();
        }
    }

    /// <summary>Shown while the field is empty.</summary>
    public Graphic? Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value;
            UpdateLabel();
        }
    }

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    private void SetText(string? value, bool notify)
    {
        // Filtering comes before limiting, so rejected characters use up no room: with a limit of
        // 3, an integer field given "a1b2c3" keeps "123". Null becomes empty text.
        value = Limit(Filter(value ?? "", 0, _text, replacingAll: true));
        // Unchanged text raises no event, so a handler that writes the same value back does not
        // loop.
        if (value == _text) return;
        _text = value;
        // The old caret may lie past the end of the new text or inside one of its surrogate pairs.
        // Going from "hello" with the caret at 5 to "hi" leaves it at 2.
        _caret = Math.Min(_caret, _text.Length);
        _caret = Boundary(_caret);
        UpdateLabel();
        if (notify) OnValueChanged.Invoke(_text);
    }

    /// <summary>Gives the field focus from code.</summary>
    public void ActivateInputField()
    {
        var es = EventSystem.Of(App);
        // Going through the event system keeps its selection in step with the focus; without one
        // the field focuses itself.
        if (es != null) es.SetSelectedGameObject(GameObject);
        else OnSelect();
    }

    /// <summary>Ends the edit from code, raising <see cref="OnEndEdit"/>.</summary>
    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        var es = EventSystem.Of(App);
        if (es != null && es.CurrentSelectedGameObject == GameObject) es.SetSelectedGameObject(null);
        else EndEdit(cancel: false);
    }

    public override void OnSelect()
    {
        base.OnSelect();
        // A repeated select during an edit must stop here, or it would overwrite the text that
        // Escape restores.
        if (!IsInteractable() || IsFocused) return;
        IsFocused = true;
        _textAtFocus = _text;
        _caret = _text.Length;
        // A key still held from before the focus does not repeat here; it has to be pressed again.
        _repeatKey = KeyCode.None;
        SetInputFocusFlag(true);
        UpdateLabel();
    }

    public override void OnDeselect()
    {
        base.OnDeselect();
        EndEdit(cancel: false);
    }

    /// <summary>
    /// Runs only the base deselection, leaving the edit open, so a cancel can follow without
    /// OnEndEdit being raised first.
    /// </summary>
    internal void OnDeselectQuietly() => base.OnDeselect();

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsFocused && IsInteractable()) ActivateInputField();
    }

    public void OnSubmit()
    {
        if (!IsFocused) ActivateInputField();
    }

    private void EndEdit(bool cancel)
    {
        if (!IsFocused) return;
        // Cleared before any event is raised, so a handler that deselects or disables the field
        // returns at the check above and OnEndEdit is not raised twice for one edit.
        IsFocused = false;
        SetInputFocusFlag(false);
        if (cancel)
        {
            // A cancelled edit raises OnValueChanged if the text had changed, but not OnEndEdit.
            SetText(_textAtFocus, notify: true);
            // SetText returns early when nothing was typed, so the caret has to be hidden here.
            UpdateLabel();
            return;
        }
        UpdateLabel();
        OnEndEdit.Invoke(_text);
    }

    private void SetInputFocusFlag(bool focused)
    {
        var input = Input.Input.Of(App);
        if (input != null) input.IsTextFieldFocused = focused;
    }

    protected internal override void OnDisable()
    {
        // Ending the edit also clears the input's focus flag; otherwise a field disabled while
        // focused would leave it set.
        EndEdit(cancel: false);
        base.OnDisable();
    }

    /// <summary>Applies this frame's typing and editing keys. Returns false when the edit ended (Enter, Escape, Tab).</summary>
    internal bool ProcessKeyboard(Input.Input input, float unscaledTime, out bool tabbed)
    {
        tabbed = false;
        if (!IsFocused) return false;
        if (input.KeyDownRaw(KeyCode.Escape))
        {
            EventSystem.Of(App)?.ClearSelectionSilently(this);
            EndEdit(cancel: true);
            return false;
        }
        // What was typed in the frame that also brings Enter or Tab belongs to the text: a fast typist's last
        // letter and the Enter after it often arrive together.
        if (input.InputString.Length > 0) Insert(input.InputString);
        if (input.KeyDownRaw(KeyCode.Return) || input.KeyDownRaw(KeyCode.KeypadEnter))
        {
            EventSystem.Of(App)?.SetSelectedGameObject(null);
            return false;
        }
        if (input.KeyDownRaw(KeyCode.Tab))
        {
            tabbed = true;
            return false;
        }

        bool ctrl = input.KeyHeldRaw(KeyCode.LeftControl) || input.KeyHeldRaw(KeyCode.RightControl);
        if (Repeats(input, KeyCode.Backspace, unscaledTime)) DeleteBackward(ctrl);
        if (Repeats(input, KeyCode.Delete, unscaledTime)) DeleteForward();
        if (Repeats(input, KeyCode.LeftArrow, unscaledTime)) _caret = PreviousBoundary(_caret);
        if (Repeats(input, KeyCode.RightArrow, unscaledTime)) _caret = NextBoundary(_caret);
        if (input.KeyDownRaw(KeyCode.Home)) _caret = 0;
        if (input.KeyDownRaw(KeyCode.End)) _caret = _text.Length;
        if (_textComponent != null) _textComponent.CaretIndex = _caret;
        return true;
    }

    // A held editing key acts once, then again after a pause, then steadily, measured in real time.
    private bool Repeats(Input.Input input, KeyCode key, float now)
    {
        if (input.KeyDownRaw(key))
        {
            _repeatKey = key;
            _repeatAt = now + RepeatDelay;
            return true;
        }
        if (_repeatKey != key || !input.KeyHeldRaw(key)) return false;
        if (now < _repeatAt) return false;
        // Counted from now rather than from the missed time, so a slow frame gives one repeat and
        // not a burst. A key pressed at 10.0 s acts at once, again from 10.5 s, then at least 0.04
        // s apart.
        _repeatAt = now + RepeatInterval;
        return true;
    }

    private void Insert(string typed)
    {
        var filtered = Filter(typed, _caret, _text, replacingAll: false);
        if (filtered.Length == 0) return;
        if (CharacterLimit > 0)
        {
            int room = CharacterLimit - CodePoints.Count(_text);
            if (room <= 0) return;
            filtered = CodePoints.Take(filtered, room);
        }
        _text = _text.Insert(_caret, filtered);
        _caret += filtered.Length;
        UpdateLabel();
        OnValueChanged.Invoke(_text);
    }

    private void DeleteBackward(bool word)
    {
        if (_caret == 0) return;
        int from = PreviousBoundary(_caret);
        if (word)
        {
            while (from > 0 && _text[from - 1] == ' ') from--;
            while (from > 0 && _text[from - 1] != ' ') from--;
        }
        _text = _text.Remove(from, _caret - from);
        _caret = from;
        UpdateLabel();
        OnValueChanged.Invoke(_text);
    }

    private void DeleteForward()
    {
        if (_caret >= _text.Length) return;
        int to = NextBoundary(_caret);
        _text = _text.Remove(_caret, to - _caret);
        UpdateLabel();
        OnValueChanged.Invoke(_text);
    }

    /// <summary>
    /// Steps back one code point, taking a surrogate pair as a whole: from 3 in a letter followed
    /// by a pair it goes to 1. Combining marks count as separate steps.
    /// </summary>
    private int PreviousBoundary(int i)
    {
        if (i <= 0) return 0;
        i--;
        if (i > 0 && char.IsLowSurrogate(_text[i]) && char.IsHighSurrogate(_text[i - 1])) i--;
        return i;
    }

    private int NextBoundary(int i)
    {
        if (i >= _text.Length) return _text.Length;
        i++;
        if (i < _text.Length && char.IsLowSurrogate(_text[i]) && char.IsHighSurrogate(_text[i - 1])) i++;
        return i;
    }

    /// <summary>
    /// An index between the halves of a surrogate pair moves to before the pair; both ends of the
    /// text are left as they are.
    /// </summary>
    private int Boundary(int i) =>
        i > 0 && i < _text.Length && char.IsLowSurrogate(_text[i]) && char.IsHighSurrogate(_text[i - 1]) ? i - 1 : i;

    private string Limit(string s) => CharacterLimit > 0 && CodePoints.Count(s) > CharacterLimit ? CodePoints.Take(s, CharacterLimit) : s;

    /// <summary>Keeps only what the content type allows, given where the text goes.</summary>
    private string Filter(string typed, int at, string existing, bool replacingAll)
    {
        if (ContentType == InputContentType.Standard)
        {
            // Line breaks and control characters have no place in a single-line field.
            bool clean = true;
            foreach (char c in typed) if (char.IsControl(c)) { clean = false; break; }
            if (clean) return typed;
        }
        _scratch.Clear();
        // A full replacement is judged on its own; an insertion also looks at the text on both
        // sides, so a second "." typed into "1.5" is dropped.
        string before = replacingAll ? "" : existing[..at];
        string after = replacingAll ? "" : existing[at..];
        foreach (var rune in typed.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp < 0x20 || cp == 0x7F) continue;
            // Capping at 0xFFFF before the cast keeps high code points from wrapping round to
            // digits: 0x10030 would otherwise become 0x30, "0". The scratch text is checked too,
            // so "1.2.3" in one go becomes "1.23".
            bool ok = ContentType switch
            {
                InputContentType.IntegerNumber => char.IsAsciiDigit((char)Math.Min(cp, 0xFFFF)) ||
                                                  (cp == '-' && before.Length + _scratch.Length == 0 && !after.Contains('-')),
                InputContentType.DecimalNumber => char.IsAsciiDigit((char)Math.Min(cp, 0xFFFF)) ||
                                                  (cp == '-' && before.Length + _scratch.Length == 0 && !after.Contains('-')) ||
                                                  (cp == '.' && !before.Contains('.') && !after.Contains('.') && !_scratch.ToString().Contains('.')),
                InputContentType.Alphanumeric => cp < 0x80 && char.IsAsciiLetterOrDigit((char)cp),
                _ => true,
            };
            if (ok) _scratch.Append(rune.ToString());
        }
        return _scratch.ToString();
    }

    private void UpdateLabel()
    {
        if (_textComponent != null)
        {
            _textComponent.Content = _text;
            // An index of -1 stands for no caret while the field is not focused.
            _textComponent.CaretIndex = IsFocused ? _caret : -1;
        }
        if (_placeholder != null) _placeholder.Enabled = _text.Length == 0;
    }
}
