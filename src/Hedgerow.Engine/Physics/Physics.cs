/*
 * Forwards static physics calls to the PhysicsWorld of the current application, so callers need no
 * world reference. The World getter finds that world through a small per-thread cache, and the
 * queries, settings and layer rules go through it. The array-returning overloads fill a temporary
 * list and copy it, while the list overloads hand the caller's list straight to the world. Rays,
 * casts and checks leave out the Ignore Raycast layer by default, whereas the overlap queries
 * default to every layer.
 */
using System.Numerics;
using Hedgerow.Engine.Core;

namespace Hedgerow.Engine.Physics;

/// <summary>
/// Queries and settings of the current application's physics, so game code reads naturally:
/// <c>Physics.Raycast(origin, down, out hit, 0.5f, mask)</c>. Every query takes a layer mask
/// (a <see cref="LayerMask"/> converts to one).
/// </summary>
public static class Physics
{
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    /// <summary>
    /// In two's complement -1 has all 32 bits set, so Ignore Raycast is included, unlike in
    /// DefaultRaycastLayers.
    /// </summary>
    public const int AllLayers = -1;

    /// <summary>
    /// Each thread has its own copy of these two fields, starting at null, so the lookup needs no
    /// lock and threads running different applications do not overwrite each other's entry.
    /// </summary>
    [ThreadStatic] private static Application? _cachedApp;
    [ThreadStatic] private static PhysicsWorld? _cachedWorld;

    /// <summary>The current application's physics world.</summary>
    public static PhysicsWorld World
    {
        get
        {
            var app = Application.Current;
            if (!ReferenceEquals(app, _cachedApp) || _cachedWorld == null)
            {
                // The world is stored before the application. If the lookup throws, the old pair
                // stays together and the next call tries again, rather than pairing the new
                // application with the old world.
                _cachedWorld = PhysicsWorld.For(app);
                _cachedApp = app;
            }
            return _cachedWorld;
        }
    }

    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    public static bool QueriesHitTriggers
    {
        get => World.QueriesHitTriggers;
        set => World.QueriesHitTriggers = value;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.Raycast(origin, direction, out _, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask);

    /// <summary>Whether anything lies on the segment between two points.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers)
    {
        // The world normalizes the direction, so the length goes in separately as the range: from
        // (0,0,0) to (0,0,5) it casts along +Z for 5 units. Coinciding points give length 0, which
        // the world answers with false.
        var d = end - start;
        return World.Raycast(start, d, out hit, d.Length(), layerMask);
    }

    /// <summary>Every collider along the ray, nearest first (allocates; prefer the list overload every frame).</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers)
    {
        var list = new List<RaycastHit>();
        World.RaycastAll(origin, direction, list, maxDistance, layerMask);
        return list.ToArray();
    }

    /// <summary>
    /// The world clears the list before filling it, so earlier contents are lost even when the ray
    /// is invalid; the return value is the new count.
    /// </summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers) =>
        World.RaycastAll(origin, direction, results, maxDistance, layerMask);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers) =>
        World.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask);

    /// <summary>
    /// The two points are the centres of the end spheres, so the shape reaches a further radius
    /// beyond them: centres 1 apart with radius 0.5 make a capsule 2 long.
    /// </summary>
    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.CapsuleCast(point1, point2, radius, direction, out hit, maxDistance, layerMask);

    /// <summary>Colliders touching a sphere (allocates; prefer the list overload every frame).</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers)
    {
        var list = new List<Collider>();
        World.OverlapSphere(position, radius, list, layerMask);
        return list.ToArray();
    }

    public static int OverlapSphere(Vector3 position, float radius, List<Collider> results, int layerMask = AllLayers) =>
        World.OverlapSphere(position, radius, results, layerMask);

    /// <summary>
    /// The default mask differs from OverlapSphere's: a collider on Ignore Raycast is found there
    /// but not here unless a mask is passed.
    /// </summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers) =>
        World.CheckSphere(position, radius, layerMask);

    public static bool CheckCapsule(Vector3 start, Vector3 end, float radius, int layerMask = DefaultRaycastLayers) =>
        World.CheckCapsule(start, end, radius, layerMask);

    public static int OverlapCapsule(Vector3 point1, Vector3 point2, float radius, List<Collider> results, int layerMask = AllLayers) =>
        World.OverlapCapsule(point1, point2, radius, results, layerMask);

    /// <summary>Stops or restores collisions between two layers (queries are unaffected).</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World.Matrix.SetCollides(layer1, layer2, !ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => !World.Matrix.Collides(layer1, layer2);

    /// <summary>
    /// Queries do this themselves while the world's AutoSyncTransforms is on; with it off, call
    /// this after moving objects and before querying them.
    /// </summary>
    public static void SyncTransforms() => World.SyncTransforms();
}
