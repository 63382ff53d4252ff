using System.Diagnostics;
using System.Globalization;
using Furrow.Game.Boot;
using Furrow.Game.Tools;
using Furrow.Platform;
using Furrow.Platform.Audio;
using Furrow.Platform.Scenes.Serialization;
using Furrow.Platform.Services;

namespace Furrow.Bench;

/// <summary>
/// Scenario <c>level</c>: every level of the shipped catalogue autoplayed headless along its designed route, as
/// <c>--headless --autoplay</c> plays it. Per level: frames to the outcome, the simulation time those frames
/// took and how much faster than real time that is (the median of runs=K plays, after a warm-up long enough
/// for the runtime to optimise the code; cold_ratio is the first play of the process, at the first tier);
/// then the slowest single frame over all levels and the level furthest from real time (lowest ratio).
/// only=N plays one level.
/// </summary>
public static class LevelScenario
{
    private const float Frame = 1f / 60f;
    private const int MaxFrames = 60 * 180;
    private static readonly TimeSpan WarmupTime = TimeSpan.FromSeconds(4);

    public static int Run(string[] args)
    {
        // Options: only=N plays one level (for profiling); runs=K plays each level K times and reports the
        // run with the median simulation time, since a shared machine makes single runs swing by a third.
        var only = ScenarioOptions.Int(args, "only", -1);
        var runs = Math.Max(1, ScenarioOptions.Int(args, "runs", 3));
        var content = DemoLevelWorld.FindContent();
        // Every catalogue position, so a new level is measured as soon as its entry exists.
        var levels = only >= 0 ? [only] : Enumerable.Range(0, new LevelCheck(content).CatalogueCount()).ToArray();
        // Warm-up: the levels are played over and over for a few seconds, so that the code paths every level
        // uses (fights, gates, recruiting) are not only jitted but promoted to optimised code; a single
        // pass leaves most of a level's code at the runtime's first, unoptimised tier, which then times
        // the compiler's warm-up instead of the simulation.
        // The first pass is kept as the cold figure: what one short headless run gets.
        var warmup = Stopwatch.StartNew();
        var cold = new Dictionary<int, double>();
        do
        {
            foreach (var level in levels)
            {
                Play(content, level, out var coldTimes, out _);
                cold.TryAdd(level, coldTimes.Count * Frame / coldTimes.Sum());
            }
        }
        while (warmup.Elapsed < WarmupTime);
        var slowest = 0.0;
        var slowestLevel = -1;
        var lowestRatio = double.PositiveInfinity;
        var lowestRatioLevel = -1;
        var failed = false;
        foreach (var level in levels)
        {
            var trials = new List<(double Sim, List<double> Frames, string Line, bool Won, long Alloc, int Gcs)>();
            for (var r = 0; r < runs; r++)
            {
                var gcBefore = GC.CollectionCount(0);
                var allocBefore = GC.GetAllocatedBytesForCurrentThread();
                var won = Play(content, level, out var times, out var text);
                trials.Add((times.Sum(), times, text, won,
                    GC.GetAllocatedBytesForCurrentThread() - allocBefore, GC.CollectionCount(0) - gcBefore));
            }
            var (sim, frameTimes, line, result, allocated, gcs) = trials.OrderBy(t => t.Sim).ElementAt(trials.Count / 2);
            var frames = frameTimes.Count;
            var ratio = frames * Frame / sim;
            var worst = trials.Max(t => t.Frames.Max());
            if (worst > slowest)
            {
                slowest = worst;
                slowestLevel = level;
            }
            if (ratio < lowestRatio)
            {
                lowestRatio = ratio;
                lowestRatioLevel = level;
            }
            failed |= trials.Any(t => !t.Won);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"level n={level} frames={frames} sim_s={sim:0.000} realtime_ratio={ratio:0.0} runs={runs} ratio_min={trials.Min(t => frames * Frame / t.Sim):0.0} ratio_max={trials.Max(t => frames * Frame / t.Sim):0.0} cold_ratio={cold[level]:0.0} frame_ms_p50={Stats.Percentile(frameTimes, 50) * 1000:0.000} frame_ms_p95={Stats.Percentile(frameTimes, 95) * 1000:0.000} run_alloc_mb={allocated / 1e6:0.0} gc0={gcs} {line.Replace("result: ", "result=", StringComparison.Ordinal).Replace(' ', '_')}"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level levels={levels.Length} slowest_frame_ms={slowest * 1000:0.000} slowest_frame_level={slowestLevel} lowest_realtime_ratio={lowestRatio:0.0} lowest_ratio_level={lowestRatioLevel}"));
        return failed ? 1 : 0;
    }

    // Plays one level to its outcome; the load frames before the press are not counted.
    private static bool Play(string content, int level, out List<double> frameTimes, out string line)
    {
        var world = new World(seed: 1);
        world.Screen.Resize(1280, 720);
        ServicesSetup.UseRecorders(world);
        world.Services.Set<IAudioBackend>(new SilentAudioBackend(world.Clock));
        world.Content = new ContentLibrary(world, content);
        GameBoot.Start(world, level);
        var autoplay = new Autoplay(world);
        using var watch = new RunWatch(world);
        frameTimes = new List<double>(MaxFrames);
        var clock = new Stopwatch();
        for (var i = 0; i < MaxFrames && !watch.IsOver; i++)
        {
            clock.Restart();
            world.Step(Frame);
            var seconds = clock.Elapsed.TotalSeconds;
            if (autoplay.Phase != AutoplayPhase.WaitingForStart)
            {
                frameTimes.Add(seconds);
            }
        }
        line = watch.ResultLine ?? "result: none";
        foreach (var scene in world.Scenes.ToArray())
        {
            world.UnloadScene(scene);
        }
        return watch.Outcome is { Won: true };
    }
}
