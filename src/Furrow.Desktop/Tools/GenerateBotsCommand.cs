/*
 * Rewrites the bot lists of chosen catalogue entries in the scene file. Run reads the names and
 * the catalogue, checks the request against both, and has GameManager fill one temporary LevelInfo
 * per entry. The filled lists are then keyed by catalogue position, merged into new file bytes,
 * parsed back as a check and written over the file. Refusals up to and including generation go
 * through Fail and its usage code; a failed read-back or write returns 1.
 */
using System.Globalization;
using Furrow.Desktop.CommandLine;
using Furrow.Game.Flow;
using Furrow.Game.Tools;
using Furrow.Game.Ui;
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
        // Only the default path, relative to the current directory, is tested here, to suggest
        // where to run from. With --content given, a missing file is left for
        // CatalogueBotsFile.Read to meet.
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
            // This catch must come before the next one, because FileNotFoundException is itself an
            // IOException.
            return Fail($"--generate-bots '{request.NamesPath}': no such file.");
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            return Fail($"--generate-bots '{request.NamesPath}': {e.Message}.");
        }
        int nameCount;
        try
        {
            // Parsed here only for the number of names; the generator gets the raw text.
            nameCount = BotsNames.Parse(namesText).Names.Length;
        }
        catch (FormatException e)
        {
            return Fail($"--generate-bots '{request.NamesPath}': {e.Message}.");
        }

        CatalogueBotsFile catalogue;
        try
        {
            catalogue = CatalogueBotsFile.Read(cataloguePath);
        }
        catch (CatalogueFileException e)
        {
            return Fail(e.Message + ".");
        }
        if (catalogue.Count == 0)
        {
            return Fail($"{cataloguePath}: the catalogue holds no entry.");
        }
        var first = request.Entries.First;
        var last = request.Entries.LastFor(catalogue.Count);
        // Checking the end is enough, because a parsed range never starts after it. With 5
        // entries, "3-7" is refused while an open range ends at 4.
        if (last >= catalogue.Count)
        {
            return Fail($"--entries {request.Entries}: the catalogue has entries 0 to {catalogue.Count - 1}.");
        }
        // The limit is per entry, not for the whole run: 10 names are enough for 10 bots in each
        // of three entries.
        if (request.Count > nameCount)
        {
            return Fail($"--count {request.Count} is more bots than the {nameCount} names in '{request.NamesPath}' (a level never gives one name twice); nothing was changed.");
        }

        var entries = new List<LevelInfo>();
        for (var i = first; i <= last; i++)
        {
            var par = catalogue.ParOf(i);
            // The bounds are compared per entry because seconds and par multiples can be mixed: a
            // minimum of 30 with a maximum of 0.8x passes at par 40 (32) but fails at par 30 (24).
            var (min, max) = (request.MinTime.For(par), request.MaxTime.For(par));
            if (min > max)
            {
                return Fail($"--min-time {request.MinTime} is above --max-time {request.MaxTime} for entry {i} (par {Seconds(par)}).");
            }
            // BestScore carries the par time, which the callback passed to the generator reads
            // back to work out the same bounds.
            entries.Add(new LevelInfo { BestScore = par });
        }

        var log = new Log();
        log.AddSink(new ConsoleLogSink(output));
        var done = GameManager.GenerateAllRandomPlayers(
            entries, e => (request.MinTime.For(e.BestScore), request.MaxTime.For(e.BestScore)), namesText, request.Count, new GameRandom(options.Seed), log);
        if (!done)
        {
            return Fail("no bot list was generated; nothing was changed.");
        }

        var bots = new Dictionary<int, FakePlayer[]>();
        for (var i = 0; i < entries.Count; i++)
        {
            // The entries list starts at zero whatever the range, so first is added back: for
            // range 2-4, entries[0] belongs to position 2.
            bots[first + i] = entries[i].fakePlayerScores;
        }
        var bytes = catalogue.WithBots(bots);
        try
        {
            // The new file must read back as the same catalogue with the new lists before it replaces the old.
            var check = CatalogueBotsFile.Parse(cataloguePath, bytes);
            // A changed count is thrown so that it shares the catch below with a parse failure;
            // both return before the write.
            if (check.Count != catalogue.Count)
            {
                throw new CatalogueFileException("the rewritten catalogue lost entries");
            }
        }
        catch (CatalogueFileException e)
        {
            error.WriteLine($"error: {cataloguePath} was not changed: {e.Message}.");
            return 1;
        }
        try
        {
            // This is the only write to the catalogue, so each earlier return leaves the file
            // untouched.
            Furrow.Platform.Storage.SafeFile.WriteAtomically(cataloguePath, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"error: {cataloguePath} could not be written ({e.Message}); it was not changed.");
            return 1;
        }
        for (var i = 0; i < entries.Count; i++)
        {
            var list = entries[i].fakePlayerScores;
            // The span is read from the two ends of the list, so it relies on the list being in
            // time order. An empty list has no ends to index and gets its own wording.
            var range = list.Length == 0 ? "no bots" : $"{list.Length} bots from {Seconds(list[0].time)} to {Seconds(list[^1].time)}";
            output.WriteLine($"entry {first + i} (par {Seconds(entries[i].BestScore)}): {range}");
        }
        output.WriteLine($"wrote {entries.Count} bot lists to {cataloguePath}");
        return 0;
    }

    private static string Seconds(float time) => time.ToString("0.0", CultureInfo.InvariantCulture) + "s";
}
