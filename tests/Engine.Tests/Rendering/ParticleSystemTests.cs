/*
 * Drives a ParticleSystem through a HeadlessHost and checks how many particles live, where they
 * are and how they fade. xUnit builds a new instance of the class for each test, so the host, its
 * clock and its world are never shared. MakeEmitter hands out a stopped, empty emitter, which a
 * test configures before it plays or emits.
 */
using System.Numerics;
using Vexo.Engine.Hosting;
using Vexo.Engine.Rendering;

namespace Vexo.Engine.Tests.Rendering;

public sealed class ParticleSystemTests
{
    private readonly HeadlessHost _host = new();

    [Fact]
    public void A_burst_flies_at_its_speed_fades_and_is_gone_after_its_lifetime()
    {
        var fx = MakeEmitter();
        fx.BurstCount = 12;
        fx.EmissionRate = 0f;
        fx.StartSpeed = 2f;
        fx.StartLifetime = 0.5f;
        fx.StartColor = Color.Red;
        fx.EndColor = Color.Red.WithAlpha(0f);
        fx.Looping = false;
        fx.Duration = 0.2f;

        fx.Play();
        Assert.Equal(12, fx.ParticleCount);
        _host.Advance(0.25);

        // At 0.25 s, speed 2 gives a distance of 0.5, and half of the 0.5 s lifetime leaves alpha
        // halfway from 1 to 0.
        foreach (var p in fx.Particles)
        {
            Assert.Equal(0.5f, p.Position.Length(), 2);
            Assert.Equal(0.5f, p.Color.A, 1);
        }

        _host.Advance(0.3);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsRunning);
    }

    [Fact]
    public void A_rate_emits_on_game_time_until_stopped()
    {
        var fx = MakeEmitter();
        fx.EmissionRate = 30f;
        // Ten seconds outlasts the whole test, so the count can drop only through the final clear.
        fx.StartLifetime = 10f;
        fx.Play();

        _host.Advance(1.0);
        Assert.InRange(fx.ParticleCount, 29, 31);

        _host.World.Clock.TimeScale = 0f;
        _host.Advance(1.0);
        Assert.InRange(fx.ParticleCount, 29, 31);

        _host.World.Clock.TimeScale = 1f;
        fx.Stop();
        _host.Advance(1.0);
        Assert.InRange(fx.ParticleCount, 29, 31);
        fx.Stop(clear: true);
        Assert.Equal(0, fx.ParticleCount);
    }

    [Fact]
    public void Emission_stays_inside_the_cone_around_forward()
    {
        var fx = MakeEmitter();
        fx.ConeAngle = 20f;
        fx.EmissionRate = 0f;
        fx.Emit(100);

        foreach (var p in fx.Particles)
        {
            // Cosine falls as the angle grows, so a dot product of at least cos 20° means within
            // 20° of forward.
            Assert.True(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitZ) >= MathF.Cos(20f * MathF.PI / 180f) - 1e-4f);
        }
    }

    private ParticleSystem MakeEmitter()
    {
        var fx = _host.World.CreateObject("fx").AddBehaviour<ParticleSystem>();
        // An added emitter starts by itself; clearing it keeps those particles out of the counts.
        fx.Stop(clear: true);
        return fx;
    }
}
