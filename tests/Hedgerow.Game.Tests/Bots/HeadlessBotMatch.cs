using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Networking;
using Hedgerow.Game.Bots;
using Hedgerow.Game.Content;
using Hedgerow.Game.Content.Templates;
using Hedgerow.Game.Frontend;
using Hedgerow.Game.Match;
using Hedgerow.Game.Networking;

namespace Hedgerow.Game.Tests.Bots;

/// <summary>Where a match of bots is played.</summary>
public enum BotGround
{
    /// <summary>A small walled field with test bots and bullets that strike at once.</summary>
    Arena,
    /// <summary>Our generated map with test bots and bullets that strike at once.</summary>
    OurMap,
    /// <summary>The assembled game, as a dedicated server runs it: our map, the real bot template, catalogue, bullets and grenades.</summary>
    Game,
}

/// <summary>
/// A host with no soldier of its own, filled with bots by the bot manager and run by the real match controller;
/// it records what a match of bots looks like: kills per side, flag captures and the longest time any living bot
/// stayed within 2 units of one spot.
/// </summary>
public sealed class HeadlessBotMatch : IDisposable
{
    public const string Scene = Hedgerow.Game.Content.Scenes.GameScenes.Match;

    private readonly Dictionary<string, (string Team, int Kills)> _killsSeen = new();
    private readonly Dictionary<string, (Vector3 Anchor, float Since)> _stillSince = new();
    private readonly Dictionary<string, StayWatch> _stays = new();
    private float[] _lastFills = [];

    public Application App { get; }
    public CustomNetworkManager Manager { get; }
    public GameManager Controller => GameManager.Of(App)!;
    public int FlagCaptures { get; private set; }
    public float LongestStuck { get; private set; }
    public string LongestStuckBot { get; private set; } = "";
    public int BotsSpawned => _killsSeen.Count;

    /// <summary>Stays longer than this within 2 units of one spot are listed in <see cref="Stalls"/>.</summary>
    public float StuckReportSeconds = 15f;
    public List<(string Id, string Team, Vector3 At, float Seconds)> Stalls { get; } = new();

    /// <summary>For each listed stay, what held the bot there (see <see cref="StallProbe"/>), in the order of <see cref="Stalls"/>.</summary>
    public List<string> StallCauses { get; } = new();

    public int Kills(string team) => _killsSeen.Values.Where(k => k.Team == team).Sum(k => k.Kills);

    private HeadlessBotMatch(GameManager.MatchType type, int maxNpc, int timeLimitMinutes, int maxScore, int seed, BotGround ground)
    {
        App = new Application(new ApplicationOptions { Name = "bot host", Seed = seed });
        App.Preferences.SetInt(NpcRules.MaxNpcKey, maxNpc);
        App.Preferences.SetInt(PreferenceKeys.TimeLimit, timeLimitMinutes);
        App.Preferences.SetInt(PreferenceKeys.MaxScore, maxScore);
        App.Preferences.SetInt(PreferenceKeys.MatchType, type == GameManager.MatchType.conquest ? 1 : 0);
        if (ground == BotGround.Game)
        {
            // The start waits a bounded number of frames for the match: the content is made first, as the game does
            // while its window opens, so a busy machine does not use the frames up on the generators.
            GameContent.Get(GameContent.DefaultSeed).WaitForBackground();
            GameAssembly.Install(App);
            Manager = GameAssembly.EnsureNetworkManager(App, GameAssembly.TemplatesOf(App));
            Manager.NetworkPort = 0;
            Manager.AutoCreatePlayer = false;
            return;
        }
        var hooks = new ContentHooks
        {
            Bot = NpcTemplate.Attach,
            MatchScene = rig =>
            {
                var app = rig.App;
                var manager = NetworkManager.Of(app)!;
                if (!manager.SpawnableTemplates.Contains(rig.Templates.Bot)) manager.SpawnableTemplates.Add(rig.Templates.Bot);
                foreach (var group in new[] { rig.RedStarts, rig.BlueStarts })
                    for (int i = 0; i < group.ChildCount; i++) group.GetChild(i).GameObject.AddComponent<StartPosition>();
                AddMatch(app, type, rig.Flags);
            },
        };
        if (ground == BotGround.OurMap)
        {
            var content = GameContent.Get();
            App.Scenes.AddToBuild(new SceneDefinition(Scene, a => Hedgerow.Game.Content.Scenes.MatchScene.Build(a, content, hooks)));
        }
        else
        {
            var bot = TestBot.Create();
            App.Scenes.AddToBuild(new SceneDefinition(Scene, a =>
            {
                NetworkManager.Of(a)!.SpawnableTemplates.Add(bot);
                AddMatch(a, type, BuildArena(a));
            }));
        }
        using (App.Enter())
        {
            Manager = App.CreateObject("NetworkManager").AddComponent<CustomNetworkManager>();
            Manager.OnlineScene = Scene;
            Manager.NetworkPort = 0;
            Manager.AutoCreatePlayer = false;
        }
    }

