/*
 * Stores the key and value pairs from the command line with a type the preference store can hold.
 * A key with a known kind must have a value of that kind; for other keys KindByForm picks the kind
 * from the look of the value. Parsing uses the invariant culture, so "0.5" reads the same on every
 * machine.
 */
using System.Globalization;
using Hedgerow.Engine.Preferences;
using Hedgerow.Game.Frontend;

namespace Hedgerow;

/// <summary>Applies "--set KEY=VALUE" to the preference store with the kind the key holds.</summary>
public static class PreferenceSeeding
{
    /// <summary>Returns false with a message when a value does not fit its key's kind.</summary>
    public static bool Apply(PreferenceStore store, IEnumerable<KeyValuePair<string, string>> settings, out string error)
    {
        error = "";
        // Pairs are stored as they are read, so when one fails, those before it are already in the
        // store.
        foreach (var (key, value) in settings)
        {
            var kind = PreferenceKeys.KindOf(key) ?? KindByForm(value);
            switch (kind)
            {
                case PreferenceKind.Int:
                    if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i))
                    {
                        error = $"--set {key}: '{value}' is not a whole number, which {key} holds";
                        return false;
                    }
                    store.SetInt(key, i);
                    break;
                case PreferenceKind.Float:
                    // IsFinite also refuses "NaN" and infinities, which float.TryParse can accept.
                    if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || !float.IsFinite(f))
                    {
                        error = $"--set {key}: '{value}' is not a number, which {key} holds";
                        return false;
                    }
                    store.SetFloat(key, f);
                    break;
                default:
                    store.SetString(key, value);
                    break;
            }
        }
        return true;
    }

    private static PreferenceKind KindByForm(string value)
    {
        // The whole-number test must come first, since a float parse would take "5" too. So "5"
        // gives Int, "5.0" and "99999999999" (too big for int) give Float, and "abc" or "NaN"
        // gives Text.
        if (int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)) return PreferenceKind.Int;
        if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f)) return PreferenceKind.Float;
        return PreferenceKind.Text;
    }
}
