using System.Runtime.InteropServices;
using RL = Raylib_cs;

namespace Hedgerow.Engine.Raylib.Rendering;

/// <summary>
/// Framebuffers built by hand so their depth can be a texture that shaders sample (raylib's own render textures
/// keep depth in a renderbuffer). With <c>withColor</c> false it is a shadow map: depth only, always a texture.
/// A colour target keeps its depth in a renderbuffer unless asked for a depth texture: the depth test works the
/// same either way, and a renderbuffer is what drivers can keep in tile memory and never write out.
/// </summary>
internal sealed unsafe class DepthTextureTarget : IDisposable
{
    private readonly bool _withColor;
    private bool _depthIsTexture;

    public DepthTextureTarget(bool withColor) => _withColor = withColor;

    public RL.RenderTexture2D Target { get; private set; }
    public int Width => Target.Texture.Width;
    public int Height => Target.Texture.Height;
    public bool IsReady => Target.Id != 0;

    /// <summary>True when the depth is a texture that can be sampled (<see cref="Target"/>'s Depth); else its Depth is empty.</summary>
    public bool DepthIsTexture => IsReady && _depthIsTexture;

    /// <summary>
    /// Rebuilds the framebuffer when the size or the kind of depth changed; returns false if the driver refused it.
    /// A depth-only target always has its depth as a texture.
    /// </summary>
    public bool EnsureSize(int width, int height, bool depthTexture = true)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        depthTexture |= !_withColor;
        if (IsReady && width == Width && height == Height && depthTexture == _depthIsTexture) return true;
        Dispose();
        uint fbo = RL.Rlgl.LoadFramebuffer();
        if (fbo == 0) return false;
        RL.Rlgl.EnableFramebuffer(fbo);
        uint color = 0;
        if (_withColor)
        {
            color = RL.Rlgl.LoadTexture(null, width, height, RL.PixelFormat.UncompressedR8G8B8A8, 1);
            RL.Rlgl.FramebufferAttach(fbo, color, RL.FramebufferAttachType.ColorChannel0, RL.FramebufferAttachTextureType.Texture2D, 0);
        }
        uint depth = RL.Rlgl.LoadTextureDepth(width, height, !depthTexture);
        // A shadow map is sampled with the depth comparison done by the texture unit.
        if (!_withColor) GlNative.CompareDepthOnSampling(depth);
        RL.Rlgl.FramebufferAttach(fbo, depth, RL.FramebufferAttachType.Depth,
            depthTexture ? RL.FramebufferAttachTextureType.Texture2D : RL.FramebufferAttachTextureType.Renderbuffer, 0);
        bool ok = RL.Rlgl.FramebufferComplete(fbo);
        RL.Rlgl.DisableFramebuffer();
        _depthIsTexture = depthTexture;
        var colorTex = new RL.Texture2D { Id = color, Width = width, Height = height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
        // A renderbuffer is no texture: nothing may bind it as one, so the target carries no depth texture then.
        var depthTex = depthTexture ? new RL.Texture2D { Id = depth, Width = width, Height = height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR32 } : default;
        Target = new RL.RenderTexture2D { Id = fbo, Texture = colorTex, Depth = depthTex };
        if (_withColor) RL.Raylib.SetTextureFilter(colorTex, RL.TextureFilter.Bilinear);
        if (!ok)
        {
            Dispose();
            return false;
        }
        return true;
    }

    public void Dispose()
    {
        if (!IsReady) return;
        // Unloading the framebuffer also deletes its depth, texture or renderbuffer; the colour texture is ours to delete.
        uint color = Target.Texture.Id;
        RL.Rlgl.UnloadFramebuffer(Target.Id);
        if (_withColor && color != 0) RL.Rlgl.UnloadTexture(color);
        Target = default;
    }
}

/// <summary>A colour render texture for post-processing passes, rebuilt when its size changes.</summary>
internal sealed class ColorTarget : IDisposable
{
    public RL.RenderTexture2D Target { get; private set; }
    public int Width => Target.Texture.Width;
    public int Height => Target.Texture.Height;

    public void EnsureSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (Target.Id != 0 && width == Width && height == Height) return;
        Dispose();
        Target = RL.Raylib.LoadRenderTexture(width, height);
        RL.Raylib.SetTextureFilter(Target.Texture, RL.TextureFilter.Bilinear);
        RL.Raylib.SetTextureWrap(Target.Texture, RL.TextureWrap.Clamp);
    }

    public void Dispose()
    {
        if (Target.Id != 0) RL.Raylib.UnloadRenderTexture(Target);
        Target = default;
    }
}

/// <summary>GL calls raylib does not expose.</summary>
internal static partial class GlNative
{
    private const uint DepthBufferBit = 0x00000100;
    private static bool _unavailable;

    private const uint RendererString = 0x1F01;

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void GlClear(uint mask);

    [LibraryImport("libGL.so.1", EntryPoint = "glBindTexture")]
    private static partial void GlBindTexture(uint target, uint texture);

    [LibraryImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    private static partial void GlTexParameteri(uint target, uint name, int value);

    private const uint Texture2D = 0x0DE1, TextureMinFilter = 0x2801, TextureMagFilter = 0x2800, Linear = 0x2601;
    private const uint TextureWrapS = 0x2802, TextureWrapT = 0x2803, ClampToEdge = 0x812F;
    private const uint TextureCompareMode = 0x884C, TextureCompareFunc = 0x884D, CompareRefToTexture = 0x884E, LessOrEqual = 0x0203;

    /// <summary>
    /// Makes a depth texture answer shadow lookups: the sampler compares the reference depth with the four nearest
    /// texels and blends the results, the cheapest soft edge there is (a free 2 x 2 filter on llvmpipe as on a GPU).
    /// </summary>
    public static void CompareDepthOnSampling(uint depthTexture)
    {
        if (_unavailable || depthTexture == 0) return;
        try
        {
            GlBindTexture(Texture2D, depthTexture);
            GlTexParameteri(Texture2D, TextureMinFilter, (int)Linear);
            GlTexParameteri(Texture2D, TextureMagFilter, (int)Linear);
            GlTexParameteri(Texture2D, TextureWrapS, (int)ClampToEdge);
            GlTexParameteri(Texture2D, TextureWrapT, (int)ClampToEdge);
            GlTexParameteri(Texture2D, TextureCompareMode, (int)CompareRefToTexture);
            GlTexParameteri(Texture2D, TextureCompareFunc, (int)LessOrEqual);
            GlBindTexture(Texture2D, 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GlGetString(uint name);

    /// <summary>The GL renderer's name ("llvmpipe (LLVM 15.0.6, 256 bits)", a GPU's model), or "" when libGL cannot say.</summary>
    public static string RendererName()
    {
        try
        {
            return System.Runtime.InteropServices.Marshal.PtrToStringUTF8(GlGetString(RendererString)) ?? "";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "";
        }
    }

    /// <summary>
    /// A rasteriser that runs on the CPU (Mesa's llvmpipe and softpipe, SwiftShader), where anisotropic filtering
    /// costs seconds per frame over a large textured view.
    /// </summary>
    public static bool IsSoftwareRenderer(string rendererName) =>
        rendererName.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || rendererName.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || rendererName.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase);

    /// <summary>Clears only depth (cameras that draw over earlier ones); without libGL, clears everything.</summary>
    public static void ClearDepthOnly()
    {
        RL.Rlgl.DrawRenderBatchActive();
        if (!_unavailable)
        {
            try
            {
                GlClear(DepthBufferBit);
                return;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _unavailable = true;
            }
        }
        RL.Rlgl.ClearScreenBuffers();
    }
}
