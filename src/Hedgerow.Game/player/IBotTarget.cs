using System.Numerics;

namespace Hedgerow.Game.Player;

/// <summary>A bot as soldiers' bullets and explosions reach it.</summary>
public interface IBotTarget
{
    /// <summary>The bot id: "NPC" followed by its network id, also its object name.</summary>
    string BotId { get; }

    string Team { get; }
    int Health { get; set; }
    int Kills { get; set; }

    /// <summary>Where the last hit on the bot came from.</summary>
    Vector3 GotHitFrom { set; }
}

/// <summary>The registry of bots on this peer, by bot id.</summary>
public interface IBotTargets
{
    IBotTarget? GetNpc(string botId);
}
