/*
 * Feeds 300 seeded random layouts, each an outer contour with holes, to a ConstrainedTriangulator
 * and checks the triangles that come back. Build turns a seed's random numbers into contours whose
 * holes may touch each other or the outer contour at single points, but never overlap or share a
 * segment. The test then compares areas, walks every contour edge in AssertEdgesKept and checks
 * each triangle with CentroidInside. The area and edge checks use whole numbers through Cross and
 * Dot, so they need no tolerance. A seed fixes its layout, and each failure message carries it.
 */
using Clipper2Lib;
using Furrow.Platform.Geometry;
using Furrow.Platform.Timing;

namespace Furrow.Game.Tests.Ground;

/// <summary>
/// The field's triangulation alone, on random polygons with holes laid out on a grid of blocks so that
/// contacts are frequent: diamonds whose corners sit in the middle of the outer contour's vertical and
/// horizontal edges or of a neighbour's edge (T-junctions), diamonds touching corner to corner, and
/// collinear runs on every rectangle side.
/// </summary>
public sealed class TriangulationPropertyTests
{
    /// <summary>
    /// Build casts a random number straight to this type, so the members must keep the values 0 to
    /// 4 without gaps. A new shape needs a wider draw there and a case in the switch.
    /// </summary>
    private enum Shape
    {
        None,
        Diamond,
        Inset,
        Wide,
        Tall,
    }

    [Fact]
    public void Random_polygons_with_touching_holes_are_covered_exactly_with_every_edge_kept_and_holes_empty()
    {
        // One instance serves every seed, so Clear must run before the next layout's contours go
        // in. This puts reuse after an earlier result under test as well.
        var triangulator = new ConstrainedTriangulator();
        for (var seed = 1; seed <= 300; seed++)
        {
            var random = new GameRandom(seed);
            var (outer, holes) = Build(random);
            triangulator.Clear();
            triangulator.AddContour(outer);
            foreach (var hole in holes)
            {
                triangulator.AddContour(hole);
            }

            var status = triangulator.Triangulate();
            Assert.True(status == TriangulationStatus.Success, $"seed {seed}: {status}");

            var triangles = new List<(Point64 A, Point64 B, Point64 C)>();
            var points = triangulator.Points;
            var indices = triangulator.Indices;
            // Indices come in threes, each pointing into Points. They are resolved to coordinates
            // here so that the checks below compare positions.
            for (var k = 0; k < indices.Length; k += 3)
            {
                triangles.Add((points[indices[k]], points[indices[k + 1]], points[indices[k + 2]]));
            }

            var contours = new List<Path64> { outer };
            contours.AddRange(holes);
            // Areas are kept doubled so that they stay whole. Abs removes the winding, which Build
            // picks at random, and the holes can simply be subtracted because they do not overlap.
            // With u = 25 and one block holding a diamond, the outer square gives 20000, the
            // diamond 10000, and 10000 is expected.
            var expected = Int128.Abs(PolygonArea.DoubledSigned(outer));
            foreach (var hole in holes)
            {
                expected -= Int128.Abs(PolygonArea.DoubledSigned(hole));
            }

            Int128 area = 0;
            foreach (var (a, b, c) in triangles)
            {
                // Zero means three corners on one line, so the strict comparison refuses flat
                // triangles as well as clockwise ones. With every term positive, no triangle can
                // cancel another in the sum.
                var doubled = Cross(a, b, c);
                Assert.True(doubled > 0, $"seed {seed}: triangle ({a}) ({b}) ({c}) is not counter-clockwise");
                area += doubled;
            }

            Assert.True(expected == area, $"seed {seed}: area {area}, expected {expected}");
            AssertEdgesKept(seed, triangles, contours);
            foreach (var (a, b, c) in triangles)
            {
                // The total area alone could still match if a triangle over a hole made up for a
                // gap elsewhere, so each triangle is also tied to the filled region.
                Assert.True(
                    Furrow.Game.Tests.Ground.FieldRegion.CentroidInside(new Furrow.Game.Ground.FieldTriangle(a, b, c), contours),
                    $"seed {seed}: triangle ({a}) ({b}) ({c}) lies in a hole or outside");
            }
        }
    }

