/*
 * Turns a soldier's state into what one peer sees and hears. The set-up methods fill the camera,
 * HUD and crosshair fields, which the later steps read behind null or IsAlive checks. Animate then
 * drives the frame: team look, the owner's head and cameras, the body, the owner's hands,
 * footsteps, and the HUD last. SlowUpdatePresentation works out the rendering camera first,
 * because distance, labels and ground checks depend on it. The shared exposeTimer has two uses: on
 * a remote copy it feeds the name label, on the owner's copy it selects the crosshair for a
 * lowered weapon.
 */
using System.Numerics;
using Hedgerow.Engine.Animation;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Combat;
using Hedgerow.Game.Match;
using Hedgerow.Game.Networking;

namespace Hedgerow.Game.Player;

// What a peer shows of a soldier: body animation and stance, chest lean, team look, labels and levels of detail in
// the half-second step, spotting, footsteps; and on the owner's copy the camera that renders (first person while
// deployed, the overview camera with its death and deployment flights otherwise), the head height and the HUD.
// The rules are in PresentationRules; this file puts their answers on the soldier's renderers, animators and HUD.
public sealed partial class PlayerControl
{
    public const string ThrowerHandName = "Thrower_Hand_Left";
    /// <summary>
    /// Matched as a case-sensitive part of a renderer's name, unlike ThrowerHandName, which must
    /// equal the whole name.
    /// </summary>
    public const string HandsRendererMark = "KorvathSoldier";
    private const string FallingState = "Falling";
    private const string DeathBackState = "Death_Back";

    // Parameter ids, hashed once.
    private static readonly int InputXId = Animator.StringToHash("InputX");
    private static readonly int InputYId = Animator.StringToHash("InputY");
    /// <summary>
    /// Used on both the body animator and the weapon holder's, as RunningId is on the holder and
    /// the camera. That works because the id is derived from the parameter's name alone, not from
    /// one animator.
    /// </summary>
    private static readonly int SpeedId = Animator.StringToHash("Speed");
    private static readonly int AimUpId = Animator.StringToHash("AimUp");
    private static readonly int RunningId = Animator.StringToHash("Running");
    private static readonly int RunReloadId = Animator.StringToHash("RunReload");
    private static readonly int IdleSpeedId = Animator.StringToHash("IdleSpeed");

    /// <summary>The HUD root: its opacity, usability and touch blocking follow the deployment.</summary>
    public CanvasGroup? uiControl;

    /// <summary>The HUD's score feed canvas group, handed to the match controller at set-up.</summary>
    public CanvasGroup? scoreFeedGroup;

    /// <summary>
    /// The animator that _bodyHasParameters was worked out for. AnimateBody compares it by
    /// reference, so replacing _anim makes the parameters be looked up again.
    /// </summary>
    private Animator? _bodyAnimFor;
    private bool _bodyHasParameters;
    /// <summary>
    /// Worked out anew in each AnimateFirstPerson call, as is the camera's flag, so neither needs a
    /// remembered animator beside it.
    /// </summary>
    private bool _holderHasParameters;
    private bool _camHasParameters;

    // ---- set-up ----

    partial void SetUpLocalView()
    {
        // Read before OwnerView starts to move the fog, because this value is the level every
        // later fade heads for, in full or at half.
        sceneFog = RenderSettings.Of(App).FogDensity;
        defaultLodBias = QualitySettings.Of(App).LodBias;
        HideCharacter(true);
        // Only a holder animator not already assigned is looked for, on the first child of the
        // weapon transform. The child count test keeps GetChild(0) in range.
        if (weaponHolderAnim == null && weaponTransform is { ChildCount: > 0 })
            weaponHolderAnim = weaponTransform.GetChild(0).GameObject.GetComponent<Animator>();
        // The owner's own label goes off here and stays off as far as the slow step goes, since
        // that calls ShowLabel on remote copies only.
        if (playerLabel.IsAlive()) playerLabel.GameObject.SetActive(false);
    }

    /// <summary>
    /// Both timers find their method by name, so nameof keeps them right through a rename. Latency
    /// first updates after 5 s and then every 30 s; the spotting ray starts after 3 s and repeats
    /// every 0.4 s, well within the time a spotted label lasts.
    /// </summary>
    partial void StartLocalTimers()
    {
        InvokeRepeating(nameof(UpdateLatency), 5f, 30f);
        InvokeRepeating(nameof(ExposePlayers), 3f, 0.4f);
    }

    partial void SetUpRemoteCopy() => Invoke(nameof(RegisterOnMiniMap), 5f);

    /// <summary>A remote copy shows on this peer's minimap.</summary>
    private void RegisterOnMiniMap()
    {
        // Checked when the 5 s delay ends rather than when it is set, since the match controller
        // may have come or gone meanwhile.
        if (gameManager.IsAlive()) Minimap.Of(App)?.RegisterOnMap(Transform);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Takes the transform off the map again when the copy is disabled. There is no
        // IsLocalPlayer test, so the owner's copy makes this call too, although only remote copies
        // register above.
        if (gameManager.IsAlive()) Minimap.Of(App)?.UnregisterOnMap(Transform);
    }

