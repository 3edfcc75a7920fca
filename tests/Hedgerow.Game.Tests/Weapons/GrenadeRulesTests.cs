using System.Numerics;
using Hedgerow.Game.Combat;

namespace Hedgerow.Game.Tests.Weapons;

public class GrenadeRulesTests
{
    // Pitch as read back from the head's rotation: looking down is positive, looking up wraps below 360.
    [Theory]
    [InlineData(30f, 3)]   // 30° down: a short lob
    [InlineData(10f, 3)]
    [InlineData(60f, 3)]
    [InlineData(0f, 5)]    // level
    [InlineData(5f, 5)]
    [InlineData(355f, 5)]  // 5° up
    [InlineData(340f, 8)]  // 20° up
    [InlineData(70f, 8)]   // steeply down
    [InlineData(350f, 8)]  // exactly 10° up already counts as up
    public void ThrowFactorFollowsThePitch(float pitch, int factor)
    {
        Assert.Equal(factor, GrenadeThrowRules.Factor(pitch));
    }

    [Fact]
    public void ALobAtThirtyDegreesDownLeavesAtTwelvePlusTheSideNudge()
    {
        var forward = Vector3.UnitZ;
        var v = GrenadeThrowRules.LaunchVelocity(forward, Vector3.UnitX, GrenadeThrowRules.Factor(30f));
        Assert.Equal(new Vector3(0.5f, 0f, 12f), v);
        Assert.Equal(new Vector3(3f, 0f, 0f), GrenadeThrowRules.Spin(Vector3.UnitX, 3));
    }

    [Theory]
    [InlineData("Red", 1)]
    [InlineData("Blue", 0)]
    [InlineData("Lobby", 0)]
    public void TheTeamPicksTheGrenade(string team, int entry)
    {
        Assert.Equal(entry, GrenadeThrowRules.CatalogueEntry(team));
    }

    [Theory]
    [InlineData(41f, 640f, 70f)]   // off to the side: parked at the bottom centre
    [InlineData(90f, 640f, 70f)]
    [InlineData(10f, 1080f, 650f)] // on screen: kept inside the margins
    public void TheMarkerParksOrStaysInsideTheMargins(float offForward, float x, float y)
    {
        var p = GrenadeMarkerRules.ScreenPoint(new Vector3(1200f, 700f, 5f), offForward, 1280, 720);
        Assert.Equal(new Vector3(x, y, 5f), p);
    }

    [Fact]
    public void TheMarkerFadesWithDistanceAndPointsTowardTheGrenade()
    {
        Assert.Equal(0.75f, GrenadeMarkerRules.Fade(25f), 5);
        Assert.True(GrenadeMarkerRules.Visible(100f));
        Assert.False(GrenadeMarkerRules.Visible(100.1f));
        Assert.Equal(60f, GrenadeMarkerRules.ArrowRoll(30f, 60f));
        Assert.Equal(-240f, GrenadeMarkerRules.ArrowRoll(30f, 120f));
        Assert.Equal(1, GrenadeMarkerRules.PictureIndex("Grenade_M24(Clone)"));
        Assert.Equal(0, GrenadeMarkerRules.PictureIndex("Grenade_Egg"));
    }
}
