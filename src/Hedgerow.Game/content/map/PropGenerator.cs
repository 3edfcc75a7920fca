using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Content.Geometry;
using Hedgerow.Game.Content.Terrain;

namespace Hedgerow.Game.Content.Map;

/// <summary>A placeable piece of scenery: detail levels (finest first), physics boxes, all in its own space.</summary>
public sealed record PropModel(Mesh[] Levels, IReadOnlyList<ColliderBox> Colliders);

/// <summary>Trees, hedges, fences, walls, field cover, the bridge, the river's water and the flag, as meshes with physics boxes.</summary>
public static class PropGenerator
{
    private static readonly Color Bark = new(0.33f, 0.25f, 0.18f);
    private static readonly Color[] Leaves = { new(0.24f, 0.38f, 0.16f), new(0.17f, 0.30f, 0.17f), new(0.34f, 0.44f, 0.20f) };
    private static readonly Color HedgeGreen = new(0.22f, 0.36f, 0.15f);
    private static readonly Color FenceWood = new(0.46f, 0.36f, 0.25f);
    private static readonly Color WallStone = new(0.55f, 0.53f, 0.48f);
    private static readonly Color Sack = new(0.62f, 0.55f, 0.40f);
    private static readonly Color CrateWood = new(0.55f, 0.42f, 0.26f);

    /// <summary>Deck height of the village bridge.</summary>
    public const float BridgeDeck = TerrainShape.ValleyFloor + 0.75f;

    /// <summary>Three tree kinds: 0 broadleaf, 1 fir, 2 poplar. Origin at the foot of the trunk.</summary>
    public static PropModel Tree(int variant, int seed)
    {
        var rng = new GameRandom(seed);
        var near = new MeshBuilder();
        var far = new MeshBuilder();
        Color leaf = Leaves[variant % Leaves.Length];
        near.Color = Bark;
        far.Color = Bark;
        switch (variant % 3)
        {
            case 0:
                near.Cylinder(Vector3.Zero, 4.5f, 0.32f, 0.2f, 7, capBottom: false);
                far.Cylinder(Vector3.Zero, 4.5f, 0.3f, 0.2f, 4, capBottom: false, capTop: false);
                near.Color = leaf;
                for (int i = 0; i < 4; i++)
                {
                    var c = new Vector3(rng.Range(-1.4f, 1.4f), 5.2f + rng.Range(0f, 1.6f), rng.Range(-1.4f, 1.4f));
                    float r = rng.Range(1.8f, 2.6f);
                    near.Sphere(c, new Vector3(r, r * 0.85f, r), 8, 5);
                }
                far.Color = leaf;
                far.Sphere(new Vector3(0, 6f, 0), new Vector3(3.2f, 2.8f, 3.2f), 5, 3);
                break;
            case 1:
                near.Cylinder(Vector3.Zero, 2.2f, 0.28f, 0.2f, 6, capBottom: false);
                far.Cylinder(Vector3.Zero, 2.2f, 0.28f, 0.2f, 4, capBottom: false, capTop: false);
                near.Color = leaf;
                far.Color = leaf;
                for (int i = 0; i < 3; i++)
                    near.Cylinder(new Vector3(0, 1.8f + i * 2.3f, 0), 3.6f, 2.6f - i * 0.65f, 0f, 8, capBottom: true, capTop: false);
                far.Cylinder(new Vector3(0, 1.8f, 0), 8.2f, 2.6f, 0f, 5, capBottom: true, capTop: false);
                break;
            default:
                near.Cylinder(Vector3.Zero, 3f, 0.26f, 0.18f, 6, capBottom: false);
                far.Cylinder(Vector3.Zero, 3f, 0.26f, 0.18f, 4, capBottom: false, capTop: false);
                near.Color = leaf;
                near.Sphere(new Vector3(0, 7f, 0), new Vector3(1.9f, 5f, 1.9f), 9, 6);
                near.Sphere(new Vector3(0.6f, 5f, 0.3f), new Vector3(1.5f, 2.4f, 1.5f), 7, 4);
                far.Color = leaf;
                far.Sphere(new Vector3(0, 6.6f, 0), new Vector3(2f, 5f, 2f), 5, 3);
                break;
        }
        // The trunk's box reaches well into the ground: the ground's collision surface runs on a coarser grid than
        // its drawn shape and can lie lower on a slope, and a trunk standing on air is a gap a body wedges into.
        var colliders = new List<ColliderBox> { new(new Vector3(0, (4f - TrunkFooting) / 2, 0), new Vector3(0.5f, 4f + TrunkFooting, 0.5f), Quaternion.Identity) };
        return new PropModel(new[] { near.Build($"Tree{variant}_LOD0"), far.Build($"Tree{variant}_LOD1") }, colliders);
    }

