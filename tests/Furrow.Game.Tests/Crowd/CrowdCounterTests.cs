/*
 * Checks the counter that floats over a crowd and the ring layout of its fighters. Crowd builds a
 * root under a level object, with a counter container 3 units up and fighters at given points, and
 * the tests step the world and read where the container, trail and label end up. The counter
 * follows the first fighter, passes on to the next when that one is destroyed, and hides for good
 * after the last. The layout tests call RePositionCharacters directly and need no step.
 */
using System.Numerics;
using Furrow.Game.Crowd;
using Furrow.Game.Fighters;
using Furrow.Platform;
using Furrow.Platform.Rendering;
using Furrow.Platform.Scenes;
using Furrow.Platform.Ui;
using Furrow.Testing;

namespace Furrow.Game.Tests.Crowd;

public sealed class CrowdCounterTests
{
    [Fact]
    public void The_first_frame_takes_the_start_count_and_the_container_glides_over_the_first_fighter()
    {
        using var harness = new WorldHarness();
        var (counter, container, fighters) = Crowd(harness.World, new Vector3(2f, 0f, 0f), new Vector3(5f, 0f, 0f));
        // Twelve against two fighters in the world: the number shown comes from this field and not
        // from counting children.
        counter.__startEntitiesCount = 12;

        harness.Step();
        Assert.Equal(12, counter.entitiesCount);
        Assert.Equal("12", counter.crowdCount!.Text);
        Assert.Same(fighters[0].Owner, counter.follow);
        // The first frame moved the container by dt x rate (1/12) of the way to the first fighter: x from 0 to 2.
        Assert.Equal(2f / 12f, container.Transform.Position.X, 4);
        Assert.Equal(3f, container.Transform.Position.Y, 4);

        // The first fighter walks on: the container follows it, never its height.
        fighters[0].Transform.Position = new Vector3(2f, -1f, 4f);
        // Each frame leaves 11/12 of the remaining distance, so after 240 frames next to nothing
        // of it is left.
        harness.Step(240);
        Assert.Equal(new Vector3(2f, 3f, 4f).X, container.Transform.Position.X, 2);
        Assert.Equal(3f, container.Transform.Position.Y, 4);
        Assert.Equal(4f, container.Transform.Position.Z, 2);
    }

    [Fact]
    public void A_rate_of_a_frame_or_more_jumps_straight_to_the_centre()
    {
        using var harness = new WorldHarness();
        var (counter, container, _) = Crowd(harness.World, new Vector3(7f, 0f, -3f));
        // 60 times a frame of 1/60 s covers the whole distance, which allows an exact comparison
        // below.
        counter.smoothTransition = 60f;

        harness.Step(2);

        Assert.Equal(new Vector3(7f, 3f, -3f), container.Transform.Position);
    }

    [Fact]
    public void When_the_followed_fighter_is_destroyed_the_next_one_is_followed_in_the_same_frame_at_the_same_height()
    {
        using var harness = new WorldHarness();
        var (counter, container, fighters) = Crowd(harness.World, new Vector3(1f, 0f, 0f), new Vector3(-3f, -2f, 6f));
        harness.Step(2);

        // The fighter is destroyed with no word to the counter, which has to notice the loss by
        // itself in its next frame.
        harness.World.DestroyImmediate(fighters[0].Owner);
        harness.Step();

        Assert.Same(fighters[1].Owner, counter.follow);
        // The new centre takes x and z from the second fighter but y from the container. Taking
        // the fighter's y of -2 would drop the counter into the ground.
        Assert.Equal(new Vector3(-3f, container.Transform.Position.Y, 6f), counter.center);
        Assert.Equal(3f, counter.center.Y, 4);
        Assert.False(counter.isNull);
    }

    [Fact]
    public void When_the_last_fighter_is_gone_the_counter_hides_and_one_vanishing_effect_plays_once()
    {
        using var harness = new WorldHarness(seed: 3);
        var (counter, container, fighters) = Crowd(harness.World, new Vector3(1f, 0f, 0f));
        // One of the three is picked. The test accepts whichever it is and only insists that a
        // single one plays.
        var effects = new[] { Effect(harness.World, "A"), Effect(harness.World, "B"), Effect(harness.World, "C") };
        counter.NullParticles = effects;
        harness.Step(2);
        counter.setCount(4);
        // Remembered to show later that the centre no longer moves once the crowd is gone.
        var frozen = counter.center;

        harness.World.DestroyImmediate(fighters[0].Owner);
        harness.Step();
        Assert.True(counter.isNull);
        Assert.False(container.ActiveSelf);
        Assert.Single(effects, e => e.IsPlaying);
        // The label keeps its last number.
        Assert.Equal("4", counter.crowdCount!.Text);

        // Once gone, always gone: a fighter that turns up later changes nothing.
        foreach (var e in effects)
        {
            // Silences the effect already played, so that a second one would show up in the check
            // below.
            e.Stop(clear: true);
        }
        // Joins the same root, where a counter still looking for fighters would find it and come
        // back.
        harness.World.CreateObject("Late", counter.Owner).AddComponent<Guy>();
        harness.Step(30);
        Assert.DoesNotContain(effects, e => e.IsPlaying);
        Assert.Equal(frozen, counter.center);
        Assert.False(container.ActiveSelf);
    }

