using Hedgerow.Engine.Physics.Internal;
using Jitter2.Dynamics;
using Jitter2.Unmanaged;

namespace Hedgerow.Engine.Physics;

/// <summary>
/// Friction caps (<see cref="Rigidbody.FrictionCap"/>). The library gives a contact the larger friction of its two
/// bodies, so a body with less friction than the ground still grips by the ground's. A capped body's contacts are
/// held to its cap before every solve, the contacts new in that step included.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly Dictionary<JHandle<RigidBodyData>, float> _frictionCaps = new();

    private void InstallFrictionCaps() => _world.PreSubStep += _ => CapContactFriction();

    internal void RefreshFrictionCap(BodyRecord rec)
    {
        if (rec.Body == null) return;
        float cap = rec.Rigidbody?.FrictionCap ?? float.PositiveInfinity;
        if (float.IsPositiveInfinity(cap)) _frictionCaps.Remove(rec.Body.Handle);
        else _frictionCaps[rec.Body.Handle] = cap;
    }

    private void ForgetFrictionCap(RigidBody body) => _frictionCaps.Remove(body.Handle);

    private void CapContactFriction()
    {
        if (_frictionCaps.Count == 0) return;
        foreach (ref var contact in _world.RawData.ActiveContacts)
        {
            if (_frictionCaps.TryGetValue(contact.Body1, out float cap1) && contact.Friction > cap1) contact.Friction = cap1;
            if (_frictionCaps.TryGetValue(contact.Body2, out float cap2) && contact.Friction > cap2) contact.Friction = cap2;
        }
    }
}
