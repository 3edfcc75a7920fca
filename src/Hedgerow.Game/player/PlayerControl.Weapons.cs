using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Animation;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Input;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Combat;

namespace Hedgerow.Game.Player;

// Weapon handling: the two first-person weapons from the stored loadout, switching, the prop in hand on every copy,
// aiming and zoom, fire and reload, replayed shots, the first-person weapon's pose, and the grenade throw with its
// replication. The life cycle and the control step reach it through their partial hooks; presentation calls
// AnimateWeapon from Animate and CheckWeaponHolder from its half-second step.
public sealed partial class PlayerControl
{
    public const string PrimaryWeaponKey = "PrimaryWeapon";
    public const string SidearmWeaponKey = "SidearmWeapon";

    /// <summary>The named buttons of the weapon hand (the key-binding screen sets which keys press them).</summary>
    public const string FireButton = "Q", AimButton = "E", ReloadButton = "R", GrenadeButton = "G", SwitchWeaponButton = "Tab";
    public const int DefaultPrimary = 1;
    public const int DefaultSidearm = 0;

    private const string PulloutState = "WeaponPullout";
    private const string CameraIdleState = "Idle";
    private const string ThrowState = "Throw";
    private const string SceneCameraName = "_SceneCam";
    private const float ExposedAfterShot = 5f;
    private const float AttackLockout = 0.5f;

    private static readonly Quaternion ThrowerRest = Rotations.Euler(250f, 20f, 0f);
    private static readonly Vector3 ThrowerSwing = new(95f, 20f, 0f);
    private static readonly Vector3 FirstPersonOffset = new(0f, 0.1f, 0f);
    private static readonly WaitForSeconds WaitWindUp = new(0.2f);
    private static readonly WaitForSeconds WaitSwing = new(0.1f);
    private static readonly WaitForSeconds WaitRecover = new(0.3f);

    /// <summary>The weapon in hand: on the local player a first-person weapon, on a remote copy the prop its shots come from.</summary>
    public Weapon? playerWeapon;

    /// <summary>Local first-person weapons: slot 0 the sidearm, slot 1 the primary.</summary>
    public Weapon[] weapons = Array.Empty<Weapon>();

    /// <summary>Third-person props, one per catalogue weapon, index = weapon id.</summary>
    public Weapon[] weaponProps = Array.Empty<Weapon>();

    /// <summary>The hands are painted to suit the weapon drawn (presentation).</summary>
    partial void UpdateHandPaint(Weapon weapon);

    // ---- props ----

    /// <summary>
    /// Every copy, at creation: one prop per catalogue weapon in the hand's holder, each put where the hand holds
    /// it; all hidden until <see cref="CheckWeapon"/> shows the one in use.
    /// </summary>
    public void CreateWeaponProps()
    {
        var library = GameLibrary.Instance;
        var holder = gunHolder;
        if (library == null || holder == null) return;
        var props = new Weapon[library.weaponsProp.Length];
        int count = 0;
        for (int i = 0; i < library.weaponsProp.Length; i++)
        {
            var go = Instantiate(library.weaponsProp[i], Transform.Position, Quaternion.Identity, holder);
            var prop = go.GetComponent<Weapon>();
            if (prop == null)
            {
                Destroy(go);
                continue;
            }
            prop.FixWeaponPosition();
            prop._player = this;
            go.SetActive(false);
            props[count++] = prop;
        }
        if (count < props.Length) Array.Resize(ref props, count);
        weaponProps = props;
    }

    // ---- loadout ----

    /// <summary>Creates the two first-person weapons from the stored loadout: slot 0 the sidearm, slot 1 the primary.</summary>
    public void SpawnStoredLoadout()
    {
        var prefs = App.Preferences;
        SpawnFPSWeapons(prefs.GetInt(SidearmWeaponKey, DefaultSidearm), prefs.GetInt(PrimaryWeaponKey, DefaultPrimary));
    }

    public void SpawnFPSWeapons(int _side, int _prim)
    {
        foreach (var old in weapons)
            if (old.IsAlive()) Destroy(old.GameObject);
        weapons = new Weapon[2];
        var library = GameLibrary.Instance;
        var pivot = weaponTransform;
        var holder = weaponHolderAnim?.Transform ?? (pivot != null && pivot.ChildCount > 0 ? pivot.GetChild(0) : pivot);
        if (library == null || pivot == null || holder == null) return;
        // A stored id the catalogue no longer has falls back to the default loadout rather than leaving a hand empty.
        int side = ValidWeaponId(library, _side, DefaultSidearm);
        int prim = ValidWeaponId(library, _prim, DefaultPrimary);
        for (int slot = 0; slot < 2; slot++)
        {
            int id = slot == 0 ? side : prim;
            if (id < 0) continue;
            var go = Instantiate(library.weapons[id], pivot.Position, Quaternion.Identity, holder);
            go.Transform.LocalEulerAngles = Vector3.Zero;
            go.Transform.LocalPosition = FirstPersonOffset;
            go.SetActive(false);
            var weapon = go.GetComponent<Weapon>();
            if (weapon == null) continue;
            weapons[slot] = weapon;
            weapon.GetAmmoRef();
            weapon._player = this;
        }
        TakeUpSlot();
    }