    /// <summary>How deep below its foot a tree's trunk box reaches.</summary>
    public const float TrunkFooting = 1.5f;

    /// <summary>
    /// How deep below the ground line the boxes of hedges, walls and fences reach, for the same reason as a
    /// trunk's: no gap under them where the ground's collision surface lies lower than its drawn shape.
    /// </summary>
    public const float LineFooting = 1f;

    /// <summary>A hedge along runs of ground points, in world space: leafy boxes of uneven height that block sight and bullets.</summary>
    public static PropModel Hedge(IReadOnlyList<Vector3[]> runs, int seed)
    {
        var rng = new GameRandom(seed);
        var near = new MeshBuilder();
        var far = new MeshBuilder();
        var boxes = new List<ColliderBox>();
        foreach (var points in runs)
        for (int i = 0; i + 1 < points.Length; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            var d = b - a;
            float len = new Vector2(d.X, d.Z).Length();
            float yaw = MathF.Atan2(d.X, d.Z);
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
            var mid = (a + b) * 0.5f;
            float h = rng.Range(1.8f, 2.4f);
            near.Push(mid, rot);
            far.Push(mid, rot);
            near.Color = HedgeGreen * rng.Range(0.9f, 1.1f);
            near.Box(new Vector3(0, h / 2 - 0.3f, 0), new Vector3(1.4f, h + 0.6f, len + 0.5f), bottom: false);
            near.Box(new Vector3(rng.Range(-0.2f, 0.2f), h - 0.1f, rng.Range(-0.5f, 0.5f)), new Vector3(1.1f, 0.6f, len * 0.6f), bottom: false);
            far.Color = HedgeGreen;
            far.Box(new Vector3(0, h / 2 - 0.3f, 0), new Vector3(1.4f, h + 0.6f, len + 0.5f), bottom: false);
            near.Pop();
            far.Pop();
            boxes.Add(new ColliderBox(mid + new Vector3(0, (h - LineFooting) / 2, 0), new Vector3(1.4f, h + LineFooting, len + 0.3f), rot));
        }
        return new PropModel(new[] { near.Build("Hedge_LOD0"), far.Build("Hedge_LOD1") }, boxes);
    }

