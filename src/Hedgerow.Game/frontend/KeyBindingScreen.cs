using Hedgerow.Engine.Core;
using Hedgerow.Engine.Input;
using Hedgerow.Engine.UI;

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

    public bool IsCapturing => _pending != null;

    /// <summary>True while a key is awaited and in the frame the wait ended: that key press is the binding's alone.</summary>
    public bool HoldsKeys => _pending != null || (Input.Of(App) is { } input && input.FrameCount == _endFrame);

    protected override void OnEnable() => Refresh();

    protected override void OnDisable()
    {
        if (_pending != null) EndCapture(KeyBindingTexts.Cancelled);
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
        if (prompt != null) prompt.Content = KeyBindingTexts.Prompt(action.Label) + "\n" + KeyBindingTexts.PromptKeys;
        captureCover?.SetActive(true);
    }

    protected override void Update()
    {
        if (_pending == null || Input.Of(App) is not { } input || input.FrameCount <= _startFrame) return;
        if (!input.TryGetTriggerDown(out InputTrigger trigger)) return;
        if (trigger == InputTrigger.OfKey(KeyActions.ClearKey))
        {
            ControlBindings.Of(App).Clear(_pending, _pendingSlot);
            EndCapture(KeyBindingTexts.Cleared(_pending.Label));
            return;
        }
        if (KeyActions.IsReserved(trigger))
        {
            EndCapture(KeyBindingTexts.Cancelled);
            return;
        }
        Rebinding done = ControlBindings.Of(App).Bind(_pending, _pendingSlot, trigger);
        string key = KeyBindingTexts.NameOf(trigger);
        EndCapture(done.TakenFrom is { } other
            ? KeyBindingTexts.TakenFrom(done.Action.Label, key, other.Label)
            : KeyBindingTexts.Bound(done.Action.Label, key));
    }

    public void ResetToDefaults()
    {
        ControlBindings.Of(App).ResetToDefaults();
        if (status != null) status.Content = KeyBindingTexts.ResetDone;
        Refresh();
    }

    /// <summary>Writes every slot's key name from the current bindings.</summary>
    public void Refresh()
    {
        var bindings = ControlBindings.Of(App);
        for (int i = 0; i < KeyActions.All.Length && i < slotTexts.GetLength(0); i++)
        {
            IReadOnlyList<InputTrigger> keys = bindings.KeysOf(KeyActions.All[i]);
            for (int slot = 0; slot < slotTexts.GetLength(1); slot++)
                if (slotTexts[i, slot] is { } text)
                    text.Content = slot < keys.Count ? KeyBindingTexts.NameOf(keys[slot]) : KeyBindingTexts.Unbound;
        }
    }

    private void EndCapture(string message)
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
        if (status != null) status.Content = message;
        Refresh();
    }
}