    /// <summary>
    /// The owner's HUD elements by name, the chat input wired to send, and the crosshair in front of the head.
    /// </summary>
    partial void SetUpLocalHud()
    {
        // Inactive elements are included because parts of the HUD may be hidden at this moment.
        // When two elements share a name, the one visited last is kept.
        foreach (RectTransform element in App.FindObjectsOfType<RectTransform>(includeInactive: true))
        {
            GameObject go = element.GameObject;
            switch (go.Name)
            {
                case HudElementNames.HudRoot:
                    uiControl = go.GetComponent<CanvasGroup>();
                    // A player who has stored no opacity gets 1, the full HUD. GraphicsControl
                    // hands this value to the HUD rule every frame.
                    hudOpacity = App.Preferences.GetFloat(Frontend.PreferenceKeys.HUDOpacity, 1f);
                    break;
                case Frontend.HudControlNames.Shoot: shootButton = go.GetComponent<Button>(); break;
                case Frontend.HudControlNames.Grenade: grenadeButton = go.GetComponent<Button>(); break;
                case HudElementNames.HitCrosshair: crosshairHit = go.GetComponent<RawImage>(); break;
                case HudElementNames.Ammo: ammoStats = go.GetComponent<Text>(); break;
                case HudElementNames.Health: healthFill = go.GetComponent<Image>(); break;
                case HudElementNames.HealthStats: healthStats = go.GetComponent<Text>(); break;
                case HudElementNames.HitIndicator: hit_Indicator = go.GetComponent<Image>(); break;
                case HudElementNames.Vignette: vignette = go.GetComponent<RawImage>(); break;
                case HudElementNames.ScoreFeed: scoreFeedGroup = go.GetComponent<CanvasGroup>(); break;
                case HudElementNames.ChatInput: chatInput = go.GetComponent<InputField>(); break;
            }
        }
        // The reference test lets the feed be set up only when the controller holds a different
        // group, so running this again with the same HUD does not set it up twice.
        if (gameManager.IsAlive() && scoreFeedGroup != null && !ReferenceEquals(gameManager.scoreFeed, scoreFeedGroup))
        {
            gameManager.scoreFeed = scoreFeedGroup;
            gameManager.SetupScoreFeed();
        }
        // Must follow the loop, which is what finds the chat input. Each run adds a listener, so a
        // second run on the same input would add another.
        chatInput?.OnEndEdit.AddListener(SendChatFromInput);
        CreateCrosshair();
    }

    private void CreateCrosshair()
    {
        // With no library, no template or no head there is no crosshair; the field is left as it
        // was and GraphicsControl skips it.
        var template = GameLibrary.InstanceOf(App)?.crosshair;
        if (template == null || playerCam == null) return;
        GameObject go = Instantiate(template, playerCam.Position, playerCam.Rotation, playerCam);
        // The crosshair is a child of the head, so this local offset keeps it 0.35 ahead of the
        // eye wherever the soldier looks.
        go.Transform.LocalPosition = new Vector3(0f, 0f, 0.35f);
        go.Transform.LocalRotation = Quaternion.Identity;
        // Size follows the field of view, so the mark keeps roughly its size on screen: a camFov
        // of 60 gives a scale of 0.03 on all three axes.
        go.Transform.LocalScale = new Vector3(camFov * 0.0005f);
        crosshair = go.GetComponentInChildren<Renderer>(includeInactive: true);
    }

    // ---- what each copy shows ----

    /// <summary>
    /// Body renderers cast only shadows while hidden (the owner's own view); the throwing hand and the weapon in
    /// hand show exactly then.
    /// </summary>
    public void HideCharacter(bool _hide)
    {
        // The owner's body is switched to shadows only rather than disabled, so the soldier still
        // throws a shadow while the model stays out of the first-person view.
        foreach (Renderer body in graphics)
        {
            if (!body.IsAlive()) continue;
            // This hand belongs to the first-person view and so goes against the rest: drawn while
            // the body is hidden, and without a shadow, since the body already casts one.
            if (body.GameObject.Name == ThrowerHandName)
            {
                body.ShadowCastingMode = ShadowCastingMode.Off;
                body.Enabled = _hide;
            }
            else body.ShadowCastingMode = _hide ? ShadowCastingMode.ShadowsOnly : ShadowCastingMode.On;
        }
        // The thrower's own hierarchy is searched as well, because a hand renderer there need not
        // be listed in graphics.
        if (thrower != null)
            foreach (Renderer hand in thrower.GameObject.GetComponentsInChildren<Renderer>(includeInactive: true))
                if (hand.GameObject.Name == ThrowerHandName)
                {
                    hand.ShadowCastingMode = ShadowCastingMode.Off;
                    hand.Enabled = _hide;
                }
        if (playerWeapon.IsAlive())
            foreach (Renderer r in playerWeapon.weaponRender)
                if (r.IsAlive()) r.Enabled = _hide;
    }

    /// <summary>The first-person hands take the team's material.</summary>
    partial void UpdateHandPaint(Weapon weapon)
    {
        // A team without a material leaves the hands painted as they were.
        Material? material = GameLibrary.InstanceOf(App)?.TeamMaterial(team);
        if (material == null || !weapon.IsAlive()) return;
        foreach (Renderer r in weapon.GameObject.GetComponentsInChildren<Renderer>(includeInactive: true))
            if (r.GameObject.Name.Contains(HandsRendererMark, StringComparison.Ordinal)) r.SharedMaterial = material;
    }

