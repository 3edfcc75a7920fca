using System.Numerics;
using Hedgerow.Engine.Animation;
using Hedgerow.Engine.Audio;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Match;

namespace Hedgerow.Game.Player;

// The soldier's state, in one place so every topic file reads the same fields. Fields marked "template" are set
// when the soldier template is built and never written by code; "local" ones matter only on the owner's copy.
// Fields whose types belong to other topics (the catalogue, the match controller, weapons) are declared in
// those topics' files.
public partial class PlayerControl
{
    public bool imServer;
    /// <summary>Deployed and under control; false while dead or not yet deployed.</summary>
    public bool ready;
    public bool safeToDeploy;
    /// <summary>Set to 8 at death; the owner counts it down in unscaled time and may respawn at 0.</summary>
    public float respawnTimer;
    public int health = 100;
    public bool dead;
    public string team = TeamNames.Lobby;
    public string _lastTeam = "";
    public bool voteKicked;
    public bool voted;
    /// <summary>While above 0 the soldier is exposed: its label shows to others and it cannot aim.</summary>
    public float exposeTimer;
    public CanvasGroup? playerLabel;
    public Image? playerLabelImg;
    public Text? playerLabelName;
    public int killCount;
    public int deathCount;
    public float playerSpeed = 5f;
    public float camSensitivity = 3f;
    public float adsSensitivity = 3f;
    public float camFov = 50f;
    public bool running;
    public bool autoSprint;
    public bool headBob = true;
    public bool joystickLean = true;
    public bool grounded = true;
    public float groundRaycastCooldown;
    public string groundType = "dirt";
    public int crouch;
    public bool isReloading;
    public float tryingToAttack;
    public float mouseX, mouseY;
    public float inputX, inputY;
    public Transform? gotHitFrom;
    public Animator? _anim;
    public AudioSource? vocal;
    public AudioSource? footstep;
    public float footstepRate;
    /// <summary>Body renderers (template).</summary>
    public Renderer[] graphics = Array.Empty<Renderer>();
    public GameObject[] lods = Array.Empty<GameObject>();
    public GameObject[] helmetGer = Array.Empty<GameObject>();
    public GameObject[] helmetBrit = Array.Empty<GameObject>();
    public bool aiming;
    public bool manualBoltAction = true;
    public int currentWeaponID;
    public int lastWeaponID;
    public int weaponSwitch = 1;
    public Transform? thrower;
    /// <summary>0 idle, 1 wind-up, 2 throw.</summary>
    public int grenadeStates;
    public Button? grenadeButton;
    public AudioSource? gunSoundSub, gunSoundClose, gunSoundTail;
    public Transform? gunHolder;
    public RawImage? crosshairHit;
    /// <summary>Crosshair in front of the camera, created at set-up.</summary>
    public Renderer? crosshair;
    public bool showCrosshair = true;
    public Image? hit_Indicator;
    public Text? ammoStats;
    public LayerMask gunMask;
    public Vector3 weaponKick;
    public float swayZ;
    public float accuracy;
    public Vector2 recoilSpring;
    public Rigidbody? myRigid;
    /// <summary>Head: child 0 of the soldier.</summary>
    public Transform? playerCam;
    /// <summary>Weapon camera: child 1 of the soldier.</summary>
    public Transform? weaponCam;
    public Transform? weaponTransform;
    public Animator? weaponHolderAnim;
    /// <summary>The camera this peer renders the soldier's view with.</summary>
    public Camera? localCam;
    public float localCamDist;
    public Vector3 sceneCamPos, sceneCamRot;
    public float sceneCamRotInt = 1f;
    public float sceneCamFov = 25f;
    public float sceneFog;
    public float defaultLodBias = 1f;
    public Vector3 choosenSpawnPos, choosenSpawnRot;
    public Vector3 spawnPos, spawnRot;
    public Animator? _camAnim;
    public float camShake;
    /// <summary>x = pitch, y = yaw of the view, in degrees.</summary>
    public Vector2 _lookDir;
    public Transform? chestBone;
    public Vector3 _moveDir;
    public int tapped;
    public Text? healthStats;
    public Image? healthFill;
    public RawImage? vignette;
    public float vignetteAmount = 0.3f;
    public float hudOpacity = 1f;
    public Button? shootButton;
}
