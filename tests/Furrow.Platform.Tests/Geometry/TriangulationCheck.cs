/*
 * Verify copies the triangulator's points and index triples, checks each triangle and the area
 * sum, then hands the triangle list to three further checks. Their order matters:
 * VerifyContourEdges returns the contour pieces it found, and VerifyDelaunay needs them to know
 * which edges are exempt. Points are matched by value, so contour coordinates must equal the
 * triangulator's points exactly. A broken rule fails an xunit assertion; nothing is returned to
 * the caller.
 */
using System.Numerics;
using Clipper2Lib;
using Furrow.Platform.Geometry;

namespace Furrow.Platform.Tests.Geometry;

/// <summary>
/// Checks a triangulation against its contours with exact integer arithmetic: positive area and
/// counter-clockwise triangles, total area, contour edges kept, no triangle outside the region, and
/// the constrained Delaunay property.
/// </summary>
internal static class TriangulationCheck
{
    /// <summary>
    /// Areas are doubled so that they stay whole: the triangle (0,0) (1,0) (0,1) counts as 1, not
    /// one half. The caller must pass the region's area on the same scale, with holes taken off.
    /// </summary>
    public static void Verify(ConstrainedTriangulator triangulator, IReadOnlyList<Path64> contours, Int128 expectedDoubledArea)
    {
        var points = triangulator.Points.ToArray();
        var indices = triangulator.Indices.ToArray();
        Assert.Equal(0, indices.Length % 3);

        var triangles = new List<(Point64 A, Point64 B, Point64 C)>();
        Int128 area = 0;
        for (var k = 0; k < indices.Length; k += 3)
        {
            foreach (var i in indices.AsSpan(k, 3))
            {
                Assert.InRange(i, 0, points.Length - 1);
            }

            var t = (points[indices[k]], points[indices[k + 1]], points[indices[k + 2]]);
            var doubled = Cross(t.Item1, t.Item2, t.Item3);
            Assert.True(doubled > 0, $"Triangle {k / 3} {Show(t)} is not counter-clockwise with positive area.");
            area += doubled;
            triangles.Add(t);
        }

        Assert.Equal(expectedDoubledArea, area);

        var constraints = VerifyContourEdges(triangles, contours);
        // The area sum alone would let a triangle outside the region make up for a gap inside it,
        // so position is tested as well.
        VerifyCentroidsInside(triangles, contours);
        VerifyDelaunay(triangles, constraints);
    }

    /// <summary>Each contour edge must be a chain of triangle edges along it; returns those pieces.</summary>
    private static HashSet<(Point64, Point64)> VerifyContourEdges(List<(Point64 A, Point64 B, Point64 C)> triangles, IReadOnlyList<Path64> contours)
    {
        var neighbours = new Dictionary<Point64, HashSet<Point64>>();
        foreach (var (a, b, c) in triangles)
        {
            AddNeighbours(neighbours, a, b);
            AddNeighbours(neighbours, b, c);
            AddNeighbours(neighbours, c, a);
        }

        var pieces = new HashSet<(Point64, Point64)>();
        foreach (var contour in contours)
        {
            for (var i = 0; i < contour.Count; i++)
            {
                var p = contour[i];
                var q = contour[(i + 1) % contour.Count];
                if (p == q)
                {
                    continue;
                }

                var cur = p;
                // Triangulation points may split a contour edge, so it is walked piece by piece.
                // From (0,0) to (10,0) with a vertex at (4,0), the first step accepts (4,0), as 40
                // > 0 and 60 >= 0, and the second reaches (10,0). A neighbour at (12,0) gives -20
                // in the last test and is refused. Each step moves strictly forward, so the walk
                // ends.
                while (cur != q)
                {
                    Assert.True(neighbours.TryGetValue(cur, out var around), $"Contour vertex {cur} is in no triangle.");
                    Point64? next = null;
                    foreach (var w in around)
                    {
                        // The next piece runs along p-q, forward, and not past q.
                        if (Cross(p, q, w) == 0 && Dot(p, q, w, cur) > 0 && Dot(p, q, q, w) >= 0)
                        {
                            next = w;
                            break;
                        }
                    }

                    Assert.True(next.HasValue, $"Contour edge {p}-{q} is not a triangle edge at {cur}.");
                    pieces.Add(Key(cur, next.Value));
                    cur = next.Value;
                }
            }
        }

        return pieces;
    }

