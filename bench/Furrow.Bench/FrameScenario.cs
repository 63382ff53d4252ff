/*
 * Builds a World of spinners spread under 20 group objects, steps it untimed to settle, then times
 * each Step on its own. One per-thread allocation reading spans the whole measured loop, and both
 * results go out on a single console line.
 */
using System.Diagnostics;
using Furrow.Platform;
using Furrow.Platform.Scenes;

namespace Furrow.Bench;

/// <summary>
/// The engine loop's own cost: 2,000 objects with one trivial component each, stepped 600 frames.
/// Steady frames must allocate nothing.
/// </summary>
public static class FrameScenario
{
    private sealed class Spinner : Component
    {
        public float Angle;

        protected override void Update() => Angle += World.Clock.DeltaTime;
    }

    public static int Run(string[] args)
    {
        const int objects = 2000;
        const int frames = 600;
        var world = new World(seed: 1);
        var groups = new SceneObject[20];
        for (var g = 0; g < groups.Length; g++)
        {
            groups[g] = world.CreateObject("group " + g);
        }
        for (var i = 0; i < objects; i++)
        {
            // The modulo deals objects out in turn, 100 to a group: object 43 goes under group 3.
            world.CreateObject("o" + i, groups[i % groups.Length]).AddComponent<Spinner>();
        }

        // Warm-up: JIT, start phase, first snapshot.
        for (var i = 0; i < 60; i++)
        {
            world.Step(1f / 60f);
        }

        // Created before the first allocation reading, so the array's own bytes stay out of the
        // count.
        var samples = new double[frames];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            world.Step(1f / 60f);
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        // Read before the report, because formatting that line allocates too.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The per-frame figure is a whole-number division: 1500 bytes over 600 frames prints 2.
        Console.WriteLine(
            $"frame objects={objects} frames={frames} step_us_p50={Stats.Percentile(samples, 50):F1} " +
            $"step_us_p95={Stats.Percentile(samples, 95):F1} alloc_bytes_per_frame={allocated / frames}");
        return 0;
    }
}
