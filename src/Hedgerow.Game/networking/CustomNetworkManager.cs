using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Networking;
using Hedgerow.Game.Frontend;

namespace Hedgerow.Game.Networking;

/// <summary>
/// The game's network manager: the add-player request with the soldier class a client asks for, the server's
/// choice of template for a joining connection (created far above the map until it deploys), and the log lines
/// of connects, disconnects and errors.
/// </summary>
public class CustomNetworkManager : NetworkManager
{
    public const string CharacterKey = "Character";

    /// <summary>Where a joining soldier is created: far above the map until its owner deploys it.</summary>
    public static readonly Vector3 PlayerCreationPosition = new(0f, 10000f, 0f);

    /// <summary>Index of the soldier template this client asks for ("Character" in the preferences, else 0).</summary>
    public int chosenCharacter;

    /// <summary>Copy of the spawnable templates, taken at creation; the server indexes it with the request.</summary>
    public Template[] playersPrefabs = [];

    /// <summary>The entries of <see cref="playersPrefabs"/> that make a soldier: all a client's request may pick.</summary>
    public readonly HashSet<Template> soldierTemplates = new();

    /// <summary>The add-player request: the soldier class asked for, and a team field that travels empty.</summary>
    public sealed class NetworkMessage : INetworkMessage
    {
        public int chosenClass;
        public string? selectedTeam;

        public void Serialize(NetworkWriter writer)
        {
            writer.WritePackedInt32(chosenClass);
            writer.WriteString(selectedTeam);
        }

        public void Deserialize(ref NetworkReader reader)
        {
            chosenClass = reader.ReadPackedInt32();
            selectedTeam = reader.ReadString();
        }
    }

    protected override void Awake()
    {
        base.Awake();
        playersPrefabs = SpawnableTemplates.ToArray();
        if (App.Preferences.HasKey(CharacterKey)) chosenCharacter = App.Preferences.GetInt(CharacterKey);
    }

    /// <summary>
    /// Sets the templates when the manager was created before its content: registers the soldier templates, then
    /// <paramref name="others"/> (such as the bot), as spawnable (in order, after any already registered) and takes
    /// the copy again. Only the soldier templates may be asked for as a player.
    /// </summary>
    public void UsePlayerTemplates(IEnumerable<Template> soldiers, IEnumerable<Template>? others = null)
    {
        foreach (var t in soldiers)
        {
            if (!SpawnableTemplates.Contains(t)) SpawnableTemplates.Add(t);
            soldierTemplates.Add(t);
        }
        foreach (var t in others ?? [])
            if (!SpawnableTemplates.Contains(t)) SpawnableTemplates.Add(t);
        playersPrefabs = SpawnableTemplates.ToArray();
    }

    private NetworkMessage Request() => new() { chosenClass = chosenCharacter };

    /// <summary>Asks for player 0 on a connection with this client's request, without marking it ready.</summary>
    public void SpawnClient(NetworkConnection conn) => ClientAddPlayer(conn, 0, Request());

    public override void OnClientConnect(NetworkConnection conn)
    {
        base.OnClientConnect(conn);
        var request = Request();
        ClientReady(conn);
        if (AutoCreatePlayer) ClientAddPlayer(conn, 0, request);
    }

    /// <summary>Deliberately empty: a player is added only when connecting, never after a scene change.</summary>
    public override void OnClientSceneChanged(NetworkConnection conn) { }

    public override void OnServerAddPlayer(NetworkConnection conn, short playerControllerId, NetworkReader extraMessageReader)
    {
        var request = new NetworkMessage();
        request.Deserialize(ref extraMessageReader);
        if (request.chosenClass < 0 || request.chosenClass >= playersPrefabs.Length)
        {
            App.Log.Warning($"[NetworkManager] No player template {request.chosenClass} for {conn}; no player is created.");
            return;
        }
        // The request comes from the client: a bot or any other spawnable object is no player.
        if (!soldierTemplates.Contains(playersPrefabs[request.chosenClass]))
        {
            App.Log.Warning($"[NetworkManager] Player template {request.chosenClass} for {conn} is not a soldier; no player is created.");
            return;
        }
        var soldier = App.Instantiate(playersPrefabs[request.chosenClass], PlayerCreationPosition, Quaternion.Identity);
        if (!AddPlayerForConnection(conn, soldier, playerControllerId)) App.Destroy(soldier);
    }

    public override void OnServerConnect(NetworkConnection conn)
    {
        base.OnServerConnect(conn);
        App.Log.Info("[NetworkManager] Player Connected: " + conn.Address);
    }

    public override void OnServerDisconnect(NetworkConnection conn)
    {
        DestroyPlayersForConnection(conn);
        App.Log.Info("[NetworkManager] Client disconnected from server: " + conn);
    }

    public override void OnServerError(NetworkConnection? conn, NetworkError errorCode) =>
        App.Log.Warning("[NetworkManager] Server error: " + errorCode);

    public override void OnClientDisconnect(NetworkConnection conn)
    {
        // Before stopping: whether the match had ended is read from its scene, which goes with the stop.
        ConnectionLoss.Record(App, conn, NetworkAddress, NetworkPort);
        StopClient();
        if (conn.LastError != NetworkError.Ok && LogFilter <= NetworkLogFilter.Error)
            App.Log.Error("[NetworkManager] Client Disconnected: " + conn.LastError);
        App.Log.Info("[NetworkManager] Client disconnected: " + conn);
    }

    public override void OnClientError(NetworkConnection conn, NetworkError errorCode) =>
        App.Log.Info("[NetworkManager] Client error: " + errorCode);
}
