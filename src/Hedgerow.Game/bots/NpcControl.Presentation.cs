using System.Numerics;
using Hedgerow.Engine.Animation;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Match;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Bots;

// How a bot looks and sounds on every peer, from its synchronised state: team paint and helmets, animator
// parameters and base states, the chest bent to the aim, the hit reaction, footsteps and ground, the levels of
// detail and the label. The costly parts (distance, detail, label, ground ray) run in the half-second step.
public sealed partial class NpcControl
{
    private static readonly int InputXParameter = Animator.StringToHash("InputX");
    private static readonly int InputYParameter = Animator.StringToHash("InputY");
    private static readonly int SpeedParameter = Animator.StringToHash("Speed");
    private static readonly int AimUpParameter = Animator.StringToHash("AimUp");
    private static readonly int MirrorParameter = Animator.StringToHash("Mirror");

    private const string SprintRifle = "Sprint_Rifle", SprintPistol = "Sprint_Pistol";
    private const string CrouchState = "Crouch", ProneState = "Prone", MovementState = "Movement_Diagonal";
    private const string FallingState = "Falling", DeathBackState = "Death_Back";

    /// <summary>The ground ray passes through soldiers.</summary>
    private static readonly int GroundMask = ~((1 << Layers.Player) | (1 << Layers.RemotePlayer));

    private bool FullModelShown => lods.Length == 0 || (lods[0].IsAlive() && lods[0].ActiveSelf);

    private void PresentThisFrame(float dt)
    {
        exposeTimer = Mathf.MoveTowards(exposeTimer, 0f, dt);
        if (team != _lastTeam) Repaint();
        FootStep();
        Animate();
    }

    /// <summary>Paint and helmets follow the team, once per change.</summary>
    private void Repaint()
    {
        _lastTeam = team;
        var material = gameLib?.TeamMaterial(team);
        if (material != null)
            foreach (var renderer in myGraphic)
                if (renderer.IsAlive()) renderer.SharedMaterial = material;
        bool red = team == TeamNames.Red;
        foreach (var helmet in helmetGer)
            if (helmet.IsAlive()) helmet.SetActive(red);
        foreach (var helmet in helmetBrit)
            if (helmet.IsAlive()) helmet.SetActive(!red);
    }

    private void Animate()
    {
        if (!_anim.IsAlive() || !myRigid.IsAlive() || health <= 0 || !FullModelShown) return;
        if (!_anim.IsActiveAndEnabled || !_anim.IsInitialized) return;

        Vector3 local = Quaternion.Inverse(Transform.Rotation).Rotate(myRigidVel / (crouch < 1 ? 4f : 1f));
        _anim.SetFloat(InputXParameter, Mathf.Clamp(local.X, -1f, 1f));
        _anim.SetFloat(InputYParameter, Mathf.Clamp(local.Z, -1f, 1f));
        _anim.SetFloat(SpeedParameter, Mathf.Clamp(myRigidVel.Length() / 6f, 0.5f, 1f));
        if (weaponCam.IsAlive())
            _anim.SetFloat(AimUpParameter, NpcRules.AimUp(crouch, weaponCam.EulerAngles.X, weaponCam.LocalEulerAngles.X));

        var held = HeldProp;
        string state = running ? (held is { IsRifle: true } ? SprintRifle : SprintPistol)
            : crouch == NpcRules.Crouched ? CrouchState
            : crouch == NpcRules.Prone ? ProneState
            : MovementState;
        if (!_anim.GetCurrentAnimatorStateInfo(0).IsName(state) && !_anim.IsInTransition(0)) _anim.CrossFade(state, 0.1f, 0);

        if (held == null) return;
        if (running || crouch == NpcRules.Prone)
        {
            _anim.SetLayerWeight(1, 0f);
            _anim.SetLayerWeight(2, 0f);
        }
        else
        {
            _anim.SetLayerWeight(1, held.IsRifle ? 1f : 0f);
            _anim.SetLayerWeight(2, held.IsRifle ? 0f : 1f);
        }
        var propTransform = held.GameObject.Transform;
        var position = running ? held.RunPosition : held.PropPosition;
        if (propTransform.LocalPosition != position) propTransform.LocalPosition = position;
        // The angles become a rotation only when the pose changes or something else turned the prop: writing the
        // same pose each frame still marked the prop's whole hierarchy moved.
        if (held != _posedProp || running != _posedRunning || propTransform.LocalRotation != _posedRotation)
        {
            propTransform.LocalEulerAngles = running ? held.RunEuler : held.PropEuler;
            _posedProp = held;
            _posedRunning = running;
            _posedRotation = propTransform.LocalRotation;
        }
    }

