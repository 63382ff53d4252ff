using System.Globalization;
using Furrow.Game.Content;
using Furrow.Game.Flow;
using Furrow.Platform;
using Furrow.Platform.Audio;
using Furrow.Platform.Diagnostics;
using Furrow.Platform.Scenes;
using Furrow.Platform.Services;

namespace Furrow.Game.Tools;

/// <summary>
/// The designer's level check (<c>--check-levels</c>, and the test over the whole catalogue): every
/// catalogue position is loaded headless in a fresh world, its designed route is played by the autoplay tool
/// and must win with three stars within the par time, and every <see cref="TrapRoute"/> of the variant must
/// lose. A load failure, a scene error or a run that never ends fails the level with the reason.
/// </summary>
public sealed class LevelCheck
{
    private const float Step = 1f / 60f;
    // Frames a load may take before the level counts as not loading (about 8 s).
    private const int LoadFrames = 480;

    private readonly string _contentRoot;
    private readonly int _seed;

    public LevelCheck(string contentRoot, int seed = 1)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(contentRoot);
        _contentRoot = contentRoot;
        _seed = seed;
    }

    /// <summary>The number of catalogue entries (read by starting the game once).</summary>
    public int CatalogueCount()
    {
        var run = Boot(level: 0, out _);
        try
        {
            return GameManager.Instance?.Levels.Count ?? 0;
        }
        finally
        {
            Shut(run);
        }
    }

    /// <summary>Checks one catalogue position: its designed route, then each of its trap routes.</summary>
    public LevelCheckResult CheckLevel(int position)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(position);
        var won = PlayOnce(position, trap: -1);
        if (!won.Passed)
        {
            return won.Result;
        }
        var traps = won.TrapCount;
        for (var t = 0; t < traps; t++)
        {
            var lost = PlayOnce(position, t);
            if (!lost.Passed)
            {
                return lost.Result;
            }
        }
        return won.Result with { Detail = won.Result.Detail + string.Create(CultureInfo.InvariantCulture, $" traps={traps}") };
    }

    private sealed record Played(LevelCheckResult Result, int TrapCount)
    {
        public bool Passed => Result.Passed;
    }

    private Played PlayOnce(int position, int trap)
    {
        var scene = "?";
        var variant = -1;
        Played Fail(string why) => new(new LevelCheckResult(position, scene, variant, false, why), 0);

        World world;
        MemoryLogSink log;
        try
        {
            world = Boot(position, out log);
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
            var autoplay = new Autoplay(world);
            using var watch = new RunWatch(world);
            var swapped = trap < 0;
            var trapCount = 0;
            List<TrapRoute>? traps = null;
            var trapNote = string.Empty;
            var frames = 0;
            var limit = (int)(watch.LimitSeconds / Step) + LoadFrames;
            while (!watch.IsOver)
            {
                world.Step(Step);
                frames++;
                if (world.ErrorCount > 0)
                {
                    return Fail("error: " + LastError(log));
                }
                var root = manager.currentLevel?.reference;
                if (root.Exists() && !manager.isLoading)
                {
                    // The trap routes of a loaded variant do not change: read once.
                    traps ??= TrapsOf(root!);
                    trapCount = traps.Count;
                    if (!swapped)
                    {
                        if (trap >= traps.Count)
                        {
                            return Fail($"no trap route {trap}");
                        }
                        // The autoplay reads the route when it presses, after the start screen has shown.
                        root!.designedRoute = traps[trap].route.ToList();
                        trapNote = traps[trap].note;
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
            var par = manager.currentLevel!.BestScore;
            if (watch.Outcome is not { } outcome)
            {
                return Fail(trap < 0 ? "the designed route timed out" : $"trap route {trap} timed out");
            }
            var time = outcome.Time.ToString("0.0", CultureInfo.InvariantCulture);
            var parText = par.ToString("0.0", CultureInfo.InvariantCulture);
            if (trap >= 0)
            {
                var what = trapNote.Length > 0 ? $" ({trapNote})" : string.Empty;
                return outcome.Won
                    ? Fail($"trap route {trap}{what} won at {time} s; it must lose")
                    : new Played(new LevelCheckResult(position, scene, variant, true, $"trap {trap} lost at {time} s"), trapCount);
            }
            if (!outcome.Won)
            {
                return Fail($"the designed route lost at {time} s");
            }
            if (outcome.Time > par + 1e-4f || outcome.Stars < 3)
            {
                return Fail($"the designed route won in {time} s with {outcome.Stars} stars; par is {parText} s (three stars needed)");
            }
            return new Played(new LevelCheckResult(position, scene, variant, true, $"time={time} par={parText} stars={outcome.Stars}"), trapCount);
        }
        finally
        {
            Shut(world);
        }
    }

    /// <summary>The trap routes of the loaded variant, in hierarchy order.</summary>
    public static List<TrapRoute> TrapsOf(Level root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var list = new List<TrapRoute>();
        foreach (var trap in root.GetComponentsInChildren<TrapRoute>(includeInactive: true))
        {
            var variant = trap.Owner.GetComponentInParent<SubLevel>(includeInactive: true);
            if (variant is null || root.currentSubLevel is null || variant == root.currentSubLevel)
            {
                list.Add(trap);
            }
        }
        return list;
    }

    internal World Boot(int level, out MemoryLogSink log)
    {
        var world = new World(_seed);
        world.Screen.Resize(1280, 720);
        log = new MemoryLogSink();
        world.Log.AddSink(log);
        ServicesSetup.UseRecorders(world);
        world.Services.Set<IAudioBackend>(new SilentAudioBackend(world.Clock));
        world.Content = new ContentLibrary(world, _contentRoot);
        try
        {
            GameBoot.Start(world, level);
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
