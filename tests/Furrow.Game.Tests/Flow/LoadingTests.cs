/*
 * Follows a level number from the stored preference to the level standing in the main scene: the
 * catalogue entry it selects, the scene and sub-level loaded for it, and the world, label and
 * tutorial shown around it. A load goes on after LoadLevel returns, so the tests run frames until
 * the start screen is shown or isLoading is false before they look at the result. Two tests use
 * PlayableContent, where a win can be forced and calls counted; the others load the shipped
 * levels.
 */
using Furrow.Game.Tests.Fixtures;
using Furrow.Platform.Diagnostics;
using Furrow.Platform.Input;
using Furrow.Platform.Scenes;
using Furrow.Testing;

namespace Furrow.Game.Tests.Flow;

/// <summary>The catalogue, the additive loads of level scenes, and what is removed and shown around them.</summary>
public sealed class LoadingTests
{
    /// <summary>
    /// The scene number is position / subLevels + 1 in whole numbers: with 2 per scene, position 5
    /// gives 5 / 2 + 1 = 3, and with 3 per scene, position 11 gives 3 + 1 = 4. A count of 0 behaves
    /// like 1, so there is no division by zero.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "Level 1")]
    [InlineData(1, 1, "Level 2")]
    [InlineData(0, 1, "Level 2")]    // 0 and 1 both mean one sub-level per scene
    [InlineData(2, 0, "Level 1")]
    [InlineData(2, 1, "Level 1")]
    [InlineData(2, 5, "Level 3")]
    [InlineData(3, 2, "Level 1")]
    [InlineData(3, 3, "Level 2")]
    [InlineData(3, 11, "Level 4")]
    public void Scene_names_count_scenes_from_one_with_sub_levels_per_scene(int subLevels, int position, string scene)
    {
        using var game = GameHarness.Start();
        // Changed after the first load has finished, since only the name calculation is under test
        // and nothing is loaded with the new count.
        game.Manager.SubLevelCount = subLevels;
        Assert.Equal(scene, game.Manager.SceneNameFor(position));
    }

    /// <summary>
    /// With two sub-levels per scene, stored number 5 gives scene 5 / 2 + 1 = 3 and sub-level 5 % 2
    /// = 1, which is Variant B. The world belongs to the entry and not to the scene: numbers 4 and
    /// 5 share Level 3 but differ in their world.
    /// </summary>
    [Theory]
    [InlineData(0, "Level 1", "Variant A", "Meadow")]
    [InlineData(1, "Level 1", "Variant B", "Meadow")]
    [InlineData(2, "Level 2", "Variant A", "Meadow")]
    [InlineData(3, "Level 2", "Variant B", "Meadow")]
    [InlineData(4, "Level 3", "Variant A", "Meadow")]
    [InlineData(5, "Level 3", "Variant B", "Autumn")]
    public void A_stored_level_number_loads_its_scene_and_activates_only_its_sub_level(int stored, string scene, string subLevel, string world)
    {
        using var game = GameHarness.Start(storedLevel: stored);
        var root = game.LevelRoot!;
        Assert.Equal(scene, root.Name);
        Assert.Same(game.Manager.LevelContainer, root.Owner.Parent);
        Assert.Equal(subLevel, root.currentSubLevel!.Name);
        // The other sub-levels stay below the root, inactive, so exactly one of them plays.
        Assert.All(root.containedSubLevels, s => Assert.Equal(s == root.currentSubLevel, s.Owner.ActiveSelf));
        Assert.Equal("World " + world, Assert.Single(game.Manager.WorldPrefabContainer!.Children).Name);
        // The level scene itself is gone: its root now lives in the main scene.
        Assert.Null(game.World.FindScene(scene));
        Assert.Contains(game.World.Scenes, s => s.Name == "Game");
    }

