using Hedgerow.Engine.Networking;
using Hedgerow.Game.Frontend;

namespace Hedgerow.Game.Match;

// The dedicated server lists its match in the server directory, and any server tells the server lists nearby of it,
// for as long as this match controller lives.
public sealed partial class GameManager : IDirectoryServerInfo
{
    private DirectoryRegistration? _directory;
    private Func<DiscoveryInfo?>? _discoveryAnswer;

    /// <summary>The server-directory endpoint.</summary>
    public string serverLink => DirectorySettings.Of(App).ServerLink;

    /// <summary>This server's entry number in the directory; 0 until it has one.</summary>
    public int sharedSvId => _directory?.SharedSvId ?? 0;

    private void StartDirectoryRegistration()
    {
        _directory = GameObject.GetComponent<DirectoryRegistration>() ?? GameObject.AddComponent<DirectoryRegistration>();
        _directory.Begin(this);
    }

    /// <summary>
    /// Server lists on this machine or the local network that ask which game runs here hear this match's listing
    /// name, players and version, as the directory would list them, for as long as this match controller lives.
    /// </summary>
    private void AnswerDiscovery()
    {
        if (NetworkSystem.Peek(App)?.Server is not { } server)
        {
            App.Log.Error("[GameManager] the match is the server's but no network server runs: server lists nearby cannot find it");
            return;
        }
        IDirectoryServerInfo info = this;
        _discoveryAnswer = () => new DiscoveryInfo(info.ListingName, info.ConnectedPlayers, info.MaxConnections, App.Environment.Version);
        server.DiscoveryInfo = _discoveryAnswer;
    }

    // Only this match's own answer is withdrawn: the next match's controller may have set its own already.
    private void StopAnsweringDiscovery()
    {
        if (_discoveryAnswer != null && NetworkSystem.Peek(App)?.Server is { } server && server.DiscoveryInfo == _discoveryAnswer)
            server.DiscoveryInfo = null;
        _discoveryAnswer = null;
    }

    string IDirectoryServerInfo.ListingName => GetMapName(App.Scenes.ActiveScene.Name.ToUpperInvariant());

    int IDirectoryServerInfo.NetworkPort => NetworkSystem.Peek(App)?.Server?.Port ?? NetworkManager.Of(App)?.NetworkPort ?? 0;

    int IDirectoryServerInfo.ConnectedPlayers
    {
        get
        {
            NetworkServer? server = NetworkSystem.Peek(App)?.Server;
            if (server is null) return 0;
            int connected = 0;
            foreach (NetworkConnection connection in server.Connections)
                if (connection.IsConnected) connected++;
            return connected;
        }
    }

    int IDirectoryServerInfo.MaxConnections => NetworkManager.Of(App)?.MaxConnections ?? 0;
}
