/*
 * Checks that the physics world's queries give the same hits in the same order with its broad
 * phase as without it, that sphere queries agree with plain arithmetic, and that warm queries and
 * steps allocate nothing. Populate fills a world from its seeded random source, and the tests go
 * on drawing from that source, so a change in the order of draws changes the scenes and questions
 * that follow. Query results land in two static buffers; Names and RayNames copy them out as text
 * before the next query overwrites them. Same runs one query both ways and compares the texts.
 */
using System.Numerics;
using Furrow.Platform.Physics;
using Furrow.Platform.Timing;

namespace Furrow.Platform.Tests.Physics;

public sealed class BroadPhaseTests
{
    // 1,000 mixed colliders over a 120 x 120 field: spheres, capsules on all three axes, turned boxes,
    // a few large ones (kept out of the grid cells), some triggers and children of scaled, turned parents.
    private static List<Collider> Populate(World world, int count = 1000)
    {
        // Drawing from the world's own source makes the scene depend on the seed alone, so a
        // failure can be repeated.
        var r = world.Random;
        var list = new List<Collider>();
        var parent = world.CreateObject("parent");
        parent.Transform.Position = new Vector3(5, 0, -5);
        parent.Transform.Rotation = Spawn.YawDegrees(20);
        parent.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        for (var i = 0; i < count; i++)
        {
            var at = RandomPoint(r);
            var turn = Quaternion.CreateFromYawPitchRoll(r.Range(0f, 6.3f), r.Range(-0.5f, 0.5f), r.Range(-0.5f, 0.5f));
            // Only boxes use this flag, so of the multiples of 97 just those with i % 3 == 2
            // become large: 194, 485 and 776 among the first thousand.
            var large = i % 97 == 0;
            Collider c = (i % 3) switch
            {
                0 => Spawn.Sphere(world, "s" + i, at, r.Range(0.1f, 1.5f)),
                1 => Spawn.Capsule(world, "c" + i, at, r.Range(0.1f, 0.8f), r.Range(0.5f, 4f), direction: r.Range(0, 3), rotation: turn),
                _ => Spawn.Box(world, "b" + i, at, large ? new Vector3(40, 1, 3) : new Vector3(r.Range(0.2f, 3f), r.Range(0.2f, 3f), r.Range(0.2f, 3f)), turn),
            };
            // A few low layers, so that the small random masks used in the queries let some
            // colliders through and keep others out.
            c.Owner.Layer = r.Range(0, 4);
            c.IsTrigger = i % 7 == 0;
            if (i % 11 == 0)
            {
                c.Owner.SetParent(parent);
            }
            list.Add(c);
        }
        return list;
    }

    private static Vector3 RandomPoint(GameRandom r) => new(r.Range(-60f, 60f), r.Range(-2f, 4f), r.Range(-60f, 60f));

