using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Content.Geometry;

namespace Hedgerow.Game.Content.Map;

/// <summary>A solid box in a model's space that physics should treat as a wall, floor, step or ramp.</summary>
public readonly record struct ColliderBox(Vector3 Center, Vector3 Size, Quaternion Rotation);

/// <summary>A building ready to place: its detail levels (finest first), boxes for physics and the roof for a mesh collider.</summary>
public sealed record BuildingModel(Mesh[] Levels, IReadOnlyList<ColliderBox> Colliders, Mesh? RoofCollision, Bounds Bounds);

/// <summary>
/// Builds enterable buildings from walls with real openings: open ground-floor halls with a way out on at least
/// three sides, windows on every floor and, on flat-roofed houses, an inside stair to the upper floor and a walled
/// rooftop. Model space: origin at the middle of the footprint on the ground, +Z is the front.
/// </summary>
public static class BuildingGenerator
{
    public const float StoreyHeight = 3f;
    public const float WallThickness = 0.3f;
    /// <summary>Doorways are wide enough for two abreast, so a soldier or a bot a little off the middle still goes through.</summary>
    public const float DoorWidth = 3f, DoorHeight = 2.4f;

    /// <summary>
    /// Corner posts of a house's open ground floor: no wider than the side walls they stand on, so front and back
    /// stand open from side wall to side wall and the right-hand wall has a wide door. Whoever comes in (a bot
    /// wandering off a wall included) finds a way out in front of it whichever way it is heading, and a bot sliding
    /// along a side wall leaves by its end: there is no inside corner to slide into. A room with one small door, or
    /// a corner between two walls, holds a bot that only knows where its enemy is.
    /// </summary>
    public const float PierWidth = WallThickness;

    /// <summary>
    /// Width of a door set flush into the corner of a room (upstairs, in barns, sheds and the church): a bot that
    /// slides along a wall into that corner goes out through it instead of being held there.
    /// </summary>
    public const float CornerDoorWidth = 1.4f;

    /// <summary>Width of the opening across the front and the back of a house's ground floor.</summary>
    public static float HallOpening(float width) => width - 2f * PierWidth;
    public const float WindowWidth = 1.2f, WindowSill = 0.95f, WindowHead = 2.15f;
    private const float Plinth = 0.25f;

    private static readonly Color Stone = new(0.52f, 0.50f, 0.46f);
    private static readonly Color Timber = new(0.36f, 0.25f, 0.16f);
    private static readonly Color Planks = new(0.48f, 0.36f, 0.24f);
    private static readonly Color[] Plasters =
    {
        new(0.86f, 0.82f, 0.72f), new(0.80f, 0.74f, 0.62f), new(0.74f, 0.72f, 0.68f), new(0.88f, 0.78f, 0.66f),
    };
    private static readonly Color[] Roofs = { new(0.55f, 0.24f, 0.17f), new(0.42f, 0.22f, 0.18f), new(0.33f, 0.33f, 0.36f) };
    private static readonly Color BarnWood = new(0.45f, 0.22f, 0.15f);

    private enum Side { Front, Back, Left, Right }

    private sealed record Opening(float U, float Width, float Bottom, float Top);

    private sealed class Work
    {
        public readonly MeshBuilder Detail = new();
        public readonly MeshBuilder Simple = new();
        public readonly MeshBuilder Roof = new();
        public readonly List<ColliderBox> Colliders = new();
        public Color Wall;
        public Color RoofColor;

        /// <summary>A visible, solid box: drawn in the detailed level and given to physics.</summary>
        public void Solid(Vector3 center, Vector3 size, Color color)
        {
            Detail.Color = color;
            Detail.Box(center, size, bottom: false);
            Colliders.Add(new ColliderBox(center, size, Quaternion.Identity));
        }
    }

