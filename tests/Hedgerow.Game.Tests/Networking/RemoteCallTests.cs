/*
 * Follows remote calls from the soldier they are made on, through the server, to the copies on the
 * other peers. A command runs on the server, and a relaying one then issues a client call that
 * runs on every client, the host's own included. CallLog.On records the calls a peer receives,
 * with kind, net id, channel and argument bytes, so it has to be attached before the call is made.
 * AllPeers lists the host first, which makes logs[0] the server's view in these tests.
 */
using Hedgerow.Engine.Networking;
using Hedgerow.Game.Player;
using Hedgerow.Game.Tests.Support;

namespace Hedgerow.Game.Tests.Networking;

public class RemoteCallTests
{
    /// <summary>
    /// One row per relaying command: its name, its id, the id of the client call it turns into, and
    /// the channel both use. CmdSyncPlayersData is the exception to the shared stem, as it comes
    /// out as RpcUpdateName. A new row also needs a case in Send.
    /// </summary>
    public static TheoryData<string, uint, uint, int> Relays => new()
    {
        { nameof(PlayerControl.CmdGrenade), PlayerControl.CmdGrenadeId, PlayerControl.RpcGrenadeId, 0 },
        { nameof(PlayerControl.CmdCallAnimation), PlayerControl.CmdCallAnimationId, PlayerControl.RpcCallAnimationId, 0 },
        { nameof(PlayerControl.CmdUpdateLatency), PlayerControl.CmdUpdateLatencyId, PlayerControl.RpcUpdateLatencyId, 0 },
        { nameof(PlayerControl.CmdRunning), PlayerControl.CmdRunningId, PlayerControl.RpcRunningId, 0 },
        { nameof(PlayerControl.CmdShoot), PlayerControl.CmdShootId, PlayerControl.RpcShootId, 1 },
        { nameof(PlayerControl.CmdDamageAll), PlayerControl.CmdDamageAllId, PlayerControl.RpcDamageAllId, 0 },
        { nameof(PlayerControl.CmdTakeDmg), PlayerControl.CmdTakeDmgId, PlayerControl.RpcTakeDmgId, 0 },
        { nameof(PlayerControl.CmdTakeNPCDmg), PlayerControl.CmdTakeNPCDmgId, PlayerControl.RpcTakeNPCDmgId, 0 },
        { nameof(PlayerControl.CmdRespawn), PlayerControl.CmdRespawnId, PlayerControl.RpcRespawnId, 0 },
        { nameof(PlayerControl.CmdSwitchTeam), PlayerControl.CmdSwitchTeamId, PlayerControl.RpcSwitchTeamId, 0 },
        { nameof(PlayerControl.CmdSyncPlayersData), PlayerControl.CmdSyncPlayersDataId, PlayerControl.RpcUpdateNameId, 0 },
    };

    /// <summary>
    /// Turns a row's name into a real call with sample arguments. An unknown name throws, so a row
    /// without a case fails at once instead of waiting for a call that was never made.
    /// </summary>
    private static void Send(PlayerControl s, string command)
    {
        switch (command)
        {
            case nameof(PlayerControl.CmdGrenade): s.CmdGrenade("1,2,3*4,5,6"); break;
            case nameof(PlayerControl.CmdCallAnimation): s.CmdCallAnimation("Throw"); break;
            case nameof(PlayerControl.CmdUpdateLatency): s.CmdUpdateLatency("87.5"); break;
            case nameof(PlayerControl.CmdRunning): s.CmdRunning(1); break;
            case nameof(PlayerControl.CmdShoot): s.CmdShoot("0.1,0.2,0.97"); break;
            case nameof(PlayerControl.CmdDamageAll): s.CmdDamageAll("Player3:40", "grenade", "1,0,2", "Player2"); break;
            case nameof(PlayerControl.CmdTakeDmg): s.CmdTakeDmg(-7, 3, 2, true); break;
            case nameof(PlayerControl.CmdTakeNPCDmg): s.CmdTakeNPCDmg(55, 9, 1, false); break;
            case nameof(PlayerControl.CmdRespawn): s.CmdRespawn("10, 2, 30\n0, 90, 0"); break;
            case nameof(PlayerControl.CmdSwitchTeam): s.CmdSwitchTeam("Blue"); break;
            case nameof(PlayerControl.CmdSyncPlayersData): s.CmdSyncPlayersData("Rook"); break;
            default: throw new ArgumentException(command);
        }
    }

