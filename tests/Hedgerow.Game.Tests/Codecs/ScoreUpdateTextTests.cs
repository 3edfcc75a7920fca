/*
 * Checks ScoreUpdateText, which sends two scores and the clock as three whole numbers joined by
 * asterisks. Reading refuses negatives and fractions, and leaves the default update on failure.
 */
using Hedgerow.Game.Match;

namespace Hedgerow.Game.Tests.Codecs;

public class ScoreUpdateTextTests
{
    /// <summary>
    /// The halves are exact in binary, so 597.5 and 598.5 both become 598, and 0.5 becomes 0 rather
    /// than 1.
    /// </summary>
    [Theory]
    [InlineData(597.5f, "12*9*598")]
    [InlineData(598.5f, "12*9*598")]
    [InlineData(0.5f, "12*9*0")]
    [InlineData(1.5f, "12*9*2")]
    [InlineData(598.49f, "12*9*598")]
    public void The_clock_goes_to_the_nearest_second_with_halves_to_even(float clock, string expected)
    {
        Assert.Equal(expected, ScoreUpdateText.Format(12, 9, clock));
    }

    [Fact]
    public void Round_trip_reads_both_scores_and_the_clock()
    {
        Assert.True(ScoreUpdateText.TryParse(ScoreUpdateText.Format(150, 200, 1199.6f), out ScoreUpdate update));

        Assert.Equal(new ScoreUpdate(150, 200, 1200), update);
    }

    [Theory]
    [InlineData("")]
    [InlineData("12*9")]
    [InlineData("12*9*598*1")]
    [InlineData("12*nine*598")]
    [InlineData("12*9*598.0")]
    [InlineData("-1*9*598")]
    [InlineData("12*9*-3")]
    public void Malformed_updates_change_nothing(string text)
    {
        Assert.False(ScoreUpdateText.TryParse(text, out ScoreUpdate update));
        Assert.Equal(default, update);
    }
}
