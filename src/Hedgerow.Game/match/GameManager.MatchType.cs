namespace Hedgerow.Game.Match;

public partial class GameManager
{
    /// <summary>The kind of match. The value names are also the wire form in the match data.</summary>
    public enum MatchType
    {
        teamMatch = 0,
        conquest = 1,
    }
}
