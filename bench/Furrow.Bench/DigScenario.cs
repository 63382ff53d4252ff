using System.Diagnostics;
using System.Numerics;
using Clipper2Lib;
using Furrow.Game.Ground;
using Furrow.Platform;
using Furrow.Platform.Geometry;
using Furrow.Platform.Timing;

namespace Furrow.Bench;

/// <summary>
/// The field while the finger digs: strokes of random walks over the 20 x 10 field, cut as the field
/// cuts them (circles 0.3 apart, 30 vertices at both ends of a frame's batch, 10 between). After 10, 100
/// and 500 circles it times, on that polygon set, the next 30-vertex circle's cut and the rebuild after
/// it (our triangulation, the flat mesh, the extrusion), and the same work done by Clipper2 alone
/// (Difference, then Clipper2's Triangulate of every outer node with its holes).
/// overhead_ratio = (cut_us_p50 + rebuild_us_p50) / bare_us_p50. triangulate_us_p50 is the field's own
/// triangulation of the cut, which reuses the triangles of every piece the circle left unchanged;
/// triangulate_uncached_us_p50 is our triangulation from scratch of the same pieces Clipper2 triangulates,
/// and triangulate_ratio = triangulate_uncached_us_p50 / clipper_triangulate_us_p50 (like for like).
/// Then the strokes over heavily dug ground (see <see cref="DigHeavyScenario"/>).
/// </summary>
public static class DigScenario
{
    private const int Warmup = 20;

    // Long enough for the tiered JIT to finish promoting the hot methods before anything is timed.
    private static readonly TimeSpan WarmupTime = TimeSpan.FromSeconds(3);
    private const int Samples = 200;
    private const int NextCircles = 40;
    private static readonly int[] Sizes = [10, 100, 500];

