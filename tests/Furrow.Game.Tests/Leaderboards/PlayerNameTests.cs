/*
 * Follows the player's name from the keyboard to the preferences and back. Confirm types into the
 * real input field and presses Enter, so the tests that use it cover focus, the length limit,
 * cleaning and storage together; PlayerNameRules.Clean is also called alone for input that typing
 * would not produce. The name lives in three places that must agree: UIManager.PlayerName, the
 * field's text and the stored preference. The restart tests share a temporary data directory
 * between two harnesses, one started after the other is disposed.
 */
using Furrow.Game.Leaderboards;
using Furrow.Game.Screens;
using Furrow.Platform.Input;
using Furrow.Testing;

namespace Furrow.Game.Tests.Leaderboards;

/// <summary>The player's name: shown, confirmed, cleaned, stored, and read back by the next start.</summary>
public sealed class PlayerNameTests
{
    private static void Confirm(GameHarness game, string typed)
    {
        // The completed screen is opened first, then the field is focused, because typed keys go
        // to the focused field. It is emptied since it already holds the current name, which would
        // otherwise mix with the typed text. The step at the end lets the game process the queued
        // input.
        var field = game.Ui.t_PlayerNameInput!;
        game.Ui.ShowCompleted();
        field.Select();
        field.Text = string.Empty;
        game.World.Input.TypeText(typed);
        game.World.Input.PressKey(Key.Enter);
        game.Step();
    }