    private int ValidWeaponId(GameLibrary library, int id, int fallback)
    {
        if ((uint)id < (uint)library.weapons.Length) return id;
        App.Log.Warning($"[{GameObject.Name}] weapon id {id} is not in the catalogue; using {fallback}.");
        return (uint)fallback < (uint)library.weapons.Length ? fallback : -1;
    }

    /// <summary>Shows the weapon of the slot in hand and pulls it out.</summary>
    private void TakeUpSlot()
    {
        var weapon = (uint)weaponSwitch < (uint)weapons.Length ? weapons[weaponSwitch] : null;
        if (!weapon.IsAlive()) return;
        weapon.GameObject.SetActive(true);
        playerWeapon = weapon;
        currentWeaponID = weapon.id;
        weaponHolderAnim?.Play(PulloutState, 0, 0f);
    }

    /// <summary>Swaps the slot in hand.</summary>
    public void SwitchFPSWeapon()
    {
        weaponSwitch = weaponSwitch == 0 ? 1 : 0;
        _camAnim?.Play(CameraIdleState);
        PlaySwitchSound(0.5f, stopFirst: true);
        var held = playerWeapon;
        if (held.IsAlive() && held._anim != null)
        {
            // Idle when it is next drawn, not caught mid-shot.
            held._anim.Play(held.IdleState, 0, 0f);
            held._anim.Evaluate(0f);
        }
        foreach (var w in weapons)
            if (w.IsAlive()) w.GameObject.SetActive(false);
        TakeUpSlot();
        if (playerWeapon.IsAlive()) UpdateHandPaint(playerWeapon);
    }

    private void PlaySwitchSound(float volume, bool stopFirst)
    {
        var source = gunSoundSub;
        var clips = GameLibrary.Instance?.weaponSwitch;
        if (source == null) return;
        if (stopFirst) source.Stop();
        if (clips == null || clips.Length == 0) return;
        source.PlayOneShot(clips[App.Random.Range(0, clips.Length)], volume);
    }

    // ---- the prop in hand ----

    partial void CheckWeapon() => ShowWeaponProp();

    /// <summary>Shows the prop of the weapon in hand; on the local player only its shadow, which is all its owner sees.</summary>
    public void ShowWeaponProp()
    {
        Weapon? chosen = null;
        foreach (var prop in weaponProps)
        {
            if (!prop.IsAlive()) continue;
            prop.GameObject.SetActive(false);
            prop._player = this;
            if (currentWeaponID != -1 && prop.id == currentWeaponID) chosen = prop;
        }
        chosen?.GameObject.SetActive(true);
        if (IsLocalPlayer) ShowHeldPropAsShadowOnly();
        else playerWeapon = chosen;
    }

    private void ShowHeldPropAsShadowOnly()
    {
        if (gunHolder == null) return;
        foreach (var r in gunHolder.GameObject.GetComponentsInChildren<Renderer>(includeInactive: true))
            r.ShadowCastingMode = ShadowCastingMode.ShadowsOnly;
    }

    /// <summary>Slow step of the local player: with no first-person weapon left, nothing is in hand.</summary>
    public void CheckWeaponHolder()
    {
        if (!IsLocalPlayer) return;
        var holder = weaponHolderAnim?.Transform;
        if (holder != null && holder.ChildCount == 0) currentWeaponID = -1;
    }

    // ---- life-cycle hooks ----

    partial void SetUpBodyAndProps()
    {
        var body = _anim;
        chestBone ??= body?.GetBoneTransform(HumanBone.Spine);
        var hand = body?.GetBoneTransform(HumanBone.RightHand);
        if (gunHolder == null && hand is { ChildCount: > 0 }) gunHolder = hand.GetChild(0);
        CreateWeaponProps();
    }

    partial void SpawnLoadout() => SpawnStoredLoadout();

    partial void SetUpAiming() => gunMask = LayerMask.AllBut(Layers.Player, Layers.Bullet);

    partial void UpdateReloadState() => isReloading = playerWeapon.IsAlive() && playerWeapon.isReloading;

    partial void RefillWeapons()
    {
        var holder = weaponHolderAnim?.Transform;
        if (holder == null || holder.ChildCount <= 1) return;
        for (int i = 0; i < 2; i++)
            holder.GetChild(i).GameObject.GetComponent<Weapon>()?.RefillWeapon();
    }

