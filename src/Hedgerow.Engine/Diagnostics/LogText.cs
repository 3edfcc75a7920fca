using System.Globalization;
using System.Text;

namespace Hedgerow.Engine.Diagnostics;

/// <summary>
/// Text that came from outside (a web reply, a file) as it may go into the log: its first line only, without control
/// characters, cut to a length a log line can carry. A log must never hold a whole reply: one giant line fills the
/// disk and stalls everything that reads the log, the on-screen console first.
/// </summary>
public static class LogText
{
    public const int DefaultMaxChars = 160;

    /// <summary>The first line of <paramref name="text"/>, printable, at most <paramref name="maxChars"/> long; a cut says how long the whole was.</summary>
    public static string OneLine(string text, int maxChars = DefaultMaxChars)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxChars);
        var sb = new StringBuilder(Math.Min(text.Length, maxChars) + 32);
        bool cut = false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c is '\n' or '\r')
            {
                // A line break at the very end is no cut; anything after it is.
                cut = !text.AsSpan(i).IsWhiteSpace();
                break;
            }
            if (char.IsControl(c)) continue;
            if (sb.Length == maxChars)
            {
                cut = true;
                break;
            }
            sb.Append(c);
        }
        if (cut) sb.Append("… (").Append(text.Length.ToString(CultureInfo.InvariantCulture)).Append(" characters in all)");
        return sb.ToString();
    }
}
