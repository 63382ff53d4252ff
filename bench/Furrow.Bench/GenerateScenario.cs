using System.Diagnostics;
using System.Globalization;
using Furrow.Game.Generation;

namespace Furrow.Bench;

/// <summary>
/// Scenario <c>generate</c>: the level generator over seeds=N seeds (200 by default) at a level number of
/// each difficulty (one, two and three stages). Per difficulty: the wall time from a seed to its kept level
/// (p50, p95, the check with its human model included), the share of candidates the check kept, and the
/// seeds that kept none. numbers=A,B,... picks other level numbers.
/// </summary>
public static class GenerateScenario
{
    public static int Run(string[] args)
    {
        var seeds = Math.Max(1, ScenarioOptions.Int(args, "seeds", 200));
        var numbers = ListOption(args, "numbers") ?? [3, 12, 25];
        if (numbers.Length == 0 || numbers.Any(n => n < 1))
        {
            Console.Error.WriteLine("generate: numbers=A,B,... takes level numbers of 1 or more.");
            return 2;
        }
        var content = DemoLevelWorld.FindContent();
        using var generator = new LevelGenerator(content);
        foreach (var number in numbers)
        {
            var times = new List<double>();
            var candidates = 0;
            var kept = 0;
            var none = 0;
            for (var seed = 1; seed <= seeds; seed++)
            {
                var watch = Stopwatch.StartNew();
                var level = generator.Generate(seed, number);
                watch.Stop();
                candidates += generator.Trail.Count;
                if (level is null)
                {
                    none++;
                    continue;
                }
                kept++;
                times.Add(watch.Elapsed.TotalSeconds);
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"generate level_number={number} stages={LevelComposer.StagesFor(number)} seeds={seeds} kept_p50_s={Stats.Percentile(times, 50):0.00} kept_p95_s={Stats.Percentile(times, 95):0.00} keep_share={(double)kept / Math.Max(1, candidates):0.00} candidates={candidates} seeds_without_level={none}"));
        }
        return 0;
    }

    private static int[]? ListOption(string[] args, string name)
    {
        var arg = args.FirstOrDefault(a => a.StartsWith(name + "=", StringComparison.Ordinal));
        // A token that is not a number reads as 0, which the caller turns down with a message.
        return arg?[(name.Length + 1)..].Split(',').Select(t => int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0).ToArray();
    }
}
