/*
 * Turns a bullet's contact into its consequences: a push on the struck body, damage where this
 * copy may deal it, then marks and sound for this peer's soldier. The collision handler runs these
 * in that order, so damage is settled before the test for a living local soldier can end the
 * method. It finishes through Spend, which shares the _spent flag with the flight code and either
 * ends the bullet or lets it fly on briefly. Effects and noises come from CombatPool, and
 * CreateBulletNoise also serves the near-miss crack from Update.
 */
using System.Numerics;
using Hedgerow.Engine.Audio;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Physics;
using Hedgerow.Game.Networking;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Combat;

/// <summary>The positional noises a bullet makes.</summary>
public enum BulletNoise
{
    /// <summary>The crack of a bullet passing close by.</summary>
    Ricochet,
    /// <summary>A bullet striking the ground nearby.</summary>
    Dirt,
}

public sealed partial class Bullet
{
    public const string NoiseObjectName = "Bullet_Noise";
    private const string ExplosivesGroup = "Explosives";
    private const string ReactionState = "Reaction";
    /// <summary>
    /// Layer indexes start at zero, so this needs an animator with at least five layers.
    /// </summary>
    private const int ReactionLayer = 4;

    // The noise object: a positional source that each noise sets up in full.
    private static readonly Template NoiseTemplate = new(NoiseObjectName, go => go.AddComponent<AudioSource>().PlayOnAwake = false);

    protected override void OnCollisionEnter(Collision collision)
    {
        if (_spent) return;
        Vector3 point, normal;
        if (collision.ContactCount > 0)
        {
            var contact = collision.GetContact(0);
            point = contact.Point;
            normal = contact.Normal;
        }
        else
        {
            // With no contact to read, the normal points back along the flight, so a mark still
            // faces where the bullet came from.
            point = Transform.Position;
            normal = -Transform.Forward;
        }

        var other = collision.Rigidbody;
        // The push comes before any test of ownership, so each copy that hits a non-kinematic body
        // moves it.
        if (other != null && !other.IsKinematic)
            other.AddForceAtPosition(Transform.Forward * BulletRules.PushImpulse, point, ForceMode.Impulse);

        var random = App.Random;
        int dmg = DamageRolls.Body(random, damage);
        // The collider's own object tells a head from a body by name, while the root below carries
        // the tag that says what kind of thing was hit.
        var struck = collision.Collider?.GameObject ?? collision.Other;
        bool head = DamageRolls.IsHead(struck.Name);
        var root = collision.Other.Transform.Root.GameObject;
        string rootTag = root.Tag;
        string name = GameObject.Name;
        bool ownHit = false;

        if (BulletRules.IsSoldiers(name))
        {
            bool headshot = false;
            if (head)
            {
                headshot = true;
                dmg += DamageRolls.HeadBonus(random);
            }
            if (IsOwnShot)
            {
                ownHit = true;
                DealOwnHit(_myPlayer!, root, rootTag, dmg, headshot);
            }
        }
        else if (BulletRules.IsBots(name))
        {
            // The head flag goes along with the plain body roll; no head bonus has been added
            // here, unlike for a soldier's bullet.
            App.Need<IBulletBotHits>("a bot's bullet")?.BotBulletHit(this, BulletRules.ShooterName(name), root, dmg, head);
        }

        // A peer without a soldier of its own (a dedicated server) shows nothing and lets the bullet fly on.
        var local = _theLocalPlayer;
        // Returning without Spend leaves the range and age checks in Update to end the flight. The
        // distance below also relies on this null check.
        if (local == null || !local.IsAlive()) return;

        float d = DistanceToLocalSoldier();
        var effect = BulletRules.Effect(ownHit, d, rootTag);
        if (effect != ImpactEffect.None)
        {
            if (BulletRules.MakesDirtNoise(effect, d)) CreateBulletNoise(BulletNoise.Dirt, local);
            var library = GameLibrary.Instance;
            var template = effect == ImpactEffect.Blood ? library?.bulletImpact_Blood : library?.bulletImpact_Default;
            if (template != null)
            {
                var fx = CombatPool.For(App).Take(template, point + BulletRules.EffectLift * normal, Rotations.LookRotation(normal));
                CombatPool.Release(fx, BulletRules.EffectLifetime);
            }
        }

        // A zero delay sets _spent and blocks further contacts. A positive one leaves it clear, so
        // a later strike runs this whole handler again, with a new damage roll.
        bool bodyHit = effect == ImpactEffect.Blood;
        // A surface hit sometimes skips on for a moment and may strike something else.
        if (BulletRules.Ricochets(bodyHit, random.Range(0, 10))) Spend(random.Range(0f, BulletRules.MaxRicochetDelay));
        else Spend(0f);
    }

