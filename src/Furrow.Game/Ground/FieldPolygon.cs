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

    // The input and result of the last successful triangulation: most cuts leave most pieces of the
    // field untouched, and a piece that comes back point for point gets the same triangles again.
    private readonly List<FieldPoint> _lastContour = new();
    private readonly List<List<FieldPoint>> _lastHoles = new();
    private readonly List<FieldTriangle> _lastTriangles = new();
    private bool _hasLast;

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
        if (_hasLast && SameAsLast())
        {
            _triangles.AddRange(_lastTriangles);
            return true;
        }

        _hasLast = false;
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

        Remember();
        return true;
    }

    private bool SameAsLast()
    {
        if (_holes.Count != _lastHoles.Count || !SamePoints(_contour, _lastContour))
        {
            return false;
        }

        for (var h = 0; h < _holes.Count; h++)
        {
            if (!SamePoints(_holes[h]._contour, _lastHoles[h]))
            {
                return false;
            }
        }

        return true;
    }

    private void Remember()
    {
        _lastContour.Clear();
        _lastContour.AddRange(_contour);
        while (_lastHoles.Count < _holes.Count)
        {
            _lastHoles.Add(new List<FieldPoint>());
        }

        _lastHoles.RemoveRange(_holes.Count, _lastHoles.Count - _holes.Count);
        for (var h = 0; h < _holes.Count; h++)
        {
            _lastHoles[h].Clear();
            _lastHoles[h].AddRange(_holes[h]._contour);
        }

        _lastTriangles.Clear();
        _lastTriangles.AddRange(_triangles);
        _hasLast = true;
    }

    private static bool SamePoints(List<FieldPoint> a, List<FieldPoint> b)
    {
        if (a.Count != b.Count)
        {
            return false;
        }

        for (var i = 0; i < a.Count; i++)
        {
            if (a[i].X != b[i].X || a[i].Y != b[i].Y)
            {
                return false;
            }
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
