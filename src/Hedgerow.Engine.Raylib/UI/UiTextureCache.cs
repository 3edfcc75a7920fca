/*
 * Keeps one GPU texture for each CPU texture the UI draws. Get uploads on first use, refreshes the
 * pixels when the version differs, and stamps the entry with the current frame number. EndFrame
 * advances that number and now and then unloads entries whose stamp has grown old.
 */
using RlTexture = Raylib_cs.Texture2D;
using EngineTexture = Hedgerow.Engine.Rendering.Texture2D;

namespace Hedgerow.Engine.Raylib.UI;

/// <summary>
/// GPU copies of the UI's CPU textures, re-uploaded when a texture's version changes and released when a texture
/// has not been drawn for a while. Window thread only.
/// </summary>
internal sealed unsafe class UiTextureCache : IDisposable
{
    private const int ForgetAfterFrames = 600;

    private sealed class Entry
    {
        public RlTexture Texture;
        public int Version;
        public long LastUsed;
    }

    /// <summary>
    /// Keyed by object identity, so two textures with equal content get separate entries.
    /// </summary>
    private readonly Dictionary<EngineTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> _stale = new();
    private long _frame;

    public RlTexture Get(EngineTexture texture)
    {
        if (!_entries.TryGetValue(texture, out var e))
        {
            e = new Entry { Texture = Upload(texture), Version = texture.Version };
            _entries[texture] = e;
        }
        else if (e.Version != texture.Version)
        {
            // Overwrites the existing GPU texture in place, which relies on the size being the one
            // it was uploaded with.
            fixed (byte* p = texture.Pixels) Raylib_cs.Raylib.UpdateTexture(e.Texture, p);
            e.Version = texture.Version;
        }
        e.LastUsed = _frame;
        return e.Texture;
    }

    private static RlTexture Upload(EngineTexture t)
    {
        fixed (byte* p = t.Pixels)
        {
            // The image only borrows the pinned pixels, so it is not unloaded here.
            var image = new Raylib_cs.Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib_cs.Raylib.LoadTextureFromImage(image);
            Raylib_cs.Raylib.SetTextureFilter(tex, Raylib_cs.TextureFilter.Bilinear);
            return tex;
        }
    }

    public void EndFrame()
    {
        _frame++;
        // Sweeps run on every 600th call, so an unused texture goes 601 to 1200 calls after its
        // last use.
        if (_frame % ForgetAfterFrames != 0) return;
        _stale.Clear();
        foreach (var (tex, e) in _entries)
            if (_frame - e.LastUsed > ForgetAfterFrames) _stale.Add(tex);
        foreach (var tex in _stale)
        {
            Raylib_cs.Raylib.UnloadTexture(_entries[tex].Texture);
            _entries.Remove(tex);
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Raylib_cs.Raylib.UnloadTexture(e.Texture);
        _entries.Clear();
    }
}
