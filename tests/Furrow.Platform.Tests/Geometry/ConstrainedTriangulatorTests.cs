/*
 * Checks that the triangulator covers a region exactly, refuses crossing edges and gives
 * repeatable results. Regions come from hand-written coordinates, from shapes cut out of a 10 by
 * 20 field with Clipper, and from seeded random generators. Most tests feed contours or an outer
 * node to the triangulator, require a Success status, and pass the result with the contours and
 * the expected doubled area to TriangulationCheck. Contours added one by one pile up until Clear,
 * so a test that reuses the instance this way clears it first. The last theory pins the exact
 * order of the indices.
 */
using Clipper2Lib;
using Furrow.Platform.Geometry;

namespace Furrow.Platform.Tests.Geometry;

public sealed class ConstrainedTriangulatorTests
{
    /// <summary>
    /// xUnit builds a new test class instance for each case, so this is shared only within one
    /// case, where the loops reuse it on purpose.
    /// </summary>
    private readonly ConstrainedTriangulator _triangulator = new();

    /// <summary>
    /// Each contour is a flat list of x, y pairs, the outer first and its holes after it, in either
    /// direction. The last value is the triangle count: for separate contours it is vertices + 2 ×
    /// holes - 2, so the square with a square hole gives 8 + 2 - 2 = 8. Repeated points add
    /// nothing, while collinear vertices count like others.
    /// </summary>
    public static TheoryData<string, long[][], int> HandBuiltPolygons => new()
    {
        { "rectangle", [[0, 0, 20, 0, 20, 10, 0, 10]], 2 },
        { "clockwise rectangle", [[0, 0, 0, 10, 20, 10, 20, 0]], 2 },
        { "square with a square hole", [[0, 0, 10, 0, 10, 10, 0, 10], [3, 3, 3, 7, 7, 7, 7, 3]], 8 },
        { "collinear vertices kept", [[0, 0, 5, 0, 10, 0, 10, 4, 10, 10, 0, 10]], 4 },
        { "duplicate and closing points", [[0, 0, 0, 0, 20, 0, 20, 10, 20, 10, 0, 10, 0, 0]], 2 },
        // A hole vertex in the middle of the outer's vertical edge: the edge must be split there.
        { "hole vertex on the outer's edge", [[0, 0, 10, 0, 10, 10, 0, 10], [0, 5, 3, 4, 3, 6]], 6 },
        { "hole at the outer's corner", [[0, 0, 10, 0, 10, 10, 0, 10], [0, 0, 1, 3, 3, 1]], 5 },
        { "holes touching at a vertex", [[0, 0, 10, 0, 10, 10, 0, 10], [2, 2, 5, 2, 5, 5, 2, 5], [5, 5, 8, 5, 8, 8, 5, 8]], 12 },
        { "hole with collinear runs", [[0, 0, 12, 0, 12, 12, 0, 12], [3, 3, 6, 3, 9, 3, 9, 6, 9, 9, 3, 9]], 10 },
    };

    [Theory]
    [MemberData(nameof(HandBuiltPolygons))]
    public void HandBuiltPolygonIsCoveredExactly(string name, long[][] contours, int expectedTriangles)
    {
        var paths = contours.Select(ToPath).ToList();
        foreach (var path in paths)
        {
            _triangulator.AddContour(path);
        }

        Assert.Equal(TriangulationStatus.Success, _triangulator.Triangulate());
        // Twice the outer's area less twice each hole's, which holds because the holes never
        // overlap. Absolute values make the direction of a contour irrelevant. For the square with
        // a square hole this is 200 - 32 = 168.
        var expectedArea = Int128.Abs(PolygonArea.DoubledSigned(paths[0]))
            - paths.Skip(1).Aggregate(Int128.Zero, (sum, hole) => sum + Int128.Abs(PolygonArea.DoubledSigned(hole)));
        TriangulationCheck.Verify(_triangulator, paths, expectedArea);
        Assert.True(expectedTriangles == _triangulator.TriangleCount, $"{name}: {_triangulator.TriangleCount} triangles.");
    }

