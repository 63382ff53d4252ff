namespace Furrow.Game.Endless;

public enum GenerationState
{
    Pending,
    Ready,
    Failed,
}

/// <summary>
/// One level asked of an <see cref="ILevelGeneration"/>: pending until the maker has proven a level for the
/// seed (ready, with the level) or has given up (failed, with why). The maker may finish it from another
/// thread; the game reads it once a frame.
/// </summary>
public sealed class GenerationJob
{
    private readonly Lock _gate = new();
    private GenerationState _state;
    private PlayableLevel? _level;
    private string? _problem;

    public GenerationJob(int seed, int levelNumber)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(levelNumber, 1);
        Seed = seed;
        LevelNumber = levelNumber;
    }

    public int Seed { get; }

    public int LevelNumber { get; }

    public GenerationState State
    {
        get
        {
            lock (_gate)
            {
                return _state;
            }
        }
    }

    /// <summary>The proven level once ready.</summary>
    public PlayableLevel? Level
    {
        get
        {
            lock (_gate)
            {
                return _level;
            }
        }
    }

    /// <summary>Why no level came, once failed.</summary>
    public string? Problem
    {
        get
        {
            lock (_gate)
            {
                return _problem;
            }
        }
    }

    /// <summary>The maker proved <paramref name="level"/>: it must be the level asked for. False once finished.</summary>
    public bool Complete(PlayableLevel level)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (level.Seed != Seed || level.LevelNumber != LevelNumber)
        {
            throw new ArgumentException($"The level is seed {level.Seed} at {level.LevelNumber}, not the seed {Seed} at {LevelNumber} asked for.", nameof(level));
        }
        lock (_gate)
        {
            if (_state != GenerationState.Pending)
            {
                return false;
            }
            _level = level;
            _state = GenerationState.Ready;
            return true;
        }
    }

    /// <summary>The maker gave up. False once finished.</summary>
    public bool Fail(string problem)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(problem);
        lock (_gate)
        {
            if (_state != GenerationState.Pending)
            {
                return false;
            }
            _problem = problem;
            _state = GenerationState.Failed;
            return true;
        }
    }
}
