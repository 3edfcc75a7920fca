using System.Globalization;
using System.Numerics;
using Hedgerow.Engine.Animation;
using Hedgerow.Engine.Audio;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Networking;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Match;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Bots;

/// <summary>
/// A bot soldier. It exists on every peer, but it thinks only on the host, which chooses its target, stance and
/// movement, decides its shots and its grenade, and tells every peer through the bot's remote calls. One class
/// over several topics, one file per topic: behaviour on the host, remote calls, damage and death, presentation.
/// This file holds the state and the creation set-up. Fields marked "template" are set when the bot template is
/// built and never written by code.
/// </summary>
public sealed partial class NpcControl : NetworkBehaviour
{
    public bool imServer;
    public string team = TeamNames.Blue;
    public string _lastTeam = "";
    public int health = 100;
    public bool dead;
    public bool running;
    public int crouch;
    /// <summary>Host: seconds until the stance may change again (counts down below zero).</summary>
    public float crouchTimer;
    /// <summary>Time spent nearly still; negative after a detected stall, while the bot wanders.</summary>
    public float stuckTimer;
    public bool canShoot = true;
    /// <summary>Engagement range, 50 to 199, chosen at creation.</summary>
    public float shootRange;
    /// <summary>0 grenade not used, 1 throw under way, 2 grenade used.</summary>
    public int grenadeState;
    public int kills;
    public Transform? _target;
    /// <summary>Host: the velocity the bot wants.</summary>
    public Vector3 targetToMove;
    /// <summary>Host: from the bot to its target; keeps its last value while there is none.</summary>
    public Vector3 directionToTarget;
    /// <summary>Where the bot was last hit from.</summary>
    public Vector3 gotHitFrom;
    /// <summary>Template: body animator.</summary>
    public Animator? _anim;
    /// <summary>Template: the body.</summary>
    public Rigidbody? myRigid;
    public Vector3 myRigidVel;
    public INpcCatalogue? gameLib;
    /// <summary>Template: voice (death scream).</summary>
    public AudioSource? vocal;
    /// <summary>Template: footsteps.</summary>
    public AudioSource? footstep;
    public float footstepRate;
    public bool grounded = true;
    public string groundType = "dirt";
    public float groundRaycastCooldown;
    /// <summary>Template: full model, simple proxy, most distant proxy.</summary>
    public GameObject[] lods = Array.Empty<GameObject>();
    /// <summary>Template: body renderers, painted with the material of the bot's team.</summary>
    public Renderer[] myGraphic = Array.Empty<Renderer>();
    /// <summary>Template: helmets shown for team "Red".</summary>
    public GameObject[] helmetGer = Array.Empty<GameObject>();
    /// <summary>Template: helmets shown for any other team.</summary>
    public GameObject[] helmetBrit = Array.Empty<GameObject>();
    public NpcProp? _weapon;
    public NpcProp?[] weaponProps = Array.Empty<NpcProp?>();
    /// <summary>Template: aiming pivot of head and weapon; its pitch is the bot's aim.</summary>
    public Transform? weaponCam;
    /// <summary>Template: shot sound.</summary>
    public AudioSource? gunSound;
    /// <summary>Host: seconds until the next shot decision.</summary>
    public float fireRate;
    /// <summary>Seconds the label stays visible.</summary>
    public float exposeTimer;
    /// <summary>Template: label above the bot.</summary>
    public CanvasGroup? playerLabel;
    /// <summary>Template: the coloured part of the label.</summary>
    public Image? labelImg;
    public bool _hideLabel;
    public PlayerControl? localPlayer;
    public float localCamDist = 100f;
    public INpcMatch? gameManager;
    /// <summary>Template, or the right hand's first child: holds the props.</summary>
    public Transform? gunHolder;
    /// <summary>Template, or the spine bone: bent to follow the aim.</summary>
    public Transform? chestBone;
    /// <summary>Host: countdown to the next pose text.</summary>
    public float timer;
    /// <summary>Smoothing state of the motion following on the other peers.</summary>
    public Vector3 velocity;
    public Vector3 _recivedPos;
    public float _recivedRot;
    public float _recivedAim;

