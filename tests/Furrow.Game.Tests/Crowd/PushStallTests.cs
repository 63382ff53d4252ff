using Furrow.Game.Crowd;
using Furrow.Game.Fighters;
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
}
