namespace Hedgerow.Game.Player;

/// <summary>
/// The match controller as the damage reports reach it: friendly fire, this peer's own soldier, the two team
/// scores, the local user's score feed and the kill feed. Every peer raises its own copy of the scores as kills
/// happen; the server's values replace them at each score update.
/// </summary>
public interface IMatchScoring
{
    /// <summary>Team-mates can hurt each other.</summary>
    bool FriendlyFire { get; }

    /// <summary>This peer's own soldier, once found.</summary>
    PlayerControl? LocalPlayer { get; }

    int RedScore { get; set; }
    int BlueScore { get; set; }

    /// <summary>Queues one score event of the local user.</summary>
    void AddScoreFeedHistory(string _targetName, string _id, int _score);

    /// <summary>Writes one kill-feed line; <paramref name="_team"/> holds the side words.</summary>
    void CreateFeed(string _murderer, string _target, int _weaponId, string _team, bool _headshot);
}
