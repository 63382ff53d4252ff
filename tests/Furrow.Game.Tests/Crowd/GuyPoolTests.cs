/*
 * Covers the player's store of spare guys: how LateStart fills it in batches with pauses on game
 * time, what stops the filling, and how GetGuy hands spares out. The last tests cover the player's
 * crowd census, its counted size and whether it lives. Each test builds a CrowdRig and sets the
 * pool options before LateStart, which makes the first batch before it returns. Later batches need
 * the harness to be stepped. The end of the filling is read from a log line.
 */
using System.Numerics;

namespace Furrow.Game.Tests.Crowd;

public sealed class GuyPoolTests
{
    /// <summary>
    /// Only the start of the line, so a search finds it whatever the count; the batch test adds the
    /// count to check the whole line.
    /// </summary>
    private const string FinishedLine = "GuysPool is Finished with ";

    public static TheoryData<int, int, int, int> BatchCases => new()
    {
        // count, copies between pauses, pause (ms), copies made inside LateStart
        { 9, 3, 20, 3 },
        { 4, 1, 20, 1 },
        { 5, 8, 20, 5 },      // more per batch than in all: no pause at all
        { 6, 2, 0, 6 },       // a pause of no length has elapsed when asked for: no wait
        { 0, 3, 20, 0 },
    };

    [Theory]
    [MemberData(nameof(BatchCases))]
    public void The_pool_is_filled_a_batch_at_a_time_with_a_pause_between_batches(int count, int rest, int pauseMs, int atOnce)
    {
        using var rig = CrowdRig.Create();
        var template = rig.AddGuy(new Vector3(1f, 0f, 2f));
        var player = rig.Player;
        player.UseGuyPool = true;
        player.GuyPoolCount = count;
        player.RestCount = rest;
        player.CPU_DelayThreshold = pauseMs;
        // The first frame runs the components' starts, which must come before LateStart, the same
        // order CrowdRig.Begin keeps.
        rig.Harness.Step();

        player.LateStart();

        Assert.Equal(atOnce, player.guyPools.Count);
        // The finished line may appear inside LateStart only when no pause was needed. With 9
        // copies in batches of 3 it is still missing here; with a count of 0 it is already there
        // and the pool is empty.
        Assert.Equal(atOnce == count, rig.Harness.Log.Contains(FinishedLine));
        rig.Harness.RunUntil(() => rig.Harness.Log.Contains(FinishedLine), 300, "pool finished");
        Assert.Contains(FinishedLine + count + " Guy In Pool", rig.Harness.Log.Lines);
        Assert.Equal(count, player.guyPools.Count);
        foreach (var spare in player.guyPools)
        {
            // Inactive copies beside the crowd's guys, where the template stands.
            Assert.False(spare.Owner.ActiveSelf);
            Assert.Same(template.Owner.Parent, spare.Owner.Parent);
            Assert.Equal(template.Transform.Position, spare.Transform.Position);
            Assert.NotSame(template, spare);
        }
        // The crowd list holds only the guys that were there.
        Assert.Equal([template], player._guyController);
    }

    [Fact]
    public void Each_pause_lasts_its_milliseconds_of_game_time()
    {
        using var rig = CrowdRig.Create();
        rig.AddGuy(Vector3.Zero);
        var player = rig.Player;
        player.UseGuyPool = true;
        player.GuyPoolCount = 9;
        player.RestCount = 3;
        player.CPU_DelayThreshold = 40;
        rig.Harness.Step();

        player.LateStart();
        var counts = new List<int>();
        for (var f = 0; f < 8; f++)
        {
            // Frames end at 16.7, 33.3 and 50 ms, so the 40 ms pause is over on the third. The 10
            // ms overshoot is not carried over: if it were, the last batch would come on the fifth
            // frame instead of the sixth.
            rig.Harness.Step();
            counts.Add(player.guyPools.Count);
        }

        // 40 ms at 1/60 s a frame: the next batch comes on the third frame after the pause began.
        Assert.Equal([3, 3, 6, 6, 6, 9, 9, 9], counts);
    }

