using Hedgerow.Game.Match;

namespace Hedgerow.Game.Player;

/// <summary>
/// The match controller seen through the damage reports' eyes. The kill-feed line goes to
/// <see cref="KillFeed"/>, set by the kill feed where it runs.
/// </summary>
internal sealed class GameManagerScoring(GameManager controller) : IMatchScoring
{
    public GameManager Controller { get; } = controller;

    public bool FriendlyFire => Controller.friendlyFire;

    public PlayerControl? LocalPlayer => Controller.localPlayer;

    public int RedScore
    {
        get => Controller.redScore;
        set => Controller.redScore = value;
    }

    public int BlueScore
    {
        get => Controller.blueScore;
        set => Controller.blueScore = value;
    }

    public void AddScoreFeedHistory(string _targetName, string _id, int _score) =>
        Controller.AddScoreFeedHistory(_targetName, _id, _score);

    public void CreateFeed(string _murderer, string _target, int _weaponId, string _team, bool _headshot) =>
        Controller.App.Services.Get<IKillFeed>()?.CreateFeed(_murderer, _target, _weaponId, _team, _headshot);
}

/// <summary>Where kill-feed lines go: the match controller's kill feed, once it runs on this peer.</summary>
public interface IKillFeed
{
    void CreateFeed(string _murderer, string _target, int _weaponId, string _team, bool _headshot);
}
