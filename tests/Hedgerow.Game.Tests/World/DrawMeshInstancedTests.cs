/*
 * Tests the instanced ground cover: how it scatters points on the terrain, which of them it draws,
 * and when it rebuilds. Scene builds a bare application whose view is the component's own
 * position; the second class runs a loopback match in which the view follows the local soldier's
 * camera. In both, the cover scatters points by casting rays at the ground, gathers those near the
 * view, picks copies from them and submits a batch for drawing. NearListRebuilds and
 * DrawnSetRebuilds count the two rebuild stages, and the Submissions helper reads what reached the
 * renderer.
 */
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Networking;
using Hedgerow.Game.World;

namespace Hedgerow.Game.Tests.World;

public class DrawMeshInstancedTests
{
    /// <summary>A flat terrain and a grid of painted source vertices; every fourth vertex is left unpainted.</summary>
    private static (Application App, DrawMeshInstanced Cover) Scene(int? graphics = null, bool server = false, Vector3? at = null)
    {
        var app = new Application(new ApplicationOptions
        {
            Name = "cover",
            Environment = new AppEnvironment { IsServer = server },
        });
        // A null setting is left unstored, which lets a test see the component's own values.
        if (graphics is int g) app.Preferences.SetInt("GraphicsSlider", g);

        var ground = app.CreateObject("Ground");
        ground.Layer = Layers.Terrain;
        // The scatter's rays need a collider to land on, so the ground has one and no renderer.
        ground.AddComponent<MeshCollider>().SharedMesh = Primitives.Plane(400f, 40);

        var verts = new List<Vector3>();
        var cols = new List<Color>();
        // This makes 40 by 40 = 1600 source points, 2 m apart, from -40 to 38 on both axes.
        for (int z = -20; z < 20; z++)
        for (int x = -20; x < 20; x++)
        {
            verts.Add(new Vector3(x * 2f, 0f, z * 2f));
            // Painted points have a blue of 1 and unpainted ones 0.5, which is how a later test
            // tells them apart.
            cols.Add((x + z) % 4 == 0 ? new Color(1f, 1f, 0.5f) : new Color(0f, 0.6f, 1f));
        }
        var source = new Mesh("cover source") { Vertices = verts.ToArray(), Colors = cols.ToArray() };

        var go = app.CreateObject("GroundCover");
        // The default lies 50 m from the origin because a view close to the origin does not
        // trigger the first build.
        go.Transform.Position = at ?? new Vector3(0, 0, 50);
        var filter = go.AddComponent<MeshFilter>();
        filter.Mesh = source;
        var cover = go.AddComponent<DrawMeshInstanced>();
        cover.geometryMesh = filter;
        cover.objectMesh = Primitives.Quad();
        cover.objectMat = new Material(ShaderKind.Lit, "grass");
        return (app, cover);
    }

    private static void Frames(Application app, int n)
    {
        for (int i = 0; i < n; i++) app.Step(1f / 60f);
    }

    private static int Submissions(Application app) => RenderWorld.Of(app).Instanced.Submissions.Length;

    /// <summary>
    /// Without a setting the component keeps 1000 copies and 2 rays. A setting of 4 gives the same
    /// low figures as 0.
    /// </summary>
    [Theory]
    [InlineData(null, 1000, 2)]
    [InlineData(0, 150, 5)]
    [InlineData(2, 600, 15)]
    [InlineData(3, 1000, 20)]
    [InlineData(4, 150, 5)]
    public void DensityComesFromTheGraphicsSettingOrStaysAsPlaced(int? graphics, int copies, int rays)
    {
        var (app, cover) = Scene(graphics);
        using var _ = app;
        Frames(app, 1);
        Assert.Equal(copies, cover.objectNumber);
        Assert.Equal(rays, cover.geometryRayIteration);
        // Every ray lands on the flat ground.
        Assert.Equal(1600 * rays, cover.geometryVertices.Count);
    }

    [Fact]
    public void TwoRunsOfTheSameSceneScatterAlike()
    {
        var (a, coverA) = Scene(1);
        var (b, coverB) = Scene(1);
        using var _a = a;
        using var _b = b;
        // Other random draws before the scatter do not change it: the scatter has its own fixed seed.
        b.Random.Range(0, 100);
        Frames(a, 1);
        Frames(b, 1);
        Assert.Equal(coverA.geometryVertices, coverB.geometryVertices);
        Assert.Equal(coverA.matrices, coverB.matrices);
    }

