using System.Numerics;
using Hedgerow.Engine.Animation;
using Hedgerow.Engine.Audio;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Combat;

/// <summary>Chooses a weapon's sprint and hold animations and the loadout list it appears in.</summary>
public enum WeaponClass
{
    sideArm = 0,
    rifle = 1,
}

/// <summary>
/// The component on every weapon model. As a first-person weapon of the local soldier it runs the whole firing
/// cycle (cool-down, magazine and reserve, bolt, reload, shells, kick and recoil, layered sound, ammunition text);
/// as a third-person prop it only replays other peers' shots. A weapon never fires by itself: its owner's controls
/// call <see cref="WeaponShoot"/> and <see cref="WeaponReload"/>, a replayed shot calls <see cref="FireBullet"/>.
/// The firing cycle is in Weapon.Firing.cs, the timed sequences in Weapon.Sequences.cs.
/// </summary>
public sealed partial class Weapon : Component
{
    public WeaponClass weaponClass = WeaponClass.sideArm;
    public int id;
    /// <summary>Prefix of the animation states, key of the modification record, first word of the ammunition text.</summary>
    public string model = "Null";
    /// <summary>Shots per second.</summary>
    public int fireRate = 1;
    /// <summary>Impulse per unit of shot direction.</summary>
    public int bulletSpeed = 300;
    public int range = 9999;
    public int damage = 30;
    public float magnification = 1.5f;
    public float aimZoffset = 0.4f;
    public bool boltAction;
    public bool doneBoltAction = true;
    public float bulletShellDelay;
    public GameObject? scopeObject;
    public GameObject? scopeScreen;
    public Vector3 scopeAimOffset;
    /// <summary>Kick of one shot: x sideways, y up, z back.</summary>
    public Vector3 forces;
    public bool isReloading;
    public float fireCoolDown;
    /// <summary>Firing heat, 0..1.</summary>
    public float rateFired;
    public int MAG_SIZE;
    public int CLIP_SIZE;
    public int ammo = 8;
    public int mag = 40;
    public AudioClip? reloadSound;
    public AudioClip? weaponSoundSub;
    public AudioClip? weaponSoundClose;
    public AudioClip? weaponSoundTail;
    public AudioClip? weaponSoundDistant;
    public AudioClip? boltActionSound;
    public Template? bullet;
    public Template? bulletShell;
    /// <summary>The clip thrown out with the last cartridge of a magazine.</summary>
    public Template? shellCase;
    public Transform? shellPos;
    /// <summary>Its position is also where the aiming ray starts.</summary>
    public ParticleSystem? muzzleFlash;
    public Animator? _anim;
    public Renderer[] weaponRender = Array.Empty<Renderer>();
    /// <summary>The owner; a weapon without one does nothing.</summary>
    public PlayerControl? _player;
    public Vector3 myPropPos;
    public Vector3 myPropRot;
    public Vector3 myRunPos;
    public Vector3 myRunRot;

    private static readonly int RunningHash = Animator.StringToHash("Running");
    private static readonly int AimingHash = Animator.StringToHash("Aiming");

    // The ammunition text is rebuilt only when one of its parts changes.
    private string? _ammoText;
    private string? _ammoModel;
    private int _ammoShown = int.MinValue;
    private int _magShown = int.MinValue;

    protected override void OnEnable() => CheckEmpty();

    protected override void OnDisable()
    {
        // Switched away or hidden: whatever was under way stops where it is. A reload cut before its midpoint
        // moved nothing; a bolt cut short stays open for the next pull.
        isReloading = false;
        StopAllCoroutines();
        _layerCount = 0;
    }

    protected override void Update()
    {
        if (_layerCount > 0) PlayDueGunSoundLayers();
        var owner = _player;
        if (owner == null || _anim == null) return;
        float dt = App.Time.DeltaTime;
        fireCoolDown = WeaponRules.StepCoolDown(fireCoolDown, dt);
        rateFired = WeaponRules.StepHeat(rateFired, dt);
        if (owner.gunSoundSub != null) owner.gunSoundSub.Volume = WeaponRules.SubLayerVolume(isReloading, rateFired);
        if (owner.ammoStats != null) ShowAmmo(owner.ammoStats);
        if (scopeObject != null && scopeObject.ActiveSelf)
        {
            if (scopeScreen == null)
            {
                var t = scopeObject.Transform;
                if (t.ChildCount > 0) scopeScreen = t.GetChild(t.ChildCount - 1).GameObject;
            }
            else if (scopeScreen.ActiveSelf != owner.aiming) scopeScreen.SetActive(owner.aiming);
        }
        if (_anim.IsInitialized)
        {
            _anim.SetBool(RunningHash, owner.running);
            _anim.SetBool(AimingHash, owner.aiming);
        }
    }

    private void ShowAmmo(Text text)
    {
        if (_ammoText == null || ammo != _ammoShown || mag != _magShown || !ReferenceEquals(model, _ammoModel))
        {
            _ammoShown = ammo;
            _magShown = mag;
            _ammoModel = model;
            _ammoText = WeaponRules.AmmoText(model, ammo, mag);
        }
        if (!ReferenceEquals(text.Content, _ammoText)) text.Content = _ammoText;
    }

    /// <summary>Records the full counts and applies the stored modification record (once, right after creation).</summary>
    public void GetAmmoRef()
    {
        MAG_SIZE = ammo;
        CLIP_SIZE = mag;
        if (WeaponRecord.TryGetMagnification(WeaponGet(model, null), out float m)) magnification = m;
        scopeObject?.SetActive(WeaponGet(model, WeaponRecord.Sight) == WeaponRecord.ScopeSight);
    }

    /// <summary>One value of the modification record stored under <paramref name="key"/>, or the whole record when <paramref name="item"/> is null.</summary>
    public string WeaponGet(string key, string? item) => WeaponRecord.WeaponGet(App.Preferences, key, item);

    /// <summary>Puts a prop where the hand holds it.</summary>
    public void FixWeaponPosition()
    {
        Transform.LocalPosition = myPropPos;
        Transform.LocalRotation = Rotations.Euler(myPropRot);
    }

    /// <summary>An empty weapon is drawn in its empty pose.</summary>
    public void CheckEmpty()
    {
        if (ammo == 0 && _anim != null) _anim.Play(States.Empty, 0, 0f);
    }

    /// <summary>Moves reserve cartridges into the magazine; those left in the old magazine go back to the pool.</summary>
    public void UpdateMag() => (ammo, mag) = WeaponRules.Reload(ammo, mag, MAG_SIZE);

    /// <summary>Full magazine and reserve, at every deployment.</summary>
    public void RefillWeapon()
    {
        ammo = MAG_SIZE;
        mag = CLIP_SIZE;
    }

    /// <summary>Where the aiming ray and the local shot start.</summary>
    private Vector3 MuzzlePosition => muzzleFlash != null ? muzzleFlash.Transform.Position : Transform.Position;
}
