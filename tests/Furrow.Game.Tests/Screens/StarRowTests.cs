/*
 * Checks how a star count becomes lit stars, on the completed screen's main row and on the
 * leaderboard rows that copy it. Most tests get the main row through MainRow, set a count with
 * ActivateStartIndex, and read the result as a short text from Row. The main row is reached
 * through a static Instance, so one test also checks that disposing the game clears it. The pop
 * animation is checked by stepping the game's time and reading the scale of each star's picture.
 */
using Furrow.Game.Leaderboards;
using Furrow.Game.Screens;
using Furrow.Platform.Ui;
using Furrow.Testing;

namespace Furrow.Game.Tests.Screens;

/// <summary>The star rows of the completed screen and of the leaderboard rows, on the shipped screens.</summary>
public sealed class StarRowTests
{
    /// <summary>
    /// The completed screen has to be shown before Instance is read; if no row is published by
    /// then, the exception names the cause instead of leaving a null to fail later.
    /// </summary>
    private static UIStarsManager MainRow(GameHarness game)
    {
        game.Ui.ShowCompleted();
        return UIStarsManager.Instance ?? throw new InvalidOperationException("The completed screen has no main star row.");
    }

    // The stars in the order they stand in the row, each as lit (*) or unlit (.), with where it is drawn.
    private static string Row(UIStarsManager row) => string.Concat(
        row.uIStars.OrderBy(s => s.Owner.SiblingIndex).Select(s => s.IsLit ? "*" : "."));

    [Theory]
    [InlineData(-1, 0, "...")]
    [InlineData(0, 0, "...")]
    [InlineData(1, 1, "*..")]
    [InlineData(2, 2, "**.")]
    [InlineData(3, 3, "***")]
    [InlineData(5, 3, "***")]
    public void A_count_lights_that_many_stars_from_the_start_of_the_row_and_is_kept_as_given(int count, int lit, string row)
    {
        using var game = GameHarness.Start();
        var stars = MainRow(game);
        // Taken before the count is set and compared afterwards in sibling order, so a change of
        // order among the stars must not shift the places the row occupies.
        var places = stars.uIStars.Select(s => s.Owner.GetComponent<UiRect>()!.AnchoredPosition).ToArray();

        stars.ActivateStartIndex(count);

        // The raw count is kept while the lit number is held between 0 and 3: a count of 5 stays 5
        // in stars but lights 3, and -1 stays -1 but lights none.
        Assert.Equal(count, stars.stars);
        Assert.Equal(lit, stars.LitCount);
        Assert.Equal(row, Row(stars));
        // The row keeps its authored places, filled in row order: lit stars stand in the first ones.
        var ordered = stars.uIStars.OrderBy(s => s.Owner.SiblingIndex).ToArray();
        Assert.Equal(places, ordered.Select(s => s.Owner.GetComponent<UiRect>()!.AnchoredPosition).ToArray());
        // The unlit picture's object is active exactly when the star is not lit, so a star shows
        // one state at a time.
        Assert.All(ordered, s => Assert.NotEqual(s.IsLit, s.HidedStarsImage!.Owner.ActiveSelf));
    }

    [Fact]
    public void A_lower_count_after_a_higher_one_puts_out_the_extra_stars()
    {
        using var game = GameHarness.Start();
        var stars = MainRow(game);
        stars.ActivateStartIndex(3);
        stars.ActivateStartIndex(1);
        Assert.Equal("*..", Row(stars));
        Assert.Equal(1, stars.LitCount);
    }

    [Fact]
    public void Leaderboard_rows_copy_the_main_row_when_they_are_shown()
    {
        using var game = GameHarness.Start();
        // The count is set before the leaderboard opens, because its rows take their copy when
        // they are shown.
        MainRow(game).ActivateStartIndex(2);

        game.Ui.ShowLeaderborad();

        var rows = game.Ui.leaderborad_Panel!.GetComponentsInChildren<UIPlayer>();
        Assert.NotEmpty(rows);
        Assert.All(rows, r =>
        {
            Assert.False(r.uIStarsManager!.isInstance);
            Assert.Equal(2, r.uIStarsManager.stars);
            Assert.Equal("**.", Row(r.uIStarsManager));
        });
        // Leaderboard rows use the same component as the main row, so showing them must not
        // replace the published Instance.
        Assert.Same(UIStarsManager.Instance, game.Ui.complete_Panel!.GetComponentInChildren<UIStarsManager>());
    }

    [Fact]
    public void The_main_row_is_published_once_its_screen_exists_and_forgotten_with_its_world()
    {
        UIStarsManager? row;
        // The game has to be disposed before the static references are checked; one left behind
        // would hand the next test a row from a dead world.
        using (var game = GameHarness.Start())
        {
            row = MainRow(game);
            Assert.True(row.isInstance);
        }
        Assert.Null(UIStarsManager.Instance);
        Assert.Null(Leaderboard.Instance);
    }

    [Fact]
    public void The_main_rows_lit_stars_pop_in_one_after_another_and_a_new_count_finishes_the_pops_at_once()
    {
        using var game = GameHarness.Start();
        var stars = MainRow(game);
        // Reads the horizontal scale of a star's lit picture: 0 before its pop, 1 once it is
        // finished.
        float Scale(int i) => stars.uIStars[i].StarsImage!.Owner.Transform.LocalScale.X;

        stars.ActivateStartIndex(2);
        Assert.Equal((0f, 0f), (Scale(0), Scale(1)));
        // Stops 0.05 s before the second star is due, so the first has begun to grow while the
        // second is still at zero.
        game.StepSeconds(stars.PopStagger - 0.05f);
        Assert.True(Scale(0) > 0f, "the first star grows at once");
        Assert.Equal(0f, Scale(1));
        // Brings the time to twice PopStagger plus PopSeconds less 0.05 s, which is past the
        // second star's end at PopStagger plus PopSeconds.
        game.StepSeconds(stars.PopSeconds + stars.PopStagger);
        Assert.Equal((1f, 1f), (Scale(0), Scale(1)));

        // No time passes between these calls, so the pops cannot have ended by themselves. Each
        // star, lit or not, must still be left at full scale.
        stars.ActivateStartIndex(3);
        stars.ActivateStartIndex(1);
        game.Ui.HideAll();
        Assert.All(stars.uIStars, s => Assert.Equal(1f, s.StarsImage!.Owner.Transform.LocalScale.X, 3));
    }
}
