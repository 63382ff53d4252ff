using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Furrow.Game.Leaderboards;

namespace Furrow.Game.Generation;

/// <summary>
/// Reads back what a generated level file says about itself: the scene it stands for (its catalogue
/// position is that scene's first variant) and the par and bots of the catalogue entry in its header.
/// </summary>
public static partial class GeneratedLevelFile
{
    /// <summary>How the header line holding the level's catalogue entry begins; the entry's JSON follows on that line.</summary>
    public const string EntryPrefix = "// Catalogue entry: ";

    [GeneratedRegex("^" + EntryPrefix + "\\{\"BestScore\": ([0-9]+(?:\\.[0-9]+)?)", RegexOptions.Multiline)]
    private static partial Regex EntryPattern();

    [GeneratedRegex("\"scene\": \"Level ([0-9]{1,5})\"")]
    private static partial Regex ScenePattern();

    /// <returns>Null when the text reads; else what is missing.</returns>
    public static string? TryRead(string text, out string sceneName, out int position, out float par)
    {
        ArgumentNullException.ThrowIfNull(text);
        sceneName = string.Empty;
        position = -1;
        par = 0f;
        var scene = ScenePattern().Match(text);
        if (!scene.Success)
        {
            return "it names no scene \"Level N\"";
        }
        var entry = EntryPattern().Match(text);
        if (!entry.Success)
        {
            return "its header holds no \"// Catalogue entry: {\"BestScore\": ...\" line";
        }
        var number = int.Parse(scene.Groups[1].Value, CultureInfo.InvariantCulture);
        if (number < 1)
        {
            return "its scene number is below 1";
        }
        sceneName = "Level " + number.ToString(CultureInfo.InvariantCulture);
        position = (number - 1) * 2;
        par = float.Parse(entry.Groups[1].Value, CultureInfo.InvariantCulture);
        return null;
    }

    /// <summary>The bots of the header's catalogue entry, in ascending time.</summary>
    /// <returns>Null when they read; else what is wrong.</returns>
    public static string? TryReadBots(string text, out List<FakePlayer> bots)
    {
        ArgumentNullException.ThrowIfNull(text);
        bots = new List<FakePlayer>();
        var start = text.IndexOf(EntryPrefix, StringComparison.Ordinal);
        var end = start < 0 ? -1 : text.IndexOf('\n', start);
        if (start < 0 || end < 0)
        {
            return "its header holds no catalogue entry";
        }
        try
        {
            using var doc = JsonDocument.Parse(text[(start + EntryPrefix.Length)..end]);
            if (doc.RootElement.TryGetProperty("fakePlayerScores", out var list) && list.ValueKind == JsonValueKind.Array)
            {
                foreach (var bot in list.EnumerateArray())
                {
                    var name = bot.GetProperty("Name").GetString() ?? string.Empty;
                    var time = bot.GetProperty("time").GetSingle();
                    if (name.Length == 0 || !float.IsFinite(time) || time < 0f)
                    {
                        return "a bot of its catalogue entry has no name or no time";
                    }
                    bots.Add(new FakePlayer(name, time));
                }
            }
            bots.Sort(FakePlayerComparable.Instance);
            return null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            return "its catalogue entry is not the entry's JSON: " + e.Message;
        }
    }
}
