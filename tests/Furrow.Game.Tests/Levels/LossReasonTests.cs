using Furrow.Game.Flow;
using Furrow.Game.Tests.Tools;
using Furrow.Game.Tools;

namespace Furrow.Game.Tests.Levels;

/// <summary>The failed card says why the run was lost, for each way of losing a shipped level.</summary>
public sealed class LossReasonTests
{
    [Theory]
    // level, the markers of the losing stroke (by name), what the card says
    [InlineData(2, new[] { "Side Marker 1", "Side Marker 2", "Marker 3" }, LossReasons.DivideGate)]
    [InlineData(4, new[] { "Marker 4", "Marker 3" }, "The crowd met a stronger group:\n10 beats 7.")]
    [InlineData(11, new[] { "Side Marker 1", "Marker 3" }, "The bridge broke under *:\nit holds fewer than 6.")]
    [InlineData(16, new[] { "Marker 2" }, LossReasons.PushLost)]
    public void The_failed_card_says_why_the_run_was_lost(int level, string[] markers, string reason)
    {
        using var game = ShippedCatalogue.StartLoaded(level);
        ShippedCatalogue.RouteThrough(game.LevelRoot!, level, markers);
        _ = new Autoplay(game.World);
        using var watch = new RunWatch(game.World);

        game.RunToResult(watch);
        game.StepSeconds(GameManager.ResultScreenDelay + 0.2f);

        Assert.False(watch.Outcome!.Value.Won);
        var shown = game.Ui.t_FailReason!.Text;
        Assert.True(game.Ui.fail_Panel!.ActiveInHierarchy);
        Assert.Equal(shown, watch.Outcome.Value.LossReason);
        var pattern = "^" + System.Text.RegularExpressions.Regex.Escape(reason).Replace(@"\*", @"\d+", StringComparison.Ordinal) + "$";
        Assert.Matches(pattern, shown);
    }
}
