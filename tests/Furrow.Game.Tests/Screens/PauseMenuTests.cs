/*
 * Drives the shipped game through its pause card with simulated keys, clicks, drags and window
 * focus. A key press takes effect in the next Step, so each press is followed by one before the
 * state is read. The tests look at both Pause.IsShown and Manager.IsPaused, because the settings
 * can replace the card while the game stays paused. They also cover the moments when the same keys
 * must do something else: on the start screen, on a result card and in the name prompt.
 */
using System.Numerics;
using Furrow.Game.Crowd;
using Furrow.Game.Screens;
using Furrow.Game.Sound;
using Furrow.Game.Tests.Fixtures;
using Furrow.Platform.Audio;
using Furrow.Platform.Input;
using Furrow.Testing;

namespace Furrow.Game.Tests.Screens;

/// <summary>The pause card in the shipped game: what stops while it shows, and the ways in and out.</summary>
public sealed class PauseMenuTests
{
    [Theory]
    [InlineData(Key.P)]
    [InlineData(Key.Escape)]
    public void While_paused_nothing_digs_the_timer_and_world_stand_and_loops_are_silent_until_resume(Key key)
    {
        using var game = GameHarness.Start();
        game.StartPlaying();
        var crowd = Player.Instance!.lastPosition;
        var field = game.LevelRoot!.GetComponentInChildren<Furrow.Game.Ground.GrassField>()!;
        // A loop of the test's own, at volume 0.5, can be told from the game's voices by that
        // volume, both before the pause and after it.
        var loop = game.World.CreateObject("Loop").AddComponent<AudioSource>();
        loop.Clip = GameClips.Of(game.World).Get("Dig");
        loop.Loop = true;
        loop.Volume = 0.5f;
        loop.Play();
        game.Finger.Press(game.Harness.ScreenOf(crowd)).DragTo(game.Harness.ScreenOf(crowd + new Vector3(0f, 0f, 2f)), 20);
        game.Harness.RunFinger();
        // The loop must be heard before the pause, or its silence later would prove nothing.
        Assert.Contains(game.Sounds.PlayingVoices, v => v.Loop && v.Volume == 0.5f);

        game.World.Input.PressKey(key);
        game.Step();
        Assert.True(game.Pause.IsShown);
        Assert.True(game.Manager.IsPaused);
        // These values are taken after the pausing frame, so whatever that frame still added does
        // not count as a change.
        var time = game.Manager.currentTime;
        var worldTime = game.World.Clock.Time;
        var route = Player.Instance.movementPositions.Count;
        var polygons = field.m_polys.Sum(p => p.Count);
        // Dragging on over the card digs nothing and records no marker.
        game.Finger.DragTo(game.Harness.ScreenOf(crowd + new Vector3(-2f, 0f, 3f)), 30).Release();
        game.Harness.RunFinger();
        game.StepSeconds(1f);

        Assert.Equal(time, game.Manager.currentTime);
        Assert.Equal(worldTime, game.World.Clock.Time);
        Assert.Equal(route, Player.Instance.movementPositions.Count);
        Assert.Equal(polygons, field.m_polys.Sum(p => p.Count));
        // Paused voices may stay in the list; what matters is that their volume is 0.
        Assert.All(game.Sounds.PlayingVoices, v => Assert.Equal(0f, v.Volume));

        game.Click(game.Button(game.Pause.t_Panel, "Resume Button"));
        game.StepSeconds(0.5f);
        Assert.False(game.Pause.IsShown);
        Assert.False(game.Manager.IsPaused);
        // Half a second is played after the resume; asking for more than 0.3 s leaves slack for
        // the frames around the click.
        Assert.True(game.Manager.currentTime > time + 0.3f);
        Assert.Contains(game.Sounds.PlayingVoices, v => v.Loop && v.Volume == 0.5f);
    }

    [Fact]
    public void Escape_backs_out_of_the_settings_to_the_card_and_then_resumes()
    {
        using var game = GameHarness.Start();
        game.StartPlaying();
        game.World.Input.PressKey(Key.Escape);
        game.Step();
        game.Click(game.Button(game.Pause.t_Panel, "Settings Button"));
        Assert.True(game.Pause.Settings!.IsShown);
        // The settings take the place of the card, so the card is hidden while the game is still
        // paused.
        Assert.False(game.Pause.IsShown);
        Assert.True(game.Manager.IsPaused);

        // Each Escape undoes one layer: the first closes the settings and brings the card back,
        // the second resumes. A press that did both would fail the checks between them.
        game.World.Input.PressKey(Key.Escape);
        game.Step();
        Assert.False(game.Pause.Settings.IsShown);
        Assert.True(game.Pause.IsShown);
        game.World.Input.PressKey(Key.Escape);
        game.Step();
        Assert.False(game.Pause.IsShown);
        Assert.False(game.Manager.IsPaused);
    }

