using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Physics;
using Hedgerow.Game.Networking;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Combat;

public sealed partial class Weapon
{
    private const string WeaponPulloutState = "WeaponPullout";
    private const string WeaponRunState = "WeaponRun";
    private const string KickState = "Pistol_Kick";
    private const int KickLayer = 4;

    // The shooter's name only changes when it registers; build the bullet's name once per shooter name.
    private string? _bulletNameOf;
    private string _bulletName = "";

    /// <summary>One trigger pull of the local soldier: fires, asks for a reload when empty, or works an open bolt.</summary>
    public void WeaponShoot()
    {
        var owner = _player;
        if (owner == null) return;
        bool blocked = isReloading || fireCoolDown != 0f || HolderBusy(owner);
        switch (WeaponRules.Decide(blocked, boltAction, doneBoltAction, ammo))
        {
            case TriggerAction.Nothing:
                return;
            case TriggerAction.CycleBolt:
                StartBoltCycle();
                return;
            case TriggerAction.Reload:
                WeaponReload();
                return;
        }
        fireCoolDown = WeaponRules.CoolDown(fireRate);
        if (shellCase != null && ammo == 1) DropShell(shellCase, LastRoundClipDelay);
        ammo--;
        Shoot();
        doneBoltAction = false;
        if (WeaponRules.CyclesBoltAfterShot(boltAction, owner.aiming, owner.manualBoltAction)) StartBoltCycle();
    }

    /// <summary>Starts a reload when one can change anything.</summary>
    public void WeaponReload()
    {
        if (_player == null || !WeaponRules.CanReload(ammo, mag, MAG_SIZE, isReloading)) return;
        isReloading = true;
        StartCoroutine(ReloadIt());
    }

    private void StartBoltCycle()
    {
        StartCoroutine(InvokeBoltAction());
        DropShell(bulletShell, bulletShellDelay);
    }

    /// <summary>The holder is pulling the weapon out, carrying it at a run, or between two of its states.</summary>
    private static bool HolderBusy(PlayerControl owner)
    {
        var holder = owner.weaponHolderAnim;
        if (holder == null || !holder.IsInitialized) return false;
        if (holder.IsInTransition(0)) return true;
        var state = holder.GetCurrentAnimatorStateInfo(0);
        return state.IsName(WeaponPulloutState) || state.IsName(WeaponRunState);
    }

    /// <summary>Aims along the view, spreads and kicks the shot, fires it here and sends it to the other peers.</summary>
    private void Shoot()
    {
        var owner = _player!;
        var cam = owner.playerCam;
        if (cam == null) return;
        var forward = cam.Forward;
        var d = forward;
        var muzzle = MuzzlePosition;
        // Aim at what the view's centre looks at, so the shot from the muzzle converges on the crosshair.
        if (Physics.Raycast(muzzle, forward, out var hit, range, owner.gunMask))
        {
            var toHit = hit.Point - muzzle;
            // Something touching the muzzle gives no direction: keep the view's.
            if (toHit.LengthSquared() > 1e-6f) d = toHit;
        }
        var random = App.Random;
        var spread = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f));
        d = WeaponRules.ShotDirection(d, owner.accuracy, owner.aiming, spread, cam.Up, cam.Right, owner.joystickLean, owner.inputX);
        var (spring, accuracy) = WeaponRules.Recoil(owner.aiming, owner.crouch, fireRate, owner.recoilSpring.X, owner._lookDir.X,
            random.Range(-2, 2));
        owner.recoilSpring += spring;
        owner.accuracy += accuracy;
        FireBullet(d);
        owner.CmdShoot(ShotText.Format(d));
    }

    /// <summary>A replayed shot with the direction read from a shot text.</summary>
    public void FireBullet(float x, float y, float z) => FireBullet(new Vector3(x, y, z));

    /// <summary>Creates the bullet with its flash, kick animation and sound, for an own shot or a replayed one.</summary>
    public void FireBullet(Vector3 direction)
    {
        var owner = _player;
        if (owner == null)
        {
            App.Log.Warning("No player assigned on the weapon.");
            return;
        }
        rateFired = WeaponRules.HeatAfterShot(rateFired, fireRate);
        var cam = owner.playerCam ?? owner.Transform;
        bool own = owner.IsLocalPlayer;
        Vector3 origin;
        if (own)
        {
            origin = MuzzlePosition + 2f * cam.Forward;
            ShootAnim(owner);
        }
        else origin = WeaponRules.ReplayedOrigin(cam.Position, cam.Forward, cam.Up, owner.crouch);

        if (bullet != null) CreateBullet(owner, origin, direction);

        muzzleFlash?.Play();
        var body = owner._anim;
        if (body != null && body.IsActiveAndEnabled && body.LayerCount > KickLayer)
        {
            body.Play(KickState, KickLayer, 0f);
            body.SetLayerWeight(KickLayer, 1f);
        }
        if (owner.gunSoundTail != null) owner.gunSoundTail.MaxDistance = WeaponRules.TailMaxDistance(range);

        // The own shot plays its layers in sequence; another soldier's is only its echo, at once.
        if (GameObject.ActiveInHierarchy)
        {
            if (owner.IsLocalPlayer) StartGunSoundLayers(owner);
            else GunTailSound();
        }
        else
        {
            // A hidden prop: only the echo, as late as the sound takes to arrive.
            float delay = WeaponRules.SoundDelay(owner.localCamDist);
            if (delay <= 0f) GunTailSound();
            else Invoke(nameof(GunTailSound), delay);
        }
    }

    private void CreateBullet(PlayerControl owner, Vector3 origin, Vector3 direction)
    {
        var rotation = direction.LengthSquared() > 1e-12f ? Rotations.LookRotation(direction) : owner.Transform.Rotation;
        var go = CombatPool.For(App).Take(bullet!, origin, rotation);
        string shooter = owner.GameObject.Name;
        if (!ReferenceEquals(shooter, _bulletNameOf))
        {
            _bulletNameOf = shooter;
            _bulletName = BulletRules.Name(shooter);
        }
        go.Name = _bulletName;
        var b = go.GetComponent<Bullet>();
        if (b != null)
        {
            b.damage = damage;
            b.range = range;
            b.weaponID = id;
            b._theLocalPlayer = LocalSoldier();
            b.Begin(shooter);
        }
        var body = b?.bulletRigid ?? go.GetComponent<Rigidbody>();
        body?.AddForce(direction * bulletSpeed, ForceMode.Impulse);
    }

    /// <summary>This peer's own soldier, if it has one (a dedicated server has none).</summary>
    internal PlayerControl? LocalSoldier()
    {
        foreach (var p in PlayersManager.For(App).Values)
            if (p.IsAlive() && p.IsLocalPlayer) return p;
        return null;
    }

    /// <summary>The local soldier's own shot: animation, camera shake, the spent case and the kick.</summary>
    private void ShootAnim(PlayerControl owner)
    {
        if (_anim != null)
        {
            if (ammo != 0) _anim.Play(States.Shoot, 0, 0f);
            else if (!boltAction) _anim.Play(States.Empty, 0, 0f);
        }
        owner.camShake = WeaponRules.CamShake(forces);
        if (!boltAction) DropShell(bulletShell, 0f);
        owner.weaponKick = WeaponRules.Kick(forces, App.Random.Range(0, 3));
    }
}
