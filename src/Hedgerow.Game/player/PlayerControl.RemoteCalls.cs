/*
 * Carries a soldier's actions from its owner to the server and on to the clients. An owner calls a
 * Cmd method, which packs its arguments into a message or, on the host, goes straight to the
 * matching RunCmd body. That body checks, cleans or simply relays the values through an Rpc
 * method, and the receiving RunRpc body picks by IsLocalPlayer who acts and hands the effect to a
 * partial method. Chat and kick votes go to server handlers instead of a direct relay, while the
 * error panel and chat refusal start on the server. The static constructor ties each id to its
 * reader, whose reads must mirror the writes.
 */
using Hedgerow.Engine.Networking;

namespace Hedgerow.Game.Player;

// The soldier's commands (owner to server) and client remote calls (server to every client): call ids, channels,
// arguments in wire order, the relaying of each command to the call of the same stem, and who acts on each call.
// Every call follows one rule. Sending a command needs a running client ("Command function X called on server.")
// and on the host runs the body at once with no message; sending a client remote call needs a running server
// ("RPC Function X called on client."). The layer checks the receiving side and the owner of each command.
// Effects that belong to other topics are the partial methods at the end, filled in by those topics' files.
public sealed partial class PlayerControl
{
    /// <summary>The name the component type is registered under.</summary>
    public const string NetworkTypeName = "PlayerControl";

    /// <summary>
    /// RunRpcErrorPanel stores the title and reason under these two preference keys, so whatever
    /// displays the notice must read the same ones. A second notice replaces the first.
    /// </summary>
    public const string ErrorTitleKey = "ErrorTitle";
    public const string ErrorReasonKey = "ErrorReason";

    /// <summary>
    /// Each id is used twice, in Register below and in the BeginCall of its sending method, and it
    /// is what a receiver has to find the right reader. Sender and receiver must therefore hold the
    /// same values, and no two calls may share one. Changing an id on one side only cuts that call
    /// off from its body.
    /// </summary>
    public const uint CmdGrenadeId = 0x00d5e152;
    public const uint RpcGrenadeId = 0xa5e5e0bc;
    public const uint CmdCallAnimationId = 0x9f224bca;
    public const uint RpcCallAnimationId = 0x394b93b4;
    public const uint CmdUpdateLatencyId = 0x82a1a8f9;
    public const uint RpcUpdateLatencyId = 0x1ccaf0e3;
    public const uint CmdRunningId = 0x4c57e9c3;
    public const uint RpcRunningId = 0xf167e92d;
    public const uint CmdShootId = 0xf3db8923;
    public const uint RpcShootId = 0xe4d85b0d;
    public const uint CmdDamageAllId = 0x1178eeb6;
    public const uint RpcDamageAllId = 0xb286bba0;
    public const uint CmdTakeDmgId = 0x93d48afb;
    public const uint RpcTakeDmgId = 0x38e48a65;
    public const uint CmdTakeNPCDmgId = 0x3a41cb40;
    public const uint RpcTakeNPCDmgId = 0xbaed9b96;
    public const uint CmdRespawnId = 0x3151a12c;
    public const uint RpcRespawnId = 0xd661a096;
    public const uint CmdSendChatId = 0x57847f7c;
    public const uint RpcSendChatId = 0x54746d52;
    public const uint CmdVoteKickId = 0xaa7528cc;
    public const uint RpcErrorPanelId = 0x68ce9aae;
    public const uint RpcChatRefusedId = 0x2f6b0c41;
    public const uint CmdSwitchTeamId = 0x72c5312d;
    public const uint RpcSwitchTeamId = 0xf3710183;
    public const uint CmdSyncPlayersDataId = 0x9fedfae5;
    public const uint RpcUpdateNameId = 0xf67de8c6;
    public const uint RpcGetPlayersDataId = 0x9ad45818;

    // Commands a player sends a few times a match, each of which the server fans out to every peer (and the player
    // data to the sender): held well above their honest rate, far below a flood's.
    private static readonly CallRate TeamChoiceRate = new(PerSecond: 2, Burst: 10);
    /// <summary>
    /// Goes with CmdSyncPlayersData, where one call causes both a name broadcast and the start of a
    /// player-data transfer, so it gets a lower steady rate than a team choice.
    /// </summary>
    private static readonly CallRate NameAnnouncementRate = new(PerSecond: 1, Burst: 5);
    /// <summary>
    /// Goes with CmdUpdateLatency, whose body makes one broadcast and one ping check per call. A
    /// client that reports more often than once a second on average goes beyond this rate.
    /// </summary>
    private static readonly CallRate LatencyReportRate = new(PerSecond: 1, Burst: 5);
    private static readonly CallRate RespawnRate = new(PerSecond: 2, Burst: 5);

