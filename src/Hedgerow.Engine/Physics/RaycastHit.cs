using System.Numerics;
using Hedgerow.Engine.Core;

namespace Hedgerow.Engine.Physics;

/// <summary>Where a ray or a swept shape first touched a collider.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    /// <summary>The rigid body the collider belongs to, if any.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The rigid body's transform when there is one, else the collider's.</summary>
    public Transform Transform => Collider.AttachedRigidbody?.Transform ?? Collider.Transform;

    public GameObject GameObject => Collider.GameObject;
}
