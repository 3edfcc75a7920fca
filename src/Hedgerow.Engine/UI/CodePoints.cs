namespace Hedgerow.Engine.UI;

/// <summary>
/// Text lengths as a player counts them: one per code point, so an emoji or a character outside the basic plane is
/// one character, not two UTF-16 units. Input fields limit by it, and anything that checks the same texts elsewhere
/// (a server's length limit on chat) must count with it too.
/// </summary>
public static class CodePoints
{
    public static int Count(string s)
    {
        int n = 0;
        foreach (var _ in s.EnumerateRunes()) n++;
        return n;
    }

    /// <summary>The first <paramref name="count"/> code points of <paramref name="s"/>, never splitting a pair.</summary>
    public static string Take(string s, int count)
    {
        int i = 0;
        foreach (var r in s.EnumerateRunes())
        {
            if (count-- <= 0) break;
            i += r.Utf16SequenceLength;
        }
        return s[..i];
    }
}
