/*
 * Plays generated levels through the real screens and reads which best times the start screen
 * shows. Start gives the game a maker that already holds the fixture's levels, so no level is
 * generated during a test, and can write preferences first. A run is ended with ForceOutcome,
 * followed by 1.2 seconds of frames, a button, and RunToLevel, which waits for the next start
 * screen. Labels are read through Shown, so a hidden label counts as null whatever text it still
 * holds.
 */
using Furrow.Game.Endless;
using Furrow.Platform.Storage;
using Furrow.Platform.Ui;
using Furrow.Testing;

namespace Furrow.Game.Tests.Endless;

/// <summary>The stored endless and daily bests on the start screen, and the way back out of the wait for a level.</summary>
public sealed class EndlessBestsTests(EndlessLevels made) : IClassFixture<EndlessLevels>
{
    private static EndlessMode Mode(GameHarness game) => game.World.FindObjectOfType<EndlessMode>() ?? throw new InvalidOperationException("No endless mode.");

    /// <summary>
    /// The save action runs inside configure, on the world's own Preferences, so a test can have
    /// bests stored before it gets the game. Without a date the game is started with none.
    /// </summary>
    private static GameHarness Start(InProcessLevelGeneration maker, DateOnly? today = null, Action<Preferences>? save = null) =>
        GameHarness.Start(
            today: today,
            configure: w =>
            {
                w.Services.Set<ILevelGeneration>(maker);
                save?.Invoke(w.Services.Find<Preferences>()!);
            });

    private static string Label(GameHarness game) => game.Ui.t_LevelIndex!.Text;

    /// <summary>
    /// The label alone is not enough: restarting Endless 1 leaves its text unchanged, so loading
    /// must also be over, the start panel shown and a level root present.
    /// </summary>
    private static void RunToLevel(GameHarness game, string label) =>
        game.RunUntil(() => !game.Manager.isLoading && Label(game) == label && GameHarness.IsShown(game.Ui.start_Panel) && game.LevelRoot is not null, 240, label);

    // The text a label shows, or null while it is hidden.
    private static string? Shown(UiLabel? label) => GameHarness.IsShown(label?.Owner) ? label!.Text : null;

    [Fact]
    public void An_endless_win_shows_as_the_next_number_and_as_the_best_on_that_levels_start_screen()
    {
        using var game = Start(made.Maker());
        var mode = Mode(game);
        Assert.Equal("Endless 1", Shown(mode.t_endlessNext));
        Assert.Null(Shown(mode.t_levelBest));

        mode._EndlessButton();
        RunToLevel(game, "Endless 1");
        // Not won before: nothing to show.
        Assert.Null(Shown(mode.t_levelBest));

        Assert.True(game.Manager.ForceOutcome(true, 4.26f));
        // The stars are read back from the store instead of being written into the test, so the
        // label is checked against what the win saved, however many stars that time earns.
        var best = EndlessProgress.Best(game.Preferences, 1)!.Value;
        game.StepSeconds(1.2f);
        game.Ui._RestartButton();
        RunToLevel(game, "Endless 1");
        // The row has three stars in all, filled ones first: two earned stars give ★★☆. The time
        // is rounded to one decimal, so 4.26 shows as 4.3s.
        Assert.Equal("Best " + new string('★', best.Stars) + new string('☆', 3 - best.Stars) + " 4.3s", Shown(mode.t_levelBest));
        // The win moved the stored number to 2 while the restart replays 1, so the button names
        // the next level and the best line belongs to the one on screen.
        Assert.Equal("Endless 2", Shown(mode.t_endlessNext));

        // The next number has no best yet.
        Assert.True(game.Manager.ForceOutcome(true, 4.26f));
        game.StepSeconds(1.2f);
        game.Ui._ContinueButton();
        RunToLevel(game, "Endless 2");
        Assert.Null(Shown(mode.t_levelBest));
    }

    /// <summary>
    /// The stored time is in thousandths of a second, so 12345 reads 12.3s. The day before is tried
    /// as well as the day after, because a best dated ahead of today must stay hidden too: the
    /// dates have to be equal.
    /// </summary>
    [Theory]
    [InlineData(0, "Best ★★☆ 12.3s")]
    [InlineData(1, null)]
    [InlineData(-1, null)]
    public void The_daily_best_shows_under_daily_only_on_its_own_day(int daysAfter, string? shown)
    {
        // A best of the fixture's day, seen on that day, the day after and the day before.
        using var game = Start(made.Maker(), EndlessLevels.Day.AddDays(daysAfter), prefs =>
        {
            // Date, stars and time together make up the one daily best; the date decides whether
            // the other two are shown.
            prefs.SetInt(EndlessProgress.DailyDateKey, EndlessSeeds.DateKey(EndlessLevels.Day));
            prefs.SetInt(EndlessProgress.DailyStarsKey, 2);
            prefs.SetInt(EndlessProgress.DailyTimeKey, 12345);
        });
        var mode = Mode(game);
        Assert.Equal(shown, Shown(mode.t_dailyBest));
        // The title moves up only to make room for the best.
        Assert.Equal(shown is null, mode.c_dailyTitle!.AnchoredPosition.Y == 0f);
        Assert.Null(Shown(mode.t_levelBest));
    }

