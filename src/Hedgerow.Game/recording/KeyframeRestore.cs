using Hedgerow.Engine.Core;
using Hedgerow.Engine.Networking;
using Hedgerow.Game.Bots;
using Hedgerow.Game.Match;
using Hedgerow.Game.Networking;

namespace Hedgerow.Game.Recording;

/// <summary>
/// Puts a keyframe's world into a replay: its objects are spawned through the playback client, as the server would
/// have sent them to a joiner; once they have woken (their start takes their pose from where they stand) their
/// lasting calls are played and their counts set.
/// </summary>
public static class KeyframeRestore
{
    /// <summary>Spawns the keyframe's objects; their lasting calls and counts follow once they have woken.</summary>
    public static void Spawn(NetworkClient client, WorldKeyframe keyframe)
    {
        foreach (byte[] spawn in keyframe.Spawns) client.Play(spawn, NetworkChannels.Default);
    }

    /// <summary>The last of each lasting call of the keyframe's objects, in the order they were sent.</summary>
    public static void PlayLastingCalls(NetworkClient client, WorldKeyframe keyframe)
    {
        foreach (var (channel, message) in keyframe.LastingCalls) client.Play(message, channel);
    }

    /// <summary>The soldiers', bots' and match's counts, on the copies spawned from the keyframe.</summary>
    public static void SetCounts(Application app, WorldKeyframe keyframe)
    {
        foreach (var s in keyframe.Soldiers)
        {
            var soldier = PlayersManager.GetPlayer(app, PlayersManager.PLAYER_ID_PREFIX + s.NetId);
            if (soldier == null) continue;
            soldier._playerID = s.Name;
            soldier.team = s.Team;
            soldier.health = s.Health;
            soldier.killCount = s.Kills;
            soldier.deathCount = s.Deaths;
            soldier.ready = s.Ready;
            soldier.dead = s.Dead;
        }
        foreach (var b in keyframe.Bots)
        {
            var bot = NpcManager.GetNpc(app, NpcRules.BotIdPrefix + b.NetId);
            if (bot == null) continue;
            bot.team = b.Team;
            bot.health = b.Health;
            bot.kills = b.Kills;
            bot.dead = b.Dead;
        }
        if (GameManager.Of(app) is { } match)
        {
            match.redScore = keyframe.RedScore;
            match.blueScore = keyframe.BlueScore;
            match.currentTime = keyframe.CurrentTime;
            for (int i = 0; i < match.flagsFill.Length && i < keyframe.FlagsFill.Count; i++) match.flagsFill[i] = keyframe.FlagsFill[i];
        }
    }
}