    public static BuildingModel Build(BuildingLot lot)
    {
        var rng = new GameRandom(lot.Seed);
        var w = new Work
        {
            Wall = lot.Kind == BuildingKind.Barn ? BarnWood : Plasters[rng.Range(0, Plasters.Length)],
            RoofColor = Roofs[rng.Range(0, Roofs.Length)],
        };
        switch (lot.Kind)
        {
            case BuildingKind.House: House(w, lot, rng, flatRoof: false); break;
            case BuildingKind.FlatRoof: House(w, lot, rng, flatRoof: true); break;
            case BuildingKind.Barn: Barn(w, lot); break;
            case BuildingKind.Shed: Shed(w, lot); break;
            case BuildingKind.Church: Church(w, lot); break;
        }
        var detail = w.Detail.Build($"{lot.Kind}_LOD0");
        var simple = w.Simple.Build($"{lot.Kind}_LOD1");
        var roof = w.Roof.VertexCount > 0 ? w.Roof.Build($"{lot.Kind}_Roof", keepColors: false) : null;
        return new BuildingModel(new[] { detail, simple }, w.Colliders, roof, detail.Bounds);
    }

    private static void House(Work w, BuildingLot lot, GameRandom rng, bool flatRoof)
    {
        float W = lot.Width, D = lot.Depth;
        int floors = 2;
        float top = floors * StoreyHeight;
        Plinthe(w, W, D);
        // On flat-roofed houses the stair climbs along the left wall from the back toward the front.
        float stairLen = 14 * 0.28f;
        float stairX = -W / 2 + WallThickness + 0.55f;
        float stairZ0 = -D / 2 + WallThickness + 0.8f;
        for (int f = 0; f < floors; f++)
        {
            float y0 = Plinth + f * StoreyHeight;
            var frontOpen = new List<Opening>();
            var backOpen = new List<Opening>();
            if (f == 0)
            {
                // An open hall: front and back stand open from pier to pier, facing each other.
                frontOpen.Add(new Opening(0f, HallOpening(W), 0, DoorHeight));
                backOpen.Add(new Opening(0f, HallOpening(W), 0, DoorHeight));
            }
            else
            {
                // Loft doors in every corner upstairs, front and back: a floor reached only by the stair well is a
                // pocket too, and so is every corner of a room; from here whoever wants out drops to the street.
                frontOpen.AddRange(CornerDoors(W - 2 * WallThickness));
                backOpen.AddRange(CornerDoors(W - 2 * WallThickness));
                frontOpen.Add(new Opening(0f, WindowWidth, WindowSill, WindowHead));
                backOpen.Add(new Opening(0f, WindowWidth, WindowSill, WindowHead));
            }
            Wall(w, Side.Front, W, D, y0, StoreyHeight, frontOpen);
            Wall(w, Side.Back, W, D, y0, StoreyHeight, backOpen);
            // A pitched-roof house has no stair (its loft is the roof space), so its hall opens on every side; a
            // flat-roofed house keeps the left wall for the stair to its roof.
            Wall(w, Side.Left, W, D, y0, StoreyHeight, f == 0
                ? flatRoof ? new List<Opening>() : new List<Opening> { new(0f, DoorWidth, 0, DoorHeight) }
                : new List<Opening> { new(D * 0.22f, WindowWidth, WindowSill, WindowHead) });
            Wall(w, Side.Right, W, D, y0, StoreyHeight, f == 0
                ? new List<Opening> { new(0f, DoorWidth, 0, DoorHeight) }
                : new List<Opening> { new(-D * 0.2f, WindowWidth, WindowSill, WindowHead), new(D * 0.25f, WindowWidth, WindowSill, WindowHead) });
            // Floor above this storey, with a well over the stair.
            bool last = f == floors - 1;
            float slabY = y0 + StoreyHeight;
            // Each flight sits beside the one below it, so the landing of one leads round the rail to the next.
            float flightX = stairX + f * 1.25f;
            if (flatRoof)
            {
                FloorWithWell(w, W, D, slabY, flightX, stairZ0, stairLen, last ? w.RoofColor * 0.8f : Planks);
                Stair(w, flightX, stairZ0, y0, stairLen);
                // A cupboard from the head of the first flight to the front wall, up to the ceiling: the flight's
                // end and the wall beside it would make a corner, and the stair now runs as one block along the
                // wall from the back opening to the front one.
                if (f == 0)
                {
                    float z0 = stairZ0 + stairLen, z1 = D / 2 - WallThickness, height = StoreyHeight - 0.2f;
                    w.Solid(new Vector3(flightX, y0 + height / 2, (z0 + z1) / 2), new Vector3(1.1f, height, z1 - z0), Planks * 0.8f);
                }
            }
            else if (!last)
            {
                w.Solid(new Vector3(0, slabY - 0.1f, 0), new Vector3(W - 2 * WallThickness, 0.2f, D - 2 * WallThickness), Planks);
            }
        }
        // Simple level: the shell as one box and the roof.
        w.Simple.Color = w.Wall;
        w.Simple.Box(new Vector3(0, top / 2 + Plinth / 2, 0), new Vector3(W, top + Plinth, D), bottom: false);
        if (flatRoof)
        {
            // Parapet round the rooftop: chest high, a firing position over the street.
            float y = Plinth + top;
            const float p = 1.05f;
            // Front and back parapets stop short of the middle, leaving a gap to climb down from as the loft doors do.
            float piece = (W - DoorWidth) / 2;
            foreach (float end in new[] { 1f, -1f })
            foreach (float side in new[] { 1f, -1f })
                w.Solid(new Vector3(side * (W - piece) / 2, y + p / 2, end * (D / 2 - 0.15f)), new Vector3(piece, p, 0.3f), w.Wall * 0.95f);
            w.Solid(new Vector3(W / 2 - 0.15f, y + p / 2, 0), new Vector3(0.3f, p, D - 0.6f), w.Wall * 0.95f);
            w.Solid(new Vector3(-W / 2 + 0.15f, y + p / 2, 0), new Vector3(0.3f, p, D - 0.6f), w.Wall * 0.95f);
            w.Simple.Color = w.Wall * 0.95f;
            w.Simple.Box(new Vector3(0, y + p / 2, 0), new Vector3(W, p, D), bottom: false);
        }
        else PitchedRoof(w, W, D, Plinth + top, 2.6f + rng.Range(0f, 0.6f), overhang: 0.45f);
    }

