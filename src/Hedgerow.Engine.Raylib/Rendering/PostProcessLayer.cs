/*
 * Takes the finished scene texture through a chain of full-picture shader passes, the last of
 * which draws straight to the screen. Draw reads the active volume, has CollectEffects gather the
 * cameras' materials, runs RenderBloom when wanted, then the composite pass and one pass per
 * material. It counts the passes still to come: while any remain, a pass writes to one of two
 * alternating targets that the next one reads. The world must have been drawn earlier in the
 * frame, since SceneReady and the scene texture come from there. ScreenProgram wraps one shader
 * with its cached uniform locations.
 */
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Rendering;
using RL = Raylib_cs;

namespace Hedgerow.Engine.Raylib.Rendering;

/// <summary>
/// Brings the world's scene texture to the screen (order 100): half-resolution bloom from the bright parts, then
/// exposure, colour filter, contrast and saturation from the active post-processing volume, then every enabled
/// image effect of the drawn cameras, in camera order and component order. With nothing active it is one copy.
/// </summary>
public sealed class PostProcessLayer : IDrawLayer, IDisposable
{
    private readonly RaylibRenderer _renderer;
    private readonly Application _app;
    private readonly ColorTarget _bloomA = new();
    private readonly ColorTarget _bloomB = new();
    private readonly ColorTarget _pingA = new();
    private readonly ColorTarget _pingB = new();
    private readonly List<ImageEffect> _effects = new();
    private readonly List<Material> _effectMaterials = new();
    /// <summary>
    /// Null until EnsureLoaded compiles them during the first Draw that has a scene, as shader
    /// loading needs an open window.
    /// </summary>
    private ScreenProgram? _bright, _blur, _composite, _brightnessContrast;
    private bool _failed;

    internal PostProcessLayer(RaylibRenderer renderer, Application app)
    {
        _renderer = renderer;
        _app = app;
    }

    public int Order => 100;

    private sealed class ScreenProgram : IDisposable
    {
        public RL.Shader Shader;
        private readonly Dictionary<string, int> _locs = new(StringComparer.Ordinal);

        public ScreenProgram(string fragment) => Shader = RL.Raylib.LoadShaderFromMemory(ShaderSources.ScreenVertex, fragment);

        /// <summary>
        /// Raylib can hand back its default shader when loading fails, so a non-zero id alone does
        /// not prove that this one compiled.
        /// </summary>
        public bool IsValid => Shader.Id != 0 && Shader.Id != RL.Rlgl.GetShaderIdDefault();

        public int Loc(string name)
        {
            if (!_locs.TryGetValue(name, out int loc))
            {
                // A missing uniform gives -1, which is cached too; the Set overloads then skip it,
                // so a name the GLSL compiler dropped as unused does no harm.
                loc = RL.Raylib.GetShaderLocation(Shader, name);
                _locs[name] = loc;
            }
            return loc;
        }

        public void Set(string name, float v)
        {
            int l = Loc(name);
            if (l >= 0) RL.Raylib.SetShaderValue(Shader, l, v, RL.ShaderUniformDataType.Float);
        }

        public void Set(string name, Vector2 v)
        {
            int l = Loc(name);
            if (l >= 0) RL.Raylib.SetShaderValue(Shader, l, v, RL.ShaderUniformDataType.Vec2);
        }

        public void Set(string name, Vector3 v)
        {
            int l = Loc(name);
            if (l >= 0) RL.Raylib.SetShaderValue(Shader, l, v, RL.ShaderUniformDataType.Vec3);
        }

        public void Set(string name, Vector4 v)
        {
            int l = Loc(name);
            if (l >= 0) RL.Raylib.SetShaderValue(Shader, l, v, RL.ShaderUniformDataType.Vec4);
        }

        public void Dispose()
        {
            if (Shader.Id != 0) RL.Raylib.UnloadShader(Shader);
            Shader = default;
        }
    }

    private bool EnsureLoaded()
    {
        if (_composite != null) return true;
        if (_failed) return false;
        _bright = new ScreenProgram(ShaderSources.BrightPassFragment);
        _blur = new ScreenProgram(ShaderSources.BlurFragment);
        _composite = new ScreenProgram(ShaderSources.CompositeFragment);
        _brightnessContrast = new ScreenProgram(ShaderSources.BrightnessContrastFragment);
        if (_bright.IsValid && _blur.IsValid && _composite.IsValid && _brightnessContrast.IsValid) return true;
        _app.Log.Error("[Renderer] post-processing shaders failed to compile; the picture is shown without them");
        _failed = true;
        return false;
    }

