using System.Globalization;
using Furrow.Desktop.CommandLine;
using Furrow.Desktop.Options;
using Furrow.Game.Flow;
using Furrow.Game.Leaderboards;
using Furrow.Game.Tools;
using Furrow.Platform.Diagnostics;
using Furrow.Platform.Storage;
using Furrow.Platform.Timing;

namespace Furrow.Desktop.Tools;

/// <summary>
/// <c>--generate-bots NAMES</c>: the designer's bot authoring. Every chosen catalogue entry of the main
/// scene file gets <c>--count</c> bots named from the names text, with times drawn between
/// <c>--min-time</c> and <c>--max-time</c>; the file is rewritten in place in one step, keeping every
/// other byte. Everything is checked before anything is written: a bad input prints one error line,
/// exits 2 and leaves the file as it was.
/// </summary>
public static class GenerateBotsCommand
{
    /// <summary>A names text is a short list; nothing near this size is one.</summary>
    public const long MaxNamesBytes = 4L * 1024 * 1024;

    public static int Run(DesktopOptions options, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        var request = options.GenerateBots ?? throw new ArgumentException("No --generate-bots request.", nameof(options));
        int Fail(string message)
        {
            error.WriteLine("error: " + message);
            return DesktopCommandLine.UsageError;
        }

        var cataloguePath = options.ContentDirectory is { } content
            ? Path.Combine(content, "scenes", "Game.json")
            : Path.Combine("content", "scenes", "Game.json");
        if (options.ContentDirectory is null && !File.Exists(cataloguePath))
        {
            return Fail($"--generate-bots rewrites the catalogue in content/scenes/Game.json, and there is none under {Directory.GetCurrentDirectory()}; run it from the source tree or give --content DIR.");
        }

        string namesText;
        try
        {
            namesText = SafeFile.ReadText(request.NamesPath, MaxNamesBytes);
        }
        catch (FileNotFoundException)
        {
            return Fail($"--generate-bots '{request.NamesPath}': no such file.");
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            return Fail($"--generate-bots '{request.NamesPath}': {JsonFileError.Sentence(e.Message)}");
        }
        int nameCount;
        try
        {
            // A name given twice names one bot: the count check counts different names.
            nameCount = BotsNames.Parse(namesText).DistinctCount;
        }
        catch (FormatException e)
        {
            return Fail($"--generate-bots '{request.NamesPath}': {JsonFileError.Sentence(e.Message)}");
        }

        CatalogueBotsFile catalogue;
        try
        {
            catalogue = CatalogueBotsFile.Read(cataloguePath);
        }
        catch (CatalogueFileException e)
        {
            return Fail(JsonFileError.Sentence(e.Message));
        }
        if (catalogue.Count == 0)
        {
            return Fail($"{cataloguePath}: the catalogue holds no entry.");
        }
        var first = request.Entries.First;
        var last = request.Entries.LastFor(catalogue.Count);
        if (last >= catalogue.Count)
        {
            return Fail($"--entries {request.Entries}: the catalogue has entries 0 to {catalogue.Count - 1}.");
        }
        if (request.Count > nameCount)
        {
            return Fail($"--count {request.Count} is more bots than the {nameCount} different names in '{request.NamesPath}' (a level never gives one name twice); nothing was changed.");
        }
        if (WriteProblem(cataloguePath) is { } writeProblem)
        {
            return Fail(writeProblem);
        }

        var routes = new Dictionary<int, float>();
        if (request.MinTime.TimesRoute || request.MaxTime.TimesRoute)
        {
            // The designed route's time as the level check measures it: the best a player can reach.
            var root = Path.GetFullPath(Path.GetDirectoryName(Path.GetDirectoryName(Path.GetFullPath(cataloguePath)))!);
            var check = new LevelCheck(root, options.Seed, humanRuns: 0);
            for (var i = first; i <= last; i++)
            {
                var result = check.CheckLevel(i);
                if (result.RouteTime is not { } route)
                {
                    return Fail($"entry {i}: its designed route's time could not be measured ({result.Line}); nothing was changed.");
                }
                routes[i] = route;
            }
        }

        var entries = new List<LevelInfo>();
        var ranges = new List<(float Min, float Max)>();
        for (var i = first; i <= last; i++)
        {
            var par = catalogue.ParOf(i);
            var route = routes.GetValueOrDefault(i);
            var (min, max) = (request.MinTime.For(par, route), request.MaxTime.For(par, route));
            if (min > max)
            {
                return Fail($"--min-time {request.MinTime} is above --max-time {request.MaxTime} for entry {i} (par {Seconds(par)}).");
            }
            entries.Add(new LevelInfo { BestScore = par });
            ranges.Add((min, max));
        }

        var log = new Log();
        log.AddSink(new ConsoleLogSink(output));
        for (var i = 0; i < entries.Count; i++)
        {
            // Each entry draws from its own seed: an entry gets the same bots whether it is generated alone or
            // with the rest, and two entries do not share their names. Times spread over the range, so the
            // table reads from a run as good as the route down to a slow one.
            var random = new GameRandom(unchecked((options.Seed * 1_000_003) + first + i));
            if (!entries[i].GenerateRandomPlayers(ranges[i].Min, ranges[i].Max, namesText, request.Count, random, log, spread: true))
            {
                return Fail("no bot list was generated; nothing was changed.");
            }
        }

        var bots = new Dictionary<int, FakePlayer[]>();
        for (var i = 0; i < entries.Count; i++)
        {
            bots[first + i] = entries[i].fakePlayerScores;
        }
        var bytes = catalogue.WithBots(bots);
        try
        {
            // The new file must read back as the same catalogue with the new lists before it replaces the old.
            var check = CatalogueBotsFile.Parse(cataloguePath, bytes);
            if (check.Count != catalogue.Count)
            {
                throw new CatalogueFileException("the rewritten catalogue lost entries");
            }
        }
        catch (CatalogueFileException e)
        {
            error.WriteLine($"error: {cataloguePath} was not changed: {JsonFileError.Sentence(e.Message)}");
            return 1;
        }
        try
        {
            SafeFile.WriteAtomically(cataloguePath, bytes);
        }
        catch (UnauthorizedAccessException e)
        {
            return Fail($"{cataloguePath} could not be written ({e.Message}); it was not changed.");
        }
        catch (IOException e)
        {
            error.WriteLine($"error: {cataloguePath} could not be written ({e.Message}); it was not changed.");
            return 1;
        }
        for (var i = 0; i < entries.Count; i++)
        {
            var list = entries[i].fakePlayerScores;
            var range = list.Length == 0 ? "no bots" : $"{list.Length} bots from {Seconds(list[0].time)} to {Seconds(list[^1].time)}";
            var measured = routes.TryGetValue(first + i, out var time) ? $", route {Seconds(time)}" : string.Empty;
            output.WriteLine($"entry {first + i} (par {Seconds(entries[i].BestScore)}{measured}): {range}");
        }
        output.WriteLine($"wrote {entries.Count} bot lists to {cataloguePath}");
        return 0;
    }

    /// <summary>
    /// Why the catalogue file may not be replaced, as a text editor would warn: the file or its folder is
    /// read-only (by its permission bits, which hold even for a user the system would let write).
    /// </summary>
    private static string? WriteProblem(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return File.GetAttributes(path).HasFlag(FileAttributes.ReadOnly) ? $"{path} is read-only; make it writable to rewrite its bots; nothing was changed." : null;
        }
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        if ((File.GetUnixFileMode(path) & UnixFileMode.UserWrite) == 0)
        {
            return $"{path} is read-only; make it writable to rewrite its bots; nothing was changed.";
        }
        if ((File.GetUnixFileMode(folder) & UnixFileMode.UserWrite) == 0)
        {
            return $"the folder {folder} is read-only, so {path} cannot be replaced; nothing was changed.";
        }
        return null;
    }

    private static string Seconds(float time) => time.ToString("0.0", CultureInfo.InvariantCulture) + "s";
}
