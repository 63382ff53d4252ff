/*
 * Damages the file of scene Level 2 in a private content copy and checks that the game reports the
 * failure on its wait screen and can still be used. StartBroken applies the damage, starts the
 * game on a stored number that needs this scene, and runs until the wait screen is the one shown.
 * Two sub-levels share a scene, so stored numbers 2 and 3 both lead to Level 2. The last test
 * instead lets a good level play first and fails on the move to the next one.
 */
using Furrow.Game.Tests.Fixtures;
using Furrow.Platform.Input;
using Furrow.Platform.Scenes;
using Furrow.Testing;

namespace Furrow.Game.Tests.Flow;

/// <summary>A catalogue entry whose scene cannot be used: the game says so and stays responsive.</summary>
public sealed class LoadFailureTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the damage done in one case
    /// cannot reach another.
    /// </summary>
    private readonly TestContent _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Each row holds the name of a case and the text to write as the scene. A null text means the
    /// file is deleted, and StartBroken then looks at the start of the name to tell whether a
    /// folder takes its place.
    /// </summary>
    public static TheoryData<string, string?> BrokenScenes => new()
    {
        { "missing", null },
        { "malformed", "{ \"scene\": \"Level 2\", \"objects\": [ { \"name\": " },
        { "no level root", "{ \"scene\": \"Level 2\", \"objects\": [ { \"name\": \"Floor\" } ] }" },
        { "lone surrogate in a name", "{ \"scene\": \"Level 2\", \"objects\": [ { \"name\": \"Level \\ud800\", \"components\": [ { \"type\": \"Level\" } ] } ] }" },
        { "bytes that are not UTF-8", "{ \"scene\": \"Level 2\", \"objects\": [ { \"name\": \"Level <FF>\", \"components\": [ { \"type\": \"Level\" } ] } ] }" },
        { "a folder in the file's place", null },
        { "too few sub-levels", "{ \"scene\": \"Level 2\", \"objects\": [ { \"name\": \"Level 2\", \"components\": [ { \"type\": \"Level\" } ], \"children\": [ { \"name\": \"Only\", \"components\": [ { \"type\": \"SubLevel\" } ] } ] } ] }" },
    };

    private GameHarness StartBroken(string kind, string? text, int storedLevel)
    {
        if (text is null)
        {
            _content.DeleteScene("Level 2");
            if (kind.StartsWith("a folder", StringComparison.Ordinal))
            {
                // The path exists but cannot be opened as a file, which is a different failure
                // from a missing one.
                Directory.CreateDirectory(Path.Combine(_content.Root, "scenes", "Level 2.json"));
            }
        }
        else if (text.Contains("<FF>", StringComparison.Ordinal))
        {
            // A lone 0xFF byte: never part of UTF-8.
            var halves = text.Split("<FF>");
            // Writing the scene as a string would always produce valid UTF-8, so the bytes are put
            // together by hand around the bad one.
            byte[] bytes = [.. System.Text.Encoding.UTF8.GetBytes(halves[0]), 0xFF, .. System.Text.Encoding.UTF8.GetBytes(halves[1])];
            File.WriteAllBytes(Path.Combine(_content.Root, "scenes", "Level 2.json"), bytes);
        }
        else
        {
            _content.WriteScene("Level 2", text);
        }
        // The start screen is not reached when the scene fails, so the harness must not wait for
        // it.
        var game = GameHarness.Start(storedLevel, contentRoot: _content.Root, runToStart: false);
        // The engine reports a failed scene load as an error; here it is provoked on purpose.
        game.Harness.FailOnErrors = false;
        game.RunUntil(() => game.ShownScreens() == "wait", GameHarness.LoadFrames, kind + " scene reported");
        return game;
    }

    [Theory]
    [MemberData(nameof(BrokenScenes))]
    public void The_wait_screen_names_the_level_that_could_not_be_loaded_and_offers_a_retry(string kind, string? text)
    {
        using var game = StartBroken(kind, text, storedLevel: 3);

        Assert.False(game.Manager.isLoading);
        // Stored number 3 is shown one higher, as Level 4, while its scene is 3 / 2 + 1 = 2 in
        // whole numbers.
        Assert.Equal("Level 4 could not be loaded\n(scene \"Level 2\")", game.Ui.t_WaitMessage!.Text);
        Assert.True(game.Ui.c_waitRetry.Shows());
        Assert.False(game.Ui.c_waitSpinner.Shows());
        Assert.Contains(game.Harness.Log.Entries, e => e.Message.StartsWith("Level scene 'Level 2' could not be loaded", StringComparison.Ordinal));
        Assert.Equal(3, game.Preferences.GetInt("LevelIndex", -1));
        // Nothing half loaded may remain, neither the scene itself nor a root below the container.
        Assert.Null(game.World.FindScene("Level 2"));
        Assert.Equal(0, game.Manager.LevelContainer!.ChildCount);
    }

    [Fact]
    public void After_a_failed_load_the_retry_button_tries_again_and_the_development_keys_still_move_on()
    {
        using var game = StartBroken("missing", null, storedLevel: 2);
        game.Click(game.Button(game.Ui.wait_Panel, "Retry Button"));
        // The retry button was already showing after the first failure, so the wait also requires
        // that loading has ended.
        game.RunUntil(() => !game.Manager.isLoading && game.Ui.c_waitRetry.Shows(), GameHarness.LoadFrames);
        Assert.Equal("wait", game.ShownScreens());

        // Key A goes back one level, from 2 to 1, whose scene Level 1 is intact.
        game.World.Input.PressKey(Key.A);
        game.Step();
        game.RunToStartScreen();
        Assert.Equal(1, game.Manager.currentLevelIndex);
        Assert.Equal("Level 1", game.LevelRoot!.Name);
        Assert.Equal("start", game.ShownScreens());

        // The next wait is an ordinary one again.
        game.Ui.ShowWait();
        Assert.Equal("Loading...", game.Ui.t_WaitMessage!.Text);
        Assert.True(game.Ui.c_waitSpinner.Shows());
        Assert.False(game.Ui.c_waitRetry.Shows());
    }

    [Fact]
    public void A_failed_load_keeps_the_level_that_was_playing_and_stops_its_play()
    {
        // Stored number 1 is the second sub-level of Level 1, so the game starts normally and the
        // deleted scene matters only on the next move.
        using var game = GameHarness.Start(storedLevel: 1, contentRoot: _content.DeleteScene("Level 2").Root);
        game.Harness.FailOnErrors = false;
        var root = game.LevelRoot!;
        game.TouchField();
        game.Manager.StartTimer();

        // Key E moves on to number 2, the first one that needs the deleted scene.
        game.World.Input.PressKey(Key.E);
        game.RunUntil(() => game.ShownScreens() == "wait", GameHarness.LoadFrames);

        Assert.True(root.Owner.Exists());
        Assert.False(game.Manager.onGame);
        Assert.False(game.Manager.IsTimerStart);
        // The new number is stored although its load failed, so it is ahead of the level whose
        // root still stands.
        Assert.Equal(2, game.Preferences.GetInt("LevelIndex", -1));
    }
}
