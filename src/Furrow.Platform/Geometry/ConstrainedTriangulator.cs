using System.Runtime.InteropServices;
using Clipper2Lib;
using Furrow.Platform.Timing;

namespace Furrow.Platform.Geometry;

/// <summary>
/// Constrained Delaunay triangulation of one polygon with holes, on exact integer arithmetic.
/// </summary>
/// <remarks>
/// <para>
/// Usage: <see cref="Clear"/>, then <see cref="AddContour(ReadOnlySpan{Point64})"/> for the outer
/// contour and each hole (any orientation, any order), then <see cref="Triangulate()"/>; or
/// <see cref="Triangulate(PolyPath64)"/> for an outer node of a Clipper2 polygon tree and its
/// direct holes. The region is every point enclosed by an odd number of contours (even-odd), which
/// for an outer contour with holes inside it is the outer minus the holes.
/// </para>
/// <para>
/// Result on <see cref="TriangulationStatus.Success"/>: <see cref="Indices"/> holds three indices
/// per triangle into <see cref="Points"/> (every point added, in the order added). Every triangle is
/// counter-clockwise in X-Y (X right, Y up: positive signed area) and none has zero area. Every
/// contour edge is a triangle edge; an edge passing through another contour's vertex is split
/// there. Collinear vertices are kept. Coincident points are merged: a triangle names the first of
/// them in input order. Consecutive duplicate points and zero-area spikes are accepted.
/// </para>
/// <para>
/// On any other status there are no triangles (<see cref="TriangleCount"/> is 0), so a failure never
/// passes for a result. Working buffers are kept between calls: reuse one instance (it is not
/// thread-safe) and steady calls allocate nothing.
/// </para>
/// </remarks>
public sealed class ConstrainedTriangulator
{
    /// <summary>Largest accepted magnitude of a coordinate: 2^28 (2684 world units at the field's scale).</summary>
    public const long MaxCoordinate = 1L << 28;

    private readonly DelaunayMesh _mesh = new();
    private Point64[] _points = new Point64[64];
    private int _pointCount;
    private int[] _contourStarts = new int[8];
    private int _contourCount;
    private int[] _indices = new int[96];
    private int _indexCount;

    private uint[] _keys = [];
    private int[] _insertOrder = [];
    private int[] _pointVertex = [];
    private int[] _vertexPoint = [];
    private uint[] _sortKeys = [];
    private int[] _sortItems = [];
    private readonly int[] _bucketStarts = new int[2 << HilbertCurve.GridBits];

    /// <summary>Every point added since <see cref="Clear"/>, contour after contour.</summary>
    public ReadOnlySpan<Point64> Points => _points.AsSpan(0, _pointCount);

