using System.Numerics;
using Hedgerow.Engine.Physics;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Tests.Assembly;

/// <summary>
/// The first-person weapon of the real soldier in the real match scene, driven by its controls: held at the hip, kicked
/// by a shot, swayed by looking, bobbed by walking, leaned by strafing, lowered in front of a wall, moved aside for a
/// throw and brought to the eye when aiming.
/// </summary>
public sealed class WeaponPoseSceneTests
{
    [Fact]
    public void The_weapon_is_kicked_swayed_bobbed_leaned_lowered_moved_aside_and_aimed()
    {
        using var peers = GamePeers.StartHost();
        var host = peers.Host;
        peers.Deploy(host);
        var soldier = host.LocalSoldier!;
        var input = host.Input;
        // On a wide floor high above the map, with nothing in front that could lower the weapon.
        var floor = host.App.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0f, 299.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        soldier.Transform.Position = new Vector3(0f, 300.2f, 0f);
        soldier.myRigid!.Velocity = Vector3.Zero;
        soldier.autoSprint = false;
        var pivot = soldier.weaponTransform!;
        var weapon = soldier.playerWeapon!;
        Assert.NotNull(pivot);
        float pullBack = (soldier.camFov - 60f) * 0.01f;
        peers.Step(60);

        // At the hip, still: the resting pose.
        var rest = new Vector3(0.25f, -0.2f, 0.6f - pullBack);
        AssertNear(rest, pivot.LocalPosition, 0.01f, "at rest");
        AssertAngles(Vector3.Zero, pivot.LocalEulerAngles, 0.5f, "at rest");

        // A shot kicks it back and up; it settles again within a second.
        input.SetVirtualButton("Q", true);
        peers.Step();
        input.SetVirtualButton("Q", false);
        Assert.True(soldier.weaponKick.Z > 0f, "the shot set the kick");
        float nearest = float.MaxValue, lowestPitch = 0f;
        for (int i = 0; i < 8; i++)
        {
            peers.Step();
            nearest = MathF.Min(nearest, pivot.LocalPosition.Z);
            lowestPitch = MathF.Min(lowestPitch, Signed(pivot.LocalEulerAngles.X));
        }
        Assert.True(nearest < rest.Z - 0.002f, $"kicked back to {nearest}");
        Assert.True(lowestPitch < -0.3f, $"kicked up to {lowestPitch}°");
        peers.Step(60);
        AssertNear(rest, pivot.LocalPosition, 0.01f, "settled after the kick");

        // Looking right swings it the other way, by the look delta times the sensitivity (held to 0.5..2).
        float sensitivity = Math.Clamp(soldier.camSensitivity, 0.5f, 2f);
        input.SetVirtualAxis(PlayerControl.MouseXAxis, 0.75f);
        peers.Step(30);
        Assert.Equal(-0.75f * sensitivity, Signed(pivot.LocalEulerAngles.Y), 0.2f);
        Assert.Equal(rest.X, pivot.LocalPosition.X, 0.01f);
        input.SetVirtualAxis(PlayerControl.MouseXAxis, 0f);
        peers.Step(30);

        // Walking bobs it up and down around its rest height.
        input.SetVirtualAxis(PlayerControl.VerticalAxis, 0.6f);
        float low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < 60; i++)
        {
            peers.Step();
            low = MathF.Min(low, pivot.LocalPosition.Y);
            high = MathF.Max(high, pivot.LocalPosition.Y);
        }
        Assert.False(soldier.running);
        Assert.True(high - low > 0.01f, $"bobbed between {low} and {high}");
        Assert.InRange((low + high) / 2f, -0.21f, -0.19f);
        input.SetVirtualAxis(PlayerControl.VerticalAxis, 0f);

        // Strafing leans it against the step.
        input.SetVirtualAxis(PlayerControl.HorizontalAxis, 1f);
        peers.Step(40);
        Assert.Equal(-10f, Signed(pivot.LocalEulerAngles.Z), 1.5f);
        input.SetVirtualAxis(PlayerControl.HorizontalAxis, -1f);
        peers.Step(40);
        Assert.Equal(10f, Signed(pivot.LocalEulerAngles.Z), 1.5f);
        input.SetVirtualAxis(PlayerControl.HorizontalAxis, 0f);
        peers.Step(40);

        // A wall right in front lowers it and turns it away; without the wall it comes back.
        var head = soldier.playerCam!;
        var wall = host.App.CreateObject("Wall");
        wall.Transform.Position = head.Position + head.Forward * 1.2f;
        wall.Transform.Rotation = head.Rotation;
        wall.AddComponent<BoxCollider>().Size = new Vector3(3f, 3f, 0.2f);
        peers.StepUntil(() => soldier.exposeTimer > 0f, 60, "the weapon lowered in front of the wall");
        peers.Step(20);
        AssertNear(new Vector3(0f, -0.2f, 0.4f - pullBack), pivot.LocalPosition, 0.02f, "lowered");
        Assert.Equal(-60f, Signed(pivot.LocalEulerAngles.Y), 2f);
        Assert.Equal(20f, Signed(pivot.LocalEulerAngles.X), 2f);
        host.App.Destroy(wall);
        peers.StepUntil(() => soldier.exposeTimer == 0f, 120, "the weapon raised again");
        peers.Step(40);
        AssertNear(rest, pivot.LocalPosition, 0.01f, "raised again");

        // A throw moves it aside, more slowly, and shows the throwing arm for as long as the throw lasts.
        input.SetVirtualButton("G", true);
        peers.Step();
        input.SetVirtualButton("G", false);
        Assert.True(soldier.grenadeStates > 0);
        Vector3 aside = default, asideAngles = default;
        while (soldier.grenadeStates > 0)
        {
            Assert.True(soldier.thrower!.GameObject.ActiveSelf, "the throwing arm shows during the throw");
            aside = pivot.LocalPosition;
            asideAngles = pivot.LocalEulerAngles;
            peers.Step();
        }
        AssertNear(new Vector3(0.8f, -1f, 0.6f - pullBack), aside, 0.05f, "aside while throwing");
        Assert.Equal(50f, Signed(asideAngles.Y), 3f);
        peers.Step();
        Assert.False(soldier.thrower!.GameObject.ActiveSelf);
        peers.Step(60);
        AssertNear(rest, pivot.LocalPosition, 0.01f, "back after the throw");

        // Aiming brings it in front of the eye at the weapon's own distance.
        input.SetVirtualButton("E", true);
        peers.Step();
        input.SetVirtualButton("E", false);
        Assert.True(soldier.aiming);
        peers.Step(40);
        var aimed = new Vector3(0f, -0.1f, weapon.aimZoffset - pullBack * 0.5f);
        if (weapon.scopeObject is { ActiveSelf: true }) aimed += weapon.scopeAimOffset;
        AssertNear(aimed, pivot.LocalPosition, 0.01f, "aimed");
        Assert.Empty(host.Errors);
    }

    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance, string what) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"{what}: {actual}, expected {expected}");

    private static void AssertAngles(Vector3 expected, Vector3 actual, float tolerance, string what)
    {
        var signed = new Vector3(Signed(actual.X), Signed(actual.Y), Signed(actual.Z));
        Assert.True(Vector3.Distance(expected, signed) <= tolerance, $"{what}: {signed}°, expected {expected}°");
    }
}
