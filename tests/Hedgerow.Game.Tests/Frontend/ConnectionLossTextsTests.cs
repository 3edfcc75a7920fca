/*
 * Checks the words a player reads when a link to a server ends, and the rule that marks a failed
 * join as unanswered. The theory builds a ConnectionLoss from each row, passes it to
 * ConnectionLossTexts.For and compares the English title and reason exactly, while the Chinese
 * pair is held to general conditions. The fact reads ConnectionLoss.NoAnswer directly. No
 * application is started, as losses are plain values built in place.
 */
using Hedgerow.Engine.Networking;
using Hedgerow.Game.Frontend;

namespace Hedgerow.Game.Tests.Frontend;

/// <summary>What the error panel says for each way a link ends, in both languages.</summary>
public class ConnectionLossTextsTests
{
    /// <summary>
    /// The same reason can read differently by inMatch: Timeout is "Connection lost" during a match
    /// but "Could not connect" during a join. The Flooding and SocketError rows expect the enum
    /// name itself inside the text.
    /// </summary>
    [Theory]
    [InlineData(NetworkError.Timeout, true, "Connection lost", "The server at 10.0.0.5:7777 stopped answering.")]
    [InlineData(NetworkError.Timeout, false, "Could not connect", "No server answered at 10.0.0.5:7777.")]
    [InlineData(NetworkError.ConnectionFailed, false, "Could not connect", "No server answered at 10.0.0.5:7777.")]
    [InlineData(NetworkError.HostUnreachable, false, "Could not connect", "10.0.0.5:7777 cannot be reached from this network.")]
    [InlineData(NetworkError.ServerFull, false, "Server full", "The server at 10.0.0.5:7777 has no free place. Try again later.")]
    [InlineData(NetworkError.AddressFull, false, "Server full",
        "The server at 10.0.0.5:7777 already holds as many players from your address as it takes.")]
    [InlineData(NetworkError.ServerStopped, true, "Server closed", "The server at 10.0.0.5:7777 has shut down.")]
    [InlineData(NetworkError.Ok, true, "Server closed", "The server at 10.0.0.5:7777 closed the connection.")]
    [InlineData(NetworkError.Rejected, false, "Connection refused",
        "The server at 10.0.0.5:7777 refused the connection; it may run another version of the game.")]
    [InlineData(NetworkError.Flooding, true, "Disconnected", "The server at 10.0.0.5:7777 disconnected you (Flooding).")]
    [InlineData(NetworkError.SocketError, true, "Connection lost", "The connection to 10.0.0.5:7777 ended (SocketError).")]
    public void Each_way_a_link_ends_has_its_title_and_reason(NetworkError reason, bool inMatch, string title, string text)
    {
        var (t, r) = ConnectionLossTexts.For(new ConnectionLoss(reason, "10.0.0.5", 7777, inMatch));
        Assert.Equal((title, text), (t.English, r.English));
        // The Chinese forms are filled in as well: the address in them, no placeholder left over, no English words.
        Assert.Contains("10.0.0.5:7777", r.Chinese);
        Assert.DoesNotContain("{", r.Chinese + t.Chinese);
        // The reason's name is removed first because a text may quote it. After that, three Latin
        // letters in a row count as leftover English.
        Assert.DoesNotMatch("[A-Za-z]{3,}", t.Chinese + r.Chinese.Replace(reason.ToString(), ""));
    }

    [Fact]
    public void Only_a_join_that_found_no_server_tries_again_by_itself()
    {
        // Timeout counts as no answer during a join but not in a match, and ServerFull does not
        // count, since a server did reply.
        Assert.True(new ConnectionLoss(NetworkError.ConnectionFailed, "a", 1, WasInMatch: false).NoAnswer);
        Assert.True(new ConnectionLoss(NetworkError.Timeout, "a", 1, WasInMatch: false).NoAnswer);
        Assert.False(new ConnectionLoss(NetworkError.Timeout, "a", 1, WasInMatch: true).NoAnswer);
        Assert.False(new ConnectionLoss(NetworkError.ServerFull, "a", 1, WasInMatch: false).NoAnswer);
    }
}
