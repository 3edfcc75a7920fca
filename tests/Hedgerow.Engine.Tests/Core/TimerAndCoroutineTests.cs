/*
 * Checks timers started by method name, coroutines and delayed destruction on an Application that
 * is stepped by hand. Make builds an application with one Timed component, and Run steps it in
 * slices of 0.01 s, so time moves only when a test says so. Timed writes down when its timer fired
 * and how far its coroutine got, and the tests compare those lists. Several tests change TimeScale
 * to tell game time from real time.
 */
using System.Collections;
using Hedgerow.Engine.Core;

namespace Hedgerow.Engine.Tests.Core;

public class TimerAndCoroutineTests
{
    /// <summary>
    /// Tick records the game time, so a test sees both how often and when it fired. The rounding
    /// hides the error that builds up from adding many small steps.
    /// </summary>
    private sealed class Timed : Component
    {
        public readonly List<double> Calls = new();
        public readonly List<string> Steps = new();
        public void Tick() => Calls.Add(Math.Round(App.Time.GameTimeAsDouble, 4));
        private void PrivateTick() => Calls.Add(-1);

        public IEnumerator Sequence()
        {
            Steps.Add($"start {Round(App.Time.GameTimeAsDouble)}");
            yield return new WaitForSeconds(1f);
            Steps.Add($"after 1s game {Round(App.Time.GameTimeAsDouble)}");
            yield return new WaitForSecondsRealtime(1f);
            Steps.Add($"after 1s real {Round(App.Time.UnscaledTimeAsDouble)}");
            yield return null;
            Steps.Add("next frame");
            int frames = 0;
            // The condition counts its own checks and is true on the third, so the number of
            // frames waited shows when it is checked.
            yield return new WaitUntil(() => ++frames >= 3);
            Steps.Add("condition");
            yield return Inner();
            Steps.Add("after inner");
        }

        private IEnumerator Inner()
        {
            Steps.Add("inner");
            yield return new WaitForSeconds(0.5f);
            Steps.Add("inner done");
        }

        private static double Round(double d) => Math.Round(d, 2);
    }

    /// <summary>
    /// The caller owns the application and has to dispose it.
    /// </summary>
    private static (Application, Timed) Make()
    {
        var app = new Application();
        return (app, app.CreateObject("t").AddComponent<Timed>());
    }

    private static void Run(Application app, float seconds, float dt = 0.01f)
    {
        // The quotient is rounded because a plain cast would lose a step whenever the float
        // division lands just below a whole number.
        int n = (int)Math.Round(seconds / dt);
        for (int i = 0; i < n; i++) app.Step(dt);
    }

    [Fact]
    public void TimersUsedAgainAfterTheyEndNeverFireForTheirEarlierUse()
    {
        var (app, t) = Make();
        using var _ = app;
        var other = app.CreateObject("other").AddComponent<Timed>();
        // A cancelled call still waits in the queue until its time: nothing scheduled meanwhile may take its place.
        t.Invoke(nameof(Timed.Tick), 1f);
        t.CancelInvoke(nameof(Timed.Tick));
        other.Invoke(nameof(Timed.Tick), 0.5f);
        // 1.2 s runs past both 0.5 and 1. If the second call had taken over the cancelled one's
        // entry, it would fire at the wrong time or twice.
        Run(app, 1.2f);
        Assert.Empty(t.Calls);
        Assert.Equal(new[] { 0.5 }, other.Calls);

        // Ended calls are used again, by any owner, and a cancel of an owner reaches only its own.
        for (int i = 0; i < 3; i++)
        {
            t.Invoke(nameof(Timed.Tick), 0.1f);
            other.Invoke(nameof(Timed.Tick), 0.2f);
            other.CancelInvoke(nameof(Timed.Tick));
            // 0.3 s covers both delays, so every round ends with no call pending and the next one
            // can reuse what is free. Only t gains a call per round.
            Run(app, 0.3f);
        }
        Assert.Equal(3, t.Calls.Count);
        Assert.Single(other.Calls);

        // The calls of a destroyed owner end with it; what is scheduled afterwards runs once each.
        other.InvokeRepeating(nameof(Timed.Tick), 0.1f, 0.1f);
        app.Destroy(other.GameObject);
        t.Invoke(nameof(Timed.Tick), 0.3f);
        Run(app, 0.5f);
        Assert.Single(other.Calls);
        Assert.Equal(4, t.Calls.Count);
        Assert.False(t.IsInvoking());
    }

    [Fact]
    public void RepeatingTimerKeepsItsPhaseAndFollowsTimeScale()
    {
        var (app, t) = Make();
        using var _ = app;
        t.InvokeRepeating(nameof(Timed.Tick), 1f, 0.5f);
        Run(app, 2.0f);
        Assert.Equal(new[] { 1.0, 1.5, 2.0 }, t.Calls);
        t.Calls.Clear();
        // At double speed a step is 0.02 s of game time, so 100 steps lead from 2 to 4. The beat
        // stays on the half seconds set by the first call.
        app.Time.TimeScale = 2f;
        Run(app, 1.0f); // two seconds of game time
        Assert.Equal(new[] { 2.5, 3.0, 3.5, 4.0 }, t.Calls);
        t.CancelInvoke(nameof(Timed.Tick));
        Assert.False(t.IsInvoking());
        Run(app, 1f);
        Assert.Equal(4, t.Calls.Count);
    }

