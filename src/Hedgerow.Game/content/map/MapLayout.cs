using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Game.Content.Terrain;

namespace Hedgerow.Game.Content.Map;

public enum BuildingKind
{
    /// <summary>Village house with a pitched roof over an open hall: a way out on every side.</summary>
    House,
    /// <summary>Two-storey house with a flat, walled roof reached by a stair inside.</summary>
    FlatRoof,
    /// <summary>Big open barn with wide doors on both gables.</summary>
    Barn,
    /// <summary>Single-storey farm shed.</summary>
    Shed,
    /// <summary>Village church: tall nave and a square tower.</summary>
    Church,
}

public sealed record BuildingLot(BuildingKind Kind, Vector3 Position, float Yaw, float Width, float Depth, int Seed);

public sealed record TreeSpot(Vector3 Position, float Scale, int Variant);

public sealed record PropSpot(string Kind, Vector3 Position, float Yaw);

public sealed record FlagPoint(string Name, Vector3 Position);

public sealed record SpawnSpot(string Team, Vector3 Position, float Yaw);

public sealed record AmbientSpot(string Kind, Vector3 Position);

/// <summary>
/// Where everything on the match map stands, computed from the landform and a seed. Everything except the
/// centre bridge and the single vehicle is placed in pairs mirrored through the map centre, so both teams meet
/// the same village, the same cover and the same distances.
/// </summary>
public sealed class MapLayout
{
    public MapLayout(TerrainShape shape, int seed)
    {
        Shape = shape;
        var rng = new GameRandom(seed);
        PlaceFlags();
        PlaceSpawns();
        PlaceBuildings(rng);
        PlaceWallsAndHedges(rng);
        PlaceCover();
        PlaceTrees(rng);
        PlaceAmbient();
        VehicleSpot = PlaceVehicle();
        // Far and high enough over the west flank that both teams' start lines and every flag are in the picture:
        // the deploy screen marks the chosen point on it.
        SceneCamera = new PropSpot("_SceneCam", new Vector3(-900f, 260f, TerrainShape.CenterZ), 0f);
        SceneCameraTarget = new Vector3(0, TerrainShape.ValleyFloor, TerrainShape.CenterZ);
    }

    public TerrainShape Shape { get; }
    public List<FlagPoint> Flags { get; } = new();
    public List<SpawnSpot> Spawns { get; } = new();
    public List<BuildingLot> Buildings { get; } = new();
    /// <summary>
    /// Hedge lines (thick, leafy, block sight), each as its runs: point lists on the ground no longer than
    /// <see cref="MaxRun"/>, with a gap a soldier walks through between one run and the next.
    /// </summary>
    public List<Vector3[][]> Hedges { get; } = new();
    /// <summary>Post-and-rail fences (see-through, slow the eye), as runs with gaps like the hedges.</summary>
    public List<Vector3[][]> Fences { get; } = new();
    /// <summary>Dry-stone walls (waist high, stop bullets), as runs with gaps like the hedges.</summary>
    public List<Vector3[][]> StoneWalls { get; } = new();

    /// <summary>
    /// Longest stretch of hedge, wall or fence without a gap, and the narrowest gap. Bots that stall against one
    /// wander off for a few seconds; runs this short, with gaps about as wide, put a gap within that walk and leave
    /// a bot heading back toward its enemy an even chance of finding the gap rather than the next run.
    /// </summary>
    public const float MaxRun = 6f, MinGap = 5f;
    public List<PropSpot> Cover { get; } = new();
    public List<TreeSpot> Trees { get; } = new();
    public List<AmbientSpot> Ambient { get; } = new();
    public PropSpot VehicleSpot { get; }
    public PropSpot SceneCamera { get; }
    public Vector3 SceneCameraTarget { get; }

    public Vector3 Ground(float x, float z) => new(x, Shape.Height(x, z), z);

    private void PlaceFlags()
    {
        // Five points across the middle band: a village flag on the bridge, a farm flag per side and an outer
        // flag on each flank, each the mirror image of its partner.
        Vector2[] half = { new(-380f, 320f), TerrainShape.FarmWest + new Vector2(18f, -6f) };
        Flags.Add(new FlagPoint("A", Ground(half[0].X, half[0].Y)));
        Flags.Add(new FlagPoint("B", Ground(half[1].X, half[1].Y)));
        // The centre flag stands on the bridge deck, the one point that is its own mirror image.
        Flags.Add(new FlagPoint("C", new Vector3(0f, PropGenerator.BridgeDeck, TerrainShape.CenterZ)));
        var d = TerrainShape.Mirror(half[1]);
        var e = TerrainShape.Mirror(half[0]);
        Flags.Add(new FlagPoint("D", Ground(d.X, d.Y)));
        Flags.Add(new FlagPoint("E", Ground(e.X, e.Y)));
    }

