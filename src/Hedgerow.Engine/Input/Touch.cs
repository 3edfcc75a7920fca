using System.Numerics;

namespace Hedgerow.Engine.Input;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the screen this frame. Positions are pixels from the bottom-left corner, y up.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>A finger as an input source sees it: which one, and where it is now.</summary>
public readonly record struct TouchPoint(int FingerId, Vector2 Position);
