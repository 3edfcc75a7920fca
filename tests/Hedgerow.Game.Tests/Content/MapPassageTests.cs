/*
 * Checks that the generated map can be crossed on foot. Two tests read the layout directly: the
 * length and gaps of hedges, walls and fences, and hedges lying across the approaches. The third
 * builds a Grid, which stamps the map's colliders into blocked cells and then runs a shortest-path
 * search from each middle flag. Distances at the start points are compared with the straight line.
 * All work on the one shared GameContent.
 */
using System.Numerics;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Game.Content;
using Hedgerow.Game.Content.Map;
using Hedgerow.Game.Content.Terrain;

namespace Hedgerow.Game.Tests.Content;

/// <summary>Whether soldiers and wandering bots get through the map: short hedges and walls with gaps, open routes to the middle.</summary>
public class MapPassageTests
{
    private static readonly GameContent Content = GameContent.Get();
    private static MapAssets Map => Content.Map;

    [Fact]
    public void Hedges_walls_and_fences_run_in_short_stretches_with_gaps_a_soldier_walks_through()
    {
        // Each line is a list of runs, and each run a list of points, so length is measured within
        // a run and gaps between neighbouring runs.
        foreach (var (kind, lines) in new[] { ("hedge", Map.Layout.Hedges), ("wall", Map.Layout.StoneWalls), ("fence", Map.Layout.Fences) })
        {
            Assert.NotEmpty(lines);
            foreach (var runs in lines)
            {
                foreach (var run in runs)
                {
                    float length = 0f;
                    for (int i = 1; i < run.Length; i++) length += Vector2.Distance(Flat(run[i]), Flat(run[i - 1]));
                    Assert.InRange(length, 0.9f, MapLayout.MaxRun + 0.01f);
                }
                // A gap reaches from the last point of one run to the first point of the next. The
                // 5 cm allowance absorbs small deviations in placement.
                for (int r = 1; r < runs.Length; r++)
                    Assert.True(Vector2.Distance(Flat(runs[r][0]), Flat(runs[r - 1][^1])) >= MapLayout.MinGap - 0.05f, $"{kind} gap at {runs[r][0]}");
            }
        }
    }

    [Fact]
    public void No_hedge_runs_across_the_open_fields_ahead_of_the_start_lines()
    {
        // The furthest forward Red start point marks the line; hedges behind it are not judged.
        float redLine = Map.Layout.Spawns.Where(s => s.Team == "Red").Max(s => s.Position.Z);
        float villageEdge = TerrainShape.CenterZ - TerrainShape.VillageRadius;
        foreach (var runs in Map.Layout.Hedges)
        foreach (var run in runs)
        {
            var a = run[0];
            var b = run[^1];
            // Hedges along the way (north to south) are cover beside the approach; across it they hold an advance up.
            if (MathF.Abs(b.X - a.X) < MathF.Abs(b.Z - a.Z)) continue;
            // The two ends decide the run's direction, but every point is tested, since a bent run
            // may enter the approach only in its middle.
            foreach (var p in run)
            {
                // The same on the north half, mirrored.
                var q = p.Z > TerrainShape.CenterZ ? TerrainShape.Mirror(p) : p;
                bool ahead = q.Z > redLine && q.Z < villageEdge && MathF.Abs(q.X) < MapLayout.ApproachHalfWidth;
                Assert.False(ahead, $"a hedge across the approach at {p}");
            }
        }
    }

    /// <summary>Cells a standing soldier cannot occupy: every collider that reaches from knee to head height, grown by the body's radius.</summary>
    private sealed class Grid
    {
        public const float Cell = 1f, Body = 0.35f;
        public readonly int W, H;
        public readonly bool[] Blocked;
        /// <summary>
        /// World X and Z of cell (0, 0); the vector's Y holds Z.
        /// </summary>
        private readonly Vector2 _min;

        public Grid()
        {
            _min = new Vector2(-TerrainShape.CombatHalfWidth, TerrainShape.CombatMinZ);
            // Cells stand for points one Cell apart, so the extra one puts a point on the far edge
            // too.
            W = (int)(2 * TerrainShape.CombatHalfWidth / Cell) + 1;
            H = (int)((TerrainShape.CombatMaxZ - TerrainShape.CombatMinZ) / Cell) + 1;
            Blocked = new bool[W * H];
            var layout = Map.Layout;
            // Buildings are paired with their models by index, so both lists must keep the same
            // order.
            for (int i = 0; i < layout.Buildings.Count; i++)
                Stamp(Map.Buildings[i].Colliders, Matrix(layout.Buildings[i].Position, layout.Buildings[i].Yaw, 1f));
            // These colliders are already in world space, hence the identity matrix; buildings,
            // trees and cover are modelled around their own origin.
            foreach (var group in new[] { Map.Hedges, Map.StoneWalls, Map.Fences })
            foreach (var model in group)
                Stamp(model.Colliders, Matrix4x4.Identity);
            foreach (var t in layout.Trees)
                Stamp(Map.Trees[t.Variant].Colliders, Matrix(t.Position, 0f, t.Scale));
            foreach (var c in layout.Cover)
                Stamp(Map.CoverKinds[c.Kind].Colliders, Matrix(c.Position, c.Yaw, 1f));
        }

        /// <summary>
        /// Vectors are rows here, so the product applies scale first, then yaw, then the move.
        /// Another order would also scale or turn the position.
        /// </summary>
        private static Matrix4x4 Matrix(Vector3 at, float yaw, float scale) =>
            Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Rotations.Euler(0, yaw, 0)) * Matrix4x4.CreateTranslation(at);

