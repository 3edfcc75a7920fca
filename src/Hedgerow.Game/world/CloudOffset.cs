using System.Numerics;

namespace Hedgerow.Game.World;

/// <summary>The drifting cloud texture's offset: it runs on with the wind and starts again once it passes 1.</summary>
public static class CloudOffset
{
    /// <summary>The offset after <paramref name="deltaTime"/>; y wraps first, then x. Offsets going negative are left alone.</summary>
    public static Vector2 Advance(Vector2 offset, Vector2 speed, float deltaTime)
    {
        offset += speed * deltaTime;
        if (offset.Y > 1f) offset = new Vector2(offset.X, 0f);
        if (offset.X > 1f) offset = new Vector2(0f, offset.Y);
        return offset;
    }
}
