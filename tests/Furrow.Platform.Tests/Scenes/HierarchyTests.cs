/*
 * Covers the object tree and the transforms that hang on it. The lookup tests share the small tree
 * from Build, in which one branch is inactive, and compare the names found with the expected
 * order. The transform tests make their own worlds and compare world values with ones worked out
 * from local values, within a small tolerance. Several read a world value, change something
 * further up the chain and read again, so that a value kept from before the change would be
 * noticed.
 */
using System.Numerics;
using Furrow.Platform.Scenes;

namespace Furrow.Platform.Tests.Scenes;

public sealed class HierarchyTests
{
    /// <summary>
    /// Carries no behaviour; it only gives the lookups something to find on each object.
    /// </summary>
    private sealed class Marker : Component
    {
    }

    // root
    //   a (inactive)
    //     a1
    //   b
    //     b1
    //   c
    private static (World World, SceneObject Root) Build()
    {
        var world = new World();
        var root = world.CreateObject("root");
        var a = world.CreateObject("a", root);
        world.CreateObject("a1", a);
        var b = world.CreateObject("b", root);
        world.CreateObject("b1", b);
        world.CreateObject("c", root);
        // Markers go on before a is switched off, so a and a1 have one too and are left out of
        // lookups only for being inactive.
        foreach (var o in world.EnumerateObjects())
        {
            o.AddComponent<Marker>();
        }
        a.SetActive(false);
        return (world, root);
    }

    [Theory]
    [InlineData(false, "root,b,b1,c")]
    [InlineData(true, "root,a,a1,b,b1,c")]
    public void Descendant_lookups_are_in_hierarchy_order(bool includeInactive, string expected)
    {
        var (world, root) = Build();
        var names = string.Join(",", root.GetComponentsInChildren<Marker>(includeInactive).Select(m => m.Name));
        Assert.Equal(expected, names);
        // The world search gives the same names as the search from root because root is the only
        // root object in this world.
        Assert.Equal(expected, string.Join(",", world.FindObjectsOfType<Marker>(includeInactive).Select(m => m.Name)));
    }

    [Fact]
    public void Ancestor_lookup_finds_the_nearest_and_skips_inactive_unless_asked()
    {
        var (world, _) = Build();
        var a1 = world.Find("root/a/a1")!;
        // Without a marker of its own, a1 has to be answered from above: a is nearest but
        // inactive, so the default lookup goes on to root.
        world.DestroyImmediate(a1.GetComponent<Marker>());

        Assert.Equal("a", a1.GetComponentInParent<Marker>(includeInactive: true)!.Name);
        Assert.Equal("root", a1.GetComponentInParent<Marker>()!.Name);
        Assert.Equal(new[] { "a", "root" }, a1.GetComponentsInParent<Marker>(includeInactive: true).Select(m => m.Name));
    }

    [Fact]
    public void Interface_lookups_work()
    {
        var (_, root) = Build();
        Assert.NotNull(root.GetComponent<Component>());
        // One marker each on root, b, b1 and c; a and a1 are inactive and not counted.
        Assert.Equal(4, root.GetComponentsInChildren<Component>().Length);
    }

    [Fact]
    public void Reparenting_keeps_world_pose_by_default_and_rejects_cycles()
    {
        var world = new World();
        var p = world.CreateObject("p");
        p.Transform.LocalPosition = new Vector3(10, 0, 0);
        p.Transform.LocalRotation = Transform.FromEuler(new Vector3(0, 90, 0));
        p.Transform.LocalScale = new Vector3(2, 2, 2);
        var c = world.CreateObject("c");
        c.Transform.Position = new Vector3(1, 2, 3);

        // To stay at (1, 2, 3) under a parent at x = 10, turned 90 degrees and doubled in size, c
        // needs new local values: position (-1.5, 1, -4.5) and scale 0.5.
        c.SetParent(p);
        AssertNear(new Vector3(1, 2, 3), c.Transform.Position);
        AssertNear(Vector3.One, c.Transform.LossyScale);

        // Keeps the local values this time, so the world pose may jump; a null parent makes c a
        // root of its scene.
        c.SetParent(null, worldPositionStays: false);
        Assert.Contains(c, world.ActiveScene.RootObjects);
        Assert.Throws<ArgumentException>(() => p.SetParent(p));
        // Puts c back under p, so that the next call asks for a loop of p under c under p.
        c.SetParent(p);
        Assert.Throws<ArgumentException>(() => p.SetParent(c));
    }

