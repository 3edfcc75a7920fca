/*
 * Checks that a damage report sent by one soldier ends in the same health, kills, deaths and team
 * scores on every peer. The shooter sends a command, the server drops it or relays it, and each
 * peer then applies the relayed call to its own copies and its own score keeper. For that reason
 * the tests prepare state on all peers, attach the call logs before sending, and wait for the
 * relay everywhere before asserting. The last two classes play a longer exchange and run a kill
 * against the real match controller.
 */
using System.Numerics;
using Hedgerow.Engine.Diagnostics;
using Hedgerow.Game.Player;
using Hedgerow.Game.Tests.Support;

namespace Hedgerow.Game.Tests.Soldier;

public class DamageReportingTests
{
    /// <summary>Host (Blue) and two clients: client 1's soldier Red, client 2's Blue.</summary>
    private static (LoopbackMatch Match, PlayerControl Red, PlayerControl Blue, PlayerControl Host) Start(string hostTeam = "Blue", string secondTeam = "Blue")
    {
        var match = SoldierMatch.Start(clients: 2);
        var red = match.Clients[0].LocalSoldier!;
        var blue = match.Clients[1].LocalSoldier!;
        var host = match.Host.LocalSoldier!;
        // The result names follow the default set-up only. A test that passes secondTeam "Red"
        // gets a team-mate of the shooter in Blue.
        match.Deploy(red, "Red", new Vector3(0f, 0f, 0f));
        match.Deploy(blue, secondTeam, new Vector3(5f, 0f, 0f));
        match.Deploy(host, hostTeam, new Vector3(-5f, 0f, 0f));
        // The match is handed over running, and the caller has to dispose it.
        return (match, red, blue, host);
    }

    /// <summary>
    /// The logs come in the order of AllPeers, so the two can be paired by position. Calls made
    /// before this are not counted.
    /// </summary>
    private static CallLog[] Listen(LoopbackMatch match) => match.AllPeers.Select(CallLog.On).ToArray();

    /// <summary>
    /// Waits for the relay on the slowest peer. The extra steps let surplus calls and their effects
    /// arrive too.
    /// </summary>
    private static void StepUntilEveryPeerHad(LoopbackMatch match, CallLog[] logs, uint rpcId, int count)
    {
        match.StepUntil(() => logs.All(l => l.Of(rpcId).Count() >= count), 240, "the relayed damage on every peer");
        match.Step(5);
    }

    [Fact]
    public void A_kill_is_counted_once_on_every_peer_with_its_team_point_and_the_killers_score_events()
    {
        var (match, red, blue, _) = Start();
        // A deconstructed variable cannot be declared with using, so this second name takes care
        // of the disposal.
        using var _m = match;
        // Each peer does its own subtraction, so every copy has to start from the same health.
        foreach (var copy in match.Copies(blue.NetId)) copy.health = 30;

        var logs = match.AllPeers.Select(CallLog.On).ToArray();
        red.CmdTakeDmg(40, (int)blue.NetId, 1, true);
        red.CmdTakeDmg(40, (int)blue.NetId, 1, true); // the same victim again before it respawns
        // Both hits must have arrived, or the check that the second one changes nothing would
        // prove nothing.
        match.StepUntil(() => logs.All(l => l.Of(PlayerControl.RpcTakeDmgId).Count() == 2), 240, "both hits on every peer");

        foreach (var peer in match.AllPeers)
        {
            var victim = peer.Soldier(blue.NetId)!;
            var killer = peer.Soldier(red.NetId)!;
            var scores = peer.Scores();
            // 30 - 40 leaves -10. The second hit finds the victim dead and is ignored; otherwise
            // health would be -50 and there would be a second death, kill and team point.
            Assert.Equal((-10, 1), (victim.health, victim.deathCount));
            Assert.Equal(1, killer.killCount);
            Assert.Equal((1, 0), (scores.RedScore, scores.BlueScore));
            var line = Assert.Single(scores.Feed);
            // The words depend on who reads them. The killer is Red, so its own client sees "your
            // team", while the host and the victim's client, both Blue, see "their team".
            string words = peer == match.Clients[0] ? "your team" : "their team";
            Assert.Equal((red._playerID, blue._playerID, 1, words, true), line);
            // The kill gives 200 and the headshot another 100, on the killer's peer only.
            if (peer == match.Clients[0])
                Assert.Equal([(blue._playerID, "KILL", 200), (blue._playerID, "爆头  ", 100)], scores.ScoreEvents);
            else
                Assert.Empty(scores.ScoreEvents);
        }
    }

