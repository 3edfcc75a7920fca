/*
 * Builds a low-detail humanoid from three tables that share one index: entry i of the names, the
 * rig and the boxes describes the same bone. BuildMesh bakes the boxes into one mesh in bind pose,
 * storing that index in the vertex weights and bind poses. Create then makes one object per rig
 * entry in the same order and hands them to the renderer with the mesh. Adding or reordering a
 * bone therefore means changing all three tables together, and meshes built earlier no longer
 * match.
 */
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Demo;

/// <summary>
/// A blocky soldier built in code: a bone hierarchy and one skinned mesh whose boxes each follow one bone.
/// Stands in for an imported character until animated content exists.
/// </summary>
public static class ProceduralFigure
{
    /// <summary>
    /// FigureAnimations keys its tracks and avatar by these exact strings, so a rename must be made
    /// there too.
    /// </summary>
    public static readonly string[] BoneNames =
    {
        "Hips", "Spine", "Chest", "Head", "UpperArm.L", "LowerArm.L", "UpperArm.R", "LowerArm.R",
        "UpperLeg.L", "LowerLeg.L", "UpperLeg.R", "LowerLeg.R",
    };

    // Parent index and local position of each bone, in bind pose.
    private static readonly (int Parent, Vector3 Local)[] Rig =
    {
        (-1, new Vector3(0, 0.95f, 0)),
        (0, new Vector3(0, 0.1f, 0)),
        (1, new Vector3(0, 0.25f, 0)),
        (2, new Vector3(0, 0.3f, 0)),
        (2, new Vector3(-0.25f, 0.22f, 0)),
        (4, new Vector3(0, -0.3f, 0)),
        (2, new Vector3(0.25f, 0.22f, 0)),
        (6, new Vector3(0, -0.3f, 0)),
        (0, new Vector3(-0.1f, -0.05f, 0)),
        (8, new Vector3(0, -0.45f, 0)),
        (0, new Vector3(0.1f, -0.05f, 0)),
        (10, new Vector3(0, -0.45f, 0)),
    };

    // The box each bone carries (size, centre in bone space) and its colour.
    private static readonly (Vector3 Size, Vector3 Centre, int Paint)[] Parts =
    {
        (new Vector3(0.32f, 0.16f, 0.2f), new Vector3(0, 0, 0), 2),
        (new Vector3(0.3f, 0.26f, 0.18f), new Vector3(0, 0.12f, 0), 1),
        (new Vector3(0.42f, 0.3f, 0.24f), new Vector3(0, 0.12f, 0), 1),
        (new Vector3(0.2f, 0.25f, 0.22f), new Vector3(0, 0.13f, 0), 0),
        (new Vector3(0.11f, 0.3f, 0.11f), new Vector3(0, -0.14f, 0), 1),
        (new Vector3(0.1f, 0.3f, 0.1f), new Vector3(0, -0.15f, 0), 0),
        (new Vector3(0.11f, 0.3f, 0.11f), new Vector3(0, -0.14f, 0), 1),
        (new Vector3(0.1f, 0.3f, 0.1f), new Vector3(0, -0.15f, 0), 0),
        (new Vector3(0.14f, 0.45f, 0.14f), new Vector3(0, -0.22f, 0), 2),
        (new Vector3(0.12f, 0.45f, 0.12f), new Vector3(0, -0.24f, 0.02f), 3),
        (new Vector3(0.14f, 0.45f, 0.14f), new Vector3(0, -0.22f, 0), 2),
        (new Vector3(0.12f, 0.45f, 0.12f), new Vector3(0, -0.24f, 0.02f), 3),
    };

    /// <summary>Builds the skinned mesh once; every figure can share it.</summary>
    public static Mesh BuildMesh(Color uniform)
    {
        // Indexed by the Paint number of each box. The uniform colour is baked into the vertices,
        // so figures in different uniforms need separate meshes.
        var paints = new[] { new Color(0.85f, 0.68f, 0.55f), uniform, uniform * 0.7f, new Color(0.15f, 0.13f, 0.1f) };
        var bindWorld = new Matrix4x4[Rig.Length];
        // A parent must come before its children in the table, because its matrix is read here
        // already finished.
        for (int i = 0; i < Rig.Length; i++)
        {
            var local = Matrix4x4.CreateTranslation(Rig[i].Local);
            // The child's offset goes on the left, so it applies before the parent's. Heights add
            // up along the chain: the head sits at 0.95 + 0.1 + 0.25 + 0.3 = 1.6.
            bindWorld[i] = Rig[i].Parent < 0 ? local : local * bindWorld[Rig[i].Parent];
        }
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color>();
        var weights = new List<BoneWeight>();
        var indices = new List<int>();
        for (int bone = 0; bone < Parts.Length; bone++)
        {
            var box = Primitives.Cube(Parts[bone].Size);
            // Moves the box from its own centre into bone space, then into the space of the whole
            // mesh.
            var place = Matrix4x4.CreateTranslation(Parts[bone].Centre) * bindWorld[bone];
            int baseIndex = vertices.Count;
            for (int v = 0; v < box.Vertices.Length; v++)
            {
                vertices.Add(Vector3.Transform(box.Vertices[v], place));
                // Normals are copied unchanged because the bind pose holds only translations; a
                // rotation added to the rig would have to turn them as well.
                normals.Add(box.Normals[v]);
                colors.Add(paints[Parts[bone].Paint]);
                // The full weight goes to one bone, so boxes stay rigid and do not bend at joints.
                // The other three slots name bone 0 but carry no weight.
                weights.Add(new BoneWeight(bone, 0, 0, 0, 1f, 0f, 0f, 0f));
            }
            foreach (int i in box.Indices) indices.Add(baseIndex + i);
        }
        var bindPoses = new Matrix4x4[Rig.Length];
        // The inverse takes a vertex from mesh space back to its bone's space, where the bone's
        // current pose can move it. In bind pose the two cancel and the mesh keeps its built
        // shape. A pure translation always has an inverse, so the returned flag is not read.
        for (int i = 0; i < Rig.Length; i++) Matrix4x4.Invert(bindWorld[i], out bindPoses[i]);
        var mesh = new Mesh("ProceduralFigure")
        {
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            Colors = colors.ToArray(),
            BoneWeights = weights.ToArray(),
            BindPoses = bindPoses,
            Indices = indices.ToArray(),
        };
        // Runs after the vertices are set, since the bounds are derived from them, here in bind
        // pose.
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Creates a figure: a root object with the bone objects under it and a skinned renderer.</summary>
    public static GameObject Create(Application app, Mesh mesh, Material material, string name)
    {
        // The mesh must use this rig's bone order, as one from BuildMesh does.
        var root = app.CreateObject(name);
        var bones = new Transform[Rig.Length];
        for (int i = 0; i < Rig.Length; i++)
        {
            // The hips have parent -1 and hang from the root, so moving the root carries the whole
            // figure while clips move the hips relative to it.
            var parent = Rig[i].Parent < 0 ? root.Transform : bones[Rig[i].Parent];
            var go = app.CreateObject(BoneNames[i], parent);
            go.Transform.LocalPosition = Rig[i].Local;
            bones[i] = go.Transform;
        }
        var skin = root.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = mesh;
        skin.SharedMaterial = material;
        // Same order as the weights and bind poses; any other order would attach boxes to the
        // wrong joints.
        skin.Bones = bones;
        return root;
    }
}