    partial void UpdateTimers()
    {
        float dt = Time.DeltaTime;
        // The expose timer stops at 0, but the ground cooldown runs on below it, and the slow step
        // waits for it to be strictly negative before it casts a ray.
        exposeTimer = Mathf.MoveTowards(exposeTimer, 0f, dt);
        groundRaycastCooldown -= dt;
    }

    partial void CrossFadeRemoteAnimation(string animName)
    {
        // An animator that is not initialized yet is passed over, and the request is dropped
        // rather than kept for later.
        if (_anim.IsAlive() && _anim.IsInitialized) _anim.CrossFade(animName, 0.1f);
    }

    partial void PlayWeaponRattle() => PlayRandom(gunSoundSub, GameLibrary.InstanceOf(App)?.weaponRattle, 0.3f, randomPitch: false);

    partial void PlayHitMarkerSound(bool headshot)
    {
        var library = GameLibrary.InstanceOf(App);
        // A headshot without a clip of its own falls back to the ordinary hit marker. With neither
        // clip, or no library, null is passed on and nothing plays.
        AudioClipOrNull(headshot ? library?.hitMarkerHeadshot ?? library?.hitMarker : library?.hitMarker, gunSoundSub, 1f);
    }

    private static void AudioClipOrNull(Engine.Audio.AudioClip? clip, Engine.Audio.AudioSource? source, float volume)
    {
        if (clip != null && source.IsAlive()) source.PlayOneShot(clip, volume);
    }

    /// <summary>
    /// Plays one clip picked at random. An empty or missing clip list ends the method before an
    /// index is drawn, so the pick has something to point at.
    /// </summary>
    private void PlayRandom(Engine.Audio.AudioSource? source, Engine.Audio.AudioClip[]? clips, float volume, bool randomPitch)
    {
        if (!source.IsAlive() || clips == null || clips.Length == 0) return;
        // Pitch follows the time scale so that sound slows with the game: at half speed it lies
        // between 0.475 and 0.525. Without randomPitch the source keeps whatever pitch it had
        // last.
        if (randomPitch) source.Pitch = App.Random.Range(0.95f, 1.05f) * Time.TimeScale;
        source.PlayOneShot(clips[App.Random.Range(0, clips.Length)], volume);
    }

    /// <summary>Per frame on every copy: team look, body animation, footsteps; on the owner its view and HUD.</summary>
    partial void Animate()
    {
        // Comes first so the frame's other steps work on a body already in its team's look.
        // AnimateBody further down runs on the owner too, because the hidden body still casts a
        // moving shadow.
        ApplyTeamLook();
        if (IsLocalPlayer)
        {
            MoveHead();
            OwnerView();
        }
        AnimateBody();
        if (IsLocalPlayer)
        {
            AnimateFirstPerson();
            AnimateWeapon();
        }
        FootStep();
        if (IsLocalPlayer) GraphicsControl();
    }

    private void ApplyTeamLook()
    {
        // Runs each frame, but the remembered team lets the materials and helmets be touched only
        // when the team changes.
        if (team == _lastTeam) return;
        _lastTeam = team;
        Material? material = GameLibrary.InstanceOf(App)?.TeamMaterial(team);
        if (material != null)
            foreach (Renderer body in graphics)
                if (body.IsAlive()) body.SharedMaterial = material;
        bool red = team == TeamNames.Red;
        foreach (GameObject helmet in helmetGer)
            if (helmet.IsAlive()) helmet.SetActive(red);
        // Anything but Red wears these helmets, so a soldier still in the starting team "Lobby"
        // gets them as well.
        foreach (GameObject helmet in helmetBrit)
            if (helmet.IsAlive()) helmet.SetActive(!red);
        // The first-person hands exist for the owner alone, so remote copies skip them.
        if (IsLocalPlayer && playerWeapon.IsAlive()) UpdateHandPaint(playerWeapon!);
    }

    /// <summary>
    /// A soldier with no levels of detail counts as showing the full model. Animation, chest lean
    /// and prop drawing all depend on this answer.
    /// </summary>
    private bool Level0Shown => lods.Length == 0 || (lods[0].IsAlive() && lods[0].ActiveSelf);

    /// <summary>Whether the prop of the weapon in hand is a rifle; null with nothing in hand.</summary>
    private bool? RifleInHand()
    {
        Weapon? prop = PropInHand();
        // Every class except sideArm counts as a rifle here. The null for an empty hand stays
        // apart from false, so the pose rules can tell unarmed from holding a sidearm.
        return prop == null ? null : prop.weaponClass != WeaponClass.sideArm;
    }

    private Weapon? PropInHand()
    {
        // A negative id means an empty hand. Otherwise the first living prop with the matching id
        // is taken, and an id without a prop also gives null.
        if (currentWeaponID < 0) return null;
        foreach (Weapon prop in weaponProps)
            if (prop.IsAlive() && prop.id == currentWeaponID) return prop;
        return null;
    }

