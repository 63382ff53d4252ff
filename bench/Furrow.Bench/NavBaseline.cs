using System.Diagnostics;
using Clipper2Lib;
using Furrow.Platform.Navigation;

namespace Furrow.Bench;

/// <summary>
/// The yardstick of a navigation rebuild on this machine: Clipper2's bare triangulation of the very
/// walkable pieces the surface's last build triangulated, timed in the same run. rebuild_ratio =
/// rebuild_us_p50 / clipper_triangulate_us_p50 (the full rebuild, erosion and adjacency included; goal 1.5).
/// </summary>
public static class NavBaseline
{
    private const int Samples = 100;
    private static readonly TimeSpan WarmupTime = TimeSpan.FromSeconds(1);

    public static void Print(string label, NavMeshSurface surface, double rebuildP50)
    {
        var pieces = new List<Paths64>();
        surface.WalkablePieces = pieces;
        surface.BuildNavMesh();
        surface.WalkablePieces = null;

        var failed = false;
        var start = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(start) < WarmupTime)
        {
            failed |= !TriangulateAll(pieces);
        }

        var clipper = new double[Samples];
        for (var s = 0; s < Samples; s++)
        {
            var t0 = Stopwatch.GetTimestamp();
            failed |= !TriangulateAll(pieces);
            clipper[s] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }

        var clipperP50 = Stats.Percentile(clipper, 50);
        Console.WriteLine(
            $"nav baseline {label} pieces={pieces.Count} vertices={pieces.Sum(p => p.Sum(c => c.Count))} " +
            $"rebuild_us_p50={rebuildP50:F1} clipper_triangulate_us_p50={clipperP50:F1} rebuild_ratio={rebuildP50 / clipperP50:F3} clipper_failed={failed}");
    }

    private static bool TriangulateAll(List<Paths64> pieces)
    {
        var ok = true;
        foreach (var piece in pieces)
        {
            ok &= Clipper.Triangulate(piece, out _, true) == TriangulateResult.success;
        }

        return ok;
    }
}
