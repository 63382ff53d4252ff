/*
 * Checks which markers a finger stroke turns into waypoints on the player's route, and what else a
 * touch or a lift changes. Each test begins the rig with play off, so the route holds only the
 * crowd's start point, and then moves the finger, mostly through Stroke, whose first touch starts
 * play. A marker is taken when the dig point has moved far enough from the start of the stroke,
 * the marker lies within the query radius, no waypoint is already that near, and it was not the
 * last one recorded.
 */
using System.Numerics;
using Furrow.Game.Crowd;

namespace Furrow.Game.Tests.Crowd;

public sealed class WaypointRecordingTests
{
    /// <summary>
    /// Columns: name, marker position, finger path, recorded or not. Each pair changes one distance
    /// across one limit. In the first pair the marker lies exactly under the resting finger, so
    /// only the 0.5 threshold can refuse it. In the last pair the stroke runs straight over the
    /// marker, so only its distance to the start point at the origin counts: 0.7 is inside 0.8, 0.9
    /// is not.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3[], bool> SingleMarkerCases => new()
    {
        // The search waits until the dig point is the threshold (0.5) away from where the stroke began.
        { "finger rests 0.45 from its start", new Vector3(2.45f, 0f, 0f), [new(2f, 0f, 0f), new(2.45f, 0f, 0f)], false },
        { "finger rests 0.6 from its start", new Vector3(2.6f, 0f, 0f), [new(2f, 0f, 0f), new(2.6f, 0f, 0f)], true },
        // The query around the dig point has radius 0.8.
        { "passing 0.75 beside the marker", new Vector3(3f, 0f, 0.75f), [new(1f, 0f, 0f), new(5f, 0f, 0f)], true },
        { "passing 0.85 beside the marker", new Vector3(3f, 0f, 0.85f), [new(1f, 0f, 0f), new(5f, 0f, 0f)], false },
        // The crowd's start point (the first guy, at the origin) is on the route: a marker within 0.8 of it is taken as already there.
        { "a marker 0.7 from the crowd's start point", new Vector3(0.7f, 0f, 0f), [new(-2f, 0f, 0f), new(2f, 0f, 0f)], false },
        { "a marker 0.9 from the crowd's start point", new Vector3(0.9f, 0f, 0f), [new(-2f, 0f, 0f), new(2f, 0f, 0f)], true },
    };

    [Theory]
    [MemberData(nameof(SingleMarkerCases))]
    public void A_marker_is_recorded_by_the_threshold_the_query_radius_and_the_route(string name, Vector3 marker, Vector3[] path, bool recorded)
    {
        using var rig = CrowdRig.Create();
        rig.AddGuy(Vector3.Zero, agent: false);
        var m = rig.AddMarker(marker);
        rig.Begin(play: false);

        Stroke(rig, path);

        // The start point is always on the route here, so two entries mean that the marker was
        // added.
        Assert.True(recorded == (rig.Player.movementPositions.Count == 2), name);
        Assert.Equal(recorded, m.GetComponent<FollowPosition>()!.IsAdded);
        // The touch alone starts play but not the timer; that takes a recorded marker.
        Assert.Equal(recorded, rig.Manager.IsTimerStart);
    }

    [Fact]
    public void Recording_appends_the_marker_with_its_hooks_starts_the_timer_and_asks_for_a_rebuild()
    {
        using var rig = CrowdRig.Create();
        rig.AddGuy(Vector3.Zero, agent: false);
        var plain = rig.AddMarker(new Vector3(3f, 0f, 0f));
        // The tag is what makes its waypoint a pass-through one, as the route check below shows.
        var ignore = rig.AddMarker(new Vector3(6f, 0f, 0f), tag: Player.IgnoreTag);
        var bare = rig.AddMarker(new Vector3(9f, 0f, 0f), hooks: false);
        var added = new List<string>();
        plain.GetComponent<FollowPosition>()!.onAdded.AddListener(() => added.Add("plain"));
        ignore.GetComponent<FollowPosition>()!.onAdded.AddListener(() => added.Add("ignore"));
        rig.Begin(play: false);
        var player = rig.Player;
        Assert.True(player.checkIn);

        // The finger stays down because a lift also sets checkIn to false; this way the rebuild
        // request can only come from the recording. At 60 frames for 8.5 units the finger moves
        // about 0.14 a frame, so it cannot jump over a marker's 0.8 radius.
        Stroke(rig, [new(1.5f, 0f, 0f), new(10f, 0f, 0f)], frames: 60, release: false);

        var route = player.movementPositions;
        Assert.Equal(4, route.Count);
        // The crowd's start point: the first guy's position, a pass-through waypoint without hooks.
        Assert.Equal((Vector3.Zero, true, false), (route[0].position, route[0].ignore, route[0].followPosition is not null));
        Assert.Equal((plain.Transform.Position, false), (route[1].position, route[1].ignore));
        Assert.Same(plain.GetComponent<FollowPosition>(), route[1].followPosition);
        Assert.Equal((ignore.Transform.Position, true), (route[2].position, route[2].ignore));
        Assert.Equal((bare.Transform.Position, false, false), (route[3].position, route[3].ignore, route[3].followPosition is not null));
        Assert.Equal(["plain", "ignore"], added);
        // The last collider is remembered even when its marker has no hooks, while
        // followPositionPoint is null after such a marker.
        Assert.Same(bare.GetComponent<Furrow.Platform.Physics.Collider>(), player.lastAdded);
        Assert.Null(player.followPositionPoint);
        Assert.True(rig.Manager.IsTimerStart);
        Assert.False(player.checkIn);
    }

