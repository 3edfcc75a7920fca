/*
 * Builds a keyframe from the live server: a throwaway tap collects the spawn messages WriteWorld
 * emits, the caller's tracker supplies the lasting calls, and the soldiers', bots' and match's
 * counts are read directly.
 */
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Networking;
using Hedgerow.Game.Bots;
using Hedgerow.Game.Match;
using Hedgerow.Game.Networking;

namespace Hedgerow.Game.Recording;

/// <summary>The server's world now as a <see cref="WorldKeyframe"/>.</summary>
public static class KeyframeCapture
{
    /// <summary>
    /// Copies each message, since a span cannot be kept past the call, and drops the channel:
    /// KeyframeRestore plays spawns on the default one.
    /// </summary>
    private sealed class SpawnList : IServerTap
    {
        public readonly List<byte[]> Spawns = new();
        public void Sent(ReadOnlySpan<byte> message, int channel) => Spawns.Add(message.ToArray());
    }

    public static WorldKeyframe Take(Application app, double seconds, NetworkServer server, GameManager match, LastingCalls lasting)
    {
        var spawns = new SpawnList();
        server.WriteWorld(spawns);
        var soldiers = new List<SoldierState>();
        uint serverSoldier = 0;
        foreach (var soldier in PlayersManager.For(app).Values)
        {
            // Restoring looks copies up by net id, so a soldier with id 0 is left out.
            if (!soldier.IsAlive() || soldier.NetId == 0) continue;
            // Stays 0 when the server has no local connection or no listed soldier belongs to it.
            if (server.LocalConnection != null && soldier.ConnectionToClient == server.LocalConnection) serverSoldier = soldier.NetId;
            soldiers.Add(new SoldierState(soldier.NetId, soldier._playerID, soldier.team, soldier.health, soldier.killCount,
                soldier.deathCount, soldier.ready, soldier.dead));
        }
        var bots = new List<BotState>();
        foreach (var bot in NpcManager.For(app).Values)
            if (bot.IsAlive() && bot.NetId != 0) bots.Add(new BotState(bot.NetId, bot.team, bot.health, bot.kills, bot.dead));
        return new WorldKeyframe(seconds, spawns.Spawns, lasting.Current(), soldiers, bots, match.redScore, match.blueScore,
            match.currentTime, match.flagsFill.ToArray(), serverSoldier);
    }
}
