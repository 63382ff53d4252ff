/*
 * Checks the multiply and divide gates by their effects on the crowd's counter, its list of guys,
 * the sounds played and the gate itself. Most tests start a GateLevel, call Fire directly with a
 * named guy and assert at once, without stepping a frame, so they pin what Fire does immediately.
 * One test moves guys into the trigger instead, and the last builds a GatePulse by hand. Each
 * level is declared before its game, so the game is disposed first.
 */
using System.Numerics;
using Furrow.Game.Fighters;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Tests.Fighters;

/// <summary>The multiply and divide gates as the crowd meets them: strength, guys, sounds, and spent gates.</summary>
public sealed class GateRuleTests
{
    /// <summary>
    /// In the first case 7 x 3 gives strength 21, and each of the 5 guys brings 3 - 1 = 2 more,
    /// making 15. With only 4 in the pool the list stops at 5 + 4 = 9, while the strength still
    /// reaches 21.
    /// </summary>
    [Theory]
    // strength, guys, factor, adding allowed, pool size -> strength, guys after
    [InlineData(7, 5, 3, true, 20, 21, 15)]
    [InlineData(7, 5, 3, false, 20, 21, 5)]   // adding not allowed: only the strength grows
    [InlineData(7, 5, 3, true, 4, 21, 9)]     // the pool runs dry: the guys added so far stay
    [InlineData(7, 5, 1, true, 20, 7, 5)]     // factor 1 changes nothing but still fires
    [InlineData(4, 2, 2, true, 20, 8, 4)]
    public void A_multiply_gate_multiplies_the_strength_and_adds_pooled_guys_where_allowed(
        int strength, int guys, int factor, bool allow, int pool, int strengthAfter, int guysAfter)
    {
        using var level = new GateLevel(guys: guys, strength: strength, pool: pool, gates: GateLevel.Multiply("a", 0f, factor));
        using var game = level.Start(allowDublicate: allow);
        var gate = game.Gate<Doublicator>("a");
        var firer = game.GuyNamed("Guy 1");
        // Counted just before firing, so sounds from the start-up are skipped in the check below.
        var before = game.Sounds.Played.Count;

        gate.Fire(firer);

        Assert.Equal(strengthAfter, game.CrowdCounter("Crowd").entitiesCount);
        Assert.Equal(guysAfter, game.CrowdPlayer()._guyController.Count);
        // Equals the crowd's size before the gate added anyone, even where adding is not allowed
        // or the pool runs dry.
        Assert.Equal(guys, firer.currentAddCount);
        Assert.Equal(["Multiply"], game.Sounds.Played.Skip(before).Select(p => p.Clip));
        // A gate is spent in three ways at once: it is marked, its panel is hidden and its
        // collider is off.
        Assert.True(gate.isTrigged);
        Assert.False(gate.gfx!.ActiveSelf);
        Assert.False(gate.boxCollider!.Enabled);
        Assert.Equal(factor + "x", gate.text_Count!.Text);
        // Every guy of the crowd sparkles, the new ones too.
        Assert.All(game.CrowdPlayer()._guyController, g => Assert.True(g.LevelUpParticles!.IsPlaying));
    }

    /// <summary>
    /// The firing guy is the second one, so a gate that always used the first guy's place and
    /// heading would fail.
    /// </summary>
    [Fact]
    public void Guys_added_by_a_multiply_gate_appear_on_the_firing_guy_and_head_where_it_was_heading()
    {
        using var level = new GateLevel(guys: 2, strength: 2, gates: GateLevel.Multiply("a", 0f, 3));
        using var game = level.Start();
        var firer = game.GuyNamed("Guy 2");
        // The heading uses the guy's own height because MoveTo keeps that height; any other y
        // would make the exact comparison below fail.
        var heading = new Vector3(3f, firer.Transform.Position.Y, 5f);
        firer.MoveTo(heading, false);
        var spot = firer.Transform.Position;

        game.Gate<Doublicator>("a").Fire(firer);

        // New guys are appended after the two original ones; 2 guys x (3 - 1) makes the 4
        // expected.
        var added = game.CrowdPlayer()._guyController.Skip(2).ToArray();
        Assert.Equal(4, added.Length);
        Assert.All(added, g =>
        {
            Assert.True(g.Owner.ActiveInHierarchy);
            Assert.Equal(spot, g.Transform.Position);
            Assert.Equal(heading, g._navMeshAgent!.Destination);
        });
        // The pool must hand out four different guys, not one guy listed four times.
        Assert.Equal(4, added.Distinct().Count());
    }

