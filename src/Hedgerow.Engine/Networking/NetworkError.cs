using System.Net.Sockets;
using LiteNetLib;

namespace Hedgerow.Engine.Networking;

/// <summary>Why a connection failed or closed. Log lines print the name.</summary>
public enum NetworkError : byte
{
    Ok = 0,
    Timeout,
    ConnectionFailed,
    Rejected,
    HostUnreachable,
    NetworkUnreachable,
    DnsFailure,
    BadMessage,
    Flooding,
    SocketError,
    Kicked,
    ServerStopped,
    /// <summary>The connection had no player by the deadline: it held a slot without playing.</summary>
    NoPlayer,
    /// <summary>Refused: the server holds as many connections as it takes.</summary>
    ServerFull,
    /// <summary>Refused: the server holds as many connections from this address as one address may have.</summary>
    AddressFull,
}

internal static class NetworkErrors
{
    /// <summary>The error a closed transport connection carries; a kick names its reason in the first data byte.</summary>
    public static NetworkError FromDisconnect(DisconnectInfo info)
    {
        switch (info.Reason)
        {
            case DisconnectReason.RemoteConnectionClose:
            case DisconnectReason.DisconnectPeerCalled:
                if (info.AdditionalData != null && info.AdditionalData.AvailableBytes >= 1)
                {
                    byte code = info.AdditionalData.GetByte();
                    if (Enum.IsDefined(typeof(NetworkError), code)) return (NetworkError)code;
                }
                return NetworkError.Ok;
            case DisconnectReason.Timeout: return NetworkError.Timeout;
            case DisconnectReason.ConnectionFailed: return NetworkError.ConnectionFailed;
            case DisconnectReason.ConnectionRejected:
                // The server names why it refused in the refusal's first byte; an older or foreign one says nothing.
                if (info.AdditionalData != null && info.AdditionalData.AvailableBytes >= 1)
                {
                    byte why = info.AdditionalData.GetByte();
                    if (Enum.IsDefined(typeof(NetworkError), why) && why != (byte)NetworkError.Ok) return (NetworkError)why;
                }
                return NetworkError.Rejected;
            case DisconnectReason.HostUnreachable: return NetworkError.HostUnreachable;
            case DisconnectReason.NetworkUnreachable: return NetworkError.NetworkUnreachable;
            case DisconnectReason.UnknownHost: return NetworkError.DnsFailure;
            case DisconnectReason.InvalidProtocol: return NetworkError.BadMessage;
            default: return NetworkError.SocketError;
        }
    }

    public static NetworkError FromSocket(SocketError error) => error switch
    {
        System.Net.Sockets.SocketError.HostUnreachable => NetworkError.HostUnreachable,
        System.Net.Sockets.SocketError.NetworkUnreachable => NetworkError.NetworkUnreachable,
        System.Net.Sockets.SocketError.HostNotFound => NetworkError.DnsFailure,
        System.Net.Sockets.SocketError.TimedOut => NetworkError.Timeout,
        _ => NetworkError.SocketError,
    };
}
