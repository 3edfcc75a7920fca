/*
 * Checks the one-line text form of match events and the digest taken over a sequence of them. Each
 * pair in Lines is formatted, parsed back and compared, which holds writer and reader to the same
 * spelling, while a list of near misses must be refused. The digest tests share the Fight events
 * and compare digests only with one another, so no expected hash is written down here.
 */
using Hedgerow.Game.Match;

namespace Hedgerow.Game.Tests.Codecs;

public class MatchEventTextTests
{
    /// <summary>
    /// Times are whole milliseconds, written as seconds with three decimals: 63_005 gives 63.005
    /// and 0 gives 0.000.
    /// </summary>
    public static IEnumerable<object[]> Lines() =>
    [
        [MatchEvent.Kill(12_350, "NPC12", TeamNames.Red, 3), "12.350 kill NPC12 Red 3"],
        [MatchEvent.Death(12_350, "Player7", TeamNames.Blue), "12.350 death Player7 Blue"],
        [MatchEvent.Capture(60_000, "B", TeamNames.Blue), "60.000 capture B Blue"],
        [MatchEvent.Score(63_005, 4, 17), "63.005 score 4 17"],
        [MatchEvent.Score(0, 0, 1), "0.000 score 0 1"],
        [MatchEvent.Kill(900_180, "NPC1033", TeamNames.Blue, 11), "900.180 kill NPC1033 Blue 11"],
    ];

    [Theory]
    [MemberData(nameof(Lines))]
    public void Each_event_reads_back_from_the_line_it_writes(MatchEvent e, string line)
    {
        Assert.Equal(line, MatchEventText.Format(e));
        Assert.True(MatchEventText.TryParse(line, out var read));
        Assert.Equal(e, read);
    }

    /// <summary>
    /// Near misses: 12.35 lacks the third decimal, and the doubled space leaves the name empty.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("12.350")]
    [InlineData("12.35 kill NPC12 Red 3")]
    [InlineData("12,350 kill NPC12 Red 3")]
    [InlineData("-1.000 kill NPC12 Red 3")]
    [InlineData("12.350 kill NPC12 Red")]
    [InlineData("12.350 kill NPC12 Red -3")]
    [InlineData("12.350 kill NPC12 Red 3 4")]
    [InlineData("12.350 kill  Red 3")]
    [InlineData("12.350 death NPC12")]
    [InlineData("12.350 score 4")]
    [InlineData("12.350 score four 5")]
    [InlineData("12.350 assist NPC12 Red")]
    public void A_line_it_does_not_write_is_refused_whole(string line)
    {
        Assert.False(MatchEventText.TryParse(line, out var e));
        // A refused line must leave no half-read event behind.
        Assert.Equal(default, e);
    }

    /// <summary>
    /// Kill and death share one time, so swapping them below changes the order alone.
    /// </summary>
    private static readonly MatchEvent[] Fight =
    [
        MatchEvent.Kill(54_913, "NPC7", TeamNames.Red, 1),
        MatchEvent.Death(54_913, "NPC33", TeamNames.Blue),
        MatchEvent.Score(54_913, 1, 0),
    ];

    [Fact]
    public void The_digest_follows_the_events_their_order_and_their_times()
    {
        string digest = MatchEventDigest.Of(Fight);
        Assert.Equal(MatchEventDigest.HexDigits, digest.Length);
        Assert.Equal(digest, MatchEventDigest.Of(Fight.ToArray()));

        Assert.NotEqual(digest, MatchEventDigest.Of([Fight[1], Fight[0], Fight[2]]));
        // One millisecond, 54_913 to 54_914, must be enough to change the digest.
        Assert.NotEqual(digest, MatchEventDigest.Of([Fight[0], Fight[1], Fight[2] with { Milliseconds = 54_914 }]));
        Assert.NotEqual(digest, MatchEventDigest.Of(Fight[..2]));
    }

    [Fact]
    public void A_running_digest_can_be_read_at_any_point_and_go_on()
    {
        using var running = new MatchEventDigest();
        running.Add(Fight[0]);
        // Reading the hex must not end or reset the running hash, as two more events follow.
        Assert.Equal(MatchEventDigest.Of(Fight[..1]), running.Hex());
        running.Add(Fight[1]);
        running.Add(Fight[2]);
        Assert.Equal(MatchEventDigest.Of(Fight), running.Hex());
        Assert.Equal(3, running.Count);
    }
}
