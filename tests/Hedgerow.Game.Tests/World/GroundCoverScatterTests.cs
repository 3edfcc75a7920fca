/*
 * Checks how ground cover points are scattered around painted vertices, narrowed to those near the
 * view and turned into draw matrices, with small analytic surfaces as the ground query. The order
 * of calls matters: Scatter fills Vertices, RebuildNearList sorts the close ones into InRange, and
 * RebuildDrawnSet makes Matrices from InRange. The effect of slope and paint shows only in that
 * last stage, so the tests for them run all three calls. Seeded random generators make the results
 * repeatable.
 */
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Game.World;

namespace Hedgerow.Game.Tests.World;

public class GroundCoverScatterTests
{
    /// <summary>
    /// Amounts outside 0 to 3 get the lowest density: 4 and -1 both give 150 copies and 5 rays, as
    /// 0 does.
    /// </summary>
    [Theory]
    [InlineData(0, 150, 5)]
    [InlineData(1, 300, 10)]
    [InlineData(2, 600, 15)]
    [InlineData(3, 1000, 20)]
    [InlineData(4, 150, 5)]
    [InlineData(-1, 150, 5)]
    public void DensityFollowsTheGraphicsAmount(int amount, int copies, int rays)
    {
        Assert.Equal((copies, rays), GroundCoverScatter.DensityFor(amount));
    }

    // Ground: flat at y=0 for x < 10, a 40° slope beyond; holes where |z| > 50.
    private static bool Ground(Vector3 origin, float max, out Vector3 point, out Vector3 normal)
    {
        point = default;
        normal = default;
        if (MathF.Abs(origin.Z) > 50f) return false;
        bool slope = origin.X >= 10f;
        float y = slope ? (origin.X - 10f) * MathF.Tan(40f * Mathf.Deg2Rad) : 0f;
        // A miss if the ground lies further below than max, or if the origin is already under it.
        // At x = 20 the slope stands at 10 · tan 40° ≈ 8.39.
        if (origin.Y - y > max || origin.Y < y) return false;
        point = new Vector3(origin.X, y, origin.Z);
        // Ground that rises toward +x has a normal leaning back toward -x, hence the negative
        // sine.
        normal = slope ? Vector3.Normalize(new Vector3(-MathF.Sin(40f * Mathf.Deg2Rad), MathF.Cos(40f * Mathf.Deg2Rad), 0)) : Vector3.UnitY;
        return true;
    }

    /// <summary>
    /// Casts five rays per vertex, so a vertex whose rays all hit yields five points.
    /// </summary>
    private static GroundCoverScatter Make(Vector3[] verts, Color[] cols, int seed = GroundCoverScatter.ScatterSeed)
    {
        var s = new GroundCoverScatter();
        s.Scatter(verts, cols, 5, 1f, new GameRandom(seed), Ground);
        return s;
    }

    [Fact]
    public void SameSceneGivesTheSameScatter()
    {
        // Integer division makes five rows of ten: i = 23 lands at x = 3, z = 6. The rows keep
        // clear of the holes, so 50 vertices times 5 rays give the 250 points below.
        var verts = Enumerable.Range(0, 50).Select(i => new Vector3(i % 10, 0, i / 10 * 3)).ToArray();
        var cols = verts.Select(_ => new Color(0, 0, 1)).ToArray();
        var a = Make(verts, cols);
        var b = Make(verts, cols);
        Assert.Equal(a.Vertices, b.Vertices);
        Assert.Equal(250, a.Vertices.Count);
        Assert.NotEqual(a.Vertices, Make(verts, cols, seed: 1).Vertices);
    }

    [Fact]
    public void AMissDrawsNoFurtherNumbers()
    {
        // The vertex in the hole misses all its rays; the next vertex's points are then
        // those it would have had if the hole vertex had drawn only its two offsets per ray.
        var withHole = Make(new[] { new Vector3(0, 0, 100), new Vector3(0, 0, 0) }, new[] { Color.White, Color.White });
        var r = new GameRandom(GroundCoverScatter.ScatterSeed);
        // Five rays with two offsets each are ten draws, which brings this generator to where the
        // second vertex began in the other run.
        for (int i = 0; i < 10; i++) r.Range(-1f, 1f);
        var expected = new GroundCoverScatter();
        expected.Scatter(new[] { new Vector3(0, 0, 0) }, new[] { Color.White }, 5, 1f, r, Ground);
        Assert.Equal(expected.Vertices, withHole.Vertices);
    }

