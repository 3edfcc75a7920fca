using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Rendering;
using RL = Raylib_cs;
using EngineBlend = Hedgerow.Engine.Rendering.BlendMode;
using EngineColor = Hedgerow.Engine.Mathematics.Color;

namespace Hedgerow.Engine.Raylib.Rendering;

/// <summary>Counts of the last drawn frame, for overlays and benchmarks.</summary>
public struct RenderStats
{
    public int Cameras;
    public int DrawCalls;
    public int Triangles;
    public int ShadowCasters;
    public int Culled;
    public int Particles;
}

/// <summary>
/// Draws an application's render world with raylib: per camera, the sun's two shadow maps (the whole shadow distance and, in more detail, its first part), then sky, opaque meshes
/// (near to far), instanced meshes, skinned meshes, transparent meshes (far to near) and particles, into a scene
/// texture at the screen's render scale. <see cref="WorldLayer"/> (order 0) renders it; <see cref="PostProcessLayer"/>
/// (order 100) brings it to the screen with bloom, colour adjustments and the cameras' image effects.
/// GPU resources are made on the first draw (a window must exist) and freed by <see cref="Dispose"/>.
/// </summary>
public sealed unsafe class RaylibRenderer : IDisposable
{
    private readonly Application _app;
    private readonly RenderList _list = new();
    private readonly GpuMeshCache _meshes = new();
    private readonly GpuTextureCache _textures = new();
    private readonly ParticleDrawer _particles = new();
    private readonly Dictionary<SkinnedMeshRenderer, PaletteEntry> _palettes = new(ReferenceEqualityComparer.Instance);
    private readonly List<SkinnedMeshRenderer> _staleSkins = new();
    private readonly DepthTextureTarget _scene = new(withColor: true);
    private readonly DepthTextureTarget _shadowMap = new(withColor: false);
    private readonly DepthTextureTarget _nearShadowMap = new(withColor: false);
    private Matrix4x4[] _instanceBuffer = new Matrix4x4[1024];
    private WorldPrograms? _programs;
    private bool _initFailed;
    private long _frame;
    private bool _shadowActive;
    private Material? _lastMaterial;
    private WorldProgram? _lastProgram;
    private bool _lastReceive;
    private RenderStats _stats;
    private readonly Hedgerow.Engine.Diagnostics.DrawListTime _listTime;

    private sealed class PaletteEntry
    {
        public Matrix4x4[] Data = Array.Empty<Matrix4x4>();
        public int Version = -1;
    }

    public RaylibRenderer(Application app)
    {
        _app = app;
        _listTime = app.Services.GetOrCreate(() => new Hedgerow.Engine.Diagnostics.DrawListTime());
        WorldLayer = new WorldDrawLayer(this);
        PostProcessLayer = new PostProcessLayer(this, app);
    }

    /// <summary>The 3D world, order 0.</summary>
    public IDrawLayer WorldLayer { get; }

    /// <summary>Bloom, colour adjustments and image effects, order 100; also what puts the world on the screen.</summary>
    public PostProcessLayer PostProcessLayer { get; }

    public IReadOnlyList<IDrawLayer> Layers => new[] { WorldLayer, PostProcessLayer };

    public RenderStats LastFrameStats => _stats;

    /// <summary>The world as drawn this frame (GL orientation: draw it with a flipped source rectangle).</summary>
    internal RL.Texture2D SceneTexture => _scene.Target.Texture;

    /// <summary>The scene's depth as a texture, for effects that need it; empty (id 0) unless a camera asked for one.</summary>
    internal RL.Texture2D SceneDepthTexture => _scene.Target.Depth;

    /// <summary>
    /// True when the last frame kept the scene's depth as a texture: some enabled camera's
    /// <see cref="Camera.DepthTextureMode"/> asked for it. Otherwise the depth lives in a renderbuffer no shader can read.
    /// </summary>
    public bool SceneDepthIsTexture => _scene.DepthIsTexture;

