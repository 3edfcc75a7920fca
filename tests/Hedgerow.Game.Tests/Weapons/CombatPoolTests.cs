/*
 * Puts pooled combat objects through their whole cycle in a running host-only match: taken, used,
 * released, parked and taken again. Bullets come from a rifle shot or straight from CombatPool,
 * and the match is stepped until their release has taken effect. Tests then check the parked
 * state, and check that the next use is the same object with its state renewed. Calls that create,
 * take, release or destroy objects run inside App.Enter, while stepping happens outside it. xUnit
 * builds the class anew for each test, so no pool or soldier carries over.
 */
using System.Numerics;
using Hedgerow.Engine.Audio;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Combat;
using Hedgerow.Game.Player;
using Hedgerow.Game.Tests.Support;

namespace Hedgerow.Game.Tests.Weapons;

/// <summary>
/// Spent bullets, marks and cases are parked and used again: what comes back must fly and hit exactly as a new one
/// would, and nothing left over from its earlier use may reach its next one.
/// </summary>
public sealed class CombatPoolTests : IDisposable
{
    /// <summary>
    /// No clients, only the host. Start returns once the host's soldier exists, which is why the
    /// constructor can use LocalSoldier straight away.
    /// </summary>
    private readonly LoopbackMatch _match = LoopbackMatch.Start(0);
    private readonly PlayerControl _soldier;
    /// <summary>
    /// The rifle and the direct Take calls must share this one template, because parked objects are
    /// kept per template: only then can a bullet spent by a shot come back from Take.
    /// </summary>
    private readonly Template _bullet = WeaponKit.Bullet();

    public CombatPoolTests()
    {
        _soldier = _match.Host.LocalSoldier!;
        WeaponKit.Equip(_soldier);
        WeaponKit.Place(_soldier, new Vector3(0, 1, 0));
    }

    public void Dispose() => _match.Dispose();

    private Application App => _match.Host.App;

    /// <summary>
    /// Parked bullets are not found by this search though they still exist, so the count tells how
    /// many are in use.
    /// </summary>
    private List<Bullet> LiveBullets() => App.FindObjectsOfType<Bullet>();

