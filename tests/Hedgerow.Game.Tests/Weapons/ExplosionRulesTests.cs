/*
 * Checks the pure distance rules of an explosion: who is hurt and by how much, what a nearby
 * player hears and sees, when the sound arrives and how hard bodies are pushed. Each rule is
 * called directly with plain numbers, so no scene or match is needed.
 */
using Hedgerow.Game.Combat;

namespace Hedgerow.Game.Tests.Weapons;

public class ExplosionRulesTests
{
    /// <summary>
    /// Damage is 150 * (1 - distance / radius), rounded: 7.5 of 15 leaves half, 75, and 14.9 of 15
    /// leaves 1.
    /// </summary>
    [Theory]
    [InlineData(15f, 0f, 150)]
    [InlineData(15f, 7.5f, 75)]
    [InlineData(15f, 14.9f, 1)]
    [InlineData(300f, 299f, 0)]   // 0.5 rounds to the even 0: listed, but harmless
    [InlineData(300f, 297f, 2)]   // 1.5 rounds to the even 2
    public void DamageFallsLinearlyFromTheCentre(float radius, float distance, int damage)
    {
        Assert.True(ExplosionRules.TryDamage(radius, distance, out int d));
        Assert.Equal(damage, d);
    }

    /// <summary>
    /// The radius itself counts as outside. Zero over zero and a NaN distance would both put NaN
    /// into the falloff, so they must give false too.
    /// </summary>
    [Theory]
    [InlineData(15f, 15f)]
    [InlineData(15f, 20f)]
    [InlineData(0f, 0f)]
    [InlineData(15f, float.NaN)]
    public void NobodyAtOrBeyondTheRadiusIsListed(float radius, float distance)
    {
        Assert.False(ExplosionRules.TryDamage(radius, distance, out _));
    }

    [Fact]
    public void ACloseBlastDeafensShakesAndDarkens()
    {
        Assert.True(ExplosionRules.Deafens(10f));
        Assert.False(ExplosionRules.Deafens(20f));
        Assert.Equal(1.5f, ExplosionRules.EarRingPitch(10f), 5);
        Assert.Equal(1f, ExplosionRules.Muffle(10f), 5);
        Assert.Equal(0.5f, ExplosionRules.Vignette(10f), 5);
        Assert.True(ExplosionRules.Shakes(49f));
        Assert.Equal(2f, ExplosionRules.Shake(10f), 5);
    }

    /// <summary>
    /// Delay is distance / 343, capped at 10: 5000 would otherwise take about 14.6 seconds.
    /// </summary>
    [Theory]
    [InlineData(686f, 2f, true)]
    [InlineData(5000f, 10f, true)]
    [InlineData(400f, 400f / 343f, false)]
    public void FarBlastsAreHeardLateAndQuietly(float distance, float delay, bool quiet)
    {
        Assert.Equal(delay, ExplosionRules.SoundDelay(distance), 4);
        Assert.Equal(quiet, ExplosionRules.IsFar(distance));
    }

    [Fact]
    public void CorpsesAreFlungHarderThanTheLiving()
    {
        Assert.Equal((500f, 20f), ExplosionRules.Push(true));
        Assert.Equal((50f, 5f), ExplosionRules.Push(false));
    }
}
