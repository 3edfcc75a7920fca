using System.Numerics;
using Hedgerow.Engine.Core;

namespace Hedgerow.Engine.Physics;

/// <summary>One contact point of a collision.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);

/// <summary>What a component learns when a contact begins: the other object and where they touched.</summary>
public sealed class Collision
{
    private readonly ContactPoint[] _contacts;

    public Collision(GameObject other, Vector3 relativeVelocity, ContactPoint[] contacts)
    {
        Other = other;
        RelativeVelocity = relativeVelocity;
        _contacts = contacts;
    }

    /// <summary>The object on the other side of the contact.</summary>
    public GameObject Other { get; }

    public Transform Transform => Other.Transform;

    public Vector3 RelativeVelocity { get; }

    public int ContactCount => _contacts.Length;

    public ContactPoint GetContact(int index) => _contacts[index];

    public IReadOnlyList<ContactPoint> Contacts => _contacts;
}