    /// <summary>The shooter's peer turns its hit into a damage command; whatever was touched, it counts as its own hit.</summary>
    private void DealOwnHit(PlayerControl shooter, GameObject root, string rootTag, int dmg, bool headshot)
    {
        // A root with any other tag takes no damage, yet the caller has already set ownHit, which
        // feeds the choice of effect.
        switch (rootTag)
        {
            case "RemotePlayer":
                var target = PlayersManager.GetPlayer(App, root.Name);
                if (target == null) return;
                shooter.CmdTakeDmg(dmg, (int)target.NetId, weaponID, headshot);
                PlayHitReaction(target);
                return;
            case "NPC":
                App.Need<IBulletBotHits>("a soldier's bullet")?.SoldierHitBot(shooter, root, dmg, weaponID, headshot);
                return;
            case "Vehicle":
                root.GetComponent<IBulletStruckVehicle>()?.StruckByBullet();
                return;
        }
    }

    /// <summary>The struck soldier flinches at once on the shooter's peer, before the damage comes back relayed.</summary>
    private static void PlayHitReaction(PlayerControl target)
    {
        var body = target._anim;
        if (body == null || !body.IsActiveAndEnabled || !body.IsInitialized) return;
        body.CrossFadeInFixedTime(ReactionState, 0.1f);
        if (body.LayerCount > ReactionLayer) body.SetLayerWeight(ReactionLayer, 0.5f);
    }

    /// <summary>A short positional noise at the bullet, heard through the catalogue mixer's explosives group.</summary>
    public void CreateBulletNoise(BulletNoise noiseType, PlayerControl? localPlayer)
    {
        var go = CombatPool.For(App).Take(NoiseTemplate, Transform.Position, Quaternion.Identity);
        CombatPool.Release(go, BulletRules.NoiseLifetime);
        var source = go.GetComponent<AudioSource>()!;
        source.SpatialBlend = 1f;
        source.MinDistance = 1f;
        source.MaxDistance = 50f;
        source.RolloffMode = AudioRolloffMode.Linear;
        source.Volume = 0.5f;
        var library = GameLibrary.Instance;
        source.OutputAudioMixerGroup = FirstGroupMatching(library?.mixer, ExplosivesGroup);
        // A pooled source may still hold its last clip; clearing it keeps that from playing when
        // no new one is chosen.
        source.Clip = null;
        var random = App.Random;
        float timeScale = App.Time.TimeScale;
        // Pitch follows the time scale: at 0.5 the range becomes 0.475 to 0.525.
        source.Pitch = random.Range(0.95f, 1.05f) * timeScale;
        if (localPlayer != null && library != null)
        {
            if (noiseType == BulletNoise.Ricochet) source.Clip = Pick(random, library.bulletRicochet);
            else
            {
                source.Clip = Pick(random, library.bulletImpactDirt);
                // Replaces the pitch rolled above, so the time scale has to be applied again.
                source.Pitch = random.Range(1f, 1.1f) * timeScale;
                source.MinDistance = 5f;
                source.MaxDistance = 30f;
            }
        }
        source.Play();
    }

    /// <summary>
    /// The first group in mixer order whose path contains the text wins, case included; null when
    /// there is no mixer or no match.
    /// </summary>
    private static AudioMixerGroup? FirstGroupMatching(AudioMixer? mixer, string subPath)
    {
        if (mixer == null) return null;
        var groups = mixer.Groups;
        for (int i = 0; i < groups.Count; i++)
            if (groups[i].Path.Contains(subPath, StringComparison.Ordinal)) return groups[i];
        return null;
    }

    /// <summary>
    /// The upper bound is exclusive, so three clips give an index from 0 to 2; a missing or empty
    /// array gives null.
    /// </summary>
    private static AudioClip? Pick(GameRandom random, AudioClip[]? clips) =>
        clips == null || clips.Length == 0 ? null : clips[random.Range(0, clips.Length)];
}
