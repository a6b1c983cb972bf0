/*
 * Steps a headless engine by small amounts of time and checks how many particles or trail points
 * are alive, where they are and how they look. The tests create their HeadlessHost before any
 * scene object and then advance it with Step or RunFor. Burst builds a quiet, predictable system
 * that waits for Play, while the moved-effect test sets up its own and relies on it starting by
 * itself. The trail test needs no particle system and moves its object by hand between steps.
 */
using System.Numerics;
using Korvane.Engine.Effects;
using Xunit;

namespace Korvane.Engine.Tests;

public sealed class ParticleTests
{
    /// <summary>
    /// With no rate and no randomness, the single burst is the sole source of particles until a
    /// caller sets a rate, so counts and lifetimes can be checked exactly.
    /// </summary>
    private static ParticleSystem Burst(int count, float time = 0.5f, int max = 100)
    {
        var o = new SceneObject("Sparks");
        var ps = o.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.looping = false;
        ps.duration = 1f;
        ps.rateOverTime = 0;
        ps.startLifetime = 0.8f;
        ps.randomness = 0;
        ps.maxParticles = max;
        ps.bursts.Add(new ParticleBurst { time = time, count = count });
        return ps;
    }

    [Fact]
    public void BurstComesAtItsTimeAndEveryParticleDiesAfterItsLifetime()
    {
        var host = new HeadlessHost();
        var ps = Burst(12);
        ps.Play();

        host.RunFor(0.45f);
        Assert.Equal(0, ps.ParticleCount);
        host.RunFor(0.1f);
        Assert.Equal(12, ps.ParticleCount);
        // Elapsed time becomes 0.45 + 0.1 + 0.75 = 1.3 s, the nominal end of life (burst at 0.5
        // plus 0.8), and the particles must still count. The next 0.1 s carries them past it.
        host.RunFor(0.75f);
        Assert.Equal(12, ps.ParticleCount);
        host.RunFor(0.1f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    /// <summary>
    /// The smallest of the three limits wins: min(50, 20, 1000) = 20 is set by the pool, min(50,
    /// 100, 30) = 30 by the budget.
    /// </summary>
    [Theory]
    [InlineData(50, 20, 1000, 20)]
    [InlineData(50, 100, 30, 30)]
    public void PoolAndQualityBudgetCapTheLiveCount(int burst, int max, int budget, int expected)
    {
        var host = new HeadlessHost();
        EffectsWorld.Of(host.Core).BudgetOverride = budget;
        var ps = Burst(burst, time: 0f, max: max);
        ps.Play();
        host.Step();

        Assert.Equal(expected, ps.ParticleCount);
        Assert.Equal(expected, EffectsWorld.Of(host.Core).LiveParticles);
    }

    [Fact]
    public void EffectMovedIntoPlaceAfterItStartsPlayingEmitsWhereItWasPut()
    {
        var host = new HeadlessHost();
        var o = new SceneObject("Burst");
        var ps = o.AddComponent<ParticleSystem>();
        ps.looping = false;
        ps.rateOverTime = 0;
        ps.startSpeed = 0;
        ps.shapeRadius = 0;
        ps.bursts.Add(new ParticleBurst { time = 0, count = 5 });
        // The move comes after the component is added but before the first step. With zero speed
        // and radius, a particle's position is exactly its emission point.
        o.Transform.Position = new Vector3(10, 2, -4);

        host.Step();

        Assert.Equal(5, ps.ParticleCount);
        Assert.All(ps.Particles.ToArray(), p => Assert.Equal(new Vector3(10, 2, -4), p.Position));
    }

    [Fact]
    public void RateGravityAndOverLifeValues()
    {
        var host = new HeadlessHost();
        var ps = Burst(0);
        ps.rateOverTime = 60;
        ps.startSpeed = 0;
        ps.gravityModifier = 1;
        ps.startSize = 1;
        ps.endSizeMultiplier = 3;
        ps.startColor = Color.White;
        ps.endColor = new Color(1, 0, 0, 0);
        ps.Play();

        host.RunFor(0.5f);

        // 60 per second for 0.5 s is about 30, with slack for step rounding; none has reached its
        // 0.8 s lifetime yet.
        Assert.InRange(ps.ParticleCount, 28, 31);
        var oldest = ps.Particles[0];
        // The scan avoids relying on the order of Particles.
        foreach (var p in ps.Particles)
        {
            if (p.Age > oldest.Age)
            {
                oldest = p;
            }
        }
        Assert.True(oldest.Velocity.Y < -4f, "gravity pulls the particles down");
        Assert.True(oldest.Position.Y < -0.5f);
        var life = oldest.Life01;
        // Size runs linearly from 1 to 3 and green from 1 to 0, so at half life they are 2 and
        // 0.5.
        Assert.Equal(1f + (2f * life), ps.SizeOf(oldest), 3);
        Assert.Equal(1f - life, ps.ColorOf(oldest).G, 3);
    }

    [Fact]
    public void TrailDropsPointsWhileMovingAndFadesWhenLeftBehind()
    {
        var host = new HeadlessHost();
        var o = new SceneObject("Arrow");
        var trail = o.AddComponent<TrailRenderer>();
        trail.time = 0.5f;
        trail.minVertexDistance = 0.1f;
        for (var i = 0; i < 20; i++)
        {
            // Each 0.25 move exceeds the 0.1 minimum distance, so each frame adds a point; the
            // last lies at 19 * 0.25 = 4.75.
            o.Transform.Position = new Vector3(0, 0, i * 0.25f);
            host.Step();
        }
        Assert.Equal(20, trail.PointCount);
        var newest = trail.GetPoint(trail.PointCount - 1, out var youngAge);
        var oldestPoint = trail.GetPoint(0, out var oldAge);
        Assert.Equal(4.75f, newest.Z, 3);
        Assert.True(oldAge > youngAge);
        Assert.True(oldestPoint.Z < newest.Z);

        host.RunFor(0.6f);
        // While emitting, a resting trail keeps one point even after 0.6 s; only with emitting off
        // does that one expire too.
        Assert.Equal(1, trail.PointCount);
        trail.emitting = false;
        host.RunFor(0.6f);
        Assert.Equal(0, trail.PointCount);
    }
}
