using Furrow.Game.Endless;
using Furrow.Platform.Scenes.Serialization;

namespace Furrow.Game.Tests.Endless;

/// <summary>
/// Endless levels 1 to 3 and one daily level, made once for the endless tests before any game runs (on their
/// exact routes and traps: the human model's runs are the generator tests' business).
/// </summary>
public sealed class EndlessLevels
{
    public static readonly DateOnly Day = new(2027, 1, 4);

    public EndlessLevels()
    {
        var maker = new InProcessLevelGeneration(ContentLibrary.DefaultRootFolder, humanRuns: 0);
        for (var n = 1; n <= 3; n++)
        {
            Levels.Add(maker.Prepare(EndlessSeeds.SeedOf(n), n) ?? throw new InvalidOperationException($"No endless {n}."));
        }
        Daily = maker.Prepare(EndlessSeeds.DailySeed(Day), EndlessSeeds.DailyLevelNumber(Day)) ?? throw new InvalidOperationException("No daily level.");
        Levels.Add(Daily);
    }

    public List<PlayableLevel> Levels { get; } = new();

    public PlayableLevel Daily { get; }

    /// <summary>A maker that answers with these levels (and fails any other).</summary>
    public InProcessLevelGeneration Maker()
    {
        var maker = new InProcessLevelGeneration(ContentLibrary.DefaultRootFolder, humanRuns: 0);
        foreach (var level in Levels)
        {
            maker.Add(level);
        }
        return maker;
    }
}
