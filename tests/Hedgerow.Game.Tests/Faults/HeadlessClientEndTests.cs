using Hedgerow.HeadlessClient;

namespace Hedgerow.Game.Tests.Faults;

/// <summary>How a headless client ends when its link dies: after the match it saw end, or in the middle of one.</summary>
[Collection(FaultTestCollection.Name)]
public class HeadlessClientEndTests
{
    [Theory]
    [InlineData(true, 0, "leaving: the match ended; the server's goodbye did not arrive (Timeout)")]
    [InlineData(false, 1, "leaving: lost the connection to the server: Timeout")]
    public void A_link_that_dies_ends_the_client_with_the_code_of_what_it_saw(bool afterTheResult, int code, string line)
    {
        using var match = FaultyMatch.Start(clients: 0, LinkFaults.None, seed: 9);
        var client = match.Join("Kite");
        ClientSessionWatch.Install(client.Peer.App);
        match.Step(30);
        if (afterTheResult)
        {
            // The host's score reaches the limit; the client ends its match when the score update reaches it.
            match.Host.Controller!.redScore = match.Host.Controller.MAX_SCORE;
            match.StepUntil(() => client.Peer.Controller?.showResult == true, 600, "the result on the client");
        }
        // The wire goes dead (the server's goodbye at the match's end with it), but the client keeps running.
        client.Link.Faults = new LinkFaults(Loss: 1.0, LatencySeconds: 0);
        match.StepUntil(() => client.Peer.App.QuitRequested, (int)(20 / FaultyMatch.FrameTime), "the client's end");

        Assert.Equal(code, client.Peer.App.ExitCode);
        Assert.Contains(client.Peer.Log, l => l.Text.EndsWith(line, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true, "leaving: the server ended the match")]
    [InlineData(false, "leaving: the server stopped")]
    public void A_server_that_says_goodbye_over_a_lossy_link_ends_the_client_with_code_0_and_its_reason(bool matchEnds, string line)
    {
        using var match = FaultyMatch.Start(clients: 0, new LinkFaults(Loss: 0.20, LatencySeconds: 0.030), seed: 17);
        var client = match.Join("Tern");
        ClientSessionWatch.Install(client.Peer.App);
        match.Step(30);
        if (matchEnds) match.Host.Controller!.redScore = match.Host.Controller.MAX_SCORE;
        else match.Host.Manager.StopHost();
        match.StepUntil(() => client.Peer.App.QuitRequested, (int)(20 / FaultyMatch.FrameTime), "the client's end");

        Assert.Equal(0, client.Peer.App.ExitCode);
        Assert.Contains(client.Peer.Log, l => l.Text.EndsWith(line, StringComparison.Ordinal));
    }
}
