/*
 * Pins down the engine's rotation conventions, the transform hierarchy and component look-up.
 * Forward is +Z, right is +X and up is +Y; positive pitch looks down, positive yaw turns right,
 * and Euler angles apply roll, then pitch, then yaw. The rotation tests call Rotations directly,
 * while the hierarchy tests build small object trees in an application of their own and compare
 * world and local poses. Near and NearAngle supply the tolerances for float results.
 */
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;

namespace Hedgerow.Engine.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares by the shortest way round the circle, so an input of -10 matches a read-back of
    /// 350, and 360 matches 0.
    /// </summary>
    private static void NearAngle(float expected, float actual, float eps = 1e-2f) =>
        Assert.True(MathF.Abs(Mathf.DeltaAngle(expected, actual)) < eps, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 0f, 0f)]     // looking down
    [InlineData(-10f, 0f, 0f)]    // looking up reads back as 350
    [InlineData(-89f, 45f, 0f)]
    [InlineData(30f, 359.5f, 0f)] // yaw just under the wrap
    [InlineData(0f, 360f, 0f)]
    [InlineData(0f, -90f, 0f)]
    [InlineData(20f, 120f, 15f)]
    [InlineData(-45f, 200f, -30f)]
    public void EulerRoundTripsIntoZeroTo360(float x, float y, float z)
    {
        var q = Rotations.Euler(x, y, z);
        var e = Rotations.ToEuler(q);
        // The upper bound shuts out 360 itself: a full turn has to read back as 0 or very near it.
        foreach (var c in new[] { e.X, e.Y, e.Z }) Assert.InRange(c, 0f, 359.9999f);
        NearAngle(x, e.X);
        NearAngle(y, e.Y);
        NearAngle(z, e.Z);
        // and the rotation itself survives
        Assert.True(Rotations.Angle(q, Rotations.Euler(e)) < 0.01f);
    }

    [Fact]
    public void NegativePitchLooksUpAndPositiveYawTurnsRight()
    {
        // Forward tilted up by 10 degrees keeps its length: Y is sin 10, about 0.174, and Z is cos
        // 10, about 0.985.
        Near(new Vector3(0, MathF.Sin(10 * Mathf.Deg2Rad), MathF.Cos(10 * Mathf.Deg2Rad)), Rotations.Euler(-10, 0, 0).Rotate(Rotations.Forward));
        Near(Rotations.Right, Rotations.Euler(0, 90, 0).Rotate(Rotations.Forward));
        Assert.Equal(350f, Rotations.ToEuler(Rotations.Euler(-10, 0, 0)).X, 3);
        // Roll is applied first: a rolled then pitched rotation keeps forward where pitch alone puts it.
        Near(Rotations.Euler(30, 0, 0).Rotate(Rotations.Forward), Rotations.Euler(30, 0, 45).Rotate(Rotations.Forward));
    }

    [Fact]
    public void LookRotationFacesTheTargetWithUpKeptUp()
    {
        var q = Rotations.LookRotation(new Vector3(1, 0, 1));
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), q.Rotate(Rotations.Forward));
        // The facing direction alone would allow any roll about it; this check on the up vector
        // rules roll out.
        Assert.True(q.Rotate(Rotations.Up).Y > 0.999f);
        Assert.Equal(45f, Rotations.ToEuler(q).Y, 2);
    }

    [Fact]
    public void ChildWorldPoseFollowsParentAndConversionsInvert()
    {
        using var app = new Application();
        var parent = app.CreateObject("soldier");
        parent.Transform.Position = new Vector3(10, 0, 5);
        parent.Transform.Rotation = Rotations.Euler(0, 90, 0);
        var head = app.CreateObject("head", parent.Transform);
        head.Transform.LocalPosition = new Vector3(0, 1.7f, 0.5f);
        // The parent's yaw of 90 turns the local +Z offset of 0.5 into world +X, so 10 becomes
        // 10.5 while Z stays at 5.
        Near(new Vector3(10.5f, 1.7f, 5f), head.Transform.Position);
        Near(Rotations.Right, parent.Transform.Forward);
        // Facing +X, the soldier's left is +Z and its right is -Z.
        Near(new Vector3(0, 0, 1), parent.Transform.TransformDirection(new Vector3(-1, 0, 0)));
        Near(new Vector3(0, 0, -1), parent.Transform.Right);
        // World -Z is the soldier's right, so in local terms it comes back as +X, the reverse of
        // the checks above.
        Near(new Vector3(1, 0, 0), parent.Transform.InverseTransformDirection(new Vector3(0, 0, -1)));
        Near(head.Transform.LocalPosition, parent.Transform.InverseTransformPoint(head.Transform.Position));

        // Moves the parent after the child's pose has been read, so a stale world position would
        // show. Floats near 10000 lie about 0.001 apart, so the tolerance of 0.0001 demands
        // exactly the nearest Y.
        parent.Transform.Position = new Vector3(0, 10000, 0);
        Near(new Vector3(0.5f, 10001.7f, 0f), head.Transform.Position);
    }

    [Fact]
    public void ReparentingKeepsWorldPoseAndChildOrder()
    {
        using var app = new Application();
        var a = app.CreateObject("a");
        a.Transform.Position = new Vector3(1, 2, 3);
        a.Transform.Rotation = Rotations.Euler(0, 45, 0);
        var c0 = app.CreateObject("c0", a.Transform);
        var c1 = app.CreateObject("c1", a.Transform);
        var c2 = app.CreateObject("c2", a.Transform);
        Assert.Equal(new[] { "c0", "c1", "c2" }, Enumerable.Range(0, 3).Select(i => a.Transform.GetChild(i).GameObject.Name));
        // Moving the last child to the front shifts the others back, giving c2, c0, c1.
        c2.Transform.SetSiblingIndex(0);
        Assert.Equal("c2", a.Transform.GetChild(0).GameObject.Name);

        var loose = app.CreateObject("loose");
        loose.Transform.Position = new Vector3(5, 5, 5);
        // Without further arguments SetParent keeps the world position and recomputes the local
        // one. The newcomer goes last, at index 3 after the three children.
        loose.Transform.SetParent(a.Transform);
        Near(new Vector3(5, 5, 5), loose.Transform.Position);
        Assert.Equal(3, loose.Transform.GetSiblingIndex());
        Assert.Same(c1.Transform, a.Transform.Find("c1"));
        // c0 is a child of a, so this would close a loop in the hierarchy; the call has to refuse
        // it.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(c0.Transform));
    }

    private sealed class Weapon : Component { }
    private sealed class Rifle : Component { }

    [Fact]
    public void ComponentsAreFoundByTypeOnObjectChildrenParentsAndScene()
    {
        using var app = new Application();
        var root = app.CreateObject("root");
        var holder = app.CreateObject("holder", root.Transform);
        var off = app.CreateObject("off", holder.Transform);
        var on = app.CreateObject("on", holder.Transform);
        var w1 = off.AddComponent<Weapon>();
        var w2 = on.AddComponent<Weapon>();
        // From here searches skip w1 unless inactive objects are asked for. With them included w1
        // comes first, because "off" was created before "on" under the same holder.
        off.SetActive(false);
        Assert.Same(w2, root.GetComponentInChildren<Weapon>());
        Assert.Same(w1, root.GetComponentInChildren<Weapon>(includeInactive: true));
        Assert.Equal(new[] { w1, w2 }, root.GetComponentsInChildren<Weapon>(includeInactive: true));
        // GetComponent looks at the object itself and not below it, so the weapons further down do
        // not count.
        Assert.Null(root.GetComponent<Weapon>());
        Assert.Same(w2, app.FindObjectOfType<Weapon>());
        Assert.Single(app.FindObjectsOfType<Weapon>());
        Assert.Null(app.FindObjectOfType<Rifle>());
        var rifleOnRoot = root.AddComponent<Rifle>();
        // The search climbs from "on" past the holder, which has no Rifle, up to the root.
        Assert.Same(rifleOnRoot, on.GetComponentInParent<Rifle>());
        // A search by name passes over the inactive object, while a path from the root reaches the
        // active one.
        Assert.Null(app.Find("off"));
        Assert.Same(on, app.Find("root/holder/on"));
    }
}

public class QuaternionOrderTests
{
    [Fact]
    public void ProductAppliesTheRightHandRotationFirstInTheLeftOnesFrame()
    {
        // Traced on forward: pitch 30 gives (0, -0.5, 0.87), then yaw 90 gives (0.87, -0.5, 0).
        // With the factors swapped, yaw would give (1, 0, 0), which a pitch about X leaves alone,
        // so the two orders are plainly different.
        var yawThenPitch = Rotations.Euler(0, 90, 0) * Rotations.Euler(30, 0, 0);
        var euler = Rotations.Euler(30, 90, 0);
        Assert.True(Rotations.Angle(yawThenPitch, euler) < 0.01f);
    }
}
