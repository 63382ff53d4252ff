using System.Numerics;
using Furrow.Game.Crowd;
using Furrow.Platform.Navigation;

namespace Furrow.Game.Tests.Crowd;

/// <summary>How long the crowd waits at its route's head: for stragglers that cannot get closer, and for a head it cannot reach.</summary>
public sealed class WaitingAtTheHeadTests
{
    private static readonly Vector3 Head = new(4f, 0f, 4f);
    private static readonly Vector3 Next = new(-4f, 0f, 6f);

    public static TheoryData<string, bool, float[], bool> StragglerCases => new()
    {
        // Distances from the head of guys that cannot move (pinned where the crowd packed them).
        { "the second guy packed just outside its radius of 0.45", false, [0f, 0.55f, 0.1f, 0.2f], true },
        { "one guy of four caught far off while the rest gathered", false, [0f, 0.1f, 6f, 0.2f], true },
        { "the whole crowd short of the head, as before a shut door", false, [3f, 3.2f, 3.4f, 3.6f], false },
        { "a pass-through head just beyond where the ground reaches", true, [1.1f, 1.5f, 1.8f], true },
        { "a pass-through head far beyond the crowd", true, [3f, 3.2f, 3.4f], false },
    };

    [Theory]
    [MemberData(nameof(StragglerCases))]
    public void A_crowd_that_stopped_getting_closer_is_not_held_by_its_stragglers(string name, bool passThrough, float[] distances, bool released)
    {
        using var rig = CrowdRig.Create();
        for (var k = 0; k < distances.Length; k++)
        {
            var angle = k * 0.9f;
            rig.AddGuy(Head + new Vector3(MathF.Cos(angle) * distances[k], 0f, MathF.Sin(angle) * distances[k]), agent: false);
        }
        rig.AddEnemy(new Vector3(-8f, 0f, -8f));
        var player = Live(rig, new ReachPosition(Head, passThrough), new ReachPosition(Next));

        // Standing still, the crowd is given a moment before the head counts as reached.
        rig.Harness.StepSeconds(CrowdGathering.Patience - 0.2f);
        Assert.True(player.movementPositions.Count == 2, name);

        rig.Harness.StepSeconds(0.5f);
        Assert.True(released == (player.movementPositions.Count == 1), name);
    }

    [Fact]
    public void A_straggler_still_walking_in_is_waited_for()
    {
        using var rig = CrowdRig.Create();
        rig.AddGuy(Head, agent: false);
        var straggler = rig.AddGuy(Head + new Vector3(3f, 0f, 0f), agent: false);
        rig.AddGuy(Head + new Vector3(0.1f, 0f, 0f), agent: false);
        rig.AddEnemy(new Vector3(-8f, 0f, -8f));
        var player = Live(rig, new ReachPosition(Head), new ReachPosition(Next));

        // It comes in at 1 unit a second: three seconds, far beyond the patience, and the head waits for it.
        var frames = 0;
        while (player.movementPositions.Count == 2 && frames < 600)
        {
            straggler.Transform.Position -= new Vector3(1f / 60f, 0f, 0f);
            rig.Harness.Step();
            frames++;
        }

        Assert.Single(player.movementPositions);
        Assert.True(Player.HorizontalDistance(straggler, Head) <= player.ArrivalRadius(1), $"consumed after {frames} frames");
    }

    [Fact]
    public void A_fight_starts_the_patience_afresh()
    {
        using var rig = CrowdRig.Create();
        var fighter = rig.AddGuy(Head, agent: false);
        rig.AddGuy(Head + new Vector3(0.6f, 0f, 0f), agent: false);
        rig.AddEnemy(new Vector3(-8f, 0f, -8f));
        var player = Live(rig, new ReachPosition(Head), new ReachPosition(Next));

        rig.Harness.StepSeconds(CrowdGathering.Patience - 0.2f);
        fighter.isFighting = true;
        rig.Harness.Step();
        fighter.isFighting = false;
        rig.Harness.StepSeconds(CrowdGathering.Patience - 0.2f);
        Assert.Equal(2, player.movementPositions.Count);

        rig.Harness.StepSeconds(0.4f);
        Assert.Single(player.movementPositions);
    }

