using System.Numerics;
using Furrow.Platform.Physics;

namespace Furrow.Platform.Tests.Physics;

public sealed class OverlapQueryTests
{
    private readonly Collider[] _buffer = new Collider[8];

    public static TheoryData<string, float, float, bool> SphereCases => new()
    {
        // collider kind, query x, query radius, expected hit. Colliders sit at the origin.
        { "sphere", 1.49f, 1f, true },   // radii 0.5 + 1 = 1.5
        { "sphere", 1.51f, 1f, false },
        { "box", 1.99f, 1f, true },      // box 2 wide along x, rotated 0: face at x = 1
        { "box", 2.01f, 1f, false },
        { "capsule-x", 2.49f, 0.5f, true }, // capsule along x, height 4, radius 0.5: tip at x = 2
        { "capsule-x", 2.51f, 0.5f, false },
        { "capsule-y", 0.99f, 0.5f, true }, // upright: only 0.5 wide
        { "capsule-y", 1.01f, 0.5f, false },
    };

    [Theory]
    [MemberData(nameof(SphereCases))]
    public void Sphere_query_meets_each_shape_at_its_surface(string kind, float x, float radius, bool expected)
    {
        var world = new World(seed: 1);
        _ = kind switch
        {
            "sphere" => (Collider)Spawn.Sphere(world, "c", Vector3.Zero, 0.5f),
            "box" => Spawn.Box(world, "c", Vector3.Zero, new Vector3(2, 2, 2)),
            "capsule-x" => Spawn.Capsule(world, "c", Vector3.Zero, 0.5f, 4f, direction: 0),
            _ => Spawn.Capsule(world, "c", Vector3.Zero, 0.5f, 4f, direction: 1),
        };
        var n = world.Physics.OverlapSphere(new Vector3(x, 0, 0), radius, _buffer, LayerMask.Everything);
        Assert.Equal(expected ? 1 : 0, n);
    }

    [Theory]
    // A 4 x 1 x 1 box turned 45 degrees about y: its long axis runs along (1, 0, -1).
    [InlineData(1.3f, -1.3f, 0.2f, true)]   // on the long axis, well inside the rotated box
    [InlineData(1.3f, 1.3f, 0.2f, false)]   // inside the world bounds of the box, but off the rotated box
    [InlineData(-1.3f, -1.3f, 0.2f, false)]
    public void Sphere_query_sees_the_rotated_box_not_its_bounds(float x, float z, float radius, bool expected)
    {
        var world = new World(seed: 1);
        var box = Spawn.Box(world, "wall", Vector3.Zero, new Vector3(4, 1, 1), Spawn.YawDegrees(45));
        Assert.True(box.Bounds.Contains(new Vector3(x, 0, z)));
        Assert.Equal(expected ? 1 : 0, world.Physics.OverlapSphere(new Vector3(x, 0, z), radius, _buffer, LayerMask.Everything));
    }

    [Theory]
    // Two unit cubes 1.1 apart along x (a gap of 0.1): they meet only when one is turned enough that a
    // corner reaches across. Turned by a about y, a cube reaches 0.5 (cos a + sin a) along x.
    [InlineData(0f, 0f, false)]
    [InlineData(10f, 0f, false)]  // reaches 0.579 < 0.6
    [InlineData(30f, 0f, true)]   // reaches 0.683
    [InlineData(0f, 45f, true)]
    [InlineData(45f, 45f, true)]
    public void Box_query_against_box_uses_separating_axes(float queryYaw, float colliderYaw, bool expected)
    {
        var world = new World(seed: 1);
        Spawn.Box(world, "b", new Vector3(1.1f, 0, 0), Vector3.One, Spawn.YawDegrees(colliderYaw));
        var n = world.Physics.OverlapBox(Vector3.Zero, new Vector3(0.5f), Spawn.YawDegrees(queryYaw), _buffer, LayerMask.Everything);
        Assert.Equal(expected ? 1 : 0, n);
    }