    private NpcProp? _posedProp;
    private bool _posedRunning;
    private Quaternion _posedRotation;

    /// <summary>The prop shown for the held weapon's catalogue id.</summary>
    private NpcProp? HeldProp =>
        _weapon != null && _weapon.Id >= 0 && _weapon.Id < weaponProps.Length ? weaponProps[_weapon.Id] ?? _weapon : _weapon;

    /// <summary>After all frame updates: the chest follows the aim, unless running, prone, dead or far away.</summary>
    protected override void LateUpdate()
    {
        if (health <= 0 || running || crouch == NpcRules.Prone || !FullModelShown) return;
        if (!chestBone.IsAlive() || !weaponCam.IsAlive()) return;
        Vector3 aim = weaponCam.EulerAngles;
        chestBone.Rotation = Rotations.Euler(NpcRules.ChestPitch(aim.X, crouch), aim.Y, aim.Z);
    }

    /// <summary>Every 0.5 s on every peer, from the match controller: distance, detail, exposure, ground and label.</summary>
    public void SlowUpdate()
    {
        NpcCameraView view = default;
        bool hasCamera = gameManager != null && gameManager.TryGetActiveCamera(out view);
        if (gameManager != null)
        {
            if (hasCamera) localCamDist = Vector3.Distance(Transform.Position, view.Position);
            CheckLOD();
        }
        else
        {
            localPlayer = FindLocalSoldier();
        }

        if (localPlayer.IsAlive() && gameManager == null)
        {
            gameManager = NpcManager.MatchOf(App);
            gameManager?.AddToMinimap(this);
        }

        if (localPlayer.IsAlive())
        {
            if (NpcRules.ExposedNearby(localPlayer.team != team, localCamDist)) exposeTimer = 1f;
            if (localCamDist < 35f)
            {
                groundRaycastCooldown -= Time.DeltaTime;
                if (groundRaycastCooldown < 0f)
                {
                    groundRaycastCooldown = App.Random.Range(5, 15);
                    grounded = IsGrounded();
                }
            }
        }

        if (gameManager != null && labelImg.IsAlive())
            labelImg.Color = team == TeamNames.Blue ? gameManager.BlueColor : gameManager.RedColor;

        UpdateLabel(hasCamera, view);
    }

    private void UpdateLabel(bool hasCamera, in NpcCameraView view)
    {
        if (!playerLabel.IsAlive()) return;
        var holder = playerLabel.GameObject;
        if (_hideLabel)
        {
            exposeTimer = 0f;
            if (holder.ActiveSelf) holder.SetActive(false);
            return;
        }
        if (health <= 0) exposeTimer = 0f;
        if (exposeTimer != 0f)
        {
            playerLabel.Alpha = 0.8f;
            if (hasCamera) holder.Transform.Rotation = Rotations.Euler(0f, view.Yaw, 0f);
            float scale = NpcRules.LabelScale(localCamDist);
            if (holder.Transform.LocalScale.X != scale) holder.Transform.LocalScale = new Vector3(scale, scale, scale);
            if (!holder.ActiveSelf) holder.SetActive(true);
        }
        else
        {
            playerLabel.Alpha = 0f;
            if (holder.ActiveSelf) holder.SetActive(false);
        }
    }

