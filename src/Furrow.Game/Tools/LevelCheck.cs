using System.Globalization;
using System.Numerics;
using Furrow.Game.Boot;
using Furrow.Game.Crowd;
using Furrow.Game.Flow;
using Furrow.Platform;
using Furrow.Platform.Audio;
using Furrow.Platform.Diagnostics;
using Furrow.Platform.Scenes;
using Furrow.Platform.Scenes.Serialization;
using Furrow.Platform.Services;
using Furrow.Platform.Timing;

namespace Furrow.Game.Tools;

/// <summary>
/// The designer's level check (<c>--check-levels</c>, and the test over the whole catalogue): every
/// catalogue position is loaded headless in a fresh world. Its designed route, played exactly by the autoplay
/// tool, must win with three stars within the par time; every <see cref="TrapRoute"/> of the variant must
/// lose; and the route must hold as people play it (<see cref="HumanModel"/>): every run reaches an outcome
/// and wins, at least <see cref="ThreeStarShare"/> of them with three stars and every one with two, while the
/// par stays at most <see cref="MaxParOverMedian"/> times the runs' median time, so it still means something.
/// What designers get wrong silently is refused first (<see cref="LevelRefusals"/>). A load failure, a scene
/// error or a run that never ends fails the level with the reason.
/// </summary>
public sealed class LevelCheck
{
    /// <summary>The share of human-model runs that must earn three stars.</summary>
    public const float ThreeStarShare = 0.8f;

    /// <summary>How far above the median human-model time a par may lie.</summary>
    public const float MaxParOverMedian = 1.5f;

    /// <summary>
    /// A constant frame instead of real time, so a run does not depend on how fast the machine is.
    /// </summary>
    private const float Step = 1f / 60f;
    // Frames a load may take before the level counts as not loading (about 8 s).
    private const int LoadFrames = 480;

    private readonly string _contentRoot;
    private readonly int _seed;
    private readonly int _humanRuns;

    /// <summary>
    /// Par times that replace the catalogue's for some positions (a generated level is checked at a position
    /// of its band before it has an entry of its own).
    /// </summary>
    public IReadOnlyDictionary<int, float> ParOverrides { get; init; } = new Dictionary<int, float>();

