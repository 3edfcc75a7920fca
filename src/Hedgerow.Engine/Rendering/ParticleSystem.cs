using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;

namespace Hedgerow.Engine.Rendering;

/// <summary>A range a value is picked from for each new particle.</summary>
public readonly record struct MinMax(float Min, float Max)
{
    public static implicit operator MinMax(float value) => new(value, value);
}

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

public enum ParticleShape
{
    /// <summary>From the centre in every direction.</summary>
    Sphere,
    /// <summary>Every direction on the object's forward side.</summary>
    Hemisphere,
    /// <summary>Within <see cref="ParticleSystem.ConeAngle"/> of the object's forward axis.</summary>
    Cone,
}

public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the object (a flame on a moving muzzle).</summary>
    Local,
    /// <summary>Particles stay where they were emitted (smoke, sparks).</summary>
    World,
}

/// <summary>
/// Camera-facing particles simulated on the CPU: emission over time and in bursts, lifetime, speed, size and
/// colour changing over life, gravity and drag. Muzzle flashes (one short burst), impacts (a burst of sparks
/// with gravity) and explosions (fire, smoke and debris systems) are configurations of it. The dedicated
/// server does not simulate particles: nobody sees them.
/// </summary>
public sealed class ParticleSystem : Component, IRenderSlot
{
    private Vector3[] _position = Array.Empty<Vector3>();
    private Vector3[] _velocity = Array.Empty<Vector3>();
    private float[] _age = Array.Empty<float>();
    private float[] _lifetime = Array.Empty<float>();
    private float[] _startSize = Array.Empty<float>();
    private Color[] _startColor = Array.Empty<Color>();
    private float[] _rotation = Array.Empty<float>();
    private int _count;
    private float _time;
    private float _emitDebt;
    private bool _burstsPending;
    private uint _rng;
    private int _maxParticles = 200;
    private Bounds _bounds;

    int IRenderSlot.RenderSlot { get; set; } = -1;

