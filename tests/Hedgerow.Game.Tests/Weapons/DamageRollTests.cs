/*
 * Pins the ranges of the damage rolls against soldiers and bots, and the name check that tells a
 * head collider from a body. The range tests draw repeatedly from one GameRandom and look only at
 * the bounds, so they do not depend on any single draw.
 */
using Hedgerow.Engine.Core;
using Hedgerow.Game.Combat;

namespace Hedgerow.Game.Tests.Weapons;

public class DamageRollTests
{
    [Theory]
    [InlineData(30)]
    [InlineData(82)]
    public void SoldierHitsStayWithinTheirRangesAndReachBothEnds(int damage)
    {
        var random = new GameRandom(7);
        int bodyMin = int.MaxValue, bodyMax = int.MinValue, headMin = int.MaxValue, headMax = int.MinValue;
        // The head range spans 49 values, so evenly spread draws give each about 400 hits. A much
        // smaller count could miss an end and fail the exact comparison below.
        for (int i = 0; i < 20000; i++)
        {
            int body = DamageRolls.Soldier(random, damage, head: false);
            int head = DamageRolls.Soldier(random, damage, head: true);
            bodyMin = Math.Min(bodyMin, body);
            bodyMax = Math.Max(bodyMax, body);
            headMin = Math.Min(headMin, head);
            headMax = Math.Max(headMax, head);
        }
        // Damage 30 gives 30 to 49 on the body and 80 to 128 on the head, both ends included.
        Assert.Equal((damage, damage + 19), (bodyMin, bodyMax));
        Assert.Equal((damage + 50, damage + 98), (headMin, headMax));
        Assert.Equal(damage + 98, DamageRolls.Max(damage));
    }

    [Fact]
    public void BotHeadshotsKillBotsOutrightButEarnNothingExtraOnSoldiers()
    {
        var random = new GameRandom(3);
        for (int i = 0; i < 200; i++)
        {
            Assert.Equal(100, DamageRolls.BotOnBot(random, 40, head: true));
            Assert.InRange(DamageRolls.BotOnBot(random, 40, head: false), 40, 59);
            Assert.InRange(DamageRolls.BotOnSoldier(random, 40), 40, 59);
        }
    }

    /// <summary>
    /// The lower-case row fails and the prefixed one passes, so the match is case-sensitive and
    /// works on part of the name.
    /// </summary>
    [Theory]
    [InlineData("HeadBox", true)]
    [InlineData("mixamorig:Head", true)]
    [InlineData("Body", false)]
    [InlineData("head", false)]
    public void AHeadIsAColliderNamedWithHead(string name, bool head)
    {
        Assert.Equal(head, DamageRolls.IsHead(name));
    }
}