    /// <param name="humanRuns">Human-model runs per level; 0 plays only the exact route and the traps.</param>
    public LevelCheck(string contentRoot, int seed = 1, int humanRuns = HumanModel.DefaultRuns)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(contentRoot);
        ArgumentOutOfRangeException.ThrowIfNegative(humanRuns);
        _contentRoot = contentRoot;
        _seed = seed;
        _humanRuns = humanRuns;
    }

    /// <summary>The number of catalogue entries (read by starting the game once).</summary>
    public int CatalogueCount()
    {
        var run = Boot(level: 0, _seed, out _);
        try
        {
            return GameManager.Instance?.Levels.Count ?? 0;
        }
        finally
        {
            Shut(run);
        }
    }

    /// <summary>
    /// Checks one catalogue position: the refusals and its designed route, then each of its trap routes,
    /// then the human model's runs.
    /// </summary>
    public LevelCheckResult CheckLevel(int position)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(position);
        var won = Play(position, trap: -1, human: null);
        var scene = won.Scene;
        var variant = won.Variant;
        LevelCheckResult Fail(string why) => new(position, scene, variant, false, why);
        if (won.Problem is { } problem)
        {
            return Fail(problem);
        }
        if (won.Refusals.Count > 0)
        {
            return Fail("refused: " + string.Join("; ", won.Refusals));
        }
        var par = won.Par;
        var parText = Tenths(par);
        if (won.Outcome is not { } outcome)
        {
            return Fail("the designed route timed out" + won.Stall);
        }
        var time = Tenths(outcome.Time);
        if (!outcome.Won)
        {
            return Fail($"the designed route lost at {time} s");
        }
        if (outcome.Time > par + 1e-4f || outcome.Stars < 3)
        {
            return Fail($"the designed route won in {time} s with {outcome.Stars} stars; par is {parText} s (three stars needed)");
        }
        for (var t = 0; t < won.Traps.Count; t++)
        {
            var lost = Play(position, t, human: null);
            var what = won.Traps[t].Length > 0 ? $" ({won.Traps[t]})" : string.Empty;
            if (lost.Problem is { } trapProblem)
            {
                return Fail(trapProblem);
            }
            if (lost.Outcome is not { } trapOutcome)
            {
                return Fail($"trap route {t}{what} timed out");
            }
            if (trapOutcome.Won)
            {
                return Fail($"trap route {t}{what} won at {Tenths(trapOutcome.Time)} s; it must lose");
            }
        }
        var detail = $"time={time} par={parText} stars={outcome.Stars} traps={won.Traps.Count.ToString(CultureInfo.InvariantCulture)}";
        var result = new LevelCheckResult(position, scene, variant, true, detail) { RouteTime = outcome.Time };
        return _humanRuns == 0 ? result : JudgeHumanRuns(result, par);
    }

    private LevelCheckResult JudgeHumanRuns(LevelCheckResult exact, float par)
    {
        var position = exact.Position;
        var times = new List<float>();
        var threeStars = 0;
        var failures = new List<string>();
        foreach (var run in HumanModel.Runs(_seed, position, _humanRuns))
        {
            var played = Play(position, trap: -1, run);
            if (played.Problem is { } problem)
            {
                failures.Add($"human {run.Describe()}: {problem}");
            }
            else if (played.Outcome is not { } outcome)
            {
                failures.Add($"human {run.Describe()} neither won nor lost{played.Stall}");
            }
            else if (!outcome.Won)
            {
                failures.Add($"human {run.Describe()} lost at {Tenths(outcome.Time)} s");
            }
            else
            {
                times.Add(outcome.Time);
                threeStars += outcome.Stars >= 3 ? 1 : 0;
                if (outcome.Stars < 2)
                {
                    failures.Add($"human {run.Describe()} won in {Tenths(outcome.Time)} s with {outcome.Stars} star{(outcome.Stars == 1 ? "" : "s")} (every win needs two)");
                }
            }
        }
        var runs = _humanRuns;
        var winShare = (float)times.Count / runs;
        var starShare = (float)threeStars / runs;
        var sorted = times.Order().ToList();
        var median = sorted.Count == 0 ? 0f : sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : 0.5f * (sorted[(sorted.Count / 2) - 1] + sorted[sorted.Count / 2]);
        var slowest = sorted.Count == 0 ? 0f : sorted[^1];
        var summary = string.Create(CultureInfo.InvariantCulture,
            $" human: runs={runs} won={winShare:0%} three-stars={starShare:0%} median={Tenths(median)} slowest={Tenths(slowest)}");
        if (failures.Count == 0 && starShare + 1e-4f < ThreeStarShare)
        {
            failures.Add(string.Create(CultureInfo.InvariantCulture, $"only {starShare:0%} of human runs earn three stars against par {Tenths(par)} s (at least {ThreeStarShare:0%} must)"));
        }
        if (failures.Count == 0 && par > (MaxParOverMedian * median) + 0.05f)
        {
            failures.Add(string.Create(CultureInfo.InvariantCulture,
                $"par {Tenths(par)} s means little: the median human run wins in {Tenths(median)} s (par at most {Tenths(MathF.Floor(MaxParOverMedian * median * 10f) / 10f)} s)"));
        }
        var detail = exact.Detail + summary;
        return failures.Count == 0
            ? exact with { Detail = detail, HumanWinTimes = sorted }
            : exact with { Passed = false, Detail = detail + " — " + string.Join("; ", failures), HumanWinTimes = sorted };
    }

    private sealed record Played(string Scene, int Variant)
    {
        public string? Problem { get; init; }
        public RunOutcome? Outcome { get; init; }
        public float Par { get; init; }
        public IReadOnlyList<string> Traps { get; init; } = [];
        public IReadOnlyList<string> Refusals { get; init; } = [];
        /// <summary>Where a run that never ended stood, for its line.</summary>
        public string Stall { get; init; } = string.Empty;
    }

    private Played Play(int position, int trap, HumanRun? human)
    {
        var scene = "?";
        var variant = -1;
        Played Fail(string why) => new(scene, variant) { Problem = why };

        World world;
        MemoryLogSink log;
        try
        {
            world = Boot(position, human?.Seed ?? _seed, out log);
        }
        catch (Exception e) when (e is SceneLoadException or IOException or InvalidOperationException)
        {
            return Fail("the game did not start: " + e.Message);
        }
        try
        {
            var manager = GameManager.Instance!;
            if (position < manager.Levels.Count)
            {
                scene = manager.SceneNameFor(position);
                variant = position % manager.subLevelCount;
            }
            else
            {
                return Fail($"the catalogue holds {manager.Levels.Count} entries");
            }
            Func<Level, Vector3, IReadOnlyList<AutoplayStroke>>? planner = human is null ? null : (level, start) =>
                HumanModel.Strokes(human, start, level.CurrentDesignedRoute().Select(m => m.Transform.Position).ToList(), HumanModel.FindBlocker(level, start));
            var autoplay = new Autoplay(world, planner: planner);
            using var watch = new RunWatch(world);
            var pacing = new GameRandom(unchecked((human?.Seed ?? 0) + 1));
            var swapped = trap < 0;
            List<TrapRoute>? traps = null;
            List<string>? refusals = null;
            var frames = 0;
            var limit = (int)(watch.LimitSeconds / Step) + LoadFrames;
            var recorded = new HashSet<SceneObject>();
            while (!watch.IsOver)
            {
                world.Step(human is null ? Step : HumanModel.FrameSeconds(human, pacing));
                frames++;
                NoteRecorded(manager.currentLevel?.reference, recorded);
                if (world.ErrorCount > 0)
                {
                    return Fail("error: " + LastError(log));
                }
                var root = manager.currentLevel?.reference;
                if (root.Exists() && !manager.isLoading)
                {
                    // The trap routes of a loaded variant do not change: read once.
                    traps ??= TrapsOf(root!);
                    refusals ??= trap < 0 && human is null ? LevelRefusals.Find(manager, root!, position) : [];
                    if (refusals.Count > 0)
                    {
                        break;
                    }
                    if (!swapped)
                    {
                        if (trap >= traps.Count)
                        {
                            return Fail($"no trap route {trap}");
                        }
                        // The autoplay reads the route when it presses, after the start screen has shown.
                        root!.designedRoute = traps[trap].route.ToList();
                        swapped = true;
                    }
                }
                else if (frames > LoadFrames && !root.Exists())
                {
                    return Fail("the level did not load: " + (LastWarning(log) ?? "no reason logged"));
                }
                if (frames > limit)
                {
                    break;
                }
            }
            if (autoplay.Phase == AutoplayPhase.Failed)
            {
                return Fail("the autoplay could not make its stroke: " + autoplay.Problem);
            }
            var level = manager.currentLevel!.reference!;
            if (refusals is { Count: 0 } && trap < 0 && human is null && LevelRefusals.CoinsLeft(manager, level, position, watch.Outcome is { Won: true }) is { } coins)
            {
                refusals = [coins];
            }
            return new Played(scene, variant)
            {
                Outcome = watch.Outcome,
                Par = manager.currentLevel!.BestScore,
                Traps = traps?.Select(t => t.note).ToList() ?? [],
                Refusals = refusals ?? [],
                Stall = watch.Outcome is null ? StallOf(level, recorded) : string.Empty,
            };
        }
        finally
        {
            Shut(world);
        }
    }

    /// <summary>Adds the designed route's markers that are on the player's route now to <paramref name="recorded"/>.</summary>
    private static void NoteRecorded(Level? level, HashSet<SceneObject> recorded)
    {
        var player = level.Exists() ? Player.Instance : null;
        if (player is null || player.movementPositions.Count == 0)
        {
            return;
        }
        foreach (var marker in level!.CurrentDesignedRoute())
        {
            if (!recorded.Contains(marker) && player.movementPositions.Any(r => Vector3.Distance(r.position, marker.Transform.Position) < 0.01f))
            {
                recorded.Add(marker);
            }
        }
    }

    /// <summary>
    /// Where the crowd waits when a run ran to the time cap: the route head it never reached, or, with the
    /// route used up, the designed markers no stroke recorded (with how far each lies from the marker before
    /// it: a stroke searches for the next marker only once it is the player's savePositionThreshold away from
    /// the last one or from where it pressed).
    /// </summary>
    private static string StallOf(Level level, HashSet<SceneObject> recorded)
    {
        var player = level.GetComponentInChildren<Player>();
        if (player is null)
        {
            return string.Empty;
        }
        if (player.movementPositions.Count == 0)
        {
            var route = level.CurrentDesignedRoute();
            var missed = new List<string>();
            for (var i = 0; i < route.Count; i++)
            {
                if (!recorded.Contains(route[i]))
                {
                    var gap = i == 0 ? string.Empty : string.Create(CultureInfo.InvariantCulture, $" {Vector3.Distance(route[i - 1].Transform.Position, route[i].Transform.Position):0.00} from '{route[i - 1].Name}'");
                    missed.Add($"'{route[i].Name}'{gap}");
                }
            }
            var threshold = player.savePositionThreshold.ToString("0.0#", CultureInfo.InvariantCulture);
            return missed.Count == 0
                ? " (the route was used up)"
                : $" (the route was used up; never recorded: {string.Join(", ", missed)}; savePositionThreshold {threshold})";
        }
        var head = player.movementPositions[0];
        var name = head.followPosition.Exists() ? $"'{head.followPosition!.Owner.Name}' " : string.Empty;
        return string.Create(CultureInfo.InvariantCulture, $" (the crowd waits for route head {name}at [{head.position.X:0.0}, {head.position.Z:0.0}])");
    }

    private static string Tenths(float seconds) => seconds.ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>The trap routes of the loaded variant, in hierarchy order.</summary>
    public static List<TrapRoute> TrapsOf(Level root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var list = new List<TrapRoute>();
        // Inactive objects are included, so traps of other variants turn up too and are filtered
        // by their owner.
        foreach (var trap in root.GetComponentsInChildren<TrapRoute>(includeInactive: true))
        {
            var variant = trap.Owner.GetComponentInParent<SubLevel>(includeInactive: true);
            // A trap under no SubLevel belongs to every variant, and without a current variant
            // nothing is filtered out.
            if (variant is null || root.currentSubLevel is null || variant == root.currentSubLevel)
            {
                list.Add(trap);
            }
        }
        return list;
    }

    internal World Boot(int level, int seed, out MemoryLogSink log)
    {
        var world = new World(seed);
        world.Screen.Resize(1280, 720);
        log = new MemoryLogSink();
        world.Log.AddSink(log);
        ServicesSetup.UseRecorders(world);
        world.Services.Set<IAudioBackend>(new SilentAudioBackend(world.Clock));
        world.Content = new ContentLibrary(world, _contentRoot);
        try
        {
            GameBoot.Start(world, level);
            if (ParOverrides.TryGetValue(level, out var par) && GameManager.Instance is { } manager && level < manager.Levels.Count)
            {
                manager.Levels[level].BestScore = par;
            }
        }
        catch
        {
            Shut(world);
            throw;
        }
        return world;
    }

    internal static void Shut(World world)
    {
        foreach (var scene in world.Scenes.ToArray())
        {
            world.UnloadScene(scene);
        }
    }

    private static string LastError(MemoryLogSink log) =>
        log.Entries.LastOrDefault(e => e.Level == LogLevel.Error).Message ?? "unknown";

    private static string? LastWarning(MemoryLogSink log) =>
        log.Entries.LastOrDefault(e => e.Level == LogLevel.Warning).Message;
}
