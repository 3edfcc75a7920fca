using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Physics;

namespace Hedgerow.Game.Player;

// The soldier's fields that movement, pose replication and damage read or write, declared here only until the
// soldier's full field table lands; this whole file then goes.
public sealed partial class PlayerControl
{
    public bool ready;
    public int health = 100;
    public bool dead;
    public string team = "Lobby";
    public float exposeTimer;
    public int killCount;
    public int deathCount;
    public float playerSpeed = 5f;
    public float camSensitivity = 3f;
    public float adsSensitivity = 3f;
    public bool running;
    public bool autoSprint;
    public bool grounded = true;
    public string groundType = "dirt";
    public int crouch;
    public float tryingToAttack;
    public float mouseX, mouseY;
    public float inputX, inputY;
    public Transform? gotHitFrom;
    public bool aiming;
    public int currentWeaponID;
    public float accuracy;
    public Vector2 recoilSpring;
    public Rigidbody? myRigid;
    public Transform? playerCam;
    public Transform? weaponCam;
    public Vector2 _lookDir;
    public Vector3 _moveDir;
    public int tapped;
    public Hedgerow.Engine.Animation.Animator? _anim;
    public Hedgerow.Engine.UI.Image? hit_Indicator;
    public Hedgerow.Engine.UI.RawImage? crosshairHit;
    public Hedgerow.Engine.Audio.AudioSource? gunSoundSub;
}