    [Fact]
    public void Setting_the_count_to_zero_shows_zero_and_keeps_the_counter()
    {
        using var harness = new WorldHarness();
        var (counter, container, _) = Crowd(harness.World, Vector3.Zero);
        harness.Step();

        counter.setCount(0);
        harness.Step();

        Assert.Equal("0", counter.crowdCount!.Text);
        Assert.True(container.ActiveSelf);
        // A count of zero does not mean the crowd is gone. The fighter still stands there, and
        // only the loss of the last one hides the counter.
        Assert.False(counter.isNull);
    }

    [Fact]
    public void The_trail_leaves_the_crowd_and_follows_the_container_at_ten_units_a_second()
    {
        using var harness = new WorldHarness();
        var world = harness.World;
        // The crowd stands 30 units away, so the container pulls ahead of the trail and the
        // trail's own speed limit shows.
        var (counter, container, _) = Crowd(world, new Vector3(30f, 0f, 0f));
        var trail = world.CreateObject("Trail", counter.Owner);
        trail.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        trail.AddComponent<CrowdTrail>();

        harness.Step();
        Assert.Same(trail, counter.line);
        // The trail becomes a sibling of the crowd root, so the root's movement no longer carries
        // it along. Its local position from before the move is kept as lineOffset.
        Assert.Same(counter.Owner.Parent, trail.Parent);
        Assert.Equal(new Vector3(0f, 0.5f, 0f), counter.lineOffset);

        var before = trail.Transform.Position;
        harness.Step();
        // At most 10 units a second towards the container's position plus the offset.
        Assert.Equal(10f / 60f, Vector3.Distance(before, trail.Transform.Position), 3);
        // Sends the container to the crowd at once. The trail then covers up to 200 x 10/60, about
        // 33 units, which is enough to arrive, and it must stop exactly on the target.
        counter.smoothTransition = 1000f;
        harness.Step(200);
        Assert.Equal(container.Transform.Position + counter.lineOffset, trail.Transform.Position);
    }

    /// <summary>
    /// Ring n has room for n x K - 1 fighters around the first one. With K = 15 that is 14, then
    /// 29, so 1 + 14 + 29 = 44 fill two rings and a group of 50 puts the remaining 6 into the
    /// third. With K = 1 the rings hold 0, 1 and 2.
    /// </summary>
    public static TheoryData<string, int, int, float, int[], float[]> RingCases => new()
    {
        // name, fighters, ring factor K, spacing S, how many land in rings 1, 2, 3, their radii around the first
        { "defaults: ring 1 holds 14 at 0.6", 15, 15, 0.6f, [14, 0, 0], [0.6f, 0f, 0f] },
        { "defaults: ring 2 holds 29 at 1.14", 44, 15, 0.6f, [14, 29, 0], [0.6f, 1.14f, 0f] },
        { "defaults: ring 3 opens at 1.8", 50, 15, 0.6f, [14, 29, 6], [0.6f, 1.14f, 1.8f] },
        { "K = 1: ring 1 stays empty, ring 2 holds 1, ring 3 holds 2", 4, 1, 0.6f, [0, 1, 2], [0f, 1.14f, 1.8f] },
    };

