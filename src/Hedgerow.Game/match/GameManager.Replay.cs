using Hedgerow.Engine.Core;
using Hedgerow.Game.Networking;
using Hedgerow.Game.Player;
using Hedgerow.Game.Recording;

namespace Hedgerow.Game.Match;

// In a replay no soldier is this peer's own. The copy of the soldier whose seat is watched, or else of the one the
// recording server played as, stands in for it, so the replay counts, feeds and colours what that peer did; it is
// never controlled from here.
public sealed partial class GameManager
{
    private PlayerControl? ReplayStandIn()
    {
        var seat = App.Services.Get<ReplaySeat>();
        if (seat == null || seat.StandIn == 0) return null;
        var soldier = PlayersManager.GetPlayer(App, PlayersManager.PLAYER_ID_PREFIX + seat.StandIn)
            ?? PlayersManager.GetPlayer(App, PlayersManager.PLAYER_ID_PREFIX + seat.ServerSoldier);
        return soldier.IsAlive() ? soldier : null;
    }

    private bool IsReplayStandIn(PlayerControl soldier) => soldier == ReplayStandIn();

    /// <summary>A replay shows the flags as the recording server counted them, not as it would count from the recorded poses.</summary>
    private bool FlagsFollowRecording => App.Services.Get<ReplaySeat>() != null;
}