    [Theory]
    [MemberData(nameof(Relays))]
    public void A_command_is_relayed_unchanged_to_the_call_of_the_same_stem_on_every_client(string command, uint cmdId, uint rpcId, int channel)
    {
        using var match = LoopbackMatch.Start(clients: 2);
        var logs = match.AllPeers.Select(CallLog.On).ToArray();
        var sender = match.Clients[0].LocalSoldier!;
        Send(sender, command);
        match.StepUntil(() => logs.All(l => l.Of(rpcId).Any()), 120, "the relayed call everywhere");
        // The command shows up in the host's log because that is where it runs, and exactly once.
        var cmd = Assert.Single(logs[0].Of(cmdId));
        Assert.Equal((RemoteCallKind.Command, sender.NetId, channel), (cmd.Kind, cmd.NetId, cmd.Channel));
        foreach (var log in logs)
        {
            var rpc = Assert.Single(log.Of(rpcId));
            Assert.Equal((RemoteCallKind.ClientRpc, sender.NetId, channel), (rpc.Kind, rpc.NetId, rpc.Channel));
            // The arguments are compared as the bytes that were received, so a relay that
            // reordered, rounded or dropped a value would differ even if the call still ran.
            Assert.Equal(cmd.Arguments, rpc.Arguments);
        }
    }

    [Fact]
    public void The_hosts_own_command_runs_at_once_with_no_message()
    {
        using var match = LoopbackMatch.Start(clients: 2);
        var logs = match.AllPeers.Select(CallLog.On).ToArray();
        var hostSoldier = match.Host.LocalSoldier!;
        hostSoldier.CmdRunning(1);
        // The host's own client has the relayed call before any frame runs.
        var local = Assert.Single(logs[0].Calls);
        // No step has run since CmdRunning, so the command and its relay to the host's own client
        // both happened inside that call.
        Assert.Equal(PlayerControl.RpcRunningId, local.CallId);
        match.StepUntil(() => logs.Skip(1).All(l => l.Of(PlayerControl.RpcRunningId).Any()), 120, "the relayed call");
        // The command was run directly instead of being received, so it leaves no record, and the
        // count of sent commands stays at 0.
        Assert.DoesNotContain(logs[0].Calls, c => c.Kind == RemoteCallKind.Command);
        Assert.Equal(0, match.Host.Network.Client!.CommandsSent);
        // The argument 1 takes a single byte, and the directly delivered call carries the same
        // byte as those that crossed the network.
        foreach (var log in logs)
            Assert.Equal(new byte[] { 1 }, Assert.Single(log.Of(PlayerControl.RpcRunningId)).Arguments);
    }

    [Fact]
    public void Shots_travel_on_channel_1_and_other_calls_on_channel_0()
    {
        using var match = LoopbackMatch.Start(clients: 2);
        var hostLog = CallLog.On(match.Host);
        var otherLog = CallLog.On(match.Clients[1]);
        var shooter = match.Clients[0].LocalSoldier!;
        shooter.CmdShoot("0,0,1");
        shooter.CmdGrenade("g");
        // The other client receives no commands, so two recorded calls mean that both relays have
        // arrived. They are looked up by id below because order between two channels is not relied
        // on.
        match.StepUntil(() => otherLog.Calls.Count == 2, 120, "both calls");
        Assert.Equal(1, hostLog.Of(PlayerControl.CmdShootId).Single().Channel);
        Assert.Equal(0, hostLog.Of(PlayerControl.CmdGrenadeId).Single().Channel);
        Assert.Equal(1, otherLog.Of(PlayerControl.RpcShootId).Single().Channel);
        Assert.Equal(0, otherLog.Of(PlayerControl.RpcGrenadeId).Single().Channel);
    }

    [Fact]
    public void A_string_that_was_never_set_arrives_empty()
    {
        using var match = LoopbackMatch.Start(clients: 2);
        var hostLog = CallLog.On(match.Host);
        var sender = match.Clients[0].LocalSoldier!;
        sender.CmdSyncPlayersData(null);
        match.StepUntil(() => hostLog.Of(PlayerControl.CmdSyncPlayersDataId).Any(), 120, "the command");
        // On the wire the unset string is an empty one: a zero length and nothing after it.
        Assert.Equal(new byte[] { 0 }, hostLog.Of(PlayerControl.CmdSyncPlayersDataId).Single().Arguments);
        // An empty name is no name: every copy shows the player id instead.
        var onHost = match.Host.Soldier(sender.NetId)!;
        var onOther = match.Clients[1].Soldier(sender.NetId)!;
        // The name makes the full round trip before the fallback shows: a sender with net id 3
        // ends up as "Player3" on the other client, on the host and on its own peer.
        match.StepUntil(() => onOther._playerID == "Player" + sender.NetId, 120, "the fallback name");
        Assert.Equal("Player" + sender.NetId, onHost._playerID);
        Assert.Equal("Player" + sender.NetId, sender._playerID);
    }