    public static int Run(string[] args)
    {
        // `dig heavy` runs only the strokes over heavily dug ground.
        if (args.Contains("heavy", StringComparer.Ordinal))
        {
            return DigHeavyScenario.Run() ? 1 : 0;
        }

        if (args.Contains("repair", StringComparer.Ordinal))
        {
            return DigRepairScenario.Run() ? 1 : 0;
        }

        var world = new World(seed: 1);
        var field = BenchField.Create(world);

        var walk = new Walk(new GameRandom(7), field.Height, field.Width);
        var done = 0;
        var wrongClipper = 0;
        var clipperCalls = 0;
        var failed = false;
        foreach (var size in Sizes)
        {
            while (done < size)
            {
                var batch = walk.NextBatch(Math.Min(size - done, walk.NextBatchLength()));
                field.CutCircles(batch.Centres, field.m_circleRadius, 30);
                done += batch.Centres.Length;
            }

            if (!field.RebuildAfterCut())
            {
                Console.Error.WriteLine($"dig: the rebuild failed at {size} circles");
                failed = true;
            }

            var saved = field.m_polys;
            var vertices = saved.Sum(p => p.Count);
            // The circles measured: the walk's continuation, the same for ours and the baseline.
            var probe = walk.Clone();
            var next = new Vector3[NextCircles];
            for (var k = 0; k < NextCircles; k++)
            {
                next[k] = probe.NextBatch(1).Centres[0];
            }

            if (size == Sizes[0])
            {
                WarmUp(field, saved, next);
            }

            var cut = new double[Samples];
            var rebuild = new double[Samples];
            var triangulate = new double[Samples];
            var bare = new double[Samples];
            var clipperTriangulate = new double[Samples];
            var uncached = new double[Samples];
            var triangulator = new ConstrainedTriangulator();
            long allocated = 0;
            var engine = new Clipper64 { ReverseSolution = true };
            var circle = new Path64();
            for (var s = -Warmup; s < Samples; s++)
            {
                var centre = next[(s + Warmup) % NextCircles];

                // Ours: the field's own cut and rebuild.
                field.m_polys = saved;
                var t0 = Stopwatch.GetTimestamp();
                field.CutCircles([centre], field.m_circleRadius, 30);
                var t1 = Stopwatch.GetTimestamp();
                var before = GC.GetAllocatedBytesForCurrentThread();
                var ok = field.RebuildAfterCut();
                var t2 = Stopwatch.GetTimestamp();
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                failed |= !ok;
                field.triangles.Clear();
                var t3 = Stopwatch.GetTimestamp();
                ok = field.GenerateTriangles() is not null;
                var t4 = Stopwatch.GetTimestamp();
                failed |= !ok;

                // Clipper2 alone on the same set and circle.
                Circle(circle, centre, field.m_circleRadius, 30);
                var c0 = Stopwatch.GetTimestamp();
                engine.Clear();
                engine.AddSubject(saved);
                engine.AddClip(circle);
                var tree = new PolyTree64();
                engine.Execute(ClipType.Difference, FillRule.EvenOdd, tree);
                var c1 = Stopwatch.GetTimestamp();
                var outers = new List<(PolyPath64 Node, Paths64 Paths)>();
                CollectOuters(tree, outers);
                var c2 = Stopwatch.GetTimestamp();
                var results = new List<(TriangulateResult Status, Paths64 Triangles)>(outers.Count);
                foreach (var (_, paths) in outers)
                {
                    var status = Clipper.Triangulate(paths, out var solution, true);
                    results.Add((status, solution));
                }

                var c3 = Stopwatch.GetTimestamp();

                // Ours from scratch on the very same pieces, as Clipper2 gets them.
                var u0 = Stopwatch.GetTimestamp();
                foreach (var (node, _) in outers)
                {
                    failed |= triangulator.Triangulate(node) != TriangulationStatus.Success;
                }

                var u1 = Stopwatch.GetTimestamp();
                if (s < 0)
                {
                    continue;
                }

                cut[s] = Micro(t0, t1);
                rebuild[s] = Micro(t1, t2);
                triangulate[s] = Micro(t3, t4);
                bare[s] = Micro(c0, c1) + Micro(c2, c3);
                clipperTriangulate[s] = Micro(c2, c3);
                uncached[s] = Micro(u0, u1);
                allocated += bytes;
                for (var k = 0; k < outers.Count; k++)
                {
                    clipperCalls++;
                    var (status, solution) = results[k];
                    var area = solution.Aggregate(Int128.Zero, (sum, t) => sum + Int128.Abs(PolygonArea.DoubledSigned(t)));
                    if (status != TriangulateResult.success || area != PolygonArea.DoubledRegion(outers[k].Node))
                    {
                        wrongClipper++;
                    }
                }
            }

            field.m_polys = saved;
            var cutP50 = Stats.Percentile(cut, 50);
            var rebuildP50 = Stats.Percentile(rebuild, 50);
            var bareP50 = Stats.Percentile(bare, 50);
            var triangulateP50 = Stats.Percentile(triangulate, 50);
            var clipperP50 = Stats.Percentile(clipperTriangulate, 50);
            var uncachedP50 = Stats.Percentile(uncached, 50);
            Console.WriteLine(
                $"dig circles={size} vertices={vertices} cut_us_p50={cutP50:F1} rebuild_us_p50={rebuildP50:F1} " +
                $"rebuild_us_p95={Stats.Percentile(rebuild, 95):F1} triangulate_us_p50={triangulateP50:F1} triangulate_uncached_us_p50={uncachedP50:F1} " +
                $"clipper_triangulate_us_p50={clipperP50:F1} bare_us_p50={bareP50:F1} " +
                $"overhead_ratio={(cutP50 + rebuildP50) / bareP50:F3} triangulate_ratio={uncachedP50 / clipperP50:F3} " +
                $"triangles={field.triangles.Count} alloc_bytes_per_rebuild={allocated / Samples}");
        }

        Console.WriteLine($"dig clipper_triangulate_calls={clipperCalls} clipper_wrong={wrongClipper}");
        failed |= DigHeavyScenario.Run();
        return failed ? 1 : 0;
    }