    /// <summary>Whether any of these cameras, enabled and active, asks for the scene's depth as a texture.</summary>
    public static bool AnyCameraWantsDepthTexture(IReadOnlyList<Camera> cameras)
    {
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].DepthTextureMode != DepthTextureMode.None && cameras[i].IsActiveAndEnabled) return true;
        return false;
    }

    internal bool SceneReady { get; private set; }

    private bool EnsureInitialised()
    {
        if (_programs != null) return true;
        if (_initFailed) return false;
        _programs = new WorldPrograms();
        if (!_programs.AllValid)
        {
            _app.Log.Error("[Renderer] world shaders failed to compile; the world is not drawn");
            _programs.Dispose();
            _programs = null;
            _initFailed = true;
            return false;
        }
        _particles.EnsureLoaded();
        string gl = GlNative.RendererName();
        if (GlNative.IsSoftwareRenderer(gl))
        {
            _textures.AnisotropyAllowed = false;
            _app.Log.Info($"[Renderer] {gl} rasterises on the CPU: anisotropic filtering is left off");
        }
        return true;
    }

    internal void DrawWorld(int screenWidth, int screenHeight)
    {
        SceneReady = false;
        if (!EnsureInitialised()) return;
        var screen = Screen.Of(_app);
        int w = Math.Max(1, (int)(screenWidth * screen.RenderScale));
        int h = Math.Max(1, (int)(screenHeight * screen.RenderScale));
        // Switching the kind of depth rebuilds the framebuffer, which happens only when a camera's switch flips.
        if (!_scene.EnsureSize(w, h, AnyCameraWantsDepthTexture(RenderWorld.Of(_app).Cameras)))
        {
            if (!_initFailed) _app.Log.Error("[Renderer] could not create the scene framebuffer");
            _initFailed = true;
            return;
        }
        _frame++;
        _meshes.BeginFrame();
        SweepPalettes();
        _stats = default;

        var world = RenderWorld.Of(_app);
        var settings = RenderSettings.Of(_app);
        var quality = QualitySettings.Of(_app);

        RL.Raylib.BeginTextureMode(_scene.Target);
        RL.Raylib.ClearBackground(ToRl(settings.SkyHorizonColor));
        RL.Raylib.EndTextureMode();

        var cameras = world.Cameras;
        for (int c = 0; c < cameras.Count; c++)
        {
            var camera = cameras[c];
            long listStart = System.Diagnostics.Stopwatch.GetTimestamp();
            RenderListBuilder.Build(world, camera, w, h, _list);
            _listTime.Add(System.Diagnostics.Stopwatch.GetElapsedTime(listStart).TotalSeconds);
            _stats.Cameras++;
            _stats.Triangles += _list.TriangleCount;
            _stats.Culled += _list.CulledCount;
            _shadowActive = _list.Shadow.Enabled && (_list.ShadowCasters.Count > 0 || _list.InstancedShadowCasters.Count > 0)
                            && RenderShadowMap(quality);

            RL.Raylib.BeginTextureMode(_scene.Target);
            Clear(camera, settings, w, h);
            DrawCamera(settings, quality);
            RL.Raylib.EndTextureMode();
        }
        SceneReady = true;
    }

    // ---- shadow pass ----

    private bool RenderShadowMap(QualitySettings quality)
    {
        int res = quality.ShadowResolution, nearRes = RenderListBuilder.NearShadowResolution(res);
        if (!_shadowMap.EnsureSize(res, res) || !_nearShadowMap.EnsureSize(nearRes, nearRes)) return false;
        UnbindShadowMap();
        var (view, proj) = GlSpace.ShadowMatrices(_list.Shadow);
        RenderShadowPass(_shadowMap, view, proj, nearOnly: false);
        var (nearView, nearProj) = GlSpace.NearShadowMatrices(_list.Shadow);
        RenderShadowPass(_nearShadowMap, nearView, nearProj, nearOnly: true);
        return true;
    }

    /// <summary>
    /// Draws the casters' depth into one map. The near map skips the meshes and instanced copies wholly outside its
    /// box (a sphere test against the box's sides, far cheaper on the CPU than llvmpipe's vertex work).
    /// </summary>
    private void RenderShadowPass(DepthTextureTarget map, in Matrix4x4 view, in Matrix4x4 proj, bool nearOnly)
    {
        var programs = _programs!;
        ref readonly var shadow = ref _list.Shadow;
        var square = nearOnly
            ? new LightSquare(shadow.NearOrigin, Vector3.Transform(Vector3.UnitX, shadow.Rotation), Vector3.Transform(Vector3.UnitY, shadow.Rotation), shadow.NearHalfSize)
            : default;
        RL.Raylib.BeginTextureMode(map.Target);
        RL.Raylib.ClearBackground(RL.Color.White);
        RL.Rlgl.SetMatrixProjection(GlSpace.ToRaylib(proj));
        RL.Rlgl.SetMatrixModelView(GlSpace.ToRaylib(view));
        RL.Rlgl.EnableDepthTest();
        RL.Rlgl.EnableBackfaceCulling();
        var casters = _list.ShadowCasters.AsSpan();
        for (int i = 0; i < casters.Length; i++)
        {
            ref var d = ref casters[i];
            if (nearOnly)
            {
                if (d.Skin != null)
                {
                    var wb = d.Skin.WorldBounds;
                    if (!square.Reaches(wb.Center, wb.Extents.Length())) continue;
                }
                else
                {
                    var b = d.Mesh.Bounds;
                    if (!square.Reaches(Vector3.Transform(b.Center, d.World), b.Extents.Length() * MaxAxisScale(d.World))) continue;
                }
            }
            if (d.Material.DoubleSided) RL.Rlgl.DisableBackfaceCulling();
            DrawMesh(in d, d.Skin != null ? programs.DepthSkinned : programs.Depth, colorPass: false);
            if (d.Material.DoubleSided) RL.Rlgl.EnableBackfaceCulling();
            if (!nearOnly) _stats.ShadowCasters++;
        }
        var instanced = _list.InstancedShadowCasters.AsSpan();
        for (int i = 0; i < instanced.Length; i++)
        {
            DrawInstanced(in instanced[i], programs.DepthInstanced, colorPass: false, in square);
            if (!nearOnly) _stats.ShadowCasters += instanced[i].Count;
        }
        RL.Raylib.EndTextureMode();
    }

    private static float MaxAxisScale(in Matrix4x4 m)
    {
        float x = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        float y = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        float z = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    // ---- camera pass ----

    private void Clear(Camera camera, RenderSettings settings, int w, int h)
    {
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.Skybox:
                RL.Raylib.ClearBackground(ToRl(settings.SkyHorizonColor));
                DrawSky(camera, settings, w, h);
                break;
            case CameraClearFlags.SolidColor:
                RL.Raylib.ClearBackground(ToRl(camera.BackgroundColor));
                break;
            case CameraClearFlags.DepthOnly:
                GlNative.ClearDepthOnly();
                break;
        }
    }

    /// <summary>A vertical gradient from the zenith colour down to the horizon, placed where the horizon is in view.</summary>
    private void DrawSky(Camera camera, RenderSettings settings, int w, int h)
    {
        var t = camera.Transform;
        Vector3 flat = t.Forward with { Y = 0f };
        float horizonRow;
        if (flat.LengthSquared() < 1e-6f) horizonRow = t.Forward.Y > 0 ? h * 4f : -h * 4f;
        else
        {
            var vp = camera.WorldToViewportPoint(t.Position + Vector3.Normalize(flat) * 1000f);
            horizonRow = (1f - vp.Y) * h;
        }
        RL.Rlgl.DisableDepthTest();
        var top = ToRl(settings.SkyTopColor);
        var horizon = ToRl(settings.SkyHorizonColor);
        // The gradient spans from one screen height above the horizon down to it.
        int gradientTop = (int)(horizonRow - h);
        int gradientBottom = (int)horizonRow;
        if (gradientTop > 0) RL.Raylib.DrawRectangle(0, 0, w, gradientTop, top);
        if (gradientBottom > 0) RL.Raylib.DrawRectangleGradientV(0, gradientTop, w, gradientBottom - gradientTop, top, horizon);
        RL.Rlgl.DrawRenderBatchActive();
    }

    private void DrawCamera(RenderSettings settings, QualitySettings quality)
    {
        var programs = _programs!;
        RL.Rlgl.DrawRenderBatchActive();
        var view = GlSpace.View(_list.CameraPosition, _list.CameraRotation);
        var proj = GlSpace.Perspective(_list.FieldOfView, _list.Aspect, _list.NearClip, _list.FarClip);
        RL.Rlgl.SetMatrixProjection(GlSpace.ToRaylib(proj));
        RL.Rlgl.SetMatrixModelView(GlSpace.ToRaylib(view));
        RL.Rlgl.EnableDepthTest();
        RL.Rlgl.EnableBackfaceCulling();
        SetFrameUniforms(settings, quality);
        if (_shadowActive) BindShadowMap();
        _lastMaterial = null;
        _lastProgram = null;

        var opaque = _list.Opaque.AsSpan();
        for (int i = 0; i < opaque.Length; i++)
        {
            ref var d = ref opaque[i];
            DrawMesh(in d, d.Skin != null ? programs.LitSkinned : programs.Lit, colorPass: true);
        }
        var instanced = _list.Instanced.AsSpan();
        for (int i = 0; i < instanced.Length; i++)
        {
            if (instanced[i].Material.IsTransparent) continue;
            DrawInstanced(in instanced[i], programs.LitInstanced, colorPass: true);
        }

        RL.Rlgl.DisableDepthMask();
        var transparent = _list.Transparent.AsSpan();
        for (int i = 0; i < transparent.Length; i++)
        {
            ref var d = ref transparent[i];
            RL.Raylib.BeginBlendMode(d.Material.Blend == EngineBlend.Additive ? RL.BlendMode.Additive : RL.BlendMode.Alpha);
            DrawMesh(in d, d.Skin != null ? programs.LitSkinned : programs.Lit, colorPass: true);
            RL.Raylib.EndBlendMode();
        }
        for (int i = 0; i < instanced.Length; i++)
        {
            if (!instanced[i].Material.IsTransparent) continue;
            RL.Raylib.BeginBlendMode(instanced[i].Material.Blend == EngineBlend.Additive ? RL.BlendMode.Additive : RL.BlendMode.Alpha);
            DrawInstanced(in instanced[i], programs.LitInstanced, colorPass: true);
            RL.Raylib.EndBlendMode();
        }
        RL.Rlgl.EnableDepthMask();

        _particles.Draw(_list, _textures, quality);
        foreach (var ps in _list.Particles) _stats.Particles += ps.ParticleCount;
        if (_shadowActive) UnbindShadowMap();
        RL.Rlgl.DisableDepthTest();
    }

    private void SetFrameUniforms(RenderSettings settings, QualitySettings quality)
    {
        var sun = _list.Shadow.Enabled ? _list.Shadow.Sun : RenderWorld.Of(_app).Sun;
        Vector3 sunDir = sun != null ? GlSpace.Direction(Vector3.Normalize(sun.Direction)) : new Vector3(0, -1, 0);
        Vector3 sunColor = sun != null ? Rgb(sun.Color) * sun.Intensity : Vector3.Zero;
        float ambient = settings.AmbientIntensity;
        var fog = settings.FogColor;
        var fogColor = new Vector4(fog.R, fog.G, fog.B, settings.Fog ? 1f : 0f);
        var fogParams = new Vector4((int)settings.FogMode, settings.FogDensity, settings.FogStartDistance, settings.FogEndDistance);
        float mode = !_shadowActive ? 0f : sun is { Shadows: LightShadows.Soft } ? 2f : 1f;
        var shadowParams = new Vector4(mode, sun?.ShadowStrength ?? 0f, _shadowActive ? _list.Shadow.NearSplit : 0f, 1f / quality.ShadowResolution);
        Vector4 shadowBias = Vector4.Zero, nearShadowBias = Vector4.Zero;
        Matrix4x4 lightVp = Matrix4x4.Identity, nearLightVp = Matrix4x4.Identity;
        if (_shadowActive)
        {
            ref readonly var shadow = ref _list.Shadow;
            var (lv, lp) = GlSpace.ShadowMatrices(shadow);
            lightVp = GlSpace.ToRaylib(lv * lp);
            var (nv, np) = GlSpace.NearShadowMatrices(shadow);
            nearLightVp = GlSpace.ToRaylib(nv * np);
            float texels = sun?.ShadowBias ?? 1f;
            shadowBias = ShadowBiasFor(shadow.HalfSize, shadow.Depth, quality.ShadowResolution, texels);
            nearShadowBias = ShadowBiasFor(shadow.NearHalfSize, shadow.NearDepth, RenderListBuilder.NearShadowResolution(quality.ShadowResolution), texels);
        }
        Vector3 viewPos = GlSpace.Point(_list.CameraPosition);
        foreach (var p in _programs!.ColorPrograms)
        {
            p.Set(p.SunDirection, sunDir);
            p.Set(p.SunColor, sunColor);
            p.Set(p.AmbientSky, Rgb(settings.AmbientSkyColor) * ambient);
            p.Set(p.AmbientGround, Rgb(settings.AmbientGroundColor) * ambient);
            p.Set(p.ViewPosition, viewPos);
            p.Set(p.FogColor, fogColor);
            p.Set(p.FogParams, fogParams);
            p.Set(p.ShadowParams, shadowParams);
            p.Set(p.ShadowBias, shadowBias);
            p.Set(p.NearShadowBias, nearShadowBias);
            p.Set(p.NearLightViewProjection, nearLightVp);
            p.Set(p.LightViewProjection, lightVp);
        }
    }

    /// <summary>
    /// The shadow lookup's offsets, scaled by the size of one shadow-map texel in the world so they hold at every
    /// shadow distance and resolution: the normal offset in metres, then the constant, per-slope and largest depth
    /// bias in map depth (0..1 over the box's depth). A fixed depth bias would be half a metre over a long box and
    /// lift every shadow off its caster's feet.
    /// </summary>
    internal static Vector4 ShadowBiasFor(float halfSize, float depth, int resolution, float biasTexels)
    {
        float texel = 2f * halfSize / Math.Max(1, resolution);
        float perMetre = 1f / MathF.Max(depth, 1e-3f);
        float bias = MathF.Max(0f, biasTexels);
        return new Vector4(1.5f * texel, bias * texel * perMetre, texel * perMetre, (bias + 4f) * texel * perMetre);
    }

    private void BindShadowMap()
    {
        RL.Rlgl.ActiveTextureSlot(ShaderSources.ShadowMapSlot);
        RL.Rlgl.EnableTexture(_shadowMap.Target.Depth.Id);
        RL.Rlgl.ActiveTextureSlot(ShaderSources.NearShadowMapSlot);
        RL.Rlgl.EnableTexture(_nearShadowMap.Target.Depth.Id);
        RL.Rlgl.ActiveTextureSlot(0);
    }

    private static void UnbindShadowMap()
    {
        RL.Rlgl.ActiveTextureSlot(ShaderSources.ShadowMapSlot);
        RL.Rlgl.DisableTexture();
        RL.Rlgl.ActiveTextureSlot(ShaderSources.NearShadowMapSlot);
        RL.Rlgl.DisableTexture();
        RL.Rlgl.ActiveTextureSlot(0);
    }

    private void ApplyMaterial(WorldProgram p, Material m, bool receiveShadows)
    {
        if (ReferenceEquals(m, _lastMaterial) && ReferenceEquals(p, _lastProgram) && receiveShadows == _lastReceive) return;
        ref var map = ref p.Material.Maps[(int)RL.MaterialMapIndex.Albedo];
        var c = m.Color;
        map.Color = ToRl(m.IsTransparent ? c : c with { A = 1f });
        map.Texture = m.MainTexture != null ? _textures.Get(m.MainTexture, QualitySettings.Of(_app)) : DefaultTexture;
        var s = m.MainTextureScale;
        var o = m.MainTextureOffset;
        p.Set(p.UvTransform, new Vector4(s.X, s.Y, o.X, o.Y));
        p.Set(p.Emission, Rgb(m.Emission));
        p.Set(p.Lighting, m.Shader == ShaderKind.Lit ? 1f : 0f);
        p.Set(p.ReceiveShadows, receiveShadows ? 1f : 0f);
        _lastMaterial = m;
        _lastProgram = p;
        _lastReceive = receiveShadows;
    }

    private static RL.Texture2D DefaultTexture => new()
    {
        Id = RL.Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8,
    };

    private void DrawMesh(in MeshDraw d, WorldProgram p, bool colorPass)
    {
        if (!_meshes.TryGet(d.Mesh, out var gpu)) return;
        if (colorPass) ApplyMaterial(p, d.Material, d.ReceiveShadows);
        bool twoSided = colorPass && d.Material.DoubleSided;
        if (twoSided) RL.Rlgl.DisableBackfaceCulling();
        if (d.Skin != null)
        {
            var palette = PaletteFor(d.Skin);
            fixed (Matrix4x4* bones = palette)
            {
                gpu.BoneMatrices = bones;
                gpu.BoneCount = Math.Min(palette.Length, SkinnedMeshRenderer.MaxBones);
                RL.Raylib.DrawMesh(gpu, p.Material, Matrix4x4.Identity);
            }
        }
        else
        {
            RL.Raylib.DrawMesh(gpu, p.Material, GlSpace.ToRaylib(GlSpace.Model(d.World)));
        }
        if (twoSided) RL.Rlgl.EnableBackfaceCulling();
        _stats.DrawCalls++;
    }

    private void DrawInstanced(in InstancedDraw d, WorldProgram p, bool colorPass) => DrawInstanced(in d, p, colorPass, default);

    /// <summary>Draws a run of copies; with a box given, only the copies whose bounds reach into it across the light.</summary>
    private void DrawInstanced(in InstancedDraw d, WorldProgram p, bool colorPass, in LightSquare within)
    {
        if (d.Count <= 0 || !_meshes.TryGet(d.Mesh, out var gpu)) return;
        if (colorPass) ApplyMaterial(p, d.Material, d.ReceiveShadows);
        if (_instanceBuffer.Length < d.Count) _instanceBuffer = new Matrix4x4[Math.Max(d.Count, _instanceBuffer.Length * 2)];
        var src = _list.InstanceMatrices.Slice(d.First, d.Count);
        int count = 0;
        if (within.HalfSize > 0f)
        {
            var b = d.Mesh.Bounds;
            float extent = b.Extents.Length();
            for (int i = 0; i < src.Length; i++)
                if (within.Reaches(Vector3.Transform(b.Center, src[i]), extent * MaxAxisScale(src[i])))
                    _instanceBuffer[count++] = GlSpace.ToRaylib(GlSpace.Model(src[i]));
            if (count == 0) return;
        }
        else
        {
            for (int i = 0; i < src.Length; i++) _instanceBuffer[i] = GlSpace.ToRaylib(GlSpace.Model(src[i]));
            count = src.Length;
        }
        // Both passes: a single-faced blade or card must shadow the ground whichever way it faces the sun.
        bool twoSided = d.Material.DoubleSided;
        if (twoSided) RL.Rlgl.DisableBackfaceCulling();
        fixed (Matrix4x4* m = _instanceBuffer) RL.Raylib.DrawMeshInstanced(gpu, p.Material, m, count);
        ReleaseInstanceSlots(gpu.VaoId);
        if (twoSided) RL.Rlgl.EnableBackfaceCulling();
        _stats.DrawCalls++;
    }

    /// <summary>The square a shadow box covers across the light: what reaches into it can cast into its map.</summary>
    private readonly struct LightSquare
    {
        public readonly Vector3 Centre, Right, Up;
        public readonly float HalfSize;

        public LightSquare(Vector3 centre, Vector3 right, Vector3 up, float halfSize)
        {
            Centre = centre;
            Right = right;
            Up = up;
            HalfSize = halfSize;
        }

        public bool Reaches(Vector3 point, float radius)
        {
            Vector3 c = point - Centre;
            return MathF.Abs(Vector3.Dot(c, Right)) <= HalfSize + radius && MathF.Abs(Vector3.Dot(c, Up)) <= HalfSize + radius;
        }
    }

    /// <summary>
    /// Hands the mesh's vertex array back as a plain draw expects it. Raylib leaves the matrix slots enabled with a
    /// per-copy step and bound to the copies' buffer, which it frees right after the draw; the next pass over this
    /// mesh would otherwise read a freed buffer, or step an attribute once per copy instead of once per vertex.
    /// </summary>
    private static void ReleaseInstanceSlots(uint vao)
    {
        if (!RL.Rlgl.EnableVertexArray(vao)) return;
        for (uint i = 0; i < 4; i++)
        {
            uint slot = (uint)ShaderSources.InstanceTransformLocation + i;
            RL.Rlgl.DisableVertexAttribute(slot);
            RL.Rlgl.SetVertexAttributeDivisor(slot, 0);
        }
        RL.Rlgl.DisableVertexArray();
    }

    /// <summary>The renderer's palette in GL space and raylib layout, converted once per palette change.</summary>
    private Matrix4x4[] PaletteFor(SkinnedMeshRenderer skin)
    {
        if (!_palettes.TryGetValue(skin, out var e))
        {
            e = new PaletteEntry();
            _palettes[skin] = e;
        }
        if (e.Version != skin.PaletteVersion)
        {
            var src = skin.Palette;
            if (e.Data.Length != src.Length) e.Data = new Matrix4x4[src.Length];
            for (int i = 0; i < src.Length; i++) e.Data[i] = GlSpace.ToRaylib(src[i] * GlSpace.Mirror);
            e.Version = skin.PaletteVersion;
        }
        return e.Data;
    }

    private void SweepPalettes()
    {
        if (_frame % 300 != 0) return;
        foreach (var skin in _palettes.Keys)
            if (skin.IsDestroyed) _staleSkins.Add(skin);
        foreach (var skin in _staleSkins) _palettes.Remove(skin);
        _staleSkins.Clear();
    }

    internal static RL.Color ToRl(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RL.Color(r, g, b, a);
    }

    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        PostProcessLayer.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        _particles.Dispose();
        _scene.Dispose();
        _shadowMap.Dispose();
        _nearShadowMap.Dispose();
        _programs?.Dispose();
        _programs = null;
    }

    private sealed class WorldDrawLayer : IDrawLayer
    {
        private readonly RaylibRenderer _owner;
        public WorldDrawLayer(RaylibRenderer owner) => _owner = owner;
        public int Order => 0;
        public void Draw(int screenWidth, int screenHeight) => _owner.DrawWorld(screenWidth, screenHeight);
    }
}
