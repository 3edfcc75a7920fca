/*
 * Checks how players enter and leave a networked match, using a host and clients that run in one
 * process. LoopbackMatch.Start brings up the peers, and each test then compares what they hold:
 * the Players table, the soldier objects and the log. The server creates soldiers and the clients
 * receive copies under the same network id, so ids read on one peer are used to find the same
 * soldier on another. Departures are covered as a regular stop, a disconnect by the server, and a
 * paused peer that the other side has to time out.
 */
using Hedgerow.Engine.Physics;
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Diagnostics;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Networking;
using Hedgerow.Game.Networking;
using Hedgerow.Game.Tests.Support;

namespace Hedgerow.Game.Tests.Networking;

public class JoiningTests
{
    [Fact]
    public void Joining_creates_the_soldier_high_above_the_map_on_every_peer_under_its_player_id()
    {
        using var match = LoopbackMatch.Start(clients: 2);
        // The host's ids serve as the reference; two clients and the host itself make three.
        var ids = match.Host.Players.Values.Select(p => p.NetId).OrderBy(x => x).ToArray();
        Assert.Equal(3, ids.Length);
        foreach (var peer in match.AllPeers)
        {
            Assert.Equal(3, peer.Players.Count);
            foreach (uint id in ids)
            {
                var soldier = peer.Soldier(id);
                Assert.NotNull(soldier);
                Assert.Equal("Player" + id, soldier.GameObject.Name);
                Assert.Equal("Player" + id, soldier._playerID);
                // Created at (0, 10000, 0); the owner then holds its undeployed soldier at (0, 999, 0), which copies
                // spawned after that take over.
                bool heldByOwner = soldier.IsLocalPlayer || soldier.NetId == match.Host.LocalSoldier!.NetId;
                // The owner's move to 999 does not reach the host's copy of a client soldier,
                // which stays at 10000, and later clients receive it from there. Only the host's
                // own soldier was already at 999 when the clients joined.
                Assert.Equal(heldByOwner ? new Vector3(0, 999, 0) : new Vector3(0, 10000, 0), soldier.Transform.Position);
            }
            Assert.Single(peer.Players.Values, p => p.IsLocalPlayer);
        }
        Assert.True(match.Host.Logged("[NetworkManager] Player Connected: 127.0.0.1"));
    }

    [Fact]
    public void A_remote_copy_switches_off_owner_parts_and_moves_to_the_remote_layer()
    {
        using var match = LoopbackMatch.Start(clients: 2);
        foreach (var peer in match.AllPeers)
        foreach (var soldier in peer.Players.Values)
        {
            // The first-person object must be active for the owner alone, and the search has to
            // find it on remote copies where it is switched off.
            var firstPerson = soldier.Transform.FindDeep(TestSoldier.FirstPersonName)!.GameObject;
            // Inactive colliders are included, since parts switched off on a remote copy must
            // carry the remote layer and tag as well.
            var colliders = soldier.GetComponentsInChildren<Collider>(includeInactive: true);
            int layer = soldier.IsLocalPlayer ? Layers.Player : Layers.RemotePlayer;
            string tag = soldier.IsLocalPlayer ? "Player" : "RemotePlayer";
            Assert.Equal(soldier.IsLocalPlayer, firstPerson.ActiveSelf);
            Assert.Equal(layer, soldier.GameObject.Layer);
            Assert.Equal(tag, soldier.GameObject.Tag);
            Assert.All(colliders, c => Assert.Equal((layer, tag), (c.GameObject.Layer, c.GameObject.Tag)));
        }
    }

