using Furrow.Game.Tests.Fixtures;
using Furrow.Platform.Services;
using Furrow.Testing;

namespace Furrow.Game.Tests.Flow;

/// <summary>The states of a level run and the moves between them, as the player sees them.</summary>
public sealed class RunStateTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test has its own content
    /// folder and Dispose removes it afterwards.
    /// </summary>
    private readonly TestContent _content = PlayableContent.Create();

    public void Dispose() => _content.Dispose();

    private GameHarness Start(int? storedLevel = null) => GameHarness.Start(storedLevel, contentRoot: _content.Root);

    /// <summary>
    /// Puts the state into one string, so that a single comparison covers the flags and the screens
    /// and a failure shows them together.
    /// </summary>
    private static string Flags(GameHarness game)
    {
        var m = game.Manager;
        return $"loading={m.isLoading} started={m.IsGameStarted} onGame={m.onGame} timer={m.IsTimerStart} screens={game.ShownScreens()}";
    }

    [Fact]
    public void The_run_moves_from_ready_to_playing_to_won_with_the_flags_and_screens_of_each_state()
    {
        using var game = Start();
        Assert.Equal("loading=False started=False onGame=False timer=False screens=start", Flags(game));
        Assert.Equal(1, game.Player().LateStartCount);

        game.TouchField();
        Assert.Equal("loading=False started=True onGame=True timer=False screens=ingame", Flags(game));

        game.Manager.StartTimer();
        game.Step();
        Assert.Equal("loading=False started=True onGame=True timer=True screens=ingame", Flags(game));

        // The enemy has to fall first, because GameFinished decides by the enemies left.
        game.DefeatEnemies();
        game.Manager.GameFinished();
        Assert.Equal("loading=False started=True onGame=False timer=False screens=ingame", Flags(game));
    }

    [Fact]
    public void A_touch_over_a_widget_does_not_start_play_and_the_next_touch_on_the_field_does()
    {
        using var game = Start();
        // The button is 200 by 100 around this centre, so it covers x from 100 to 300 and y from
        // 550 to 650, and the tap below lands in its middle.
        var button = game.AddCanvasButton(new(200f, 600f));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        game.Finger.Tap(new(200f, 600f));
        game.Harness.RunFinger();
        Assert.Equal(1, clicks);
        Assert.False(game.Manager.IsGameStarted);
        Assert.Equal("start", game.ShownScreens());

        game.TouchField();
        Assert.True(game.Manager.onGame);
        Assert.Equal("ingame", game.ShownScreens());
    }

    [Fact]
    public void The_timer_starts_with_the_first_waypoint_shows_its_time_every_frame_and_keeps_it_when_stopped()
    {
        using var game = Start();
        game.TouchField();
        game.StepSeconds(0.5f);
        Assert.Equal(0f, game.Manager.currentTime);
        Assert.Equal("0.0s", game.Ui.t_Time!.Text);
        Assert.False(game.Ui.c_timerTweenStart.Shows());
        Assert.True(game.Ui.c_timerTweenStop.Shows());

        game.Manager.StartTimer();
        game.StepSeconds(2.0f);
        Assert.InRange(game.Manager.currentTime, 1.98f, 2.02f);
        Assert.Equal("2.0s", game.Ui.t_Time.Text);
        Assert.True(game.Ui.c_timerTweenStart.Shows());
        Assert.False(game.Ui.c_timerTweenStop.Shows());

        // A second waypoint does not restart the timer.
        game.Manager.StartTimer();
        game.Step();
        Assert.True(game.Manager.currentTime > 2f);

        game.Manager.StopTimer();
        var shown = game.Ui.t_Time.Text;
        game.StepSeconds(1f);
        Assert.Equal(shown, game.Ui.t_Time.Text);
        Assert.True(game.Ui.c_timerTweenStop.Shows());
    }

    [Fact]
    public void A_win_shows_the_completed_screen_after_one_second_and_the_leaderboard_over_it_after_four_and_a_half()
    {
        using var game = Start();
        // StartPlaying also starts the timer, so these three seconds are the level time shown on
        // the completed screen.
        game.StartPlaying().StepSeconds(3f);
        game.DefeatEnemies();
        game.Sounds.Clear();
        var winAt = game.Harness.Time;
        game.Manager.GameFinished();

        // 0.95 s and then 0.1 s more bracket the one second delay: nothing at 0.95, the screen and
        // both sounds by 1.05.
        game.StepSeconds(0.95f);
        Assert.Equal("ingame", game.ShownScreens());
        Assert.Empty(game.Sounds.Played);

        game.StepSeconds(0.1f);
        Assert.Equal("completed", game.ShownScreens());
        Assert.Equal(["Win", "Win2"], game.Sounds.Played.Select(s => s.Clip));
        Assert.Equal(game.Sounds.Played[0].Frame, game.Sounds.Played[1].Frame);
        Assert.InRange(game.Sounds.Played[0].Time - winAt, 0.99, 1.04);
        Assert.True(game.Manager.conflit.Shows());
        Assert.Equal("3.0s", game.Ui.t_levelTime!.Text);
        Assert.Contains(game.Harness.Log.Entries, e => e.Message == "show");

        // The time since the win is now 4.45 s, and the next step takes it to 4.55, past the
        // leaderboard's 4.5.
        game.StepSeconds(3.4f);
        Assert.Equal("completed", game.ShownScreens());
        game.StepSeconds(0.1f);
        Assert.Equal("completed,leaderboard", game.ShownScreens());
        Assert.Contains(game.Harness.Log.Entries, e => e.Message == "show leaderborad");
    }

    [Fact]
    public void A_loss_freezes_every_fighter_and_shows_the_failed_screen_after_one_second()
    {
        using var game = Start();
        game.StartPlaying().StepSeconds(1f);
        game.Player().Live = false;
        game.Sounds.Clear();
        game.Manager.GameFinished();

        Assert.False(game.Manager.onGame);
        // Checked before any time passes: the freeze belongs to the call itself, not to the
        // delayed screen.
        Assert.Equal(1, game.Enemy().FrozenCount);
        Assert.Equal(1, game.Guy().FrozenCount);
        game.StepSeconds(0.95f);
        Assert.Equal("ingame", game.ShownScreens());
        game.StepSeconds(0.1f);
        Assert.Equal("failed", game.ShownScreens());
        Assert.Equal(["Fail"], game.Sounds.Played.Select(s => s.Clip));
    }

    /// <summary>
    /// The rows fix the order of the rules. A complete set of coins wins in both its rows, then a
    /// dead crowd loses even with no enemy left, then no enemies means a win, and otherwise play
    /// goes on.
    /// </summary>
    public static TheoryData<bool, bool, bool, string> Judgements => new()
    {
        // enemies left, crowd live, coin level → outcome
        { false, true, false, "win" },
        { true, false, false, "loss" },
        { false, false, false, "loss" },   // the last guy and the last enemy fall in the same frame
        { true, true, false, "none" },
        { true, true, true, "win" },       // a coin level with every coin: enemies do not matter
        { false, false, true, "win" },     // ... nor does the crowd
    };

    [Theory]
    [MemberData(nameof(Judgements))]
    public void GameFinished_judges_the_run_by_enemies_left_and_the_crowd(bool enemiesLeft, bool live, bool coinLevel, string outcome)
    {
        using var game = Start();
        game.StartPlaying().Step();
        if (!enemiesLeft)
        {
            game.DefeatEnemies();
        }
        game.Player().Live = live;
        if (coinLevel)
        {
            game.Manager.coinsTotal = 2;
            game.Manager.CoinCollect();
            game.Manager.CoinCollect();
        }
        game.Manager.GameFinished();
        game.StepSeconds(1.1f);

        // With no outcome, the ingame screen must still be up after the delay, and onGame stays
        // true.
        var expected = outcome switch { "win" => "completed", "loss" => "failed", _ => "ingame" };
        Assert.Equal(expected, game.ShownScreens());
        Assert.Equal(outcome != "none", game.Manager.IsOutcomeDecided);
        Assert.Equal(outcome == "none", game.Manager.onGame);
    }

    [Fact]
    public void A_coin_level_is_not_lost_through_GameFinished_and_is_not_won_before_the_last_coin()
    {
        using var game = Start();
        game.StartPlaying();
        game.Manager.coinsTotal = 3;
        game.Manager.CoinCollect();
        // A dead crowd would lose an ordinary level; with 1 coin of 3, GameFinished leaves the run
        // open.
        game.Player().Live = false;
        game.Manager.GameFinished();
        game.StepSeconds(1.1f);
        Assert.Equal("ingame", game.ShownScreens());
        Assert.True(game.Manager.onGame);
    }

    [Fact]
    public void GameFinished_does_nothing_before_the_first_touch_or_while_a_level_loads()
    {
        using var game = Start();
        // A run in play would be won from here, so only the missing first touch can hold the
        // result back.
        game.DefeatEnemies();
        game.Manager.GameFinished();
        game.StepSeconds(1.1f);
        Assert.Equal("start", game.ShownScreens());

        game.TouchField();
        game.Manager.Restart();
        Assert.True(game.Manager.isLoading);
        // Set by hand so that the loading state alone is left to stop the judgement.
        game.Manager.IsGameStarted = true;
        game.Manager.GameFinished();
        Assert.False(game.Manager.IsOutcomeDecided);
    }

    [Fact]
    public void A_level_without_a_player_starts_but_is_never_judged()
    {
        // Starts without the content of this class, so there is no FixturePlayer in the level.
        using var game = GameHarness.Start();
        game.TouchField();
        Assert.True(game.Manager.onGame);
        game.Manager.GameFinished();
        game.StepSeconds(1.1f);
        Assert.Equal("ingame", game.ShownScreens());
    }

    [Fact]
    public void A_second_GameOver_after_a_loss_or_a_win_changes_nothing()
    {
        using var game = Start();
        game.StartPlaying();
        game.Player().Live = false;
        game.Manager.GameFinished();
        // Half a second puts the second call before the failed screen is due, while the loss is
        // still in progress.
        game.StepSeconds(0.5f);
        game.Manager.GameOver();   // a bridge breaks after the loss
        game.StepSeconds(3f);
        Assert.Single(game.Sounds.Played, s => s.Clip == "Fail");
        Assert.Equal(1, game.Enemy().FrozenCount);
        Assert.Single(game.Analytics.Progressions, p => p.Status == ProgressionStatus.Fail);
    }

    [Fact]
    public void A_bridge_breaking_after_a_win_neither_shows_the_failed_screen_nor_reports_a_fail()
    {
        using var game = Start();
        game.StartPlaying();
        game.DefeatEnemies();
        game.Manager.GameFinished();
        // By 1.5 s the completed screen is up but the leaderboard is not, so the late GameOver
        // falls between the two.
        game.StepSeconds(1.5f);
        game.Manager.GameOver();
        game.StepSeconds(4f);

        Assert.Equal("completed,leaderboard", game.ShownScreens());
        Assert.DoesNotContain(game.Sounds.Played, s => s.Clip == "Fail");
        Assert.Equal([ProgressionStatus.Start, ProgressionStatus.Complete], game.Analytics.Progressions.Select(p => p.Status));
        // A win does not freeze the fighters, and the ignored loss must not do so either.
        Assert.Equal(0, game.Enemy().FrozenCount);
    }

    [Fact]
    public void The_first_GameOver_of_a_run_still_plays_the_whole_loss_and_a_new_run_can_be_lost_again()
    {
        using var game = Start();
        game.StartPlaying();
        game.Manager.GameOver();
        game.StepSeconds(1.1f);
        Assert.Equal("failed", game.ShownScreens());

        game.Click(game.Button(game.Ui.fail_Panel, "Restart Button"));
        game.RunToStartScreen();
        game.StartPlaying();
        game.Manager.GameOver();
        game.StepSeconds(1.1f);
        Assert.Equal("failed", game.ShownScreens());
        Assert.Equal(2, game.Sounds.Played.Count(s => s.Clip == "Fail"));
    }

    [Fact]
    public void Winning_and_leaving_before_continue_replays_the_same_level_number_at_the_next_start()
    {
        using var game = Start(storedLevel: 1);
        game.StartPlaying();
        game.DefeatEnemies();
        game.Manager.GameFinished();
        game.StepSeconds(2f);
        // The index is still 1: winning leaves it alone, and the continue button is what moves it
        // on.
        Assert.Equal(1, game.Preferences.GetInt("LevelIndex", -1));
    }

    [Fact]
    public void A_win_before_any_waypoint_shows_a_zero_time_and_three_stars()
    {
        using var game = Start();
        game.TouchField();
        // StartTimer is not called here, so currentTime is still zero when the win is rated.
        game.DefeatEnemies();
        game.Manager.GameFinished();
        game.StepSeconds(1.1f);
        Assert.Equal("0.0s", game.Ui.t_levelTime!.Text);
        Assert.Equal(3, Furrow.Game.Screens.UIStarsManager.Instance!.LitCount);
    }

    [Fact]
    public void A_time_of_four_bands_or_more_lights_no_star()
    {
        using var game = Start();
        game.StartPlaying();
        // One band is BestScore plus 0.1. With a BestScore of 5, for example, four bands are 20.4
        // and the time set is 21.4, past the last band that earns a star.
        game.Manager.currentTime = 4f * (game.Manager.currentLevel!.BestScore + 0.1f) + 1f;
        game.DefeatEnemies();
        game.Manager.GameFinished();
        game.StepSeconds(1.1f);
        var row = Furrow.Game.Screens.UIStarsManager.Instance!;
        Assert.Equal(-1, row.stars);
        Assert.Equal(0, row.LitCount);
    }

    [Fact]
    public void The_continue_button_stores_and_loads_the_next_level_and_the_restart_button_reloads_the_same_one()
    {
        using var game = Start();
        game.StartPlaying();
        game.DefeatEnemies();
        game.Manager.GameFinished();
        game.StepSeconds(1.2f);

        game.Click(game.Button(game.Ui.complete_Panel, "Continue Button"));
        Assert.Equal("wait", game.ShownScreens());
        // The new index is stored on the click, before the next level has loaded.
        Assert.Equal(1, game.Preferences.GetInt("LevelIndex", -1));
        game.RunToStartScreen();
        Assert.Equal("Level 2", game.Ui.t_LevelIndex!.Text);
        Assert.Equal("Variant B", game.LevelRoot!.currentSubLevel!.Name);

        game.StartPlaying();
        game.Manager.GameOver();
        game.StepSeconds(1.2f);
        // Kept to show that a restart builds a new level object even though the index is the same.
        var root = game.LevelRoot;
        game.Click(game.Button(game.Ui.fail_Panel, "Restart Button"));
        Assert.Equal("failed,wait", game.ShownScreens());
        game.RunToStartScreen();
        Assert.Equal(1, game.Manager.currentLevelIndex);
        Assert.Equal(1, game.Preferences.GetInt("LevelIndex", -1));
        Assert.NotSame(root, game.LevelRoot);
        Assert.Equal("start", game.ShownScreens());
    }

    [Fact]
    public void A_new_run_cancels_the_result_steps_still_pending_from_the_last_one()
    {
        using var game = Start();
        game.StartPlaying();
        game.DefeatEnemies();
        game.Manager.GameFinished();
        // The completed screen has come up, but the leaderboard step is still waiting when the new
        // run begins.
        game.StepSeconds(1.5f);
        game.Click(game.Button(game.Ui.complete_Panel, "Continue Button"));
        game.RunToStartScreen();

        game.StepSeconds(4f);   // past the moment the leaderboard step was due
        Assert.Equal("start", game.ShownScreens());
    }

    [Fact]
    public void The_win_queues_three_Success_haptics_that_play_two_frames_apart()
    {
        using var game = Start();
        game.StartPlaying();
        game.DefeatEnemies();
        game.Manager.GameFinished();
        game.StepSeconds(1.3f);

        var frames = game.Haptics.Played.Where(h => h.Type == HapticType.Success).Select(h => h.Frame).ToArray();
        Assert.Equal(3, frames.Length);
        // Pairs each frame with the next and takes the difference: frames 80, 82 and 84 would give
        // 2 and 2.
        Assert.Equal([2L, 2L], frames.Zip(frames.Skip(1), (a, b) => b - a));
    }
}
