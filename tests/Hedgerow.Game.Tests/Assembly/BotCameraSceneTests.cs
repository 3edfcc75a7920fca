using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Bots;
using Hedgerow.Game.Match;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Tests.Assembly;

/// <summary>
/// What bots judge from on the real game's host: the camera the user is looking through, in every state of the
/// view, read for their distance, their detail level and the sound of their shots.
/// </summary>
public sealed class BotCameraSceneTests : IDisposable
{
    private const float PracticeDistance = 15f;
    private const float HalfSecondSteps = 1.1f;

    private readonly GamePeers _peers = GamePeers.StartHost();
    private GamePeers.Peer Host => _peers.Host;

    public BotCameraSceneTests() => Host.App.Preferences.SetInt(PracticeBot.PreferenceKey, (int)PracticeDistance);

    public void Dispose() => _peers.Dispose();

    private NpcControl Bot => NpcManager.For(Host.App).Values.Single(b => b.IsAlive());

    /// <summary>The one enabled camera the screen is drawn from, whatever its tag.</summary>
    private Camera Seen => Assert.Single(RenderWorld.Of(Host.App).Cameras);

    private void StepSeconds(float seconds) => _peers.Step((int)MathF.Ceiling(seconds * 60f));

    /// <summary>The bot's view of the camera after its next half-second steps, against the camera on screen.</summary>
    private void AssertBotJudgesFrom(Camera seen, string state)
    {
        StepSeconds(HalfSecondSteps);
        NpcControl bot = Bot;
        // What asks the engine for the main camera (world labels, ground cover, sounds) finds the same one.
        Assert.Same(seen, Camera.GetMain(Host.App));
        Assert.True(((INpcMatch)Host.Controller!).TryGetActiveCamera(out NpcCameraView view), $"{state}: no camera for bots");
        Assert.True(Vector3.Distance(seen.Transform.Position, view.Position) < 0.5f, $"{state}: bots read another camera than the one on screen");
        Assert.Equal(seen.FieldOfView, view.FieldOfView, 0.5f);
        float distance = Vector3.Distance(seen.Transform.Position, bot.Transform.Position);
        // The camera moves a little between the bot's step and now (the death camera's flight most).
        Assert.True(MathF.Abs(bot.localCamDist - distance) < 3f, $"{state}: bot at {distance:0.0} m judged itself {bot.localCamDist:0.0} m away");
    }

    [Fact]
    public void Bots_read_the_camera_on_screen_in_the_overview_deployed_zoomed_and_in_the_death_camera()
    {
        _peers.Deploy(Host);
        PlayerControl soldier = Host.LocalSoldier!;
        _peers.StepUntil(() => NpcManager.For(Host.App).Values.Any(b => b.IsAlive()), 60, "the practice bot");

        Assert.Same(soldier.localCam, Seen);
        AssertBotJudgesFrom(Seen, "deployed");

        soldier.aiming = true;
        _peers.StepUntil(() => soldier.localCam!.FieldOfView < soldier.camFov - 1f, 120, "the zoom");
        AssertBotJudgesFrom(Seen, "zoomed");
        soldier.aiming = false;

        soldier.health = 0;
        _peers.StepUntil(() => !soldier.ready, 60, "the soldier's death");
        _peers.Step();
        Camera sceneCamera = Host.Controller!.sceneCamera!;
        Assert.Same(sceneCamera, Seen);
        AssertBotJudgesFrom(Seen, "death camera");

        // Back to the overview while the death wait runs out.
        _peers.StepUntil(() => soldier.respawnTimer <= 0f, 900, "the death wait");
        Assert.Same(sceneCamera, Seen);
        // The overview camera eases back to its starting pose: judged once it has nearly come to rest there.
        StepSeconds(8f);
        AssertBotJudgesFrom(Seen, "overview");
    }

    [Fact]
    public void A_deployed_user_sees_a_near_bot_in_full_with_its_weapon_and_hears_its_shots_at_once_with_the_close_sound()
    {
        _peers.Deploy(Host);
        StepSeconds(HalfSecondSteps);
        NpcControl bot = Bot;
        // It closes in on the soldier from where it was placed.
        Assert.InRange(bot.localCamDist, 1f, PracticeDistance + 3f);
        Assert.True(bot.lods[0].ActiveSelf, "the full model");
        Assert.False(bot.lods[1].ActiveSelf || bot.lods[2].ActiveSelf, "no proxy");
        Assert.Contains(bot.gunHolder!.GameObject.GetComponentsInChildren<Renderer>(), r => r.Enabled && r.GameObject.ActiveInHierarchy);
        Assert.True(NpcRules.SoundDelay(bot.localCamDist) < 0.06f, "heard as soon as sound crosses 15 m");

        // It opens fire on the soldier: the shot is heard with the close clip.
        _peers.StepUntil(() => bot.gunSound!.IsPlaying, 900, "the bot's shot");
        Assert.Same(bot._weapon!.SoundClose, bot.gunSound!.Clip);
    }

    [Fact]
    public void With_the_soldier_gone_the_overview_is_the_camera_bots_read()
    {
        _peers.Deploy(Host);
        StepSeconds(HalfSecondSteps);
        Host.App.Destroy(Host.LocalSoldier!.GameObject);
        _peers.Step(2);
        Assert.Same(Host.Controller!.sceneCamera, Host.Controller.activeCamera);
        Assert.True(((INpcMatch)Host.Controller).TryGetActiveCamera(out NpcCameraView view));
        Assert.Equal(Host.Controller.sceneCamera!.Transform.Position, view.Position);
    }
}