    private static void Barn(Work w, BuildingLot lot)
    {
        float W = lot.Width, D = lot.Depth, H = 5f;
        Plinthe(w, W, D);
        var doors = new List<Opening> { new(0, 4.2f, 0, 4.0f) };
        Wall(w, Side.Front, W, D, Plinth, H, doors);
        Wall(w, Side.Back, W, D, Plinth, H, doors);
        // Small doors in the four corners of the long walls, so no corner of the big floor holds anyone.
        float side = D - 2 * WallThickness;
        Wall(w, Side.Left, W, D, Plinth, H, new List<Opening> { new(-D * 0.25f, DoorWidth, 0, DoorHeight), new(D * 0.25f, 1.0f, 2.8f, 3.8f) }.Concat(CornerDoors(side)).ToList());
        Wall(w, Side.Right, W, D, Plinth, H, new List<Opening> { new(D * 0.1f, 1.0f, 2.8f, 3.8f) }.Concat(CornerDoors(side)).ToList());
        // Hay bales inside as cover, standing free of the walls: a bale against a wall makes a corner.
        var hay = new Color(0.78f, 0.68f, 0.36f);
        w.Solid(new Vector3(-W / 2 + 3f, Plinth + 0.6f, -D / 4), new Vector3(2.4f, 1.2f, 1.2f), hay);
        w.Solid(new Vector3(W / 2 - 2.2f, Plinth + 0.6f, D / 5), new Vector3(1.2f, 1.2f, 2.4f), hay);
        w.Solid(new Vector3(W / 2 - 2.2f, Plinth + 1.8f, D / 5), new Vector3(1.2f, 1.2f, 1.2f), hay);
        w.Simple.Color = w.Wall;
        w.Simple.Box(new Vector3(0, (H + Plinth) / 2, 0), new Vector3(W, H + Plinth, D), bottom: false);
        PitchedRoof(w, W, D, Plinth + H, 3.6f, overhang: 0.5f);
    }

