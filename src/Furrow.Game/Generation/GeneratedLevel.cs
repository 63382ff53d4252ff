using Furrow.Game.Leaderboards;

namespace Furrow.Game.Generation;

/// <summary>
/// A generated level the level check passed: its scene text (an ordinary level file of one variant), the
/// catalogue position of its band it was checked at, the par set from its measured route and its bots.
/// </summary>
public sealed record GeneratedLevel(
    int Seed,
    int LevelNumber,
    int KeptSeed,
    int Attempts,
    int Position,
    string SceneName,
    string SceneText,
    float RouteTime,
    float Par,
    IReadOnlyList<FakePlayer> Bots,
    string CheckLine);
