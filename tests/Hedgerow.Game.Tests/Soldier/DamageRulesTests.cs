/*
 * Checks the damage decisions as plain calls, with no match or network behind them. The hit tests
 * ask whether damage may be applied at all; the Report tests feed in a finished hit as a
 * DamageEvent and read the flags, awards and words that come out. The last tests cover
 * DamageLimits, the bound on what a reported hit may carry. No state is shared: each Report test
 * builds its event through Event and names just the parts that differ from an enemy kill by the
 * local user.
 */
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Tests.Soldier;

public class DamageRulesTests
{
    /// <summary>
    /// The health given here is what the victim has left after the hit, so 0 or -10 is a kill and
    /// 30 is a survivor. A test that names no health therefore describes a kill.
    /// </summary>
    private static DamageEvent Event(string attacker = "Red", string victim = "Blue", bool bot = false, bool self = false,
        bool local = true, bool match = true, string? localTeam = "Red", int health = 0, bool headshot = false) =>
        new(attacker, victim, bot, self, local, match, localTeam, health, headshot);

    /// <summary>
    /// Team protection needs a known match, friendly fire off and equal team names, all at once. A
    /// self report passes it, which lets 100 damage from Red through to a Red victim. Health of 0
    /// or less and negative damage stop the hit even between enemies.
    /// </summary>
    [Theory]
    [InlineData(true, false, "Red", "Red", false, 100, 40, false)]   // team-mate, friendly fire off
    [InlineData(true, true, "Red", "Red", false, 100, 40, true)]     // friendly fire on
    [InlineData(false, false, "Red", "Red", false, 100, 40, true)]   // no match controller yet: no team protection
    [InlineData(true, false, "Red", "Red", true, 100, 100, true)]    // a report about oneself (left the world)
    [InlineData(true, false, "Red", "Blue", false, 100, 40, true)]
    [InlineData(true, false, "Red", "Blue", false, 0, 40, false)]    // already dead here
    [InlineData(true, false, "Red", "Blue", false, -10, 40, false)]
    [InlineData(true, false, "Red", "Blue", false, 100, -5, false)]  // never heals
    public void Bullet_hits(bool matchKnown, bool friendlyFire, string victim, string shooter, bool self, int health, int dmg, bool applies) =>
        Assert.Equal(applies, DamageRules.BulletHitApplies(matchKnown, friendlyFire, victim, shooter, self, health, dmg));

    /// <summary>
    /// There is no match flag here, and the damage is fixed at 30, so friendly fire, the teams,
    /// ownership and health decide. Ownership lifts the team protection that equal names would
    /// otherwise bring.
    /// </summary>
    [Theory]
    [InlineData(false, "Red", "Red", false, 100, false)]  // team-mate, friendly fire off
    [InlineData(false, "Red", "Red", true, 100, true)]    // one's own grenade always hurts
    [InlineData(true, "Red", "Red", false, 100, true)]
    [InlineData(false, "Blue", "Red", false, 100, true)]
    [InlineData(false, "Blue", "Red", false, 0, false)]
    public void Explosion_hits(bool friendlyFire, string victim, string owner, bool isOwner, int health, bool applies) =>
        Assert.Equal(applies, DamageRules.ExplosionHitApplies(friendlyFire, victim, owner, isOwner, health, 30));

    [Fact]
    public void A_kill_of_an_enemy_soldier_by_the_local_user_with_a_headshot()
    {
        // Health below zero must count as a kill just as 0 does, since a strong hit can overshoot.
        var o = DamageRules.Report(Event(health: -10, headshot: true));
        Assert.True(o.Killed && o.CountDeath && o.CountKill && o.RaisesRedScore && !o.RaisesBlueScore && o.ShowFeed);
        Assert.Equal(new ScoreAward("KILL", 200), o.FirstAward);
        // The award text is compared exactly, so its two trailing spaces matter.
        Assert.Equal(new ScoreAward("爆头  ", 100), o.SecondAward);
        Assert.Equal("your team", o.SideWords);
        Assert.True(o.HitMarker && o.HitMarkerHeadshot);
    }

    [Fact]
    public void A_kill_seen_from_another_peer_counts_the_same_but_gives_no_points_or_marker()
    {
        // With local false the counts and the team score stay as they are, while awards and marker
        // vanish. The side words compare the attacker's team with localTeam, Red by default, so a
        // Blue attacker reads as "their team".
        var o = DamageRules.Report(Event(attacker: "Blue", victim: "Red", local: false, health: 0));
        Assert.True(o.CountDeath && o.CountKill && o.RaisesBlueScore && !o.RaisesRedScore);
        Assert.True(o.FirstAward.IsNone && o.SecondAward.IsNone);
        Assert.False(o.HitMarker);
        Assert.Equal("their team", o.SideWords);
    }

