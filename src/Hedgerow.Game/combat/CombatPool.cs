using System.Numerics;
using Hedgerow.Engine.Core;

namespace Hedgerow.Game.Combat;

/// <summary>A component of a pooled object that has state of its own to put back before the object is used again.</summary>
public interface IPooledReuse
{
    /// <summary>Called while the object is still parked, just before it is placed and brought back.</summary>
    void Reuse();
}

/// <summary>
/// The root component of a pooled object that parks it while it stays switched on: for bodies whose physics would be
/// torn down and built again by switching them off and on (a bullet parks as a still, silent, hidden projectile).
/// </summary>
public interface IPooledInPlace : IPooledReuse
{
    /// <summary>Makes the object inert and unseen; <see cref="IPooledReuse.Reuse"/> brings it back.</summary>
    void ParkInPlace();
}

/// <summary>
/// Keeps the short-lived objects of a fire fight (bullets, spent cases, impact marks, bullet noises) for reuse, so a
/// shot in a long fight builds no new objects: a spent one is parked (switched off, or for bodies held still and
/// hidden, see <see cref="PooledObject"/>), and the next one of its template is a parked one brought back where it is
/// needed. The pool lives in the scene, like what it keeps, and goes
/// with it when the scene is unloaded; <see cref="For"/> then makes a fresh one.
/// </summary>
public sealed class CombatPool : Component
{
    public const string ObjectName = "CombatPool";

    private readonly Dictionary<Template, Stack<PooledObject>> _free = new(ReferenceEqualityComparer.Instance);
    private readonly List<PendingRelease> _pending = new();

    private readonly record struct PendingRelease(PooledObject Item, int Generation, double Due);

    /// <summary>This application's pool, created in the active scene on first use.</summary>
    public static CombatPool For(Application app)
    {
        var pool = app.Services.Get<CombatPool>();
        if (pool != null && !pool.GameObject.IsDestroyPending) return pool;
        pool = app.CreateObject(ObjectName).AddComponent<CombatPool>();
        app.Services.Set(pool);
        return pool;
    }

    /// <summary>Objects parked and ready (for figures and tests).</summary>
    public int ParkedCount(Template template) => _free.TryGetValue(template, out var s) ? s.Count : 0;

    /// <summary>A live object of <paramref name="template"/> at the pose: a parked one brought back, or a new one.</summary>
    public GameObject Take(Template template, Vector3 position, Quaternion rotation)
    {
        if (_free.TryGetValue(template, out var stack))
        {
            while (stack.Count > 0)
            {
                var item = stack.Pop();
                var go = item.GameObject;
                // Parked objects go with their scene; the stack may still hold them.
                if (item.IsDestroyed || go.IsDestroyPending) continue;
                item.Wake(position, rotation);
                return go;
            }
        }
        var made = App.Instantiate(template, position, rotation);
        made.AddComponent<PooledObject>().Adopt(this, template);
        return made;
    }

    /// <summary>
    /// Ends an object's use after <paramref name="delay"/> seconds of game time, at the end of the frame it falls due
    /// in, as a delayed destruction would; an object the pool did not make is destroyed instead.
    /// </summary>
    public static void Release(GameObject go, float delay)
    {
        var item = go.GetComponent<PooledObject>();
        var pool = item?.Pool;
        if (item == null || pool == null || pool.IsDestroyed || pool.GameObject.IsDestroyPending)
        {
            go.App.Destroy(go, delay);
            return;
        }
        if (item.Parked) return;
        pool._pending.Add(new PendingRelease(item, item.Generation, pool.App.Time.GameTimeAsDouble + Math.Max(0f, delay)));
    }

    protected override void LateUpdate()
    {
        double now = App.Time.GameTimeAsDouble;
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            var p = _pending[i];
            if (p.Due > now) continue;
            _pending[i] = _pending[^1];
            _pending.RemoveAt(_pending.Count - 1);
            var item = p.Item;
            // A release meant for an earlier use of a reused object, or one already parked, changes nothing.
            if (item.IsDestroyed || item.Parked || item.Generation != p.Generation) continue;
            item.Park(NextParkingSpot());
            Push(item);
        }
    }

    // Parked bodies wait far below the world, a few metres apart so they never touch one another.
    private const float ParkingDepth = -20000f;
    private const float ParkingSpacing = 4f;
    private const int ParkingRow = 200;
    private int _parkingSlot;

    private Vector3 NextParkingSpot()
    {
        int slot = _parkingSlot++ % (ParkingRow * ParkingRow);
        return new Vector3(slot % ParkingRow * ParkingSpacing, ParkingDepth, slot / ParkingRow * ParkingSpacing);
    }

    private void Push(PooledObject item)
    {
        if (!_free.TryGetValue(item.Source!, out var stack)) _free[item.Source!] = stack = new Stack<PooledObject>();
        stack.Push(item);
    }

    protected override void OnDestroy() => App.Services.Clear(this);
}