    /// <summary>
    /// Runs once, before the first instance is created or the first static member is used. Reading
    /// one of the id constants does not trigger it, because constants are compiled into the caller.
    /// The static fields are initialised before this body, so the rates are ready when they are
    /// passed on. The lambdas are static and capture nothing, which is why each casts the component
    /// it is handed.
    /// </summary>
    static PlayerControl()
    {
        // The pattern for all registrations: id, name, direction, component type, channel, then a
        // reader that unpacks the arguments and calls the Run body. It calls the Run body and not
        // CmdGrenade itself, which would try to send the command again.
        RemoteCalls.Register(CmdGrenadeId, nameof(CmdGrenade), RemoteCallKind.Command, typeof(PlayerControl), NetworkChannels.Default,
            static (NetworkBehaviour b, ref NetworkReader r) => ((PlayerControl)b).RunCmdGrenade(r.ReadString()));
        RemoteCalls.Register(RpcGrenadeId, nameof(RpcGrenade), RemoteCallKind.ClientRpc, typeof(PlayerControl), NetworkChannels.Default,
            static (NetworkBehaviour b, ref NetworkReader r) => ((PlayerControl)b).RunRpcGrenade(r.ReadString()));
        RemoteCalls.Register(CmdCallAnimationId, nameof(CmdCallAnimation), RemoteCallKind.Command, typeof(PlayerControl), NetworkChannels.Default,
            static (NetworkBehaviour b, ref NetworkReader r) => ((PlayerControl)b).RunCmdCallAnimation(r.ReadString()));
        RemoteCalls.Register(RpcCallAnimationId, nameof(RpcCallAnimation), RemoteCallKind.ClientRpc, typeof(PlayerControl), NetworkChannels.Default,
            static (NetworkBehaviour b, ref NetworkReader r) => ((PlayerControl)b).RunRpcCallAnimation(r.ReadString()));
        // The last argument limits how often the command is accepted. Only the latency, respawn,
        // team and name commands pass one here; the others are registered without it.
        RemoteCalls.Register(CmdUpdateLatencyId, nameof(CmdUpdateLatency), RemoteCallKind.Command, typeof(PlayerControl), NetworkChannels.Default,
            static (NetworkBehaviour b, ref NetworkReader r) => ((PlayerControl)b).RunCmdUpdateLatency(r.ReadString()), LatencyReportRate);
        RemoteCalls.Register(RpcUpdateLatencyId, nameof(RpcUpdateLatency), RemoteCallKind.ClientRpc, typeof(PlayerControl), NetworkChannels.Default,
            static (NetworkBehaviour b, ref NetworkReader r) => ((PlayerControl)b).RunRpcUpdateLatency(r.ReadString()));
        RemoteCalls.Register(CmdRunningId, nameof(CmdRunning), RemoteCallKind.Command, typeof(PlayerControl), NetworkChannels.Default,
            static (NetworkBehaviour b, ref NetworkReader r) => ((PlayerControl)b).RunCmdRunning(r.ReadPackedInt32()));
        RemoteCalls.Register(RpcRunningId, nameof(RpcRunning), RemoteCallKind.ClientRpc, typeof(PlayerControl), NetworkChannels.Default,
            static (NetworkBehaviour b, ref NetworkReader r) => ((PlayerControl)b).RunRpcRunning(r.ReadPackedInt32()));
        // The shot command and its relay are the only calls on the Shots channel. The channel
        // given here and the one in CmdShoot and RpcShoot have to be changed together.
        RemoteCalls.Register(CmdShootId, nameof(CmdShoot), RemoteCallKind.Command, typeof(PlayerControl), NetworkChannels.Shots,
            static (NetworkBehaviour b, ref NetworkReader r) => ((PlayerControl)b).RunCmdShoot(r.ReadString()));
        RemoteCalls.Register(RpcShootId, nameof(RpcShoot), RemoteCallKind.ClientRpc, typeof(PlayerControl), NetworkChannels.Shots,
            static (NetworkBehaviour b, ref NetworkReader r) => ((PlayerControl)b).RunRpcShoot(r.ReadString()));
        // C# evaluates arguments from left to right, so the four reads take data, type, position
        // and owner in the order CmdDamageAll wrote them. All four are strings, so a swapped pair
        // would still compile and would only show as wrong values in the body.
        RemoteCalls.Register(CmdDamageAllId, nameof(CmdDamageAll), RemoteCallKind.Command, typeof(PlayerControl), NetworkChannels.Default,
            static (NetworkBehaviour b, ref NetworkReader r) => ((PlayerControl)b).RunCmdDamageAll(r.ReadString(), r.ReadString(), r.ReadString(), r.ReadString()));
        RemoteCalls.Register(RpcDamageAllId, nameof(RpcDamageAll), RemoteCallKind.ClientRpc, typeof(PlayerControl), NetworkChannels.Default,
            static (NetworkBehaviour b, ref NetworkReader r) => ((PlayerControl)b).RunRpcDamageAll(r.ReadString(), r.ReadString(), r.ReadString(), r.ReadString()));
        // Three packed integers and then a bool, matching damage, target id, weapon id and
        // headshot in CmdTakeDmg. Reading the bool earlier would shift every later value.
        RemoteCalls.Register(CmdTakeDmgId, nameof(CmdTakeDmg), RemoteCallKind.Command, typeof(PlayerControl), NetworkChannels.Default,
            static (NetworkBehaviour b, ref NetworkReader r) => ((PlayerControl)b).RunCmdTakeDmg(r.ReadPackedInt32(), r.ReadPackedInt32(), r.ReadPackedInt32(), r.ReadBool()));
        RemoteCalls.Register(RpcTakeDmgId, nameof(RpcTakeDmg), RemoteCallKind.ClientRpc, typeof(PlayerControl), NetworkChannels.Default,
            static (NetworkBehaviour b, ref NetworkReader r) => ((PlayerControl)b).RunRpcTakeDmg(r.ReadPackedInt32(), r.ReadPackedInt32(), r.ReadPackedInt32(), r.ReadBool()));
        RemoteCalls.Register(CmdTakeNPCDmgId, nameof(CmdTakeNPCDmg), RemoteCallKind.Command, typeof(PlayerControl), NetworkChannels.Default,
            static (NetworkBehaviour b, ref NetworkReader r) => ((PlayerControl)b).RunCmdTakeNPCDmg(r.ReadPackedInt32(), r.ReadPackedInt32(), r.ReadPackedInt32(), r.ReadBool()));
        RemoteCalls.Register(RpcTakeNPCDmgId, nameof(RpcTakeNPCDmg), RemoteCallKind.ClientRpc, typeof(PlayerControl), NetworkChannels.Default,
            static (NetworkBehaviour b, ref NetworkReader r) => ((PlayerControl)b).RunRpcTakeNPCDmg(r.ReadPackedInt32(), r.ReadPackedInt32(), r.ReadPackedInt32(), r.ReadBool()));
        RemoteCalls.Register(CmdRespawnId, nameof(CmdRespawn), RemoteCallKind.Command, typeof(PlayerControl), NetworkChannels.Default,
            static (NetworkBehaviour b, ref NetworkReader r) => ((PlayerControl)b).RunCmdRespawn(r.ReadString()), RespawnRate);
        RemoteCalls.Register(RpcRespawnId, nameof(RpcRespawn), RemoteCallKind.ClientRpc, typeof(PlayerControl), NetworkChannels.Default,
            static (NetworkBehaviour b, ref NetworkReader r) => ((PlayerControl)b).RunRpcRespawn(r.ReadString()));
        RemoteCalls.Register(CmdSendChatId, nameof(CmdSendChat), RemoteCallKind.Command, typeof(PlayerControl), NetworkChannels.Default,
            static (NetworkBehaviour b, ref NetworkReader r) => ((PlayerControl)b).RunCmdSendChat(r.ReadString()));
        RemoteCalls.Register(RpcSendChatId, nameof(RpcSendChat), RemoteCallKind.ClientRpc, typeof(PlayerControl), NetworkChannels.Default,
            static (NetworkBehaviour b, ref NetworkReader r) => ((PlayerControl)b).RunRpcSendChat(r.ReadString()));
        // The ids are unsigned here, unlike the signed ids of the hit calls, so reader and writer
        // both use the packed unsigned form.
        RemoteCalls.Register(CmdVoteKickId, nameof(CmdVoteKick), RemoteCallKind.Command, typeof(PlayerControl), NetworkChannels.Default,
            static (NetworkBehaviour b, ref NetworkReader r) => ((PlayerControl)b).RunCmdVoteKick(r.ReadPackedUInt32(), r.ReadPackedUInt32()));
        RemoteCalls.Register(RpcErrorPanelId, nameof(RpcErrorPanel), RemoteCallKind.ClientRpc, typeof(PlayerControl), NetworkChannels.Default,
            static (NetworkBehaviour b, ref NetworkReader r) => ((PlayerControl)b).RunRpcErrorPanel(r.ReadString(), r.ReadString()));
        RemoteCalls.Register(RpcChatRefusedId, nameof(RpcChatRefused), RemoteCallKind.ClientRpc, typeof(PlayerControl), NetworkChannels.Default,
            static (NetworkBehaviour b, ref NetworkReader r) => ((PlayerControl)b).RunRpcChatRefused(r.ReadString()));
        RemoteCalls.Register(CmdSwitchTeamId, nameof(CmdSwitchTeam), RemoteCallKind.Command, typeof(PlayerControl), NetworkChannels.Default,
            static (NetworkBehaviour b, ref NetworkReader r) => ((PlayerControl)b).RunCmdSwitchTeam(r.ReadString()), TeamChoiceRate);
        RemoteCalls.Register(RpcSwitchTeamId, nameof(RpcSwitchTeam), RemoteCallKind.ClientRpc, typeof(PlayerControl), NetworkChannels.Default,
            static (NetworkBehaviour b, ref NetworkReader r) => ((PlayerControl)b).RunRpcSwitchTeam(r.ReadString()));
        // This command has no client call of the same stem. Its answer comes in two parts:
        // RpcUpdateName for the name and RpcGetPlayersData for the pieces of player data.
        RemoteCalls.Register(CmdSyncPlayersDataId, nameof(CmdSyncPlayersData), RemoteCallKind.Command, typeof(PlayerControl), NetworkChannels.Default,
            static (NetworkBehaviour b, ref NetworkReader r) => ((PlayerControl)b).RunCmdSyncPlayersData(r.ReadString()), NameAnnouncementRate);
        RemoteCalls.Register(RpcUpdateNameId, nameof(RpcUpdateName), RemoteCallKind.ClientRpc, typeof(PlayerControl), NetworkChannels.Default,
            static (NetworkBehaviour b, ref NetworkReader r) => ((PlayerControl)b).RunRpcUpdateName(r.ReadString()));
        RemoteCalls.Register(RpcGetPlayersDataId, nameof(RpcGetPlayersData), RemoteCallKind.ClientRpc, typeof(PlayerControl), NetworkChannels.Default,
            static (NetworkBehaviour b, ref NetworkReader r) => ((PlayerControl)b).RunRpcGetPlayersData(r.ReadString(), r.ReadPackedInt32()));
    }

