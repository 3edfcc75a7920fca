using Hedgerow.Engine.Core;
using Hedgerow.Game.Combat;
using Hedgerow.Game.Content.Templates;
using Hedgerow.Game.Content.Weapons;
using Hedgerow.Game.Player;

namespace Hedgerow.Game;

// Weapons, bullets and grenades: each template gets its combat component with the stats of the weapon table, the
// weapon's sounds and poses, and the templates it creates (bullet, shell, clip, explosion, marker).
public static partial class GameAssembly
{
    private static void WireFirstPersonWeapon(WeaponRig rig) => AddWeapon(rig, rig.Animator);

    /// <summary>A prop replays other peers' shots only: no animator, so it never runs the firing cycle itself.</summary>
    private static void WireWeaponProp(WeaponRig rig) => AddWeapon(rig, animator: null);

    internal static Weapon AddWeapon(WeaponRig rig, Engine.Animation.Animator? animator)
    {
        var w = rig.Root.AddComponent<Weapon>();
        FillWeaponStats(w, rig.Stats);
        var sounds = rig.Sounds;
        w.weaponSoundSub = sounds.Sub;
        w.weaponSoundClose = sounds.Close;
        w.weaponSoundTail = sounds.Tail;
        w.weaponSoundDistant = sounds.Distant;
        w.reloadSound = sounds.Reload;
        w.boltActionSound = sounds.Bolt;
        w.myPropPos = rig.Pose.PropPosition;
        w.myPropRot = rig.Pose.PropRotation;
        w.myRunPos = rig.Pose.RunPosition;
        w.myRunRot = rig.Pose.RunRotation;
        w.scopeObject = rig.Scope;
        w.scopeAimOffset = rig.ScopeAimOffset;
        w.bullet = rig.Bullet;
        w.bulletShell = rig.Shell;
        w.shellCase = rig.Clip;
        w.shellPos = rig.ShellPosition;
        w.muzzleFlash = rig.MuzzleFlash;
        w._anim = animator;
        w.weaponRender = rig.Renderers;
        return w;
    }

    /// <summary>One row of the weapon table as the weapon component's fields; the row index is the weapon id.</summary>
    internal static void FillWeaponStats(Weapon w, WeaponStats s)
    {
        w.id = s.Id;
        w.model = s.Model;
        w.weaponClass = s.IsSideArm ? WeaponClass.sideArm : WeaponClass.rifle;
        w.fireRate = s.FireRate;
        w.bulletSpeed = s.BulletSpeed;
        w.range = s.Range;
        w.damage = s.Damage;
        w.magnification = s.Magnification;
        w.aimZoffset = s.AimZOffset;
        w.ammo = s.Ammo;
        w.mag = s.Mag;
        w.boltAction = s.BoltAction;
        w.bulletShellDelay = s.BulletShellDelay;
        w.forces = s.Forces;
    }

    private static void WireBullet(BulletRig rig)
    {
        var b = rig.Root.AddComponent<Bullet>();
        b.bulletRigid = rig.Body;
        b.bulletCollider = rig.Collider;
        b.bulletGraphic = rig.Tracer;
    }

    private static void WireGrenade(GrenadeRig rig)
    {
        var g = rig.Root.AddComponent<Grenade>();
        g.myRigid = rig.Body;
        g.myCollider = rig.Collider;
        g.grenadeGraphics = rig.Graphics;
        g.explosionParticle = rig.Explosion;
        g.grenadeClips = rig.ExplosionClips;
        g.grenadeIconPrefab = rig.Marker;
        g.grenadeIconTexture = rig.MarkerPictures;
        g.explosionRadius = (int)MathF.Round(rig.ExplosionRadius);
    }

    /// <summary>Crosshair, impacts, explosion, shells and clips: generated effects that need no game component today.</summary>
    private static void WireEffect(string templateName, GameObject root) => WireEffectParts(templateName, root);

    static partial void WireEffectParts(string templateName, GameObject root);

    /// <summary>What an honest client can claim in a damage call, from the weapon table the game ships.</summary>
    private static void InstallCombatServices(Application app)
    {
        var damages = WeaponTable.LoadEmbedded().Select(s => s.Damage).ToArray();
        app.Services.Set(new DamageLimits(damages));
    }
}