    [Theory]
    [MemberData(nameof(RingCases))]
    public void The_ring_layout_places_fighters_in_rings_around_the_first_and_centres_the_group(string name, int count, int k, float spacing, int[] perRing, float[] radii)
    {
        using var harness = new WorldHarness();
        var world = harness.World;
        var root = world.CreateObject("Group");
        var counter = root.AddComponent<CrowdUI>();
        // The ring factor is read from this field with one underscore. The starting number on the
        // label comes from a different field, spelt with two.
        counter._startEntitiesCount = k;
        counter.spaceBetween = spacing;
        var fighters = new List<Entity>();
        for (var i = 0; i < count; i++)
        {
            var f = world.CreateObject("F" + i, root).AddComponent<Guy>();
            // Scattered start positions make sure that the distances measured below come from the
            // layout. The common height of 0.25 is what gets halved.
            f.Transform.LocalPosition = new Vector3(i, 0.25f, -i);
            fighters.Add(f);
        }

        counter.RePositionCharacters();

        // Radii are measured from the first fighter and not from the root, because centring shifts
        // the whole group afterwards.
        var first = fighters[0].Transform.LocalPosition;
        var placed = 1;
        for (var ring = 0; ring < perRing.Length; ring++)
        {
            for (var j = 0; j < perRing[ring]; j++)
            {
                // Fighters fill the rings in the order they were created, from the innermost
                // outwards, so one running index is enough across all rings.
                var p = fighters[placed++].Transform.LocalPosition;
                Assert.True(MathF.Abs(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(first.X, first.Z)) - radii[ring]) < 1e-4f, $"{name}: fighter {placed - 1} at {p}");
                Assert.Equal(first.Y, p.Y, 5);
            }
        }
        // Also guards the table above: the first fighter and the ring counts must add up to the
        // number of fighters.
        Assert.Equal(count, placed);
        // The group is centred on the root in the ground plane, and lowered by half its height.
        var min = fighters.Select(f => f.Transform.LocalPosition).Aggregate(Vector3.Min);
        var max = fighters.Select(f => f.Transform.LocalPosition).Aggregate(Vector3.Max);
        // The smallest and largest coordinates cancel out when the group's bounding box is centred
        // on the root. The average position need not be zero, for instance with a partly filled
        // ring.
        Assert.True(MathF.Abs(min.X + max.X) < 1e-4f && MathF.Abs(min.Z + max.Z) < 1e-4f, $"{name}: centre {(min + max) * 0.5f}");
        Assert.Equal(0.125f, first.Y, 5);
        // The layout logs one whole number for each fighter it puts on a ring, and none for the
        // first. Log lines that are not plain integers are ignored.
        Assert.Equal(count - 1, harness.Log.Lines.Count(l => int.TryParse(l, out _)));
    }

    [Fact]
    public void The_ring_layout_of_one_fighter_leaves_it_at_half_its_height()
    {
        using var harness = new WorldHarness();
        var root = harness.World.CreateObject("Group");
        var counter = root.AddComponent<CrowdUI>();
        var f = harness.World.CreateObject("F", root).AddComponent<Guy>();
        f.Transform.LocalPosition = new Vector3(3f, 0.8f, 2f);

        counter.RePositionCharacters();

        // With a single fighter the group is that fighter: x and z go to the root's 0, and the
        // height of 0.8 is halved to 0.4.
        Assert.Equal(new Vector3(0f, 0.4f, 0f), f.Transform.LocalPosition);
    }

    [Fact]
    public void A_ring_factor_of_zero_places_nobody_and_does_not_hang()
    {
        using var harness = new WorldHarness();
        var root = harness.World.CreateObject("Group");
        var counter = root.AddComponent<CrowdUI>();
        // With a factor of 0 no ring has room, however far out it lies. A layout that went on
        // until everyone was placed would never end.
        counter._startEntitiesCount = 0;
        harness.World.CreateObject("F1", root).AddComponent<Guy>();
        var second = harness.World.CreateObject("F2", root);
        second.AddComponent<Guy>();
        second.Transform.LocalPosition = new Vector3(5f, 0f, 5f);

        counter.RePositionCharacters();

        // Nobody is placed, so the second fighter must stay exactly where it stood.
        Assert.Equal(new Vector3(5f, 0f, 5f), second.Transform.LocalPosition);
    }

    /// <summary>A crowd root with its counter (container 3 above the ground) and fighters at world points.</summary>
    private static (CrowdUI Counter, SceneObject Container, List<Entity> Fighters) Crowd(World world, params Vector3[] at)
    {
        // The root needs a parent of its own, since the trail test expects the trail to move up to
        // it.
        var root = world.CreateObject("Crowd", world.CreateObject("Level"));
        var counter = root.AddComponent<CrowdUI>();
        var container = world.CreateObject("Counter", root);
        container.Transform.Position = new Vector3(0f, 3f, 0f);
        counter.UIContainer = container;
        counter.crowdCount = container.AddComponent<WorldLabel>();
        var fighters = new List<Entity>();
        foreach (var p in at)
        {
            var f = world.CreateObject("Fighter", root).AddComponent<Guy>();
            f.Transform.Position = p;
            fighters.Add(f);
        }
        return (counter, container, fighters);
    }

    private static ParticleEffect Effect(World world, string name)
    {
        var e = world.CreateObject(name).AddComponent<ParticleEffect>();
        e.Burst = 5;
        return e;
    }
}
