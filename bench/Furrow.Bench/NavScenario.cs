using System.Diagnostics;
using System.Numerics;
using Clipper2Lib;
using Furrow.Platform;
using Furrow.Platform.Navigation;
using Furrow.Platform.Scenes;
using Furrow.Platform.Timing;

namespace Furrow.Bench;

/// <summary>
/// The navigation mesh over a dug field, engine only: a 20 x 10 slab (field-local x 0..10, z 0..20, integer
/// units of 1/100000) over a floor one unit below it, minus 300 circles cut with Clipper2 the way the field
/// cuts them (one Difference per circle, even-odd, reversed output), either along random strokes (radius 1,
/// 0.3 apart, 30 vertices at both ends of a frame's batch and 10 between) or scattered (radius 0.5, 30
/// vertices). Times the surface's rebuild (<c>BuildNavMesh</c>: gather, subtract, erode by 0.4, triangulate,
/// assemble), a one-off path query between random mesh points (targeted search and funnel), a full search
/// tree for a new goal as agents get it, and the frame of 150 agents sent to one point.
/// </summary>
public static class NavScenario
{
    private const int Circles = 300;
    private const int Samples = 200;
    private const float AgentRadius = 0.4f;
    private static readonly TimeSpan WarmupTime = TimeSpan.FromSeconds(2);

    public static int Run(string[] args)
    {
        var failed = false;
        foreach (var strokes in new[] { true, false })
        {
            failed |= RunOne(strokes);
        }

        // The same measures on the route demo level, built from its own sources.
        failed |= NavDemoLevelScenario.Run();

        // A door opening and shutting in a dug prop level: one carving change, one rebuild.
        failed |= NavDoorScenario.Run();

        return failed ? 1 : 0;
    }

    private static bool RunOne(bool strokes)
    {
        var random = new GameRandom(strokes ? 7 : 11);
        var slab = strokes ? CutStrokes(random) : CutScattered(random);
        var world = new World(seed: 1);
        var field = world.CreateObject("Field");
        field.AddComponent<SlabSource>().Paths = slab;
        var floor = world.CreateObject("Floor").AddComponent<NavMeshFloor>();
        floor.Transform.Position = new Vector3(5f, -1f, 10f);
        floor.Size = new Vector2(10f, 20f);
        var surface = world.CreateObject("Surface").AddComponent<NavMeshSurface>();
        surface.AgentRadius = AgentRadius;

        // Rebuilds.
        var start = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(start) < WarmupTime)
        {
            surface.BuildNavMesh();
        }

        var rebuild = new double[Samples];
        for (var s = 0; s < Samples; s++)
        {
            var t0 = Stopwatch.GetTimestamp();
            surface.BuildNavMesh();
            rebuild[s] = Micro(t0);
        }

        NavBaseline.Print(strokes ? "cuts=strokes" : "cuts=scattered", surface, Stats.Percentile(rebuild, 50));
        var nav = world.Navigation;
        var mesh = nav.Mesh;
        var failed = surface.FailedPolygons > 0 || mesh.TriangleCount == 0;

        // One-off path queries between random points of the mesh.
        var points = RandomMeshPoints(world, random, 2 * Samples);
        var path = new NavMeshPath();
        var complete = 0;
        start = Stopwatch.GetTimestamp();
        for (var k = 0; Stopwatch.GetElapsedTime(start) < WarmupTime; k++)
        {
            nav.CalculatePath(points[k % points.Count], points[(k + 1) % points.Count], path);
        }

        var query = new double[Samples];
        var corners = 0;
        for (var s = 0; s < Samples; s++)
        {
            var t0 = Stopwatch.GetTimestamp();
            nav.CalculatePath(points[2 * s], points[(2 * s) + 1], path);
            query[s] = Micro(t0);
            complete += path.Status == NavMeshPathStatus.Complete ? 1 : 0;
            corners += path.Corners.Length;
        }

