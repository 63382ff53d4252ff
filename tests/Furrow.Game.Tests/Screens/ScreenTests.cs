/*
 * Checks the texts and the visibility of the game's screens, mostly by calling UIManager directly,
 * and then the development keys and the name prompt. GameHarness.ShownScreens gives the visible
 * screens as one comma-separated text, which lets a test compare all of them at once. Tests that
 * load a level run on to the start screen before the next key, and waits in seconds are chosen to
 * fall on either side of a delay.
 */
using Furrow.Game.Screens;
using Furrow.Game.Tests.Fixtures;
using Furrow.Platform.Input;
using Furrow.Testing;

namespace Furrow.Game.Tests.Screens;

public sealed class ScreenTests
{
    /// <summary>
    /// The time is rounded, not cut: 12.34 gives 12.3 and 12.36 gives 12.4, and 9.96 carries over
    /// to 10.0. Above a minute it still counts in seconds.
    /// </summary>
    [Theory]
    [InlineData(0f, "0.0s")]
    [InlineData(12.34f, "12.3s")]
    [InlineData(12.36f, "12.4s")]
    [InlineData(9.96f, "10.0s")]
    [InlineData(0.4f, "0.4s")]
    [InlineData(125.5f, "125.5s")]
    public void Times_show_one_decimal_digit_then_s(float seconds, string text)
    {
        Assert.Equal(text, UIManager.FormatTime(seconds));
        using var game = GameHarness.Start();
        game.Ui.TimeLevel(seconds);
        game.Ui.setTimeLevel(seconds);
        Assert.Equal(text, game.Ui.t_Time!.Text);
        Assert.Equal(text, game.Ui.t_levelTime!.Text);
    }

    [Fact]
    public void The_running_timer_makes_a_new_text_only_when_the_shown_tenth_changes()
    {
        using var game = GameHarness.Start();
        var label = game.Ui.t_Time!;
        game.Ui.TimeLevel(1.21f);
        var shown = label.Text;
        game.Ui.TimeLevel(1.24f);
        // Compares the reference, not the characters: 1.21 and 1.24 both show as 1.2, so the label
        // must keep the very same string instead of getting a new one each frame.
        Assert.Same(shown, label.Text);
        game.Ui.TimeLevel(1.26f);
        Assert.Equal("1.3s", label.Text);
        // A time just below zero must go through the same formatting as any other and must not
        // leave the old text standing.
        game.Ui.TimeLevel(-0.04f);
        Assert.Equal(UIManager.FormatTime(-0.04f), label.Text);
    }

    [Theory]
    [InlineData(0, "Level 1")]
    [InlineData(4, "Level 5")]
    [InlineData(41, "Level 42")]
    public void The_level_label_counts_from_one(int levelNumber, string text)
    {
        using var game = GameHarness.Start(storedLevel: levelNumber);
        Assert.Equal(text, game.Ui.t_LevelIndex!.Text);
    }

    [Fact]
    public void HideAll_hides_every_screen_and_the_show_operations_leave_the_others_alone()
    {
        using var game = GameHarness.Start();
        game.Ui.ShowInGame();
        game.Ui.ShowFailed();
        game.Ui.ShowWait();
        game.Ui.ShowLeaderborad();
        game.Ui.ShowCompleted();
        // The start screen is still there because none of the calls hides another. The names come
        // in the fixed order of ShownScreens, not in the order of the calls.
        Assert.Equal("start,ingame,completed,leaderboard,failed,wait", game.ShownScreens());
        game.Ui.HideAll();
        Assert.Equal(string.Empty, game.ShownScreens());
    }

    [Fact]
    public void Without_a_leaderboard_screen_showing_it_logs_nothing_and_changes_nothing()
    {
        using var game = GameHarness.Start();
        var board = game.Ui.leaderborad_Panel;
        // The reference is kept in a local first, so that the panel can still be checked once the
        // UI no longer knows it. Both ShowLeaderborad and HideAll must cope with the null.
        game.Ui.leaderborad_Panel = null;
        game.Ui.ShowLeaderborad();
        game.Ui.HideAll();
        Assert.DoesNotContain(game.Harness.Log.Entries, e => e.Message == "show leaderborad");
        Assert.False(board!.ActiveSelf);
    }

    [Fact]
    public void The_timer_decorations_switch_only_when_both_exist()
    {
        using var game = GameHarness.Start();
        var running = game.Ui.c_timerTweenStart!;
        // With one of the pair missing, TimeStarted must leave the other switched off.
        game.Ui.c_timerTweenStop = null;
        game.Ui.TimeStarted();
        Assert.False(running.ActiveSelf);
    }

