/*
 * Checks the default map as data, without a running scene: landform heights, chunk meshes, layout,
 * ground cover and minimap picture. The tests read one shared map and leave it unchanged; only the
 * seed test builds further shapes and meshes to compare with it. Most of them sample a grid or
 * walk a list and hold heights, distances or colours against the constants of TerrainShape and the
 * footprints of MapLayout. Symmetry between the two sides runs through many of the checks, so
 * moving a single flag, start, building or piece of cover means moving its mirror image too.
 */
using System.Numerics;
using Hedgerow.Game.Content;
using Hedgerow.Game.Content.Geometry;
using Hedgerow.Game.Content.Map;
using Hedgerow.Game.Content.Terrain;

namespace Hedgerow.Game.Tests.Content;

public class TerrainAndLayoutTests
{
    private static readonly GameContent Content = GameContent.Get();
    private static MapAssets Map => Content.Map;

    [Fact]
    public void Ground_covers_the_combat_area_with_room_to_spare()
    {
        Assert.True(TerrainShape.GroundMinX < -TerrainShape.CombatHalfWidth && TerrainShape.GroundMaxX > TerrainShape.CombatHalfWidth);
        Assert.True(TerrainShape.GroundMinZ < TerrainShape.CombatMinZ && TerrainShape.GroundMaxZ > TerrainShape.CombatMaxZ);
        // The chunks tile the whole ground.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var c in Map.Chunks)
        {
            // Bounds are relative to the chunk, so its origin is added before folding them
            // together. Only the outer limits are compared afterwards, to two decimals.
            min = Vector3.Min(min, c.Origin + c.Levels[0].Bounds.Min);
            max = Vector3.Max(max, c.Origin + c.Levels[0].Bounds.Max);
        }
        Assert.Equal(TerrainShape.GroundMinX, min.X, 2);
        Assert.Equal(TerrainShape.GroundMaxX, max.X, 2);
        Assert.Equal(TerrainShape.GroundMinZ, min.Z, 2);
        Assert.Equal(TerrainShape.GroundMaxZ, max.Z, 2);
    }

    [Fact]
    public void Ground_stays_above_the_fall_out_height_and_inside_the_height_limit()
    {
        // Samples every 7 units along both axes, so a narrow spike or pit between two samples can
        // go unseen.
        for (float z = TerrainShape.GroundMinZ; z <= TerrainShape.GroundMaxZ; z += 7f)
        for (float x = TerrainShape.GroundMinX; x <= TerrainShape.GroundMaxX; x += 7f)
        {
            float h = Map.Shape.Height(x, z);
            Assert.InRange(h, 1f, 150f);
        }
    }

    [Theory]
    [InlineData(-300f, -400f)]
    [InlineData(120f, 40f)]
    [InlineData(-455f, 610f)]
    [InlineData(10f, 149f)]
    public void Landform_is_the_same_for_both_sides(float x, float z)
    {
        // The Vector2 carries Z in its Y component, which is why m.Y is passed as the second
        // ground coordinate.
        var m = TerrainShape.Mirror(new Vector2(x, z));
        Assert.Equal(Map.Shape.Height(x, z), Map.Shape.Height(m.X, m.Y), 3);
    }

    [Fact]
    public void The_river_is_wadeable_everywhere()
    {
        for (float x = -480f; x <= 480f; x += 10f)
        {
            float z = TerrainShape.RiverZ(x);
            // Depth is the water level minus the bed on the river's centre line. The lower limit
            // of 0.2 keeps the bed under water and the upper one of 1.1 keeps it shallow: with
            // water at 10 the bed would have to lie between 8.9 and 9.8.
            float depth = TerrainShape.WaterLevel - Map.Shape.Height(x, z);
            Assert.InRange(depth, 0.2f, 1.1f);
        }
    }

