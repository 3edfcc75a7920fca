using System.Numerics;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Content.Geometry;

namespace Hedgerow.Game.Content.Soldier;

/// <summary>A hit volume on one bone: a capsule along the bone's axis in the bone's own space.</summary>
public sealed record BodyPartCollider(int Bone, Vector3 Center, float Radius, float Height, int Direction);

/// <summary>The soldier's meshes: the skinned full body, two proxies for distance, the two helmets and the first-person throwing arm.</summary>
public sealed record SoldierMeshes(
    Mesh Body,
    Mesh ProxyNear,
    Mesh ProxyFar,
    Mesh HelmetGer,
    Mesh HelmetBrit,
    Mesh ThrowerArm,
    IReadOnlyList<BodyPartCollider> Colliders);

/// <summary>
/// Builds the soldier from tapered segments around the bones of <see cref="SoldierSkeleton"/>. Each vertex follows
/// one bone fully (rigid skinning reads cleanly at this level of detail), and the UVs point into <see cref="TeamAtlas"/> cells.
/// </summary>
public static class SoldierBodyGenerator
{
    public static SoldierMeshes Build()
    {
        var b = new MeshBuilder { Color = Color.White };
        Vector3 P(int bone) => SoldierSkeleton.BindPosition(bone);

        void Segment(int bone, Vector3 from, Vector3 to, float r0, float r1, TeamAtlas.Cell cell, int sides = 8)
        {
            b.Bone = bone;
            int start = b.VertexCount;
            b.CylinderBetween(from, to, r0, r1, sides);
            b.RemapUv(start, cell.Map);
        }
        void Blob(int bone, Vector3 c, Vector3 r, TeamAtlas.Cell cell, int slices = 8, int stacks = 5)
        {
            b.Bone = bone;
            int start = b.VertexCount;
            b.Sphere(c, r, slices, stacks);
            b.RemapUv(start, cell.Map);
        }
        void Block(int bone, Vector3 c, Vector3 size, TeamAtlas.Cell cell)
        {
            b.Bone = bone;
            int start = b.VertexCount;
            b.Box(c, size);
            b.RemapUv(start, cell.Map);
        }

        // Torso: hips, belly and chest, with a belt and webbing straps.
        Blob(SoldierSkeleton.Hips, P(SoldierSkeleton.Hips) + new Vector3(0, 0.02f, 0), new Vector3(0.17f, 0.11f, 0.11f), TeamAtlas.Trousers);
        Segment(SoldierSkeleton.Spine, P(SoldierSkeleton.Spine) - new Vector3(0, 0.06f, 0), P(SoldierSkeleton.Chest), 0.15f, 0.16f, TeamAtlas.Jacket, 10);
        Blob(SoldierSkeleton.Chest, P(SoldierSkeleton.Chest) + new Vector3(0, 0.1f, 0), new Vector3(0.2f, 0.16f, 0.13f), TeamAtlas.Jacket, 10, 6);
        Segment(SoldierSkeleton.Spine, P(SoldierSkeleton.Spine) - new Vector3(0, 0.05f, 0), P(SoldierSkeleton.Spine) + new Vector3(0, 0.01f, 0), 0.158f, 0.158f, TeamAtlas.Webbing, 10);
        Block(SoldierSkeleton.Chest, P(SoldierSkeleton.Chest) + new Vector3(0.08f, 0.08f, 0.125f), new Vector3(0.05f, 0.34f, 0.02f), TeamAtlas.Webbing);
        Block(SoldierSkeleton.Chest, P(SoldierSkeleton.Chest) + new Vector3(-0.08f, 0.08f, 0.125f), new Vector3(0.05f, 0.34f, 0.02f), TeamAtlas.Webbing);
        Block(SoldierSkeleton.Spine, P(SoldierSkeleton.Spine) + new Vector3(0.1f, -0.02f, 0.13f), new Vector3(0.08f, 0.07f, 0.05f), TeamAtlas.Webbing);
        Block(SoldierSkeleton.Spine, P(SoldierSkeleton.Spine) + new Vector3(-0.1f, -0.02f, 0.13f), new Vector3(0.08f, 0.07f, 0.05f), TeamAtlas.Webbing);
        // Neck and head with a face.
        Segment(SoldierSkeleton.Neck, P(SoldierSkeleton.Neck), P(SoldierSkeleton.Head), 0.055f, 0.05f, TeamAtlas.Skin);
        Blob(SoldierSkeleton.Head, P(SoldierSkeleton.Head) + new Vector3(0, 0.1f, 0.01f), new Vector3(0.1f, 0.12f, 0.11f), TeamAtlas.Skin, 10, 7);
        Blob(SoldierSkeleton.Head, P(SoldierSkeleton.Head) + new Vector3(0, 0.15f, -0.02f), new Vector3(0.095f, 0.07f, 0.1f), TeamAtlas.Hair, 8, 4);
        Block(SoldierSkeleton.Head, P(SoldierSkeleton.Head) + new Vector3(0, 0.09f, 0.115f), new Vector3(0.025f, 0.04f, 0.03f), TeamAtlas.Skin);
        // Arms with a team band on each upper sleeve.
        foreach (var (sh, up, lo, hand) in new[]
        {
            (SoldierSkeleton.ShoulderL, SoldierSkeleton.UpperArmL, SoldierSkeleton.LowerArmL, SoldierSkeleton.HandL),
            (SoldierSkeleton.ShoulderR, SoldierSkeleton.UpperArmR, SoldierSkeleton.LowerArmR, SoldierSkeleton.HandR),
        })
        {
            Blob(sh, P(up), new Vector3(0.075f, 0.075f, 0.075f), TeamAtlas.Sleeve, 7, 4);
            Segment(up, P(up), P(lo), 0.066f, 0.055f, TeamAtlas.Sleeve);
            var band = Vector3.Lerp(P(up), P(lo), 0.28f);
            Segment(up, band, band + (P(lo) - P(up)) * 0.12f, 0.069f, 0.067f, TeamAtlas.Band);
            Segment(lo, P(lo), P(hand), 0.054f, 0.045f, TeamAtlas.Sleeve);
            Block(hand, P(hand) + (P(hand) - P(lo)) * 0.25f, new Vector3(0.1f, 0.04f, 0.09f), TeamAtlas.Skin);
        }
        // Legs and boots.
        foreach (var (up, lo, foot) in new[]
        {
            (SoldierSkeleton.UpperLegL, SoldierSkeleton.LowerLegL, SoldierSkeleton.FootL),
            (SoldierSkeleton.UpperLegR, SoldierSkeleton.LowerLegR, SoldierSkeleton.FootR),
        })
        {
            Segment(up, P(up), P(lo), 0.088f, 0.068f, TeamAtlas.Trousers);
            Segment(lo, P(lo), P(foot) + new Vector3(0, 0.1f, 0), 0.064f, 0.055f, TeamAtlas.Trousers);
            Segment(lo, P(foot) + new Vector3(0, 0.1f, 0), P(foot) + new Vector3(0, 0.2f, 0), 0.056f, 0.058f, TeamAtlas.Boots);
            Block(foot, P(foot) + new Vector3(0, 0.01f, 0.05f), new Vector3(0.1f, 0.09f, 0.26f), TeamAtlas.Boots);
        }
        b.Bone = -1;
        var body = b.Build("SoldierBody", keepColors: false, SoldierSkeleton.BindPoses());

        return new SoldierMeshes(body, Proxy(true, "SoldierProxyNear"), Proxy(false, "SoldierProxyFar"), HelmetGer(), HelmetBrit(), ThrowerArm(), Colliders());
    }