    partial void EnableGrenadeButton()
    {
        if (grenadeButton != null) grenadeButton.Interactable = true;
    }

    partial void PrimaryInHandForNextLife()
    {
        if (weaponSwitch == 0) SwitchFPSWeapon();
    }

    partial void WeaponButtons() => WeaponControls();

    /// <summary>Every peer sees and hears the explosion a report announces: a dummy of the carrier's team's grenade goes off there.</summary>
    partial void ShowGrenadeExplosion(Vector3 position)
    {
        var template = GrenadeTemplate();
        if (template == null) return;
        var go = Instantiate(template, position, Quaternion.Identity);
        var dummy = go.GetComponent<Grenade>();
        if (dummy == null)
        {
            Destroy(go);
            return;
        }
        dummy.isDummy = true;
        dummy.timer = GrenadeThrowRules.ReplicaFuse;
        dummy.Explode();
    }

    // ---- controls ----

    /// <summary>
    /// The weapon part of the local player's control step while deployed: aiming and zoom, fire, reload and the
    /// grenade button.
    /// </summary>
    public void WeaponControls()
    {
        var input = Input.Of(App);
        bool aimPressed = input != null && input.GetButtonDown(AimButton);
        if (aimPressed)
        {
            if (running)
            {
                running = false;
                CmdRunning(0);
            }
            var cam = localCam;
            if (playerWeapon.IsAlive() && exposeTimer == 0f && cam.IsAlive() && cam.IsActiveAndEnabled && cam.GameObject.Name != SceneCameraName)
            {
                aiming = !aiming;
                PlaySwitchSound(0.3f, stopFirst: false);
            }
        }
        if (WeaponZoomRules.AimBlocked(running, exposeTimer, grenadeStates)) aiming = false;
        UpdateZoom();

        if (input == null) return;
        var weapon = playerWeapon;
        if (weapon.IsAlive() && grenadeStates == 0)
        {
            if (input.GetButton(FireButton))
            {
                tryingToAttack = AttackLockout;
                if (!running && exposeTimer == 0f) weapon.WeaponShoot();
            }
            if (input.GetButtonDown(ReloadButton)) weapon.WeaponReload();
        }
        if (input.GetButtonDown(GrenadeButton)) TryThrowGrenade();
        var holder = weaponHolderAnim?.Transform;
        if (input.GetButtonDown(SwitchWeaponButton) && holder != null && holder.ChildCount > 1) SwitchFPSWeapon();
    }

    private void UpdateZoom()
    {
        var cam = localCam;
        if (!cam.IsAlive()) return;
        var weapon = playerWeapon;
        bool zoomed = aiming && weapon.IsAlive();
        float target = WeaponZoomRules.TargetFov(camFov, zoomed, zoomed ? weapon!.magnification : 1f);
        float fov = WeaponZoomRules.StepFov(cam.FieldOfView, target, App.Time.DeltaTime);
        cam.FieldOfView = fov;
        cam.NearClipPlane = WeaponZoomRules.NearClip(fov);
        var quality = QualitySettings.Of(App);
        if (WeaponZoomRules.LodBias(fov, quality.LodBias, defaultLodBias) is float bias) quality.LodBias = bias;
    }

    // ---- replayed shots ----

    partial void ReplayShot(string shootData)
    {
        var weapon = playerWeapon;
        if (!weapon.IsAlive()) return;
        // A text that is not three sane numbers is dropped whole.
        if (!ShotText.TryParse(shootData, out var direction)) return;
        running = false;
        weapon.FireBullet(direction);
        exposeTimer = ExposedAfterShot;
    }

    // ---- the first-person weapon's pose ----

