using System.Numerics;
using Hedgerow.Engine.Animation;
using Hedgerow.Engine.Audio;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Combat;

namespace Hedgerow.Game.World;

/// <summary>
/// Puts the world's components into built scenes: the scene builders make the objects (map, vehicle, emitters,
/// cameras) and call these to attach and wire the behaviour. Each returns what it installed.
/// </summary>
public static class WorldDecor
{
    /// <summary>
    /// Ground cover over the source object's vertex-coloured mesh (a mesh filter), drawn with a tuft modelled with y up.
    /// The copies' spread around a source vertex and their scale are one value, so it is set from the source's vertex
    /// spacing (the scatter then fills the ground between vertices) and the tuft is rescaled to stand
    /// <paramref name="tuftHeight"/> tall before its random stretch, with its height turned onto the copies' forward axis.
    /// </summary>
    public static DrawMeshInstanced InstallGroundCover(GameObject source, Mesh tuft, Material material, float tuftHeight = 0.35f)
    {
        var filter = source.GetComponent<MeshFilter>();
        float objectSize = filter?.Mesh is { } m ? MathF.Max(0.1f, VertexSpacing(m) * 0.5f) : 1f;
        var cover = source.AddComponent<DrawMeshInstanced>();
        cover.geometryMesh = filter;
        cover.objectMesh = StandingTuft(tuft, tuftHeight / objectSize);
        cover.objectMat = material;
        cover.objectSize = objectSize;
        return cover;
    }

