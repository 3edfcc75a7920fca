using System.Numerics;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Content.Geometry;

namespace Hedgerow.Game.Content.Vehicle;

/// <summary>
/// The tracked vehicle's parts: hull with turret and gun, one road wheel (used for every wheel) and the two track
/// belts. <see cref="WheelPositions"/> are the road wheels' centres as drawn, <see cref="WheelMounts"/> the tops of
/// their suspension, where the wheel colliders sit.
/// </summary>
public sealed record TankMeshes(Mesh Hull, Mesh Wheel, Mesh TrackLeft, Mesh TrackRight, IReadOnlyList<Vector3> WheelPositions,
    IReadOnlyList<Vector3> WheelMounts, Vector3 CenterOfMass);

/// <summary>
/// A small tracked vehicle, facing +Z with its origin on the ground between the tracks. Five road wheels a side sit
/// on the suspension; the belts are separate meshes whose UVs run along the track so scrolling the texture moves it.
/// </summary>
public static class TankGenerator
{
    public const int WheelsPerSide = 5;
    public const float TrackGauge = 1.25f, WheelRadius = 0.32f;

    /// <summary>
    /// A light tank's weight. With the drive's 1000 N·m on each of the ten wheels (about 3.5 m/s²) it covers some
    /// 15 m in its first three seconds and reaches its governed 45 km/h in four.
    /// </summary>
    public const float Mass = 9000f;

    /// <summary>Suspension travel, spring and damper of each road wheel.</summary>
    public const float SuspensionDistance = 0.25f, Spring = 120000f, Damper = 9000f, WheelMass = 60f;

    /// <summary>
    /// Tracks take a good deal to turn: about 0.6 m/s² of slowing when nobody drives, so a shove or a bot walking
    /// into the hull moves it a little way and it stops, where free wheels let it coast down the street.
    /// </summary>
    public const float RollingResistance = 0.06f;

    /// <summary>The belt's underside, just under the road wheels.</summary>
    private const float TrackBottom = 0.03f;

    /// <summary>Road wheel centres above the hull's origin when standing: the wheels rest on the belt.</summary>
    public const float WheelCentreHeight = TrackBottom + WheelRadius;

    /// <summary>How far each spring is pressed in carrying its share of the hull.</summary>
    public static float RestCompression => Mass * 9.81f / (2 * WheelsPerSide) / Spring;

    /// <summary>
    /// Top of each wheel's suspension above the hull's origin. The wheel collider casts from here down by travel
    /// plus radius, so at rest the wheel centre is at <see cref="WheelCentreHeight"/> and the belt on the ground.
    /// </summary>
    public static float MountHeight => WheelCentreHeight + SuspensionDistance - RestCompression;

