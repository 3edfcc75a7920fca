using System.Numerics;
using Hedgerow.Engine.Audio;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Networking;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Combat;

/// <summary>
/// A thrown grenade. The thrower's own peer creates the real one (fuse 3 s), which decides who is hurt and reports
/// it once through that peer's soldier; the other peers fly replicas that never go off; every peer explodes a dummy
/// where the report says, to show, sound and push. The report is in Grenade.Report.cs, the bang in
/// Grenade.Explosion.cs, the on-screen marker in Grenade.Marker.cs.
/// </summary>
public sealed partial class Grenade : Component
{
    /// <summary>An extra downward pull, on top of gravity, per second.</summary>
    public const float ExtraPull = 9.41f;

    public int explosionRadius = 15;
    public GameObject? grenadeGraphics;
    /// <summary>The explosion effect; its first child carries the explosion's audio source.</summary>
    public Template? explosionParticle;
    public Rigidbody? myRigid;
    public Collider? myCollider;
    public AudioClip[] grenadeClips = Array.Empty<AudioClip>();
    /// <summary>Fuse in seconds.</summary>
    public float timer = GrenadeThrowRules.ReplicaFuse;
    /// <summary>A dummy shows no marker and reports nothing.</summary>
    public bool isDummy;
    public Template? grenadeIconPrefab;
    /// <summary>Marker pictures: entry 1 for the M24, entry 0 for the others.</summary>
    public Texture2D?[] grenadeIconTexture = new Texture2D?[2];
    public GameObject? grenadeIcon;
    public Transform? grenadeIconArrow;
    public CanvasGroup? grenadeIconCG;
    public PlayerControl? theOwner;
    /// <summary>The throwing bot, when a bot threw.</summary>
    public Component? theBotOwner;
    public bool _explosionSent;

    protected override void Awake()
    {
        myRigid ??= GetComponent<Rigidbody>();
        myCollider ??= GetComponentInChildren<Collider>();
    }

    protected override void Start()
    {
        if (!isDummy) CreateMarker();
    }

    protected override void FixedUpdate()
    {
        var body = myRigid;
        if (body == null || body.IsKinematic) return;
        body.Velocity -= Rotations.Up * (ExtraPull * App.Time.FixedDeltaTime);
    }

    protected override void Update()
    {
        timer -= App.Time.DeltaTime;
        if (timer <= 0f && !_explosionSent)
        {
            _explosionSent = true;
            SendExplosion();
        }
        UpdateMarker();
    }

    protected override void OnDisable() => DestroyMarker();

    protected override void OnDestroy() => DestroyMarker();

    /// <summary>This peer's own soldier, if it has one.</summary>
    private PlayerControl? LocalSoldier()
    {
        foreach (var p in PlayersManager.For(App).Values)
            if (p.IsAlive() && p.IsLocalPlayer) return p;
        return null;
    }

    /// <summary>The match's side of grenades (marker parent, camera, deafness); its absence is an assembly fault, said once per application.</summary>
    private IGrenadeScene? Scene => App.Need<IGrenadeScene>("a grenade");

    /// <summary>The match's active camera: the one this peer's user looks through.</summary>
    private Camera? ActiveCamera()
    {
        var cam = Scene?.ActiveCamera;
        return cam.IsAlive() ? cam : null;
    }
}
