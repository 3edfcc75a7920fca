using Hedgerow.Game.Networking;

namespace Hedgerow.Game.Match;

/// <summary>The server's team scores and clock as every client takes them.</summary>
public readonly record struct ScoreUpdate(int BlueScore, int RedScore, int CurrentTime);

/// <summary>
/// The score update: "blue*red*seconds", the clock taken to the nearest whole second with halves to the even
/// neighbour (597.5 → 598, 598.5 → 598, 0.5 → 0).
/// </summary>
public static class ScoreUpdateText
{
    public static int RoundClock(float currentTime) => (int)MathF.Round(currentTime, MidpointRounding.ToEven);

    public static string Format(int blueScore, int redScore, float currentTime)
    {
        var w = new WireWriter(stackalloc char[3 * WireNumber.MaxChars + 2]);
        w.AppendInt(blueScore);
        w.Append('*');
        w.AppendInt(redScore);
        w.Append('*');
        w.AppendInt(RoundClock(currentTime));
        return w.ToString();
    }

    /// <summary>False, and nothing taken, unless there are exactly three whole numbers, none below 0.</summary>
    public static bool TryParse(ReadOnlySpan<char> text, out ScoreUpdate update)
    {
        update = default;
        Span<Range> fields = stackalloc Range[4];
        if (text.Split(fields, '*') != 3) return false;
        if (!WireNumber.TryParseInt(text[fields[0]], out int blue) || blue < 0) return false;
        if (!WireNumber.TryParseInt(text[fields[1]], out int red) || red < 0) return false;
        if (!WireNumber.TryParseInt(text[fields[2]], out int time) || time < 0) return false;
        update = new ScoreUpdate(blue, red, time);
        return true;
    }
}