    [Fact]
    public void Start_points_are_grouped_Red_and_Blue_at_opposite_ends()
    {
        var red = Map.Layout.Spawns.Where(s => s.Team == "Red").ToList();
        var blue = Map.Layout.Spawns.Where(s => s.Team == "Blue").ToList();
        // The two groups must add up to the whole list, so a start with any other team name, even
        // one differing in case, fails here.
        Assert.Equal(Map.Layout.Spawns.Count, red.Count + blue.Count);
        Assert.True(red.Count >= 6 && red.Count == blue.Count);
        // Each side behind every flag, and close enough to the other that a match comes to blows within a minute or two.
        Assert.All(red, s => Assert.True(s.Position.Z < Map.Layout.Flags.Min(f => f.Position.Z) - 150f, $"Red start {s.Position}"));
        Assert.All(blue, s => Assert.True(s.Position.Z > Map.Layout.Flags.Max(f => f.Position.Z) + 150f, $"Blue start {s.Position}"));
        Assert.InRange(blue.Average(s => s.Position.Z) - red.Average(s => s.Position.Z), 600f, 900f);
        Assert.All(Map.Layout.Spawns, s => Assert.True(TerrainShape.InCombatArea(s.Position.X, s.Position.Z)));
        // Standing on the ground, at least 8 m apart within a team so deployments do not block each other.
        foreach (var group in new[] { red, blue })
        for (int i = 0; i < group.Count; i++)
        {
            Assert.Equal(Map.Shape.Height(group[i].Position.X, group[i].Position.Z), group[i].Position.Y, 2);
            // Starting at i + 1 compares each pair once and never a point with itself, whose
            // distance of zero would fail. Starts of different teams are not compared here.
            for (int j = i + 1; j < group.Count; j++) Assert.True(Vector3.Distance(group[i].Position, group[j].Position) > 8f);
        }
    }

    [Fact]
    public void Five_one_letter_flags_spread_across_the_middle_at_equal_distances_from_both_bases()
    {
        var flags = Map.Layout.Flags;
        Assert.Equal(5, flags.Count);
        Assert.Equal(5, flags.Select(f => f.Name).Distinct().Count());
        // Single walks the characters of the name, so it demands exactly one letter.
        Assert.All(flags, f => Assert.Single(f.Name));
        Assert.All(flags, f => Assert.InRange(f.Position.Z, -100f, 400f));
        Assert.True(flags.Max(f => f.Position.X) - flags.Min(f => f.Position.X) > 500f, "flags span the width of the map");
        var redBase = Average(Map.Layout.Spawns.Where(s => s.Team == "Red").Select(s => s.Position));
        var blueBase = Average(Map.Layout.Spawns.Where(s => s.Team == "Blue").Select(s => s.Position));
        // Heights are dropped first, so a base on higher ground does not count as farther away.
        float red = flags.Sum(f => Vector3.Distance(Flat(f.Position), Flat(redBase)));
        float blue = flags.Sum(f => Vector3.Distance(Flat(f.Position), Flat(blueBase)));
        // Zero decimals means the two sums are rounded to whole numbers before comparing. As they
        // are sums over the five flags, a single flag may lie nearer to one base as long as
        // another makes up for it.
        Assert.Equal(red, blue, 0);
    }

    [Fact]
    public void Buildings_stand_clear_of_the_river_the_road_and_each_other()
    {
        var lots = Map.Layout.Buildings;
        Assert.True(lots.Count >= 20, "a village and two farms");
        Assert.Contains(lots, b => b.Kind == BuildingKind.Barn);
        Assert.Contains(lots, b => b.Kind == BuildingKind.FlatRoof);
        foreach (var b in lots)
        {
            // The footprint serves as a radius, so each building counts as a circle whatever its
            // shape or rotation. Two lots with radii of 8 and 6 need more than 14 between their
            // centres.
            float r = MapLayout.Footprint(b);
            Assert.True(TerrainShape.RiverDistance(b.Position.X, b.Position.Z) > r + TerrainShape.RiverHalfWidth, $"{b.Kind} at {b.Position} is in the river");
            Assert.True(b.Position.Y > TerrainShape.WaterLevel + 1f);
            foreach (var o in lots)
                if (!ReferenceEquals(o, b))
                    Assert.True(Vector2.Distance(new(b.Position.X, b.Position.Z), new(o.Position.X, o.Position.Z)) > r + MapLayout.Footprint(o));
        }
    }

