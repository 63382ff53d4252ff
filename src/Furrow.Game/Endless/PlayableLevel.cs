using Furrow.Game.Generation;
using Furrow.Game.Leaderboards;

namespace Furrow.Game.Endless;

/// <summary>
/// A generated level the level check proved, as the game plays it: the scene text (one variant, loaded in
/// place of the scene of its band's catalogue position), the par set from its measured route and its bots.
/// </summary>
public sealed record PlayableLevel(int Seed, int LevelNumber, int Position, string SceneName, string SceneText, float Par, IReadOnlyList<FakePlayer> Bots)
{
    public static PlayableLevel Of(GeneratedLevel level)
    {
        ArgumentNullException.ThrowIfNull(level);
        return new PlayableLevel(level.Seed, level.LevelNumber, level.Position, level.SceneName, level.SceneText, level.Par, level.Bots);
    }

    /// <summary>
    /// Reads a level file written by <c>--generate-level</c> for <paramref name="seed"/> at
    /// <paramref name="levelNumber"/>: null with <paramref name="problem"/> saying what is wrong when the text
    /// is not such a file, or is one made for another level number's band.
    /// </summary>
    public static PlayableLevel? Read(string text, int seed, int levelNumber, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(text);
        problem = GeneratedLevelFile.TryRead(text, out var sceneName, out var position, out var par);
        if (problem is not null)
        {
            return null;
        }
        if (position != LevelGenerator.PositionFor(levelNumber))
        {
            problem = $"it stands for position {position}, not {LevelGenerator.PositionFor(levelNumber)} of level number {levelNumber}";
            return null;
        }
        if (!float.IsFinite(par) || par <= 0f)
        {
            problem = "its par is not a time above 0";
            return null;
        }
        problem = GeneratedLevelFile.TryReadBots(text, out var bots);
        return problem is null ? new PlayableLevel(seed, levelNumber, position, sceneName, text, par, bots) : null;
    }
}
