using Furrow.Platform.Geometry;

namespace Furrow.Game.Ground;

/// <summary>
/// A polygon to triangulate: one contour of field points (its own copy) and the polygons added to it as
/// holes. <see cref="Triangulate"/> fills <see cref="Triangles"/> with a constrained Delaunay triangulation
/// that keeps every contour edge and leaves the holes empty.
/// </summary>
public sealed class FieldPolygon
{
    private readonly List<FieldPoint> _contour = new();
    private readonly List<FieldPolygon> _holes = new();
    private readonly List<FieldTriangle> _triangles = new();

    public FieldPolygon()
    {
    }

    public FieldPolygon(IReadOnlyList<FieldPoint> contour) => SetContour(contour);

    public IReadOnlyList<FieldPoint> Contour => _contour;

    public IReadOnlyList<FieldPolygon> Holes => _holes;

    public IReadOnlyList<FieldTriangle> Triangles => _triangles;

    /// <summary>Takes a copy of <paramref name="contour"/> and forgets holes and triangles (for reuse).</summary>
    public void SetContour(IReadOnlyList<FieldPoint> contour)
    {
        ArgumentNullException.ThrowIfNull(contour);
        _contour.Clear();
        for (var i = 0; i < contour.Count; i++)
        {
            _contour.Add(contour[i]);
        }

        _holes.Clear();
        _triangles.Clear();
    }

    public void AddHole(FieldPolygon hole)
    {
        ArgumentNullException.ThrowIfNull(hole);
        _holes.Add(hole);
    }

    /// <summary>
    /// Triangulates the contour with its holes into <see cref="Triangles"/>. On failure (crossing edges,
    /// coordinates beyond what the triangulation takes) there are no triangles and false is returned.
    /// </summary>
    public bool Triangulate(ConstrainedTriangulator triangulator)
    {
        ArgumentNullException.ThrowIfNull(triangulator);
        _triangles.Clear();
        if (!InRange(_contour))
        {
            return false;
        }

        triangulator.Clear();
        triangulator.AddContour(_contour);
        foreach (var hole in _holes)
        {
            if (!InRange(hole._contour))
            {
                return false;
            }

            triangulator.AddContour(hole._contour);
        }

        if (triangulator.Triangulate() != TriangulationStatus.Success)
        {
            return false;
        }

        var points = triangulator.Points;
        var indices = triangulator.Indices;
        for (var k = 0; k + 2 < indices.Length; k += 3)
        {
            _triangles.Add(new FieldTriangle(points[indices[k]], points[indices[k + 1]], points[indices[k + 2]]));
        }

        return true;
    }

    private static bool InRange(List<FieldPoint> contour)
    {
        const long max = ConstrainedTriangulator.MaxCoordinate;
        foreach (var p in contour)
        {
            if (p.X < -max || p.X > max || p.Y < -max || p.Y > max)
            {
                return false;
            }
        }

        return true;
    }
}
