using System.Numerics;

namespace Hedgerow.Game.Content.Soldier;

/// <summary>One bone of the soldier: its name, parent index (-1 for the root) and bind position relative to the parent.</summary>
public sealed record BoneDef(string Name, int Parent, Vector3 LocalPosition);

/// <summary>
/// The soldier's humanoid skeleton in its bind pose: standing, arms out to the sides, facing +Z, feet at the
/// origin. Bone rotations are identity in the bind pose, so a bone's bind matrix is a translation to its world position.
/// </summary>
public static class SoldierSkeleton
{
    public const int Hips = 0, Spine = 1, Chest = 2, Neck = 3, Head = 4;
    public const int ShoulderL = 5, UpperArmL = 6, LowerArmL = 7, HandL = 8;
    public const int ShoulderR = 9, UpperArmR = 10, LowerArmR = 11, HandR = 12;
    public const int UpperLegL = 13, LowerLegL = 14, FootL = 15;
    public const int UpperLegR = 16, LowerLegR = 17, FootR = 18;

    public static readonly IReadOnlyList<BoneDef> Bones = new BoneDef[]
    {
        new("Hips", -1, new Vector3(0, 0.98f, 0)),
        new("Spine", Hips, new Vector3(0, 0.1f, 0)),
        new("Chest", Spine, new Vector3(0, 0.2f, 0)),
        new("Neck", Chest, new Vector3(0, 0.24f, 0)),
        new("Head", Neck, new Vector3(0, 0.1f, 0.01f)),
        new("Shoulder_L", Chest, new Vector3(-0.06f, 0.18f, 0)),
        new("UpperArm_L", ShoulderL, new Vector3(-0.14f, 0, 0)),
        new("LowerArm_L", UpperArmL, new Vector3(-0.28f, 0, 0)),
        new("Hand_L", LowerArmL, new Vector3(-0.26f, 0, 0)),
        new("Shoulder_R", Chest, new Vector3(0.06f, 0.18f, 0)),
        new("UpperArm_R", ShoulderR, new Vector3(0.14f, 0, 0)),
        new("LowerArm_R", UpperArmR, new Vector3(0.28f, 0, 0)),
        new("Hand_R", LowerArmR, new Vector3(0.26f, 0, 0)),
        new("UpperLeg_L", Hips, new Vector3(-0.1f, -0.05f, 0)),
        new("LowerLeg_L", UpperLegL, new Vector3(0, -0.44f, 0.01f)),
        new("Foot_L", LowerLegL, new Vector3(0, -0.42f, -0.02f)),
        new("UpperLeg_R", Hips, new Vector3(0.1f, -0.05f, 0)),
        new("LowerLeg_R", UpperLegR, new Vector3(0, -0.44f, 0.01f)),
        new("Foot_R", LowerLegR, new Vector3(0, -0.42f, -0.02f)),
    };

    public static int IndexOf(string name)
    {
        for (int i = 0; i < Bones.Count; i++)
            if (Bones[i].Name == name) return i;
        return -1;
    }

    /// <summary>World position of a bone in the bind pose.</summary>
    public static Vector3 BindPosition(int bone)
    {
        Vector3 p = Vector3.Zero;
        for (int b = bone; b >= 0; b = Bones[b].Parent) p += Bones[b].LocalPosition;
        return p;
    }

    /// <summary>Inverse bind matrices: world-to-bone in the bind pose, one per bone, in bone order.</summary>
    public static Matrix4x4[] BindPoses()
    {
        var m = new Matrix4x4[Bones.Count];
        for (int i = 0; i < m.Length; i++) m[i] = Matrix4x4.CreateTranslation(-BindPosition(i));
        return m;
    }
}
