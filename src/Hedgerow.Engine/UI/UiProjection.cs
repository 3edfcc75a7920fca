using System.Numerics;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Engine.UI;

/// <summary>
/// How the world coordinates of a canvas's graphics become screen pixels (bottom-left origin, y up). On a
/// screen-space canvas they already are. A world-space canvas is drawn as a card facing the camera: a point's place
/// on the canvas (its canvas units) is laid out around the canvas's projected position at the size its distance
/// gives, so the card turns with the view and shrinks with distance as a sign seen head-on would.
/// </summary>
public readonly struct UiProjection
{
    private readonly Matrix4x4 _worldToCanvas;
    private readonly Vector2 _anchor;
    private readonly float _pixelsPerUnit;
    private readonly float _pixelsPerMetre;

    private UiProjection(Matrix4x4 worldToCanvas, Vector2 anchor, float pixelsPerUnit, float pixelsPerMetre, float depth)
    {
        IsWorld = true;
        _worldToCanvas = worldToCanvas;
        _anchor = anchor;
        _pixelsPerUnit = pixelsPerUnit;
        _pixelsPerMetre = pixelsPerMetre;
        Depth = depth;
    }

    public static UiProjection Screen => default;

    public bool IsWorld { get; }

    /// <summary>Screen pixels per world unit of a graphic's own size (1 on a screen-space canvas).</summary>
    public float Scale => IsWorld ? _pixelsPerMetre : 1f;

    /// <summary>How far in front of the camera a world-space canvas stands, in metres (0 on screen).</summary>
    public float Depth { get; }

    /// <summary>A graphic's world point on the screen, in pixels with y up.</summary>
    public Vector2 Map(Vector3 world)
    {
        if (!IsWorld) return new Vector2(world.X, world.Y);
        Vector3 local = Vector3.Transform(world, _worldToCanvas);
        return _anchor + new Vector2(local.X, local.Y) * _pixelsPerUnit;
    }

    /// <summary>
    /// The projection of a world-space canvas seen through a camera on a screen of the given size; false when it
    /// stands behind the camera (or in its near plane) or beyond its far plane.
    /// </summary>
    public static bool TryWorld(Canvas canvas, Camera camera, int screenWidth, int screenHeight, out UiProjection projection)
    {
        projection = default;
        var cam = camera.Transform;
        var t = canvas.Transform;
        Vector3 inView = Vector3.Transform(t.Position - cam.Position, Quaternion.Inverse(cam.Rotation));
        float depth = inView.Z;
        if (!(depth > camera.NearClipPlane) || depth > camera.FarClipPlane) return false;
        float aspect = (float)screenWidth / Math.Max(1, screenHeight);
        float focal = 1f / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var anchor = new Vector2((inView.X * focal / aspect / depth + 1f) * 0.5f * screenWidth,
            (inView.Y * focal / depth + 1f) * 0.5f * screenHeight);
        float pixelsPerMetre = focal * 0.5f * screenHeight / depth;
        float metresPerUnit = t.LossyScale.X;
        if (!(metresPerUnit > 0f) || !float.IsFinite(anchor.X) || !float.IsFinite(anchor.Y)) return false;
        projection = new UiProjection(t.WorldToLocalMatrix, anchor, metresPerUnit * pixelsPerMetre, pixelsPerMetre, depth);
        return true;
    }
}
