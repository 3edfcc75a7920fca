using Hedgerow.Engine.Networking;

namespace Hedgerow.Game.Player;

/// <summary>
/// The soldier: one networked component on the object the server creates for each connection, present on
/// every peer as the owner's local player and as a remote copy elsewhere. One class over several topics, one
/// file per topic: remote calls (PlayerControl.RemoteCalls.cs), life cycle, movement, weapons, presentation,
/// data sync, latency and damage. This file holds what the network spine itself needs.
/// </summary>
public sealed partial class PlayerControl : NetworkBehaviour
{
    /// <summary>The shown name: the player id once registered, then the user name.</summary>
    public string _playerID = "null";

    /// <summary>The local player's soldier is going away (it left the match or the scene unloads).</summary>
    internal void LeavingMatch() => ShowMatchAdvert();

    /// <summary>The match controller shows its once-per-match advert (match work).</summary>
    partial void ShowMatchAdvert();
}