    /// <summary>
    /// The first firings give 3 x 2 - 1 = 5 strength and 6 guys. Were the gates still live, the
    /// second round would give 5 x 2 - 1 = 9.
    /// </summary>
    [Fact]
    public void A_spent_gate_changes_nothing_when_a_second_guy_walks_in()
    {
        using var level = new GateLevel(guys: 3, strength: 3, gates: GateLevel.Multiply("a", 0f, 2) + GateLevel.Divide("d", 3f, 1));
        using var game = level.Start();
        var multiply = game.Gate<Doublicator>("a");
        var divide = game.Gate<Divideur>("d");
        multiply.Fire(game.GuyNamed("Guy 1"));
        divide.Fire(game.GuyNamed("Guy 1"));
        var sounds = game.Sounds.Played.Count;

        multiply.Fire(game.GuyNamed("Guy 2"));
        divide.Fire(game.GuyNamed("Guy 3"));

        Assert.Equal(5, game.CrowdCounter("Crowd").entitiesCount);
        Assert.Equal(6, game.CrowdPlayer()._guyController.Count);
        Assert.Equal(sounds, game.Sounds.Played.Count);
    }

    /// <summary>
    /// The strength is not held at zero: 3 - 5 leaves -2. The crowd dies at zero or below, while
    /// with any strength left no guy is lost, as with 3 - 2 = 1.
    /// </summary>
    [Theory]
    // strength, count -> strength after, crowd wiped out
    [InlineData(3, 3, 0, true)]
    [InlineData(3, 2, 1, false)]
    [InlineData(3, 5, -2, true)]
    [InlineData(9, 4, 5, false)]
    public void A_divide_gate_takes_its_number_off_the_strength_and_at_nothing_left_the_whole_crowd_dies(int strength, int count, int after, bool wiped)
    {
        using var level = new GateLevel(guys: 5, strength: strength, gates: GateLevel.Divide("d", 0f, count));
        using var game = level.Start();
        var gate = game.Gate<Divideur>("d");
        // Copied before firing, so the checks still cover all five guys whatever happens to the
        // crowd's own list.
        var guys = game.CrowdPlayer()._guyController.ToArray();

        gate.Fire(guys[0]);

        Assert.Equal(after, game.CrowdCounter("Crowd").entitiesCount);
        Assert.Equal(count + "-", gate.text_Count!.Text);
        Assert.Equal("GuysRemoved", game.Sounds.Played[^1].Clip);
        Assert.False(gate.gfx!.ActiveSelf);
        // The dead mark is set within Fire itself, but the objects are checked for being gone only
        // after the next frame.
        Assert.All(guys, g => Assert.Equal(wiped, g.isDead));
        game.Step();
        Assert.All(guys, g => Assert.Equal(wiped, !g.Exists()));
        if (!wiped)
        {
            Assert.All(guys, g => Assert.True(g.dividedParticles!.IsPlaying));
        }
    }

    /// <summary>
    /// Only the first gate counts: 2 x 2 = 4. Had the second fired as well, the strength would be
    /// 12.
    /// </summary>
    [Fact]
    public void Two_gates_that_name_each_other_go_together_and_the_second_can_no_longer_fire()
    {
        using var level = new GateLevel(guys: 2, strength: 2,
            gates: GateLevel.Multiply("a", 0f, 2, other: "b") + GateLevel.Multiply("b", 2f, 3, other: "a"));
        using var game = level.Start();
        var a = game.Gate<Doublicator>("a");
        var b = game.Gate<Doublicator>("b");

        a.Fire(game.GuyNamed("Guy 1"));
        b.Fire(game.GuyNamed("Guy 2"));

        Assert.Equal(4, game.CrowdCounter("Crowd").entitiesCount);
        // The partner is marked and hidden just like a gate that fired, but it plays no sound of
        // its own, hence the single "Multiply" below.
        Assert.True(b.isTrigged);
        Assert.False(b.gfx!.ActiveSelf);
        Assert.False(b.boxCollider!.Enabled);
        Assert.Single(game.Sounds.Played, p => p.Clip == "Multiply");
    }