    /// <summary>Where Red's start line runs across the map; Blue's is its mirror image north of the river.</summary>
    public const float StartLineZ = -230f;

    private void PlaceSpawns()
    {
        // Red starts on the south side, Blue on the north; both face the centre. The start lines stand a walk of a
        // minute or so short of the farm flags, so a match comes to blows soon after it begins rather than after
        // minutes of crossing empty fields; the ground behind them is left for the hills.
        for (int i = 0; i < 8; i++)
        {
            float x = -105f + i * 30f;
            float z = StartLineZ + (i % 2) * 12f;
            var red = Ground(x + TerrainShape.RoadX(z) * 0.5f, z);
            Spawns.Add(new SpawnSpot("Red", red, 0f));
            var blue = TerrainShape.Mirror(red);
            Spawns.Add(new SpawnSpot("Blue", Ground(blue.X, blue.Z), 180f));
        }
    }

    private void PlaceBuildings(GameRandom rng)
    {
        // Village: lots along the road on the south bank; their mirror images line the north bank.
        float[] roadZ = { 60f, 82f, 104f, 40f, 18f };
        int lot = 0;
        foreach (float z in roadZ)
        {
            foreach (int sideSign in new[] { -1, 1 })
            {
                float x = TerrainShape.RoadX(z) + sideSign * (13f + rng.Range(0f, 4f));
                var kind = (lot % 5) switch { 0 => BuildingKind.FlatRoof, 3 => BuildingKind.FlatRoof, _ => BuildingKind.House };
                float w = kind == BuildingKind.FlatRoof ? 10f : 9f + rng.Range(0, 3);
                float dpth = 7f + rng.Range(0, 3);
                // Open halls face along the street, north and south, the way both sides cross the village: whoever
                // walks into one on the way to the river walks out of the other end.
                float yaw = (lot / 2) % 2 == 0 ? 0f : 180f;
                TryAddPair(new BuildingLot(kind, Ground(x, z), yaw, w, dpth, rng.Range(0, 1 << 20)));
                lot++;
            }
        }
        // Houses set back from the road around the two squares, their halls facing north and south like the rest.
        Vector2[] back = { new(-45f, 70f), new(-60f, 40f), new(40f, 40f), new(62f, 62f), new(-30f, 10f), new(30f, 5f) };
        foreach (var p in back)
            TryAddPair(new BuildingLot(rng.Range(0, 3) == 0 ? BuildingKind.FlatRoof : BuildingKind.House, Ground(p.X, p.Y),
                rng.Range(0, 2) * 180f, 9f + rng.Range(0, 3), 7f + rng.Range(0, 2), rng.Range(0, 1 << 20)));
        // Church on the south square, mirrored on the north one.
        TryAddPair(new BuildingLot(BuildingKind.Church, Ground(-38f, 100f), 90f, 11f, 22f, rng.Range(0, 1 << 20)));

        // Farms: a barn, a farmhouse and a shed round a yard.
        var f = TerrainShape.FarmWest;
        TryAddPair(new BuildingLot(BuildingKind.Barn, Ground(f.X - 20f, f.Y + 14f), 0f, 14f, 22f, rng.Range(0, 1 << 20)));
        TryAddPair(new BuildingLot(BuildingKind.House, Ground(f.X + 16f, f.Y + 20f), 180f, 10f, 8f, rng.Range(0, 1 << 20)));
        TryAddPair(new BuildingLot(BuildingKind.Shed, Ground(f.X + 2f, f.Y - 22f), 90f, 6f, 9f, rng.Range(0, 1 << 20)));
        TryAddPair(new BuildingLot(BuildingKind.Shed, Ground(f.X - 30f, f.Y - 14f), 0f, 5f, 7f, rng.Range(0, 1 << 20)));
    }