    // ---- main ----
    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; }
    public bool PlayOnAwake { get; set; } = true;
    public MinMax StartLifetime { get; set; } = new(0.5f, 1f);
    public MinMax StartSpeed { get; set; } = new(1f, 3f);
    public MinMax StartSize { get; set; } = new(0.2f, 0.4f);
    /// <summary>Initial spin in degrees.</summary>
    public MinMax StartRotation { get; set; } = new(0f, 360f);
    /// <summary>Each particle's colour is picked between these two.</summary>
    public Color StartColor { get; set; } = Color.White;
    public Color StartColorAlternative { get; set; } = Color.White;
    /// <summary>Multiple of world gravity (9.81 m/s² down).</summary>
    public float GravityModifier { get; set; }
    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; }
    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.World;

    /// <summary>Most particles alive at once; further emission is dropped.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            _maxParticles = Math.Clamp(value, 1, 100_000);
            if (_count > _maxParticles) _count = _maxParticles;
        }
    }

    /// <summary>Destroys the object once the system has stopped and its last particle died.</summary>
    public bool DestroyWhenFinished { get; set; }

    // ---- emission and shape ----
    public float RateOverTime { get; set; } = 10f;
    public ParticleBurst[] Bursts { get; set; } = Array.Empty<ParticleBurst>();
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;
    /// <summary>Particles start within this radius of the centre.</summary>
    public float ShapeRadius { get; set; }

    // ---- over lifetime ----
    /// <summary>Size multiplier at birth and at death, linear in between.</summary>
    public float SizeOverLifetimeStart { get; set; } = 1f;
    public float SizeOverLifetimeEnd { get; set; } = 1f;
    /// <summary>Colour multiplier at birth and at death, linear in between (fade out with a clear end colour).</summary>
    public Color ColorOverLifetimeStart { get; set; } = Color.White;
    public Color ColorOverLifetimeEnd { get; set; } = Color.White;
    /// <summary>Spin in degrees per second.</summary>
    public float RotationSpeed { get; set; }

    // ---- drawing ----
    public BlendMode Blend { get; set; } = BlendMode.Additive;
    /// <summary>Sprite drawn for each particle; a soft round dot when unset.</summary>
    public Texture2D? Texture { get; set; }
    public int Layer => GameObject.Layer;

    // ---- state ----
    public bool IsPlaying { get; private set; }
    public bool IsEmitting { get; private set; }
    public int ParticleCount => _count;
    /// <summary>Seconds into the current cycle.</summary>
    public float PlaybackTime => _time;

    public ReadOnlySpan<Vector3> Positions => _position.AsSpan(0, _count);
    public ReadOnlySpan<Vector3> Velocities => _velocity.AsSpan(0, _count);
    public ReadOnlySpan<float> Ages => _age.AsSpan(0, _count);
    public ReadOnlySpan<float> Lifetimes => _lifetime.AsSpan(0, _count);
    public ReadOnlySpan<float> Rotations => _rotation.AsSpan(0, _count);

    /// <summary>Whether particles are alive or more will come.</summary>
    public bool IsAlive() => _count > 0 || IsEmitting;

    /// <summary>World box around the live particles (local systems: around the object).</summary>
    public Bounds WorldBounds => SimulationSpace == ParticleSimulationSpace.World ? _bounds : _bounds.Transformed(Transform.LocalToWorldMatrix);

    protected internal override void Awake()
    {
        _rng = (uint)InstanceId * 2654435761u | 1u;
        EnsureCapacity(Math.Min(_maxParticles, 64));
        if (PlayOnAwake) Play();
    }

    protected internal override void OnEnable() => RenderWorld.Of(App).ParticleSet.Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(App).ParticleSet.Remove(this);

    /// <summary>Starts (or restarts) the emission cycle; live particles stay.</summary>
    public void Play()
    {
        IsPlaying = true;
        IsEmitting = true;
        _time = 0f;
        _emitDebt = 0f;
        // Bursts due at time 0 go out on the next update, so settings made just after Play (or after a
        // play-on-awake) still apply to them.
        _burstsPending = true;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsEmitting = false;
        IsPlaying = false;
        if (clear) Clear();
    }

    public void Clear() => _count = 0;

    /// <summary>Emits particles now, whether or not the system is playing.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) Spawn();
    }

    protected internal override void Update()
    {
        if (App.Environment.IsServer) return;
        Simulate(App.Time.DeltaTime);
    }

    /// <summary>Advances the system by a time step (the frame update calls it with the frame's game time).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        if (IsEmitting)
        {
            float before = _burstsPending ? -1f : _time;
            _burstsPending = false;
            _time += dt;
            _emitDebt += RateOverTime * dt;
            int n = (int)_emitDebt;
            _emitDebt -= n;
            for (int i = 0; i < n; i++) Spawn();
            FireBursts(before, MathF.Min(_time, Duration));
            if (_time >= Duration)
            {
                if (Looping && Duration > 0f)
                {
                    while (_time >= Duration) _time -= Duration;
                    FireBursts(-1f, _time);
                }
                else
                {
                    IsEmitting = false;
                    IsPlaying = false;
                }
            }
        }
        Integrate(dt);
        if (DestroyWhenFinished && !IsEmitting && _count == 0 && !GameObject.IsDestroyPending) App.Destroy(GameObject);
    }

    private void FireBursts(float after, float upTo)
    {
        var bursts = Bursts;
        for (int i = 0; i < bursts.Length; i++)
            if (bursts[i].Time > after && bursts[i].Time <= upTo)
                for (int k = 0; k < bursts[i].Count; k++) Spawn();
    }

    private void Integrate(float dt)
    {
        Vector3 gravity = new(0f, -9.81f * GravityModifier * dt, 0f);
        if (SimulationSpace == ParticleSimulationSpace.Local && gravity != Vector3.Zero)
            gravity = Transform.InverseTransformDirection(gravity);
        float keep = MathF.Max(0f, 1f - Drag * dt);
        float spin = RotationSpeed * dt;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        float maxSize = 0f;
        int i = 0;
        while (i < _count)
        {
            _age[i] += dt;
            if (_age[i] >= _lifetime[i])
            {
                RemoveAt(i);
                continue;
            }
            _velocity[i] = (_velocity[i] + gravity) * keep;
            _position[i] += _velocity[i] * dt;
            _rotation[i] += spin;
            min = Vector3.Min(min, _position[i]);
            max = Vector3.Max(max, _position[i]);
            maxSize = MathF.Max(maxSize, _startSize[i]);
            i++;
        }
        if (_count == 0)
        {
            _bounds = new Bounds(SimulationSpace == ParticleSimulationSpace.World ? Transform.Position : Vector3.Zero, Vector3.Zero);
            return;
        }
        float grow = maxSize * MathF.Max(SizeOverLifetimeStart, SizeOverLifetimeEnd) * 0.5f;
        _bounds = Bounds.FromMinMax(min - new Vector3(grow), max + new Vector3(grow));
    }

    private void RemoveAt(int i)
    {
        int last = --_count;
        _position[i] = _position[last];
        _velocity[i] = _velocity[last];
        _age[i] = _age[last];
        _lifetime[i] = _lifetime[last];
        _startSize[i] = _startSize[last];
        _startColor[i] = _startColor[last];
        _rotation[i] = _rotation[last];
    }

    private void Spawn()
    {
        if (_count >= _maxParticles) return;
        if (_count == _position.Length) EnsureCapacity(Math.Min(_maxParticles, Math.Max(16, _position.Length * 2)));
        Vector3 dir = RandomDirection();
        Vector3 offset = ShapeRadius > 0f ? dir * (ShapeRadius * Next01()) : Vector3.Zero;
        float speed = Pick(StartSpeed);
        int i = _count++;
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            var t = Transform;
            _position[i] = t.TransformPoint(offset);
            _velocity[i] = t.TransformDirection(dir) * speed;
        }
        else
        {
            _position[i] = offset;
            _velocity[i] = dir * speed;
        }
        _age[i] = 0f;
        _lifetime[i] = MathF.Max(0.001f, Pick(StartLifetime));
        _startSize[i] = Pick(StartSize);
        _startColor[i] = Color.Lerp(StartColor, StartColorAlternative, Next01());
        _rotation[i] = Pick(StartRotation);
        if (_count == 1) _bounds = new Bounds(_position[i], new Vector3(_startSize[i] * 0.5f));
        else _bounds = Bounds.FromMinMax(Vector3.Min(_bounds.Min, _position[i]), Vector3.Max(_bounds.Max, _position[i]));
    }

    /// <summary>Size of particle i now, after its size over lifetime.</summary>
    public float SizeOf(int i)
    {
        float life = _age[i] / _lifetime[i];
        return _startSize[i] * Mathf.LerpUnclamped(SizeOverLifetimeStart, SizeOverLifetimeEnd, life);
    }

    /// <summary>Colour of particle i now, after its colour over lifetime.</summary>
    public Color ColorOf(int i)
    {
        float life = _age[i] / _lifetime[i];
        return _startColor[i] * Color.Lerp(ColorOverLifetimeStart, ColorOverLifetimeEnd, life);
    }

    private void EnsureCapacity(int capacity)
    {
        if (capacity <= _position.Length) return;
        Array.Resize(ref _position, capacity);
        Array.Resize(ref _velocity, capacity);
        Array.Resize(ref _age, capacity);
        Array.Resize(ref _lifetime, capacity);
        Array.Resize(ref _startSize, capacity);
        Array.Resize(ref _startColor, capacity);
        Array.Resize(ref _rotation, capacity);
    }

    private Vector3 RandomDirection()
    {
        switch (Shape)
        {
            case ParticleShape.Cone:
            {
                // Uniform over the spherical cap around +z.
                float cosMax = MathF.Cos(Math.Clamp(ConeAngle, 0f, 180f) * Mathf.Deg2Rad);
                float z = 1f - Next01() * (1f - cosMax);
                float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
                float a = Next01() * MathF.Tau;
                return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
            }
            case ParticleShape.Hemisphere:
            {
                var d = UnitSphere();
                return d with { Z = MathF.Abs(d.Z) };
            }
            default:
                return UnitSphere();
        }
    }

    private Vector3 UnitSphere()
    {
        float z = Next01() * 2f - 1f;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        float a = Next01() * MathF.Tau;
        return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
    }

    private float Pick(MinMax range) => range.Min + (range.Max - range.Min) * Next01();

    // A private generator, so effects never disturb the game's seeded random sequence.
    private float Next01()
    {
        uint x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
