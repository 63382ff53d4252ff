using System.Numerics;
using System.Runtime.InteropServices;
using Clipper2Lib;
using Furrow.Platform.Geometry;

namespace Furrow.Platform.Navigation;

/// <summary>
/// The triangles of every walkable piece of the last build, kept by the piece's contours point for point:
/// a dig or a door changes the pieces around it, and every other piece comes out of the difference with
/// the same contours, so its triangles and neighbours are copied instead of triangulated again. The
/// triangulation depends on nothing but its contours, so a copy is the very triangles a new run gives.
/// Pieces no build asked for since the last one are dropped, and their buffers serve the next new pieces
/// (a big piece dug at every cut would otherwise leave large arrays behind on each rebuild).
/// </summary>
internal sealed class TriangulatedPieces
{
    private const int SpareLimit = 16;

    private readonly Dictionary<ulong, Piece> _pieces = new();
    private readonly List<ulong> _stale = new();
    private readonly List<Piece> _spare = new();
    private readonly ConstrainedTriangulator _triangulator = new();
    private readonly List<Path64> _contours = new();
    private int[] _vertexOf = new int[64];
    private int[] _edgeNext = new int[96];
    private int _generation;

    /// <summary>When set, every piece handed over is listed here (an outer contour, then its holes).</summary>
    public List<Paths64>? Walkable { get; set; }

    /// <summary>Starts a build: pieces not asked for until <see cref="EndBuild"/> are dropped then.</summary>
    public void BeginBuild()
    {
        _generation++;
        Walkable?.Clear();
    }

    /// <summary>Drops the pieces the build did not ask for.</summary>
    public void EndBuild()
    {
        _stale.Clear();
        foreach (var (key, piece) in _pieces)
        {
            if (piece.Generation != _generation)
            {
                _stale.Add(key);
            }
        }

        foreach (var key in _stale)
        {
            if (_pieces.Remove(key, out var piece))
            {
                Retire(piece);
            }
        }
    }

    /// <summary>Adds an outer contour of the difference with its holes; false when it could not be triangulated.</summary>
    public bool AddOuter(PolyPath64 outer, float height, SurfaceMesh output)
    {
        _contours.Clear();
        _contours.Add(outer.Polygon!);
        for (var i = 0; i < outer.Count; i++)
        {
            if (outer[i].Polygon is { } hole)
            {
                _contours.Add(hole);
            }
        }

        if (Walkable is not null)
        {
            Walkable.Add([.. _contours]);
        }

        return Add(height, output);
    }

    /// <summary>Adds a grown hole that is a piece on its own (see <see cref="LoneHoles"/>).</summary>
    public bool AddLone(Path64 hole, float height, SurfaceMesh output)
    {
        if (Walkable is not null)
        {
            var outer = new Path64(hole);
            outer.Reverse();
            Walkable.Add(new Paths64 { outer });
        }

        _contours.Clear();
        _contours.Add(hole);
        return Add(height, output);
    }

    private bool Add(float height, SurfaceMesh output)
    {
        var key = KeyOf(_contours);
        if (!_pieces.TryGetValue(key, out var piece) || !piece.Matches(_contours))
        {
            // A different piece under the same key (a hash collision) is replaced: still exact, only not kept.
            if (piece is not null)
            {
                Retire(piece);
            }

            piece = TakeSpare();
            Triangulate(piece);
            _pieces[key] = piece;
        }

        piece.Generation = _generation;
        piece.AppendTo(height, output);
        return !piece.Failed;
    }

    /// <summary>Keeps a dropped piece's buffers; with the spares full, the smallest one makes room for a larger piece.</summary>
    private void Retire(Piece piece)
    {
        if (_spare.Count < SpareLimit)
        {
            _spare.Add(piece);
            return;
        }

        var smallest = 0;
        for (var i = 1; i < _spare.Count; i++)
        {
            if (_spare[i].PointCapacity < _spare[smallest].PointCapacity)
            {
                smallest = i;
            }
        }

        if (_spare[smallest].PointCapacity < piece.PointCapacity)
        {
            _spare[smallest] = piece;
        }
    }

