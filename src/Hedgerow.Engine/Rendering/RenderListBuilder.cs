using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;

namespace Hedgerow.Engine.Rendering;

/// <summary>
/// Turns the render world into one camera's <see cref="RenderList"/>: chooses levels of detail, culls renderers,
/// instanced copies and particle systems against the view (and, for shadow casters, against the sun's shadow
/// box), builds skinning palettes of what is seen, and sorts. Allocation-free once the lists have grown.
/// </summary>
public static class RenderListBuilder
{
    /// <summary>Metres behind the shadow box that still cast into it (tall things between the sun and the view).</summary>
    public const float ShadowCasterReach = 60f;

    public static void Build(RenderWorld world, Camera camera, int width, int height, RenderList list)
    {
        list.Reset();
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        var ct = camera.Transform;
        Vector3 camPos = ct.Position;
        Quaternion camRot = ct.Rotation;
        float aspect = (float)width / height;
        var view = camera.WorldToCameraMatrix;
        var proj = Projection.PerspectiveLeftHanded(camera.FieldOfView, aspect, camera.NearClipPlane, camera.FarClipPlane);
        var frustum = Frustum.FromViewProjection(view * proj);
        list.Camera = camera;
        list.CameraPosition = camPos;
        list.CameraRotation = camRot;
        list.FieldOfView = camera.FieldOfView;
        list.NearClip = camera.NearClipPlane;
        list.FarClip = camera.FarClipPlane;
        list.Aspect = aspect;
        list.Width = width;
        list.Height = height;
        list.Frustum = frustum;
        int mask = camera.CullingMask.Value;

        var quality = QualitySettings.Of(world.App);
        float bias = quality.LodBias;
        var groups = world.LodGroupSet.Items;
        for (int i = 0; i < groups.Count; i++) groups[i].CurrentLevel = groups[i].SelectLevel(camPos, camera.FieldOfView, bias);

        SetUpShadow(world, camera, aspect, quality, ref list.Shadow);
        bool shadows = list.Shadow.Enabled;
        var shadowVolume = list.Shadow.Volume;

        var renderers = world.RendererSet.Items;
        int triangles = 0, culled = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.DrawnMesh;
            var materials = r.SharedMaterials;
            if (mesh == null || materials.Length == 0 || (mask & (1 << r.GameObject.Layer)) == 0)
            {
                r.IsVisible = false;
                continue;
            }
            var owner = r.LodOwner;
            if (owner != null && (owner.CurrentLevel < 0 || (r.LodMask & (1 << owner.CurrentLevel)) == 0))
            {
                r.IsVisible = false;
                continue;
            }
            Bounds b = r.WorldBounds;
            var mode = r.ShadowCastingMode;
            bool visible = mode != ShadowCastingMode.ShadowsOnly && frustum.Intersects(b);
            bool casts = shadows && mode != ShadowCastingMode.Off && shadowVolume.Intersects(b);
            r.IsVisible = visible;
            if (!visible && !casts)
            {
                culled++;
                continue;
            }
            var skin = r as SkinnedMeshRenderer;
            Matrix4x4 world4 = Matrix4x4.Identity;
            if (skin != null) skin.UpdatePalette();
            else world4 = r.Transform.LocalToWorldMatrix;
            float d2 = Vector3.DistanceSquared(b.Center, camPos);
            bool castAdded = false;
            for (int m = 0; m < materials.Length; m++)
            {
                var mat = materials[m];
                if (mat == null) continue;
                if (visible)
                {
                    ref var d = ref (mat.IsTransparent ? list.Transparent : list.Opaque).Add();
                    d.Mesh = mesh;
                    d.Material = mat;
                    d.World = world4;
                    d.Skin = skin;
                    d.ReceiveShadows = r.ReceiveShadows;
                    d.DistanceSquared = d2;
                    triangles += mesh.TriangleCount;
                }
                if (casts && !castAdded && !mat.IsTransparent)
                {
                    ref var s = ref list.ShadowCasters.Add();
                    s.Mesh = mesh;
                    s.Material = mat;
                    s.World = world4;
                    s.Skin = skin;
                    s.DistanceSquared = d2;
                    castAdded = true;
                }
            }
        }

