using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Core;

namespace Hedgerow.Engine.Physics;

/// <summary>One contact point of a collision. The normal points out of the other collider, toward this object.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);

/// <summary>
/// What a component learns when a contact begins: the other object and where they touched. The engine reuses these
/// objects between notifications: read what you need during the call, don't keep the instance.
/// </summary>
public sealed class Collision
{
    private ContactPoint[] _contacts;
    private int _count;
    private ContactList? _list;

    public Collision(GameObject other, Vector3 relativeVelocity, ContactPoint[] contacts)
    {
        Other = other;
        RelativeVelocity = relativeVelocity;
        _contacts = contacts;
        _count = contacts.Length;
    }

    internal Collision()
    {
        Other = null!;
        _contacts = new ContactPoint[4];
    }

    /// <summary>The object of the collider on the other side of the contact.</summary>
    public GameObject Other { get; private set; }

    public GameObject GameObject => Other;

    /// <summary>The rigid body's transform on the other side when it has one, else the other collider's.</summary>
    public Transform Transform => Rigidbody?.Transform ?? Other.Transform;

    /// <summary>The collider touched (null only for collisions built by hand).</summary>
    public Collider? Collider { get; private set; }

    public Rigidbody? Rigidbody { get; private set; }

    /// <summary>This body's velocity minus the other's at the moment of contact.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    public int ContactCount => _count;

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return _contacts[index];
    }

    public IReadOnlyList<ContactPoint> Contacts => _list ??= new ContactList(this);

    internal void Set(Collider other, Rigidbody? otherBody, Vector3 relativeVelocity)
    {
        Other = other.GameObject;
        Collider = other;
        Rigidbody = otherBody;
        RelativeVelocity = relativeVelocity;
        _count = 0;
    }

    internal void AddContact(ContactPoint contact)
    {
        if (_count == _contacts.Length) Array.Resize(ref _contacts, _count * 2);
        _contacts[_count++] = contact;
    }

    internal void Clear()
    {
        Other = null!;
        Collider = null;
        Rigidbody = null;
        _count = 0;
    }

    private sealed class ContactList(Collision owner) : IReadOnlyList<ContactPoint>
    {
        public ContactPoint this[int index] => owner.GetContact(index);
        public int Count => owner._count;

        public IEnumerator<ContactPoint> GetEnumerator()
        {
            for (int i = 0; i < owner._count; i++) yield return owner._contacts[i];
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
