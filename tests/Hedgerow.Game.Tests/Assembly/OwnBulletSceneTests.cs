using System.Numerics;
using Hedgerow.Engine.Physics;
using Hedgerow.Game.Combat;

namespace Hedgerow.Game.Tests.Assembly;

/// <summary>The shooter's own bullets in the assembled match.</summary>
public sealed class OwnBulletSceneTests : IDisposable
{
    private readonly GamePeers _peers = GamePeers.StartHost();

    public void Dispose() => _peers.Dispose();

    [Fact]
    public void The_shooters_own_bullet_widens_as_it_flies_and_sweeps_its_new_width()
    {
        var host = _peers.Host;
        var soldier = _peers.DeployOnTheGround(host);
        // Up into the open sky, where the bullet meets nothing for its whole life.
        GamePeers.AimAt(soldier, soldier.playerCam!.Position + new Vector3(0f, 100f, 20f));
        Bullet? own = null;
        for (int i = 0; i < 120 && own == null; i++)
        {
            _peers.PullTrigger(host);
            own = host.App.FindObjectsOfType<Bullet>().FirstOrDefault(b => b.IsOwnShot && b.timer > 0f);
        }
        Assert.NotNull(own);
        float startScale = own.Transform.LocalScale.X;
        // A third of a second of flight at the unaimed rate of growth.
        float age = own.timer;
        _peers.StepUntil(() => own.timer >= age + 1f / 3f, 60, "a third of a second of flight");
        var scale = own.Transform.LocalScale;
        Assert.True(scale.X > startScale + 0.3f, $"scale {scale}");
        Assert.Equal(scale.X, scale.Y, 3);
        // The sweep is worked out at the physics step, so it may trail the frame's growth by one step.
        float width = BulletRules.ShooterRadius * scale.X;
        Assert.InRange(PhysicsWorld.ProjectileSweepRadius(own.bulletRigid!), width * 0.95f, width + 1e-3f);
    }
}