    /// <summary>Average distance between neighbouring source vertices, from the area they cover.</summary>
    internal static float VertexSpacing(Mesh mesh)
    {
        if (mesh.Vertices.Length < 2) return 2f;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var v in mesh.Vertices)
        {
            min = Vector2.Min(min, new Vector2(v.X, v.Z));
            max = Vector2.Max(max, new Vector2(v.X, v.Z));
        }
        var size = max - min;
        return MathF.Sqrt(MathF.Max(size.X * size.Y, 1f) / mesh.Vertices.Length);
    }

    /// <summary>A copy of a y-up mesh turned so that its height runs along +z (the copies stand on their forward axis), scaled so its top is at <paramref name="height"/>.</summary>
    internal static Mesh StandingTuft(Mesh tuft, float height)
    {
        float top = 0f;
        foreach (var v in tuft.Vertices) top = MathF.Max(top, v.Y);
        float k = top > 0f ? height / top : 1f;
        // A quarter turn about x: y goes to z, z to −y; a rotation, so the faces keep their winding.
        static Vector3 Turn(Vector3 v) => new(v.X, -v.Z, v.Y);
        var verts = new Vector3[tuft.Vertices.Length];
        for (int i = 0; i < verts.Length; i++) verts[i] = Turn(tuft.Vertices[i]) * k;
        var normals = new Vector3[tuft.Normals.Length];
        for (int i = 0; i < normals.Length; i++) normals[i] = Turn(tuft.Normals[i]);
        var mesh = new Mesh(tuft.Name + " standing")
        {
            Vertices = verts,
            Normals = normals,
            UV = tuft.UV,
            Colors = tuft.Colors,
            Indices = tuft.Indices,
        };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// The tracked vehicle's control on a hull laid out as the map builds it: a rigid body, a "CenterOfMass" child,
    /// "TrackLeft" and "TrackRight" renderers, and under "Wheels" each wheel collider "WheelL…"/"WheelR…" with its
    /// bone "…_Bone" holding the visible wheel. Every road wheel is driven.
    /// </summary>
    public static TankControl InstallTank(GameObject vehicle)
    {
        var tank = vehicle.AddComponent<TankControl>();
        tank._rigidbody = vehicle.GetComponent<Rigidbody>();
        tank._centerOfMass = vehicle.Transform.Find("CenterOfMass");
        tank.trackRendererL = vehicle.Transform.Find("TrackLeft")?.GameObject.GetComponent<Renderer>();
        tank.trackRendererR = vehicle.Transform.Find("TrackRight")?.GameObject.GetComponent<Renderer>();
        var wheels = vehicle.Transform.Find("Wheels");
        if (wheels == null) return tank;
        for (int i = 0; i < wheels.ChildCount; i++)
        {
            var child = wheels.GetChild(i);
            var collider = child.GameObject.GetComponent<WheelCollider>();
            if (collider == null) continue;
            var bone = wheels.Find(child.GameObject.Name + "_Bone");
            tank.wheels.Add(new TankControl.WheelSet
            {
                wheelTag = child.GameObject.Name.StartsWith("WheelL", StringComparison.Ordinal) ? TankControl.WheelSet.LeftTag : "right",
                isMotor = true,
                wheelCollider = collider,
                wheelBone = bone,
                wheelMesh = bone != null && bone.ChildCount > 0 ? bone.GetChild(0) : bone,
            });
        }
        return tank;
    }

    /// <summary>
    /// Muffles each ambient loop with distance; the high, thin sounds (birds) twice as fast. With one-shot clips,
    /// the village and bird spots also call out now and then.
    /// </summary>
    public static List<DynamicSound> InstallAmbientSounds(IEnumerable<AudioSource> emitters, AudioClip[]? oneShots = null, float oneShotInterval = 45f)
    {
        var installed = new List<DynamicSound>();
        foreach (var source in emitters)
        {
            var go = source.GameObject;
            var dyn = go.AddComponent<DynamicSound>();
            dyn.aud = source;
            dyn.lowPass = go.GetComponent<AudioLowPassFilter>() ?? go.AddComponent<AudioLowPassFilter>();
            dyn.depth = go.Name.Contains("Birds", StringComparison.Ordinal) ? 2 : 1;
            installed.Add(dyn);
            if (oneShots is { Length: > 0 } && !go.Name.Contains("River", StringComparison.Ordinal) && !go.Name.Contains("Wind", StringComparison.Ordinal))
            {
                var shot = go.AddComponent<RandomSoundOneShot>();
                shot.aud = source;
                shot.clips = oneShots;
                shot.dynoSound = dyn;
                shot.randomTime = oneShotInterval;
            }
        }
        return installed;
    }

    /// <summary>A knock when a thrown or dropped object (a grenade, an ejected case) lands; once only where asked.</summary>
    public static SoundOnImpact InstallImpactSound(GameObject root, AudioClip[] sounds, bool playOnce, AudioMixerGroup? group = null)
    {
        var source = root.GetComponent<AudioSource>();
        if (source == null)
        {
            source = root.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            source.SpatialBlend = 1f;
            source.MinDistance = 1f;
            source.MaxDistance = 25f;
            source.RolloffMode = AudioRolloffMode.Linear;
            source.OutputAudioMixerGroup = group;
        }
        var impact = root.AddComponent<SoundOnImpact>();
        impact.source = source;
        impact.sounds = sounds;
        impact.playOnce = playOnce;
        return impact;
    }

    /// <summary>The match music: a background and a battle source, flat (not positional), under the music group.</summary>
    public static MusicManager InstallMusic(Application app, AudioClip[] background, AudioClip[] battle, AudioMixerGroup? group = null, float masterVolume = 0.6f)
    {
        var go = app.CreateObject("Music");
        AudioSource Source()
        {
            var s = go.AddComponent<AudioSource>();
            s.PlayOnAwake = false;
            s.SpatialBlend = 0f;
            s.Volume = 0f;
            s.OutputAudioMixerGroup = group;
            return s;
        }
        var backgroundSource = Source();
        var battleSource = Source();
        battleSource.Loop = true;
        var music = go.AddComponent<MusicManager>();
        music._masterVol = masterVolume;
        music._source = backgroundSource;
        music._battleSource = battleSource;
        music._background = background;
        music._battle = battle;
        return music;
    }

    /// <summary>
    /// A drifting cloud layer: a double-sided sheet over the camera with a soft cloud texture, fading out toward a
    /// rim that stays inside the cameras' far plane (1600 m), so the sky shows no edge.
    /// </summary>
    public static Clouds InstallClouds(Application app, Vector3 centre, float height = 300f, float radius = 1500f, int seed = 5)
    {
        const float tile = 1000f;
        var go = app.CreateObject("Clouds");
        go.Transform.Position = centre + new Vector3(0, height, 0);
        go.AddComponent<MeshFilter>().Mesh = CloudSheet.Create(radius, radius * 0.35f);
        var renderer = go.AddComponent<MeshRenderer>();
        var mat = new Material(ShaderKind.Unlit, "Clouds")
        {
            Blend = BlendMode.Transparent,
            DoubleSided = true,
            MainTexture = CloudTexture.Create(256, seed),
            MainTextureScale = new Vector2(2f * radius / tile, 2f * radius / tile),
            Color = new Color(1f, 1f, 1f, 0.85f),
        };
        renderer.SharedMaterial = mat;
        renderer.ShadowCastingMode = ShadowCastingMode.Off;
        renderer.ReceiveShadows = false;
        var clouds = go.AddComponent<Clouds>();
        clouds.cloud = renderer;
        clouds.cloudSpeed = new Vector2(0.004f, 0.0025f);
        var follow = go.AddComponent<CloudsFollowCamera>();
        follow.cloud = renderer;
        follow.tileSize = tile;
        return clouds;
    }

    /// <summary>The brightness and contrast pass on a camera (1 and 1 leave the picture unchanged).</summary>
    public static BrightnessEffect InstallBrightness(Camera camera, float brightness = 1f, float contrast = 1f)
    {
        var effect = camera.GameObject.GetComponent<BrightnessEffect>() ?? camera.GameObject.AddComponent<BrightnessEffect>();
        effect.SetBrightness(brightness);
        effect.SetContrast(contrast);
        return effect;
    }

    /// <summary>The brightness and contrast pass on a camera, set from the player's stored settings.</summary>
    public static BrightnessEffect InstallBrightnessFromSettings(Camera camera)
    {
        var effect = InstallBrightness(camera);
        var settings = camera.GameObject.GetComponent<BrightnessFromSettings>() ?? camera.GameObject.AddComponent<BrightnessFromSettings>();
        settings.effect = effect;
        settings.Apply();
        return effect;
    }

    /// <summary>A depth texture for a camera while the switch is on.</summary>
    public static SetDepthTextureMode InstallDepthTexture(Camera camera, DepthTextureMode mode = DepthTextureMode.Depth)
    {
        var holder = camera.GameObject;
        bool wasActive = holder.ActiveSelf;
        // The switch acts when enabled, so its fields are filled before it first runs.
        holder.SetActive(false);
        var sw = holder.AddComponent<SetDepthTextureMode>();
        sw.cam = camera;
        sw.mode = mode;
        holder.SetActive(wasActive);
        return sw;
    }

    /// <summary>
    /// Joins the grass material's tuning values to the ground cover, starting them where the cover already is: blades
    /// of one segment, drawn out to the edge of the near list.
    /// </summary>
    public static GrassTuningFollower InstallGrassTuning(DrawMeshInstanced cover, Mesh tuft, Material material, float tuftHeight = 0.35f)
    {
        if (!material.TryGetFloat(GrassShaderMatControl.TessellationProperty, out _))
            material.SetFloat(GrassShaderMatControl.TessellationProperty, TuftTessellation.MinSteps);
        if (!material.TryGetFloat(GrassShaderMatControl.RenderDistanceProperty, out _))
            material.SetFloat(GrassShaderMatControl.RenderDistanceProperty, GroundCoverScatter.NearRadiusFactor * cover.positionChunkthreshold);
        var follower = cover.GameObject.AddComponent<GrassTuningFollower>();
        follower.cover = cover;
        follower.mat = material;
        follower.tuft = tuft;
        follower.standingHeight = tuftHeight / cover.objectSize;
        return follower;
    }

    /// <summary>The grass tuning panel, hidden until F8 opens it.</summary>
    public static GrassShaderMatControl InstallGrassPanel(Application app, Material grass)
    {
        var go = app.CreateObject("GrassTuning");
        var panel = go.AddComponent<GrassShaderMatControl>();
        panel.mat = grass;
        panel.Enabled = false;
        go.AddComponent<GrassPanelKey>().panel = panel;
        return panel;
    }

    /// <summary>
    /// The menu's showcase, kept off the camera rig the menu moves between its screens: the soldier's head turns to
    /// follow the camera, the rooks circle on their ten-second loop, and the movement keys drift the flock about the
    /// sky (the menu has no other use for them).
    /// </summary>
    public static (BoneLookAt Gaze, AnimatorTime Circle, MoveAround Drift) InstallMenuShowcase(GameObject avatar, Transform camera, GameObject flock, GameObject flockRoot,
        float driftSpeed = 4f)
    {
        var body = avatar.GetComponentInChildren<Animator>();
        var holder = body?.GameObject ?? avatar;
        var look = holder.AddComponent<BoneLookAt>();
        look.bone = HumanBone.Head;
        // The look runs from the figure's feet; aiming it at a point a head's height below the camera makes the
        // head look level at the lens rather than tip back toward it. The menu holds its camera nearly level, so
        // the point rides under it in the camera's own frame wherever the menu moves it.
        float headHeight = body?.GetBoneTransform(HumanBone.Head) is { } head ? head.Position.Y - holder.Transform.Position.Y : 1.6f;
        var gaze = camera.GameObject.App.CreateObject("AvatarGaze", camera);
        gaze.Transform.LocalPosition = new Vector3(0f, -headHeight, 0f);
        look.lookat = gaze.Transform;

        var circle = flock.AddComponent<AnimatorTime>();
        var drift = flockRoot.AddComponent<MoveAround>();
        drift.speed = driftSpeed;
        return (look, circle, drift);
    }

    /// <summary>A free camera moved with the movement axes (the world preview).</summary>
    public static MoveAround InstallFreeCamera(Camera camera, float speed = 6f)
    {
        var move = camera.GameObject.AddComponent<MoveAround>();
        move.speed = speed;
        return move;
    }
}
