/*
 * Checks the arithmetic and decisions behind the weapons as pure functions: reloading, trigger
 * pulls, recoil, heat, spread, sound and the text forms of ammunition and shots. No match or frame
 * is involved; state such as rounds left or an open bolt is passed in and the result compared.
 * Random offsets are passed in as well, which lets spread be checked exactly. The last class
 * covers the rounding of the direction text sent with a shot.
 */
using System.Numerics;
using Hedgerow.Game.Combat;

namespace Hedgerow.Game.Tests.Weapons;

public class WeaponRulesTests
{
    /// <summary>
    /// The number moved is the smaller of the free space and the reserve. With 7 of 8 loaded and 40
    /// in reserve one round moves, giving 8 and 39; with 3 loaded and 2 in reserve both move,
    /// giving 5 and 0.
    /// </summary>
    [Theory]
    [InlineData(3, 10, 8, 8, 5)]
    [InlineData(3, 2, 8, 5, 0)]
    [InlineData(0, 0, 8, 0, 0)]
    [InlineData(0, 8, 8, 8, 0)]
    [InlineData(7, 40, 8, 8, 39)]
    [InlineData(0, 3, 5, 3, 0)]
    public void ReloadMovesWhatFitsAndLosesNothing(int ammo, int mag, int magSize, int ammoAfter, int magAfter)
    {
        var (a, m) = WeaponRules.Reload(ammo, mag, magSize);
        Assert.Equal((ammoAfter, magAfter), (a, m));
        // No reload may create or destroy rounds.
        Assert.Equal(ammo + mag, a + m);
        Assert.InRange(a, 0, magSize);
    }

    [Theory]
    [InlineData(0, 10, 8, false, true)]
    [InlineData(8, 10, 8, false, false)] // full magazine
    [InlineData(3, 0, 8, false, false)]  // empty reserve
    [InlineData(3, 10, 8, true, false)]  // already reloading
    public void ReloadHappensOnlyWhenItCanChangeSomething(int ammo, int mag, int magSize, bool reloading, bool expected)
    {
        Assert.Equal(expected, WeaponRules.CanReload(ammo, mag, magSize, reloading));
    }

    /// <summary>
    /// Decide only returns an action, so the test carries ammo and the bolt flag from one pull to
    /// the next itself, as the caller must.
    /// </summary>
    [Fact]
    public void ManualBoltWhileAimingWaitsForTheNextPullWhichOnlyCyclesIt()
    {
        // A bolt-action rifle with five rounds, aimed, manual bolt on.
        bool done = true;
        int ammo = 5;
        var first = WeaponRules.Decide(blocked: false, boltAction: true, doneBoltAction: done, ammo);
        Assert.Equal(TriggerAction.Fire, first);
        ammo--;
        done = false;
        Assert.False(WeaponRules.CyclesBoltAfterShot(boltAction: true, aiming: true, manualBoltAction: true));

        // Four rounds are left, yet the open bolt comes first and no round is spent.
        var second = WeaponRules.Decide(false, true, done, ammo);
        Assert.Equal(TriggerAction.CycleBolt, second);
        done = true; // the bolt cycle completes

        Assert.Equal(TriggerAction.Fire, WeaponRules.Decide(false, true, done, ammo));
    }

    [Theory]
    [InlineData(true, true, true, false)]
    [InlineData(true, false, true, true)]  // from the hip the bolt always cycles by itself
    [InlineData(true, true, false, true)]  // manual bolt off
    [InlineData(false, true, true, false)] // not a bolt-action weapon
    public void BoltCyclesByItselfUnlessAimedWithTheManualBolt(bool bolt, bool aiming, bool manual, bool cycles)
    {
        Assert.Equal(cycles, WeaponRules.CyclesBoltAfterShot(bolt, aiming, manual));
    }

    /// <summary>
    /// The order is blocked, open bolt, empty magazine, fire. Swapping the middle two would start a
    /// reload with the bolt still open.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, 5, TriggerAction.Nothing)]
    [InlineData(false, false, true, 0, TriggerAction.Reload)]
    [InlineData(false, true, false, 0, TriggerAction.CycleBolt)] // an open bolt is worked before an empty magazine is noticed
    [InlineData(false, true, true, 1, TriggerAction.Fire)]
    public void TriggerPullChecksInOrder(bool blocked, bool bolt, bool done, int ammo, TriggerAction expected)
    {
        Assert.Equal(expected, WeaponRules.Decide(blocked, bolt, done, ammo));
    }

