/*
 * Checks ray casts against spheres, boxes and capsules: which collider is reported, at what
 * distance, and with what point and normal. Each test builds its own World, spawns shapes at known
 * places and casts at once, without stepping the world. Expected distances are worked out from the
 * geometry, so moving or resizing a shape means recomputing them. Single casts come first, then
 * the buffered form that lists several hits, then long rays over a large scene.
 */
using System.Numerics;
using Furrow.Platform.Physics;

namespace Furrow.Platform.Tests.Physics;

public sealed class RaycastTests
{
    /// <summary>
    /// Off-centre rows follow from the circle equation: 0.6 above the centre of a unit sphere the
    /// half chord is sqrt(1 - 0.36) = 0.8, so the ray enters at x = -0.8 after 4.2. The capsule cap
    /// row is the same sum, 0.6 above the segment end at y = 2. For the turned box the face
    /// satisfies -x + z = sqrt(2), so z = 0.3 gives x = -1.114 and a distance of 3.886.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, Vector3> ShapeCases => new()
    {
        // shape at the origin, ray origin, ray direction, expected distance, expected normal
        { "sphere", new Vector3(-5, 0, 0), Vector3.UnitX, 4f, -Vector3.UnitX },
        { "sphere", new Vector3(-5, 0.6f, 0), Vector3.UnitX, 5f - MathF.Sqrt(1f - 0.36f), new Vector3(-0.8f, 0.6f, 0) },
        { "box", new Vector3(0, 10, 0), -Vector3.UnitY, 9.5f, Vector3.UnitY },          // box 2 x 1 x 2: top at 0.5
        { "box", new Vector3(-5, 0, 0.9f), Vector3.UnitX, 4f, -Vector3.UnitX },
        // Turned 45 degrees: the corner points at -x; just beside it the face whose normal is (-1, 0, 1).
        { "turned-box", new Vector3(-5, 0, 0.3f), Vector3.UnitX, 5f - MathF.Sqrt(2f) + 0.3f, Vector3.Normalize(new Vector3(-1, 0, 1)) },
        { "capsule", new Vector3(-5, 0.5f, 0), Vector3.UnitX, 4f, -Vector3.UnitX },      // side of the cylinder
        { "capsule", new Vector3(0, 10, 0), -Vector3.UnitY, 7f, Vector3.UnitY },         // top of the cap at y = 3
        { "capsule", new Vector3(-5, 2.6f, 0), Vector3.UnitX, 5f - 0.8f, new Vector3(-0.8f, 0.6f, 0) }, // on the top cap
    };

    [Theory]
    [MemberData(nameof(ShapeCases))]
    public void Ray_hits_each_shape_at_the_right_distance_and_normal(string kind, Vector3 origin, Vector3 direction, float distance, Vector3 normal)
    {
        var world = new World(seed: 1);
        Collider c = kind switch
        {
            "sphere" => Spawn.Sphere(world, "c", Vector3.Zero, 1f),
            "box" => Spawn.Box(world, "c", Vector3.Zero, new Vector3(2, 1, 2)),
            "turned-box" => Spawn.Box(world, "c", Vector3.Zero, new Vector3(2, 2, 2), Spawn.YawDegrees(45)),
            _ => Spawn.Capsule(world, "c", Vector3.Zero, 1f, 6f), // segment y = -2 .. 2
        };
        Assert.True(world.Physics.Raycast(new Ray(origin, direction), out var hit, 100f, LayerMask.Everything));
        Assert.Same(c, hit.Collider);
        Assert.Equal(distance, hit.Distance, 3);
        // Valid only because the directions in ShapeCases have unit length; a longer one would put
        // the expected point too far along.
        AssertNear(origin + direction * distance, hit.Point);
        AssertNear(normal, hit.Normal);
    }

    /// <summary>
    /// The sphere's near surface is at x = -1, 4 away from the origin of the ray, so the two limits
    /// fall just short of it and just past it.
    /// </summary>
    [Theory]
    [InlineData(3.9f, false)]
    [InlineData(4.1f, true)]
    public void Max_distance_limits_the_ray(float maxDistance, bool expected)
    {
        var world = new World(seed: 1);
        Spawn.Sphere(world, "c", Vector3.Zero, 1f);
        Assert.Equal(expected, world.Physics.Raycast(new Ray(new Vector3(-5, 0, 0), Vector3.UnitX), out _, maxDistance, LayerMask.Everything));
    }