    /// <summary>
    /// A name that matches no method is logged as one error and does not throw; the valid timer
    /// beside it still fires.
    /// </summary>
    [Fact]
    public void TimerFindsPrivateMethodsAndReportsMissingOnes()
    {
        var (app, t) = Make();
        using var _ = app;
        t.Invoke("PrivateTick", 0.1f);
        t.Invoke("NoSuchMethod", 0.1f);
        Run(app, 0.2f);
        Assert.Equal(new[] { -1.0 }, t.Calls);
        Assert.Equal(1, app.Log.ErrorCount);
    }

    [Fact]
    public void TimersAndSequencesEndWithTheirComponent()
    {
        var (app, t) = Make();
        using var _ = app;
        t.InvokeRepeating(nameof(Timed.Tick), 0.1f, 0.1f);
        t.StartCoroutine(t.Sequence());
        // 0.25 s allows two ticks, at 0.1 and 0.2, and leaves the sequence in its first wait. The
        // 3 s after the destroy would be ample for both to go on if they were still alive.
        Run(app, 0.25f);
        app.Destroy(t.GameObject);
        Run(app, 3f);
        Assert.Equal(2, t.Calls.Count);
        Assert.Equal(new[] { "start 0" }, t.Steps);
    }

    [Fact]
    public void SequenceWaitsOnGameTimeRealTimeFramesConditionsAndNestedSequences()
    {
        var (app, t) = Make();
        using var _ = app;
        // At half speed the 1 s game wait takes 2 s of steps, while the real-time wait still takes
        // 1 s and so ends at 3.
        app.Time.TimeScale = 0.5f;
        t.StartCoroutine(t.Sequence());
        // StartCoroutine runs the sequence up to its first yield before it returns, so no step is
        // needed here.
        Assert.Equal(new[] { "start 0" }, t.Steps);
        Run(app, 2.0f); // 1 s of game time
        Assert.Equal("after 1s game 1", t.Steps[^1]);
        Run(app, 1.0f);
        Assert.Equal("after 1s real 3", t.Steps[^1]);
        app.Step(0.01f);
        Assert.Equal("next frame", t.Steps[^1]);
        // The condition is checked as the wait begins and then once per frame.
        app.Step(0.01f);
        Assert.Equal("next frame", t.Steps[^1]);
        // This is the third check of the condition. The nested sequence starts in the same frame,
        // so "condition" and "inner" are added together.
        app.Step(0.01f);
        Assert.Equal("inner", t.Steps[^1]);
        Assert.Equal("condition", t.Steps[^2]);
        // The nested wait of 0.5 s of game time takes 1 s here, and the outer sequence goes on in
        // the frame in which the inner one ends.
        Run(app, 1.0f);
        Assert.Equal(new[] { "inner done", "after inner" }, t.Steps.TakeLast(2));
    }

    [Fact]
    public void DeactivatingTheObjectStopsItsSequencesButNotItsTimers()
    {
        var (app, t) = Make();
        using var _ = app;
        t.InvokeRepeating(nameof(Timed.Tick), 0.5f, 0.5f);
        var co = t.StartCoroutine(t.Sequence());
        t.GameObject.SetActive(false);
        // The coroutine is done as soon as the object is switched off, before any step. The timer
        // goes on and fires at 0.5 and 1.0.
        Assert.True(co.IsDone);
        Run(app, 1.0f);
        Assert.Equal(2, t.Calls.Count);
        Assert.Single(t.Steps);
    }

    [Fact]
    public void StoppedSequenceReleasesTheOneWaitingForIt()
    {
        var (app, t) = Make();
        using var _ = app;
        var slow = t.StartCoroutine(Forever());
        bool released = false;
        t.StartCoroutine(WaitFor(slow, () => released = true));
        app.Step(0.01f);
        Assert.False(released);
        t.StopCoroutine(slow);
        // The waiting sequence resumes inside StopCoroutine itself, as no step lies between the
        // stop and this check.
        Assert.True(released);

        static IEnumerator Forever() { while (true) yield return null; }
        static IEnumerator WaitFor(Coroutine c, Action done) { yield return c; done(); }
    }

    /// <summary>
    /// At half speed 1 s of game time takes 2 s: 1.9 s of steps reach 0.95, and 0.2 s more reach
    /// 1.05.
    /// </summary>
    [Fact]
    public void DelayedDestroyUsesGameTime()
    {
        using var app = new Application();
        var go = app.CreateObject("bullet");
        app.Time.TimeScale = 0.5f;
        app.Destroy(go, 1f);
        Run(app, 1.9f);
        Assert.False(go.IsDestroyed);
        Run(app, 0.2f);
        Assert.True(go.IsDestroyed);
    }
}
