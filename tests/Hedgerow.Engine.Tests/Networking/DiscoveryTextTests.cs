/*
 * Round-trips discovery requests and answers through `DiscoveryText` in memory, with no socket,
 * and checks that an answer fits within the request's length and that one whose lengths do not add
 * up is refused.
 */
using Hedgerow.Engine.Networking;

namespace Hedgerow.Engine.Tests.Networking;

public class DiscoveryTextTests
{
    [Theory]
    [InlineData("HARBOR - CONQUEST", "1.0.0")]
    [InlineData("", "")]
    // Longer than an answer may be: cut, never grown past the request.
    [InlineData("NAME NAME NAME NAME NAME NAME NAME NAME NAME NAME NAME NAME NAME NAME NAME NAME NAME NAME NAME NAME NAME NAME NAME", "1.0.0")]
    [InlineData("港口港口港口港口港口港口港口港口港口港口港口港口港口港口港口港口港口港口港口港口港口港口港口港口港口港口港口港口港口港口港口港口港口港口港口港口港口港口港口港口港口港口港口港口港口港口港口港口港口港口港口港口", "9.9.9-a-very-long-version-text-of-many-characters")]
    public void An_answer_reads_back_whole_or_cut_at_a_character_and_is_never_longer_than_the_request(string name, string version)
    {
        byte[] answer = DiscoveryText.WriteAnswer(42, new DiscoveryInfo(name, 3, 16, version));
        Assert.InRange(answer.Length, 1, DiscoveryText.RequestLength);
        Assert.True(DiscoveryText.TryReadAnswer(answer, out ulong nonce, out var info));
        Assert.Equal((42UL, 3, 16), (nonce, info.Players, info.MaxPlayers));
        // The prefix comes first in StartsWith, so what was read back must begin the name that was
        // given. A cut inside a multi-byte character would leave a damaged last character and fail
        // here.
        Assert.StartsWith(info.Name, name, StringComparison.Ordinal);
        Assert.StartsWith(info.Version, version, StringComparison.Ordinal);
        Assert.True(info.Version.Length <= DiscoveryText.MaxVersionBytes);
    }

    [Fact]
    public void A_request_reads_back_its_nonce_and_answers_with_bad_lengths_are_refused()
    {
        Assert.True(DiscoveryText.TryReadRequest(DiscoveryText.WriteRequest(7), out ulong nonce));
        Assert.Equal(7UL, nonce);
        byte[] answer = DiscoveryText.WriteAnswer(1, new DiscoveryInfo("A", 1, 2, "v"));
        // One byte too few and one too many are both refused, so the lengths inside an answer must
        // account for exactly its whole size.
        Assert.False(DiscoveryText.TryReadAnswer(answer[..^1], out _, out _));
        Assert.False(DiscoveryText.TryReadAnswer([.. answer, 0], out _, out _));
        answer[^2] = 200; // the version's length, past the end
        Assert.False(DiscoveryText.TryReadAnswer(answer, out _, out _));
    }
}
