using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Game.Player;
using Xunit.Abstractions;

namespace Hedgerow.Game.Tests.Faults;

/// <summary>The real game with every client behind a link that loses 10% of its datagrams and holds the rest 150 ms each way.</summary>
[Collection(FaultTestCollection.Name)]
public class LossyMatchTests(ITestOutputHelper output)
{
    private const int Damage = 40;
    private const int WeaponId = 1;

    [Fact]
    public void Kills_deaths_and_team_scores_agree_on_every_peer_after_a_fight_over_bad_links()
    {
        using var match = FaultyMatch.Start(clients: 2, LinkFaults.Poor, seed: 3);
        // These links hold every datagram 150 ms each way: a round trip of 300 ms and the peers' frames, above the usual
        // limit of 300 ms, so the clients would be removed for their ping. The tallies are what counts here.
        match.Host.Controller!.maxPing = 1000;
        var peers = match.LivePeers.ToArray();
        Assert.True(match.Host.App.Services.Get<DamageLimits>()!.AcceptsBulletHit(Damage, WeaponId, out _));
        match.Deploy(peers);
        var soldiers = peers.Select(p => p.LocalSoldier!).ToArray();
        Assert.Contains(soldiers, s => s.team != soldiers[0].team);

        // Playable: a client's walk reaches the host through the losses.
        var walker = match.Clients[0].Peer;
        var soldier = walker.LocalSoldier!;
        var onHost = match.Host.Copy(soldier)!;
        var start = soldier.Transform.Position;
        walker.Input.SetVirtualAxis(PlayerControl.VerticalAxis, 1f);
        match.Step(60);
        walker.Input.SetVirtualAxis(PlayerControl.VerticalAxis, 0f);
        Assert.True(Vector3.Distance(start, soldier.Transform.Position) > 2f, "the client walked");
        int frames = 0;
        for (; frames < 300 && Vector3.Distance(onHost.Transform.Position, soldier.Transform.Position) >= 1f; frames++) match.Step();
        Assert.True(Vector3.Distance(onHost.Transform.Position, soldier.Transform.Position) < 1f,
            $"after {frames} frames the soldier is at {soldier.Transform.Position} and on the host at {onHost.Transform.Position}");

        // Everyone shoots every enemy in turn, a few frames apart; in the long form, round after round while the
        // dead come back.
        int rounds = LongTests.Enabled ? 6 : 1;
        for (int round = 0; round < rounds; round++)
        {
            if (round > 0) match.Deploy(peers.Where(p => p.LocalSoldier!.dead || !p.LocalSoldier.ready).ToArray());
            for (int volley = 0; volley < 4; volley++)
                foreach (var shooter in soldiers)
                {
                    foreach (var victim in soldiers.Where(v => v.team != shooter.team))
                        shooter.CmdTakeDmg(Damage, (int)victim.NetId, WeaponId, _headshot: volley == 0);
                    match.Step(3);
                }
            match.Step(120);
        }

        // Reliable traffic arrives in the end; give it the time a 10% loss costs, then every peer must agree. A moment
        // when all agree can come before a held-back hit reaches the host, so the agreement must last: 3 s of match
        // time and 3 s of wall time, since the transport resends on its own wall clock.
        var agreedFrames = 0;
        var agreedSince = System.Diagnostics.Stopwatch.StartNew();
        match.StepUntil(() =>
        {
            if (peers.Select(FaultyMatch.Tally).Distinct().Count() != 1)
            {
                agreedFrames = 0;
                agreedSince.Restart();
                return false;
            }
            return ++agreedFrames >= 180 && agreedSince.Elapsed.TotalSeconds >= 3;
        }, 1800, "the same tally on every peer, for 3 s", () => string.Join("; ", peers.Select(p => $"{p}: {FaultyMatch.Tally(p)}")));
        string tally = FaultyMatch.Tally(match.Host);
        Assert.All(peers, p => Assert.Equal(tally, FaultyMatch.Tally(p)));
        int kills = soldiers.Sum(s => s.killCount);
        Assert.True(kills >= 1 && kills == soldiers.Sum(s => s.deathCount), tally);
        Assert.Equal(kills, match.Host.Controller!.blueScore + match.Host.Controller.redScore);
        Assert.All(match.Clients, c => Assert.True(c.Link.Dropped > 0, $"{c}'s link dropped nothing"));
        Assert.All(peers, p => Assert.Empty(p.Errors));
        output.WriteLine($"{tally}; walk seen on the host after {frames} frames; {match.Now:F1} s of match time; dropped " +
                         string.Join(", ", match.Clients.Select(c => $"{c.Link.Dropped} of {c.Link.Dropped + c.Link.Forwarded}")));
    }

    /// <summary>
    /// A client whose wire stalls while two soldiers deploy gets both respawns and a hit on one of them at once, when
    /// the stall ends. Its copy must count that hit as the others do: health is full again from the respawn on, on
    /// every peer at the same point of the relayed calls, not from the end of each copy's own deployment sequence,
    /// which comes at a different moment on each peer.
    /// </summary>
    [Fact]
    public void A_hit_that_arrives_together_with_the_news_of_its_victims_respawn_counts_on_that_peer_too()
    {
        using var match = FaultyMatch.Start(clients: 2, LinkFaults.None, seed: 5);
        // The two others must be enemies; the teams are balanced, so one of the clients leaves such a pair.
        var late = match.Clients.First(c => match.LivePeers.Where(p => p != c.Peer).Select(p => p.LocalSoldier!.team).Distinct().Count() == 2);
        var pair = match.LivePeers.Where(p => p != late.Peer).ToArray();
        var (shooterPeer, victimPeer) = (pair[0], pair[1]);
        var shooter = shooterPeer.LocalSoldier!;
        var victim = victimPeer.LocalSoldier!;

        late.Link.Hold();
        match.Deploy(shooterPeer, victimPeer);
        shooter.CmdTakeDmg(Damage, (int)victim.NetId, WeaponId, _headshot: false);
        match.Step(10);
        Assert.Equal(100 - Damage, shooterPeer.Copy(victim)!.health);
        Assert.Equal(100 - Damage, victim.health);
        late.Link.Release();

        match.StepUntil(() => late.Peer.Copy(victim)!.ready && late.Peer.Copy(shooter)!.ready, 600, "both deployments on the late peer",
            () => FaultyMatch.Tally(late.Peer));
        match.Step(30);
        var peers = match.LivePeers.ToArray();
        Assert.All(peers, p => Assert.Equal(100 - Damage, p.Copy(victim)!.health));
        Assert.All(peers, p => Assert.Equal(FaultyMatch.Tally(match.Host), FaultyMatch.Tally(p)));
        Assert.All(peers, p => Assert.Empty(p.Errors));
    }
}