    [Fact]
    public void Queries_among_a_thousand_colliders_match_a_scan_of_all_of_them()
    {
        // Three rounds of questions: on the scene as made, then after moves with some colliders
        // off and a small cell size, then with those colliders back on and a larger cell size. The
        // changes at the end of a round are what the next one tests.
        var world = new World(seed: 7);
        var colliders = Populate(world);
        var r = world.Random;
        var checkedHits = 0;
        for (var round = 0; round < 3; round++)
        {
            for (var q = 0; q < 150; q++)
            {
                var at = RandomPoint(r);
                var radius = r.Range(0.05f, 6f);
                LayerMask mask = r.Range(1, 16);
                var triggers = r.Value < 0.5f;
                var turn = Quaternion.CreateFromYawPitchRoll(r.Range(0f, 6.3f), r.Range(-1f, 1f), 0f);
                var half = new Vector3(r.Range(0.1f, 5f), r.Range(0.1f, 2f), r.Range(0.1f, 5f));
                var top = at + new Vector3(r.Range(-3f, 3f), r.Range(0f, 3f), r.Range(-3f, 3f));
                var dir = new Vector3(r.Range(-1f, 1f), r.Range(-0.6f, 0.2f), r.Range(-1f, 1f));
                // The direction is random and could come out nearly zero, which gives no usable
                // ray, so the x axis stands in for it. Starting 10 higher suits the mostly
                // downward directions.
                var ray = new Ray(at + new Vector3(0, 10, 0), dir.LengthSquared() > 1e-4f ? dir : Vector3.UnitX);
                // About one ray in five is unbounded, which a walk through grid cells has to cope
                // with as well as the finite lengths.
                var length = r.Value < 0.2f ? float.PositiveInfinity : r.Range(1f, 150f);

                // The arguments are drawn before the lambda is made. Same calls the lambda twice,
                // and a draw inside it would ask two different questions.
                checkedHits += Same(world, p => Names(p.OverlapSphere(at, radius, Buffer, mask, triggers)));
                checkedHits += Same(world, p => Names(p.OverlapCapsule(at, top, radius, Buffer, mask, triggers)));
                checkedHits += Same(world, p => Names(p.OverlapBox(at, half, turn, Buffer, mask, triggers)));
                checkedHits += Same(world, p => RayNames(p.RaycastAll(ray, RayBuffer, length, mask, triggers)));
                // The nearest hit is compared by name and exact distance, but it is left out of
                // the total, which counts only the queries that return lists.
                Same(world, p => p.Raycast(ray, out var hit, length, mask, triggers) ? new[] { hit.Collider!.Name, hit.Distance.ToString("R") } : Array.Empty<string>());
            }
            // Move half of them, switch some off and back on, and look again.
            for (var i = 0; i < colliders.Count; i += 2)
            {
                colliders[i].Transform.Position = RandomPoint(r);
            }
            for (var i = 1; i < colliders.Count; i += 10)
            {
                // Off after round 0 and on again after round 1, so round 1 asks its questions
                // without these hundred colliders.
                colliders[i].Enabled = round % 2 == 1;
            }
            // And a rebuild at another cell size, smaller and larger than most colliders.
            world.Physics.CellSize = round == 0 ? 0.7f : 5f;
        }
        // The comparison means something only if the queries found plenty.
        Assert.True(checkedHits > 1000, $"only {checkedHits} hits compared");
    }

    /// <summary>
    /// The scan used by the other comparison shares the engine's shape tests; here the expected
    /// hits come from centre distances and radii alone.
    /// </summary>
    [Fact]
    public void Sphere_queries_among_a_thousand_spheres_match_plain_distance_arithmetic()
    {
        var world = new World(seed: 3);
        var r = world.Random;
        var spheres = new List<(string Name, Vector3 At, float Radius)>();
        for (var i = 0; i < 1000; i++)
        {
            var s = Spawn.Sphere(world, "s" + i, RandomPoint(r), r.Range(0.1f, 1.5f));
            spheres.Add((s.Name, s.Transform.Position, s.Radius));
        }
        var total = 0;
        for (var q = 0; q < 300; q++)
        {
            var at = RandomPoint(r);
            var radius = r.Range(0.1f, 8f);
            var n = world.Physics.OverlapSphere(at, radius, Buffer, LayerMask.Everything);
            // Hits are ordered by the gap from the query's centre to the sphere's surface, zero
            // when the centre is inside. A sphere of radius 1.5 at distance 2 sorts at 0.5.
            // OrderBy is stable, so ties must come back in creation order.
            var expected = spheres
                .Where(s => Vector3.Distance(s.At, at) <= s.Radius + radius)
                .OrderBy(s => MathF.Max(0f, Vector3.Distance(s.At, at) - s.Radius))
                .Select(s => s.Name);
            Assert.Equal(expected, Buffer.Take(n).Select(c => c.Name));
            total += n;
        }
        Assert.True(total > 500, $"only {total} hits compared");
    }