    /// <summary>Adds a lot and its mirror image when neither touches the river, the road, a flag or another building.</summary>
    private bool TryAddPair(BuildingLot lot)
    {
        lot = Seated(lot);
        var mirrorPos = TerrainShape.Mirror(lot.Position);
        var mirror = Seated(lot with { Position = Ground(mirrorPos.X, mirrorPos.Z), Yaw = (lot.Yaw + 180f) % 360f });
        if (!Fits(lot) || !Fits(mirror)) return false;
        if (Footprint(lot) + Footprint(mirror) + 4f > Vector2.Distance(Flat(lot.Position), Flat(mirror.Position))) return false;
        Buildings.Add(lot);
        Buildings.Add(mirror);
        return true;
    }

    /// <summary>
    /// The lot set on the highest ground under its walls, so its plinth stands proud of the ground all round: a
    /// doorstep everywhere, never a floor flush with a slope that lets one side of a house fill with whoever walks
    /// up to it.
    /// </summary>
    private BuildingLot Seated(BuildingLot lot)
    {
        var rotation = Rotations.Euler(0f, lot.Yaw, 0f);
        float top = float.NegativeInfinity;
        for (int i = -1; i <= 1; i++)
        for (int j = -1; j <= 1; j++)
        {
            var corner = lot.Position + Vector3.Transform(new Vector3(i * lot.Width / 2, 0f, j * lot.Depth / 2), rotation);
            top = MathF.Max(top, Shape.Height(corner.X, corner.Z));
        }
        return lot with { Position = lot.Position with { Y = top } };
    }

    private bool Fits(BuildingLot lot)
    {
        var p = Flat(lot.Position);
        float r = Footprint(lot);
        if (TerrainShape.RiverDistance(p.X, p.Y) < r + TerrainShape.RiverHalfWidth + 6f) return false;
        if (TerrainShape.RoadDistance(p.X, p.Y) < r * 0.72f + TerrainShape.RoadHalfWidth + 1f) return false;
        foreach (var f in Flags)
            if (Vector2.Distance(Flat(f.Position), p) < r + 10f) return false;
        foreach (var b in Buildings)
            if (Vector2.Distance(Flat(b.Position), p) < r + Footprint(b) + 3f) return false;
        return true;
    }

    /// <summary>Radius of the circle around a building's footprint.</summary>
    public static float Footprint(BuildingLot lot) => 0.5f * MathF.Sqrt(lot.Width * lot.Width + lot.Depth * lot.Depth);

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    /// <summary>Half the width of the open fields between each start line and the village.</summary>
    public const float ApproachHalfWidth = 140f;

    private void PlaceWallsAndHedges(GameRandom rng)
    {
        // Field hedges on the south half run in lines across the slope toward the Red end; mirrored to the north.
        for (int band = 0; band < 5; band++)
        {
            float z = -420f + band * 85f + rng.Range(-12f, 12f);
            float x = -470f;
            while (x < 470f)
            {
                float len = rng.Range(50f, 120f);
                float gap = rng.Range(14f, 30f);
                var line = Line(x, z + rng.Range(-8f, 8f), x + len, z + rng.Range(-8f, 8f), 6f);
                // The fields straight ahead of the start lines stay open: both sides' approach to the village runs
                // across them, and a hedge across the way is what holds an advancing bot longest.
                bool acrossTheApproach = x < ApproachHalfWidth && x + len > -ApproachHalfWidth;
                if (line != null && !acrossTheApproach) AddMirroredLine(Hedges, line);
                x += len + gap;
            }
        }
        // Cross hedges between the bands.
        for (int i = 0; i < 9; i++)
        {
            float x = -420f + i * 105f + rng.Range(-15f, 15f);
            float z0 = -400f + rng.Range(0f, 120f);
            var line = Line(x, z0, x + rng.Range(-10f, 10f), z0 + rng.Range(50f, 110f), 6f);
            if (line != null) AddMirroredLine(Hedges, line);
        }
        // Farm yards: stone walls on three sides with gates, fences round the paddock.
        var f = TerrainShape.FarmWest;
        AddMirroredLine(StoneWalls, Line(f.X - 40f, f.Y - 38f, f.X + 10f, f.Y - 38f, 3f, skipChecks: true)!);
        AddMirroredLine(StoneWalls, Line(f.X + 22f, f.Y - 38f, f.X + 38f, f.Y - 38f, 3f, skipChecks: true)!);
        AddMirroredLine(StoneWalls, Line(f.X - 42f, f.Y - 34f, f.X - 42f, f.Y + 36f, 3f, skipChecks: true)!);
        AddMirroredLine(Fences, Line(f.X + 40f, f.Y - 34f, f.X + 40f, f.Y + 10f, 2.5f, skipChecks: true)!);
        AddMirroredLine(Fences, Line(f.X + 40f, f.Y + 24f, f.X + 40f, f.Y + 40f, 2.5f, skipChecks: true)!);
        AddMirroredLine(Fences, Line(f.X - 40f, f.Y + 40f, f.X + 40f, f.Y + 40f, 2.5f, skipChecks: true)!);
        // Village garden walls along the road south of the bridge.
        for (int i = 0; i < 4; i++)
        {
            float z = -20f - i * 34f;
            float x = TerrainShape.RoadX(z);
            var wall = Line(x + 6f, z, x + 6f, z - 20f, 3f);
            if (wall != null) AddMirroredLine(StoneWalls, wall);
            var fence = Line(x - 6f, z - 4f, x - 6f, z - 24f, 2.5f);
            if (fence != null) AddMirroredLine(Fences, fence);
        }
    }

