using System.Numerics;

namespace Hedgerow.Engine.Rendering;

/// <summary>Six inward-facing planes of a view volume; a box outside any plane is not visible.</summary>
public struct Frustum
{
    // Left, right, bottom, top, near, far; inside when Dot(normal, p) + D >= 0.
    private Plane _p0, _p1, _p2, _p3, _p4, _p5;

    /// <summary>Planes of a row-vector view-projection matrix with clip depth 0..1.</summary>
    public static Frustum FromViewProjection(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            _p0 = Make(c4 + c1),
            _p1 = Make(c4 - c1),
            _p2 = Make(c4 + c2),
            _p3 = Make(c4 - c2),
            _p4 = Make(c3),
            _p5 = Make(c4 - c3),
        };
    }

    /// <summary>The box between planes given directly (all normals pointing inward).</summary>
    public static Frustum FromPlanes(Plane a, Plane b, Plane c, Plane d, Plane e, Plane f) =>
        new() { _p0 = a, _p1 = b, _p2 = c, _p3 = d, _p4 = e, _p5 = f };

    private static Plane Make(Vector4 v) => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W));

    public readonly Plane this[int i] => i switch
    {
        0 => _p0, 1 => _p1, 2 => _p2, 3 => _p3, 4 => _p4, 5 => _p5,
        _ => throw new ArgumentOutOfRangeException(nameof(i)),
    };

    /// <summary>False only when the box lies wholly outside one of the planes.</summary>
    public readonly bool Intersects(in Bounds b) =>
        Inside(_p0, b) && Inside(_p1, b) && Inside(_p2, b) && Inside(_p3, b) && Inside(_p4, b) && Inside(_p5, b);

    public readonly bool Intersects(Vector3 center, float radius) =>
        Inside(_p0, center, radius) && Inside(_p1, center, radius) && Inside(_p2, center, radius) &&
        Inside(_p3, center, radius) && Inside(_p4, center, radius) && Inside(_p5, center, radius);

    private static bool Inside(in Plane p, in Bounds b)
    {
        Vector3 n = p.Normal;
        float reach = MathF.Abs(n.X) * b.Extents.X + MathF.Abs(n.Y) * b.Extents.Y + MathF.Abs(n.Z) * b.Extents.Z;
        return Vector3.Dot(n, b.Center) + p.D + reach >= 0f;
    }

    private static bool Inside(in Plane p, Vector3 c, float r) => Vector3.Dot(p.Normal, c) + p.D + r >= 0f;
}
