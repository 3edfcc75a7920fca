using System.Globalization;
using System.Numerics;
using System.Text;

namespace Hedgerow.Game.Frontend;

/// <summary>
/// The HUD layout text stored under "CustomHUDData": one line per control, "name:x, y, z" with each number written
/// with exactly one decimal, lines joined by line feeds with none after the last.
/// </summary>
public static class HudLayoutText
{
    public static string Format(IEnumerable<(string Name, Vector3 LocalPosition)> controls)
    {
        var text = new StringBuilder();
        foreach (var (name, p) in controls)
            text.Append(name).Append(':').Append(Number(p.X)).Append(", ").Append(Number(p.Y)).Append(", ").Append(Number(p.Z)).Append('\n');
        return text.ToString().TrimEnd();
    }

    // One decimal, rounded half away from zero; never "-0.0".
    private static string Number(float v)
    {
        double rounded = Math.Round(v, 1, MidpointRounding.AwayFromZero);
        if (rounded == 0) rounded = 0;
        return rounded.ToString("0.0", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The entries of a stored layout. A text without a line feed (a single control) is not a layout and gives none.
    /// A line whose numbers cannot be read is skipped: one damaged line costs that control its place, not every
    /// control after it. The layout editor and the match both read with this.
    /// </summary>
    public static List<(string Name, Vector3 LocalPosition)> Parse(string text)
    {
        var entries = new List<(string, Vector3)>();
        if (!text.Contains('\n')) return entries;
        foreach (string line in text.Split('\n'))
            if (TryParseLine(line, out string name, out Vector3 position)) entries.Add((name, position));
        return entries;
    }

    public static bool TryParseLine(string line, out string name, out Vector3 position)
    {
        position = default;
        int colon = line.IndexOf(':');
        name = colon < 0 ? line : line[..colon];
        if (colon < 0) return false;
        string[] parts = line[(colon + 1)..].Split(',');
        if (parts.Length < 3) return false;
        if (!TryNumber(parts[0], out float x) || !TryNumber(parts[1], out float y) || !TryNumber(parts[2], out float z)) return false;
        position = new Vector3(x, y, z);
        return true;
    }

    private static bool TryNumber(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);
}