    [Fact]
    public void With_friendly_fire_off_a_team_mates_bullet_changes_nothing()
    {
        var (match, red, blue, _) = Start(secondTeam: "Red");
        using var _m = match;
        var logs = Listen(match);
        // Both soldiers are Red here. The server still relays the hit, and it is each peer that
        // leaves the health at 100.
        red.CmdTakeDmg(40, (int)blue.NetId, 1, false);
        StepUntilEveryPeerHad(match, logs, PlayerControl.RpcTakeDmgId, 1);
        foreach (var peer in match.AllPeers)
        {
            Assert.Equal(100, peer.Soldier(blue.NetId)!.health);
            Assert.Empty(peer.Scores().ScoreEvents);
            Assert.Empty(peer.Scores().Feed);
        }
    }

    [Fact]
    public void With_friendly_fire_on_a_team_kill_is_a_death_with_friendly_feed_words_and_no_kill()
    {
        var (match, red, blue, _) = Start(hostTeam: "Blue", secondTeam: "Red");
        using var _m = match;
        // The switch is read on the peer that applies the damage, so setting it on the host alone
        // would make the peers disagree.
        match.ForEachPeer(p => p.Scores().friendlyFire = true);
        foreach (var copy in match.Copies(blue.NetId)) copy.health = 30;
        var logs = Listen(match);
        red.CmdTakeDmg(40, (int)blue.NetId, 1, false);
        StepUntilEveryPeerHad(match, logs, PlayerControl.RpcTakeDmgId, 1);
        foreach (var peer in match.AllPeers)
        {
            var scores = peer.Scores();
            Assert.Equal(1, peer.Soldier(blue.NetId)!.deathCount);
            Assert.Equal(0, peer.Soldier(red.NetId)!.killCount);
            // A team kill counts as a death for the victim but gives the killer no kill and
            // neither team a point.
            Assert.Equal((0, 0), (scores.RedScore, scores.BlueScore));
            Assert.Empty(scores.ScoreEvents);
            // Both clients are Red, like the killer, and only the host is Blue.
            string words = peer == match.Host ? "their team friendly" : "your team friendly";
            Assert.Equal(words, Assert.Single(scores.Feed).Words);
        }
    }

    [Fact]
    public void Ones_own_grenade_hurts_oneself_but_not_a_team_mate_and_a_hit_on_an_enemy_scores_50()
    {
        var (match, red, blue, host) = Start(hostTeam: "Red", secondTeam: "Blue");
        using var _m = match;
        // A report has one "name:damage" line per victim. From 100 health, Red's own 120 leaves
        // -20, the enemy's 50 leaves 50, and the host's 60 is ignored because it is a team-mate
        // and friendly fire is off.
        string report = $"\n{red.GameObject.Name}:120\n{blue.GameObject.Name}:50\n{host.GameObject.Name}:60\n";
        var logs = Listen(match);
        red.CmdDamageAll(report, "grenade", "1.0,0.0,2.0", red.GameObject.Name);
        StepUntilEveryPeerHad(match, logs, PlayerControl.RpcDamageAllId, 1);
        foreach (var peer in match.AllPeers)
        {
            var self = peer.Soldier(red.NetId)!;
            Assert.Equal((-20, 1, 0), (self.health, self.deathCount, self.killCount));
            Assert.Equal(50, peer.Soldier(blue.NetId)!.health);
            Assert.Equal(100, peer.Soldier(host.NetId)!.health);
            var scores = peer.Scores();
            Assert.Equal((0, 0), (scores.RedScore, scores.BlueScore));
            // The thrower's own death is the only one, so it makes the only feed line. Nobody
            // gains a kill or a team point from it.
            var line = Assert.Single(scores.Feed);
            Assert.Equal((DamageRules.ExplosionWeaponId, false), (line.WeaponId, line.Headshot));
            if (peer == match.Clients[0]) Assert.Equal([(blue._playerID, "击", 50)], scores.ScoreEvents);
            else Assert.Empty(scores.ScoreEvents);
        }
    }

