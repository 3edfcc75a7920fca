using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Networking;
using Hedgerow.Engine.Physics;
using Hedgerow.Game.Combat;

namespace Hedgerow.Game.Bots;

// The bot's seven client remote calls, all sent by the host and run on every client, the host's own included:
// call ids, channels, arguments in wire order. Sending needs a running server ("RPC Function X called on client.");
// the layer checks the receiving side. The pose text and how the other peers follow it are here too.
public sealed partial class NpcControl
{
    /// <summary>The name the component type is registered under.</summary>
    public const string NetworkTypeName = "NpcControl";

    public const uint RpcGrenadeId = 0xca143c7c;
    public const uint RpcCallAnimationId = 0x86b61f74;
    public const uint RpcShootId = 0xa46aa6cd;
    public const uint RpcTakeDmgId = 0x5d12e625;
    public const uint RpcTakeNpcDmgId = 0x2b8623d6;
    public const uint RpcSyncTransformId = 0xb6d5c3bf;
    public const uint RpcGrenadeHitsId = 0x5b1e0a47;

    static NpcControl()
    {
        RemoteCalls.Register(RpcGrenadeId, nameof(RpcGrenade), RemoteCallKind.ClientRpc, typeof(NpcControl), NetworkChannels.Default,
            static (NetworkBehaviour b, ref NetworkReader r) => ((NpcControl)b).RunRpcGrenade(r.ReadString()));
        RemoteCalls.Register(RpcCallAnimationId, nameof(RpcCallAnimation), RemoteCallKind.ClientRpc, typeof(NpcControl), NetworkChannels.Default,
            static (NetworkBehaviour b, ref NetworkReader r) => ((NpcControl)b).RunRpcCallAnimation(r.ReadString()));
        RemoteCalls.Register(RpcShootId, nameof(RpcShoot), RemoteCallKind.ClientRpc, typeof(NpcControl), NetworkChannels.Shots,
            static (NetworkBehaviour b, ref NetworkReader r) =>
            {
                Span<char> text = stackalloc char[NpcTexts.MaxShotChars];
                ((NpcControl)b).RunRpcShoot(text[..r.ReadStringInto(text)]);
            });
        RemoteCalls.Register(RpcTakeDmgId, nameof(RpcTakeDmg), RemoteCallKind.ClientRpc, typeof(NpcControl), NetworkChannels.Default,
            static (NetworkBehaviour b, ref NetworkReader r) => ((NpcControl)b).RunRpcTakeDmg(r.ReadPackedInt32(), r.ReadPackedInt32()));
        RemoteCalls.Register(RpcTakeNpcDmgId, nameof(RpcTakeNpcDmg), RemoteCallKind.ClientRpc, typeof(NpcControl), NetworkChannels.Default,
            static (NetworkBehaviour b, ref NetworkReader r) => ((NpcControl)b).RunRpcTakeNpcDmg(r.ReadPackedInt32(), r.ReadPackedInt32()));
        RemoteCalls.Register(RpcSyncTransformId, nameof(RpcSyncTransform), RemoteCallKind.ClientRpc, typeof(NpcControl), NetworkChannels.Shots,
            static (NetworkBehaviour b, ref NetworkReader r) =>
            {
                Span<char> text = stackalloc char[NpcTexts.MaxPoseChars];
                ((NpcControl)b).RunRpcSyncTransform(text[..r.ReadStringInto(text)]);
            });
        RemoteCalls.Register(RpcGrenadeHitsId, nameof(RpcGrenadeHits), RemoteCallKind.ClientRpc, typeof(NpcControl), NetworkChannels.Default,
            static (NetworkBehaviour b, ref NetworkReader r) => ((NpcControl)b).RunRpcGrenadeHits(r.ReadString()));
    }

    private bool HostsHere => ServerActive;

    public void RpcGrenade(string? _grenadeData)
    {
        if (!CanSendRpc(nameof(RpcGrenade))) return;
        var w = BeginCall(RemoteCallKind.ClientRpc, RpcGrenadeId);
        w.WriteString(_grenadeData);
        SendRpc(w, NetworkChannels.Default);
    }

