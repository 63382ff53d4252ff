using Furrow.Game.Tests.Tools;
using Furrow.Game.Tools;
using Furrow.Testing;

namespace Furrow.Game.Tests.Levels;

/// <summary>Every shipped level played headless as a player would: its designed route wins, a route into its trap loses.</summary>
public sealed class ShippedLevelTests
{
    public static TheoryData<int> ShippedLevels()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < ShippedCatalogue.PlayableCount; i++)
        {
            data.Add(i);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void The_designed_route_wins_within_the_par_time(int level)
    {
        using var game = ToolGamesAt(level);
        var autoplay = new Autoplay(game.World);
        using var watch = new RunWatch(game.World);

        game.RunToResult(watch);

        Assert.Matches(@"^result: won level=" + level + @" time=\d+\.\d stars=3$", watch.ResultLine);
        Assert.Equal(AutoplayPhase.Released, autoplay.Phase);
        var time = watch.Outcome!.Value.Time;
        Assert.True(time <= game.Manager.currentLevel!.BestScore, $"time {time} over par {game.Manager.currentLevel.BestScore}");
    }

    [Theory]
    // level, the markers of the losing stroke (by name), in order
    [InlineData(2, new[] { "Side Marker 1", "Side Marker 2", "Marker 3" })]   // through the 6- gate: the crowd (5) is wiped out
    [InlineData(4, new[] { "Marker 4", "Marker 3" })]                         // small group first: 7 is too weak for 10
    [InlineData(5, new[] { "Side Marker 1", "Side Marker 2" })]               // through the 4- gate: the crowd (3) is wiped out
    public void A_route_into_the_trap_loses(int level, string[] markers)
    {
        using var game = ShippedCatalogue.StartLoaded(level);
        ShippedCatalogue.RouteThrough(game.LevelRoot!, level, markers);
        var autoplay = new Autoplay(game.World);
        using var watch = new RunWatch(game.World);

        game.RunToResult(watch);

        Assert.Matches(@"^result: lost level=" + level + @" time=\d+\.\d$", watch.ResultLine);
        Assert.Equal(AutoplayPhase.Released, autoplay.Phase);
    }

    private static GameHarness ToolGamesAt(int level) =>
        GameHarness.Start(seed: 1, runToStart: false, launchLevel: level);
}
