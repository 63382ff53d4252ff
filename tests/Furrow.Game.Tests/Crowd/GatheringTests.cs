/*
 * Checks how long a crowd standing at a route head waits for guys that are not close enough. The
 * rig's guys have no nav agent, so they stay at the distances given and only the test moves them.
 * Live puts a two-head route on the player, frames then run through the harness, and the count of
 * remaining heads tells whether the first was consumed: 2 means held, 1 means released. Waits are
 * written relative to CrowdGathering.Patience, so they follow that value if it changes.
 */
using System.Numerics;
using Furrow.Game.Crowd;

namespace Furrow.Game.Tests.Crowd;

public sealed class GatheringTests
{
    private static readonly Vector3 Head = new(4f, 0f, 4f);
    private static readonly Vector3 Next = new(-4f, 0f, 6f);

    /// <summary>
    /// The ordinary arrival radius is 0.35 + 0.1 k for the k-th guy from zero, and 0.6 for a
    /// pass-through head. Every row breaks its radius, so only the patience can release the head,
    /// and the rows show how far off a crowd may be for that.
    /// </summary>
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
            // Turning 0.9 radians per guy spreads the crowd round the head without changing the
            // distances.
            var angle = k * 0.9f;
            rig.AddGuy(Head + new Vector3(MathF.Cos(angle) * distances[k], 0f, MathF.Sin(angle) * distances[k]), agent: false);
        }
        // A distant enemy keeps the level from being won while the crowd stands still.
        rig.AddEnemy(new Vector3(-8f, 0f, -8f));
        var player = Live(rig, new ReachPosition(Head, passThrough), new ReachPosition(Next));

        // Standing still, the crowd is given a moment before the head counts as reached.
        rig.Harness.StepSeconds(CrowdGathering.Patience - 0.2f);
        Assert.True(player.movementPositions.Count == 2, name);

        // This brings the total to 0.3 s past the patience; a held head must still be there after
        // it.
        rig.Harness.StepSeconds(0.5f);
        Assert.True(released == (player.movementPositions.Count == 1), name);
    }

    [Fact]
    public void A_straggler_still_walking_in_is_waited_for()
    {
        using var rig = CrowdRig.Create();
        rig.AddGuy(Head, agent: false);
        // Second in the list, so its radius is 0.45: from 3 units out it needs about 2.55 s, or
        // 153 frames, to come within it.
        var straggler = rig.AddGuy(Head + new Vector3(3f, 0f, 0f), agent: false);
        rig.AddGuy(Head + new Vector3(0.1f, 0f, 0f), agent: false);
        rig.AddEnemy(new Vector3(-8f, 0f, -8f));
        var player = Live(rig, new ReachPosition(Head), new ReachPosition(Next));

        // It comes in at 1 unit a second: three seconds, far beyond the patience, and the head waits for it.
        var frames = 0;
        // The cap of 600 frames ends the loop if the head is never consumed, and the assertion on
        // the count then fails.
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
        // At 0.6 this guy is outside its 0.45 radius, so the head can go only through the
        // patience.
        rig.AddGuy(Head + new Vector3(0.6f, 0f, 0f), agent: false);
        rig.AddEnemy(new Vector3(-8f, 0f, -8f));
        var player = Live(rig, new ReachPosition(Head), new ReachPosition(Next));

        rig.Harness.StepSeconds(CrowdGathering.Patience - 0.2f);
        // One frame of fighting is enough to restart the wait. The next stretch again ends 0.2 s
        // short, and the final 0.4 s carries it 0.2 s past.
        fighter.isFighting = true;
        rig.Harness.Step();
        fighter.isFighting = false;
        rig.Harness.StepSeconds(CrowdGathering.Patience - 0.2f);
        Assert.Equal(2, player.movementPositions.Count);

        rig.Harness.StepSeconds(0.4f);
        Assert.Single(player.movementPositions);
    }

    /// <summary>The rig begun with this route live, the player stepping it every frame.</summary>
    private static Player Live(CrowdRig rig, params ReachPosition[] route)
    {
        // Begin comes first, then the route is cleared and replaced, so only the given heads are
        // on it.
        rig.Begin();
        var player = rig.Player;
        player.movementPositions.Clear();
        player.movementPositions.AddRange(route);
        player.IsRoadSet = true;
        return player;
    }
}
