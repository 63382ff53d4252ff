/*
 * Builds a push zone by hand inside a started game and checks three things about it: where it
 * sends fighters to line up, when it looks into its detection box, and how fast a push block
 * slides. MakeZone assembles the zone with its detection box parked far from the crowd, and a test
 * then moves the box or the zone to where it needs it. Some tests call the zone or block directly,
 * while the others step the game and let the zone's own timing act. Steps must come after the zone
 * is fully placed, since its first frame already gives orders to its enemies.
 */
using System.Numerics;
using Furrow.Game.Crowd;
using Furrow.Game.Fighters;
using Furrow.Testing;

namespace Furrow.Game.Tests.Crowd;

/// <summary>The push zone's lining-up points and its looks into the detection box.</summary>
public sealed class FinalZoneTests
{
    /// <summary>
    /// Off the origin on all three axes, so a result that left out the pivot's own position would
    /// show.
    /// </summary>
    private static readonly Vector3 Pivot = new(2f, -1.19f, 5f);

    /// <summary>
    /// Worked example: with length 4 the offset is 4 / 1.7 = 2.353, so a fighter at z 9 gets a
    /// point at z 5 + 2.353 = 7.353 and one at z 1 gets z 2.647.
    /// </summary>
    [Theory]
    // block width, block length, fighter's z -> expected side
    [InlineData(10f, 4f, 9f, 1)]
    [InlineData(10f, 4f, 1f, -1)]
    [InlineData(10f, 4f, 5f, -1)]     // exactly at the pivot's z: the smaller-z side
    [InlineData(6f, 3f, 7f, 1)]       // narrower than 8: the bounds run from +1 to -1
    [InlineData(8f, 5f, -3f, -1)]     // exactly 8: no lateral room at all
    public void A_lining_up_point_sits_off_the_block_at_its_side_within_the_lateral_bounds(float width, float length, float fromZ, int side)
    {
        using var game = GameHarness.Start();
        var zone = MakeZone(game, new Vector3(width, 2f, length));
        // Half the width less 4 is the lateral room. Width 10 gives -1 to 1, while width 6 gives
        // the two ends in reverse order, hence Min and Max before the range check.
        var lo = Math.Min(4f - (width / 2f), (width / 2f) - 4f);
        var hi = Math.Max(4f - (width / 2f), (width / 2f) - 4f);

        // The lateral position may differ from call to call, so many points are drawn; z and y
        // must hold for all of them.
        for (var i = 0; i < 40; i++)
        {
            var p = zone.getPosition(new Vector3(-3f, 0f, fromZ));
            Assert.Equal(Pivot.Z + (side * length / 1.7f), p.Z, 4);
            Assert.Equal(Pivot.Y, p.Y, 4);
            Assert.InRange(p.X - Pivot.X, lo - 1e-4f, hi + 1e-4f);
        }
    }

    [Fact]
    public void On_its_first_frame_the_zone_sends_its_enemies_to_their_side_of_the_block()
    {
        using var game = GameHarness.Start();
        var group = game.LevelRoot!.GetComponentsInChildren<EnemeyCrowd>()[0].Owner;
        var zone = MakeZone(game, new Vector3(10f, 2f, 4f));
        // The zone goes 2 units below the group in z, which makes the larger-z side the enemies'
        // own and the expected offset positive.
        zone.Transform.Position = group.Transform.Position + new Vector3(0f, 0f, -2f);
        zone.PushPivot!.Transform.Position = zone.Transform.Position;
        // The group becomes a child of the zone before the first step, so its enemies belong to
        // the zone when that step hands out destinations.
        group.SetParent(zone.Owner);

        game.Step(2);

        var enemies = group.GetComponentsInChildren<EnemeyController>();
        Assert.NotEmpty(enemies);
        Assert.All(enemies, e =>
        {
            Assert.True(e._navMeshAgent!.Enabled);
            Assert.Equal(zone.Transform.Position.Z + (4f / 1.7f), e._navMeshAgent.Destination.Z, 3);
        });
    }