    public void Draw(int screenWidth, int screenHeight)
    {
        if (!_renderer.SceneReady) return;
        var scene = _renderer.SceneTexture;
        if (!EnsureLoaded())
        {
            Blit(scene, screenWidth, screenHeight);
            return;
        }
        var world = RenderWorld.Of(_app);
        var profile = world.ActiveVolume?.Profile;
        var bloom = profile?.Bloom is { Active: true, Intensity: > 0f } b ? b : null;
        var adjust = profile?.ColorAdjustments is { Active: true } a ? a : null;
        CollectEffects(world);

        // Runs before a target is opened below, because raylib's texture modes do not nest:
        // EndTextureMode goes back to the screen.
        if (bloom != null) RenderBloom(scene, bloom);
        bool composite = bloom != null || (adjust != null && !IsNeutral(adjust));
        var source = scene;
        // With the composite and two effects this starts at 3: the composite writes _pingA, the
        // first effect reads it and writes _pingB, and the second finds 0 remaining, gets a null
        // target and draws to the screen.
        int remaining = _effectMaterials.Count + (composite ? 1 : 0);
        bool useA = true;

        if (composite)
        {
            remaining--;
            var target = remaining > 0 ? Ping(ref useA, scene.Width, scene.Height) : null;
            Begin(target);
            RL.Raylib.BeginShaderMode(_composite!.Shader);
            var tint = bloom?.Tint ?? Hedgerow.Engine.Mathematics.Color.White;
            _composite.Set("bloomTint", new Vector4(tint.R, tint.G, tint.B, bloom?.Intensity ?? 0f));
            // Bound after BeginShaderMode: switching shaders flushes the batch, and raylib forgets
            // extra sampler textures at each flush.
            if (bloom != null) RL.Raylib.SetShaderValueTexture(_composite.Shader, _composite.Loc("bloomTexture"), _bloomA.Target.Texture);
            var filter = adjust?.ColorFilter ?? Hedgerow.Engine.Mathematics.Color.White;
            _composite.Set("colorFilter", new Vector4(filter.R, filter.G, filter.B, 1f));
            _composite.Set("adjust", AdjustFactors(adjust));
            DrawQuad(source, target, screenWidth, screenHeight);
            RL.Raylib.EndShaderMode();
            End(target);
            if (target != null) source = target.Target.Texture;
        }
        foreach (var m in _effectMaterials)
        {
            remaining--;
            var target = remaining > 0 ? Ping(ref useA, scene.Width, scene.Height) : null;
            Begin(target);
            RL.Raylib.BeginShaderMode(_brightnessContrast!.Shader);
            _brightnessContrast.Set("_Brightness", m.TryGetFloat("_Brightness", out var br) ? br : 1f);
            _brightnessContrast.Set("_Contrast", m.TryGetFloat("_Contrast", out var co) ? co : 1f);
            DrawQuad(source, target, screenWidth, screenHeight);
            RL.Raylib.EndShaderMode();
            End(target);
            if (target != null) source = target.Target.Texture;
        }
        // With no pass run, nothing has reached the screen yet; otherwise the last pass has
        // already drawn there.
        if (!composite && _effectMaterials.Count == 0) Blit(scene, screenWidth, screenHeight);
    }

    private void CollectEffects(RenderWorld world)
    {
        _effectMaterials.Clear();
        var cameras = world.Cameras;
        for (int c = 0; c < cameras.Count; c++)
        {
            _effects.Clear();
            cameras[c].GameObject.GetComponents(_effects);
            foreach (var e in _effects)
            {
                if (!e.IsActiveAndEnabled) continue;
                Material? m;
                try
                {
                    // An effect that throws here is logged and left out, while the rest of the
                    // chain still runs.
                    m = e.OnRenderImage();
                }
                catch (Exception ex)
                {
                    _app.Log.Exception(ex, e.GetType().Name);
                    continue;
                }
                // Only this shader kind has a pass in Draw; an effect that returns null or a
                // material of another kind is left out and so adds nothing to the pass count.
                if (m != null && m.Shader == ShaderKind.BrightnessContrast) _effectMaterials.Add(m);
            }
        }
        _effects.Clear();
    }

    /// <summary>
    /// These are the settings that AdjustFactors maps to 1, 1, 1; with a white filter as well there
    /// is nothing to apply.
    /// </summary>
    private static bool IsNeutral(ColorAdjustments a) =>
        a.Saturation == 0f && a.Contrast == 0f && a.PostExposure == 0f && a.ColorFilter == Hedgerow.Engine.Mathematics.Color.White;

