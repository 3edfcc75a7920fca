using Hedgerow.Engine.Core;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Networking;

/// <summary>
/// Every soldier present on this peer, keyed by player id ("Player" + network instance id). The map outlives
/// scene changes; the match controller, minimap and bot manager hold this same map object. Each application
/// has its own, so a host and its clients in one process keep separate registries.
/// </summary>
public static class PlayersManager
{
    public const string PLAYER_ID_PREFIX = "Player";

    private sealed class Registry
    {
        public readonly Dictionary<string, PlayerControl> Players = new();
    }

    /// <summary>The registry of the application whose frame is running.</summary>
    public static Dictionary<string, PlayerControl> players => For(Application.Current);

    public static Dictionary<string, PlayerControl> For(Application app) => app.Services.GetOrCreate(() => new Registry()).Players;

    /// <summary>Registers a soldier under "Player" + its instance id and renames its root object to that id.</summary>
    public static void RegisterPlayer(string _netID, PlayerControl _player)
    {
        string id = PLAYER_ID_PREFIX + _netID;
        var registry = For(_player.App);
        if (!registry.TryAdd(id, _player))
        {
            // Instance ids are unique per server run; keep the soldier registered first.
            _player.App.Log.Warning($"[PlayersManager] {id} is already registered; {_player.GameObject.Name} keeps its name.");
            return;
        }
        _player.Transform.Root.GameObject.Name = id;
    }

    public static void UnregisterPlayer(string _playerID) => UnregisterPlayer(Application.Current, _playerID);

    public static void UnregisterPlayer(Application app, string _playerID) => For(app).Remove(_playerID);

    public static PlayerControl? GetPlayer(string _playerID) => GetPlayer(Application.Current, _playerID);

    public static PlayerControl? GetPlayer(Application app, string _playerID) =>
        For(app).TryGetValue(_playerID, out var player) && player.IsAlive() ? player : null;
}
