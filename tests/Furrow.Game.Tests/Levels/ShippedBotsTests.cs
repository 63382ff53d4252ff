/*
 * Checks the bot times in the shipped catalogue by ranking an invented player "Me" among them. The
 * first test needs only the catalogue and the par times; the second plays each designed route
 * through LevelCheck and measures the bots against the time it gets.
 */
using Furrow.Game.Leaderboards;
using Furrow.Platform.Scenes.Serialization;
using Furrow.Testing;

namespace Furrow.Game.Tests.Levels;

/// <summary>The shipped leaderboard bots: named from the names text, fastest first, spread around each level's par.</summary>
public sealed class ShippedBotsTests
{
    /// <summary>The entries whose bots were generated for this release (the later ones are still being authored).</summary>
    private const int EntriesWithBots = 7;

    [Fact]
    public void Every_level_with_bots_ranks_a_one_star_run_near_the_bottom()
    {
        var names = BotsNames.Parse(File.ReadAllText(Path.Combine(ContentLibrary.DefaultRootFolder, "texts", "BotNames.json"))).Names.ToHashSet();
        using var game = GameHarness.Start(runToStart: false);
        var levels = game.Manager.Levels;
        Assert.True(levels.Count >= EntriesWithBots);

        for (var p = 0; p < levels.Count; p++)
        {
            var entry = levels[p];
            var bots = entry.fakePlayerScores;
            // Beyond the first seven entries a level may have no bots, but if it has some they
            // must meet the same rules.
            if (p >= EntriesWithBots && bots.Length == 0)
            {
                continue;
            }
            Assert.True(bots.Length >= 5, $"entry {p} has {bots.Length} bots");
            Assert.All(bots, b => Assert.Contains(b.Name, names));
            Assert.Equal(bots.Length, bots.Select(b => b.Name).Distinct().Count());
            Assert.Equal(bots.Select(b => b.time).Order(), bots.Select(b => b.time));

            // The index is zero-based, hence the 1 added; a result of 0 would mean that "Me" is
            // missing from the ranking.
            int Rank(float time) => Leaderboard.Rank(bots, new FakePlayer("Me", time)).FindIndex(e => e.Name == "Me") + 1;
            // A slow run takes three times the par (one star).
            var slow = Rank(3f * entry.BestScore);
            // With 5 bots there are 6 places, and the slow run must take 4th or lower.
            Assert.True(slow >= bots.Length - 1, $"entry {p}: a run at three times par ranks {slow} of {bots.Length + 1}");
        }
    }

    [Fact]
    public void A_run_as_good_as_the_designed_route_takes_first_place_and_a_sloppy_one_lands_mid_table()
    {
        var check = new Furrow.Game.Tools.LevelCheck(ContentLibrary.DefaultRootFolder, humanRuns: 0);
        using var game = GameHarness.Start(runToStart: false);
        var levels = game.Manager.Levels.Select(l => l.fakePlayerScores).ToList();
        // The scores were copied into a list above, so the game can be closed before LevelCheck
        // plays its own runs.
        game.Dispose();

        for (var p = 0; p < levels.Count; p++)
        {
            var route = check.CheckLevel(p).RouteTime;
            Assert.True(route is not null, $"entry {p}: the designed route did not win");
            var bots = levels[p];
            int Rank(float time) => Leaderboard.Rank(bots, new FakePlayer("Me", time)).FindIndex(e => e.Name == "Me") + 1;
            var best = Rank(route!.Value);
            Assert.True(best == 1, $"entry {p}: a run as good as the designed route ({route} s) ranks {best} of {bots.Length + 1}");
            var sloppy = Rank(1.5f * route.Value);
            // With 10 bots, places 3 to 9 of 11 pass.
            Assert.True(sloppy > 2 && sloppy < bots.Length, $"entry {p}: a run at 1.5 times the route ({route} s) ranks {sloppy} of {bots.Length + 1}");
            Assert.All(levels[p], b =>
            {
                // The small allowance absorbs float rounding when a bot's time equals the route's.
                Assert.True(b.time >= route!.Value - 1e-4f, $"entry {p}: bot {b.Name} at {b.time} s beats the designed route's {route} s");
                // Times may have one decimal at most: 12.3 passes and 12.34 fails. The invariant
                // culture keeps the decimal sign a point.
                Assert.Matches(@"^\d+(\.\d)?$", b.time.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
            });
        }
    }
}