    /// <summary>
    /// Sets the body's parameters, base state, holding layers and prop pose from the current
    /// movement. It works only on a living soldier with the full model shown.
    /// </summary>
    private void AnimateBody()
    {
        Animator? body = _anim;
        // A dead body is left alone so that its falling and death states are not faded over by a
        // standing or running one.
        if (health < 1 || !body.IsAlive() || !Level0Shown || !body.IsActiveAndEnabled || !body.IsInitialized) return;
        if (!ReferenceEquals(_bodyAnimFor, body))
        {
            _bodyAnimFor = body;
            // All four must exist before any is written; a controller lacking one still gets its
            // base state and layer weights below.
            _bodyHasParameters = body.HasParameter("InputX") && body.HasParameter("InputY") && body.HasParameter("Speed")
                                 && body.HasParameter("AimUp");
        }

        Vector3 velocity = myRigid.IsAlive() ? myRigid.Velocity : Vector3.Zero;
        if (_bodyHasParameters)
        {
            // World velocity is turned into the body's own axes first, so running north while
            // facing east reads as a sidestep and not as running forward.
            Vector2 move = PresentationRules.MoveInput(Transform.InverseTransformDirection(velocity), playerSpeed, crouch);
            body.SetFloat(InputXId, move.X);
            body.SetFloat(InputYId, move.Y);
            body.SetFloat(SpeedId, PresentationRules.SpeedParameter(velocity.Length(), playerSpeed));
            float pitch = playerCam != null ? playerCam.LocalEulerAngles.X : 0f;
            body.SetFloat(AimUpId, PresentationRules.AimUp(crouch, pitch));
        }

        bool? rifle = RifleInHand();
        string state = PresentationRules.BaseState(running, rifle, crouch);
        // A new fade waits until the running one has ended. Without the transition test the fade
        // would start over every frame, because the current state keeps its old name until the
        // fade completes.
        if (!body.GetCurrentAnimatorStateInfo(0).IsName(state) && !body.IsInTransition(0))
            body.CrossFadeInFixedTime(state, 0.1f, 0);

        (float rifleWeight, float sidearmWeight) = PresentationRules.HoldingWeights(rifle, running, crouch);
        // Layers 1 and 2 hold the rifle and sidearm poses, so at least three layers, counting the
        // base, must exist.
        if (body.LayerCount > 2)
        {
            body.SetLayerWeight(1, rifleWeight);
            body.SetLayerWeight(2, sidearmWeight);
        }
        Weapon? prop = PropInHand();
        if (prop != null)
        {
            // The prop is placed anew each frame, so a change between running and walking moves it
            // at once, without blending.
            prop.Transform.LocalPosition = running ? prop.myRunPos : prop.myPropPos;
            prop.Transform.LocalEulerAngles = running ? prop.myRunRot : prop.myPropRot;
        }
    }

    private void AnimateFirstPerson()
    {
        float dt = Time.DeltaTime;
        Animator? holder = weaponHolderAnim;
        if (holder.IsAlive() && holder.IsInitialized)
        {
            _holderHasParameters = holder.HasParameter("Running") && holder.HasParameter("RunReload") && holder.HasParameter("Speed");
            if (_holderHasParameters)
            {
                holder.SetBool(RunningId, running);
                // Moves by 3 per second, so the reload blend goes from 0 to 1, or back, in a third
                // of a second.
                holder.SetFloat(RunReloadId, Mathf.MoveTowards(holder.GetFloat(RunReloadId), isReloading ? 1f : 0f, dt * 3f));
                // The wanted movement as a share of walking speed: a length of 2.5 at a
                // playerSpeed of 5 gives 0.5. A playerSpeed of 0 gives 0 instead of a division by
                // zero.
                holder.SetFloat(SpeedId, playerSpeed != 0f ? _moveDir.Length() / playerSpeed : 0f);
            }
        }
        Animator? cam = _camAnim;
        if (cam.IsAlive() && cam.IsActiveAndEnabled && cam.IsInitialized)
        {
            _camHasParameters = cam.HasParameter("IdleSpeed");
            // Idle sway stops while aiming.
            if (_camHasParameters) cam.SetFloat(IdleSpeedId, aiming ? 0f : 1f);
            if (headBob && cam.HasParameter("Running")) cam.SetBool(RunningId, running);
            // Shake dies away by 3 per second and serves directly as the weight of layer 1, so a
            // shake of 1 is gone after a third of a second.
            camShake = Mathf.MoveTowards(camShake, 0f, dt * 3f);
            if (cam.LayerCount > 1) cam.SetLayerWeight(1, camShake);
        }
    }

    /// <summary>The head (and the weapon camera with it) settles at the stance's height.</summary>
    private void MoveHead()
    {
        if (playerCam == null) return;
        Vector3 head = playerCam.LocalPosition;
        // Covers a share of the remaining height each frame, so the head starts fast and settles
        // softly: at 0.02 s a frame it moves 16 percent of what is left. Only Y changes; X and Z
        // are kept.
        float y = Mathf.Lerp(head.Y, PresentationRules.HeadHeight(crouch), Time.DeltaTime * 8f);
        playerCam.LocalPosition = new Vector3(head.X, y, head.Z);
        // The weapon camera gets the same local position, as Turn gives it the same rotation, so
        // the hands stay in line with the view.
        if (weaponCam != null) weaponCam.LocalPosition = playerCam.LocalPosition;
    }