    [Fact]
    public void Past_the_end_of_the_catalogue_each_load_draws_a_looped_entry_and_a_retry_replays_the_same_one()
    {
        // Far past the end of any catalogue the game ships.
        using var game = GameHarness.Start(storedLevel: 1000);
        Assert.Equal("Level 1001", game.Ui.t_LevelIndex!.Text);
        var drawn = new HashSet<int>();
        for (var i = 0; i < 12; i++)
        {
            var entry = game.Manager.currentLevel!;
            // Beyond the catalogue only entries marked as looped may be drawn.
            Assert.True(entry.looped);
            var position = game.Manager.Levels.IndexOf(entry);
            drawn.Add(position);
            // Scene, sub-level and theme follow the entry's own position.
            Assert.Equal(game.Manager.SceneNameFor(position), game.LevelRoot!.Name);
            Assert.Equal(position % 2, Array.IndexOf(game.LevelRoot.containedSubLevels, game.LevelRoot.currentSubLevel));

            // TRY AGAIN: the same entry and variant again, not a new draw.
            game.Manager.Restart();
            game.RunToStartScreen();
            // Compared by reference, because a new draw could land on another entry that uses the
            // same scene.
            Assert.Same(entry, game.Manager.currentLevel);
            Assert.Equal(position % 2, Array.IndexOf(game.LevelRoot.containedSubLevels, game.LevelRoot.currentSubLevel));
            Assert.Equal("Level 1001", game.Ui.t_LevelIndex!.Text);

            // A fresh load of the same number (as at the next start) draws anew.
            game.Manager.LoadLevel(game.Manager.currentLevelIndex, game.Manager.Reset);
            game.RunToStartScreen();
        }
        // Draws are random and may repeat, so the test asks for only two different entries among
        // the twelve.
        Assert.True(drawn.Count >= 2, $"every load drew the same entry ({string.Join(",", drawn)})");
        // Drawing an entry does not change the player's number; the two are kept apart, so the
        // label can go on counting.
        Assert.Equal(1000, game.Manager.currentLevelIndex);
    }

    [Fact]
    public void Past_the_end_of_a_catalogue_without_looped_entries_the_number_wraps_around()
    {
        using var game = GameHarness.Start(storedLevel: 1000, beforeFirstFrame: g =>
        {
            foreach (var level in g.Manager.Levels)
            {
                level.looped = false;
            }
            // Clearing the flags is not enough, as the looped entries are collected separately and
            // must be collected again. Both steps come before the first frame, so that the first
            // load already sees the result.
            g.Manager.RebuildLoopedLevels();
        });
        // The remainder selects the entry: in a catalogue of 12, for example, 1000 - 83 * 12 = 4
        // would give position 4.
        Assert.Same(game.Manager.Levels[1000 % game.Manager.Levels.Count], game.Manager.currentLevel);
        Assert.Equal("Level 1001", game.Ui.t_LevelIndex!.Text);
    }

    [Fact]
    public void A_load_asked_for_while_one_runs_is_refused_and_changes_nothing()
    {
        using var game = GameHarness.Start();
        Assert.True(game.Manager.LoadLevel(2, null));
        var loading = game.Manager.currentLevel;
        Assert.False(game.Manager.LoadLevel(4, null));
        Assert.Same(loading, game.Manager.currentLevel);
        game.RunUntil(() => !game.Manager.isLoading, GameHarness.LoadFrames);
        // Position 2 belongs to scene Level 2, while the refused position 4 would have given Level
        // 3, so the name shows which of the two loads ran.
        Assert.Equal("Level 2", game.LevelRoot!.Name);
    }

    [Fact]
    public void Moving_on_stores_the_new_number_even_when_its_load_is_refused()
    {
        using var game = GameHarness.Start();
        game.Manager.LoadNextLevel();
        // The first call stores 1 and starts its load. This one comes while that load runs, so it
        // stores 2 but loads nothing.
        game.Manager.LoadNextLevel();
        Assert.Equal(2, game.Manager.currentLevelIndex);
        Assert.Equal(2, game.Preferences.GetInt("LevelIndex", -1));
        game.RunToStartScreen();
        // The number is now 2 while the entry in play is still the one at position 1, so the two
        // need not agree after a refused load.
        Assert.Same(game.Manager.Levels[1], game.Manager.currentLevel);
    }

    [Fact]
    public void A_double_click_on_continue_moves_on_one_level_only()
    {
        using var content = PlayableContent.Create();
        using var game = GameHarness.Start(contentRoot: content.Root);
        game.StartPlaying();
        game.DefeatEnemies();
        game.Manager.GameFinished();
        game.StepSeconds(1.2f);

        game.Ui._ContinueButton();
        game.Ui._ContinueButton();   // the second click lands while the first one's load runs
        game.RunToStartScreen();
        game.Ui._ContinueButton();   // (and the button is gone by now: nothing to press)
        game.Step();

        Assert.Equal(2, game.Manager.currentLevelIndex);
        Assert.Equal(2, game.Preferences.GetInt("LevelIndex", -1));
    }

    [Fact]
    public void Each_load_destroys_the_previous_root_and_stray_objects_so_one_level_remains()
    {
        using var game = GameHarness.Start();
        var first = game.LevelRoot!;
        // Something left below the container in front of the level root (a stray from a broken level).
        var stray = game.World.CreateObject("Stray", game.Manager.LevelContainer);
        // First in the container, so code that took the first child for the level root would pick
        // the stray and leave the real root behind.
        stray.SetSiblingIndex(0);

        game.Manager.LoadNextLevel();
        game.RunToStartScreen();

        Assert.True(first.IsDestroyed);
        Assert.True(stray.IsDestroyed);
        var child = Assert.Single(game.Manager.LevelContainer!.Children);
        Assert.Same(game.LevelRoot!.Owner, child);
        // The entry of the previous level must not keep a usable reference to the root that was
        // destroyed.
        Assert.False(game.Manager.Levels[0].reference.Exists());
    }

