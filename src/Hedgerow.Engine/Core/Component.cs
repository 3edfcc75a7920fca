using System.Collections;
using Hedgerow.Engine.Physics;

namespace Hedgerow.Engine.Core;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Override the notifications you need; the engine only
/// schedules the ones a type overrides. Order: Awake (once, when first active), OnEnable, Start (once, before the
/// first update), FixedUpdate (each physics step), Update (each frame), LateUpdate (after all updates),
/// OnCollisionEnter (from the physics step), OnDisable, OnDestroy.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;
    private GameObject _gameObject = null!;

    internal bool Awakened;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool StartQueued;
    internal bool AwaitingBatch;
    internal int UpdateSlot = -1;
    internal int FixedSlot = -1;
    internal int LateSlot = -1;
    internal ComponentTypeInfo TypeInfo = null!;
    internal List<TimerEntry>? Timers;
    internal List<Coroutine>? Coroutines;
    internal Dictionary<string, Action>? NamedMethods;

    public GameObject GameObject => _gameObject;
    public Transform Transform => _gameObject.Transform;

    public override string Name
    {
        get => _gameObject.Name;
        set => _gameObject.Name = value;
    }

    public string Tag
    {
        get => _gameObject.Tag;
        set => _gameObject.Tag = value;
    }

    /// <summary>Whether this behaviour runs. Transforms are always enabled.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || this is Transform) return;
            _enabled = value;
            if (_gameObject != null && App != null) App.Lifecycle.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && EnabledCalled;

    internal void BindInternal(GameObject owner)
    {
        _gameObject = owner;
        App = owner.App;
        TypeInfo = ComponentTypeInfo.For(GetType());
    }

    // ---- notifications ----
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>A physics contact began between one of this object's colliders and another body.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    // ---- lookups ----
    public T? GetComponent<T>() where T : class => _gameObject.GetComponent<T>();
    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? c) where T : class =>
        _gameObject.TryGetComponent(out c);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        _gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        _gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        _gameObject.GetComponentInParent<T>(includeInactive);

    // ---- time shortcuts ----
    protected Time Time => App.Time;

    // ---- timers called by name ----

    /// <summary>Calls the parameterless method <paramref name="methodName"/> once after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => App.Timers.Schedule(this, methodName, delay, -1f);

    /// <summary>Calls the method after <paramref name="firstDelay"/>, then every <paramref name="period"/> seconds of game time.</summary>
    public void InvokeRepeating(string methodName, float firstDelay, float period)
    {
        if (period <= 0f) throw new ArgumentOutOfRangeException(nameof(period), "a repeating timer needs a positive period");
        App.Timers.Schedule(this, methodName, firstDelay, period);
    }

    /// <summary>Cancels every pending call of one method, or of all methods when the name is null.</summary>
    public void CancelInvoke(string? methodName = null) => App.Timers.Cancel(this, methodName);

    public bool IsInvoking(string? methodName = null) => App.Timers.IsInvoking(this, methodName);

    // ---- coroutines ----

    /// <summary>Starts a waiting sequence. It runs to its first wait at once and ends with this component or its object.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => App.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine != null) App.Coroutines.Stop(coroutine);
    }

    public void StopAllCoroutines() => App.Coroutines.StopAll(this);

    // ---- creation and destruction ----

    public GameObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation,
        Transform? parent = null) => App.Instantiate(template, position, rotation, parent);

    public void Destroy(EngineObject obj, float delay = 0f) => App.Destroy(obj, delay);

    public override string ToString() => $"{Name} ({GetType().Name})";
}