    /// <summary>After every frame update: the upper body leans with the aim.</summary>
    protected override void LateUpdate()
    {
        if (chestBone == null || playerCam == null) return;
        // The bone is written here, after the frame's updates, so that the animated pose does not
        // replace the lean. When the rule says no, the bone keeps its animated rotation.
        if (!PresentationRules.ChestLeans(health, Level0Shown, running, crouch)) return;
        Vector3 head = playerCam.EulerAngles;
        // The pitch is brought into the range around zero first, so a head angle read as 350 bends
        // the chest by -10 and not nearly a full turn.
        chestBone.Rotation = Rotations.Euler(PresentationRules.ChestEuler(Rotations.Wrap180(head.X), head.Y, head.Z, crouch));
    }

    /// <summary>A dead body falling from height lands on its back.</summary>
    protected override void OnCollisionEnter(Collision collision)
    {
        if (!_anim.IsAlive() || !_anim.IsInitialized || !dead) return;
        // Only a body still in the falling state changes; later bumps of one already lying there
        // do nothing. The state is entered 2.2 s in, not from its beginning.
        if (_anim.GetCurrentAnimatorStateInfo(0).IsName(FallingState)) _anim.PlayInFixedTime(DeathBackState, 0, 2.2f);
    }

    // ---- footsteps ----

    /// <summary>Steps near the camera: faster when faster; concrete louder than dirt; a weapon rattle with each.</summary>
    private void FootStep()
    {
        if (!gameManager.IsAlive() || !footstep.IsAlive()) return;
        Camera? camera = ActiveCamera();
        // Beyond this distance the method ends before the countdown, so the step timer stands
        // still until the camera is near again.
        if (camera == null || Vector3.Distance(camera.Transform.Position, Transform.Position) > PresentationRules.FootstepDistance) return;
        footstepRate -= Time.DeltaTime;
        float speed = myRigid.IsAlive() ? myRigid.Velocity.Length() : 0f;
        // A null interval means the soldier is too slow to make steps. The countdown has meanwhile
        // gone below zero, so the first step sounds as soon as the speed is enough.
        if (footstepRate > 0f || PresentationRules.FootstepInterval(speed) is not { } interval) return;
        footstepRate = interval;
        var library = GameLibrary.InstanceOf(App);
        if (library == null) return;
        footstep.Pitch = App.Random.Range(0.95f, 1.05f) * Time.TimeScale;
        // The ground type comes from the last ray of IsGrounded: every frame on the deployed
        // owner, and only now and then from the slow step on remote copies.
        bool concrete = groundType == "concrete";
        var steps = concrete ? library.footstepConcrete : library.footstepStone;
        if (steps.Length > 0) footstep.PlayOneShot(steps[App.Random.Range(0, steps.Length)], concrete ? 1f : 0.4f);
        // Played on the same source as the step, so it shares the pitch set above.
        if (library.weaponRattle.Length > 0) footstep.PlayOneShot(library.weaponRattle[App.Random.Range(0, library.weaponRattle.Length)], 0.6f);
    }

    // ---- the half-second step ----

    /// <summary>This peer's own soldier: this one on its owner, else the match controller's or the registry's.</summary>
    private PlayerControl? LocalSoldier()
    {
        if (IsLocalPlayer) return this;
        // The controller's reference is the quick way; the search through all registered soldiers
        // is only for when it is not set.
        if (gameManager.IsAlive() && gameManager.localPlayer.IsAlive()) return gameManager.localPlayer;
        foreach (PlayerControl soldier in PlayersManager.For(App).Values)
            if (soldier.IsAlive() && soldier.IsLocalPlayer) return soldier;
        return null;
    }

    /// <summary>The camera this peer's screen shows: the local soldier's own while it is deployed, else the overview camera.</summary>
    private Camera? ActiveCamera()
    {
        // A camera named by the match controller goes before both the soldier's own and the
        // overview camera.
        if (gameManager.IsAlive() && gameManager.activeCamera.IsAlive()) return gameManager.activeCamera;
        PlayerControl? local = LocalSoldier();
        if (local != null && local.ready && local.localCam.IsAlive()) return local.localCam;
        Camera? scene = GameLibrary.InstanceOf(App)?.sceneCamera;
        // Without an overview camera the local soldier's camera serves even while it is not
        // deployed; with no soldier either the result is null.
        return scene.IsAlive() ? scene : local?.localCam;
    }

    partial void FindLocalCameraPresentation()
    {
        if (localCam.IsAlive())
        {
            // Reached only once a camera is known. The call that finds the camera does not choose
            // a level, so that begins with the next step.
            CheckLOD();
            return;
        }
        if (IsLocalPlayer)
            localCam = _camAnim.IsAlive() ? _camAnim.GameObject.GetComponent<Camera>() : playerCam?.GameObject.GetComponentInChildren<Camera>(true);
        else
            localCam = LocalSoldier()?.localCam;
    }

