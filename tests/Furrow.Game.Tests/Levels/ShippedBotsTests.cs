using Furrow.Game.Ui;
using Furrow.Platform.Scenes;
using Furrow.Testing;

namespace Furrow.Game.Tests.Levels;

/// <summary>The shipped leaderboard bots: named from the names text, fastest first, spread around each level's par.</summary>
public sealed class ShippedBotsTests
{
    /// <summary>The entries whose bots were generated for this release (the later ones are still being authored).</summary>
    private const int EntriesWithBots = 7;

    [Fact]
    public void Every_level_with_bots_ranks_a_three_star_run_near_the_top_and_a_one_star_run_near_the_bottom()
    {
        var names = BotsNames.Parse(File.ReadAllText(Path.Combine(ContentLibrary.DefaultRootFolder, "texts", "BotNames.json"))).Names.ToHashSet();
        using var game = GameHarness.Start(runToStart: false);
        var levels = game.Manager.Levels;
        Assert.True(levels.Count >= EntriesWithBots);

        for (var p = 0; p < levels.Count; p++)
        {
            var entry = levels[p];
            var bots = entry.fakePlayerScores;
            if (p >= EntriesWithBots && bots.Length == 0)
            {
                continue;
            }
            Assert.True(bots.Length >= 5, $"entry {p} has {bots.Length} bots");
            Assert.All(bots, b => Assert.Contains(b.Name, names));
            Assert.Equal(bots.Length, bots.Select(b => b.Name).Distinct().Count());
            Assert.Equal(bots.Select(b => b.time).Order(), bots.Select(b => b.time));

            int Rank(float time) => Leaderboard.Rank(bots, new FakePlayer("Me", time)).FindIndex(e => e.Name == "Me") + 1;
            // A good run beats the par comfortably (three stars); a slow one takes three times the par (one star).
            var good = Rank(0.8f * entry.BestScore);
            var slow = Rank(3f * entry.BestScore);
            Assert.True(good <= 3, $"entry {p}: a run at 0.8 times par ({entry.BestScore} s) ranks {good} of {bots.Length + 1}");
            Assert.True(slow >= bots.Length - 1, $"entry {p}: a run at three times par ranks {slow} of {bots.Length + 1}");
        }
    }
}
