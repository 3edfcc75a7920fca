using Hedgerow.Engine.Rendering;

namespace Hedgerow.Engine.UI;

/// <summary>A region of a texture to show in an image. <see cref="Rect"/> is in texture pixels, origin bottom-left.</summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, Rect? rect = null, string? name = null)
    {
        Texture = texture;
        Rect = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        Name = name ?? texture.Name;
    }

    public Texture2D Texture { get; }
    public Rect Rect { get; }
    public string Name { get; }

    /// <summary>The region as texture coordinates, origin bottom-left, v up.</summary>
    public Rect UvRect => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);
}
