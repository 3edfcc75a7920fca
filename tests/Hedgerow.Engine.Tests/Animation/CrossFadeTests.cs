/*
 * Checks how an Animator moves from one state to another on request: the blend weight frame by
 * frame, what the state queries report during and after a fade, and what happens when a fade is
 * interrupted or requested twice. Tests build a controller, put it on a Figure and step it by
 * fixed amounts, so each expected weight is simple arithmetic. In TwoStates, A holds Hips at x 0
 * and B at x 1, so the x position reads directly as the weight of B.
 */
using System.Numerics;
using Hedgerow.Engine.Animation;

namespace Hedgerow.Engine.Tests.Animation;

public class CrossFadeTests
{
    /// <summary>
    /// The length of A matters only to a fade given as a fraction of it.
    /// </summary>
    private static AnimatorController TwoStates(float lengthA = 1f)
    {
        var c = new AnimatorController("body");
        c.BaseLayer.AddState("A", Figure.Hold("a", "Hips", Vector3.Zero, lengthA));
        c.BaseLayer.AddState("B", Figure.Hold("b", "Hips", new Vector3(1, 0, 0)));
        return c;
    }

    [Theory]
    [InlineData(1, 0.2f)]
    [InlineData(2, 0.4f)]
    [InlineData(3, 0.6f)]
    [InlineData(4, 0.8f)]
    public void FixedTimeCrossFadeBlendsLinearlyOverItsDuration(int frames, float expectedWeight)
    {
        using var f = new Figure(TwoStates());
        f.App.Step(0.02f);
        f.Animator.CrossFadeInFixedTime("B", 0.1f);
        // Each frame adds 0.02 / 0.1 = 0.2 to the weight, so three frames give 0.6. A fifth would
        // end the fade, so the cases stop at four.
        f.Frames(frames, 0.02f);

        Assert.True(f.Animator.IsInTransition(0));
        Assert.Equal(expectedWeight, f.Animator.GetAnimatorTransitionInfo(0).NormalizedTime, 4);
        Assert.Equal(expectedWeight, f.Hips.LocalPosition.X, 4);
        Assert.True(f.Animator.GetCurrentAnimatorStateInfo(0).IsName("A"));
        Assert.True(f.Animator.GetNextAnimatorStateInfo(0).IsName("B"));
    }

    [Fact]
    public void CrossFadeEndsInTheDestinationAtFullWeight()
    {
        using var f = new Figure(TwoStates());
        f.Animator.CrossFadeInFixedTime("B", 0.1f);
        f.Frames(5, 0.02f);

        Assert.False(f.Animator.IsInTransition(0));
        Assert.True(f.Animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
        Assert.Equal(1f, f.Hips.LocalPosition.X, 5);
        // The destination started when the fade did, so it has played the fade's 0.1 s.
        Assert.Equal(0.1f, f.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
    }

    [Fact]
    public void NormalisedDurationIsAFractionOfTheCurrentStatesLength()
    {
        using var f = new Figure(TwoStates(lengthA: 2f));
        f.Animator.CrossFade("B", 0.25f); // 0.25 of 2 s = 0.5 s
        // Ten frames make 0.25 s, half of the 0.5 s fade, so Hips stands at x 0.5.
        f.Frames(10, 0.025f);

        var info = f.Animator.GetAnimatorTransitionInfo(0);
        Assert.Equal(0.5f, info.Duration, 5);
        Assert.False(info.HasFixedDuration);
        Assert.Equal(0.5f, f.Hips.LocalPosition.X, 4);
    }

    [Fact]
    public void ARequestTakesEffectAtTheNextEvaluation()
    {
        using var f = new Figure(TwoStates());
        f.App.Step(0.02f);
        f.Animator.Play("B", 0, 0f);

        // Play has only recorded the request, so queries still report A.
        Assert.True(f.Animator.GetCurrentAnimatorStateInfo(0).IsName("A"));
        // A zero step applies the request without advancing any time.
        f.Animator.Evaluate(0f);
        Assert.True(f.Animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
        Assert.Equal(1f, f.Hips.LocalPosition.X);
    }

    [Fact]
    public void InterruptingACrossFadeFadesFromThePoseAsItStood()
    {
        var c = TwoStates();
        c.BaseLayer.AddState("C", Figure.Hold("c", "Hips", new Vector3(0, 0, 10)));
        using var f = new Figure(c);
        f.Animator.CrossFadeInFixedTime("B", 0.1f);
        f.Frames(2, 0.02f); // Hips at (0.4, 0, 0)
        f.Animator.CrossFadeInFixedTime("C", 0.1f);
        f.Frames(1, 0.02f); // 20 % of the way from (0.4, 0, 0) to (0, 0, 10)

        var p = f.Hips.LocalPosition;
        // X is 0.4 * 0.8 = 0.32 and Z is 10 * 0.2 = 2. Had the first fade gone on underneath, B
        // would be at 0.6 and X would be 0.48.
        Assert.Equal(0.32f, p.X, 4);
        Assert.Equal(2f, p.Z, 4);
        // B counts as the current state although it never reached full weight.
        Assert.True(f.Animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
        Assert.True(f.Animator.GetNextAnimatorStateInfo(0).IsName("C"));
    }

    [Fact]
    public void CrossFadeToTheStateAlreadyFadingInIsIgnored()
    {
        using var f = new Figure(TwoStates());
        f.Animator.CrossFadeInFixedTime("B", 0.1f);
        f.Frames(2, 0.02f);
        f.Animator.CrossFadeInFixedTime("B", 0.1f);
        f.Frames(1, 0.02f);

        // Three frames of one unbroken fade give 0.6. A restart from the pose at 0.4 would give
        // 0.4 + 0.6 * 0.2 = 0.52.
        Assert.Equal(0.6f, f.Hips.LocalPosition.X, 4);
    }

    [Fact]
    public void RotationsBlendAlongTheShortArc()
    {
        var c = new AnimatorController();
        var a = new AnimationClip("a", 1, true);
        a.Track("Spine").RotationKey(0, 0, 0, 0);
        var b = new AnimationClip("b", 1, true);
        b.Track("Spine").RotationKey(0, 0, 90, 0);
        c.BaseLayer.AddState("A", a);
        c.BaseLayer.AddState("B", b);
        using var f = new Figure(c);
        f.Animator.CrossFadeInFixedTime("B", 0.1f);
        // Five frames make 0.05 s, half of the fade.
        f.Frames(5, 0.01f);

        float yaw = Mathematics.Rotations.ToEuler(f.Spine.LocalRotation).Y;
        // Half way from 0 to 90 degrees is 45; the long way round would pass through -135.
        Assert.Equal(45f, yaw, 1);
        // Position is not animated by these clips, so the rest pose stays.
        Assert.Equal(new Vector3(0, 0.2f, 0), f.Spine.LocalPosition);
    }
}