    /// <summary>Ground points from (x0, z0) to (x1, z1) every <paramref name="step"/> m; null when it crosses the river, road, a building or a flag.</summary>
    private Vector3[]? Line(float x0, float z0, float x1, float z1, float step, bool skipChecks = false)
    {
        float len = MathF.Sqrt((x1 - x0) * (x1 - x0) + (z1 - z0) * (z1 - z0));
        int n = Math.Max(1, (int)MathF.Round(len / step));
        var pts = new Vector3[n + 1];
        for (int i = 0; i <= n; i++)
        {
            float t = i / (float)n;
            float x = x0 + (x1 - x0) * t, z = z0 + (z1 - z0) * t;
            if (!skipChecks)
            {
                if (!TerrainShape.InCombatArea(x, z) || MathF.Abs(x) > 480f) return null;
                if (TerrainShape.RiverDistance(x, z) < TerrainShape.RiverHalfWidth + 10f) return null;
                if (TerrainShape.RoadDistance(x, z) < TerrainShape.RoadHalfWidth + 3f) return null;
                if (z - TerrainShape.CenterZ > -8f) return null;
                if (Vector2.Distance(new(x, z), TerrainShape.Center) < TerrainShape.VillageRadius * 0.7f) return null;
                foreach (var b in Buildings)
                    if (Vector2.Distance(Flat(b.Position), new(x, z)) < Footprint(b) + 3f) return null;
                foreach (var fl in Flags)
                    if (Vector2.Distance(Flat(fl.Position), new(x, z)) < 14f) return null;
                foreach (var s in Spawns)
                    if (Vector2.Distance(Flat(s.Position), new(x, z)) < 20f) return null;
            }
            pts[i] = Ground(x, z);
        }
        return pts;
    }

    private void AddMirroredLine(List<Vector3[][]> list, Vector3[] line)
    {
        var runs = Runs(line);
        list.Add(runs);
        list.Add(runs.Select(run => run.Select(p =>
        {
            var m = TerrainShape.Mirror(p);
            return Ground(m.X, m.Z);
        }).ToArray()).ToArray());
    }

    /// <summary>Run lengths and the gaps after them, repeated along a line so the breaks do not fall into a visible rhythm.</summary>
    private static readonly float[] RunLengths = { 5.5f, 4.5f, 6f, 5f }, GapLengths = { MinGap, 6f, 5.5f };

    /// <summary>
    /// Cuts a line into runs of at most <see cref="MaxRun"/> with gaps between them, walking along it by distance;
    /// each run keeps the line's own points inside it, so it follows the same course over the ground.
    /// </summary>
    private Vector3[][] Runs(Vector3[] line)
    {
        var cumulative = new float[line.Length];
        for (int i = 1; i < line.Length; i++)
            cumulative[i] = cumulative[i - 1] + new Vector2(line[i].X - line[i - 1].X, line[i].Z - line[i - 1].Z).Length();
        float total = cumulative[^1];
        var runs = new List<Vector3[]>();
        float s = 0f;
        for (int k = 0; s < total - 1f; k++)
        {
            float end = MathF.Min(s + RunLengths[k % RunLengths.Length], total);
            // A last stub shorter than a metre is left off rather than standing alone.
            if (end - s >= 1f)
            {
                var run = new List<Vector3> { At(s) };
                for (int i = 0; i < line.Length; i++)
                    if (cumulative[i] > s + 0.5f && cumulative[i] < end - 0.5f) run.Add(line[i]);
                run.Add(At(end));
                runs.Add(run.ToArray());
            }
            s = end + GapLengths[k % GapLengths.Length];
        }
        return runs.ToArray();

        Vector3 At(float distance)
        {
            int i = 1;
            while (i < line.Length - 1 && cumulative[i] < distance) i++;
            float span = cumulative[i] - cumulative[i - 1];
            float t = span > 0f ? (distance - cumulative[i - 1]) / span : 0f;
            var p = Vector3.Lerp(line[i - 1], line[i], Math.Clamp(t, 0f, 1f));
            return Ground(p.X, p.Z);
        }
    }

