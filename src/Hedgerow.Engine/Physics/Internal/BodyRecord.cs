using System.Numerics;
using Hedgerow.Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Jitter2.Dynamics;

namespace Hedgerow.Engine.Physics.Internal;

/// <summary>
/// One simulated thing: the library body behind a <see cref="Physics.Rigidbody"/>, the static body of a collider that
/// has none, or (with no library body at all) a swept projectile.
/// </summary>
internal sealed class BodyRecord
{
    private static int _nextId;

    public BodyRecord(Transform transform, Rigidbody? rigidbody)
    {
        Id = Interlocked.Increment(ref _nextId);
        Transform = transform;
        Rigidbody = rigidbody;
    }

    public readonly int Id;
    public readonly Transform Transform;
    public readonly Rigidbody? Rigidbody;
    public RigidBody? Body;
    public readonly List<Collider> Colliders = new(2);
    public readonly List<WheelCollider> Wheels = new(0);

    /// <summary>Query-only colliders of a moving body, whose shapes sit in world space on the world's query holder.</summary>
    public readonly List<Collider> QueryColliders = new(0);

    /// <summary>Its own moving shapes, which rays test one by one, their layers as a mask, and its place in the world's list.</summary>
    public readonly List<RigidBodyShape> RayShapes = new(0);
    public int RayLayers;
    public int RayIndex = -1;

    /// <summary>
    /// The shapes of its query-only colliders on the world's query holder, and the box around them all: they move only
    /// when placed, so the box stays true between placements and a ray that misses it skips them all.
    /// </summary>
    public readonly List<RigidBodyShape> HeldShapes = new(0);
    public JBoundingBox HeldBox;

    /// <summary>The layers of <see cref="QueryColliders"/>, as a mask.</summary>
    public int QueryLayers;

    /// <summary>Game code moved the body since its query-only shapes were last placed.</summary>
    public bool QueryStale;

    /// <summary>Transform version after our own last write (or read); anything newer was moved by game code.</summary>
    public int SeenVersion = -1;

    /// <summary>Centre of mass in the body's rotated, unscaled frame.</summary>
    public Vector3 CenterOfMass;

    /// <summary>Index in the world's list of moving records, or -1.</summary>
    public int MovingIndex = -1;

    /// <summary>Projectile sweep origin relative to the object, in its rotated frame, and the sweep radius.</summary>
    public Vector3 SweepOffset;
    public float SweepRadius;

    /// <summary>The object's scale when the sweep was last worked out: a projectile that grows in flight sweeps wider.</summary>
    public Vector3 SweepScale = Vector3.One;

    /// <summary>Velocity going into the last step: what a contact reports, before the solver stopped the bodies.</summary>
    public Vector3 VelocityBeforeStep;

    public bool IsProjectile => Body == null && Rigidbody != null;

    public bool IsStaticCollider => Rigidbody == null;
}
