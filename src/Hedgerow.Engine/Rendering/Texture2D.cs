/*
 * Keeps an image in one byte array that callers edit through SetPixel or directly through Pixels.
 * Neither route raises Version, so a batch of edits must end with a MarkChanged call for the new
 * content to be noticed.
 */
using Hedgerow.Engine.Mathematics;

namespace Hedgerow.Engine.Rendering;

/// <summary>RGBA8 pixels on the CPU, row 0 at the top. The desktop backend uploads it per <see cref="Version"/>.</summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, string name = "texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a size");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Width × height × 4 bytes, RGBA.</summary>
    public byte[] Pixels { get; }
    public bool Repeat { get; set; } = true;
    public bool Mipmaps { get; set; } = true;
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public void SetPixel(int x, int y, Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        // Rows lie end to end, four bytes per pixel: with Width 10, x 3 and y 2 give (20 + 3) * 4
        // = 92. Keep x below Width, as x = Width addresses the next row's first pixel.
        int i = (y * Width + x) * 4;
        Pixels[i] = r;
        Pixels[i + 1] = g;
        Pixels[i + 2] = b;
        Pixels[i + 3] = a;
    }

    /// <summary>
    /// Reads back the stored bytes, so a colour set earlier returns at 8-bit precision per channel.
    /// </summary>
    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }
}
