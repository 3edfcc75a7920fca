/*
 * Pins down the rules for bullets, weapon zoom and weapon pose by calling them with plain values,
 * so no match or application has to run. The bullet tests cover reading the shooter from a name,
 * near misses, impact effects and ricochets. The zoom tests cover field of view, detail bias, near
 * clip and what forbids aiming, and the pose tests compare the target position and rotation for a
 * given input. The tests share no state and can run in any order.
 */
using System.Numerics;
using Hedgerow.Game.Combat;

namespace Hedgerow.Game.Tests.Weapons;

public class BulletAndZoomRulesTests
{
    /// <summary>
    /// The last two rows are the edge cases: the bare prefix, and a name shorter than the prefix,
    /// must both give an empty shooter of neither kind instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("Bullet:Player12", "Player12", true, false)]
    [InlineData("Bullet:NPC7", "NPC7", false, true)]
    [InlineData("Bullet:", "", false, false)]
    [InlineData("Bul", "", false, false)]
    public void TheNameTellsTheShooter(string name, string shooter, bool soldiers, bool bots)
    {
        Assert.Equal(shooter, BulletRules.ShooterName(name));
        Assert.Equal(soldiers, BulletRules.IsSoldiers(name));
        Assert.Equal(bots, BulletRules.IsBots(name));
        // The round trip is skipped for an empty shooter, because "Bul" cannot be rebuilt from it.
        if (shooter.Length > 0) Assert.Equal(name, BulletRules.Name(shooter));
    }

    [Theory]
    [InlineData(false, 5f, 0.03f, true)]
    [InlineData(true, 5f, 0.03f, false)]   // once per bullet
    [InlineData(false, 5f, 0.01f, false)]  // never in its first 0.02 s
    [InlineData(false, 10f, 1f, false)]    // only within 10 m
    public void NearMissesCrackOnce(bool cracked, float distance, float age, bool crack)
    {
        Assert.Equal(crack, BulletRules.IsNearMiss(cracked, distance, age));
    }

    /// <summary>
    /// On an untagged surface another's bullet shows at 50 but not at 150, while an own one shows
    /// at both. Remote soldiers and bots bleed even at 500, but a body tagged Player only does so
    /// nearby.
    /// </summary>
    [Theory]
    [InlineData(false, 150f, "Untagged", ImpactEffect.None)]
    [InlineData(true, 150f, "Untagged", ImpactEffect.Default)]
    [InlineData(false, 50f, "Untagged", ImpactEffect.Default)]
    [InlineData(false, 500f, "RemotePlayer", ImpactEffect.Blood)]
    [InlineData(false, 500f, "NPC", ImpactEffect.Blood)]
    [InlineData(false, 50f, "Player", ImpactEffect.Blood)]
    [InlineData(false, 500f, "Player", ImpactEffect.None)]
    public void EffectsAppearNearThisPeersSoldierForItsHitsAndOnBodies(bool own, float distance, string tag, ImpactEffect effect)
    {
        Assert.Equal(effect, BulletRules.Effect(own, distance, tag));
    }

    [Fact]
    public void OnlySurfaceHitsRicochetOneInTen()
    {
        Assert.True(BulletRules.Ricochets(false, 5));
        Assert.False(BulletRules.Ricochets(true, 5));
        // Of the ten draws 0 to 9 exactly one ricochets, and the first assertion shows that it is
        // 5.
        Assert.Equal(1, Enumerable.Range(0, 10).Count(d => BulletRules.Ricochets(false, d)));
    }

    [Fact]
    public void MagnificationFourOnSixtyZoomsToFifteenAndDropsTheDetailBias()
    {
        float target = WeaponZoomRules.TargetFov(60f, true, 4f);
        // The view is divided by the magnification: 60 / 4 = 15.
        Assert.Equal(15f, target);
        Assert.Equal(0.5f, WeaponZoomRules.LodBias(15f, 1f, 1f));
        // The next unzoomed frame restores the default, after which nothing needs setting.
        Assert.Equal(1f, WeaponZoomRules.LodBias(60f, 0.5f, 1f));
        Assert.Null(WeaponZoomRules.LodBias(60f, 1f, 1f));
        Assert.Equal(60f, WeaponZoomRules.TargetFov(60f, false, 4f));
        Assert.Equal(60f, WeaponZoomRules.TargetFov(60f, true, 0.5f)); // never wider than the view
        // Zero magnification must leave the view alone, not divide by zero.
        Assert.Equal(60f, WeaponZoomRules.TargetFov(60f, true, 0f));
        Assert.Equal(0.15f, WeaponZoomRules.NearClip(45f), 5);
        Assert.Equal(0.2f, WeaponZoomRules.NearClip(15f));
    }

    /// <summary>
    /// Each of the first three rows sets a single cause, which shows that any one of them is enough
    /// to block aiming.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 0, true)]
    [InlineData(false, 0.1f, 0, true)]
    [InlineData(false, 0f, 1, true)]
    [InlineData(false, 0f, 0, false)]
    public void AimingIsImpossibleRunningExposedOrThrowing(bool running, float expose, int grenade, bool blocked)
    {
        Assert.Equal(blocked, WeaponZoomRules.AimBlocked(running, expose, grenade));
    }

    [Fact]
    public void TheWeaponIsLoweredWhenExposedAndMovedAsideWhenThrowing()
    {
        var s = new WeaponPoseInput { Aiming = true, CamFov = 60f, AimZOffset = 0.4f, LookA = 2f, InputX = 1f, Pong = 0.5f };
        var (aimed, _) = WeaponPoseRules.Target(s);
        Assert.Equal(new Vector3(0f, -0.1f, 0.4f), aimed);

        // The flags pile up on the same input. Aiming stays set here, so exposure only lowers the
        // aimed position from -0.1 to -0.2; further down Exposed stays set as well, which shows
        // that throwing overrides it.
        s.Exposed = true;
        var (lowered, lr) = WeaponPoseRules.Target(s);
        Assert.Equal(new Vector3(0f, -0.2f, 0.4f), lowered);
        // The yaw is LookA plus InputX less 60, here 2 + 1 - 60 = -57.
        Assert.Equal(new Vector3(20f, 2f + 1f - 60f, -10f), lr);

        s.Throwing = true;
        var (aside, ar) = WeaponPoseRules.Target(s);
        Assert.Equal(new Vector3(0.8f, -1f, 0.6f), aside);
        Assert.Equal(new Vector3(0f, 53f, -10f), ar);
    }

    [Fact]
    public void AWideViewPullsTheWeaponBackHalfAsMuchWhileAiming()
    {
        // A view of 80 is 20 wider than the 60 used above. From the hip that costs 0.2 of z,
        // leaving 0.4; aiming it costs 0.1, leaving 0.3.
        var hip = new WeaponPoseInput { CamFov = 80f };
        Assert.Equal(0.6f - 0.2f, WeaponPoseRules.Target(hip).Position.Z, 5);
        var aimed = new WeaponPoseInput { CamFov = 80f, Aiming = true, AimZOffset = 0.4f };
        Assert.Equal(0.4f - 0.1f, WeaponPoseRules.Target(aimed).Position.Z, 5);
    }
}