    private static void Shed(Work w, BuildingLot lot)
    {
        float W = lot.Width, D = lot.Depth, H = 2.7f;
        Plinthe(w, W, D);
        // Open front: two posts and a beam instead of a wall.
        w.Solid(new Vector3(-W / 2 + 0.15f, Plinth + H / 2, D / 2 - 0.15f), new Vector3(0.3f, H, 0.3f), Timber);
        w.Solid(new Vector3(W / 2 - 0.15f, Plinth + H / 2, D / 2 - 0.15f), new Vector3(0.3f, H, 0.3f), Timber);
        w.Solid(new Vector3(0, Plinth + H - 0.2f, D / 2 - 0.15f), new Vector3(W, 0.4f, 0.3f), Timber);
        // Back doors in both corners: a shed open on one side only is a pocket.
        Wall(w, Side.Back, W, D, Plinth, H, CornerDoors(W - 2 * WallThickness).ToList());
        Wall(w, Side.Left, W, D, Plinth, H, new List<Opening> { new(0, WindowWidth, WindowSill, WindowHead) });
        Wall(w, Side.Right, W, D, Plinth, H, new List<Opening>());
        w.Simple.Color = w.Wall;
        w.Simple.Box(new Vector3(0, (H + Plinth) / 2, 0), new Vector3(W, H + Plinth, D), bottom: false);
        PitchedRoof(w, W, D, Plinth + H, 1.4f, overhang: 0.35f);
    }

    private static void Church(Work w, BuildingLot lot)
    {
        float W = lot.Width, D = lot.Depth, H = 7f;
        w.Wall = new Color(0.68f, 0.66f, 0.60f);
        Plinthe(w, W, D);
        // A wide west door and a side door in each long wall near the front: the nave is never a pocket with one way out.
        Wall(w, Side.Front, W, D, Plinth, H, new List<Opening> { new(0, W - 3.4f, 0, 3.4f) });
        Wall(w, Side.Back, W, D, Plinth, H, new List<Opening>());
        var tall = new List<Opening>();
        for (int i = -1; i <= 1; i++) tall.Add(new Opening(i * D * 0.28f, 1.1f, 2.4f, 5.2f));
        // The side doors sit in the corners, so a corner of the nave is a way out.
        float nave = D - 2 * WallThickness;
        tall.Add(new Opening(nave / 2 - DoorWidth / 2, DoorWidth, 0, DoorHeight));
        tall.Add(new Opening(-nave / 2 + DoorWidth / 2, DoorWidth, 0, DoorHeight));
        Wall(w, Side.Left, W, D, Plinth, H, tall);
        Wall(w, Side.Right, W, D, Plinth, H, tall);
        // Pews as low cover, the middle of the nave left clear from door to door and a walk left along each wall:
        // a bay between two pews closed by the wall would be a pocket.
        float pew = W * 0.2f, pewX = W / 2 - WallThickness - 1.1f - pew / 2;
        for (int i = 0; i < 4; i++)
        {
            float z = -D * 0.22f + i * 2.2f;
            w.Solid(new Vector3(-pewX, Plinth + 0.45f, z), new Vector3(pew, 0.9f, 0.5f), Timber);
            w.Solid(new Vector3(pewX, Plinth + 0.45f, z), new Vector3(pew, 0.9f, 0.5f), Timber);
        }
        // Solid square tower at the back with a spire.
        const float T = 5f, TH = 17f;
        float tz = -D / 2 - T / 2 + 0.3f;
        w.Solid(new Vector3(0, TH / 2, tz), new Vector3(T, TH, T), w.Wall * 0.96f);
        w.Detail.Color = w.RoofColor * 0.8f;
        var tip = new Vector3(0, TH + 7f, tz);
        PyramidRoof(w.Detail, new Vector3(0, TH, tz), T + 0.4f, tip);
        PyramidRoof(w.Roof, new Vector3(0, TH, tz), T + 0.4f, tip);
        w.Simple.Color = w.Wall;
        w.Simple.Box(new Vector3(0, (H + Plinth) / 2, 0), new Vector3(W, H + Plinth, D), bottom: false);
        w.Simple.Box(new Vector3(0, TH / 2, tz), new Vector3(T, TH, T), bottom: false);
        w.Simple.Color = w.RoofColor * 0.8f;
        PyramidRoof(w.Simple, new Vector3(0, TH, tz), T + 0.4f, tip);
        PitchedRoof(w, W, D, Plinth + H, 4.2f, overhang: 0.4f);
    }

