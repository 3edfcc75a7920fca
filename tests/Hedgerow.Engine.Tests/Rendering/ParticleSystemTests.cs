/*
 * Checks particle emission, ageing, limits and visibility by stepping an application in fixed time
 * steps and reading what the system holds afterwards. Make hands back a stopped, empty system with
 * the test's settings, and the test then starts it with Play or adds particles directly with Emit.
 * The play-on-awake test skips Make, because it needs the automatic start.
 */
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    private static ParticleSystem Make(Application app, Action<ParticleSystem> setup)
    {
        var go = app.CreateObject("fx");
        var ps = go.AddComponent<ParticleSystem>();
        // A new system starts by itself, so it is stopped and emptied before the settings go in.
        // Otherwise its default emission could disturb the counts.
        ps.Stop(clear: true);
        setup(ps);
        return ps;
    }

    [Fact]
    public void BurstParticlesAllDieByTheirLongestLifetime()
    {
        using var app = new Application();
        var ps = Make(app, p =>
        {
            p.RateOverTime = 0;
            // Emission is over long before the particles die, so IsAlive at the end depends on the
            // particles alone.
            p.Duration = 0.2f;
            p.Bursts = new[] { new ParticleBurst(0f, 30) };
            p.StartLifetime = new MinMax(0.3f, 0.5f);
        });
        ps.Play();
        app.Step(0.02f);
        Assert.Equal(30, ps.ParticleCount);
        for (int i = 0; i < 14; i++) app.Step(0.02f); // 0.3 s: none can have died yet
        Assert.Equal(30, ps.ParticleCount);
        for (int i = 0; i < 11; i++) app.Step(0.02f); // 0.52 s
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());
    }

    [Theory]
    [InlineData(50f, 1f, 50)]
    [InlineData(10f, 2.5f, 25)]
    public void LoopingRateEmitsItsRatePerSecond(float rate, float seconds, int expected)
    {
        using var app = new Application();
        var ps = Make(app, p =>
        {
            p.Looping = true;
            // 0.7 s does not divide the run evenly, so the runs cross loop restarts (2.5 s crosses
            // three), where emission could be lost or doubled.
            p.Duration = 0.7f;
            p.RateOverTime = rate;
            // Longer than the run, so nothing dies and the particle count equals the number
            // emitted.
            p.StartLifetime = 100f;
            p.MaxParticles = 1000;
        });
        ps.Play();
        int steps = (int)MathF.Round(seconds / 0.01f);
        for (int i = 0; i < steps; i++) app.Step(0.01f);
        // One fewer is accepted because summing fractions of a particle in floats can leave the
        // last one just short of whole.
        Assert.InRange(ps.ParticleCount, expected - 1, expected);
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void BurstsConfiguredAfterPlayOnAwakeStillFire()
    {
        using var app = new Application();
        var ps = app.CreateObject("fx").AddComponent<ParticleSystem>();
        // These settings arrive after the component was added but before the first step, so the
        // burst at time 0 must not have been used up already.
        ps.RateOverTime = 0;
        ps.Bursts = new[] { new ParticleBurst(0f, 12) };
        app.Step(0.02f);
        Assert.Equal(12, ps.ParticleCount);
    }

    [Fact]
    public void EmissionStopsAtMaxParticlesAndOneShotSystemsStopAfterTheirDuration()
    {
        using var app = new Application();
        var ps = Make(app, p =>
        {
            p.Duration = 0.5f;
            p.RateOverTime = 1000;
            p.MaxParticles = 20;
            p.StartLifetime = 10f;
        });
        ps.Play();
        // 30 steps make 0.6 s, past the 0.5 s duration. A rate of 1000 gives 20 particles in one
        // 0.02 s step, so the cap is reached at once, and the 10 s lifetime keeps them alive after
        // playing ends.
        for (int i = 0; i < 30; i++) app.Step(0.02f);
        Assert.Equal(20, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive());
    }

    [Fact]
    public void GravitySizeAndColourChangeOverLife()
    {
        using var app = new Application();
        var ps = Make(app, p =>
        {
            p.RateOverTime = 0;
            p.Shape = ParticleShape.Cone;
            p.ConeAngle = 0f;
            p.StartSpeed = 0f;
            p.StartLifetime = 1f;
            p.StartSize = 1f;
            p.SizeOverLifetimeEnd = 3f;
            p.ColorOverLifetimeEnd = new Color(1, 1, 1, 0);
            p.GravityModifier = 1f;
        });
        ps.Emit(1);
        // 25 steps make 0.5 s, half the lifetime: size is half way from 1 to 3, so 2, and alpha
        // half way from 1 to 0, so 0.5. With no start speed, only gravity can move the particle.
        for (int i = 0; i < 25; i++) app.Step(0.02f);
        Assert.True(ps.Positions[0].Y < -0.2f, "fell under gravity");
        Assert.Equal(2f, ps.SizeOf(0), 2);
        Assert.Equal(0.5f, ps.ColorOf(0).A, 2);
    }

    [Fact]
    public void FinishedSystemDestroysItsObjectWhenAskedAndServersDoNotSimulate()
    {
        using var app = new Application();
        var ps = Make(app, p =>
        {
            p.RateOverTime = 0;
            p.Duration = 0.05f;
            p.Bursts = new[] { new ParticleBurst(0f, 5) };
            p.StartLifetime = 0.1f;
            p.DestroyWhenFinished = true;
        });
        ps.Play();
        // 0.2 s covers the 0.05 s duration plus the 0.1 s lifetime.
        for (int i = 0; i < 10; i++) app.Step(0.02f);
        Assert.True(ps.GameObject.IsDestroyed);

        using var server = new Application(new ApplicationOptions { Environment = new AppEnvironment { IsServer = true } });
        var sp = Make(server, p => p.StartLifetime = 0.1f);
        sp.Emit(5);
        // 0.4 s is four times the lifetime, so five remaining particles show that a server does
        // not age them, though Emit still adds them.
        for (int i = 0; i < 20; i++) server.Step(0.02f);
        Assert.Equal(5, sp.ParticleCount);
    }

    [Fact]
    public void VisibleSystemsReachTheRenderListAndOffScreenOnesDoNot()
    {
        using var s = new RenderTestScene();
        var near = Make(s.App, p => p.StartLifetime = 5f);
        near.Transform.Position = new Vector3(0, 0, 5);
        near.Emit(3);
        var behind = Make(s.App, p => p.StartLifetime = 5f);
        behind.Transform.Position = new Vector3(0, 0, -20);
        behind.Emit(3);
        s.App.Step(0.02f);
        s.Build();
        Assert.Equal(new[] { near }, s.List.Particles);
    }
}
