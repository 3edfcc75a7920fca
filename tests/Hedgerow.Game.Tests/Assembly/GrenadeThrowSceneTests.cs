using System.Numerics;
using Hedgerow.Engine.Networking;
using Hedgerow.Game.Combat;
using Hedgerow.Game.Player;
using Hedgerow.Game.Tests.Support;

namespace Hedgerow.Game.Tests.Assembly;

/// <summary>
/// The grenade throw of the real soldier in the real match scene: the "G" button, the half-second sequence, the
/// throw factor read from where the head looks, and the throw replayed on the other peer.
/// </summary>
public sealed class GrenadeThrowSceneTests
{
    private const int FramesPerSecond = 60;

    [Fact]
    public void Throws_looking_down_level_and_up_use_factors_3_5_and_8_and_fly_on_the_other_peer_too()
    {
        // The host builds its HUD, whose grenade button remembers the one throw of a life.
        using var peers = GamePeers.StartHost(screens: true);
        var host = peers.Host;
        var client = peers.Join();
        peers.Deploy(host);
        peers.Deploy(client);
        var thrower = host.LocalSoldier!;
        var copy = client.Copy(thrower)!;
        Assert.NotNull(thrower.grenadeButton);
        var onClient = CallLog.On(NetworkSystem.For(client.App));
        peers.Step(30);

        foreach (var (pitch, factor) in new[] { (30f, 3), (0f, 5), (-20f, 8) })
        {
            thrower._lookDir = new Vector2(pitch, thrower._lookDir.Y);
            thrower.recoilSpring = Vector2.Zero;
            peers.Step(5);
            var head = thrower.playerCam!;
            Assert.Equal(factor, GrenadeThrowRules.Factor(head.EulerAngles.X));
            Vector3 forward = head.Forward, right = head.Right;
            // Every life may throw once: deployment makes the button usable again.
            thrower.grenadeButton!.Interactable = true;
            int shotsBefore = onClient.Of(PlayerControl.RpcGrenadeId).Count();

            Press(peers, host, "G");
            Assert.Equal(1, thrower.grenadeStates);
            Assert.False(thrower.grenadeButton.Interactable);
            Assert.True(PlaysThrow(thrower));
            int frames = 1;
            while (thrower.grenadeStates == 1) { peers.Step(); frames++; }
            Assert.True(PlaysThrow(copy), "the other peer's copy throws too");
            Assert.Equal(2, thrower.grenadeStates);
            Assert.InRange(frames, 0.2f * FramesPerSecond - 1, 0.2f * FramesPerSecond + 2);
            Assert.Empty(OwnGrenades(thrower));

            while (OwnGrenades(thrower).Count == 0) { peers.Step(); frames++; }
            Assert.InRange(frames, 0.5f * FramesPerSecond - 1, 0.5f * FramesPerSecond + 2);
            int launched = frames;
            var grenade = Assert.Single(OwnGrenades(thrower));
            Assert.False(grenade.isDummy);
            Assert.InRange(grenade.timer, 2.9f, 3f);
            // It left ahead of the head and a little to its left.
            var launchedAt = GrenadeThrowRules.LaunchPosition(head.Position, forward, right);
            Assert.True(Vector3.Distance(launchedAt, grenade.Transform.Position) < 0.6f,
                $"launched at {grenade.Transform.Position}, expected about {launchedAt}");

            // The other peer receives the launch and flies a replica that only shows the flight.
            while (onClient.Of(PlayerControl.RpcGrenadeId).Count() == shotsBefore && frames < 2 * FramesPerSecond) { peers.Step(); frames++; }
            var text = new NetworkReader(onClient.Of(PlayerControl.RpcGrenadeId).Last().Arguments).ReadString();
            Assert.True(GrenadeText.TryParse(text, out var launch));
            var expected = forward * (4f * factor) + right * 0.5f;
            Assert.True(Vector3.Distance(expected, launch.Velocity) < 0.2f, $"factor {factor}: sent {launch.Velocity}, expected {expected}");
            var replica = Assert.Single(client.App.FindObjectsOfType<Grenade>(), g => g.theOwner == copy);
            Assert.True(replica.timer > 900f);
            Assert.False(replica.isDummy);

            while (thrower.grenadeStates != 0) { peers.Step(); frames++; }
            Assert.InRange(frames, 0.8f * FramesPerSecond - 1, 0.8f * FramesPerSecond + 2);

            // A second press in the same life does nothing.
            Press(peers, host, "G");
            peers.Step(40);
            frames += 41;
            Assert.Equal(0, thrower.grenadeStates);
            Assert.Single(OwnGrenades(thrower));

            // The real grenade is taken away before its fuse, so the thrower lives on for the next throw; the first
            // replica is seen gone by itself 2.5 s after the launch.
            host.App.Destroy(grenade.GameObject);
            if (factor == 3)
            {
                int lived = frames - launched;
                while (!replica.IsDestroyed && lived < 3 * FramesPerSecond) { peers.Step(); lived++; }
                Assert.InRange(lived, 2.5f * FramesPerSecond - 2, 2.5f * FramesPerSecond + 8);
            }
            else client.App.Destroy(replica.GameObject);
            peers.Step();
        }

        Assert.Equal(3, onClient.Of(PlayerControl.RpcGrenadeId).Count());
        Assert.Equal(3, onClient.Of(PlayerControl.RpcCallAnimationId).Count());
        Assert.Equal(100, thrower.health);
        Assert.Empty(host.Errors);
        Assert.Empty(client.Errors);
    }

    /// <summary>The body animator's throw layer is in, or fading into, the throw.</summary>
    private static bool PlaysThrow(PlayerControl soldier)
    {
        var body = soldier._anim!;
        int layer = body.GetLayerIndex("Throw");
        Assert.True(layer >= 0, "the soldier's body animator has a throw layer");
        return body.GetCurrentAnimatorStateInfo(layer).IsName("Throw")
               || body.IsInTransition(layer) && body.GetNextAnimatorStateInfo(layer).IsName("Throw");
    }

    private static List<Grenade> OwnGrenades(PlayerControl thrower) =>
        thrower.App.FindObjectsOfType<Grenade>().Where(g => g.theOwner == thrower && !g.isDummy && g.timer < 10f).ToList();

    private static void Press(GamePeers peers, GamePeers.Peer peer, string button)
    {
        peer.Input.SetVirtualButton(button, true);
        peers.Step();
        peer.Input.SetVirtualButton(button, false);
    }
}