    /// <summary>
    /// The shape of all command methods: refuse if sending is not allowed, run the body in place on
    /// the host, otherwise write the arguments and send. The permission test comes first, so a
    /// refused call does nothing at all, not even on the host.
    /// </summary>
    public void CmdGrenade(string? _grenadeData)
    {
        if (!CanSendCommand(nameof(CmdGrenade))) return;
        if (RunsCommandsHere)
        {
            // The body takes a non-null string, so the host path turns null into an empty text
            // before calling it. The return that follows keeps the host from sending the same
            // command as a message too.
            RunCmdGrenade(_grenadeData ?? "");
            return;
        }
        // The message is opened with the kind and id it was registered under, and the arguments
        // follow in the order the reader takes them.
        var w = BeginCall(RemoteCallKind.Command, CmdGrenadeId);
        w.WriteString(_grenadeData);
        SendCommand(w, NetworkChannels.Default);
    }

    /// <summary>
    /// The server relays the text without reading it; its layout matters only to the code that
    /// builds it and to ReplicateGrenade.
    /// </summary>
    private void RunCmdGrenade(string _grenadeData)
    {
        RpcGrenade(_grenadeData);
    }

    /// <summary>
    /// The shape of the client calls: test that the server is running, write the arguments, send.
    /// Nothing is applied here; the effect belongs to RunRpcGrenade on the receiving side.
    /// </summary>
    public void RpcGrenade(string? _grenadeData)
    {
        if (!CanSendRpc(nameof(RpcGrenade))) return;
        var w = BeginCall(RemoteCallKind.ClientRpc, RpcGrenadeId);
        w.WriteString(_grenadeData);
        SendRpc(w, NetworkChannels.Default);
    }