    /// <summary>The spare piece with the most room for the contours at hand (or the largest), else a new one.</summary>
    private Piece TakeSpare()
    {
        if (_spare.Count == 0)
        {
            return new Piece();
        }

        var points = 0;
        foreach (var c in _contours)
        {
            points += c.Count;
        }

        var best = 0;
        for (var i = 1; i < _spare.Count; i++)
        {
            var (room, bestRoom) = (_spare[i].PointCapacity, _spare[best].PointCapacity);
            if (bestRoom < points ? room > bestRoom : room >= points && room < bestRoom)
            {
                best = i;
            }
        }

        var piece = _spare[best];
        _spare[best] = _spare[^1];
        _spare.RemoveAt(_spare.Count - 1);
        return piece;
    }

    private void Triangulate(Piece piece)
    {
        piece.SetContours(_contours);
        _triangulator.Clear();
        foreach (var contour in _contours)
        {
            _triangulator.AddContour(contour);
        }

        if (_triangulator.Triangulate() == TriangulationStatus.Success)
        {
            Link(piece);
        }
        else
        {
            piece.SetFailed();
        }
    }

    /// <summary>The triangulator's triangles into the piece: each point used once, in the order triangles first use it, with the neighbours.</summary>
    private void Link(Piece piece)
    {
        var points = _triangulator.Points;
        var indices = _triangulator.Indices;
        if (_vertexOf.Length < points.Length)
        {
            _vertexOf = new int[Math.Max(points.Length, 2 * _vertexOf.Length)];
        }

        if (_edgeNext.Length < indices.Length)
        {
            _edgeNext = new int[Math.Max(indices.Length, 2 * _edgeNext.Length)];
        }

        var vertexOf = _vertexOf.AsSpan(0, points.Length);
        vertexOf.Fill(-1);
        const double toWorld = 1.0 / NavMeshBuildSources.UnitsPerWorldUnit;
        piece.StartTriangles(points.Length, indices.Length, out var vertices, out var corners, out var neighbors);
        var vertexCount = 0;
        for (var e = 0; e < indices.Length; e++)
        {
            var local = indices[e];
            if (vertexOf[local] < 0)
            {
                var p = points[local];
                vertexOf[local] = vertexCount;
                vertices[vertexCount++] = new Vector2((float)(p.X * toWorld), (float)(p.Y * toWorld));
            }

            corners[e] = vertexOf[local];
        }

        piece.VertexCount = vertexCount;

        // Neighbours meet on the same edge run the other way; coincident points share one index. The
        // edges leaving each point are listed (vertexOf now serves as each list's head), and every edge
        // looks for its twin among those leaving its end point: a handful each.
        neighbors.Fill(-1);
        var next = _edgeNext.AsSpan(0, indices.Length);
        vertexOf.Fill(-1);
        for (var e = 0; e < indices.Length; e++)
        {
            next[e] = vertexOf[indices[e]];
            vertexOf[indices[e]] = e;
        }

        for (var e = 0; e < indices.Length; e++)
        {
            if (neighbors[e] >= 0)
            {
                continue;
            }

            var from = indices[e];
            var to = indices[End(e)];
            for (var g = vertexOf[to]; g >= 0; g = next[g])
            {
                if (indices[End(g)] == from && neighbors[g] < 0 && g != e)
                {
                    neighbors[e] = g / 3;
                    neighbors[g] = e / 3;
                    break;
                }
            }
        }
    }

    /// <summary>The corner an edge runs to: edge k of a triangle runs from corner k to corner k + 1.</summary>
    private static int End(int edge) => edge % 3 == 2 ? edge - 2 : edge + 1;