    [Fact]
    public void A_guy_in_the_box_is_switched_to_pushing_once_and_a_look_at_nothing_changes_nothing()
    {
        using var game = GameHarness.Start();
        var guy = game.LevelRoot!.GetComponentsInChildren<GuyController>()[0];
        var zone = MakeZone(game, new Vector3(10f, 2f, 4f));
        // A small box centred on one guy keeps its neighbours out, so the list can be compared
        // with exactly that guy.
        zone.detect!.Transform.Position = guy.Transform.Position;
        zone.detect.Transform.LocalScale = new Vector3(0.3f, 0.3f, 0.3f);

        game.StepSeconds(0.6f);
        Assert.True(zone.isDetected);
        Assert.Equal([guy], zone.guys);
        Assert.True(guy.isPusing);

        // Later looks find the same guy: it is not switched again.
        guy.isPusing = false;
        game.StepSeconds(1.1f);
        Assert.Equal([guy], zone.guys);
        Assert.False(guy.isPusing);

        // The box moved away from everyone: the look finds nothing and the lists stay as they were.
        zone.detect.Transform.Position = new Vector3(80f, 0f, 80f);
        // isDetected follows the latest look and drops back to false, whereas guys keeps what
        // earlier looks added.
        game.StepSeconds(0.6f);
        Assert.False(zone.isDetected);
        Assert.Equal([guy], zone.guys);
        Assert.Empty(zone.enemeys);
    }

    [Fact]
    public void The_box_is_looked_into_only_every_check_rate_seconds()
    {
        using var game = GameHarness.Start();
        var guy = game.LevelRoot!.GetComponentsInChildren<GuyController>()[0];
        var zone = MakeZone(game, new Vector3(10f, 2f, 4f));
        // The rate is set before any frame runs: 0.9 s falls short of the first look, and the
        // further 0.2 s brings the total to 1.1 s, just past it.
        zone.checkRate = 1f;
        zone.detect!.Transform.Position = guy.Transform.Position;
        zone.detect.Transform.LocalScale = new Vector3(0.3f, 0.3f, 0.3f);

        game.StepSeconds(0.9f);
        Assert.Empty(zone.guys);
        game.StepSeconds(0.2f);
        Assert.Equal([guy], zone.guys);
    }

    /// <summary>
    /// The rows fit a base of 0.4 plus 0.08 for each point of difference, capped at 1.6: 3 gives
    /// 0.4 + 0.24 = 0.64, and 40 would give 3.6 but stops at 1.6.
    /// </summary>
    [Theory]
    // guys' strength minus the enemies' -> the block's speed along z (+ toward the enemies' hole)
    [InlineData(3, 0.64f)]
    [InlineData(1, 0.48f)]
    [InlineData(0, -0.4f)]      // a tie holds for the defenders, as an even duel does
    [InlineData(-5, -0.8f)]
    [InlineData(40, 1.6f)]      // never faster than the cap
    [InlineData(-40, -1.6f)]
    public void The_block_slides_with_the_difference_of_the_two_sides_strengths(int difference, float speed)
    {
        using var game = GameHarness.Start();
        var block = game.World.CreateObject("Block").AddComponent<PushBlock>();

        Assert.Equal(speed, block.SpeedFor(difference), 4);
    }

    private static FinalManager MakeZone(GameHarness game, Vector3 blockScale)
    {
        var world = game.World;
        var o = world.CreateObject("Push Zone", game.LevelRoot!.Owner);
        o.Transform.Position = Pivot;
        var pivot = world.CreateObject("Pivot", o);
        pivot.Transform.Position = Pivot;
        var cube = world.CreateObject("Push Cube", o);
        cube.Transform.Position = Pivot;
        cube.Transform.LocalScale = blockScale;
        var detect = world.CreateObject("Detect", o);
        // Parked far out so that no look finds anyone until a test moves the box.
        detect.Transform.Position = new Vector3(60f, 0f, 60f);
        detect.Transform.LocalScale = new Vector3(3f, 3f, 3f);
        var zone = o.AddComponent<FinalManager>();
        zone.PushPivot = pivot;
        zone.PushCube = cube;
        zone.detect = detect;
        zone.detectMask = LayerMask.Of(8, 10);
        return zone;
    }
}
