using System.Runtime.InteropServices;
using Hedgerow.Engine.Core;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Match;

// Conquest flags: the capture count once per second on every peer, and the flags' markers.
public sealed partial class GameManager
{
    private readonly List<CaptureSample> _capturePresent = new();

    /// <summary>
    /// Every peer, once a second in a conquest: each flag moves a tenth toward the side with more living
    /// soldiers and bots in range. The local soldier earns the capture event while it stands by a flag that
    /// neither side fully holds, and is offered a new point if the flag it had chosen is no longer its team's.
    /// </summary>
    private void FillFlags()
    {
        if (FlagsFollowRecording) return;
        for (int i = 0; i < flags.Length && i < flagsFill.Length; i++)
        {
            var flagPosition = flags[i].Position;
            _capturePresent.Clear();
            foreach (PlayerControl player in players.Values)
            {
                if (!player.IsAlive()) continue;
                if (player.IsLocalPlayer) localPlayer = player;
                _capturePresent.Add(new CaptureSample(player.Transform.Position, player.health, player.team, player.IsLocalPlayer));
            }
            AddBotCaptureSamples(_capturePresent);

            float fill = FlagRules.CaptureSecond(flagPosition, flagsFill[i], CollectionsMarshal.AsSpan(_capturePresent),
                out bool localCaptureXp);
            if (localCaptureXp && localPlayer.IsAlive())
                AddScoreFeedHistory(localPlayer._playerID, ScoreEvents.CaptureId, ScoreEvents.CapturePoints);
            flagsFill[i] = fill;

            if (localPlayer.IsAlive() && localPlayer.choosenSpawnPos == flagPosition
                && FlagRules.ChosenFlagLost(localPlayer.team, fill))
                SuggestRespawnPoint();
        }
    }

    // ---- work of other topics ----

    /// <summary>Adds every registered bot to the capture count (bot work).</summary>
    partial void AddBotCaptureSamples(List<CaptureSample> present);
}