    [Fact]
    public void A_restart_during_a_load_still_leaves_a_single_level_root()
    {
        using var game = GameHarness.Start();
        game.Manager.Restart();
        game.Step();
        // These two restarts arrive one frame after the first, while its load may still be
        // running.
        game.Manager.Restart();
        game.Manager.Restart();
        // Gives any extra load left by the repeated restarts time to finish, so that a second root
        // would be there to be counted.
        game.StepSeconds(0.5f);
        game.RunToStartScreen();
        Assert.Single(game.Manager.LevelContainer!.Children);
    }

    [Fact]
    public void The_tutorial_of_an_entry_shows_on_its_first_load_only()
    {
        using var game = GameHarness.Start();
        var tutorial = game.World.Find("Canvas/Tutorial")!;
        Assert.True(tutorial.Shows());
        // The entry has given up its tutorial once it was shown, which is why the restart below
        // finds nothing to show again.
        Assert.Null(game.Manager.Levels[0].Tutorial);

        game.TouchField();
        game.Step();
        Assert.False(tutorial.ActiveSelf);

        game.Manager.Restart();
        game.RunToStartScreen();
        Assert.False(tutorial.ActiveSelf);
    }

    [Fact]
    public void The_previous_level_from_number_zero_is_the_last_catalogue_position()
    {
        using var game = GameHarness.Start();
        var last = game.Manager.Levels.Count - 1;
        // Going back from 0 wraps to Count - 1, which is 11 for a catalogue of 12. A plain
        // subtraction would store -1, and a negative stored number is read as zero at the next
        // start.
        Assert.Equal(last, game.Manager.PreviewsLevelIndex);
        game.World.Input.PressKey(Key.A);
        game.Step();
        Assert.Equal(last, game.Preferences.GetInt("LevelIndex", -1));
        game.RunToStartScreen();
        Assert.Equal($"Level {last + 1}", game.Ui.t_LevelIndex!.Text);
        Assert.Equal(game.Manager.SceneNameFor(last), game.LevelRoot!.Name);
    }

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 0)]   // the entry spawns no world
    [InlineData(true, false, 0)]   // its theme has no world template
    public void The_world_decoration_follows_the_entry_and_its_theme(bool worldSpawn, bool themeHasWorld, int worlds)
    {
        // The first load already creates the world, so the entry and its theme have to be changed
        // before the first frame.
        using var game = GameHarness.Start(beforeFirstFrame: g =>
        {
            g.Manager.Levels[0].WorldSpawn = worldSpawn;
            if (!themeHasWorld)
            {
                g.Manager.levelTheme_From_1_To_5!.WorldPrefab = null;
            }
        });
        Assert.Equal(worlds, game.Manager.WorldPrefabContainer!.ChildCount);
    }

    [Fact]
    public void A_fresh_install_starts_at_zero_and_a_negative_stored_number_is_read_as_zero()
    {
        using var game = GameHarness.Start(storedLevel: -4);
        Assert.Equal(0, game.Manager.currentLevelIndex);
        Assert.Same(game.Manager.Levels[0], game.Manager.currentLevel);
        // Correcting the number is not silent: the warning names the preference and the value that
        // was found.
        Assert.Contains(game.Harness.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'LevelIndex' is -4", StringComparison.Ordinal));
    }

    [Fact]
    public void The_launch_level_replaces_the_stored_one_without_storing_it()
    {
        using var game = GameHarness.Start(storedLevel: 1, launchLevel: 4);
        Assert.Equal(4, game.Manager.currentLevelIndex);
        // The preference still holds 1, so a later start without a launch level returns to the
        // player's own progress.
        Assert.Equal(1, game.Preferences.GetInt("LevelIndex", -1));
    }

    [Fact]
    public void A_level_root_receives_LateStart_and_the_dig_grid_is_rebuilt_on_every_load()
    {
        using var content = PlayableContent.Create();
        using var game = GameHarness.Start(contentRoot: content.Root);
        Assert.Equal(1, game.Player().LateStartCount);
        // The search skips inactive objects, so it finds the grid of the sub-level in play and not
        // that of its inactive neighbour.
        Assert.Equal(1, game.LevelRoot!.GetComponentInChildren<FixtureDigGrid>()!.GenerateCount);
        game.Manager.Restart();
        game.RunToStartScreen();
        // The fresh level's own player and grid, not those of the root that is going away.
        Assert.Equal(1, game.Player().LateStartCount);
        Assert.Equal(1, game.LevelRoot!.GetComponentInChildren<FixtureDigGrid>()!.GenerateCount);
    }
}
