using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Input;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Physics;

namespace Hedgerow.Game.Player;

// The owner's input turned into view angles, movement, sprint, stance and jumps. Runs on the local player only:
// ControlPlayer once per frame while deployed, the velocity step in every physics step. Remote copies are moved by
// pose replication and learn the sprint state from RpcRunning.
public sealed partial class PlayerControl
{
    public const string HorizontalAxis = "Horizontal";
    public const string VerticalAxis = "Vertical";
    public const string MouseXAxis = "Mouse X";
    public const string MouseYAxis = "Mouse Y";
    public const string SprintButton = "LeftShift";
    public const string StanceButton = "LeftCtrl";
    /// <summary>Straight down to the ground or up from it, beside the stance cycle: Z, or its own touch button.</summary>
    public const string ProneButton = "Prone";
    public const string JumpButton = "Jump";
    public const string ConcreteTag = "Concrete";

    private const float GroundRayLift = 0.2f;
    private const float GroundRayLength = 0.5f;
    private const float TurnRate = 30f;

    /// <summary>The ground is anything but soldiers.</summary>
    private static readonly int GroundMask = ~((1 << Layers.Player) | (1 << Layers.RemotePlayer));

    // The life cycle's frame runs the control step while the soldier is deployed.
    partial void ControlSoldier() => ControlPlayer();

    /// <summary>The control step: weapon buttons, then movement, recoil return, aim spread, exposure and the world bounds.</summary>
    public void ControlPlayer()
    {
        WeaponButtons();
        Movement();
        float dt = Time.DeltaTime;
        recoilSpring = MovementRules.ReturnRecoil(recoilSpring, dt);
        float stick = new Vector2(inputX, inputY).Length();
        accuracy = Mathf.Lerp(accuracy, MovementRules.AccuracyTarget(stick, crouch), dt);
        if (MovementRules.CrawlExposes(stick, crouch)) exposeTimer = 0.1f;
        CheckLeavingWorld();
    }

    /// <summary>Looking, moving, sprint, jump and stance.</summary>
    public void Movement()
    {
        var input = Input.Of(App);
        float dt = Time.DeltaTime;
        float fixedStep = Time.FixedDeltaTime;

        Look(input, fixedStep);

        inputX = input?.GetAxis(HorizontalAxis) ?? 0f;
        inputY = input?.GetAxis(VerticalAxis) ?? 0f;
        _moveDir = MovementRules.WantedDirection(Transform.Right, Transform.Forward, inputX, inputY);

        if (input != null && input.GetButtonDown(SprintButton))
        {
            aiming = false;
            if (crouch > 0)
            {
                crouch = MovementRules.Standing;
                PlayWeaponRattle();
            }
            tryingToAttack = 0f;
            tapped++;
            Invoke(nameof(ResetTap), MovementRules.DoubleTapWindow);
        }

        tryingToAttack -= dt;

        bool wantsToRun = MovementRules.WantsToRun(autoSprint, _moveDir.Length(), inputY, aiming, crouch, tryingToAttack,
            input?.GetButton(SprintButton) ?? false);
        if (wantsToRun != running)
        {
            if (wantsToRun) crouch = MovementRules.Standing;
            running = wantsToRun;
            CmdRunning(wantsToRun ? 1 : 0);
        }

        _moveDir *= MovementRules.Speed(playerSpeed, running, crouch);

        grounded = IsGrounded();
        if (grounded && (MovementRules.TapsMakeJump(tapped) || (input?.GetButtonDown(JumpButton) ?? false)))
        {
            tapped = 0;
            crouch = MovementRules.Standing;
            myRigid?.AddForce(new Vector3(0f, MovementRules.JumpImpulse, 0f), ForceMode.Impulse);
        }

        if (input != null && input.GetButtonDown(StanceButton))
        {
            crouch = MovementRules.NextStance(crouch);
            PlayWeaponRattle();
        }
        else if (input != null && input.GetButtonDown(ProneButton))
        {
            crouch = MovementRules.ToggleProne(crouch);
            PlayWeaponRattle();
        }

        Turn(fixedStep);
    }

