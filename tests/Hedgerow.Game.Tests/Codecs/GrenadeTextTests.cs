/*
 * Pins the five-line text that carries a grenade throw: the thrower's name, then position, angles,
 * velocity and spin, one vector to a line. The tests write a shared launch, read it back and feed
 * the reader broken texts.
 */
using System.Numerics;
using Hedgerow.Game.Combat;

namespace Hedgerow.Game.Tests.Codecs;

public class GrenadeTextTests
{
    /// <summary>
    /// 10.26 and 0.04 do not fit one decimal, so the round trip expects rounded literals for
    /// position and spin, but the original angles and velocity.
    /// </summary>
    private static readonly GrenadeLaunch Launch = new(
        new Vector3(10.26f, 1.5f, -3f), new Vector3(0f, 270f, 0f), new Vector3(0.5f, 0f, 20f), new Vector3(-5f, 0f, 0.04f));

    [Fact]
    public void Writes_five_lines_with_one_decimal_each()
    {
        Assert.Equal("Player12\n10.3,1.5,-3.0\n0.0,270.0,0.0\n0.5,0.0,20.0\n-5.0,0.0,0.0",
            GrenadeText.Format("Player12", Launch));
    }

    [Fact]
    public void Round_trip_reads_lines_one_to_four_and_ignores_the_thrower_line()
    {
        string text = GrenadeText.Format("anything at all", Launch);

        Assert.True(GrenadeText.TryParse(text, out GrenadeLaunch read));

        Assert.Equal(new Vector3(10.3f, 1.5f, -3f), read.Position);
        Assert.Equal(Launch.EulerAngles, read.EulerAngles);
        Assert.Equal(Launch.Velocity, read.Velocity);
        Assert.Equal(new Vector3(-5f, 0f, 0f), read.Spin);
    }

    /// <summary>
    /// In order: a line short, a line over, a vector of two numbers, a letter for a number, an
    /// infinite number, and no text.
    /// </summary>
    [Theory]
    [InlineData("Player1\n1,2,3\n0,0,0\n1,1,1")]
    [InlineData("Player1\n1,2,3\n0,0,0\n1,1,1\n0,0,0\n9,9,9")]
    [InlineData("Player1\n1,2,3\n0,0\n1,1,1\n0,0,0")]
    [InlineData("Player1\n1,2,3\n0,0,0\n1,x,1\n0,0,0")]
    [InlineData("Player1\n1,2,3\n0,0,0\n1,1,1\n0,0,Infinity")]
    [InlineData("")]
    public void Malformed_text_is_dropped_whole(string text)
    {
        Assert.False(GrenadeText.TryParse(text, out GrenadeLaunch read));
        Assert.Equal(default, read);
    }
}
