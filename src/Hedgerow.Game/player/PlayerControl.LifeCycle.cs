using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Audio;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Input;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Preferences;
using Hedgerow.Game.Combat;
using Hedgerow.Game.Frontend;
using Hedgerow.Game.Match;
using Hedgerow.Game.Networking;

namespace Hedgerow.Game.Player;

// The soldier's life: set-up at creation, the order of its frame, waiting undeployed, the deployment sequence,
// health and death, and falling out of the world. Every peer keeps the health of its own copy and applies the
// same relayed damage to it, so each peer sees each death by itself.
public sealed partial class PlayerControl
{
    public const int MaxHealth = 100;

    /// <summary>Seconds after a death before the owner may ask to deploy again.</summary>
    public const float DeathWaitSeconds = RespawnRules.DeathWaitSeconds;

    /// <summary>Where a soldier waiting to deploy is held, out of everyone's way.</summary>
    public static readonly Vector3 ParkedPosition = new(0f, 999f, 0f);

    /// <summary>
    /// Whether a copy stands where soldiers wait to deploy. The dedicated server's own soldier waits there for the
    /// whole match, and every waiting soldier's copies are moved there, so nothing should aim at or chase it.
    /// </summary>
    public static bool IsParkedAt(Vector3 position) => position.Y >= ParkedPosition.Y - 1f;

    public const float WorldCeiling = 1000f;
    public const float WorldFloor = -1.5f;

    /// <summary>Radius of the clearance test at a spawn point and the height of its centre above the point.</summary>
    public const float ClearanceRadius = 1f;
    public const float ClearanceHeight = 1f;

    private static readonly LayerMask SoldierLayers = LayerMask.Of(Layers.Player, Layers.RemotePlayer);

    /// <summary>The match controller, found at creation.</summary>
    public GameManager? gameManager;

    /// <summary>The scene's catalogue, recorded at creation.</summary>
    public GameLibrary? gameLib;

    private bool _parked;
    private WaitForSeconds? _clearanceWait;

    private string LogName => "[" + GameObject.Name + "]";

    /// <summary>Set-up at creation, in its fixed order.</summary>
    protected override void Start()
    {
        imServer = ServerActive;
        gameLib = GameLibrary.InstanceOf(App);
        playerCam = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        weaponCam = Transform.ChildCount > 1 ? Transform.GetChild(1) : null;
        weaponTransform = weaponCam is { ChildCount: > 0 } ? weaponCam.GetChild(0) : null;
        SetUpBodyAndProps();

        if (IsLocalPlayer)
        {
            SetUpLocalView();
            ReadLocalSettings();
            StartLocalTimers();
            if (!gameManager.IsAlive())
            {
                gameManager = GameManager.Of(App);
                App.Log.Warning(LogName + " local player getting game-manager");
            }
            SetUpLocalHud();
            SpawnLoadout();
        }

        lastWeaponID = 0;
        _lookDir.Y = Transform.EulerAngles.Y;
        SetUpAiming();

        if (!IsLocalPlayer)
        {
            FindGameManagerFromOthers();
            SetUpRemoteCopy();
        }

        if (IsLocalPlayer) CmdSyncPlayersData(_playerID);
    }

    /// <summary>The owner's options from the settings; an absent key leaves the default.</summary>
    private void ReadLocalSettings()
    {
        PreferenceStore store = App.Preferences;
        if (TryReadNumber(store, PreferenceKeys.ADSSensitivity, out float ads)) adsSensitivity = ads * 0.01f;
        if (TryReadNumber(store, PreferenceKeys.LookSensitivity, out float look)) camSensitivity = look * 0.01f;
        if (TryReadNumber(store, PreferenceKeys.FOVSlider, out float fov)) camFov = fov;
        ReadSwitch(store, PreferenceKeys.AutoSprint, ref autoSprint);
        ReadSwitch(store, PreferenceKeys.Headbob, ref headBob);
        ReadSwitch(store, PreferenceKeys.Crosshair, ref showCrosshair);
        ReadSwitch(store, PreferenceKeys.JoystickLean, ref joystickLean);
        ReadSwitch(store, PreferenceKeys.ManualBolt, ref manualBoltAction);
        if (store.HasKey(PreferenceKeys.Username))
            _playerID = PlayerNameSanitizer.Sanitize(store.GetString(PreferenceKeys.Username), _playerID);
    }