    [Fact]
    public void Matrices_carry_points_both_ways_through_a_chain()
    {
        var world = new World();
        var a = world.CreateObject("a");
        a.Transform.LocalPosition = new Vector3(3, 1, -2);
        a.Transform.LocalEulerAngles = new Vector3(10, 45, 5);
        a.Transform.LocalScale = new Vector3(2, 2, 2);
        var b = world.CreateObject("b", a);
        b.Transform.LocalPosition = new Vector3(0, 0, 1);
        b.Transform.LocalEulerAngles = new Vector3(0, -30, 0);

        var local = new Vector3(0.5f, -1, 2);
        var worldPoint = b.Transform.TransformPoint(local);
        AssertNear(local, b.Transform.InverseTransformPoint(worldPoint));
        // The position of b is its local position carried through a alone; the turn of b itself
        // plays no part.
        AssertNear(a.Transform.TransformPoint(b.Transform.LocalPosition), b.Transform.Position);

        // Moving the parent moves the child's cached world matrix too.
        a.Transform.LocalPosition += new Vector3(0, 5, 0);
        // The object a is a root, so its own scale does not touch its position: 5 up locally is 5
        // up in the world, for its child too.
        AssertNear(worldPoint + new Vector3(0, 5, 0), b.Transform.TransformPoint(local));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 135, 0)]
    [InlineData(20, 250, 70)]
    [InlineData(350, 10, 340)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Transform.FromEuler(new Vector3(x, y, z));
        var back = Transform.FromEuler(Transform.ToEuler(q));
        // Compares rotations, not angles, since several sets of angles describe one turn (350 and
        // -10, say). A quaternion and its negative are also the same rotation, hence the absolute
        // value.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f, $"{Transform.ToEuler(q)}");
    }

    [Fact]
    public void Yaw_turns_forward_toward_positive_x()
    {
        // Pins the direction of yaw: with the opposite sign, forward would land on negative x.
        var q = Transform.FromEuler(new Vector3(0, 90, 0));
        AssertNear(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, q));
    }

    [Fact]
    public void World_rotation_and_scale_follow_every_change_up_the_chain()
    {
        var world = new World();
        var a = world.CreateObject("a");
        var b = world.CreateObject("b", a);
        var c = world.CreateObject("c", b);
        var other = world.CreateObject("other");
        // Turned and scaled, so moving b here while keeping its world pose forces new local
        // rotation and scale.
        other.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        other.Transform.LocalScale = new Vector3(3, 3, 3);
        b.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        c.Transform.LocalEulerAngles = new Vector3(10, 0, 0);
        c.Transform.LocalScale = new Vector3(1, 2, 1);

        // Each change, with the world values read (and kept) before it.
        var changes = new (string What, Action Change)[]
        {
            ("nothing", () => { }),
            ("the grandparent turns", () => a.Transform.LocalEulerAngles = new Vector3(0, 45, 0)),
            ("the grandparent grows", () => a.Transform.LocalScale = new Vector3(2, 2, 2)),
            ("the parent moves", () => b.Transform.Position += new Vector3(1, 0, 0)),
            ("the grandparent moves, then the parent turns", () => { a.Transform.LocalPosition = new Vector3(0, 1, 0); b.Transform.LocalEulerAngles = new Vector3(0, -60, 0); }),
            ("the child moves, then the grandparent turns", () => { c.Transform.LocalPosition = new Vector3(0, 0, 2); a.Transform.LocalEulerAngles = new Vector3(20, 0, 0); }),
            ("the parent changes parent, keeping the world pose", () => b.SetParent(other)),
            ("the parent changes parent, keeping the local pose", () => b.SetParent(a, worldPositionStays: false)),
        };
        // The changes add up: each entry starts from the state the one before it left, so their
        // order matters.
        foreach (var (what, change) in changes)
        {
            // These reads give the transforms a chance to store their world values. Without them,
            // a change that failed to discard a stored value could go unnoticed.
            _ = c.Transform.Rotation;
            _ = c.Transform.LossyScale;
            _ = b.Transform.Rotation;
            change();
            // Read after the change, because two of the entries give b another parent. Either
            // parent is a root, so its local values are its world values.
            var top = b.Transform.Parent!;
            var expectedRotation = Quaternion.Normalize(Quaternion.Normalize(top.LocalRotation * b.Transform.LocalRotation) * c.Transform.LocalRotation);
            // Multiplying axis by axis is enough here because only c has an uneven scale. Once the
            // grandparent has grown, (1, 2, 1) becomes (2, 4, 2).
            var expectedScale = c.Transform.LocalScale * b.Transform.LocalScale * top.LocalScale;
            // No absolute value here, unlike the Euler test: the sign of the quaternion has to
            // match as well.
            Assert.True(Quaternion.Dot(expectedRotation, c.Transform.Rotation) > 0.99999f, $"{what}: rotation {c.Transform.Rotation}, expected {expectedRotation}");
            Assert.True(Vector3.Distance(expectedScale, c.Transform.LossyScale) < 1e-4f, $"{what}: scale {c.Transform.LossyScale}, expected {expectedScale}");
            AssertNear(Vector3.Transform(Vector3.UnitZ, expectedRotation), c.Transform.Forward);
        }
    }

    /// <summary>
    /// The distance between the points must stay under 0.0001, which leaves room for float
    /// rounding.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
