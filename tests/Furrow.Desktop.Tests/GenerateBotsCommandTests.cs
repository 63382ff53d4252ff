/*
 * Runs the bot generator on a temporary copy of the catalogue and compares the file before and
 * after. Run puts the temporary paths into a command line, sends it through the real option parser
 * and returns the exit code with both outputs; one test starts the program itself instead.
 * Accepted commands must change the chosen bot lists and nothing else, and give the same bots for
 * the same seed. Refused ones must print one error, exit with 2 and leave the catalogue byte for
 * byte as it was.
 */
using System.Text.RegularExpressions;
using Furrow.Desktop.CommandLine;
using Furrow.Desktop.Tools;
using Furrow.Game.Tools;
using Furrow.Platform.Scenes.Serialization;

namespace Furrow.Desktop.Tests;

/// <summary>--generate-bots on a copy of the shipped catalogue: bots written, the rest kept, bad inputs refused untouched.</summary>
public sealed partial class GenerateBotsCommandTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "furrow-bots-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Holds the catalogue scene and no level files, which is enough for times given in seconds or
    /// as multiples of par.
    /// </summary>
    private readonly string _content;
    private readonly string _catalogue;
    private readonly string _names;

    public GenerateBotsCommandTests()
    {
        _content = Path.Combine(_folder, "content");
        Directory.CreateDirectory(Path.Combine(_content, "scenes"));
        _catalogue = Path.Combine(_content, "scenes", "Game.json");
        File.Copy(Path.Combine(ContentLibrary.DefaultRootFolder, "scenes", "Game.json"), _catalogue);
        _names = Path.Combine(_folder, "names.json");
        // Six different names. The tests lean on that number: --count 6 just fits and --count 7 is
        // refused.
        File.WriteAllText(_names, """{"Names": ["Ann", "Bob", "Cid", "Dee", "Eve", "Fay"]}""");
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Matches one whole bot list, from its key to the first closing bracket, so the bots
    /// themselves must hold no arrays. The matches come in file order, which lets a test use the
    /// entry number as an index.
    /// </summary>
    [GeneratedRegex(@"""fakePlayerScores"": \[[^\]]*\]")]
    private static partial Regex BotLists();

    /// <summary>
    /// NAMES and CONTENT in the text stand for the temporary paths. They are filled in before the
    /// split at spaces, so neither path may contain a space.
    /// </summary>
    private (int Code, string Output, string Error) Run(string args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var parts = args.Replace("NAMES", _names, StringComparison.Ordinal).Replace("CONTENT", _content, StringComparison.Ordinal)
            .Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // Options that do not ask for bots would go on to start the game; throwing there makes
        // such a slip fail the test instead of opening a window.
        var code = DesktopCommandLine.Run(parts, o => o.GenerateBots is not null ? GenerateBotsCommand.Run(o, output, error) : throw new InvalidOperationException("The game would have started."), output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void Bots_around_each_entrys_par_are_written_to_the_chosen_entries_and_nothing_else_changes()
    {
        var before = File.ReadAllText(_catalogue);
        var old = CatalogueBotsFile.Read(_catalogue);

        var (code, output, error) = Run("--generate-bots NAMES --min-time 0.8x --max-time 3x --count 6 --entries 1-2 --content CONTENT --seed 5");

        Assert.Equal((0, string.Empty), (code, error));
        // The loading line is expected once for each of the two chosen entries. Multiline lets ^
        // and $ match at line ends instead of the ends of the whole output.
        Assert.Equal(2, Regex.Matches(output, "^6 Names Loaded$", RegexOptions.Multiline).Count);
        Assert.Contains($"wrote 2 bot lists to {_catalogue}", output, StringComparison.Ordinal);
        var after = File.ReadAllText(_catalogue);
        // With each bot list replaced by the same marker on both sides, the rest must be equal
        // character for character, spacing included.
        Assert.Equal(BotLists().Replace(before, "<bots>"), BotLists().Replace(after, "<bots>"));
        var file = CatalogueBotsFile.Read(_catalogue);
        // --entries 1-2 counts from 0 and includes both ends, so entries 0 and 3 are the untouched
        // neighbours.
        Assert.Equal(old.BotCountOf(0), file.BotCountOf(0));
        Assert.Equal(6, file.BotCountOf(1));
        Assert.Equal(6, file.BotCountOf(2));
        Assert.Equal(old.BotCountOf(3), file.BotCountOf(3));
        // No temporary file may be left beside the catalogue.
        Assert.DoesNotContain(".tmp", string.Join(",", Directory.GetFiles(Path.Combine(_content, "scenes"))), StringComparison.Ordinal);

        // The same seed writes the same file again.
        Assert.Equal(0, Run("--generate-bots NAMES --min-time 0.8x --max-time 3x --count 6 --entries 1-2 --content CONTENT --seed 5").Code);
        // The second run starts from a file that already has the new bots, so equal text also
        // shows that lists are replaced and not added to.
        Assert.Equal(after, File.ReadAllText(_catalogue));
    }

    [Fact]
    public void Times_stay_inside_the_range_of_each_entry()
    {
        var (code, output, _) = Run("--generate-bots NAMES --min-time 0.8x --max-time 3x --count 6 --content CONTENT");

        Assert.Equal(0, code);
        var file = CatalogueBotsFile.Read(_catalogue);
        // The figures are printed with one decimal, hence the margin of 0.05. With a par of 7.0 s,
        // 0.8x and 3x give 5.6 to 21 s, and 5.55 to 21.05 is accepted.
        foreach (Match line in Regex.Matches(output, @"^entry (\d+) \(par ([\d.]+)s\): 6 bots from ([\d.]+)s to ([\d.]+)s$", RegexOptions.Multiline))
        {
            var par = float.Parse(line.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange(float.Parse(line.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture), 0.8f * par - 0.05f, 3f * par + 0.05f);
            Assert.InRange(float.Parse(line.Groups[4].Value, System.Globalization.CultureInfo.InvariantCulture), 0.8f * par - 0.05f, 3f * par + 0.05f);
        }
        // Without --entries the whole catalogue is done, so there must be as many entry lines as
        // entries.
        Assert.Equal(file.Count, Regex.Matches(output, "^entry ", RegexOptions.Multiline).Count);
    }

    /// <summary>
    /// Each row holds the arguments, a part of the expected error, and the text for the names file,
    /// or null to keep the six names. Limits of different kinds can be compared only per entry:
    /// with a par of 7.0 s, 2x is 14 s, so a minimum of 20 is above it for entry 0, while 9 against
    /// 5 is wrong for any entry.
    /// </summary>
    public static TheoryData<string, string, string?> BadInputs => new()
    {
        { "--generate-bots /no/such/names.json --min-time 5 --max-time 9 --count 3 --content CONTENT", "'/no/such/names.json': no such file", null },
        { "--generate-bots NAMES --min-time 5 --max-time 9 --count 3 --content CONTENT", "line 1, column 12: not valid JSON: ", "{\"Names\": [" },
        { "--generate-bots NAMES --min-time 5 --max-time 9 --count 3 --content CONTENT", "no \"Names\" key", "{\"names\": [\"Ann\"]}" },
        { "--generate-bots NAMES --min-time 5 --max-time 9 --count 3 --content CONTENT", "\"Names\" is empty", "{\"Names\": []}" },
        { "--generate-bots NAMES --min-time soon --max-time 9 --count 3 --content CONTENT", "--min-time needs seconds (like 12.5), a multiple of the par time (like 0.8x) or of the designed route's time (like 1.05r), got 'soon'.", null },
        { "--generate-bots NAMES --min-time 0.9r --max-time 2r --count 3 --content CONTENT", "--min-time 0.9r would make bots faster than the designed route; give 1r or more.", null },
        { "--generate-bots NAMES --min-time 5 --max-time -9 --count 3 --content CONTENT", "--max-time must be between 0 and 100000", null },
        { "--generate-bots NAMES --min-time 5 --max-time 9 --count -1 --content CONTENT", "--count must be between 1 and 10000, got -1.", null },
        { "--generate-bots NAMES --min-time 5 --max-time 9 --count 0 --content CONTENT", "--count must be between 1 and 10000, got 0.", null },
        { "--generate-bots NAMES --min-time 5 --max-time 9 --count many --content CONTENT", "--count needs a whole number, got 'many'.", null },
        { "--generate-bots NAMES --min-time 9 --max-time 5 --count 3 --content CONTENT", "--min-time 9 is above --max-time 5.", null },
        { "--generate-bots NAMES --min-time 20 --max-time 2x --count 3 --content CONTENT", "--min-time 20 is above --max-time 2x for entry 0 (par 7.0s).", null },
        { "--generate-bots NAMES --min-time 5 --max-time 9 --count 7 --content CONTENT", "--count 7 is more bots than the 6 different names in", null },
        { "--generate-bots NAMES --min-time 5 --max-time 9 --count 3 --content CONTENT", "--count 3 is more bots than the 2 different names in", "{\"Names\": [\"Ann\", \"Ann\", \"Ann\", \"Bob\", \"Bob\"]}" },
        { "--generate-bots NAMES --min-time 5 --max-time 9 --count 3 --entries 2-999 --content CONTENT", "--entries 2-999: the catalogue has entries 0 to", null },
        { "--generate-bots NAMES --min-time 5 --max-time 9 --count 3 --entries 4-2 --content CONTENT", "the range ends before it starts", null },
        { "--generate-bots NAMES --min-time 5 --max-time 9 --count 3 --entries some --content CONTENT", "--entries needs 'all'", null },
        { "--generate-bots NAMES --min-time 5 --max-time 9 --content CONTENT", "--generate-bots needs --min-time, --max-time and --count.", null },
        { "--min-time 5 --max-time 9 --count 3", "--min-time, --max-time, --count and --entries belong to --generate-bots", null },
        { "--generate-bots NAMES --min-time 5 --max-time 9 --count 3 --level 2 --content CONTENT", "--generate-bots rewrites the catalogue and exits", null },
    };

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void A_bad_input_gives_one_error_exits_2_and_changes_nothing(string args, string message, string? namesText)
    {
        if (namesText is not null)
        {
            File.WriteAllText(_names, namesText);
        }
        // Taken as bytes, so a change of encoding or line endings would show up too.
        var before = File.ReadAllBytes(_catalogue);

        var (code, output, error) = Run(args);

        Assert.Equal(2, code);
        Assert.StartsWith("error: ", error, StringComparison.Ordinal);
        Assert.Contains(message.Replace("NAMES", _names, StringComparison.Ordinal), error, StringComparison.Ordinal);
        // One line in all: a bad input must not set off a series of errors.
        Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Refuses an error that ends in two full stops, as happens when one is added to a text
        // that already has its own.
        Assert.DoesNotMatch(@"\.\.\s*$", error);
        Assert.DoesNotContain("wrote", output, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(_catalogue));
    }

    [Fact]
    public void A_catalogue_that_does_not_parse_is_refused_and_kept_as_it_was()
    {
        // One extra opening bracket leaves the JSON unbalanced, so parsing fails while the rest of
        // the text stays as it was.
        var broken = File.ReadAllText(_catalogue).Replace("\"Levels\": [", "\"Levels\": [[", StringComparison.Ordinal);
        File.WriteAllText(_catalogue, broken);

        var (code, _, error) = Run("--generate-bots NAMES --min-time 5 --max-time 9 --count 3 --content CONTENT");

        Assert.Equal(2, code);
        // The error names the catalogue and a line in it, which tells it apart from an error in
        // the names file.
        Assert.StartsWith($"error: {_catalogue}: line ", error, StringComparison.Ordinal);
        Assert.Equal(broken, File.ReadAllText(_catalogue));
    }

    [Fact]
    public void The_program_runs_the_command_and_help_lists_it()
    {
        // Starts the real program, so this also covers the way from its entry point to the
        // command, which Run goes around.
        var result = ProgramRunner.Run(["--generate-bots", _names, "--min-time", "1x", "--max-time", "2x", "--count", "2", "--entries", "0", "--content", _content]);
        var help = ProgramRunner.Run(["--help"]);

        Assert.Equal(0, result.ExitCode);
        Assert.Contains($"wrote 1 bot lists to {_catalogue}", result.Output, StringComparison.Ordinal);
        // The bot count is read from the file, as the output alone would not prove that anything
        // was written.
        Assert.Equal(2, CatalogueBotsFile.Read(_catalogue).BotCountOf(0));
        Assert.Contains("--generate-bots", help.Output, StringComparison.Ordinal);
        Assert.Contains("--min-time", help.Output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("file")]
    [InlineData("folder")]
    public void A_read_only_catalogue_or_folder_is_refused_with_exit_2_and_kept_as_it_was(string what)
    {
        // Unix file modes do not exist on Windows and setting one throws there, so the test ends
        // early and checks nothing.
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        var before = File.ReadAllBytes(_catalogue);
        var folder = Path.GetDirectoryName(_catalogue)!;
        // One row protects the file itself, the other the folder that holds it.
        var target = what == "file" ? _catalogue : folder;
        var mode = File.GetUnixFileMode(target);
        // Clears the write bits for owner, group and others and keeps the rest: 644 becomes 444,
        // and 755 becomes 555. Root may write regardless of these bits, so under root a refusal
        // has to come from looking at the mode.
        File.SetUnixFileMode(target, mode & ~(UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite));
        try
        {
            var (code, output, error) = Run("--generate-bots NAMES --min-time 5 --max-time 9 --count 3 --content CONTENT");

            Assert.Equal(2, code);
            Assert.Contains("read-only", Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
            Assert.DoesNotContain("wrote", output, StringComparison.Ordinal);
            Assert.Equal(before, File.ReadAllBytes(_catalogue));
            // The command must not get its way by lifting the protection, so the mode is compared
            // as well as the content.
            Assert.Equal(mode & ~(UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite), File.GetUnixFileMode(target));
        }
        finally
        {
            // Put back even after a failed assertion: files cannot normally be deleted from a
            // folder without write permission, and Dispose has to do that.
            File.SetUnixFileMode(target, mode);
        }
    }

    [Fact]
    public void Each_entry_draws_its_own_bots_whether_generated_alone_or_with_the_rest()
    {
        // Reads the file anew on each call and takes the list at the entry's position, so it shows
        // the result of the latest run.
        string BotsOf(int entry) => BotLists().Matches(File.ReadAllText(_catalogue))[entry].Value;

        Assert.Equal(0, Run("--generate-bots NAMES --min-time 5 --max-time 9 --count 3 --entries 0-1 --content CONTENT --seed 1").Code);
        // Kept now because the run over all four entries below writes these lists again.
        var first = (BotsOf(0), BotsOf(1));
        Assert.Equal(0, Run("--generate-bots NAMES --min-time 5 --max-time 9 --count 3 --entries 2-3 --content CONTENT --seed 1").Code);
        var next = (BotsOf(2), BotsOf(3));
        Assert.Equal(0, Run("--generate-bots NAMES --min-time 5 --max-time 9 --count 3 --entries 0-3 --content CONTENT --seed 1").Code);

        // Entries 2 and 3 are not entries 0 and 1 again, and a run over all four gives each the same bots.
        Assert.NotEqual(first.Item1, next.Item1);
        // Drawing from the seed alone would give entry 3 the bots of entry 1, since each is the
        // second entry of its run; the entry number has to count too.
        Assert.NotEqual(first.Item2, next.Item2);
        Assert.Equal((first, next), ((BotsOf(0), BotsOf(1)), (BotsOf(2), BotsOf(3))));
    }

    [Fact]
    public void Bots_timed_from_the_measured_designed_route_are_never_faster_than_it()
    {
        // Measuring a route means playing the level, so this test needs the full content and not
        // the catalogue alone.
        var full = Path.Combine(_folder, "full");
        CopyFolder(ContentLibrary.DefaultRootFolder, full);
        // With humanRuns at 0 just the designed route is asked for. Value throws if no route time
        // came back, which fails the test before any bots are made.
        var route = new LevelCheck(full, humanRuns: 0).CheckLevel(0).RouteTime!.Value;

        var output = new StringWriter();
        var error = new StringWriter();
        // Called directly because Run fills in the small content folder, which has no levels to
        // measure.
        var code = DesktopCommandLine.Run(["--generate-bots", _names, "--min-time", "1r", "--max-time", "1.5r", "--count", "5", "--entries", "0", "--content", full],
            o => GenerateBotsCommand.Run(o, output, error), output, error);

        Assert.Equal((0, string.Empty), (code, error.ToString()));
        Assert.Contains(FormattableString.Invariant($"route {route:0.0}s"), output.ToString(), StringComparison.Ordinal);
        // Takes entry 0's list and reads the number after each "time" key, with a decimal point
        // whatever the machine's culture.
        var times = Regex.Matches(BotLists().Matches(File.ReadAllText(Path.Combine(full, "scenes", "Game.json")))[0].Value, @"""time"": ([\d.]+)")
            .Select(m => float.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(5, times.Count);
        // The lower bound has no margin: a bot must not beat the route even by a rounding error.
        // The upper one allows 0.0001 for rounding, so a route of 10 s accepts 10 to 15.0001 s.
        Assert.All(times, t => Assert.InRange(t, route, (1.5f * route) + 1e-4f));
    }

    /// <summary>
    /// All subfolders are made before any file is copied, since File.Copy does not create them. The
    /// root is made separately, in case there are no subfolders to bring it into being.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }
}
