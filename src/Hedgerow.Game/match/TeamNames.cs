namespace Hedgerow.Game.Match;

/// <summary>The team texts every peer compares exactly.</summary>
public static class TeamNames
{
    public const string Red = "Red";
    public const string Blue = "Blue";

    /// <summary>No team yet: not counted, cannot deploy.</summary>
    public const string Lobby = "Lobby";

    /// <summary>The interned team text for a received one, or null when it is none of the three.</summary>
    public static string? Recognise(ReadOnlySpan<char> text) =>
        text.SequenceEqual(Red) ? Red : text.SequenceEqual(Blue) ? Blue : text.SequenceEqual(Lobby) ? Lobby : null;

    /// <summary>A team that can play: "Red" or "Blue".</summary>
    public static bool IsPlaying(string? team) => team == Red || team == Blue;
}
