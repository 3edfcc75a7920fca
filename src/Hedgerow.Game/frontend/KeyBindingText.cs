using Hedgerow.Engine.Input;

namespace Hedgerow.Game.Frontend;

/// <summary>
/// The stored form of the key bindings (preference "KeyBindings"): one entry per action, separated by ";", each the
/// action's name, "=", then its keys and buttons, primary first, separated by ",", as <see cref="InputTrigger"/>
/// writes them. An action with nothing bound is written with nothing after "=". Example:
/// <c>Fire=Mouse0,Q;Reload=T;Grenade=</c>. Actions the text does not name keep their defaults.
/// </summary>
public static class KeyBindingText
{
    public const char EntrySeparator = ';', TriggerSeparator = ',', NameSeparator = '=';

    public static string Format(IReadOnlyDictionary<string, IReadOnlyList<InputTrigger>> bindings)
    {
        var entries = new List<string>(KeyActions.All.Length);
        foreach (KeyAction action in KeyActions.All)
            if (bindings.TryGetValue(action.Id, out var triggers))
                entries.Add(action.Id + NameSeparator + string.Join(TriggerSeparator, triggers.Select(t => t.ToString())));
        return string.Join(EntrySeparator, entries);
    }

    /// <summary>
    /// Reads the stored text: the actions it binds soundly, and a log line for each entry it could not take (damaged,
    /// an unknown action, named twice, more keys than an action holds, Escape). Such an entry leaves its action
    /// on the defaults.
    /// </summary>
    public static Dictionary<string, InputTrigger[]> Parse(string text, List<string> problems)
    {
        var result = new Dictionary<string, InputTrigger[]>(StringComparer.Ordinal);
        foreach (string raw in text.Split(EntrySeparator))
        {
            string entry = raw.Trim();
            if (entry.Length == 0) continue;
            int eq = entry.IndexOf(NameSeparator);
            if (eq <= 0)
            {
                problems.Add($"Ignored the damaged key binding entry \"{entry}\".");
                continue;
            }
            string id = entry[..eq].Trim();
            if (KeyActions.Find(id) == null)
            {
                problems.Add($"Ignored the key binding of the unknown action \"{id}\".");
                continue;
            }
            if (result.ContainsKey(id))
            {
                problems.Add($"Ignored a second key binding entry for {id}.");
                continue;
            }
            if (TryParseTriggers(entry[(eq + 1)..], out InputTrigger[] triggers)) result[id] = triggers;
            else problems.Add($"Ignored the damaged key binding entry \"{entry}\": {id} keeps its default keys.");
        }
        return result;
    }

    private static bool TryParseTriggers(string list, out InputTrigger[] triggers)
    {
        triggers = [];
        if (list.Trim().Length == 0) return true;
        string[] parts = list.Split(TriggerSeparator);
        if (parts.Length > KeyAction.Slots) return false;
        var read = new InputTrigger[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!InputTrigger.TryParse(parts[i].Trim(), out read[i]) || KeyActions.IsReserved(read[i])) return false;
            if (i > 0 && read[i] == read[0]) return false;
        }
        triggers = read;
        return true;
    }
}
