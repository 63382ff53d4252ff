using System.Diagnostics;
using System.Globalization;
using Furrow.Game.Generation;
using Furrow.Game.Tools;

namespace Furrow.Bench;

/// <summary>
/// Scenario <c>generate</c>: the level generator over seeds=N seeds (200 by default) at a level number of
/// each difficulty (one, two and three stages). Per difficulty: the wall time from a seed to its kept level
/// (p50, p95, the check with its human model included), the share of candidates the check kept, the seeds
/// that kept none, the share of kept levels whose layout stands apart from every other kept level of the run
/// (the generator already keeps them apart from the catalogue), the share a stream keeps that avoids the
/// levels before it, the share of pairs apart, and how many kept levels hold each stage
/// kind. Then one line per stage kind: its candidates and how many the check turned down. numbers=A,B,...
/// picks other level numbers; trail=1 prints what happened to every candidate.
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
        var showTrail = ScenarioOptions.Int(args, "trail", 0) == 1;
        var content = DemoLevelWorld.FindContent();
        using var generator = new LevelGenerator(content);
        var inv = CultureInfo.InvariantCulture;
        var watchCatalogue = Stopwatch.StartNew();
        var catalogue = generator.CatalogueLayouts();
        Console.WriteLine(string.Create(inv, $"generate catalogue_layouts={catalogue.Count} load_s={watchCatalogue.Elapsed.TotalSeconds:0.00}"));
        var tried = new Dictionary<StageKind, int>();
        var refused = new Dictionary<StageKind, int>();
        var allKept = new List<LevelLayout>();
        foreach (var number in numbers)
        {
            var times = new List<double>();
            var layouts = new List<LevelLayout>();
            var kinds = new Dictionary<StageKind, int>();
            var candidates = 0;
            var kept = 0;
            var none = 0;
            for (var seed = 1; seed <= seeds; seed++)
            {
                var watch = Stopwatch.StartNew();
                var level = generator.Generate(seed, number);
                watch.Stop();
                candidates += generator.Trail.Count;
                Tally(generator.Trail, seed, number, tried, refused);
                if (showTrail)
                {
                    foreach (var line in generator.Trail)
                    {
                        var stageKinds = string.Join("+", LevelComposer.Compose(LevelGenerator.CandidateSeed(seed, generator.Trail.IndexOf(line)), number).Stages.Select(s => s.Kind));
                        Console.WriteLine(string.Create(inv, $"trail level_number={number} seed={seed} [{stageKinds}] {line}"));
                    }
                }
                if (level is null)
                {
                    none++;
                    continue;
                }
                kept++;
                times.Add(watch.Elapsed.TotalSeconds);
                layouts.Add(generator.LastLayout!);
                foreach (var kind in LevelComposer.Compose(level.KeptSeed, number).Stages.Select(s => s.Kind).Distinct())
                {
                    kinds[kind] = kinds.GetValueOrDefault(kind) + 1;
                }
            }
            allKept.AddRange(layouts);
            var held = string.Join(",", Enum.GetValues<StageKind>().Select(k => string.Create(inv, $"{k}:{kinds.GetValueOrDefault(k)}")));
            Console.WriteLine(string.Create(inv,
                $"generate level_number={number} stages={LevelComposer.StagesFor(number)} seeds={seeds} kept_p50_s={Stats.Percentile(times, 50):0.00} kept_p95_s={Stats.Percentile(times, 95):0.00} keep_share={(double)kept / Math.Max(1, candidates):0.00} candidates={candidates} seeds_without_level={none} distinct_share={DistinctShare(layouts):0.00} stream_distinct_share={StreamShare(layouts):0.00} pair_distinct_share={PairShare(layouts):0.00} kinds_kept={held}"));
        }
        foreach (var kind in Enum.GetValues<StageKind>())
        {
            Console.WriteLine(string.Create(inv, $"generate kind={kind} candidates_checked={tried.GetValueOrDefault(kind)} turned_down_by_check={refused.GetValueOrDefault(kind)}"));
        }
        Console.WriteLine(string.Create(inv, $"generate all_kept={allKept.Count} distinct_share={DistinctShare(allKept):0.00} stream_distinct_share={StreamShare(allKept):0.00} pair_distinct_share={PairShare(allKept):0.00}"));
        return 0;
    }

    /// <summary>The share of layouts standing at least the layout threshold from every other of the list.</summary>
    private static double DistinctShare(IReadOnlyList<LevelLayout> layouts)
    {
        if (layouts.Count == 0)
        {
            return 0;
        }
        var apart = 0;
        for (var i = 0; i < layouts.Count; i++)
        {
            var clear = true;
            for (var j = 0; j < layouts.Count && clear; j++)
            {
                clear = i == j || layouts[i].DistanceTo(layouts[j]) >= LevelLayoutCheck.Threshold;
            }
            apart += clear ? 1 : 0;
        }
        return (double)apart / layouts.Count;
    }

    /// <summary>
    /// The share of layouts, in seed order, standing at least the threshold from every earlier one: what a
    /// stream of levels keeps without another candidate when each level avoids the ones before it.
    /// </summary>
    private static double StreamShare(IReadOnlyList<LevelLayout> layouts)
    {
        var kept = new List<LevelLayout>();
        foreach (var layout in layouts)
        {
            if (kept.All(k => layout.DistanceTo(k) >= LevelLayoutCheck.Threshold))
            {
                kept.Add(layout);
            }
        }
        return layouts.Count == 0 ? 0 : (double)kept.Count / layouts.Count;
    }

    /// <summary>The share of pairs of layouts that stand at least the threshold apart.</summary>
    private static double PairShare(IReadOnlyList<LevelLayout> layouts)
    {
        var pairs = 0;
        var apart = 0;
        for (var i = 0; i < layouts.Count; i++)
        {
            for (var j = i + 1; j < layouts.Count; j++)
            {
                pairs++;
                apart += layouts[i].DistanceTo(layouts[j]) >= LevelLayoutCheck.Threshold ? 1 : 0;
            }
        }
        return pairs == 0 ? 0 : (double)apart / pairs;
    }

    /// <summary>Counts the candidates that reached the check by the stage kinds they hold, and those it turned down.</summary>
    private static void Tally(IReadOnlyList<string> trail, int seed, int number, Dictionary<StageKind, int> tried, Dictionary<StageKind, int> refused)
    {
        for (var i = 0; i < trail.Count; i++)
        {
            var checkedLine = trail[i].EndsWith(": kept", StringComparison.Ordinal) || trail[i].Contains(": check: FAIL", StringComparison.Ordinal);
            if (!checkedLine)
            {
                continue;
            }
            var failed = !trail[i].EndsWith(": kept", StringComparison.Ordinal);
            foreach (var kind in LevelComposer.Compose(LevelGenerator.CandidateSeed(seed, i), number).Stages.Select(s => s.Kind).Distinct())
            {
                tried[kind] = tried.GetValueOrDefault(kind) + 1;
                refused[kind] = refused.GetValueOrDefault(kind) + (failed ? 1 : 0);
            }
        }
    }

    private static int[]? ListOption(string[] args, string name)
    {
        var arg = args.FirstOrDefault(a => a.StartsWith(name + "=", StringComparison.Ordinal));
        // A token that is not a number reads as 0, which the caller turns down with a message.
        return arg?[(name.Length + 1)..].Split(',').Select(t => int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0).ToArray();
    }
}