    /// <summary>
    /// Builders instead of finished fields, so a case builds just its own shape and the theory data
    /// can be plain names.
    /// </summary>
    private static readonly Dictionary<string, Func<FieldShapes>> ClipperFieldBuilders = new()
    {
        ["whole field"] = () => new FieldShapes(),
        // Cos(pi) in single precision is exactly -1: the circle's vertex lands on the border x = 0.
        ["circle touching the left border"] = () => new FieldShapes().Cut(1f, 5f),
        ["circle touching the far border"] = () => new FieldShapes().Cut(9f, 12.5f),
        ["circle at a corner"] = () => new FieldShapes().Cut(0f, 0f),
        ["circle at the far corner"] = () => new FieldShapes().Cut(10f, 20f, 1.5f),
        ["two circles touching"] = () => new FieldShapes().Cut(4f, 8f).Cut(6f, 8f),
        ["touching circles against a border"] = () => new FieldShapes().Cut(1f, 8f).Cut(3f, 8f).Cut(5f, 8f),
        ["circle touching a cut through the border"] = () => new FieldShapes().Cut(0f, 4f).Cut(2f, 4f),
        ["stroke splitting the field"] = () => new FieldShapes().Stroke(-1f, 10f, 11f, 10f),
        ["ring cut leaving an island"] = () => new FieldShapes().Cut([FieldShapes.Circle(5f, 10f, 3f, 30), FieldShapes.Circle(5f, 10f, 1.5f, 30)]),
        ["island touching its hole"] = () => new FieldShapes().Cut([FieldShapes.Circle(5f, 10f, 2f, 30), FieldShapes.Circle(6f, 10f, 1f, 30)]),
        ["crossing strokes"] = () => new FieldShapes().Stroke(1f, 2f, 9f, 18f).Stroke(9f, 2f, 1f, 18f).Stroke(0f, 10f, 10f, 10f, 0.5f),
    };

    public static TheoryData<string> ClipperFields => [.. ClipperFieldBuilders.Keys];

    [Theory]
    [MemberData(nameof(ClipperFields))]
    public void ClipperFieldIsCoveredExactly(string name)
    {
        var field = ClipperFieldBuilders[name]();
        var outers = field.OuterNodes();
        // Without this, a field that came out empty would skip the loop and pass unchecked.
        Assert.NotEmpty(outers);
        foreach (var outer in outers)
        {
            // A cut may split the field into several outers. There is no Clear between them, so
            // this overload has to start afresh by itself.
            Assert.True(_triangulator.Triangulate(outer) == TriangulationStatus.Success, name);
            TriangulationCheck.Verify(_triangulator, ContoursOf(outer), PolygonArea.DoubledRegion(outer));
        }
    }

    [Fact]
    public void RandomFieldsAreCoveredExactly()
    {
        // The seed alone determines the field, and the failure message names it, so a failing case
        // can be repeated on its own.
        for (uint seed = 1; seed <= 150; seed++)
        {
            var random = new XorShift(seed);
            var field = new FieldShapes();
            var cuts = random.Next(1, 14);
            for (var c = 0; c < cuts; c++)
            {
                var radius = random.Chance(60) ? 1f : random.NextEighths(0.25f, 2f);
                // The ranges reach one unit beyond the 10 by 20 field on each side, so that cuts
                // also break through the border.
                var x = random.NextEighths(-1f, 11f);
                var y = random.NextEighths(-1f, 21f);
                switch (random.Next(0, 4))
                {
                    case 0:
                        field.Cut(x, y, radius, random.Chance(50) ? 30 : random.Next(3, 40));
                        break;
                    case 1:
                        // Touching a border (or the far one) exactly.
                        field.Cut(random.Chance(50) ? radius : 10f - radius, y, radius);
                        break;
                    case 2:
                        // Touching the previous circle's neighbour, two radii to the right.
                        field.Cut(x, y, radius).Cut(x + (2 * radius), y, radius);
                        break;
                    default:
                        field.Stroke(x, y, random.NextEighths(-1f, 11f), random.NextEighths(-1f, 21f), radius);
                        break;
                }
            }

            foreach (var outer in field.OuterNodes())
            {
                var status = _triangulator.Triangulate(outer);
                Assert.True(status == TriangulationStatus.Success, $"seed {seed}: {status}");
                TriangulationCheck.Verify(_triangulator, ContoursOf(outer), PolygonArea.DoubledRegion(outer));
            }
        }
    }

