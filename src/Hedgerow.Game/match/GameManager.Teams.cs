using Hedgerow.Engine.Core;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Match;

// The user's single manual team switch per match.
public sealed partial class GameManager
{
    /// <summary>
    /// A team button. Only while the soldier is neither deployed nor put down; the first such press of the
    /// match sends the request, later presses are only counted.
    /// </summary>
    public void SwitchTeam(string _team)
    {
        PlayerControl? player = localPlayer.IsAlive() ? localPlayer : null;
        if (TeamRules.ManualSwitch(ref switchTeamCount, player is not null, player?.ready ?? false,
                player?.spawnPos ?? default))
            player!.CmdSwitchTeam(_team);
    }
}
