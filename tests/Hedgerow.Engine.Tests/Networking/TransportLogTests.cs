using System.Net.Sockets;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Diagnostics;
using Hedgerow.Engine.Networking;
using LiteNetLib;

namespace Hedgerow.Engine.Tests.Networking;

/// <summary>What the transport writes reaches the network's log as one line per kind of failure, never a stack trace.</summary>
public class TransportLogTests
{
    // What the transport writes when the system refuses a send it has no case for: the whole exception, stack and all.
    private static string FailedSend()
    {
        try { throw new SocketException((int)SocketError.AccessDenied); }
        catch (SocketException e) { return $"[S] {e}"; }
    }

    [Fact]
    public void A_failed_send_with_its_stack_trace_is_logged_as_one_line_and_its_repeats_counted()
    {
        using var app = new Application(new ApplicationOptions());
        var lines = new List<(LogLevel Level, string Text)>();
        app.Log.MessageLogged += (level, text) => lines.Add((level, text));
        var network = NetworkSystem.For(app);
        string failure = FailedSend();
        Assert.Contains("\n", failure);

        // Through the transport's own logger, as the transport calls it while a socket of this stack is driven.
        using (TransportLog.Enter(network.TransportLine))
            for (int i = 0; i < 50; i++) NetDebug.Logger!.WriteNet(NetLogLevel.Error, failure);
        using (TransportLog.Enter(network.TransportLine))
            NetDebug.Logger!.WriteNet(NetLogLevel.Warning, "[NM] Unknown packet from {0}", "10.0.0.9:4000");

        var transport = lines.Where(l => l.Text.Contains("transport:", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, transport.Count);
        Assert.All(transport, l => Assert.DoesNotContain('\n', l.Text));
        Assert.All(transport, l => Assert.DoesNotContain(" at ", l.Text));
        Assert.Equal("[Network] transport: [S] SocketException (13): Permission denied", transport[0].Text);
        Assert.Equal("[Network] transport: [NM] Unknown packet from 10.0.0.9:4000", transport[1].Text);

        // The 49 repeats are told as a count once their window closes.
        network.Summary.Flush(double.MaxValue);
        Assert.Contains(lines, l => l.Text.Contains("49", StringComparison.Ordinal) && l.Text.Contains("SocketException", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("[S] System.Net.Sockets.SocketException (101): Network is unreachable\n   at System.Net.Sockets.Socket.SendTo()", "[S] SocketException (101): Network is unreachable")]
    [InlineData("[NM] Error: System.InvalidOperationException: bad state\r\n   at X.Y()", "[NM] Error: InvalidOperationException: bad state")]
    [InlineData("[NM] plain text", "[NM] plain text")]
    public void One_line_keeps_the_kind_and_message_of_an_exception(string written, string logged) =>
        Assert.Equal(logged, TransportLog.OneLine(written));
}
