using System.Numerics;
using Furrow.Game.Crowd;
using Furrow.Game.Fighters;
using Furrow.Platform.Navigation;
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

    [Theory]
    // where the guy stops, from the guys' edge; switched to pushing behind the edge already -> it goes over
    [InlineData(-0.2f, false, true)]    // stopped against the face, outside the zone's box: it joins and falls
    [InlineData(-0.2f, true, true)]     // switched while still behind the edge, then pressed against the face
    [InlineData(-1.5f, false, false)]   // still walking in, short of the face: left alone
    public void A_guy_reaching_the_block_back_at_its_edge_is_shoved_over_it(float fromEdge, bool enlisted, bool falls)
    {
        using var game = GameHarness.Start(launchLevel: PushLevel);
        game.TouchField();
        var (block, zone) = Zone(game);
        var guy = game.LevelRoot!.GetComponentsInChildren<GuyController>()[0];
        var edge = block.guyEdge!.Transform.Position.Z;
        BackAtGuyEdge(block, zone);
        Hold(guy, edge + fromEdge);
        if (enlisted)
        {
            zone.guys.Add(guy);
        }

        game.Step(6);

        Assert.Equal(falls, zone.guys.Contains(guy));
        Assert.Equal(falls, block.AnyFallen);
        Assert.Equal(falls, game.Sounds.Played.Any(s => s.Clip == "HoleFall"));
        game.StepSeconds(block.fallTime + 0.2f);
        Assert.Equal(falls, !guy.Exists());
    }

    [Fact]
    public void A_stronger_crowd_reaching_the_block_at_its_edge_pushes_it_on_instead_of_falling()
    {
        using var game = GameHarness.Start(launchLevel: PushLevel);
        game.TouchField();
        var (block, zone) = Zone(game);
        var guy = game.LevelRoot!.GetComponentsInChildren<GuyController>()[0];
        var edge = block.guyEdge!.Transform.Position.Z;
        BackAtGuyEdge(block, zone);
        var start = block.Transform.Position.Z;
        guy.GetComponentInParent<CrowdUI>()!.setCount(40);
        Hold(guy, edge - 0.2f);

        game.Step(30);

        Assert.Contains(guy, zone.guys);
        Assert.True(block.Speed > 0f);
        Assert.True(block.Transform.Position.Z > start);
        Assert.False(block.AnyFallen);
        Assert.True(guy.Exists());
        Assert.True(guy.Transform.Position.Z > edge, "the guy went on with the block");
    }

    [Fact]
    public void An_enemy_reaching_the_block_at_its_own_edge_is_shoved_over_it()
    {
        using var game = GameHarness.Start(launchLevel: PushLevel);
        game.TouchField();
        var (block, zone) = Zone(game);
        var guy = game.LevelRoot!.GetComponentsInChildren<GuyController>()[0];
        var late = zone.GetComponentsInChildren<EnemeyController>()[0];
        var edge = block.enemyEdge!.Transform.Position.Z;
        var p = block.Transform.Position;
        var half = block.Transform.LossyScale.Z / 2f;
        block.Transform.Position = new Vector3(p.X, p.Y, edge - half);
        guy.GetComponentInParent<CrowdUI>()!.setCount(40);
        Hold(guy, edge - (2f * half) - 0.2f);
        zone.guys.Add(guy);
        Hold(late, edge + 0.2f);

        game.Step(6);

        Assert.Contains(late, zone.enemeys);
        Assert.True(block.AnyFallen);
        game.StepSeconds(block.fallTime + 0.2f);
        Assert.False(late.Exists());
        Assert.True(guy.Exists());
    }

    // The block as a strong side leaves it: its front face at the guys' edge, the zone's enemies leaning on it.
    private static void BackAtGuyEdge(PushBlock block, FinalManager zone)
    {
        var p = block.Transform.Position;
        var half = block.Transform.LossyScale.Z / 2f;
        block.Transform.Position = new Vector3(p.X, p.Y, block.guyEdge!.Transform.Position.Z + half);
        foreach (var enemy in zone.GetComponentsInChildren<EnemeyController>())
        {
            zone.enemeys.Add(enemy);
        }
    }

    // Off the dug route a fighter's agent would pull it back onto the nav mesh: it stays where it is put, as
    // a guy at the end of its trench does.
    private static void Hold(Component fighter, float z)
    {
        if (fighter.GetComponent<NavMeshAgent>() is { } agent)
        {
            agent.Enabled = false;
        }
        Place(fighter, z);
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