    private static void AddMatch(Application app, GameManager.MatchType type, Transform[] flags)
    {
        var controller = app.CreateObject("GameManager");
        controller.AddComponent<NetworkIdentity>();
        var gm = controller.AddComponent<GameManager>();
        gm.flags = flags;
        gm.matchType = type;
        app.CreateObject("Catalogue").AddComponent<TestNpcCatalogue>();
        app.CreateObject("NpcManager").AddComponent<NpcManager>();
    }

    /// <summary>
    /// A field 400 across: the two sides' start points 300 apart, three flags between them, and short walls
    /// across the middle. Walls 20 long held bots for over 30 s (the stall watch wanders only when a search for
    /// enemies falls inside its 3 to 6 s); walls of 8 with open ways around them let the wandering carry them off.
    /// </summary>
    private static Transform[] BuildArena(Application app)
    {
        var ground = app.CreateObject("Ground");
        ground.Layer = Engine.Core.Layers.Terrain;
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<Engine.Physics.BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        foreach (var (team, x) in new[] { (TeamNames.Red, -150f), (TeamNames.Blue, 150f) })
        {
            var group = app.CreateObject(team);
            for (int i = 0; i < 4; i++)
            {
                var start = app.CreateObject("Start", group.Transform);
                start.Transform.Position = new Vector3(x, 0f, -30f + 20f * i);
                start.AddComponent<StartPosition>();
            }
        }
        for (int i = 0; i < 6; i++)
        {
            var wall = app.CreateObject("Wall");
            wall.Transform.Position = new Vector3(i % 2 == 0 ? -50f : 50f, 1.5f, -100f + 40f * i);
            wall.AddComponent<Engine.Physics.BoxCollider>().Size = new Vector3(1f, 3f, 8f);
        }
        var flags = new Transform[3];
        for (int i = 0; i < 3; i++)
        {
            var flag = app.CreateObject(((char)('A' + i)).ToString());
            flag.Transform.Position = new Vector3(-100f + 100f * i, 0f, 0f);
            flags[i] = flag.Transform;
        }
        return flags;
    }

    /// <summary>Hosts a match of bots on the given ground.</summary>
    public static HeadlessBotMatch Start(GameManager.MatchType type, int maxNpc = 32, int timeLimitMinutes = 3, int maxScore = 30,
        int seed = 1, BotGround ground = BotGround.OurMap)
    {
        var match = new HeadlessBotMatch(type, maxNpc, timeLimitMinutes, maxScore, seed, ground);
        if (!match.Manager.StartHost()) throw new InvalidOperationException("the host did not start");
        for (int i = 0; i < 600 && GameManager.Of(match.App) == null; i++) match.App.Step(1f / 60f);
        return match;
    }