    [Fact]
    public void OnlyPaintedFlatPointsNearTheViewGetCopies()
    {
        var (app, cover) = Scene(3, at: new Vector3(0, 0, 40));
        using var _ = app;
        Frames(app, 2);
        Assert.Equal(1000, cover.matrices.Count);
        var view = cover.Transform.Position;
        float farthestDrawn = 0f;
        foreach (var m in cover.matrices)
        {
            var p = m.Translation;
            farthestDrawn = MathF.Max(farthestDrawn, Vector3.Distance(p, view));
            // A copy stands up along the flat ground's normal: its forward (height) axis is world up.
            var height = Vector3.Normalize(new Vector3(m.M31, m.M32, m.M33));
            Assert.True(Vector3.Dot(height, Vector3.UnitY) > 0.999f, $"copy leans: {height}");
        }
        // The nearest painted points are taken: no unpainted point is nearer than the farthest copy.
        foreach (var v in cover.geometryVerticesInRange)
        {
            if (v.col.B > 0.99f) continue;
            // Exact comparison works because a copy's translation is the scattered point itself,
            // so a match would mean that an unpainted point had been drawn.
            Assert.DoesNotContain(cover.matrices, m => m.Translation == v.pos);
        }
        Assert.True(farthestDrawn < 30f, $"copies reach {farthestDrawn} m");
    }

    [Fact]
    public void WithoutALocalPlayerTheViewIsTheComponentAndTheCoverStaysPut()
    {
        var (app, cover) = Scene(2);
        using var _ = app;
        var camGo = app.CreateObject("Camera");
        camGo.Tag = Camera.MainCameraTag;
        camGo.AddComponent<Camera>();
        Frames(app, 2);
        // A snapshot is taken because the component may refill its own list; comparing the list
        // with itself would prove nothing.
        var first = cover.matrices.ToArray();
        Assert.Equal(600, first.Length);
        Assert.Equal((1, 1), (cover.NearListRebuilds, cover.DrawnSetRebuilds));

        for (int i = 0; i < 120; i++)
        {
            // The camera travels more than 100 m, far past both rebuild thresholds, so a cover
            // that followed it would change the counts.
            camGo.Transform.Position = new Vector3(i, 2f, -i);
            Frames(app, 1);
            Assert.Equal(1, Submissions(app));
        }
        Assert.Null(cover._localPlayer);
        Assert.Equal((1, 1), (cover.NearListRebuilds, cover.DrawnSetRebuilds));
        Assert.Equal(first, cover.matrices.ToArray());
        var drawn = RenderWorld.Of(app).Instanced.Submissions[0];
        Assert.Same(cover.objectMesh, drawn.Mesh);
        Assert.Equal(600, drawn.Matrices.Length);
    }

    /// <summary>
    /// The drawn set is rebuilt once the view has moved about 5 m and the near list after about 30
    /// m. At 30.1 m both are rebuilt, once.
    /// </summary>
    [Theory]
    [InlineData(4.9f, 0, 0)]
    [InlineData(5.1f, 0, 1)]
    [InlineData(29.9f, 0, 1)]
    [InlineData(30.1f, 1, 1)]
    public void MovingTheViewRebuildsOnItsThresholds(float metres, int nearRebuilds, int drawnRebuilds)
    {
        var (app, cover) = Scene(1);
        using var _ = app;
        Frames(app, 2);
        cover.Transform.Position += new Vector3(metres, 0, 0);
        // The extra frames show that a single move causes a single rebuild and not one per frame.
        Frames(app, 3);
        Assert.Equal((1 + nearRebuilds, 1 + drawnRebuilds), (cover.NearListRebuilds, cover.DrawnSetRebuilds));
    }

    [Fact]
    public void CloseToTheOriginNothingIsBuiltYet()
    {
        // Both remembered positions start at the origin: a view within the thresholds of it builds nothing.
        var (app, cover) = Scene(1, at: new Vector3(3, 0, 0));
        using var _ = app;
        Frames(app, 5);
        Assert.Empty(cover.matrices);
        // A batch is still submitted although it holds no copies. This differs from an object
        // number of zero, which submits nothing.
        Assert.Equal(1, Submissions(app));
    }

    [Fact]
    public void TheDedicatedServerNeverDraws()
    {
        var (app, cover) = Scene(3, server: true);
        using var _ = app;
        for (int i = 0; i < 30; i++)
        {
            // Rendering is switched on again before each frame to show that the server turns it
            // off every time, not just at startup.
            cover.render = true;
            Frames(app, 1);
            Assert.Equal(0, Submissions(app));
            Assert.False(cover.render);
        }
        Assert.Equal((0, 0), (cover.NearListRebuilds, cover.DrawnSetRebuilds));
    }

