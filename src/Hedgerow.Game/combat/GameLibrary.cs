using System.Numerics;
using Hedgerow.Engine.Audio;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Game.Combat;

/// <summary>
/// The scene's catalogue: weapon templates and icons, grenades, crosshair, sound sets, impact effects, team
/// materials and the mixer, looked up by weapon id or by team. It also finds the scene's main camera and keeps
/// its starting pose, which the soldier flies back to while dead. Apart from the scene-camera fields, everything
/// is filled when the scene is built and never written afterwards.
/// </summary>
public sealed class GameLibrary : Component
{
    /// <summary>Weapon id that marks a kill by explosion; never an index of the weapon arrays.</summary>
    public const int ExplosionWeaponId = 69;

    public Camera? sceneCamera;
    public Vector3 sceneCamPos;
    public Vector3 sceneCamRot;
    public float sceneCamFov;
    public Template[] weapons = Array.Empty<Template>();
    public Template[] weaponsProp = Array.Empty<Template>();
    public Texture2D[] weaponVector = Array.Empty<Texture2D>();
    public Texture2D[] weaponVectorOptic = Array.Empty<Texture2D>();
    public Texture2D? weaponVectorMagnification;
    public Texture2D[] weaponVectorSight = Array.Empty<Texture2D>();
    public Texture2D? explosionVector;
    public Template[] grenades = Array.Empty<Template>();
    public Template? crosshair;
    public Texture2D[] crosshairTextures = Array.Empty<Texture2D>();
    public AudioMixer? mixer;
    public AudioClip[] deathScream = Array.Empty<AudioClip>();
    public AudioClip[] footstepStone = Array.Empty<AudioClip>();
    public AudioClip[] footstepConcrete = Array.Empty<AudioClip>();
    public AudioClip[] weaponRattle = Array.Empty<AudioClip>();
    public AudioClip[] weaponSwitch = Array.Empty<AudioClip>();
    public AudioClip[] bulletRicochet = Array.Empty<AudioClip>();
    public AudioClip[] bulletImpactDirt = Array.Empty<AudioClip>();
    public Template? bulletImpact_Default;
    public Template? bulletImpact_Blood;
    public AudioClip? hitMarker;
    public AudioClip? hitMarkerHeadshot;
    public Material[] teamsMaterial = Array.Empty<Material>();

    /// <summary>The catalogue of the running application's scene; absent once destroyed (a scene change).</summary>
    public static GameLibrary? Instance => Application.CurrentOrNull?.Services.Get<GameLibrary>();

    /// <summary>The catalogue of a given application (for code holding an application rather than running in its frame).</summary>
    public static GameLibrary? InstanceOf(Application app) => app.Services.Get<GameLibrary>();

    protected override void Awake()
    {
        // The first catalogue stays the catalogue while it lives; a second one in the same scene does not replace it.
        if (App.Services.Get<GameLibrary>() == null) App.Services.Set(this);
    }

    protected override void OnDestroy() => App.Services.Clear(this);

    protected override void Update() => RecordSceneCamera();

    /// <summary>Takes the main camera and its starting pose the first time one exists, and again after it was destroyed.</summary>
    public void RecordSceneCamera()
    {
        if (sceneCamera.IsAlive()) return;
        sceneCamera = null;
        var main = Camera.GetMain(App);
        if (main == null) return;
        sceneCamera = main;
        sceneCamPos = main.Transform.Position;
        sceneCamRot = main.Transform.EulerAngles;
        sceneCamFov = main.FieldOfView;
    }

    /// <summary>The grenade a member of <paramref name="team"/> throws: entry 1 for "Red", entry 0 for everyone else.</summary>
    public Template? GrenadeFor(string? team)
    {
        int i = team == "Red" ? 1 : 0;
        return i < grenades.Length ? grenades[i] : null;
    }

    /// <summary>The material that paints a member of <paramref name="team"/>: entry 0 for "Red", entry 1 for everyone else.</summary>
    public Material? TeamMaterial(string? team)
    {
        int i = team == "Red" ? 0 : 1;
        return i < teamsMaterial.Length ? teamsMaterial[i] : null;
    }

    /// <summary>The kill-feed icon of a weapon id: the explosion icon for 69, else the weapon's icon (none when out of range).</summary>
    public Texture2D? KillIcon(int weaponId)
    {
        if (weaponId == ExplosionWeaponId) return explosionVector;
        return weaponId >= 0 && weaponId < weaponVector.Length ? weaponVector[weaponId] : null;
    }
}
