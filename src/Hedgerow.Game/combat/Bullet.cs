using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Physics;
using Hedgerow.Game.Networking;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Combat;

/// <summary>
/// A bullet in flight. Every peer flies every bullet it sees, as a swept projectile of the physics step; whose copy
/// may deal damage is read from the name, "Bullet:" + the shooter's object name. A soldier's bullet hurts only on
/// the shooter's own peer, which sends the damage it rolled; a bot's only on the host (through
/// <see cref="IBulletBotHits"/>). Everywhere else a bullet makes sound and marks, and only near this peer's soldier.
/// Impacts and noises are in Bullet.Impacts.cs.
/// </summary>
public sealed partial class Bullet : Component, IPooledInPlace
{
    /// <summary>Base damage; a soldier's weapon sets its own, a bot's bullet keeps the template's.</summary>
    public int damage = 10;
    /// <summary>Farthest distance from the start.</summary>
    public float range = 999f;
    /// <summary>The firing weapon's id, forwarded with the damage for the kill feed.</summary>
    public int weaponID;
    public GameObject? bulletGraphic;
    public Rigidbody? bulletRigid;
    public CapsuleCollider? bulletCollider;
    /// <summary>This peer's own soldier, if it has one.</summary>
    public PlayerControl? _theLocalPlayer;
    /// <summary>The shooting soldier, when a soldier fired.</summary>
    public PlayerControl? _myPlayer;
    /// <summary>The near-miss crack has played.</summary>
    public bool ricochet;
    public Vector3 _initedPos;
    /// <summary>Age in seconds.</summary>
    public float timer;

    private static readonly Vector3 TracerGrowthAxes = new(0.2f, 0.2f, 0f);

    // Set once the bullet is gone for good, so a second contact in the same step changes nothing.
    private bool _spent;
    // The flight has been set up, by the firing weapon at once or else by Start.
    private bool _begun;

    // What the template gave, put back when a pooled bullet flies again.
    private int _templateDamage;
    private float _templateRange;
    private int _templateWeaponId;
    private float _templateRadius;
    private CollisionDetectionMode _templateDetection;
    private bool _templateKinematic;
    private string _templateName = "";

    protected override void Awake()
    {
        bulletRigid ??= GetComponent<Rigidbody>();
        bulletCollider ??= GetComponentInChildren<CapsuleCollider>();
        // Small and fast: flown by the sweep, which never tunnels, rather than by the solver.
        if (bulletRigid != null) bulletRigid.IsProjectile = true;
        _templateDamage = damage;
        _templateRange = range;
        _templateWeaponId = weaponID;
        _templateRadius = bulletCollider?.Radius ?? 0f;
        _templateDetection = bulletRigid?.CollisionDetectionMode ?? CollisionDetectionMode.Discrete;
        _templateKinematic = bulletRigid?.IsKinematic ?? false;
        _templateName = GameObject.Name;
    }

    /// <summary>
    /// Parked: a still body that touches nothing, no tracer, no updates, and a name that claims no shooter. Switching
    /// the object off would rebuild its physics at every shot.
    /// </summary>
    void IPooledInPlace.ParkInPlace()
    {
        Enabled = false;
        GameObject.Name = _templateName;
        bulletGraphic?.SetActive(false);
        if (bulletRigid != null)
        {
            bulletRigid.Velocity = Vector3.Zero;
            bulletRigid.AngularVelocity = Vector3.Zero;
            bulletRigid.IsKinematic = true;
        }
    }

    /// <summary>A parked bullet comes back as the template made it.</summary>
    void IPooledReuse.Reuse()
    {
        damage = _templateDamage;
        range = _templateRange;
        weaponID = _templateWeaponId;
        _theLocalPlayer = null;
        _myPlayer = null;
        ricochet = false;
        timer = 0f;
        _spent = false;
        _begun = false;
        if (bulletCollider != null) bulletCollider.Radius = _templateRadius;
        if (bulletRigid != null)
        {
            bulletRigid.CollisionDetectionMode = _templateDetection;
            bulletRigid.IsKinematic = _templateKinematic;
        }
        Enabled = true;
    }

    protected override void Start()
    {
        if (!_begun) Begin();
    }

    /// <summary>
    /// Sets the flight up from what the firer gave it (name, damage, range, this peer's soldier). A weapon calls it
    /// right after filling those in; a bullet nobody began begins at its first Start.
    /// </summary>
    public void Begin() => Begin(null);

    /// <summary>
    /// As <see cref="Begin()"/>, for a firer that knows the shooter's object name (the bullet's name without
    /// "Bullet:"), which spares cutting it out of the name at every shot.
    /// </summary>
    public void Begin(string? shooterName)
    {
        _begun = true;
        _initedPos = Transform.Position;
        bulletGraphic?.SetActive(true);
        string name = GameObject.Name;
        if (BulletRules.IsSoldiers(name)) _myPlayer = PlayersManager.GetPlayer(App, shooterName ?? BulletRules.ShooterName(name));
        if (_theLocalPlayer != null) CheckCollisionPercision(DistanceToLocalSoldier());
        if (IsOwnShot && bulletCollider != null) bulletCollider.Radius = BulletRules.ShooterRadius;
    }

    /// <summary>The shooter is this peer's own soldier: this copy decides the hits.</summary>
    public bool IsOwnShot => _myPlayer != null && _myPlayer.IsAlive() && _myPlayer.IsLocalPlayer;

    protected override void Update()
    {
        // A reused bullet has had its Start; one that no firer began begins here, before its first frame of flight.
        if (!_begun) Begin();
        float dt = App.Time.DeltaTime;
        var body = bulletRigid;
        if (body != null)
        {
            var v = body.Velocity;
            if (v != Vector3.Zero) Transform.Rotation = Rotations.LookRotation(v);
        }
        if (_theLocalPlayer != null && _theLocalPlayer.IsAlive())
        {
            float d = DistanceToLocalSoldier();
            if (BulletRules.IsNearMiss(ricochet, d, timer))
            {
                ricochet = true;
                CreateBulletNoise(BulletNoise.Ricochet, _theLocalPlayer);
                _theLocalPlayer.vignetteAmount += BulletRules.NearMissVignette(d);
            }
            CheckCollisionPercision(d);
        }
        if (IsOwnShot)
        {
            var shooter = _myPlayer!;
            bool strongOptic = shooter.aiming && shooter.playerWeapon != null && shooter.playerWeapon.magnification > 2f;
            Transform.LocalScale += TracerGrowthAxes * (BulletRules.TracerGrowth(strongOptic) * dt);
        }
        if (Vector3.DistanceSquared(_initedPos, Transform.Position) > range * range) Spend(0f);
        timer += dt;
        if (timer > BulletRules.MaxAge) Spend(0f);
    }

    /// <summary>Near this peer's soldier the bullet sweeps its whole width; it never goes back.</summary>
    public void CheckCollisionPercision(float dist)
    {
        var body = bulletRigid;
        if (body == null || !BulletRules.NeedsPrecision(dist)) return;
        if (body.CollisionDetectionMode != CollisionDetectionMode.ContinuousDynamic)
            body.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
    }

    private float DistanceToLocalSoldier() => Vector3.Distance(_theLocalPlayer!.Transform.Position, Transform.Position);

    private void Spend(float delay)
    {
        if (_spent) return;
        if (delay <= 0f) _spent = true;
        CombatPool.Release(GameObject, delay);
    }
}