    private void PlaceCover()
    {
        // Cover round each flag on the south half and the west flank; the mirror covers the rest.
        foreach (var flag in Flags.Take(2))
        {
            var c = flag.Position;
            AddMirroredProp(new PropSpot("Sandbags", Ground(c.X + 9f, c.Z + 7f), 20f));
            AddMirroredProp(new PropSpot("Sandbags", Ground(c.X - 10f, c.Z - 5f), 200f));
            AddMirroredProp(new PropSpot("Crates", Ground(c.X + 4f, c.Z - 12f), 35f));
            AddMirroredProp(new PropSpot("Logs", Ground(c.X - 14f, c.Z + 10f), 75f));
        }
        // The bridge flag: sandbag nests at both bridge heads.
        var bridge = Flags[2].Position;
        AddMirroredProp(new PropSpot("Sandbags", Ground(bridge.X + 6f, bridge.Z - 24f), 0f));
        AddMirroredProp(new PropSpot("Crates", Ground(bridge.X - 7f, bridge.Z - 27f), 15f));
        AddMirroredProp(new PropSpot("Cart", Ground(bridge.X + 12f, bridge.Z - 40f), 60f));
        // Scattered cover in the fields between base and village.
        var rng = new GameRandom(Shape.Seed * 7 + 3);
        for (int i = 0; i < 26; i++)
        {
            float x = rng.Range(-440f, 440f), z = rng.Range(-430f, 60f);
            var p = Ground(x, z);
            if (!ClearSpot(x, z, 6f)) continue;
            string kind = (i % 4) switch { 0 => "Sandbags", 1 => "Logs", 2 => "Crates", _ => "Rocks" };
            AddMirroredProp(new PropSpot(kind, p, rng.Range(0f, 360f)));
        }
    }

    private bool ClearSpot(float x, float z, float radius)
    {
        if (TerrainShape.RiverDistance(x, z) < TerrainShape.RiverHalfWidth + radius + 2f) return false;
        if (TerrainShape.RoadDistance(x, z) < TerrainShape.RoadHalfWidth + radius) return false;
        foreach (var b in Buildings)
            if (Vector2.Distance(Flat(b.Position), new(x, z)) < Footprint(b) + radius) return false;
        foreach (var s in Spawns)
            if (Vector2.Distance(Flat(s.Position), new(x, z)) < 25f) return false;
        return true;
    }

    private void AddMirroredProp(PropSpot spot)
    {
        Cover.Add(spot);
        var m = TerrainShape.Mirror(spot.Position);
        Cover.Add(spot with { Position = Ground(m.X, m.Z), Yaw = (spot.Yaw + 180f) % 360f });
    }

    private void PlaceTrees(GameRandom rng)
    {
        var density = new Geometry.Noise2D(Shape.Seed * 13 + 5);
        // Woods where the noise is high, single trees along hedges and on the rim hills.
        for (int i = 0; i < 2600 && Trees.Count < 700; i++)
        {
            float x = rng.Range(-590f, 590f), z = rng.Range(-690f, TerrainShape.CenterZ);
            float wood = density.Fractal(x / 160f, z / 160f, 2);
            bool rim = !TerrainShape.InCombatArea(x, z);
            if (!rim && wood < 0.18f) continue;
            if (rim && wood < -0.25f) continue;
            if (!ClearSpot(x, z, 4f)) continue;
            if (Vector2.Distance(new(x, z), TerrainShape.Center) < TerrainShape.VillageRadius * 0.9f) continue;
            bool nearFlag = false;
            foreach (var f in Flags)
                if (Vector2.Distance(Flat(f.Position), new(x, z)) < 22f) nearFlag = true;
            if (nearFlag) continue;
            var p = Ground(x, z);
            var tree = new TreeSpot(p, rng.Range(0.8f, 1.35f), rng.Range(0, 3));
            Trees.Add(tree);
            var m = TerrainShape.Mirror(p);
            Trees.Add(tree with { Position = Ground(m.X, m.Z) });
        }
        // Riverside willows along the south bank, mirrored to the north bank.
        for (float x = -480f; x < 480f; x += rng.Range(18f, 40f))
        {
            float z = TerrainShape.RiverZ(x) - TerrainShape.RiverHalfWidth - 9f;
            if (!ClearSpot(x, z - 2f, 1f) || MathF.Abs(x) < 60f) continue;
            var p = Ground(x, z);
            Trees.Add(new TreeSpot(p, rng.Range(0.9f, 1.2f), 2));
            var m = TerrainShape.Mirror(p);
            Trees.Add(new TreeSpot(Ground(m.X, m.Z), 1.05f, 2));
        }
    }

