using System.Numerics;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Tests.Fighters;

/// <summary>Fights as the player sees them: the crowd dug to an enemy group, punches landing, the run decided.</summary>
public sealed class FightPlayTests
{
    public static TheoryData<int, int, bool, int> Outcomes => new()
    {
        // crowd, group, won, crowd strength after
        { 10, 5, true, 15 },
        { 10, 10, false, 10 },
        { 6, 10, false, 6 },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void A_crowd_dug_to_a_group_wins_when_stronger_and_is_wiped_out_otherwise(int crowd, int group, bool won, int strengthAfter)
    {
        using var game = new FightArena(CrowdStrength: crowd, EnemyStrength: group).Start().Playing();
        var outcome = default(Furrow.Game.Flow.RunOutcome?);
        game.Manager.OutcomeDecided += o => outcome = o;

        game.StrokeToGroup();
        game.RunUntil(() => outcome is not null, 60 * 60, "the run decided");

        Assert.Equal(won, outcome!.Value.Won);
        Assert.Equal(strengthAfter, game.Counter("Crowd").entitiesCount);
        if (won)
        {
            // Every enemy fell to punches (no enemy is left), and the last one brought its three copies.
            Assert.Empty(game.Enemies());
            Assert.Equal(6 + 3, game.Guys().Length);
            Assert.Equal(3, game.Harness.Log.Lines.Count(l => l.StartsWith("GuyKilled ", StringComparison.Ordinal)));
            Assert.Contains(game.Sounds.Played, s => s.Clip.StartsWith("Hit", StringComparison.Ordinal));
        }
        else
        {
            Assert.Empty(game.Guys());
        }
        if (crowd == group)
        {
            // Equal strengths: the enemy whose health ran out took its hitter and the whole crowd with it.
            Assert.Equal(2, game.Enemies().Length);
            Assert.DoesNotContain(game.Harness.Log.Lines, l => l.StartsWith("EnemeyKilled ", StringComparison.Ordinal));
        }
        if (crowd < group)
        {
            // The enemies punched back: every guy fell to an enemy's hit.
            Assert.Equal(6, game.Harness.Log.Lines.Count(l => l.StartsWith("EnemeyKilled ", StringComparison.Ordinal)));
            Assert.Equal(3, game.Enemies().Length);
        }
    }

    [Fact]
    public void An_enemy_engages_a_guy_within_reach_and_calls_its_idle_mates_over()
    {
        using var game = new FightArena(Gap: 4f).Start().Playing();
        var enemies = game.Enemies();
        foreach (var enemy in enemies)
        {
            Assert.False(enemy._navMeshAgent!.Enabled, "an enemy waits with its agent off");
        }
        // Only the first enemy searches; its mates can only be called over.
        foreach (var mate in enemies.Skip(1))
        {
            mate.isIgnoreFight = true;
        }
        var guy = game.Guys()[0];
        guy.isIgnoreFight = true;
        var at = enemies[0].Transform.Position - new Vector3(0f, 0f, 0.7f);
        guy._navMeshAgent!.Warp(at);
        guy._navMeshAgent.IsStopped = true;

        game.RunUntil(() => enemies[0].guyController.Exists(), 60, "the enemy engaged");

        Assert.Same(guy, enemies[0].guyController);
        Assert.Same(enemies[0], guy.enemeyController);
        Assert.True(enemies[0].doOffset && guy.doOffset);
        foreach (var mate in enemies.Skip(1))
        {
            Assert.True(mate._navMeshAgent!.Enabled);
            var d = mate._navMeshAgent.Destination;
            Assert.True(Vector2.Distance(new Vector2(d.X, d.Z), new Vector2(at.X, at.Z)) < 0.3f, $"mate heads to {d}");
        }
        // The engaged enemy punches: the guy's health drops.
        game.RunUntil(() => guy._Health < 100f, 120, "the enemy's first punch");
    }

    [Fact]
    public void Without_a_target_an_enemy_stays_idle_and_a_guy_never_searches_while_the_run_is_off()
    {
        using var game = new FightArena(Gap: 2.2f).Start();
        game.Step(60);
        Assert.All(game.Guys(), g => Assert.Null(g.enemeyController));
        Assert.All(game.Enemies(), e => Assert.Null(e.guyController));

        game.Playing();
        game.RunUntil(() => game.Guys().Any(g => g.enemeyController.Exists()), 60, "a guy found an enemy within its reach of 2");
    }
}
