using Furrow.Game.Flow;
using Furrow.Game.Generation;
using Furrow.Game.Tools;

namespace Furrow.Game.Endless;

/// <summary>
/// Levels made in this process, before the game's world starts (headless runs and tests). The generator's
/// check plays each candidate in worlds of its own and the game's singletons allow one running game at a
/// time, so nothing can be made here while a game plays: <see cref="Prepare"/> makes the levels a run will
/// ask for, and a request for one not prepared fails. <see cref="HoldBack"/> keeps requests pending until
/// <see cref="Release"/>, as a slow maker would.
/// </summary>
public sealed class InProcessLevelGeneration : ILevelGeneration
{
    private readonly string _contentRoot;
    private readonly int _humanRuns;
    private readonly Dictionary<(int Seed, int Number), PlayableLevel> _prepared = new();
    private readonly Dictionary<(int Seed, int Number), GenerationJob> _jobs = new();

    /// <param name="humanRuns">Human-model runs of each check (0: the exact route and the traps alone).</param>
    public InProcessLevelGeneration(string contentRoot, int humanRuns = HumanModel.DefaultRuns)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(contentRoot);
        _contentRoot = contentRoot;
        _humanRuns = humanRuns;
    }

    /// <summary>Requests stay pending while set.</summary>
    public bool HoldBack { get; set; }

    /// <summary>Every request in the order asked (the tests read what the game asked for).</summary>
    public List<(int Seed, int LevelNumber)> Requests { get; } = new();

    /// <summary>Makes and keeps the level of <paramref name="seed"/> at <paramref name="levelNumber"/>; null when no candidate passed.</summary>
    /// <exception cref="InvalidOperationException">A game is running in this process.</exception>
    public PlayableLevel? Prepare(int seed, int levelNumber)
    {
        if (GameManager.Instance is not null)
        {
            throw new InvalidOperationException("Levels are made in this process only while no game runs: the check's worlds would take over the game's singletons.");
        }
        if (_prepared.TryGetValue((seed, levelNumber), out var known))
        {
            return known;
        }
        using var generator = new LevelGenerator(_contentRoot, _humanRuns);
        if (generator.Generate(seed, levelNumber) is not { } kept)
        {
            return null;
        }
        var level = PlayableLevel.Of(kept);
        _prepared[(seed, levelNumber)] = level;
        return level;
    }

    /// <summary>Adds a level made elsewhere (another harness's <see cref="Prepare"/>).</summary>
    public void Add(PlayableLevel level)
    {
        ArgumentNullException.ThrowIfNull(level);
        _prepared[(level.Seed, level.LevelNumber)] = level;
    }

    public GenerationJob Request(int seed, int levelNumber)
    {
        Requests.Add((seed, levelNumber));
        if (_jobs.TryGetValue((seed, levelNumber), out var job) && job.State != GenerationState.Failed)
        {
            return job;
        }
        job = new GenerationJob(seed, levelNumber);
        _jobs[(seed, levelNumber)] = job;
        if (!HoldBack)
        {
            Finish(job);
        }
        return job;
    }

    /// <summary>Finishes every pending request and stops holding them back.</summary>
    public void Release()
    {
        HoldBack = false;
        foreach (var job in _jobs.Values)
        {
            Finish(job);
        }
    }

    private void Finish(GenerationJob job)
    {
        if (job.State != GenerationState.Pending)
        {
            return;
        }
        if (_prepared.TryGetValue((job.Seed, job.LevelNumber), out var level))
        {
            job.Complete(level);
        }
        else
        {
            job.Fail($"seed {job.Seed} at level number {job.LevelNumber} was not made before the game started");
        }
    }
}
