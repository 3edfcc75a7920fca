using Hedgerow.Engine.Core;
using Hedgerow.Engine.Input;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Frontend.Texts;

namespace Hedgerow.Game.Frontend;

/// <summary>
/// The key-binding screen's behaviour: a chosen slot waits for the next key or mouse button and binds it (the
/// action that held it loses it, and the status line says so); Escape cancels the wait, Backspace empties the slot. While it waits, the menu's
/// own keys (Escape to the main page, X to forget weapons) and the keyboard's control navigation stand aside.
/// </summary>
public sealed class KeyBindingScreen : Component
{
    /// <summary>The slots' captions, by action (in <see cref="KeyActions.All"/> order) and slot.</summary>
    public Text[,] slotTexts = new Text[0, 0];
    public Text? status;
    public Text? prompt;
    public GameObject? captureCover;

    private KeyAction? _pending;
    private int _pendingSlot;
    private long _startFrame, _endFrame = -1;
    private GameObject? _returnSelection;
    private bool _returnByKeyboard;
    // The status line is kept as what it says, not as words, so a change of language writes it again.
    private Func<Language, string>? _status;
    private int _shownLanguage = -1;

    private Language Current => GameLanguage.Of(App).Current;

    public bool IsCapturing => _pending != null;

    /// <summary>True while a key is awaited and in the frame the wait ended: that key press is the binding's alone.</summary>
    public bool HoldsKeys => _pending != null || (Input.Of(App) is { } input && input.FrameCount == _endFrame);

    protected override void OnEnable() => Refresh();

    protected override void OnDisable()
    {
        if (_pending != null) EndCapture(KeyBindingTexts.Cancelled.In);
    }

    public void BeginCapture(KeyAction action, int slot)
    {
        Input? input = Input.Of(App);
        if (input == null)
        {
            App.Log.Error("[Keys] The key-binding screen has no input to listen to.");
            return;
        }
        _pending = action;
        _pendingSlot = slot;
        // The press that chose the slot (Enter, or the click's release) is in this frame: the wait starts after it.
        _startFrame = input.FrameCount;
        if (EventSystem.Of(App) is { } events)
        {
            _returnSelection = events.CurrentSelectedGameObject;
            _returnByKeyboard = events.KeyboardMode;
            events.KeyboardNavigation = false;
        }
        WritePrompt();
        captureCover?.SetActive(true);
    }

    private void WritePrompt()
    {
        if (prompt == null || _pending == null) return;
        Language language = Current;
        prompt.Content = KeyBindingTexts.Prompt(_pending.Label.In(language), language) + "\n" + KeyBindingTexts.PromptKeys.In(language);
    }

    protected override void Update()
    {
        if (GameLanguage.Of(App).Version != _shownLanguage)
        {
            Refresh();
            WritePrompt();
        }
        if (_pending == null || Input.Of(App) is not { } input || input.FrameCount <= _startFrame) return;
        if (!input.TryGetTriggerDown(out InputTrigger trigger)) return;
        if (trigger == InputTrigger.OfKey(KeyActions.ClearKey))
        {
            ControlBindings.Of(App).Clear(_pending, _pendingSlot);
            KeyAction cleared = _pending;
            EndCapture(l => KeyBindingTexts.Cleared(cleared.Label.In(l), l));
            return;
        }
        if (KeyActions.IsReserved(trigger))
        {
            EndCapture(KeyBindingTexts.Cancelled.In);
            return;
        }
        Rebinding done = ControlBindings.Of(App).Bind(_pending, _pendingSlot, trigger);
        EndCapture(done.TakenFrom is { } other
            ? l => KeyBindingTexts.TakenFrom(done.Action.Label.In(l), KeyBindingTexts.NameOf(trigger, l), other.Label.In(l), l)
            : l => KeyBindingTexts.Bound(done.Action.Label.In(l), KeyBindingTexts.NameOf(trigger, l), l));
    }

    public void ResetToDefaults()
    {
        ControlBindings.Of(App).ResetToDefaults();
        _status = KeyBindingTexts.ResetDone.In;
        Refresh();
    }

    /// <summary>Writes every slot's key name from the current bindings, and the status line, in the current language.</summary>
    public void Refresh()
    {
        var bindings = ControlBindings.Of(App);
        var language = GameLanguage.Of(App);
        _shownLanguage = language.Version;
        if (status != null) status.Content = _status?.Invoke(language.Current) ?? "";
        for (int i = 0; i < KeyActions.All.Length && i < slotTexts.GetLength(0); i++)
        {
            IReadOnlyList<InputTrigger> keys = bindings.KeysOf(KeyActions.All[i]);
            for (int slot = 0; slot < slotTexts.GetLength(1); slot++)
                if (slotTexts[i, slot] is { } text)
                    text.Content = slot < keys.Count ? KeyBindingTexts.NameOf(keys[slot], language.Current) : KeyBindingTexts.Unbound;
        }
    }

    private void EndCapture(Func<Language, string> message)
    {
        _pending = null;
        _endFrame = Input.Of(App)?.FrameCount ?? -1;
        captureCover?.SetActive(false);
        if (EventSystem.Of(App) is { } events)
        {
            events.KeyboardNavigation = true;
            if (_returnSelection.IsAlive() && _returnSelection!.ActiveInHierarchy) events.SetSelectedGameObject(_returnSelection, _returnByKeyboard);
        }
        _returnSelection = null;
        _status = message;
        Refresh();
    }
}
