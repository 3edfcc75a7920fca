/*
 * Plays a host and one client on a lossy link through a fight, a silent kill of the client and a
 * rejoin under the same name. The old soldier is told from the new one by network id, because the
 * name stays the same. Times are read from the match's own clock, which moves as the match is
 * stepped.
 */
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Diagnostics;
using Hedgerow.Engine.Networking;

namespace Hedgerow.Game.Tests.Faults;

/// <summary>A client over a bad link dies without a word, and its player comes back as a new process.</summary>
[Collection(FaultTestCollection.Name)]
public class LostClientTests
{
    private const int Damage = 40;
    private const int WeaponId = 1;

    [Fact]
    public void A_client_killed_without_a_goodbye_is_cleaned_up_within_the_timeout_and_rejoins_with_a_fresh_soldier()
    {
        using var match = FaultyMatch.Start(clients: 0, LinkFaults.Poor, seed: 5);
        var gone = match.Join("Fox");
        var server = NetworkSystem.For(match.Host.App).Server!;
        double timeout = NetworkSystem.For(match.Host.App).Settings.DisconnectTimeoutMs / 1000.0;
        // Taken while the client is connected, so the clean-up must bring it down by one and the
        // rejoin must bring it back to this number.
        int connections = server.Connections.Count;

        // The soldier that dies with its client had fought: it took a kill's worth of damage from an enemy.
        match.Deploy(gone.Peer);
        var old = gone.Peer.LocalSoldier!;
        uint oldId = old.NetId;
        var enemy = match.Host.LocalSoldier!;
        Assert.NotEqual(enemy.team, old.team);
        // Four hits of 40 come to 160 before any headshot effect, against the 100 health of a
        // fresh soldier.
        for (int i = 0; i < 4; i++)
        {
            enemy.CmdTakeDmg(Damage, (int)oldId, WeaponId, _headshot: true);
            match.Step(5);
        }
        match.StepUntil(() => match.Host.Copy(old) is { deathCount: 1 }, 600, "the death on the host");

        match.Kill(gone);
        double killedAt = match.Now;
        // The frame budget runs to two seconds past the timeout, so a clean-up slightly too late
        // still ends the wait and fails on the measured time below.
        match.StepUntil(() => match.Host.Players.Values.All(p => p.NetId != oldId), (int)((timeout + 2) / FaultyMatch.FrameTime),
            "the host's clean-up");
        Assert.InRange(match.Now - killedAt, timeout - 0.5, timeout + 1.0);
        Assert.Equal(connections - 1, server.Connections.Count);
        Assert.Null(match.Host.App.Find("Player" + oldId));
        Assert.Contains(match.Host.Log, l => l.Text.StartsWith("[NetworkManager] Client disconnected from server: ", StringComparison.Ordinal));

        var again = match.Join("Fox");
        var fresh = again.Peer.LocalSoldier!;
        Assert.NotEqual(oldId, fresh.NetId);
        foreach (var peer in match.LivePeers)
        {
            var copy = peer.Copy(fresh)!;
            Assert.Equal(("Fox", 100, 0, 0), (copy._playerID, copy.health, copy.killCount, copy.deathCount));
            // The host's soldier and the fresh one; a leftover copy of the old soldier would raise
            // the count.
            Assert.Equal(2, peer.Players.Values.Count(p => p.IsAlive()));
        }
        match.Deploy(again.Peer);
        match.StepUntil(() => match.Host.Copy(fresh)!.ready, 600, "the fresh soldier deployed on the host");
        Assert.Equal(connections, server.Connections.Count);
        Assert.All(match.LivePeers, p => Assert.DoesNotContain(p.Log, l => l.Level == LogLevel.Error));
    }
}