    [Fact]
    public void An_explosion_whose_owner_is_unknown_does_nothing_and_warns()
    {
        var (match, red, blue, _) = Start();
        using var _m = match;
        // The host's own soldier carries bots' explosions; no bot manager runs here.
        var host = match.Host.LocalSoldier!;
        var logs = Listen(match);
        // No soldier bears the name NPC77. The server still relays the report, since its own
        // soldier carries it, and each peer then finds no owner, warns and leaves the victim
        // alone.
        host.CmdDamageAll($"\n{blue.GameObject.Name}:50\n", "grenade", "1,0,2", "NPC77");
        StepUntilEveryPeerHad(match, logs, PlayerControl.RpcDamageAllId, 1);
        foreach (var peer in match.AllPeers)
        {
            Assert.Equal(100, peer.Soldier(blue.NetId)!.health);
            Assert.True(peer.Logged($"[{host.GameObject.Name}] DamageAll owner not found."));
        }
    }

    /// <summary>
    /// Each name selects a case in SendBad, so the two lists have to be kept in step.
    /// </summary>
    public static TheoryData<string> BadCalls => new()
    {
        "negative damage", "damage beyond any weapon", "unknown weapon id", "bot hit with unknown weapon",
        "malformed victim list", "grenade damage beyond the blast", "someone else's grenade", "bad position", "unknown type",
    };

    /// <summary>
    /// Each case spoils one part of an otherwise plausible call, so a refusal points at that part.
    /// For example, the "bad position" report has two coordinates where three are expected, and
    /// "someone else's grenade" names the victim as the thrower.
    /// </summary>
    private static void SendBad(string kind, PlayerControl red, PlayerControl blue)
    {
        string self = red.GameObject.Name, victim = blue.GameObject.Name;
        switch (kind)
        {
            case "negative damage": red.CmdTakeDmg(-5, (int)blue.NetId, 1, false); break;
            case "damage beyond any weapon": red.CmdTakeDmg(187, (int)blue.NetId, 3, true); break;
            case "unknown weapon id": red.CmdTakeDmg(40, (int)blue.NetId, 7, false); break;
            case "bot hit with unknown weapon": red.CmdTakeNPCDmg(40, 12, 69, false); break;
            case "malformed victim list": red.CmdDamageAll($"\n{victim}:lots\n", "grenade", "1,0,2", self); break;
            case "grenade damage beyond the blast": red.CmdDamageAll($"\n{victim}:151\n", "grenade", "1,0,2", self); break;
            case "someone else's grenade": red.CmdDamageAll($"\n{victim}:40\n", "grenade", "1,0,2", victim); break;
            case "bad position": red.CmdDamageAll($"\n{victim}:40\n", "grenade", "1,0", self); break;
            case "unknown type": red.CmdDamageAll($"\n{victim}:40\n", "nuke", "1,0,2", self); break;
            default: throw new ArgumentException(kind);
        }
    }

    [Theory]
    [MemberData(nameof(BadCalls))]
    public void The_server_does_not_relay_a_damage_call_no_honest_client_sends(string kind)
    {
        var (match, red, blue, _) = Start();
        using var _m = match;
        var logs = match.AllPeers.Select(CallLog.On).ToArray();
        SendBad(kind, red, blue);
        red.CmdTakeDmg(10, (int)blue.NetId, 1, false); // an honest hit after it marks the end
        // The honest hit follows the bad call from the same sender on the same channel. Once it
        // has arrived everywhere, the bad call has been dealt with, and no fixed waiting time is
        // needed to show that nothing came of it.
        match.StepUntil(() => logs.All(l => l.Of(PlayerControl.RpcTakeDmgId).Any()), 240, "the honest hit");
        match.Step(5);
        foreach (var (peer, log) in match.AllPeers.Zip(logs))
        {
            Assert.Single(log.Of(PlayerControl.RpcTakeDmgId));
            Assert.Empty(log.Of(PlayerControl.RpcDamageAllId));
            Assert.Empty(log.Of(PlayerControl.RpcTakeNPCDmgId));
            // Only the honest 10 was taken off the 100.
            Assert.Equal(90, peer.Soldier(blue.NetId)!.health);
        }
        // The warning stands in the host's log and starts with the sender's name, not the
        // victim's.
        Assert.Single(match.Host.Log, l => l.Level == LogLevel.Warning && l.Text.StartsWith($"[{red.GameObject.Name}] ", StringComparison.Ordinal)
                                           && l.Text.Contains("dropped", StringComparison.Ordinal));
    }

