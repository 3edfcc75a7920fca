using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Bots;

// A fallen bot is kept by the host's bot manager and brought back as the next bot instead of building the whole
// figure again: a match of 32 bots would otherwise build a soldier's hierarchy, props and colliders at every
// respawn. Everything a life changes is put back here as a fresh bot has it; the network sees a new object.
public sealed partial class NpcControl
{
    private readonly record struct LocalPose(Transform Part, Vector3 Position, Quaternion Rotation, Vector3 Scale);

    /// <summary>The parts a life turns or scales, as the template built them; taken at the first set-up.</summary>
    private LocalPose[] _freshPoses = Array.Empty<LocalPose>();
    private bool[] _freshLodsShown = Array.Empty<bool>();
    private bool _freshLabelShown;
    private float _freshLabelAlpha;

    private void RememberFreshPoses()
    {
        if (_freshPoses.Length > 0) return;
        var parts = new List<Transform>(4);
        if (weaponCam.IsAlive()) parts.Add(weaponCam);
        if (playerLabel.IsAlive()) parts.Add(playerLabel.Transform);
        for (int i = 1; i < lods.Length && i < 3; i++)
            if (lods[i].IsAlive()) parts.Add(lods[i].Transform);
        _freshPoses = new LocalPose[parts.Count];
        for (int i = 0; i < parts.Count; i++)
            _freshPoses[i] = new LocalPose(parts[i], parts[i].LocalPosition, parts[i].LocalRotation, parts[i].LocalScale);
        _freshLodsShown = new bool[lods.Length];
        for (int i = 0; i < lods.Length; i++) _freshLodsShown[i] = lods[i].IsAlive() && lods[i].ActiveSelf;
        _freshLabelShown = playerLabel.IsAlive() && playerLabel.GameObject.ActiveSelf;
        _freshLabelAlpha = playerLabel.IsAlive() ? playerLabel.Alpha : 0f;
    }

    /// <summary>Host, at the end of the death: what is still under way stops before the bot is put away.</summary>
    internal void StopForParking()
    {
        CancelInvoke();
        vocal?.Stop();
        footstep?.Stop();
        gunSound?.Stop();
        if (myRigid.IsAlive())
        {
            myRigid.Velocity = Vector3.Zero;
            myRigid.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>
    /// Host, while the bot is still switched off: every field a life changed back to a fresh bot's, the figure in
    /// its first pose, at <paramref name="position"/> for <paramref name="newTeam"/>. The set-up at its next spawn
    /// then runs as for a new bot, choosing its range and weapon again.
    /// </summary>
    internal void ResetForReuse(Vector3 position, Quaternion rotation, string newTeam)
    {
        imServer = false;
        team = newTeam;
        _lastTeam = "";
        health = 100;
        dead = false;
        running = false;
        crouch = NpcRules.Standing;
        crouchTimer = 0f;
        stuckTimer = 0f;
        canShoot = true;
        shootRange = 0f;
        grenadeState = 0;
        kills = 0;
        _target = null;
        targetToMove = directionToTarget = gotHitFrom = myRigidVel = Vector3.Zero;
        footstepRate = 0f;
        grounded = true;
        groundType = "dirt";
        groundRaycastCooldown = 0f;
        fireRate = 0f;
        exposeTimer = 0f;
        _hideLabel = false;
        localPlayer = null;
        localCamDist = 100f;
        gameManager = null;
        timer = 0f;
        velocity = _recivedPos = Vector3.Zero;
        _recivedRot = _recivedAim = 0f;
        _setUp = false;
        _teamHeard = false;
        _firstPoseSent = false;
        _posedProp = null;
        _posedRunning = false;
        _posedRotation = default;
        _looseBody = null;

        foreach (var pose in _freshPoses)
        {
            pose.Part.SetLocalPositionAndRotation(pose.Position, pose.Rotation);
            pose.Part.LocalScale = pose.Scale;
        }
        if (playerLabel.IsAlive())
        {
            playerLabel.Alpha = _freshLabelAlpha;
            playerLabel.GameObject.SetActive(_freshLabelShown);
        }
        for (int i = 0; i < lods.Length && i < _freshLodsShown.Length; i++)
            if (lods[i].IsAlive()) lods[i].SetActive(_freshLodsShown[i]);
        HeldPropDrawing.Apply(gunHolder, true, ref _propDrawn);
        if (_anim.IsAlive()) _anim.ResetPlayback();
        Transform.SetPositionAndRotation(position, rotation);
        if (myRigid.IsAlive())
        {
            myRigid.Velocity = Vector3.Zero;
            myRigid.AngularVelocity = Vector3.Zero;
            myRigid.FrictionCap = float.PositiveInfinity;
        }
    }

    /// <summary>The props kept from the last life, all hidden but one chosen afresh, as for a new bot.</summary>
    private void ChooseKeptProp()
    {
        foreach (var prop in weaponProps) prop?.GameObject.SetActive(false);
        _weapon = weaponProps[App.Random.Range(0, weaponProps.Length)];
        _weapon?.GameObject.SetActive(true);
    }
}
