/*
 * Checks how a decided win is written to the preferences as a best, and how the level select turns
 * the stored values into tiles, page arrows and a footer. The tests of the best rule and of
 * damaged data use LevelBests alone on in-memory preferences; the others start a whole game
 * through GameHarness and call Levels.Open before reading the screen. Levels count from zero in
 * code and storage and from one on the tiles.
 */
using Furrow.Game.Flow;
using Furrow.Testing;

namespace Furrow.Game.Tests.Screens;

/// <summary>The level select: the levels reached with their stored bests, and replays that keep the player's progress.</summary>
public sealed class LevelSelectTests
{
    /// <summary>
    /// Finds the label by its object name among the tile's descendants. Single throws when the name
    /// is missing or occurs twice, so renaming a label in the tile breaks these tests; inactive
    /// labels are searched too.
    /// </summary>
    private static string Tile(GameHarness game, int index, string label) =>
        game.Levels.t_Tiles[index].Owner.GetComponentsInChildren<Furrow.Platform.Ui.UiLabel>(includeInactive: true).Single(l => l.Owner.Name == label).Text;

    [Fact]
    public void A_win_stores_its_best_and_the_tiles_list_every_level_reached_with_their_bests()
    {
        using var game = GameHarness.Start();
        game.Manager.ForceOutcome(true, 6.4f);
        game.Manager.ForceOutcome(true, 1f);   // decided already: changes nothing
        Assert.Equal(new LevelBest(3, 6.4f), LevelBests.Get(game.Preferences, 0));
        // Winning level 0 makes level 1 reached. The default of -1 makes a missing key fail here.
        Assert.Equal(1, game.Preferences.GetInt(LevelBests.ReachedKey, -1));
        // The stored level number is not touched by a win.
        Assert.Equal(0, game.Preferences.GetInt("LevelIndex", 0));

        game.Levels.Open();
        Assert.True(game.Levels.IsShown);
        Assert.Equal(["1", "★★★", "6.4s"], [Tile(game, 0, "Number"), Tile(game, 0, "Stars"), Tile(game, 0, "Time")]);
        // Level 1 is reached but not yet won, so its tile shows empty stars and a dash for the
        // time.
        Assert.Equal(["2", "☆☆☆", "-"], [Tile(game, 1, "Number"), Tile(game, 1, "Stars"), Tile(game, 1, "Time")]);
        Assert.True(game.Levels.t_Tiles[1].Owner.ActiveSelf);
        Assert.False(game.Levels.t_Tiles[2].Owner.ActiveSelf);
    }

    [Theory]
    // earlier best (stars, time), the new win; the best kept
    [InlineData(2, 9f, 3, 12f, 3, 12f)]
    [InlineData(3, 7f, 3, 8f, 3, 7f)]
    [InlineData(3, 7f, 3, 6.5f, 3, 6.5f)]
    [InlineData(3, 7f, 2, 1f, 3, 7f)]
    public void The_best_is_the_most_stars_then_the_shortest_time(int stars, float time, int newStars, float newTime, int keptStars, float keptTime)
    {
        // The stars are compared before the time: three stars in 12 s replace two in 9 s, while
        // two stars in 1 s do not replace three in 7 s. The time decides only between equal stars.
        var prefs = Furrow.Platform.Storage.Preferences.InMemory();
        LevelBests.Record(prefs, 4, time, stars);
        LevelBests.Record(prefs, 4, newTime, newStars);
        Assert.Equal(new LevelBest(keptStars, keptTime), LevelBests.Get(prefs, 4));
    }