    [Fact]
    public void A_daily_win_shows_under_daily_and_on_the_daily_levels_start_screen()
    {
        using var game = Start(made.Maker(), EndlessLevels.Day);
        var mode = Mode(game);
        Assert.Null(Shown(mode.t_dailyBest));
        game.Click(game.Button(game.Ui.start_Panel, "Daily Button"));
        // The label is written from the fixture's day, the fourth of January.
        RunToLevel(game, "Daily 4 Jan");
        Assert.Null(Shown(mode.t_levelBest));

        Assert.True(game.Manager.ForceOutcome(true, 9f));
        // The expected text is made once from the stored best and compared with both labels, so
        // the button and the level line must agree. The check on its ending shows that a whole
        // number of seconds keeps its decimal.
        var text = EndlessMode.BestText(EndlessProgress.DailyBest(game.Preferences, EndlessLevels.Day)!.Value);
        Assert.EndsWith(" 9.0s", text);
        game.StepSeconds(1.2f);
        game.Ui._RestartButton();
        RunToLevel(game, "Daily 4 Jan");
        Assert.Equal(text, Shown(mode.t_levelBest));
        Assert.Equal(text, Shown(mode.t_dailyBest));

        // Back on the authored level the button keeps it, and the level line does not.
        Assert.True(game.Manager.ForceOutcome(true, 9f));
        game.StepSeconds(1.2f);
        game.Ui._ContinueButton();
        game.RunToStartScreen();
        Assert.Equal("Level 1", Label(game));
        Assert.Equal(text, Shown(mode.t_dailyBest));
        Assert.Null(Shown(mode.t_levelBest));
    }

    /// <summary>
    /// The wait is entered once from the authored level and once from a generated one; BACK has to
    /// lead to the authored level in both.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Back_on_the_wait_returns_to_the_authored_level_and_a_late_level_is_not_shown(bool fromEndlessLevel)
    {
        var maker = made.Maker();
        using var game = Start(maker);
        var mode = Mode(game);
        var waitingFor = "Endless 1";
        if (fromEndlessLevel)
        {
            // Endless 1 is let through; endless 2 (asked for as 1 starts) is held back until after BACK.
            maker.HoldBack = true;
            mode._EndlessButton();
            maker.Release();
            // This has to be set before Endless 1 is on screen, since its start is what sends the
            // request for Endless 2. Set later, that request could already have been answered and
            // there would be no wait to go back from.
            maker.HoldBack = true;
            RunToLevel(game, "Endless 1");
            Assert.True(game.Manager.ForceOutcome(true, 4f));
            game.StepSeconds(1.2f);
            game.Ui._ContinueButton();
            waitingFor = "Endless 2";
        }
        else
        {
            maker.HoldBack = true;
            mode._EndlessButton();
        }
        game.Step(30);
        Assert.Equal("wait", game.ShownScreens());
        Assert.Equal($"Making {waitingFor}...", game.Ui.t_WaitMessage!.Text);
        // While a level is still being made only BACK is offered; RETRY belongs to a wait that
        // failed, as the last test here checks from the other side.
        Assert.False(GameHarness.IsShown(game.Ui.c_waitRetry));
        Assert.True(GameHarness.IsShown(game.Ui.c_waitBack));

        game.Click(game.Button(game.Ui.wait_Panel, "Back Button"));
        game.RunToStartScreen();
        Assert.Equal("Level 1", Label(game));
        Assert.False(game.Manager.IsPlayingGenerated);
        Assert.False(mode.IsWaiting);

        // The level comes in after all: the player stays where BACK took them.
        var root = game.LevelRoot;
        // The held level is finished only now, after BACK, and gets 120 steps in which it could
        // wrongly take over.
        maker.Release();
        game.Step(120);
        Assert.Equal("Level 1", Label(game));
        Assert.False(game.Manager.IsPlayingGenerated);
        // Comparing the root object itself also catches a reload of Level 1, which the label would
        // not reveal.
        Assert.Same(root, game.LevelRoot);
        Assert.True(GameHarness.IsShown(game.Ui.start_Panel));

        // Asked again, the finished level plays at once.
        mode._EndlessButton();
        RunToLevel(game, waitingFor);
    }

    [Fact]
    public void A_failed_wait_offers_retry_not_back()
    {
        // The fixture made endless levels 1 to 3 only, so the maker fails number 9 and the wait
        // ends in an error.
        using var game = Start(made.Maker(), save: p => p.SetInt(EndlessProgress.NumberKey, 9));
        Mode(game)._EndlessButton();
        game.Step(30);
        Assert.True(GameHarness.IsShown(game.Ui.c_waitRetry));
        Assert.False(GameHarness.IsShown(game.Ui.c_waitBack));
    }
}