        // A new goal for an agent: a full search tree (shared by every agent bound there) and its corners.
        var agent = world.CreateObject("Agent").AddComponent<NavMeshAgent>();
        agent.Radius = AgentRadius;
        agent.Warp(points[0]);
        var tree = new double[Samples];
        for (var s = -Samples; s < Samples; s++)
        {
            var goal = points[1 + ((s + Samples) % (points.Count - 1))];
            var t0 = Stopwatch.GetTimestamp();
            agent.SetDestination(goal);
            if (s >= 0)
            {
                tree[s] = Micro(t0);
            }
        }

        world.Destroy(agent.Owner);
        world.Step(0f);

        // 150 agents sent to one point: whole frames, navigation and physics.
        var crowd = new List<NavMeshAgent>();
        for (var i = 0; i < 150; i++)
        {
            var a = world.CreateObject("Guy " + i).AddComponent<NavMeshAgent>();
            a.Radius = AgentRadius;
            a.Warp(points[i % points.Count]);
            crowd.Add(a);
        }

        foreach (var a in crowd)
        {
            a.SetDestination(points[^1]);
        }

        for (var f = 0; f < 120; f++)
        {
            world.Step(1f / 60f);
        }

        var frames = new double[Samples];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < Samples; f++)
        {
            var t0 = Stopwatch.GetTimestamp();
            world.Step(1f / 60f);
            frames[f] = Micro(t0);
        }

        var frameBytes = (GC.GetAllocatedBytesForCurrentThread() - before) / Samples;
        Console.WriteLine(
            $"nav triangles={mesh.TriangleCount} rebuild_us_p50={Stats.Percentile(rebuild, 50):F1} path_us_p50={Stats.Percentile(query, 50):F1} " +
            $"rebuild_us_p95={Stats.Percentile(rebuild, 95):F1} path_us_p95={Stats.Percentile(query, 95):F1} " +
            $"tree_us_p50={Stats.Percentile(tree, 50):F1} tree_us_p95={Stats.Percentile(tree, 95):F1} " +
            $"agents=150 frame_us_p50={Stats.Percentile(frames, 50):F1} frame_us_p95={Stats.Percentile(frames, 95):F1} frame_alloc_bytes={frameBytes} " +
            $"cuts={(strokes ? "strokes" : "scattered")} circles={Circles} slab_vertices={slab.Sum(p => p.Count)} mesh_vertices={mesh.VertexCount} " +
            $"parts={mesh.ComponentCount} complete_paths={complete}/{Samples} corners_mean={(double)corners / Samples:F1}");
        failed |= RebuildAfterCuts(strokes, random, slab, field.GetComponent<SlabSource>()!, surface);
        if (failed)
        {
            Console.Error.WriteLine($"nav: the rebuild left out {surface.FailedPolygons} areas or built nothing");
        }

        return failed;
    }

    /// <summary>
    /// The rebuild a dig makes: one more circle (radius 0.5) cut before each, the way the field cuts
    /// heavy ground (contours whose bounds miss the circle's are handed over untouched), so that only the
    /// contours the cut made are new to the surface.
    /// </summary>
    private static bool RebuildAfterCuts(bool strokes, GameRandom random, Paths64 slab, SlabSource source, NavMeshSurface surface)
    {
        var engine = new Clipper64 { ReverseSolution = true };
        var times = new double[Samples];
        var failed = false;
        for (var s = -Samples / 4; s < Samples; s++)
        {
            var circle = Circle(new Vector2(random.Range(0f, 10f), random.Range(0f, 20f)), 0.5f, 30);
            slab = CutNear(engine, slab, circle);
            source.Paths = slab;
            var t0 = Stopwatch.GetTimestamp();
            surface.BuildNavMesh();
            if (s >= 0)
            {
                times[s] = Micro(t0);
            }

            failed |= surface.FailedPolygons > 0;
        }

        Console.WriteLine(
            $"nav after_cut cuts={(strokes ? "strokes" : "scattered")} rebuild_us_p50={Stats.Percentile(times, 50):F1} rebuild_us_p95={Stats.Percentile(times, 95):F1} " +
            $"circles={Circles + (Samples / 4) + Samples} slab_vertices={slab.Sum(p => p.Count)}");
        return failed;
    }

    /// <summary>The difference with <paramref name="circle"/> of the contours its bounds meet; the others are kept as they are.</summary>
    private static Paths64 CutNear(Clipper64 engine, Paths64 polys, Path64 circle)
    {
        var bounds = Clipper.GetBounds(circle);
        var near = new Paths64();
        var far = new Paths64();
        foreach (var p in polys)
        {
            (Clipper.GetBounds(p).Intersects(bounds) ? near : far).Add(p);
        }

        var result = Cut(engine, near, circle);
        result.AddRange(far);
        return result;
    }

    private static double Micro(long from) => Stopwatch.GetElapsedTime(from).TotalMicroseconds;

    /// <summary>Points on the mesh, spread over the field; each lies on a triangle (within 0 of the mesh).</summary>
    private static List<Vector3> RandomMeshPoints(World world, GameRandom random, int count)
    {
        var points = new List<Vector3>();
        while (points.Count < count)
        {
            var p = new Vector3(random.Range(0f, 10f), -1f, random.Range(0f, 20f));
            if (world.Navigation.SamplePosition(p, out var hit, 0f))
            {
                points.Add(hit.Position);
            }
        }

        return points;
    }

    private static Paths64 Slab() => new() { Clipper.MakePath(new long[] { 0, 0, 1000000, 0, 1000000, 2000000, 0, 2000000 }) };

    /// <summary>Circles along random strokes, cut one by one as the field cuts a frame's batch.</summary>
    private static Paths64 CutStrokes(GameRandom random)
    {
        var polys = Slab();
        var engine = new Clipper64 { ReverseSolution = true };
        var done = 0;
        var at = Vector2.Zero;
        var heading = 0f;
        var strokeLeft = 0;
        while (done < Circles)
        {
            var batch = Math.Min(random.Range(1, 5), Circles - done);
            for (var k = 0; k < batch; k++)
            {
                if (strokeLeft == 0)
                {
                    strokeLeft = random.Range(3, 41);
                    at = new Vector2(random.Range(0f, 10f), random.Range(0f, 20f));
                    heading = random.Range(0f, MathF.Tau);
                }

                var vertices = k == 0 || k == batch - 1 ? 30 : 10;
                polys = Cut(engine, polys, Circle(at, 1f, vertices));
                heading += random.Range(-0.35f, 0.35f);
                var next = at + (0.3f * new Vector2(MathF.Cos(heading), MathF.Sin(heading)));
                if (next.X < 0f || next.X > 10f)
                {
                    heading = MathF.PI - heading;
                }

                if (next.Y < 0f || next.Y > 20f)
                {
                    heading = -heading;
                }

                at += 0.3f * new Vector2(MathF.Cos(heading), MathF.Sin(heading));
                strokeLeft--;
            }

            done += batch;
        }

        return polys;
    }

    private static Paths64 CutScattered(GameRandom random)
    {
        var polys = Slab();
        var engine = new Clipper64 { ReverseSolution = true };
        for (var i = 0; i < Circles; i++)
        {
            polys = Cut(engine, polys, Circle(new Vector2(random.Range(0f, 10f), random.Range(0f, 20f)), 0.5f, 30));
        }

        return polys;
    }

    private static Paths64 Cut(Clipper64 engine, Paths64 polys, Path64 circle)
    {
        engine.Clear();
        engine.AddSubject(polys);
        engine.AddClip(circle);
        var result = new Paths64();
        engine.Execute(ClipType.Difference, FillRule.EvenOdd, result);
        return result;
    }

    /// <summary>The field's circle: single-precision angles, truncated to field units.</summary>
    private static Path64 Circle(Vector2 centre, float radius, int count)
    {
        var path = new Path64(count);
        var delta = 6.2831855f / count;
        for (var j = 0; j < count; j++)
        {
            path.Add(new Point64((long)(double)((centre.X + (MathF.Cos(j * delta) * radius)) * 100000f), (long)(double)((centre.Y + (MathF.Sin(j * delta) * radius)) * 100000f)));
        }

        return path;
    }

    /// <summary>The slab as the field gives it: integer polygons in the field object's frame.</summary>
    private sealed class SlabSource : Component, INavMeshSource
    {
        public Paths64 Paths { get; set; } = new();

        public void CollectSources(NavMeshBuildSources sources) => sources.AddClippedBlockers(Paths, Transform.LocalToWorldMatrix, 100000.0);
    }
}
