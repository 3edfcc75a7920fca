using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Physics;
using Hedgerow.Game.Combat;
using Hedgerow.Game.Networking;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Bots;

// The bot's thinking on the host (targets, stances, movement wish, shot cadence, line of fire, the grenade), the
// physics-step facing and motion, and the firing every peer does when a shot arrives.
public sealed partial class NpcControl
{
    private const string ThrowState = "Throw";
    private const string KickState = "Pistol_Kick";
    private const int KickLayer = 4;

    /// <summary>The line of fire passes through everything but the other peers' soldiers.</summary>
    private static readonly int LineOfFireMask = ~(1 << Layers.RemotePlayer);

    private bool ThinksHere => HasAuthority && health > 0;

    /// <summary>Host, every 5 s: the movement wish, the stance, and the closest living enemy.</summary>
    public void FindEnemies()
    {
        Vector3 d = _target.IsAlive() ? _target.Position - Transform.Position : Vector3.Zero;
        float verticalSpeed = myRigid.IsAlive() ? myRigid.Velocity.Y : 0f;
        if (_target.IsAlive())
            (crouch, crouchTimer) = NpcRules.ChooseStance(App.Random, d.Length(), shootRange, crouch, crouchTimer);
        targetToMove = NpcRules.MovementWish(App.Random, targetToMove, _target.IsAlive(), stuckTimer, d, Transform.Right,
            verticalSpeed, crouch);
        _target = GetClosestEnemy();
    }

    /// <summary>
    /// The closest living enemy, bot or soldier, by squared distance; the earlier one wins a tie (bots before
    /// soldiers, each in registry order). No line-of-sight test: bots know where everybody is.
    /// </summary>
    public Transform? GetClosestEnemy()
    {
        Vector3 here = Transform.Position;
        Transform? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var npc in NpcManager.For(App).Values)
        {
            if (!npc.IsAlive() || npc.team == team || npc.health <= 0 || npc.GameObject.Name == GameObject.Name) continue;
            Consider(npc.Transform);
        }
        foreach (var soldier in PlayersManager.For(App).Values)
        {
            if (!soldier.IsAlive() || soldier.team == team || soldier.health <= 0) continue;
            if (PlayerControl.IsParkedAt(soldier.Transform.Position)) continue;
            Consider(soldier.Transform);
        }
        return best;

