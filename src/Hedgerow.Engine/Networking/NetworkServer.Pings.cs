using LiteNetLib;

namespace Hedgerow.Engine.Networking;

/// <summary>
/// The server's side of a client's own pings: each one is sent straight back, unreliably and no larger than it came,
/// at most a few a second per connection (a client sends one a second), so the answers can flood no one.
/// </summary>
public sealed partial class NetworkServer
{
    public const float PingAnswersPerSecond = 4f;
    public const int PingAnswerBurst = 8;

    private void AnswerPing(NetworkConnection conn, ref NetworkReader reader)
    {
        uint number = reader.ReadUInt32();
        if (reader.Remaining != 0) throw new NetworkReadException("a ping with bytes after its number");
        if (conn.Peer == null || !conn.IsConnected) return;
        if (!conn.PingAnswers.TryTake(App.Time.UnscaledTimeAsDouble, PingAnswersPerSecond, PingAnswerBurst)) return;
        Span<byte> pong = stackalloc byte[5];
        pong[0] = (byte)MessageKind.Pong;
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(pong[1..], number);
        conn.Peer.Send(pong, 0, DeliveryMethod.Unreliable);
    }
}
