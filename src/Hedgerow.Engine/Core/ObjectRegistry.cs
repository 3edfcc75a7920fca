namespace Hedgerow.Engine.Core;

/// <summary>The application's root objects in creation order; every live object is reachable from them.</summary>
internal sealed class ObjectRegistry
{
    private readonly List<GameObject> _roots = new();

    public IReadOnlyList<GameObject> Roots => _roots;

    public void AddRoot(GameObject go) => _roots.Add(go);

    public void RemoveRoot(GameObject go)
    {
        // Recently created roots (bullets, effects) are destroyed soonest: search from the end.
        int i = _roots.LastIndexOf(go);
        if (i >= 0) _roots.RemoveAt(i);
    }

    public int RootIndex(GameObject go) => _roots.IndexOf(go);

    /// <summary>Every live object, depth-first from each root in order.</summary>
    public void CollectAll(List<GameObject> into, bool activeOnly)
    {
        for (int i = 0; i < _roots.Count; i++) Collect(_roots[i], into, activeOnly);
    }

    private static void Collect(GameObject go, List<GameObject> into, bool activeOnly)
    {
        if (go.IsDestroyed || (activeOnly && !go.ActiveInHierarchy)) return;
        into.Add(go);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].GameObject, into, activeOnly);
    }
}