    partial void SlowUpdatePresentation()
    {
        FindLocalCameraPresentation();
        Camera? camera = ActiveCamera();
        // No camera counts as a distance of 0, so the soldier is treated as near and not as out of
        // sight.
        localCamDist = camera != null ? Vector3.Distance(camera.Transform.Position, Transform.Position) : 0f;

        if (!IsLocalPlayer && gameManager.IsAlive())
        {
            PlayerControl? local = LocalSoldier();
            // Team and presence of the local soldier are passed separately, because without a
            // local soldier there is no team to compare and nobody counts as an enemy.
            exposeTimer = PresentationRules.ExposeTimer(exposeTimer, local != null, local != null && local.team != team, localCamDist, health);
            if (playerLabelImg.IsAlive()) playerLabelImg.Color = team == TeamNames.Blue ? gameManager.blueColor : gameManager.redColor;
            ShowLabel(PresentationRules.Label(exposeTimer, localCamDist), camera);

            if (localCamDist < PresentationRules.FootstepDistance && groundRaycastCooldown < 0f)
            {
                groundRaycastCooldown = App.Random.Range(5, 15);
                // Called for its side effect on groundType; the answer is not used. Remote copies
                // do not run Movement, so this keeps their footstep sound right, and the random
                // wait keeps the rays few and spread out.
                IsGrounded();
            }
        }
        if (IsLocalPlayer) CheckWeaponHolder();
    }

    private void ShowLabel(LabelLook look, Camera? camera)
    {
        if (!playerLabel.IsAlive()) return;
        // Set before the early return, so a label being hidden takes its new alpha as well.
        playerLabel.Alpha = look.Alpha;
        if (!look.Shown)
        {
            if (playerLabel.GameObject.ActiveSelf) playerLabel.GameObject.SetActive(false);
            return;
        }
        if (playerLabelName.IsAlive())
        {
            if (playerLabelName.Content != _playerID) playerLabelName.Content = _playerID;
            if (playerLabelName.GameObject.ActiveSelf != look.NameShown) playerLabelName.GameObject.SetActive(look.NameShown);
        }
        Transform label = playerLabel.Transform;
        // Only the camera's yaw is copied, so the label faces the viewer but stays upright when
        // the viewer looks up or down.
        if (camera != null) label.EulerAngles = new Vector3(0f, camera.Transform.EulerAngles.Y, 0f);
        label.LocalScale = new Vector3(look.Scale);
        // Shown last, once text, direction and scale are set, so it does not appear in its old
        // state.
        if (!playerLabel.GameObject.ActiveSelf) playerLabel.GameObject.SetActive(true);
    }

    /// <summary>Levels of detail by distance from a point ahead of the camera; farther apart at higher graphics settings.</summary>
    public void CheckLOD()
    {
        // All three levels are indexed below, so a shorter list ends the method here. Dead
        // soldiers keep the level they had.
        if (!localCam.IsAlive() || health <= 0 || !gameManager.IsAlive() || lods.Length < 3) return;
        Camera? camera = ActiveCamera();
        if (camera == null) return;
        Vector3 reference = PresentationRules.LodReference(camera.Transform.Position, camera.Transform.Forward, camera.FieldOfView);
        LodChoice choice = PresentationRules.Lod(Vector3.Distance(Transform.Position, reference), gameManager.graphicsAmount);
        // Must come before SetLod, because it detects the full model's return from level 0 still
        // being inactive. The value -1 matches no held weapon, since negative ids mean an empty
        // hand.
        if (choice.Level0 && lods[0].IsAlive() && !lods[0].ActiveSelf) lastWeaponID = -1;
        SetLod(0, choice.Level0);
        SetLod(1, choice.Level1);
        SetLod(2, choice.Level2);
        // Must follow the SetLod calls, since it reads whether level 0 is now active.
        ShowPropWithFullModel();

        (Vector3 position, Vector3 euler, Vector3 scale) = PresentationRules.LodPose(crouch);
        // The two simpler models get no animation from AnimateBody, so their stance is shown by
        // moving, turning and scaling the whole object. Level 2 copies level 1 and is posed only
        // when that one exists.
        if (lods[1].IsAlive())
        {
            Transform one = lods[1].Transform;
            one.LocalPosition = position;
            one.LocalEulerAngles = euler;
            one.LocalScale = scale;
            if (lods[2].IsAlive())
            {
                Transform two = lods[2].Transform;
                two.LocalPosition = one.LocalPosition;
                two.LocalRotation = one.LocalRotation;
                two.LocalScale = one.LocalScale;
            }
        }
    }

    private void SetLod(int level, bool shown)
    {
        // Objects already in the wanted state are left alone, which spares needless activation
        // changes.
        if (lods[level].IsAlive() && lods[level].ActiveSelf != shown) lods[level].SetActive(shown);
    }

    /// <summary>The held prop is drawn with the full model only (see <see cref="HeldPropDrawing"/>).</summary>
    internal void ShowPropWithFullModel() => HeldPropDrawing.Apply(gunHolder, Level0Shown, ref _propDrawn);

