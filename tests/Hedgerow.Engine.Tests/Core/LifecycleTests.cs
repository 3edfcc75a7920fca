/*
 * Pins down the order in which the engine calls components, and when activation, destruction and
 * scene loads take effect. Small private components record or count their callbacks, and the tests
 * drive frames by hand with App.Step and compare the results. A physics step covers 0.02 s, so a
 * first step of 0.02 s includes one FixedUpdate while a step of 0.001 s leaves it out; the tests
 * choose their step lengths for that. Recorder writes to a static list, which each test using it
 * replaces before adding the component.
 */
using System.Numerics;
using Hedgerow.Engine.Core;

namespace Hedgerow.Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Shared by all recorders so that calls from different objects land in one sequence. xUnit
        /// runs the tests of one class one after another, so replacing the list per test does not
        /// mix their entries.
        /// </summary>
        public static List<string> Log = new();
        public string Tag2 = "";
        private void Add(string what) => Log.Add($"{Tag2}:{what}");
        protected internal override void Awake() => Add("Awake");
        protected internal override void OnEnable() => Add("OnEnable");
        protected internal override void Start() => Add("Start");
        protected internal override void FixedUpdate() => Add("FixedUpdate");
        protected internal override void Update() => Add("Update");
        protected internal override void LateUpdate() => Add("LateUpdate");
        protected internal override void OnDisable() => Add("OnDisable");
        protected internal override void OnDestroy() => Add("OnDestroy");
    }

    private static Application NewApp() => new(new ApplicationOptions { Name = "test" });

    [Fact]
    public void NotificationsArriveInEngineOrder()
    {
        using var app = NewApp();
        var log = new List<string>();
        // Must precede AddComponent, which already logs Awake and OnEnable.
        Recorder.Log = log;
        var go = app.CreateObject("a");
        go.AddComponent<Recorder>().Tag2 = "a";
        // Awake and OnEnable run inside AddComponent, before the tag is set.
        Assert.Equal(new[] { ":Awake", ":OnEnable" }, log);
        log.Clear();

        app.Step(0.02f); // exactly one physics step
        Assert.Equal(new[] { "a:Start", "a:FixedUpdate", "a:Update", "a:LateUpdate" }, log);
        log.Clear();

        // Destroy only marks the object. It still gets this frame's Update and LateUpdate, and is
        // disabled and destroyed after them.
        app.Destroy(go);
        app.Step(0.001f); // no physics step this frame
        Assert.Equal(new[] { "a:Update", "a:LateUpdate", "a:OnDisable", "a:OnDestroy" }, log);
        Assert.True(go.IsDestroyed);
        log.Clear();
        app.Step(0.02f);
        Assert.Empty(log);
    }

    [Fact]
    public void TemplateWakesOnlyAfterWholeHierarchyIsBuilt()
    {
        using var app = NewApp();
        var seen = new List<string>();
        Recorder.Log = seen;
        int childCountAtAwake = -1;
        // The builder runs with callbacks held back. That is why the tags appear in the Awake
        // entries and OnAwake can be set after AddComponent, unlike with a component added to an
        // active object.
        var template = new Template("Soldier", root =>
        {
            var rec = root.AddComponent<Recorder>();
            rec.Tag2 = "root";
            var head = app.CreateObject("Head", root.Transform);
            head.AddComponent<Recorder>().Tag2 = "head";
            app.CreateObject("WeaponCamera", root.Transform);
            root.AddComponent<Probe>().OnAwake = () => childCountAtAwake = root.Transform.ChildCount;
        });
        var go = app.Instantiate(template, new Vector3(0, 10000, 0), Quaternion.Identity);
        // The probe sits on the root, yet sees both children, although the root is the first to
        // wake.
        Assert.Equal(2, childCountAtAwake);
        // Each object gets Awake and OnEnable as a pair, parent before child; the calls are not
        // grouped by kind.
        Assert.Equal(new[] { "root:Awake", "root:OnEnable", "head:Awake", "head:OnEnable" }, seen);
        Assert.Equal("Head", go.Transform.GetChild(0).GameObject.Name);
        Assert.Equal("WeaponCamera", go.Transform.GetChild(1).GameObject.Name);
        // A child created under the root sits at the parent's world position, so the spawn point
        // carries over to it.
        Assert.Equal(new Vector3(0, 10000, 0), go.Transform.GetChild(0).Position);
    }

    private sealed class Probe : Component
    {
        public Action? OnAwake;
        public int Updates;
        protected internal override void Awake() => OnAwake?.Invoke();
        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void DeactivatedObjectsWakeWhenFirstActivatedAndStopUpdating()
    {
        using var app = NewApp();
        var log = new List<string>();
        Recorder.Log = log;
        var parent = app.CreateObject("p");
        var child = app.CreateObject("c", parent.Transform);
        // The parent is switched off before the recorder is added, so the child is inactive only
        // through its parent: its own flag stays true.
        parent.SetActive(false);
        child.AddComponent<Recorder>().Tag2 = "c";
        Assert.Empty(log); // not awake while the parent is off
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        parent.SetActive(true);
        // The postponed Awake runs inside SetActive, with no step needed, and by then the tag is
        // set.
        Assert.Equal(new[] { "c:Awake", "c:OnEnable" }, log);
        log.Clear();
        app.Step(0.001f);
        Assert.Equal(new[] { "c:Start", "c:Update", "c:LateUpdate" }, log);
        log.Clear();

        parent.SetActive(false);
        // Switching off sends OnDisable at once but no OnDestroy, and the next step reaches the
        // object with nothing.
        Assert.Equal(new[] { "c:OnDisable" }, log);
        log.Clear();
        app.Step(0.02f);
        Assert.Empty(log);
    }

    [Fact]
    public void DisabledComponentAwakesButDoesNotStartUntilEnabled()
    {
        using var app = NewApp();
        var go = app.CreateObject("x");
        var seen = new List<string>();
        Recorder.Log = seen;
        app.Instantiate(new Template("t", root =>
        {
            var r = root.AddComponent<Recorder>();
            r.Tag2 = "r";
            // Disabled inside the builder, before any callback has run, so OnEnable is never sent
            // for the initial state.
            r.Enabled = false;
        }));
        Assert.Equal(new[] { "r:Awake" }, seen);
        seen.Clear();
        app.Step(0.001f);
        Assert.Empty(seen);
        var rec = app.FindObjectOfType<Recorder>(includeInactive: true)!;
        // Awake is not repeated on enabling. Start was still owed, and it comes in the next step
        // ahead of the first Update.
        rec.Enabled = true;
        app.Step(0.001f);
        Assert.Equal(new[] { "r:OnEnable", "r:Start", "r:Update", "r:LateUpdate" }, seen);
    }

    [Fact]
    public void ComponentAddedDuringUpdateStartsNextFrame()
    {
        using var app = NewApp();
        var go = app.CreateObject("spawner");
        Probe? spawned = null;
        go.AddComponent<Spawner>().OnFirstUpdate = () => spawned = app.CreateObject("child").AddComponent<Probe>();
        app.Step(0.001f);
        Assert.NotNull(spawned);
        // The probe was created in the middle of the update pass and must not join it; its first
        // Update belongs to the following frame.
        Assert.Equal(0, spawned!.Updates);
        app.Step(0.001f);
        Assert.Equal(1, spawned.Updates);
    }

    /// <summary>
    /// Runs its action in the first Update only. Clearing the field afterwards keeps the second
    /// frame from spawning another child and replacing the one under test.
    /// </summary>
    private sealed class Spawner : Component
    {
        public Action? OnFirstUpdate;
        protected internal override void Update()
        {
            OnFirstUpdate?.Invoke();
            OnFirstUpdate = null;
        }
    }

    [Fact]
    public void ExceptionInOneComponentDoesNotStopOthers()
    {
        using var app = NewApp();
        // Created before the good object, so that an exception ending the update pass would be
        // likely to cost the probe its updates.
        app.CreateObject("bad").AddComponent<Thrower>();
        var good = app.CreateObject("good").AddComponent<Probe>();
        app.Step(0.001f);
        app.Step(0.001f);
        Assert.Equal(2, good.Updates);
        // One logged error per frame shows that the throwing component is neither silenced nor
        // switched off after its first failure.
        Assert.Equal(2, app.Log.ErrorCount);
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void PhysicsStepsFollowScaledGameTime()
    {
        using var app = NewApp();
        var counter = app.CreateObject("c").AddComponent<FixedCounter>();
        // One second of frames at scale 1 gives 50 physics steps. At scale 2 the same frames cover
        // two game seconds and add 100, and at scale 0 they add none.
        for (int i = 0; i < 50; i++) app.Step(0.02f);
        Assert.Equal(50, counter.Count);
        app.Time.TimeScale = 2f;
        for (int i = 0; i < 50; i++) app.Step(0.02f);
        Assert.Equal(150, counter.Count);
        app.Time.TimeScale = 0f;
        for (int i = 0; i < 50; i++) app.Step(0.02f);
        Assert.Equal(150, counter.Count);
        Assert.Equal(3.0, app.Time.GameTimeAsDouble, 6);
        // Unscaled time ignores the scale: three runs of 50 * 0.02 s are 3 s. Game time is also 3,
        // but as 1 + 2 + 0.
        Assert.Equal(3.0, app.Time.UnscaledTimeAsDouble, 4);
    }

    private sealed class FixedCounter : Component
    {
        public int Count;
        protected internal override void FixedUpdate()
        {
            Count++;
            // Inside FixedUpdate the delta is expected to be the fixed step, even at scale 2 where
            // a whole frame covers 0.04 s of game time.
            Assert.Equal(0.02f, Time.DeltaTime);
        }
    }

    [Fact]
    public void SceneLoadDestroysAllButPersistentObjects()
    {
        using var app = NewApp();
        app.Scenes.AddToBuild(new SceneDefinition("Gate", a => a.CreateObject("GateThing")));
        app.Scenes.AddToBuild(new SceneDefinition("Menu", a => a.CreateObject("MenuThing")));
        // Loading only requests the scene; the step below carries it out, so objects are looked up
        // after it.
        app.Scenes.LoadScene(0);
        app.Step(0.01f);
        // Created while Gate is active, so it would go with that scene if it were not marked
        // persistent.
        var keeper = app.CreateObject("NetworkManager");
        app.DontDestroyOnLoad(keeper);
        var gateThing = app.Find("GateThing");
        Assert.NotNull(gateThing);
        Assert.Equal("Gate", app.Scenes.ActiveScene.Name);

        app.Scenes.LoadScene("Menu");
        app.Step(0.01f);
        Assert.True(gateThing!.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.NotNull(app.Find("MenuThing"));
        // Build indices follow the order of the AddToBuild calls from zero, so Menu is 1.
        Assert.Equal(1, app.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void BackgroundLoadReportsProgressAndHoldsActivation()
    {
        using var app = NewApp();
        app.Scenes.AddToBuild(new SceneDefinition("Gate", a => a.CreateObject("GateThing")));
        app.Scenes.AddToBuild(new SceneDefinition("Menu", a => a.CreateObject("MenuThing"), Prepare));
        app.Scenes.LoadScene(0);
        app.Step(0.01f);
        var op = app.Scenes.LoadSceneAsync("Menu");
        // Set before the first step, so the load can prepare in full but not switch scenes.
        op.AllowSceneActivation = false;
        var progress = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            app.Step(0.01f);
            progress.Add(op.Progress);
        }
        // Preparation fills the first 0.9 of the bar: a reported 0.25 shows as 0.25 * 0.9 = 0.225.
        // The fourth step finds the iterator finished and reaches 0.9, where progress stays while
        // activation is held back.
        var expected = new[] { 0.225f, 0.45f, 0.675f, 0.9f, 0.9f, 0.9f, 0.9f, 0.9f };
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], progress[i], 4);
        Assert.False(op.IsDone);
        // The old scene stays alive throughout the preparation and is destroyed only on
        // activation.
        Assert.NotNull(app.Find("GateThing"));
        op.AllowSceneActivation = true;
        app.Step(0.01f);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Null(app.Find("GateThing"));
        Assert.NotNull(app.Find("MenuThing"));

        // The load advances this iterator by one value per step, so three yields and the end take
        // four frames.
        static IEnumerable<float> Prepare(Application a)
        {
            yield return 0.25f;
            yield return 0.5f;
            yield return 0.75f;
        }
    }
}