    [Fact]
    public void SwitchedOffOrEmptyCoverDrawsNothing()
    {
        var (app, cover) = Scene(1);
        using var _ = app;
        cover.render = false;
        Frames(app, 3);
        Assert.Equal(0, Submissions(app));
        cover.render = true;
        // Rendering is switched back on first, so the zero copy count alone has to stop the
        // submission.
        cover.objectNumber = 0;
        Frames(app, 1);
        Assert.Equal(0, Submissions(app));
    }
}

public class DrawMeshInstancedLocalPlayerTests
{
    [Fact]
    public void OnceTheLocalSoldierIsFoundTheCoverFollowsTheCameraItSeesThrough()
    {
        using var match = Support.LoopbackMatch.Start(clients: 0);
        var (cover, eye) = CoverAndOverview(match.Host.App);
        var soldier = match.Host.LocalSoldier!;
        eye.Position = new Vector3(-60, 2, 0);
        // A yaw of 90 degrees turns the eye's forward direction from +z to +x.
        eye.Rotation = Rotations.Euler(0, 90, 0);
        match.Step(30);
        // The soldier is looked up only at intervals: it is not yet found after 30 steps but is
        // after 70.
        Assert.Null(cover._localPlayer);
        match.Step(40);
        Assert.Same(soldier, cover._localPlayer);
        // The view is 15 m ahead of the eye, along its forward (+x here).
        Assert.Equal(new Vector3(-45, 2, 0), cover._viewPosition);
        // The view is at -60 + 15 = -45. Distances are taken from the ground below it, since the
        // copies lie at height zero.
        Assert.All(cover.matrices, m => Assert.True(Vector3.Distance(m.Translation, new Vector3(-45, 0, 0)) < 30f));
        eye.Position = new Vector3(40, 2, 0);
        // The view jumps 100 m, past both thresholds, so two steps are enough for the copies to
        // gather around 40 + 15 = 55.
        match.Step(2);
        Assert.All(cover.matrices, m => Assert.True(Vector3.Distance(m.Translation, new Vector3(55, 0, 0)) < 30f));
    }

    /// <summary>A soldier registered seconds after the cover was made (a client joining late) is still found and followed.</summary>
    [Fact]
    public void ASoldierRegisteredLateIsFoundOnALaterSearch()
    {
        using var match = Support.LoopbackMatch.Start(clients: 0);
        var app = match.Host.App;
        var players = PlayersManager.For(app);
        // The entries are copied before the clear, so that the same soldier can be registered
        // again later.
        var registered = players.ToArray();
        players.Clear();
        var (cover, eye) = CoverAndOverview(app);
        eye.Position = new Vector3(60, 2, 0);
        match.Step(60 * 3);
        Assert.Null(cover._localPlayer);
        // With no soldier to follow, the view falls back to the component's own position.
        Assert.Equal(cover.Transform.Position, cover._viewPosition);
        foreach (var kv in registered) players[kv.Key] = kv.Value;
        // Seventy steps are enough to include the next search.
        match.Step(70);
        Assert.Same(match.Host.LocalSoldier, cover._localPlayer);
        // The eye is not rotated here, so the 15 m lead goes along +z.
        Assert.Equal(new Vector3(60, 2, 15), cover._viewPosition);
    }

    private static (DrawMeshInstanced Cover, Transform Eye) CoverAndOverview(Application app)
    {
        DrawMeshInstanced cover;
        Transform eye;
        using (app.Enter())
        {
            var ground = app.CreateObject("Ground");
            ground.Layer = Layers.Terrain;
            ground.AddComponent<MeshCollider>().SharedMesh = Primitives.Plane(400f, 40);
            var verts = new List<Vector3>();
            // The 200 m field reaches beyond the eye positions used, so there is cover to draw
            // around each of them.
            for (int z = -50; z < 50; z++)
            for (int x = -50; x < 50; x++) verts.Add(new Vector3(x * 2f, 0, z * 2f));
            var go = app.CreateObject("GroundCover");
            var filter = go.AddComponent<MeshFilter>();
            filter.Mesh = new Mesh("src") { Vertices = verts.ToArray(), Colors = verts.Select(_ => new Color(0, 0, 1)).ToArray() };
            cover = go.AddComponent<DrawMeshInstanced>();
            cover.geometryMesh = filter;
            cover.objectMesh = Primitives.Quad();
            cover.objectMat = new Material(ShaderKind.Lit, "grass");
            // Not yet deployed, the soldier looks through the scene's overview camera.
            var camGo = app.CreateObject("SceneCamera");
            camGo.Tag = Camera.MainCameraTag;
            eye = camGo.Transform;
            camGo.AddComponent<Camera>();
        }
        return (cover, eye);
    }
}