    [Fact]
    public void Everything_placed_on_the_map_has_its_mirror_image()
    {
        void Check(IEnumerable<Vector3> points)
        {
            var list = points.ToList();
            foreach (var p in list)
            {
                var m = TerrainShape.Mirror(p);
                // The partner is sought in the same list, within 1 cm in X and Z; height is not
                // compared. A point that Mirror leaves in place finds itself, which is how an item
                // in the middle can pass.
                Assert.Contains(list, q => MathF.Abs(q.X - m.X) < 0.01f && MathF.Abs(q.Z - m.Z) < 0.01f);
            }
        }
        Check(Map.Layout.Buildings.Select(b => b.Position));
        Check(Map.Layout.Cover.Select(c => c.Position));
        Check(Map.Layout.Spawns.Select(s => s.Position));
        Check(Map.Layout.Flags.Select(f => f.Position));
    }

    [Fact]
    public void Same_seed_builds_the_same_map_and_another_seed_a_different_one()
    {
        var shape = new TerrainShape(GameContent.DefaultSeed);
        var again = TerrainMeshes.BuildChunk(shape, 5, 8);
        // Chunks are stored row after row, so column 5 of row 8 is at 8 * Columns + 5, matching
        // the arguments 5 and 8 given to BuildChunk. Hashes let two separately built meshes be
        // compared by content.
        Assert.Equal(MeshHash.Of(Map.Chunks[8 * TerrainMeshes.Columns + 5].Levels[0]), MeshHash.Of(again.Levels[0]));
        // Building meshes and layout lots run in parallel: mesh 3 must be the one generated from
        // lot 3.
        Assert.Equal(MeshHash.Of(Map.Buildings[3].Levels[0]), MeshHash.Of(BuildingGenerator.Build(Map.Layout.Buildings[3]).Levels[0]));
        var other = TerrainMeshes.BuildChunk(new TerrainShape(GameContent.DefaultSeed + 1), 5, 8);
        Assert.NotEqual(MeshHash.Of(again.Levels[0]), MeshHash.Of(other.Levels[0]));
    }

    [Fact]
    public void Ground_cover_paints_grass_only_where_the_whole_scatter_patch_is_clear_of_roads_water_yards_and_buildings()
    {
        var src = Map.GroundCoverSource;
        Assert.Equal(src.Vertices.Length, src.Colors.Length);
        // The patch each vertex scatters over, as the ground cover sizes it from the mesh.
        float spread = Hedgerow.Game.World.WorldDecor.VertexSpacing(src) * 0.5f;
        Assert.Equal(GroundCoverGenerator.ScatterSpread(src.Vertices), spread, 3);
        // The blue channel marks grass: a vertex counts only above 0.99. At least half must be
        // grass, and at least one must not be.
        int grass = src.Colors.Count(c => c.B > 0.99f);
        Assert.InRange(grass, src.Vertices.Length / 2, src.Vertices.Length - 1);
        // The patch is square, so its corners lie √2 times farther out than its sides: a spread of
        // 2 reaches about 2.83. Buildings are held to this full reach, while road, river and
        // village use nine tenths of the spread.
        float reach = spread * MathF.Sqrt(2f);
        for (int i = 0; i < src.Vertices.Length; i++)
        {
            if (src.Colors[i].B <= 0.99f) continue;
            var v = src.Vertices[i];
            Assert.True(TerrainShape.RoadDistance(v.X, v.Z) > TerrainShape.RoadHalfWidth + spread * 0.9f, $"grass at {v} reaches the road");
            Assert.True(TerrainShape.RiverDistance(v.X, v.Z) > TerrainShape.RiverHalfWidth + 5f + spread * 0.9f, $"grass at {v} reaches the river");
            Assert.True(Vector2.Distance(new Vector2(v.X, v.Z), TerrainShape.Center) > TerrainShape.VillageRadius * 0.8f + spread * 0.9f, $"grass at {v} reaches the village paving");
            foreach (var b in Map.Layout.Buildings)
                Assert.True(Vector2.Distance(new Vector2(v.X, v.Z), new Vector2(b.Position.X, b.Position.Z)) > MapLayout.Footprint(b) + reach, $"grass at {v} grows into {b.Kind}");
        }
    }