    private void RunRpcGrenade(string _grenadeData)
    {
        // The relay reaches the thrower's own client as well. Without this test the owner's copy
        // would also create a replica of the grenade it threw.
        if (IsLocalPlayer) return;
        ReplicateGrenade(_grenadeData);
    }

    public void CmdCallAnimation(string? _animName)
    {
        if (!CanSendCommand(nameof(CmdCallAnimation))) return;
        if (RunsCommandsHere)
        {
            RunCmdCallAnimation(_animName ?? "");
            return;
        }
        var w = BeginCall(RemoteCallKind.Command, CmdCallAnimationId);
        w.WriteString(_animName);
        SendCommand(w, NetworkChannels.Default);
    }

    /// <summary>
    /// The state name is passed on unchecked by this body, so a receiving copy must cope with a
    /// name its animator does not have.
    /// </summary>
    private void RunCmdCallAnimation(string _animName)
    {
        RpcCallAnimation(_animName);
    }

    public void RpcCallAnimation(string? _animName)
    {
        if (!CanSendRpc(nameof(RpcCallAnimation))) return;
        var w = BeginCall(RemoteCallKind.ClientRpc, RpcCallAnimationId);
        w.WriteString(_animName);
        SendRpc(w, NetworkChannels.Default);
    }

    private void RunRpcCallAnimation(string _animName)
    {
        // The owner's copy ignores the echo of its own request, so the relay cannot restart a
        // cross-fade there after a round trip.
        if (IsLocalPlayer) return;
        CrossFadeRemoteAnimation(_animName);
    }

    /// <summary>
    /// The latency travels as text all the way and is only turned into a number by the receivers,
    /// so sender and readers must agree on the number format.
    /// </summary>
    public void CmdUpdateLatency(string? _latency)
    {
        if (!CanSendCommand(nameof(CmdUpdateLatency))) return;
        if (RunsCommandsHere)
        {
            RunCmdUpdateLatency(_latency ?? "");
            return;
        }
        var w = BeginCall(RemoteCallKind.Command, CmdUpdateLatencyId);
        w.WriteString(_latency);
        SendCommand(w, NetworkChannels.Default);
    }

    private void RunCmdUpdateLatency(string _latency)
    {
        // The relay goes first because the ping check may remove this player; in this order the
        // peers have been sent the last sample before that happens.
        RpcUpdateLatency(_latency);
        CheckPingLimit(_latency);
    }

    public void RpcUpdateLatency(string? _latency)
    {
        if (!CanSendRpc(nameof(RpcUpdateLatency))) return;
        var w = BeginCall(RemoteCallKind.ClientRpc, RpcUpdateLatencyId);
        w.WriteString(_latency);
        SendRpc(w, NetworkChannels.Default);
    }

    private void RunRpcUpdateLatency(string _latency)
    {
        // There is no local-player test, so the owner's copy takes its latency from the relay like
        // the remote copies do.
        ApplyLatency(_latency);
    }

    /// <summary>
    /// Movement calls this only when the sprint state changes, with 1 for start and 0 for stop, so
    /// a held sprint costs one message and not one per frame.
    /// </summary>
    public void CmdRunning(int _run)
    {
        if (!CanSendCommand(nameof(CmdRunning))) return;
        if (RunsCommandsHere)
        {
            RunCmdRunning(_run);
            return;
        }
        var w = BeginCall(RemoteCallKind.Command, CmdRunningId);
        w.WritePackedInt32(_run);
        SendCommand(w, NetworkChannels.Default);
    }

