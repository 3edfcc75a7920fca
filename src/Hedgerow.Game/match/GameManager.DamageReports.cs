using Hedgerow.Game.Player;

namespace Hedgerow.Game.Match;

// The match controller as the soldiers' damage reports reach it: each peer raises its own copy of the team scores
// and queues its own user's score events; the server's score update then replaces the scores.
public sealed partial class GameManager : IMatchScoring
{
    bool IMatchScoring.FriendlyFire => friendlyFire;

    PlayerControl? IMatchScoring.LocalPlayer
    {
        get
        {
            FindLocalPlayer();
            return localPlayer;
        }
    }

    int IMatchScoring.RedScore
    {
        get => redScore;
        set => redScore = value;
    }

    int IMatchScoring.BlueScore
    {
        get => blueScore;
        set => blueScore = value;
    }

    /// <summary>One kill-feed line: killer, victim, weapon id (69 for an explosion), side words and headshot.</summary>
    public void CreateFeed(string _murderer, string _target, int _weaponId, string _team, bool _headshot) =>
        WriteKillFeedLine(_murderer, _target, _weaponId, _team, _headshot);

    // ---- work of other topics ----

    /// <summary>Creates the kill-feed line under the feed's parent (kill-feed work).</summary>
    partial void WriteKillFeedLine(string murderer, string target, int weaponId, string team, bool headshot);
}