    /// <summary>
    /// Distance proxy: a blocky figure in a unit-high box centred on its origin. The soldier scales and places it by
    /// stance (standing: ×(0.5, 2, 0.5) at (0, 1, 0)), so one mesh serves every stance; the parts are laid out here
    /// in metres of that standing figure and divided back by the scale. Legs, arms and head stay apart so the
    /// figure reads as a person, not a post, at fifty metres; the far proxy keeps only legs, body and head.
    /// </summary>
    private static Mesh Proxy(bool near, string name)
    {
        var unit = new Vector3(1f / 0.5f, 1f / 2f, 1f / 0.5f);
        var b = new MeshBuilder { Color = Color.White };
        void Part(Vector3 minMetres, Vector3 maxMetres, TeamAtlas.Cell cell)
        {
            int start = b.VertexCount;
            // Metres above the feet and off the middle line → the unit box (feet at y = −0.5).
            b.BoxMinMax((minMetres - new Vector3(0, 1f, 0)) * unit, (maxMetres - new Vector3(0, 1f, 0)) * unit);
            b.RemapUv(start, cell.Map);
        }
        if (near)
        {
            Part(new Vector3(-0.2f, 0f, -0.09f), new Vector3(-0.04f, 0.9f, 0.09f), TeamAtlas.Trousers);
            Part(new Vector3(0.04f, 0f, -0.09f), new Vector3(0.2f, 0.9f, 0.09f), TeamAtlas.Trousers);
            Part(new Vector3(-0.21f, 0.88f, -0.12f), new Vector3(0.21f, 1.5f, 0.12f), TeamAtlas.Jacket);
            Part(new Vector3(-0.31f, 0.86f, -0.07f), new Vector3(-0.21f, 1.48f, 0.07f), TeamAtlas.Sleeve);
            Part(new Vector3(0.21f, 0.86f, -0.07f), new Vector3(0.31f, 1.48f, 0.07f), TeamAtlas.Sleeve);
            Part(new Vector3(-0.05f, 1.5f, -0.05f), new Vector3(0.05f, 1.56f, 0.05f), TeamAtlas.Skin);
            int head = b.VertexCount;
            b.Sphere(new Vector3(0, 1.67f - 1f, 0) * unit, new Vector3(0.12f, 0.13f, 0.13f) * unit, 8, 4);
            b.RemapUv(head, TeamAtlas.Helmet.Map);
        }
        else
        {
            Part(new Vector3(-0.19f, 0f, -0.09f), new Vector3(0.19f, 0.9f, 0.09f), TeamAtlas.Trousers);
            Part(new Vector3(-0.27f, 0.88f, -0.12f), new Vector3(0.27f, 1.5f, 0.12f), TeamAtlas.Jacket);
            Part(new Vector3(-0.12f, 1.52f, -0.12f), new Vector3(0.12f, 1.78f, 0.12f), TeamAtlas.Helmet);
        }
        return b.Build(name, keepColors: false);
    }

