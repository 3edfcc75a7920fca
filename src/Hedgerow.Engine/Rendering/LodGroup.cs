using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;

namespace Hedgerow.Engine.Rendering;

/// <summary>One level of detail: shown while the object covers at least this fraction of the screen's height.</summary>
public sealed record LodLevel(float ScreenRelativeTransitionHeight, Renderer[] Renderers);

/// <summary>
/// Swaps between versions of an object by how tall it appears: level 0 is the most detailed. The object's
/// apparent height is its <see cref="Size"/> over the height of the view at its distance, times the quality
/// setting's level-of-detail bias; the first level whose threshold that height reaches is shown, and below the last
/// threshold nothing is drawn.
/// </summary>
public sealed class LodGroup : Component, IRenderSlot
{
    private LodLevel[] _levels = Array.Empty<LodLevel>();

    int IRenderSlot.RenderSlot { get; set; } = -1;

    /// <summary>World size of the object (before its transform's scale), measured at <see cref="LocalReferencePoint"/>.</summary>
    public float Size { get; set; } = 1f;

    public Vector3 LocalReferencePoint { get; set; }

    /// <summary>Level chosen for the camera most recently drawn; -1 when culled.</summary>
    public int CurrentLevel { get; internal set; }

    public IReadOnlyList<LodLevel> Levels => _levels;

    /// <summary>Sets the levels, most detailed first, with thresholds falling from level to level.</summary>
    public void SetLods(LodLevel[] levels)
    {
        foreach (var old in _levels)
            foreach (var r in old.Renderers)
                if (r != null && r.LodOwner == this)
                {
                    r.LodOwner = null;
                    r.LodMask = 0;
                }
        _levels = levels ?? Array.Empty<LodLevel>();
        for (int i = 0; i < _levels.Length && i < 31; i++)
            foreach (var r in _levels[i].Renderers)
            {
                if (r == null) continue;
                if (r.LodOwner != this) r.LodMask = 0;
                r.LodOwner = this;
                r.LodMask |= 1 << i;
            }
    }

    /// <summary>The fraction of the view's height the object covers from a camera, before the bias.</summary>
    public float RelativeHeight(Vector3 cameraPosition, float fieldOfViewDegrees)
    {
        var t = Transform;
        Vector3 reference = t.TransformPoint(LocalReferencePoint);
        Vector3 s = t.LossyScale;
        float scale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        float distance = Vector3.Distance(reference, cameraPosition);
        float viewHeight = 2f * distance * MathF.Tan(fieldOfViewDegrees * Mathf.Deg2Rad * 0.5f);
        return viewHeight <= 1e-6f ? float.PositiveInfinity : Size * scale / viewHeight;
    }

    /// <summary>The level shown to a camera at a position with a field of view and bias; -1 when none is.</summary>
    public int SelectLevel(Vector3 cameraPosition, float fieldOfViewDegrees, float lodBias)
    {
        if (_levels.Length == 0) return -1;
        float height = RelativeHeight(cameraPosition, fieldOfViewDegrees) * lodBias;
        for (int i = 0; i < _levels.Length; i++)
            if (height >= _levels[i].ScreenRelativeTransitionHeight) return i;
        return -1;
    }

    public int SelectLevel(Camera camera) =>
        SelectLevel(camera.Transform.Position, camera.FieldOfView, QualitySettings.Of(App).LodBias);

    protected internal override void OnEnable() => RenderWorld.Of(App).LodGroupSet.Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(App).LodGroupSet.Remove(this);

    protected internal override void OnDestroy() => SetLods(Array.Empty<LodLevel>());
}
