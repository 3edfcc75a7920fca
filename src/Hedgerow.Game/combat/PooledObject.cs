using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Game.Combat;

/// <summary>
/// Marks an object as the pool's, with what it needs to come back as new. A parked object is switched off, unless
/// its root has an <see cref="IPooledInPlace"/>, which parks it while it stays on, or it is a free body (a spent
/// case): that one is hidden, held still and put away far below the world, since switching a body off and on tears
/// down and builds again its physics.
/// </summary>
public sealed class PooledObject : Component
{
    internal CombatPool? Pool;
    internal Template? Source;
    /// <summary>Counts the object's uses, so a late release of an earlier use is told apart.</summary>
    internal int Generation;
    internal bool Parked;

    private Vector3 _scale;
    private Rigidbody? _body;
    private IPooledInPlace? _inPlace;
    private bool _parksBody;
    private Renderer[] _renderers = Array.Empty<Renderer>();
    private ParticleSystem[] _particles = Array.Empty<ParticleSystem>();
    private IPooledReuse[] _reusers = Array.Empty<IPooledReuse>();

    internal void Adopt(CombatPool pool, Template source)
    {
        Pool = pool;
        Source = source;
        _scale = Transform.LocalScale;
        _body = GetComponent<Rigidbody>();
        _inPlace = GetComponent<IPooledInPlace>();
        _particles = GameObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        _reusers = GameObject.GetComponentsInChildren<IPooledReuse>(includeInactive: true);
        _parksBody = _inPlace == null && _body is { IsProjectile: false, IsKinematic: false };
        if (_parksBody) _renderers = GameObject.GetComponentsInChildren<Renderer>(includeInactive: true);
    }

    internal void Park(Vector3 parkingSpot)
    {
        Parked = true;
        if (_inPlace != null) _inPlace.ParkInPlace();
        else if (_parksBody) ParkBody(parkingSpot);
        else GameObject.SetActive(false);
    }

    private void ParkBody(Vector3 parkingSpot)
    {
        foreach (var r in _renderers) r.Enabled = false;
        var body = _body!;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.IsKinematic = true;
        Transform.Position = parkingSpot;
    }

    internal void Wake(Vector3 position, Quaternion rotation)
    {
        Parked = false;
        Generation++;
        foreach (var r in _reusers) r.Reuse();
        Transform.SetPositionAndRotation(position, rotation);
        Transform.LocalScale = _scale;
        if (_body != null)
        {
            if (_parksBody) _body.IsKinematic = false;
            _body.Velocity = Vector3.Zero;
            _body.AngularVelocity = Vector3.Zero;
        }
        if (_parksBody)
        {
            foreach (var r in _renderers) r.Enabled = true;
        }
        else if (_inPlace == null) GameObject.SetActive(true);
        // Effects that play on creation play again, from nothing.
        foreach (var p in _particles)
        {
            if (!p.PlayOnAwake) continue;
            p.Clear();
            p.Play();
        }
    }
}