    /// <summary>
    /// The drawing state last applied, handed over by reference so that HeldPropDrawing can compare
    /// and update it. A prop counts as drawn at the start.
    /// </summary>
    private bool _propDrawn = true;

    // ---- spotting ----

    private static readonly LayerMask SpottingMask = LayerMask.AllBut(Layers.Player, Layers.Bullet);

    /// <summary>
    /// The owner's spotting ray along the view (the weapon pivot's while aiming): a wall right in front lowers
    /// the weapon; a soldier or bot hit shows its label here for 5 s.
    /// </summary>
    public void ExposePlayers()
    {
        // The timer keeps firing while the owner is not deployed; those calls end here.
        if (!ready) return;
        Transform? from = aiming ? weaponTransform : playerCam;
        if (from == null) return;
        if (!PhysicsWorld.For(App).Raycast(from.Position, from.Forward, out RaycastHit hit, PresentationRules.SpottingRange, SpottingMask))
            return;
        // Sets the owner's own timer, not that of the thing hit; GraphicsControl then picks the
        // crosshair from it.
        if (hit.Distance < PresentationRules.WallTooClose) exposeTimer = PresentationRules.WeaponLoweredSeconds;
        // A hit may land on any limb or child collider, so the topmost object is taken, which
        // carries the name or tag that tells soldiers and bots apart.
        GameObject root = hit.Collider.GameObject.Transform.Root.GameObject;
        if (root.Name.Contains(PlayersManager.PLAYER_ID_PREFIX, StringComparison.Ordinal))
        {
            PlayerControl? spotted = PlayersManager.GetPlayer(App, root.Name);
            // Changed on this peer's copy only and not sent, so other peers do not see the label
            // because of it.
            if (spotted != null) spotted.exposeTimer = PresentationRules.SpottedSeconds;
        }
        else if (root.Tag == BotIdPrefix)
        {
            Game.Bots.NpcControl? bot = Game.Bots.NpcManager.GetNpc(App, root.Name);
            if (bot.IsAlive()) bot.exposeTimer = PresentationRules.SpottedSeconds;
        }
    }

    // ---- the owner's view ----

    private void OwnerView()
    {
        // Picks the camera that renders, then sets the overview camera's target and eases it
        // there. The local camera's Enabled flag serves as the memory of the last state, so each
        // switch happens once per deployment or death.
        var library = GameLibrary.InstanceOf(App);
        Camera? sceneCam = library?.sceneCamera;
        // Unscaled time keeps the camera flights and fog fades at their normal pace when the game
        // runs slowed.
        float realDt = Time.UnscaledDeltaTime;
        var render = RenderSettings.Of(App);

        if (ready)
        {
            if (localCam.IsAlive() && !localCam.Enabled)
            {
                // The overview camera goes off before the soldier's comes on, so the two do not
                // render together.
                if (sceneCam.IsAlive()) sceneCam.Enabled = false;
                localCam.Enabled = true;
                HideCharacter(true);
            }
        }
        else
        {
            if (localCam.IsAlive() && localCam.Enabled)
            {
                localCam.Enabled = false;
                if (sceneCam.IsAlive())
                {
                    sceneCam.Enabled = true;
                    // The flight starts one unit above the soldier's position and with its
                    // rotation, so the view leaves from where the player was instead of jumping to
                    // the overview.
                    sceneCam.Transform.Position = Transform.Position + new Vector3(0f, 1f, 0f);
                    sceneCam.Transform.Rotation = Transform.Rotation;
                }
                HideCharacter(false);
            }
            if (respawnTimer < 1f)
            {
                // A spawnPos of zero means that no spawn point is set. With one set the fog
                // returns to full for the flight down; without one the camera heads for the
                // overview, where the fog is halved to see farther.
                if (spawnPos != Vector3.Zero) render.FogDensity = Mathf.Lerp(render.FogDensity, sceneFog, realDt);
                else
                {
                    // Without a library the last target is kept.
                    if (library != null)
                    {
                        sceneCamPos = library.sceneCamPos;
                        sceneCamRot = library.sceneCamRot;
                    }
                    render.FogDensity = Mathf.Lerp(render.FogDensity, sceneFog * 0.5f, realDt);
                }
            }
            else
            {
                render.FogDensity = Mathf.Lerp(render.FogDensity, sceneFog, realDt);
                // No living shooter gives null, and the rule then places the camera from the
                // soldier's own position and direction.
                Vector3? shooter = gotHitFrom.IsAlive() ? gotHitFrom.Position : null;
                Vector3 cameraNow = sceneCam.IsAlive() ? sceneCam.Transform.Position : sceneCamPos;
                (sceneCamPos, sceneCamRot) = PresentationRules.DeathCamera(Transform.Position, Transform.Forward, shooter, cameraNow);
            }
        }

        (float fov, float rate) = PresentationRules.SceneCameraPace(spawnPos != Vector3.Zero, respawnTimer, library?.sceneCamFov ?? sceneCamFov);
        // Kept in the field because it is also the starting value for the next frame when there is
        // no library to ask.
        sceneCamFov = fov;
        // Grows to 1 within a second and scales the turn below, so turning starts gently: at 0.5
        // the rate is 1.5 per second, at 1 it is 3.
        sceneCamRotInt = Mathf.MoveTowards(sceneCamRotInt, 1f, realDt);
        // The targets above are brought up to date even without a camera, so one that appears
        // later has somewhere to go.
        if (!sceneCam.IsAlive()) return;
        Transform cam = sceneCam.Transform;
        // The share is held to 1 so that a very long frame lands on the target and does not shoot
        // past it.
        cam.Position = Vector3.Lerp(cam.Position, sceneCamPos, Mathf.Clamp01(rate * realDt));
        cam.Rotation = Quaternion.Slerp(cam.Rotation, Rotations.Euler(sceneCamRot), Mathf.Clamp01(sceneCamRotInt * 3f * realDt));
        sceneCam.FieldOfView = Mathf.Lerp(sceneCam.FieldOfView, sceneCamFov, 2f * realDt);
    }