    /// <summary>Room the vehicle needs round its centre: half its length and a margin to drive off.</summary>
    public const float VehicleClearance = 7f;

    /// <summary>
    /// The vehicle parks on the village street, facing along it: the first stretch of road, walking south from the
    /// bridge, with nothing placed within <see cref="VehicleClearance"/> and level enough that a parked vehicle
    /// (which has no brake on) does not roll away.
    /// </summary>
    private PropSpot PlaceVehicle()
    {
        for (float z = TerrainShape.CenterZ - 20f; z > -200f; z -= 2f)
        {
            float x = TerrainShape.RoadX(z);
            if (!Clear(new Vector2(x, z), VehicleClearance) || !RoadClear(z - VehicleRun, z + VehicleRun)) continue;
            if (Shape.Normal(x, z, VehicleClearance).Y < 0.99999f) continue;
            float yaw = MathF.Atan2(TerrainShape.RoadX(z + 1f) - TerrainShape.RoadX(z - 1f), 2f) * (180f / MathF.PI);
            return new PropSpot("Tank", Ground(x, z), yaw);
        }
        throw new InvalidOperationException("No clear stretch of road for the vehicle.");
    }

    /// <summary>Open street the vehicle needs ahead of and behind its spot, so whoever takes it over can drive off either way.</summary>
    public const float VehicleRun = 24f;

    private bool RoadClear(float z0, float z1)
    {
        for (float z = z0; z <= z1; z += 3f)
            if (!Clear(new Vector2(TerrainShape.RoadX(z), z), 3f)) return false;
        return true;
    }

    /// <summary>Nothing placed so far (building, line, cover, tree, flag) lies within <paramref name="radius"/> of the point.</summary>
    private bool Clear(Vector2 p, float radius)
    {
        foreach (var b in Buildings)
            if (Vector2.Distance(Flat(b.Position), p) < Footprint(b) + radius) return false;
        foreach (var list in new[] { Hedges, Fences, StoneWalls })
        foreach (var line in list)
        foreach (var run in line)
        foreach (var q in run)
            if (Vector2.Distance(Flat(q), p) < radius) return false;
        foreach (var c in Cover)
            if (Vector2.Distance(Flat(c.Position), p) < radius + 2f) return false;
        foreach (var t in Trees)
            if (Vector2.Distance(Flat(t.Position), p) < radius) return false;
        foreach (var f in Flags)
            if (Vector2.Distance(Flat(f.Position), p) < radius + 10f) return false;
        return true;
    }

    private void PlaceAmbient()
    {
        for (float x = -400f; x <= 400f; x += 100f)
            Ambient.Add(new AmbientSpot("River", Ground(x, TerrainShape.RiverZ(x))));
        foreach (var t in Trees.Where((_, i) => i % 60 == 0))
            Ambient.Add(new AmbientSpot("Birds", t.Position + new Vector3(0, 6, 0)));
        Ambient.Add(new AmbientSpot("Wind", Ground(-300f, -450f) + new Vector3(0, 5, 0)));
        Ambient.Add(new AmbientSpot("Wind", Ground(300f, 750f) + new Vector3(0, 5, 0)));
        Ambient.Add(new AmbientSpot("Village", Ground(0, TerrainShape.CenterZ - 50f) + new Vector3(0, 3, 0)));
        Ambient.Add(new AmbientSpot("Village", Ground(0, TerrainShape.CenterZ + 50f) + new Vector3(0, 3, 0)));
    }
}