    /// <summary>
    /// Cool-down is 1 / rate and the climb is 15 / rate with the divisor at least 2. Rate 1 gives
    /// 15 / 2 = 7.5 and rate 10 gives 1.5; rate 0 must not reach the division.
    /// </summary>
    [Theory]
    [InlineData(1, 1f, 7.5f)]   // the cool-down follows the rate, the recoil divisor is clamped to 2
    [InlineData(10, 0.1f, 1.5f)]
    [InlineData(0, 1f, 7.5f)]   // a broken rate behaves like 1 rather than locking the weapon
    public void CoolDownAndRecoilFollowTheFireRate(int fireRate, float coolDown, float climb)
    {
        Assert.Equal(coolDown, WeaponRules.CoolDown(fireRate), 5);
        var (spring, _) = WeaponRules.Recoil(aiming: false, crouch: 0, fireRate, springPitch: 0, lookPitch: 0, yawStep: 0);
        Assert.Equal(climb, spring.X, 4);
    }

    [Fact]
    public void RecoilIsSofterAimedAndCrouchedAndStopsClimbingNearTheTop()
    {
        var (aimedCrouched, acc) = WeaponRules.Recoil(true, 1, 4, 0, 0, -2);
        // Aiming (0.9) and crouching (0.8) multiply: 0.72 * 15 / 4 = 2.7 upwards, and 0.72 * 0.4 *
        // -2 = -0.576 sideways.
        Assert.Equal(0.9f * 0.8f * 15f / 4f, aimedCrouched.X, 5);
        Assert.Equal(0.9f * 0.8f * 0.4f * -2f, aimedCrouched.Y, 5);
        Assert.Equal(0.125f, acc, 5);

        // Only the upward part stops near the top; the sideways part still applies in full, 0.4 *
        // 1.
        var (top, _) = WeaponRules.Recoil(false, 0, 4, -10, -70, 1);
        Assert.Equal(0f, top.X);
        Assert.Equal(0.4f, top.Y, 5);
    }

    [Fact]
    public void HeatRisesPerShotUpToOneAndCoolsAtPointEightPerSecond()
    {
        float heat = 0;
        for (int i = 0; i < 5; i++) heat = WeaponRules.HeatAfterShot(heat, 3);
        // Exact equality shows the cap, since further shots may not push heat past 1.
        Assert.Equal(1f, heat);
        Assert.Equal(0.2f, WeaponRules.StepHeat(heat, 1f), 5);
        // Cooling by 0.8 from 0.1 would go negative, so the result is held at 0.
        Assert.Equal(0f, WeaponRules.StepHeat(0.1f, 1f));
        Assert.Equal(0.5f, WeaponRules.SubLayerVolume(true, 0.9f));
        Assert.Equal(0.25f, WeaponRules.SubLayerVolume(false, 0.75f), 5);
        Assert.Equal(0f, WeaponRules.SubLayerVolume(false, 1.5f));
    }

    [Fact]
    public void SpreadScalesWithAccuracyAndIsTenTimesTighterAimed()
    {
        // The aim has length 10 but the result is near length 1, so it is normalised before the
        // spread is added. From the hip each offset is scaled by accuracy * 0.02: 2 * 0.02 = 0.04,
        // and half of that on z gives 1.02. Aiming cuts the scale to 0.004.
        var aim = new Vector3(0, 0, 10);
        var r = new Vector3(1, -1, 0.5f);
        var hip = WeaponRules.ShotDirection(aim, 2f, false, r, Vector3.Zero, Vector3.Zero, false, 0);
        var aimed = WeaponRules.ShotDirection(aim, 2f, true, r, Vector3.Zero, Vector3.Zero, false, 0);
        Assert.Equal(new Vector3(0.04f, -0.04f, 1.02f), hip);
        Assert.Equal(new Vector3(0.004f, -0.004f, 1.002f), aimed);
    }