        void Consider(Transform candidate)
        {
            float sq = Vector3.DistanceSquared(candidate.Position, here);
            if (sq < bestDistance)
            {
                bestDistance = sq;
                best = candidate;
            }
        }
    }

    /// <summary>Host, every frame: the shot cadence, the line of fire and the grenade, then sprinting.</summary>
    private void ThinkThisFrame(float dt)
    {
        if (ThinksHere && _target.IsAlive()) Decide(dt);

        float speed = myRigid.IsAlive() ? myRigid.Velocity.Length() : 0f;
        running = NpcRules.IsRunning(speed, directionToTarget.Length(), shootRange);
        if (running) crouch = NpcRules.Standing;
        crouchTimer -= dt;
    }

    private void Decide(float dt)
    {
        directionToTarget = _target!.Position - Transform.Position;
        float dist = directionToTarget.Length();
        fireRate = NpcRules.ShortenWait(fireRate, dist, shootRange);
        fireRate = MathF.Max(fireRate - dt, 0f);
        if (fireRate > 0f) return;
        if (!NpcRules.MayAct(directionToTarget, canShoot, dist, shootRange)) return;

        if (NpcRules.ThrowsGrenade(grenadeState, App.Random.Range(0, 10), dist, shootRange))
        {
            StartCoroutine(ThrowGrenade());
            fireRate = 3f;
            return;
        }
        if (grenadeState == 1) return;

        fireRate = NpcRules.NextWait(App.Random, dist, shootRange, NpcManager.For(App).Count);
        Span<char> shot = stackalloc char[NpcTexts.MaxShotChars];
        shot = shot[..NpcTexts.WriteShot(shot, NpcRules.ShotDirection(App.Random, directionToTarget))];
        Vector3 from = weaponCam.IsAlive() ? weaponCam.Position : Transform.Position;
        var (direction, length) = NpcRules.LineOfFire(from, _target.Position);
        // Something in the way: the wait has been reset all the same, so the bot tries again only after it.
        if (length > 0f && LineOfFireBlocked(from, direction, length)) return;
        RpcShoot(shot);
    }

    private readonly List<RaycastHit> _lineOfFireHits = new();

    /// <summary>
    /// Whether anything but the bot itself lies on the line of fire. The gun's eye sits inside the bot's own head
    /// volume when it aims across its body, and a ray that counted that volume held fire on a clear line.
    /// </summary>
    internal bool LineOfFireBlocked(Vector3 from, Vector3 direction, float length)
    {
        Physics.RaycastAll(from, direction, _lineOfFireHits, length, LineOfFireMask);
        var self = Transform;
        foreach (var hit in _lineOfFireHits)
            if (hit.Collider.Transform.Root != self) return true;
        return false;
    }

    /// <summary>Every physics step: the stall watch everywhere, the host's facing and motion, a corpse's drift.</summary>
    protected override void FixedUpdate()
    {
        if (!myRigid.IsAlive()) return;
        float dt = Time.FixedDeltaTime;
        myRigidVel = myRigid.Velocity;
        stuckTimer = NpcRules.StepStall(App.Random, stuckTimer, myRigidVel.Length(), dt);

        if (ThinksHere) SteerOnHost(dt);
        else if (health > 0 && !HasAuthority) FollowSyncedPose(dt);
        if (health <= 0 && myRigidVel.Length() > 4f) TurnTowardVelocity(3f * dt);
    }

    private void SteerOnHost(float dt)
    {
        if (!_target.IsAlive() || running)
        {
            TurnTowardVelocity(3f * dt);
        }
        else if (directionToTarget != Vector3.Zero)
        {
            if (weaponCam.IsAlive())
            {
                Vector3 aim = _target.Position + Rotations.Up - weaponCam.Position;
                if (aim != Vector3.Zero) weaponCam.Rotation = Rotations.LookRotation(aim);
            }
            Vector3 flat = directionToTarget.WithY(0f);
            directionToTarget = flat;
            if (flat != Vector3.Zero)
                Transform.Rotation = Quaternion.Slerp(Transform.Rotation, Rotations.LookRotation(flat), Mathf.Clamp01(5f * dt));
        }
        if (targetToMove != Vector3.Zero)
        {
            float gravity = Physics.Gravity.Y;
            float vertical = myRigid!.Velocity.Y + gravity * dt;
            Vector3 move = SlideAlongWalls(targetToMove, dt);
            myRigid.Velocity = new Vector3(move.X, StepUp(move, vertical, dt), move.Z);
        }
    }

    /// <summary>What a step-up probe may stand on: the world, not soldiers, bots or bullets.</summary>
    private static readonly int StepMask = ~((1 << Layers.Player) | (1 << Layers.RemotePlayer) | (1 << Layers.NPC) | (1 << Layers.Bullet));

    private float _bodyRadius = -1f;

    /// <summary>A loose body the bot has walked into, such as the unmanned vehicle, while it is still close by.</summary>
    private Rigidbody? _looseBody;

    /// <summary>
    /// A loose body gives way to a bot that walks into it, so the bot keeps its speed and would push it on without
    /// ever seeing a wall: a parked vehicle went down the street before a crowd of bots. Once touched, it counts as a
    /// wall to slide along, with no grip on it, for as long as the bot stays near it.
    /// </summary>
    private void NoteLooseBody(Rigidbody? body)
    {
        if (body == null || body.IsKinematic || body == myRigid) return;
        int layer = body.GameObject.Layer;
        if (layer == Layers.NPC || layer == Layers.Player || layer == Layers.RemotePlayer || layer == Layers.Bullet) return;
        _looseBody = body;
        // Rubbing past it, the bot's grip would drag it along: the host sets the bot's velocity at every step, so the
        // bot needs no grip of its own while it is beside the body.
        if (myRigid.IsAlive()) myRigid.FrictionCap = 0f;
    }

    private bool NearLooseBody()
    {
        if (_looseBody == null) return false;
        if (_looseBody.IsAlive() && Vector3.DistanceSquared(_looseBody.Transform.Position, Transform.Position) < NpcRules.LooseBodyReach * NpcRules.LooseBodyReach)
            return true;
        _looseBody = null;
        if (myRigid.IsAlive()) myRigid.FrictionCap = float.PositiveInfinity;
        return false;
    }

    private float BodyRadius()
    {
        if (_bodyRadius < 0f) _bodyRadius = GameObject.GetComponent<CapsuleCollider>()?.Radius ?? 0.35f;
        return _bodyRadius;
    }

    /// <summary>
    /// A body pushed into a wall grips it by friction and stops dead, even at a glancing angle; a soldier slides
    /// along. So when the body falls short of the speed it wants, three short rays along the wish just above kerb
    /// height (from the middle and both sides of the body: kerbs are the step-up's) look for a wall, and the part of
    /// the wish into it is dropped, keeping the part along it. Where only a ray beside the body meets a face, the
    /// body is up against the end of a wall or the edge of a block, and it leans on that edge rather than on the
    /// face round it: it gives way off the edge and goes round it. A second look along what is left catches an
    /// inside corner, where nothing is left. Where nothing stands at the knees, the same look at chest height
    /// finds what the body's legs pass under, such as a cart's bed or a vehicle's hull. A body that makes its speed
    /// costs nothing.
    /// </summary>
    private Vector3 SlideAlongWalls(Vector3 wish, float dt)
    {
        float wanted = wish.WithY(0f).Length();
        if (wanted < 1e-3f) return wish;
        if (myRigidVel.WithY(0f).Length() >= NpcRules.SlideWhenBelow * wanted && !NearLooseBody()) return wish;
        float radius = BodyRadius();
        Vector3 waist = Transform.Position + new Vector3(0f, NpcRules.SlideProbeHeight, 0f);
        Vector3 chest = Transform.Position + new Vector3(0f, NpcRules.SlideChestHeight, 0f);
        bool hitsTriggers = Physics.QueriesHitTriggers;
        // A flag's zone or any other trigger is no wall.
        Physics.QueriesHitTriggers = false;
        try
        {
            if (!WallAhead(waist, wish, radius, dt, out Vector3 first, out Vector3 firstFace, out Vector3 firstPoint))
            {
                if (!WallAhead(chest, wish, radius, dt, out first, out firstFace, out firstPoint)) return wish;
                waist = chest;
            }
            wish = NpcRules.SlideAlong(wish, first);
            if (WallAhead(waist, wish, radius, dt, out Vector3 second, out _, out _, firstFace, firstPoint))
            {
                wish = NpcRules.SlideAlong(wish, second);
                if (NpcRules.PushesInto(wish, first)) wish = new Vector3(0f, wish.Y, 0f);
            }
        }
        finally
        {
            Physics.QueriesHitTriggers = hitsTriggers;
        }
        return wish;
    }

    /// <summary>
    /// The wall the wish runs into within a step of the body: <paramref name="normal"/> is what to slide along
    /// (the face, or the edge when only a ray beside the body met it), <paramref name="face"/> and
    /// <paramref name="point"/> the face met. With <paramref name="firstFace"/> given, only a wall that closes an
    /// inside corner with the one met first at <paramref name="firstPoint"/> counts.
    /// </summary>
    private static bool WallAhead(Vector3 waist, Vector3 wish, float radius, float dt, out Vector3 normal, out Vector3 face,
        out Vector3 point, Vector3 firstFace = default, Vector3 firstPoint = default)
    {
        normal = face = point = Vector3.Zero;
        Vector3 flat = wish.WithY(0f);
        float speed = flat.Length();
        if (speed < 1e-3f) return false;
        Vector3 ahead = flat / speed;
        Vector3 right = new Vector3(ahead.Z, 0f, -ahead.X);
        Vector3 side = right * (NpcRules.SlideProbeSpread * radius);
        float reach = radius + NpcRules.WallSkin + speed * dt;
        // Of the faces met, the one the body stands furthest out from is the one it leans on: against the edge of
        // a block that is the face it came up to, not the one round the edge that a ray beside it grazes.
        float standoff = float.NegativeInfinity;
        int from = 0;
        bool middle = false;
        for (int i = -1; i <= 1; i++)
        {
            if (!Physics.Raycast(waist + side * i, ahead, out RaycastHit hit, reach, StepMask)) continue;
            if (!NpcRules.IsWall(hit.Normal) || !NpcRules.PushesInto(flat, hit.Normal)) continue;
            if (firstFace != Vector3.Zero && !NpcRules.IsInsideCorner(firstPoint, firstFace, hit.Point)) continue;
            if (i == 0) middle = true;
            float outFrom = NpcRules.StandOff(waist, hit.Point, hit.Normal);
            if (outFrom <= standoff) continue;
            standoff = outFrom;
            face = hit.Normal;
            point = hit.Point;
            from = i;
        }
        if (standoff == float.NegativeInfinity) return false;
        normal = middle || from == 0 || FaceGoesOn(waist, ahead, face, standoff) ? face : NpcRules.EdgeNormal(ahead, right * from);
        return true;
    }

    /// <summary>
    /// Whether the face a ray beside the body met runs on across the line of the body's middle, beyond the reach
    /// of one step: then it is a wall met at a slant, not the end of one.
    /// </summary>
    private static bool FaceGoesOn(Vector3 waist, Vector3 ahead, Vector3 face, float standoff)
    {
        float along = -(ahead.X * face.X + ahead.Z * face.Z);
        if (along < 1e-3f) return false;
        // Where the middle ray meets that plane, if the plane goes on.
        float distance = standoff / along + 0.05f;
        if (!Physics.Raycast(waist, ahead, out RaycastHit hit, distance, StepMask)) return false;
        return Vector3.Dot(hit.Normal, face) > 0.99f && MathF.Abs(NpcRules.StandOff(waist, hit.Point, hit.Normal) - standoff) < 0.02f;
    }

    /// <summary>
    /// A bot held up by a kerb or a doorstep lifts its feet over it, as a soldier does: when it makes less than half
    /// the speed it wants and a ledge no higher than <see cref="NpcRules.MaxStepUp"/> stands just ahead with room
    /// above it, it rises toward the top of the ledge while its wish carries it on. Anything higher is a wall.
    /// </summary>
    private float StepUp(Vector3 move, float vertical, float dt)
    {
        Vector3 wish = move.WithY(0f);
        float wanted = wish.Length();
        if (wanted < 0.5f || myRigidVel.WithY(0f).Length() >= 0.5f * wanted) return vertical;
        float bodyRadius = BodyRadius();
        Vector3 feet = Transform.Position;
        Vector3 ahead = wish / wanted;
        float reach = bodyRadius + 0.25f;
        // Something at the ankles, nothing at the chest...
        if (!Physics.Raycast(feet + new Vector3(0f, 0.05f, 0f), ahead, reach, StepMask)) return vertical;
        if (Physics.Raycast(feet + new Vector3(0f, NpcRules.StepHeadroom, 0f), ahead, reach, StepMask)) return vertical;
        // ...and a top to stand on within reach of a stride.
        Vector3 above = feet + ahead * reach + new Vector3(0f, NpcRules.MaxStepUp + 0.05f, 0f);
        if (!Physics.Raycast(above, -Rotations.Up, out RaycastHit top, NpcRules.MaxStepUp + 0.05f, StepMask)) return vertical;
        return NpcRules.StepUpSpeed(vertical, top.Point.Y - feet.Y, dt);
    }

    private void TurnTowardVelocity(float share)
    {
        Vector3 flat = myRigidVel.WithY(0f);
        if (flat == Vector3.Zero) return;
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, Rotations.LookRotation(flat), Mathf.Clamp01(share));
    }

    /// <summary>Host: the bot's one grenade, thrown after a short wind-up; no shot goes out while it is under way.</summary>
    private IEnumerator ThrowGrenade()
    {
        grenadeState = 1;
        if (_anim.IsAlive() && _anim.IsInitialized) _anim.CrossFadeInFixedTime(ThrowState, 0.1f);
        RpcCallAnimation(ThrowState);
        yield return new WaitForSeconds(0.5f);
        // The match may have ended during the wind-up: with the host stopped there is nobody to throw for.
        if (!ServerActive) yield break;

        var cam = weaponCam.IsAlive() ? weaponCam : Transform;
        Vector3 position = cam.Position + 2f * cam.Forward - 0.5f * cam.Right;
        var grenade = gameLib?.CreateGrenade(this, position, cam.Rotation, replica: false);
        if (grenade.IsAlive())
        {
            float p = NpcRules.ThrowFactor(Rotations.ToEuler(cam.Rotation).X);
            Vector3 v = cam.Forward * (4f * p) + cam.Right * 0.5f;
            Vector3 torque = cam.Right * p;
            var body = grenade.GetComponent<Rigidbody>();
            if (body.IsAlive())
            {
                body.Velocity = v + (myRigid.IsAlive() ? myRigid.Velocity : Vector3.Zero);
                body.MaxAngularVelocity = 15f;
                body.AddTorque(torque, ForceMode.Impulse);
            }
            var launch = new GrenadeLaunch(grenade.Transform.Position, grenade.Transform.EulerAngles, v, torque);
            RpcGrenade(GrenadeText.Format(GameObject.Name, launch));
        }
        yield return new WaitForSeconds(0.3f);
        grenadeState = 2;
    }

    /// <summary>Every peer, when a shot arrives: the bullet from the held prop, the kick, the flash and the sound.</summary>
    public void FireBullet(Vector3 _shootDir)
    {
        if (_weapon == null || gameLib == null) return;
        Vector3 origin = _weapon.GameObject.Transform.Position + Transform.Forward;
        if (crouch == NpcRules.Prone) origin += 0.5f * Transform.Up;
        gameLib.FireBullet(this, _weapon, origin, _shootDir);
        if (_anim.IsAlive() && _anim.IsActiveAndEnabled && _anim.IsInitialized)
        {
            _anim.Play(KickState, KickLayer, 0f);
            _anim.SetLayerWeight(KickLayer, 1f);
        }
        exposeTimer = 5f;
        _weapon.MuzzleFlash?.Invoke();
        Invoke(nameof(GunSound), NpcRules.SoundDelay(localCamDist));
    }

    /// <summary>The shot's sound layer for the distance to this peer's camera.</summary>
    public void GunSound()
    {
        if (_weapon == null || !gunSound.IsAlive()) return;
        gunSound.Clip = NpcRules.GunSoundLayer(localCamDist) switch
        {
            2 => _weapon.SoundDistant,
            1 => _weapon.SoundTail,
            _ => _weapon.SoundClose,
        };
        gunSound.Pitch = App.Random.Range(1f, 1.2f);
        gunSound.MaxDistance = NpcRules.GunSoundMaxDistance(_weapon.Range);
        gunSound.Play();
    }
}
