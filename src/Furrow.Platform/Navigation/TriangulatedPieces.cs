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
/// Pieces no build asked for since the last one are dropped.
/// </summary>
internal sealed class TriangulatedPieces
{
    private readonly Dictionary<ulong, Piece> _pieces = new();
    private readonly List<ulong> _stale = new();
    private readonly ConstrainedTriangulator _triangulator = new();
    private readonly List<Path64> _contours = new();
    private int[] _vertexOf = new int[64];
    private int[] _edgeNext = new int[96];
    private int _generation;

    /// <summary>When set, every piece handed over is listed here (an outer contour, then its holes).</summary>
    public List<Paths64>? Walkable { get; set; }

    /// <summary>Starts a build: pieces not asked for until <see cref="EndBuild"/> are forgotten then.</summary>
    public void BeginBuild()
    {
        _generation++;
        Walkable?.Clear();
    }

    /// <summary>Forgets the pieces the build did not ask for.</summary>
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
            _pieces.Remove(key);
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
            piece = Triangulate(key);
            _pieces[key] = piece;
        }

        piece.Generation = _generation;
        piece.AppendTo(height, output);
        return !piece.Failed;
    }

    private Piece Triangulate(ulong key)
    {
        _triangulator.Clear();
        foreach (var contour in _contours)
        {
            _triangulator.AddContour(contour);
        }

        var status = _triangulator.Triangulate();
        return status == TriangulationStatus.Success ? Link() : new Piece(_contours, [], [], [], failed: true);
    }

    /// <summary>The triangulator's triangles as a piece: each point used once, in the order triangles first use it, with the neighbours.</summary>
    private Piece Link()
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
        var vertices = new List<Vector2>();
        var corners = new int[indices.Length];
        for (var e = 0; e < indices.Length; e++)
        {
            var local = indices[e];
            if (vertexOf[local] < 0)
            {
                var p = points[local];
                vertexOf[local] = vertices.Count;
                vertices.Add(new Vector2((float)(p.X * toWorld), (float)(p.Y * toWorld)));
            }

            corners[e] = vertexOf[local];
        }

        // Neighbours meet on the same edge run the other way; coincident points share one index. The
        // edges leaving each point are listed (vertexOf now serves as each list's head), and every edge
        // looks for its twin among those leaving its end point: a handful each.
        var neighbors = new int[indices.Length];
        neighbors.AsSpan().Fill(-1);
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

        return new Piece(_contours, [.. vertices], corners, neighbors, failed: false);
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

    /// <summary>One piece: its contours (a copy, to tell it apart), its vertices in world units, three corners and three neighbours per triangle.</summary>
    private sealed class Piece
    {
        private readonly Point64[][] _contours;
        private readonly Vector2[] _vertices;
        private readonly int[] _corners;
        private readonly int[] _neighbors;

        public Piece(List<Path64> contours, Vector2[] vertices, int[] corners, int[] neighbors, bool failed)
        {
            _contours = new Point64[contours.Count][];
            for (var i = 0; i < contours.Count; i++)
            {
                _contours[i] = [.. contours[i]];
            }

            _vertices = vertices;
            _corners = corners;
            _neighbors = neighbors;
            Failed = failed;
        }

        /// <summary>True when the triangulation failed (the piece is left out of the mesh).</summary>
        public bool Failed { get; }

        public int Generation { get; set; }

        public bool Matches(List<Path64> contours)
        {
            if (contours.Count != _contours.Length)
            {
                return false;
            }

            for (var i = 0; i < contours.Count; i++)
            {
                if (!MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(contours[i])).SequenceEqual(MemoryMarshal.AsBytes(_contours[i].AsSpan())))
                {
                    return false;
                }
            }

            return true;
        }

        public void AppendTo(float height, SurfaceMesh output)
        {
            var firstVertex = output.VertexCount;
            foreach (var v in _vertices)
            {
                output.AddVertex(v);
            }

            var first = output.TriangleCount;
            for (var k = 0; k < _corners.Length; k += 3)
            {
                output.AddTriangle(firstVertex + _corners[k], firstVertex + _corners[k + 1], firstVertex + _corners[k + 2], height);
            }

            var neighbors = output.Neighbors.AsSpan(3 * first, _neighbors.Length);
            for (var e = 0; e < _neighbors.Length; e++)
            {
                neighbors[e] = _neighbors[e] < 0 ? -1 : first + _neighbors[e];
            }
        }
    }
}
