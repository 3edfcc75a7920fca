using System.Numerics;
using Hedgerow.Engine.Audio;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Combat;
using Hedgerow.Game.Content.Map;
using Hedgerow.Game.Content.Templates;
using Hedgerow.Game.Content.Terrain;
using Hedgerow.Game.Content.Vehicle;

namespace Hedgerow.Game.Content.Scenes;

/// <summary>
/// Builds the match map into an application: ground chunks with levels of detail and colliders, the river, the
/// village and farms, hedges, walls, fences, trees and cover, the bridge, five flags, the two start-point groups,
/// the tracked vehicle, sound emitters, sky, sun and fog, the overview camera "_SceneCam" and the catalogue.
/// </summary>
public static class MatchScene
{
    public const string SceneCameraName = "_SceneCam";

    /// <summary>Screen-height fractions at which far levels take over, and below which small things vanish.</summary>
    private const float TreeNear = 0.045f, TreeFar = 0.006f, PropNear = 0.05f, PropFar = 0.008f;

    /// <summary>The parts of the map that the match and the menu backdrop share.</summary>
    internal sealed record WorldParts(GameObject World, List<Transform> Flags, GameObject Red, GameObject Blue, GameObject Vehicle, Light Sun);

    /// <summary>
    /// Builds the map. The menu's backdrop is only looked at: <paramref name="solid"/> false leaves out every
    /// collider (the ground alone is some 44,000 triangles, a second of work on the frame the menu appears) and
    /// parks the vehicle, which would otherwise fall through the missing ground.
    /// </summary>
    internal static WorldParts BuildWorld(Application app, GameContent content, bool solid = true)
    {
        var mats = ContentMaterials.Of(content);
        var map = content.Map;
        var world = app.CreateObject("World");
        // A dedicated server's content has nothing to draw: its map is colliders, tags and places only.
        bool drawn = content.Drawn;
        GameObject Piece(GameObject parent, string name, Mesh mesh, Material material, ShadowCastingMode shadows = ShadowCastingMode.On) =>
            drawn ? Parts.MeshChild(parent, name, mesh, material, shadows: shadows).GameObject : Parts.Child(parent, name);

        var terrain = Parts.Child(world, "Terrain");
        terrain.Layer = Layers.Terrain;
        foreach (var chunk in map.Chunks)
        {
            var go = Parts.Child(terrain, $"Terrain_{chunk.Column}_{chunk.Row}", chunk.Origin);
            if (solid) go.AddComponent<MeshCollider>().SharedMesh = chunk.Collision;
            if (!drawn) continue;
            var renderers = new Renderer[chunk.Levels.Length];
            for (int l = 0; l < chunk.Levels.Length; l++)
                renderers[l] = Parts.MeshChild(go, "LOD" + l, chunk.Levels[l], mats.Terrain, default, l == 0 ? ShadowCastingMode.Off : ShadowCastingMode.Off);
            // A chunk is 100 m across: full detail while it is near, the coarsest beyond a few hundred metres.
            var lod = Parts.Lods(go, TerrainMeshes.ChunkSize, (0.45f, new[] { renderers[0] }), (0.14f, new[] { renderers[1] }), (0f, new[] { renderers[2] }));
            lod.LocalReferencePoint = new Vector3(TerrainMeshes.ChunkSize / 2, map.Shape.Height(chunk.Origin.X + 50, chunk.Origin.Z + 50), TerrainMeshes.ChunkSize / 2);
        }
        // Beyond the ground's edge the countryside goes on into the fog: drawn only, with nothing to stand on.
        if (drawn)
            foreach (Mesh sector in map.FarLand) Parts.MeshChild(terrain, sector.Name, sector, mats.Terrain, shadows: ShadowCastingMode.Off);
        var water = Piece(world, "River", map.Water, mats.Water, ShadowCastingMode.Off);
        water.Layer = Layers.Water;

        var bridge = Piece(world, "Bridge", map.Bridge.Levels[0], mats.Stone);
        bridge.Tag = "Concrete";
        if (solid) Parts.Boxes(bridge, map.Bridge.Colliders, "BridgeCollider", "Concrete");
        var paving = Piece(world, "VillagePaving", map.Paving.Levels[0], mats.Stone, ShadowCastingMode.Off);
        paving.Tag = "Concrete";
        if (solid) Parts.Boxes(paving, map.Paving.Colliders, "PavingCollider", "Concrete");

        var buildings = Parts.Child(world, "Buildings");
        for (int i = 0; i < map.Buildings.Length; i++)
        {
            var lot = map.Layout.Buildings[i];
            var model = map.Buildings[i];
            var go = Parts.Child(buildings, $"{lot.Kind}_{i}", lot.Position, Rotations.Euler(0, lot.Yaw, 0));
            go.Tag = "Concrete";
            if (drawn)
            {
                var near = Parts.MeshChild(go, "LOD0", model.Levels[0], mats.Building);
                var far = Parts.MeshChild(go, "LOD1", model.Levels[1], mats.Building);
                Parts.Lods(go, MathF.Max(model.Bounds.Size.Y, 8f), (0.12f, new Renderer[] { near }), (0.004f, new Renderer[] { far }));
            }
            if (!solid) continue;
            Parts.Boxes(go, model.Colliders, "Wall", "Concrete");
            if (model.RoofCollision != null)
            {
                var roof = Parts.Child(go, "Roof");
                roof.AddComponent<MeshCollider>().SharedMesh = model.RoofCollision;
            }
        }

        var trees = Parts.Child(world, "Trees");
        foreach (var t in map.Layout.Trees)
        {
            var model = map.Trees[t.Variant];
            var go = Parts.Child(trees, "Tree", t.Position, Rotations.Euler(0, (t.Position.X * 37 + t.Position.Z * 11) % 360, 0));
            go.Transform.LocalScale = new Vector3(t.Scale);
            if (drawn)
            {
                var near = Parts.MeshChild(go, "LOD0", model.Levels[0], mats.Foliage);
                var far = Parts.MeshChild(go, "LOD1", model.Levels[1], mats.Foliage, default, ShadowCastingMode.Off);
                Parts.Lods(go, 10f, (TreeNear, new Renderer[] { near }), (TreeFar, new Renderer[] { far }));
            }
            if (solid) Parts.Boxes(go, model.Colliders, "Trunk");
        }

        void Lines(string group, PropModel[] models, Material mat)
        {
            var parent = Parts.Child(world, group);
            for (int i = 0; i < models.Length; i++)
            {
                var go = Parts.Child(parent, group + "_" + i);
                if (drawn)
                {
                    var near = Parts.MeshChild(go, "LOD0", models[i].Levels[0], mat);
                    var far = Parts.MeshChild(go, "LOD1", models[i].Levels[1], mat, default, ShadowCastingMode.Off);
                    float size = MathF.Max(models[i].Levels[0].Bounds.Size.Length() * 0.5f, 4f);
                    Parts.Lods(go, size, (PropNear, new Renderer[] { near }), (PropFar, new Renderer[] { far }));
                    go.GetComponent<LodGroup>()!.LocalReferencePoint = models[i].Levels[0].Bounds.Center;
                }
                if (solid) Parts.Boxes(go, models[i].Colliders, group + "Collider");
            }
        }
        Lines("Hedges", map.Hedges, mats.Foliage);
        Lines("Fences", map.Fences, mats.Wood);
        Lines("StoneWalls", map.StoneWalls, mats.Stone);

        var cover = Parts.Child(world, "Cover");
        foreach (var spot in map.Layout.Cover)
        {
            var model = map.CoverKinds[spot.Kind];
            var go = Parts.Child(cover, spot.Kind, spot.Position, Rotations.Euler(0, spot.Yaw, 0));
            if (drawn)
            {
                var near = Parts.MeshChild(go, "LOD0", model.Levels[0], spot.Kind == "Sandbags" || spot.Kind == "Rocks" ? mats.Stone : mats.Wood);
                var far = Parts.MeshChild(go, "LOD1", model.Levels[1], near.SharedMaterial!, default, ShadowCastingMode.Off);
                Parts.Lods(go, 4f, (PropNear, new Renderer[] { near }), (PropFar, new Renderer[] { far }));
            }
            if (solid) Parts.Boxes(go, model.Colliders, "CoverCollider");
        }

        // Flags: the object's name is the flag's name.
        var flagsGroup = Parts.Child(world, "Flags");
        var flags = new List<Transform>();
        foreach (var f in map.Layout.Flags)
        {
            var go = Parts.Child(flagsGroup, f.Name, f.Position);
            Piece(go, "Pole", map.FlagPole, mats.Stone);
            Piece(go, "Cloth", map.FlagCloth, mats.FlagCloth);
            flags.Add(go.Transform);
        }

        // Start points grouped by team at opposite ends.
        var starts = Parts.Child(world, "StartPoints");
        var red = Parts.Child(starts, "Red");
        var blue = Parts.Child(starts, "Blue");
        int n = 0;
        foreach (var s in map.Layout.Spawns)
            Parts.Child(s.Team == "Red" ? red : blue, "StartPoint" + n++, s.Position + new Vector3(0, 0.05f, 0), Rotations.Euler(0, s.Yaw, 0));

        var vehicle = Tank(app, content, mats, map.Layout.VehicleSpot, solid);

        // Sky, sun and fog.
        var sunGo = app.CreateObject("Sun");
        sunGo.Transform.Rotation = Rotations.Euler(48, -35, 0);
        var sun = sunGo.AddComponent<Light>();
        sun.Color = new Color(1f, 0.94f, 0.82f);
        sun.Intensity = 1.1f;
        var rs = RenderSettings.Of(app);
        rs.Sun = sun;
        rs.Fog = true;
        rs.FogMode = FogMode.ExponentialSquared;
        rs.FogDensity = 0.0013f;
        rs.FogColor = new Color(0.66f, 0.71f, 0.74f);
        rs.SkyTopColor = new Color(0.36f, 0.52f, 0.74f);
        rs.SkyHorizonColor = new Color(0.70f, 0.74f, 0.76f);
        rs.AmbientSkyColor = new Color(0.46f, 0.5f, 0.56f);
        rs.AmbientGroundColor = new Color(0.26f, 0.24f, 0.2f);

        return new WorldParts(world, flags, red, blue, vehicle, sun);
    }

