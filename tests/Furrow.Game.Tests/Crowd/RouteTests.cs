/*
 * Checks how the player works through its list of route heads: when a head is consumed, what holds
 * it, where guys are sent next and when the level is judged. Most tests use Prepared, which
 * switches the player component off so that a direct call to MoveGuysUpdate is exactly one route
 * step. Tests about the release delay or the player's own frames leave it enabled and step the
 * harness instead. Distant enemies are added where the level must not count as cleared, because an
 * enemy-free level is judged by other conditions.
 */
using System.Numerics;
using Furrow.Game.Crowd;
using Furrow.Game.Flow;
using Furrow.Platform.Navigation;

namespace Furrow.Game.Tests.Crowd;

public sealed class RouteTests
{
    private static readonly Vector3 Head = new(4f, 0f, 4f);

    /// <summary>
    /// Guy k, counted from zero, has the radius 0.35 + 0.1 k, so the tenth has 1.25: 1.24 passes
    /// and 1.26 fails. List order matters: 0.46 fails in second place, where 0.45 is allowed, but
    /// passes in fourth, where 0.65 is.
    /// </summary>
    public static TheoryData<string, bool, float[], float, bool> ConsumptionCases => new()
    {
        // Normal heads: the k-th guy must be within 0.7 x 0.5 + 0.1 k, walking the list in order.
        { "one guy at 0.34", false, [0.34f], 0f, true },
        { "one guy at 0.36", false, [0.36f], 0f, false },
        { "ten guys each just inside", false, [0.34f, 0.44f, 0.54f, 0.64f, 0.74f, 0.84f, 0.94f, 1.04f, 1.14f, 1.24f], 0f, true },
        { "ten guys, the tenth at 1.26", false, [0.34f, 0.44f, 0.54f, 0.64f, 0.74f, 0.84f, 0.94f, 1.04f, 1.14f, 1.26f], 0f, false },
        { "a straggler second in the list", false, [0f, 0.46f, 0f, 0f], 0f, false },
        { "the same straggler last in the list", false, [0f, 0f, 0f, 0.46f], 0f, true },
        { "height does not count", false, [0.3f], -5f, true },
        // Pass-through heads: any one guy within 1.2 x 0.5.
        { "a pass-through head, one guy of four at 0.59", true, [3f, 3f, 0.59f, 3f], 0f, true },
        { "a pass-through head, the nearest guy at 0.61", true, [3f, 3f, 0.61f, 3f], 0f, false },
    };

    [Theory]
    [MemberData(nameof(ConsumptionCases))]
    public void The_head_is_consumed_by_the_arrival_radii(string name, bool passThrough, float[] distances, float height, bool consumed)
    {
        using var rig = CrowdRig.Create();
        for (var k = 0; k < distances.Length; k++)
        {
            // Spread round the head so that no two guys stand on one spot.
            var angle = k * 0.7f;
            // Height is applied apart from the horizontal offset, so a row can put a guy far below
            // the head at an unchanged horizontal distance.
            rig.AddGuy(Head + new Vector3(MathF.Cos(angle) * distances[k], height, MathF.Sin(angle) * distances[k]));
        }
        rig.AddEnemy(new Vector3(-8f, 0f, -8f));
        var next = new Vector3(-4f, 0f, 6f);
        var player = Prepared(rig, new ReachPosition(Head, passThrough), new ReachPosition(next));

        // A single step must both consume the old head and send the guys to the new one.
        player.MoveGuysUpdate();

        Assert.True(consumed == (player.movementPositions.Count == 1), name);
        // Every guy is sent to the head, the new one once the old one is consumed.
        var target = consumed ? next : Head;
        foreach (var guy in rig.Guys)
        {
            Assert.Equal((target.X, target.Z), (guy._navMeshAgent!.Destination.X, guy._navMeshAgent.Destination.Z));
            // The destination keeps the guy's own height, not the head's.
            Assert.Equal(guy.Transform.Position.Y, guy._navMeshAgent.Destination.Y);
        }
    }

    [Fact]
    public void Two_pass_through_heads_in_a_row_go_in_one_frame_when_nobody_is_busy()
    {
        using var rig = CrowdRig.Create();
        rig.AddGuy(Head);
        rig.AddGuy(Head + new Vector3(5f, 0f, 0f));
        rig.AddEnemy(new Vector3(-8f, 0f, -8f));
        // No guy is anywhere near this second head. It still goes in the same step as the first,
        // so being reached is not what removes it here.
        var far = new Vector3(-9f, 0f, 9f);
        var player = Prepared(rig, new ReachPosition(Head, true), new ReachPosition(far, true), new ReachPosition(Vector3.Zero));

        player.MoveGuysUpdate();

        Assert.Equal([Vector3.Zero], player.movementPositions.Select(w => w.position));
    }