    /// <summary>How far each footing course stands out from the one above it (the plinth's for the upper course), all round.</summary>
    public const float FootingWidth = 0.45f;

    /// <summary>How deep plinth and footing reach below the lot's level: into the ground under the lowest corner of any lot.</summary>
    private const float FoundationDepth = 3f;

    /// <summary>
    /// Stone base and ground-floor boards; it also hides the ground under the walls. Two footing courses, each a
    /// third of the plinth's height, run round it: the plinth alone stands higher than a bot lifts its feet, and
    /// steps of a third leave room for ground a little lower than the lot's level. The footing runs all round, so
    /// it makes no inside corner with a wall the way a doorstep's end would. All of it reaches well down, so on a
    /// slope no gap opens under the low side.
    /// </summary>
    private static void Plinthe(Work w, float W, float D)
    {
        w.Detail.Color = Stone;
        w.Detail.Box(new Vector3(0, (Plinth - FoundationDepth) / 2, 0), new Vector3(W + 0.1f, Plinth + FoundationDepth, D + 0.1f), bottom: false);
        w.Colliders.Add(new ColliderBox(new Vector3(0, (Plinth - FoundationDepth) / 2, 0), new Vector3(W, Plinth + FoundationDepth, D), Quaternion.Identity));
        for (int course = 1; course <= 2; course++)
        {
            float top = Plinth * course / 3f, outward = FootingWidth * (3 - course);
            w.Solid(new Vector3(0, (top - FoundationDepth) / 2, 0),
                new Vector3(W + 2 * outward, top + FoundationDepth, D + 2 * outward), Stone * (0.88f + 0.04f * course));
        }
        w.Detail.Color = Planks;
        w.Detail.Quad(new(-W / 2 + WallThickness, Plinth + 0.01f, -D / 2 + WallThickness), new(-W / 2 + WallThickness, Plinth + 0.01f, D / 2 - WallThickness),
            new(W / 2 - WallThickness, Plinth + 0.01f, D / 2 - WallThickness), new(W / 2 - WallThickness, Plinth + 0.01f, -D / 2 + WallThickness), Vector3.UnitY);
    }

    /// <summary>
    /// One storey of one wall, cut around its openings: full-height piers between them, a sill under each window and
    /// a lintel over each opening. u runs along the wall, 0 at its middle.
    /// </summary>
    private static void Wall(Work w, Side side, float W, float D, float y0, float h, List<Opening> openings)
    {
        bool alongX = side is Side.Front or Side.Back;
        float length = alongX ? W : D - 2 * WallThickness;
        float offset = alongX ? (side == Side.Front ? D / 2 - WallThickness / 2 : -D / 2 + WallThickness / 2)
                              : (side == Side.Right ? W / 2 - WallThickness / 2 : -W / 2 + WallThickness / 2);
        Vector3 Place(float u, float y, float len, float height)
        {
            _ = len; _ = height;
            return alongX ? new Vector3(u, y, offset) : new Vector3(offset, y, u);
        }
        Vector3 Size(float len, float height) => alongX ? new Vector3(len, height, WallThickness) : new Vector3(WallThickness, height, len);

        // A front or back wall runs the full width over the side walls' ends, so its openings stop at their faces;
        // a side wall's may reach right to its ends, into the corners.
        float reach = length / 2 - (alongX ? WallThickness : 0f) + 1e-3f;
        var sorted = openings.Where(o => MathF.Abs(o.U) + o.Width / 2 <= reach).OrderBy(o => o.U).ToList();
        float cursor = -length / 2;
        foreach (var o in sorted)
        {
            float a = o.U - o.Width / 2, b = o.U + o.Width / 2;
            // Openings that overlap, or leave a sliver of wall between them, are left out.
            if (a < cursor - 1e-3f || (a > cursor + 1e-3f && a < cursor + 0.2f)) continue;
            Piece(w, Place((cursor + a) / 2, y0 + h / 2, a - cursor, h), Size(a - cursor, h));
            if (o.Bottom > 0.01f) Piece(w, Place(o.U, y0 + o.Bottom / 2, o.Width, o.Bottom), Size(o.Width, o.Bottom));
            if (o.Top < h - 0.01f) Piece(w, Place(o.U, y0 + (o.Top + h) / 2, o.Width, h - o.Top), Size(o.Width, h - o.Top));
            // A dark timber frame marks each opening from outside.
            Frame(w, Place(o.U, y0 + o.Top + 0.06f, o.Width, 0.12f), Size(o.Width + 0.2f, 0.12f) + (alongX ? new Vector3(0, 0, 0.08f) : new Vector3(0.08f, 0, 0)));
            cursor = b;
        }
        Piece(w, Place((cursor + length / 2) / 2, y0 + h / 2, length / 2 - cursor, h), Size(length / 2 - cursor, h));
    }

