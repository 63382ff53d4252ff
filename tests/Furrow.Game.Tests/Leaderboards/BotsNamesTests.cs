/*
 * Checks the path from a names text to the bots stored in a level entry. BotsNames parses the
 * text, PrebareNames puts the names in an order drawn from a seeded random source, and
 * getRandomName deals them until none remain. LevelInfo builds one entry's bots from such a text,
 * and GameManager does so for a whole list of entries, or for none when the names or a range are
 * refused. Log lines are collected in memory, because some outcomes are told apart by what was
 * logged.
 */
using Furrow.Game.Flow;
using Furrow.Game.Leaderboards;
using Furrow.Platform.Diagnostics;
using Furrow.Platform.Scenes.Serialization;
using Furrow.Platform.Timing;
using Furrow.Testing;

namespace Furrow.Game.Tests.Leaderboards;

/// <summary>The bots' names text, its shuffle, and the bots generated from it.</summary>
public sealed class BotsNamesTests
{
    /// <summary>
    /// The names stand in alphabetical order, so a sorted deal can be compared with the list as
    /// written.
    /// </summary>
    private const string FiveNames = """{"Names": ["Ann", "Bob", "Cid", "Dee", "Eve"]}""";

    private static (Log Log, MemoryLogSink Lines) NewLog()
    {
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        return (log, lines);
    }

    /// <summary>
    /// Empties the current deal, so PrebareNames has to run again before the same object can deal
    /// once more. The loop ends only because each getRandomName call lowers Remaining.
    /// </summary>
    private static List<string> Deal(BotsNames names)
    {
        var dealt = new List<string>();
        while (names.Remaining > 0)
        {
            dealt.Add(names.getRandomName());
        }
        return dealt;
    }

    [Fact]
    public void The_shuffle_follows_the_seed_and_deals_every_name_once()
    {
        var names = BotsNames.Parse(FiveNames);
        names.PrebareNames(new GameRandom(7));
        var first = Deal(names);
        names.PrebareNames(new GameRandom(7));
        var again = Deal(names);
        // Count runs the whole query at once, and the last seed's deal is emptied like the others.
        // That leaves no name for the final getRandomName call, which must therefore throw.
        var others = Enumerable.Range(1, 20).Select(seed =>
        {
            names.PrebareNames(new GameRandom(seed));
            return string.Join(",", Deal(names));
        }).Distinct().Count();

        Assert.Equal(first, again);
        Assert.Equal(["Ann", "Bob", "Cid", "Dee", "Eve"], first.Order(StringComparer.Ordinal));
        Assert.True(others > 5, $"20 seeds gave only {others} orders");
        Assert.Throws<InvalidOperationException>(() => names.getRandomName());
    }

    /// <summary>
    /// With keys 3, 1, 3, 1, 0 for Ann to Eve, the lowest key puts Eve first. Bob and Dee share key
    /// 1 and keep their list order, then Ann and Cid do the same with key 3. A sort that is not
    /// stable could swap either pair.
    /// </summary>
    [Theory]
    [InlineData(new[] { 4, 4, 4, 4, 4 }, "Ann Bob Cid Dee Eve")]
    [InlineData(new[] { 3, 1, 3, 1, 0 }, "Eve Bob Dee Ann Cid")]
    [InlineData(new[] { 9, 8, 7, 6, 5 }, "Eve Dee Cid Bob Ann")]
    public void Names_are_ordered_by_their_keys_and_equal_keys_keep_list_order(int[] keys, string order)
    {
        var names = BotsNames.Parse(FiveNames);
        var next = 0;
        // The keys are handed out in list order, one per name. A sixth request would run past the
        // array and throw, so the test also limits how often the source is asked.
        names.PrebareNames(() => keys[next++]);
        Assert.Equal(order, string.Join(" ", Deal(names)));
    }

    /// <summary>
    /// Lines and columns count from 1. In the third row the second line starts with a space, and
    /// the missing comma is noticed at column 9, where the quote opening "Bob" stands. Later rows
    /// are valid JSON of the wrong shape, so they are refused by index or key instead of by
    /// position.
    /// </summary>
    [Theory]
    [InlineData("", "line 1, column 1: not valid JSON: ")]
    [InlineData("{\"Names\": [\"Ann\",", "line 1, column 17: not valid JSON: ")]
    [InlineData("{\"Names\":\n [\"Ann\" \"Bob\"]}", "line 2, column 9: not valid JSON: ")]
    [InlineData("[\"Ann\"]", "is an object")]
    [InlineData("{\"names\": [\"Ann\"]}", "no \"Names\" key")]
    [InlineData("{\"Names\": \"Ann\"}", "must be an array")]
    [InlineData("{\"Names\": [\"Ann\", 3]}", "Names[1] is not a string")]
    [InlineData("{\"Names\": [\"Ann\", \"  \"]}", "Names[1] is empty")]
    [InlineData("{\"Names\": []}", "\"Names\" is empty")]
    [InlineData("{\"Names\": [\"Ann\", \"Bartholomew-Maximus\"]}", "Names[1]")]
    [InlineData("{\"Names\": [\" Ann\"]}", "Names[0]")]
    [InlineData("{\"Names\": [\"A\\ud800\"]}", "Names[0]")]
    public void A_names_text_that_is_not_the_names_object_is_refused_with_what_is_wrong(string text, string message)
    {
        var e = Assert.Throws<FormatException>(() => BotsNames.Parse(text));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
        // The caller names the file and closes the sentence; the reader's own tail never shows.
        Assert.DoesNotMatch("LineNumber|BytePositionInLine|Path: |\\.$", e.Message);
    }

