using System.Diagnostics;
using Clipper2Lib;
using Furrow.Platform.Geometry;

namespace Furrow.Bench;

/// <summary>
/// The field's per-frame triangulation at its busiest: the 20 x 10 slab (field units, scale 100000)
/// with 104 round holes of 30-45 vertices cut by Clipper2 (about 3,900 vertices), triangulated by
/// our <see cref="ConstrainedTriangulator"/> and, as the baseline, by Clipper2's own
/// <c>Clipper.Triangulate</c> on the same paths. ratio = ours_ms_p50 / clipper_ms_p50 (below 1: ours is faster).
/// Both results are checked against the region's exact area.
/// </summary>
public static class TriangulationScenario
{
    private const int Columns = 13;
    private const int Rows = 8;
    // By time, not by count: a method is moved to optimised code only some 100 ms after it was first called
    // often, so a few dozen calls (under 50 ms) would leave part of the timed calls in unoptimised code.
    private static readonly TimeSpan WarmupTime = TimeSpan.FromSeconds(1);
    private const int Iterations = 200;

    public static int Run(string[] args)
    {
        var outer = BuildField();
        var holes = outer.Count;
        var paths = new Paths64 { outer.Polygon! };
        for (var i = 0; i < holes; i++)
        {
            paths.Add(outer[i].Polygon!);
        }

        var vertices = paths.Sum(p => p.Count);
        var expectedArea = PolygonArea.DoubledRegion(outer);

        var triangulator = new ConstrainedTriangulator();
        var oursStatus = TriangulationStatus.Success;
        var warm = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(warm) < WarmupTime)
        {
            oursStatus = triangulator.Triangulate(outer);
        }

        var ours = new double[Iterations];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Iterations; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            oursStatus = triangulator.Triangulate(outer);
            ours[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }

        var oursAllocated = (GC.GetAllocatedBytesForCurrentThread() - before) / Iterations;
        var oursAreaOk = oursStatus == TriangulationStatus.Success && AreaOf(triangulator) == expectedArea;

        var clipperStatus = TriangulateResult.success;
        Paths64 solution = [];
        warm = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(warm) < WarmupTime)
        {
            clipperStatus = Clipper.Triangulate(paths, out solution, true);
        }

        var clipper = new double[Iterations];
        for (var i = 0; i < Iterations; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            clipperStatus = Clipper.Triangulate(paths, out solution, true);
            clipper[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }

        var clipperArea = solution.Aggregate(Int128.Zero, (sum, t) => sum + Int128.Abs(PolygonArea.DoubledSigned(t)));
        var oursP50 = Stats.Percentile(ours, 50);
        var clipperP50 = Stats.Percentile(clipper, 50);
        Console.WriteLine(
            $"triangulate vertices={vertices} holes={holes} ours_ms_p50={oursP50:F3} ours_ms_p95={Stats.Percentile(ours, 95):F3} " +
            $"clipper_ms_p50={clipperP50:F3} clipper_ms_p95={Stats.Percentile(clipper, 95):F3} ratio={oursP50 / clipperP50:F3} " +
            $"ours_triangles={triangulator.TriangleCount} ours_area_ok={oursAreaOk} ours_alloc_bytes={oursAllocated} " +
            $"clipper_status={clipperStatus} clipper_triangles={solution.Count} clipper_area_ok={clipperArea == expectedArea}");
        return oursAreaOk ? 0 : 1;
    }

    /// <summary>The slab minus a 13 x 8 grid of circles, cut as the field cuts (even-odd Difference).</summary>
    private static PolyPath64 BuildField()
    {
        const double scale = 100000;
        var slab = new Path64 { new(0, 0), new(10 * scale, 0), new(10 * scale, 20 * scale), new(0, 20 * scale) };
        var circles = new Paths64();
        for (var row = 0; row < Rows; row++)
        {
            for (var column = 0; column < Columns; column++)
            {
                // Vertex counts cycle through 30 to 45 in grid order: row 0, column 12 gives 42,
                // and row 1, column 3 has index 16 and starts again at 30.
                var count = 30 + (((row * Columns) + column) % 16);
                var cx = (row + 0.5) * 10.0 / Rows;
                var cz = (column + 0.5) * 20.0 / Columns;
                var circle = new Path64(count);
                for (var j = 0; j < count; j++)
                {
                    var angle = 2 * Math.PI * j / count;
                    circle.Add(new Point64((cx + (0.45 * Math.Cos(angle))) * scale, (cz + (0.45 * Math.Sin(angle))) * scale));
                }

                circles.Add(circle);
            }
        }

        var clipperEngine = new Clipper64 { ReverseSolution = true };
        clipperEngine.AddSubject(slab);
        clipperEngine.AddClip(circles);
        var tree = new PolyTree64();
        clipperEngine.Execute(ClipType.Difference, FillRule.EvenOdd, tree);
        // The circles lie strictly inside the slab, so the cut must leave one piece; any other
        // count means the grid constants no longer fit.
        if (tree.Count != 1)
        {
            throw new InvalidOperationException($"Expected one outer contour, got {tree.Count}.");
        }

        return tree[0];
    }

    /// <summary>
    /// Sums the doubled signed area of each index triple. There is no Abs here, so a triangle wound
    /// the other way is subtracted and makes the area check fail.
    /// </summary>
    private static Int128 AreaOf(ConstrainedTriangulator triangulator)
    {
        var points = triangulator.Points;
        var indices = triangulator.Indices;
        Int128 sum = 0;
        for (var k = 0; k < indices.Length; k += 3)
        {
            Point64 a = points[indices[k]], b = points[indices[k + 1]], c = points[indices[k + 2]];
            // The cast comes before the multiplication, so the products are formed in 128 bits.
            sum += ((Int128)(b.X - a.X) * (c.Y - a.Y)) - ((Int128)(b.Y - a.Y) * (c.X - a.X));
        }

        return sum;
    }
}
