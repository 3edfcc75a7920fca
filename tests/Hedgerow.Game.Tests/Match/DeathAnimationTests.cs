/*
 * Checks which death animation is chosen from a soldier's velocity, rotation, stance and the
 * direction of the hit. The cases show an order of precedence: being flung upward beats lying
 * prone, prone beats moving, and the hit direction decides for a soldier standing still. The
 * choice also says whether to cross-fade and how to set the mirror, where null leaves it as it is.
 */
using System.Numerics;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Tests.Match;

public class DeathAnimationTests
{
    /// <summary>
    /// Builds a world velocity from a direction in the soldier's own frame: yaw 0 is ahead (+z), 90
    /// is to the right (+x), and the rotation then turns it into the world.
    /// </summary>
    private static Vector3 Along(Quaternion rotation, float localYawDegrees, float speed)
    {
        float r = localYawDegrees * Mathf.Deg2Rad;
        return rotation.Rotate(new Vector3(MathF.Sin(r), 0f, MathF.Cos(r)) * speed);
    }

    /// <summary>
    /// Running right (90) uses the front animation, as the cases have a sideways state only for the
    /// left (270).
    /// </summary>
    [Theory]
    [InlineData(270f, DeathAnimation.MovingLeft)]
    [InlineData(46f, DeathAnimation.MovingFront)]
    [InlineData(0f, DeathAnimation.MovingFront)]
    [InlineData(90f, DeathAnimation.MovingFront)]
    [InlineData(180f, DeathAnimation.MovingBack)]
    [InlineData(350f, DeathAnimation.MovingFront)]
    public void A_soldier_running_dies_by_the_direction_it_was_moving_in_its_own_frame(float localYaw, string expected)
    {
        // A body turned by 130 degrees makes a choice based on world directions fail.
        Quaternion rotation = Rotations.Euler(0f, 130f, 0f);

        DeathAnimationChoice choice = DeathAnimation.Choose(Along(rotation, localYaw, 6f), rotation, null, 0);

        Assert.Equal(expected, choice.State);
        Assert.True(choice.CrossFade);
    }

    [Fact]
    public void A_prone_soldier_plays_the_prone_death_even_when_moving()
    {
        DeathAnimationChoice choice = DeathAnimation.Choose(new Vector3(0f, 0f, 6f), Quaternion.Identity, null, 2);

        Assert.Equal(new DeathAnimationChoice(DeathAnimation.Prone, false, true), choice);
    }

    [Fact]
    public void A_body_flung_upward_falls_and_leaves_the_mirror_alone()
    {
        Assert.Equal(new DeathAnimationChoice(DeathAnimation.Falling, true, null),
            DeathAnimation.Choose(new Vector3(0f, 2.5f, 0f), Quaternion.Identity, new Vector3(-1f, 0f, 0f), 2));
    }

    /// <summary>
    /// The sign of z picks front or back and the sign of x the mirror; x = 0 counts as mirrored.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, DeathAnimation.Front, true)]
    [InlineData(-3f, 0f, 10f, DeathAnimation.Front, false)]
    [InlineData(5f, 0f, -10f, DeathAnimation.Back, true)]
    [InlineData(-5f, 0f, -10f, DeathAnimation.Back, false)]
    public void A_standing_soldier_falls_away_from_the_shot(float x, float y, float z, string expected, bool mirror)
    {
        DeathAnimationChoice choice = DeathAnimation.Choose(Vector3.Zero, Quaternion.Identity, new Vector3(x, y, z), 0);

        Assert.Equal(new DeathAnimationChoice(expected, true, mirror), choice);
    }

    [Fact]
    public void Without_a_known_attacker_the_hit_counts_as_from_the_front()
    {
        Assert.Equal(DeathAnimation.Front, DeathAnimation.Choose(Vector3.Zero, Rotations.Euler(0, 77, 0), null, 1).State);
    }
}
