/*
 * Runs particle effects frame by frame in a headless host with a fixed time step, so ages and
 * counts can be worked out by hand. Make builds an effect with its random variation switched off,
 * the test plays it, steps the host and inspects the particles. Emission and particle life are
 * checked separately: an effect can stop playing while its particles live on.
 */
using System.Numerics;
using Tuvix.Engine.Core;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Timing;
using Tuvix.Engine.Tweening;
using Xunit;

namespace Tuvix.Tests.Engine.Rendering;

public sealed class ParticleEffectTests
{
    /// <summary>
    /// Variation is zeroed before setup runs, so a test could still turn it on. The object sits at
    /// (1, 2, 3) to tell its position apart from the origin.
    /// </summary>
    private static ParticleEffect Make(Action<ParticleEffect> setup)
    {
        var go = new GameObject("Fx");
        go.Transform.Position = new Vector3(1, 2, 3);
        var p = go.AddComponent<ParticleEffect>();
        p.LifetimeVariation = 0f;
        p.SpeedVariation = 0f;
        setup(p);
        return p;
    }

    [Fact]
    public void Burst_is_emitted_at_the_object_and_dies_after_its_lifetime()
    {
        using var host = new HeadlessHost(dt: 0.1f);
        Rng.Seed(1);
        // After 3 steps (0.3 s) the 0.2 s duration is over but the particles have lived 0.3 of
        // their 0.5 s; after 6 steps (0.6 s) they are gone.
        var p = Make(p => { p.BurstCount = 12; p.Rate = 0; p.Lifetime = 0.5f; p.Duration = 0.2f; });
        p.Play();
        Assert.Equal(12, p.ParticleCount);
        Assert.All(p.Particles, x => Assert.Equal(new Vector3(1, 2, 3), x.Position));
        host.Step(3);
        Assert.False(p.IsPlaying);
        Assert.Equal(12, p.ParticleCount);
        Assert.True(p.IsAlive);
        host.Step(3);
        Assert.Equal(0, p.ParticleCount);
        Assert.False(p.IsAlive);
    }

    /// <summary>
    /// The expected count is rate times duration: 10 per second for 0.5 s gives 5. The 10 s
    /// lifetime outlasts the 2 s run, so no particle dies before the count.
    /// </summary>
    [Theory]
    [InlineData(20f, 1f, 20)]
    [InlineData(10f, 0.5f, 5)]
    [InlineData(0f, 1f, 0)]
    public void Rate_emits_per_second_for_the_duration(float rate, float duration, int expected)
    {
        // 0.0625 is an exact binary fraction, so 8 or 16 steps add up to 0.5 or 1 s without
        // rounding drift at the cut-off.
        using var host = new HeadlessHost(dt: 0.0625f);
        var p = Make(p => { p.BurstCount = 0; p.Rate = rate; p.Duration = duration; p.Lifetime = 10f; });
        p.Play();
        host.Seconds(2f);
        Assert.Equal(expected, p.ParticleCount);
        Assert.False(p.IsPlaying);
    }

    [Fact]
    public void Loop_repeats_the_burst_every_cycle_until_stopped()
    {
        using var host = new HeadlessHost(dt: 0.125f);
        var p = Make(p => { p.BurstCount = 3; p.Rate = 0; p.Duration = 0.5f; p.Loop = true; p.Lifetime = 100f; });
        p.Play();
        host.Seconds(1.0f);
        // Bursts of 3 come at 0, 0.5 and 1.0 s; the one on the final frame counts, which makes 9.
        Assert.Equal(9, p.ParticleCount);
        Assert.True(p.IsPlaying);
        p.Stop();
        host.Seconds(1.0f);
        Assert.Equal(9, p.ParticleCount);
        p.Stop(clear: true);
        Assert.Equal(0, p.ParticleCount);
    }

