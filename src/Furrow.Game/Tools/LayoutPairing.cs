using System.Numerics;

namespace Furrow.Game.Tools;

/// <summary>
/// The cheapest one-to-one pairing of two sets of places (the assignment problem, solved exactly by the
/// Hungarian method): a greedy nearest-first pairing can pair one thing with another's partner and make two
/// copies of a level look unlike each other.
/// </summary>
internal static class LayoutPairing
{
    /// <summary>
    /// The least total cost of pairing <paramref name="a"/> with <paramref name="b"/>: a pair costs its distance,
    /// at most <paramref name="cap"/>; a place left without a partner costs <paramref name="cap"/>.
    /// </summary>
    public static float Cheapest(IReadOnlyList<Vector2> a, IReadOnlyList<Vector2> b, float cap)
    {
        var n = Math.Max(a.Count, b.Count);
        if (n == 0)
        {
            return 0f;
        }
        // Square cost matrix, padded with the cost of a place without a partner.
        var cost = new double[n + 1, n + 1];
        for (var i = 0; i < n; i++)
        {
            for (var j = 0; j < n; j++)
            {
                cost[i + 1, j + 1] = i < a.Count && j < b.Count ? Math.Min(Vector2.Distance(a[i], b[j]), cap) : cap;
            }
        }
        // Potentials u, v; p[j] is the row paired with column j (0: none); rows and columns counted from 1.
        var u = new double[n + 1];
        var v = new double[n + 1];
        var p = new int[n + 1];
        var way = new int[n + 1];
        for (var i = 1; i <= n; i++)
        {
            p[0] = i;
            var j0 = 0;
            var minv = Enumerable.Repeat(double.MaxValue, n + 1).ToArray();
            var used = new bool[n + 1];
            do
            {
                used[j0] = true;
                var i0 = p[j0];
                var delta = double.MaxValue;
                var j1 = 0;
                for (var j = 1; j <= n; j++)
                {
                    if (used[j])
                    {
                        continue;
                    }
                    var cur = cost[i0, j] - u[i0] - v[j];
                    if (cur < minv[j])
                    {
                        minv[j] = cur;
                        way[j] = j0;
                    }
                    if (minv[j] < delta)
                    {
                        delta = minv[j];
                        j1 = j;
                    }
                }
                for (var j = 0; j <= n; j++)
                {
                    if (used[j])
                    {
                        u[p[j]] += delta;
                        v[j] -= delta;
                    }
                    else
                    {
                        minv[j] -= delta;
                    }
                }
                j0 = j1;
            }
            while (p[j0] != 0);
            do
            {
                var j1 = way[j0];
                p[j0] = p[j1];
                j0 = j1;
            }
            while (j0 != 0);
        }
        var total = 0.0;
        for (var j = 1; j <= n; j++)
        {
            total += cost[p[j], j];
        }
        return (float)total;
    }
}
