/*
 * Runs ParticleSimulator against a real World, without drawing anything. Effect puts an emitter
 * into the world, Play or Stop changes its state, and Run ticks the world before handing its
 * registered effects to Step. The tests then read the live particles to check emission counts,
 * lifetimes, gravity and the fixed pool. The last test drives Step directly, so that only the
 * simulator's own allocations are measured.
 */
using System.Numerics;
using Domeworks.Desktop.Rendering;
using Domeworks.Engine;

namespace Domeworks.Desktop.Tests;

public sealed class ParticleSimulatorTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly World _world = new(new WorldOptions { Seed = 3 });

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Returns the effect it was given, so a test can keep it in one expression and call Play on it
    /// later. Adding it does not start it.
    /// </summary>
    private ParticleEffect Effect(ParticleEffect effect, Vector3 at = default)
    {
        var obj = new SceneObject("fx");
        obj.Transform.Position = at;
        obj.AddComponent(effect);
        _world.Add(obj);
        return effect;
    }

    /// <summary>
    /// The world ticks first, so Step sees the effects as that frame leaves them.
    /// </summary>
    private void Run(ParticleSimulator sim, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _world.Tick(Frame);
            sim.Step(_world.Render.ParticleEffects, Frame);
        }
    }

    [Fact]
    public void Each_play_of_a_burst_emits_its_count_once_even_while_the_last_burst_is_still_flying()
    {
        var sim = new ParticleSimulator();
        var burst = Effect(new ParticleEffect { Count = 24, Duration = 1f, Speed = 3f }, new Vector3(2f, 1f, 0f));
        Run(sim, 2);
        Assert.Equal(0, sim.Count); // never played

        burst.Play();
        Run(sim, 1);
        Assert.Equal(24, sim.Count);
        // After a single step a particle can be at most 3 / 60 = 0.05 from its emitter; the small
        // extra allows for rounding.
        Assert.All(sim.Particles.ToArray(), p => Assert.True(Vector3.Distance(p.Position, new Vector3(2f, 1f, 0f)) <= 3f * Frame + 1e-4f));
        Run(sim, 10);
        Assert.Equal(24, sim.Count); // a burst is not a stream

        burst.Play();
        Run(sim, 1);
        // The first 24 are still alive after 11 frames, so a second play adds to them instead of
        // replacing them.
        Assert.Equal(48, sim.Count);

        // Lives end by the effect's duration; none outlives it.
        Run(sim, 62);
        Assert.Equal(0, sim.Count);
    }

    [Fact]
    public void A_looping_effect_streams_its_count_per_duration_until_stopped_and_gravity_pulls_down()
    {
        var sim = new ParticleSimulator();
        var stream = Effect(new ParticleEffect { Looping = true, Count = 12, Duration = 0.5f, Speed = 2f, Gravity = 9f, Size = 0.1f });
        stream.Play();
        var emitted = 0;
        var before = 0;
        for (var i = 0; i < 60; i++)
        {
            Run(sim, 1);
            // Count grows by the new ones, less those whose life ended; lives are at least 0.65 of 0.5 s.
            if (i < 19) emitted = sim.Count;
            before = sim.Count;
        }

        Assert.InRange(emitted, 7, 9); // 19 frames ≈ 0.32 s of a 24-per-second stream
        // At 24 per second and lives between 0.325 and 0.5 s, about 8 to 12 particles are alive at
        // once. The range leaves one to spare on either side.
        Assert.InRange(before, 7, 13);
        Assert.Contains(sim.Particles.ToArray(), p => p.Velocity.Y < -1f);

        stream.Stop();
        // Stopping ends emission but lets the living particles finish. 40 frames are 0.67 s,
        // longer than the longest life of 0.5 s.
        Run(sim, 40);
        Assert.Equal(0, sim.Count);
    }

    [Fact]
    public void A_full_pool_drops_new_particles_instead_of_growing()
    {
        var sim = new ParticleSimulator(capacity: 50);
        var big = Effect(new ParticleEffect { Count = 40, Duration = 2f });
        big.Play();
        Run(sim, 1);
        big.Play();
        Run(sim, 1);
        // The two bursts ask for 80 places: the first takes 40, the second gets the last 10, and
        // 30 particles are dropped.
        Assert.Equal(50, sim.Count);
        Assert.Equal(50, sim.Capacity);
    }

    [Fact]
    public void Steady_emission_replays_and_effects_coming_and_going_allocate_nothing_once_warm()
    {
        var sim = new ParticleSimulator();
        var burst = Effect(new ParticleEffect { Count = 20, Duration = 0.4f, Speed = 4f, Gravity = 9f });
        var stream = Effect(new ParticleEffect { Looping = true, Count = 10, Duration = 0.2f });
        var swapped = Effect(new ParticleEffect { Count = 5, Duration = 0.3f });
        stream.Play();

        // Only the simulator is measured: switching objects on and off is the engine's business.
        long Cycle()
        {
            var bytes = 0L;
            for (var i = 0; i < 180; i++)
            {
                // A replay every 20 frames, or 0.33 s, comes before the 0.4 s duration is over, so
                // bursts can overlap.
                if (i % 20 == 0) burst.Play();
                // An effect switched off leaves the registry, its record goes back to the spares, and it comes back.
                if (i == 60) swapped.SceneObject.SetActive(false);
                if (i == 150)
                {
                    swapped.SceneObject.SetActive(true);
                    swapped.Play();
                }

                // The counter covers this thread only and is read right around Step, which keeps
                // Play and SetActive out of the sum.
                var before = GC.GetAllocatedBytesForCurrentThread();
                sim.Step(_world.Render.ParticleEffects, Frame);
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }

            return bytes;
        }

        Cycle(); // warm: records made, pool filled, code jitted
        var allocated = Cycle() + Cycle() + Cycle();

        Assert.Equal(0, allocated);
        // Shows that the measured cycles really had particles to move; an idle simulator would
        // also allocate nothing.
        Assert.True(sim.Count > 0);
        Assert.InRange(sim.EmitterCount, 1, 3);
    }
}
