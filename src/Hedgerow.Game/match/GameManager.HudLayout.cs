using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Game.Frontend;
using Hedgerow.Game.Networking;

namespace Hedgerow.Game.Match;

// The user's own layout of the touch controls, applied to the match's HUD at set-up.
public sealed partial class GameManager
{
    /// <summary>The movable on-screen controls; their object names are the keys of the stored layout.</summary>
    public Transform[] allHUDButtons = [];

    /// <summary>
    /// Each line "name:x, y, z" of the stored layout moves every control of that name. Only a layout with at
    /// least one line break is applied; lines that do not read are skipped, and controls no line names stay.
    /// </summary>
    private void ApplyHudLayout()
    {
        string layout = App.Preferences.GetString(PreferenceKeys.CustomHUDData, "");
        if (!layout.Contains('\n')) return;
        ReadOnlySpan<char> text = layout;
        foreach (Range range in text.Split('\n'))
        {
            ReadOnlySpan<char> line = text[range];
            int colon = line.IndexOf(':');
            if (colon < 0 || !TryReadPosition(line[(colon + 1)..], out Vector3 position)) continue;
            ReadOnlySpan<char> name = line[..colon];
            foreach (Transform control in allHUDButtons)
                if (control.IsAlive() && name.SequenceEqual(control.GameObject.Name)) control.LocalPosition = position;
        }
    }

    /// <summary>The first three numbers after the name; any further pieces are ignored.</summary>
    private static bool TryReadPosition(ReadOnlySpan<char> numbers, out Vector3 position)
    {
        position = default;
        Span<float> xyz = stackalloc float[3];
        int count = 0;
        foreach (Range piece in numbers.Split(','))
        {
            if (!WireNumber.TryParseFloat(numbers[piece], out xyz[count])) return false;
            if (++count == 3) break;
        }
        if (count < 3) return false;
        position = new Vector3(xyz[0], xyz[1], xyz[2]);
        return true;
    }
}
