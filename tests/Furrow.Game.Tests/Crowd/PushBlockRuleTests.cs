using System.Numerics;
using Furrow.Game.Crowd;
using Furrow.Game.Fighters;
using Furrow.Platform.Scenes;
using Furrow.Testing;

namespace Furrow.Game.Tests.Crowd;

/// <summary>The push block's own rules on a shipped push level: who leans on it and who can fall.</summary>
public sealed class PushBlockRuleTests
{
    private const int PushLevel = 16;

    [Fact]
    public void A_guy_switched_to_pushing_behind_its_edge_does_not_fall_until_it_has_stood_on_the_stage()
    {
        using var game = GameHarness.Start(launchLevel: PushLevel);
        game.TouchField();
        var (block, zone) = Zone(game);
        var guy = game.LevelRoot!.GetComponentsInChildren<GuyController>()[0];
        var edge = block.guyEdge!.Transform.Position.Z;

        Place(guy, edge - 0.6f);
        zone.guys.Add(guy);
        game.Step(10);
        Assert.True(guy.Exists());
        Assert.False(block.AnyFallen);

        // On the stage once, then back over the edge: now it falls.
        Place(guy, edge + 0.4f);
        game.Step(2);
        Place(guy, edge - 0.6f);
        game.Step(2);
        Assert.True(block.AnyFallen);
        game.StepSeconds(block.fallTime + 0.2f);
        Assert.False(guy.Exists());
    }

    [Fact]
    public void An_enemy_on_the_guys_side_neither_counts_nor_moves_the_block()
    {
        using var game = GameHarness.Start(launchLevel: PushLevel);
        game.TouchField();
        var (block, zone) = Zone(game);
        var guy = game.LevelRoot!.GetComponentsInChildren<GuyController>()[0];
        var stray = zone.GetComponentsInChildren<EnemeyController>()[0];
        var front = block.Transform.Position.Z - (block.Transform.LossyScale.Z / 2f);
        var start = block.Transform.Position.Z;

        Place(guy, front - 0.3f);
        Place(stray, front - 1.2f);
        zone.guys.Add(guy);
        zone.enemeys.Add(stray);
        game.Step(20);

        Assert.Equal(0, block.EnemyStrength);
        Assert.Equal(0f, block.Speed);
        Assert.Equal(start, block.Transform.Position.Z);
    }

    private static (PushBlock Block, FinalManager Zone) Zone(GameHarness game)
    {
        var root = game.LevelRoot!;
        var zone = root.GetComponentInChildren<FinalManager>()!;
        // Keep the zone's own looks out of the way: these tests say who pushes.
        zone.checkRate = 1000f;
        return (root.GetComponentInChildren<PushBlock>()!, zone);
    }

    private static void Place(Component fighter, float z)
    {
        var p = fighter.Transform.Position;
        fighter.Transform.Position = new Vector3(0.5f, p.Y, z);
    }
}
