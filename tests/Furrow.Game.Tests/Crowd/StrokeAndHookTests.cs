/*
 * Checks what a finger stroke does to the grass field, which field the start pit is cut from, and
 * when a marker's hooks fire. The stroke tests queue finger actions on the harness, play them with
 * RunFinger and then look at the field's polygons and pending points. Field builds the grass and
 * hands it to the player, and has to be called before the rig begins. The hook test needs no
 * field: it switches the player off and calls MoveGuysUpdate itself.
 */
using System.Numerics;
using Furrow.Game.Crowd;
using Furrow.Game.Ground;
using Furrow.Game.Tests.Ground;

namespace Furrow.Game.Tests.Crowd;

public sealed class StrokeAndHookTests
{
    [Fact]
    public void A_touch_that_does_not_move_digs_nothing_and_a_lift_drops_the_pending_points_on_that_frame()
    {
        using var rig = CrowdRig.Create();
        rig.AddGuy(Vector3.Zero, agent: false);
        var field = Field(rig);
        rig.Begin(play: false);
        var polygons = field.m_polys.Count;

        rig.Harness.Finger.Press(rig.Screen(new Vector3(3f, 0f, 3f))).Wait(20);
        rig.Harness.RunFinger();
        Assert.Empty(field.deformerPoints);
        Assert.Equal(polygons, field.m_polys.Count);
        // Only the crowd's start point, which Begin put there, is on the route.
        Assert.Single(rig.Player.movementPositions);

        // While the finger drags, its points are queued; the frame it lifts, the queue is emptied.
        rig.Harness.Finger.DragTo(rig.Screen(new Vector3(3f, 0f, -3f)), 10);
        // Played before the release is queued, so that the lift falls in a run of its own and the
        // empty queue can be checked right after it.
        rig.Harness.RunFinger();
        rig.Harness.Finger.Release();
        rig.Harness.RunFinger();
        Assert.Empty(field.deformerPoints);
        Assert.True(rig.Player.fingerUp);
    }

    [Theory]
    // whether the press and the first move fall inside one frame (a fast drag)
    [InlineData(false)]
    [InlineData(true)]
    public void A_stroke_starts_where_the_finger_went_down(bool pressAndMoveInOneFrame)
    {
        using var rig = CrowdRig.Create();
        // Kept in a far corner of the field, well away from the stroke.
        rig.AddGuy(new Vector3(-4f, 0f, -8f), agent: false);
        var field = Field(rig);
        rig.Begin();
        var press = new Vector3(3f, 0f, 3f);
        var target = new Vector3(3f, 0f, -3f);

        if (pressAndMoveInOneFrame)
        {
            rig.Harness.Finger.PressAndMove(rig.Screen(press), rig.Screen(target));
        }
        else
        {
            rig.Harness.Finger.Press(rig.Screen(press)).DragTo(rig.Screen(target), 1);
        }
        // The wait gives the digging frames to finish, because a lift throws away the points still
        // pending.
        rig.Harness.Finger.Wait(10).Release();
        rig.Harness.RunFinger();

        // Field points are local: the field's corner stands at (-5, -10).
        static FieldPoint Local(Vector3 world) => GrassField.Convert(world.X + 5f, world.Z + 10f);
        // m_polys holds the ground still standing, so a point outside it has been dug. The press
        // at (3, 3) is local (8, 13), and the point tested here is (8, 12.6).
        Assert.False(FieldRegion.Contains(field.m_polys, Local(press + new Vector3(0f, 0f, -0.4f))), "the trench does not reach back to the press");
        Assert.False(FieldRegion.Contains(field.m_polys, Local(target)), "the trench does not reach the target");
        // Local (8, 15) lies inside the field but behind the stroke. It must still be ground,
        // which also shows that the two checks above did not pass on an empty field.
        Assert.True(FieldRegion.Contains(field.m_polys, Local(press + new Vector3(0f, 0f, 2f))), "the field beyond the press was dug");
    }

    [Fact]
    public void The_start_pit_is_cut_through_the_players_own_field()
    {
        using var rig = CrowdRig.Create();
        rig.AddGuy(Vector3.Zero, agent: false);
        var field = Field(rig);
        // A second field in the same world that is never given to the player; its polygon count
        // must not change.
        var decoy = rig.World.CreateObject("Other Field").AddComponent<GrassField>();
        rig.CrowdObject.AddComponent<CrowdField>().fieldRaduis = 1.5f;
        var before = (field.m_polys.Count, decoy.m_polys.Count);

        // No finger touches the screen, so a changed count can only come from the pit cut while
        // the rig begins.
        rig.Begin(play: false);

        Assert.NotEqual(before.Item1, field.m_polys.Count);
        Assert.Equal(before.Item2, decoy.m_polys.Count);
    }

    [Fact]
    public void A_markers_hooks_fire_moving_for_every_guy_sent_and_removed_before_reached_once()
    {
        using var rig = CrowdRig.Create();
        // The guys stand 0.1 and about 0.32 from the marker, inside the limits of 0.35 and 0.45,
        // so the first step consumes it.
        rig.AddGuy(new Vector3(5f, 0f, 0f));
        rig.AddGuy(new Vector3(5.3f, 0f, 0f));
        rig.AddEnemy(new Vector3(-8f, 0f, -8f));
        var marker = rig.AddMarker(new Vector3(5f, 0f, 0.1f));
        var hooks = marker.GetComponent<FollowPosition>()!;
        var calls = new List<string>();
        hooks.onGuysMovingToThisPoint.AddListener(() => calls.Add("moving"));
        hooks.onRemoved.AddListener(() => calls.Add("removed"));
        hooks.onGuysReachedThisPoint.AddListener(() => calls.Add("reached"));
        rig.Begin();
        var player = rig.Player;
        player.Enabled = false;
        player.movementPositions.Clear();
        player.movementPositions.Add(new ReachPosition(marker.Transform.Position, false, hooks));
        player.movementPositions.Add(new ReachPosition(new Vector3(-5f, 0f, 0f)));
        player.IsRoadSet = true;

        // Removed without being added does nothing; once added, the consumption fires removed then reached.
        hooks.Removed();
        Assert.Empty(calls);
        // Added twice on purpose: the list checked below still holds a single "removed".
        hooks.Add();
        hooks.Add();
        player.MoveGuysUpdate();

        Assert.Equal(["removed", "reached"], calls);
        Assert.False(hooks.IsAdded);
        // The same hooks on a waypoint nearly 10 away, which nobody reaches. Two steps with two
        // guys give four "moving" calls, one for each guy in each step.
        player.movementPositions.Insert(0, new ReachPosition(new Vector3(9f, 0f, 9f), false, hooks));
        calls.Clear();
        player.MoveGuysUpdate();
        player.MoveGuysUpdate();
        Assert.Equal(["moving", "moving", "moving", "moving"], calls);
    }

    private static GrassField Field(CrowdRig rig)
    {
        var obj = rig.World.CreateObject("GrassField", rig.Level);
        // The default field: 10 across (x), 20 along (z), here centred on the origin.
        obj.Transform.Position = new Vector3(-5f, 0f, -10f);
        var to = rig.World.CreateObject("to", obj);
        to.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
        var field = obj.AddComponent<GrassField>();
        field.to = to;
        // This link ties the field to the crowd; a field without it is left alone by the start
        // pit.
        rig.Player._grassField = field;
        return field;
    }
}