    [Fact]
    public void A_bot_kill_gives_100_and_no_death_count()
    {
        var o = DamageRules.Report(Event(bot: true, health: 0));
        Assert.False(o.CountDeath);
        Assert.True(o.CountKill);
        // Half of the 200 given for a soldier.
        Assert.Equal(new ScoreAward("KILL", 100), o.FirstAward);
    }

    [Theory]
    [InlineData("Red", "your team friendly")]
    [InlineData("Blue", "their team friendly")]
    public void A_team_kill_counts_a_death_but_no_kill_no_score_no_points(string localTeam, string words)
    {
        // The side is the attacker's as seen from localTeam; "friendly" is added because attacker
        // and victim share a team.
        var o = DamageRules.Report(Event(attacker: "Red", victim: "Red", localTeam: localTeam, health: 0));
        Assert.True(o.CountDeath && o.ShowFeed);
        Assert.False(o.CountKill || o.RaisesRedScore || o.RaisesBlueScore);
        Assert.True(o.FirstAward.IsNone);
        Assert.Equal(words, o.SideWords);
        Assert.True(o.HitMarker);
    }

    [Fact]
    public void Killing_oneself_counts_a_death_and_nothing_else()
    {
        // The teams match as in a team kill, but the self flag also takes the hit marker away.
        var o = DamageRules.Report(Event(attacker: "Red", victim: "Red", self: true, health: 0));
        Assert.True(o.CountDeath);
        Assert.False(o.CountKill || o.HitMarker || o.RaisesRedScore);
        Assert.True(o.FirstAward.IsNone);
    }

    /// <summary>
    /// A hit is worth a quarter of the matching kill: 50 of 200 for a soldier, 25 of 100 for a bot.
    /// </summary>
    [Theory]
    [InlineData(false, 50)]
    [InlineData(true, 25)]
    public void A_hit_that_leaves_an_enemy_alive_gives_the_marker_and_a_hit_event(bool bot, int points)
    {
        var o = DamageRules.Report(Event(bot: bot, health: 30));
        Assert.False(o.Killed || o.CountDeath || o.CountKill || o.ShowFeed);
        Assert.Equal(new ScoreAward("击", points), o.FirstAward);
        Assert.True(o.HitMarker);
        Assert.False(o.HitMarkerHeadshot);
    }

    [Fact]
    public void A_hit_on_a_team_mate_gives_the_marker_but_no_points()
    {
        var o = DamageRules.Report(Event(attacker: "Blue", victim: "Blue", health: 30));
        Assert.True(o.HitMarker);
        Assert.True(o.FirstAward.IsNone);
    }

    [Fact]
    public void Without_a_match_controller_a_kill_counts_only_the_death()
    {
        var o = DamageRules.Report(Event(match: false, health: 0));
        Assert.True(o.CountDeath && o.HitMarker);
        Assert.False(o.CountKill || o.ShowFeed || o.RaisesRedScore || o.RaisesBlueScore);
        Assert.True(o.FirstAward.IsNone);
    }

    [Fact]
    public void Any_team_but_red_raises_the_blue_score()
    {
        var o = DamageRules.Report(Event(attacker: "Lobby", victim: "Red", health: 0));
        Assert.True(o.RaisesBlueScore);
    }

    [Theory]
    [InlineData("Blue", "Blue", "Red", "your team")]
    [InlineData("Red", "Blue", "Blue", "their team friendly")]
    public void Side_words_of_a_bot_kill(string local, string bot, string victim, string words) =>
        Assert.Equal(words, DamageRules.BotKillSideWords(local, bot, victim));

    /// <summary>
    /// The weapon id is the index into the damage table below, so with seven entries 6 is the last
    /// valid id and 7 is refused. Id 3 holds 88, which makes 186 the highest accepted damage and
    /// 187 one too many.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(186, 3, true)]      // 88 + 19 + 79
    [InlineData(187, 3, false)]
    [InlineData(-1, 0, false)]
    [InlineData(40, 7, false)]
    [InlineData(40, -1, false)]
    [InlineData(40, 69, false)]
    [InlineData(100, 0, true)]      // leaving the world
    public void The_server_relays_only_what_an_honest_client_can_send(int damage, int weaponId, bool accepted)
    {
        var limits = new DamageLimits([27, 82, 44, 88, 54, 22, 30]);
        Assert.Equal(accepted, limits.AcceptsBulletHit(damage, weaponId, out string reason));
        // The reason doubles as a signal: it is empty exactly when the hit is accepted.
        Assert.Equal(accepted, reason.Length == 0);
    }

    [Fact]
    public void The_out_of_world_report_stays_acceptable_with_weak_weapons()
    {
        // With the same 19 and 79 added, a weapon of 1 would reach only 99. The 100 of an
        // out-of-world report must pass all the same, so it cannot depend on the weapon table.
        var limits = new DamageLimits([1]);
        Assert.True(limits.AcceptsBulletHit(100, 0, out _));
    }
}
