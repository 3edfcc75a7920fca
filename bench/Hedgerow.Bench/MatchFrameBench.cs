/*
 * Finds the match controller's cost by subtraction: one running host is averaged over equal
 * numbers of frames with the controller enabled, then disabled. Run registers BuildScene under the
 * name the network manager uses as its online scene, starts the host, and steps until the
 * controller and the local soldier exist; only then can it deploy that soldier and add the 31
 * others. The enabled pass has to come first, because switching the controller off also cancels
 * its timed calls and nothing here schedules them again.
 */
using System.Diagnostics;
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Networking;
using Hedgerow.Game.Match;
using Hedgerow.Game.Networking;
using Hedgerow.Game.Player;

namespace Hedgerow.Bench;

/// <summary>
/// The match controller's share of a frame: a conquest on a host whose own soldier is deployed by a flag, with
/// five flags, their markers and the match screens, and 31 more soldiers in the registry counted at every capture
/// second. The host is stepped with the controller on and then off; the difference is the controller's time and
/// garbage per frame.
/// </summary>
public sealed class MatchFrameBench : IBenchmark
{
    public string Name => "match-frame";

    public IEnumerable<BenchResult> Run(BenchOptions options)
    {
        int frames = options.Quick ? 1200 : 6000;
        // One template serves the network manager's player and the extra soldiers. PlayerControl
        // is added before PlayerSetup, which is handed a reference to it.
        var soldier = new Template("BenchSoldier", root =>
        {
            root.AddComponent<NetworkIdentity>();
            var control = root.AddComponent<PlayerControl>();
            root.AddComponent<PlayerSetup>().player = control;
        });
        using var app = new Application(new ApplicationOptions { Name = "host", Environment = new AppEnvironment { IsHeadless = false } });
        app.Preferences.SetInt("MatchType", 1);
        app.Scenes.AddToBuild(new SceneDefinition("Match", BuildScene));
        CustomNetworkManager manager;
        using (app.Enter())
        {
            manager = app.CreateObject("NetworkManager").AddComponent<CustomNetworkManager>();
            manager.UsePlayerTemplates([soldier]);
            manager.OnlineScene = "Match";
            manager.NetworkPort = 0;
        }
        if (!manager.StartHost()) throw new InvalidOperationException("host did not start");
        const float dt = 1f / 60f;
        // The match comes up only as frames are stepped, so this waits up to 120 of them (2 s);
        // the throws below turn a timeout into a named failure.
        for (int i = 0; i < 120 && GameManager.Of(app)?.localPlayer == null; i++) app.Step(dt);
        GameManager gm = GameManager.Of(app) ?? throw new InvalidOperationException("no match controller");
        PlayerControl own = gm.localPlayer ?? throw new InvalidOperationException("no soldier");
        // This spot is 10 m from flag A, which BuildScene puts at (0, 0, 20).
        own.CmdRespawn(SpawnText.Format(new Vector3(0, 0, 30), Vector3.Zero));
        for (int i = 0; i < 600 && !own.ready; i++) app.Step(dt);
        AddOtherSoldiers(app, soldier);
        for (int i = 0; i < 600; i++) app.Step(dt); // warm up: JIT, pools, the capture under way

        (double onMs, double onBytes) = Measure(app, frames, dt);
        gm.Enabled = false;
        gm.CancelInvoke();
        (double offMs, double offBytes) = Measure(app, frames, dt);
        manager.StopHost();

        // Noise can make the disabled pass the slower one, so both differences stop at zero.
        double ms = Math.Max(0, onMs - offMs);
        double bytes = Math.Max(0, onBytes - offBytes);
        yield return new BenchResult("host frame with the match controller", onMs, "ms");
        yield return new BenchResult("match controller's share of a frame", ms * 1000, "µs", "< 50 µs", ms * 1000 < 50);
        // At 60 frames a second, 2 B per frame allows 120 B each second.
        yield return new BenchResult("match controller's garbage per frame", bytes, "B/frame", "< 2 B (the clock text once a second)",
            bytes < 2);
    }

    /// <summary>
    /// Returns means rather than medians, so work done once a second is spread over its 60 frames
    /// instead of vanishing. Allocation is counted for the calling thread only.
    /// </summary>
    private static (double Ms, double Bytes) Measure(Application app, int frames, float dt)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) app.Step(dt);
        sw.Stop();
        return (sw.Elapsed.TotalMilliseconds / frames, (double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames);
    }

    private static void BuildScene(Application app)
    {
        var controller = app.CreateObject("GameManager");
        controller.AddComponent<NetworkIdentity>();
        var gm = controller.AddComponent<GameManager>();
        var flags = app.CreateObject("Flags");
        // Names run from A to E, with positions 120 m apart from x = 0 to 480.
        gm.flags = Enumerable.Range(0, 5).Select(i =>
        {
            var flag = app.CreateObject(((char)('A' + i)).ToString(), flags.Transform);
            flag.Transform.Position = new Vector3(i * 120f, 0, 20);
            return flag.Transform;
        }).ToArray();
        foreach ((string team, float x) in new[] { ("Red", -300f), ("Blue", 300f) })
        {
            var parent = app.CreateObject(team);
            for (int i = 0; i < 4; i++)
            {
                var start = app.CreateObject("Start", parent.Transform);
                start.Transform.Position = new Vector3(x, 0, i * 10f);
                start.AddComponent<StartPosition>();
            }
        }
        var cam = app.CreateObject(GameManager.SceneCameraName);
        cam.Transform.Position = new Vector3(0, 80, -200);
        gm.sceneCamera = cam.AddComponent<Engine.Rendering.Camera>();
        MatchScreens.Build(app, gm);
    }

    /// <summary>Soldiers only this host knows, standing around the flags: they are counted but send nothing.</summary>
    private static void AddOtherSoldiers(Application app, Template soldier)
    {
        using (app.Enter())
            for (int i = 0; i < 31; i++)
            {
                // The remainder wraps x back towards the first flag: i = 27 gives 513, so 13. Only
                // i is reduced by 7, so z stays between 15 and 21, close to the flags' 20.
                var go = app.Instantiate(soldier, new Vector3(i * 19f % 500f, 0, 15 + i % 7), Quaternion.Identity);
                var control = go.GetComponent<PlayerControl>()!;
                control.team = i % 2 == 0 ? "Red" : "Blue";
                control.ready = true;
                // Ids 5000 to 5030 are distinct, so no soldier shares a registry key with another
                // from this loop.
                PlayersManager.RegisterPlayer((5000 + i).ToString(), control);
            }
    }
}