    [Fact]
    public void AimedShotsDriftWithTheLeaningStickAndEveryShotIsLifted()
    {
        // Accuracy 0 removes the spread and leaves the other two terms: a lift of 0.001 along up,
        // and a drift of 0.05 * -1 along right that applies only when aimed.
        var d = WeaponRules.ShotDirection(Vector3.UnitZ, 0f, true, Vector3.Zero, Vector3.UnitY, Vector3.UnitX, true, -1f);
        Assert.Equal(new Vector3(-0.05f, 0.001f, 1f), d);
        var hip = WeaponRules.ShotDirection(Vector3.UnitZ, 0f, false, Vector3.Zero, Vector3.UnitY, Vector3.UnitX, true, -1f);
        Assert.Equal(new Vector3(0f, 0.001f, 1f), hip);
    }

    /// <summary>
    /// Side 0 keeps x, 1 zeroes it and 2 flips its sign; y and z pass through unchanged.
    /// </summary>
    [Theory]
    [InlineData(0, 0.5f)]
    [InlineData(1, 0f)]
    [InlineData(2, -0.5f)]
    public void KickGoesLeftNowhereOrRight(int side, float x)
    {
        Assert.Equal(new Vector3(x, 2f, 3f), WeaponRules.Kick(new Vector3(0.5f, 2f, 3f), side));
    }

    /// <summary>
    /// The shooter's own shot gives Tail even at 10, where another's gives Close. Close still
    /// includes 50, and 300 is already Distant.
    /// </summary>
    [Theory]
    [InlineData(true, 10f, TailLayer.Tail)]
    [InlineData(false, 10f, TailLayer.Close)]
    [InlineData(false, 50f, TailLayer.Close)]
    [InlineData(false, 51f, TailLayer.Tail)]
    [InlineData(false, 300f, TailLayer.Distant)]
    [InlineData(true, 400f, TailLayer.Distant)]
    public void TheEchoDependsOnWhoShotAndHowFar(bool local, float distance, TailLayer expected)
    {
        Assert.Equal(expected, WeaponRules.Tail(local, distance));
    }

    /// <summary>
    /// Delay is distance / 343, so 686 gives 2, and 5000 would give about 14.6 without the cap.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(686f, 2f)]
    [InlineData(5000f, 10f)]
    public void SoundArrivesAtTheSpeedOfSoundButNeverLaterThanTenSeconds(float distance, float delay)
    {
        Assert.Equal(delay, WeaponRules.SoundDelay(distance), 4);
    }

    /// <summary>
    /// The range is used as the distance, clamped to 300 at the bottom and 1000 at the top.
    /// </summary>
    [Theory]
    [InlineData(100, 300f)]
    [InlineData(900, 900f)]
    [InlineData(9999, 1000f)]
    public void TheEchoCarriesWithTheRangeWithinLimits(int range, float distance)
    {
        Assert.Equal(distance, WeaponRules.TailMaxDistance(range));
    }

    [Fact]
    public void AmmunitionTextTagsTheMagazineCount()
    {
        Assert.Equal("Karsk  <size=26>5</size>/40", WeaponRules.AmmoText("Karsk", 5, 40));
    }

    [Fact]
    public void ReplayedShotsStartAheadOfTheViewAndLowerWhenProne()
    {
        // The origin moves 4 along forward and, for the prone stance passed as 2, 1.5 down: height
        // 2 becomes 0.5.
        var o = WeaponRules.ReplayedOrigin(new Vector3(0, 2, 0), Vector3.UnitZ, Vector3.UnitY, 2);
        Assert.Equal(new Vector3(0, 0.5f, 4), o);
    }
}

public class ShotTextOfAWeaponTests
{
    /// <summary>
    /// 0.0625 has an exact binary form, so times 1000 it is a true tie at 62.5 and goes to 62.
    /// Trailing zeros are dropped, which turns 1.000 into 1.
    /// </summary>
    [Theory]
    [InlineData(0.0131f, -0.2f, 0.9994f, "0.013,-0.2,0.999")]
    [InlineData(0.0625f, 0f, 1f, "0.062,0,1")] // an exact half goes to the even neighbour
    public void TheSentDirectionIsRoundedToThreeDecimalsInShortestForm(float x, float y, float z, string text)
    {
        Assert.Equal(text, ShotText.Format(new Vector3(x, y, z)));
    }
}
