/*
 * Pins down the arithmetic behind tank driving without a scene or physics: the drive factor and
 * hull drag, the split of throttle and steer between the tracks, the torques, the turn on the spot
 * and the parked test. The drive factor stays between 0 and 1 and each value is computed from the
 * last, so the first two tests feed the result back in at 60 steps a second.
 */
using Hedgerow.Game.Combat;

namespace Hedgerow.Game.Tests.World;

public class TankDriveRulesTests
{
    [Fact]
    public void AboveTopSpeedTheDriveFactorFallsAndDragRises()
    {
        // One second above top speed takes 0.25 off the factor, and drag is twice what is missing
        // from 1: 2 · (1 - 0.75) = 0.5. Four more seconds would take off another 1, but the factor
        // stops at 0.
        float limit = 1f;
        for (int i = 0; i < 60; i++) limit = TankDriveRules.NextSpeedLimit(limit, 50f, 45f, 1f / 60f);
        Assert.Equal(0.75f, limit, 3);
        Assert.Equal(0.5f, TankDriveRules.HullDrag(limit), 3);
        for (int i = 0; i < 240; i++) limit = TankDriveRules.NextSpeedLimit(limit, 50f, 45f, 1f / 60f);
        Assert.Equal(0f, limit);
        Assert.Equal(2f, TankDriveRules.HullDrag(limit));
    }

    [Fact]
    public void BelowTopSpeedBothRecoverAtTheSameRate()
    {
        float limit = 0f;
        // Two seconds at 0.25 a second bring the factor from 0 to 0.5 and the drag from 2 down to
        // 1.
        for (int i = 0; i < 120; i++) limit = TankDriveRules.NextSpeedLimit(limit, 44.9f, 45f, 1f / 60f);
        Assert.Equal(0.5f, limit, 3);
        Assert.Equal(1f, TankDriveRules.HullDrag(limit), 3);
        // Exactly at top speed is not above it.
        for (int i = 0; i < 200; i++) limit = TankDriveRules.NextSpeedLimit(limit, 45f, 45f, 1f / 60f);
        // The 200 steps would add about 0.83 to 0.5, so the factor has been held at 1.
        Assert.Equal(1f, limit);
        Assert.Equal(0f, TankDriveRules.HullDrag(limit));
    }

    /// <summary>
    /// Each sum is held to the range -1 to 1: full throttle with full steer would give the left
    /// track 2 but yields 1, and the right track 0.
    /// </summary>
    [Theory]
    // throttle, steer -> left, right track input
    [InlineData(1f, 0f, 1f, 1f)]
    [InlineData(-1f, 0f, -1f, -1f)]
    [InlineData(0f, 1f, 1f, -1f)]
    [InlineData(0f, -1f, -1f, 1f)]
    [InlineData(1f, 1f, 1f, 0f)]
    [InlineData(0.5f, 0.25f, 0.75f, 0.25f)]
    public void EachTrackTakesThrottlePlusOrMinusSteer(float throttle, float steer, float left, float right)
    {
        Assert.Equal(left, TankDriveRules.LeftTrackInput(throttle, steer), 5);
        Assert.Equal(right, TankDriveRules.RightTrackInput(throttle, steer), 5);
    }

    [Fact]
    public void WheelTorqueIsMaxTorqueTimesInputTimesDriveFactor()
    {
        Assert.Equal(1000f, TankDriveRules.WheelTorque(1000f, 1f, 1f));
        Assert.Equal(-250f, TankDriveRules.WheelTorque(1000f, -1f, 0.25f));
    }

    /// <summary>
    /// At 15° a second, a step of 0.02 s turns 0.3°. A spin of 2.99 still allows the turn, while 3
    /// already stops it.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.02f, 0.3f)]
    [InlineData(2.99f, -1f, 0.02f, -0.3f)]
    [InlineData(3f, 1f, 0.02f, 0f)]
    [InlineData(0f, 0f, 0.02f, 0f)]
    public void PivotTurnIsFifteenDegreesASecondUntilTheHullSpinsFast(float spin, float steer, float dt, float degrees)
    {
        Assert.Equal(degrees, TankDriveRules.PivotTurnDegrees(spin, steer, dt), 5);
    }

    /// <summary>
    /// A speed of exactly 0.1 still counts as rest. Either input on its own, of either sign, ends
    /// parking.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(0.1f, 0f, 0f, true)]
    [InlineData(0.11f, 0f, 0f, false)]
    [InlineData(0f, 0.2f, 0f, false)]
    [InlineData(0f, 0f, -1f, false)]
    public void OnlyARestingVehicleWithNoInputIsParked(float speed, float throttle, float steer, bool parked)
    {
        Assert.Equal(parked, TankDriveRules.IsParked(speed, throttle, steer));
    }

    [Fact]
    public void BrakeUsesHalfTheTorqueWhicheverWayTheAxisPoints()
    {
        // Only the size of the axis counts: 1000 · |-1| / 2 = 500.
        Assert.Equal(500f, TankDriveRules.BrakeTorque(1000f, -1f));
        Assert.Equal(0f, TankDriveRules.BrakeTorque(1000f, 0f));
    }
}
