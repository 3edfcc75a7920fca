using System.Runtime.InteropServices;
using Hedgerow.Engine.Diagnostics;
using Hedgerow.Engine.UI;
using Raylib_cs;

namespace Hedgerow.Engine.Raylib.Fonts;

/// <summary>
/// The UI's font: DejaVu Sans for Latin text and Droid Sans Fallback for Chinese, merged into one texture that holds
/// only the characters actually shown, each rasterised at the nearest of a few pixel sizes so small and large text
/// both stay sharp. New characters (a chat line in a new script) are added as they appear. It also answers
/// <see cref="IFontMetrics"/>, so layout measures with the same glyphs it draws. Without the font files it falls back
/// to raylib's built-in font (Latin only) and says so once in the log.
/// </summary>
public sealed unsafe class UiFontAtlas : IFontMetrics, IDisposable
{
    public const string DefaultLatinPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    public const string DefaultCjkPath = "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf";

    /// <summary>Folder beside the executable where a release build ships its fonts.</summary>
    public const string ShippedFontFolder = "fonts";

    private const int MetricsPixelSize = 96;
    private const float LineHeightEm = 1.2f;
    private const float HalfLeadingEm = 0.1f;
    private const int Padding = 1;
    private const int MaxAtlasSize = 4096;
    private static readonly int[] Buckets = [12, 16, 20, 24, 32, 48, 64, 96];

    private sealed class FontFile
    {
        public byte* Data;
        public int Length;
        public float Ascent;
    }

    internal readonly record struct Glyph(float U0, float V0, float U1, float V1, float Left, float Top, float Width, float Height, bool Empty);

    private readonly FontFile? _latin;
    private readonly FontFile? _cjk;
    private readonly Dictionary<int, float> _advances = new();
    private readonly Dictionary<long, Glyph> _glyphs = new();
    private readonly float _ascentEm;
    private byte[] _pixels;
    private int _size;
    private int _penX, _penY, _rowHeight;
    private bool _dirty;
    private Texture2D _texture;
    private bool _textureLoaded;
    private bool _disposed;

    private UiFontAtlas(FontFile? latin, FontFile? cjk)
    {
        _latin = latin;
        _cjk = cjk;
        _ascentEm = (latin ?? cjk)?.Ascent ?? 0.8f;
        _size = 512;
        _pixels = new byte[_size * _size * 4];
    }

    /// <summary>True when the built-in raylib font stands in for missing font files.</summary>
    public bool UsesFallbackFont => _latin == null && _cjk == null;

    /// <summary>Loads the fonts; needs no window (textures are made at the first draw).</summary>
    public static UiFontAtlas Load(Logger? log, string latinPath = DefaultLatinPath, string cjkPath = DefaultCjkPath)
    {
        latinPath = Locate(latinPath);
        cjkPath = Locate(cjkPath);
        var latin = TryRead(latinPath);
        var cjk = TryRead(cjkPath);
        if (latin == null || cjk == null)
        {
            var missing = string.Join(" and ", new[] { latin == null ? latinPath : null, cjk == null ? cjkPath : null }.Where(p => p != null));
            log?.Warning(latin == null && cjk == null
                ? $"[UI] Font files not found ({missing}); using the built-in font, which shows Latin text only."
                : $"[UI] Font file not found ({missing}); some characters will not show.");
        }
        return new UiFontAtlas(latin, cjk);
    }

    /// <summary>
    /// Where a default font is read from: the copy shipped beside the executable when there is one (a release
    /// folder runs on machines without the font packages), else the system's. A path the caller chose is kept.
    /// </summary>
    public static string Locate(string path)
    {
        if (path != DefaultLatinPath && path != DefaultCjkPath) return path;
        string shipped = Path.Combine(AppContext.BaseDirectory, ShippedFontFolder, Path.GetFileName(path));
        return File.Exists(shipped) ? shipped : path;
    }