    [Fact]
    public void A_busy_guy_holds_normal_heads_but_not_a_pass_through_head()
    {
        using var rig = CrowdRig.Create();
        // Both guys stand within their radii, at 0 and 0.2, so only the fight can hold the normal
        // head.
        var fighter = rig.AddGuy(Head);
        rig.AddGuy(Head + new Vector3(0.2f, 0f, 0f));
        rig.AddEnemy(new Vector3(-8f, 0f, -8f));
        var second = new Vector3(-4f, 0f, 6f);
        var player = Prepared(rig, new ReachPosition(Head, true), new ReachPosition(Head), new ReachPosition(second));
        fighter.isFighting = true;

        // Two steps: the first has the pass-through head in front, and the second tries the normal
        // head with the guy still fighting.
        player.MoveGuysUpdate();
        player.MoveGuysUpdate();

        // The pass-through head went on the first frame; the normal one stays while the guy fights.
        Assert.Equal([Head, second], player.movementPositions.Select(w => w.position));

        fighter.isFighting = false;
        // The same step that consumes the freed head also sends the former fighter on to the next
        // one.
        player.MoveGuysUpdate();
        Assert.Equal([second], player.movementPositions.Select(w => w.position));
        Assert.Equal((second.X, second.Z), (fighter._navMeshAgent!.Destination.X, fighter._navMeshAgent.Destination.Z));
    }

    [Fact]
    public void A_guy_with_a_target_holds_the_crowd_and_nobody_is_sent_on()
    {
        using var rig = CrowdRig.Create();
        var guy = rig.AddGuy(Head);
        var enemy = rig.AddEnemy(new Vector3(-8f, 0f, -8f));
        var player = Prepared(rig, new ReachPosition(Head), new ReachPosition(Vector3.Zero));
        // The guy stands right on the head, so without a target the head would be consumed. The
        // destination set next is a sentinel that shows whether any order was given.
        guy.enemeyController = enemy;
        guy._navMeshAgent!.Destination = new Vector3(1f, 0f, 1f);

        player.MoveGuysUpdate();

        Assert.Equal(2, player.movementPositions.Count);
        Assert.Equal(new Vector3(1f, 0f, 1f), guy._navMeshAgent.Destination);
    }

    [Fact]
    public void With_the_last_enemy_gone_the_level_is_judged_and_the_crowd_frozen()
    {
        using var rig = CrowdRig.Create();
        // Far from the head, so the route is still unfinished when the level is judged: the
        // enemy's absence decides it, not arrival.
        var guy = rig.AddGuy(new Vector3(9f, 0f, 9f));
        var enemy = rig.AddEnemy(new Vector3(-8f, 0f, -8f));
        var player = Prepared(rig, new ReachPosition(Head));

        player.MoveGuysUpdate();
        Assert.False(rig.Manager.IsOutcomeDecided);
        Assert.True(guy._navMeshAgent!.Enabled);

        // Deactivating the enemy's object is enough for it to count as gone.
        enemy.Owner.SetActive(false);
        player.MoveGuysUpdate();

        Assert.True(rig.Manager.IsOutcomeDecided);
        Assert.False(rig.Manager.onGame);
        // Freezing takes both: the agent stops steering and the kinematic body no longer answers
        // to forces.
        Assert.False(guy._navMeshAgent.Enabled);
        Assert.True(guy._rigidbody!.IsKinematic);
    }

    [Fact]
    public void With_the_route_used_up_while_enemies_remain_the_judgement_finds_nothing_to_decide()
    {
        using var rig = CrowdRig.Create();
        var guy = rig.AddGuy(Head);
        rig.AddEnemy(new Vector3(-8f, 0f, -8f));
        var player = Prepared(rig, new ReachPosition(Head));

        // The first step consumes the only head; the second runs with an empty route and an enemy
        // still active.
        player.MoveGuysUpdate();
        player.MoveGuysUpdate();

        Assert.Empty(player.movementPositions);
        Assert.False(rig.Manager.IsOutcomeDecided);
        Assert.True(rig.Manager.onGame);
        Assert.True(guy._navMeshAgent!.Enabled);
    }

    [Fact]
    public void The_last_group_falling_while_the_route_is_not_live_still_wins_the_level()
    {
        using var rig = CrowdRig.Create();
        rig.AddGuy(Head);
        var enemy = rig.AddEnemy(new Vector3(-8f, 0f, -8f));
        // Begin is used without Prepared, so the player stays enabled and its own frames must
        // notice the win.
        rig.Begin();
        var player = rig.Player;
        // A stroke lifted with nothing left on the route: its release never makes the route live again.
        player.movementPositions.Clear();
        player.IsRoadSet = false;
        RunOutcome? outcome = null;
        rig.Manager.OutcomeDecided += o => outcome = o;
        // Half a second with the enemy alive shows that an empty, inactive route alone decides
        // nothing.
        rig.Harness.StepSeconds(0.5f);
        Assert.Null(outcome);

        enemy.Owner.SetActive(false);
        rig.Harness.Step(2);

        // A missing outcome gives null here and fails the assertion just as a loss would.
        Assert.True(outcome?.Won);
        Assert.False(rig.Manager.onGame);
    }

