/*
 * Checks SpawnText, which carries a position and a rotation as two lines of three numbers. Writing
 * rounds to whole numbers, while reading also takes fractions and stray blanks. A failure in
 * either line leaves both vectors zero, so a caller gets no half-read spawn.
 */
using System.Numerics;
using Hedgerow.Game.Match;

namespace Hedgerow.Game.Tests.Codecs;

public class SpawnTextTests
{
    [Fact]
    public void Writes_whole_numbers_separated_by_comma_and_blank_on_two_lines()
    {
        // 2.5 must become 3, so halves do not go to even here, and -0.3 must be written as 0
        // without a sign.
        string text = SpawnText.Format(new Vector3(12.2f, 2.5f, -39.6f), new Vector3(0f, 90.4f, -0.3f));

        Assert.Equal("12, 3, -40\n0, 90, 0", text);
    }

    [Fact]
    public void Reads_the_requesters_text_and_any_float_with_blanks()
    {
        Assert.True(SpawnText.TryParse("10, 2, 30\n0, 90, 0", out Vector3 position, out Vector3 rotation));
        Assert.Equal(new Vector3(10, 2, 30), position);
        Assert.Equal(new Vector3(0, 90, 0), rotation);

        Assert.True(SpawnText.TryParse(" 1.5 ,-2,3 \n4,5.25, 6", out position, out rotation));
        Assert.Equal(new Vector3(1.5f, -2, 3), position);
        Assert.Equal(new Vector3(4, 5.25f, 6), rotation);
    }

    /// <summary>
    /// The rows with 1e30 and -100001 have the right shape and finite values, so they pin a limit
    /// on size.
    /// </summary>
    [Theory]
    [InlineData("10, 2, 30 0, 90, 0")]
    [InlineData("10, 2, 30\n0, 90")]
    [InlineData("10, 2\n0, 90, 0")]
    [InlineData("10, 2, 30\n0, 90, 0\n1, 1, 1")]
    [InlineData("10, two, 30\n0, 90, 0")]
    [InlineData("10, 2, 30\n0, NaN, 0")]
    [InlineData("1e30, 2, 30\n0, 90, 0")]
    [InlineData("10, 2, 30\n0, -100001, 0")]
    [InlineData("\n")]
    [InlineData("")]
    public void Malformed_text_is_refused_whole(string text)
    {
        Assert.False(SpawnText.TryParse(text, out Vector3 position, out Vector3 rotation));
        Assert.Equal(Vector3.Zero, position);
        Assert.Equal(Vector3.Zero, rotation);
    }

    [Fact]
    public void Text_without_a_line_break_is_told_apart_for_the_warning()
    {
        Assert.False(SpawnText.HasLineBreak("10, 2, 30"));
        Assert.True(SpawnText.HasLineBreak("10, 2, 30\n0, 0, 0"));
    }
}
