/*
 * Plays endless and daily levels from the button press to the stored result. Start hands the game
 * a maker holding the fixture's levels; the maker records its requests in order, can hold levels
 * back until Release, and fails a level it was not given. The game asks for a level, shows the
 * wait screen until it is ready, then swaps it in for the current one. ForceOutcome stores the
 * result, and after 1.2 seconds of frames a button picks the next level. The authored level number
 * is kept apart from the endless one throughout.
 */
using Furrow.Game.Endless;
using Furrow.Game.Flow;
using Furrow.Platform.Scenes;
using Furrow.Platform.Ui;
using Furrow.Testing;

namespace Furrow.Game.Tests.Endless;

/// <summary>Endless and daily play through the screens: the buttons, the wait, the stored number and bests.</summary>
public sealed class EndlessModeTests(EndlessLevels made) : IClassFixture<EndlessLevels>
{
    private static EndlessMode Mode(GameHarness game) => game.World.FindObjectOfType<EndlessMode>() ?? throw new InvalidOperationException("No endless mode.");

    /// <summary>
    /// Each null leaves its setting alone. In particular, without an endless number nothing is
    /// written to NumberKey, so a game started on an existing dataDirectory goes on with the number
    /// saved there.
    /// </summary>
    private static GameHarness Start(InProcessLevelGeneration maker, int? storedLevel = null, int? endless = null, string? dataDirectory = null, DateOnly? today = null)
    {
        return GameHarness.Start(
            storedLevel: storedLevel,
            dataDirectory: dataDirectory,
            today: today,
            configure: w =>
            {
                w.Services.Set<ILevelGeneration>(maker);
                if (endless is { } n)
                {
                    w.Services.Find<Furrow.Platform.Storage.Preferences>()!.SetInt(EndlessProgress.NumberKey, n);
                }
            });
    }

    private static string Label(GameHarness game) => game.Ui.t_LevelIndex!.Text;

    /// <summary>
    /// Label, loading flag, start panel and level root have to agree in the same frame. After a
    /// restart of the same level the label already matches, so by itself it would let the wait end
    /// too early.
    /// </summary>
    private static void RunToLevel(GameHarness game, string label) =>
        game.RunUntil(() => !game.Manager.isLoading && Label(game) == label && GameHarness.IsShown(game.Ui.start_Panel) && game.LevelRoot is not null, 240, label);

    [Fact]
    public void The_start_screen_button_plays_the_stored_endless_number_and_asks_for_the_next_at_once()
    {
        var maker = made.Maker();
        using var game = Start(maker, endless: 2);
        var authored = game.LevelRoot;
        game.Click(game.Button(game.Ui.start_Panel, "Endless Button"));
        RunToLevel(game, "Endless 2");

        // The list counts from zero, so index 1 is endless 2.
        var level = made.Levels[1];
        Assert.True(game.Manager.IsPlayingGenerated);
        Assert.NotSame(authored, game.LevelRoot);
        // The authored level must be destroyed, not just hidden behind the new one.
        Assert.False(authored.Exists());
        Assert.Equal(level.Par, game.Manager.currentLevel!.BestScore);
        // Names and times are compared as pairs and in order, so a bot with another's time would
        // fail.
        Assert.Equal(level.Bots.Select(b => (b.Name, b.time)), game.Manager.currentLevel.fakePlayerScores.Select(b => (b.Name, b.time)));
        Assert.Equal(level.Position, game.Manager.PositionOf(game.Manager.currentLevel));
        // Made from the start (the player had played endless before), and the next one asked for as this one
        // started, so it is made while this is played.
        Assert.Equal([(EndlessSeeds.SeedOf(2), 2), (EndlessSeeds.SeedOf(2), 2), (EndlessSeeds.SeedOf(3), 3)], maker.Requests);
        // The authored level number is untouched.
        Assert.Equal(0, game.Preferences.GetInt(GameManager.LevelKEY, 0));
    }