    // The host threw the real grenade; the others show a replica that only flies.
    private void RunRpcGrenade(string _grenadeData)
    {
        if (HostsHere || gameLib == null) return;
        if (!GrenadeText.TryParse(_grenadeData, out GrenadeLaunch launch)) return;
        var cam = weaponCam.IsAlive() ? weaponCam : Transform;
        Vector3 position = cam.Position + 2f * cam.Forward - 0.5f * cam.Right;
        var grenade = gameLib.CreateGrenade(this, position, cam.Rotation, replica: true);
        if (!grenade.IsAlive()) return;
        var body = grenade.GetComponent<Rigidbody>();
        grenade.Transform.Position = launch.Position;
        grenade.Transform.EulerAngles = launch.EulerAngles;
        if (!body.IsAlive()) return;
        body.MaxAngularVelocity = 15f;
        body.Position = launch.Position;
        body.Velocity = launch.Velocity;
        body.AddTorque(launch.Spin, ForceMode.Impulse);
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
        if (HostsHere || _animName.Length == 0) return;
        if (_anim.IsAlive() && _anim.IsInitialized) _anim.CrossFadeInFixedTime(_animName, 0.1f);
    }

    // The texts a bot sends many times a second are built in place and read back into a buffer: a match of 32 bots
    // made two strings of each, one on the host and one on its own client.
    public void RpcShoot(ReadOnlySpan<char> _shootData)
    {
        if (!CanSendRpc(nameof(RpcShoot))) return;
        var w = BeginCall(RemoteCallKind.ClientRpc, RpcShootId);
        w.WriteChars(_shootData);
        SendRpc(w, NetworkChannels.Shots);
    }

    private void RunRpcShoot(ReadOnlySpan<char> _shootData)
    {
        if (NpcTexts.TryParseShot(_shootData, out Vector3 direction)) FireBullet(direction);
    }

    public void RpcTakeDmg(int _dmg, int _Id)
    {
        if (!CanSendRpc(nameof(RpcTakeDmg))) return;
        var w = BeginCall(RemoteCallKind.ClientRpc, RpcTakeDmgId);
        w.WritePackedInt32(_dmg);
        w.WritePackedInt32(_Id);
        SendRpc(w, NetworkChannels.Default);
    }

    private void RunRpcTakeDmg(int _dmg, int _Id) => DamageSoldier(_dmg, _Id);

    public void RpcTakeNpcDmg(int _dmg, int _Id)
    {
        if (!CanSendRpc(nameof(RpcTakeNpcDmg))) return;
        var w = BeginCall(RemoteCallKind.ClientRpc, RpcTakeNpcDmgId);
        w.WritePackedInt32(_dmg);
        w.WritePackedInt32(_Id);
        SendRpc(w, NetworkChannels.Default);
    }

    private void RunRpcTakeNpcDmg(int _dmg, int _Id) => DamageBot(_dmg, _Id);

    /// <summary>
    /// The server, with no soldier in the match to carry this bot's grenade report, applied it to the bots itself:
    /// the same victims for every other peer, so a watcher (a replay) counts what the server did.
    /// </summary>
    public void RpcGrenadeHits(string? _victims)
    {
        if (!CanSendRpc(nameof(RpcGrenadeHits))) return;
        var w = BeginCall(RemoteCallKind.ClientRpc, RpcGrenadeHitsId);
        w.WriteString(_victims);
        SendRpc(w, NetworkChannels.Default);
    }

    private readonly List<DamageLine> _grenadeHits = new();

    private void RunRpcGrenadeHits(string _victims)
    {
        if (HostsHere || !DamageReportText.TryParseVictims(_victims, _grenadeHits)) return;
        Player.BotGrenadeHits.ApplyWithoutSoldiers(App, _grenadeHits, GameObject.Name);
        _grenadeHits.Clear();
    }

    public void RpcSyncTransform(ReadOnlySpan<char> _syncData)
    {
        if (!CanSendRpc(nameof(RpcSyncTransform))) return;
        var w = BeginCall(RemoteCallKind.ClientRpc, RpcSyncTransformId);
        w.WriteChars(_syncData);
        SendRpc(w, NetworkChannels.Shots);
    }

