using Hedgerow.Engine.Animation;
using Hedgerow.Engine.Audio;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Content.Animation;
using Hedgerow.Game.Content.Audio;
using Hedgerow.Game.Content.Weapons;

namespace Hedgerow.Game.Content.Templates;

/// <summary>
/// The parts of a freshly built soldier or bot, handed to <see cref="ContentHooks.Soldier"/> / <see cref="ContentHooks.Bot"/>
/// so game components can be attached and their template fields filled without searching the hierarchy.
/// Soldier layout: child 0 View (head), child 1 WeaponCamera → WeaponPivot → WeaponHolder, child 2 Body, child 3
/// PlayerLabel, child 4 Audio. Bot layout: child 0 WeaponCamera (aim pivot), child 1 Body, child 2 PlayerLabel, child 3 Audio.
/// </summary>
public sealed record SoldierRig(
    GameObject Root,
    Transform? View,
    Camera? FirstPersonCamera,
    Animator? CameraAnimator,
    Transform? Thrower,
    Renderer? ThrowerHand,
    Transform WeaponCamera,
    Transform? WeaponPivot,
    Transform? WeaponHolder,
    Animator? WeaponHolderAnimator,
    Animator BodyAnimator,
    Transform ChestBone,
    Transform GunHolder,
    GameObject[] Lods,
    Renderer[] BodyRenderers,
    GameObject[] HelmetGer,
    GameObject[] HelmetBrit,
    GameObject Label,
    GameObject LabelImage,
    GameObject LabelName,
    AudioSource Vocal,
    AudioSource Footstep,
    AudioSource GunSoundSub,
    AudioSource GunSoundClose,
    AudioSource GunSoundTail,
    Rigidbody Body,
    Collider[] Colliders,
    /// <summary>What a remote copy switches off: the first-person camera and listener, the view's children, the weapon camera.</summary>
    GameObject[] OwnerOnly);

/// <summary>The parts of a weapon, first person or prop, and the stats and poses its <c>Weapon</c> component takes.</summary>
public sealed record WeaponRig(
    GameObject Root,
    WeaponStats Stats,
    WeaponSounds Sounds,
    PropPose Pose,
    System.Numerics.Vector3 ScopeAimOffset,
    Animator? Animator,
    Renderer[] Renderers,
    GameObject? Scope,
    Transform ShellPosition,
    ParticleSystem MuzzleFlash,
    Template Bullet,
    Template Shell,
    Template? Clip);

public sealed record BulletRig(GameObject Root, Rigidbody Body, CapsuleCollider Collider, GameObject Tracer);

/// <summary>A grenade: its body, collider and graphics, the explosion effect and clips, the marker template and its two pictures.</summary>
public sealed record GrenadeRig(
    GameObject Root,
    Rigidbody Body,
    Collider Collider,
    GameObject Graphics,
    Template Explosion,
    AudioClip[] ExplosionClips,
    Template? Marker,
    Texture2D[] MarkerPictures,
    float ExplosionRadius,
    /// <summary>The positional source on the root that its landings are heard from, and what it plays.</summary>
    AudioSource BounceSource,
    AudioClip[] BounceClips);

/// <summary>
/// Where game code joins the generated content. Each hook runs inside a template's build, after the content's
/// own parts exist and before any component wakes, so game components can be added and wired there. Leave a
/// hook null to get the bare content (tests, screenshots, the menu backdrop).
/// </summary>
public sealed class ContentHooks
{
    public Action<SoldierRig>? Soldier { get; init; }
    public Action<SoldierRig>? Bot { get; init; }
    public Action<WeaponRig>? FirstPersonWeapon { get; init; }
    public Action<WeaponRig>? WeaponProp { get; init; }
    public Action<BulletRig>? Bullet { get; init; }
    public Action<GrenadeRig>? Grenade { get; init; }
    /// <summary>Runs for the crosshair, impact effects, explosion and shells/clips: (template name, root).</summary>
    public Action<string, GameObject>? Effect { get; init; }
    public Action<Scenes.MatchSceneRig>? MatchScene { get; init; }
    public Action<Scenes.MenuSceneRig>? MenuScene { get; init; }
    public Action<Scenes.StartupSceneRig>? StartupScene { get; init; }

    public static readonly ContentHooks None = new();
}