    [Fact]
    public void A_win_moves_the_endless_number_on_and_continue_plays_the_next_a_loss_retries_the_same()
    {
        var maker = made.Maker();
        using var game = Start(maker, endless: 1);
        Mode(game)._EndlessButton();
        RunToLevel(game, "Endless 1");
        // The scene text is kept from the first try, to show that the retry after a loss loads the
        // very same level and not a new one of the same number.
        var text = game.Manager.currentLevel!.GeneratedSceneText;

        Assert.True(game.Manager.ForceOutcome(false, 4f));
        game.StepSeconds(1.2f);
        Assert.Equal(1, EndlessProgress.Number(game.Preferences));
        game.Click(game.Button(game.Ui.fail_Panel, "Restart Button"));
        RunToLevel(game, "Endless 1");
        Assert.Equal(text, game.Manager.currentLevel!.GeneratedSceneText);

        Assert.True(game.Manager.ForceOutcome(true, 4f));
        // The number moves from 1 to 2 with the outcome itself: no frame has been stepped since,
        // so a player who quits on the win screen keeps the progress.
        Assert.Equal(2, EndlessProgress.Number(game.Preferences));
        // The best is filed under the level that was won, 1, although the stored number already
        // says 2. Four seconds earns three stars here.
        Assert.Equal(new LevelBest(3, 4f), EndlessProgress.Best(game.Preferences, 1));
        // The catalogue's bests and level select do not count an endless win.
        Assert.Null(LevelBests.Get(game.Preferences, 0));
        game.StepSeconds(1.2f);
        game.Ui._ContinueButton();
        RunToLevel(game, "Endless 2");
        Assert.Equal(made.Levels[1].SceneText, game.Manager.currentLevel!.GeneratedSceneText);
        // One level root below the container: the generated ones go as the catalogue's do.
        Assert.Equal(1, game.Manager.LevelContainer!.ChildCount);
    }

    [Fact]
    public void A_level_still_being_made_shows_the_wait_and_is_loaded_only_once_ready()
    {
        var maker = made.Maker();
        // Held back before the game starts, so no request can be answered ahead of the button
        // press.
        maker.HoldBack = true;
        using var game = Start(maker);
        var authored = game.LevelRoot;
        Mode(game)._EndlessButton();
        // However long the wait lasts, the authored level stays loaded beneath it: the root is the
        // same object after 300 steps, and only Release lets the new level in.
        game.Step(300);

        Assert.Equal("wait", game.ShownScreens());
        Assert.Equal("Making Endless 1...", game.Ui.t_WaitMessage!.Text);
        Assert.True(GameHarness.IsShown(game.Ui.c_waitSpinner));
        Assert.Same(authored, game.LevelRoot);
        Assert.False(game.Manager.IsPlayingGenerated);

        maker.Release();
        RunToLevel(game, "Endless 1");
    }

    [Fact]
    public void A_level_the_maker_could_not_make_is_never_shown()
    {
        // Endless 9 was not made: the maker fails it, as a failed check or a broken child would.
        var maker = made.Maker();
        using var game = Start(maker, endless: 9);
        var authored = game.LevelRoot;
        Mode(game)._EndlessButton();
        game.Step(30);

        // A failure stays on the wait screen and changes its message. Only the start of the text
        // is compared, as the maker's reason follows the colon.
        Assert.Equal("wait", game.ShownScreens());
        Assert.StartsWith("Endless 9 could not be made:", game.Ui.t_WaitMessage!.Text);
        Assert.True(GameHarness.IsShown(game.Ui.c_waitRetry));
        Assert.Same(authored, game.LevelRoot);
        Assert.Equal("Level 1", Label(game));
        // Retry goes back to the level the player was on.
        game.Click(game.Button(game.Ui.wait_Panel, "Retry Button"));
        game.RunToStartScreen();
        Assert.False(game.Manager.IsPlayingGenerated);
    }

    /// <summary>
    /// Stored levels count from zero (4 shows as "Level 5" in the daily test), so 29 is level 30.
    /// The case of 31 covers a player already past that point, and 5 one with authored levels still
    /// to come.
    /// </summary>
    [Theory]
    [InlineData(29, true)]
    [InlineData(31, true)]
    [InlineData(5, false)]
    public void The_offer_beside_continue_shows_after_the_last_authored_level_and_starts_endless_play(int level, bool offered)
    {
        var maker = made.Maker();
        using var game = Start(maker, storedLevel: level);
        Assert.True(game.Manager.ForceOutcome(true, 5f));
        game.StepSeconds(1.2f);
        var offer = Mode(game).c_endlessOffer;
        Assert.Equal(offered, GameHarness.IsShown(offer));
        if (!offered)
        {
            // The remaining steps click the offer, which is hidden in this case.
            return;
        }
        var continueRect = Mode(game).c_continueButton!;
        // Continue sits in the middle, at X = 0, when alone. It moves left to make room for the
        // offer and has to come back once the offer is gone, which is checked below.
        Assert.True(continueRect.AnchoredPosition.X < 0f);

        game.Click(offer!.GetComponent<UiButton>()!);
        RunToLevel(game, "Endless 1");
        Assert.False(GameHarness.IsShown(offer));
        Assert.Equal(0f, continueRect.AnchoredPosition.X);
        // Going from the authored win into endless play leaves the stored level as it was. The
        // default of -1 makes a missing key fail instead of passing as a level.
        Assert.Equal(level, game.Preferences.GetInt(GameManager.LevelKEY, -1));
    }

