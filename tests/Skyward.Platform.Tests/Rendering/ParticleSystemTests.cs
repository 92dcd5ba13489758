/*
 * Checks emission, lifetime, gravity, simulation space, pausing, blending and allocation of the
 * ParticleSystem. MakeEmitter configures an emitter and adds it to the scene; most tests then let
 * the engine run for simulated seconds, while the allocation test calls Simulate directly to keep
 * the rest of the engine out of the measurement.
 */
using Skyward.Platform.Diagnostics;
using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Rendering;

namespace Skyward.Platform.Tests.Rendering;

public sealed class ParticleSystemTests
{
    private static ParticleSystem MakeEmitter(Engine engine, Action<ParticleSystem> setup)
    {
        var node = new Node("Emitter");
        var ps = node.AddComponent<ParticleSystem>();
        // Runs before the node joins the scene, so no particle is emitted with default settings.
        setup(ps);
        engine.Scenes.ActiveScene.AddRoot(node);
        return ps;
    }

    [Fact]
    public void Emission_rate_gives_particles_per_second_and_they_die_at_their_lifetime()
    {
        using var engine = new Engine();
        var ps = MakeEmitter(engine, p =>
        {
            p.EmissionRate = 10f;
            p.StartLifetime = 2f;
        });
        engine.RunFor(1.0);
        Assert.InRange(ps.ParticleCount, 9, 11);
        ps.Stop();
        // Slightly longer than the lifetime of 2, so even a particle born just before Stop is
        // gone.
        engine.RunFor(2.1);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Gravity_pulls_world_space_particles_down_and_leaves_them_behind_a_moving_emitter()
    {
        using var engine = new Engine();
        var ps = MakeEmitter(engine, p =>
        {
            // With no emission and no starting speed, the single particle from Emit moves by
            // gravity alone.
            p.EmissionRate = 0f;
            p.StartSpeed = 0f;
            p.GravityModifier = 1f;
        });
        ps.Emit(1);
        engine.RunFor(1.0);
        var fallen = ps.Particles[0].Position;
        Assert.InRange(fallen.Y, -5.5f, -4.4f); // about ½·g·t²
        ps.Node.LocalPosition = new Vector3(100, 0, 0);
        Assert.Equal(fallen, ps.WorldPosition(ps.Particles[0]));
        // The stored position stays the same but is now read relative to the node, so the node's
        // 100 in x is added.
        ps.SimulationSpace = ParticleSpace.Local;
        Assert.Equal(fallen + new Vector3(100, 0, 0), ps.WorldPosition(ps.Particles[0]));
    }

    [Fact]
    public void A_paused_game_freezes_particles()
    {
        using var engine = new Engine();
        var ps = MakeEmitter(engine, p => p.EmissionRate = 50f);
        engine.RunFor(0.5);
        var count = ps.ParticleCount;
        var first = ps.Particles[0].Position;
        // The engine keeps stepping, but scaled time stands still, so nothing is emitted, moved or
        // aged.
        engine.Time.TimeScale = 0f;
        engine.RunFor(0.5);
        Assert.Equal(count, ps.ParticleCount);
        Assert.Equal(first, ps.Particles[0].Position);
    }

    [Fact]
    public void Colour_and_size_blend_over_the_lifetime()
    {
        using var engine = new Engine();
        var ps = MakeEmitter(engine, p =>
        {
            p.StartSize = 1f;
            p.EndSize = 3f;
            p.StartColor = new Mathematics.Color(1, 0, 0, 1);
            p.EndColor = new Mathematics.Color(0, 0, 1, 0);
        });
        Assert.Equal(2f, ps.SizeAt(0.5f));
        Assert.Equal(new Mathematics.Color(0.5f, 0, 0.5f, 0.5f), ps.ColorAt(0.5f));
    }

    [Fact]
    public void The_simulation_step_allocates_nothing_once_warm()
    {
        using var engine = new Engine();
        var ps = MakeEmitter(engine, p =>
        {
            p.EmissionRate = 200f;
            p.MaxParticles = 500;
        });
        // Eight simulated seconds at 200 a second offer 1600 particles, well past the cap of 500,
        // so the storage has reached its full size before measuring.
        for (var i = 0; i < 400; i++) ps.Simulate(0.02f);
        Assert.Equal(0, AllocationMeter.QuietestWindow(() =>
        {
            for (var i = 0; i < 200; i++) ps.Simulate(0.02f);
        }));
        // Staying at the cap needs rate times lifetime to reach 500, so the default lifetime must
        // be at least about 2.5 seconds.
        Assert.Equal(500, ps.ParticleCount);
    }
}
