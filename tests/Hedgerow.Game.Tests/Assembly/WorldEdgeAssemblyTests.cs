/*
 * Tests the terrain's triangles with its own ray code, because physics rays meet colliders and the
 * far land is meant to have none. DrawnGround gathers the meshes once, with their matrices and
 * world bounds as they stand at that moment. FirstHit passes over meshes whose box the ray misses
 * and tries the triangles of the others. The test sends a grid of camera rays down that path, then
 * sets it against Physics.Raycast at far points, where land must be seen but not felt.
 */
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Content.Terrain;
using Hedgerow.Game.Match;

namespace Hedgerow.Game.Tests.Assembly;

/// <summary>What lies at the edge of the real game's map, seen from the overview a soldier waits in before deploying.</summary>
public sealed class WorldEdgeAssemblyTests
{
    /// <summary>
    /// Min and Max are in world space, while the mesh's vertices stay local and need ToWorld before
    /// a world ray can be tested against them.
    /// </summary>
    private readonly record struct Surface(Mesh Mesh, Matrix4x4 ToWorld, Vector3 Min, Vector3 Max);

    [Fact]
    public void From_the_deploy_overview_every_view_ray_that_falls_to_ground_level_meets_drawn_land_and_none_of_the_far_land_is_solid()
    {
        using GamePeers peers = GamePeers.StartHost(screens: true);
        peers.Step(5);
        Application app = peers.Host.App;
        Camera overview = app.Find(GameManager.SceneCameraName)!.GetComponent<Camera>()!;
        List<Surface> ground = DrawnGround(app);

        int falling = 0;
        var misses = new List<string>();
        // 17 by 10 rays, the view's borders included: u = 0 and u = 16 lie on its left and right
        // edges, u = 8 on the middle.
        for (int u = 0; u <= 16; u++)
        for (int v = 0; v <= 9; v++)
        {
            ViewRay ray = overview.ViewportPointToRay(new Vector3(u / 16f, v / 9f, 0f));
            // Level and rising rays never come down to the floor; leaving them out also keeps the
            // divisor below above zero.
            if (ray.Direction.Y >= 0f) continue;
            // Only rays that would reach the level of the valley floor before the far clip: the others show sky anyway.
            float toFloor = (ray.Origin.Y - TerrainShape.ValleyFloor) / -ray.Direction.Y;
            // From 100 above the floor with Direction.Y at -0.1, toFloor is 1000.
            if (toFloor > overview.FarClipPlane) continue;
            falling++;
            if (FirstHit(ground, ray.Origin, ray.Direction, overview.FarClipPlane) is null)
                misses.Add($"({u / 16f:0.00}, {v / 9f:0.00}) toward {ray.Direction}");
        }
        // Without enough falling rays the list of misses could be empty for want of anything to
        // test.
        Assert.True(falling > 60, $"only {falling} rays fall to the ground");
        Assert.True(misses.Count == 0, $"{misses.Count} of {falling} rays see no land: " + string.Join("; ", misses.Take(6)));

        // Out past the ground's edge nothing stops a shot or a fall: the land there is only drawn.
        using (app.Enter())
        {
            // The control for the loop below: the same kind of downward ray does hit over the map,
            // so a miss farther out means that no collider is there.
            Assert.True(Physics.Raycast(new Vector3(0f, 1000f, TerrainShape.CenterZ), -Vector3.UnitY, 2000f), "the ground itself is solid");
            foreach (Vector2 far in new[] { new Vector2(1100f, 150f), new Vector2(-1200f, 600f), new Vector2(0f, -1300f), new Vector2(300f, 1700f) })
            {
                // The Y of each Vector2 serves as world Z. One ray must meet a drawn triangle and
                // no collider.
                Assert.NotNull(FirstHit(ground, new Vector3(far.X, 1000f, far.Y), -Vector3.UnitY, 2000f));
                Assert.False(Physics.Raycast(new Vector3(far.X, 1000f, far.Y), -Vector3.UnitY, 2000f), $"a collider under {far}");
            }
        }
    }