    [Fact]
    public void Queries_and_steps_allocate_nothing_once_warm()
    {
        var world = new World(seed: 5);
        var colliders = Populate(world);
        // A few bodies pressed against a wall every step keep the solver and the contact tracker busy.
        Spawn.Box(world, "wall", new Vector3(0, 0, 80), new Vector3(40, 4, 1));
        for (var i = 0; i < 20; i++)
        {
            // The capsules' fronts start at z = 79.4 and the wall's face is at 79.5. At speed 3
            // they advance 0.05 per step, so they reach it in about two steps.
            Spawn.Body(Spawn.Capsule(world, "guy" + i, new Vector3(-19 + 2 * i, 0, 78.9f), 0.5f, 2f), velocity: new Vector3(0, 0, 3));
        }
        var r = world.Random;
        var spots = Enumerable.Range(0, 64).Select(_ => RandomPoint(r)).ToArray();
        // The running total also serves as an offset into spots. The modulo there keeps a mover on
        // one of the 64 fixed points whatever the total is.
        var sphereHits = 0;

        // Called directly and not turned into a delegate, so the call itself adds nothing to the
        // measured bytes.
        void Cycle()
        {
            for (var i = 0; i < spots.Length; i++)
            {
                // Movers shuttle between two places, so the grid's storage stops growing.
                colliders[i].Transform.Position = spots[(i + sphereHits) % spots.Length];
                var at = spots[i];
                sphereHits += world.Physics.OverlapSphere(at, 3f, Buffer, LayerMask.Everything);
                world.Physics.OverlapCapsule(at, at + Vector3.UnitY * 2, 1f, Buffer, LayerMask.Everything);
                world.Physics.OverlapBox(at, new Vector3(2, 1, 3), Spawn.YawDegrees(i), Buffer, LayerMask.Everything, includeTriggers: false);
                world.Physics.Raycast(new Ray(at + Vector3.UnitY * 20, -Vector3.UnitY), out _, 100f, LayerMask.Everything);
                world.Physics.RaycastAll(new Ray(at, Vector3.UnitX), RayBuffer, 50f, LayerMask.Everything);
            }
            world.Physics.Step(1f / 60f);
            // Reduces the total to 0 or 1, so it does not grow from one cycle to the next.
            sphereHits %= 2;
        }

        // Warming up lets buffers and grid storage reach their size and gets the code compiled
        // before anything is measured.
        for (var i = 0; i < 20; i++)
        {
            Cycle();
        }
        // Three windows: an allocation per query or step shows in all of them; a one-off of the runtime's
        // own (a method tiering up mid-window) in one at most.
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
        Assert.True(windows.Contains(0L), $"bytes allocated per window of 10 cycles: {string.Join(", ", windows)}");
    }

    /// <summary>
    /// Room for the largest scene here, 1,000 colliders with a wall and 20 bodies, so a query
    /// cannot be cut short by the buffer. Sharing it works because xUnit runs the tests of one
    /// class one after another.
    /// </summary>
    private static readonly Collider[] Buffer = new Collider[1024];
    private static readonly RaycastHit[] RayBuffer = new RaycastHit[1024];

    private static string[] Names(int n) => Buffer.Take(n).Select(c => c.Name).ToArray();

    /// <summary>
    /// The round-trip format keeps the full precision of the distance, so even a difference in its
    /// last bit fails the comparison.
    /// </summary>
    private static string[] RayNames(int n) => RayBuffer.Take(n).Select(h => h.Collider!.Name + "@" + h.Distance.ToString("R")).ToArray();

    // Runs the query with the broad phase and with a scan of every collider: same colliders, same order.
    private static int Same(World world, Func<PhysicsWorld, string[]> query)
    {
        world.Physics.UseBroadPhase = true;
        var fast = query(world.Physics);
        world.Physics.UseBroadPhase = false;
        var slow = query(world.Physics);
        // Leaves the broad phase on, so code that runs after the comparison uses it again.
        world.Physics.UseBroadPhase = true;
        Assert.Equal(slow, fast);
        return fast.Length;
    }
}
