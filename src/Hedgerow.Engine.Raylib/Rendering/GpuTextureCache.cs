/*
 * Keeps one GPU copy for each engine texture instance and hands out its raylib handle on request.
 * Get uploads on first use or when the version has changed, then picks the filter separately, so a
 * changed filtering setting needs no new upload. Forget frees one copy and Dispose frees them all;
 * a handle from Get stops being valid once its copy is replaced or freed.
 */
using Hedgerow.Engine.Rendering;
using RL = Raylib_cs;

namespace Hedgerow.Engine.Raylib.Rendering;

/// <summary>Uploads engine textures once per <see cref="Texture2D.Version"/>, with mipmaps, wrapping and filtering.</summary>
internal sealed unsafe class GpuTextureCache : IDisposable
{
    private sealed class Entry
    {
        public RL.Texture2D Gpu;
        public int Version;
        public AnisotropicFiltering Filtering;
    }

    private readonly Dictionary<Texture2D, Entry> _entries = new(ReferenceEqualityComparer.Instance);

    /// <summary>False on a software rasteriser: textures are filtered trilinearly whatever the quality asks.</summary>
    public bool AnisotropyAllowed { get; set; } = true;

    public RL.Texture2D Get(Texture2D texture, QualitySettings quality)
    {
        if (!_entries.TryGetValue(texture, out var e))
        {
            // int.MinValue stands for never uploaded, so the version check below fails and the
            // first Get uploads.
            e = new Entry { Version = int.MinValue };
            _entries[texture] = e;
        }
        if (e.Version != texture.Version)
        {
            if (e.Gpu.Id != 0) RL.Raylib.UnloadTexture(e.Gpu);
            fixed (byte* p = texture.Pixels)
            {
                uint id = RL.Rlgl.LoadTexture(p, texture.Width, texture.Height, RL.PixelFormat.UncompressedR8G8B8A8, 1);
                e.Gpu = new RL.Texture2D { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
            }
            if (texture.Mipmaps) RL.Raylib.GenTextureMipmaps(ref e.Gpu);
            RL.Raylib.SetTextureWrap(e.Gpu, texture.Repeat ? RL.TextureWrap.Repeat : RL.TextureWrap.Clamp);
            e.Version = texture.Version;
            // The filter belonged to the GPU texture just replaced, so the remembered setting is
            // overwritten with -1 to have it applied again below.
            e.Filtering = (AnisotropicFiltering)(-1);
        }
        var filtering = AnisotropyAllowed ? quality.AnisotropicFiltering : AnisotropicFiltering.Disable;
        if (e.Filtering != filtering)
        {
            // Without mipmaps the choice is bilinear; otherwise the limit is rounded to a
            // supported step: 12 gives 8X, while anything under 8, even 2, gives 4X.
            var filter = !texture.Mipmaps ? RL.TextureFilter.Bilinear
                : filtering == AnisotropicFiltering.Disable ? RL.TextureFilter.Trilinear
                : quality.MaxAnisotropy >= 16 ? RL.TextureFilter.Anisotropic16X
                : quality.MaxAnisotropy >= 8 ? RL.TextureFilter.Anisotropic8X
                : RL.TextureFilter.Anisotropic4X;
            RL.Raylib.SetTextureFilter(e.Gpu, filter);
            e.Filtering = filtering;
        }
        return e.Gpu;
    }

    /// <summary>Drops textures whose engine object is no longer referenced by anything drawn.</summary>
    public void Forget(Texture2D texture)
    {
        if (_entries.Remove(texture, out var e) && e.Gpu.Id != 0) RL.Raylib.UnloadTexture(e.Gpu);
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
            if (e.Gpu.Id != 0) RL.Raylib.UnloadTexture(e.Gpu);
        _entries.Clear();
    }
}