    [Fact]
    public void A_replayed_earlier_level_leaves_the_stored_level_number_and_moving_on_never_lowers_it()
    {
        // A stored level of 3 counts as reached, so the tiles 0 to 3 show and tile 4 does not.
        using var game = GameHarness.Start(storedLevel: 3);
        game.Levels.Open();
        Assert.True(game.Levels.t_Tiles[3].Owner.ActiveSelf);
        Assert.False(game.Levels.t_Tiles[4].Owner.ActiveSelf);

        game.Click(game.Levels.t_Tiles[1]);
        game.RunToStartScreen();
        Assert.Equal(1, game.Manager.currentLevelIndex);
        Assert.Equal(3, game.Preferences.GetInt("LevelIndex", -1));

        game.Manager.ForceOutcome(true, 5f);
        game.StepSeconds(1.5f);
        game.Ui._ContinueButton();
        game.RunToStartScreen();
        Assert.Equal(2, game.Manager.currentLevelIndex);
        // Moving on from level 1 leads to level 2, which is below the stored 3, so the stored
        // number stays.
        Assert.Equal(3, game.Preferences.GetInt("LevelIndex", -1));
        Assert.Equal(new LevelBest(3, 5f), LevelBests.Get(game.Preferences, 1));
    }

    [Fact]
    public void Damaged_bests_read_as_none()
    {
        var prefs = Furrow.Platform.Storage.Preferences.InMemory();
        // Level 2 gets nine stars where a tile draws three, and level 3 gets text in place of a
        // number. Both must read as no best instead of throwing.
        prefs.SetInt(LevelBests.StarsKey(2), 9);
        prefs.SetInt(LevelBests.TimeKey(2), 4000);
        prefs.SetString(LevelBests.StarsKey(3), "three");
        Assert.Null(LevelBests.Get(prefs, 2));
        Assert.Null(LevelBests.Get(prefs, 3));
        // A damaged entry does not compete with a new win: even one star is recorded over it.
        Assert.True(LevelBests.Record(prefs, 2, 4f, 1));
        Assert.Equal(new LevelBest(1, 4f), LevelBests.Get(prefs, 2));
    }

    [Theory]
    // stored level (reached), pages of ten tiles: which arrows are lit on the page that opens, then on the first page
    [InlineData(3, false, false)]
    [InlineData(14, true, false)]
    [InlineData(25, true, false)]
    public void The_page_arrows_are_lit_only_where_there_is_a_page_that_way(int stored, bool previousOnOpen, bool nextOnOpen)
    {
        using var game = GameHarness.Start(storedLevel: stored);
        game.Levels.Open();
        Assert.Equal((previousOnOpen, nextOnOpen), (game.Levels.t_PreviousPage!.Interactable, game.Levels.t_NextPage!.Interactable));

        // With level 25 stored the select opens on page 2, so two steps reach page 0 and the third
        // shows that the page does not go below it.
        game.Levels._PreviousPage();
        game.Levels._PreviousPage();
        game.Levels._PreviousPage();
        Assert.Equal(0, game.Levels.page);
        Assert.False(game.Levels.t_PreviousPage.Interactable);
        Assert.Equal(stored >= 10, game.Levels.t_NextPage.Interactable);
        var lit = game.Levels.ArrowColor;
        Assert.Equal(stored >= 10 ? lit : game.Levels.ArrowDimColor, game.Levels.t_NextPage.GetComponent<Furrow.Platform.Ui.UiPanel>()!.Color);
    }

    [Fact]
    public void The_footer_stands_centred_on_the_card()
    {
        using var game = GameHarness.Start();
        game.Levels.Open();
        game.Step();
        var ui = game.World.Ui;
        var card = ui.ComputeRect(game.Levels.t_Panel!.Children[0].GetComponent<Furrow.Platform.Ui.UiRect>()!);
        // The footer has no single rectangle here, so its extent is taken from the leftmost and
        // rightmost edges of its four named parts.
        var footer = new[] { "Previous Page", "Page Text", "Next Page", "Close Button" }
            .Select(name => ui.ComputeRect(game.Levels.t_Panel.Children[0].Children.Single(c => c.Name == name).GetComponent<Furrow.Platform.Ui.UiRect>()!))
            .ToList();
        var left = footer.Min(r => r.X) - card.X;
        var right = card.Right - footer.Max(r => r.Right);
        Assert.InRange(left - right, -2f, 2f);
    }
}