    [Fact]
    public void Bots_get_different_names_times_in_the_range_and_are_stored_fastest_first()
    {
        var (log, lines) = NewLog();
        var entry = new LevelInfo { BestScore = 8f };

        Assert.True(entry.GenerateRandomPlayers(6f, 20f, FiveNames, 5, new GameRandom(3), log));

        var bots = entry.fakePlayerScores;
        Assert.Equal(5, bots.Length);
        Assert.Equal(5, bots.Select(b => b.Name).Distinct().Count());
        Assert.All(bots, b => Assert.InRange(b.time, 6f, 20f));
        // The stored times are compared with a sorted copy of themselves, which holds only if they
        // already run from fastest to slowest.
        Assert.Equal(bots.Select(b => b.time).Order(), bots.Select(b => b.time));
        // Stored to the tenth the leaderboard shows.
        Assert.All(bots, b => Assert.Equal(MathF.Round(b.time * 10f) / 10f, b.time));
        Assert.Equal("5 Names Loaded", Assert.Single(lines.Entries).Message);
    }

    /// <summary>
    /// Between 12.31 and 12.49 the only whole tenth is 12.4. A draw of 12.33 rounds to 12.3, below
    /// the range, and one of 12.47 rounds to 12.5, above it, so both must end up at 12.4.
    /// </summary>
    [Theory]
    // ranges whose drawn times round to a tenth just outside them, so the tenth is moved by one
    [InlineData(8.66f, 8.74f)]
    [InlineData(0.26f, 0.34f)]
    [InlineData(12.31f, 12.49f)]
    public void Bot_times_are_exact_tenths_even_when_moved_back_into_the_range(float min, float max)
    {
        var (log, _) = NewLog();
        // Whether a draw needs moving depends on the seed, so many seeds are tried to reach both
        // ends of the range.
        for (var seed = 1; seed <= 40; seed++)
        {
            var entry = new LevelInfo();
            Assert.True(entry.GenerateRandomPlayers(min, max, FiveNames, 5, new GameRandom(seed), log));

            Assert.All(entry.fakePlayerScores, b =>
            {
                Assert.InRange(b.time, min, max);
                // As stored: the shortest text that reads back is one decimal, never 8.700001.
                Assert.Matches(@"^\d+\.\d$", b.time.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
            });
        }
    }

    [Fact]
    public void Spread_bots_take_one_slice_of_the_range_each()
    {
        var (log, _) = NewLog();
        for (var seed = 1; seed <= 20; seed++)
        {
            var entry = new LevelInfo();
            Assert.True(entry.GenerateRandomPlayers(10f, 20f, FiveNames, 5, new GameRandom(seed), log, spread: true));

            // Bots are stored fastest first, so index k can be matched with slice k without
            // knowing which name drew which slice.
            var times = entry.fakePlayerScores.Select(b => b.time).ToList();
            for (var k = 0; k < 5; k++)
            {
                // Slice k is [10 + 2k, 12 + 2k]; rounding to the tenth may reach a twentieth past its ends.
                Assert.InRange(times[k], 10f + (2f * k) - 0.05f, 12f + (2f * k) + 0.05f);
            }
        }
    }

    [Fact]
    public void A_name_given_twice_names_one_bot()
    {
        var (log, _) = NewLog();
        var entry = new LevelInfo();
        const string Repeated = """{"Names": ["Ann", "Ann", "Ann", "Bob", "Cid"]}""";

        // The text has five entries but three different names. Four bots are refused and three
        // accepted, so the limit is the distinct count and not the length of the list.
        Assert.False(entry.GenerateRandomPlayers(5f, 9f, Repeated, 4, new GameRandom(1), log));
        Assert.True(entry.GenerateRandomPlayers(5f, 9f, Repeated, 3, new GameRandom(1), log));

        Assert.Equal(["Ann", "Bob", "Cid"], entry.fakePlayerScores.Select(b => b.Name).Order());
        Assert.Equal(3, BotsNames.Parse(Repeated).DistinctCount);
    }

    [Fact]
    public void Without_a_names_text_or_with_too_few_names_the_entry_keeps_its_bots()
    {
        var (log, lines) = NewLog();
        var kept = new[] { new FakePlayer("Old", 9f) };
        // The entry starts with a known array, so Assert.Same can show that both refusals left
        // that very array in place instead of storing an equal or empty one.
        var entry = new LevelInfo { fakePlayerScores = kept };

        Assert.False(entry.GenerateRandomPlayers(5f, 10f, null, 3, new GameRandom(1), log));
        Assert.False(entry.GenerateRandomPlayers(5f, 10f, FiveNames, 6, new GameRandom(1), log));

        Assert.Same(kept, entry.fakePlayerScores);
        Assert.Equal((LogLevel.Warning, "Names Text missing"), (lines.Entries[0].Level, lines.Entries[0].Message));
        Assert.Equal(LogLevel.Warning, lines.Entries[^1].Level);
    }

    [Fact]
    public void Generating_for_every_entry_checks_the_names_first_and_a_refusal_changes_no_entry()
    {
        var (log, lines) = NewLog();
        var entries = new[] { new LevelInfo(), new LevelInfo(), new LevelInfo() };
        // ToArray takes the snapshot now. A lazy query would be read only at the comparison and
        // would then show the entries as they are after the call.
        var before = entries.Select(e => e.fakePlayerScores).ToArray();

        Assert.False(GameManager.GenerateAllRandomPlayers(entries, _ => (5f, 9f), FiveNames, 6, new GameRandom(1), log));
        Assert.Equal(before, entries.Select(e => e.fakePlayerScores));
        Assert.Contains("no entry was changed", lines.Entries[^1].Message, StringComparison.Ordinal);

        Assert.True(GameManager.GenerateAllRandomPlayers(entries, e => (1f, 2f), FiveNames, 5, new GameRandom(1), log));
        Assert.All(entries, e => Assert.Equal(5, e.fakePlayerScores.Length));
        // Each entry draws from the whole list: five bots, five different names.
        Assert.All(entries, e => Assert.Equal(["Ann", "Bob", "Cid", "Dee", "Eve"], e.fakePlayerScores.Select(b => b.Name).Order(StringComparer.Ordinal)));
        // The count covers the log of both calls, so the three lines match the three entries of
        // the successful one.
        Assert.Equal(3, lines.Entries.Count(l => l.Message == "5 Names Loaded"));
    }

    [Fact]
    public void The_shipped_names_text_holds_at_least_two_hundred_different_player_names()
    {
        var path = Path.Combine(ContentLibrary.DefaultRootFolder, "texts", "BotNames.json");
        var names = BotsNames.Parse(File.ReadAllText(path)).Names;
        Assert.True(names.Length >= 200, $"{names.Length} names");
        // Case is ignored, so two names that differ only in capitals would count as one and fail
        // the test.
        Assert.Equal(names.Length, names.Distinct(StringComparer.OrdinalIgnoreCase).Count());
        // Clean must return each name unchanged, which means the shipped names already meet the
        // rules for player names.
        Assert.All(names, n => Assert.Equal(n, PlayerNameRules.Clean(n)));
    }

    [Fact]
    public void The_running_catalogue_can_be_given_bots_for_every_entry()
    {
        using var game = GameHarness.Start(runToStart: false);

        Assert.True(game.Manager.GenerateAllRandomPlayers(5f, 9f, FiveNames, 4));

        Assert.All(game.Manager.Levels, e =>
        {
            Assert.Equal(4, e.fakePlayerScores.Length);
            Assert.All(e.fakePlayerScores, b => Assert.InRange(b.time, 5f, 9f));
        });
        Assert.False(game.Manager.GenerateAllRandomPlayers(5f, 9f, null, 4));
        // Taken after the successful call, so it holds the four bots each entry now has, and the
        // refused call below must leave those in place.
        var before = game.Manager.Levels.Select(e => e.fakePlayerScores).ToArray();
        var second = game.Manager.Levels[1];
        // Only the second entry gets a reversed range, 9 to 5, while the first has a valid one.
        // Generating entry by entry would have replaced the first entry's bots before the
        // exception, so the unchanged list shows that ranges are checked ahead of any change.
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            GameManager.GenerateAllRandomPlayers(game.Manager.Levels, e => e == second ? (9f, 5f) : (5f, 9f), FiveNames, 4, new GameRandom(2), game.World.Log));
        Assert.Equal(before, game.Manager.Levels.Select(e => e.fakePlayerScores));
    }
}
