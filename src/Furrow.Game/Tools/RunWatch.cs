using System.Globalization;
using Furrow.Game.Flow;
using Furrow.Platform;

namespace Furrow.Game.Tools;

/// <summary>
/// Watches a run started by the autoplay or replay tool for its first outcome, and within a time limit of
/// real (unscaled) seconds, so a development pause cannot hold it forever. Gives the one result line the
/// headless program prints: <c>result: won level=N time=T stars=S</c>, <c>result: lost level=N time=T</c>
/// or <c>result: timeout level=N</c> (N zero-based; T with one decimal, as the game shows it).
/// </summary>
public sealed class RunWatch : IDisposable
{
    /// <summary>The default time limit: three minutes of play is far beyond any level's designed route.</summary>
    public const double DefaultLimitSeconds = 180.0;

    private readonly World _world;
    private readonly GameManager _manager;

    /// <param name="limitSeconds">Real seconds of the world's clock after which the run counts as timed out.</param>
    public RunWatch(World world, double limitSeconds = DefaultLimitSeconds)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!double.IsFinite(limitSeconds) || limitSeconds <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(limitSeconds), limitSeconds, "The time limit must be a positive number of seconds.");
        }
        var manager = GameManager.Instance;
        if (manager is null || manager.World != world)
        {
            throw new InvalidOperationException("A run is watched once the game has started in this world (no GameManager runs).");
        }
        _world = world;
        _manager = manager;
        LimitSeconds = limitSeconds;
        manager.OutcomeDecided += OnOutcome;
    }

    public double LimitSeconds { get; }

    /// <summary>The first outcome of the run, once decided.</summary>
    public RunOutcome? Outcome { get; private set; }

    /// <summary>The world's clock frame at which <see cref="Outcome"/> was decided.</summary>
    public long? OutcomeFrame { get; private set; }

    /// <summary>True once the time limit has passed with no outcome.</summary>
    public bool IsTimedOut => Outcome is null && _world.Clock.UnscaledTime >= LimitSeconds - 1e-9;

    /// <summary>True when the run is over for the tool: decided or timed out.</summary>
    public bool IsOver => Outcome is not null || IsTimedOut;

    /// <summary>The result line now: the outcome's, the timeout's, or null while neither has come.</summary>
    public string? ResultLine =>
        Outcome is { } o ? Format(o)
        : IsTimedOut ? FormatTimeout(_manager.currentLevelIndex)
        : null;

    public static string Format(RunOutcome outcome)
    {
        var level = outcome.LevelIndex.ToString(CultureInfo.InvariantCulture);
        var time = outcome.Time.ToString("0.0", CultureInfo.InvariantCulture);
        return outcome.Won
            ? $"result: won level={level} time={time} stars={outcome.Stars.ToString(CultureInfo.InvariantCulture)}"
            : $"result: lost level={level} time={time}";
    }

    public static string FormatTimeout(int levelIndex) => "result: timeout level=" + levelIndex.ToString(CultureInfo.InvariantCulture);

    public void Dispose() => _manager.OutcomeDecided -= OnOutcome;

    private void OnOutcome(RunOutcome outcome)
    {
        if (Outcome is not null)
        {
            return;
        }
        Outcome = outcome;
        OutcomeFrame = _world.Clock.FrameCount;
    }
}
