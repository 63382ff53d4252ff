using Clipper2Lib;
using Furrow.Game.Ground;
using Furrow.Platform.Geometry;

namespace Furrow.Game.Tests.Ground;

/// <summary>Exact measures of a field's polygon set and of its triangles (field units, doubled areas).</summary>
internal static class FieldRegion
{
    /// <summary>Twice the even-odd area of the polygon tree: every outer node less its direct holes.</summary>
    public static Int128 DoubledArea(PolyPath64 tree)
    {
        Int128 sum = 0;
        foreach (var outer in OuterNodes(tree))
        {
            sum += PolygonArea.DoubledRegion(outer);
        }

        return sum;
    }

    /// <summary>
    /// Twice the even-odd area of the clipper's output contours: outer contours run one way and holes the
    /// other, so the signed areas add up to the region's (up to the common sign).
    /// </summary>
    public static Int128 DoubledEvenOddArea(IReadOnlyList<Path64> contours)
    {
        Int128 sum = 0;
        foreach (var contour in contours)
        {
            sum += PolygonArea.DoubledSigned(contour);
        }

        return Int128.Abs(sum);
    }

    public static Int128 DoubledArea(IEnumerable<FieldTriangle> triangles)
    {
        Int128 sum = 0;
        foreach (var t in triangles)
        {
            sum += t.DoubledArea;
        }

        return sum;
    }

    public static List<PolyPath64> OuterNodes(PolyPath64 tree)
    {
        var result = new List<PolyPath64>();
        Collect(tree, result, wantHoles: false);
        return result;
    }

    public static List<PolyPath64> HoleNodes(PolyPath64 tree)
    {
        var result = new List<PolyPath64>();
        Collect(tree, result, wantHoles: true);
        return result;
    }

    /// <summary>
    /// Whether the triangle's centroid lies strictly inside the even-odd region of <paramref name="contours"/>
    /// (not on any contour). Exact: the centroid times three against contours scaled by three.
    /// </summary>
    public static bool CentroidInside(FieldTriangle t, IReadOnlyList<Path64> contours)
    {
        var gx = t.P0.X + t.P1.X + t.P2.X;
        var gy = t.P0.Y + t.P1.Y + t.P2.Y;
        var crossings = 0;
        foreach (var contour in contours)
        {
            var c = Crossings(contour, gx, gy, 3);
            if (c < 0)
            {
                return false;
            }

            crossings += c;
        }

        return crossings % 2 == 1;
    }

    /// <summary>Whether the field point lies strictly inside the even-odd region of <paramref name="contours"/>.</summary>
    public static bool Contains(IReadOnlyList<Path64> contours, Point64 point)
    {
        var crossings = 0;
        foreach (var contour in contours)
        {
            var c = Crossings(contour, point.X, point.Y, 1);
            if (c < 0)
            {
                return false;
            }

            crossings += c;
        }

        return crossings % 2 == 1;
    }

    /// <summary>
    /// Crossings of a ray from (gx, gy) towards +x with the contour scaled by <paramref name="scale"/>;
    /// −1 when the point lies on the contour.
    /// </summary>
    private static int Crossings(Path64 contour, long gx, long gy, long scale)
    {
        var crossings = 0;
        for (var i = 0; i < contour.Count; i++)
        {
            var p = contour[i];
            var q = contour[(i + 1) % contour.Count];
            Int128 px = scale * p.X, py = scale * p.Y, qx = scale * q.X, qy = scale * q.Y;
            var side = ((qx - px) * (gy - py)) - ((qy - py) * (gx - px));
            if (side == 0 && Int128.Min(px, qx) <= gx && gx <= Int128.Max(px, qx) && Int128.Min(py, qy) <= gy && gy <= Int128.Max(py, qy))
            {
                return -1;
            }

            if ((py > gy) != (qy > gy) && (side > 0) == (qy > py))
            {
                crossings++;
            }
        }

        return crossings;
    }

    private static void Collect(PolyPath64 node, List<PolyPath64> into, bool wantHoles)
    {
        for (var i = 0; i < node.Count; i++)
        {
            if (node[i].IsHole == wantHoles)
            {
                into.Add(node[i]);
            }

            Collect(node[i], into, wantHoles);
        }
    }
}
