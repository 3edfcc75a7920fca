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
public sealed partial class Bullet : Component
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

    protected override void Awake()
    {
        bulletRigid ??= GetComponent<Rigidbody>();
        bulletCollider ??= GetComponentInChildren<CapsuleCollider>();
        // Small and fast: flown by the sweep, which never tunnels, rather than by the solver.
        if (bulletRigid != null) bulletRigid.IsProjectile = true;
    }

    protected override void Start()
    {
        _initedPos = Transform.Position;
        bulletGraphic?.SetActive(true);
        string name = GameObject.Name;
        if (BulletRules.IsSoldiers(name)) _myPlayer = PlayersManager.GetPlayer(App, BulletRules.ShooterName(name));
        if (_theLocalPlayer != null) CheckCollisionPercision(DistanceToLocalSoldier());
        if (IsOwnShot && bulletCollider != null) bulletCollider.Radius = BulletRules.ShooterRadius;
    }

    /// <summary>The shooter is this peer's own soldier: this copy decides the hits.</summary>
    public bool IsOwnShot => _myPlayer != null && _myPlayer.IsAlive() && _myPlayer.IsLocalPlayer;

    protected override void Update()
    {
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
        Destroy(GameObject, delay);
    }
}
