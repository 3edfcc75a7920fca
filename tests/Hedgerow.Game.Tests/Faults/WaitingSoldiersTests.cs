namespace Hedgerow.Game.Tests.Faults;

/// <summary>
/// Soldiers that have not deployed wait at one spot, where their owners park them: every other peer holds their
/// copies out of the simulation there (dozens of bodies inside one another slowed a server of 32 players to two
/// frames a second), and lets a copy move again once its soldier deploys.
/// </summary>
[Collection(FaultTestCollection.Name)]
public class WaitingSoldiersTests
{
    [Fact]
    public void Copies_of_waiting_soldiers_are_held_out_of_the_simulation_until_they_deploy()
    {
        using var match = FaultyMatch.Start(clients: 3, LinkFaults.None, seed: 29);
        match.Step(60);
        var waiting = match.Clients.Select(c => c.Peer.LocalSoldier!).ToArray();
        foreach (var peer in match.LivePeers)
            foreach (var soldier in waiting.Where(s => peer.Copy(s) is { IsLocalPlayer: false }))
                Assert.True(peer.Copy(soldier)!.myRigid!.IsKinematic, $"{peer}'s copy of {soldier._playerID} moves while it waits");

        var deploying = match.Clients[0].Peer;
        match.Deploy(deploying);
        match.Step(30);
        var deployed = deploying.LocalSoldier!;
        Assert.False(match.Host.Copy(deployed)!.myRigid!.IsKinematic, "the deployed soldier's copy on the host is still held");
        Assert.All(waiting.Skip(1), s => Assert.True(match.Host.Copy(s)!.myRigid!.IsKinematic));
        Assert.All(match.LivePeers, p => Assert.Empty(p.Errors));
    }
}