    [Fact]
    public void Ground_cover_is_close_where_soldiers_walk_and_cheap_to_scatter()
    {
        var src = Map.GroundCoverSource;
        // Round every flag and along both start lines there is a grass vertex within the close grid's reach.
        var places = Map.Layout.Flags.Select(f => f.Position).Concat(Map.Layout.Spawns.Select(s => s.Position)).ToList();
        // The index ties each vertex to the colour at the same position, which relies on the two
        // arrays being equally long.
        var grass = src.Vertices.Where((_, i) => src.Colors[i].B > 0.99f).ToArray();
        foreach (var place in places)
        for (int k = 0; k < 8; k++)
        {
            // A ring of probe points 20 m out (off the flag's own paving or the start point itself).
            var probe = new Vector2(place.X + 20f * MathF.Cos(k * MathF.PI / 4), place.Z + 20f * MathF.Sin(k * MathF.PI / 4));
            // Probes that land on another kind of ground are skipped, as no grass is due there.
            // The next line also skips those without open grass around them, so the distance check
            // runs only where cover is expected.
            if (Map.Shape.Kind(probe.X, probe.Y, place.Y) != GroundKind.Grass) continue;
            if (!GroundCoverGenerator.GrassUnder(Map.Shape, Map.Layout, new Vector3(probe.X, place.Y, probe.Y), 3 * GroundCoverGenerator.RouteSpacing)) continue;
            float nearest = grass.Min(g => Vector2.Distance(new Vector2(g.X, g.Z), probe));
            Assert.True(nearest <= GroundCoverGenerator.RouteSpacing, $"nearest grass {nearest} m from {probe}");
        }
        // At the top graphics amount (20 rays a vertex) the scatter stays within about half a million rays.
        Assert.InRange(src.Vertices.Length * 20, 200_000, 560_000);
    }

    [Fact]
    public void Minimap_shows_water_blue_and_dims_the_ground_outside_the_combat_area()
    {
        var pic = Map.Minimap;
        var river = pic.Texture.GetPixel((int)pic.ToPixel(new Vector3(-200, 0, TerrainShape.RiverZ(-200))).X, (int)pic.ToPixel(new Vector3(-200, 0, TerrainShape.RiverZ(-200))).Y);
        Assert.True(river.B > river.G && river.B > river.R, $"river pixel {river}");
        // Both places have the same Z and differ in X, one beyond the combat area and one inside.
        // The outer must have less than 70 percent of the inner one's colour strength.
        Assert.True(Saturation(pic, new Vector3(570, 0, -300)) < 0.7f * Saturation(pic, new Vector3(300, 0, -300)), "outside the combat area is greyed");
    }

    /// <summary>
    /// Adds up the gap between the strongest and weakest channel over 16 by 16 pixels, so single
    /// specks matter little. Grey adds 0, and a colour of 0.5, 0.4, 0.2 adds 0.3. The result is a
    /// sum, only fit for comparing with another patch of this size.
    /// </summary>
    private static float Saturation(Hedgerow.Game.Content.Textures.MinimapPicture pic, Vector3 world)
    {
        var p = pic.ToPixel(world);
        float sum = 0;
        for (int dy = -8; dy < 8; dy++)
        for (int dx = -8; dx < 8; dx++)
        {
            var c = pic.Texture.GetPixel((int)p.X + dx, (int)p.Y + dy);
            sum += MathF.Max(c.R, MathF.Max(c.G, c.B)) - MathF.Min(c.R, MathF.Min(c.G, c.B));
        }
        return sum;
    }

    private static Vector3 Average(IEnumerable<Vector3> ps)
    {
        // Copied to a list because the points are both summed and counted. An empty sequence would
        // divide zero by zero and give NaN components, so callers must pass at least one point.
        var l = ps.ToList();
        return l.Aggregate(Vector3.Zero, (s, p) => s + p) / l.Count;
    }

    private static Vector3 Flat(Vector3 p) => new(p.X, 0, p.Z);
}