    private static FontFile? TryRead(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var bytes = File.ReadAllBytes(path);
            var data = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
            bytes.CopyTo(new Span<byte>(data, bytes.Length));
            return new FontFile { Data = data, Length = bytes.Length, Ascent = TrueTypeHeader.AscentFraction(bytes) };
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    // ================= metrics =================

    public float Advance(int codepoint, float fontSize)
    {
        if (!_advances.TryGetValue(codepoint, out float em))
        {
            em = MeasureEm(codepoint);
            _advances[codepoint] = em;
        }
        return em * fontSize;
    }

    public float LineHeight(float fontSize) => LineHeightEm * fontSize;

    public float Ascent(float fontSize) => (_ascentEm + HalfLeadingEm) * fontSize;

    private float MeasureEm(int cp)
    {
        if (UsesFallbackFont) return FallbackAdvanceEm(cp);
        var font = FontFor(cp);
        var g = Raster(font, cp, MetricsPixelSize);
        if (g == null)
        {
            var other = font == _latin ? _cjk : _latin;
            if (other != null) g = Raster(other, cp, MetricsPixelSize);
        }
        if (g == null) return TextScripts.IsWide(cp) ? 1f : 0.5f;
        float advance = g->AdvanceX > 0 ? g->AdvanceX : g->Image.Width;
        Raylib_cs.Raylib.UnloadFontData(g, 1);
        return advance / MetricsPixelSize;
    }

    private FontFile? FontFor(int cp)
    {
        if (IsCjk(cp) && _cjk != null) return _cjk;
        return _latin ?? _cjk;
    }

    private static bool IsCjk(int cp) =>
        (cp >= 0x2E80 && cp <= 0x9FFF) || (cp >= 0xF900 && cp <= 0xFAFF) || (cp >= 0xFE30 && cp <= 0xFE4F) ||
        (cp >= 0xFF00 && cp <= 0xFFEF) || (cp >= 0x20000 && cp <= 0x2FFFF) || (cp >= 0xAC00 && cp <= 0xD7AF);

    /// <summary>One glyph rendered by the font library, or null when the font lacks it. Free with UnloadFontData.</summary>
    private static GlyphInfo* Raster(FontFile? font, int cp, int pixelSize)
    {
        if (font == null) return null;
        int codepoint = cp;
        var g = Raylib_cs.Raylib.LoadFontData(font.Data, font.Length, pixelSize, &codepoint, 1, FontType.Default);
        if (g == null) return null;
        // A font without the character gives its empty "missing" glyph; a blank is the only empty glyph we accept.
        bool blank = cp == ' ' || cp == 0x3000 || cp == 0xA0;
        if (!blank && (g->Image.Data == null || g->Image.Width == 0 || g->AdvanceX == 0))
        {
            Raylib_cs.Raylib.UnloadFontData(g, 1);
            return null;
        }
        return g;
    }

    // ================= glyphs for drawing =================

    private static int BucketFor(float pixelSize)
    {
        foreach (var b in Buckets)
            if (b >= pixelSize * 0.95f) return b;
        return Buckets[^1];
    }

    /// <summary>
    /// Makes sure a glyph is in the atlas for this pixel size. Returns false when the atlas had to be rebuilt
    /// larger, in which case every glyph must be asked for again before drawing.
    /// </summary>
    internal bool Prepare(int cp, float pixelSize)
    {
        if (UsesFallbackFont) return true;
        int bucket = BucketFor(pixelSize);
        long key = ((long)cp << 8) | (uint)bucket;
        if (_glyphs.ContainsKey(key)) return true;
        var font = FontFor(cp);
        var g = Raster(font, cp, bucket);
        if (g == null)
        {
            var other = font == _latin ? _cjk : _latin;
            font = other;
            g = Raster(other, cp, bucket);
        }
        if (g == null)
        {
            _glyphs[key] = new Glyph(0, 0, 0, 0, 0, 0, 0, 0, Empty: true);
            return true;
        }
        try
        {
            int w = g->Image.Width, h = g->Image.Height;
            if (w == 0 || h == 0 || g->Image.Data == null)
            {
                _glyphs[key] = new Glyph(0, 0, 0, 0, 0, 0, 0, 0, Empty: true);
                return true;
            }
            if (!Place(w, h, out int x, out int y))
            {
                Grow();
                return false;
            }
            Blit((byte*)g->Image.Data, w, h, x, y);
            float fontAscent = font!.Ascent * bucket;
            _glyphs[key] = new Glyph(
                (float)x / _size, (float)y / _size, (float)(x + w) / _size, (float)(y + h) / _size,
                (float)g->OffsetX / bucket, (g->OffsetY - fontAscent) / bucket, (float)w / bucket, (float)h / bucket, Empty: false);
            _dirty = true;
            return true;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadFontData(g, 1);
        }
    }

    internal bool TryGetGlyph(int cp, float pixelSize, out Glyph glyph)
    {
        long key = ((long)cp << 8) | (uint)BucketFor(pixelSize);
        return _glyphs.TryGetValue(key, out glyph) && !glyph.Empty;
    }

    private bool Place(int w, int h, out int x, out int y)
    {
        if (_penX + w + Padding > _size)
        {
            _penX = 0;
            _penY += _rowHeight + Padding;
            _rowHeight = 0;
        }
        x = _penX;
        y = _penY;
        if (_penY + h + Padding > _size) return false;
        _penX += w + Padding;
        _rowHeight = Math.Max(_rowHeight, h);
        return true;
    }

    private void Grow()
    {
        if (_size < MaxAtlasSize) _size *= 2;
        _pixels = new byte[_size * _size * 4];
        _glyphs.Clear();
        _penX = _penY = _rowHeight = 0;
        _dirty = true;
        if (_textureLoaded)
        {
            Raylib_cs.Raylib.UnloadTexture(_texture);
            _textureLoaded = false;
        }
    }

    private void Blit(byte* src, int w, int h, int x, int y)
    {
        for (int row = 0; row < h; row++)
        {
            int dst = ((y + row) * _size + x) * 4;
            for (int col = 0; col < w; col++)
            {
                byte a = src[row * w + col];
                _pixels[dst++] = 255;
                _pixels[dst++] = 255;
                _pixels[dst++] = 255;
                _pixels[dst++] = a;
            }
        }
    }

    /// <summary>The atlas texture, uploaded if glyphs were added. Window thread only.</summary>
    internal Texture2D Texture
    {
        get
        {
            if (UsesFallbackFont) return Raylib_cs.Raylib.GetFontDefault().Texture;
            if (!_textureLoaded)
            {
                fixed (byte* p = _pixels)
                {
                    var image = new Raylib_cs.Image { Data = p, Width = _size, Height = _size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    _texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
                }
                Raylib_cs.Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
                _textureLoaded = true;
                _dirty = false;
            }
            else if (_dirty)
            {
                fixed (byte* p = _pixels) Raylib_cs.Raylib.UpdateTexture(_texture, p);
                _dirty = false;
            }
            return _texture;
        }
    }

    // ================= the built-in font =================

    private static float FallbackAdvanceEm(int cp)
    {
        var font = Raylib_cs.Raylib.GetFontDefault();
        int index = Raylib_cs.Raylib.GetGlyphIndex(font, cp);
        var info = font.Glyphs[index];
        float advance = info.AdvanceX > 0 ? info.AdvanceX : font.Recs[index].Width;
        return (advance + 1f) / font.BaseSize;
    }

    internal Glyph FallbackGlyph(int cp)
    {
        var font = Raylib_cs.Raylib.GetFontDefault();
        int index = Raylib_cs.Raylib.GetGlyphIndex(font, cp);
        var r = font.Recs[index];
        var info = font.Glyphs[index];
        float tw = font.Texture.Width, th = font.Texture.Height, b = font.BaseSize;
        return new Glyph(r.X / tw, r.Y / th, (r.X + r.Width) / tw, (r.Y + r.Height) / th,
            info.OffsetX / b, info.OffsetY / b - 0.8f, r.Width / b, r.Height / b, Empty: cp == ' ');
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_textureLoaded) Raylib_cs.Raylib.UnloadTexture(_texture);
        if (_latin != null) NativeMemory.Free(_latin.Data);
        if (_cjk != null) NativeMemory.Free(_cjk.Data);
    }
}
