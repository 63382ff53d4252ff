using Furrow.Game.Coins;
using Furrow.Game.Crowd;
using Furrow.Game.Fighters;
using Furrow.Game.Tests.Tools;
using Furrow.Game.Tools;
using Furrow.Platform.Scenes;
using Furrow.Testing;

namespace Furrow.Game.Tests.Levels;

/// <summary>
/// The shipped coin and push levels (catalogue positions 15 to 19) played headless: coin levels are won by
/// their coins, push levels by shoving the enemies over their edge, and the push traps lose by the crowd
/// being shoved over its own; and the coins scattered on earlier levels lie on their designed routes.
/// </summary>
public sealed class CoinAndPushLevelTests
{
    [Theory]
    [InlineData(15)]
    public void A_coin_level_is_won_by_picking_up_every_coin(int level)
    {
        using var game = GameHarness.Start(seed: 1, runToStart: false, launchLevel: level);
        game.RunUntil(() => game.LevelRoot is not null, GameHarness.LoadFrames, "the level loaded");
        // The goal the variant states is the number of coins it really holds (the designer's count).
        var variant = game.LevelRoot!.currentSubLevel!;
        var stated = variant.coinsCount;
        variant.GetCoinsCount();
        Assert.Equal(stated, variant.coinsCount);
        Assert.Equal(stated, game.Manager.coinsTotal);
        var autoplay = new Autoplay(game.World);
        using var watch = new RunWatch(game.World);

        game.RunToResult(watch);

        Assert.StartsWith($"result: won level={level} ", watch.ResultLine);
        var manager = game.Manager;
        Assert.True(manager.isLevelBonus);
        Assert.Equal(manager.coinsTotal, manager.coinsCollected);
        Assert.Empty(game.LevelRoot!.GetComponentsInChildren<Coin>());
        // Every coin's face value reaches the wallet once the burst has landed.
        var wallet = CoinsManager.Instance!;
        game.RunUntil(() => wallet.CoinsInFlight == 0, 60 * 6, "the bursts landed");
        Assert.Equal(wallet.LevelCoins, wallet.Coins);
        Assert.True(wallet.Coins > 0);
    }

    [Theory]
    // level, the face value of the coins on its designed route
    [InlineData(0, 5)]
    [InlineData(1, 5)]
    [InlineData(2, 10)]
    [InlineData(4, 10)]
    [InlineData(17, 50)]
    [InlineData(18, 30)]
    public void The_designed_route_picks_up_the_coins_scattered_along_it(int level, int value)
    {
        using var game = GameHarness.Start(seed: 1, runToStart: false, launchLevel: level);
        var autoplay = new Autoplay(game.World);
        using var watch = new RunWatch(game.World);

        game.RunToResult(watch);

        Assert.StartsWith($"result: won level={level} ", watch.ResultLine);
        Assert.False(game.Manager.isLevelBonus);
        Assert.Empty(game.LevelRoot!.GetComponentsInChildren<Coin>());
        Assert.Equal(value, CoinsManager.Instance!.LevelCoins);
    }

    [Theory]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(18)]
    [InlineData(19)]
    public void The_designed_route_shoves_the_enemies_over_their_edge(int level)
    {
        using var game = GameHarness.Start(seed: 1, runToStart: false, launchLevel: level);
        var autoplay = new Autoplay(game.World);
        using var watch = new RunWatch(game.World);
        game.RunUntil(() => game.LevelRoot is not null, GameHarness.LoadFrames, "the level loaded");
        var block = game.LevelRoot!.GetComponentInChildren<PushBlock>()!;
        var zone = game.LevelRoot.GetComponentInChildren<FinalManager>()!;
        var startZ = block.Transform.Position.Z;
        var pushedForward = false;

        game.RunUntil(() =>
        {
            pushedForward |= block.Speed > 0f && block.GuyStrength > block.EnemyStrength;
            return watch.IsOver;
        }, (int)(watch.LimitSeconds * 60) + 2, "the run's outcome");

        Assert.StartsWith($"result: won level={level} ", watch.ResultLine);
        Assert.True(pushedForward, "the block went forward while the stronger crowd pushed it");
        Assert.True(block.Transform.Position.Z > startZ);
        // The block stops with its back face at the hole's edge instead of sliding on into it.
        var back = block.Transform.Position.Z + (block.Transform.LossyScale.Z / 2f);
        Assert.True(back <= block.enemyEdge!.Transform.Position.Z + 1e-3f, $"back face {back}");
        Assert.NotEmpty(zone.guys);
        Assert.NotEmpty(zone.enemeys);
        Assert.All(zone.enemeys, e => Assert.False(e.Exists()));
        Assert.Contains(game.Sounds.Played, s => s.Clip == "HoleFall");
        Assert.True(game.LevelRoot.GetComponentInChildren<Player>()!.IsLive);
    }

    [Theory]
    // level, the markers of the losing stroke (by name), in order
    [InlineData(16, new[] { "Marker 2" })]                                    // straight to the block: 5 against 9
    [InlineData(17, new[] { "Marker 1", "Marker 2", "Marker 5" })]            // the 2x alone: 6 against 14
    public void A_crowd_too_weak_for_the_block_is_shoved_over_its_own_edge(int level, string[] markers)
    {
        using var game = ShippedCatalogue.StartLoaded(level);
        var root = game.LevelRoot!;
        ShippedCatalogue.RouteThrough(root, level, markers);
        var block = root.GetComponentInChildren<PushBlock>()!;
        var zone = root.GetComponentInChildren<FinalManager>()!;
        var startZ = block.Transform.Position.Z;
        var autoplay = new Autoplay(game.World);
        using var watch = new RunWatch(game.World);

        game.RunToResult(watch);

        Assert.StartsWith($"result: lost level={level} ", watch.ResultLine);
        Assert.True(block.Transform.Position.Z < startZ, "the block went back toward the crowd");
        Assert.NotEmpty(zone.guys);
        Assert.All(zone.guys, g => Assert.False(g.Exists()));
        Assert.Contains(root.GetComponentsInChildren<EnemeyController>(), e => e.isPusing);
        Assert.Contains(game.Sounds.Played, s => s.Clip == "HoleFall");
    }
}
