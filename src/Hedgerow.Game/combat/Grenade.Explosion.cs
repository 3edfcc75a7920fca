using System.Numerics;
using Hedgerow.Engine.Audio;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Physics;
using Hedgerow.Game.Networking;

namespace Hedgerow.Game.Combat;

public sealed partial class Grenade
{
    /// <summary>The blast push reaches everything but bullets.</summary>
    private const int PushMask = ~(1 << Layers.Bullet);

    private const float FullBangVolume = 1f;

    private static readonly Quaternion PointingUp = Rotations.Euler(-90f, 0f, 0f);

    private readonly List<Collider> _inBlast = new();
    private readonly HashSet<Rigidbody> _pushed = new();

    /// <summary>The visible and audible explosion and the blast push, on the dummy every peer creates.</summary>
    public void Explode()
    {
        if (myRigid != null)
        {
            myRigid.CollisionDetectionMode = CollisionDetectionMode.Discrete;
            myRigid.IsKinematic = true;
        }
        if (myCollider != null) myCollider.Enabled = false;
        grenadeGraphics?.SetActive(false);

        var position = Transform.Position;
        // The effect comes from the fire fight's pool: a match of bots throws a grenade or more a minute, and each
        // built its fire, smoke and earth anew.
        GameObject? effect = explosionParticle != null ? CombatPool.For(App).Take(explosionParticle, position, PointingUp) : null;
        AudioSource? bang = effect != null && effect.Transform.ChildCount > 0
            ? effect.Transform.GetChild(0).GameObject.GetComponent<AudioSource>()
            : null;
        // A reused effect still has the last blast's volume.
        if (bang != null) bang.Volume = FullBangVolume;

        float delay = 0f;
        var cam = ActiveCamera();
        if (cam != null)
        {
            float d = Vector3.Distance(cam.Transform.Position, position);
            var local = LocalSoldier();
            if (ExplosionRules.Deafens(d))
            {
                Scene?.Deafen(ExplosionRules.EarRingPitch(d), ExplosionRules.Muffle(d));
                if (local != null) local.vignetteAmount += ExplosionRules.Vignette(d);
            }
            if (ExplosionRules.Shakes(d) && local != null) local.camShake = ExplosionRules.Shake(d);
            if (ExplosionRules.IsFar(d) && bang != null) bang.Volume = 0.5f;
            delay = ExplosionRules.SoundDelay(d);
        }
        if (bang != null && grenadeClips.Length > 0)
        {
            var random = App.Random;
            bang.Clip = grenadeClips[random.Range(0, grenadeClips.Length)];
            bang.Pitch = random.Range(0.95f, 1.05f) * App.Time.TimeScale;
            bang.PlayDelayed(delay);
        }
        ExplosionForce();
        if (effect != null) CombatPool.Release(effect, delay + ExplosionRules.Linger);
        Destroy(GameObject, delay + ExplosionRules.Linger);
    }

    /// <summary>
    /// Pushes every body in the radius away from the grenade: the dead hard enough to fling them, the living a little.
    /// Each body is pushed once, however many of its colliders lie in the blast.
    /// </summary>
    public void ExplosionForce()
    {
        var position = Transform.Position;
        float r = explosionRadius;
        _inBlast.Clear();
        _pushed.Clear();
        Physics.OverlapSphere(position, r, _inBlast, PushMask);
        foreach (var c in _inBlast)
        {
            var body = c.AttachedRigidbody;
            if (body == null || !_pushed.Add(body)) continue;
            var (force, upward) = ExplosionRules.Push(IsCorpse(c.Transform.Root.GameObject.Name));
            body.AddExplosionForce(force, position, r, upward, ForceMode.Impulse);
        }
    }

    private bool IsCorpse(string rootName)
    {
        if (rootName.Contains(BulletRules.BotWord, StringComparison.Ordinal))
            return App.Need<IGrenadeBotTargets>("a grenade's blast")?.IsDeadBot(rootName) ?? false;
        if (rootName.Contains(BulletRules.SoldierWord, StringComparison.Ordinal))
            return PlayersManager.GetPlayer(App, rootName) is { } soldier && soldier.health <= 0;
        return false;
    }
}
