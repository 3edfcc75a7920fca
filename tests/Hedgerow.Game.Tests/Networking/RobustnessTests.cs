/*
 * Floods the host's port with random datagrams from an unrelated socket, then checks that the
 * match still plays.
 */
using System.Net;
using System.Net.Sockets;
using Hedgerow.Engine.Diagnostics;
using Hedgerow.Game.Player;
using Hedgerow.Game.Tests.Support;

namespace Hedgerow.Game.Tests.Networking;

public class RobustnessTests
{
    [Fact]
    public void Garbage_datagrams_sent_to_the_hosts_port_are_survived()
    {
        using var match = LoopbackMatch.Start(clients: 2);
        // The fixed seed repeats the same junk on each run.
        var random = new Random(7);
        using var udp = new UdpClient(AddressFamily.InterNetwork);
        var target = new IPEndPoint(IPAddress.Loopback, match.Port);
        for (int i = 0; i < 300; i++)
        {
            var junk = new byte[random.Next(1, 1400)];
            random.NextBytes(junk);
            udp.Send(junk, junk.Length, target);
            // Stepping during the flood mixes junk with live traffic.
            if (i % 20 == 0) match.Step();
        }
        match.Step(10);
        var other = CallLog.On(match.Clients[1]);
        // A relayed shot proves that receiving, running and relaying commands all still work.
        match.Clients[0].LocalSoldier!.CmdShoot("0,0,1");
        match.StepUntil(() => other.Of(PlayerControl.RpcShootId).Any(), 120, "a shot after the garbage");
        Assert.Equal(3, match.Host.Players.Count);
        Assert.All(match.Clients, c => Assert.True(c.Network.Client!.IsConnected));
        Assert.DoesNotContain(match.Host.Log, l => l.Level == LogLevel.Error);
    }
}