    /// <summary>
    /// With no stored choice the index is 0. Looked up in the client's reversed list, 0 would give
    /// Soldier2 and 2 would give Soldier0, so either row fails if the wrong list is used.
    /// </summary>
    [Theory]
    [InlineData(null, "Soldier0")]
    [InlineData(2, "Soldier2")]
    public void The_server_creates_the_entry_of_its_own_list_that_the_request_names(int? character, string expected)
    {
        var serverList = new[] { TestSoldier.Create("Soldier0"), TestSoldier.Create("Soldier1"), TestSoldier.Create("Soldier2") };
        var options = new LoopbackMatchOptions
        {
            Soldiers = serverList,
            // The client's list is in another order: the index is read against the server's list.
            ClientSoldiers = _ => serverList.Reverse().ToArray(),
            Preferences = (index, prefs) => { if (index == 1 && character != null) prefs.SetInt("Character", character.Value); },
        };
        using var match = LoopbackMatch.Start(clients: 1, options);
        var client = match.Clients[0];
        Assert.Equal(character ?? 0, client.Manager.chosenCharacter);
        var own = client.LocalSoldier!;
        var onHost = match.Host.Soldier(own.NetId)!;
        Assert.Equal(expected, TemplateName(match.Host, onHost));
        Assert.Equal(expected, TemplateName(client, own));
    }

    /// <summary>
    /// The asset id names the same template on both peers even though their lists are ordered
    /// differently. Single throws if no template, or more than one, has that id.
    /// </summary>
    private static string TemplateName(LoopbackMatch.Peer peer, Player.PlayerControl soldier) =>
        peer.Manager.playersPrefabs.Single(t => t.AssetId == soldier.Identity.AssetId).Name;

    [Fact]
    public void A_request_for_a_template_the_server_does_not_have_creates_nothing()
    {
        var options = new LoopbackMatchOptions { Preferences = (index, prefs) => { if (index == 1) prefs.SetInt("Character", 5); } };
        using var match = LoopbackMatch.Start(clients: 0, options);
        // Waiting for soldiers would never succeed here, as the server refuses to create one.
        var client = match.AddClient(waitForSoldiers: false);
        match.StepUntil(() => match.Host.Logged("No player template 5"), 300, "the refusal");
        // Half a second more, so that a soldier created late would still be noticed.
        match.Step(30);
        Assert.Null(client.LocalSoldier);
        Assert.Single(match.Host.Players);
        // The refusal concerns only the soldier: the connection stays open and ready, with no
        // player attached.
        var conn = match.Host.Network.Server!.Connections.Single(c => !c.IsLocal);
        Assert.Empty(conn.PlayerControllers);
        Assert.True(conn.IsReady);
    }

    [Fact]
    public void A_late_joiner_sees_every_soldier_spawned_before_it_with_its_pose()
    {
        using var match = LoopbackMatch.Start(clients: 2);
        var early = match.Clients[0].LocalSoldier!;
        var onHost = match.Host.Soldier(early.NetId)!;
        // The pose is set on the host's copy, because that is the one a late joiner's copy is made
        // from.
        onHost.Transform.SetPositionAndRotation(new Vector3(5, 2, -3), Rotations.Euler(0, 90, 0));
        var late = match.AddClient();
        Assert.Equal(4, late.Players.Count);
        var copy = late.Soldier(early.NetId)!;
        Assert.Equal(new Vector3(5, 2, -3), copy.Transform.Position);
        // A dot product close to 1 means the same rotation, with a little room for rounding on the
        // way.
        Assert.True(Quaternion.Dot(Rotations.Euler(0, 90, 0), copy.Transform.Rotation) > 0.9999f);
        Assert.False(copy.IsLocalPlayer);
    }

    [Fact]
    public void A_client_that_leaves_has_its_soldier_removed_everywhere()
    {
        using var match = LoopbackMatch.Start(clients: 2);
        var leaving = match.Clients[1];
        uint id = leaving.LocalSoldier!.NetId;
        leaving.Manager.StopClient();
        // Both the host and the remaining client must drop the soldier, and the second only learns
        // of it over the network, so the test waits for both.
        match.StepUntil(() => match.Host.Soldier(id) == null && match.Clients[0].Soldier(id) == null, 300, "the soldier's removal");
        Assert.Equal(2, match.Host.Players.Count);
        Assert.Equal(2, match.Clients[0].Players.Count);
        // The object itself must be gone, not just its entry in the Players table.
        Assert.Null(match.Host.App.Find("Player" + id));
        Assert.True(match.Host.Logged("[NetworkManager] Client disconnected from server: connection"));
        Assert.Empty(leaving.Players);
    }