    /// <summary>One frame of <paramref name="frameTime"/> real seconds (game time runs at the time scale), then the figures for it.</summary>
    public void Step(float frameTime = 1f / 60f)
    {
        App.Step(frameTime);
        float now = App.Time.GameTime;
        foreach (var (id, bot) in NpcManager.For(App))
        {
            if (!bot.IsAlive()) continue;
            _killsSeen[id] = (bot.team, bot.kills);
            if (bot.health <= 0)
            {
                _stillSince.Remove(id);
                continue;
            }
            var at = bot.Transform.Position;
            if (!_stillSince.TryGetValue(id, out var still) || Vector3.Distance(still.Anchor, at) > 2f)
            {
                if (still.Since > 0f && now - still.Since > StuckReportSeconds)
                {
                    Stalls.Add((id, bot.team, still.Anchor, now - still.Since));
                    StallCauses.Add(_stays.TryGetValue(id, out var watched) ? watched.Cause ?? "" : "");
                }
                _stillSince[id] = (at, now);
                _stays[id] = new StayWatch();
                continue;
            }
            float stuck = now - still.Since;
            if (_stays.TryGetValue(id, out var stay)) stay.Watch(App, bot, stuck, StuckReportSeconds);
            if (stuck > LongestStuck)
            {
                LongestStuck = stuck;
                LongestStuckBot = $"{id} ({bot.team}) at {at}";
            }
        }
        var fills = Controller.flagsFill;
        if (_lastFills.Length != fills.Length) _lastFills = (float[])fills.Clone();
        for (int i = 0; i < fills.Length; i++)
        {
            if (MathF.Abs(fills[i]) == 1f && fills[i] != _lastFills[i]) FlagCaptures++;
            _lastFills[i] = fills[i];
        }
    }

    /// <summary>Frames of 1/60 s until <paramref name="seconds"/> of game time have passed.</summary>
    public void StepFor(float seconds)
    {
        float until = App.Time.GameTime + seconds;
        while (App.Time.GameTime < until) Step();
    }

    /// <summary>Steps until the match controller shows its result, or <paramref name="maxSeconds"/> of frames have passed.</summary>
    public bool PlayToTheEnd(float maxSeconds, float frameTime = 1f / 60f)
    {
        int frames = (int)(maxSeconds / frameTime);
        for (int i = 0; i < frames; i++)
        {
            Step(frameTime);
            if (Controller.showResult) return true;
        }
        return Controller.showResult;
    }

    /// <summary>
    /// What a stay looks like from inside: the mean speed and how often the stall watch sent the bot wandering,
    /// then, once it has lasted the report time, the bot's stance, its wish and the way to its target, and what
    /// rays from its body meet all round (object, distance, and the slope of the ground under it).
    /// </summary>
    private sealed class StayWatch
    {
        private double _speedSum;
        private int _samples;
        private int _wanders;
        private bool _wandering;
        public string? Cause;

        public void Watch(Application app, NpcControl bot, float stuck, float reportAfter)
        {
            float speed = bot.myRigidVel.WithY(0f).Length();
            _speedSum += speed;
            _samples++;
            bool wandering = bot.stuckTimer < 0f;
            if (wandering && !_wandering) _wanders++;
            _wandering = wandering;
            if (Cause == null && stuck > reportAfter)
                using (app.Enter())
                    Cause = $"mean speed {_speedSum / _samples:0.0}, wanders {_wanders}; " + StallProbe.Describe(bot);
        }
    }

    public string Summary() =>
        $"kills Red {Kills(TeamNames.Red)}, Blue {Kills(TeamNames.Blue)}; score Red {Controller.redScore}, Blue {Controller.blueScore}; " +
        $"flag captures {FlagCaptures}; bots spawned {BotsSpawned}; longest stuck {LongestStuck:0.0} s ({LongestStuckBot}); " +
        $"game time {App.Time.GameTime:0} s";

    public void Dispose() => App.Dispose();
}
