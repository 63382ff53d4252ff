/*
 * Checks how rigid bodies respond to contacts, mass, gravity, frozen axes, triggers and parenting
 * by stepping small worlds and reading poses and velocities back. Each run builds its own seeded
 * World, so tests share no state and can run in any order. Set-up must be complete before the
 * first Step, because contacts are resolved there. Expected positions follow from simple geometry,
 * and tolerances allow for what the solver leaves over.
 */
using System.Numerics;
using Furrow.Platform.Physics;

namespace Furrow.Platform.Tests.Physics;

public sealed class RigidbodyTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Each kind is centred on the given point and reaches 0.5 from it along x, so tests can swap
    /// shapes without changing distances. Any name other than sphere or capsule gives a unit box.
    /// </summary>
    private static Collider Make(World world, string kind, string name, Vector3 at) => kind switch
    {
        "sphere" => Spawn.Sphere(world, name, at, 0.5f),
        "capsule" => Spawn.Capsule(world, name, at, 0.5f, 2f),
        _ => Spawn.Box(world, name, at, Vector3.One),
    };

    [Theory]
    [InlineData("sphere", 0f)]
    [InlineData("capsule", 0f)]
    [InlineData("box", 0f)]
    [InlineData("sphere", 30f)]
    [InlineData("capsule", 30f)]
    public void A_dynamic_body_runs_into_a_wall_and_stays_out_of_it(string kind, float wallYaw)
    {
        var world = new World(seed: 1);
        // A wall 1 thick whose near face passes through (2, 0, 0), turned about y around that point.
        var turn = Spawn.YawDegrees(wallYaw);
        // Points out of the wall toward the body. At yaw 0 it is (-1, 0, 0), which puts the wall's
        // centre at (2.5, 0, 0), half a thickness behind the face.
        var faceNormal = Vector3.Transform(-Vector3.UnitX, turn);
        var wall = Spawn.Box(world, "wall", new Vector3(2, 0, 0) - faceNormal * 0.5f, new Vector3(1, 4, 20), turn);
        var body = Spawn.Body(Make(world, kind, "body", Vector3.Zero), velocity: new Vector3(6, 0, 0));

        // Two seconds at 0.1 units a frame. The body starts 1.5 short of an unturned wall, so
        // contact comes after about 15 frames and the rest test that it stays out under repeated
        // steps.
        for (var i = 0; i < 120; i++)
        {
            world.Step(Frame);
        }
        var c = body.GetComponent<Collider>()!;
        var probe = world.Physics.OverlapSphere(Vector3.Zero, 100f, new Collider[4], LayerMask.Everything);
        Assert.Equal(2, probe);
        // Out of the wall, touching it, and no longer moving into it; the part along the wall remains.
        var gap = Vector3.Dot(c.Transform.Position - new Vector3(2, 0, 0), faceNormal);
        var reach = kind == "box" ? BoxReach(faceNormal) : 0.5f;
        // The gap is measured from face to centre, so subtracting the reach leaves the surface
        // separation: below zero the body is in the wall, above zero it has come away from it.
        Assert.InRange(gap - reach, -2e-3f, 2e-3f);
        Assert.InRange(Vector3.Dot(body.Velocity, -faceNormal), -1e-3f, 1e-3f);
        // Removes the part of the starting velocity along the normal. At 30 degrees the normal is
        // (-0.866, 0, 0.5), which leaves about (1.5, 0, 2.6). That slide covers under 6 units in
        // two seconds, so the body stays on the wall, which is 20 long.
        var along = new Vector3(6, 0, 0) - faceNormal * Vector3.Dot(new Vector3(6, 0, 0), faceNormal);
        if (kind != "box")
        {
            Assert.True(Vector3.Distance(along, body.Velocity) < 1e-3f, $"velocity {body.Velocity}, expected {along}");
        }
        Assert.True(wall.Transform.Position.X > 2f);
    }

    // How far an axis-aligned unit cube reaches toward the wall along its normal.
    private static float BoxReach(Vector3 normal) => 0.5f * (MathF.Abs(normal.X) + MathF.Abs(normal.Y) + MathF.Abs(normal.Z));

    [Theory]
    [InlineData("sphere", "sphere")]
    [InlineData("capsule", "capsule")]
    [InlineData("sphere", "capsule")]
    [InlineData("capsule", "box")]
    [InlineData("box", "box")]
    public void Overlapping_dynamic_bodies_are_pushed_apart_by_mass(string kindA, string kindB)
    {
        var world = new World(seed: 1);
        var a = Spawn.Body(Make(world, kindA, "a", Vector3.Zero));
        // For two round shapes the centres are 0.608 apart and the radii add up to 1, an overlap
        // of 0.392. With masses 1 and 3, a should move about 0.294 and b about 0.098. Both sit at
        // y = 0, so the push should be horizontal.
        var b = Spawn.Body(Make(world, kindB, "b", new Vector3(0.6f, 0, 0.1f)));
        b.Mass = 3f;
        world.Step(Frame);

        var ca = a.GetComponent<Collider>()!;
        var cb = b.GetComponent<Collider>()!;
        // Measures the shapes afresh after a single step: zero separation is touching, negative is
        // overlap. One step must therefore clear the whole overlap.
        var contact = ShapeTests.Compute(ca.CurrentShape(), cb.CurrentShape());
        Assert.InRange(contact.Separation, -1e-3f, 1e-3f);
        // The lighter body moved three times as far; nothing pushed them up or down.
        var moveA = a.Transform.Position.Length();
        var moveB = Vector3.Distance(b.Transform.Position, new Vector3(0.6f, 0, 0.1f));
        Assert.Equal(3f, moveA / moveB, 2);
        Assert.Equal(0f, a.Transform.Position.Y, 4);
        Assert.Equal(0f, b.Transform.Position.Y, 4);
    }

    [Fact]
    public void A_kinematic_body_pushes_dynamic_ones_and_is_not_pushed()
    {
        var world = new World(seed: 1);
        // The velocity is large on purpose: if a step applied it, 30 frames would carry the pusher
        // 25 units too far.
        var pusher = Spawn.Body(Spawn.Capsule(world, "pusher", new Vector3(-2, 1, 0), 0.5f, 2f), kinematic: true, velocity: new Vector3(50, 0, 0));
        var guy = Spawn.Body(Spawn.Capsule(world, "guy", new Vector3(0, 1, 0), 0.5f, 2f));
        for (var i = 0; i < 30; i++)
        {
            // Code moves the kinematic body; its velocity field does not move it.
            pusher.Transform.Position += new Vector3(0.1f, 0, 0);
            world.Step(Frame);
        }
        // Thirty moves of 0.1 from x = -2 end at 1. The two radii of 0.5 then put the pushed
        // capsule's centre at 2.
        Assert.Equal(1f, pusher.Transform.Position.X, 3);
        Assert.Equal(2f, guy.Transform.Position.X, 2);
    }

    [Fact]
    public void A_crowd_spawned_on_one_spot_spreads_out_the_same_way_every_run()
    {
        static List<Vector3> Run()
        {
            var world = new World(seed: 1);
            var bodies = new List<Rigidbody>();
            for (var i = 0; i < 40; i++)
            {
                // The seed fixes the sequence of draws, so both runs start from the same 40
                // positions. Taking draws in a different order would change the layout.
                var at = new Vector3(world.Random.Range(-0.3f, 0.3f), 1f, world.Random.Range(-0.3f, 0.3f));
                bodies.Add(Spawn.Body(Spawn.Capsule(world, "guy" + i, at, 0.3f, 2f)));
            }
            for (var i = 0; i < 120; i++)
            {
                world.Step(Frame);
            }
            var colliders = bodies.Select(b => b.GetComponent<Collider>()!).ToList();
            var worst = 0f;
            for (var i = 0; i < colliders.Count; i++)
            {
                for (var j = i + 1; j < colliders.Count; j++)
                {
                    // Keeps the most negative separation over all pairs. It starts at 0, so pairs
                    // that are apart do not affect it.
                    worst = MathF.Min(worst, ShapeTests.Compute(colliders[i].CurrentShape(), colliders[j].CurrentShape()).Separation);
                }
            }
            Assert.True(worst > -0.02f, $"deepest overlap left {worst}");
            Assert.All(bodies, b => Assert.Equal(1f, b.Transform.Position.Y, 3));
            return bodies.Select(b => b.Transform.Position).ToList();
        }

        // Compares the positions element by element with no tolerance, so any dependence on
        // unstable ordering inside a step would show up here.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Gravity_is_off_unless_asked_and_frozen_axes_do_not_move()
    {
        var world = new World(seed: 1);
        var still = Spawn.Body(Spawn.Sphere(world, "still", new Vector3(0, 5, 0)));
        var falling = Spawn.Body(Spawn.Sphere(world, "falling", new Vector3(3, 5, 0)));
        falling.UseGravity = true;
        var held = Spawn.Body(Spawn.Sphere(world, "held", new Vector3(6, 5, 0)), velocity: new Vector3(1, 0, 0));
        held.UseGravity = true;
        held.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        for (var i = 0; i < 60; i++)
        {
            world.Step(Frame);
        }
        Assert.Equal(5f, still.Transform.Position.Y);
        // One second of free fall is 9.81 * 0.5 = 4.905. The band from 0.4 to 0.6 leaves room for
        // the error of stepping in 60 frames.
        Assert.InRange(falling.Transform.Position.Y, 5f - 9.81f * 0.6f, 5f - 9.81f * 0.4f);
        // Exact, since a frozen axis must not drift at all, while x still travels its full unit in
        // the same second.
        Assert.Equal(5f, held.Transform.Position.Y);
        Assert.Equal(7f, held.Transform.Position.X, 3);
    }

    [Fact]
    public void A_body_is_pushed_by_its_child_colliders_but_not_by_a_child_with_its_own_body_or_a_trigger()
    {
        var world = new World(seed: 1);
        Spawn.Box(world, "wall", new Vector3(2.5f, 0, 0), new Vector3(1, 4, 4));
        var zone = Spawn.Box(world, "zone", new Vector3(0, 0, 0), new Vector3(10, 10, 10));
        zone.IsTrigger = true;
        var root = world.CreateObject("guy");
        var body = root.AddComponent<Rigidbody>();
        // The root has no collider of its own, so this child is what meets the wall: its edge is
        // at 1.8 + 0.5 = 2.3 and the wall's face is at 2.
        var hand = Spawn.Sphere(world, "hand", new Vector3(1.8f, 0, 0), 0.5f, parent: root);
        var pet = Spawn.Sphere(world, "pet", new Vector3(-1f, 0, 0), 0.5f, parent: root);
        var petBody = pet.Owner.AddComponent<Rigidbody>();
        petBody.IsKinematic = true;

        world.Step(Frame);
        // The hand reached 0.3 into the wall: the whole body moved back; the trigger pushed nothing.
        Assert.Equal(-0.3f, root.Transform.Position.X, 3);
        Assert.Same(body, hand.AttachedRigidbody);
        Assert.Same(petBody, pet.AttachedRigidbody);

        // Switching the pet's body off makes its collider part of the parent's body.
        petBody.Enabled = false;
        // No step runs between the switch and this check, so the attachment has to be current as
        // soon as it is read. The same holds for the parent changes below.
        Assert.Same(body, pet.AttachedRigidbody);

        // A collider handed to another body, or put down on its own, goes with its new parent.
        var other = world.CreateObject("other");
        var otherBody = other.AddComponent<Rigidbody>();
        hand.Owner.SetParent(other);
        Assert.Same(otherBody, hand.AttachedRigidbody);
        hand.Owner.SetParent(null);
        // With no parent and no body on its own object, the collider belongs to none, not to the
        // last body it had.
        Assert.Null(hand.AttachedRigidbody);
    }

    [Fact]
    public void Triggers_neither_push_nor_are_pushed()
    {
        var world = new World(seed: 1);
        var zone = Spawn.Sphere(world, "zone", Vector3.Zero, 2f);
        zone.IsTrigger = true;
        var body = Spawn.Body(Spawn.Sphere(world, "guy", new Vector3(0.5f, 0, 0)));
        var triggerBody = Spawn.Body(Spawn.Sphere(world, "ghost", new Vector3(-0.5f, 0, 0)));
        // Makes this a dynamic body whose collider is a trigger, which covers being pushed; the
        // zone around both spheres covers pushing.
        triggerBody.GetComponent<Collider>()!.IsTrigger = true;
        world.Step(Frame);
        // Neither body has gravity or velocity, so exact equality holds only if no contact moved
        // them.
        Assert.Equal(new Vector3(0.5f, 0, 0), body.Transform.Position);
        Assert.Equal(new Vector3(-0.5f, 0, 0), triggerBody.Transform.Position);
    }
}