    public static TankMeshes Build()
    {
        var olive = new Color(0.34f, 0.36f, 0.26f);
        var dark = new Color(0.18f, 0.19f, 0.15f);
        var hull = new MeshBuilder { Color = olive };
        hull.Box(new Vector3(0, 1.0f, 0), new Vector3(2.1f, 0.7f, 4.6f));
        // Sloped glacis at the front.
        hull.Push(new Vector3(0, 1.2f, 2.45f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.9f));
        hull.Box(Vector3.Zero, new Vector3(2.1f, 0.08f, 0.7f));
        hull.Pop();
        // Mudguards over the tracks.
        hull.Color = olive * 0.9f;
        hull.Box(new Vector3(TrackGauge, 1.22f, 0), new Vector3(0.55f, 0.05f, 4.9f));
        hull.Box(new Vector3(-TrackGauge, 1.22f, 0), new Vector3(0.55f, 0.05f, 4.9f));
        // Turret, mantlet and gun.
        hull.Color = olive * 1.05f;
        hull.Box(new Vector3(0, 1.65f, -0.2f), new Vector3(1.5f, 0.6f, 1.9f));
        hull.Cylinder(new Vector3(0.35f, 1.95f, -0.6f), 0.2f, 0.3f, 0.28f, 10);
        hull.Color = dark;
        hull.Box(new Vector3(0, 1.65f, 0.8f), new Vector3(0.6f, 0.4f, 0.2f));
        hull.CylinderBetween(new Vector3(0, 1.65f, 0.85f), new Vector3(0, 1.65f, 3.2f), 0.06f, 0.055f, 10);
        hull.Box(new Vector3(0, 0.95f, -2.33f), new Vector3(1.6f, 0.4f, 0.1f));

        var wheel = new MeshBuilder { Color = dark };
        wheel.Push(Matrix4x4.CreateRotationZ(MathF.PI / 2));
        wheel.Cylinder(new Vector3(0, -0.12f, 0), 0.24f, WheelRadius, WheelRadius, 14);
        wheel.Color = olive;
        wheel.Cylinder(new Vector3(0, 0.12f, 0), 0.02f, 0.14f, 0.1f, 8);
        wheel.Pop();

        var positions = new List<Vector3>();
        var mounts = new List<Vector3>();
        foreach (float side in new[] { -1f, 1f })
            for (int i = 0; i < WheelsPerSide; i++)
            {
                positions.Add(new Vector3(side * TrackGauge, WheelCentreHeight, -1.8f + i * 0.9f));
                mounts.Add(new Vector3(side * TrackGauge, MountHeight, -1.8f + i * 0.9f));
            }

        return new TankMeshes(hull.Build("TankHull"), wheel.Build("RoadWheel"), Track(-1, "TrackLeft"), Track(1, "TrackRight"), positions, mounts,
            new Vector3(0, 0.7f, 0));
    }

    /// <summary>A flat belt looped round the wheels; U runs along the belt in metres / 2 so the texture scroll matches the speed.</summary>
    private static Mesh Track(float side, string name)
    {
        var b = new MeshBuilder { Color = new Color(0.22f, 0.21f, 0.2f) };
        float x = side * TrackGauge, w = 0.42f;
        const float bottom = TrackBottom, top = 0.78f, back = -2.35f, front = 2.35f;
        // The loop's outline in (z, y), walked once round.
        var loop = new List<Vector2>
        {
            new(back + 0.25f, bottom), new(front - 0.25f, bottom), new(front, 0.4f), new(front - 0.2f, top), new(back + 0.2f, top), new(back, 0.4f),
        };
        float u = 0;
        for (int i = 0; i < loop.Count; i++)
        {
            var a = loop[i];
            var c = loop[(i + 1) % loop.Count];
            var along = c - a;
            float len = along.Length();
            var outward = Vector3.Normalize(new Vector3(0, -along.X, along.Y));
            // Outline is walked so (-along.x, along.y) rotated points out of the loop; flip if it points inward.
            var mid = (a + c) * 0.5f;
            var toCenter = new Vector2(0, 0.4f) - mid;
            if (Vector2.Dot(new Vector2(outward.Z, outward.Y), toCenter) > 0) outward = -outward;
            var p0 = new Vector3(x - w / 2, a.Y, a.X);
            var p1 = new Vector3(x + w / 2, a.Y, a.X);
            var p2 = new Vector3(x + w / 2, c.Y, c.X);
            var p3 = new Vector3(x - w / 2, c.Y, c.X);
            int i0 = b.Vertex(p0, outward, new Vector2(u, 0));
            int i1 = b.Vertex(p1, outward, new Vector2(u, 1));
            int i2 = b.Vertex(p2, outward, new Vector2(u + len / 2, 1));
            int i3 = b.Vertex(p3, outward, new Vector2(u + len / 2, 0));
            b.Triangle(i0, i1, i2, outward);
            b.Triangle(i0, i2, i3, outward);
            u += len / 2;
        }
        // Side plates hide the inside of the loop.
        foreach (float s in new[] { -1f, 1f })
        {
            var n = new Vector3(s, 0, 0);
            b.Quad(new(x + s * w / 2, bottom + 0.05f, back + 0.3f), new(x + s * w / 2, bottom + 0.05f, front - 0.3f),
                new(x + s * w / 2, top - 0.05f, front - 0.3f), new(x + s * w / 2, top - 0.05f, back + 0.3f), n);
        }
        return b.Build(name);
    }
}
