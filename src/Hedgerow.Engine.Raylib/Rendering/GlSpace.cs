using System.Numerics;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Engine.Raylib.Rendering;

/// <summary>
/// The one place where the world's left-handed space (x right, y up, z forward) becomes OpenGL's right-handed
/// space: z is mirrored. Everything uploaded or drawn goes through these helpers; mesh vertices stay as they are
/// and their triangles are re-wound at upload, because a mirror turns clockwise front faces counter-clockwise.
/// Matrices here are row-vector (System.Numerics) until <see cref="ToRaylib"/> transposes them into the element
/// layout raylib reads.
/// </summary>
public static class GlSpace
{
    /// <summary>Corner order of a world triangle (a, b, c) as uploaded: (a, c, b), so GL sees it counter-clockwise.</summary>
    public static (int A, int B, int C) ReWind(int a, int b, int c) => (a, c, b);

    /// <summary>The mirror: world to GL and back (it is its own inverse).</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 world) => new(world.X, world.Y, -world.Z);

    public static Vector3 Direction(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>Local-to-world of an object as a GL model matrix (vertices in their own, unmirrored space).</summary>
    public static Matrix4x4 Model(in Matrix4x4 localToWorld) => localToWorld * Mirror;

    /// <summary>GL view matrix of a world-space view (world-to-view in world conventions, view looking along +z).</summary>
    public static Matrix4x4 View(in Matrix4x4 worldToView) => Mirror * worldToView * Mirror;

    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var toWorld = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(toWorld, out var worldToView);
        return View(worldToView);
    }

    /// <summary>GL perspective (looking down −z, clip depth −1..1).</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float ys = 1f / MathF.Tan(fovYDegrees * Mathf.Deg2Rad * 0.5f);
        float xs = ys / aspect;
        return new Matrix4x4(
            xs, 0, 0, 0,
            0, ys, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>GL orthographic box: x, y in ±halfSize, depth from near to far in front of the view.</summary>
    public static Matrix4x4 Orthographic(float halfSize, float near, float far)
    {
        float s = 1f / halfSize;
        return new Matrix4x4(
            s, 0, 0, 0,
            0, s, 0, 0,
            0, 0, -2f / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);
    }

    /// <summary>View and projection of the sun's shadow box, in GL space.</summary>
    public static (Matrix4x4 View, Matrix4x4 Projection) ShadowMatrices(in ShadowView shadow) =>
        (View(shadow.Origin, shadow.Rotation), Orthographic(shadow.HalfSize, 0f, shadow.Depth));

    /// <summary>View and projection of the near shadow box (the first part of the view, in more detail).</summary>
    public static (Matrix4x4 View, Matrix4x4 Projection) NearShadowMatrices(in ShadowView shadow) =>
        (View(shadow.NearOrigin, shadow.Rotation), Orthographic(shadow.NearHalfSize, 0f, shadow.NearDepth));

    /// <summary>Row-vector matrix to the element layout raylib and GL uniforms take.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>Clip-space position of a world point for a camera pose, through the same path the GPU takes.</summary>
    public static Vector4 WorldToClip(Vector3 world, Vector3 cameraPosition, Quaternion cameraRotation, float fovY, float aspect, float near, float far)
    {
        var vp = View(cameraPosition, cameraRotation) * Perspective(fovY, aspect, near, far);
        return Vector4.Transform(new Vector4(Point(world), 1f), vp);
    }
}