    /// <summary>Three indices into <see cref="Points"/> per triangle, counter-clockwise.</summary>
    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, _indexCount);

    public int TriangleCount => _indexCount / 3;

    public int ContourCount => _contourCount;

    /// <summary>Forgets the contours and the triangles; keeps the buffers.</summary>
    public void Clear()
    {
        _pointCount = 0;
        _contourCount = 0;
        _indexCount = 0;
    }

    /// <summary>Adds a closed contour (the last point joins the first; a repeated first point is fine).</summary>
    /// <exception cref="ArgumentOutOfRangeException">A coordinate exceeds <see cref="MaxCoordinate"/> in magnitude.</exception>
    public void AddContour(ReadOnlySpan<Point64> contour)
    {
        for (var i = 0; i < contour.Length; i++)
        {
            var p = contour[i];
            if (p.X < -MaxCoordinate || p.X > MaxCoordinate || p.Y < -MaxCoordinate || p.Y > MaxCoordinate)
            {
                throw new ArgumentOutOfRangeException(
                    nameof(contour),
                    $"Point {i} ({p.X}, {p.Y}) of contour {_contourCount} lies beyond +/-{MaxCoordinate}.");
            }
        }

        if (_contourCount == _contourStarts.Length)
        {
            Array.Resize(ref _contourStarts, 2 * _contourStarts.Length);
        }

        if (_pointCount + contour.Length > _points.Length)
        {
            Array.Resize(ref _points, Math.Max(_pointCount + contour.Length, 2 * _points.Length));
        }

        _contourStarts[_contourCount++] = _pointCount;
        contour.CopyTo(_points.AsSpan(_pointCount));
        _pointCount += contour.Length;
        _indexCount = 0;
    }

    /// <inheritdoc cref="AddContour(ReadOnlySpan{Point64})"/>
    public void AddContour(List<Point64> contour)
    {
        ArgumentNullException.ThrowIfNull(contour);
        AddContour(CollectionsMarshal.AsSpan(contour));
    }

    /// <summary>Adds an outer node's contour and the contours of its direct children (its holes).</summary>
    /// <exception cref="ArgumentException">The node is a hole, or the tree's root (which has no contour).</exception>
    public void AddPolygon(PolyPath64 outer)
    {
        ArgumentNullException.ThrowIfNull(outer);
        if (outer.IsHole)
        {
            throw new ArgumentException("The node is a hole; pass its outer contour's node.", nameof(outer));
        }

        if (outer.Polygon is null)
        {
            throw new ArgumentException("The node has no contour (the tree's root); pass one of its children.", nameof(outer));
        }

        AddContour(outer.Polygon);
        for (var i = 0; i < outer.Count; i++)
        {
            var hole = outer[i].Polygon;
            if (hole is not null)
            {
                AddContour(hole);
            }
        }
    }

    /// <summary>Clears, adds <paramref name="outer"/> with its holes, and triangulates.</summary>
    public TriangulationStatus Triangulate(PolyPath64 outer)
    {
        Clear();
        AddPolygon(outer);
        return Triangulate();
    }

    /// <summary>Triangulates the contours added since <see cref="Clear"/>.</summary>
    public TriangulationStatus Triangulate()
    {
        _indexCount = 0;
        var n = _pointCount;
        if (n == 0)
        {
            return TriangulationStatus.Success;
        }

        EnsureCapacity(n);
        var points = _points.AsSpan(0, n);
        long minX = long.MaxValue, minY = long.MaxValue, maxX = long.MinValue, maxY = long.MinValue;
        foreach (var p in points)
        {
            minX = Math.Min(minX, p.X);
            minY = Math.Min(minY, p.Y);
            maxX = Math.Max(maxX, p.X);
            maxY = Math.Max(maxY, p.Y);
        }

        _mesh.Reset(minX, minY, maxX, maxY, n);
        InsertPoints(points, minX, minY, Math.Max(Math.Max(maxX - minX, maxY - minY), 1));

        for (var c = 0; c < _contourCount; c++)
        {
            var status = InsertContourEdges(c);
            if (status != TriangulationStatus.Success)
            {
                return status;
            }
        }

        if (!_mesh.ClassifyInside() || !_mesh.RestoreDelaunay())
        {
            return TriangulationStatus.InternalError;
        }

        return CollectInsideTriangles();
    }

    /// <summary>
    /// Inserts the points in a biased randomised order: a fixed-seed shuffle cut into rounds that
    /// double in size, each round sorted along a Hilbert curve. The shuffle keeps the Delaunay flips
    /// few on the field's nearly cocircular holes (sorted alone, neighbours along a circle cost
    /// twice the flips); the curve keeps each point location walk short. The seed is fixed so that
    /// the same contours always give the same triangles.
    /// </summary>
    private void InsertPoints(ReadOnlySpan<Point64> points, long minX, long minY, long span)
    {
        var n = points.Length;
        var order = _insertOrder.AsSpan(0, n);
        for (var i = 0; i < n; i++)
        {
            order[i] = i;
        }

        var random = new XorShift32(0x9E3779B9u);
        for (var i = n - 1; i > 0; i--)
        {
            var j = (int)(random.NextUInt() % (uint)(i + 1));
            (order[i], order[j]) = (order[j], order[i]);
        }

        var cellsPerUnit = ((1 << HilbertCurve.GridBits) - 1) / (double)span;
        var keys = _keys.AsSpan(0, n);
        for (var k = 0; k < n; k++)
        {
            var p = points[order[k]];
            keys[k] = HilbertCurve.Index((uint)((p.X - minX) * cellsPerUnit), (uint)((p.Y - minY) * cellsPerUnit));
        }

        // Rounds [0, n/2^r) ... [n/4, n/2), [n/2, n); the first holds at least a few dozen points.
        var end = n;
        while (end > 0)
        {
            var begin = end / 2;
            if (begin < 32)
            {
                begin = 0;
            }

            SortRound(keys[begin..end], order[begin..end]);
            end = begin;
        }

        _vertexPoint.AsSpan(0, n + 4).Fill(int.MaxValue);
        foreach (var i in order)
        {
            var v = _mesh.AddVertex(points[i].X, points[i].Y);
            _pointVertex[i] = v;
            _vertexPoint[v] = Math.Min(_vertexPoint[v], i);
        }
    }

    /// <summary>
    /// Sorts a round by its curve keys with a radix sort (a key has 2 x <see cref="HilbertCurve.GridBits"/>
    /// bits), kept only when no two keys are equal: then every sort gives the same order. Equal keys are left
    /// to the comparison sort, whose order for them the triangles have always followed.
    /// </summary>
    private void SortRound(Span<uint> keys, Span<int> items)
    {
        const int bits = HilbertCurve.GridBits;
        const int buckets = 1 << bits;
        const uint digit = buckets - 1;
        var n = keys.Length;
        if (n < 64)
        {
            keys.Sort(items);
            return;
        }

        if (_sortKeys.Length < 2 * n)
        {
            _sortKeys = new uint[Math.Max(2 * n, 2 * _sortKeys.Length)];
            _sortItems = new int[_sortKeys.Length];
        }

        var lowKeys = _sortKeys.AsSpan(0, n);
        var lowItems = _sortItems.AsSpan(0, n);
        var sortedKeys = _sortKeys.AsSpan(n, n);
        var sortedItems = _sortItems.AsSpan(n, n);
        var low = _bucketStarts.AsSpan(0, buckets);
        var high = _bucketStarts.AsSpan(buckets, buckets);
        low.Clear();
        high.Clear();
        foreach (var k in keys)
        {
            low[(int)(k & digit)]++;
            high[(int)(k >> bits)]++;
        }

        int lowSum = 0, highSum = 0;
        for (var b = 0; b < buckets; b++)
        {
            (low[b], lowSum) = (lowSum, lowSum + low[b]);
            (high[b], highSum) = (highSum, highSum + high[b]);
        }

        for (var i = 0; i < n; i++)
        {
            var at = low[(int)(keys[i] & digit)]++;
            lowKeys[at] = keys[i];
            lowItems[at] = items[i];
        }

        for (var i = 0; i < n; i++)
        {
            var at = high[(int)(lowKeys[i] >> bits)]++;
            sortedKeys[at] = lowKeys[i];
            sortedItems[at] = lowItems[i];
        }

        for (var i = 1; i < n; i++)
        {
            if (sortedKeys[i] == sortedKeys[i - 1])
            {
                keys.Sort(items);
                return;
            }
        }

        sortedKeys.CopyTo(keys);
        sortedItems.CopyTo(items);
    }

    private TriangulationStatus InsertContourEdges(int contour)
    {
        var start = _contourStarts[contour];
        var end = contour + 1 < _contourCount ? _contourStarts[contour + 1] : _pointCount;
        if (start == end)
        {
            return TriangulationStatus.Success;
        }

        var first = _pointVertex[start];
        var previous = first;
        for (var i = start + 1; i < end; i++)
        {
            var v = _pointVertex[i];
            if (v == previous)
            {
                continue;
            }

            var status = _mesh.InsertConstraint(previous, v);
            if (status != TriangulationStatus.Success)
            {
                return status;
            }

            previous = v;
        }

        return previous == first ? TriangulationStatus.Success : _mesh.InsertConstraint(previous, first);
    }

    private TriangulationStatus CollectInsideTriangles()
    {
        var count = _mesh.InsideCount;
        if (3 * count > _indices.Length)
        {
            _indices = new int[Math.Max(3 * count, 2 * _indices.Length)];
        }

        var k = 0;
        var vertexPoint = _vertexPoint;
        for (var t = 0; t < _mesh.TriangleCount; t++)
        {
            if (!_mesh.IsInside(t))
            {
                continue;
            }

            // Both checks hold by construction; they keep a broken invariant from passing as success.
            if (_mesh.DoubledArea(t) <= 0)
            {
                return TriangulationStatus.InternalError;
            }

            for (var corner = 0; corner < 3; corner++)
            {
                var v = _mesh.VertexOf(t, corner);
                var point = (uint)v < (uint)vertexPoint.Length ? vertexPoint[v] : int.MaxValue;
                if (point == int.MaxValue)
                {
                    return TriangulationStatus.InternalError;
                }

                _indices[k++] = point;
            }
        }

        _indexCount = k;
        return TriangulationStatus.Success;
    }

    private void EnsureCapacity(int n)
    {
        if (_keys.Length < n)
        {
            var size = Math.Max(n, 2 * _keys.Length);
            _keys = new uint[size];
            _insertOrder = new int[size];
            _pointVertex = new int[size];
            _vertexPoint = new int[size + 4];
        }
    }
}
