/*
 * Plays the demo level from one dragged stroke to its decided outcome and checks the order in
 * which the route is walked. Two separate records are kept: the markers' own reached events, and a
 * distance check of each guy against each marker while the run goes on. Both must read 0 to 4 in
 * order.
 */
using System.Numerics;
using Furrow.Game.Crowd;

namespace Furrow.Game.Tests.Crowd;

public sealed class DemoLevelTests
{
    [Theory]
    [InlineData(90)]    // a quick flick
    [InlineData(150)]
    [InlineData(260)]   // slower than the crowd walks: the crowd catches up and waits for the next marker
    public void A_stroke_through_the_markers_brings_every_guy_through_the_route_in_order(int strokeFrames)
    {
        using var game = DemoLevel.Start();
        var route = game.Route();
        Assert.Equal(5, route.Count);
        var player = game.Player();
        var guys = player._guyController.ToArray();
        Assert.Equal(10, guys.Length);
        var reached = new List<int>();
        for (var i = 0; i < route.Count; i++)
        {
            // The lambda captures the variable itself, and a for loop shares one i, so without
            // this copy each listener would add 5, the value i ends on.
            var index = i;
            route[i].GetComponent<FollowPosition>()!.onGuysReachedThisPoint.AddListener(() => reached.Add(index));
        }
        // Each guy's markers in the order it first came within its own arrival radius of them.
        var visits = guys.Select(_ => new List<int>()).ToArray();

        game.StrokeThroughRoute(strokeFrames);
        // The condition also does the recording, as a side effect each time it is asked.
        var frames = game.RunUntil(() =>
        {
            for (var g = 0; g < guys.Length; g++)
            {
                for (var m = 0; m < route.Count; m++)
                {
                    var p = guys[g].Transform.Position;
                    var q = route[m].Transform.Position;
                    // Height is left out, and a marker already listed is skipped, so a list holds
                    // first arrivals only.
                    if (Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(q.X, q.Z)) <= player.ArrivalRadius(g) && !visits[g].Contains(m))
                    {
                        visits[g].Add(m);
                    }
                }
            }
            return game.Manager.IsOutcomeDecided;
        }, 60 * 60, "the run decided");

        game.World.Log.Info($"decided after {frames} frames");
        Assert.Equal([0, 1, 2, 3, 4], reached);
        foreach (var v in visits)
        {
            Assert.Equal([0, 1, 2, 3, 4], v);
        }
        Assert.Empty(player.movementPositions);
        Assert.False(game.Manager.onGame);
        Assert.True(game.Manager.IsOutcomeDecided);
    }
}