    /// <summary>A slider's value, whether it was stored as a whole number or not.</summary>
    private static bool TryReadNumber(PreferenceStore store, string key, out float value)
    {
        value = 0f;
        if (!store.TryGet(key, out PreferenceValue stored)) return false;
        switch (stored.Kind)
        {
            case PreferenceKind.Float: value = stored.Float; return float.IsFinite(value);
            case PreferenceKind.Int: value = stored.Int; return true;
            default: return false;
        }
    }

    /// <summary>An on/off option: on exactly when the stored text is "true".</summary>
    private static void ReadSwitch(PreferenceStore store, string key, ref bool option)
    {
        if (store.HasKey(key)) option = store.GetString(key) == "true";
    }

    private void FindGameManagerFromOthers()
    {
        foreach (PlayerControl other in PlayersManager.For(App).Values)
            if (other.IsAlive() && other.gameManager.IsAlive())
            {
                gameManager = other.gameManager;
                App.Log.Info(LogName + " remote player found game-manager");
                return;
            }
        gameManager = GameManager.Of(App);
        App.Log.Warning(LogName + " remote player getting game-manager");
    }

    /// <summary>The frame, in its fixed order.</summary>
    protected override void Update()
    {
        ToggleSlowMotionKey();
        if (IsLocalPlayer)
        {
            UpdateReloadState();
            SceneControl();
            respawnTimer = Mathf.MoveTowards(respawnTimer, 0f, Time.UnscaledDeltaTime);
            UpdateChatCoolDown();
        }
        UpdateTimers();
        if (lastWeaponID != currentWeaponID)
        {
            CheckWeapon();
            lastWeaponID = currentWeaponID;
        }
        if (health <= 0 && !dead)
        {
            dead = true;
            Invoke(nameof(Death), 0.01f);
        }
        Animate();
    }

    /// <summary>
    /// The owner's view and control. While undeployed the view is the overview camera; once the death wait is
    /// nearly over the body is held out of the way and a spawn point is suggested, once per wait.
    /// </summary>
    private void SceneControl()
    {
        if (ready)
        {
            _parked = false;
            if (myRigid.IsAlive()) myRigid.IsKinematic = false;
            ControlSoldier();
            return;
        }
        ShowSceneCamera();
        if (respawnTimer >= 1f) return;
        if (myRigid.IsAlive()) myRigid.IsKinematic = true;
        if (!_parked)
        {
            _parked = true;
            if (gameManager.IsAlive()) gameManager.SuggestRespawnPoint();
        }
        Transform.Position = ParkedPosition;
    }

    /// <summary>Which frame last toggled the slow motion on a server, so one key press toggles once however many soldiers see it.</summary>
    private sealed class SlowMotionToggle
    {
        public long Frame = -1;
    }

    /// <summary>The server's "c" key switches the time scale between 1 and 0.2.</summary>
    private void ToggleSlowMotionKey()
    {
        if (!ServerActive || Input.Of(App)?.GetKeyDown(KeyCode.C) != true) return;
        SlowMotionToggle toggle = App.Services.GetOrCreate(() => new SlowMotionToggle());
        if (toggle.Frame == Time.FrameCount) return;
        toggle.Frame = Time.FrameCount;
        Time.TimeScale = Time.TimeScale == 1f ? 0.2f : 1f;
    }

    /// <summary>The relayed respawn request starts the deployment sequence on every copy.</summary>
    partial void StartRespawn(string spName) => StartCoroutine(Respawn(spName));

