using System.Runtime.InteropServices;
using Clipper2Lib;

namespace Furrow.Platform.Geometry;

/// <summary>
/// Exact areas of integer contours, doubled so that they stay integers. Exact for coordinates
/// within +/-2^48 (the field's scale uses about 2^21).
/// </summary>
public static class PolygonArea
{
    /// <summary>Twice the signed area: positive for a counter-clockwise contour (X right, Y up).</summary>
    public static Int128 DoubledSigned(ReadOnlySpan<Point64> contour)
    {
        Int128 sum = 0;
        if (contour.Length < 3)
        {
            return sum;
        }

        var previous = contour[^1];
        foreach (var p in contour)
        {
            sum += ((Int128)previous.X * p.Y) - ((Int128)p.X * previous.Y);
            previous = p;
        }

        return sum;
    }

    /// <inheritdoc cref="DoubledSigned(ReadOnlySpan{Point64})"/>
    public static Int128 DoubledSigned(List<Point64> contour)
    {
        ArgumentNullException.ThrowIfNull(contour);
        return DoubledSigned(CollectionsMarshal.AsSpan(contour));
    }

    /// <summary>
    /// Twice the area of an outer node of a polygon tree less its direct holes: the region that
    /// <see cref="ConstrainedTriangulator.Triangulate(PolyPath64)"/> covers. Islands inside the holes
    /// are outer nodes of their own and are not counted here.
    /// </summary>
    /// <exception cref="ArgumentException">The node is a hole or has no contour.</exception>
    public static Int128 DoubledRegion(PolyPath64 outer)
    {
        ArgumentNullException.ThrowIfNull(outer);
        if (outer.IsHole || outer.Polygon is null)
        {
            throw new ArgumentException("Pass an outer node of the tree (not a hole, not the root).", nameof(outer));
        }

        var area = Int128.Abs(DoubledSigned(outer.Polygon));
        for (var i = 0; i < outer.Count; i++)
        {
            var hole = outer[i].Polygon;
            if (hole is not null)
            {
                area -= Int128.Abs(DoubledSigned(hole));
            }
        }

        return area;
    }
}