        DrawBatching.Batch(list.Opaque, list.Instanced, list);
        DrawBatching.Batch(list.ShadowCasters, list.InstancedShadowCasters, list);

        var submissions = world.Instanced.Submissions;
        for (int i = 0; i < submissions.Length; i++)
        {
            ref readonly var s = ref submissions[i];
            if ((mask & (1 << s.Layer)) == 0) continue;
            var mats = s.Matrices;
            Bounds local = s.Mesh.Bounds;
            float localRadius = local.Extents.Length();
            bool wantShadow = shadows && s.ShadowCastingMode != ShadowCastingMode.Off && !s.Material.IsTransparent;
            bool wantView = s.ShadowCastingMode != ShadowCastingMode.ShadowsOnly;
            if (wantView)
            {
                int first = list.InstanceMatrixCount;
                for (int k = 0; k < mats.Length; k++)
                {
                    ref readonly var m = ref mats[k];
                    if (frustum.Intersects(Vector3.Transform(local.Center, m), localRadius * MaxAxisScale(m))) list.AddInstanceMatrix(m);
                    else culled++;
                }
                int count = list.InstanceMatrixCount - first;
                if (count > 0)
                {
                    ref var d = ref list.Instanced.Add();
                    d.Mesh = s.Mesh;
                    d.Material = s.Material;
                    d.First = first;
                    d.Count = count;
                    d.ReceiveShadows = s.ReceiveShadows;
                    triangles += count * s.Mesh.TriangleCount;
                }
            }
            if (wantShadow)
            {
                int first = list.InstanceMatrixCount;
                for (int k = 0; k < mats.Length; k++)
                {
                    ref readonly var m = ref mats[k];
                    if (shadowVolume.Intersects(Vector3.Transform(local.Center, m), localRadius * MaxAxisScale(m))) list.AddInstanceMatrix(m);
                }
                int count = list.InstanceMatrixCount - first;
                if (count > 0)
                {
                    ref var d = ref list.InstancedShadowCasters.Add();
                    d.Mesh = s.Mesh;
                    d.Material = s.Material;
                    d.First = first;
                    d.Count = count;
                }
            }
        }

        var particles = world.ParticleSet.Items;
        for (int i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            if (p.ParticleCount == 0 || (mask & (1 << p.Layer)) == 0) continue;
            if (frustum.Intersects(p.WorldBounds)) list.Particles.Add(p);
            else culled++;
        }

