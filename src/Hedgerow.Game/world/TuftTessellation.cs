using System.Numerics;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Game.World;

/// <summary>
/// Splits each blade of a y-up tuft (one triangle: two root corners and a tip) into a number of segments up its
/// height and lets the blade curve: the lean grows with the square of the height instead of straight, so one
/// segment is the plain triangle and more segments give a smoother arch ending at the same tip.
/// </summary>
public static class TuftTessellation
{
    public const int MinSteps = 1, MaxSteps = 5;

    public static Mesh Subdivide(Mesh tuft, int steps)
    {
        steps = Math.Clamp(steps, MinSteps, MaxSteps);
        int blades = tuft.Indices.Length / 3;
        // Per blade: two vertices per level below the tip, then the tip; two triangles per level but the last.
        var verts = new List<Vector3>(blades * (2 * steps + 1));
        var normals = new List<Vector3>(verts.Capacity);
        var uvs = new List<Vector2>(verts.Capacity);
        var colors = new List<Color>(verts.Capacity);
        var indices = new List<int>(blades * (2 * steps - 1) * 3);
        bool hasColors = tuft.Colors.Length == tuft.Vertices.Length;
        bool hasUv = tuft.UV.Length == tuft.Vertices.Length;
        bool hasNormals = tuft.Normals.Length == tuft.Vertices.Length;
        for (int b = 0; b < blades; b++)
        {
            int i0 = tuft.Indices[3 * b], i1 = tuft.Indices[3 * b + 1], i2 = tuft.Indices[3 * b + 2];
            // The tip is the highest corner; the other two keep their order so the face keeps its winding.
            int tip, left, right;
            var v = tuft.Vertices;
            if (v[i0].Y >= v[i1].Y && v[i0].Y >= v[i2].Y) (tip, left, right) = (i0, i1, i2);
            else if (v[i1].Y >= v[i2].Y) (tip, left, right) = (i1, i2, i0);
            else (tip, left, right) = (i2, i0, i1);
            Vector3 root = (v[left] + v[right]) * 0.5f, halfSide = (v[right] - v[left]) * 0.5f;
            Vector3 rise = v[tip] - root;
            var lean = rise with { Y = 0f };
            int first = verts.Count;
            for (int k = 0; k < steps; k++)
            {
                float t = k / (float)steps;
                var centre = root + new Vector3(0f, rise.Y * t, 0f) + lean * (t * t);
                var side = halfSide * (1f - t);
                Add(centre - side, left, right, t, tuft, hasNormals, hasUv, hasColors, verts, normals, uvs, colors, tip, uLeft: true);
                Add(centre + side, left, right, t, tuft, hasNormals, hasUv, hasColors, verts, normals, uvs, colors, tip, uLeft: false);
            }
            verts.Add(v[tip]);
            normals.Add(hasNormals ? tuft.Normals[tip] : Vector3.UnitY);
            uvs.Add(hasUv ? tuft.UV[tip] : new Vector2(0.5f, 1f));
            colors.Add(hasColors ? tuft.Colors[tip] : Color.White);
            int tipIndex = verts.Count - 1;
            // The original order (left, right, tip) is kept for every piece, so all faces turn the same way.
            for (int k = 0; k < steps - 1; k++)
            {
                int l0 = first + 2 * k, r0 = l0 + 1, l1 = l0 + 2, r1 = l0 + 3;
                indices.AddRange([l0, r0, l1, r0, r1, l1]);
            }
            int lt = first + 2 * (steps - 1);
            indices.AddRange([lt, lt + 1, tipIndex]);
        }
        var mesh = new Mesh($"{tuft.Name} x{steps}")
        {
            Vertices = verts.ToArray(),
            Normals = normals.ToArray(),
            UV = uvs.ToArray(),
            Colors = colors.ToArray(),
            Indices = indices.ToArray(),
        };
        mesh.RecalculateBounds();
        return mesh;
    }

    private static void Add(Vector3 p, int left, int right, float t, Mesh tuft, bool hasNormals, bool hasUv, bool hasColors,
        List<Vector3> verts, List<Vector3> normals, List<Vector2> uvs, List<Color> colors, int tip, bool uLeft)
    {
        int corner = uLeft ? left : right;
        verts.Add(p);
        normals.Add(hasNormals ? Vector3.Normalize(Vector3.Lerp(tuft.Normals[corner], tuft.Normals[tip], t)) : Vector3.UnitY);
        uvs.Add(hasUv ? Vector2.Lerp(tuft.UV[corner], tuft.UV[tip], t) : new Vector2(uLeft ? 0f : 1f, t));
        colors.Add(hasColors ? Color.Lerp(tuft.Colors[corner], tuft.Colors[tip], t) : Color.White);
    }
}
