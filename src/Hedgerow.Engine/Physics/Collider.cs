using Hedgerow.Engine.Core;

namespace Hedgerow.Engine.Physics;

/// <summary>Base of every collider shape on an object. Its object's layer decides what it collides with and what queries see it.</summary>
public abstract class Collider : Component
{
    /// <summary>Triggers report overlaps but do not push.</summary>
    public bool IsTrigger { get; set; }
}