    /// <summary>Every centroid must be strictly inside the region (even-odd over all contours).</summary>
    private static void VerifyCentroidsInside(List<(Point64 A, Point64 B, Point64 C)> triangles, IReadOnlyList<Path64> contours)
    {
        foreach (var (a, b, c) in triangles)
        {
            // Three times the centroid, against contours scaled by three, stays in integers.
            var gx = a.X + b.X + c.X;
            var gy = a.Y + b.Y + c.Y;
            var crossings = 0;
            foreach (var contour in contours)
            {
                for (var i = 0; i < contour.Count; i++)
                {
                    var p = contour[i];
                    var q = contour[(i + 1) % contour.Count];
                    long px = 3 * p.X, py = 3 * p.Y, qx = 3 * q.X, qy = 3 * q.Y;
                    // Positive when the centroid is to the left of p-q, zero when it is on the
                    // line through them.
                    var side = ((qx - px) * (gy - py)) - ((qy - py) * (gx - px));
                    var onSegment = side == 0 && Math.Min(px, qx) <= gx && gx <= Math.Max(px, qx)
                        && Math.Min(py, qy) <= gy && gy <= Math.Max(py, qy);
                    // A centroid is strictly inside its own triangle, so it can touch a contour
                    // only if that contour cuts through the triangle.
                    Assert.False(onSegment, $"The centroid of {Show((a, b, c))} lies on a contour.");
                    // Counts edges crossed by a ray towards +x. An end level with the ray counts
                    // as below it, so a ray through a vertex is not counted twice. For p (3,0), q
                    // (3,3) and centroid (1,1), side is 6 and the edge goes up, so it lies to the
                    // right and counts.
                    if ((py > gy) != (qy > gy) && (side > 0) == (qy > py))
                    {
                        crossings++;
                    }
                }
            }

            // A point in a hole crosses the hole's contour as well as the outer one, which makes
            // the count even.
            Assert.True(crossings % 2 == 1, $"Triangle {Show((a, b, c))} lies outside the region or in a hole.");
        }
    }

    /// <summary>No unconstrained edge may have the far vertex strictly inside the triangle's circumcircle.</summary>
    private static void VerifyDelaunay(List<(Point64 A, Point64 B, Point64 C)> triangles, HashSet<(Point64, Point64)> constraints)
    {
        // Maps a directed edge to the third vertex of its triangle. Counter-clockwise neighbours
        // run their shared edge in opposite directions, so looking up (v, u) finds the triangle
        // across (u, v).
        var opposite = new Dictionary<(Point64, Point64), Point64>();
        foreach (var (a, b, c) in triangles)
        {
            opposite[(a, b)] = c;
            opposite[(b, c)] = a;
            opposite[(c, a)] = b;
        }

        foreach (var ((u, v), r) in opposite)
        {
            // Contour pieces are forced to stay and outer edges have no triangle across them, so
            // neither can be flipped.
            if (constraints.Contains(Key(u, v)) || !opposite.TryGetValue((v, u), out var s))
            {
                continue;
            }

            // Zero is allowed: with four points on one circle, such as a square's corners, either
            // diagonal is Delaunay.
            Assert.True(InCircle(u, v, r, s) <= 0, $"Edge {u}-{v} is not locally Delaunay.");
        }
    }

    /// <summary>
    /// Twice the signed area of a, b, c: positive for a counter-clockwise turn, zero when they are
    /// in line. The factors are widened before multiplying so that the product fits.
    /// </summary>
    public static Int128 Cross(Point64 a, Point64 b, Point64 c)
        => ((Int128)(b.X - a.X) * (c.Y - a.Y)) - ((Int128)(b.Y - a.Y) * (c.X - a.X));

    /// <summary>
    /// Dot product of b - a with c - d; note that the second vector runs from d to c.
    /// </summary>
    private static Int128 Dot(Point64 a, Point64 b, Point64 c, Point64 d)
        => ((Int128)(b.X - a.X) * (c.X - d.X)) + ((Int128)(b.Y - a.Y) * (c.Y - d.Y));

    /// <summary>
    /// Positive when d is strictly inside the circle through counter-clockwise a, b, c; a clockwise
    /// triangle would flip the sign. For (0,0) (2,0) (0,2) and d (1,1) the determinant is 8. Its
    /// terms are of fourth degree in the coordinates, hence BigInteger.
    /// </summary>
    private static int InCircle(Point64 a, Point64 b, Point64 c, Point64 d)
    {
        BigInteger adx = a.X - d.X, ady = a.Y - d.Y, bdx = b.X - d.X, bdy = b.Y - d.Y, cdx = c.X - d.X, cdy = c.Y - d.Y;
        var det = (((adx * adx) + (ady * ady)) * ((bdx * cdy) - (bdy * cdx)))
            - (((bdx * bdx) + (bdy * bdy)) * ((adx * cdy) - (ady * cdx)))
            + (((cdx * cdx) + (cdy * cdy)) * ((adx * bdy) - (ady * bdx)));
        return det.Sign;
    }

    /// <summary>
    /// Links both ways, since a contour may run along an edge in either direction.
    /// </summary>
    private static void AddNeighbours(Dictionary<Point64, HashSet<Point64>> neighbours, Point64 a, Point64 b)
    {
        if (!neighbours.TryGetValue(a, out var set))
        {
            neighbours[a] = set = [];
        }

        set.Add(b);
        if (!neighbours.TryGetValue(b, out set))
        {
            neighbours[b] = set = [];
        }

        set.Add(a);
    }

    /// <summary>
    /// Puts the end with the smaller X first, then the smaller Y, so that an edge has one key
    /// whichever way it is walked.
    /// </summary>
    private static (Point64, Point64) Key(Point64 a, Point64 b)
        => a.X < b.X || (a.X == b.X && a.Y < b.Y) ? (a, b) : (b, a);

    private static string Show((Point64 A, Point64 B, Point64 C) t) => $"({t.A}) ({t.B}) ({t.C})";
}