    private void RunRpcSyncTransform(ReadOnlySpan<char> _syncData)
    {
        if (!NpcTexts.TryParsePose(_syncData, out NpcPose pose)) return;
        _recivedPos = pose.Position;
        _recivedRot = pose.Yaw;
        _recivedAim = pose.Aim;
        crouch = pose.Crouch;
        if (HostsHere) return;
        running = pose.Running;
        _teamHeard = true;
        if (team != pose.Team) team = pose.Team;
    }

    private bool _teamHeard;

    /// <summary>
    /// Whether this peer knows the bot's team: the host always, every other peer once a pose text has come. Until
    /// then the field holds the template's team, which says nothing.
    /// </summary>
    public bool TeamKnown => HostsHere || _teamHeard;

    /// <summary>
    /// Host: the pose text now, whatever the bot is doing. A joiner learns a bot's team only from a pose, and a bot
    /// that stands still sends none; a joiner counting teams before then would count every such bot as the template's.
    /// </summary>
    public void AnnouncePose()
    {
        if (!HostsHere) return;
        _firstPoseSent = true;
        float aim = weaponCam.IsAlive() ? weaponCam.LocalEulerAngles.X : 0f;
        Vector3 v = myRigid.IsAlive() ? myRigid.Velocity : Vector3.Zero;
        Span<char> pose = stackalloc char[NpcTexts.MaxPoseChars];
        int length = NpcTexts.WritePose(pose, Transform.Position, v, Transform.EulerAngles.Y, aim, team, running, crouch);
        RpcSyncTransform(pose[..length]);
    }

    // ---- the pose ----

    private bool _firstPoseSent;

    /// <summary>
    /// Host, every frame while engaged: at most one pose text a second, and only after a move or a turn. The first
    /// text goes out at once, target or not: it is how the other peers learn the bot's team, and until then they
    /// would judge friendly fire by the wrong team.
    /// </summary>
    private void SendPoseThisFrame(float dt)
    {
        if (!ThinksHere) return;
        bool first = !_firstPoseSent;
        if (!first && !_target.IsAlive()) return;
        timer -= dt;
        if (timer > 0f && !first) return;
        timer = 1f;
        float yaw = Transform.EulerAngles.Y;
        if (!first && !NpcRules.PoseChanged(Transform.Position, _recivedPos, yaw, _recivedRot)) return;
        AnnouncePose();
    }

    /// <summary>
    /// Every physics step on the other peers: the body is steered toward the synced position with critically damped
    /// smoothing and turned toward the synced yaw; beyond 20 it is put there at once. Before the first text the body
    /// is left to the physics.
    /// </summary>
    private void FollowSyncedPose(float dt)
    {
        if (_recivedPos == Vector3.Zero || !myRigid.IsAlive()) return;
        Vector3 e = _recivedPos - Transform.Position;
        Vector3 wanted = NpcRules.FollowVelocity(e);
        myRigid.Velocity = SmoothDamp(myRigid.Velocity, wanted, ref velocity, 20f * dt, dt);

        Vector3 flat = myRigid.Velocity.WithY(0f);
        Quaternion facing = running && flat != Vector3.Zero ? Rotations.LookRotation(flat) : Rotations.Euler(0f, _recivedRot, 0f);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, facing, Mathf.Clamp01(5f * dt));
        if (weaponCam.IsAlive())
            weaponCam.LocalRotation = Quaternion.Slerp(weaponCam.LocalRotation, Rotations.Euler(_recivedAim, 0f, 0f), Mathf.Clamp01(30f * dt));

        if (!NpcRules.SnapsToSync(e)) return;
        Transform.Position = _recivedPos;
        myRigid.Position = _recivedPos;
        Transform.Rotation = Rotations.Euler(0f, _recivedRot, 0f);
        if (weaponCam.IsAlive()) weaponCam.LocalRotation = Rotations.Euler(_recivedAim, 0f, 0f);
    }

    private static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 state, float smoothTime, float dt)
    {
        float vx = state.X, vy = state.Y, vz = state.Z;
        var result = new Vector3(
            Mathf.SmoothDamp(current.X, target.X, ref vx, smoothTime, dt),
            Mathf.SmoothDamp(current.Y, target.Y, ref vy, smoothTime, dt),
            Mathf.SmoothDamp(current.Z, target.Z, ref vz, smoothTime, dt));
        state = new Vector3(vx, vy, vz);
        return result;
    }
}
