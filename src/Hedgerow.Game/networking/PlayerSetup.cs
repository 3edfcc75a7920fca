using System.Globalization;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Networking;
using Hedgerow.Engine.Physics;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Networking;

/// <summary>
/// Gives each copy of a soldier its identity and shape: registers it when the layer starts it on a client,
/// switches a remote copy's owner-only parts off and moves it to the remote layer, and unregisters and tears
/// the soldier down when it goes away.
/// </summary>
public sealed class PlayerSetup : NetworkBehaviour
{
    public const string RemotePlayerName = "RemotePlayer";

    /// <summary>Parts only the owner uses (first-person view, HUD); switched off on remote copies.</summary>
    public GameObject[] gameObjectsToDisable = [];

    /// <summary>Every collider of the soldier; moved to the remote layer on remote copies.</summary>
    public Collider[] allColliders = [];

    /// <summary>The soldier component of the same object.</summary>
    public PlayerControl? player;

    public override void OnStartClient()
    {
        if (!player.IsAlive()) return;
        string netId = NetId.ToString(CultureInfo.InvariantCulture);
        PlayersManager.RegisterPlayer(netId, player);
        player._playerID = PlayersManager.PLAYER_ID_PREFIX + netId;
    }

    protected override void Start()
    {
        if (IsLocalPlayer) return;
        foreach (var go in gameObjectsToDisable)
            if (go.IsAlive()) go.SetActive(false);
        ChangeRemoteLayer();
    }

    /// <summary>Puts this object and every collider's object on the layer and tag "RemotePlayer".</summary>
    public void ChangeRemoteLayer()
    {
        int layer = Layers.NameToLayer(RemotePlayerName);
        GameObject.Layer = layer;
        GameObject.Tag = RemotePlayerName;
        foreach (var collider in allColliders)
        {
            if (!collider.IsAlive()) continue;
            collider.GameObject.Layer = layer;
            collider.GameObject.Tag = RemotePlayerName;
        }
    }

    // Whether this copy has been this peer's own soldier. The networking layer clears "local player" when the
    // link or the server ends, before the copies are destroyed, so the removal cannot ask the identity.
    private bool _wasLocalPlayer;

    public override void OnStartLocalPlayer() => _wasLocalPlayer = true;

    protected override void OnDisable()
    {
        PlayersManager.UnregisterPlayer(App, Transform.Root.GameObject.Name);
        if (!player.IsAlive()) return;
        if (IsLocalPlayer || _wasLocalPlayer) player.LeavingMatch();
        App.Destroy(player.GameObject);
    }
}