    [Fact]
    public void Destroying_the_player_stops_a_pausing_preparation_and_keeps_the_copies_made()
    {
        using var rig = CrowdRig.Create();
        rig.AddGuy(Vector3.Zero);
        var player = rig.Player;
        player.UseGuyPool = true;
        player.GuyPoolCount = 30;
        rig.Harness.Step();
        player.LateStart();
        rig.Harness.Step(3);
        var made = player.guyPools.Count;
        // The preparation has to be caught midway: with all 30 copies made, destroying the player
        // would have nothing left to stop.
        Assert.InRange(made, 3, 29);

        rig.World.DestroyImmediate(player.Owner);
        rig.Harness.Step(60);

        Assert.Equal(made, player.guyPools.Count);
        Assert.True(player.cancellationTokenSource.IsCancellationRequested);
        Assert.False(rig.Harness.Log.Contains(FinishedLine));
        // The copies made plus the template. Copies are inactive, so the search must include
        // inactive objects to count them.
        Assert.Equal(made + 1, rig.CrowdObject.GetComponentsInChildren<Furrow.Game.Fighters.GuyController>(includeInactive: true).Length);
    }

    [Fact]
    public void A_preparation_that_resumes_after_the_crowd_is_gone_stops_without_a_template()
    {
        using var rig = CrowdRig.Create();
        var guy = rig.AddGuy(Vector3.Zero);
        var player = rig.Player;
        player.UseGuyPool = true;
        player.GuyPoolCount = 30;
        rig.Harness.Step();
        player.LateStart();
        var made = player.guyPools.Count;

        // The only guy, which the copies are made from, goes while the player stays, so the
        // preparation is not cancelled by the player's end and must notice the loss when it
        // resumes.
        rig.World.Destroy(guy.Owner);
        rig.Harness.Step(60);

        Assert.Equal(made, player.guyPools.Count);
        Assert.Equal(0, rig.World.ErrorCount);
    }

    [Fact]
    public void Spares_are_handed_out_oldest_first_activated_and_never_put_back()
    {
        using var rig = CrowdRig.Create();
        rig.AddGuy(Vector3.Zero);
        var player = rig.Player;
        player.UseGuyPool = true;
        player.GuyPoolCount = 2;
        rig.Harness.Step();
        // Two copies fit in the first batch, so both spares can be read straight away without a
        // step.
        player.LateStart();
        var spares = player.guyPools.ToArray();

        var first = player.GetGuy();
        var second = player.GetGuy();

        Assert.Same(spares[0], first);
        Assert.Same(spares[1], second);
        Assert.True(first!.Owner.ActiveSelf);
        Assert.Empty(player.guyPools);
        Assert.Null(player.GetGuy());
    }

    [Fact]
    public void The_census_reads_the_counter_and_the_crowd_list()
    {
        using var rig = CrowdRig.Create();
        var a = rig.AddGuy(Vector3.Zero);
        var b = rig.AddGuy(new Vector3(1f, 0f, 0f));
        // Seven differs from the two guys added, which shows that the size comes from the counter
        // and not from the list. It is set before Begin, whose first step runs the starts.
        rig.Counter.__startEntitiesCount = 7;
        rig.Begin();
        var player = rig.Player;

        Assert.Equal(7, player.EntitiesCount());
        rig.Counter.setCount(0);
        // The counted size may reach 0 while guys are left: the crowd still lives.
        Assert.Equal(0, player.EntitiesCount());
        Assert.True(player.IsLive);

        player.DoDestroyAll();
        Assert.True(a.isDead && b.isDead);
        Assert.True(player.IsLive);
        // Marking the guys dead is not enough: the crowd counts as alive until a frame has passed
        // and MoveGuysUpdate has gone over the list.
        rig.Harness.Step();
        player.MoveGuysUpdate();
        Assert.False(player.IsLive);
    }

    [Fact]
    public void Without_a_crowd_or_a_known_counter_the_counted_size_is_zero()
    {
        using var rig = CrowdRig.Create();
        var player = rig.Player;
        // LateStart is left out and no guy is added, so the player has neither a crowd nor a
        // counter to read, although the rig built one.
        rig.Harness.Step();

        Assert.Equal(0, player.EntitiesCount());
        Assert.False(player.IsLive);
    }
}