    [Fact]
    public void Non_relaying_commands_reach_only_the_server()
    {
        using var match = LoopbackMatch.Start(clients: 2);
        var logs = match.AllPeers.Select(CallLog.On).ToArray();
        var sender = match.Clients[0].LocalSoldier!;
        // Chat relays to every client (RpcSendChat); a vote request without a match controller goes no further.
        sender.CmdVoteKick(7, sender.NetId);
        match.StepUntil(() => logs[0].Calls.Count == 1, 120, "the command");
        // A relay sent by mistake would need a few steps to arrive, so the empty logs are checked
        // only after these.
        match.Step(10);
        var vote = logs[0].Of(PlayerControl.CmdVoteKickId).Single();
        // Both numbers are packed into one byte each, which the cast relies on: it holds while net
        // ids are as small as in this match.
        Assert.Equal(new byte[] { 7, (byte)sender.NetId }, vote.Arguments);
        Assert.All(logs.Skip(1), l => Assert.Empty(l.Calls));
    }

    [Fact]
    public void A_command_on_a_soldier_another_connection_owns_is_refused()
    {
        using var match = LoopbackMatch.Start(clients: 2);
        var logs = match.AllPeers.Select(CallLog.On).ToArray();
        uint victim = match.Clients[0].LocalSoldier!.NetId;
        // The second client calls through its copy of the first client's soldier. Ownership is
        // judged by the connection the command came in on, not by the soldier it names.
        match.Clients[1].Soldier(victim)!.CmdRunning(1);
        match.StepUntil(() => match.Host.Logged("CmdRunning on Player" + victim + " refused"), 120, "the refusal");
        // A peer that keeps trying fills no log: its refusals are reported once.
        for (int i = 0; i < 20; i++)
        {
            match.Clients[1].Soldier(victim)!.CmdRunning(1);
            match.Step(1);
        }
        match.Step(10);
        // Even the host's log is empty, so the refusal comes before the command is run or
        // recorded.
        Assert.All(logs, l => Assert.Empty(l.Calls));
        // The sender tried 21 times, once above and 20 times in the loop, and one line is left in
        // the log.
        Assert.Single(match.Host.Log, l => l.Text.Contains(" refused: ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_error_panel_is_stored_on_the_owners_peer_only()
    {
        using var match = LoopbackMatch.Start(clients: 2);
        var target = match.Clients[0];
        var onHost = match.Host.Soldier(target.LocalSoldier!.NetId)!;
        // The call goes out from the host's copy of the target's soldier. It reaches the copies on
        // the other peers as well, but only the peer that owns the soldier may store the texts.
        onHost.RpcErrorPanel("Kicked", "High ping");
        match.StepUntil(() => target.App.Preferences.HasKey("ErrorReason"), 120, "the stored reason");
        Assert.Equal("Kicked", target.App.Preferences.GetString("ErrorTitle"));
        Assert.Equal("High ping", target.App.Preferences.GetString("ErrorReason"));
        // Leaves time for the call to run on the other client too, so that a missing key there
        // means it was ignored and not merely late.
        match.Step(10);
        Assert.False(match.Clients[1].App.Preferences.HasKey("ErrorTitle"));
        Assert.False(match.Host.App.Preferences.HasKey("ErrorTitle"));
    }

    [Fact]
    public void Calls_made_on_the_wrong_side_log_their_error_and_send_nothing()
    {
        using var match = LoopbackMatch.Start(clients: 1);
        var logs = match.AllPeers.Select(CallLog.On).ToArray();
        var client = match.Clients[0];
        // The call is made inside the client's app, and the error is then looked for in that
        // client's log.
        using (client.App.Enter()) client.LocalSoldier!.RpcShoot("x");
        Assert.True(client.Logged("RPC Function RpcShoot called on client."));
        // A server with no client of its own cannot send commands.
        match.Host.Manager.StopClient();
        // The server keeps running after its client stops, so the remote client's soldier still
        // exists on the host and can be called.
        var hostCopy = match.Host.Soldier(client.LocalSoldier!.NetId)!;
        hostCopy.CmdGrenade("g");
        Assert.True(match.Host.Logged("Command function CmdGrenade called on server."));
        match.Step(20);
        // Covers both attempts: neither the client's RpcShoot nor the host's CmdGrenade reached
        // any peer.
        Assert.All(logs, l => Assert.Empty(l.Calls));
    }
}