    [Fact]
    public void Bad_damage_calls_are_logged_once_per_sender()
    {
        var (match, red, blue, _) = Start();
        using var _m = match;
        // Nine bad calls from Red may leave one warning. The one from Blue must still get its own,
        // which shows that the limit is kept per sender and not for the whole server.
        foreach (string kind in BadCalls) SendBad(kind, red, blue);
        SendBad("negative damage", blue, red);
        match.Step(30);
        bool Dropped((LogLevel Level, string Text) l, PlayerControl s) =>
            l.Level == LogLevel.Warning && l.Text.StartsWith($"[{s.GameObject.Name}] ", StringComparison.Ordinal) && l.Text.Contains("dropped", StringComparison.Ordinal);
        Assert.Single(match.Host.Log, l => Dropped(l, red));
        Assert.Single(match.Host.Log, l => Dropped(l, blue));
    }

    [Fact]
    public void The_host_relays_a_bot_grenade_report_carried_by_its_own_soldier()
    {
        var (match, _, blue, host) = Start();
        using var _m = match;
        var logs = match.AllPeers.Select(CallLog.On).ToArray();
        // The owner name is not the sender's, which is refused when a client does it with another
        // soldier's name. The host's soldier may do so for a bot. Only the relay is checked here,
        // not the damage.
        host.CmdDamageAll($"\n{blue.GameObject.Name}:50\n", "grenade_M24", "1,0,2", "NPC5");
        match.StepUntil(() => logs.All(l => l.Of(PlayerControl.RpcDamageAllId).Any()), 240, "the relayed report");
    }
}

/// <summary>
/// Plays a scripted fight in which all three soldiers send damage, then compares the peers with
/// each other and with totals worked out by hand.
/// </summary>
public class MatchAgreementTests
{
    [Fact]
    public void Soldiers_walking_and_trading_hits_and_grenades_end_with_the_same_counts_on_every_peer()
    {
        var match = SoldierMatch.Start(clients: 2);
        using var _m = match;
        var host = match.Host.LocalSoldier!;
        var red = match.Clients[0].LocalSoldier!;
        var blue = match.Clients[1].LocalSoldier!;
        match.Deploy(host, "Blue", new Vector3(-5f, 0f, 0f));
        match.Deploy(red, "Red", new Vector3(0f, 0f, 0f));
        match.Deploy(blue, "Blue", new Vector3(5f, 0f, 0f));
        // Each peer pushes its own soldier forward, so the damage calls share the network with
        // movement.
        foreach (var peer in match.AllPeers) peer.Input().SetVirtualAxis(PlayerControl.VerticalAxis, 0.5f);
        string Id(PlayerControl s) => s.GameObject.Name;

        // Starting from 100 each, Blue drops to 65, Red to 55 and then to -5, which is Blue's
        // kill. The grenade skips the dead Red and the team-mate host but costs its thrower 10,
        // leaving Blue at 55. The host's hit on Blue is ignored. Red's 80 takes Blue to -25 for
        // Red's kill, although Red is dead by then, and the last hit changes nothing.
        var script = new Action[]
        {
            () => red.CmdTakeDmg(35, (int)blue.NetId, 1, false),
            () => host.CmdTakeDmg(45, (int)red.NetId, 4, false),
            () => blue.CmdTakeDmg(60, (int)red.NetId, 3, true),       // kills red
            () => blue.CmdDamageAll($"\n{Id(red)}:80\n{Id(host)}:30\n{Id(blue)}:10\n", "grenade", "5.0,0.0,3.0", Id(blue)),
            () => host.CmdTakeDmg(50, (int)blue.NetId, 3, false),     // team-mate, friendly fire off
            () => red.CmdTakeDmg(80, (int)blue.NetId, 1, false),      // kills blue
            () => red.CmdTakeDmg(80, (int)blue.NetId, 1, false),      // already dead everywhere
        };
        foreach (var step in script)
        {
            step();
            // The calls come from different peers, whose order of arrival is not fixed by itself.
            // The pause lets one entry take effect everywhere before the next, which the worked
            // totals depend on.
            match.Step(10);
        }
        match.Step(30);

        var soldiers = new[] { host, red, blue };
        var first = match.Host;
        foreach (var peer in match.AllPeers)
        {
            foreach (var s in soldiers)
            {
                var mine = peer.Soldier(s.NetId)!;
                var theirs = first.Soldier(s.NetId)!;
                // The host serves as the reference, so a failure here means that peers disagree,
                // while the checks after the loop catch totals that are wrong everywhere.
                Assert.Equal((theirs.health, theirs.killCount, theirs.deathCount), (mine.health, mine.killCount, mine.deathCount));
            }
            Assert.Equal((1, 1), (peer.Scores().RedScore, peer.Scores().BlueScore));
        }
        Assert.Equal((1, 1), (first.Soldier(red.NetId)!.killCount, first.Soldier(red.NetId)!.deathCount));
        Assert.Equal((1, 1), (first.Soldier(blue.NetId)!.killCount, first.Soldier(blue.NetId)!.deathCount));
        // The host's soldier was only ever hit by its team-mate's grenade, so its 100 is
        // untouched.
        Assert.Equal((100, 0, 0), (first.Soldier(host.NetId)!.health, first.Soldier(host.NetId)!.killCount, first.Soldier(host.NetId)!.deathCount));
        Assert.Equal(-25, first.Soldier(blue.NetId)!.health);
    }
}