    [Fact]
    public void Two_markers_closer_than_the_query_radius_give_one_waypoint_while_the_first_is_on_the_route()
    {
        using var rig = CrowdRig.Create();
        rig.AddGuy(Vector3.Zero, agent: false);
        rig.AddMarker(new Vector3(3f, 0f, 0f));
        // 0.6 from the first marker, so the waypoint recorded there covers it. The stroke passes
        // right over it and still leaves it out.
        var second = rig.AddMarker(new Vector3(3.6f, 0f, 0f));
        rig.Begin(play: false);

        Stroke(rig, [new(1.5f, 0f, 0f), new(5f, 0f, 0f)]);

        Assert.Equal(2, rig.Player.movementPositions.Count);
        Assert.False(second.GetComponent<FollowPosition>()!.IsAdded);
    }

    [Fact]
    public void The_marker_recorded_last_is_not_recorded_again_after_it_was_reached_until_another_one_is()
    {
        using var rig = CrowdRig.Create();
        // Set aside at z = -5, so that the start point is more than 0.8 from both markers and
        // cannot block them.
        rig.AddGuy(new Vector3(0f, 0f, -5f), agent: false);
        var a = rig.AddMarker(new Vector3(3f, 0f, 0f));
        var b = rig.AddMarker(new Vector3(-3f, 0f, 0f));
        rig.Begin(play: false);
        var route = rig.Player.movementPositions;

        Stroke(rig, [new(1f, 0f, 0f), new(3f, 0f, 0f)]);
        Assert.Equal(a.Transform.Position, route[^1].position);
        // The crowd reaches it: the waypoint leaves the route.
        route.RemoveAll(w => w.position == a.Transform.Position);

        // No waypoint is near the marker any more, so what refuses it now is being the last one
        // recorded.
        Stroke(rig, [new(1f, 0f, 0f), new(3f, 0f, 0f)]);
        Assert.DoesNotContain(route, w => w.position == a.Transform.Position);

        // Recording b takes over the place of the last marker, which lets the next stroke record a
        // again.
        Stroke(rig, [new(-1f, 0f, 0f), new(-3f, 0f, 0f)]);
        Stroke(rig, [new(1f, 0f, 0f), new(3f, 0f, 0f)]);
        // Skips the crowd's start point at the head of the route.
        Assert.Equal([b.Transform.Position, a.Transform.Position], route.Skip(1).Select(w => w.position));
    }

    [Fact]
    public void A_finger_down_while_play_is_off_clears_the_live_route_but_digs_and_records_nothing()
    {
        using var rig = CrowdRig.Create();
        rig.AddGuy(Vector3.Zero, agent: false);
        rig.AddMarker(new Vector3(3f, 0f, 0f));
        rig.Begin(play: false);
        // The first touch would start play: take the game manager's handler out, so play stays off.
        rig.Manager.IsGameStarted = true;
        var player = rig.Player;
        // Both flags are set to the opposite of what the touch should leave, so the checks prove
        // that it cleared them.
        player.IsRoadSet = true;
        player.fingerUp = true;

        rig.Harness.Finger.Press(rig.Screen(new Vector3(1f, 0f, 0f))).DragTo(rig.Screen(new Vector3(4f, 0f, 0f)), 20);
        rig.Harness.RunFinger();

        Assert.False(player.IsRoadSet);
        Assert.False(player.fingerUp);
        // The drag crossed the marker at 3, yet the route still holds only the start point.
        Assert.Single(player.movementPositions);
        // Still zero although the finger moved from 1 to 4, so no dig point was followed.
        Assert.Equal(Vector3.Zero, player.currentMousePosition);
    }

    [Fact]
    public void Lifting_the_finger_during_play_asks_for_a_rebuild_and_marks_the_lift()
    {
        using var rig = CrowdRig.Create();
        rig.AddGuy(Vector3.Zero, agent: false);
        rig.Begin(play: false);
        var player = rig.Player;

        // The tap's touch starts play, so the lift two frames later already counts as one during
        // play.
        rig.Harness.Finger.Tap(rig.Screen(new Vector3(2f, 0f, 0f)), holdFrames: 2);
        rig.Harness.RunFinger();

        Assert.True(player.fingerUp);
        // False is the request for a rebuild, which the next FinishedDeformed call answers.
        Assert.False(player.checkIn);
        // The stroke began where the finger's ray met the ground.
        Assert.True(Vector3.Distance(new Vector3(2f, 0f, 0f), player.lastPosition) < 0.05f, $"stroke began at {player.lastPosition}");
    }

    /// <summary>Presses at the first point, drags through the others and (by default) lifts; the first touch starts play.</summary>
    private static void Stroke(CrowdRig rig, Vector3[] path, int frames = 30, bool release = true)
    {
        var finger = rig.Harness.Finger;
        // The path is given in world points and turned into screen points here; the first is the
        // press, the rest are dragged through.
        finger.Press(rig.Screen(path[0])).DragThrough(path.Skip(1).Select(rig.Screen).ToArray(), frames);
        // Without the release the finger is still down when the test checks its results, which
        // keeps the effects of a lift out of them.
        if (release)
        {
            finger.Release();
        }
        rig.Harness.RunFinger();
        rig.Harness.Step();
    }
}