    public static MatchSceneRig Build(Application app, GameContent content, ContentHooks hooks)
    {
        var templates = GameTemplates.For(app, content, hooks);
        var mats = ContentMaterials.Of(content);
        var map = content.Map;
        var (world, flags, red, blue, vehicle, sun) = BuildWorld(app, content);

        // The overview camera, looking over the river to the village from the west flank.
        var camGo = app.CreateObject(SceneCameraName);
        camGo.Tag = Camera.MainCameraTag;
        camGo.Transform.Position = map.Layout.SceneCamera.Position;
        camGo.Transform.LookAt(map.Layout.SceneCameraTarget);
        var cam = camGo.AddComponent<Camera>();
        // Wide enough to hold both start lines from below the clouds.
        cam.FieldOfView = 60f;
        cam.NearClipPlane = 0.5f;
        cam.FarClipPlane = 2000f;
        camGo.AddComponent<AudioListener>();

        // Sounds of the place.
        var ambientGroup = templates.Mixer.FindGroup("Ambient");
        var ambientRoot = Parts.Child(world, "Ambient");
        var ambient = new List<AudioSource>();
        foreach (var a in map.Layout.Ambient)
        {
            var src = Parts.Audio(Parts.Child(ambientRoot, "Ambient_" + a.Kind, a.Position), a.Kind == "Wind" ? 400f : 80f, 6f, ambientGroup);
            src.Clip = content.Sounds.Ambient[a.Kind];
            src.Loop = true;
            src.Volume = a.Kind == "Birds" ? 0.5f : 0.7f;
            src.PlayOnAwake = true;
            ambient.Add(src);
        }
        var earGo = app.CreateObject("EarRing");
        var ear = earGo.AddComponent<AudioSource>();
        ear.Clip = content.Sounds.EarRing;
        ear.Loop = true;
        ear.Volume = 0f;
        ear.SpatialBlend = 0f;
        ear.PlayOnAwake = true;
        ear.OutputAudioMixerGroup = templates.Mixer.FindGroup("Music");

        var coverGo = Parts.Child(world, "GroundCover");
        coverGo.AddComponent<MeshFilter>().Mesh = map.GroundCoverSource;

        app.CreateObject("HeapSettler").AddComponent<SettleHeapAfterLoad>();

        var libGo = app.CreateObject("GameLibrary");
        var lib = libGo.AddComponent<GameLibrary>();
        templates.Fill(lib);

        var rig = new MatchSceneRig(app, templates, lib, cam, sun, flags.ToArray(), red.Transform, blue.Transform, vehicle, ear, ambient.ToArray(),
            content.Sounds.MusicBackground, content.Sounds.MusicBattle, coverGo, map.GrassTuft, GroundCoverGenerator.TuftMaterial(), map.Minimap);
        hooks.MatchScene?.Invoke(rig);
        return rig;
    }

