using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Combat;
using Hedgerow.Game.Match;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Tests.Assembly;

/// <summary>
/// What warns of a grenade on the real host: the marker over a live grenade on the match's screens, and the muffle,
/// ear ringing and darkening a blast close to the camera leaves.
/// </summary>
public sealed class GrenadeWarningSceneTests : IDisposable
{
    private readonly GamePeers _peers = GamePeers.StartHost(screens: true);
    private GamePeers.Peer Host => _peers.Host;
    private GameManager Match => Host.Controller!;

    public void Dispose() => _peers.Dispose();

    private void StepSeconds(float seconds) => _peers.Step((int)MathF.Ceiling(seconds * 60f));

    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0f, v.Z));

    /// <summary>The blast's figures as the camera hears them: muffle, ear-ring pitch and the darkening added.</summary>
    private static (float Muffle, float Pitch, float Vignette) Expected(float d) =>
        ((20f - d) * 0.1f, 1f + (20f - d) * 0.05f, (20f - d) * 0.05f);

    [Fact]
    public void A_thrown_grenade_is_marked_fading_with_distance_parks_when_behind_and_its_blast_deafens_by_its_distance()
    {
        _peers.Deploy(Host);
        PlayerControl soldier = Host.LocalSoldier!;
        // Thrown gently at the ground ahead, so it lands close enough to be heard up close.
        soldier._lookDir = new Vector2(30f, soldier._lookDir.Y);
        soldier.recoilSpring = Vector2.Zero;
        StepSeconds(0.5f);
        Host.Input.SetVirtualButton("G", true);
        _peers.Step();
        Host.Input.SetVirtualButton("G", false);
        Grenade? grenade = null;
        _peers.StepUntil(() => (grenade = Host.App.FindObjectsOfType<Grenade>().FirstOrDefault(g => !g.isDummy)) != null, 120, "the thrown grenade");
        Camera camera = soldier.localCam!;
        Assert.Same(camera, Match.activeCamera);

        // Landed and at rest ahead: the marker has followed it to its place on screen.
        StepSeconds(1.5f);
        GameObject marker = grenade!.grenadeIcon ?? throw new Xunit.Sdk.XunitException("no marker over the live grenade");
        Assert.Same(Match._iconsParent, marker.Transform.Parent);
        Assert.True(marker.ActiveInHierarchy);
        float d = Vector3.Distance(camera.Transform.Position, grenade.Transform.Position);
        Assert.InRange(d, 2f, 25f);
        Assert.Equal(1f - d / 100f, grenade.grenadeIconCG!.Alpha, 0.01f);
        Assert.Equal(1f - d / 100f, marker.Transform.LocalScale.X, 0.01f);
        var picture = marker.Transform.GetChild(2).GameObject.GetComponent<RawImage>()!;
        Assert.Same(grenade.grenadeIconTexture[GrenadeMarkerRules.PictureIndex(grenade.GameObject.Name)], picture.Texture);
        Vector3 aim = grenade.Transform.Position - 2f * Vector3.UnitY;
        Vector3 projected = camera.WorldToScreenPoint(aim);
        var expected = new Vector2(Mathf.Clamp(projected.X, 200f, camera.PixelWidth - 200f), Mathf.Clamp(projected.Y, 70f, camera.PixelHeight - 70f));
        Assert.True(Vector2.Distance(expected, new Vector2(marker.Transform.Position.X, marker.Transform.Position.Y)) < 3f,
            $"marker at {marker.Transform.Position}, its place {expected}");

        // Turned away from it, the marker waits at the bottom centre.
        soldier._lookDir = new Vector2(0f, soldier._lookDir.Y + 180f);
        soldier.recoilSpring = Vector2.Zero;
        StepSeconds(0.5f);
        Assert.True(Vector2.Distance(new Vector2(camera.PixelWidth / 2, 70f), new Vector2(marker.Transform.Position.X, marker.Transform.Position.Y)) < 3f,
            $"marker at {marker.Transform.Position} with the grenade behind");

        // The fuse runs out: the marker goes with the grenade, and the blast is heard by its distance from the camera.
        float vignetteBefore = soldier.vignetteAmount;
        _peers.StepUntil(() => Host.App.FindObjectsOfType<Grenade>().Any(g => g.isDummy), 240, "the explosion");
        Assert.False(marker.IsAlive(), "the marker outlives its grenade");
        Grenade blast = Host.App.FindObjectsOfType<Grenade>().Single(g => g.isDummy);
        float heard = Vector3.Distance(camera.Transform.Position, blast.Transform.Position);
        Assert.True(heard < 20f, $"the grenade went off {heard:0.0} m away");
        var (muffle, pitch, vignette) = Expected(heard);
        // The muffle eases off by 0.1 a second from the frame of the bang.
        Assert.Equal(muffle, Match.muffleSound, 0.02f);
        Assert.Equal(pitch, Match.earRing!.Pitch, 0.01f);
        Assert.True(soldier.vignetteAmount > vignetteBefore + vignette - 0.05f, "the blast darkens the view");
        // The match's frame step turns the muffle into the low-pass cut-off.
        _peers.Step();
        Assert.True(Match.gameLibrary!.mixer!.GetFloat(GameManager.LowpassParameter, out float cutoff));
        Assert.Equal(Mathf.Clamp((1f - Mathf.Clamp01(Match.muffleSound)) * 22000f, 200f, 22000f), cutoff, 30f);
        Assert.Empty(Host.Errors);
    }

    [Theory]
    // metres from the camera, whether the ears ring aloud (the ringing is heard once the muffle passes 1)
    [InlineData(30f, false)]
    [InlineData(8f, true)]
    public void A_blast_reported_through_the_match_deafens_only_within_20_m(float metres, bool ringsAloud)
    {
        _peers.Deploy(Host);
        PlayerControl soldier = Host.LocalSoldier!;
        StepSeconds(0.5f);
        Camera camera = soldier.localCam!;
        Vector3 at = soldier.Transform.Position + Flat(camera.Transform.Forward) * metres + new Vector3(0f, 0.3f, 0f);
        using (Host.App.Enter())
        {
            var go = Host.App.Instantiate(GameLibrary.InstanceOf(Host.App)!.grenades[0], at, Quaternion.Identity);
            var grenade = go.GetComponent<Grenade>()!;
            grenade.theOwner = soldier;
            grenade.timer = 0.05f;
        }
        _peers.StepUntil(() => Host.App.FindObjectsOfType<Grenade>().Any(g => g.isDummy), 120, "the explosion");
        float heard = Vector3.Distance(camera.Transform.Position, Host.App.FindObjectsOfType<Grenade>().Single(g => g.isDummy).Transform.Position);
        _peers.Step();
        if (heard >= 20f)
        {
            Assert.Equal(0f, Match.muffleSound);
            Assert.Equal(1f, Match.earRing!.Pitch);
        }
        else
        {
            Assert.Equal(Expected(heard).Muffle, Match.muffleSound, 0.02f);
            Assert.Equal(Expected(heard).Pitch, Match.earRing!.Pitch, 0.01f);
        }
        Assert.Equal(ringsAloud, Match.earRing.Volume > 0f);
        Assert.Empty(Host.Errors);
    }
}