    /// <summary>A post-and-rail fence along runs of ground points, in world space.</summary>
    public static PropModel Fence(IReadOnlyList<Vector3[]> runs)
    {
        var near = new MeshBuilder { Color = FenceWood };
        var far = new MeshBuilder { Color = FenceWood };
        var boxes = new List<ColliderBox>();
        foreach (var points in runs)
        for (int i = 0; i < points.Length; i++)
        {
            near.Box(points[i] + new Vector3(0, 0.55f, 0), new Vector3(0.14f, 1.3f, 0.14f), bottom: false);
            if (i + 1 >= points.Length) break;
            var a = points[i];
            var b = points[i + 1];
            foreach (float y in new[] { 0.45f, 0.95f })
            {
                near.CylinderBetween(a + new Vector3(0, y, 0), b + new Vector3(0, y, 0), 0.05f, 0.05f, 4, caps: false);
            }
            far.CylinderBetween(a + new Vector3(0, 0.95f, 0), b + new Vector3(0, 0.95f, 0), 0.06f, 0.06f, 3, caps: false);
            var d = b - a;
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z));
            boxes.Add(new ColliderBox((a + b) * 0.5f + new Vector3(0, (1.2f - LineFooting) / 2, 0), new Vector3(0.12f, 1.2f + LineFooting, new Vector2(d.X, d.Z).Length()), rot));
        }
        return new PropModel(new[] { near.Build("Fence_LOD0"), far.Build("Fence_LOD1") }, boxes);
    }

    /// <summary>A waist-high dry-stone wall along runs of ground points, in world space: cover that stops bullets.</summary>
    public static PropModel StoneWall(IReadOnlyList<Vector3[]> runs, int seed)
    {
        var rng = new GameRandom(seed);
        var near = new MeshBuilder();
        var far = new MeshBuilder { Color = WallStone };
        var boxes = new List<ColliderBox>();
        foreach (var points in runs)
        for (int i = 0; i + 1 < points.Length; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            var d = b - a;
            float len = new Vector2(d.X, d.Z).Length();
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z));
            var mid = (a + b) * 0.5f;
            near.Push(mid, rot);
            for (int course = 0; course < 3; course++)
            {
                float z = -len / 2;
                while (z < len / 2)
                {
                    float s = MathF.Min(rng.Range(0.5f, 1.1f), len / 2 - z);
                    near.Color = WallStone * rng.Range(0.82f, 1.1f);
                    near.Box(new Vector3(rng.Range(-0.03f, 0.03f), -0.2f + course * 0.38f + 0.19f, z + s / 2), new Vector3(0.62f - course * 0.06f, 0.38f, s - 0.03f), bottom: false);
                    z += s;
                }
            }
            near.Pop();
            far.Push(mid, rot);
            far.Box(new Vector3(0, 0.45f, 0), new Vector3(0.6f, 1.3f, len), bottom: false);
            far.Pop();
            boxes.Add(new ColliderBox(mid + new Vector3(0, (1.1f - LineFooting) / 2, 0), new Vector3(0.6f, 1.1f + LineFooting, len), rot));
        }
        return new PropModel(new[] { near.Build("StoneWall_LOD0"), far.Build("StoneWall_LOD1") }, boxes);
    }

    /// <summary>Field cover by kind: "Sandbags", "Crates", "Logs", "Rocks", "Cart". Origin on the ground.</summary>
    public static PropModel Cover(string kind, int seed)
    {
        var rng = new GameRandom(seed);
        var near = new MeshBuilder();
        var far = new MeshBuilder();
        var boxes = new List<ColliderBox>();
        switch (kind)
        {
            case "Sandbags":
                for (int layer = 0; layer < 3; layer++)
                for (int i = -3; i <= 3; i++)
                {
                    float ang = i * 0.16f;
                    var c = new Vector3(MathF.Sin(ang) * 6f + (layer % 2) * 0.2f, 0.14f + layer * 0.27f, MathF.Cos(ang) * 6f - 6f);
                    near.Color = Sack * rng.Range(0.9f, 1.08f);
                    near.Push(c, Quaternion.CreateFromAxisAngle(Vector3.UnitY, ang + MathF.PI / 2));
                    near.Sphere(Vector3.Zero, new Vector3(0.5f, 0.16f, 0.3f), 6, 3);
                    near.Pop();
                }
                far.Color = Sack;
                far.Box(new Vector3(0, 0.4f, -0.1f), new Vector3(6.4f, 0.8f, 0.7f), bottom: false);
                boxes.Add(new ColliderBox(new Vector3(0, 0.42f, -0.1f), new Vector3(6.4f, 0.84f, 0.7f), Quaternion.Identity));
                break;
            case "Crates":
                for (int i = 0; i < 3; i++)
                {
                    var c = i switch { 0 => new Vector3(-0.6f, 0.55f, 0), 1 => new Vector3(0.6f, 0.55f, 0.1f), _ => new Vector3(0, 1.6f, 0) };
                    near.Color = CrateWood * rng.Range(0.85f, 1.1f);
                    near.Box(c, new Vector3(1.1f, 1.1f, 1.1f), bottom: false);
                    near.Color = CrateWood * 0.6f;
                    near.Box(c, new Vector3(1.14f, 0.12f, 1.14f), bottom: false);
                    boxes.Add(new ColliderBox(c, new Vector3(1.1f, 1.1f, 1.1f), Quaternion.Identity));
                }
                far.Color = CrateWood;
                far.Box(new Vector3(0, 0.55f, 0), new Vector3(2.3f, 1.1f, 1.2f), bottom: false);
                far.Box(new Vector3(0, 1.6f, 0), new Vector3(1.1f, 1.1f, 1.1f), bottom: false);
                break;
            case "Logs":
                near.Color = Bark;
                far.Color = Bark;
                for (int i = 0; i < 5; i++)
                {
                    float x = i < 3 ? (i - 1) * 0.62f : (i - 3.5f) * 0.62f;
                    float y = i < 3 ? 0.3f : 0.82f;
                    near.CylinderBetween(new Vector3(x, y, -2.6f), new Vector3(x, y, 2.6f), 0.31f, 0.3f, 8);
                }
                far.Box(new Vector3(0, 0.55f, 0), new Vector3(1.9f, 1.1f, 5.2f), bottom: false);
                boxes.Add(new ColliderBox(new Vector3(0, 0.55f, 0), new Vector3(1.9f, 1.1f, 5.2f), Quaternion.Identity));
                break;
            case "Rocks":
                var lo = new Vector3(float.MaxValue);
                var hi = new Vector3(float.MinValue);
                for (int i = 0; i < 3; i++)
                {
                    var c = new Vector3(rng.Range(-1.2f, 1.2f), 0.3f, rng.Range(-1.2f, 1.2f));
                    var r = new Vector3(rng.Range(0.8f, 1.4f), rng.Range(0.6f, 1.1f), rng.Range(0.8f, 1.3f));
                    near.Color = WallStone * rng.Range(0.8f, 1f);
                    near.Sphere(c, r, 7, 4);
                    far.Color = WallStone;
                    far.Sphere(c, r, 4, 2);
                    lo = Vector3.Min(lo, c - r * 0.8f);
                    hi = Vector3.Max(hi, c + r * 0.8f);
                }
                // One box round the heap, down into the ground: three overlapping boxes leave notches between
                // them, each a pocket a body walks into and stays in.
                lo.Y = -LineFooting;
                boxes.Add(new ColliderBox((lo + hi) / 2, hi - lo, Quaternion.Identity));
                break;
            default: // Cart
                near.Color = FenceWood;
                near.Box(new Vector3(0, 1.0f, 0), new Vector3(1.6f, 0.15f, 3f), bottom: true);
                near.Box(new Vector3(0.75f, 1.35f, 0), new Vector3(0.08f, 0.6f, 3f));
                near.Box(new Vector3(-0.75f, 1.35f, 0), new Vector3(0.08f, 0.6f, 3f));
                near.Box(new Vector3(0, 1.35f, -1.46f), new Vector3(1.6f, 0.6f, 0.08f));
                near.CylinderBetween(new Vector3(0, 0.9f, 1.5f), new Vector3(0, 0.7f, 3.4f), 0.05f, 0.05f, 4);
                near.Color = Bark;
                foreach (float s in new[] { -1f, 1f })
                {
                    near.Push(new Vector3(s * 0.95f, 0.6f, -0.2f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));
                    near.Cylinder(new Vector3(0, -0.05f, 0), 0.1f, 0.6f, 0.6f, 12);
                    near.Pop();
                }
                far.Color = FenceWood;
                far.Box(new Vector3(0, 1.1f, 0), new Vector3(1.8f, 1f, 3f), bottom: false);
                // Solid down to the ground: a bed at chest height over a gap is what a body walks in under and
                // stays pressed against, with nothing at its knees to slide along.
                boxes.Add(new ColliderBox(new Vector3(0, 0.85f - LineFooting / 2, 0), new Vector3(1.7f, 1.7f + LineFooting, 3f), Quaternion.Identity));
                break;
        }
        return new PropModel(new[] { near.Build($"{kind}_LOD0"), far.Build($"{kind}_LOD1") }, boxes);
    }

    /// <summary>
    /// The stone bridge that carries the road over the river at the map centre, in world space: a flat deck between
    /// two ramps, waist-high parapets, and one open span over the water. The ramps are solid embankments and the
    /// deck's ends rest on solid abutments reaching out to the piers, so nowhere under the bridge is the gap between
    /// the rising bank and the stone lower than a man: a space that narrows to a crawl under a slab is a wedge whoever
    /// walks into it stays in. The ramps run out onto the level ground beyond the channel's banks, so their feet are
    /// flush with the ground across the whole width. Returns the deck as its own mesh so it can be tagged as a hard
    /// surface.
    /// </summary>
    public static PropModel Bridge(TerrainShape shape, out Vector3 start, out Vector3 end)
    {
        start = new Vector3(TerrainShape.RoadX(TerrainShape.CenterZ - BridgeHalfLength), 0, TerrainShape.CenterZ - BridgeHalfLength);
        end = new Vector3(TerrainShape.RoadX(TerrainShape.CenterZ + BridgeHalfLength), 0, TerrainShape.CenterZ + BridgeHalfLength);
        start.Y = shape.Height(start.X, start.Z);
        end.Y = shape.Height(end.X, end.Z);
        var dir = end - start;
        float len = new Vector2(dir.X, dir.Z).Length();
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z));
        var mid = new Vector3((start.X + end.X) / 2, 0, (start.Z + end.Z) / 2);
        var near = new MeshBuilder();
        var boxes = new List<ColliderBox>();
        const float width = 6.5f, deckT = 0.7f, ramp = 13f;
        // Deep enough that the embankments and abutments reach below the river bed everywhere under them.
        const float foundation = TerrainShape.WaterLevel - 2f;
        near.Push(mid, rot);
        near.Color = WallStone;
        float flat = len - 2 * ramp;
        near.Box(new Vector3(0, BridgeDeck - deckT / 2, 0), new Vector3(width, deckT, flat));
        boxes.Add(new ColliderBox(mid + new Vector3(0, BridgeDeck - deckT / 2, 0), new Vector3(width, deckT, flat), rot));
        // The open span: between the piers' faces toward the river.
        float span = flat * 0.22f - 0.8f;
        foreach (float s in new[] { -1f, 1f })
        {
            // Embankments from the deck down to the banks: the ramp's surface on top, solid stone to the foundation.
            float groundY = s < 0 ? start.Y : end.Y;
            float drop = BridgeDeck - groundY;
            float angle = MathF.Atan2(drop, ramp);
            float slope = MathF.Sqrt(ramp * ramp + drop * drop);
            float depth = BridgeDeck - foundation;
            var rr = Quaternion.CreateFromAxisAngle(Vector3.UnitX, s * angle);
            var top = new Vector3(0, (BridgeDeck + groundY) / 2, s * (flat / 2 + ramp / 2));
            var rc = top + Vector3.Transform(new Vector3(0, -depth / 2, 0), rr);
            var size = new Vector3(width, depth, slope + 0.3f);
            near.Push(rc, rr);
            near.Box(Vector3.Zero, size);
            near.Pop();
            boxes.Add(new ColliderBox(mid + Vector3.Transform(rc, rot), size, rr * rot));
            // Abutment under the deck's end, out to the pier that faces the span.
            float under = BridgeDeck - deckT;
            var ac = new Vector3(0, (under + foundation) / 2, s * (span + flat / 2) / 2);
            var asz = new Vector3(width, under - foundation, flat / 2 - span);
            near.Box(ac, asz, bottom: false);
            boxes.Add(new ColliderBox(mid + Vector3.Transform(ac, rot), asz, rot));
        }
        // Parapets along the flat deck.
        near.Color = WallStone * 0.9f;
        foreach (float x in new[] { -width / 2 + 0.2f, width / 2 - 0.2f })
        {
            var c = new Vector3(x, BridgeDeck + 0.5f, 0);
            var sz = new Vector3(0.4f, 1.0f, flat);
            near.Box(c, sz, bottom: false);
            boxes.Add(new ColliderBox(mid + Vector3.Transform(c, rot), sz, rot));
        }
        near.Pop();
        // The box list is in world space; the mesh too (the push held the placement).
        return new PropModel(new[] { near.Build("Bridge") }, boxes);
    }

    /// <summary>From the map centre to either foot of the bridge, along the road: the ramps end on level ground past the banks.</summary>
    public const float BridgeHalfLength = 30f;

    /// <summary>The river's surface as one strip in world space at the water level.</summary>
    public static Mesh Water()
    {
        var b = new MeshBuilder { Color = new Color(0.30f, 0.42f, 0.46f, 0.78f) };
        float half = TerrainShape.RiverHalfWidth + 8f;
        for (float x = TerrainShape.GroundMinX; x < TerrainShape.GroundMaxX; x += 10f)
        {
            float x1 = x + 10f;
            float z0 = TerrainShape.RiverZ(x), z1 = TerrainShape.RiverZ(x1);
            b.Quad(new(x, TerrainShape.WaterLevel, z0 - half), new(x, TerrainShape.WaterLevel, z0 + half),
                new(x1, TerrainShape.WaterLevel, z1 + half), new(x1, TerrainShape.WaterLevel, z1 - half), Vector3.UnitY, new(2.5f, 5f));
        }
        return b.Build("River_Water");
    }

    /// <summary>A conquest flag: stone base, pole and cloth. The cloth is a separate mesh so its material can show the holder.</summary>
    public static (Mesh Pole, Mesh Cloth) Flag()
    {
        var pole = new MeshBuilder { Color = WallStone };
        pole.Cylinder(Vector3.Zero, 0.4f, 0.9f, 0.8f, 10, capBottom: false);
        pole.Color = new Color(0.75f, 0.74f, 0.7f);
        pole.Cylinder(new Vector3(0, 0.4f, 0), 8f, 0.07f, 0.05f, 8);
        pole.Sphere(new Vector3(0, 8.45f, 0), new Vector3(0.12f, 0.12f, 0.12f), 6, 4);
        var cloth = new MeshBuilder { Color = Color.White };
        const int cols = 8;
        for (int i = 0; i < cols; i++)
        {
            float u0 = i / (float)cols, u1 = (i + 1) / (float)cols;
            float w0 = MathF.Sin(u0 * 5f) * 0.12f * u0, w1 = MathF.Sin(u1 * 5f) * 0.12f * u1;
            var a = new Vector3(0.06f + u0 * 2f, 8.2f, w0);
            var bb = new Vector3(0.06f + u1 * 2f, 8.2f, w1);
            var c = new Vector3(0.06f + u1 * 2f, 6.9f, w1);
            var d = new Vector3(0.06f + u0 * 2f, 6.9f, w0);
            cloth.Quad(d, c, bb, a, -Vector3.UnitZ);
            cloth.Quad(a, bb, c, d, Vector3.UnitZ);
        }
        return (pole.Build("FlagPole"), cloth.Build("FlagCloth"));
    }

    /// <summary>Paving slabs along the village street, in world space, excluding the bridge: hard ground for footsteps.</summary>
    public static PropModel VillagePaving()
    {
        var b = new MeshBuilder { Color = TerrainPalette.Cobble };
        var boxes = new List<ColliderBox>();
        for (float z = TerrainShape.CenterZ - 96f; z < TerrainShape.CenterZ + 96f; z += 8f)
        {
            if (MathF.Abs(z + 4f - TerrainShape.CenterZ) < 34f) continue;
            float za = z, zb = z + 8f;
            var a = new Vector3(TerrainShape.RoadX(za), 0, za);
            var c = new Vector3(TerrainShape.RoadX(zb), 0, zb);
            var mid = (a + c) * 0.5f + new Vector3(0, TerrainShape.ValleyFloor - 0.06f, 0);
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(c.X - a.X, c.Z - a.Z));
            var size = new Vector3(TerrainShape.RoadHalfWidth * 2 + 0.6f, 0.24f, 8.4f);
            b.Push(mid, rot);
            b.Box(Vector3.Zero, size, bottom: false);
            b.Pop();
            boxes.Add(new ColliderBox(mid, size, rot));
        }
        return new PropModel(new[] { b.Build("VillagePaving") }, boxes);
    }
}
