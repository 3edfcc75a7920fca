namespace Hedgerow.Engine.Physics;

/// <summary>
/// How hard the engine works to stop a fast body passing through things. Projectiles always sweep their path
/// (discrete ones with a ray, continuous ones with their collider's radius); solver bodies use the library's CCD
/// in any continuous mode.
/// </summary>
public enum CollisionDetectionMode
{
    Discrete,
    Continuous,
    ContinuousDynamic,
    ContinuousSpeculative,
}
