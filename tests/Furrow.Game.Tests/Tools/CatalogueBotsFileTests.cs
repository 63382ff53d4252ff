/*
 * Tests CatalogueBotsFile, which parses the bytes of a scene file and returns new bytes with the
 * bot lists of chosen levels replaced. Parse takes a path, used to name the file in errors, and
 * the content; WithBots takes a map from level index to bots. Results are checked as text, by
 * parsing them again, and by starting a game on the rewritten file. The remaining tests cover
 * layout, line ends and the messages for input that is refused.
 */
using System.Text;
using System.Text.RegularExpressions;
using Furrow.Game.Leaderboards;
using Furrow.Game.Tests.Fixtures;
using Furrow.Game.Tools;
using Furrow.Platform.Scenes.Serialization;
using Furrow.Testing;

namespace Furrow.Game.Tests.Tools;

/// <summary>Rewriting the bot lists of a main scene file: the lists change, every other byte stays.</summary>
public sealed partial class CatalogueBotsFileTests
{
    /// <summary>
    /// The shipped scene is only read here; the test that writes a file does so under a TestContent
    /// root.
    /// </summary>
    private static readonly string ShippedPath = Path.Combine(ContentLibrary.DefaultRootFolder, "scenes", "Game.json");

    // Every bot list cut out, the text as the tool must leave it. Bot names hold no ']'.
    [GeneratedRegex(@"""fakePlayerScores"": \[[^\]]*\]")]
    private static partial Regex BotLists();

    /// <summary>
    /// Each list becomes the same marker, so two texts compare equal only if everything around the
    /// lists matches and the number of lists is unchanged.
    /// </summary>
    private static string WithoutBotLists(string text) => BotLists().Replace(text, "\"fakePlayerScores\": <bots>");

    private static FakePlayer[] Bots(params (string Name, float Time)[] bots) => bots.Select(b => new FakePlayer(b.Name, b.Time)).ToArray();

    [Fact]
    public void New_bot_lists_replace_the_old_ones_and_leave_the_rest_of_the_shipped_file_byte_for_byte()
    {
        var original = File.ReadAllBytes(ShippedPath);
        var file = CatalogueBotsFile.Parse(ShippedPath, original);
        var last = file.Count - 1;
        // The first and last entries are edited to cover both ends of the catalogue. The names
        // test a quote that needs escaping and a letter outside ASCII; levels absent from the map
        // must keep their bots.
        var bots = new Dictionary<int, FakePlayer[]>
        {
            [0] = Bots(("Quote\"Me", 7.5f), ("Zoë", 9f)),
            [last] = Bots(("Solo", 12.25f)),
        };

        var rewritten = file.WithBots(bots);

        var before = Encoding.UTF8.GetString(original);
        var after = Encoding.UTF8.GetString(rewritten);
        Assert.Equal(WithoutBotLists(before), WithoutBotLists(after));
        // The quote is escaped, ë is written as itself, and the whole number 9 becomes 9.0.
        Assert.Contains("""
                          "fakePlayerScores": [
                            {"Name": "Quote\"Me", "time": 7.5},
                            {"Name": "Zoë", "time": 9.0}
                          ],
            """, after, StringComparison.Ordinal);
        var reread = CatalogueBotsFile.Parse(ShippedPath, rewritten);
        Assert.Equal(file.Count, reread.Count);
        Assert.Equal(2, reread.BotCountOf(0));
        Assert.Equal(1, reread.BotCountOf(last));
        // Level 1 was not in the map, so its bot count and par must read the same as before.
        Assert.Equal(file.BotCountOf(1), reread.BotCountOf(1));
        Assert.Equal(file.ParOf(1), reread.ParOf(1));
    }

    [Fact]
    public void The_scene_loader_reads_the_rewritten_catalogue_with_the_new_bots()
    {
        // Declared before the game, so it is disposed after it and the content folder outlives the
        // game reading from it.
        using var content = new TestContent();
        var file = CatalogueBotsFile.Parse(ShippedPath, File.ReadAllBytes(ShippedPath));
        // An empty array clears level 2's list, whereas level 0, missing from the map, keeps its
        // own.
        var bytes = file.WithBots(new Dictionary<int, FakePlayer[]> { [1] = Bots(("Kiri", 6.5f), ("Tova", 8.1f)), [2] = [] });
        var target = Path.Combine(content.Root, "scenes", "Game.json");
        const UnixFileMode mode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead;
        if (!OperatingSystem.IsWindows())
        {
            // The mode is set before the write, so the later check shows that replacing the file
            // keeps its permissions. Unix modes are not supported on Windows, hence the guards.
            File.SetUnixFileMode(target, mode);
        }
        Furrow.Platform.Storage.SafeFile.WriteAtomically(target, bytes);
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(mode, File.GetUnixFileMode(target));
        }

        using var game = GameHarness.Start(contentRoot: content.Root, runToStart: false);

        var levels = game.Manager.Levels;
        Assert.Equal([("Kiri", 6.5f), ("Tova", 8.1f)], levels[1].fakePlayerScores.Select(b => (b.Name, b.time)));
        Assert.Empty(levels[2].fakePlayerScores);
        Assert.Equal(file.BotCountOf(0), levels[0].fakePlayerScores.Length);
        // The atomic write must leave no temporary file beside the scene.
        Assert.Empty(Directory.GetFiles(Path.Combine(content.Root, "scenes"), "*.tmp"));
    }

    /// <summary>
    /// Both entries get the same bot. An existing list or null is replaced where it stands, and a
    /// missing key is added after the entry's last member. Bots are indented two spaces deeper than
    /// the entry's line, and the closing bracket returns to that line's indent.
    /// </summary>
    [Theory]
    // A list written on one line, and comments around it, keep their line and the comment.
    [InlineData("{\"type\": \"GameManager\", \"Levels\": [\n  {\"BestScore\": 4, \"fakePlayerScores\": []},  // first\n  {\"BestScore\": 5}\n]}\n",
        "{\"type\": \"GameManager\", \"Levels\": [\n  {\"BestScore\": 4, \"fakePlayerScores\": [\n    {\"Name\": \"Ann\", \"time\": 4.5}\n  ]},  // first\n  {\"BestScore\": 5, \"fakePlayerScores\": [\n    {\"Name\": \"Ann\", \"time\": 4.5}\n  ]}\n]}\n")]
    // Windows line ends stay Windows line ends; an empty entry gets its list.
    [InlineData("{\"type\": \"GameManager\", \"Levels\": [\r\n  {},\r\n  {\"fakePlayerScores\": null}\r\n]}",
        "{\"type\": \"GameManager\", \"Levels\": [\r\n  {\"fakePlayerScores\": [\r\n    {\"Name\": \"Ann\", \"time\": 4.5}\r\n  ]},\r\n  {\"fakePlayerScores\": [\r\n    {\"Name\": \"Ann\", \"time\": 4.5}\r\n  ]}\r\n]}")]
    public void Lists_take_the_files_own_layout_and_line_ends(string before, string after)
    {
        // A byte order mark is put in front and compared on its own: it must neither upset the
        // parser nor be lost in the rewrite.
        var bom = new byte[] { 0xEF, 0xBB, 0xBF };
        var file = CatalogueBotsFile.Parse("Game.json", [.. bom, .. Encoding.UTF8.GetBytes(before)]);
        var bots = Bots(("Ann", 4.5f));

        var rewritten = file.WithBots(new Dictionary<int, FakePlayer[]> { [0] = bots, [1] = bots });

        Assert.Equal(bom, rewritten[..3]);
        Assert.Equal(after, Encoding.UTF8.GetString(rewritten[3..]));
    }

    /// <summary>
    /// The bracket string is built at run time, which attribute arguments do not allow. With a
    /// depth limit of 256, the 257th bracket is the one reported; 1e999 is valid JSON but too large
    /// for a floating-point number.
    /// </summary>
    public static TheoryData<string, string> Huge => new()
    {
        { new string('[', 300), "Game.json: line 1, column 257: not valid JSON: The maximum configured depth of 256 has been exceeded" },
        { "{\"type\": \"GameManager\", \"Levels\": [{\"BestScore\": 1e999}]}", "Levels[0].BestScore is not a number" },
    };

    [Theory]
    [InlineData("{\"objects\": [", "Game.json: line 1, column 14: not valid JSON: ")]
    [InlineData("{\"objects\":\n  [1 2]}", "Game.json: line 2, column 6: not valid JSON: ")]
    [InlineData("{\"objects\": []}", "no GameManager component")]
    [InlineData("[{\"type\": \"GameManager\", \"Levels\": []}, {\"type\": \"GameManager\", \"Levels\": []}]", "2 GameManager components")]
    [InlineData("{\"type\": \"GameManager\", \"Levels\": {}}", "\"Levels\" must be a list")]
    [InlineData("{\"type\": \"GameManager\", \"Levels\": [3]}", "Levels[0] is not an entry")]
    [InlineData("{\"type\": \"GameManager\", \"Levels\": [{\"BestScore\": \"fast\"}]}", "Levels[0].BestScore is not a number")]
    [InlineData("{\"type\": \"GameManager\", \"Levels\": [{\"fakePlayerScores\": 2}]}", "Levels[0].fakePlayerScores is not a list")]
    [InlineData("{\"type\": \"GameManager\", \"Levels\": [{\"name\": \"A\\ud800\"}]}", "Levels[0].name: the text holds a lone surrogate escape")]
    [InlineData("{\"type\": \"GameManager\", \"Levels\": [{\"\\udc00\": 1}]}", "Levels[0].\\udc00: the key holds a lone surrogate escape")]
    [MemberData(nameof(Huge))]
    public void A_file_without_one_readable_catalogue_is_refused_with_what_is_wrong(string text, string message)
    {
        var e = Assert.Throws<CatalogueFileException>(() => CatalogueBotsFile.Parse("Game.json", Encoding.UTF8.GetBytes(text)));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
        Assert.StartsWith("Game.json: ", e.Message, StringComparison.Ordinal);
        // The message must not leak the JSON reader's own position fields, and must end in exactly
        // one full stop.
        Assert.DoesNotMatch(@"LineNumber|BytePositionInLine|Path: |\.\.$|[^.]$", e.Message);
    }

    [Fact]
    public void Bytes_that_are_not_UTF_8_are_refused_with_their_place()
    {
        var bytes = Encoding.UTF8.GetBytes("{\"type\": \"GameManager\",\n \"Levels\": [{\"x\": \"?\"}]}");
        bytes[Array.IndexOf(bytes, (byte)'?')] = 0xFF;
        var e = Assert.Throws<CatalogueFileException>(() => CatalogueBotsFile.Parse("Game.json", bytes));
        Assert.Contains("line 2", e.Message, StringComparison.Ordinal);
    }
}