        /// <summary>
        /// Marks every cell whose centre lies within a box grown by the body radius. The matrix
        /// must scale evenly, because one factor is taken from its first row and used for all axes.
        /// </summary>
        private void Stamp(IReadOnlyList<ColliderBox> boxes, Matrix4x4 toWorld)
        {
            float scale = new Vector3(toWorld.M11, toWorld.M12, toWorld.M13).Length();
            // Scale and translation are taken out first, as a quaternion can be drawn only from a
            // pure rotation.
            var rotation = Quaternion.CreateFromRotationMatrix(Matrix4x4.CreateScale(1f / scale) * toWorld with { M41 = 0, M42 = 0, M43 = 0 });
            foreach (var b in boxes)
            {
                var centre = Vector3.Transform(b.Center, toWorld);
                // The right-hand factor acts first: the box turns within its model, then the model
                // turns in the world.
                var rot = rotation * b.Rotation;
                var half = b.Size * scale * 0.5f;
                float ground = Map.Shape.Height(centre.X, centre.Z);
                // Only what stands between knee and head height of someone on the ground here blocks the way.
                float extentY = MathF.Abs(Vector3.Transform(Vector3.UnitY, rot).Y) * half.Y;
                // A box from the ground up to 0.5 m is stepped over, and one whose underside is 2
                // m up is walked beneath; neither blocks.
                if (centre.Y + extentY < ground + 0.6f || centre.Y - extentY > ground + 1.7f) continue;
                var ax = Vector3.Transform(Vector3.UnitX, rot);
                var az = Vector3.Transform(Vector3.UnitZ, rot);
                // Half the width of the turned box along world X, body included. It only bounds
                // the cells to visit; the exact test follows in the loop.
                float reach = MathF.Abs(ax.X) * half.X + MathF.Abs(az.X) * half.Z + Body;
                float reachZ = MathF.Abs(ax.Z) * half.X + MathF.Abs(az.Z) * half.Z + Body;
                int x0 = Math.Max(0, (int)((centre.X - reach - _min.X) / Cell)), x1 = Math.Min(W - 1, (int)((centre.X + reach - _min.X) / Cell) + 1);
                int z0 = Math.Max(0, (int)((centre.Z - reachZ - _min.Y) / Cell)), z1 = Math.Min(H - 1, (int)((centre.Z + reachZ - _min.Y) / Cell) + 1);
                for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    // The offset is measured along the box's own axes, so a turned wall does not
                    // block its whole bounding rectangle. With a half length of 1 m, cells block
                    // up to 1.35 m from the centre.
                    var d = new Vector3(_min.X + x * Cell - centre.X, 0, _min.Y + z * Cell - centre.Z);
                    if (MathF.Abs(Vector3.Dot(d, ax)) <= half.X + Body && MathF.Abs(Vector3.Dot(d, az)) <= half.Z + Body)
                        Blocked[z * W + x] = true;
                }
            }
        }

        /// <summary>
        /// Rounds to the nearest cell, row by row along Z. Points outside the map are clamped to
        /// its edge, so the index is always valid.
        /// </summary>
        public int Index(Vector3 p) => Math.Clamp((int)MathF.Round((p.Z - _min.Y) / Cell), 0, H - 1) * W + Math.Clamp((int)MathF.Round((p.X - _min.X) / Cell), 0, W - 1);

        /// <summary>Shortest walk (8-neighbour, metres) from a point to every cell.</summary>
        public float[] Walk(Vector3 from)
        {
            var dist = new float[W * H];
            // Cells that are not reached keep infinity, which fails the distance limit in the
            // test.
            Array.Fill(dist, float.PositiveInfinity);
            var queue = new PriorityQueue<int, float>();
            int start = Index(from);
            dist[start] = 0f;
            queue.Enqueue(start, 0f);
            while (queue.TryDequeue(out int c, out float d))
            {
                // A cell is queued again whenever a shorter way is found; the older, longer
                // entries are skipped here.
                if (d > dist[c]) continue;
                int cx = c % W, cz = c / W;
                for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = cx + dx, nz = cz + dz;
                    if (nx < 0 || nz < 0 || nx >= W || nz >= H) continue;
                    int n = nz * W + nx;
                    if (Blocked[n]) continue;
                    // No cutting a corner between two blocked cells.
                    if (dx != 0 && dz != 0 && (Blocked[cz * W + nx] || Blocked[nz * W + cx])) continue;
                    // A diagonal step costs the square root of two, so distances stay close to
                    // metres actually walked.
                    float nd = d + (dx != 0 && dz != 0 ? 1.4142f : 1f) * Cell;
                    if (nd < dist[n]) { dist[n] = nd; queue.Enqueue(n, nd); }
                }
            }
            return dist;
        }
    }

    [Fact]
    public void Both_teams_walk_from_every_start_point_to_the_middle_flags_with_little_detour()
    {
        var grid = new Grid();
        var flags = Map.Layout.Flags.Where(f => f.Name is "B" or "C" or "D").ToList();
        Assert.Equal(3, flags.Count);
        foreach (var flag in flags)
        {
            // Walk outward from the flag once and read every start point's distance off the field.
            var field = grid.Walk(flag.Position);
            foreach (var s in Map.Layout.Spawns)
            {
                // Walk does not enter blocked cells, so a start point inside a collider would
                // otherwise show up only as an infinite distance.
                Assert.False(grid.Blocked[grid.Index(s.Position)], $"{s.Team} start point {s.Position} is inside something");
                float straight = Vector2.Distance(Flat(s.Position), Flat(flag.Position));
                float walk = field[grid.Index(s.Position)];
                // For 200 m straight, up to 250 m of walking passes. The fixed 20 m keeps short
                // routes from failing over a single obstacle.
                Assert.True(walk <= straight * 1.15f + 20f, $"{s.Team} start {s.Position} to flag {flag.Name}: {walk:F0} m walking for {straight:F0} m straight");
            }
        }
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);
}
