/*
 * Drives the host's own soldier by input on the real map and measures how its body moves, against
 * a speed for each stance and a jump height worked out from impulse and mass. The test framework
 * builds the class anew for each case, so each gets its own host. The soldier is put on the ground
 * and left to settle before any input, because a fall would spoil both measurements.
 */
using System.Numerics;
using Hedgerow.Engine.Input;
using Hedgerow.Game.Content.Templates;
using Hedgerow.Game.Player;
using Xunit.Abstractions;

namespace Hedgerow.Game.Tests.Assembly;

/// <summary>The host's own soldier moving on the real map with the real template: the speeds and the jump a player gets.</summary>
public sealed class MovementSceneTests(ITestOutputHelper output) : IDisposable
{
    private readonly GamePeers _peers = GamePeers.StartHost();

    public void Dispose() => _peers.Dispose();

    private PlayerControl DeployedOnTheGround()
    {
        var soldier = _peers.DeployOnTheGround(_peers.Host);
        _peers.Step(30);
        return soldier;
    }

    /// <summary>
    /// Taken from the upright 5 m/s, sprinting is 1.5 times as fast, stance 1 half as fast and
    /// stance 2 a third.
    /// </summary>
    [Theory]
    [InlineData(0, false, 5f)]
    [InlineData(0, true, 7.5f)]
    [InlineData(1, false, 2.5f)]
    [InlineData(2, false, 5f / 3f)]
    public void Full_stick_moves_the_soldier_over_the_ground_at_its_stance_speed(int stance, bool sprint, float expected)
    {
        var soldier = DeployedOnTheGround();
        var input = _peers.Host.Input;
        soldier.crouch = stance;
        soldier.autoSprint = sprint;
        input.SetVirtualAxis(PlayerControl.VerticalAxis, 1f);
        // Half a second to get going, then a second measured by where the body went.
        _peers.Step(30);
        var from = soldier.Transform.Position;
        // The distance is divided by the game time that really passed, not by an assumed second
        // for 60 frames.
        float started = _peers.Host.App.Time.GameTime;
        _peers.Step(60);
        float seconds = _peers.Host.App.Time.GameTime - started;
        input.SetVirtualAxis(PlayerControl.VerticalAxis, 0f);
        var to = soldier.Transform.Position;
        Assert.Equal(sprint, soldier.running);
        // Checked after the run, so a soldier that changed stance on the way can't pass on its
        // speed alone.
        Assert.Equal(stance, soldier.crouch);
        float speed = Vector2.Distance(new Vector2(from.X, from.Z), new Vector2(to.X, to.Z)) / seconds;
        output.WriteLine($"stance {stance}, sprint {sprint}: {speed:0.000} m/s");
        // Two per cent either way: 4.9 to 5.1 for an expected 5 m/s.
        Assert.InRange(speed, expected * 0.98f, expected * 1.02f);
    }

    [Fact]
    public void A_jump_rises_as_high_as_its_impulse_throws_the_soldiers_mass()
    {
        var soldier = DeployedOnTheGround();
        float ground = soldier.Transform.Position.Y;
        var input = _peers.Host.Input;
        input.SetKey(KeyCode.Space, true);
        _peers.Step();
        input.SetKey(KeyCode.Space, false);
        float peak = ground;
        // Follows the jump for 90 frames and keeps the highest point, so the frame of the peak
        // need not be known.
        for (int i = 0; i < 90; i++)
        {
            _peers.Step();
            peak = MathF.Max(peak, soldier.Transform.Position.Y);
        }
        // Straight up at impulse / mass, slowed by gravity once: v² / 2g.
        float v = MovementRules.JumpImpulse / SoldierTemplates.SoldierMass;
        // For example, a take-off speed of 5 m/s would give 25 / 19.62, about 1.27 m.
        float expected = v * v / (2f * 9.81f);
        output.WriteLine($"jump peak {peak - ground:0.000} m");
        // Height is read once a frame, so the highest reading can fall short of the true peak; the
        // range is wider below than above.
        Assert.InRange(peak - ground, expected * 0.92f, expected * 1.05f);
    }
}