        list.Opaque.SortBy(new NearFirst());
        list.Transparent.SortBy(new FarFirst());
        list.TriangleCount = triangles;
        list.CulledCount = culled;
    }

    private static float MaxAxisScale(in Matrix4x4 m)
    {
        float x = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        float y = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        float z = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    /// <summary>Share of the shadow distance the near shadow box covers, and its least length in metres.</summary>
    public const float NearShadowShare = 0.2f, NearShadowLeast = 8f;

    /// <summary>
    /// Texels a side of the near shadow map: half the whole map's (a quarter of the fill, which is what a CPU
    /// rasteriser pays for); over a fifth of the distance that is still more than twice the whole map's detail.
    /// </summary>
    public static int NearShadowResolution(int resolution) => Math.Max(256, resolution / 2);

    /// <summary>
    /// Fits the sun's shadow boxes around slices of the view: one from the near plane to the shadow distance, one
    /// over its first part, each snapped to whole shadow-map texels so the shadows do not shimmer as the camera
    /// moves or turns (the boxes are the slices' bounding spheres, so turning does not change their size).
    /// </summary>
    private static void SetUpShadow(RenderWorld world, Camera camera, float aspect, QualitySettings quality, ref ShadowView shadow)
    {
        var sun = world.Sun;
        float distance = MathF.Min(quality.ShadowDistance, camera.FarClipPlane);
        if (sun == null || sun.Shadows == LightShadows.None || distance <= camera.NearClipPlane || sun.Intensity <= 0f) return;

        var ct = camera.Transform;
        float tanY = MathF.Tan(camera.FieldOfView * Mathf.Deg2Rad * 0.5f), tanX = tanY * aspect;
        float k2 = tanX * tanX + tanY * tanY;

        Vector3 dir = sun.Direction;
        if (dir.LengthSquared() < 1e-8f) dir = -Rotations.Up;
        dir = Vector3.Normalize(dir);
        Quaternion lightRot = Rotations.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Rotations.Up);
        Vector3 right = Vector3.Transform(Vector3.UnitX, lightRot);
        Vector3 up = Vector3.Transform(Rotations.Up, lightRot);

        float n = camera.NearClipPlane;
        var (snapped, radius) = FitSlice(ct.Position, ct.Rotation, n, distance, k2, right, up, dir, quality.ShadowResolution);
        float reach = radius + ShadowCasterReach;
        Vector3 origin = snapped - dir * reach;
        float depth = reach + radius;

        float split = MathF.Min(distance, MathF.Max(NearShadowLeast, distance * NearShadowShare));
        var (nearSnapped, nearRadius) = FitSlice(ct.Position, ct.Rotation, n, MathF.Max(split, n * 2f), k2, right, up, dir, NearShadowResolution(quality.ShadowResolution));
        // The near map starts where the whole one does along the light, so it sees the same casters.
        float nearStart = Vector3.Dot(nearSnapped - origin, dir);

        shadow.Enabled = true;
        shadow.Sun = sun;
        shadow.Direction = dir;
        shadow.Rotation = lightRot;
        shadow.Origin = origin;
        shadow.HalfSize = radius;
        shadow.Depth = depth;
        shadow.ShadowDistance = distance;
        shadow.NearSplit = split;
        shadow.NearOrigin = nearSnapped - dir * nearStart;
        shadow.NearHalfSize = nearRadius;
        shadow.NearDepth = nearStart + nearRadius;
        shadow.Volume = Frustum.FromPlanes(
            PlaneThrough(right, snapped - right * radius),
            PlaneThrough(-right, snapped + right * radius),
            PlaneThrough(up, snapped - up * radius),
            PlaneThrough(-up, snapped + up * radius),
            PlaneThrough(dir, origin),
            PlaneThrough(-dir, origin + dir * depth));
    }

    /// <summary>
    /// The bounding sphere of the view between two distances (centre on the view axis where it is equidistant from
    /// the near and far corners), its centre moved across the light to whole texels of a map that spans it.
    /// </summary>
    private static (Vector3 Centre, float Radius) FitSlice(Vector3 camPos, Quaternion camRot, float n, float f, float k2,
        Vector3 right, Vector3 up, Vector3 dir, int resolution)
    {
        float centreZ = MathF.Min(f, 0.5f * (n + f) * (1f + k2));
        float radius = MathF.Sqrt((f - centreZ) * (f - centreZ) + f * f * k2);
        Vector3 centre = camPos + Vector3.Transform(new Vector3(0, 0, centreZ), camRot);
        float texel = 2f * radius / resolution;
        float cx = MathF.Floor(Vector3.Dot(centre, right) / texel) * texel;
        float cy = MathF.Floor(Vector3.Dot(centre, up) / texel) * texel;
        float cz = Vector3.Dot(centre, dir);
        return (right * cx + up * cy + dir * cz, radius);
    }

    private static Plane PlaneThrough(Vector3 inwardNormal, Vector3 point) => new(inwardNormal, -Vector3.Dot(inwardNormal, point));

    private readonly struct NearFirst : ISortKey<MeshDraw>
    {
        public float Of(in MeshDraw d) => d.DistanceSquared;
    }

    private readonly struct FarFirst : ISortKey<MeshDraw>
    {
        public float Of(in MeshDraw d) => -d.DistanceSquared;
    }
}
