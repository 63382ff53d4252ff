/*
 * Runs short scripts of pieces through one long-lived polygon and, for each piece, through a
 * brand-new one, then compares the two triangle lists. The scripts are strings that Fill decodes
 * into contours and holes. A second test checks that a failed triangulation leaves no triangles
 * behind and that the polygon recovers afterwards.
 */
using Furrow.Game.Ground;
using Furrow.Platform.Geometry;

namespace Furrow.Game.Tests.Ground;

/// <summary>
/// A pooled field polygon keeps its last triangulation for a piece that comes back unchanged; whatever
/// sequence of pieces it is given, its triangles are those a fresh polygon makes of the same piece.
/// </summary>
public sealed class FieldPolygonReuseTests
{
    private static readonly FieldPoint[] Square = [new(0, 0), new(1000, 0), new(1000, 1000), new(0, 1000)];
    private static readonly FieldPoint[] Pentagon = [new(0, 0), new(1000, 0), new(1200, 600), new(500, 1100), new(0, 800)];
    private static readonly FieldPoint[] HoleA = [new(200, 200), new(200, 400), new(400, 400), new(400, 200)];
    private static readonly FieldPoint[] HoleB = [new(500, 500), new(500, 700), new(700, 700), new(700, 500)];

    /// <summary>
    /// Commas separate pieces and a plus adds a hole: "S+A,S+B" keeps the square and changes just
    /// its hole, which a cache keyed on the outer contour alone would miss.
    /// </summary>
    public static TheoryData<string> Sequences => new() { "S,S,P,S", "S+A,S+A,S+B,S", "S,S+A,S+A,S+A+B,S+A" };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Reused_polygon_triangulates_every_piece_like_a_fresh_one(string sequence)
    {
        var triangulator = new ConstrainedTriangulator();
        var reused = new FieldPolygon();
        // The hole polygons also live through the whole sequence, so their contours are set again
        // while the reused polygon may still refer to them.
        var hole1 = new FieldPolygon();
        var hole2 = new FieldPolygon();
        foreach (var piece in sequence.Split(','))
        {
            var fresh = new FieldPolygon();
            Fill(reused, hole1, hole2, piece);
            Fill(fresh, new FieldPolygon(), new FieldPolygon(), piece);

            Assert.True(reused.Triangulate(triangulator));
            Assert.True(fresh.Triangulate(new ConstrainedTriangulator()));
            Assert.NotEmpty(fresh.Triangles);
            Assert.Equal(fresh.Triangles, reused.Triangles);
        }
    }

    [Fact]
    public void A_piece_that_fails_after_a_success_has_no_triangles()
    {
        var polygon = new FieldPolygon(Square);
        Assert.True(polygon.Triangulate(new ConstrainedTriangulator()));

        // One unit past the limit is enough to make the triangulation refuse the piece.
        var far = ConstrainedTriangulator.MaxCoordinate + 1;
        polygon.SetContour([new(0, 0), new(far, 0), new(far, far)]);
        Assert.False(polygon.Triangulate(new ConstrainedTriangulator()));
        Assert.Empty(polygon.Triangles);

        polygon.SetContour(Square);
        Assert.True(polygon.Triangulate(new ConstrainedTriangulator()));
        Assert.NotEmpty(polygon.Triangles);
    }

    /// <summary>
    /// Nothing here removes old holes, so SetContour has to drop them and must come before AddHole;
    /// otherwise the last piece of "S+B,S" would still have its hole.
    /// </summary>
    private static void Fill(FieldPolygon polygon, FieldPolygon hole1, FieldPolygon hole2, string piece)
    {
        var parts = piece.Split('+');
        polygon.SetContour(parts[0] == "S" ? Square : Pentagon);
        foreach (var part in parts.Skip(1))
        {
            var hole = part == "A" ? hole1 : hole2;
            hole.SetContour(part == "A" ? HoleA : HoleB);
            polygon.AddHole(hole);
        }
    }
}