    [Fact]
    public void On_first_launch_the_name_is_Player_and_nothing_is_stored()
    {
        using var game = GameHarness.Start();
        Assert.Equal("Player", game.Ui.PlayerName);
        Assert.Equal("Player", game.Ui.t_PlayerNameInput!.Text);
        Assert.False(game.Ui.t_PlayerNameInput.IsFocused);
        // "Player" is a fallback for display. Storing it would make the game take the name as
        // given, and the first win would no longer ask for one.
        Assert.False(game.Preferences.HasKey(UIManager.PLAYER_NAME_PREFS));
    }

    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("  Bo  ", "Bo")]
    [InlineData("Zoë 🦊", "Zoë 🦊")]
    [InlineData("A\u200Bnn\u202E", "Ann")]                     // invisible formatting characters are dropped
    [InlineData("Maximilian-Alexander", "Maximilian-Alexa")]     // the field takes 16 characters
    public void A_confirmed_name_is_stored_and_shown_cleaned(string typed, string stored)
    {
        using var game = GameHarness.Start();
        Confirm(game, typed);
        Assert.Equal(stored, game.Ui.PlayerName);
        // The "?" default can't equal an expected name, so a missing key fails here and does not
        // pass by chance.
        Assert.Equal(stored, game.Preferences.GetString(UIManager.PLAYER_NAME_PREFS, "?"));
        Assert.Equal(stored, game.Ui.t_PlayerNameInput!.Text);
    }

    [Fact]
    public void The_name_typed_on_the_first_win_shows_on_that_leaderboard_at_once()
    {
        using var game = GameHarness.Start();
        game.Manager.ForceOutcome(true, 6f);
        // One second to the completed screen, 3.5 more to the leaderboard, and one to let the name
        // prompt open on top of it.
        game.StepSeconds(1f + 3.5f + 1f);
        Assert.True(GameHarness.IsShown(game.Ui.leaderborad_Panel));
        Assert.True(game.Ui.isOnInputField, "the first win asks for a name");
        Assert.Equal("Player", PlayerRowName(game));

        game.World.Input.TypeText("Ann");
        game.World.Input.PressKey(Key.Enter);
        game.Step();

        // The card was filled while the name was still "Player", so confirming has to update a row
        // already on show.
        Assert.Equal("Ann", PlayerRowName(game));
    }

    private static string PlayerRowName(GameHarness game)
    {
        // Only active rows count, and Single also fails if the player has no row or more than one.
        var rows = Leaderboard.Instance!.uIPlayers.Where(r => r.Owner.ActiveInHierarchy && r.IsPlayerRow).ToList();
        return Assert.Single(rows).PlayerName!.Text;
    }

    [Fact]
    public void The_name_prompt_opens_empty_and_confirming_nothing_stores_nothing()
    {
        using var game = GameHarness.Start();
        game.Ui.ShowCompleted();
        game.Ui.ShowNameFieldIfNotSaved();
        game.StepSeconds(0.6f);
        Assert.True(game.Ui.isOnInputField);
        // The prompt clears the field although it showed "Player" before; confirming nothing must
        // then put that text back.
        Assert.Equal(string.Empty, game.Ui.t_PlayerNameInput!.Text);

        game.World.Input.PressKey(Key.Enter);
        game.Step();
        Assert.False(game.Ui.isOnInputField);
        Assert.Equal("Player", game.Ui.t_PlayerNameInput.Text);
        Assert.False(game.Preferences.HasKey(UIManager.PLAYER_NAME_PREFS));
    }

    [Theory]
    [InlineData("")]
    [InlineData("    ")]
    [InlineData("\u200B\u200B")]
    public void An_empty_confirmation_keeps_the_previous_name(string typed)
    {
        using var game = GameHarness.Start();
        // A real name goes in first, so the test can tell keeping the previous name from falling
        // back to "Player".
        Confirm(game, "Ann");
        Confirm(game, typed);
        Assert.Equal("Ann", game.Ui.PlayerName);
        Assert.Equal("Ann", game.Preferences.GetString(UIManager.PLAYER_NAME_PREFS, "?"));
        Assert.Equal("Ann", game.Ui.t_PlayerNameInput!.Text);
    }

    [Theory]
    [InlineData("Line\nBreak\tTab", "LineBreakTab")]
    [InlineData("\u0007Bell", "Bell")]
    [InlineData("Sixteen-chars-ok and more", "Sixteen-chars-ok")]
    public void Names_from_any_source_are_cleaned_of_control_characters_and_cut_to_length(string input, string clean)
    {
        Assert.Equal(clean, PlayerNameRules.Clean(input));
        Assert.Equal(string.Empty, PlayerNameRules.Clean("\uD800"));   // half a surrogate pair is not a character
        // Each fox takes two UTF-16 units. Whole pairs must survive the rule that drops a lone
        // half.
        Assert.Equal("🦊🦊", PlayerNameRules.Clean("🦊🦊"));
    }

    [Fact]
    public void A_damaged_stored_name_is_cleaned_when_read()
    {
        // A fresh directory for each run keeps parallel or repeated runs from reading each other's
        // stored name.
        var dir = Path.Combine(Path.GetTempPath(), "furrow-name-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = GameHarness.Start(dataDirectory: dir))
            {
                // Written straight to the preferences, past the cleaning done on confirmation, so
                // only the read at the next start can clean it.
                first.Preferences.SetString(UIManager.PLAYER_NAME_PREFS, "\u0001Eve\r\n");
            }
            // Declared inside the try block, so it is disposed before the finally block deletes
            // the directory it uses.
            using var second = GameHarness.Start(dataDirectory: dir);
            Assert.Equal("Eve", second.Ui.PlayerName);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_name_survives_a_restart_of_the_program()
    {
        var dir = Path.Combine(Path.GetTempPath(), "furrow-name-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = GameHarness.Start(dataDirectory: dir))
            {
                // The inner using ends this first run before the second starts on the same
                // directory, as a real restart would.
                Confirm(first, "Ann");
            }
            using var second = GameHarness.Start(dataDirectory: dir);
            Assert.Equal("Ann", second.Ui.PlayerName);
            Assert.Equal("Ann", second.Ui.t_PlayerNameInput!.Text);

            // And the prompt does not open by itself any more.
            second.Ui.ShowNameFieldIfNotSaved();
            second.StepSeconds(0.6f);
            Assert.False(second.Ui.isOnInputField);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Disabling_the_screens_removes_every_run_time_listener_of_the_name_field()
    {
        using var game = GameHarness.Start();
        var field = game.Ui.t_PlayerNameInput!;
        field.OnEndEdit.AddListener(_ => { });
        // One listener from this test and one the UI added itself. Disabling removes both, even
        // the one it did not add; enabling puts back only its own, so the count ends at 1 and not
        // 2.
        Assert.Equal(2, field.OnEndEdit.ListenerCount);
        game.Ui.Enabled = false;
        Assert.Equal(0, field.OnEndEdit.ListenerCount);
        game.Ui.Enabled = true;
        Assert.Equal(1, field.OnEndEdit.ListenerCount);
    }
}