    /// <summary>Exposure multiplier, contrast factor and saturation factor from the volume's −100..100 settings.</summary>
    internal static Vector3 AdjustFactors(ColorAdjustments? a)
    {
        if (a == null) return new Vector3(1, 1, 1);
        // Exposure is in stops and is not clamped: 1 doubles the light, -1 halves it.
        float exposure = MathF.Pow(2f, a.PostExposure);
        // A setting of 50 gives 1.5, -100 gives 0, and 250 is held at 100, giving 2.
        float contrast = Math.Clamp(a.Contrast, -100f, 100f) / 100f + 1f;
        float saturation = Math.Clamp(a.Saturation, -100f, 100f) / 100f + 1f;
        return new Vector3(exposure, contrast, saturation);
    }

    private void RenderBloom(RL.Texture2D scene, Bloom bloom)
    {
        // Halving a one-pixel side gives 0, so each side is kept at 1 or more.
        int w = Math.Max(1, scene.Width / 2), h = Math.Max(1, scene.Height / 2);
        _bloomA.EnsureSize(w, h);
        _bloomB.EnsureSize(w, h);
        RL.Raylib.BeginTextureMode(_bloomA.Target);
        RL.Raylib.BeginShaderMode(_bright!.Shader);
        _bright.Set("threshold", Math.Clamp(bloom.Threshold, 0f, 0.99f));
        DrawFlipped(scene, w, h);
        RL.Raylib.EndShaderMode();
        RL.Raylib.EndTextureMode();
        // Spread grows with scatter by stepping further between taps.
        float step = 1f + Math.Clamp(bloom.Scatter, 0f, 1f) * 1.5f;
        // Each round blurs sideways from A into B, then vertically from B back into A, as a target
        // cannot be read while it is written. After both rounds the result lies in _bloomA, where
        // Draw picks it up.
        for (int pass = 0; pass < 2; pass++)
        {
            RL.Raylib.BeginTextureMode(_bloomB.Target);
            RL.Raylib.BeginShaderMode(_blur!.Shader);
            // The direction is in texture coordinates: at width 960 and scatter 1, step is 2.5 and
            // the direction 2.5 / 960, which is two and a half texels.
            _blur.Set("direction", new Vector2(step / w, 0f));
            DrawFlipped(_bloomA.Target.Texture, w, h);
            RL.Raylib.EndShaderMode();
            RL.Raylib.EndTextureMode();
            RL.Raylib.BeginTextureMode(_bloomA.Target);
            RL.Raylib.BeginShaderMode(_blur.Shader);
            _blur.Set("direction", new Vector2(0f, step / h));
            DrawFlipped(_bloomB.Target.Texture, w, h);
            RL.Raylib.EndShaderMode();
            RL.Raylib.EndTextureMode();
        }
    }

    private ColorTarget Ping(ref bool useA, int w, int h)
    {
        // Alternating keeps a pass's target apart from its source, which is the scene or the other
        // target. Both take the scene's size, so the picture is scaled to the screen only by the
        // last pass.
        var t = useA ? _pingA : _pingB;
        useA = !useA;
        t.EnsureSize(w, h);
        return t;
    }

    private static void Begin(ColorTarget? target)
    {
        // Null means the screen, which is already the current framebuffer.
        if (target != null) RL.Raylib.BeginTextureMode(target.Target);
    }

    private static void End(ColorTarget? target)
    {
        if (target != null) RL.Raylib.EndTextureMode();
    }

    private static void DrawQuad(RL.Texture2D source, ColorTarget? target, int screenWidth, int screenHeight)
    {
        if (target != null) DrawFlipped(source, target.Width, target.Height);
        else DrawFlipped(source, screenWidth, screenHeight);
    }

    /// <summary>Render textures hold GL's bottom-up rows: draw them with the source flipped.</summary>
    private static void DrawFlipped(RL.Texture2D t, int w, int h) =>
        RL.Raylib.DrawTexturePro(t, new RL.Rectangle(0, 0, t.Width, -t.Height), new RL.Rectangle(0, 0, w, h), Vector2.Zero, 0f, RL.Color.White);

    private static void Blit(RL.Texture2D scene, int w, int h) => DrawFlipped(scene, w, h);

    public void Dispose()
    {
        _bright?.Dispose();
        _blur?.Dispose();
        _composite?.Dispose();
        _brightnessContrast?.Dispose();
        // Clearing the fields keeps EnsureLoaded from taking a freed program for a loaded one.
        _bright = _blur = _composite = _brightnessContrast = null;
        _bloomA.Dispose();
        _bloomB.Dispose();
        _pingA.Dispose();
        _pingB.Dispose();
    }
}