    [Fact]
    public void Pause_freezes_particles_and_resume_goes_on()
    {
        using var host = new HeadlessHost(dt: 0.1f);
        var p = Make(p => { p.BurstCount = 1; p.Rate = 0; p.Lifetime = 1f; p.Gravity = 0f; p.Speed = 1f; p.Spread = 0f; p.Direction = Vector3.UnitY; });
        p.Play();
        host.Step(2);
        var before = p.Particles[0];
        p.Pause();
        // Without the pause the particle would be 0.7 s old here, still within its 1 s life, so a
        // failed pause shows up as a changed position or age and not as a missing particle.
        host.Step(5);
        Assert.Equal(before.Position, p.Particles[0].Position);
        Assert.Equal(before.Age, p.Particles[0].Age);
        p.Resume();
        host.Step(1);
        Assert.True(p.Particles[0].Position.Y > before.Position.Y);
    }

    [Fact]
    public void Gravity_bends_the_flight_and_spread_zero_keeps_the_direction()
    {
        using var host = new HeadlessHost(dt: 0.01f);
        var p = Make(p => { p.BurstCount = 1; p.Rate = 0; p.Lifetime = 5f; p.Gravity = 10f; p.Speed = 2f; p.Spread = 0f; p.Direction = Vector3.UnitX; });
        p.Play();
        Assert.Equal(2f, p.Particles[0].Velocity.X, 3);
        host.Step(100);
        var v = p.Particles[0].Velocity;
        Assert.Equal(2f, v.X, 3);
        Assert.Equal(-10f, v.Y, 1);
        // The flight starts at height 2 and falls about 5 (half of 10 times 1 squared) to near -3.
        // The bound of -2 leaves room for the error of stepwise integration.
        Assert.True(p.Particles[0].Position.Y < 2f - 4f);
    }

    [Fact]
    public void Colour_and_size_move_to_their_end_values_over_a_life()
    {
        using var host = new HeadlessHost(dt: 0.5f);
        var p = Make(p => { p.BurstCount = 1; p.Rate = 0; p.Lifetime = 2f; p.StartSize = 1f; p.EndSizeFactor = 0f; p.StartColor = Color.Red; p.EndColor = Color.Blue; });
        p.Play();
        // Two steps make 1 s of a 2 s life, so size and colour stand halfway: 1 to 0 gives 0.5,
        // red to blue gives (0.5, 0, 0.5).
        host.Step(2);
        var x = p.Particles[0];
        Assert.Equal(0.5f, x.NormalizedAge, 3);
        Assert.Equal(0.5f, p.SizeOf(x), 3);
        Assert.Equal(new Color(0.5f, 0, 0.5f), p.ColorOf(x));
    }

    [Fact]
    public void Max_particles_caps_emission_and_destroy_drops_the_effect()
    {
        using var host = new HeadlessHost(dt: 0.1f);
        var p = Make(p => { p.BurstCount = 50; p.MaxParticles = 20; p.Rate = 0; });
        p.Play();
        Assert.Equal(20, p.ParticleCount);
        GameObject.Destroy(p.GameObject);
        // The checks wait one step, so the test does not demand that Destroy acts at once.
        host.Step();
        Assert.Equal(0, p.ParticleCount);
        Assert.DoesNotContain(p, RenderRegistry.All);
    }

    [Fact]
    public void Unscaled_effects_run_while_time_is_stopped()
    {
        using var host = new HeadlessHost(dt: 0.1f);
        var scaled = Make(p => { p.BurstCount = 1; p.Rate = 0; p.Lifetime = 0.25f; });
        var unscaled = Make(p => { p.BurstCount = 1; p.Rate = 0; p.Lifetime = 0.25f; p.UseUnscaledTime = true; });
        scaled.Play();
        unscaled.Play();
        Time.TimeScale = 0f;
        // Five steps are 0.5 s of unscaled time, twice the lifetime, while the scaled effect does
        // not age at all.
        host.Step(5);
        Assert.Equal(1, scaled.ParticleCount);
        Assert.Equal(0, unscaled.ParticleCount);
    }
}