    [Fact]
    public void The_daily_level_comes_from_the_date_the_program_gave_and_keeps_its_own_best()
    {
        var maker = made.Maker();
        using var game = Start(maker, storedLevel: 4, today: EndlessLevels.Day);
        game.Click(game.Button(game.Ui.start_Panel, "Daily Button"));
        RunToLevel(game, "Daily 4 Jan");

        // The last request is the one the button made. Both the seed and the level number are
        // worked out from the date, so the same day gives the same level.
        Assert.Equal((EndlessSeeds.DailySeed(EndlessLevels.Day), EndlessSeeds.DailyLevelNumber(EndlessLevels.Day)), maker.Requests[^1]);
        Assert.Equal(made.Daily.SceneText, game.Manager.currentLevel!.GeneratedSceneText);
        Assert.True(game.Manager.ForceOutcome(true, 9f));
        Assert.Equal(new LevelBest(3, 9f), EndlessProgress.DailyBest(game.Preferences, EndlessLevels.Day));
        // A daily win must not count as having begun endless play, since a game that finds endless
        // play begun asks for the stored number as soon as it starts.
        Assert.False(EndlessProgress.Started(game.Preferences));

        // Continue after the daily level goes back to the player's level.
        game.StepSeconds(1.2f);
        game.Ui._ContinueButton();
        game.RunToStartScreen();
        Assert.Equal("Level 5", Label(game));
        Assert.False(game.Manager.IsPlayingGenerated);
    }

    /// <summary>
    /// A wide, a nearly square and an upright screen, since cards and buttons are placed
    /// differently in each.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(720, 1280)]
    public void The_start_screen_hint_cards_keep_clear_of_its_buttons_on_a_long_generated_level(int width, int height)
    {
        using var game = Start(made.Maker(), today: EndlessLevels.Day);
        // The size is changed before the level loads, so its start screen comes up at this size;
        // the two steps after loading give the cards time to be placed before their rectangles are
        // read.
        game.World.Screen.Resize(width, height);
        Mode(game)._DailyButton();
        RunToLevel(game, "Daily 4 Jan");
        game.Step(2);

        var buttons = game.Ui.start_Panel!.GetComponentsInChildren<UiButton>().Select(b => (b.Owner.Name, b.Rect!.ScreenRect)).ToList();
        // Guards the loop below: with no buttons found, it would compare nothing and pass.
        Assert.Contains(buttons, b => b.Name == "Daily Button");
        var placement = game.World.FindObjectOfType<Furrow.Game.Lessons.StartHintPlacement>()!;
        foreach (var card in placement.t_Cards.Where(c => c.Owner.ActiveInHierarchy))
        {
            var c = card.ScreenRect;
            foreach (var (name, b) in buttons)
            {
                // Two rectangles overlap only if they do so on both axes. The comparisons are
                // strict, so touching is allowed: a card ending at 100 beside a button starting at
                // 100 gives 100 < 100, which is false.
                var overlaps = c.X < b.Right && b.X < c.Right && c.Y < b.Bottom && b.Y < c.Bottom;
                Assert.False(overlaps, $"{card.Owner.Name} {c} covers {name} {b}");
            }
        }
    }

    [Fact]
    public void Without_a_date_from_the_program_the_daily_level_is_not_made()
    {
        var maker = made.Maker();
        using var game = Start(maker);
        Mode(game)._DailyButton();
        game.Step(5);
        // No date means no seed, so the request is refused before it reaches the maker. Endless
        // play has not begun either, so nothing was asked for at start.
        Assert.Empty(maker.Requests);
        Assert.StartsWith("The daily level needs today's date", game.Ui.t_WaitMessage!.Text);
    }

    [Fact]
    public void The_endless_number_survives_a_restart_of_the_program()
    {
        // A new name for each run keeps a store left by another run from supplying the number.
        var dir = Path.Combine(Path.GetTempPath(), "furrow-endless-run-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first game is disposed before the second opens the same directory, as when the
            // program is closed and started again.
            using (var game = Start(made.Maker(), dataDirectory: dir))
            {
                Mode(game)._EndlessButton();
                RunToLevel(game, "Endless 1");
                Assert.True(game.Manager.ForceOutcome(true, 3f));
            }
            // A new maker starts with an empty request list, so what it holds came from the second
            // game alone.
            var maker = made.Maker();
            using (var game = Start(maker, dataDirectory: dir))
            {
                // Started before: the stored number is made at start, before the button is pressed.
                Assert.Equal([(EndlessSeeds.SeedOf(2), 2)], maker.Requests);
                Mode(game)._EndlessButton();
                RunToLevel(game, "Endless 2");
            }
        }
        finally
        {
            // Runs after a failed check as well, so the folder does not stay behind.
            Directory.Delete(dir, recursive: true);
        }
    }
}
