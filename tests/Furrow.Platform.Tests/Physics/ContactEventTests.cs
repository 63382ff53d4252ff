/*
 * Checks when the physics step reports trigger and collision entries, to whom and in what order.
 * Most tests place colliders, attach ContactProbes that write to a shared journal, step the world
 * and compare the journal as text: "a>b" means a heard of entering trigger contact with b, "a#b"
 * the same for a solid collision. An entry is reported when a contact begins, so a test that wants
 * a second one must first end the contact. Clearing the journal between phases separates their
 * events.
 */
using System.Numerics;
using Furrow.Platform.Diagnostics;
using Furrow.Platform.Physics;

namespace Furrow.Platform.Tests.Physics;

public sealed class ContactEventTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void Trigger_enter_fires_once_while_inside_and_again_after_leaving_and_coming_back()
    {
        var world = new World(seed: 1);
        var gate = Spawn.Box(world, "gate", Vector3.Zero, new Vector3(1, 2, 4));
        gate.IsTrigger = true;
        // The probe's owner needs a body for trigger events; a kinematic one lets the test place
        // the capsule by hand.
        var guy = Spawn.Capsule(world, "guy", new Vector3(-3, 1, 0), 0.5f, 2f);
        Spawn.Body(guy, kinematic: true);
        var journal = ContactProbe.Attach(new List<string>(), gate, guy);

        // Walk through: x from -3 to 3 in steps of 0.25, then back.
        var path = Enumerable.Range(0, 25).Select(i => -3f + i * 0.25f).ToList();
        // The way back starts again at x = 3, well clear of the gate, so the two crossings are
        // separate contacts.
        path.AddRange(Enumerable.Range(0, 25).Select(i => 3f - i * 0.25f));
        var log = new List<string>();
        foreach (var x in path)
        {
            guy.Transform.Position = new Vector3(x, 1, 0);
            world.Step(Frame);
            log.Add($"{x}:{string.Join("|", journal)}");
            journal.Clear();
        }
        // A step without events leaves nothing after the colon, so this keeps only the steps that
        // reported something. The positions are multiples of 0.25, which floats hold exactly, so
        // contact at exactly -1 and 1 is dependable.
        var entered = log.Where(l => !l.EndsWith(':')).ToList();
        // Touching counts: the capsule (radius 0.5) meets the gate's face at x = -0.5 when its centre is at -1.
        Assert.Equal(new[] { "-1:gate>guy|guy>gate", "1:gate>guy|guy>gate" }, entered);
    }

    /// <summary>
    /// The spheres overlap from the start, 0.5 apart with radii of 1 and 0.5, so one step is enough
    /// and only the bodies differ between rows.
    /// </summary>
    [Theory]
    [InlineData("none", false)]
    [InlineData("kinematic", true)]
    [InlineData("dynamic", true)]
    [InlineData("on-trigger", true)]
    public void Trigger_events_need_a_body_on_either_side(string body, bool expected)
    {
        var world = new World(seed: 1);
        var coin = Spawn.Sphere(world, "coin", Vector3.Zero, 1f);
        coin.IsTrigger = true;
        var guy = Spawn.Sphere(world, "guy", new Vector3(0.5f, 0, 0), 0.5f);
        // The "none" row matches no case and leaves both colliders without a body.
        switch (body)
        {
            case "kinematic": Spawn.Body(guy, kinematic: true); break;
            case "dynamic": Spawn.Body(guy); break;
            case "on-trigger": Spawn.Body(coin, kinematic: true); break;
        }
        var journal = ContactProbe.Attach(new List<string>(), coin, guy);
        world.Step(Frame);
        Assert.Equal(expected ? "coin>guy,guy>coin" : "", string.Join(",", journal));
    }

    [Fact]
    public void Collision_enter_fires_once_on_both_sides_with_the_other_side_and_the_approach()
    {
        var world = new World(seed: 1);
        var wall = Spawn.Box(world, "wall", new Vector3(2, 0, 0), new Vector3(1, 4, 4));
        var ball = Spawn.Sphere(world, "ball", Vector3.Zero, 0.5f);
        var body = Spawn.Body(ball, velocity: new Vector3(6, 0, 0));
        var journal = ContactProbe.Attach(new List<string>(), wall, ball);

        // The ball's surface starts at x = 0.5 and the wall's face is at 1.5. At 0.1 per step they
        // meet after about ten steps, and the remaining steps show that a lasting contact is not
        // reported again.
        for (var i = 0; i < 30; i++)
        {
            world.Step(Frame);
        }
        Assert.Equal("wall#ball,ball#wall", string.Join(",", journal));

        // Single also fails on a second event, so this checks the count as well as fetching the
        // collision.
        var toBall = ball.GetComponent<ContactProbe>()!.Collisions.Single();
        Assert.Same(wall, toBall.Collider);
        // The wall has no body, so the ball is told of a collider only, while the wall's side
        // below also gets the ball's body.
        Assert.Null(toBall.Rigidbody);
        // The receiver's velocity minus the other's, as it was before the impact changed it: 6 - 0
        // for the ball and 0 - 6 for the wall.
        Assert.Equal(new Vector3(6, 0, 0), toBall.RelativeVelocity);
        // The normal points from the other collider towards the receiver, here from the wall back
        // to the ball.
        Assert.True(Vector3.Distance(-Vector3.UnitX, toBall.Normal) < 1e-4f);
        Assert.Equal(1.5f, toBall.Point.X, 2);

        var toWall = wall.GetComponent<ContactProbe>()!.Collisions.Single();
        Assert.Same(ball, toWall.Collider);
        Assert.Same(body, toWall.Rigidbody);
        Assert.Equal(new Vector3(-6, 0, 0), toWall.RelativeVelocity);
    }

    [Fact]
    public void New_contacts_and_their_collision_events_allocate_nothing_once_warm()
    {
        var world = new World(seed: 1);
        var wall = Spawn.Box(world, "wall", new Vector3(0, 0, 10), new Vector3(40, 4, 1));
        // The counter only adds up numbers. Writing journal strings would allocate and spoil the
        // measurement.
        wall.Owner.AddComponent<CollisionCounter>();
        var balls = new List<Rigidbody>();
        for (var i = 0; i < 20; i++)
        {
            var ball = Spawn.Sphere(world, "ball" + i, Vector3.Zero, 0.5f);
            ball.Owner.AddComponent<CollisionCounter>();
            balls.Add(Spawn.Body(ball));
        }
        var counter = wall.GetComponent<CollisionCounter>()!;

        // Every cycle each ball is put against the wall, then far from it: twenty contacts begin every cycle.
        void Cycle()
        {
            for (var i = 0; i < balls.Count; i++)
            {
                // The wall's near face is at z = 9.5, so a ball of radius 0.5 at z = 9 just
                // touches it. The balls are 2 apart and 1 wide, so they do not touch one another.
                balls[i].Transform.Position = new Vector3(-19 + 2 * i, 0, 9f);
                balls[i].Velocity = new Vector3(0, 0, 1);
            }
            world.Step(Frame);
            foreach (var b in balls)
            {
                // The step after this move ends the contacts; without it the next cycle would find
                // them still going and report nothing new.
                b.Transform.Position = b.Transform.Position with { Z = -10f };
            }
            world.Step(Frame);
        }

        for (var i = 0; i < 20; i++)
        {
            Cycle();
        }
        // The warm-up has already raised the count, so the check below works with the difference.
        var eventsBefore = counter.Count;
        // Three windows: a collision made per contact shows in all of them; a method tiering up mid-window in one at most.
        var windows = new long[3];
        for (var w = 0; w < windows.Length; w++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 10; i++)
            {
                Cycle();
            }
            windows[w] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // Three windows of ten cycles with 20 balls make 600 events. Without this, a run in which
        // no contact began would pass as free of allocations.
        Assert.Equal(eventsBefore + (3 * 10 * balls.Count), counter.Count);
        // The wall's side sees its own zero velocity minus the ball's positive z velocity, so the
        // sum is negative.
        Assert.True(counter.Approach.Z < 0f, "the wall hears the balls coming at it");
        Assert.True(windows.Contains(0L), $"bytes allocated per window of 10 cycles: {string.Join(", ", windows)}");
    }

    /// <summary>
    /// A null second value leaves sphere b without a body, which makes it static. The centres are
    /// 0.9 apart and the radii add up to 1, so the spheres overlap by 0.1 in each row.
    /// </summary>
    [Theory]
    [InlineData(false, null, true)]   // dynamic against static
    [InlineData(false, false, true)]  // dynamic against dynamic
    [InlineData(false, true, true)]   // dynamic against kinematic
    [InlineData(true, null, false)]   // kinematic against static: nothing physical happens
    [InlineData(true, true, false)]   // kinematic against kinematic
    public void Solid_contacts_need_a_dynamic_body(bool firstKinematic, bool? secondKinematic, bool expected)
    {
        var world = new World(seed: 1);
        var a = Spawn.Sphere(world, "a", Vector3.Zero, 0.5f);
        var b = Spawn.Sphere(world, "b", new Vector3(0.9f, 0, 0), 0.5f);
        Spawn.Body(a, kinematic: firstKinematic);
        if (secondKinematic is { } k)
        {
            Spawn.Body(b, kinematic: k);
        }
        var journal = ContactProbe.Attach(new List<string>(), a, b);
        world.Step(Frame);
        Assert.Equal(expected ? "a#b,b#a" : "", string.Join(",", journal));
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void A_collider_that_goes_away_drops_its_contacts_and_enters_again_when_back(string how)
    {
        var world = new World(seed: 1);
        var zone = Spawn.Sphere(world, "zone", Vector3.Zero, 2f);
        zone.IsTrigger = true;
        var guy = Spawn.Sphere(world, "guy", Vector3.Zero, 0.5f);
        Spawn.Body(guy, kinematic: true);
        var journal = ContactProbe.Attach(new List<string>(), zone, guy);
        world.Step(Frame);
        // One event for either side. This shows that the contact existed before the collider goes
        // away.
        Assert.Equal(2, journal.Count);

        journal.Clear();
        // Names the collider expected to enter again: the same one after disabling or
        // deactivating, a new one after destruction.
        Collider again = guy;
        switch (how)
        {
            case "disable":
                // The step in between runs with the collider off, so the contact ends there and
                // can begin anew once it is back on.
                guy.Enabled = false;
                world.Step(Frame);
                guy.Enabled = true;
                break;
            case "deactivate":
                // Off and on within the same frame still counts as leaving.
                guy.Owner.SetActive(false);
                guy.Owner.SetActive(true);
                break;
            default:
                world.DestroyImmediate(guy.Owner);
                world.Step(Frame);
                // A destroyed object cannot return, so a new sphere takes its place and needs its
                // own body and its own probe on the same journal.
                again = Spawn.Sphere(world, "guy2", Vector3.Zero, 0.5f);
                Spawn.Body(again, kinematic: true);
                ContactProbe.Attach(journal, again);
                break;
        }
        // The colliders have not moved, so the events after this step come only from the return.
        world.Step(Frame);
        Assert.Equal($"zone>{again.Name},{again.Name}>zone", string.Join(",", journal));
    }

    [Fact]
    public void Events_go_out_in_creation_order()
    {
        var world = new World(seed: 1);
        var journal = new List<string>();
        var guy = Spawn.Sphere(world, "guy", new Vector3(10, 0, 0), 0.5f);
        Spawn.Body(guy, kinematic: true);
        var triggers = new List<Collider>();
        // The triggers are created in an order that differs from their order along x, which would
        // be t2, t3, t1, so sorting by position would fail the test.
        foreach (var (name, x) in new[] { ("t1", 0.3f), ("t2", -0.3f), ("t3", 0f) })
        {
            var t = Spawn.Sphere(world, name, new Vector3(x, 0, 0), 1f);
            t.IsTrigger = true;
            triggers.Add(t);
        }
        ContactProbe.Attach(journal, guy);
        ContactProbe.Attach(journal, triggers.ToArray());
        // A step with the guy far away, so that all three contacts begin together in the next one.
        world.Step(Frame);
        guy.Transform.Position = Vector3.Zero;
        world.Step(Frame);
        // The guy was created first, so its side leads in each pair, and the pairs follow the
        // creation order of the triggers.
        Assert.Equal("guy>t1,t1>guy,guy>t2,t2>guy,guy>t3,t3>guy", string.Join(",", journal));
    }

    [Fact]
    public void Handlers_may_disable_and_destroy_and_throw_without_breaking_the_step()
    {
        var world = new World(seed: 1);
        var log = new MemoryLogSink();
        world.Log.AddSink(log);
        var journal = new List<string>();
        // A gate that switches itself off on first entry, a coin that destroys itself, a thrower.
        var gate = Spawn.Box(world, "gate", Vector3.Zero, new Vector3(4, 4, 4));
        gate.IsTrigger = true;
        var coin = Spawn.Sphere(world, "coin", Vector3.Zero, 1f);
        coin.IsTrigger = true;
        var thrower = Spawn.Sphere(world, "thrower", Vector3.Zero, 1f);
        thrower.IsTrigger = true;
        var guys = new List<Collider>();
        for (var i = 0; i < 2; i++)
        {
            var g = Spawn.Sphere(world, "guy" + i, new Vector3(20, 0, 0), 0.5f);
            Spawn.Body(g, kinematic: true);
            guys.Add(g);
        }
        ContactProbe.Attach(journal, gate, coin, thrower, guys[0], guys[1]);
        // The probe's journal entry is made before this action runs, which is why the gate's and
        // the thrower's own entries appear in the expected text.
        gate.GetComponent<ContactProbe>()!.OnTrigger = _ => gate.Enabled = false;
        coin.GetComponent<ContactProbe>()!.OnTrigger = _ => world.DestroyImmediate(coin.Owner);
        thrower.GetComponent<ContactProbe>()!.OnTrigger = _ => throw new InvalidOperationException("boom");
        // A second component on the thrower still hears the event after the first one threw.
        thrower.Owner.AddComponent<ContactProbe>().Journal = journal;
        world.Step(Frame);

        // Both guys end up at the same place, but two kinematic solids report nothing to each
        // other, so only the three triggers produce events.
        foreach (var g in guys)
        {
            g.Transform.Position = Vector3.Zero;
        }
        world.Step(Frame);
        Assert.Equal(
            "gate>guy0,guy0>gate," +         // the gate disables itself: guy1's entry is dropped
            "coin>guy0," +                   // the coin is destroyed before guy0 hears of it; guy1 never meets it
            "thrower>guy0,thrower>guy0,guy0>thrower," +
            "thrower>guy1,thrower>guy1,guy1>thrower",
            string.Join(",", journal));
        // The thrower's first probe throws once per guy. The step catches and counts the
        // exceptions instead of passing them on, and the remaining events still go out.
        Assert.Equal(2, world.ErrorCount);
        Assert.True(log.Contains("ContactProbe.OnTriggerEnter on 'thrower' threw InvalidOperationException: boom"));

        // The step still works after all that: guy0 leaves and comes back to the thrower only.
        journal.Clear();
        // guy1 stays inside the thrower all along, so it must stay silent while guy0 leaves and
        // returns. The gate is still off and the coin is gone.
        guys[0].Transform.Position = new Vector3(20, 0, 0);
        world.Step(Frame);
        guys[0].Transform.Position = Vector3.Zero;
        world.Step(Frame);
        Assert.Equal("thrower>guy0,thrower>guy0,guy0>thrower", string.Join(",", journal));
    }

    [Fact]
    public void Events_reach_the_body_object_of_a_child_collider_once()
    {
        var world = new World(seed: 1);
        var root = world.CreateObject("guy");
        root.Transform.Position = new Vector3(10, 0, 0);
        // The body sits on the root and the collider on its child, the arrangement in which an
        // event has two objects to reach on one side.
        root.AddComponent<Rigidbody>().IsKinematic = true;
        var part = Spawn.Sphere(world, "hand", Vector3.Zero, 0.5f, parent: root);
        // Puts the hand exactly on the root at x = 10, outside the zone, so the first step starts
        // without a contact.
        part.Transform.LocalPosition = Vector3.Zero;
        var zone = Spawn.Sphere(world, "zone", Vector3.Zero, 1f);
        zone.IsTrigger = true;
        var journal = new List<string>();
        // The root has no collider, and Attach takes colliders, so its probe is added directly
        // with the same journal.
        root.AddComponent<ContactProbe>().Journal = journal;
        ContactProbe.Attach(journal, part, zone);
        world.Step(Frame);
        // Moving the root carries the hand into the zone.
        root.Transform.Position = Vector3.Zero;
        world.Step(Frame);
        // The hand was created before the zone, so its side goes first: the hand, then its body's object.
        Assert.Equal("hand>zone,guy>zone,zone>hand", string.Join(",", journal));
        Assert.Same(root.GetComponent<Rigidbody>(), part.AttachedRigidbody);
    }

    [Fact]
    public void A_paused_frame_fires_nothing_until_time_runs_again()
    {
        var world = new World(seed: 1);
        var zone = Spawn.Sphere(world, "zone", Vector3.Zero, 1f);
        zone.IsTrigger = true;
        var guy = Spawn.Sphere(world, "guy", new Vector3(5, 0, 0), 0.5f);
        Spawn.Body(guy, kinematic: true);
        var journal = ContactProbe.Attach(new List<string>(), zone, guy);
        world.Clock.TimeScale = 0f;
        // The overlap comes about while time stands still. The step must neither report it nor
        // record it as known, or the entry would be missing once time runs.
        guy.Transform.Position = Vector3.Zero;
        world.Step(Frame);
        Assert.Empty(journal);
        world.Clock.TimeScale = 1f;
        world.Step(Frame);
        // Both sides hear of the contact in the first running step, although nothing moved since
        // the pause.
        Assert.Equal(2, journal.Count);
    }
}