    [Fact]
    public void The_start_screen_shows_the_build_version()
    {
        using var game = GameHarness.Start();
        var label = game.World.FindObjectOfType<VersionLabel>()!.GetComponent<Furrow.Platform.Ui.UiLabel>()!;

        Assert.True(GameHarness.IsShown(label.Owner));
        // ToString(3) keeps the first three numbers of the assembly version, so a fourth one does
        // not appear on the label.
        Assert.Equal("v" + typeof(VersionLabel).Assembly.GetName().Version!.ToString(3), label.Text);
    }

    [Fact]
    public void The_go_on_game_button_shows_the_in_game_screen_without_starting_play()
    {
        using var game = GameHarness.Start();
        game.Ui._GoOnGame();
        Assert.Equal("ingame", game.ShownScreens());
        Assert.False(game.Manager.IsGameStarted);
        Assert.False(game.Manager.onGame);
    }

    [Fact]
    public void The_development_keys_move_on_go_back_and_pause()
    {
        using var game = GameHarness.Start(storedLevel: 2);
        game.World.Input.PressKey(Key.E);
        game.Step();
        // E moves on from level 2 to 3 and, unlike a win alone, stores the new number.
        Assert.Equal(3, game.Preferences.GetInt("LevelIndex", -1));
        game.RunToStartScreen();

        game.World.Input.PressKey(Key.A);
        game.World.Input.PressKey(Key.E);   // both in one frame: only E acts
        game.Step();
        // From level 3, E alone gives 4; had A acted as well, the result would be different.
        Assert.Equal(4, game.Manager.currentLevelIndex);
        game.RunToStartScreen();

        game.StartPlaying();
        game.World.Input.PressKey(Key.P);
        game.Step();
        Assert.True(game.Manager.IsPaused);
        var time = game.Manager.currentTime;
        game.StepSeconds(1f);
        Assert.Equal(time, game.Manager.currentTime);
        game.World.Input.PressKey(Key.P);
        game.StepSeconds(1f);
        Assert.False(game.Manager.IsPaused);
        // One second is played after the resume; 0.9 leaves slack for the frame that handles the
        // key.
        Assert.True(game.Manager.currentTime > time + 0.9f);
    }

    [Fact]
    public void The_development_keys_do_nothing_while_the_name_field_is_being_edited()
    {
        using var game = GameHarness.Start();
        game.Ui.ShowCompleted();
        game.Ui.t_PlayerNameInput!.Select();
        Assert.True(game.Ui.isOnInputField);
        game.World.Input.PressKey(Key.E);
        game.World.Input.PressKey(Key.P);
        game.Step(2);
        Assert.Equal(0, game.Manager.currentLevelIndex);
        // A level change that had begun but not finished would leave the index at 0, so the
        // loading flag is checked too.
        Assert.False(game.Manager.isLoading);
        Assert.False(game.Manager.IsPaused);
    }

    [Fact]
    public void The_completed_screen_opens_the_name_field_half_a_second_later_until_a_name_is_confirmed()
    {
        // Declared before the game, so it is disposed after it and the content outlives the game
        // that reads it.
        using var content = PlayableContent.Create();
        using var game = GameHarness.Start(contentRoot: content.Root);
        game.StartPlaying();
        game.DefeatEnemies();
        game.Manager.GameFinished();
        // The name field is still closed 1.3 s after the finish and open at 1.6 s, which puts its
        // opening between the two.
        game.StepSeconds(1.3f);
        Assert.False(game.Ui.isOnInputField);
        game.StepSeconds(0.3f);
        Assert.True(game.Ui.isOnInputField);
        Assert.Equal(string.Empty, game.Ui.t_PlayerNameInput!.Text);

        game.World.Input.TypeText("Ann");
        game.World.Input.PressKey(Key.Enter);
        game.Step();
        Assert.Equal("Ann", game.Ui.playerName);
        Assert.Equal("Ann", game.Preferences.GetString(UIManager.PLAYER_NAME_PREFS, "?"));

        // With a name stored, showing the screen again must not open the field, even after twice
        // the half second it waited before.
        game.Ui.HideAll();
        game.Ui.ShowCompleted();
        game.StepSeconds(1f);
        Assert.False(game.Ui.isOnInputField);
    }
}
