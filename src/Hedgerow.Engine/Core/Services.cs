namespace Hedgerow.Engine.Core;

/// <summary>
/// The application's registry of single instances (the match controller, the catalogue, the player registry...).
/// What would be a process-wide static lives here, so several applications can run side by side in one process.
/// </summary>
public sealed class Services
{
    private readonly Dictionary<Type, object> _items = new();

    public void Set<T>(T instance) where T : class => _items[typeof(T)] = instance;

    public T? Get<T>() where T : class
    {
        if (!_items.TryGetValue(typeof(T), out var o)) return null;
        // A registered component that has been destroyed reads as absent.
        if (o is EngineObject eo && eo.IsDestroyed)
        {
            _items.Remove(typeof(T));
            return null;
        }
        return (T)o;
    }

    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} is registered in this application.");

    /// <summary>Gets the instance, creating it on first use.</summary>
    public T GetOrCreate<T>(Func<T> create) where T : class
    {
        var existing = Get<T>();
        if (existing != null) return existing;
        var made = create();
        _items[typeof(T)] = made;
        return made;
    }

    /// <summary>Removes the entry, but only if it is still this instance.</summary>
    public void Clear<T>(T instance) where T : class
    {
        if (_items.TryGetValue(typeof(T), out var o) && ReferenceEquals(o, instance)) _items.Remove(typeof(T));
    }

    public void Remove<T>() where T : class => _items.Remove(typeof(T));
}
