using System.Numerics;
using System.Runtime.CompilerServices;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Game.Content.Geometry;

namespace Hedgerow.Game.Content.Terrain;

/// <summary>
/// The match map's landform as a pure function of position: rolling hills that rise toward both bases, a river
/// valley through the middle with a shallow, wadeable channel, a road from base to base over the village bridge,
/// and flat ground for the village and the two farms. The shape is point-symmetric about the map centre
/// (x, z) → (−x, 2·CenterZ − z), so neither side gets the better ground.
/// </summary>
public sealed class TerrainShape
{
    /// <summary>The combat area that the match controller enforces.</summary>
    public const float CombatHalfWidth = 500f, CombatMinZ = -600f, CombatMaxZ = 900f;
    /// <summary>The ground's extent: the combat area plus a rim of hills that frames it.</summary>
    public const float GroundMinX = -600f, GroundMaxX = 600f, GroundMinZ = -700f, GroundMaxZ = 1000f;
    public const float CenterZ = 150f;
    public const float ValleyFloor = 7f;
    public const float WaterLevel = 4.6f;
    public const float RiverHalfWidth = 7f;
    public const float RoadHalfWidth = 3.5f;
    public const float VillageRadius = 120f;

    /// <summary>Farm yards on either side of the river, mirror images of each other.</summary>
    public static readonly Vector2 FarmWest = new(-240f, 20f);
    public static readonly Vector2 FarmEast = Mirror(FarmWest);
    public static readonly Vector2 Center = new(0f, CenterZ);

    private readonly Noise2D _hills;
    private readonly Noise2D _detail;

    public TerrainShape(int seed)
    {
        Seed = seed;
        _hills = new Noise2D(seed * 31 + 1);
        _detail = new Noise2D(seed * 31 + 2);
    }

    public int Seed { get; }

    /// <summary>The point's mirror image under the map's symmetry.</summary>
    public static Vector2 Mirror(Vector2 p) => new(-p.X, 2 * CenterZ - p.Y);

    public static Vector3 Mirror(Vector3 p) => new(-p.X, p.Y, 2 * CenterZ - p.Z);

    /// <summary>River centre line: z as a function of x, through the map centre at a slant.</summary>
    public static float RiverZ(float x) => CenterZ + 0.35f * x + 40f * MathF.Sin(x / 70f);

    /// <summary>Road centre line: x as a function of z, from the Red end to the Blue end.</summary>
    public static float RoadX(float z) => 30f * MathF.Sin((z - CenterZ) / 130f);

    // Every height sample measures its distance to the river and the road, a dozen points along each line; read
    // the lines from tables at a quarter metre (well under a millimetre off the curves) instead of a sine per point.
    private static readonly LineTable RiverLine = new(RiverZ, GroundMinX - 200f, GroundMaxX + 200f);
    private static readonly LineTable RoadLine = new(RoadX, GroundMinZ - 200f, GroundMaxZ + 200f);

