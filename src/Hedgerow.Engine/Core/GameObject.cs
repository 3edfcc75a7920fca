/*
 * Holds one node of the scene tree and answers component lookups on it, its descendants and its
 * ancestors. Changes that components must hear about go through App.Lifecycle: SetActive hands
 * over to RefreshActivation, and AddComponent to Attach, which also fills ComponentList.
 * ActiveInHierarchy is a cached result, set in the constructor and rewritten by Lifecycle, so the
 * searches read it without walking up the tree. Lookups scan ComponentList in the order of adding
 * and pass over destroyed components.
 */
namespace Hedgerow.Engine.Core;

/// <summary>
/// A scene object: a name, tag, layer, activation flag, a transform and an ordered list of components.
/// Create one with <see cref="Application.CreateObject"/> or from a <see cref="Template"/>.
/// </summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> ComponentList = new(4);
    private string _name;
    private int _layer;
    private bool _activeSelf = true;

    /// <summary>
    /// The transform enters ComponentList directly, at index 0, without passing through
    /// Lifecycle.Attach. ActiveInHierarchy is computed last: a new child of an inactive parent
    /// starts inactive although its own flag is true.
    /// </summary>
    internal GameObject(Application app, string name, Transform? parent)
    {
        App = app;
        _name = name;
        Transform = new Transform(this);
        ComponentList.Add(Transform);
        app.Registry.AddRoot(this);
        if (parent != null)
        {
            Transform.SetParent(parent, worldPositionStays: false);
        }
        ActiveInHierarchy = _activeSelf && (parent == null || parent.GameObject.ActiveInHierarchy);
    }

    public Transform Transform { get; }

    public override string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public string Tag { get; set; } = "Untagged";

    public int Layer
    {
        get => _layer;
        set
        {
            // Layer numbers serve as bit positions in LayerMask. A C# int shift uses only the low
            // five bits, so 32 would land on the same bit as layer 0.
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), "layers are 0..31");
            if (_layer == value) return;
            _layer = value;
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised when the layer changes, so physics can refilter colliders.</summary>
    internal event Action<GameObject>? LayerChanged;

    /// <summary>Set when the object should survive scene changes (only meaningful on roots).</summary>
    public bool Persistent { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    /// <summary>Number of components including the transform.</summary>
    public int ComponentCount => ComponentList.Count;

    public Component GetComponentAt(int index) => ComponentList[index];

    public void SetActive(bool active)
    {
        // Notifications run before this method returns. Under an inactive parent only the flag
        // changes, because ActiveInHierarchy stays false until the parent is active too.
        if (_activeSelf == active) return;
        _activeSelf = active;
        App.Lifecycle.RefreshActivation(this);
    }

    public bool CompareTag(string tag) => Tag == tag;

    // ---- components ----

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        // Outside a batch and on an active object, Attach runs Awake, and OnEnable if enabled,
        // before returning. Values the caller sets on the result come too late for those two.
        App.Lifecycle.Attach(this, c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type} is not an addable component", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        App.Lifecycle.Attach(this, c);
        return c;
    }

    /// <summary>
    /// T may be an interface or base class; the earliest added match wins. The IsDestroyed test
    /// matters because tearing down a whole object leaves its components in the list.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        var list = ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    /// <summary>
    /// Appends without clearing, which lets GetComponentsInChildren gather a whole subtree into one
    /// list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        var list = ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].IsDestroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var r = new List<T>();
        GetComponents(r);
        return r.ToArray();
    }

    /// <summary>Depth-first, this object first, children in index order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends this branch: everything below it is inactive as well.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var r = new List<T>();
        GetComponentsInChildren(r, includeInactive);
        return r.ToArray();
    }

    /// <summary>This object first, then each ancestor up to the root.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            // Skips rather than stops, since ancestors above an inactive object can still be
            // active. With an active root, a switched-off middle and a leaf, a search from the
            // leaf passes over two objects and checks the root.
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public override string ToString() => $"{Name} (GameObject)";
}