    private void RunCmdRunning(int _run)
    {
        RpcRunning(_run);
    }

    public void RpcRunning(int _run)
    {
        if (!CanSendRpc(nameof(RpcRunning))) return;
        var w = BeginCall(RemoteCallKind.ClientRpc, RpcRunningId);
        w.WritePackedInt32(_run);
        SendRpc(w, NetworkChannels.Default);
    }

    private void RunRpcRunning(int _run)
    {
        // The owner has set its running field before sending, so the echo is old news to it. If it
        // starts and stops sprinting within one round trip, the echo of the 1 would arrive when
        // the field is already false and switch it back on for a while.
        if (IsLocalPlayer) return;
        // Any value but zero counts as running: 1 and -1 both give true, 0 gives false.
        ApplyRunning(_run != 0);
    }

    public void CmdShoot(string? _shootData)
    {
        if (!CanSendCommand(nameof(CmdShoot))) return;
        if (RunsCommandsHere)
        {
            RunCmdShoot(_shootData ?? "");
            return;
        }
        var w = BeginCall(RemoteCallKind.Command, CmdShootId);
        w.WriteString(_shootData);
        // Must stay on the Shots channel, as registered, and not on Default like the other
        // commands.
        SendCommand(w, NetworkChannels.Shots);
    }

    private void RunCmdShoot(string _shootData)
    {
        RpcShoot(_shootData);
    }

    public void RpcShoot(string? _shootData)
    {
        if (!CanSendRpc(nameof(RpcShoot))) return;
        var w = BeginCall(RemoteCallKind.ClientRpc, RpcShootId);
        w.WriteString(_shootData);
        SendRpc(w, NetworkChannels.Shots);
    }

    private void RunRpcShoot(string _shootData)
    {
        // The shooter's copy drops the relay, since replaying it would fire the owner's weapon a
        // second time for one shot.
        if (IsLocalPlayer) return;
        ReplayShot(_shootData);
    }

    /// <summary>
    /// The four texts are kept apart and not joined, so their order is the only thing that tells
    /// them apart on the wire.
    /// </summary>
    public void CmdDamageAll(string? _dmgData, string? _dmgType, string? _eventPos, string? _owner)
    {
        if (!CanSendCommand(nameof(CmdDamageAll))) return;
        if (RunsCommandsHere)
        {
            RunCmdDamageAll(_dmgData ?? "", _dmgType ?? "", _eventPos ?? "", _owner ?? "");
            return;
        }
        var w = BeginCall(RemoteCallKind.Command, CmdDamageAllId);
        w.WriteString(_dmgData);
        w.WriteString(_dmgType);
        w.WriteString(_eventPos);
        w.WriteString(_owner);
        SendCommand(w, NetworkChannels.Default);
    }

    private void RunCmdDamageAll(string _dmgData, string _dmgType, string _eventPos, string _owner)
    {
        // The server decides here whether the report goes out. If the check answers false, the
        // command ends without a relay and no peer applies the damage, the reporter included.
        if (!RelaysExplosionReport(_dmgData, _dmgType, _eventPos, _owner)) return;
        RpcDamageAll(_dmgData, _dmgType, _eventPos, _owner);
    }

    public void RpcDamageAll(string? _dmgData, string? _dmgType, string? _eventPos, string? _owner)
    {
        if (!CanSendRpc(nameof(RpcDamageAll))) return;
        var w = BeginCall(RemoteCallKind.ClientRpc, RpcDamageAllId);
        w.WriteString(_dmgData);
        w.WriteString(_dmgType);
        w.WriteString(_eventPos);
        w.WriteString(_owner);
        SendRpc(w, NetworkChannels.Default);
    }

    private void RunRpcDamageAll(string _dmgData, string _dmgType, string _eventPos, string _owner)
    {
        // No local-player test: the soldier who reported the explosion applies it from the relay
        // too, so a report the server holds back has no effect through this path anywhere.
        ApplyExplosionDamage(_dmgData, _dmgType, _eventPos, _owner);
    }

    /// <summary>
    /// Called on the shooter's soldier, not on the one hit: _Id names the target, and the component
    /// that sends the call tells the peers who fired.
    /// </summary>
    public void CmdTakeDmg(int _dmg, int _Id, int _weaponId, bool _headshot)
    {
        if (!CanSendCommand(nameof(CmdTakeDmg))) return;
        if (RunsCommandsHere)
        {
            RunCmdTakeDmg(_dmg, _Id, _weaponId, _headshot);
            return;
        }
        var w = BeginCall(RemoteCallKind.Command, CmdTakeDmgId);
        w.WritePackedInt32(_dmg);
        w.WritePackedInt32(_Id);
        w.WritePackedInt32(_weaponId);
        w.WriteBool(_headshot);
        SendCommand(w, NetworkChannels.Default);
    }