    private static ulong KeyOf(List<Path64> contours)
    {
        var h = 14695981039346656037UL;
        foreach (var contour in contours)
        {
            h = (h ^ (ulong)contour.Count) * 1099511628211UL;
            foreach (var p in CollectionsMarshal.AsSpan(contour))
            {
                h = (h ^ (ulong)p.X) * 1099511628211UL;
                h = (h ^ (ulong)p.Y) * 1099511628211UL;
            }
        }

        return h;
    }

    /// <summary>
    /// One piece: its contours (a copy, to tell it apart), its vertices in world units, three corners and
    /// three neighbours (-1 on the border) per triangle. The buffers only grow, so a reused piece allocates
    /// only when it is larger than any before it.
    /// </summary>
    private sealed class Piece
    {
        private Point64[] _points = [];
        private int[] _contourEnds = [];
        private int _contourCount;
        private Vector2[] _vertices = [];
        private int[] _corners = [];
        private int[] _neighbors = [];
        private int _cornerCount;

        /// <summary>True when the triangulation failed (the piece is left out of the mesh).</summary>
        public bool Failed { get; private set; }

        public int Generation { get; set; }

        public int VertexCount { get; set; }

        /// <summary>Contour points the piece holds without growing.</summary>
        public int PointCapacity => _points.Length;

        public void SetContours(List<Path64> contours)
        {
            var total = 0;
            foreach (var c in contours)
            {
                total += c.Count;
            }

            Grow(ref _points, total);
            Grow(ref _contourEnds, contours.Count);
            var at = 0;
            for (var i = 0; i < contours.Count; i++)
            {
                CollectionsMarshal.AsSpan(contours[i]).CopyTo(_points.AsSpan(at));
                at += contours[i].Count;
                _contourEnds[i] = at;
            }

            _contourCount = contours.Count;
            Failed = false;
            VertexCount = 0;
            _cornerCount = 0;
        }

        public void SetFailed()
        {
            Failed = true;
            VertexCount = 0;
            _cornerCount = 0;
        }

        public void StartTriangles(int maxVertices, int cornerCount, out Span<Vector2> vertices, out Span<int> corners, out Span<int> neighbors)
        {
            Grow(ref _vertices, maxVertices);
            Grow(ref _corners, cornerCount);
            Grow(ref _neighbors, cornerCount);
            _cornerCount = cornerCount;
            vertices = _vertices.AsSpan(0, maxVertices);
            corners = _corners.AsSpan(0, cornerCount);
            neighbors = _neighbors.AsSpan(0, cornerCount);
        }

        public bool Matches(List<Path64> contours)
        {
            if (contours.Count != _contourCount)
            {
                return false;
            }

            var start = 0;
            for (var i = 0; i < contours.Count; i++)
            {
                var mine = _points.AsSpan(start, _contourEnds[i] - start);
                if (!MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(contours[i])).SequenceEqual(MemoryMarshal.AsBytes(mine)))
                {
                    return false;
                }

                start = _contourEnds[i];
            }

            return true;
        }

        public void AppendTo(float height, SurfaceMesh output)
        {
            var firstVertex = output.VertexCount;
            for (var v = 0; v < VertexCount; v++)
            {
                output.AddVertex(_vertices[v]);
            }

            var first = output.TriangleCount;
            for (var k = 0; k < _cornerCount; k += 3)
            {
                output.AddTriangle(firstVertex + _corners[k], firstVertex + _corners[k + 1], firstVertex + _corners[k + 2], height);
            }

            var neighbors = output.Neighbors.AsSpan(3 * first, _cornerCount);
            for (var e = 0; e < _cornerCount; e++)
            {
                neighbors[e] = _neighbors[e] < 0 ? -1 : first + _neighbors[e];
            }
        }

        private static void Grow<T>(ref T[] array, int size)
        {
            if (array.Length < size)
            {
                array = new T[Math.Max(size, 2 * array.Length)];
            }
        }
    }
}
