using System.Numerics;
using Hedgerow.Game.Content.Soldier;

namespace Hedgerow.Game.Content.Animation;

/// <summary>
/// Poses the soldier's arms by reaching for points: a two-bone solver that turns the upper arm and forearm so the
/// wrist lands on a target, with the elbow bent toward a hint direction. Works in the figure's own space with
/// the spine upright, which is how the holding poses are authored.
/// </summary>
public static class ArmSolver
{
    /// <summary>Local rotations of the upper arm and forearm, and the hand's resulting rotation in figure space.</summary>
    public readonly record struct ArmPose(Quaternion UpperArm, Quaternion LowerArm, Quaternion HandWorld, Vector3 WristWorld);

    public static ArmPose Reach(bool right, Vector3 target, Vector3 elbowHint, Quaternion parentWorld = default)
    {
        if (parentWorld == default) parentWorld = Quaternion.Identity;
        int upper = right ? SoldierSkeleton.UpperArmR : SoldierSkeleton.UpperArmL;
        int lower = right ? SoldierSkeleton.LowerArmR : SoldierSkeleton.LowerArmL;
        int hand = right ? SoldierSkeleton.HandR : SoldierSkeleton.HandL;
        var shoulder = SoldierSkeleton.BindPosition(upper);
        float l1 = SoldierSkeleton.Bones[lower].LocalPosition.Length();
        float l2 = SoldierSkeleton.Bones[hand].LocalPosition.Length();
        var bindDir = right ? Vector3.UnitX : -Vector3.UnitX;

        var toTarget = target - shoulder;
        float d = Math.Clamp(toTarget.Length(), 0.05f, l1 + l2 - 0.002f);
        var dir = Vector3.Normalize(toTarget);
        float cosA = Math.Clamp((l1 * l1 + d * d - l2 * l2) / (2 * l1 * d), -1f, 1f);
        float sinA = MathF.Sqrt(1 - cosA * cosA);
        var perp = elbowHint - Vector3.Dot(elbowHint, dir) * dir;
        perp = perp.LengthSquared() < 1e-6f ? Vector3.Normalize(Vector3.Cross(dir, Vector3.UnitZ)) : Vector3.Normalize(perp);
        var elbow = shoulder + dir * cosA * l1 + perp * sinA * l1;
        var wrist = shoulder + dir * d;

        var upperWorld = FromTo(bindDir, Vector3.Normalize(elbow - shoulder));
        var lowerWorldRaw = FromTo(bindDir, Vector3.Normalize(wrist - elbow));
        // Keep the forearm's twist close to the upper arm's so the hand does not flip over.
        var lowerWorld = AlignTwist(upperWorld, lowerWorldRaw, bindDir);
        var upperLocal = Quaternion.Normalize(Quaternion.Inverse(parentWorld) * upperWorld);
        var lowerLocal = Quaternion.Normalize(Quaternion.Inverse(upperWorld) * lowerWorld);
        return new ArmPose(upperLocal, lowerLocal, lowerWorld, wrist);
    }

    /// <summary>The shortest rotation taking unit vector <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float d = Vector3.Dot(from, to);
        if (d > 0.99999f) return Quaternion.Identity;
        if (d < -0.99999f)
        {
            var axis = Vector3.Cross(from, Vector3.UnitY);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(from, Vector3.UnitZ);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(c, 1 + d));
    }

    private static Quaternion AlignTwist(Quaternion reference, Quaternion target, Vector3 boneAxis)
    {
        // Rotate the target about its own bone axis so its "up" matches the reference's as far as possible.
        var axisWorld = Vector3.Transform(boneAxis, target);
        var refUp = Vector3.Transform(Vector3.UnitY, reference);
        var curUp = Vector3.Transform(Vector3.UnitY, target);
        refUp -= Vector3.Dot(refUp, axisWorld) * axisWorld;
        curUp -= Vector3.Dot(curUp, axisWorld) * axisWorld;
        if (refUp.LengthSquared() < 1e-6f || curUp.LengthSquared() < 1e-6f) return target;
        refUp = Vector3.Normalize(refUp);
        curUp = Vector3.Normalize(curUp);
        float angle = MathF.Atan2(Vector3.Dot(Vector3.Cross(curUp, refUp), axisWorld), Vector3.Dot(curUp, refUp));
        return Quaternion.Normalize(Quaternion.CreateFromAxisAngle(axisWorld, angle) * target);
    }
}
