/*
 * Checks how a second animation layer is laid over the base layer, and how the Animator shares
 * bones with other code. Layered builds a base layer that poses Hips and Chest, and an Upper layer
 * that poses the same bones differently but is masked to the spine. Tests change the weight or add
 * states, step a Figure and read the bones back. The later tests cover the order of bone writes
 * within a frame, bone lookup by role, and a disabled Animator.
 */
using System.Numerics;
using Hedgerow.Engine.Animation;
using Hedgerow.Engine.Core;

namespace Hedgerow.Engine.Tests.Animation;

public class LayerTests
{
    private static AnimatorController Layered(float defaultWeight = 0f)
    {
        var c = new AnimatorController("body");
        var baseClip = new AnimationClip("base", 1, true);
        baseClip.Track("Hips").PositionKey(0, new Vector3(0, 1, 0));
        baseClip.Track("Chest").PositionKey(0, Vector3.Zero);
        c.BaseLayer.AddState("Idle", baseClip);

        // Including Spine also takes in Chest, its child in Figure. Hips is the parent of Spine
        // and stays outside the mask.
        var upper = c.AddLayer("Upper", defaultWeight, new AvatarMask("upper").Include("Spine"));
        var hold = new AnimationClip("hold", 1, true);
        hold.Track("Hips").PositionKey(0, new Vector3(0, 5, 0)); // outside the mask: must not move
        hold.Track("Chest").PositionKey(0, new Vector3(0, 0, 4));
        upper.AddState("Hold", hold);
        return c;
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 1f)]
    [InlineData(0.5f, 2f)]
    [InlineData(1f, 4f)]
    public void LayerWeightBlendsItsPoseOverTheLayersBelowInsideItsMask(float weight, float expectedChestZ)
    {
        using var f = new Figure(Layered());
        f.Animator.SetLayerWeight(1, weight);
        f.App.Step(0.02f);

        // The base layer has Chest at z 0 and Upper has it at z 4, so a weight of 0.25 gives 1.
        Assert.Equal(expectedChestZ, f.Chest.LocalPosition.Z, 5);
        // Hips keeps the base height of 1 even at full weight, though the upper clip asks for 5.
        Assert.Equal(new Vector3(0, 1, 0), f.Hips.LocalPosition);
        Assert.Equal(weight, f.Animator.GetLayerWeight(1));
    }

    [Fact]
    public void BaseLayerWeightStaysOneAndWeightsAreClamped()
    {
        using var f = new Figure(Layered(defaultWeight: 0.5f));
        Assert.Equal(0.5f, f.Animator.GetLayerWeight(1));
        f.Animator.SetLayerWeight(0, 0f);
        f.Animator.SetLayerWeight(1, 3f);
        // The 0 set on the base layer is ignored, and the 3 set on Upper is cut to 1.
        Assert.Equal(1f, f.Animator.GetLayerWeight(0));
        Assert.Equal(1f, f.Animator.GetLayerWeight(1));
        // A layer index that does not exist reads as 0 and does not throw.
        Assert.Equal(0f, f.Animator.GetLayerWeight(7));
    }

    [Fact]
    public void PlayOnEveryLayerWithTheState()
    {
        // Full weight lets the pose of the upper layer show unblended on Chest.
        var c = Layered(1f);
        c.BaseLayer.AddState("Circle", Figure.Ramp("circle-base", "Hips"));
        c.Layers[1].AddState("Circle", Figure.Ramp("circle-upper", "Chest"));
        using var f = new Figure(c);
        // Layer -1 starts the state on both layers, which each have their own Circle. The ramps
        // last 1 s, so normalised time 0.25 puts x at 0.25.
        f.Animator.Play("Circle", -1, 0.25f);
        f.Animator.Evaluate(0f);

        Assert.True(f.Animator.GetCurrentAnimatorStateInfo(0).IsName("Circle"));
        // IsName also accepts the state name prefixed with its layer name.
        Assert.True(f.Animator.GetCurrentAnimatorStateInfo(1).IsName("Upper.Circle"));
        Assert.Equal(0.25f, f.Hips.LocalPosition.X, 5);
        Assert.Equal(0.25f, f.Chest.LocalPosition.X, 5);
    }

    [Fact]
    public void BonesOverriddenInLateUpdateKeepTheOverrideForThatFrame()
    {
        using var f = new Figure(Layered());
        var lookAt = f.Root.AddComponent<ChestOverride>();
        lookAt.Chest = f.Chest;
        f.App.Step(0.02f);

        // Within one step, Update writes 3, the Animator overwrites it with 0, and LateUpdate
        // writes 7, which stays.
        Assert.Equal(new Vector3(7, 7, 7), f.Chest.LocalPosition);
        Assert.Equal(Vector3.Zero, lookAt.PoseBeforeOverride); // the animator posed it after Update's write
    }

    private sealed class ChestOverride : Component
    {
        /// <summary>
        /// Must be set after AddComponent and before the first step, since both callbacks use it
        /// unchecked.
        /// </summary>
        public Transform Chest = null!;
        /// <summary>
        /// Starts at -1 on each axis, so a zero found later can only have been read from the bone.
        /// </summary>
        public Vector3 PoseBeforeOverride = new(-1);

        protected internal override void Update() => Chest.LocalPosition = new Vector3(3, 3, 3);

        protected internal override void LateUpdate()
        {
            PoseBeforeOverride = Chest.LocalPosition;
            Chest.LocalPosition = new Vector3(7, 7, 7);
        }
    }

    [Fact]
    public void HumanoidBonesAreFoundByRole()
    {
        var avatar = new Avatar("soldier").Map(HumanBone.Spine, "Spine").Map(HumanBone.RightHand, "RightHand");
        using var f = new Figure(Layered(), avatar);

        Assert.Same(f.Spine, f.Animator.GetBoneTransform(HumanBone.Spine));
        Assert.Same(f.RightHand, f.Animator.GetBoneTransform(HumanBone.RightHand));
        // A role the avatar does not map gives null.
        Assert.Null(f.Animator.GetBoneTransform(HumanBone.LeftFoot));
    }

    [Fact]
    public void DisabledAnimatorLeavesBonesAlone()
    {
        using var f = new Figure(Layered());
        f.App.Step(0.02f);
        f.Animator.Enabled = false;
        f.Hips.LocalPosition = new Vector3(9, 9, 9);
        f.App.Step(0.02f);

        // An enabled Animator would have put Hips back at (0, 1, 0).
        Assert.Equal(new Vector3(9, 9, 9), f.Hips.LocalPosition);
    }
}