    [Fact]
    public void A_level_without_enemies_or_coins_ends_once_its_route_has_reached_every_marker()
    {
        using var rig = CrowdRig.Create();
        var guy = rig.AddGuy(Vector3.Zero);
        var first = rig.AddMarker(new Vector3(3f, 0f, 0f)).Transform.Position;
        var second = rig.AddMarker(new Vector3(6f, 0f, 0f)).Transform.Position;
        // Only the first of the two markers is on the route, so the second remains undug.
        var player = Prepared(rig, new ReachPosition(first));

        // The crowd walks to the first marker instead of the level being won at once.
        player.MoveGuysUpdate();
        Assert.Equal(first.X, guy._navMeshAgent!.Destination.X);
        Assert.False(rig.Manager.IsOutcomeDecided);

        // The guy is put at the marker by hand because no frames run to walk it there. One step
        // then consumes the head and the next meets the empty route.
        guy.Transform.Position = first;
        player.MoveGuysUpdate();
        player.MoveGuysUpdate();
        // The route is used up, but the second marker waits to be dug to: no judgement yet.
        Assert.Empty(player.movementPositions);
        Assert.False(rig.Manager.IsOutcomeDecided);

        // Adding the second marker's position stands in for digging to it; once that head is
        // consumed too, the following step judges the level.
        player.movementPositions.Add(new ReachPosition(second));
        guy.Transform.Position = second;
        player.MoveGuysUpdate();
        player.MoveGuysUpdate();
        Assert.True(rig.Manager.IsOutcomeDecided);
    }

    [Fact]
    public void The_field_settling_again_and_again_rebuilds_the_mesh_once_and_releases_the_crowd_a_tenth_of_a_second_later()
    {
        using var rig = CrowdRig.Create();
        var idle = rig.AddGuy(new Vector3(1f, 0f, 1f));
        var walking = rig.AddGuy(new Vector3(-1f, 0f, 1f));
        rig.AddEnemy(new Vector3(-8f, 0f, -8f));
        // The surface and the floor below give the navigation something to build, so a rebuild can
        // be counted.
        rig.Level.AddComponent<NavMeshSurface>().AgentRadius = 0.2f;
        var floor = rig.World.CreateObject("Floor", rig.Level).AddComponent<NavMeshFloor>();
        floor.Size = new Vector2(30f, 30f);
        rig.Begin();
        var player = rig.Player;
        player.movementPositions.Clear();
        player.movementPositions.Add(new ReachPosition(Head));
        // checkIn must be false for the first call to take effect. That call sets it, and the four
        // after it then cause no further rebuild.
        player.checkIn = false;
        // Counted after Begin, so rebuilds during setup do not enter the comparison.
        var rebuilds = rig.World.Navigation.RebuildCount;

        for (var i = 0; i < 5; i++)
        {
            player.FinishedDeformed();
        }
        Assert.Equal(rebuilds + 1, rig.World.Navigation.RebuildCount);
        Assert.True(player.checkIn);

        // Only idle guys are released; one that walks keeps its way.
        walking.isMoving = true;
        // isMoving, with a last position 5 units away, presents this guy as under way; its own
        // destination must survive the release.
        walking.lastPosition = walking.Transform.Position + new Vector3(5f, 0f, 0f);
        walking._navMeshAgent!.Destination = new Vector3(-1f, 0f, -6f);
        // The player was left enabled, so harness frames run down the delay. The seventh frame is
        // allowed because adding up 1/60 s steps in floating point may fall just short of 0.1 s.
        var released = rig.Harness.RunUntil(() => player.IsRoadSet, 30, "route live");
        // 0.1 s of 1/60 s frames: the wait ends on the sixth or seventh frame.
        Assert.InRange(released, 6, 7);
        Assert.Equal((Head.X, Head.Z), (idle._navMeshAgent!.Destination.X, idle._navMeshAgent.Destination.Z));
        Assert.Equal((-1f, -6f), (walking._navMeshAgent.Destination.X, walking._navMeshAgent.Destination.Z));
    }

    [Fact]
    public void A_release_with_the_route_used_up_leaves_the_route_as_it_was()
    {
        using var rig = CrowdRig.Create();
        rig.AddGuy(Vector3.Zero);
        rig.Begin();
        var player = rig.Player;
        player.movementPositions.Clear();
        // The call is accepted as in the test above, so the empty route is the only difference.
        player.checkIn = false;

        player.FinishedDeformed();
        // Three times the release delay, so the release has had its chance to make the route live.
        rig.Harness.StepSeconds(0.3f);

        Assert.False(player.IsRoadSet);
    }

    /// <summary>The rig begun, its route replaced, the route step driven by the test alone.</summary>
    private static Player Prepared(CrowdRig rig, params ReachPosition[] route)
    {
        rig.Begin();
        var player = rig.Player;
        // Switched off after Begin, so frames cannot take route steps of their own between the
        // test's calls.
        player.Enabled = false;
        player.movementPositions.Clear();
        player.movementPositions.AddRange(route);
        player.IsRoadSet = true;
        return player;
    }
}