    [Fact]
    public void RandomStarPolygonsWithAHoleAreCoveredExactly()
    {
        // Spiky stars make contour edges that are far from Delaunay, so many must be forced in.
        for (uint seed = 1; seed <= 400; seed++)
        {
            var random = new XorShift(seed);
            // The hole always lies strictly inside. Its points reach at most 3500 plus an offset
            // of about 566 from the centre, so about 4066, while an outer edge between two of at
            // least 8 vertices at radius 5000 or more stays at least 5000 × cos 22.5°, about 4619,
            // away.
            var outer = Star(random, random.Next(8, 64), 5000, 100000, 0, 0);
            var hole = Star(random, random.Next(3, 64), 500, 3500, random.Next(-400, 400), random.Next(-400, 400));
            if (random.Chance(50))
            {
                // Tries both directions of the outer; the expected area is unaffected, since it
                // uses absolute values.
                outer.Reverse();
            }

            // AddContour only appends, so without this the previous seed's contours would still be
            // part of the polygon.
            _triangulator.Clear();
            _triangulator.AddContour(outer);
            _triangulator.AddContour(hole);

            var status = _triangulator.Triangulate();
            Assert.True(status == TriangulationStatus.Success, $"seed {seed}: {status}");
            var expected = Int128.Abs(PolygonArea.DoubledSigned(outer)) - Int128.Abs(PolygonArea.DoubledSigned(hole));
            TriangulationCheck.Verify(_triangulator, [outer, hole], expected);
        }
    }

    [Fact]
    public void SpikeOutsideTheRegionIsLeftOut()
    {
        // An antenna out of the square (there and back along the same line) encloses nothing.
        var outer = ToPath([0, 0, 10, 0, 10, 5, 15, 5, 10, 5, 10, 10, 0, 10]);
        _triangulator.AddContour(outer);

        Assert.Equal(TriangulationStatus.Success, _triangulator.Triangulate());
        // The check gets the outline without the antenna's tip at (15, 5), but with its foot at
        // (10, 5), which stays as a vertex on the edge. 200 is twice the 10 by 10 area.
        var square = ToPath([0, 0, 10, 0, 10, 5, 10, 10, 0, 10]);
        TriangulationCheck.Verify(_triangulator, [square], 200);
    }

    /// <summary>
    /// Points on one line are valid input that encloses nothing: the call succeeds with no
    /// triangles instead of reporting an error.
    /// </summary>
    [Fact]
    public void ZeroAreaContourGivesNoTriangles()
    {
        _triangulator.AddContour(ToPath([0, 0, 5, 5, 10, 10]));

        Assert.Equal(TriangulationStatus.Success, _triangulator.Triangulate());
        Assert.Equal(0, _triangulator.TriangleCount);
    }

    /// <summary>
    /// Here edges cross at points that are no vertex of either, such as (5, 5) in the bow tie or
    /// (6, 4) and (4, 6) for the two holes. Contours that only touch belong to the hand-built
    /// polygons above and must succeed.
    /// </summary>
    public static TheoryData<string, long[][]> CrossingPolygons => new()
    {
        { "bow tie", [[0, 0, 10, 10, 10, 0, 0, 10]] },
        { "hole crossing the outer", [[0, 0, 10, 0, 10, 10, 0, 10], [-2, 4, 4, 4, 4, 6, -2, 6]] },
        { "holes crossing each other", [[0, 0, 10, 0, 10, 10, 0, 10], [1, 1, 6, 1, 6, 6, 1, 6], [4, 4, 9, 4, 9, 9, 4, 9]] },
    };

    [Theory]
    [MemberData(nameof(CrossingPolygons))]
    public void CrossingEdgesAreReportedWithoutTriangles(string name, long[][] contours)
    {
        // A previous result must not survive into the failed call.
        _triangulator.AddContour(ToPath([0, 0, 20, 0, 20, 10, 0, 10]));
        Assert.Equal(TriangulationStatus.Success, _triangulator.Triangulate());

        _triangulator.Clear();
        foreach (var contour in contours)
        {
            _triangulator.AddContour(ToPath(contour));
        }

        Assert.True(_triangulator.Triangulate() == TriangulationStatus.IntersectingEdges, name);
        Assert.Equal(0, _triangulator.TriangleCount);
        Assert.True(_triangulator.Indices.IsEmpty);
    }

