using Furrow.Game.Ui;
using Furrow.Platform.Diagnostics;
using Furrow.Platform.Timing;

namespace Furrow.Game.Flow;

/// <summary>Authoring of the leaderboard's bots (a designer tool; play never calls it).</summary>
public sealed partial class GameManager
{
    /// <summary>
    /// Gives every catalogue entry <paramref name="count"/> bots with times in [<paramref name="minTime"/>,
    /// <paramref name="maxTime"/>]. Returns false, changing nothing, when the names text is missing or
    /// holds fewer names than <paramref name="count"/>.
    /// </summary>
    public bool GenerateAllRandomPlayers(float minTime, float maxTime, string? namesText, int count) =>
        GenerateAllRandomPlayers(Levels, _ => (minTime, maxTime), namesText, count, World.Random, World.Log);

    /// <summary>
    /// The same over <paramref name="entries"/>, each with its own time range (for example around its par).
    /// The names are checked before any entry changes, so a refusal leaves every entry as it was.
    /// </summary>
    /// <exception cref="FormatException">The names text is not the names object.</exception>
    public static bool GenerateAllRandomPlayers(
        IReadOnlyList<LevelInfo> entries,
        Func<LevelInfo, (float Min, float Max)> times,
        string? namesText,
        int count,
        GameRandom random,
        Log log)
    {
        ArgumentNullException.ThrowIfNull(entries);
        ArgumentNullException.ThrowIfNull(times);
        ArgumentNullException.ThrowIfNull(random);
        ArgumentNullException.ThrowIfNull(log);
        if (namesText is null)
        {
            log.Warning("Names Text missing");
            return false;
        }
        var available = BotsNames.Parse(namesText).Names.Length;
        if (count > available)
        {
            log.Warning($"{count} bots asked for but the names text holds {available} names; no entry was changed");
            return false;
        }
        foreach (var entry in entries)
        {
            var (min, max) = times(entry);
            entry.GenerateRandomPlayers(min, max, namesText, count, random, log);
        }
        return true;
    }
}
