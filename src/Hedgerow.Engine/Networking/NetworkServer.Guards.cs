using System.Net;
using System.Runtime.InteropServices;
using LiteNetLib;

namespace Hedgerow.Engine.Networking;

/// <summary>
/// What the server does against peers that are hostile rather than broken: who may connect (this game's request,
/// room on the server, few connections per address), one player per connection, a slot is not held without a
/// player, commands at a player's rate at most, and forged datagrams counted rather than logged one by one.
/// </summary>
public sealed partial class NetworkServer
{
    /// <summary>A closed link's secret still tags the goodbyes the transport resends for as long as it waits for an answer.</summary>
    private double RetiredSecretLinger => Settings.DisconnectTimeoutMs / 1000.0 + 1.0;

    // Summaries go by address: a sender that reconnects over and over is still one sender.
    private static string Sender(NetworkConnection conn) => conn.Address;

    private static string AddressOf(IPEndPoint endPoint) =>
        (endPoint.Address.IsIPv4MappedToIPv6 ? endPoint.Address.MapToIPv4() : endPoint.Address).ToString();

    private void Admit(ConnectionRequest request)
    {
        var from = request.RemoteEndPoint;
        string address = AddressOf(from);
        if (!LinkSecretLayer.TryReadConnectData(request.Data, out string key, out byte[] secret) || key != Settings.ConnectionKey)
        {
            _system.SummarisedWarning(address, "foreign request", $"A connect request from {from} is not this game's or this version's, and is refused.");
            request.Reject();
            return;
        }
        int fromAddress = 0;
        foreach (var c in _connections)
            if (!c.IsLocal && c.Address == address) fromAddress++;
        (string? refusal, NetworkError reason) = !Active ? ("the server is stopping", NetworkError.ServerStopped)
            : _byPeerId.Count >= _maxConnections ? ($"the server is full ({_maxConnections} connections)", NetworkError.ServerFull)
            : fromAddress >= Settings.MaxConnectionsPerAddress
                ? ($"{address} already holds {fromAddress} connections, the most one address may", NetworkError.AddressFull)
            : (null, NetworkError.Ok);
        // The answer goes out tagged with the request's own secret, so the client can trust a refusal as it trusts an acceptance.
        _pump.Layer.Keep(from, secret);
        if (refusal == null)
        {
            request.Accept();
            return;
        }
        _system.SummarisedWarning(address, "refused", $"A connection from {from} is refused: {refusal}.");
        // The refusal went out at once, naming why, so the player's menu can say it; keeping nothing for a refused
        // address leaves a flood of requests nothing to fill.
        request.Reject([(byte)reason]);
        _pump.Layer.Forget(from);
    }

    // A request that made no player (a bad one, or the layer's own before the game's) may be followed by another, a few times.
    private const int MaxPlayerRequests = 4;

    /// <summary>A connection has one player: a request after it has one, or after a few that made none, is refused, and said so once.</summary>
    private bool RefuseAnotherPlayer(NetworkConnection conn, int controllerId)
    {
        if (!conn.HadPlayer && ++conn.PlayerRequests <= MaxPlayerRequests) return false;
        if (!conn.ExtraPlayerRefusalLogged)
        {
            conn.ExtraPlayerRefusalLogged = true;
            string why = conn.HadPlayer ? "a connection has one" : $"{MaxPlayerRequests} requests made none";
            _system.Warning($"{conn} asked for another player (controller id {controllerId}); {why}, so it is refused " +
                            "(further requests from it are not logged).");
        }
        return true;
    }

    /// <summary>Commands beyond a player's rate are dropped, the connection's overall and the command's own.</summary>
    private bool WithinCommandRate(NetworkConnection conn, RemoteCallInfo info)
    {
        double now = App.Time.UnscaledTimeAsDouble;
        bool within = conn.Commands.TryTake(now, Settings.CommandsPerSecond, Settings.CommandBurst);
        float perSecond = Settings.CommandsPerSecond;
        if (within && info.Rate.IsLimited)
        {
            conn.CallBuckets ??= new Dictionary<uint, TokenBucket>();
            ref var bucket = ref CollectionsMarshal.GetValueRefOrAddDefault(conn.CallBuckets, info.CallId, out _);
            within = bucket.TryTake(now, info.Rate.PerSecond, info.Rate.Burst);
            perSecond = info.Rate.PerSecond;
        }
        if (!within)
            _system.SummarisedWarning(Sender(conn), "rate " + info.Name,
                $"{info.Name} from {conn} dropped: faster than a player sends (at most {perSecond:0.#} a second).");
        return within;
    }

    /// <summary>A connection that has no player by the deadline holds a slot without playing: it is closed.</summary>
    private void CloseConnectionsWithoutPlayers()
    {
        double now = App.Time.UnscaledTimeAsDouble;
        for (int i = _connections.Count - 1; i >= 0; i--)
        {
            var conn = _connections[i];
            if (conn.IsLocal || conn.HadPlayer || !conn.IsConnected || now - conn.ConnectedAt < Settings.PlayerDeadlineSeconds) continue;
            _system.Warning($"{conn} has no player {Settings.PlayerDeadlineSeconds:0.#} s after connecting and is disconnected, freeing its slot.");
            Kick(conn, NetworkError.NoPlayer);
        }
    }

    private void OnForgedDatagram(IPEndPoint from) =>
        _system.SummarisedWarning(AddressOf(from), "forged", $"A datagram from {from} failed its link's check and was dropped (forged, or left over from an old link).");
}