    [Fact]
    public void ReusedInstanceGivesTheSameTrianglesAsAFreshOne()
    {
        var first = new FieldShapes().Stroke(2f, 3f, 8f, 15f).OuterNodes()[0];
        var second = new FieldShapes().Cut(1f, 5f).Cut(5f, 5f, 2f).OuterNodes()[0];

        Assert.Equal(TriangulationStatus.Success, _triangulator.Triangulate(first));
        // Copied now, because the same instance is run again before the comparison.
        var firstIndices = _triangulator.Indices.ToArray();
        Assert.Equal(TriangulationStatus.Success, _triangulator.Triangulate(second));
        _triangulator.Clear();
        _triangulator.AddContour(ToPath([0, 0, 10, 10, 10, 0, 0, 10]));
        // A failed run is put in between on purpose: whatever it leaves behind must not change the
        // next result.
        Assert.Equal(TriangulationStatus.IntersectingEdges, _triangulator.Triangulate());
        Assert.Equal(TriangulationStatus.Success, _triangulator.Triangulate(first));

        var fresh = new ConstrainedTriangulator();
        Assert.Equal(TriangulationStatus.Success, fresh.Triangulate(first));
        Assert.Equal(fresh.Indices.ToArray(), _triangulator.Indices.ToArray());
        // Compared in order, not as a set: the same input must give the same triangles in the same
        // sequence, whatever ran before.
        Assert.Equal(firstIndices, _triangulator.Indices.ToArray());
    }

    [Fact]
    public void LargeCoordinatesStayExact()
    {
        // The outer spans the full permitted range, so coordinate differences reach 2m and the
        // doubled area 8m². The hole takes only 8m - 16 of that, a difference that rounded
        // arithmetic could lose.
        const long m = ConstrainedTriangulator.MaxCoordinate;
        var outer = ToPath([-m, -m, m, -m, m, m, -m, m]);
        // Four cocircular points of a hole near the outer's far corner, and a sliver next to it.
        var hole = ToPath([m - 3, m - 1, m - 1, m - 3, m - 1, -m + 1, m - 3, -m + 3]);
        _triangulator.AddContour(outer);
        _triangulator.AddContour(hole);

        Assert.Equal(TriangulationStatus.Success, _triangulator.Triangulate());
        var expected = Int128.Abs(PolygonArea.DoubledSigned(outer)) - Int128.Abs(PolygonArea.DoubledSigned(hole));
        TriangulationCheck.Verify(_triangulator, [outer, hole], expected);
    }

    [Fact]
    public void ArgumentsAreChecked()
    {
        // One past the limit, the smallest value that has to be refused. The message must give the
        // offending point's index, counted from zero.
        var beyond = ConstrainedTriangulator.MaxCoordinate + 1;
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => _triangulator.AddContour(ToPath([0, 0, beyond, 0, 0, 5])));
        Assert.Contains("Point 1", error.Message);
        // The cast gives the null a type, so that the compiler can choose an overload.
        Assert.Throws<ArgumentNullException>(() => _triangulator.AddContour((List<Point64>)null!));