    /// <summary>Two doors, one in each corner of a wall whose inside runs <paramref name="inside"/> from corner to corner.</summary>
    private static IEnumerable<Opening> CornerDoors(float inside)
    {
        float u = inside / 2 - CornerDoorWidth / 2;
        yield return new Opening(-u, CornerDoorWidth, 0, DoorHeight);
        yield return new Opening(u, CornerDoorWidth, 0, DoorHeight);
    }

    private static void Piece(Work w, Vector3 center, Vector3 size)
    {
        if (size.X < 0.01f || size.Y < 0.01f || size.Z < 0.01f) return;
        w.Solid(center, size, w.Wall);
    }

    private static void Frame(Work w, Vector3 center, Vector3 size)
    {
        w.Detail.Color = Timber;
        w.Detail.Box(center, size, bottom: true);
    }

    /// <summary>A floor slab with a rectangular well over the stair, built from four slab pieces round the hole.</summary>
    private static void FloorWithWell(Work w, float W, float D, float y, float stairX, float stairZ0, float stairLen, Color color)
    {
        const float t = 0.2f;
        float ix0 = -W / 2 + WallThickness, ix1 = W / 2 - WallThickness, iz0 = -D / 2 + WallThickness, iz1 = D / 2 - WallThickness;
        float hx0 = stairX - 0.6f, hx1 = stairX + 0.6f, hz0 = stairZ0 - 0.1f, hz1 = stairZ0 + stairLen + 0.5f;
        void Slab(float x0, float x1, float z0, float z1)
        {
            if (x1 - x0 < 0.05f || z1 - z0 < 0.05f) return;
            w.Solid(new Vector3((x0 + x1) / 2, y - t / 2, (z0 + z1) / 2), new Vector3(x1 - x0, t, z1 - z0), color);
        }
        Slab(hx1, ix1, iz0, iz1);
        Slab(ix0, hx0, iz0, iz1);
        Slab(hx0, hx1, hz1, iz1);
        Slab(hx0, hx1, iz0, hz0);
        // Rail along the open side of the well.
        w.Solid(new Vector3(hx1 + 0.05f, y + 0.5f, (hz0 + hz1) / 2), new Vector3(0.08f, 1.0f, hz1 - hz0), Timber);
    }

