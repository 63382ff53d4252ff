using System.Text.Json;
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
        var bots = ReadBots(text, out problem);
        return bots is null ? null : new PlayableLevel(seed, levelNumber, position, sceneName, text, par, bots);
    }

    // The bots of the header's catalogue entry: {"Name": ..., "time": ...} in ascending time.
    private static List<FakePlayer>? ReadBots(string text, out string? problem)
    {
        problem = null;
        const string Marker = "// Catalogue entry: ";
        var start = text.IndexOf(Marker, StringComparison.Ordinal);
        var end = start < 0 ? -1 : text.IndexOf('\n', start);
        if (start < 0 || end < 0)
        {
            problem = "its header holds no catalogue entry";
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(text[(start + Marker.Length)..end]);
            var bots = new List<FakePlayer>();
            if (doc.RootElement.TryGetProperty("fakePlayerScores", out var list) && list.ValueKind == JsonValueKind.Array)
            {
                foreach (var bot in list.EnumerateArray())
                {
                    var name = bot.GetProperty("Name").GetString() ?? string.Empty;
                    var time = bot.GetProperty("time").GetSingle();
                    if (name.Length == 0 || !float.IsFinite(time) || time < 0f)
                    {
                        problem = "a bot of its catalogue entry has no name or no time";
                        return null;
                    }
                    bots.Add(new FakePlayer(name, time));
                }
            }
            bots.Sort(FakePlayerComparable.Instance);
            return bots;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            problem = "its catalogue entry is not the entry's JSON: " + e.Message;
            return null;
        }
    }
}