        var tree = new FieldShapes().Cut(5f, 10f).Tree;
        // Only an outer node is accepted: the tree's root has no polygon of its own, and
        // tree[0][0] is the hole that the circle cut into the field.
        Assert.Throws<ArgumentException>(() => _triangulator.AddPolygon(tree));
        Assert.Throws<ArgumentException>(() => _triangulator.AddPolygon(tree[0][0]));
    }

    // Fingerprints of the triangles (every index, in order) as the triangulation has always given them: the
    // navigation's paths follow the triangles' order, so a faster build must keep them to the index.
    public static TheoryData<string, string> PinnedFields => new()
    {
        { "grid of 104 round holes", "81018B8B8F99CDA3" },
        { "random strokes and circles", "69F603A538913BA6" },
        { "dense circles sharing curve cells", "BBBE54DA648164BD" },
    };

    [Theory]
    [MemberData(nameof(PinnedFields))]
    public void TrianglesOfAFieldStayTheSameToTheIndex(string name, string fingerprint)
    {
        // An FNV-1a hash, starting from its 64-bit offset basis and taking in a whole index per
        // step instead of a byte. It runs on across all the field's outers, so their order counts
        // as well.
        var h = 14695981039346656037UL;
        foreach (var contours in PinnedField(name))
        {
            _triangulator.Clear();
            foreach (var contour in contours)
            {
                _triangulator.AddContour(contour);
            }

            Assert.Equal(TriangulationStatus.Success, _triangulator.Triangulate());
            foreach (var index in _triangulator.Indices)
            {
                // Multiplying after each XOR makes the position of an index matter, so the same
                // triangles in another order give another fingerprint. The product wraps at 64
                // bits.
                h = (h ^ (uint)index) * 1099511628211UL;
            }
        }

        Assert.Equal(fingerprint, h.ToString("X16", System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Each list is one region, the outer first and then its holes. The shapes, their order and the
    /// random draws all feed the fingerprints, so changing any of them calls for new values in the
    /// table.
    /// </summary>
    private static IEnumerable<List<Path64>> PinnedField(string name)
    {
        switch (name)
        {
            case "grid of 104 round holes":
                {
                    var clip = new Paths64();
                    for (var row = 0; row < 8; row++)
                    {
                        for (var column = 0; column < 13; column++)
                        {
                            // Cells are 1.25 by about 1.54, so circles of radius 0.45 touch
                            // neither each other nor the border. The number of sides runs from 30
                            // to 45: row 1, column 4 gives 17 % 16 = 1, so 31.
                            clip.Add(FieldShapes.Circle((row + 0.5f) * 10f / 8f, (column + 0.5f) * 20f / 13f, 0.45f, 30 + (((row * 13) + column) % 16)));
                        }
                    }

                    return new FieldShapes().Cut(clip).OuterNodes().Select(ContoursOf);
                }

            case "random strokes and circles":
                {
                    var random = new XorShift(77);
                    var field = new FieldShapes();
                    for (var c = 0; c < 40; c++)
                    {
                        var (x, y) = (random.NextEighths(-1f, 11f), random.NextEighths(-1f, 21f));
                        // Only the chosen arm runs, so the number of random values drawn, and with
                        // it every later shape, depends on this choice.
                        _ = random.Chance(50)
                            ? field.Cut(x, y, random.NextEighths(0.25f, 1.5f), random.Next(3, 40))
                            : field.Stroke(x, y, random.NextEighths(-1f, 11f), random.NextEighths(-1f, 21f), 0.5f);
                    }

                    return field.OuterNodes().Select(ContoursOf);
                }

            default:
                {
                    // Rings of 400 points 0.01 apart, several to a cell of the insertion order's curve: equal keys.
                    var outer = new Path64 { new(0, 0), new(1000000, 0), new(1000000, 2000000), new(0, 2000000) };
                    var contours = new List<Path64> { outer };
                    for (var k = 0; k < 6; k++)
                    {
                        // Centres alternate between x = 2 and x = 8 while y climbs from 3 to 18 in
                        // steps of 3, so the rings stay clear of each other and of the border.
                        contours.Add(FieldShapes.Circle(2f + (6f * (k % 2)), 3f + (3f * k), 0.6f, 400));
                    }

                    return [contours];
                }
        }
    }

    /// <summary>
    /// Takes the outer and its direct children, which are its holes. An island inside a hole lies
    /// one level deeper and is an outer in its own right, so it is left out here.
    /// </summary>
    private static List<Path64> ContoursOf(PolyPath64 outer)
    {
        var contours = new List<Path64> { outer.Polygon! };
        for (var i = 0; i < outer.Count; i++)
        {
            contours.Add(outer[i].Polygon!);
        }

        return contours;
    }

    /// <summary>A star-shaped contour: one vertex per equal angle step, at a random radius.</summary>
    private static Path64 Star(XorShift random, int vertices, int minRadius, int maxRadius, long cx, long cy)
    {
        var path = new Path64(vertices);
        for (var i = 0; i < vertices; i++)
        {
            // The angle only ever grows and stays below a full turn, so the contour goes round its
            // centre once and does not cross itself, however much the radii differ.
            var angle = 2 * Math.PI * i / vertices;
            var radius = random.Next(minRadius, maxRadius);
            path.Add(new Point64(cx + (long)Math.Round(radius * Math.Cos(angle)), cy + (long)Math.Round(radius * Math.Sin(angle))));
        }

        return path;
    }

    /// <summary>
    /// Reads the values in pairs; an odd number of them would run past the end of the array and
    /// throw.
    /// </summary>
    private static Path64 ToPath(long[] xy)
    {
        var path = new Path64(xy.Length / 2);
        for (var i = 0; i < xy.Length; i += 2)
        {
            path.Add(new Point64(xy[i], xy[i + 1]));
        }

        return path;
    }
}