    /// <summary>Deep steel helmet with a flared skirt over the neck and ears (the Red side's).</summary>
    private static Mesh HelmetGer()
    {
        var b = new MeshBuilder { Color = Color.White };
        b.Sphere(new Vector3(0, 0.02f, 0), new Vector3(0.125f, 0.11f, 0.14f), 12, 6);
        b.Cylinder(new Vector3(0, -0.07f, -0.005f), 0.09f, 0.155f, 0.126f, 12, capBottom: false, capTop: false);
        b.RemapUv(0, TeamAtlas.Helmet.Map);
        return b.Build("helmetGer", keepColors: false);
    }

    /// <summary>Shallow bowl with a wide flat brim (the Blue side's).</summary>
    private static Mesh HelmetBrit()
    {
        var b = new MeshBuilder { Color = Color.White };
        b.Sphere(new Vector3(0, 0.0f, 0), new Vector3(0.12f, 0.085f, 0.13f), 12, 5);
        b.Cylinder(new Vector3(0, -0.012f, 0), 0.012f, 0.19f, 0.17f, 14, capBottom: true, capTop: true);
        b.RemapUv(0, TeamAtlas.Helmet.Map);
        return b.Build("helmetBrit", keepColors: false);
    }

    /// <summary>The first-person left arm that swings a grenade; it hangs from the view, reaching forward along +Z.</summary>
    private static Mesh ThrowerArm()
    {
        var b = new MeshBuilder { Color = Color.White };
        b.CylinderBetween(new Vector3(0, 0, -0.1f), new Vector3(0, 0, 0.3f), 0.045f, 0.04f, 8);
        b.RemapUv(0, TeamAtlas.Sleeve.Map);
        int s = b.VertexCount;
        b.CylinderBetween(new Vector3(0, 0, 0.3f), new Vector3(0, 0, 0.42f), 0.034f, 0.034f, 8);
        b.Box(new Vector3(0, 0, 0.46f), new Vector3(0.05f, 0.045f, 0.08f));
        b.RemapUv(s, TeamAtlas.Skin.Map);
        return b.Build("Thrower_Hand_Left", keepColors: false);
    }

    /// <summary>Hit volumes: head, chest, belly, hips, both upper and lower arms and legs. Direction: 0 X, 1 Y, 2 Z.</summary>
    private static IReadOnlyList<BodyPartCollider> Colliders() => new[]
    {
        new BodyPartCollider(SoldierSkeleton.Head, new Vector3(0, 0.1f, 0.01f), 0.12f, 0.26f, 1),
        new BodyPartCollider(SoldierSkeleton.Chest, new Vector3(0, 0.1f, 0), 0.17f, 0.36f, 0),
        new BodyPartCollider(SoldierSkeleton.Spine, new Vector3(0, 0.08f, 0), 0.16f, 0.34f, 0),
        new BodyPartCollider(SoldierSkeleton.Hips, new Vector3(0, 0f, 0), 0.15f, 0.34f, 0),
        new BodyPartCollider(SoldierSkeleton.UpperArmL, new Vector3(-0.14f, 0, 0), 0.07f, 0.3f, 0),
        new BodyPartCollider(SoldierSkeleton.LowerArmL, new Vector3(-0.14f, 0, 0), 0.06f, 0.3f, 0),
        new BodyPartCollider(SoldierSkeleton.UpperArmR, new Vector3(0.14f, 0, 0), 0.07f, 0.3f, 0),
        new BodyPartCollider(SoldierSkeleton.LowerArmR, new Vector3(0.14f, 0, 0), 0.06f, 0.3f, 0),
        new BodyPartCollider(SoldierSkeleton.UpperLegL, new Vector3(0, -0.22f, 0), 0.09f, 0.46f, 1),
        new BodyPartCollider(SoldierSkeleton.LowerLegL, new Vector3(0, -0.2f, 0), 0.07f, 0.44f, 1),
        new BodyPartCollider(SoldierSkeleton.UpperLegR, new Vector3(0, -0.22f, 0), 0.09f, 0.46f, 1),
        new BodyPartCollider(SoldierSkeleton.LowerLegR, new Vector3(0, -0.2f, 0), 0.07f, 0.44f, 1),
    };
}
