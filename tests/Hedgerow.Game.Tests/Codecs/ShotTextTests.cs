/*
 * Checks ShotText, which writes a shot direction as three comma-separated numbers and reads it
 * back with bounds on the components.
 */
using System.Numerics;
using Hedgerow.Game.Combat;

namespace Hedgerow.Game.Tests.Codecs;

public class ShotTextTests
{
    /// <summary>
    /// 0.0625 and 0.1875 are exact ties, going to 0.062 and 0.188. -0.0004 rounds to zero and must
    /// lose its minus sign.
    /// </summary>
    [Theory]
    [InlineData(0.0131f, -0.2f, 0.9994f, "0.013,-0.2,0.999")]
    [InlineData(0.0625f, 0.1875f, 1f, "0.062,0.188,1")]
    [InlineData(-0.0004f, 0f, -1f, "0,0,-1")]
    public void Three_decimals_halves_to_even_in_shortest_form(float x, float y, float z, string expected)
    {
        Assert.Equal(expected, ShotText.Format(new Vector3(x, y, z)));
    }

    [Fact]
    public void Round_trip_keeps_the_direction_to_three_decimals()
    {
        Assert.True(ShotText.TryParse(ShotText.Format(new Vector3(0.0131f, -0.2f, 0.9994f)), out Vector3 d));

        Assert.Equal(new Vector3(0.013f, -0.2f, 0.999f), d);
    }

    /// <summary>
    /// The last two rows are well-formed finite numbers, refused only for their size.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("0.1,0.2")]
    [InlineData("0.1,0.2,0.3,0.4")]
    [InlineData("0.1,abc,0.3")]
    [InlineData("0.1,NaN,0.3")]
    [InlineData("0.1,0.2,9")]
    [InlineData("-1e30,0,1")]
    public void Malformed_or_impossible_shots_are_refused(string text)
    {
        Assert.False(ShotText.TryParse(text, out Vector3 d));
        Assert.Equal(Vector3.Zero, d);
    }
}
