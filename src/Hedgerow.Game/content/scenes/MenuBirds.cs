using System.Numerics;
using Hedgerow.Engine.Animation;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Content.Geometry;
using Hedgerow.Game.Content.Templates;

namespace Hedgerow.Game.Content.Scenes;

/// <summary>What the menu's rooks are made of: the object to steer them by, and the animated flock under it.</summary>
public sealed record MenuBirdsRig(GameObject Root, GameObject Flock, Animator Animator);

/// <summary>
/// A few rooks wheeling over the farm behind the menu's soldier: the flock object turns once round its centre in
/// the "CircleAround" clip while each bird's wings beat and glide, all keyed on one ten-second loop.
/// </summary>
public static class MenuBirds
{
    public const string StateName = "CircleAround";
    public const float LoopSeconds = 10f;
    public const int Count = 5;
    public const string FlockName = "Flock";

    public static MenuBirdsRig Build(Application app, Vector3 centre, int seed)
    {
        var rng = new GameRandom(seed);
        var root = app.CreateObject("MenuBirds");
        root.Transform.Position = centre;
        var flock = Parts.Child(root, FlockName);
        var material = new Material(ShaderKind.Lit, "Rook") { Color = new Color(0.07f, 0.07f, 0.09f), DoubleSided = true };
        var body = BodyMesh();
        var wing = WingMesh();

        var clip = new AnimationClip(StateName, LoopSeconds, loop: true);
        var turn = clip.Track(FlockName);
        for (int k = 0; k <= 12; k++) turn.RotationKey(k * LoopSeconds / 12f, 0f, k * 30f, 0f);

        for (int i = 0; i < Count; i++)
        {
            float angle = i * 360f / Count + rng.Range(-20f, 20f);
            float radius = rng.Range(7f, 13f);
            float a = angle * Mathf.Deg2Rad;
            // Facing along the circle the flock turns round (its yaw grows), banked a little into the turn.
            var bird = Parts.Child(flock, $"Bird{i}", new Vector3(MathF.Sin(a) * radius, rng.Range(-2f, 2f), MathF.Cos(a) * radius),
                Rotations.Euler(0f, angle + 90f, -12f));
            Parts.MeshChild(bird, "Body", body, material, default, ShadowCastingMode.Off);
            var left = Parts.Child(bird, $"Bird{i}_WingL", new Vector3(-0.04f, 0.02f, 0.02f));
            var right = Parts.Child(bird, $"Bird{i}_WingR", new Vector3(0.04f, 0.02f, 0.02f));
            Parts.MeshChild(left, "Wing", wing, material, default, ShadowCastingMode.Off).Transform.LocalScale = new Vector3(-1f, 1f, 1f);
            Parts.MeshChild(right, "Wing", wing, material, default, ShadowCastingMode.Off);
            KeyWings(clip.Track(left.Name), clip.Track(right.Name), rng.Range(0f, MathF.Tau), rng.Range(0f, LoopSeconds));
        }

        var controller = new AnimatorController("MenuBirds");
        controller.BaseLayer.DefaultState = controller.BaseLayer.AddState(StateName, clip);
        var animator = flock.AddComponent<Animator>();
        animator.Controller = controller;
        return new MenuBirdsRig(root, flock, animator);
    }

    /// <summary>Wing beats at two a second for half the loop, then a glide with the wings held a little raised.</summary>
    private static void KeyWings(BoneTrack left, BoneTrack right, float phase, float glideStart)
    {
        const float step = 0.05f, beat = 0.5f, amplitude = 32f, glideAngle = 8f, glideLength = LoopSeconds * 0.5f, ease = 0.5f;
        for (int k = 0; k * step <= LoopSeconds + 1e-4f; k++)
        {
            float t = k * step;
            float intoGlide = Mathf.Repeat(t - glideStart, LoopSeconds);
            // Beating fades out over the glide's first half second and back in over its last.
            float beating = intoGlide >= glideLength ? 1f : Mathf.Clamp01(MathF.Max(ease - intoGlide, intoGlide - (glideLength - ease)) / ease);
            float flap = amplitude * MathF.Sin(MathF.Tau * t / beat + phase);
            float up = Mathf.Lerp(glideAngle, flap, beating);
            left.RotationKey(t, 0f, 0f, up);
            right.RotationKey(t, 0f, 0f, -up);
        }
    }

    /// <summary>A slim body along +z: head forward, a wedge of tail behind.</summary>
    private static Mesh BodyMesh()
    {
        var b = new MeshBuilder();
        b.Sphere(Vector3.Zero, new Vector3(0.06f, 0.055f, 0.2f), 8, 5);
        b.Sphere(new Vector3(0f, 0.02f, 0.2f), new Vector3(0.045f, 0.045f, 0.055f), 6, 4);
        b.FlatTriangle(new Vector3(0f, 0f, -0.15f), new Vector3(-0.08f, 0f, -0.32f), new Vector3(0.08f, 0f, -0.32f), Vector3.UnitY);
        return b.Build("Rook");
    }

    /// <summary>A right wing from the shoulder out along +x, broad at the root and swept back to fingered tips.</summary>
    private static Mesh WingMesh()
    {
        var b = new MeshBuilder();
        var root0 = new Vector3(0f, 0f, 0.09f);
        var root1 = new Vector3(0f, 0f, -0.08f);
        var elbow0 = new Vector3(0.26f, 0.01f, 0.08f);
        var elbow1 = new Vector3(0.26f, 0.01f, -0.12f);
        var tip = new Vector3(0.5f, 0f, -0.06f);
        b.FlatTriangle(root0, elbow0, root1, Vector3.UnitY);
        b.FlatTriangle(root1, elbow0, elbow1, Vector3.UnitY);
        b.FlatTriangle(elbow0, tip, elbow1, Vector3.UnitY);
        return b.Build("RookWing");
    }
}
