using System.Numerics;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Content.Geometry;

namespace Hedgerow.Game.Content.Weapons;

/// <summary>Grenades, bullets, tracers, muzzle flashes and the small effect meshes.</summary>
public static class GrenadeGenerator
{
    /// <summary>Template name of the stick grenade the Red side throws (catalogue entry 1); its marker picture keys on "M24".</summary>
    public const string StickGrenadeName = "Grenade_M24";
    /// <summary>Template name of the egg grenade everyone else throws (catalogue entry 0).</summary>
    public const string EggGrenadeName = "Grenade_Egg";

    /// <summary>Stick grenade: a can head on a wooden handle, centred on its middle, along +Z.</summary>
    public static Mesh StickGrenade()
    {
        var b = new MeshBuilder { Color = new Color(0.30f, 0.33f, 0.28f) };
        b.CylinderBetween(new Vector3(0, 0, 0.08f), new Vector3(0, 0, 0.18f), 0.035f, 0.035f, 10);
        b.Color = new Color(0.55f, 0.42f, 0.26f);
        b.CylinderBetween(new Vector3(0, 0, -0.18f), new Vector3(0, 0, 0.08f), 0.014f, 0.014f, 8);
        b.Color = new Color(0.25f, 0.25f, 0.25f);
        b.CylinderBetween(new Vector3(0, 0, -0.19f), new Vector3(0, 0, -0.175f), 0.016f, 0.016f, 8);
        return b.Build(StickGrenadeName);
    }

    /// <summary>Segmented egg grenade with its lever and ring.</summary>
    public static Mesh EggGrenade()
    {
        var b = new MeshBuilder { Color = new Color(0.33f, 0.36f, 0.22f) };
        b.Sphere(Vector3.Zero, new Vector3(0.03f, 0.042f, 0.03f), 10, 7);
        b.Color = new Color(0.27f, 0.29f, 0.18f);
        for (int i = -1; i <= 1; i++) b.Cylinder(new Vector3(0, i * 0.016f - 0.002f, 0), 0.004f, 0.0315f, 0.0315f, 10, false, false);
        b.Color = new Color(0.45f, 0.44f, 0.4f);
        b.Box(new Vector3(0.012f, 0.04f, 0), new Vector3(0.01f, 0.012f, 0.012f));
        b.Box(new Vector3(0.028f, 0.012f, 0), new Vector3(0.006f, 0.06f, 0.012f));
        return b.Build(EggGrenadeName);
    }

    /// <summary>The bullet's tracer: a thin glowing streak behind the bullet (along −Z from its origin).</summary>
    public static Mesh Tracer()
    {
        var b = new MeshBuilder { Color = new Color(1f, 0.85f, 0.45f) };
        b.CylinderBetween(new Vector3(0, 0, -1.6f), new Vector3(0, 0, 0), 0.008f, 0.018f, 4, caps: false);
        return b.Build("Tracer");
    }

    /// <summary>Muzzle flash: a few crossed petals and a core, drawn briefly at the muzzle.</summary>
    public static Mesh MuzzleFlash()
    {
        var b = new MeshBuilder { Color = new Color(1f, 0.78f, 0.35f) };
        for (int i = 0; i < 3; i++)
        {
            float a = i * MathF.PI / 3;
            var side = new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * 0.05f;
            var n = Vector3.Cross(side, Vector3.UnitZ);
            b.Quad(-side, side, side * 0.3f + new Vector3(0, 0, 0.16f), -side * 0.3f + new Vector3(0, 0, 0.16f), n);
            b.Quad(-side, -side * 0.3f + new Vector3(0, 0, 0.16f), side * 0.3f + new Vector3(0, 0, 0.16f), side, -n);
        }
        b.Color = new Color(1f, 0.95f, 0.7f);
        b.Sphere(new Vector3(0, 0, 0.02f), new Vector3(0.03f, 0.03f, 0.05f), 6, 3);
        return b.Build("MuzzleFlash");
    }

    /// <summary>A chunk for explosion debris and impact puffs: a small rough rock.</summary>
    public static Mesh Debris()
    {
        var b = new MeshBuilder { Color = Color.White };
        b.Sphere(Vector3.Zero, new Vector3(0.5f, 0.4f, 0.45f), 5, 3);
        return b.Build("Debris");
    }

    /// <summary>A camera-facing quad for smoke, fire and sparks (the particle system turns it).</summary>
    public static Mesh Billboard()
    {
        var b = new MeshBuilder { Color = Color.White };
        b.Quad(new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0), -Vector3.UnitZ);
        return b.Build("Billboard");
    }
}