    /// <summary>Every drawn mesh of the ground's layer, in world space with its bounds.</summary>
    private static List<Surface> DrawnGround(Application app)
    {
        var surfaces = new List<Surface>();
        foreach (MeshFilter filter in app.FindObjectsOfType<MeshFilter>())
        {
            // A mesh without a renderer is not seen, so it must not count as land.
            if (filter.GameObject.Layer != Layers.Terrain || filter.Mesh is not { } mesh || filter.GameObject.GetComponent<MeshRenderer>() is null) continue;
            Matrix4x4 toWorld = filter.Transform.LocalToWorldMatrix;
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            foreach (Vector3 p in mesh.Vertices)
            {
                Vector3 w = Vector3.Transform(p, toWorld);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
            surfaces.Add(new Surface(mesh, toWorld, min, max));
        }
        return surfaces;
    }

    /// <summary>
    /// Returns the nearest hit within maxDistance, or null when there is none. Distances are in
    /// lengths of the direction vector.
    /// </summary>
    private static float? FirstHit(List<Surface> surfaces, Vector3 origin, Vector3 direction, float maxDistance)
    {
        float? best = null;
        foreach (Surface s in surfaces)
        {
            if (!RayMeetsBox(origin, direction, s.Min, s.Max, maxDistance)) continue;
            Vector3[] v = s.Mesh.Vertices;
            int[] idx = s.Mesh.Indices;
            for (int i = 0; i + 2 < idx.Length; i += 3)
            {
                float? t = RayTriangle(origin, direction, Vector3.Transform(v[idx[i]], s.ToWorld), Vector3.Transform(v[idx[i + 1]], s.ToWorld),
                    Vector3.Transform(v[idx[i + 2]], s.ToWorld));
                if (t is { } d && d <= maxDistance && (best is null || d < best)) best = d;
            }
        }
        return best;
    }

    /// <summary>
    /// Narrows the stretch of ray from near to far by one axis at a time. Falling from Y 1000 onto
    /// a box between 0 and 50 gives t1 = 1000 and t2 = 950, so near becomes 950 and far at most
    /// 1000.
    /// </summary>
    private static bool RayMeetsBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max, float maxDistance)
    {
        float near = 0f, far = maxDistance;
        for (int a = 0; a < 3; a++)
        {
            float oa = a == 0 ? o.X : a == 1 ? o.Y : o.Z, da = a == 0 ? d.X : a == 1 ? d.Y : d.Z;
            float lo = a == 0 ? min.X : a == 1 ? min.Y : min.Z, hi = a == 0 ? max.X : a == 1 ? max.Y : max.Z;
            // Parallel to this pair of faces, as a straight downward ray is on X and Z: dividing
            // would be meaningless, so the origin must already lie between them.
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < lo || oa > hi) return false;
                continue;
            }
            float t1 = (lo - oa) / da, t2 = (hi - oa) / da;
            near = MathF.Max(near, MathF.Min(t1, t2));
            far = MathF.Min(far, MathF.Max(t1, t2));
            if (near > far) return false;
        }
        return true;
    }

    /// <summary>Distance along the ray to a triangle, either side facing.</summary>
    private static float? RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c)
    {
        // Möller–Trumbore: solves o + t·d = a + u·e1 + w·e2 for t, u and w.
        Vector3 e1 = b - a, e2 = c - a, p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        // Near zero the ray runs along the triangle's plane or the triangle has no area. Taking
        // the absolute value lets back faces through.
        if (MathF.Abs(det) < 1e-9f) return null;
        float inv = 1f / det;
        Vector3 s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return null;
        Vector3 q = Vector3.Cross(s, e1);
        float w = Vector3.Dot(d, q) * inv;
        // u = 0.7 with w = 0.5 is inside the parallelogram of the two edges but beyond the
        // triangle's third side.
        if (w < 0f || u + w > 1f) return null;
        float t = Vector3.Dot(e2, q) * inv;
        return t > 0f ? t : null;
    }
}
