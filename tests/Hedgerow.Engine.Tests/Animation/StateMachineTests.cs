/*
 * Checks the state machine inside an Animator: parameters and triggers, transition conditions and
 * exit times, how normalised time advances, starting a state at a chosen time, and blend trees.
 * Each test but the last two that need no stepping builds a small controller, puts it on a Figure,
 * sets parameters or calls Play, and steps by fixed amounts. Changes show only after a step or an
 * Evaluate, so that comes before the assertions. Ramp clips move Hips so that x equals clip time,
 * which lets the position confirm the reported time.
 */
using System.Numerics;
using Hedgerow.Engine.Animation;

namespace Hedgerow.Engine.Tests.Animation;

public class StateMachineTests
{
    [Fact]
    public void TriggerFiresItsTransitionOnceAndIsConsumed()
    {
        var c = new AnimatorController("gun");
        c.AddTrigger("Fire");
        var idle = c.BaseLayer.AddState("Idle", Figure.Hold("idle", "Hips", Vector3.Zero));
        var shoot = c.BaseLayer.AddState("Shoot", Figure.Hold("shoot", "Hips", Vector3.UnitX, 0.1f, loop: false));
        // Over(0f) switches without a blend, so one step is enough to see the new state.
        idle.AddTransition(shoot).When("Fire").Over(0f);
        // Exit time 1 is the end of the 0.1 s clip.
        shoot.AddTransition(idle).AfterExitTime(1f).Over(0f);
        using var f = new Figure(c);
        f.App.Step(0.02f);

        f.Animator.SetTrigger("Fire");
        // A pending trigger reads as true until a transition uses it.
        Assert.True(f.Animator.GetBool("Fire"));
        f.App.Step(0.02f);
        Assert.True(f.Animator.GetCurrentAnimatorStateInfo(0).IsName("Shoot"));
        Assert.False(f.Animator.GetBool("Fire"));

        // Ten frames make 0.2 s, twice the length of the shot, so the machine is back in Idle.
        f.Frames(10, 0.02f);
        Assert.True(f.Animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        // A trigger that had stayed set would send Idle into Shoot again, so a second stretch of
        // frames is checked too.
        f.Frames(10, 0.02f);
        Assert.True(f.Animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void AnUnusedTriggerStaysSetUntilReset()
    {
        var c = new AnimatorController();
        c.AddTrigger("Jump");
        c.BaseLayer.AddState("Idle", Figure.Hold("idle", "Hips", Vector3.Zero));
        using var f = new Figure(c);
        f.Animator.SetTrigger("Jump");
        // No transition uses Jump, so stepping alone must not clear it.
        f.Frames(3, 0.02f);
        Assert.True(f.Animator.GetBool("Jump"));
        f.Animator.ResetTrigger("Jump");
        Assert.False(f.Animator.GetBool("Jump"));
    }

    /// <summary>
    /// The second row pins the boundary: Greater is strict, so 0.5 does not pass a threshold of
    /// 0.5.
    /// </summary>
    [Theory]
    [InlineData(AnimatorConditionMode.Greater, 0.5f, 0.6f, true)]
    [InlineData(AnimatorConditionMode.Greater, 0.5f, 0.5f, false)]
    [InlineData(AnimatorConditionMode.Less, 0.5f, 0.4f, true)]
    [InlineData(AnimatorConditionMode.Equals, 2f, 2f, true)]
    [InlineData(AnimatorConditionMode.NotEqual, 2f, 2f, false)]
    public void NumericConditions(AnimatorConditionMode mode, float threshold, float value, bool moves)
    {
        var c = new AnimatorController();
        c.AddFloat("Speed");
        var a = c.BaseLayer.AddState("A", Figure.Hold("a", "Hips", Vector3.Zero));
        var b = c.BaseLayer.AddState("B", Figure.Hold("b", "Hips", Vector3.UnitX));
        a.AddTransition(b).When("Speed", mode, threshold).Over(0f);
        using var f = new Figure(c);
        f.Animator.SetFloat("Speed", value);
        f.App.Step(0.02f);
        // Without a passing condition the machine stays in A, so the result must equal the
        // expected flag either way.
        Assert.Equal(moves, f.Animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
    }

    [Theory]
    [InlineData(true, 1.5f, 0.5f)]   // loops: the pose wraps to half way
    [InlineData(false, 1.5f, 1f)]    // one-shot: holds the last key
    public void NormalisedTimeKeepsCountingAndThePoseWrapsOrHolds(bool loop, float expectedNormalized, float expectedX)
    {
        var c = new AnimatorController();
        var s = c.BaseLayer.AddState("Run", Figure.Ramp("run", "Hips", 1f, loop), speed: 2f);
        using var f = new Figure(c);
        f.Frames(3, 0.25f); // 0.75 s at speed 2 = 1.5 cycles

        var info = f.Animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(expectedNormalized, info.NormalizedTime, 4);
        // Length is that of the clip and is not halved by the speed of 2.
        Assert.Equal(1f, info.Length);
        Assert.Equal(2f, info.Speed);
        Assert.Equal(loop, info.IsLooping);
        Assert.Equal(expectedX, f.Hips.LocalPosition.X, 4);
        Assert.Equal("Run", s.Name);
    }

    [Fact]
    public void SpeedZeroWithPlayAtANormalisedTimeScrubs()
    {
        var c = new AnimatorController();
        c.BaseLayer.AddState("CircleAround", Figure.Ramp("circle", "Hips", 4f));
        using var f = new Figure(c);
        // With speed 0 the frames below add no time, so the state stays where Play puts it.
        f.Animator.Speed = 0f;
        f.Animator.Play("CircleAround", -1, 0.3f);
        f.Frames(4, 0.02f);

        Assert.Equal(0.3f, f.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 5);
        // 0.3 of the 4 s clip is 1.2 s, and x equals clip time.
        Assert.Equal(1.2f, f.Hips.LocalPosition.X, 4);
    }

    [Fact]
    public void PlayInFixedTimeStartsSecondsIntoTheState()
    {
        var c = new AnimatorController();
        c.BaseLayer.AddState("Falling", Figure.Hold("fall", "Hips", Vector3.Zero));
        c.BaseLayer.AddState("Death_Back", Figure.Ramp("death", "Hips", 4f, loop: false));
        using var f = new Figure(c);
        // The start is given in seconds: 2.2 of 4 s is a normalised time of 0.55.
        f.Animator.PlayInFixedTime("Death_Back", 0, 2.2f);
        f.Animator.Evaluate(0f);

        var info = f.Animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Death_Back"));
        Assert.Equal(0.55f, info.NormalizedTime, 5);
        Assert.Equal(2.2f, f.Hips.LocalPosition.X, 4);
    }

    [Fact]
    public void PlayWithoutATimeKeepsAStateThatIsAlreadyPlaying()
    {
        var c = new AnimatorController();
        c.BaseLayer.AddState("Idle", Figure.Ramp("idle", "Hips", 1f));
        using var f = new Figure(c);
        f.Frames(5, 0.02f);
        // Without a time, Play leaves the running state at 0.1, reached by five frames of 0.02 s.
        // The later call with an explicit 0 restarts the same state.
        f.Animator.Play("Idle");
        f.Animator.Evaluate(0f);
        Assert.Equal(0.1f, f.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
        f.Animator.Play("Idle", 0, 0f);
        f.Animator.Evaluate(0f);
        Assert.Equal(0f, f.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void ExitTimeBelowOneRecursEveryCycle()
    {
        var c = new AnimatorController();
        c.AddBool("Stop");
        var walk = c.BaseLayer.AddState("Walk", Figure.Ramp("walk", "Hips", 1f));
        var stand = c.BaseLayer.AddState("Stand", Figure.Hold("stand", "Hips", Vector3.Zero));
        // Both parts must hold in the same step: Stop is set and time crosses the exit point. That
        // point returns each cycle, at 0.5, 1.5 and so on, and a crossing made while Stop was
        // clear does not count later.
        walk.AddTransition(stand).When("Stop").AfterExitTime(0.5f).Over(0f);
        using var f = new Figure(c);
        f.Frames(4, 0.2f); // 0.8: passed 0.5 with Stop clear
        f.Animator.SetBool("Stop", true);
        f.Frames(2, 0.2f); // 1.2: no crossing of .5 yet
        Assert.True(f.Animator.GetCurrentAnimatorStateInfo(0).IsName("Walk"));
        f.Frames(2, 0.2f); // 1.6: crosses 1.5
        Assert.True(f.Animator.GetCurrentAnimatorStateInfo(0).IsName("Stand"));
    }

    [Fact]
    public void UnknownNamesWarnOnceAndChangeNothing()
    {
        var c = new AnimatorController();
        c.AddFloat("Speed");
        c.BaseLayer.AddState("Idle", Figure.Hold("idle", "Hips", Vector3.Zero));
        using var f = new Figure(c);
        var warnings = new List<string>();
        // Subscribed before the bad calls, so their warnings are caught; other log levels are left
        // out of the count.
        f.App.Log.MessageLogged += (level, text) => { if (level == Diagnostics.LogLevel.Warning) warnings.Add(text); };
        f.Animator.SetFloat("Sped", 1f);
        f.Animator.SetFloat("Sped", 2f);
        f.Animator.Play("Nope");
        f.App.Step(0.02f);

        // Both calls with 'Sped' share one warning, and the unknown state adds the second.
        Assert.Equal(2, warnings.Count);
        Assert.Contains("Parameter 'Sped' does not exist.", warnings[0]);
        Assert.Contains("'Nope'", warnings[1]);
        Assert.True(f.Animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        // The misspelt name must not have written to the real parameter.
        Assert.Equal(0f, f.Animator.GetFloat("Speed"));
    }

    [Fact]
    public void ControllerListsItsClipsInOrderForLookupsByName()
    {
        var c = new AnimatorController("weapon");
        c.BaseLayer.AddState("K98_Reload", new AnimationClip("K98_Reload", 2.5f));
        c.BaseLayer.AddState("K98_Bolt_Action", new AnimationClip("K98_Bolt_Action", 0.8f));
        var clips = c.AnimationClips;
        // Clips come back in the order their states were added, which a search for the first or
        // last match relies on.
        Assert.Equal(new[] { "K98_Reload", "K98_Bolt_Action" }, clips.Select(x => x.Name));
        Assert.Equal(2.5f, clips.Last(x => x.Name.Contains("Reload")).Length);
    }

    [Fact]
    public void BlendTreeMixesByItsParameters()
    {
        var c = new AnimatorController();
        c.AddFloat("InputX");
        c.AddFloat("InputY");
        // Each clip sits at a point (InputX, InputY): idle at the origin, fwd at (0, 1) and right
        // at (1, 0).
        var tree = new BlendTree("move", BlendTreeType.FreeformCartesian2D, "InputX", "InputY")
            .Add(Figure.Hold("idle", "Hips", Vector3.Zero), new Vector2(0, 0))
            .Add(Figure.Hold("fwd", "Hips", new Vector3(0, 0, 1)), new Vector2(0, 1))
            .Add(Figure.Hold("right", "Hips", new Vector3(1, 0, 0)), new Vector2(1, 0));
        c.BaseLayer.AddState("Movement_Diagonal", tree);
        using var f = new Figure(c);

        // InputX is never set and stays 0, so the input lands exactly on fwd, which then plays
        // alone.
        f.Animator.SetFloat("InputY", 1f);
        f.App.Step(0.02f);
        Assert.Equal(new Vector3(0, 0, 1), f.Hips.LocalPosition);

        f.Animator.SetFloat("InputY", 0.5f);
        f.App.Step(0.02f);
        // Half way between idle and fwd each weighs 0.5, giving z 0.5. The clip to the right gets
        // no weight, so x stays 0.
        Assert.Equal(0.5f, f.Hips.LocalPosition.Z, 4);
        Assert.Equal(0f, f.Hips.LocalPosition.X, 4);
    }

    [Fact]
    public void OneDimensionalBlendWeightsSplitBetweenNeighbours()
    {
        // The clips are added out of threshold order on purpose, to show that the tree sorts them.
        var tree = new BlendTree("speed", BlendTreeType.Simple1D, "Speed")
            .Add(new AnimationClip("walk", 1), 0.5f)
            .Add(new AnimationClip("idle", 1), 0f)
            .Add(new AnimationClip("run", 1), 1f);
        // One slot for each child, filled in sorted order and not in the order of adding.
        Span<float> w = stackalloc float[3];
        tree.ComputeWeights(0.75f, 0, w);
        Assert.Equal(new[] { "idle", "walk", "run" }, tree.Children.Select(x => x.Name));
        // 0.75 lies between walk at 0.5 and run at 1, so run gets (0.75 - 0.5) / (1 - 0.5) = 0.5
        // and walk gets the rest.
        Assert.Equal(new[] { 0f, 0.5f, 0.5f }, w.ToArray());
        tree.ComputeWeights(-3f, 0, w);
        // A value below the lowest threshold gives the first child full weight; it does not
        // extrapolate.
        Assert.Equal(new[] { 1f, 0f, 0f }, w.ToArray());
    }
}
