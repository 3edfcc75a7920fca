using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Physics.Internal;
using Hedgerow.Engine.Rendering;
using Jitter2.Collision.Shapes;

namespace Hedgerow.Engine.Physics;

/// <summary>
/// Base of every collider shape on an object. Its object's layer decides what it collides with and what queries see
/// it. A collider belongs to the nearest <see cref="Rigidbody"/> on its object or above it; without one it is static
/// geometry that follows its transform at each physics step.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private bool _queryOnly;
    private PhysicMaterial? _material;
    private Action<GameObject>? _layerChanged;

    internal PhysicsWorld? World;
    internal BodyRecord? Record;
    internal readonly List<RigidBodyShape> Shapes = new(1);
    internal Vector3 BakedScale;
    internal Vector3 BakedPosition;
    internal Quaternion BakedRotation = Quaternion.Identity;
    internal int QueryStamp;
    /// <summary>Its shapes were built in world space on the world's query holder rather than on its body.</summary>
    internal bool OnQueryHolder;

    /// <summary>Triggers report overlaps to queries but do not push and raise no contacts.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            Rebuild();
        }
    }

    /// <summary>
    /// Seen by ray casts, sweeps, overlaps and projectiles, but no part of the simulation: it touches nothing, pushes
    /// nothing, adds no mass and raises no contacts. For hit volumes on a character's animated bones, which only
    /// queries need: in the simulation each of them had exact tests against the ground and its neighbours every step.
    /// </summary>
    public bool QueryOnly
    {
        get => _queryOnly;
        set
        {
            if (_queryOnly == value) return;
            _queryOnly = value;
            Rebuild();
        }
    }

    /// <summary>Friction and bounce; null means <see cref="PhysicMaterial.Default"/>.</summary>
    public PhysicMaterial? Material
    {
        get => _material;
        set
        {
            _material = value;
            if (Record != null) World?.RefreshMaterial(Record);
        }
    }

    internal PhysicMaterial EffectiveMaterial => _material ?? PhysicMaterial.Default;

    /// <summary>The rigid body this collider moves with, or null for static geometry.</summary>
    public Rigidbody? AttachedRigidbody => Record?.Rigidbody;

    /// <summary>World-space box around the collider as of the last physics step.</summary>
    public Bounds Bounds
    {
        get
        {
            if (Shapes.Count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var box = Shapes[0].WorldBoundingBox;
            Vector3 min = box.Min.ToV(), max = box.Max.ToV();
            for (int i = 1; i < Shapes.Count; i++)
            {
                var b = Shapes[i].WorldBoundingBox;
                min = Vector3.Min(min, b.Min.ToV());
                max = Vector3.Max(max, b.Max.ToV());
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    /// <summary>The point on this collider nearest to <paramref name="position"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position) => World?.ClosestPoint(this, position) ?? Transform.Position;

    protected internal override void OnEnable()
    {
        _layerChanged ??= _ => Rebuild();
        GameObject.LayerChanged += _layerChanged;
        PhysicsWorld.For(App).AddCollider(this);
    }

    protected internal override void OnDisable()
    {
        if (_layerChanged != null) GameObject.LayerChanged -= _layerChanged;
        World?.RemoveCollider(this);
    }

    /// <summary>Shape parameters changed: rebuild the library shapes (at once; cheap for primitives).</summary>
    protected void Rebuild()
    {
        if (World != null && Record != null) World.RebuildCollider(this);
    }

    /// <summary>Adds this collider's shapes, in its own frame with <see cref="ShapeBuilder.Scale"/> applied.</summary>
    internal abstract void BuildShapes(ShapeBuilder builder);

    /// <summary>Radius used when this collider is swept as a projectile.</summary>
    internal abstract float SweepRadius(Vector3 scale);

    /// <summary>Centre of the swept sphere in the collider's frame, scaled.</summary>
    internal virtual Vector3 SweepCenter(Vector3 scale) => Vector3.Zero;

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
