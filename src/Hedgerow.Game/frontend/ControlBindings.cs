using Hedgerow.Engine.Core;
using Hedgerow.Engine.Input;

namespace Hedgerow.Game.Frontend;

/// <summary>What a rebinding did: the key now held, and the action that gave it up (null when it was free).</summary>
public readonly record struct Rebinding(KeyAction Action, InputTrigger Trigger, KeyAction? TakenFrom);

/// <summary>
/// The player's keys for every <see cref="KeyAction"/>: read from the preference "KeyBindings" (format in
/// <see cref="KeyBindingText"/>), written back on every change, and applied to the application's named axes and
/// buttons, so the soldier, the HUD and the tank obey them the same frame. A key belongs to one action at most.
/// One per application, in its services.
/// </summary>
public sealed class ControlBindings
{
    public const string PreferenceKey = PreferenceKeys.KeyBindings;

    private readonly Application _app;
    private readonly Dictionary<string, List<InputTrigger>> _keys = new(StringComparer.Ordinal);
    // A damaged stored entry is reported once per run, not at every scene that reads the store again.
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    private ControlBindings(Application app)
    {
        _app = app;
        SetDefaults();
    }

    /// <summary>Goes up by one at every change, so a HUD hint can tell when to write itself again.</summary>
    public int Version { get; private set; }

    /// <summary>The application's bindings, read from the store and applied the first time they are asked for.</summary>
    public static ControlBindings Of(Application app) => StoredSetting.Of(app, () => new ControlBindings(app), b => b.Reload());

    /// <summary>Reads the store again (a scene starts, the store may have been cleared) and applies the result.</summary>
    public static ControlBindings Load(Application app) => StoredSetting.Load(app, () => new ControlBindings(app), b => b.Reload());

    public IReadOnlyList<InputTrigger> KeysOf(KeyAction action) => _keys[action.Id];

    /// <summary>The key the HUD names for an action: its primary, or the unbound mark.</summary>
    public string HintKey(KeyAction action, Texts.Language language) =>
        _keys[action.Id] is { Count: > 0 } keys ? KeyBindingTexts.NameOf(keys[0], language) : KeyBindingTexts.Unbound;

    /// <summary>The action holding a key or button, if any.</summary>
    public KeyAction? OwnerOf(InputTrigger trigger)
    {
        foreach (KeyAction action in KeyActions.All)
            if (_keys[action.Id].Contains(trigger)) return action;
        return null;
    }

    /// <summary>
    /// Puts a key or button in an action's slot (0 primary, 1 secondary; past the last key it goes after it). The
    /// action that held it before loses it; within the same action the two slots change places.
    /// </summary>
    public Rebinding Bind(KeyAction action, int slot, InputTrigger trigger)
    {
        if (KeyActions.IsReserved(trigger)) throw new ArgumentException($"{trigger} cannot be bound", nameof(trigger));
        List<InputTrigger> keys = _keys[action.Id];
        slot = Math.Clamp(slot, 0, KeyAction.Slots - 1);
        KeyAction? owner = OwnerOf(trigger);
        KeyAction? takenFrom = null;
        if (owner != null && owner.Id != action.Id)
        {
            _keys[owner.Id].Remove(trigger);
            takenFrom = owner;
        }
        int had = keys.IndexOf(trigger);
        if (had >= 0)
        {
            // Already this action's: the two slots change places.
            if (had != slot && slot < keys.Count) (keys[had], keys[slot]) = (keys[slot], keys[had]);
        }
        else if (slot < keys.Count) keys[slot] = trigger;
        else keys.Add(trigger);
        Changed();
        return new Rebinding(action, trigger, takenFrom);
    }

    /// <summary>Takes the key or button out of an action's slot; the key after it moves up.</summary>
    public void Clear(KeyAction action, int slot)
    {
        List<InputTrigger> keys = _keys[action.Id];
        if (slot < 0 || slot >= keys.Count) return;
        keys.RemoveAt(slot);
        Changed();
    }

    /// <summary>Every action back on its defaults; the stored entry goes, so later defaults apply too.</summary>
    public void ResetToDefaults()
    {
        SetDefaults();
        _app.Preferences.DeleteKey(PreferenceKey);
        Apply();
        Version++;
    }

    private void Changed()
    {
        var snapshot = new Dictionary<string, IReadOnlyList<InputTrigger>>(StringComparer.Ordinal);
        foreach (var (id, keys) in _keys) snapshot[id] = keys;
        _app.Preferences.SetString(PreferenceKey, KeyBindingText.Format(snapshot));
        Apply();
        Version++;
    }

    private void SetDefaults()
    {
        foreach (KeyAction action in KeyActions.All) _keys[action.Id] = new List<InputTrigger>(action.Defaults);
    }

    private void Reload()
    {
        SetDefaults();
        string text = _app.Preferences.GetString(PreferenceKey);
        var problems = new List<string>();
        Dictionary<string, InputTrigger[]> stored = KeyBindingText.Parse(text, problems);
        // What the store binds soundly comes first; a key it gives two actions stays with the first.
        var taken = new HashSet<InputTrigger>();
        foreach (KeyAction action in KeyActions.All)
        {
            if (!stored.TryGetValue(action.Id, out InputTrigger[]? keys)) continue;
            _keys[action.Id] = new List<InputTrigger>();
            foreach (InputTrigger key in keys)
            {
                if (taken.Add(key)) _keys[action.Id].Add(key);
                else problems.Add($"The stored key bindings give {key} to two actions: {action.Id} goes without it.");
            }
        }
        // The actions left on their defaults lose a default key the store gave another action.
        foreach (KeyAction action in KeyActions.All)
        {
            if (stored.ContainsKey(action.Id)) continue;
            _keys[action.Id].RemoveAll(k => !taken.Add(k));
        }
        foreach (string problem in problems)
            if (_reported.Add(problem))
                _app.Log.Warning("[Keys] " + problem);
        Apply();
        Version++;
    }

    /// <summary>Writes the keys into the named axes and buttons the game reads.</summary>
    private void Apply()
    {
        if (Input.Of(_app) is not { } input) return;
        InputBindings table = input.Bindings;
        foreach (KeyAction action in KeyActions.All)
        {
            InputBinding named = table.Find(action.Input) ?? table.Define(action.Input).Instant();
            if (KeyActions.NeedsFreeMouse(action)) named.MouseNeedsCapturedCursor = false;
            named.PositiveKeys.Clear();
            named.NegativeKeys.Clear();
            named.MouseButtons.Clear();
            named.NegativeMouseButtons.Clear();
        }
        foreach (KeyAction action in KeyActions.All)
        {
            InputBinding named = table.Find(action.Input)!;
            foreach (InputTrigger key in _keys[action.Id])
            {
                if (key.Mouse is { } button) (action.Negative ? named.NegativeMouseButtons : named.MouseButtons).Add(button);
                else (action.Negative ? named.NegativeKeys : named.PositiveKeys).Add(key.Key);
            }
        }
    }
}
