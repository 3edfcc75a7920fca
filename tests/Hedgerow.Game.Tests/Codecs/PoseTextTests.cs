/*
 * Checks PoseText, which predicts a position from velocity, writes a pose as text and reads it
 * back. The text is x,y,z*yaw*pitch*weapon*crouch: commas inside the position, asterisks between
 * the five fields. Predict runs on vectors alone; Format and TryParse are then tested apart and as
 * a round trip.
 */
using System.Numerics;
using Hedgerow.Game.Networking;

namespace Hedgerow.Game.Tests.Codecs;

public class PoseTextTests
{
    [Fact]
    public void Running_at_7_5_metres_a_second_sends_a_position_2_metres_ahead_on_the_ground_plane()
    {
        var position = new Vector3(10f, 5f, 20f);
        var velocity = new Vector3(0f, 0f, 7.5f);

        Vector3 predicted = PoseText.Predict(position, velocity);

        Assert.Equal(new Vector3(10f, 5f, 22f), predicted);
    }

    /// <summary>
    /// The velocity has length 10 and is cut to length 2, giving (0, -1.2, 1.6); dropping Y then
    /// leaves 1.6. In the other order the result would be 2.
    /// </summary>
    [Fact]
    public void The_lead_is_clamped_before_the_vertical_part_is_dropped()
    {
        Vector3 predicted = PoseText.Predict(Vector3.Zero, new Vector3(0f, -6f, 8f));

        Assert.Equal(0f, predicted.Y);
        Assert.Equal(1.6f, predicted.Z, 5);
    }

    [Fact]
    public void A_slow_walk_leads_by_the_velocity_itself()
    {
        Assert.Equal(new Vector3(1.5f, 0f, -1f), PoseText.Predict(Vector3.Zero, new Vector3(1.5f, 0f, -1f)));
    }

    [Fact]
    public void Position_goes_with_one_decimal_halves_to_even_and_whole_numbers_bare()
    {
        // 12.25 and -4.75 are exact in binary, so both are true ties: they go to the even digits,
        // 12.2 and -4.8.
        string text = PoseText.Format(new PoseData(new Vector3(12.25f, 3f, -4.75f), 90, -10, 3, 1));

        Assert.Equal("12.2,3,-4.8*90*-10*3*1", text);
    }

    [Fact]
    public void Angles_are_floored_and_a_near_zero_coordinate_has_no_minus_sign()
    {
        // The angle vector holds pitch in X and yaw in Y, while the text puts yaw first. Flooring
        // turns -0.5 into -1, where truncation would give 0.
        string text = PoseText.Format(new Vector3(-0.04f, 0f, 0f), new Vector2(-0.5f, 359.9f), -1, 2);

        Assert.Equal("0,0,0*359*-1*-1*2", text);
    }

    [Fact]
    public void Round_trip_keeps_every_field()
    {
        var pose = new PoseData(new Vector3(-123.4f, 0.5f, 987.6f), 271, 45, 7, 2);

        Assert.True(PoseText.TryParse(PoseText.Format(pose), out PoseData read));

        Assert.Equal(pose.Yaw, read.Yaw);
        Assert.Equal(pose.Pitch, read.Pitch);
        Assert.Equal(pose.WeaponId, read.WeaponId);
        Assert.Equal(pose.Crouch, read.Crouch);
        Assert.Equal(pose.Position.X, read.Position.X, 4);
        Assert.Equal(pose.Position.Y, read.Position.Y, 4);
        Assert.Equal(pose.Position.Z, read.Position.Z, 4);
    }

    /// <summary>
    /// Besides broken shapes, the rows refuse values that read as numbers: crouch 3, weapon -2 and
    /// a weapon id too large for an int.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("1,2,3*90*0*0")]
    [InlineData("1,2,3*90*0*0*0*5")]
    [InlineData("1,2*90*0*0*0")]
    [InlineData("1,2,3,4*90*0*0*0")]
    [InlineData("1,x,3*90*0*0*0")]
    [InlineData("1,2,3*90.5*0*0*0")]
    [InlineData("1,2,3*90*0*0*3")]
    [InlineData("1,2,3*90*0*-2*0")]
    [InlineData("NaN,2,3*90*0*0*0")]
    [InlineData("1,Infinity,3*90*0*0*0")]
    [InlineData("1,2,3*90*0*99999999999*0")]
    [InlineData("1;2;3*90*0*0*0")]
    public void Malformed_text_is_dropped_whole(string text)
    {
        Assert.False(PoseText.TryParse(text, out PoseData pose));
        Assert.Equal(default, pose);
    }
}
