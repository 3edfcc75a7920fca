using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Game.Content;
using Hedgerow.Game.Content.Animation;
using Hedgerow.Game.Content.Soldier;
using Hedgerow.Game.Content.Templates;

namespace Hedgerow.Game.Tests.Content;

/// <summary>
/// The death clips fall away from the shot: the animator's "Mirror" flag (a shot from the right) plays the clip
/// as made, a shot from the left its exact mirror image across the body's middle plane.
/// </summary>
public class DeathClipTests
{
    private static readonly GameContent Content = GameContent.Get();

    /// <summary>Every bone's position in the soldier's own frame after the death has run for 2 s.</summary>
    private static Vector3[] PoseAfterDeath(string state, bool mirror)
    {
        using var app = new Application(new ApplicationOptions { Name = "death" });
        var templates = GameTemplates.For(app, Content);
        SoldierRig? rig = null;
        var go = app.Instantiate(new Template("Body", root => rig = SoldierTemplates.BuildBot(root, Content, templates.Mixer)),
            new Vector3(3, 0, -2), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f));
        rig!.Body.IsKinematic = true;
        var animator = rig.BodyAnimator;
        app.Step(1 / 60f);
        animator.SetBool("Mirror", mirror);
        animator.Play(state, 0, 0f);
        for (int i = 0; i < 120; i++) app.Step(1 / 60f);
        return SoldierSkeleton.Bones.Select(b => go.Transform.InverseTransformPoint(go.Transform.FindDeep(b.Name)!.Position)).ToArray();
    }

    [Theory]
    [InlineData("Death_Front")]
    [InlineData("Death_Back")]
    [InlineData("Death_Moving_Front")]
    [InlineData("Death_Moving_Back")]
    [InlineData("Death_Moving_Left")]
    [InlineData("Death_Prone")]
    public void A_shot_from_the_left_plays_the_mirror_image_of_a_shot_from_the_right(string state)
    {
        var right = PoseAfterDeath(state, mirror: true);
        var left = PoseAfterDeath(state, mirror: false);
        bool differs = false;
        for (int b = 0; b < right.Length; b++)
        {
            var m = left[SoldierAnimations.MirrorBone(b)];
            var reflected = new Vector3(-m.X, m.Y, m.Z);
            Assert.True(Vector3.Distance(right[b], reflected) < 0.01f,
                $"{SoldierSkeleton.Bones[b].Name}: {right[b]} against the mirror image {reflected}");
            if (Vector3.Distance(right[b], left[b]) > 0.05f) differs = true;
        }
        Assert.True(differs, "the two sides of the death look the same: nothing is mirrored");
    }

    [Theory]
    [InlineData("Death_Moving_Left", true, -1)]
    [InlineData("Death_Moving_Left", false, 1)]
    [InlineData("Death_Front", true, -1)]
    [InlineData("Death_Front", false, 1)]
    public void The_body_goes_down_away_from_the_side_the_shot_came_from(string state, bool shotFromRight, int side)
    {
        var pose = PoseAfterDeath(state, shotFromRight);
        var head = pose[SoldierSkeleton.Head];
        Assert.True(head.Y < 0.8f, $"the head is still up at {head}");
        // Right is +X in the soldier's frame: a shot from the right sends the head to the left.
        Assert.Equal(side, Math.Sign(head.X));
    }

    [Fact]
    public void Mirror_bones_pair_left_with_right_and_keep_the_middle()
    {
        Assert.Equal(SoldierSkeleton.HandR, SoldierAnimations.MirrorBone(SoldierSkeleton.HandL));
        Assert.Equal(SoldierSkeleton.UpperLegL, SoldierAnimations.MirrorBone(SoldierSkeleton.UpperLegR));
        Assert.Equal(SoldierSkeleton.Head, SoldierAnimations.MirrorBone(SoldierSkeleton.Head));
        for (int b = 0; b < SoldierSkeleton.Bones.Count; b++)
        {
            int m = SoldierAnimations.MirrorBone(b);
            Assert.Equal(b, SoldierAnimations.MirrorBone(m));
            var p = SoldierSkeleton.BindPosition(b);
            Assert.Equal(new Vector3(-p.X, p.Y, p.Z), SoldierSkeleton.BindPosition(m));
        }
    }
}
