using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;

namespace Hedgerow.Engine.Rendering;

public enum CameraClearFlags
{
    /// <summary>Sky gradient, then the world.</summary>
    Skybox,
    SolidColor,
    /// <summary>Keeps the picture of the cameras before it and clears only depth (weapon cameras).</summary>
    DepthOnly,
    Nothing,
}

[Flags]
public enum DepthTextureMode
{
    None = 0,
    Depth = 1,
    DepthNormals = 2,
}

/// <summary>A ray from an origin along a unit direction, in world space.</summary>
public readonly record struct ViewRay(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>
/// A perspective view of the world. Screen points are in pixels with (0, 0) at the bottom-left corner and z the
/// distance in front of the camera in metres; viewport points run 0..1 over the same area.
/// </summary>
public sealed class Camera : Component, IRenderSlot
{
    public const string MainCameraTag = "MainCamera";

    private float _fieldOfView = 60f;
    private float _near = 0.3f;
    private float _far = 1000f;
    private float _depth;

    int IRenderSlot.RenderSlot { get; set; } = -1;

    /// <summary>Vertical field of view in degrees (1..179).</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : 60f;
    }

    public float NearClipPlane
    {
        get => _near;
        set => _near = float.IsFinite(value) ? MathF.Max(0.001f, value) : 0.3f;
    }

    public float FarClipPlane
    {
        get => _far;
        set => _far = float.IsFinite(value) ? MathF.Max(0.01f, value) : 1000f;
    }

    /// <summary>Drawing order among cameras: lower first, so higher ones draw over them.</summary>
    public float Depth
    {
        get => _depth;
        set
        {
            _depth = value;
            if (App != null) RenderWorld.Of(App).CamerasChanged();
        }
    }

    public LayerMask CullingMask { get; set; } = LayerMask.Everything;
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    public DepthTextureMode DepthTextureMode { get; set; }

    /// <summary>The screen the camera draws to.</summary>
    public int PixelWidth => Screen.Of(App).Width;
    public int PixelHeight => Screen.Of(App).Height;
    public float Aspect => (float)PixelWidth / Math.Max(1, PixelHeight);

    /// <summary>The enabled camera tagged "MainCamera" of the running application (lowest depth), or null.</summary>
    public static Camera? Main => GetMain(Application.Current);

    public static Camera? GetMain(Application app)
    {
        // Indexed: asked every frame, and a foreach over the read-only list would box its enumerator each time.
        var cameras = RenderWorld.Of(app).Cameras;
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].GameObject.Tag == MainCameraTag) return cameras[i];
        return null;
    }

    /// <summary>Every enabled camera in drawing order.</summary>
    public static IReadOnlyList<Camera> AllCameras => RenderWorld.Of(Application.Current).Cameras;

    protected internal override void OnEnable()
    {
        var world = RenderWorld.Of(App);
        world.CameraSet.Add(this);
        world.CamerasChanged();
    }

    protected internal override void OnDisable()
    {
        var world = RenderWorld.Of(App);
        world.CameraSet.Remove(this);
        world.CamerasChanged();
    }

    // ---- matrices (row vectors, as System.Numerics multiplies) ----

    /// <summary>World to camera space: x right, y up, z forward; scale of the camera's object is ignored.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var t = Transform;
            var camToWorld = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(camToWorld, out var inv);
            return inv;
        }
    }

    /// <summary>Left-handed perspective, depth 0 at the near plane and 1 at the far plane.</summary>
    public Matrix4x4 ProjectionMatrix => Projection.PerspectiveLeftHanded(_fieldOfView, Aspect, _near, _far);

    public Matrix4x4 ViewProjectionMatrix => WorldToCameraMatrix * ProjectionMatrix;

    public Frustum GetFrustum() => Frustum.FromViewProjection(ViewProjectionMatrix);

    private float FocalY => 1f / MathF.Tan(_fieldOfView * Mathf.Deg2Rad * 0.5f);

    // ---- projections ----

    /// <summary>Pixel position of a world point (origin bottom-left) and its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var v = WorldToViewportPoint(worldPoint);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    /// <summary>Viewport position (0..1, origin bottom-left) of a world point and its distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 worldPoint)
    {
        var t = Transform;
        Vector3 local = Vector3.Transform(worldPoint - t.Position, Quaternion.Inverse(t.Rotation));
        float fy = FocalY, fx = fy / Aspect;
        // A point in the camera's plane has no projection; nudge it so callers get a far-off finite answer.
        float z = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
        return new Vector3((local.X * fx / z + 1f) * 0.5f, (local.Y * fy / z + 1f) * 0.5f, local.Z);
    }

    /// <summary>World point at a viewport position, <c>z</c> metres in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewportPoint)
    {
        float fy = FocalY, fx = fy / Aspect;
        float d = viewportPoint.Z;
        var local = new Vector3((viewportPoint.X * 2f - 1f) / fx * d, (viewportPoint.Y * 2f - 1f) / fy * d, d);
        var t = Transform;
        return t.Position + Vector3.Transform(local, t.Rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screenPoint) =>
        ViewportToWorldPoint(new Vector3(screenPoint.X / PixelWidth, screenPoint.Y / PixelHeight, screenPoint.Z));

    /// <summary>The ray through a pixel, starting on the near plane.</summary>
    public ViewRay ScreenPointToRay(Vector3 screenPoint) =>
        ViewportPointToRay(new Vector3(screenPoint.X / PixelWidth, screenPoint.Y / PixelHeight, 0f));

    public ViewRay ViewportPointToRay(Vector3 viewportPoint)
    {
        float fy = FocalY, fx = fy / Aspect;
        var local = new Vector3((viewportPoint.X * 2f - 1f) / fx, (viewportPoint.Y * 2f - 1f) / fy, 1f);
        var t = Transform;
        Vector3 dir = Vector3.Normalize(Vector3.Transform(local, t.Rotation));
        Vector3 origin = t.Position + Vector3.Transform(local * _near, t.Rotation);
        return new ViewRay(origin, dir);
    }
}

/// <summary>Projection matrices in the world's row-vector, left-handed convention.</summary>
public static class Projection
{
    /// <summary>Perspective looking along +z; clip depth 0 at <paramref name="near"/>, 1 at <paramref name="far"/>.</summary>
    public static Matrix4x4 PerspectiveLeftHanded(float fovYDegrees, float aspect, float near, float far)
    {
        float ys = 1f / MathF.Tan(fovYDegrees * Mathf.Deg2Rad * 0.5f);
        float xs = ys / aspect;
        float q = far / (far - near);
        return new Matrix4x4(
            xs, 0, 0, 0,
            0, ys, 0, 0,
            0, 0, q, 1,
            0, 0, -near * q, 0);
    }
}