    /// <summary>
    /// The deployment sequence: the overview camera flies to the spot for 3 s; a remote copy then deploys, the
    /// owner's copy only once the spot is clear of soldiers, tested every 0.6 s.
    /// </summary>
    public IEnumerator Respawn(string _spName)
    {
        App.Log.Info(LogName + " Respawning..");
        if (!SpawnText.HasLineBreak(_spName) || !SpawnText.TryParse(_spName, out Vector3 position, out Vector3 rotation))
        {
            App.Log.Warning(LogName + " invalid spawn point data..");
            yield break;
        }

        // Full health from the respawn on: every peer applies this call at the same point among the relayed damage
        // calls, whereas the deployment below ends 3 s after it arrived here, or later on the owner's copy, so health
        // restored there would undo, on one peer only, a hit that every other peer counts.
        health = MaxHealth;
        spawnPos = position;
        spawnRot = rotation;
        gotHitFrom = null;
        choosenSpawnPos = Vector3.Zero;
        choosenSpawnRot = Vector3.Zero;
        if (spawnPos != Vector3.Zero)
        {
            sceneCamPos = spawnPos + new Vector3(0f, 1.7f, 0f);
            Vector3 origin = (gameLib ??= GameLibrary.InstanceOf(App))?.sceneCamPos ?? Vector3.Zero;
            sceneCamRot = Rotations.ToEuler(Rotations.LookRotation(spawnPos - origin));
        }
        yield return new WaitForSeconds(1.5f);

        sceneCamRotInt = 0f;
        if (spawnPos != Vector3.Zero) sceneCamRot = spawnRot;
        yield return new WaitForSeconds(1.5f);

        if (IsLocalPlayer)
        {
            while (!safeToDeploy)
            {
                safeToDeploy = SafeToDeploy(spawnPos);
                yield return safeToDeploy ? null : _clearanceWait ??= new WaitForSeconds(0.6f);
            }
            safeToDeploy = false;
            if (gameManager.IsAlive()) gameManager.ReadyDeployButton();
            RefillWeapons();
            EnableGrenadeButton();
        }
        Deploy();
    }

    private void Deploy()
    {
        ready = true;
        Transform.Position = spawnPos;
        Transform.EulerAngles = spawnRot;
        GetComponent<PlayerNetTransform>()?.DeployedAt(spawnPos, spawnRot.Y);
        spawnPos = Vector3.Zero;
        spawnRot = Vector3.Zero;
        _lookDir = new Vector2(0f, Transform.EulerAngles.Y);
        dead = false;
        lastWeaponID = -1;
    }

    /// <summary>True when no collider of a soldier (layers "Player" and "RemotePlayer") lies within the clearance sphere.</summary>
    public bool SafeToDeploy(Vector3 _deployPos) =>
        !PhysicsWorld.For(App).CheckSphere(_deployPos + new Vector3(0f, ClearanceHeight, 0f), ClearanceRadius, SoldierLayers);

    /// <summary>The death of this copy, 0.01 s after its health was seen at or below 0.</summary>
    public void Death()
    {
        int stance = crouch;
        ready = false;
        aiming = false;
        crouch = 0;
        respawnTimer = DeathWaitSeconds;
        camShake = 0f;
        if (IsLocalPlayer) PrimaryInHandForNextLife();

        for (int i = 0; i < lods.Length; i++)
            if (lods[i].IsAlive()) lods[i].SetActive(i == 0);
        ShowPropWithFullModel();
        if (playerLabel.IsAlive()) playerLabel.GameObject.SetActive(false);
        PlayDeathScream();

        if (!_anim.IsAlive() || !_anim.IsInitialized) return;
        foreach (int layer in DeathSilencedLayers)
            if (layer < _anim.LayerCount) _anim.SetLayerWeight(layer, 0f);
        Vector3 velocity = myRigid.IsAlive() ? myRigid.Velocity : Vector3.Zero;
        Vector3? toAttacker = gotHitFrom.IsAlive() ? gotHitFrom.Position - Transform.Position : null;
        PlayDeathAnimation(_anim, DeathAnimation.Choose(velocity, Transform.Rotation, toAttacker, stance));
    }

