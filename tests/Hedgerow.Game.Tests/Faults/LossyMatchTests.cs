using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Diagnostics;
using Hedgerow.Game.Player;
using Hedgerow.Game.Tests.Assembly;

namespace Hedgerow.Game.Tests.Faults;

/// <summary>The real game with every client behind a link that loses 10% of its datagrams and holds the rest 150 ms each way.</summary>
public class LossyMatchTests
{
    private const int Damage = 40;
    private const int WeaponId = 1;

    [Fact]
    public void Kills_deaths_and_team_scores_agree_on_every_peer_after_a_fight_over_bad_links()
    {
        using var match = FaultyMatch.Start(clients: 2, LinkFaults.Poor, seed: 3);
        var peers = match.LivePeers.ToArray();
        Assert.True(match.Host.App.Services.Get<DamageLimits>()!.AcceptsBulletHit(Damage, WeaponId, out _));
        foreach (var peer in peers) match.Deploy(peer);
        var soldiers = peers.Select(p => p.LocalSoldier!).ToArray();
        Assert.Contains(soldiers, s => s.team != soldiers[0].team);

        // Everyone shoots every enemy in turn, a few frames apart; in the long form, round after round while the
        // dead come back.
        int rounds = LongTests.Enabled ? 6 : 1;
        for (int round = 0; round < rounds; round++)
        {
            for (int volley = 0; volley < 4; volley++)
                foreach (var shooter in soldiers)
                {
                    foreach (var victim in soldiers.Where(v => v.team != shooter.team))
                        shooter.CmdTakeDmg(Damage, (int)victim.NetId, WeaponId, _headshot: volley == 0);
                    match.Step(3);
                }
            match.StepUntil(() => peers.All(p => p.Players.Values.All(s => s.deathCount + s.killCount > 0 || s.dead || s.health < 100)),
                600, "the volleys' damage everywhere");
            if (round == rounds - 1) break;
            match.Step(240);
            foreach (var peer in peers)
                if (peer.LocalSoldier!.dead || !peer.LocalSoldier.ready) match.Deploy(peer);
        }

        // Reliable traffic arrives in the end; give it the time a 10% loss costs, then every peer must agree.
        match.StepUntil(() => peers.Select(FaultyMatch.Tally).Distinct().Count() == 1, 900, "the same tally on every peer");
        string tally = FaultyMatch.Tally(match.Host);
        Assert.All(peers, p => Assert.Equal(tally, FaultyMatch.Tally(p)));
        int kills = soldiers.Sum(s => s.killCount);
        Assert.True(kills >= 1 && kills == soldiers.Sum(s => s.deathCount), tally);
        Assert.Equal(kills, match.Host.Controller!.blueScore + match.Host.Controller.redScore);
        Assert.All(match.Clients, c => Assert.True(c.Link.Dropped > 0, $"{c}'s link dropped nothing"));
        Assert.All(peers, p => Assert.Empty(p.Errors));

        // Still playable: a client's walk reaches the host through the losses.
        var walker = match.Clients.Select(c => c.Peer).FirstOrDefault(p => p.LocalSoldier is { dead: false, ready: true })
                     ?? match.Clients[0].Peer;
        var soldier = walker.LocalSoldier!;
        if (soldier.dead || !soldier.ready) match.Deploy(walker);
        var start = soldier.Transform.Position;
        walker.Input.SetVirtualAxis(PlayerControl.VerticalAxis, 1f);
        match.Step(60);
        walker.Input.SetVirtualAxis(PlayerControl.VerticalAxis, 0f);
        Assert.True(Vector3.Distance(start, soldier.Transform.Position) > 2f, "the client walked");
        match.StepUntil(() => Vector3.Distance(match.Host.Copy(soldier)!.Transform.Position, soldier.Transform.Position) < 1f, 300,
            "the client's position on the host");
    }
}