    /// <summary>Horizontal distance to the river's centre line (accurate near the river, an upper bound further away).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float RiverDistance(float x, float z)
    {
        // The line's slope stays within about ±1, so a few samples around x find the nearest point well enough.
        float best = float.MaxValue;
        for (int i = -6; i <= 6; i++)
        {
            float sx = x + i * 6f;
            float dz = z - RiverLine.At(sx), dx = x - sx;
            float d = dx * dx + dz * dz;
            if (d < best) best = d;
        }
        return MathF.Sqrt(best);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float RoadDistance(float x, float z)
    {
        float best = float.MaxValue;
        for (int i = -4; i <= 4; i++)
        {
            float sz = z + i * 5f;
            float dx = x - RoadLine.At(sz), dz = z - sz;
            float d = dx * dx + dz * dz;
            if (d < best) best = d;
        }
        return MathF.Sqrt(best);
    }

    public static bool InCombatArea(float x, float z) =>
        MathF.Abs(x) <= CombatHalfWidth && z >= CombatMinZ && z <= CombatMaxZ;

    /// <summary>Ground height in metres. Never below 2, so nothing walkable lies near the fall-out limit.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Height(float x, float z)
    {
        var m = Mirror(new Vector2(x, z));
        // Average with the mirror image: the landform is the same for both teams.
        float hills = 0.5f * (_hills.Fractal(x / 420f, z / 420f, 4) + _hills.Fractal(m.X / 420f, m.Y / 420f, 4));
        float rolls = 0.5f * (_detail.Fractal(x / 110f, z / 110f, 3) + _detail.Fractal(m.X / 110f, m.Y / 110f, 3));
        float fromCenter = MathF.Abs(z - CenterZ) / 750f;
        float h = ValleyFloor + 4f + 16f * hills + 5f * rolls + 14f * Smooth(0.25f, 1f, fromCenter);

        // Rim: hills close the view beyond the combat area.
        float outside = MathF.Max(MathF.Max(MathF.Abs(x) - CombatHalfWidth, CombatMinZ - z), z - CombatMaxZ);
        h += 38f * Smooth(-60f, 110f, outside) * (0.75f + 0.25f * rolls);

        // The river valley levels out toward the valley floor.
        float river = RiverDistance(x, z);
        float valley = 1f - Smooth(40f, 170f, river);
        h = Mathf.LerpUnclamped(h, ValleyFloor, valley);

        // Flat sites for the village and the farms.
        float village = 1f - Smooth(VillageRadius * 0.75f, VillageRadius * 1.3f, Vector2.Distance(new(x, z), Center));
        h = Mathf.LerpUnclamped(h, ValleyFloor, village);
        h = Flatten(h, x, z, FarmWest);
        h = Flatten(h, x, z, FarmEast);

        // The channel: gentle banks down to a bed under knee-deep water, whatever the ground around it does.
        float channel = 1f - Smooth(RiverHalfWidth - 2f, RiverHalfWidth + 9f, river);
        h = Mathf.LerpUnclamped(h, WaterLevel - 0.7f, channel);

        // A slightly sunken lane keeps the road readable from the air.
        float road = 1f - Smooth(RoadHalfWidth, RoadHalfWidth + 3f, RoadDistance(x, z));
        h -= 0.12f * road * (1f - channel);
        return MathF.Max(h, 2f);
    }

    private float Flatten(float h, float x, float z, Vector2 site)
    {
        float w = 1f - Smooth(35f, 75f, Vector2.Distance(new(x, z), site));
        if (w <= 0f) return h;
        return Mathf.LerpUnclamped(h, SiteLevel(site), w);
    }

    /// <summary>The level a building site is flattened to.</summary>
    public float SiteLevel(Vector2 site)
    {
        if (Vector2.Distance(site, Center) < VillageRadius) return ValleyFloor;
        // The farms sit at the valley floor plus a little, the same for both (their sites mirror each other).
        return ValleyFloor + 1.5f;
    }

    /// <summary>Surface normal from the height function's slope.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Vector3 Normal(float x, float z, float step = 1f)
    {
        float hx = Height(x + step, z) - Height(x - step, z);
        float hz = Height(x, z + step) - Height(x, z - step);
        return Vector3.Normalize(new Vector3(-hx, 2f * step, -hz));
    }

    /// <summary>What the ground looks like at a point: used for vertex colours, ground cover and the minimap.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public GroundKind Kind(float x, float z, float height)
    {
        float river = RiverDistance(x, z);
        if (height < WaterLevel - 0.05f) return GroundKind.RiverBed;
        if (river < RiverHalfWidth + 5f) return GroundKind.Bank;
        float road = RoadDistance(x, z);
        bool inVillage = Vector2.Distance(new(x, z), Center) < VillageRadius * 0.8f;
        if (road < RoadHalfWidth) return inVillage ? GroundKind.Cobbles : GroundKind.Road;
        if (inVillage) return GroundKind.Yard;
        if (Vector2.Distance(new(x, z), FarmWest) < 40f || Vector2.Distance(new(x, z), FarmEast) < 40f) return GroundKind.Yard;
        return GroundKind.Grass;
    }

    private static float Smooth(float e0, float e1, float v)
    {
        float t = Mathf.Clamp01((v - e0) / (e1 - e0));
        return t * t * (3 - 2 * t);
    }
}

/// <summary>A smooth curve y = f(v) sampled on a fine grid and read back by linear interpolation (outside the grid: f itself).</summary>
internal sealed class LineTable
{
    private const float Step = 0.25f;
    private readonly Func<float, float> _f;
    private readonly float _min;
    private readonly float[] _values;

    public LineTable(Func<float, float> f, float min, float max)
    {
        _f = f;
        _min = min;
        _values = new float[(int)((max - min) / Step) + 2];
        for (int i = 0; i < _values.Length; i++) _values[i] = f(min + i * Step);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float At(float v)
    {
        float u = (v - _min) * (1f / Step);
        int i = (int)u;
        if (u < 0 || i >= _values.Length - 1) return _f(v);
        float t = u - i;
        return _values[i] + (_values[i + 1] - _values[i]) * t;
    }
}

public enum GroundKind
{
    Grass,
    Road,
    Cobbles,
    Yard,
    Bank,
    RiverBed,
}