    /// <summary>A random scream of the catalogue on the soldier's voice, its pitch following the time scale.</summary>
    private void PlayDeathScream()
    {
        AudioClip[] screams = gameLib?.deathScream ?? [];
        if (!vocal.IsAlive() || screams.Length == 0) return;
        vocal.Clip = screams[App.Random.Range(0, screams.Length)];
        vocal.Pitch = App.Random.Range(0.95f, 1.05f) * Time.TimeScale;
        vocal.Play();
    }

    /// <summary>The upper-body, aiming and kick layers stop at death so the whole body falls.</summary>
    private static readonly int[] DeathSilencedLayers = [1, 2, 4];

    private static void PlayDeathAnimation(Engine.Animation.Animator animator, DeathAnimationChoice choice)
    {
        if (choice.Mirror is { } mirror && animator.HasParameter("Mirror")) animator.SetBool("Mirror", mirror);
        if (!choice.CrossFade) animator.Play(choice.State);
        else if (choice.State == DeathAnimation.Falling) animator.CrossFadeInFixedTime(choice.State, 0.1f);
        else animator.CrossFade(choice.State, 0.1f);
    }

    /// <summary>The half-second step the match controller runs for every soldier.</summary>
    internal void SlowUpdate() => SlowUpdatePresentation();

    /// <summary>The match controller's set-up asks the local soldier to find its camera.</summary>
    internal void FindLocalCamera() => FindLocalCameraPresentation();

    partial void ShowMatchAdvert()
    {
        if (gameManager.IsAlive()) gameManager.ShowAD();
    }

    // ---- work of other topics ----

    /// <summary>Props for every catalogue weapon in the hand, body bones (weapons and presentation work).</summary>
    partial void SetUpBodyAndProps();

    /// <summary>Hides the owner's own body and finds the first-person weapon holder (presentation work).</summary>
    partial void SetUpLocalView();

    /// <summary>The latency and spotting timers (latency and presentation work).</summary>
    partial void StartLocalTimers();

    /// <summary>Finds the HUD elements by name, hands the score feed to the match controller (presentation work).</summary>
    partial void SetUpLocalHud();

    /// <summary>Creates the two first-person weapons from the stored loadout (weapons work).</summary>
    partial void SpawnLoadout();

    /// <summary>The aiming ray's layer mask (weapons work).</summary>
    partial void SetUpAiming();

    /// <summary>Schedules the soldier's registration on the minimap (minimap work).</summary>
    partial void SetUpRemoteCopy();

    /// <summary>Takes the held weapon's reload flag (weapons work).</summary>
    partial void UpdateReloadState();

    /// <summary>Movement and look while deployed (movement work).</summary>
    partial void ControlSoldier();

    /// <summary>Switches the view to the overview camera (presentation work).</summary>
    partial void ShowSceneCamera();

    /// <summary>The chat input's lock-out (chat work).</summary>
    partial void UpdateChatCoolDown();

    /// <summary>Exposure and ground re-test timers (presentation work).</summary>
    partial void UpdateTimers();

    /// <summary>Shows the prop of the weapon in hand (weapons work).</summary>
    partial void CheckWeapon();

    /// <summary>Animation, footsteps and detail levels (presentation work).</summary>
    partial void Animate();

    /// <summary>Both first-person weapons full again for the new life (weapons work).</summary>
    partial void RefillWeapons();

    /// <summary>One grenade per life: the button works again (weapons work).</summary>
    partial void EnableGrenadeButton();

    /// <summary>Puts the primary weapon in hand if the sidearm is (weapons work).</summary>
    partial void PrimaryInHandForNextLife();


    /// <summary>The presentation's half-second step (presentation work).</summary>
    partial void SlowUpdatePresentation();

    /// <summary>Finds the camera this peer renders the soldier's view with (presentation work).</summary>
    partial void FindLocalCameraPresentation();
}
