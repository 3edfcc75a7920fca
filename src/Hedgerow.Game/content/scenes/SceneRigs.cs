using Hedgerow.Engine.Audio;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Combat;
using Hedgerow.Game.Content.Templates;
using Hedgerow.Game.Content.Textures;

namespace Hedgerow.Game.Content.Scenes;

/// <summary>What the match scene's builder made, handed to <see cref="ContentHooks.MatchScene"/> for the match, bot, minimap and world code.</summary>
public sealed record MatchSceneRig(
    Application App,
    GameTemplates Templates,
    GameLibrary Library,
    Camera SceneCamera,
    Light Sun,
    /// <summary>The conquest flag points "A".."E", in order; each object's name is the flag's name.</summary>
    Transform[] Flags,
    /// <summary>The start-point groups: objects named "Red" and "Blue" whose children are the start points.</summary>
    Transform RedStarts,
    Transform BlueStarts,
    GameObject Vehicle,
    AudioSource EarRing,
    AudioSource[] Ambient,
    AudioClip MusicBackground,
    AudioClip MusicBattle,
    /// <summary>The ground-cover source object (a mesh filter with vertex-coloured scatter points, no renderer) and what to draw there.</summary>
    GameObject GroundCoverSource,
    Mesh GrassMesh,
    Material GrassMaterial,
    MinimapPicture Minimap);

/// <summary>The menu scene: its catalogue, camera, and the avatar holding the showcase weapon.</summary>
public sealed record MenuSceneRig(Application App, GameTemplates Templates, GameLibrary Library, Camera Camera, GameObject CameraRig, GameObject Avatar, int ShowcaseWeaponId,
    AudioClip Music,
    /// <summary>The rooks wheeling over the farm behind the soldier.</summary>
    MenuBirdsRig Birds);

/// <summary>The start-up gate's scene: only a camera over a dark backdrop; the gate's own UI is added by the hook.</summary>
public sealed record StartupSceneRig(Application App, Camera Camera);
