/*
 * Builds the menu scene with its showcase and steps it at 50 steps a second to check that the
 * avatar's head follows the camera, that the flock circles in a loop with beating wings, and that
 * the movement keys drift the flock's root. Menu returns the application, which each test
 * disposes, with the rig and the input that drive it. Headings are compared through DeltaAngle, so
 * crossing 360° does not count as a large difference.
 */
using System.Numerics;
using Hedgerow.Engine.Animation;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Input;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Game.Content;
using Hedgerow.Game.Content.Scenes;
using Hedgerow.Game.Content.Templates;
using Hedgerow.Game.World;

namespace Hedgerow.Game.Tests.World;

/// <summary>The menu scene as built, with its showcase installed as the game installs it on a desktop.</summary>
public class MenuShowcaseTests
{
    private static (Application App, MenuSceneRig Rig, Input Input) Menu()
    {
        var app = new Application(new ApplicationOptions { Name = "menu showcase" });
        var input = InputSystem.Install(app).Input;
        var rig = MenuScene.Build(app, GameContent.Get(), new ContentHooks());
        WorldDecor.InstallMenuShowcase(rig.Avatar, rig.Camera.Transform, rig.Birds.Flock, rig.Birds.Root);
        return (app, rig, input);
    }

    /// <summary>
    /// Rounds to whole steps of 0.02 s, so 0.06 s makes 3. Plain truncation could lose a step when
    /// the product falls just under a whole number.
    /// </summary>
    private static void Seconds(Application app, float seconds)
    {
        for (int i = 0, n = (int)MathF.Round(seconds * 50f); i < n; i++) app.Step(0.02f);
    }

    /// <summary>
    /// Heading about the vertical axis, in degrees from +z toward +x; the height of the vector
    /// plays no part.
    /// </summary>
    private static float Yaw(Vector3 v) => MathF.Atan2(v.X, v.Z) * Mathf.Rad2Deg;

    [Theory]
    [InlineData(0f)]
    [InlineData(25f)]
    [InlineData(-30f)]
    public void The_soldiers_head_turns_to_face_the_camera_wherever_it_stands(float cameraYawAroundSoldier)
    {
        var (app, rig, _) = Menu();
        using var _a = app;
        var avatar = rig.Avatar.Transform.Position;
        var cam = rig.Camera.Transform;
        var offset = cam.Position - avatar;
        // A pure yaw of the offset swings the camera around the soldier at an unchanged distance
        // and height.
        cam.Position = avatar + Vector3.Transform(offset, Rotations.Euler(0f, cameraYawAroundSoldier, 0f));
        Seconds(app, 0.2f);
        var head = rig.Avatar.GetComponentInChildren<Animator>()!.GetBoneTransform(HumanBone.Head)!;
        var toCamera = cam.Position - head.Position;
        Assert.InRange(Math.Abs(Mathf.DeltaAngle(Yaw(head.Forward), Yaw(toCamera))), 0f, 3f);
        // Level with the lens, not tipped back toward it.
        float pitchToCamera = MathF.Asin(Vector3.Normalize(toCamera).Y) * Mathf.Rad2Deg;
        float headPitch = MathF.Asin(head.Forward.Y) * Mathf.Rad2Deg;
        Assert.InRange(headPitch - pitchToCamera, -6f, 6f);
    }

    [Fact]
    public void The_rooks_go_once_round_every_ten_seconds_beating_their_wings()
    {
        var (app, rig, _) = Menu();
        using var _a = app;
        var flock = rig.Birds.Flock.Transform;
        var wing = flock.FindDeep("Bird0_WingR")!;
        Seconds(app, 0.04f);
        float start = flock.LocalEulerAngles.Y;
        var wingAngles = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            Seconds(app, 0.06f);
            wingAngles.Add(wing.LocalEulerAngles.Z);
        }
        Assert.True(wingAngles.Max() - wingAngles.Min() > 5f || wingAngles.Select(a => Mathf.DeltaAngle(wingAngles[0], a)).Any(d => Math.Abs(d) > 5f),
            "the wing holds still");
        // The first 0.04 s and ten samples of 0.06 s make 0.64 s, so this runs on to 2.5 s. Since
        // the start reading, 2.46 s of a ten-second round have passed, about 89°.
        Seconds(app, 2.5f - 0.64f);
        Assert.InRange(Mathf.DeltaAngle(start, flock.LocalEulerAngles.Y), 80f, 100f);
        // Now 9.96 s after the start reading, the flock is about 1.4° short of a full turn.
        Seconds(app, 7.5f);
        Assert.InRange(Math.Abs(Mathf.DeltaAngle(start, flock.LocalEulerAngles.Y)), 0f, 6f);
        // Past the end the loop starts over from its first frame rather than holding the last.
        Seconds(app, 0.1f);
        // A tenth of a second into a ten-second round is a slider value of about 0.01.
        Assert.InRange(rig.Birds.Flock.GetComponent<AnimatorTime>()!.slider, 0f, 0.02f);
    }

    [Theory]
    [InlineData(KeyCode.D, 1f, 0f)]
    [InlineData(KeyCode.A, -1f, 0f)]
    [InlineData(KeyCode.W, 0f, 1f)]
    public void The_movement_keys_drift_the_flock_and_leave_the_camera_alone(KeyCode key, float right, float forward)
    {
        var (app, rig, input) = Menu();
        using var _a = app;
        var root = rig.Birds.Root.Transform;
        var before = root.Position;
        var camera = rig.Camera.Transform.Position;
        input.SetKey(key, true);
        Seconds(app, 1f);
        input.SetKey(key, false);
        var moved = root.Position - before;
        // Multiplying by the key's sign makes a move in the expected direction positive. A factor
        // of zero leaves that axis unchecked.
        Assert.True(Vector3.Dot(moved, root.Right) * right >= 0f && Vector3.Dot(moved, root.Forward) * forward >= 0f, $"moved {moved}");
        Assert.InRange(moved.Length(), 1f, 5f);
        Assert.Equal(camera, rig.Camera.Transform.Position);
    }
}