    /// <summary>The tracked vehicle: hull body on ten wheel colliders, road wheels, two track belts with their own materials.</summary>
    private static GameObject Tank(Application app, GameContent content, ContentMaterials mats, PropSpot spot, bool solid)
    {
        var t = content.Tank;
        // A root of its own: a bullet knows what it struck by the tag of the struck object's root, and under "World"
        // the vehicle would read as scenery and could never be taken over.
        var go = app.CreateObject("Tank");
        go.Tag = "Vehicle";
        // Dropped from a hand's breadth so it settles onto its springs rather than starting in the ground.
        go.Transform.Position = spot.Position + new Vector3(0, 0.1f, 0);
        go.Transform.Rotation = Rotations.Euler(0, spot.Yaw, 0);
        var body = go.AddComponent<Rigidbody>();
        body.Mass = TankGenerator.Mass;
        body.CenterOfMass = t.CenterOfMass;
        body.IsKinematic = !solid;
        var hull = go.AddComponent<BoxCollider>();
        hull.Center = new Vector3(0, 1.15f, 0);
        hull.Size = new Vector3(2.2f, 1.0f, 4.7f);
        // The track runs stand out past the hull's box below it: without their own boxes a soldier's or a bot's legs
        // went in under the hull beside the wheels and stuck there. They stop short of the ground so that only the
        // wheels carry the vehicle.
        foreach (float side in new[] { -1f, 1f })
        {
            var run = Parts.Child(go, side < 0 ? "TrackColliderL" : "TrackColliderR", new Vector3(side * TankGenerator.TrackGauge, 0.54f, 0));
            run.AddComponent<BoxCollider>().Size = new Vector3(0.45f, 0.48f, 4.7f);
        }
        Parts.MeshChild(go, "Hull", t.Hull, mats.Tank);
        Parts.Child(go, "CenterOfMass", t.CenterOfMass);
        var left = Parts.MeshChild(go, "TrackLeft", t.TrackLeft, mats.Track);
        var right = Parts.MeshChild(go, "TrackRight", t.TrackRight, mats.Track);
        left.Material = new Material(mats.Track);
        right.Material = new Material(mats.Track);
        var wheels = Parts.Child(go, "Wheels");
        for (int i = 0; i < t.WheelPositions.Count; i++)
        {
            var p = t.WheelPositions[i];
            var wc = Parts.Child(wheels, (p.X < 0 ? "WheelL" : "WheelR") + (i % TankGenerator.WheelsPerSide), t.WheelMounts[i]);
            if (solid)
            {
                var collider = wc.AddComponent<WheelCollider>();
                collider.Radius = TankGenerator.WheelRadius;
                collider.SuspensionDistance = TankGenerator.SuspensionDistance;
                collider.Spring = TankGenerator.Spring;
                collider.Damper = TankGenerator.Damper;
                collider.WheelMass = TankGenerator.WheelMass;
                collider.RollingResistance = TankGenerator.RollingResistance;
            }
            var bone = Parts.Child(wheels, wc.Name + "_Bone", p);
            Parts.MeshChild(bone, wc.Name + "_Mesh", t.Wheel, mats.Tank);
        }
        return go;
    }
}