    private bool _setUp;

    /// <summary>The bot id ("NPC" + network id), also the object name once registered.</summary>
    public string BotId => GameObject.Name;

    private string _bulletNameOf = "", _bulletName = "";

    /// <summary>The name of the bot's bullets ("Bullet:" + its object name), made once per name, not per shot.</summary>
    public string BulletName
    {
        get
        {
            string name = GameObject.Name;
            if (!ReferenceEquals(name, _bulletNameOf))
            {
                _bulletNameOf = name;
                _bulletName = Combat.BulletRules.NamePrefix + name;
            }
            return _bulletName;
        }
    }

    public override void OnStartClient() => SetUp();

    // A server without a client of its own still needs its bots registered and thinking.
    public override void OnStartServer() => SetUp();

    /// <summary>Creation set-up, once on every peer where the bot is created.</summary>
    private void SetUp()
    {
        if (_setUp || NetId == 0) return;
        _setUp = true;
        RememberFreshPoses();
        gameLib = App.Services.Get<INpcCatalogue>() ?? LibraryNpcCatalogue.Of(App);
        NpcManager.RegisterNpc(NetId.ToString(CultureInfo.InvariantCulture), this);
        chestBone ??= _anim.IsAlive() ? _anim.GetBoneTransform(HumanBone.Spine) : null;
        if (gunHolder == null && _anim.IsAlive() && _anim.GetBoneTransform(HumanBone.RightHand) is { ChildCount: > 0 } hand)
            gunHolder = hand.GetChild(0);
        shootRange = App.Random.Range(50, 200);
        localCamDist = 100f;
        groundRaycastCooldown = App.Random.Range(5, 15);
        if (weaponProps.Length == 0) CreateProps();
        else ChooseKeptProp();
        if (NetworkSystem.Peek(App)?.ServerActive == true && IsServer)
        {
            imServer = true;
            InvokeRepeating(nameof(FindEnemies), NpcRules.FindFirstDelay, NpcRules.FindPeriod);
        }
    }

    /// <summary>One prop per catalogue weapon, all hidden but one chosen at random (each peer chooses for itself).</summary>
    private void CreateProps()
    {
        if (gameLib == null || !gunHolder.IsAlive()) return;
        int count = gameLib.PropCount;
        weaponProps = new NpcProp?[count];
        for (int i = 0; i < count; i++)
        {
            var prop = gameLib.CreateProp(i, gunHolder);
            if (prop == null) continue;
            prop.GameObject.SetActive(false);
            weaponProps[i] = prop;
        }
        if (count == 0) return;
        _weapon = weaponProps[App.Random.Range(0, count)];
        _weapon?.GameObject.SetActive(true);
    }

    /// <summary>Every frame: the host thinks and sends the pose; every peer watches for death and presents the bot.</summary>
    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (imServer)
        {
            ThinkThisFrame(dt);
            SendPoseThisFrame(dt);
        }
        WatchForDeath();
        PresentThisFrame(dt);
    }

    protected override void OnDisable()
    {
        NpcManager.UnregisterNpc(App, GameObject.Name);
        gameManager?.RemoveFromMinimap(this);
    }

    /// <summary>This peer's own soldier: the one the match controller knows, else the registry's local player.</summary>
    internal PlayerControl? FindLocalSoldier()
    {
        var known = (gameManager ?? NpcManager.MatchOf(App))?.LocalPlayer;
        if (known.IsAlive()) return known;
        foreach (var soldier in Networking.PlayersManager.For(App).Values)
            if (soldier.IsAlive() && soldier.IsLocalPlayer) return soldier;
        return null;
    }
}
