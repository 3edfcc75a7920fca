/*
 * Gives bots their props, shots, grenades, paint and sounds out of the application's GameLibrary.
 * Callers get the view from Of, which keeps one per application in its services and replaces it
 * when the library changes. CreateProp copies a weapon's values into an NpcProp, and the bot later
 * hands that prop back to FireBullet, which needs no Weapon lookup of its own. Bullets are taken
 * from the combat pool, while props and grenades are instantiated.
 */
using System.Numerics;
using Hedgerow.Engine.Audio;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Combat;

namespace Hedgerow.Game.Bots;

/// <summary>
/// The bots' view of the scene's catalogue: weapon props with their <see cref="Weapon"/> stats and poses, bullets
/// named after the bot, the team's grenades and material, and the body sounds.
/// </summary>
public sealed class LibraryNpcCatalogue : INpcCatalogue
{
    private readonly GameLibrary _library;

    private LibraryNpcCatalogue(GameLibrary library) => _library = library;

    /// <summary>The catalogue view of an application's scene, or none while the scene has no catalogue.</summary>
    public static INpcCatalogue? Of(Application app)
    {
        var library = GameLibrary.InstanceOf(app);
        if (library == null) return null;
        var cached = app.Services.Get<LibraryNpcCatalogue>();
        // A view is tied to one library for life, so a different library object, such as after a
        // scene change, needs a new view; the old one would go on reading the earlier library's
        // arrays.
        if (cached != null && ReferenceEquals(cached._library, library)) return cached;
        cached = new LibraryNpcCatalogue(library);
        app.Services.Set(cached);
        return cached;
    }

    private Application App => _library.App;

    public int PropCount => _library.weaponsProp.Length;

    public NpcProp? CreateProp(int index, Transform gunHolder)
    {
        // As uint, a negative index becomes a huge number, so this one comparison rejects both
        // ends: -1 turns into 4294967295.
        if ((uint)index >= (uint)_library.weaponsProp.Length) return null;
        var go = App.Instantiate(_library.weaponsProp[index], gunHolder.Position, gunHolder.Rotation, gunHolder);
        var weapon = go.GetComponent<Weapon>();
        // Without a Weapon the prop carries its index as id and has no Bullet set here.
        if (weapon == null) return new NpcProp(go, index);
        weapon.FixWeaponPosition();
        return new NpcProp(go, weapon.id)
        {
            IsRifle = weapon.weaponClass == WeaponClass.rifle,
            Range = weapon.range,
            BulletSpeed = weapon.bulletSpeed,
            SoundClose = weapon.weaponSoundClose,
            SoundTail = weapon.weaponSoundTail,
            SoundDistant = weapon.weaponSoundDistant,
            PropPosition = weapon.myPropPos,
            PropEuler = weapon.myPropRot,
            RunPosition = weapon.myRunPos,
            RunEuler = weapon.myRunRot,
            Bullet = weapon.bullet,
            MuzzleFlash = weapon.muzzleFlash is { } flash ? flash.Play : null,
        };
    }

    public void FireBullet(NpcControl bot, NpcProp prop, Vector3 origin, Vector3 direction)
    {
        if (prop.Bullet == null || direction == Vector3.Zero) return;
        // The same pool as the soldiers' shots: a fight of 32 bots would otherwise build a bullet per shot.
        var go = CombatPool.For(App).Take(prop.Bullet, origin, Rotations.LookRotation(direction));
        // Set on every shot, since a pooled object can still bear the name of the bot that fired
        // it before.
        go.Name = bot.BulletName;
        var bullet = go.GetComponent<Bullet>();
        if (bullet != null)
        {
            bullet.range = prop.Range;
            bullet._theLocalPlayer = bot.localPlayer;
            // Begin comes after the range and local soldier are set, so it starts with this shot's
            // values.
            bullet.Begin();
        }
        var body = bullet?.bulletRigid ?? go.GetComponent<Rigidbody>();
        // The impulse scales with the direction's length: at speed 300 a unit direction gives 150,
        // one of length 2 gives 300.
        body?.AddForce(direction * (prop.BulletSpeed / 2), ForceMode.Impulse);
    }

    public GameObject? CreateGrenade(NpcControl bot, Vector3 position, Quaternion rotation, bool replica)
    {
        var template = _library.GrenadeFor(bot.team);
        if (template == null) return null;
        var go = App.Instantiate(template, position, rotation);
        var grenade = go.GetComponent<Grenade>();
        if (grenade != null)
        {
            grenade.theBotOwner = bot;
            grenade.timer = replica ? GrenadeThrowRules.ReplicaFuse : GrenadeThrowRules.Fuse;
            grenade.isDummy = false;
        }
        // Only the replica gets a timed removal here.
        if (replica) App.Destroy(go, GrenadeThrowRules.ReplicaLifetime);
        return go;
    }

    public Material? TeamMaterial(string team) => _library.TeamMaterial(team);

    public AudioClip[] DeathScream => _library.deathScream;
    public AudioClip[] FootstepStone => _library.footstepStone;
    public AudioClip[] FootstepConcrete => _library.footstepConcrete;
    public AudioClip[] WeaponRattle => _library.weaponRattle;
}
