using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Hedgerow.Engine.Physics.Internal;

/// <summary>
/// Cheap proofs that two shapes whose boxes overlap do not touch, tried before the library's exact test, which costs
/// about a microsecond a pair. A character's hit capsules sit inside the boxes of the ground and wall pieces around
/// it nearly all the time without touching them. Only a clear gap on one axis counts, wider than the margin, so no
/// contact the exact test would find is lost.
/// </summary>
internal static class Separation
{
    /// <summary>Far above the exact test's own tolerances.</summary>
    private const float Margin = 0.02f;

    /// <summary>True only when the two shapes are certainly apart where their bodies stand now.</summary>
    public static bool Apart(RigidBodyShape a, RigidBodyShape b)
    {
        if (a is ConvexColliderShape ca && ca.TryGetRoundCore(out var p0, out var p1, out float r)) return RoundApart(p0, p1, r, b);
        if (b is ConvexColliderShape cb && cb.TryGetRoundCore(out p0, out p1, out r)) return RoundApart(p0, p1, r, a);
        return false;
    }

    /// <summary>A capsule (a segment grown by a radius; a sphere's segment is a point) against a static triangle or a box.</summary>
    private static bool RoundApart(in JVector p0, in JVector p1, float r, RigidBodyShape other)
    {
        if (other is TriangleColliderShape tri)
            return tri.Query.InGrid && SegmentTriangleApart(p0, p1, r + Margin, tri.A, tri.B, tri.C);
        if (other is ConvexColliderShape box && box.TryGetBox(out var center, out var rotation, out var half))
            return SegmentBoxApart(p0, p1, r + Margin, center, rotation, half);
        return false;
    }

    /// <summary>
    /// Both ends of the segment farther than the reach from the triangle's plane, on the same side, or beyond one
    /// of its edges: outside the plane through that edge upright on the triangle, which holds the whole triangle on
    /// its other side. The edges matter on a ground of many triangles, where a capsule standing on one is near the
    /// planes of all its neighbours.
    /// </summary>
    private static bool SegmentTriangleApart(in JVector p0, in JVector p1, float reach, in JVector a, in JVector b, in JVector c)
    {
        var n = JVector.Cross(b - a, c - a);
        float len = n.Length();
        if (!(len > 1e-12f)) return false;
        n *= 1f / len;
        float d0 = JVector.Dot(p0 - a, n);
        float d1 = JVector.Dot(p1 - a, n);
        if ((d0 > reach && d1 > reach) || (d0 < -reach && d1 < -reach)) return true;
        return BeyondEdge(p0, p1, reach, a, b, c, n) || BeyondEdge(p0, p1, reach, b, c, a, n) || BeyondEdge(p0, p1, reach, c, a, b, n);
    }

    /// <summary>Both ends farther than the reach outside the edge from <paramref name="e0"/> to <paramref name="e1"/>, away from <paramref name="opposite"/>.</summary>
    private static bool BeyondEdge(in JVector p0, in JVector p1, float reach, in JVector e0, in JVector e1, in JVector opposite, in JVector n)
    {
        var outward = JVector.Cross(e1 - e0, n);
        float len = outward.Length();
        if (!(len > 1e-12f)) return false;
        outward *= 1f / len;
        // Whichever way the winding turns it, outward points away from the third corner.
        if (JVector.Dot(opposite - e0, outward) > 0f) outward = -outward;
        return JVector.Dot(p0 - e0, outward) > reach && JVector.Dot(p1 - e0, outward) > reach;
    }

    /// <summary>The segment beyond one of the box's faces by more than the reach.</summary>
    private static bool SegmentBoxApart(in JVector p0, in JVector p1, float reach, in JVector center, in JQuaternion rotation, in JVector half)
    {
        var l0 = JVector.ConjugatedTransform(p0 - center, rotation);
        var l1 = JVector.ConjugatedTransform(p1 - center, rotation);
        return Beyond(l0.X, l1.X, half.X + reach) || Beyond(l0.Y, l1.Y, half.Y + reach) || Beyond(l0.Z, l1.Z, half.Z + reach);

        static bool Beyond(float s0, float s1, float limit) => (s0 > limit && s1 > limit) || (s0 < -limit && s1 < -limit);
    }
}