    /// <summary>Shows the detail level for the distance to the camera's reference point; nothing once dead.</summary>
    public void CheckLOD()
    {
        if (dead || health <= 0 || gameManager == null || lods.Length < 3) return;
        if (!gameManager.TryGetActiveCamera(out NpcCameraView view)) return;
        Vector3 reference = NpcRules.LodReference(view.Position, view.Forward, view.FieldOfView);
        int level = NpcRules.LodLevel(Vector3.Distance(Transform.Position, reference), gameManager.GraphicsAmount);
        ShowDetailLevel(level);

        var (position, euler, scale) = NpcRules.ProxyPose(crouch);
        if (lods[1].IsAlive())
        {
            var proxy = lods[1].Transform;
            proxy.LocalPosition = position;
            proxy.LocalEulerAngles = euler;
            proxy.LocalScale = scale;
            if (lods[2].IsAlive())
            {
                var far = lods[2].Transform;
                far.LocalPosition = proxy.LocalPosition;
                far.LocalRotation = proxy.LocalRotation;
                far.LocalScale = proxy.LocalScale;
            }
        }
    }

    /// <summary>Shows one level and hides the others; the held prop is drawn with the full model only.</summary>
    internal void ShowDetailLevel(int level)
    {
        for (int i = 0; i < lods.Length && i < 3; i++)
            if (lods[i].IsAlive() && lods[i].ActiveSelf != (i == level)) lods[i].SetActive(i == level);
        HeldPropDrawing.Apply(gunHolder, level == 0, ref _propDrawn);
    }

    private bool _propDrawn = true;

    /// <summary>A short ray down from just above the feet; concrete underfoot sounds different.</summary>
    public bool IsGrounded()
    {
        var from = Transform.Position + new Vector3(0f, 0.2f, 0f);
        if (!Physics.Raycast(from, new Vector3(0f, -1f, 0f), out RaycastHit hit, 0.5f, GroundMask)) return false;
        groundType = hit.GameObject.Tag == "Concrete" ? "concrete" : "dirt";
        return true;
    }

    /// <summary>Every frame: a step sound at a pace set by the speed, with the weapon's rattle.</summary>
    public void FootStep()
    {
        if (!FullModelShown || !myRigid.IsAlive() || !grounded) return;
        footstepRate -= Time.DeltaTime;
        if (footstepRate > 0f) return;
        float speed = myRigidVel.Length();
        footstepRate = NpcRules.FootstepInterval(speed);
        if (speed <= 0.1f || !footstep.IsAlive() || gameLib == null) return;
        footstep.Pitch = App.Random.Range(0.95f, 1.05f) * Time.TimeScale;
        bool concrete = groundType == "concrete";
        PlayRandom(concrete ? gameLib.FootstepConcrete : gameLib.FootstepStone, concrete ? 0.6f : 0.2f);
        PlayRandom(gameLib.WeaponRattle, 0.2f);
    }

    private void PlayRandom(Hedgerow.Engine.Audio.AudioClip[] clips, float volume)
    {
        if (clips.Length == 0) return;
        footstep!.PlayOneShot(clips[App.Random.Range(0, clips.Length)], volume);
    }

    /// <summary>A bullet hit the bot on this peer: it remembers where from and flinches.</summary>
    public void HitReaction(Vector3 _hitPos)
    {
        gotHitFrom = _hitPos;
        if (!_anim.IsAlive() || !_anim.IsActiveAndEnabled) return;
        _anim.CrossFade(ReactionState, 0.1f);
        _anim.SetLayerWeight(ReactionLayer, 0.5f);
    }

    /// <summary>A body flung by an explosion lands: its fall ends in the back-fall's last part.</summary>
    protected override void OnCollisionEnter(Collision collision)
    {
        if (health > 0)
        {
            NoteLooseBody(collision.Rigidbody);
            return;
        }
        if (!_anim.IsAlive() || !_anim.IsInitialized) return;
        if (!_anim.GetCurrentAnimatorStateInfo(0).IsName(FallingState)) return;
        _anim.PlayInFixedTime(DeathBackState, 0, 2.2f);
    }
}
