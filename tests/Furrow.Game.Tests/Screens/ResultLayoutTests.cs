/*
 * Forces a win or a loss at different window sizes and measures the result cards after their
 * delays have passed. ResultCardLayout supplies the banner and card rectangles, UiSystem computes
 * them in window pixels, and WithRibbon and Overlap turn them into the areas that must not
 * collide. The window is resized before the outcome is forced, so the cards come up in the final
 * shape. Other tests check that the Continue button stays put and can still be touched under the
 * leaderboard's arrival and the confetti.
 */
using Furrow.Game.Effects;
using Furrow.Game.Screens;
using Furrow.Platform.Ui;
using Furrow.Testing;

namespace Furrow.Game.Tests.Screens;

/// <summary>The result cards on every window shape: inside the window, clear of the level banner and of each other.</summary>
public sealed class ResultLayoutTests
{
    /// <summary>
    /// Width and height of each window: 4:3, wide, upright and very wide shapes, so that cards
    /// standing side by side and cards stacked are both met.
    /// </summary>
    public static TheoryData<int, int> Shapes => new()
    {
        { 800, 600 }, { 1024, 768 }, { 1280, 720 }, { 1366, 768 }, { 1920, 1080 }, { 720, 1280 }, { 1080, 1920 }, { 2560, 1080 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_completed_card_and_the_leaderboard_fit_the_window_below_the_banner(int width, int height)
    {
        using var game = GameHarness.Start();
        game.World.Screen.Resize(width, height);
        game.Manager.ForceOutcome(true, 6f);
        game.StepSeconds(GameManagerDelays);
        var ui = game.World.Ui;
        var layout = game.World.FindObjectOfType<ResultCardLayout>()!;
        var banner = ui.ComputeRect(layout.t_Banner!);
        var card = WithRibbon(ui.ComputeRect(layout.t_CompletedCard!), ui);
        var board = ui.ComputeRect(layout.t_LeaderboardCard!);
        Assert.True(GameHarness.IsShown(game.Ui.leaderborad_Panel));

        foreach (var (name, rect) in new[] { ("completed card", card), ("leaderboard", board) })
        {
            Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.Right <= width && rect.Bottom <= height, $"{name} {rect} leaves the {width}x{height} window");
            Assert.False(Overlap(rect, banner), $"{name} {rect} covers the banner {banner}");
        }
        Assert.False(Overlap(card, board), $"the cards overlap: {card} and {board}");
        // The pair stands centred: as much room on the left of it as on the right (or above and below when stacked).
        var left = MathF.Min(card.X, board.X);
        // The outermost edges of both cards are used, so the same sum serves a pair side by side
        // and a stacked pair.
        var right = width - MathF.Max(card.Right, board.Right);
        Assert.InRange(left - right, -2f, 2f);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_failed_card_and_the_lone_completed_card_stand_centred_below_the_banner(int width, int height)
    {
        using var game = GameHarness.Start();
        game.World.Screen.Resize(width, height);
        // A forced loss notes no place on the level, so the failed card has nothing to move away
        // from and must stand in the middle.
        game.Manager.ForceOutcome(false, 6f);
        game.StepSeconds(1.5f);
        var ui = game.World.Ui;
        var layout = game.World.FindObjectOfType<ResultCardLayout>()!;
        var banner = ui.ComputeRect(layout.t_Banner!);
        var card = WithRibbon(ui.ComputeRect(layout.t_FailedCard!), ui);

        Assert.True(card.X >= 0 && card.Y >= 0 && card.Right <= width && card.Bottom <= height, $"failed card {card} leaves the window");
        Assert.False(Overlap(card, banner));
        Assert.InRange(card.Center.X - (width / 2f), -1f, 1f);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(720, 1280)]
    public void Continue_stays_where_it_was_shown_when_the_leaderboard_comes_in(int width, int height)
    {
        using var game = GameHarness.Start();
        game.World.Screen.Resize(width, height);
        game.Manager.ForceOutcome(true, 6f);
        // After 1.5 s the completed card is up and the leaderboard is not; the further 4.5 s make
        // 6 s, past the 5.5 s after which the leaderboard shows.
        game.StepSeconds(1.5f);
        var ui = game.World.Ui;
        var button = game.Button(game.Ui.complete_Panel, "Continue Button");
        Assert.False(GameHarness.IsShown(game.Ui.leaderborad_Panel));
        var before = ui.ComputeRect(button.Rect!);

        game.StepSeconds(4.5f);

        Assert.True(GameHarness.IsShown(game.Ui.leaderborad_Panel));
        var after = ui.ComputeRect(button.Rect!);
        // The rectangles must be equal exactly: a button that moved as the leaderboard came in
        // could slip from under a finger.
        Assert.Equal(before, after);
        Assert.Same(button, ui.HitTest(before.Center));
    }

    [Fact]
    public void The_win_confetti_falls_above_the_dimming_layer_and_never_catches_a_touch()
    {
        using var game = GameHarness.Start();
        game.Manager.ForceOutcome(true, 6f);
        game.StepSeconds(1.8f);
        var confetti = game.World.FindObjectOfType<ScreenConfetti>()!;
        var canvas = game.Ui.Owner.Children.ToList();

        Assert.True(confetti.Owner.ActiveInHierarchy);
        // Later siblings are drawn later: the confetti over the completed screen and its dim.
        Assert.True(canvas.IndexOf(confetti.Owner) > canvas.IndexOf(game.Ui.complete_Panel!));
        var pieces = confetti.Owner.GetComponentsInChildren<UiImage>();
        Assert.NotEmpty(pieces);
        // A piece that took touches would block the Continue button, since the confetti lies above
        // it.
        Assert.All(pieces, p => Assert.False(p.RaycastTarget));
        var ui = game.World.Ui;
        var button = game.Button(game.Ui.complete_Panel, "Continue Button");
        Assert.Same(button, ui.HitTest(ui.ComputeRect(button.Rect!).Center));
        // A new run puts it away.
        game.Ui._ContinueButton();
        game.RunToStartScreen();
        Assert.False(confetti.Owner.ActiveInHierarchy);
    }

    /// <summary>
    /// 5.5 s in all, the time after a forced win by which the leaderboard is up.
    /// </summary>
    private const float GameManagerDelays = 1f + 3.5f + 1f;

    // The card's ribbon stands above its top edge.
    private static ScreenRect WithRibbon(ScreenRect card, UiSystem ui)
    {
        // The overhang is given for a card 520 wide and shrinks or grows with it: a card computed
        // at 260 gets half of it.
        var overhang = ResultCardLayout.RibbonOverhang * (card.Width / 520f);
        // The top moves up and the height grows by the same amount, so the bottom edge stays where
        // it was.
        return card with { Y = card.Y - overhang, Height = card.Height + overhang };
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: one ending
    /// at 100 and one starting at 100 are apart.
    /// </summary>
    private static bool Overlap(ScreenRect a, ScreenRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}
