using System.Net;
using System.Net.Sockets;

namespace Hedgerow.Engine.Networking;

/// <summary>
/// Why a UDP port cannot be listened on, asked after the transport failed to start: the transport reports the reason
/// only on standard output, and an operator looks for it in the log.
/// </summary>
public static class UdpPortCheck
{
    /// <summary>The reason, naming the port; null when the port can be bound on every address family the transport uses.</summary>
    public static string? WhyNotFree(int port)
    {
        foreach (var any in new[] { IPAddress.Any, IPAddress.IPv6Any })
        {
            if (any.AddressFamily == AddressFamily.InterNetworkV6 && !Socket.OSSupportsIPv6) continue;
            try
            {
                using var socket = new Socket(any.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
                if (any.AddressFamily == AddressFamily.InterNetworkV6) socket.DualMode = false;
                socket.Bind(new IPEndPoint(any, port));
            }
            catch (SocketException e)
            {
                return e.SocketErrorCode == SocketError.AddressAlreadyInUse
                    ? $"UDP port {port} is already in use by another program"
                    : $"UDP port {port} cannot be listened on ({e.Message})";
            }
        }
        return null;
    }
}