    // ---- the HUD ----

    /// <summary>The match's score screens are up: the scoreboard is open or the result is on screen.</summary>
    private bool ScoresShown()
    {
        if (!gameManager.IsAlive()) return false;
        return gameManager.resultPanelShown || (ScoreBoard.Of(App)?.showScores ?? false);
    }

    private void GraphicsControl()
    {
        float dt = Time.DeltaTime;
        // Worked out once and used for both the HUD root and the crosshair, so they agree within
        // the frame.
        bool scoresShown = ScoresShown();
        if (uiControl.IsAlive())
        {
            HudRootLook root = PresentationRules.HudRoot(ready, scoresShown, hudOpacity);
            uiControl.Alpha = root.Alpha;
            uiControl.Interactable = root.Interactable;
            uiControl.BlocksRaycasts = root.BlocksRaycasts;
        }

        if (crosshair.IsAlive())
        {
            bool shown = PresentationRules.CrosshairShown(showCrosshair, aiming, scoresShown, health);
            if (crosshair.Enabled != shown) crosshair.Enabled = shown;
            var textures = GameLibrary.InstanceOf(App)?.crosshairTextures;
            // On the owner a running expose timer stands for the lowered weapon. An index beyond
            // the texture list leaves the present texture, and the material is written only on a
            // real change.
            int index = PresentationRules.CrosshairTexture(running, currentWeaponID, exposeTimer > 0f);
            if (textures != null && index < textures.Length && crosshair.Material is { } material && material.MainTexture != textures[index])
                material.MainTexture = textures[index];
        }

        Weapon? weapon = playerWeapon;
        if (weapon.IsAlive())
        {
            if (shootButton.IsAlive() && shootButton.TargetGraphic is Image fire)
                fire.FillAmount = PresentationRules.FireButtonFill(weapon.fireCoolDown, weapon.fireRate);
            // The hit mark fades by 3 per second, from full to nothing in a third of a second. It
            // fades only while a weapon is in hand.
            if (crosshairHit.IsAlive()) crosshairHit.Color = crosshairHit.Color.WithAlpha(Mathf.MoveTowards(crosshairHit.Color.A, 0f, dt * 3f));
        }
        else if (ammoStats.IsAlive() && ammoStats.Content != "-") ammoStats.Content = "-";

        float fill = PresentationRules.HealthFill(health);
        if (healthFill.IsAlive()) healthFill.FillAmount = fill;
        // The text is rebuilt only when the number changes, whereas the bar is set every frame.
        if (healthStats.IsAlive() && _shownHealth != health)
        {
            _shownHealth = health;
            healthStats.Content = PresentationRules.HealthText(health);
        }

        // With no match controller the return counts as endlessly far off, so the rule sees no
        // countdown about to end.
        float returnTimer = gameManager.IsAlive() ? gameManager.returnCombatTimer : float.MaxValue;
        (float target, float rate) = PresentationRules.Vignette(fill, ready, returnTimer);
        // Moves at the rule's own rate per second, so the rule decides how quickly the edge
        // darkens and clears.
        vignetteAmount = Mathf.MoveTowards(vignetteAmount, target, rate * dt);
        if (vignette.IsAlive()) vignette.Color = vignette.Color.WithAlpha(vignetteAmount);

        if (hit_Indicator.IsAlive())
        {
            // Fades by a quarter per second, so a full mark lasts 4 s.
            hit_Indicator.Color = hit_Indicator.Color.WithAlpha(Mathf.MoveTowards(hit_Indicator.Color.A, 0f, dt * 0.25f));
            if (gotHitFrom.IsAlive() && weaponCam != null)
            {
                // Measured anew each frame while the shooter is alive, so the mark turns with the
                // player's view.
                Vector3 toShooter = gotHitFrom.Position - weaponCam.Position;
                // A shooter within about 0.001 units gives no usable direction, so the mark keeps
                // its last angle.
                if (toShooter.LengthSquared() > 1e-6f)
                    hit_Indicator.Transform.LocalEulerAngles = new Vector3(0f, 0f,
                        PresentationRules.HitIndicatorRoll(weaponCam.Forward, weaponCam.Right, toShooter));
            }
        }
    }

    /// <summary>
    /// Starts at a value that health does not take, so the first frame writes the text even at a
    /// health of 0.
    /// </summary>
    private int _shownHealth = int.MinValue;
}