/// <summary>
/// Runs a kill against the real GameManager in a built match scene, where the tests above read
/// their totals through the peers' Scores helper.
/// </summary>
public class MatchControllerReportTests
{
    [Fact]
    public void A_kill_reaches_the_real_match_controller_on_every_peer_and_the_killers_score_feed()
    {
        var options = new LoopbackMatchOptions
        {
            Soldiers = [PhysicalSoldier.Create()],
            BuildScene = app =>
            {
                Match.MatchScene.Build(app, Hedgerow.Game.Match.GameManager.MatchType.teamMatch);
                // The box is 1 thick and centred at -0.5, so its top lies at height 0, where the
                // soldiers are deployed.
                var ground = app.CreateObject(SoldierMatch.GroundName).AddComponent<Hedgerow.Engine.Physics.BoxCollider>();
                ground.Size = new Vector3(400f, 1f, 400f);
                ground.Center = new Vector3(0f, -0.5f, 0f);
            },
        };
        using var match = LoopbackMatch.Start(1, options);
        var victim = match.Host.LocalSoldier!;
        var killer = match.Clients[0].LocalSoldier!;
        // The controller is not there for every copy as soon as the match starts. The kill has to
        // wait until each peer's copy of the killer has found it, or its count could be missed.
        match.StepUntil(() => match.AllPeers.All(p => p.Soldier(killer.NetId)!.gameManager != null), 120, "the match controller");
        match.Deploy(victim, "Blue", new Vector3(5f, 0f, 0f));
        match.Deploy(killer, "Red", Vector3.Zero);

        var logs = match.AllPeers.Select(CallLog.On).ToArray();
        // 150 exceeds the full 100 health, so a single hit kills.
        killer.CmdTakeDmg(150, (int)victim.NetId, 1, true); // the test scene's catalogue has weapons 0 and 1
        match.StepUntil(() => logs.All(l => l.Of(PlayerControl.RpcTakeDmgId).Any()), 240, "the hit on every peer");
        foreach (var peer in match.AllPeers)
        {
            var gm = Hedgerow.Game.Match.GameManager.Of(peer.App)!;
            // The killer is Red, so each peer's own controller counts one point for Red.
            Assert.Equal((1, 0), (gm.redScore, gm.blueScore));
            Assert.Equal(1, peer.Soldier(killer.NetId)!.killCount);
            Assert.Equal(1, peer.Soldier(victim.NetId)!.deathCount);
        }
        // The killer's feed shows the kill and then the headshot bonus: 300 XP in one burst; nobody else earns any.
        match.Step(60);
        // The 200 for the kill and the 100 for the headshot are added up on the killer's peer. The
        // score is local, so the host, whose soldier was the victim, stays at 0.
        Assert.Equal(300, Hedgerow.Game.Match.GameManager.Of(match.Clients[0].App)!.localScore);
        Assert.Equal(0, Hedgerow.Game.Match.GameManager.Of(match.Host.App)!.localScore);
    }
}