    [Fact]
    public void SlopesAndUnpaintedVerticesGetNoCopies()
    {
        // The first vertex is flat and fully blue, the second lies on the 40° slope, and the third
        // is flat with blue at 0.99, which is not above the limit.
        var verts = new[] { new Vector3(0, 0, 0), new Vector3(20, 8.3f, 0), new Vector3(2, 0, 2) };
        var cols = new[] { new Color(0, 0, 1), new Color(0, 0, 1), new Color(1, 1, 0.99f) };
        var s = Make(verts, cols);
        s.RebuildNearList(Vector3.Zero, 30f);
        s.RebuildDrawnSet(Vector3.Zero, 1000, 1f);
        // only the flat painted vertex's five points
        Assert.Equal(5, s.Matrices.Count);
        foreach (var m in s.Matrices)
        {
            var pos = m.Translation;
            Assert.True(pos.X < 2f && MathF.Abs(pos.Y) < 1e-4f);
            // the copy's height axis (forward) stands up on flat ground
            var forward = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, m));
            Assert.True(forward.Y > 0.999f);
        }
    }

    /// <summary>The two tests at their edges: copies grow below 30° of slope, and only where blue is above 0.99.</summary>
    [Theory]
    [InlineData(0f, 1f, true)]
    [InlineData(29.9f, 1f, true)]
    [InlineData(30.1f, 1f, false)]
    [InlineData(60f, 1f, false)]
    [InlineData(0f, 0.995f, true)]
    [InlineData(0f, 0.99f, false)]
    [InlineData(0f, 0f, false)]
    [InlineData(29.9f, 0.99f, false)]
    public void ACopyNeedsGentleGroundAndBluePaint(float slopeDegrees, float blue, bool grows)
    {
        // A normal of (sin a, cos a, 0) makes exactly the angle a with the vertical.
        var normal = Vector3.Normalize(new Vector3(MathF.Sin(slopeDegrees * Mathf.Deg2Rad), MathF.Cos(slopeDegrees * Mathf.Deg2Rad), 0f));
        bool Tilted(Vector3 origin, float max, out Vector3 point, out Vector3 n)
        {
            // Every ray hits at height zero, so only the normal and the paint can decide whether a
            // copy grows.
            point = origin with { Y = 0f };
            n = normal;
            return true;
        }
        var s = new GroundCoverScatter();
        s.Scatter(new[] { Vector3.Zero }, new[] { new Color(0.3f, 0.6f, blue) }, 5, 1f, new GameRandom(GroundCoverScatter.ScatterSeed), Tilted);
        s.RebuildNearList(Vector3.Zero, 30f);
        s.RebuildDrawnSet(Vector3.Zero, 1000, 1f);
        // The near list holds all five points whatever the slope and paint.
        Assert.Equal(5, s.InRange.Count);
        Assert.Equal(grows ? 5 : 0, s.Matrices.Count);
    }

    [Fact]
    public void NearListIsTheNearestWithinFourThresholdsAndDrawnSetIsCapped()
    {
        // The vertices run along z from -49 to 48.51, short of the holes beyond 50. Dozens of them
        // lie within 20 of the view at z = 30, so the cap of 7 really cuts the list.
        var verts = Enumerable.Range(0, 200).Select(i => new Vector3(0, 0, -49 + i * 0.49f)).ToArray();
        var cols = verts.Select(_ => new Color(0, 0, 1)).ToArray();
        var s = new GroundCoverScatter();
        s.Scatter(verts, cols, 2, 0.1f, new GameRandom(5), Ground);
        var view = new Vector3(0, 0, 30);
        s.RebuildNearList(view, 5f); // radius 20
        Assert.All(s.InRange, p => Assert.True(Vector3.Distance(p.pos, view) < 20f));
        for (int i = 1; i < s.InRange.Count; i++)
            Assert.True(Vector3.DistanceSquared(s.InRange[i - 1].pos, view) <= Vector3.DistanceSquared(s.InRange[i].pos, view));
        s.RebuildDrawnSet(view, 7, 0.1f);
        Assert.Equal(7, s.Matrices.Count);
        // The near list is sorted by distance, so the cap keeps the nearest points and the first
        // matrix belongs to the closest one.
        Assert.Equal(s.InRange[0].pos, s.Matrices[0].Translation);
    }

    [Fact]
    public void DrawnSetStaysEmptyUntilTheNearListExists()
    {
        var s = Make(new[] { Vector3.Zero }, new[] { Color.White });
        s.RebuildDrawnSet(Vector3.Zero, 100, 1f);
        Assert.Empty(s.Matrices);
    }

    /// <summary>
    /// The rows fit three times rndY with a floor of 1: 0.5 gives 1.5, while 0.1 and -1 both give
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1f)]
    [InlineData(0.5f, 1.5f)]
    [InlineData(1f, 3f)]
    [InlineData(-1f, 1f)]
    public void CopiesAreOneToThreeTimesTheirSizeTall(float rndY, float height)
    {
        var m = GroundCoverScatter.CopyMatrix(new GroundCoverScatter.Vertex(Vector3.Zero, Vector3.UnitY, Color.White, new Vector3(0, rndY, 0)), 2f);
        // The matrix's z axis carries the height and its x axis the width. With size 2 and rndY
        // 0.5 their lengths are 3 and 2.
        Assert.Equal(height * 2f, Vector3.TransformNormal(Vector3.UnitZ, m).Length(), 3);
        Assert.Equal(2f, Vector3.TransformNormal(Vector3.UnitX, m).Length(), 3);
    }
}