    [Fact]
    public void A_head_close_by_across_a_gap_in_the_ground_is_not_taken_for_reached()
    {
        using var rig = GapRig();
        var head = new Vector3(6.1f, 0f, 0.5f);
        var player = rig.Player;
        player.movementPositions.Clear();
        player.movementPositions.AddRange([new ReachPosition(head, true), new ReachPosition(Next)]);
        player.IsRoadSet = true;

        rig.Harness.StepSeconds(5f);

        Assert.True(rig.Guys.Min(g => Player.HorizontalDistance(g, head)) <= (1.2f * player.savePositionThreshold) + CrowdGathering.Slack, "the crowd came up to the gap");
        Assert.Equal(2, player.movementPositions.Count);
    }

    [Fact]
    public void A_guy_stranded_apart_does_not_hold_the_crowd_that_gathered()
    {
        using var rig = GapRig(strandedFirst: true);
        rig.AddGuy(new Vector3(3f, 0f, 2f));
        var head = new Vector3(3f, 0f, 1.5f);
        var player = rig.Player;
        player.movementPositions.Clear();
        player.movementPositions.AddRange([new ReachPosition(head), new ReachPosition(Next)]);
        player.IsRoadSet = true;

        rig.Harness.StepSeconds(3f);

        Assert.Single(player.movementPositions);
    }

    public static TheoryData<string, float[], float[]> LaterStrokeCases => new()
    {
        // the route's waypoints (x of each, on the near ground below 5, across the gap above 5.6); the route once it goes live
        { "an unreachable head, a reachable waypoint dug after it", [8f, 2f, -2f], [2f, -2f, 8f] },
        { "two unreachable heads go behind together, in their order", [8f, 9f, 2f], [2f, 8f, 9f] },
        { "nothing reachable behind the head: the crowd waits at it", [8f, 9f], [8f, 9f] },
        { "a reachable head stays first", [2f, 8f, -2f], [2f, 8f, -2f] },
    };

    [Theory]
    [MemberData(nameof(LaterStrokeCases))]
    public void A_later_stroke_counts_when_the_head_cannot_be_reached(string name, float[] route, float[] live)
    {
        using var rig = GapRig();
        var player = rig.Player;
        player.movementPositions.Clear();
        player.movementPositions.AddRange(route.Select(x => new ReachPosition(new Vector3(x, 0f, 2f))));
        player.checkIn = false;

        player.FinishedDeformed();
        rig.Harness.RunUntil(() => player.IsRoadSet, 30, "the route live");

        Assert.True(live.SequenceEqual(player.movementPositions.Select(w => w.position.X)), name + ": " + string.Join(", ", player.movementPositions.Select(w => w.position.X)));
    }

    /// <summary>
    /// Two pieces of ground with a gap between (the near one up to x = 5, the far one from x = 5.6), the
    /// navigation mesh built, and a crowd of two on the near one (after a guy stranded on the far one).
    /// </summary>
    private static CrowdRig GapRig(bool strandedFirst = false)
    {
        var rig = CrowdRig.Create();
        if (strandedFirst)
        {
            rig.AddGuy(new Vector3(8f, 0f, 3f));
        }
        rig.Level.AddComponent<NavMeshSurface>().AgentRadius = 0.2f;
        rig.World.CreateObject("Near Floor", rig.Level).AddComponent<NavMeshFloor>().Size = new Vector2(10f, 10f);
        var far = rig.World.CreateObject("Far Floor", rig.Level);
        far.Transform.Position = new Vector3(8f, 0f, 0f);
        far.AddComponent<NavMeshFloor>().Size = new Vector2(4.8f, 10f);
        rig.AddGuy(new Vector3(3f, 0f, 0f));
        rig.AddGuy(new Vector3(3f, 0f, 1f));
        rig.AddEnemy(new Vector3(-4f, 0f, -4f));
        rig.Begin();
        rig.Level.GetComponent<NavMeshSurface>()!.BuildNavMesh();
        return rig;
    }

    /// <summary>The rig begun with this route live, the player stepping it every frame.</summary>
    private static Player Live(CrowdRig rig, params ReachPosition[] route)
    {
        rig.Begin();
        var player = rig.Player;
        player.movementPositions.Clear();
        player.movementPositions.AddRange(route);
        player.IsRoadSet = true;
        return player;
    }
}