    /// <summary>
    /// Two checks stand before the relay. The first judges damage and weapon, and gets the
    /// command's name because the bot command shares it. The second looks the target up by a text
    /// key, so an _Id of 12 is searched as PLAYER_ID_PREFIX followed by 12.
    /// </summary>
    private void RunCmdTakeDmg(int _dmg, int _Id, int _weaponId, bool _headshot)
    {
        if (!RelaysBulletHit(nameof(CmdTakeDmg), _dmg, _weaponId)) return;
        // No peer could apply a hit on a soldier the server does not know (one that just left, or a made-up id):
        // relaying it would only send it to everyone. An honest client meets this when its target quits, so no warning.
        if (Networking.PlayersManager.GetPlayer(App, Networking.PlayersManager.PLAYER_ID_PREFIX + _Id) == null) return;
        // Reached only when both checks have passed; the values go out exactly as they came in,
        // headshot flag included.
        RpcTakeDmg(_dmg, _Id, _weaponId, _headshot);
    }

    public void RpcTakeDmg(int _dmg, int _Id, int _weaponId, bool _headshot)
    {
        if (!CanSendRpc(nameof(RpcTakeDmg))) return;
        var w = BeginCall(RemoteCallKind.ClientRpc, RpcTakeDmgId);
        w.WritePackedInt32(_dmg);
        w.WritePackedInt32(_Id);
        w.WritePackedInt32(_weaponId);
        w.WriteBool(_headshot);
        SendRpc(w, NetworkChannels.Default);
    }

    private void RunRpcTakeDmg(int _dmg, int _Id, int _weaponId, bool _headshot)
    {
        // Runs on the shooter's component on each receiving peer, which is why _Id has to travel
        // along: the soldier to be hurt is a different object from this one.
        ApplyBulletHit(_dmg, _Id, _weaponId, _headshot);
    }

    /// <summary>
    /// Takes the same four values as CmdTakeDmg, but _Id is looked up among the bots. A soldier's
    /// id sent here would be searched under the wrong prefix.
    /// </summary>
    public void CmdTakeNPCDmg(int _dmg, int _Id, int _weaponId, bool _headshot)
    {
        if (!CanSendCommand(nameof(CmdTakeNPCDmg))) return;
        if (RunsCommandsHere)
        {
            RunCmdTakeNPCDmg(_dmg, _Id, _weaponId, _headshot);
            return;
        }
        var w = BeginCall(RemoteCallKind.Command, CmdTakeNPCDmgId);
        w.WritePackedInt32(_dmg);
        w.WritePackedInt32(_Id);
        w.WritePackedInt32(_weaponId);
        w.WriteBool(_headshot);
        SendCommand(w, NetworkChannels.Default);
    }

    private void RunCmdTakeNPCDmg(int _dmg, int _Id, int _weaponId, bool _headshot)
    {
        if (!RelaysBulletHit(nameof(CmdTakeNPCDmg), _dmg, _weaponId)) return;
        // The lookup key is BotIdPrefix followed by the number, so 7 gives the prefix and then 7.
        // If Bots is null the pattern does not match, the lookup is skipped and the hit is
        // relayed; it is dropped only when a bot list exists and does not hold the id.
        if (Bots is { } bots && bots.GetNpc(BotIdPrefix + _Id) == null) return; // as for soldiers: no hit on a bot no one knows
        RpcTakeNPCDmg(_dmg, _Id, _weaponId, _headshot);
    }

    public void RpcTakeNPCDmg(int _dmg, int _Id, int _weaponId, bool _headshot)
    {
        if (!CanSendRpc(nameof(RpcTakeNPCDmg))) return;
        var w = BeginCall(RemoteCallKind.ClientRpc, RpcTakeNPCDmgId);
        w.WritePackedInt32(_dmg);
        w.WritePackedInt32(_Id);
        w.WritePackedInt32(_weaponId);
        w.WriteBool(_headshot);
        SendRpc(w, NetworkChannels.Default);
    }

    private void RunRpcTakeNPCDmg(int _dmg, int _Id, int _weaponId, bool _headshot)
    {
        // The bot counterpart of RunRpcTakeDmg, kept as its own call so that a bot and a soldier
        // with the same number cannot be mixed up.
        ApplyBotHit(_dmg, _Id, _weaponId, _headshot);
    }

    public void CmdRespawn(string? _spName)
    {
        if (!CanSendCommand(nameof(CmdRespawn))) return;
        if (RunsCommandsHere)
        {
            RunCmdRespawn(_spName ?? "");
            return;
        }
        var w = BeginCall(RemoteCallKind.Command, CmdRespawnId);
        w.WriteString(_spName);
        SendCommand(w, NetworkChannels.Default);
    }

    private void RunCmdRespawn(string _spName)
    {
        // The spawn text is relayed as it came; this body neither picks nor checks a spawn point.
        RpcRespawn(_spName);
    }

    public void RpcRespawn(string? _spName)
    {
        if (!CanSendRpc(nameof(RpcRespawn))) return;
        var w = BeginCall(RemoteCallKind.ClientRpc, RpcRespawnId);
        w.WriteString(_spName);
        SendRpc(w, NetworkChannels.Default);
    }

    private void RunRpcRespawn(string _spName)
    {
        // The owner is not skipped, so it too begins its deployment when the relay arrives, and
        // from the same text as the others.
        StartRespawn(_spName);
    }