    [Fact]
    public void A_scene_change_adds_no_second_player()
    {
        using var match = LoopbackMatch.Start(clients: 1);
        var client = match.Clients[0];
        // Reloads the scene already in use, then allows two seconds in which a second player could
        // wrongly appear.
        match.Host.Manager.ServerChangeScene(LoopbackMatch.MatchScene);
        match.Step(120);
        // The scene change took the soldiers with it, and nobody asked for another.
        Assert.All(match.Host.Network.Server!.Connections, c => Assert.Empty(c.PlayerControllers));
        Assert.Empty(client.Players);
        Assert.Empty(match.Host.Players);
        // After the change the client is still connected but no longer ready.
        Assert.False(client.Network.Client!.Connection!.IsReady);
    }

    [Fact]
    public void A_client_disconnected_by_the_server_logs_no_error()
    {
        using var match = LoopbackMatch.Start(clients: 1);
        var client = match.Clients[0];
        // The host also has a local connection to itself, so the client's is the one that is not
        // local.
        match.Host.Network.Server!.Connections.Single(c => !c.IsLocal).Disconnect();
        match.StepUntil(() => client.Logged("[NetworkManager] Client disconnected: "), 300, "the client's disconnect");
        Assert.DoesNotContain(client.Log, l => l.Level == LogLevel.Error);
        Assert.False(client.Manager.IsNetworkActive);
    }

    [Fact]
    public void A_client_whose_server_vanishes_times_out_and_logs_the_error_first()
    {
        using var match = LoopbackMatch.Start(clients: 1);
        var client = match.Clients[0];
        // A paused host stops answering without closing the connection, so the client can notice
        // only through its time-out.
        match.Host.Paused = true;
        match.StepUntil(() => client.Logged("[NetworkManager] Client disconnected: "), TimeOutFrames(client.App), "the time-out");
        // The error and the info line differ in the capital D of "Disconnected", so each search
        // finds its own entry. FindIndex gives -1 for a missing entry, which is why the check
        // below also requires error >= 0.
        int error = client.Log.FindIndex(l => l is { Level: LogLevel.Error, Text: "[NetworkManager] Client Disconnected: Timeout" });
        int info = client.Log.FindIndex(l => l.Level == LogLevel.Info && l.Text.StartsWith("[NetworkManager] Client disconnected: ", StringComparison.Ordinal));
        Assert.True(error >= 0 && error < info, string.Join("\n", client.Log));
        // The soldiers are checked one step after the disconnect is logged.
        match.Step();
        Assert.True(client.Players.Count == 0, string.Join("\n", client.Log));
    }

    [Fact]
    public void The_server_times_out_a_client_that_vanishes_and_removes_its_soldier()
    {
        using var match = LoopbackMatch.Start(clients: 2);
        var gone = match.Clients[1];
        uint id = gone.LocalSoldier!.NetId;
        gone.Paused = true;
        // Here the host detects the silence, so its own time-out setting decides how long to wait,
        // and the removal must then reach the other client too.
        match.StepUntil(() => match.Host.Soldier(id) == null && match.Clients[0].Soldier(id) == null, TimeOutFrames(match.Host.App), "the time-out");
        Assert.True(match.Host.Logged("[NetworkManager] Client disconnected from server: "));
    }

    /// <summary>Frames of a sixtieth of a second that cover the transport's time-out, with two seconds to spare.</summary>
    private static int TimeOutFrames(Application app) => (int)((NetworkSystem.For(app).Settings.DisconnectTimeoutMs / 1000f + 2f) * 60f);
}