    [Fact]
    public void Escape_closes_the_level_select_and_the_settings_of_the_start_screen_without_pausing()
    {
        using var game = GameHarness.Start();
        // The level select is open over the start screen, so Escape has something to close and
        // must stop there instead of also pausing.
        game.Levels.Open();
        game.World.Input.PressKey(Key.Escape);
        game.Step();
        Assert.False(game.Levels.IsShown);
        Assert.False(game.Manager.IsPaused);

        game.Click(game.Button(game.Ui.start_Panel, "Settings Button"));
        Assert.True(game.Pause.Settings!.IsShown);
        game.World.Input.PressKey(Key.Escape);
        game.Step();
        Assert.False(game.Pause.Settings.IsShown);
        Assert.False(game.Manager.IsPaused);
        Assert.True(GameHarness.IsShown(game.Ui.start_Panel));
    }

    [Fact]
    public void Restart_level_resumes_and_reloads_and_quit_asks_the_window_to_close()
    {
        // Starting from level 1 tells a reload of the same level from a fall back to level 0.
        using var game = GameHarness.Start(storedLevel: 1);
        game.StartPlaying();
        game.World.Input.PressKey(Key.P);
        game.Step();
        game.Click(game.Button(game.Pause.t_Panel, "Restart Button"));
        game.RunToStartScreen();
        Assert.False(game.Manager.IsPaused);
        Assert.False(game.Pause.IsShown);
        Assert.Equal(1, game.Manager.currentLevelIndex);
        // The world clock must run at normal speed again, or the reloaded level would start with
        // the pause still in force.
        Assert.Equal(1f, game.World.Clock.TimeScale);

        game.World.Input.PressKey(Key.P);
        game.Step();
        // Checked just before the click, so that the request to close can come only from the Quit
        // button.
        Assert.False(game.World.Screen.CloseRequested);
        game.Click(game.Button(game.Pause.t_Panel, "Quit Button"));
        Assert.True(game.World.Screen.CloseRequested);
    }

    [Fact]
    public void Losing_the_focus_pauses_play_but_not_the_start_screen_nor_a_decided_run()
    {
        using var game = GameHarness.Start();
        // No run has begun yet, so losing the focus has nothing to pause.
        game.World.Screen.SetFocused(false);
        game.Step(2);
        Assert.False(game.Manager.IsPaused);
        game.World.Screen.SetFocused(true);
        game.StartPlaying();

        game.World.Screen.SetFocused(false);
        game.Step();
        Assert.True(game.Pause.IsShown);
        Assert.True(game.Manager.IsPaused);
        // Coming back leaves the card up until the player resumes.
        game.World.Screen.SetFocused(true);
        game.Step(5);
        Assert.True(game.Manager.IsPaused);

        // P resumes the run first, so that the outcome is decided in a game that is not paused.
        game.World.Input.PressKey(Key.P);
        game.Step();
        game.Manager.ForceOutcome(true, 5f);
        // The focus loss and P fall in the same frame after the win is decided, and neither may
        // bring up the pause card.
        game.World.Screen.SetFocused(false);
        game.World.Input.PressKey(Key.P);
        game.Step();
        Assert.False(game.Manager.IsPaused);
        Assert.False(game.Pause.IsShown);
    }

    [Theory]
    [InlineData(true, Key.Escape, 1)]
    [InlineData(true, Key.P, 1)]
    [InlineData(false, Key.Escape, 0)]
    [InlineData(false, Key.P, 0)]
    public void On_a_result_card_Escape_and_P_press_its_button(bool won, Key key, int levelAfter)
    {
        using var game = GameHarness.Start(storedLevel: 0);
        // A stored name: the first win's name prompt would take the keys.
        game.Preferences.SetString(UIManager.PLAYER_NAME_PREFS, "Ann");
        game.StartPlaying();
        game.Manager.ForceOutcome(won, 5f);
        // The result card comes up with a delay after the outcome; the wait passes it, so the key
        // meets a card that is shown.
        game.StepSeconds(1.5f);
        Assert.True(GameHarness.IsShown(won ? game.Ui.complete_Panel : game.Ui.fail_Panel));

        game.World.Input.PressKey(key);
        game.Step();

        Assert.False(game.Pause.IsShown);
        Assert.False(GameHarness.IsShown(game.Ui.complete_Panel));
        game.RunToStartScreen();
        // The key does what the card's button does: a win on level 0 goes on to level 1, a loss
        // plays level 0 again.
        Assert.Equal(levelAfter, game.Manager.currentLevelIndex);
        Assert.False(game.Manager.IsOutcomeDecided);
    }

    [Fact]
    public void The_Escape_that_ends_the_name_prompt_leaves_the_win_card_up()
    {
        using var game = GameHarness.Start(storedLevel: 0);
        game.StartPlaying();
        game.Manager.ForceOutcome(true, 5f);
        // With no name stored, the prompt opens by itself a little after the win card, and 1.8 s
        // is past both.
        game.StepSeconds(1.8f);
        Assert.True(game.Ui.isOnInputField);

        game.World.Input.TypeText("p");
        game.Step();
        game.World.Input.PressKey(Key.Escape);
        // The second step would catch an Escape that is still seen after the prompt has closed.
        // Had it pressed the card's button, the card would be gone and the next level on its way.
        game.Step(2);

        Assert.False(game.Ui.isOnInputField);
        Assert.True(GameHarness.IsShown(game.Ui.complete_Panel));
        Assert.Equal(0, game.Manager.currentLevelIndex);
    }
}
