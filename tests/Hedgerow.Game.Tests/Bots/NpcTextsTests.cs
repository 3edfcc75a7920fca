/*
 * Pins the exact text in which a bot's pose and shot direction travel, calling the static NpcTexts
 * methods without an arena. Formatting is compared letter by letter, and the readers are given
 * good and broken texts. Pose fields are split by "*" and the numbers of a vector by ",".
 */
using System.Numerics;
using Hedgerow.Game.Bots;

namespace Hedgerow.Game.Tests.Bots;

public class NpcTextsTests
{
    /// <summary>
    /// Position x is 10.04 + 6 = 16.04 and prints as 16, while y stays 2.25 and prints as 2.2. The
    /// angles are cut rather than rounded: 359.7 gives 359, so a yaw just short of a full turn does
    /// not become 360.
    /// </summary>
    [Fact]
    public void The_pose_text_predicts_by_the_flat_velocity_limited_to_ten()
    {
        string text = NpcTexts.FormatPose(new Vector3(10.04f, 2.25f, -3f), new Vector3(30f, -40f, 0f), yaw: 359.7f, aimPitch: 350.2f,
            team: "Blue", running: true, crouch: 2);
        // |v| = 50, limited to 10: (6, -8, 0); only the flat part is added.
        Assert.Equal("16,2.2,-3*359*350*1*True*2", text);
    }

    [Theory]
    [InlineData("Red", "0")]
    [InlineData("Lobby", "0")]
    [InlineData("Blue", "1")]
    public void Any_team_but_blue_travels_as_zero(string team, string field)
    {
        string text = NpcTexts.FormatPose(Vector3.Zero, Vector3.Zero, 0f, 0f, team, false, 0);
        Assert.Equal($"0,0,0*0*0*{field}*False*0", text);
    }

    /// <summary>
    /// The team field is lossy: "0" reads back as Red, whichever team other than Blue was written.
    /// </summary>
    [Fact]
    public void The_pose_text_reads_back()
    {
        Assert.True(NpcTexts.TryParsePose("12.5,3,-40.1*271*355*0*False*1", out NpcPose pose));
        Assert.Equal(new NpcPose(new Vector3(12.5f, 3f, -40.1f), 271, 355, "Red", false, 1), pose);
    }

    [Theory]
    [InlineData("")]
    [InlineData("1,2,3*4*5*1*True")]
    [InlineData("1,2,3*4*5*1*true*0")]
    [InlineData("1,2*4*5*1*True*0")]
    [InlineData("1,2,3*4.5*5*1*True*0")]
    [InlineData("1,2,3*4*5*1*True*3")]
    [InlineData("1,2,3*4*5*1*True*0*9")]
    public void Malformed_pose_texts_are_refused(string text)
    {
        Assert.False(NpcTexts.TryParsePose(text, out _));
    }

    /// <summary>
    /// 0.125 is an exact half and goes to the even 0.12. A small negative such as -0.005 must come
    /// out as "0", without a minus sign.
    /// </summary>
    [Theory]
    [InlineData(0.125f, -0.005f, 0.999f, "0.12,0,1")]
    [InlineData(0.7071f, 0f, -0.7071f, "0.71,0,-0.71")]
    [InlineData(0.135f, 0.5f, 0.0049f, "0.14,0.5,0")]
    public void Shot_directions_carry_two_decimals_halves_to_even(float x, float y, float z, string expected)
    {
        Assert.Equal(expected, NpcTexts.FormatShot(new Vector3(x, y, z)));
    }

    /// <summary>
    /// The accepted row has length 1.004, so the reader has to allow for the two-decimal rounding
    /// of a unit direction.
    /// </summary>
    [Theory]
    [InlineData("0.1,0.2", false)]
    [InlineData("0.1,0.2,5", false)]
    [InlineData("0.1,NaN,0.3", false)]
    [InlineData("0.71,0,-0.71", true)]
    public void Shot_texts_are_read_defensively(string text, bool ok)
    {
        Assert.Equal(ok, NpcTexts.TryParseShot(text, out _));
    }
}