    /// <summary>
    /// Surfaces lie at 3.5 (trigger), 6.5 (capsule) and 9.5 (box), and the box is created first, so
    /// creation order would give the wrong answer.
    /// </summary>
    [Fact]
    public void Ray_returns_the_nearest_hit_not_the_first_created_and_respects_masks_and_triggers()
    {
        var world = new World(seed: 1);
        Spawn.Box(world, "far", new Vector3(10, 0, 0), Vector3.One);
        Spawn.Sphere(world, "near-trigger", new Vector3(4, 0, 0), 0.5f, layer: 2).IsTrigger = true;
        Spawn.Capsule(world, "middle", new Vector3(7, 0, 0), 0.5f, 2f, layer: 1);
        var ray = new Ray(Vector3.Zero, Vector3.UnitX);

        Assert.True(world.Physics.Raycast(ray, out var hit));
        Assert.Equal("near-trigger", hit.Collider!.Name);
        Assert.True(world.Physics.Raycast(ray, out hit, 100f, LayerMask.Everything, hitTriggers: false));
        Assert.Equal("middle", hit.Collider!.Name);
        Assert.True(world.Physics.Raycast(ray, out hit, 100f, LayerMask.Of(0)));
        Assert.Equal("far", hit.Collider!.Name);
        Assert.False(world.Physics.Raycast(ray, out hit, 100f, LayerMask.Of(7)));
        // The variable still held "far" from the cast before, so this proves that a miss clears
        // the hit.
        Assert.Null(hit.Collider);
    }

    [Fact]
    public void A_ray_from_inside_a_collider_passes_through_it()
    {
        var world = new World(seed: 1);
        // A trigger is used although the short Raycast overload does report triggers, so it is the
        // start inside the box that excludes it, not a filter.
        Spawn.Box(world, "zone", Vector3.Zero, new Vector3(20, 20, 20)).IsTrigger = true;
        Spawn.Sphere(world, "target", new Vector3(0, -5, 0), 1f);
        Assert.True(world.Physics.Raycast(new Ray(Vector3.Zero, -Vector3.UnitY), out var hit));
        Assert.Equal("target", hit.Collider!.Name);
        Assert.Equal(4f, hit.Distance, 4);
    }

    [Fact]
    public void RaycastAll_lists_every_hit_nearest_first_capped_at_the_buffer()
    {
        var world = new World(seed: 1);
        // Created far to near, with surfaces at 3i - 0.5: 2.5, 5.5, 8.5, 11.5 and 14.5. The limit
        // of 13 therefore drops only s5, and "aside" stays 2.5 clear of the ray.
        for (var i = 5; i >= 1; i--)
        {
            Spawn.Sphere(world, "s" + i, new Vector3(i * 3, 0, 0), 0.5f);
        }
        Spawn.Sphere(world, "aside", new Vector3(6, 3, 0), 0.5f);
        var ray = new Ray(Vector3.Zero, Vector3.UnitX);
        var all = new RaycastHit[8];
        var n = world.Physics.RaycastAll(ray, all, 13f, LayerMask.Everything);
        Assert.Equal("s1,s2,s3,s4", string.Join(",", all.Take(n).Select(h => h.Collider!.Name)));
        var two = new RaycastHit[2];
        Assert.Equal(2, world.Physics.RaycastAll(ray, two, 100f, LayerMask.Everything));
        Assert.Equal("s1,s2", string.Join(",", two.Select(h => h.Collider!.Name)));
    }

    [Fact]
    public void Long_rays_from_far_away_find_gridded_and_large_colliders()
    {
        var world = new World(seed: 1);
        Spawn.Box(world, "ground", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));
        Spawn.Sphere(world, "ball", new Vector3(30, 1, -20), 1f);
        // A camera ray from high up and far off, aimed at the ball.
        var eye = new Vector3(-400, 300, 250);
        // The direction is the whole offset to the ball, about 589 long and not normalized here.
        var ray = new Ray(eye, new Vector3(30, 1, -20) - eye);
        Assert.True(world.Physics.Raycast(ray, out var hit, 5000f, LayerMask.Everything));
        Assert.Equal("ball", hit.Collider!.Name);
        // Down past the ball, the ground.
        Assert.True(world.Physics.Raycast(new Ray(new Vector3(50, 500, 50), -Vector3.UnitY), out hit, 1000f, LayerMask.Everything));
        Assert.Equal("ground", hit.Collider!.Name);
        // The ground is 1 thick and centred at y = -0.5, so its top is y = 0, 500 below the start.
        Assert.Equal(500f, hit.Distance, 3);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
