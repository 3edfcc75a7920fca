using System.Net;
using System.Net.Sockets;
using Hedgerow.Engine.Networking;
using Hedgerow.Game.Tests.Assembly;
using LiteNetLib.Utils;

namespace Hedgerow.Game.Tests.Faults;

/// <summary>
/// Strangers' datagrams at a hosted match's port, shaped as the transport's messages outside a link, sent from a raw
/// socket over loopback: nothing but a well-formed request is answered, a flood is answered a few times only and
/// never with more bytes than it sent, and the player connected meanwhile plays on.
/// </summary>
[Collection(FaultTestCollection.Name)]
public class HostileDiscoveryTests
{
    // The transport's kind byte for a message outside a link; the packet layer's checksum follows the payload.
    private const byte UnconnectedKind = 9;

    private static byte[] Datagram(byte[] payload, bool goodChecksum = true)
    {
        var data = new byte[1 + payload.Length + 4];
        data[0] = UnconnectedKind;
        payload.CopyTo(data, 1);
        uint crc = CRC32C.Compute(data, 0, 1 + payload.Length);
        BitConverter.TryWriteBytes(data.AsSpan(1 + payload.Length), goodChecksum ? crc : ~crc);
        return data;
    }

    private static byte[] Request(ulong nonce) => DiscoveryText.WriteRequest(nonce);

    private static byte[] With(byte[] bytes, int at, byte value)
    {
        bytes[at] = value;
        return bytes;
    }

    private static readonly (string What, byte[] Payload)[] Refused =
    [
        ("another magic", With(Request(1), 4, (byte)'x')),
        ("padding that carries data", With(Request(2), DiscoveryText.RequestLength - 1, 1)),
        ("too short", Request(3)[..40]),
        ("oversized", [.. Request(4), .. new byte[1000]]),
        ("an answer sent to the server", DiscoveryText.WriteAnswer(5, new DiscoveryInfo("FORGED", 1, 2, "1.0.0"))),
        ("garbage", Enumerable.Range(0, 1200).Select(i => (byte)(i * 37)).ToArray()),
        ("a bad checksum", Request(6)),
    ];

    [Fact]
    public void Malformed_oversized_and_flooding_requests_get_no_answer_or_few_and_the_connected_player_plays_on()
    {
        using var peers = GamePeers.StartHost();
        var client = peers.Join();
        var server = NetworkSystem.For(peers.Host.App).Server!;
        var to = new IPEndPoint(IPAddress.Loopback, server.Port);
        using var stranger = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var answers = new List<byte[]>();
        void StepAndDrain(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                peers.Step();
                Thread.Sleep(2);
            }
            while (stranger.Available > 0)
            {
                IPEndPoint? from = null;
                answers.Add(stranger.Receive(ref from));
            }
        }

        foreach (var (what, payload) in Refused)
            stranger.Send(Datagram(payload, goodChecksum: what != "a bad checksum"), to);
        // A well-formed request last: its answer shows the others had their time to be answered and were not.
        stranger.Send(Datagram(Request(77)), to);
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (answers.Count == 0 && DateTime.UtcNow < deadline) StepAndDrain(1);
        Assert.Single(answers);
        Assert.True(DiscoveryText.TryReadAnswer(answers[0].AsSpan(1, answers[0].Length - 5), out ulong nonce, out var info));
        Assert.Equal(77UL, nonce);
        Assert.Equal("1.0.0", info.Version);
        Assert.Equal(2, info.Players);

        // A flood from one address: a few answers, each no larger than the request that drew it.
        answers.Clear();
        byte[] request = Datagram(Request(78));
        for (int i = 0; i < 50; i++) stranger.Send(request, to);
        StepAndDrain(30);
        Assert.InRange(answers.Count, 1, NetworkServer.DiscoveryBurst);
        Assert.All(answers, a => Assert.True(a.Length <= request.Length, $"an answer of {a.Length} bytes to a request of {request.Length}"));

        // The player connected all along is still there, and its commands still reach the host.
        Assert.True(server.Connections.Count(c => c.IsConnected) == 2, "a connection was dropped");
        client.LocalSoldier!.CmdSyncPlayersData("Wren");
        peers.StepUntil(() => peers.Host.Copy(client.LocalSoldier!)!._playerID == "Wren", 300, "the client's name on the host");
    }
}
