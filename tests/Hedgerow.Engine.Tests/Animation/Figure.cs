using System.Numerics;
using Hedgerow.Engine.Animation;
using Hedgerow.Engine.Core;

namespace Hedgerow.Engine.Tests.Animation;

/// <summary>A small figure (Hips → Spine → Chest → Head, Chest → RightHand) with an animator, for the animation tests.</summary>
internal sealed class Figure : IDisposable
{
    public readonly Application App = new();
    public readonly GameObject Root;
    public readonly Animator Animator;
    public readonly Transform Hips, Spine, Chest, Head, RightHand;

    public Figure(AnimatorController controller, Avatar? avatar = null)
    {
        Root = App.CreateObject("Figure");
        Hips = App.CreateObject("Hips", Root.Transform).Transform;
        Spine = App.CreateObject("Spine", Hips).Transform;
        Chest = App.CreateObject("Chest", Spine).Transform;
        Head = App.CreateObject("Head", Chest).Transform;
        RightHand = App.CreateObject("RightHand", Chest).Transform;
        Hips.LocalPosition = new Vector3(0, 1, 0);
        Spine.LocalPosition = new Vector3(0, 0.2f, 0);
        Animator = Root.AddComponent<Animator>();
        Animator.Avatar = avatar;
        Animator.Controller = controller;
    }

    /// <summary>A clip that holds one bone at a fixed local position for its whole length.</summary>
    public static AnimationClip Hold(string name, string bone, Vector3 position, float length = 1f, bool loop = true)
    {
        var clip = new AnimationClip(name, length, loop);
        clip.Track(bone).PositionKey(0, position).PositionKey(length, position);
        return clip;
    }

    /// <summary>A clip that moves one bone's x from 0 to <paramref name="length"/> over its length (x equals clip time).</summary>
    public static AnimationClip Ramp(string name, string bone, float length = 1f, bool loop = true)
    {
        var clip = new AnimationClip(name, length, loop);
        clip.Track(bone).PositionKey(0, Vector3.Zero).PositionKey(length, new Vector3(length, 0, 0));
        return clip;
    }

    public void Frames(int count, float dt)
    {
        for (int i = 0; i < count; i++) App.Step(dt);
    }

    public void Dispose() => App.Dispose();
}
