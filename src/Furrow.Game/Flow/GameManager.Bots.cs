using Furrow.Game.Leaderboards;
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
    /// <exception cref="ArgumentOutOfRangeException">An entry's time range is empty or not a range of seconds.</exception>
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
        var available = BotsNames.Parse(namesText).DistinctCount;
        if (count > available)
        {
            log.Warning($"{count} bots asked for but the names text holds {available} different names; no entry was changed");
            return false;
        }
        var ranges = new (float Min, float Max)[entries.Count];
        for (var i = 0; i < entries.Count; i++)
        {
            ranges[i] = times(entries[i]);
            if (!float.IsFinite(ranges[i].Min) || !float.IsFinite(ranges[i].Max) || ranges[i].Min < 0f || ranges[i].Min > ranges[i].Max)
            {
                throw new ArgumentOutOfRangeException(nameof(times), $"Entry {i}: bot times run from a minimum to a maximum of zero or more seconds, not {ranges[i].Min} to {ranges[i].Max}; no entry was changed.");
            }
        }
        for (var i = 0; i < entries.Count; i++)
        {
            entries[i].GenerateRandomPlayers(ranges[i].Min, ranges[i].Max, namesText, count, random, log);
        }
        return true;
    }
}
