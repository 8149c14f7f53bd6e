/*
 * Steps particle systems through time and checks how many particles live, where they are and what
 * they look like. The first two tests let the engine's frames drive the system at 0.05 seconds
 * each, so 20 frames make one second and frame counts translate directly into ages. The third
 * keeps the system from playing by itself and drives it by hand with Emit and Simulate. All start
 * from the same helper, whose rate and lifetime set the expected counts.
 */
using System.Numerics;
using Plume.Engine;

namespace Plume.Engine.Tests.Rendering;

/// <summary>Particle systems simulated on the CPU: emission, bursts, lifetime, gravity, play, stop and clear.</summary>
public class ParticleTests
{
    /// <summary>
    /// At 20 a second and a one-second life, a playing system gains one particle per 0.05-second
    /// frame and settles at about 20. Zero speed keeps them where they start.
    /// </summary>
    static ParticleSystem System(EngineFixture fx)
    {
        var ps = new Node("Sparks").AddComponent<ParticleSystem>();
        ps.Main.StartLifetime = 1f;
        ps.Main.StartSpeed = 0f;
        ps.Emission.RateOverTime = 20;
        return ps;
    }

    [Fact]
    public void ParticlesComeAtTheirRateAndInBurstsAndDieAtTheEndOfTheirLifetime()
    {
        using var fx = new EngineFixture(frameTime: 0.05);
        var ps = System(fx);
        ps.Emission.AddBurst(0, 5);
        fx.Frames(10);   // half a second at 20 a second, and the burst of 5
        Assert.True(ps.IsPlaying);
        Assert.Equal(15, ps.ParticleCount);
        fx.Frames(20);   // rate keeps 20 alive; the burst's particles are gone after 1 s
        // One particle either way is allowed, since births and deaths fall on frame boundaries.
        Assert.InRange(ps.ParticleCount, 19, 21);
        // The helper adds no renderer, so it must come with the particle system.
        Assert.NotNull(ps.Node.GetComponent<ParticleSystemRenderer>());
    }

    [Fact]
    public void StopLetsParticlesLiveOutClearRemovesThemAndPlayStartsAgain()
    {
        using var fx = new EngineFixture(frameTime: 0.05);
        var ps = System(fx);
        fx.Frames(10);
        ps.Stop();
        int left = ps.ParticleCount;
        Assert.True(left > 0);
        fx.Frames(12);   // the oldest have lived their second
        // By now the oldest are about 1.1 seconds old and gone, while the youngest are about 0.6
        // and still living.
        Assert.InRange(ps.ParticleCount, 1, left - 1);
        // Stop only ends emission; the system counts as stopped once its last particle has died.
        Assert.False(ps.IsStopped);
        fx.Frames(20);
        Assert.True(ps.IsStopped);
        ps.Play();
        fx.Frames(4);
        Assert.True(ps.ParticleCount > 0);
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        ps.Pause();
        fx.Frames(4);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsPaused);
    }

    [Fact]
    public void ParticlesLeaveUpwardsAndFallUnderGravityWithTheStartValuesOfTheirTime()
    {
        using var fx = new EngineFixture(frameTime: 0.05);
        var ps = System(fx);
        // Only the two emitted particles may exist, or the count and the order of the array below
        // would change.
        ps.Main.PlayOnAwake = false;
        ps.Main.StartSpeed = 4;
        ps.Main.GravityModifier = 1;
        ps.ShapeAngle = 0;
        ps.Main.StartColor = new Color(1, 0, 0, 1);
        ps.Emit(1);
        // Changed between the two Emit calls to show that a particle keeps the colour it was born
        // with.
        ps.Main.StartColor = new Color(0, 0, 1, 1);
        Assert.Equal(new Color(0, 0, 1, 1), ps.Main.StartColor);
        ps.Emit(1);
        for (int i = 0; i < 10; i++) ps.Simulate(0.05f);
        var living = new ParticleSystem.Particle[4];
        Assert.Equal(2, ps.GetParticles(living));
        // The exact height is about 0.77. Ten steps give about 0.65 if speed is updated before
        // position and 0.90 if after, so the range accepts either.
        var first = living[0];
        // Up at 4 units a second against 9.81 down: after half a second, 4·0.5 − 9.81·0.5² / 2 by small steps.
        Assert.InRange(first.Position.Y, 0.5f, 1.0f);
        Assert.Equal(0f, first.Position.X, 4);
        Assert.Equal(new Color32(255, 0, 0, 255), first.Color);
        Assert.Equal(new Color32(0, 0, 255, 255), living[1].Color);
        Assert.Throws<ArgumentException>(() => ps.Main.StartLifetime = 0);
        Assert.Throws<ArgumentException>(() => ps.Main.MaxParticles = -1);
    }
}