    /// <summary>
    /// The wall is 0.5 deep and centred on z, so its near face is at z - 0.25, for example 29.75
    /// for Wall(30).
    /// </summary>
    private void Wall(float z)
    {
        using var _ = App.Enter();
        var wall = App.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0, 1, z);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20, 20, 0.5f);
    }

    private Weapon Rifle()
    {
        using var _ = App.Enter();
        var w = WeaponKit.FirstPerson(_soldier, boltAction: false, ammo: 30, mag: 90, fireRate: 10, bullet: _bullet);
        _soldier.playerWeapon = w;
        return w;
    }

    /// <summary>
    /// Expects exactly one bullet in use after the shot, so an earlier one has to be spent before
    /// this is called again.
    /// </summary>
    private Bullet Fire(Weapon w)
    {
        using (App.Enter()) w.WeaponShoot();
        return Assert.Single(LiveBullets());
    }

    /// <summary>
    /// The limit of 120 frames is two seconds at the default frame time; a bullet that is never
    /// released fails the test by timeout.
    /// </summary>
    private void StepUntilNoBulletFlies() => _match.StepUntil(() => LiveBullets().Count == 0, 120, "the bullet to be spent");

    [Fact]
    public void ASpentBulletIsParkedAndTheNextShotFliesItAgainAsNew()
    {
        Wall(30f);
        var rifle = Rifle();
        var first = Fire(rifle);
        var go = first.GameObject;
        Assert.Equal(BulletRules.ShooterRadius, first.bulletCollider!.Radius);
        _match.Step(3);
        Assert.NotEqual(Vector3.One, go.Transform.LocalScale); // the own tracer has grown

        StepUntilNoBulletFlies();
        Assert.False(go.IsDestroyed);
        // Parked, it claims no shooter and shows up as no bullet.
        Assert.Equal(_bullet.Name, go.Name);
        using (App.Enter()) Assert.Equal(1, CombatPool.For(App).ParkedCount(_bullet));

        _match.Step(20); // the cool-down
        var again = Fire(rifle);
        // Proves the bullet was reused; without this the checks below would pass just as well on a
        // newly built one.
        Assert.Same(first, again);
        Assert.Equal(BulletRules.Name(_soldier.GameObject.Name), go.Name);
        Assert.Equal(0f, again.timer);
        Assert.False(again.ricochet);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
        // From the muzzle, two metres along the view, at the weapon's speed.
        Assert.Equal(rifle.Transform.Position + 2f * _soldier.playerCam!.Forward, go.Transform.Position);
        Assert.True(again.bulletRigid!.Velocity.Z > 0.9f * rifle.bulletSpeed);
        Assert.Same(_soldier, again._myPlayer);

        // It flies and is spent by the wall again, as a new bullet would be.
        _match.Step(2);
        Assert.True(go.Transform.Position.Z > 1f);
        StepUntilNoBulletFlies();
    }

    [Fact]
    public void AReusedBulletTakesTheTemplatesValuesNotTheLastShootersOnes()
    {
        Wall(6f);
        var rifle = Rifle();
        // These three differ from the template's 10, 999 and 0, so anything left over from this
        // shot shows up in the assertions below.
        rifle.damage = 44;
        rifle.range = 300;
        rifle.id = 3;
        var own = Fire(rifle);
        StepUntilNoBulletFlies();

        // A bot's bullet keeps the template's damage; a copy that is not the shooter's own keeps the template's width.
        Bullet bot;
        using (App.Enter())
        {
            var go = CombatPool.For(App).Take(_bullet, new Vector3(0, 1, 100), Quaternion.Identity);
            // The name is given between Take and Begin, so the bullet already carries a bot's name
            // when Begin runs.
            go.Name = BulletRules.NamePrefix + "NPC9";
            bot = go.GetComponent<Bullet>()!;
            bot.Begin();
        }
        Assert.Same(own, bot);
        Assert.Equal(10, bot.damage);
        Assert.Equal(999f, bot.range);
        Assert.Equal(0, bot.weaponID);
        Assert.Null(bot._myPlayer);
        Assert.Null(bot._theLocalPlayer);
        Assert.Equal(0.02f, bot.bulletCollider!.Radius);
        // Far from this peer's soldier the sweep is a ray again, as the template has it.
        Assert.Equal(CollisionDetectionMode.Discrete, bot.bulletRigid!.CollisionDetectionMode);
        // The rifle's shot left this body moving. A taken bullet must start at rest, because its
        // push comes separately from whoever fires it.
        Assert.Equal(Vector3.Zero, bot.bulletRigid.Velocity);
    }

    [Fact]
    public void ARicochetsLateReleaseDoesNotParkTheBulletsNextUse()
    {
        GameObject go;
        using (App.Enter())
        {
            go = CombatPool.For(App).Take(_bullet, new Vector3(0, 50, 0), Quaternion.Identity);
            go.GetComponent<Bullet>()!.Begin();
            // Both releases belong to the same use. The second parks the bullet at once, while the
            // first would only fall due after 15 frames.
            CombatPool.Release(go, 0.25f); // a ricochet's delay...
            CombatPool.Release(go, 0f); // ...cut short by its range
        }
        _match.Step();
        Assert.Empty(LiveBullets());

        using (App.Enter())
        {
            // Taken again one frame later, when the 0.25 s release would still have about 14
            // frames to run. If it were not bound to the earlier use, it would park this one in
            // mid-flight.
            var next = CombatPool.For(App).Take(_bullet, new Vector3(0, 50, 0), Quaternion.Identity);
            Assert.Same(go, next);
            next.GetComponent<Bullet>()!.Begin();
        }
        _match.Step(30); // past the first use's 0.25 s
        Assert.Single(LiveBullets());
    }

    [Fact]
    public void ABulletLeavingItsRangeOrOutlivingItsAgeIsParkedAndOneNobodyFiredIsDestroyed()
    {
        Bullet ranged, aged;
        GameObject loose;
        using (App.Enter())
        {
            var pool = CombatPool.For(App);
            ranged = pool.Take(_bullet, new Vector3(0, 50, 0), Quaternion.Identity).GetComponent<Bullet>()!;
            // Set after Take and before Begin, in place of the template's 999, so that the push
            // below carries the bullet out of range within a few frames.
            ranged.range = 5f;
            ranged.Begin();
            ranged.bulletRigid!.AddForce(new Vector3(0, 0, 100f), ForceMode.Impulse);
            // The three bullets start 30 units apart along x, which keeps them clear of one
            // another.
            aged = pool.Take(_bullet, new Vector3(30, 50, 0), Quaternion.Identity).GetComponent<Bullet>()!;
            aged.Begin();
            // A bullet built outside the pool (as the bots fire theirs) still ends as before: destroyed.
            loose = App.Instantiate(_bullet, new Vector3(60, 50, 0), Quaternion.Identity);
        }
        _match.Step(10);
        Assert.False(ranged.Enabled);
        Assert.True(aged.Enabled);
        // Together with the 10 frames above this makes 310 frames, a little over five seconds,
        // which outlasts the age limit of the bullet that never moved out of range.
        _match.Step(5 * 60);
        Assert.False(aged.Enabled);
        // Disabled but not destroyed means parked; the loose bullet below is destroyed instead.
        Assert.False(aged.IsDestroyed);
        Assert.True(loose.IsDestroyed);
    }

    [Fact]
    public void AReusedMarkPlaysFromNothingAndAPoolGoesWithItsScene()
    {
        // One burst of six at the start, without looping. The puffs live 0.3 s but the mark is
        // released after 0.1 s, so it is parked while they are still alive.
        var mark = new Template("Mark", go =>
        {
            var p = go.AddComponent<ParticleSystem>();
            p.Looping = false;
            p.Duration = 0.1f;
            p.RateOverTime = 0;
            p.Bursts = [new ParticleBurst(0, 6)];
            p.StartLifetime = 0.3f;
        });
        GameObject first;
        using (App.Enter())
        {
            first = CombatPool.For(App).Take(mark, Vector3.Zero, Quaternion.Identity);
            CombatPool.Release(first, 0.1f);
        }
        _match.Step(2);
        var particles = first.GetComponent<ParticleSystem>()!;
        Assert.Equal(6, particles.ParticleCount);
        // Eight frames have now passed, about 0.13 s: beyond the release at 0.1 s, but short of
        // the puffs' 0.3 s.
        _match.Step(6);
        // Parked while its puffs were still alive: they must not come back with it.
        Assert.False(first.ActiveSelf);
        Assert.Equal(6, particles.ParticleCount);

        using (App.Enter()) Assert.Same(first, CombatPool.For(App).Take(mark, Vector3.One, Quaternion.Identity));
        Assert.Equal(Vector3.One, first.Transform.Position);
        Assert.Equal(0, particles.ParticleCount);
        _match.Step(2);
        // Six and not twelve: the burst has played again, and the puffs of the first use are gone.
        Assert.Equal(6, particles.ParticleCount);

        // A parked mark destroyed with its scene is not handed out again; nor is a pool that went with one.
        using (App.Enter()) CombatPool.Release(first, 0f);
        // Gives the release a frame to take effect, so that the mark is already parked when it is
        // destroyed.
        _match.Step();
        using (App.Enter()) App.Destroy(first);
        _match.Step();
        GameObject fresh;
        using (App.Enter()) fresh = CombatPool.For(App).Take(mark, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(first, fresh);
        Assert.True(fresh.ActiveSelf);

        CombatPool oldPool;
        using (App.Enter())
        {
            oldPool = CombatPool.For(App);
            // Parks a mark in the old pool, so the zero count below shows that the new pool starts
            // empty and does not inherit it.
            CombatPool.Release(fresh, 0f);
        }
        _match.Step();
        using (App.Enter()) App.Destroy(oldPool.GameObject);
        _match.Step();
        using (App.Enter())
        {
            Assert.NotSame(oldPool, CombatPool.For(App));
            Assert.Equal(0, CombatPool.For(App).ParkedCount(mark));
        }
    }

    [Fact]
    public void ASpentCaseIsHiddenAndHeldStillOutOfTheWayAndComesBackAFreeBody()
    {
        var shell = new Template("Shell", go =>
        {
            go.AddComponent<Rigidbody>().Mass = 0.02f;
            go.AddComponent<BoxCollider>().Size = new Vector3(0.01f, 0.01f, 0.03f);
            go.AddComponent<MeshRenderer>();
        });
        GameObject first;
        using (App.Enter())
        {
            first = CombatPool.For(App).Take(shell, new Vector3(0, 10, 0), Quaternion.Identity);
            // Half a second is 30 frames. The check after 10 frames sees the case in use, and the
            // one after 40 sees it parked.
            CombatPool.Release(first, 0.5f);
        }
        var body = first.GetComponent<Rigidbody>()!;
        var renderer = first.GetComponent<MeshRenderer>()!;
        _match.Step(10);
        Assert.True(first.Transform.Position.Y < 10f, "it falls while in use");
        _match.Step(30);
        // Parked: unseen, still, and far from anything it could touch or be found by.
        Assert.False(renderer.Enabled);
        Assert.True(body.IsKinematic);
        Assert.True(first.Transform.Position.Y < -1000f);

        // The new x of 3 differs from the first use, so the final check can tell the requested
        // place from the earlier one.
        using (App.Enter()) Assert.Same(first, CombatPool.For(App).Take(shell, new Vector3(3, 10, 0), Quaternion.Identity));
        Assert.True(renderer.Enabled);
        Assert.False(body.IsKinematic);
        Assert.Equal(Vector3.Zero, body.Velocity);
        _match.Step(10);
        // Ten frames of free fall at 9.81 cover roughly 0.14, down to about 9.86, so the upper
        // bound proves that the body moves freely again. The lower bound rules out the parking
        // depth.
        Assert.InRange(first.Transform.Position.Y, 0f, 9.9f);
        Assert.Equal(3f, first.Transform.Position.X, 0.01f);
    }

    [Fact]
    public void TheOwnShotSoundsItsLayersInTurnAndAWeaponPutAwayDropsTheRest()
    {
        // One second of silence, long enough for a started layer to be still playing at each check
        // that follows the first shot.
        var clip = new AudioClip("shot", new float[44100], 1, 44100);
        using (App.Enter())
        {
            _soldier.gunSoundSub = _soldier.GameObject.AddComponent<AudioSource>();
            _soldier.gunSoundClose = _soldier.GameObject.AddComponent<AudioSource>();
            _soldier.gunSoundTail = _soldier.GameObject.AddComponent<AudioSource>();
        }
        var rifle = Rifle();
        // All layers share one clip, so the test tells them apart by the audio source that plays,
        // not by the sound.
        rifle.weaponSoundSub = rifle.weaponSoundClose = rifle.weaponSoundTail = rifle.weaponSoundDistant = clip;
        var (sub, close, tail) = (_soldier.gunSoundSub!, _soldier.gunSoundClose!, _soldier.gunSoundTail!);

        using (App.Enter()) rifle.WeaponShoot();
        Assert.True(sub.IsPlaying);
        Assert.False(close.IsPlaying);
        _match.Step(); // 1/60 s: not yet 0.02
        Assert.False(close.IsPlaying);
        // Two frames are 0.033 s, past the 0.02 s at which the second layer is due.
        _match.Step();
        Assert.True(close.IsPlaying);
        Assert.False(tail.IsPlaying);
        _match.Step(5); // 0.083 s after the crack
        Assert.False(tail.IsPlaying);
        // Seven frames after the second layer, about 0.117 s. The tail must therefore start
        // between 0.083 s and 0.117 s after it.
        _match.Step(2);
        Assert.True(tail.IsPlaying);

        // The clip lasts a second and would still be playing, which would make the later checks on
        // the second and third layers meaningless.
        foreach (var s in new[] { sub, close, tail }) s.Stop();
        _match.Step(20);
        using (App.Enter()) rifle.WeaponShoot();
        Assert.True(sub.IsPlaying);
        // Put away before any step, so both later layers are still waiting at this point.
        rifle.GameObject.SetActive(false);
        _match.Step(20);
        // The 20 frames spent inactive outlast both delays. Running 20 more after waking the
        // weapon shows that the layers were dropped, not merely held back until it returned.
        rifle.GameObject.SetActive(true);
        _match.Step(20);
        Assert.False(close.IsPlaying);
        Assert.False(tail.IsPlaying);
    }
}
