using LiteNetLib;

namespace Hedgerow.Engine.Networking;

/// <summary>A player object of a connection, under the controller id the client asked for.</summary>
public readonly record struct PlayerController(short PlayerControllerId, NetworkIdentity Identity)
{
    public Core.GameObject GameObject => Identity.GameObject;
}

/// <summary>
/// One end of a link between a client and the server: on the server, one per client (the host's own client
/// included, over an in-process link); on a client, its link to the server.
/// </summary>
public sealed class NetworkConnection
{
    internal readonly NetPeer? Peer;
    internal readonly List<PlayerController> Players = new();
    private readonly Action<NetworkConnection, NetworkError>? _disconnect;
    internal int MessagesInWindow;
    internal double WindowStart;
    internal int MalformedCount;
    internal bool OwnershipRefusalLogged;
    internal double ConnectedAt;
    internal int PlayerRequests;
    internal bool HadPlayer;
    internal bool ExtraPlayerRefusalLogged;
    internal TokenBucket Commands;
    internal Dictionary<uint, TokenBucket>? CallBuckets;
    internal TokenBucket PingAnswers;
    internal readonly RoundTripSamples RoundTrips = new();

    internal NetworkConnection(int connectionId, string address, NetPeer? peer, Action<NetworkConnection, NetworkError>? disconnect)
    {
        ConnectionId = connectionId;
        Address = address;
        Peer = peer;
        _disconnect = disconnect;
    }

    public const string LocalAddress = "localClient";

    /// <summary>0 for the host's own client; then one number per connection of this server run.</summary>
    public int ConnectionId { get; }

    public string Address { get; }

    public bool IsLocal => Peer == null;

    /// <summary>The peer has loaded the scene and receives the world's traffic.</summary>
    public bool IsReady { get; internal set; }

    public bool IsConnected { get; internal set; } = true;

    /// <summary>Why the connection closed (<see cref="NetworkError.Ok"/> while open or after a plain close).</summary>
    public NetworkError LastError { get; internal set; }

    public IReadOnlyList<PlayerController> PlayerControllers => Players;

    /// <summary>
    /// Round-trip time in milliseconds. On a client's link to its server: the median of its last own pings' round
    /// trips (a lost ping is no sample, so loss does not inflate it); until the first answer, and on the server's side
    /// of a link, the transport's own figure. 0 for the in-process link.
    /// </summary>
    public int RoundTripTime => Peer == null ? 0 : RoundTrips.Count > 0 ? RoundTrips.Median : Peer.RoundTripTime;

    /// <summary>The transport's own round-trip figure, which counts a lost ping as a round trip of a second.</summary>
    public int TransportRoundTripTime => Peer?.RoundTripTime ?? 0;

    /// <summary>The last round trip of this client's own pings, in milliseconds (0 before the first answer).</summary>
    public int LastRoundTripTime => RoundTrips.Last;

    /// <summary>
    /// Why the server said it closed the link, when it said so (<see cref="NetworkError.MatchEnded"/> or
    /// <see cref="NetworkError.ServerStopped"/>): an announced end, so <see cref="LastError"/> stays
    /// <see cref="NetworkError.Ok"/>. Null while open, and after a close the server did not announce.
    /// </summary>
    public NetworkError? Farewell { get; internal set; }

    /// <summary>Closes the connection; the other end sees a plain close.</summary>
    public void Disconnect() => _disconnect?.Invoke(this, NetworkError.Ok);

    /// <summary>Closes the connection and tells the other end why.</summary>
    public void Disconnect(NetworkError reason) => _disconnect?.Invoke(this, reason);

    internal bool TryGetPlayer(short controllerId, out PlayerController player)
    {
        foreach (var p in Players)
            if (p.PlayerControllerId == controllerId)
            {
                player = p;
                return true;
            }
        player = default;
        return false;
    }

    public override string ToString() => $"connection {ConnectionId} ({Address}) ready: {IsReady}";
}
