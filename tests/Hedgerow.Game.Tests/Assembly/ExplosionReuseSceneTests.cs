using System.Numerics;
using Hedgerow.Engine.Audio;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Combat;

namespace Hedgerow.Game.Tests.Assembly;

/// <summary>The catalogue's grenades in the assembled game: their explosions are the fire fight pool's, used again.</summary>
public sealed class ExplosionReuseSceneTests
{
    [Fact]
    public void A_later_blast_plays_the_kept_explosion_again_from_nothing_at_full_volume()
    {
        // With screens, as a player's game: the bang's volume follows the distance to the camera.
        using var peers = GamePeers.StartHost(screens: true);
        var host = peers.Host;
        var library = GameLibrary.InstanceOf(host.App)!;
        var explosion = ExplosionTemplate(host.App, library);
        Assert.NotNull(explosion);
        var pool = CombatPool.For(host.App);
        peers.StepUntil(() => host.Controller!.activeCamera != null, 600, "the match's camera");

        GameObject? first = null;
        for (int blast = 0; blast < 2; blast++)
        {
            // High above the map, so nothing but the blast is near; the first far from the camera (its bang at half
            // volume), the second close to it.
            var camera = host.Controller!.activeCamera!;
            var at = camera.Transform.Position + new Vector3(0f, 0f, blast == 0 ? ExplosionRules.QuietDistance + 100f : 20f);
            var go = host.App.Instantiate(library.grenades[0], at, Quaternion.Identity);
            var grenade = go.GetComponent<Grenade>()!;
            grenade.isDummy = true;
            grenade.timer = 0.02f;
            using (host.App.Enter()) grenade.Explode();
            var effect = host.App.FindObjectsOfType<ParticleSystem>().Select(p => p.Transform.Root.GameObject)
                .First(r => r.Name.StartsWith(explosion!.Name, StringComparison.Ordinal) && Vector3.Distance(r.Transform.Position, at) < 0.1f);
            var bang = effect.Transform.GetChild(0).GameObject.GetComponent<AudioSource>()!;
            if (blast == 0)
            {
                first = effect;
                Assert.Equal(0.5f, bang.Volume);
                peers.StepUntil(() => pool.ParkedCount(explosion!) == 1, 60 * 40, "the first explosion kept");
                Assert.False(effect.ActiveSelf);
                continue;
            }
            Assert.Same(first, effect);
            Assert.True(effect.ActiveSelf);
            Assert.Equal(1f, bang.Volume);
            foreach (var particles in effect.GetComponentsInChildren<ParticleSystem>())
                Assert.True(particles.IsPlaying, $"{particles.GameObject.Name} does not play again");
        }
        Assert.Empty(host.Errors);
    }

    private static Template? ExplosionTemplate(Application app, GameLibrary library)
    {
        var probe = app.Instantiate(library.grenades[0], new Vector3(0f, -500f, 0f), Quaternion.Identity);
        var template = probe.GetComponent<Grenade>()!.explosionParticle;
        app.Destroy(probe);
        return template;
    }
}