    /// <summary>Fourteen steps climbing one storey toward +Z; physics gets one smooth ramp under them.</summary>
    private static void Stair(Work w, float x, float z0, float y0, float len)
    {
        const int steps = 14;
        float rise = StoreyHeight / steps, run = len / steps;
        w.Detail.Color = Planks;
        for (int i = 0; i < steps; i++)
        {
            float y = y0 + rise * (i + 1);
            w.Detail.Box(new Vector3(x, y - rise / 2, z0 + run * (i + 0.5f)), new Vector3(1.1f, rise, run), bottom: false);
        }
        float angle = MathF.Atan2(StoreyHeight, len);
        float slope = MathF.Sqrt(len * len + StoreyHeight * StoreyHeight);
        var center = new Vector3(x, y0 + StoreyHeight / 2 - 0.08f, z0 + len / 2);
        // Pitch up toward +Z: a negative pitch turns the ramp's forward edge upward.
        w.Colliders.Add(new ColliderBox(center, new Vector3(1.1f, 0.12f, slope), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle)));
        // Boarded in underneath, in steps that stay clear of the flight: the space under a stair narrows to nothing,
        // and whoever walks in under it from the room is wedged between the floor and the flight.
        const int blocks = 6;
        for (int i = 1; i < blocks; i++)
        {
            float za = z0 + len * i / blocks, zb = z0 + len * (i + 1) / blocks;
            float h = StoreyHeight * i / blocks - 0.2f;
            w.Solid(new Vector3(x, y0 + h / 2, (za + zb) / 2), new Vector3(1.1f, h, zb - za), Planks * 0.8f);
        }
    }

    /// <summary>Gable roof with the ridge along Z, two slopes, gable walls filling the triangles and a slight overhang.</summary>
    private static void PitchedRoof(Work w, float W, float D, float eaves, float rise, float overhang)
    {
        float hw = W / 2 + overhang, hd = D / 2 + overhang;
        var ridgeF = new Vector3(0, eaves + rise, hd);
        var ridgeB = new Vector3(0, eaves + rise, -hd);
        var leftF = new Vector3(-hw, eaves - overhang * rise / (W / 2), hd);
        var leftB = new Vector3(-hw, leftF.Y, -hd);
        var rightF = new Vector3(hw, leftF.Y, hd);
        var rightB = new Vector3(hw, leftF.Y, -hd);
        var nLeft = Vector3.Normalize(new Vector3(-rise, W / 2, 0));
        var nRight = Vector3.Normalize(new Vector3(rise, W / 2, 0));
        foreach (var b in new[] { w.Detail, w.Simple, w.Roof })
        {
            b.Color = w.RoofColor;
            b.Quad(leftB, leftF, ridgeF, ridgeB, nLeft);
            b.Quad(rightF, rightB, ridgeB, ridgeF, nRight);
            // Undersides so the roof reads from inside the upper floor too.
            if (b == w.Detail)
            {
                b.Color = w.RoofColor * 0.6f;
                b.Quad(leftF, leftB, ridgeB, ridgeF, -nLeft);
                b.Quad(rightB, rightF, ridgeF, ridgeB, -nRight);
            }
            b.Color = w.Wall;
            foreach (float s in new[] { 1f, -1f })
            {
                float z = s * (D / 2 - 0.01f);
                b.FlatTriangle(new Vector3(-W / 2, eaves, z), new Vector3(W / 2, eaves, z), new Vector3(0, eaves + rise - 0.03f, z),
                    new Vector3(0, 0, s));
                if (b == w.Detail)
                    b.FlatTriangle(new Vector3(-W / 2, eaves, z - s * WallThickness), new Vector3(W / 2, eaves, z - s * WallThickness),
                        new Vector3(0, eaves + rise - 0.03f, z - s * WallThickness), new Vector3(0, 0, -s));
            }
        }
    }

    private static void PyramidRoof(MeshBuilder b, Vector3 baseCenter, float size, Vector3 tip)
    {
        float h = size / 2;
        Vector3[] c =
        {
            baseCenter + new Vector3(-h, 0, -h), baseCenter + new Vector3(h, 0, -h),
            baseCenter + new Vector3(h, 0, h), baseCenter + new Vector3(-h, 0, h),
        };
        for (int i = 0; i < 4; i++)
        {
            var a = c[i];
            var d = c[(i + 1) % 4];
            var mid = (a + d) * 0.5f - baseCenter;
            var n = Vector3.Normalize(Vector3.Normalize(mid) * (tip.Y - baseCenter.Y) + Vector3.UnitY * h);
            b.FlatTriangle(a, d, tip, n);
        }
    }
}