    /// <summary>The measured work, untimed, again and again on the first polygon set.</summary>
    private static void WarmUp(GrassField field, Paths64 saved, Vector3[] next)
    {
        var engine = new Clipper64 { ReverseSolution = true };
        var circle = new Path64();
        var triangulator = new ConstrainedTriangulator();
        var start = Stopwatch.GetTimestamp();
        for (var k = 0; Stopwatch.GetElapsedTime(start) < WarmupTime; k++)
        {
            var centre = next[k % next.Length];
            field.m_polys = saved;
            field.CutCircles([centre], field.m_circleRadius, 30);
            field.RebuildAfterCut();
            field.triangles.Clear();
            field.GenerateTriangles();
            Circle(circle, centre, field.m_circleRadius, 30);
            engine.Clear();
            engine.AddSubject(saved);
            engine.AddClip(circle);
            var tree = new PolyTree64();
            engine.Execute(ClipType.Difference, FillRule.EvenOdd, tree);
            var outers = new List<(PolyPath64 Node, Paths64 Paths)>();
            CollectOuters(tree, outers);
            foreach (var (node, paths) in outers)
            {
                Clipper.Triangulate(paths, out _, true);
                triangulator.Triangulate(node);
            }
        }

        field.m_polys = saved;
    }

    private static double Micro(long from, long to) => Stopwatch.GetElapsedTime(from, to).TotalMicroseconds;

    /// <summary>The field's circle: single-precision angles and truncation, in field units.</summary>
    private static void Circle(Path64 into, Vector3 centre, float radius, int count)
    {
        into.Clear();
        var delta = 6.2831855f / count;
        for (var j = 0; j < count; j++)
        {
            into.Add(GrassField.Convert(centre.X + (MathF.Cos(j * delta) * radius), centre.Z + (MathF.Sin(j * delta) * radius)));
        }
    }

    private static void CollectOuters(PolyPath64 node, List<(PolyPath64, Paths64)> into)
    {
        for (var i = 0; i < node.Count; i++)
        {
            var child = node[i];
            if (!child.IsHole && child.Polygon is not null)
            {
                var paths = new Paths64 { child.Polygon };
                for (var h = 0; h < child.Count; h++)
                {
                    if (child[h].Polygon is { } hole)
                    {
                        paths.Add(hole);
                    }
                }

                into.Add((child, paths));
            }

            CollectOuters(child, into);
        }
    }

    /// <summary>
    /// A finger wandering over the field in field-local coordinates: strokes of 3 to 40 steps of 0.3 whose
    /// heading turns a little each step, bouncing off the borders, cut in frame batches of 1 to 4 circles.
    /// </summary>
    private sealed class Walk
    {
        private readonly GameRandom _random;
        private readonly float _height;
        private readonly float _width;
        private Vector3 _at;
        private float _heading;
        private int _strokeLeft;

        public Walk(GameRandom random, float height, float width)
        {
            _random = random;
            _height = height;
            _width = width;
        }

        public Walk Clone()
        {
            var seed = (int)_random.NextUInt();
            return new Walk(new GameRandom(seed), _height, _width) { _at = _at, _heading = _heading, _strokeLeft = _strokeLeft };
        }

        public int NextBatchLength() => _random.Range(1, 5);

        public (Vector3[] Centres, int Count) NextBatch(int length)
        {
            var centres = new Vector3[length];
            for (var k = 0; k < length; k++)
            {
                if (_strokeLeft == 0)
                {
                    _strokeLeft = _random.Range(3, 41);
                    _at = new Vector3(_random.Range(0f, _height), 0f, _random.Range(0f, _width));
                    _heading = _random.Range(0f, MathF.Tau);
                }

                centres[k] = _at;
                _heading += _random.Range(-0.35f, 0.35f);
                var next = _at + (0.3f * new Vector3(MathF.Cos(_heading), 0f, MathF.Sin(_heading)));
                if (next.X < 0f || next.X > _height)
                {
                    _heading = MathF.PI - _heading;
                }

                if (next.Z < 0f || next.Z > _width)
                {
                    _heading = -_heading;
                }

                _at += 0.3f * new Vector3(MathF.Cos(_heading), 0f, MathF.Sin(_heading));
                _strokeLeft--;
            }

            return (centres, length);
        }
    }
}