    [Fact]
    public void A_one_way_pairing_leaves_this_gate_armed_when_its_partner_is_taken()
    {
        // "a" names "b", "b" names nobody: taking "b" leaves "a" armed; taking "a" afterwards still works.
        using var level = new GateLevel(guys: 2, strength: 2,
            gates: GateLevel.Multiply("a", 0f, 2, other: "b") + GateLevel.Multiply("b", 2f, 3));
        using var game = level.Start();
        var a = game.Gate<Doublicator>("a");
        var b = game.Gate<Doublicator>("b");

        b.Fire(game.GuyNamed("Guy 1"));
        Assert.False(a.isTrigged);
        Assert.True(a.gfx!.ActiveSelf);
        a.Fire(game.GuyNamed("Guy 2"));

        // Both gates count here: 2 x 3 = 6 from "b", then 6 x 2 = 12 from "a".
        Assert.Equal(12, game.CrowdCounter("Crowd").entitiesCount);
        Assert.Equal(2, game.Sounds.Played.Count(p => p.Clip == "Multiply"));
    }

    /// <summary>
    /// Deactivating spends a gate without its effect: the strength stays 2 instead of doubling to
    /// 4, and no sound plays.
    /// </summary>
    [Fact]
    public void A_switched_off_gate_never_fires_and_deactivating_twice_is_harmless()
    {
        using var level = new GateLevel(guys: 2, strength: 2, gates: GateLevel.Multiply("a", 0f, 2));
        using var game = level.Start();
        var a = game.Gate<Doublicator>("a");

        a.deactivate();
        a.deactivate();
        a.Fire(game.GuyNamed("Guy 1"));

        Assert.Equal(2, game.CrowdCounter("Crowd").entitiesCount);
        Assert.DoesNotContain(game.Sounds.Played, p => p.Clip == "Multiply");
    }

    [Fact]
    public void A_crowd_guy_walking_into_the_trigger_fires_the_gate_and_an_untagged_guy_does_not()
    {
        using var level = new GateLevel(guys: 2, strength: 2, gates: GateLevel.Multiply("a", 0f, 2));
        using var game = level.Start();
        var a = game.Gate<Doublicator>("a");
        var gatePosition = a.Transform.Position;

        // The untagged guy has to go first, since a gate already spent by a crowd guy would prove
        // nothing about it. Guys are placed right on the gate, and the frames stepped afterwards
        // let the trigger notice them.
        game.GuyNamed("Waiting 1").Transform.Position = gatePosition;
        game.Step(3);
        Assert.False(a.isTrigged);

        game.GuyNamed("Guy 1").Transform.Position = gatePosition;
        game.Step(3);
        Assert.True(a.isTrigged);
        Assert.Equal(4, game.CrowdCounter("Crowd").entitiesCount);
    }

    [Fact]
    public void The_pulse_plays_when_the_panel_goes()
    {
        // No gate from the template is needed, because the pulse is tested on a bare object with
        // its own panel and particle effect.
        using var level = new GateLevel(guys: 1, strength: 1, gates: "");
        using var game = level.Start();
        var gate = game.World.CreateObject("Pulsing Gate", game.LevelRoot!.Owner);
        var panel = game.World.CreateObject("Panel", gate);
        var burstObject = game.World.CreateObject("Burst", gate);
        var burst = burstObject.AddComponent<Furrow.Platform.Rendering.ParticleEffect>();
        var pulse = gate.AddComponent<GatePulse>();
        pulse.gfx = panel;
        pulse.burst = burst;
        // Frames pass with the panel still showing, to prove that the burst waits for the panel to
        // go and does not play at the start.
        game.Step(2);
        Assert.False(burst.IsPlaying);

        panel.SetActive(false);
        game.Step();

        Assert.True(burst.IsPlaying);
    }
}
