using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Networking;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Networking;

/// <summary>
/// Carries a soldier's pose to the other peers. The owner sends position, view angles, weapon id and stance as
/// one text at most twice a second, and only when it differs from what the server echoed back (or a weapon other
/// than id 0 is in hand); the server relays it to every client; every copy but the owner's steers its rigid body
/// toward the received pose with a smoothed velocity and snaps when it is too far off. Dead bodies fall freely
/// until the owner's held pose arrives.
/// </summary>
public sealed class PlayerNetTransform : NetworkBehaviour
{
    /// <summary>The name the component type is registered under.</summary>
    public const string NetworkTypeName = "PlayerNetTransform";

    public const uint CmdSyncTransformId = 0xf0f17bc1;
    public const uint RpcGetTransformId = 0xe00e4cdc;

    private const float HeadTurnRate = 15f;
    private const float BodyTurnRate = 5f;
    private const float DeadBodyTurnRate = 3f;

    /// <summary>Sends per second, at most.</summary>
    public float updateRate = PoseReplicationRules.UpdateRate;

    /// <summary>Time to the next send test.</summary>
    public float timer = PoseReplicationRules.FirstSendDelay;

    public float movementThreshold = PoseReplicationRules.MovementThreshold;
    public float snapDist = PoseReplicationRules.SnapDistance;

    /// <summary>State of the velocity smoothing on remote copies.</summary>
    public Vector3 velocity;

    /// <summary>Last received position; zero means nothing received yet.</summary>
    public Vector3 _recivedPos;
    public int _recivedRot;
    public int _recivedAim;

    /// <summary>The soldier on the same object.</summary>
    public PlayerControl? _player;

    static PlayerNetTransform()
    {
        RemoteCalls.Register(CmdSyncTransformId, nameof(CmdSyncTransform), RemoteCallKind.Command, typeof(PlayerNetTransform), NetworkChannels.Poses,
            static (NetworkBehaviour b, ref NetworkReader r) => ((PlayerNetTransform)b).RunCmdSyncTransform(r.ReadString()));
        RemoteCalls.Register(RpcGetTransformId, nameof(RpcGetTransform), RemoteCallKind.ClientRpc, typeof(PlayerNetTransform), NetworkChannels.Poses,
            static (NetworkBehaviour b, ref NetworkReader r) => ((PlayerNetTransform)b).RunRpcGetTransform(r.ReadString()));
    }

    protected override void Awake()
    {
        // The replication settings are the game's, whatever the template holds.
        updateRate = PoseReplicationRules.UpdateRate;
        timer = PoseReplicationRules.FirstSendDelay;
        movementThreshold = PoseReplicationRules.MovementThreshold;
        snapDist = PoseReplicationRules.SnapDistance;
        if (_player == null) _player = GetComponent<PlayerControl>();
    }

    /// <summary>Sending, on the owner's copy.</summary>
    protected override void Update()
    {
        if (!IsLocalPlayer || !_player.IsAlive()) return;
        timer = Mathf.MoveTowards(timer, 0f, Time.DeltaTime);
        if (timer > 0f) return;
        timer = 1f / updateRate;

        var position = Transform.Position;
        if (!PoseReplicationRules.SendDue(_recivedPos, position, _player._lookDir, _recivedAim, _recivedRot,
                _player.currentWeaponID, movementThreshold))
            return;
        var bodyVelocity = _player.myRigid.IsAlive() ? _player.myRigid.Velocity : Vector3.Zero;
        CmdSyncTransform(PoseText.Format(PoseText.Predict(position, bodyVelocity), _player._lookDir,
            _player.currentWeaponID, _player.crouch));
    }

    /// <summary>Steering, on every copy but the owner's.</summary>
    protected override void FixedUpdate()
    {
        if (IsLocalPlayer || !_player.IsAlive()) return;
        var body = _player.myRigid;
        if (!body.IsAlive()) return;
        float step = Time.FixedDeltaTime;

        if (PoseReplicationRules.LeftToPhysics(_player.health, _recivedPos))
        {
            var v = body.Velocity;
            var flat = new Vector3(v.X, 0f, v.Z);
            if (flat != Vector3.Zero && v.Length() > PoseReplicationRules.DeadBodyTurnSpeed)
                body.MoveRotation(Quaternion.Lerp(body.Rotation, Rotations.LookRotation(flat), step * DeadBodyTurnRate));
            return;
        }
        if (_recivedPos == Vector3.Zero) return;

        var gap = _recivedPos - body.Position;
        body.Velocity = PoseReplicationRules.SmoothDamp(body.Velocity, PoseReplicationRules.TargetVelocity(gap), ref velocity,
            step * PoseReplicationRules.SmoothingSteps, step);
        float yaw = PoseReplicationRules.FacingYaw(_player.running, body.Velocity, _recivedRot);
        body.MoveRotation(Quaternion.Lerp(body.Rotation, Rotations.Euler(0f, yaw, 0f), step * BodyTurnRate));
        var head = _player.playerCam;
        if (head.IsAlive())
            head.LocalRotation = Quaternion.Lerp(head.LocalRotation, Rotations.Euler(_recivedAim, 0f, 0f), Time.FrameDeltaTime * HeadTurnRate);

        if (PoseReplicationRules.ShouldSnap(gap, snapDist))
        {
            // The steering above aimed across the whole gap; kept after the jump, it would throw the body off.
            body.Velocity = Vector3.Zero;
            velocity = Vector3.Zero;
            Transform.Position = _recivedPos;
            Transform.Rotation = Rotations.Euler(0f, _recivedRot, 0f);
            body.MoveRotation(Transform.Rotation);
            if (head.IsAlive()) head.LocalRotation = Rotations.Euler(_recivedAim, 0f, 0f);
        }
    }

    public void CmdSyncTransform(string? _syncData)
    {
        if (!CanSendCommand(nameof(CmdSyncTransform))) return;
        if (RunsCommandsHere)
        {
            RunCmdSyncTransform(_syncData ?? "");
            return;
        }
        var w = BeginCall(RemoteCallKind.Command, CmdSyncTransformId);
        w.WriteString(_syncData);
        SendCommand(w, NetworkChannels.Poses);
    }

    private void RunCmdSyncTransform(string _syncData) => RpcGetTransform(_syncData);

    public void RpcGetTransform(string? _syncData)
    {
        if (!CanSendRpc(nameof(RpcGetTransform))) return;
        var w = BeginCall(RemoteCallKind.ClientRpc, RpcGetTransformId);
        w.WriteString(_syncData);
        SendRpc(w, NetworkChannels.Poses);
    }

    /// <summary>
    /// The soldier was just put at its deploy point, the same on every peer. The last pose received is the one from
    /// before, parked high above the map or where it died; without this every copy would steer back there until the
    /// owner's first pose of the new life arrived, half a second or more, out of the bots' sight and the blasts' reach.
    /// </summary>
    public void DeployedAt(Vector3 position, float yaw)
    {
        _recivedPos = position;
        _recivedRot = (int)MathF.Round(yaw);
        _recivedAim = 0;
        velocity = Vector3.Zero;
    }

    /// <summary>Every copy stores the pose, the owner's too (its echo); a malformed text is dropped whole.</summary>
    private void RunRpcGetTransform(string _syncData)
    {
        if (!PoseText.TryParse(_syncData, out var pose)) return;
        _recivedPos = pose.Position;
        _recivedRot = pose.Yaw;
        _recivedAim = pose.Pitch;
        if (IsLocalPlayer || !_player.IsAlive()) return;
        _player.currentWeaponID = pose.WeaponId;
        _player.crouch = pose.Crouch;
    }
}
