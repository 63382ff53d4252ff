using Furrow.Game.Crowd;
using Furrow.Game.Fighters;
using Furrow.Game.Flow;
using Furrow.Game.Tests.Levels;
using Furrow.Game.Tests.Tools;
using Furrow.Game.Tools;
using Furrow.Platform.Scenes;
using Furrow.Testing;

namespace Furrow.Game.Tests.Crowd;

/// <summary>A push contest always ends, even when a weak crowd arrives strung out at a strong block.</summary>
public sealed class PushStallTests
{
    // The volcanic finale's last trap, with its divide gate at 10 as the level first had it: 7 guys reach
    // a block held by 30, the block is back at the guys' edge before the last of them arrive.
    private const int Finale = 29;

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(7)]
    public void A_weak_crowd_arriving_strung_out_is_shoved_into_the_hole_to_the_last_guy(int seed)
    {
        using var game = GameHarness.Start(seed: seed, runToStart: false, launchLevel: Finale);
        game.RunUntil(() => game.LevelRoot is not null, GameHarness.LoadFrames, "the level loaded");
        var root = game.LevelRoot!;
        var trap = LevelCheck.TrapsOf(root).Single(t => t.note.Contains("20- gate", StringComparison.Ordinal));
        root.designedRoute = trap.route.ToList();
        var gate = root.GetComponentsInChildren<Divideur>().Single(d => d.count == 20);
        gate.count = 10;
        var zone = root.GetComponentInChildren<FinalManager>()!;
        var block = root.GetComponentInChildren<PushBlock>()!;
        var autoplay = new Autoplay(game.World);
        using var watch = new RunWatch(game.World, limitSeconds: 60);

        game.RunToResult(watch);

        Assert.StartsWith($"result: lost level={Finale} ", watch.ResultLine);
        Assert.True(block.AnyFallen);
        Assert.NotEmpty(zone.guys);
        Assert.All(zone.guys, g => Assert.False(g.Exists()));
        Assert.DoesNotContain(root.GetComponentsInChildren<GuyController>(), g => !g.isDead);
    }

    // Two gates before the block: a 2x on the left, a 3x on the right.
    private const int TwoGates = 17;

    [Theory]
    // the markers walked; the crowd's strength at the start; the block's side; the reason the run is lost, or null for a win
    [InlineData(new[] { "Marker 1", "Marker 2", "Marker 5" }, 12, 30, LossReasons.PushLost)]                         // 24 against 30, the 3x left
    [InlineData(new[] { "Marker 1", "Marker 2", "Marker 5" }, 15, 30, LossReasons.PushLost)]                         // 30 against 30: a tie holds for the block
    [InlineData(new[] { "Marker 1", "Marker 2", "Marker 3", "Marker 4", "Marker 5" }, 3, 14, null)]                  // 18 against 14 wins without the straggler
    public void A_crowd_that_lost_the_shove_loses_though_a_straggler_stands_apart(string[] markers, int crowd, int block, string? reason)
    {
        using var game = ShippedCatalogue.StartLoaded(TwoGates);
        var root = game.LevelRoot!;
        ShippedCatalogue.RouteThrough(root, TwoGates, markers);
        game.Step(2);
        var player = root.GetComponentInChildren<Player>()!;
        var zone = root.GetComponentInChildren<FinalManager>()!;
        zone.GetComponentInChildren<CrowdUI>()!.setCount(block);
        // One guy caught on a corner at the start: it never comes to the block.
        var straggler = player._guyController[^1];
        straggler.parentUI!.setCount(crowd);
        var caught = straggler.Transform.Position;
        var autoplay = new Autoplay(game.World);
        using var watch = new RunWatch(game.World, limitSeconds: 60);

        game.RunUntil(() =>
        {
            straggler._navMeshAgent!.Enabled = false;
            straggler.Transform.Position = caught;
            return watch.IsOver;
        }, (int)(watch.LimitSeconds * 60) + 2, "the run's outcome");

        Assert.NotNull(watch.Outcome);
        Assert.Equal(reason is null, watch.Outcome.Value.Won);
        Assert.Equal(reason, watch.Outcome.Value.LossReason);
        Assert.True(straggler.Exists() && !straggler.isDead, "the straggler never reached the block");
        Assert.True(watch.Outcome.Value.Time < 20f, $"decided at {watch.Outcome.Value.Time} s");
    }
}
