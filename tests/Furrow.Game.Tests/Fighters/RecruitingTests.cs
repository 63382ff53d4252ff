/*
 * Tests what GuyChanger does when a waiting guy meets a sender from the crowd. Each test builds a
 * GateLevel with a crowd and a waiting group, calls GuyChanger directly on a waiting guy, and
 * checks the crowd's guy list, its strength counter or the waiting group's counter. Strength is
 * added when the guy's enemy group exists and has been beaten, so the second and third tests vary
 * that group.
 */
using Furrow.Game.Fighters;

namespace Furrow.Game.Tests.Fighters;

/// <summary>Waiting guys joining the crowd: what they become, and when their group's strength is added.</summary>
public sealed class RecruitingTests
{
    [Fact]
    public void A_recruited_guy_becomes_a_crowd_guy_under_the_senders_parent_and_counter()
    {
        using var level = new GateLevel(guys: 2, strength: 5, waitingGuys: 2, waitingStrength: 4);
        using var game = level.Start();
        var sender = game.GuyNamed("Guy 1");
        var waiting = game.GuyNamed("Waiting 1");
        // Kept now because GuyChanger replaces parentUI with the sender's counter.
        var oldCounter = waiting.parentUI!;
        var spot = waiting.Transform.Position;

        waiting.GuyChanger(sender);

        Assert.Contains(waiting, game.CrowdPlayer()._guyController);
        Assert.Equal(sender.Owner.Tag, waiting.Owner.Tag);
        Assert.Equal(sender.Owner.Layer, waiting.Owner.Layer);
        Assert.Same(sender.Owner.Parent, waiting.Owner.Parent);
        Assert.Equal(spot, waiting.Transform.Position);
        Assert.Same(sender.parentUI, waiting.parentUI);
        Assert.Same(sender.guyCrowd, waiting.guyCrowd);
        Assert.Null(waiting.addedCrowd);
        // The counter lets go of the guy at once; the last test shows it picking another waiting
        // guy after a step.
        Assert.Null(oldCounter.follow);
        Assert.False(waiting.isFighting);
        Assert.Equal("GuysAdded", game.Sounds.Played[^1].Clip);
        Assert.True(waiting.LevelUpParticles!.IsPlaying);
    }

    [Fact]
    public void Each_guy_of_a_group_whose_enemy_group_is_beaten_adds_the_groups_strength()
    {
        // Three waiting guys of strength 4 whose guards are gone: 4 three times.
        using var level = new GateLevel(guys: 2, strength: 5, waitingGuys: 3, waitingStrength: 4);
        using var game = level.Start();
        var sender = game.GuyNamed("Guy 1");

        // Each call adds the full 4, not a share of it, so the crowd goes from 5 to 17 and its
        // list from 2 guys to 5.
        foreach (var name in new[] { "Waiting 1", "Waiting 2", "Waiting 3" })
        {
            game.GuyNamed(name).GuyChanger(sender);
        }

        Assert.Equal(5 + 12, game.CrowdCounter("Crowd").entitiesCount);
        Assert.Equal(5, game.CrowdPlayer()._guyController.Count);
    }

    [Theory]
    [InlineData("Pair")]   // its enemy group still has two enemies: the guy joins to attack them
    [InlineData(null)]     // no enemy group at all
    public void A_guy_whose_enemy_group_still_stands_or_who_has_none_joins_without_adding_strength(string? group)
    {
        using var level = new GateLevel(guys: 2, strength: 5, waitingGuys: 1, waitingStrength: 4);
        using var game = level.Start();
        var waiting = game.GuyNamed("Waiting 1");
        // Replaces the guy's own enemy group, so one level serves both cases.
        waiting.addedCrowd = group is null ? null : game.Find(group).GetComponent<EnemeyCrowd>();

        waiting.GuyChanger(game.GuyNamed("Guy 1"));

        // The guy joins in both cases, taking the list from 2 to 3, while the strength stays at 5.
        Assert.Equal(5, game.CrowdCounter("Crowd").entitiesCount);
        Assert.Equal(3, game.CrowdPlayer()._guyController.Count);
        if (group is null)
        {
            Assert.Null(waiting.targetEnemeyCrowd);
        }
        else
        {
            // A group still standing becomes the new guy's target, with both enemies left to
            // fight.
            Assert.Same(game.Find(group).GetComponent<EnemeyCrowd>(), waiting.targetEnemeyCrowd);
            Assert.Equal(2, waiting.targetEnemeyCrowd!.EnemeyCount());
        }
    }

    [Fact]
    public void The_waiting_groups_counter_follows_a_guy_still_waiting_and_hides_when_none_is_left()
    {
        using var level = new GateLevel(guys: 1, strength: 1, waitingGuys: 2, waitingStrength: 3);
        using var game = level.Start();
        var counter = game.CrowdCounter("Waiting");
        var sender = game.GuyNamed("Guy 1");

        game.GuyNamed("Waiting 1").GuyChanger(sender);
        // The step gives the counter a frame to notice that the guy it followed has left.
        game.Step();
        Assert.Same(game.Find("Waiting 2"), counter.follow);
        Assert.True(counter.UIContainer!.ActiveSelf);

        game.GuyNamed("Waiting 2").GuyChanger(sender);
        game.Step();
        Assert.True(counter.isNull);
        Assert.False(counter.UIContainer!.ActiveSelf);
    }
}
