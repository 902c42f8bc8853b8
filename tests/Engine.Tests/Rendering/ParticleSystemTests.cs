/*
 * Runs a ParticleSystem inside a TestWorld and checks how many particles are out and where they
 * are after a counted number of frames. Make builds the system on a fresh object, and _t.Step then
 * drives time in fixed steps. The first frame of a world does not advance the clock, so n first
 * steps of dt give (n - 1) x dt seconds, and the expected numbers depend on that.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Testing;

namespace Engine.Tests;

public sealed class ParticleSystemTests : IDisposable
{
    readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Runs setup before AddComponent, so the values, playOnAwake among them, are in place when the
    /// component joins the object and may start playing.
    /// </summary>
    ParticleSystem Make(Action<ParticleSystem> setup)
    {
        var o = _t.Create("Sparks");
        var ps = new ParticleSystem();
        setup(ps);
        o.AddComponent(ps);
        return ps;
    }

    [Fact]
    public void A_playing_system_emits_at_its_rate_and_particles_die_after_their_lifetime()
    {
        var ps = Make(p => { p.emissionRate = 20; p.lifetime = 0.5f; });
        Assert.True(ps.IsPlaying);

        _t.Step(31, 0.05f);   // 1.5 s of game time

        // In steady state the count is rate x lifetime.
        Assert.InRange(ps.ParticleCount, 9, 11);
        Assert.All(ps.Particles, p => Assert.True(p.Age < 0.5f));
    }

    [Fact]
    public void Stop_ends_emission_and_the_particles_out_live_to_the_end_of_their_life()
    {
        var ps = Make(p => { p.emissionRate = 20; p.lifetime = 0.5f; });
        // 19 moving frames give 0.95 s, longer than one lifetime, so particles are out when Stop
        // is called.
        _t.Step(20, 0.05f);
        ps.Stop();
        Assert.False(ps.IsPlaying);
        Assert.True(ps.ParticleCount > 0);

        // 11 x 0.05 = 0.55 s, just over the 0.5 s lifetime, so even a particle emitted right
        // before Stop has expired.
        _t.Step(11, 0.05f);

        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Emit_and_the_burst_of_Play_put_particles_out_at_once_moving_along_the_forward_axis()
    {
        var ps = Make(p => { p.playOnAwake = false; p.emissionRate = 0; p.spreadAngle = 0; p.speed = 4; p.burstCount = 3; });
        ps.Transform.Position = new Vector3(1, 2, 3);
        ps.Transform.EulerAngles = new Vector3(0, 90, 0);   // forward is +X
        Assert.Equal(0, ps.ParticleCount);

        ps.Emit(2);
        ps.Play();
        Assert.Equal(5, ps.ParticleCount);

        // One moving frame of 0.25 s at speed 4 is 1 unit along +X, from (1, 2, 3) to (2, 2, 3).
        // Zero spread makes that exact for all five.
        _t.Step(2, 0.25f);   // the first frame of a world does not move the clock
        Assert.All(ps.Particles, p => Assert.True(Vector3.Distance(new Vector3(2, 2, 3), p.Position) < 1e-3f, p.Position.ToString()));
    }

    [Fact]
    public void Time_scale_zero_freezes_the_particles()
    {
        var ps = Make(p => { p.emissionRate = 10; p.lifetime = 1; });
        _t.Step(5, 0.05f);
        int count = ps.ParticleCount;
        // ToArray takes the positions now; a lazy query would read the later state and compare it
        // with itself.
        var positions = ps.Particles.Select(p => p.Position).ToArray();

        _t.World.Time.TimeScale = 0;
        // Unfrozen, these 0.5 s would add about 5 particles at rate 10.
        _t.Step(10, 0.05f);

        Assert.Equal(count, ps.ParticleCount);
        Assert.Equal(positions, ps.Particles.Select(p => p.Position));
    }
}