    /// <summary>An outer rectangle of blocks × blocks, with a shape per block.</summary>
    private static (Path64 Outer, List<Path64> Holes) Build(GameRandom random)
    {
        var columns = random.Range(1, 7);
        var rows = random.Range(1, 7);
        // A quarter of a block's side. Until origin is added, every point below lies on a whole
        // multiple of it, so corners and middles meet exactly, without rounding.
        long u = random.Range(1, 40) * 25;
        var origin = new Point64(random.Range(-50000, 50000), random.Range(-50000, 50000));
        var shapes = new Shape[columns, rows];
        for (var c = 0; c < columns; c++)
        {
            for (var r = 0; r < rows; r++)
            {
                // Blocks are filled by column, then by row, so only the neighbours at c - 1 and r
                // - 1 are final here and the checks look back only. Diamond and Inset are valid
                // replacements anywhere, since they meet their neighbours at single points or not
                // at all.
                var shape = (Shape)random.Range(0, 5);
                // A wide rectangle reaches both side walls of its block: never against the outer's sides or
                // another wide one (shared segments); the same for tall ones upwards.
                if (shape == Shape.Wide && (c == 0 || c == columns - 1 || (c > 0 && shapes[c - 1, r] == Shape.Wide)))
                {
                    shape = Shape.Diamond;
                }

                if (shape == Shape.Tall && (r == 0 || r == rows - 1 || (r > 0 && shapes[c, r - 1] == Shape.Tall)))
                {
                    shape = Shape.Inset;
                }

                shapes[c, r] = shape;
            }
        }

        var outer = new Path64();
        // Corners plus every block boundary and, at random, the blocks' middles: collinear runs.
        var w = 4 * u * columns;
        var h = 4 * u * rows;
        // Twice as many steps as blocks puts the inner points 2u apart, on block middles and
        // boundaries alike, and AddSide may drop either. Where a middle is dropped, a diamond's
        // corner lands inside an edge; where it is kept, the corner meets a vertex.
        AddSide(outer, random, new Point64(0, 0), new Point64(w, 0), columns * 2);
        AddSide(outer, random, new Point64(w, 0), new Point64(w, h), rows * 2);
        AddSide(outer, random, new Point64(w, h), new Point64(0, h), columns * 2);
        AddSide(outer, random, new Point64(0, h), new Point64(0, 0), rows * 2);

        var holes = new List<Path64>();
        for (var c = 0; c < columns; c++)
        {
            for (var r = 0; r < rows; r++)
            {
                long x0 = 4 * u * c, y0 = 4 * u * r;
                var hole = new Path64();
                switch (shapes[c, r])
                {
                    case Shape.Diamond:
                        // The corners are the middles of the block's four sides, so diamonds in
                        // adjacent blocks share exactly one point. For u = 25 in the first block
                        // they are (50, 0), (100, 50), (50, 100) and (0, 50).
                        hole.AddRange([new(x0 + (2 * u), y0), new(x0 + (4 * u), y0 + (2 * u)), new(x0 + (2 * u), y0 + (4 * u)), new(x0, y0 + (2 * u))]);
                        break;
                    case Shape.Inset:
                        AddRectangle(hole, random, x0 + u, y0 + u, x0 + (3 * u), y0 + (3 * u));
                        break;
                    case Shape.Wide:
                        AddRectangle(hole, random, x0, y0 + u, x0 + (4 * u), y0 + (3 * u));
                        break;
                    case Shape.Tall:
                        AddRectangle(hole, random, x0 + u, y0, x0 + (3 * u), y0 + (4 * u));
                        break;
                    default:
                        // Goes on with the row loop, so an empty block adds no contour; a break
                        // would add a path without points.
                        continue;
                }

                holes.Add(hole);
            }
        }

        // The list holds the same path objects that are returned, so the changes below reach the
        // caller.
        var all = new List<Path64> { outer };
        all.AddRange(holes);
        foreach (var path in all)
        {
            for (var i = 0; i < path.Count; i++)
            {
                path[i] = new Point64(path[i].X + origin.X, path[i].Y + origin.Y);
            }

            // Any orientation and any starting vertex.
            if (random.Range(0, 2) == 0)
            {
                path.Reverse();
            }

            var shift = random.Range(0, path.Count);
            // ToList must copy the points before Clear: Skip and Take are lazy and would otherwise
            // read the emptied path.
            var rotated = path.Skip(shift).Concat(path.Take(shift)).ToList();
            path.Clear();
            path.AddRange(rotated);
        }

        return (outer, holes);
    }