    [Theory]
    // Two parallel rods 0.2 thick, side by side: their bounds overlap wherever they are, their shapes
    // only when the offset is under 0.2.
    [InlineData(0.5f, false)]
    [InlineData(0.21f, false)]
    [InlineData(0.19f, true)]
    public void Box_query_misses_a_box_whose_bounds_overlap_but_whose_shape_does_not(float offset, bool expected)
    {
        var world = new World(seed: 1);
        var side = Vector3.Normalize(new Vector3(1, 0, 1)); // across both rods, which run along (1, 0, -1)
        Spawn.Box(world, "rod", side * offset, new Vector3(4, 0.2f, 0.2f), Spawn.YawDegrees(45));
        var n = world.Physics.OverlapBox(Vector3.Zero, new Vector3(2, 0.1f, 0.1f), Spawn.YawDegrees(45), _buffer, LayerMask.Everything);
        Assert.Equal(expected ? 1 : 0, n);
    }

    [Theory]
    // Edge to edge: a cube turned 45 degrees about z (top edge along z at y = 0.707) under a cube turned
    // 45 degrees about x (bottom edge along x). Only the cross product of the two edges, y, separates them.
    [InlineData(1.464f, false)]
    [InlineData(1.36f, true)]
    public void Box_query_finds_edge_to_edge_separation(float height, bool expected)
    {
        var world = new World(seed: 1);
        Spawn.Box(world, "upper", new Vector3(0, height, 0), Vector3.One, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4));
        var n = world.Physics.OverlapBox(Vector3.Zero, new Vector3(0.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4), _buffer, LayerMask.Everything);
        Assert.Equal(expected ? 1 : 0, n);
    }

    [Theory]
    // Upright query capsule from y = 0 to y = 2, radius 0.5, against colliders beside it.
    [InlineData("box", 1.49f, 1f, true)]     // box 2 x 2 x 2 at (x, 1, 0): its face at x - 1
    [InlineData("box", 1.51f, 1f, false)]
    [InlineData("box", 0f, 3.6f, false)]     // above the query's top cap (2.5) and the box's bottom at 2.6
    [InlineData("capsule", 0.99f, 1f, true)] // another upright capsule of radius 0.5
    [InlineData("capsule", 1.01f, 1f, false)]
    [InlineData("sphere", 0.7f, 2.7f, true)] // just off the top cap: distance sqrt(0.49 + 0.49) = 0.99 < 1
    [InlineData("sphere", 0.75f, 2.75f, false)]
    public void Capsule_query_uses_its_segment(string kind, float x, float y, bool expected)
    {
        var world = new World(seed: 1);
        var at = new Vector3(x, y, 0);
        _ = kind switch
        {
            "box" => (Collider)Spawn.Box(world, "c", at, new Vector3(2, 2, 2)),
            "capsule" => Spawn.Capsule(world, "c", at, 0.5f, 2f),
            _ => Spawn.Sphere(world, "c", at, 0.5f),
        };
        var n = world.Physics.OverlapCapsule(Vector3.Zero, new Vector3(0, 2, 0), 0.5f, _buffer, LayerMask.Everything);
        Assert.Equal(expected ? 1 : 0, n);
    }

    [Theory]
    // A capsule (radius 0.3) crossing past an edge of a turned unit cube at right angles to it, `gap`
    // from the edge: the nearest points are the middle of the capsule's segment and the middle of the edge.
    [InlineData(0.29f, true)]
    [InlineData(0.31f, false)]
    public void Capsule_against_a_turned_box_edge_uses_the_exact_segment_distance(float gap, bool expected)
    {
        var world = new World(seed: 1);
        var turn = Spawn.YawDegrees(30);
        var edgeMiddle = new Vector3(0.5f, 0.5f, 0f);                  // the box's edge along its local z
        var outward = Vector3.Normalize(new Vector3(1, 1, 0));
        var centre = Vector3.Transform(edgeMiddle + outward * gap, turn);
        // Upright capsule turned 45 degrees about the box's z: it runs along (-1, 1, 0), across the edge.
        var capsuleTurn = turn * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        Spawn.Capsule(world, "capsule", centre, 0.3f, 4f, direction: 1, rotation: capsuleTurn);
        Assert.Equal(expected ? 1 : 0, world.Physics.OverlapBox(Vector3.Zero, new Vector3(0.5f), turn, _buffer, LayerMask.Everything));

        // The same meeting the other way round: a box collider and a capsule query.
        var other = new World(seed: 1);
        Spawn.Box(other, "box", Vector3.Zero, Vector3.One, turn);
        var axis = Vector3.Transform(Vector3.UnitY, capsuleTurn) * 1.7f; // segment half length: 4 / 2 - 0.3
        Assert.Equal(expected ? 1 : 0, other.Physics.OverlapCapsule(centre - axis, centre + axis, 0.3f, _buffer, LayerMask.Everything));
    }

    [Fact]
    public void Results_are_nearest_first_and_capped_at_the_buffer_leaving_later_slots_alone()
    {
        var world = new World(seed: 1);
        // Created far to near, so creation order is not the answer.
        Spawn.Sphere(world, "far", new Vector3(3, 0, 0), 0.5f);
        Spawn.Box(world, "mid", new Vector3(0, 0, -2), new Vector3(1, 1, 1));
        Spawn.Capsule(world, "near", new Vector3(-1, 0, 0), 0.25f, 1f);
        var sentinel = Spawn.Sphere(world, "sentinel", new Vector3(100, 0, 0));

        var all = new Collider[5];
        Assert.Equal(3, world.Physics.OverlapSphere(Vector3.Zero, 4f, all, LayerMask.Everything));
        Assert.Equal("near,mid,far", Spawn.Names(all, 3));

        var small = new Collider[2];
        Assert.Equal(2, world.Physics.OverlapSphere(Vector3.Zero, 4f, small, LayerMask.Everything));
        Assert.Equal("near,mid", Spawn.Names(small, 2));

        var stale = new Collider[] { sentinel, sentinel, sentinel, sentinel };
        Assert.Equal(1, world.Physics.OverlapSphere(new Vector3(3, 0, 0), 0.1f, stale, LayerMask.Everything));
        Assert.Equal("far,sentinel,sentinel,sentinel", Spawn.Names(stale, 4));
    }

    [Fact]
    public void Ties_go_to_the_nearer_centre_then_to_the_collider_created_first()
    {
        var world = new World(seed: 1);
        // The query centre is inside all three: surface distance 0 for each.
        Spawn.Sphere(world, "wide-off-centre", new Vector3(0.5f, 0, 0), 2f);
        Spawn.Sphere(world, "twin-a", Vector3.Zero, 1f);
        Spawn.Sphere(world, "twin-b", Vector3.Zero, 1f);
        Assert.Equal(3, world.Physics.OverlapSphere(Vector3.Zero, 0.1f, _buffer, LayerMask.Everything));
        Assert.Equal("twin-a,twin-b,wide-off-centre", Spawn.Names(_buffer, 3));
    }

    [Theory]
    [InlineData(1 << 3, "on3")]
    [InlineData((1 << 3) | (1 << 5), "on3,on5")]
    [InlineData(0, "")]
    [InlineData(-1, "on0,on3,on5")]
    public void Layer_masks_choose_the_layers(int mask, string expected)
    {
        var world = new World(seed: 1);
        Spawn.Sphere(world, "on0", new Vector3(0.1f, 0, 0), layer: 0);
        Spawn.Sphere(world, "on3", new Vector3(0.2f, 0, 0), layer: 3);
        Spawn.Sphere(world, "on5", new Vector3(0.3f, 0, 0), layer: 5);
        var n = world.Physics.OverlapSphere(Vector3.Zero, 1f, _buffer, mask);
        Assert.Equal(expected, Spawn.Names(_buffer, n));
    }

    [Fact]
    public void A_layer_change_counts_at_once()
    {
        var world = new World(seed: 1);
        var c = Spawn.Sphere(world, "c", Vector3.Zero, layer: 1);
        c.Owner.Layer = 2;
        Assert.Equal(0, world.Physics.OverlapSphere(Vector3.Zero, 1f, _buffer, LayerMask.Of(1)));
        Assert.Equal(1, world.Physics.OverlapSphere(Vector3.Zero, 1f, _buffer, LayerMask.Of(2)));
    }

    [Fact]
    public void Triggers_are_included_unless_asked_not_to()
    {
        var world = new World(seed: 1);
        Spawn.Sphere(world, "trigger", Vector3.Zero).IsTrigger = true;
        Spawn.Sphere(world, "solid", new Vector3(0.5f, 0, 0));
        Assert.Equal("trigger,solid", Spawn.Names(_buffer, world.Physics.OverlapSphere(Vector3.Zero, 1f, _buffer, LayerMask.Everything)));
        Assert.Equal("solid", Spawn.Names(_buffer, world.Physics.OverlapSphere(Vector3.Zero, 1f, _buffer, LayerMask.Everything, includeTriggers: false)));
        Assert.Equal("solid", Spawn.Names(_buffer, world.Physics.OverlapBox(Vector3.Zero, Vector3.One, Quaternion.Identity, _buffer, LayerMask.Everything, includeTriggers: false)));
        Assert.Equal("solid", Spawn.Names(_buffer, world.Physics.OverlapCapsule(Vector3.Zero, Vector3.UnitY, 1f, _buffer, LayerMask.Everything, includeTriggers: false)));
    }

    public static TheoryData<string> Removals => new() { "disable", "deactivate", "deactivate-parent", "destroy", "destroy-component" };

    [Theory]
    [MemberData(nameof(Removals))]
    public void Disabled_inactive_and_destroyed_colliders_are_not_found(string how)
    {
        var world = new World(seed: 1);
        var parent = world.CreateObject("parent");
        var c = Spawn.Sphere(world, "c", Vector3.Zero, parent: parent);
        Spawn.Sphere(world, "other", new Vector3(0.5f, 0, 0));
        switch (how)
        {
            case "disable": c.Enabled = false; break;
            case "deactivate": c.Owner.SetActive(false); break;
            case "deactivate-parent": parent.SetActive(false); break;
            case "destroy": world.DestroyImmediate(c.Owner); break;
            default: world.DestroyImmediate(c); break;
        }
        Assert.Equal("other", Spawn.Names(_buffer, world.Physics.OverlapSphere(Vector3.Zero, 1f, _buffer, LayerMask.Everything)));
        Assert.Equal(1, world.Physics.ColliderCount);
    }

    [Fact]
    public void A_re_enabled_collider_is_found_where_its_object_now_is()
    {
        var world = new World(seed: 1);
        var c = Spawn.Sphere(world, "c", Vector3.Zero);
        c.Owner.SetActive(false);
        c.Transform.Position = new Vector3(10, 0, 0);
        c.Owner.SetActive(true);
        Assert.Equal(0, world.Physics.OverlapSphere(Vector3.Zero, 1f, _buffer, LayerMask.Everything));
        Assert.Equal(1, world.Physics.OverlapSphere(new Vector3(10, 0, 0), 1f, _buffer, LayerMask.Everything));
    }

    [Fact]
    public void Moves_of_the_object_or_its_parent_and_shape_changes_reach_queries_without_any_call()
    {
        var world = new World(seed: 1);
        var parent = world.CreateObject("parent");
        var c = Spawn.Sphere(world, "c", Vector3.Zero, 0.5f, parent: parent);
        var at = new Vector3(20, 0, 0);
        Assert.Equal(0, world.Physics.OverlapSphere(at, 0.1f, _buffer, LayerMask.Everything));

        c.Transform.Position = at;
        Assert.Equal(1, world.Physics.OverlapSphere(at, 0.1f, _buffer, LayerMask.Everything));

        parent.Transform.Position = new Vector3(0, 0, 30);
        Assert.Equal(0, world.Physics.OverlapSphere(at, 0.1f, _buffer, LayerMask.Everything));
        Assert.Equal(1, world.Physics.OverlapSphere(at + new Vector3(0, 0, 30), 0.1f, _buffer, LayerMask.Everything));

        // Grow it through the property: now reaches a point 3 away.
        c.Radius = 3f;
        Assert.Equal(1, world.Physics.OverlapSphere(at + new Vector3(0, 0, 33), 0.1f, _buffer, LayerMask.Everything));

        // Re-parent under a scaled parent: the world shape follows the new parent.
        var scaled = world.CreateObject("scaled");
        scaled.Transform.LocalScale = new Vector3(2, 2, 2);
        scaled.Transform.Position = new Vector3(-50, 0, 0);
        c.Owner.SetParent(scaled, worldPositionStays: false);
        c.Transform.LocalPosition = Vector3.Zero;
        c.Radius = 1f;
        Assert.Equal(1, world.Physics.OverlapSphere(new Vector3(-48.1f, 0, 0), 0.01f, _buffer, LayerMask.Everything));
        Assert.Equal(0, world.Physics.OverlapSphere(new Vector3(-47.9f, 0, 0), 0.01f, _buffer, LayerMask.Everything));
    }

    [Fact]
    public void Collider_shapes_follow_lossy_scale_and_rotation_with_a_local_centre()
    {
        var world = new World(seed: 1);
        var o = world.CreateObject("o");
        o.Transform.Position = new Vector3(5, 0, 0);
        o.Transform.Rotation = Spawn.YawDegrees(90); // local +x becomes world -z
        o.Transform.LocalScale = new Vector3(1, 1, 3);
        var box = o.AddComponent<BoxCollider>();
        box.Center = new Vector3(2, 0, 0);
        box.Size = new Vector3(1, 1, 1);
        // Centre at (5, 0, -2); local z (scaled 3) runs along world x: the box spans x 3.5..6.5, z -2.5..-1.5.
        var b = box.Bounds;
        Assert.Equal(3.5f, b.Min.X, 3);
        Assert.Equal(6.5f, b.Max.X, 3);
        Assert.Equal(-2.5f, b.Min.Z, 3);
        Assert.Equal(-1.5f, b.Max.Z, 3);
        Assert.Equal(1, world.Physics.OverlapSphere(new Vector3(6.4f, 0, -2), 0.01f, _buffer, LayerMask.Everything));
        Assert.Equal(0, world.Physics.OverlapSphere(new Vector3(5, 0, -2.6f), 0.01f, _buffer, LayerMask.Everything));
    }

    [Theory]
    // An upright capsule, radius 0.5 and height 2, under a scale: the height follows the scale along the
    // capsule, the radius the larger of the other two. Probed at its top tip and at its side.
    [InlineData(1f, 1f, 1f, 1f, 0.5f)]
    [InlineData(1f, 3f, 1f, 3f, 0.5f)]
    [InlineData(2f, 1f, 1.5f, 1f, 1f)]   // radius 1 > half height 1: a sphere of radius 1
    [InlineData(1f, 1f, 4f, 2f, 2f)]     // radius 2, height 2: a sphere of radius 2
    public void Capsule_height_and_radius_follow_the_scale(float sx, float sy, float sz, float tip, float side)
    {
        var world = new World(seed: 1);
        var c = Spawn.Capsule(world, "c", Vector3.Zero, 0.5f, 2f);
        c.Transform.LocalScale = new Vector3(sx, sy, sz);
        Assert.Equal(1, world.Physics.OverlapSphere(new Vector3(0, tip - 0.02f, 0), 0.01f, _buffer, LayerMask.Everything));
        Assert.Equal(0, world.Physics.OverlapSphere(new Vector3(0, tip + 0.02f, 0), 0.01f, _buffer, LayerMask.Everything));
        Assert.Equal(1, world.Physics.OverlapSphere(new Vector3(side - 0.02f, 0, 0), 0.01f, _buffer, LayerMask.Everything));
        Assert.Equal(0, world.Physics.OverlapSphere(new Vector3(side + 0.02f, 0, 0), 0.01f, _buffer, LayerMask.Everything));
    }

    [Theory]
    [InlineData("sphere", 3f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData("sphere", 0.2f, 0.1f, 0f, 0.2f, 0.1f, 0f)]   // inside: the point itself
    [InlineData("capsule", 3f, 5f, 0f, 1f, 2f, 0f)]          // beyond the top: on the cap (segment y -1..1, radius 1)
    [InlineData("box", 3f, 3f, 0.2f, 1f, 1f, 0.2f)]          // past a corner edge of a 2 x 2 x 2 box
    public void ClosestPoint_lies_on_the_surface_or_is_the_point_inside(string kind, float x, float y, float z, float ex, float ey, float ez)
    {
        var world = new World(seed: 1);
        Collider c = kind switch
        {
            "sphere" => Spawn.Sphere(world, "c", Vector3.Zero, 1f),
            "capsule" => Spawn.Capsule(world, "c", Vector3.Zero, 1f, 4f),
            _ => Spawn.Box(world, "c", Vector3.Zero, new Vector3(2, 2, 2)),
        };
        var p = c.ClosestPoint(new Vector3(x, y, z));
        var expected = kind == "capsule" ? new Vector3(0, 1, 0) + Vector3.Normalize(new Vector3(3, 4, 0)) : new Vector3(ex, ey, ez);
        Assert.True(Vector3.Distance(expected, p) < 1e-4f, $"expected {expected}, got {p}");
    }

    [Fact]
    public void Bad_arguments_say_what_was_wrong()
    {
        var physics = new World(seed: 1).Physics;
        Assert.Throws<ArgumentNullException>(() => physics.OverlapSphere(Vector3.Zero, 1f, null!, LayerMask.Everything));
        Assert.Throws<ArgumentOutOfRangeException>(() => physics.OverlapSphere(Vector3.Zero, -1f, _buffer, LayerMask.Everything));
        Assert.Throws<ArgumentOutOfRangeException>(() => physics.OverlapCapsule(Vector3.Zero, Vector3.One, float.NaN, _buffer, LayerMask.Everything));
        Assert.Throws<ArgumentException>(() => physics.OverlapSphere(new Vector3(float.NaN, 0, 0), 1f, _buffer, LayerMask.Everything));
        Assert.Throws<ArgumentOutOfRangeException>(() => physics.OverlapBox(Vector3.Zero, new Vector3(-1, 1, 1), Quaternion.Identity, _buffer, LayerMask.Everything));
        Assert.Throws<ArgumentException>(() => physics.OverlapBox(Vector3.Zero, Vector3.One, default, _buffer, LayerMask.Everything));
        Assert.Throws<ArgumentException>(() => physics.Raycast(default, out _, 1f, LayerMask.Everything));
        Assert.Throws<ArgumentOutOfRangeException>(() => physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out _, -1f, LayerMask.Everything));
        Assert.Throws<ArgumentOutOfRangeException>(() => physics.CellSize = 0f);
        var c = new World(seed: 1).CreateObject("o").AddComponent<CapsuleCollider>();
        Assert.Throws<ArgumentOutOfRangeException>(() => c.Direction = 3);
        Assert.Throws<ArgumentOutOfRangeException>(() => c.Radius = -0.1f);
    }
}