    /// <summary>
    /// Eases the first-person weapon toward its pose (kick, sway, bob, lean, lowered when exposed, aside while
    /// throwing) and the throwing arm toward its rest. Part of the local player's Animate.
    /// </summary>
    public void AnimateWeapon()
    {
        float dt = App.Time.DeltaTime;
        if (thrower != null)
        {
            thrower.LocalRotation = Quaternion.Slerp(thrower.LocalRotation, ThrowerRest, Mathf.Clamp01(dt * 8f));
            bool show = grenadeStates > 0;
            if (thrower.GameObject.ActiveSelf != show) thrower.GameObject.SetActive(show);
        }
        var weapon = playerWeapon;
        var pivot = weaponTransform;
        if (!localCam.IsAlive() || !weapon.IsAlive() || pivot == null) return;

        float step = App.Time.FixedDeltaTime;
        (weaponKick, swayZ) = WeaponPoseRules.Settle(weaponKick, swayZ, step);
        var (a, b) = WeaponPoseRules.LookSway(mouseX, mouseY, aiming ? adsSensitivity : camSensitivity);
        var pose = new WeaponPoseInput
        {
            Aiming = aiming,
            Running = running,
            Exposed = exposeTimer > 0f,
            Throwing = grenadeStates > 0,
            JoystickLean = joystickLean,
            ScopeShown = weapon!.scopeObject != null && weapon.scopeObject.ActiveSelf,
            Kick = weaponKick,
            SwayZ = swayZ,
            Accuracy = accuracy,
            InputX = inputX,
            InputY = inputY,
            LookA = a,
            LookB = b,
            Pong = Mathf.PingPong(App.Time.GameTime * (running ? 5f : 4f), 1f),
            AimZOffset = weapon.aimZoffset,
            ScopeAimOffset = weapon.scopeAimOffset,
            CamFov = camFov,
        };
        var (p, r) = WeaponPoseRules.Target(pose);
        float rate = Mathf.Clamp01(step * (grenadeStates > 0 ? WeaponPoseRules.ThrowPoseRate : WeaponPoseRules.PoseRate));
        pivot.LocalRotation = Quaternion.Slerp(pivot.LocalRotation, Rotations.Euler(r), rate);
        pivot.LocalPosition = Vector3.Lerp(pivot.LocalPosition, p, rate);
    }

    // ---- grenades ----

    /// <summary>"G": one grenade per life, while idle and not exposed; the HUD button is what remembers the throw.</summary>
    public void TryThrowGrenade()
    {
        if (grenadeStates != 0 || exposeTimer != 0f) return;
        var button = grenadeButton;
        if (button != null)
        {
            if (!button.Interactable) return;
            button.Interactable = false;
        }
        StartCoroutine(ThrowGrenade());
    }

    /// <summary>Wind-up, throw and recovery in half a second, with the launch at its end.</summary>
    public IEnumerator ThrowGrenade()
    {
        grenadeStates = 1;
        if (_anim != null && _anim.IsInitialized) _anim.CrossFadeInFixedTime(ThrowState, 0.1f);
        CmdCallAnimation(ThrowState);
        yield return WaitWindUp;
        grenadeStates = 2;
        yield return WaitWindUp;
        camShake = 1f;
        if (thrower != null) thrower.LocalEulerAngles = ThrowerSwing;
        yield return WaitSwing;
        LaunchGrenade();
        yield return WaitRecover;
        grenadeStates = 0;
    }

    private Template? GrenadeTemplate()
    {
        var grenades = GameLibrary.Instance?.grenades;
        int entry = GrenadeThrowRules.CatalogueEntry(team);
        return grenades != null && entry < grenades.Length ? grenades[entry] : null;
    }

    private void LaunchGrenade()
    {
        var head = playerCam;
        var template = GrenadeTemplate();
        if (head == null || template == null) return;
        var go = Instantiate(template, GrenadeThrowRules.LaunchPosition(head.Position, head.Forward, head.Right), Quaternion.Identity);
        var grenade = go.GetComponent<Grenade>();
        if (grenade != null)
        {
            grenade.theOwner = this;
            grenade.timer = GrenadeThrowRules.Fuse;
            grenade.isDummy = false;
        }
        int k = GrenadeThrowRules.Factor(head.EulerAngles.X);
        var velocity = GrenadeThrowRules.LaunchVelocity(head.Forward, head.Right, k);
        var spin = GrenadeThrowRules.Spin(head.Right, k);
        var body = grenade?.myRigid ?? go.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.Velocity = velocity + (myRigid?.Velocity ?? Vector3.Zero);
            body.MaxAngularVelocity = GrenadeThrowRules.MaxSpin;
            body.AddTorque(spin, ForceMode.Impulse);
        }
        var launch = new GrenadeLaunch(go.Transform.Position, go.Transform.EulerAngles, velocity, spin);
        CmdGrenade(GrenadeText.Format(GameObject.Name, launch));
    }

    partial void ReplicateGrenade(string grenadeData)
    {
        if (!GrenadeText.TryParse(grenadeData, out var launch)) return;
        var template = GrenadeTemplate();
        if (template == null) return;
        var go = Instantiate(template, launch.Position, Rotations.Euler(launch.EulerAngles));
        var grenade = go.GetComponent<Grenade>();
        if (grenade != null)
        {
            grenade.theOwner = this;
            grenade.timer = GrenadeThrowRules.ReplicaFuse;
        }
        Destroy(go, GrenadeThrowRules.ReplicaLifetime);
        var body = grenade?.myRigid ?? go.GetComponent<Rigidbody>();
        if (body == null) return;
        body.MaxAngularVelocity = GrenadeThrowRules.MaxSpin;
        body.Velocity = launch.Velocity;
        body.AddTorque(launch.Spin, ForceMode.Impulse);
    }
}