    public void CmdSendChat(string? _chat)
    {
        if (!CanSendCommand(nameof(CmdSendChat))) return;
        if (RunsCommandsHere)
        {
            RunCmdSendChat(_chat ?? "");
            return;
        }
        var w = BeginCall(RemoteCallKind.Command, CmdSendChatId);
        w.WriteString(_chat);
        SendCommand(w, NetworkChannels.Default);
    }

    private void RunCmdSendChat(string _chat)
    {
        // Unlike most commands, this body sends nothing by itself: HandleChatOnServer gets the raw
        // line and has to decide whether peers see it.
        HandleChatOnServer(_chat);
    }

    public void RpcSendChat(string? _chat)
    {
        if (!CanSendRpc(nameof(RpcSendChat))) return;
        var w = BeginCall(RemoteCallKind.ClientRpc, RpcSendChatId);
        w.WriteString(_chat);
        SendRpc(w, NetworkChannels.Default);
    }

    private void RunRpcSendChat(string _chat)
    {
        // The sender is not filtered out, so a player sees a line of its own through the relay, as
        // everyone else does.
        ShowChat(_chat);
    }

    public void CmdVoteKick(uint _id, uint _by)
    {
        if (!CanSendCommand(nameof(CmdVoteKick))) return;
        if (RunsCommandsHere)
        {
            RunCmdVoteKick(_id, _by);
            return;
        }
        var w = BeginCall(RemoteCallKind.Command, CmdVoteKickId);
        w.WritePackedUInt32(_id);
        w.WritePackedUInt32(_by);
        SendCommand(w, NetworkChannels.Default);
    }

    private void RunCmdVoteKick(uint _id, uint _by)
    {
        // The vote is server business, so no client call is made here. _by is an argument filled
        // in by the caller, separate from the component the command arrived on.
        StartVoteKick(_id, _by);
    }

    /// <summary>
    /// Called directly on the server, with no command leading to it. It is sent with SendRpc, so
    /// narrowing it down to one player is left to RunRpcErrorPanel.
    /// </summary>
    public void RpcErrorPanel(string? _title, string? _reason)
    {
        if (!CanSendRpc(nameof(RpcErrorPanel))) return;
        var w = BeginCall(RemoteCallKind.ClientRpc, RpcErrorPanelId);
        w.WriteString(_title);
        w.WriteString(_reason);
        SendRpc(w, NetworkChannels.Default);
    }

    private void RunRpcErrorPanel(string _title, string _reason)
    {
        // Only the peer that owns this soldier stores the notice; without the test, an error meant
        // for one player would overwrite the stored texts on other clients too.
        if (!IsLocalPlayer) return;
        App.Preferences.SetString(ErrorTitleKey, _title);
        App.Preferences.SetString(ErrorReasonKey, _reason);
    }

    /// <summary>To the sender's own client only: the server dropped its chat line, and why.</summary>
    public void RpcChatRefused(string? _line)
    {
        if (!CanSendRpc(nameof(RpcChatRefused))) return;
        var w = BeginCall(RemoteCallKind.ClientRpc, RpcChatRefusedId);
        w.WriteString(_line);
        // The one client call here that uses SendRpcToOwner, so the refused line is not handed to
        // the other players.
        SendRpcToOwner(w, NetworkChannels.Default);
    }

    private void RunRpcChatRefused(string _line)
    {
        // Even with the send limited to the owner, the test keeps the notice away from a copy that
        // is not the local player.
        if (IsLocalPlayer) ShowChatRefused(_line);
    }

    public void CmdSwitchTeam(string? _team)
    {
        if (!CanSendCommand(nameof(CmdSwitchTeam))) return;
        if (RunsCommandsHere)
        {
            RunCmdSwitchTeam(_team ?? "");
            return;
        }
        var w = BeginCall(RemoteCallKind.Command, CmdSwitchTeamId);
        w.WriteString(_team);
        SendCommand(w, NetworkChannels.Default);
    }

    private void RunCmdSwitchTeam(string _team)
    {
        // The team text is relayed without a check in this body, so ApplyTeam receives it just as
        // the owner's side sent it, or empty if the host passed null.
        RpcSwitchTeam(_team);
    }

    public void RpcSwitchTeam(string? _team)
    {
        if (!CanSendRpc(nameof(RpcSwitchTeam))) return;
        var w = BeginCall(RemoteCallKind.ClientRpc, RpcSwitchTeamId);
        w.WriteString(_team);
        SendRpc(w, NetworkChannels.Default);
    }

    private void RunRpcSwitchTeam(string _team)
    {
        // All copies take the team from the relay, the owner's included, so after CmdSwitchTeam
        // the owner's team field still holds the old value until the answer arrives.
        ApplyTeam(_team);
    }

    /// <summary>
    /// The name is sent as given; the cleaning happens in RunCmdSyncPlayersData, which both the
    /// host path and the network path go through.
    /// </summary>
    public void CmdSyncPlayersData(string? _name)
    {
        if (!CanSendCommand(nameof(CmdSyncPlayersData))) return;
        if (RunsCommandsHere)
        {
            RunCmdSyncPlayersData(_name ?? "");
            return;
        }
        var w = BeginCall(RemoteCallKind.Command, CmdSyncPlayersDataId);
        w.WriteString(_name);
        SendCommand(w, NetworkChannels.Default);
    }