    /// <summary>From <paramref name="a"/> towards <paramref name="b"/> (excluded), with each of the <paramref name="steps"/> inner points kept at random.</summary>
    private static void AddSide(Path64 path, GameRandom random, Point64 a, Point64 b, int steps)
    {
        // The end corner is left to the next side, so four calls in a ring give each corner once.
        path.Add(a);
        for (var s = 1; s < steps; s++)
        {
            if (random.Range(0, 3) > 0)
            {
                path.Add(new Point64(a.X + ((b.X - a.X) * s / steps), a.Y + ((b.Y - a.Y) * s / steps)));
            }
        }
    }

    private static void AddRectangle(Path64 path, GameRandom random, long x0, long y0, long x1, long y1)
    {
        AddSide(path, random, new Point64(x0, y0), new Point64(x1, y0), 2);
        AddSide(path, random, new Point64(x1, y0), new Point64(x1, y1), 2);
        AddSide(path, random, new Point64(x1, y1), new Point64(x0, y1), 2);
        AddSide(path, random, new Point64(x0, y1), new Point64(x0, y0), 2);
    }

    /// <summary>Each contour edge must be a chain of triangle edges running along it from end to end.</summary>
    private static void AssertEdgesKept(int seed, List<(Point64 A, Point64 B, Point64 C)> triangles, List<Path64> contours)
    {
        // Keyed by position, so triangles that reach one place through different entries of Points
        // still count as joined.
        var neighbours = new Dictionary<Point64, HashSet<Point64>>();
        void Link(Point64 p, Point64 q)
        {
            if (!neighbours.TryGetValue(p, out var set))
            {
                neighbours[p] = set = [];
            }

            set.Add(q);
        }

        foreach (var (a, b, c) in triangles)
        {
            Link(a, b);
            Link(b, a);
            Link(b, c);
            Link(c, b);
            Link(c, a);
            Link(a, c);
        }

        foreach (var contour in contours)
        {
            for (var i = 0; i < contour.Count; i++)
            {
                var p = contour[i];
                var q = contour[(i + 1) % contour.Count];
                var current = p;
                while (current != q)
                {
                    Assert.True(neighbours.TryGetValue(current, out var around), $"seed {seed}: contour vertex {current} is in no triangle");
                    // A step must stay on the line p–q, move forward and not pass q, so each one
                    // gets closer and the walk ends. From (0, 0) to (100, 0), a neighbour at (50,
                    // 0) is taken and one at (150, 0) is refused, its second Dot being -5000. The
                    // cast to a nullable lets "none found" differ from the real point (0, 0).
                    var next = around.Where(n => Cross(p, q, n) == 0 && Dot(p, q, current, n) > 0 && Dot(p, q, n, q) >= 0)
                        .Cast<Point64?>()
                        .FirstOrDefault();
                    Assert.True(next.HasValue, $"seed {seed}: contour edge {p}–{q} is not kept at {current}");
                    current = next.Value;
                }
            }
        }
    }

    private static Int128 Cross(Point64 a, Point64 b, Point64 c)
        => ((Int128)(b.X - a.X) * (c.Y - a.Y)) - ((Int128)(b.Y - a.Y) * (c.X - a.X));

    /// <summary>(b − a) · (d − c): positive when c → d runs the way a → b does.</summary>
    private static Int128 Dot(Point64 a, Point64 b, Point64 c, Point64 d)
        => ((Int128)(b.X - a.X) * (d.X - c.X)) + ((Int128)(b.Y - a.Y) * (d.Y - c.Y));
}