    private void Look(Input? input, float fixedStep)
    {
        var look = new MovementRules.LookState { LookDir = _lookDir, RecoilSpring = recoilSpring, MouseX = mouseX, MouseY = mouseY };
        float sensitivity = aiming ? adsSensitivity : camSensitivity;
        if (input != null)
        {
            if (App.Environment.IsMobile)
            {
                var touches = input.Touches;
                for (int i = 0; i < touches.Count; i++)
                {
                    var touch = touches[i];
                    if (MovementRules.TouchTurnsView(touch.Position.X, input.ScreenWidth))
                        MovementRules.ApplyTouchLook(ref look, touch.DeltaPosition, sensitivity, fixedStep);
                }
                MovementRules.SettleTouchLook(ref look, fixedStep);
            }
            else
            {
                MovementRules.ApplyMouseLook(ref look, input.GetAxis(MouseXAxis), input.GetAxis(MouseYAxis), sensitivity);
            }
        }
        MovementRules.LimitLook(ref look, crouch);
        _lookDir = look.LookDir;
        recoilSpring = look.RecoilSpring;
        mouseX = look.MouseX;
        mouseY = look.MouseY;
    }

    /// <summary>Body toward the yaw, head and weapon camera toward the pitch, each less its recoil.</summary>
    private void Turn(float fixedStep)
    {
        float t = fixedStep * TurnRate;
        if (myRigid != null)
        {
            var yaw = Rotations.Euler(0f, _lookDir.Y - recoilSpring.Y, 0f);
            myRigid.MoveRotation(Quaternion.Lerp(myRigid.Rotation, yaw, t));
        }
        if (playerCam != null)
        {
            var pitch = Rotations.Euler(_lookDir.X - recoilSpring.X, 0f, 0f);
            playerCam.LocalRotation = Quaternion.Lerp(playerCam.LocalRotation, pitch, t);
            if (weaponCam != null) weaponCam.LocalRotation = playerCam.LocalRotation;
        }
    }

    /// <summary>A ray 0.5 long straight down from 0.2 above the feet; a hit also tells concrete from dirt.</summary>
    public bool IsGrounded()
    {
        var origin = Transform.Position + new Vector3(0f, GroundRayLift, 0f);
        if (!PhysicsWorld.For(App).Raycast(origin, -Vector3.UnitY, out var hit, GroundRayLength, GroundMask)) return false;
        groundType = hit.Collider.Tag == ConcreteTag ? "concrete" : "dirt";
        return true;
    }

    /// <summary>The sprint-press count expires 0.2 s after each press.</summary>
    public void ResetTap() => tapped = 0;

    /// <summary>
    /// Leaving the world's height bounds kills the soldier at once; only a living soldier reports it, so a body that
    /// keeps falling sends nothing more.
    /// </summary>
    private void CheckLeavingWorld()
    {
        if (MovementRules.IsOutOfWorld(Transform.Position.Y)) KillSelfAndReport();
    }

    /// <summary>
    /// The physics step: the wanted horizontal movement with the body's own vertical speed plus one step of
    /// gravity, so a soldier standing still on the ground is left to the physics engine.
    /// </summary>
    protected override void FixedUpdate()
    {
        if (!IsLocalPlayer || !ready || health <= 0 || myRigid == null) return;
        var gravity = PhysicsWorld.For(App).Gravity;
        if (MovementRules.StepVelocity(_moveDir, myRigid.Velocity.Y, gravity.Y, Time.FixedDeltaTime, out var velocity, out float vy))
            myRigid.Velocity = velocity;
        _moveDir.Y = vy;
    }

    partial void ApplyRunning(bool running) => this.running = running;

    /// <summary>Fire, reload, aim, switch and grenade buttons, handled before movement (weapons work).</summary>
    partial void WeaponButtons();

    /// <summary>A stance change rattles the weapon: a random rattle clip of the catalogue at volume 0.3 (presentation).</summary>
    partial void PlayWeaponRattle();
}