    private void RunCmdSyncPlayersData(string _name)
    {
        // A name travels inside the wire texts of every peer: the server passes on only a clean one.
        _name = Match.PlayerNameSanitizer.Sanitize(_name, Networking.PlayersManager.PLAYER_ID_PREFIX + NetId);
        // What goes out is the cleaned name, not the argument as received. It is sent before the
        // data transfer is started, so the peers are told the name first.
        RpcUpdateName(_name);
        StartPlayersDataTransfer();
    }

    public void RpcUpdateName(string? _myName)
    {
        if (!CanSendRpc(nameof(RpcUpdateName))) return;
        var w = BeginCall(RemoteCallKind.ClientRpc, RpcUpdateNameId);
        w.WriteString(_myName);
        SendRpc(w, NetworkChannels.Default);
    }

    private void RunRpcUpdateName(string _myName)
    {
        // The owner keeps the name it already has, so if the server's cleaning changed it, the
        // owner's _playerID does not pick up the change here.
        if (IsLocalPlayer) return;
        // The name is cleaned again on arrival, with the same prefix and NetId as on the server,
        // so _playerID is set only from a sanitized text whatever the message held.
        _playerID = Match.PlayerNameSanitizer.Sanitize(_myName, Networking.PlayersManager.PLAYER_ID_PREFIX + NetId);
    }

    /// <summary>
    /// Carries one piece of the player-data text together with a size. SendRpc is used, so the
    /// pieces are not limited to the joiner on the way; RunRpcGetPlayersData does that.
    /// </summary>
    public void RpcGetPlayersData(string? _data, int _size)
    {
        if (!CanSendRpc(nameof(RpcGetPlayersData))) return;
        var w = BeginCall(RemoteCallKind.ClientRpc, RpcGetPlayersDataId);
        w.WriteString(_data);
        w.WritePackedInt32(_size);
        SendRpc(w, NetworkChannels.Default);
    }

    private void RunRpcGetPlayersData(string _data, int _size)
    {
        // Other clients receive the piece on their remote copy of the joiner and drop it here, so
        // they do not collect data meant for someone else.
        if (!IsLocalPlayer) return;
        // On the host the server is in the same process and already holds the data, so collecting
        // is skipped there.
        if (!ServerActive) CollectPlayersDataPiece(_data, _size);
        // Stands outside the server test so that the host asks for a team as well. It runs for
        // every piece, so the test for "Lobby" inside it is what ends the requests once a team has
        // been applied.
        RequestTeamWhileInLobby();
    }

    // ---- effects owned by other topics ----

    /// <summary>A remote copy creates the replica of a thrown grenade (weapons work).</summary>
    partial void ReplicateGrenade(string grenadeData);

    /// <summary>A remote copy cross-fades its body animator to the named state in 0.1 s, if the animator is initialised (presentation work).</summary>
    partial void CrossFadeRemoteAnimation(string animName);

    /// <summary>Every copy stores the relayed latency text, read as a float, in its latency field (latency work).</summary>
    partial void ApplyLatency(string latency);

    /// <summary>Server, after relaying: counts high-ping samples and removes the player over the limit (latency work).</summary>
    partial void CheckPingLimit(string latency);

    /// <summary>A remote copy takes over the owner's sprint state (movement work).</summary>
    partial void ApplyRunning(bool running);

    /// <summary>A remote copy fires its held weapon along the shot text's direction (weapons work).</summary>
    partial void ReplayShot(string shootData);

    /// <summary>Every copy applies an explosion's damage report and shows the explosion (damage work).</summary>
    partial void ApplyExplosionDamage(string dmgData, string dmgType, string eventPos, string owner);

    /// <summary>Every copy applies a bullet hit to the soldier with instance id <paramref name="id"/>; this soldier is the shooter (damage work).</summary>
    partial void ApplyBulletHit(int dmg, int id, int weaponId, bool headshot);

    /// <summary>Every copy applies a bullet hit to the bot with instance id <paramref name="id"/> (damage work).</summary>
    partial void ApplyBotHit(int dmg, int id, int weaponId, bool headshot);

    /// <summary>Every copy starts the deployment sequence for the spawn text (life-cycle work).</summary>
    partial void StartRespawn(string spName);

    /// <summary>Server: chat handling and slash commands (match work).</summary>
    partial void HandleChatOnServer(string chat);

    /// <summary>Every copy shows a chat line and runs client-side slash commands (match work).</summary>
    partial void ShowChat(string chat);

    /// <summary>The owner's peer: the server dropped this player's chat line.</summary>
    partial void ShowChatRefused(string line);

    /// <summary>Server: starts a vote to remove the soldier or bot <paramref name="id"/>, asked for by <paramref name="by"/> (match work).</summary>
    partial void StartVoteKick(uint id, uint by);

    /// <summary>Every copy sets the soldier's team (match work).</summary>
    partial void ApplyTeam(string team);

    /// <summary>Server, after relaying the name: sends the joiner the player data in pieces (data-sync work).</summary>
    partial void StartPlayersDataTransfer();

    /// <summary>The owner's copy on a client collects one piece of the player-data text (data-sync work).</summary>
    partial void CollectPlayersDataPiece(string data, int size);

    /// <summary>The owner's copy, the host's included, asks for a team while still in "Lobby" (match work).</summary>
    partial void RequestTeamWhileInLobby();

}
