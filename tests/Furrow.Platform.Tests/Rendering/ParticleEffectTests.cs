/*
 * Checks what a ParticleEffect emits, how its particles age and move, and how much memory it
 * takes. Random values come from the world's generator, so a fixed world seed makes runs
 * comparable, and StateFingerprint shows whether a call drew from it. Tests that call Simulate
 * choose the time step themselves, while those that call World.Step go through the clock and its
 * TimeScale. Effect builds a seeded effect without playing it, and Snapshot plays one and returns
 * the positions.
 */
using System.Numerics;
using Furrow.Platform.Rendering;

namespace Furrow.Platform.Tests.Rendering;

public sealed class ParticleEffectTests
{
    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        var a = Snapshot(seed: 5);
        var b = Snapshot(seed: 5);
        // A different seed must give different positions; otherwise the first comparison would
        // also pass for an effect that ignores the seed.
        var c = Snapshot(seed: 6);

        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Fact]
    public void A_burst_rises_falls_and_dies_after_its_lifetime()
    {
        var world = new World(1);
        var fx = world.CreateObject("Dust").AddComponent<ParticleEffect>();
        fx.Burst = 20;
        fx.Lifetime = 0.5f;
        // Without jitter the twenty particles share one lifetime, so the steps can be placed
        // around it: 0.1 s and 0.45 s fall inside the 0.5 s, and 0.55 s falls past it.
        fx.LifetimeJitter = 0f;
        fx.Spread = 0f;
        fx.Gravity = 10f;
        fx.Damping = 1f;

        fx.Play();
        Assert.Equal(20, fx.ParticleCount);
        Assert.True(fx.IsPlaying);
        fx.Simulate(0.1f);
        // Copied out of the effect, so the next step does not change it. Index 0 is the same
        // particle in both samples because none dies between them.
        var early = fx.Particles[0];
        fx.Simulate(0.35f);
        var late = fx.Particles[0];
        fx.Simulate(0.1f);

        Assert.True(early.Velocity.Y > late.Velocity.Y, "gravity slows the rise");
        Assert.True(early.Position.Y > 0f);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void Continuous_emission_follows_the_rate_for_its_duration_and_stops()
    {
        var world = new World(1);
        var fx = world.CreateObject("Sparkles").AddComponent<ParticleEffect>();
        fx.Burst = 0;
        fx.Rate = 30f;
        fx.Duration = 1f;
        // Outlasts the 1.5 s simulated below, so no particle dies and the live count equals the
        // number emitted.
        fx.Lifetime = 5f;
        fx.LifetimeJitter = 0f;

        fx.Play();
        // Sixty steps of 1/60 s fill the one-second Duration, which at 30 per second gives about
        // 30 particles.
        for (var i = 0; i < 60; i++)
        {
            fx.Simulate(1f / 60f);
        }
        var afterOneSecond = fx.ParticleCount;
        // Another half second, past Duration, must add nothing.
        for (var i = 0; i < 30; i++)
        {
            fx.Simulate(1f / 60f);
        }

        // 1/60 is not exact in floating point, so the steps may add up to slightly more or less
        // than a second; one particle either way is allowed.
        Assert.InRange(afterOneSecond, 29, 31);
        Assert.False(fx.IsEmitting);
        Assert.Equal(afterOneSecond, fx.ParticleCount);
        Assert.True(fx.IsPlaying, "live particles keep it playing");
    }

    [Fact]
    public void Storage_is_capped_and_Stop_can_clear_it()
    {
        var world = new World(1);
        var fx = world.CreateObject("Burst").AddComponent<ParticleEffect>();
        fx.Burst = 500;
        fx.MaxParticles = 64;

        fx.Play();
        Assert.Equal(64, fx.ParticleCount);
        // Clearing matters here, because live particles alone would keep IsPlaying true.
        fx.Stop(clear: true);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void A_full_effect_draws_nothing_from_the_random_generator_and_a_lower_cap_keeps_the_oldest()
    {
        // Ten asked for, room for four: the same particles and the same random state as asking for four.
        var (full, fullWorld) = Effect(burst: 10, max: 4);
        // Both worlds start from the same seed in Effect, so their generators stay in step only if
        // the six particles without room draw nothing.
        var (exact, exactWorld) = Effect(burst: 4, max: 4);
        full.Play();
        exact.Play();
        Assert.Equal(exactWorld.Random.StateFingerprint, fullWorld.Random.StateFingerprint);
        Assert.Equal(exact.Particles.ToArray(), full.Particles.ToArray());

        // Continuous emission at the cap neither emits nor draws.
        full.Rate = 60f;
        full.Lifetime = 10f;
        var state = fullWorld.Random.StateFingerprint;
        // This asks for another burst of ten, and the half second that follows for up to about
        // thirty more at 60 per second. With four alive at a cap of four, none may appear.
        full.Play();
        full.Simulate(0.5f);
        Assert.Equal(4, full.ParticleCount);
        Assert.Equal(state, fullWorld.Random.StateFingerprint);

        // A cap lowered between plays keeps the particles born first.
        var (effect, _) = Effect(burst: 20, max: 256);
        effect.Play();
        // A copy of the five oldest, taken before the next Play changes the storage. With the cap
        // at 5 that Play drops the other fifteen, and its own burst of three finds no room.
        var first = effect.Particles[..5].ToArray();
        effect.MaxParticles = 5;
        effect.Burst = 3;
        effect.Play();
        Assert.Equal(first, effect.Particles.ToArray());
    }

    [Fact]
    public void Storage_is_taken_for_the_particles_played_not_for_the_whole_cap_and_replays_allocate_nothing()
    {
        // Bytes needed for 256 particles, the full cap, as the yardstick for the first plays.
        var room = System.Runtime.CompilerServices.Unsafe.SizeOf<Particle>() * 256;
        // Warm the code on one effect, then measure the first play of fresh ones, over three windows.
        Effect(burst: 6, max: 256).Effect.Play();
        var firstPlays = new long[3];
        for (var w = 0; w < firstPlays.Length; w++)
        {
            // Built before the first reading, so the window counts what Play allocates and not the
            // worlds and effects themselves.
            var effects = Enumerable.Range(0, 10).Select(_ => Effect(burst: 6, max: 256).Effect).ToArray();
            var before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var e in effects)
            {
                e.Play();
            }
            firstPlays[w] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // A puff of six, played again while the last one still lives, as a fighter's punches do.
        var (puff, _) = Effect(burst: 6, max: 256);
        puff.Lifetime = 0.45f;
        var peak = 0;
        void Punches(int n)
        {
            // Eighteen steps of 1/60 s make 0.3 s between plays, less than the 0.45 s lifetime, so
            // a new puff starts while the last one is alive.
            for (var i = 0; i < n; i++)
            {
                puff.Play();
                peak = Math.Max(peak, puff.ParticleCount);
                for (var f = 0; f < 18; f++)
                {
                    puff.Simulate(1f / 60f);
                }
            }
        }
        // An unmeasured round first lets the storage grow to its peak, so the windows below see
        // only the steady state.
        Punches(20);
        var replays = new long[3];
        for (var w = 0; w < replays.Length; w++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Punches(20);
            replays[w] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // The bound is an eighth of the full room per effect, which is space for 32 particles. The
        // smallest window counts, so a stray allocation in one of them does not fail the test.
        Assert.True(firstPlays.Min() < 10 * room / 8, $"ten first plays took {string.Join(", ", firstPlays)} bytes; room for 256 is {room}");
        Assert.True(peak > 6, "the punches overlap");
        // One window of zero is enough: an allocation needed by the replays would show in all
        // three.
        Assert.True(replays.Contains(0L), $"bytes allocated per window of 20 punches: {string.Join(", ", replays)}");
    }

    [Fact]
    public void The_world_frame_advances_particles_in_scaled_time()
    {
        var world = new World(1);
        var fx = world.CreateObject("Puff").AddComponent<ParticleEffect>();
        fx.Lifetime = 0.2f;
        fx.LifetimeJitter = 0f;
        fx.PlayOnAwake = true;
        world.Step(0f);
        fx.Play();

        world.Clock.TimeScale = 0f;
        // Half a second of frames is more than twice the 0.2 s lifetime, so particles that aged in
        // unscaled time would be gone. The same thirty frames at scale 1 must then finish them.
        for (var i = 0; i < 30; i++)
        {
            world.Step(1f / 60f);
        }
        var frozen = fx.ParticleCount;
        world.Clock.TimeScale = 1f;
        for (var i = 0; i < 30; i++)
        {
            world.Step(1f / 60f);
        }

        Assert.True(frozen > 0);
        Assert.Equal(0, fx.ParticleCount);
    }

    [Fact]
    public void Colour_and_size_run_from_start_to_end_over_life()
    {
        var fx = new World().CreateObject("Fx").AddComponent<ParticleEffect>();
        fx.StartColor = new Rgba(1, 0, 0);
        fx.EndColor = new Rgba(0, 0, 1, 0);
        fx.StartSize = 0.4f;
        fx.EndSize = 0.1f;

        // Halfway through life each channel is the mean of its two ends, alpha included: 1 to 0
        // gives 0.5.
        Assert.Equal(new Rgba(0.5f, 0, 0.5f, 0.5f), fx.ColorAt(0.5f));
        // Age 0.5 of a lifetime of 1 is the halfway point, so the size lies midway between 0.4 and
        // 0.1, at 0.25.
        var p = new Particle { Age = 0.5f, Lifetime = 1f, SizeFactor = 1f };
        Assert.Equal(0.25f, fx.SizeAt(p), 5);
    }

    /// <summary>
    /// Hands back the world too, so that a caller can read its random state. The fixed seed gives
    /// effects with equal settings the same start.
    /// </summary>
    private static (ParticleEffect Effect, World World) Effect(int burst, int max)
    {
        var world = new World(3);
        var fx = world.CreateObject("Fx").AddComponent<ParticleEffect>();
        fx.Burst = burst;
        fx.MaxParticles = max;
        return (fx, world);
    }

    /// <summary>
    /// Combines a burst of ten with a rate of 20 per second and runs twenty frames, a third of a
    /// second. The positions go into a list, which Assert.Equal compares element by element and in
    /// order.
    /// </summary>
    private static List<Vector3> Snapshot(int seed)
    {
        var world = new World(seed);
        var fx = world.CreateObject("Fx").AddComponent<ParticleEffect>();
        fx.Burst = 10;
        fx.Rate = 20;
        fx.Spread = 90f;
        fx.Play();
        for (var i = 0; i < 20; i++)
        {
            world.Step(1f / 60f);
        }
        var list = new List<Vector3>();
        foreach (var p in fx.Particles)
        {
            list.Add(p.Position);
        }
        return list;
    }
}
