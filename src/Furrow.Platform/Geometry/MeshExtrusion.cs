using System.Numerics;
using System.Runtime.InteropServices;
using Furrow.Platform.Rendering;

namespace Furrow.Platform.Geometry;

/// <summary>
/// Extrudes a flat mesh into a solid: a ring of wall vertices per placement matrix on every border edge,
/// a top cap (the source under the first ring's matrix) and a bottom cap (under the last ring's matrix,
/// with the opposite winding).
/// </summary>
/// <remarks>
/// <para>
/// Layout of the result, for V source vertices, E edges and R rings: vertices are first the rings (for
/// each ring, for each edge, its start then its end: 2·E·R), then the top cap (V), then the bottom cap
/// (V). Texture coordinates: a ring vertex keeps its source vertex's first coordinate and takes
/// r / (R − 1) as its second (0 on the first ring, 1 on the last); caps copy the source's. The same
/// coordinates go to the second uv set, which the renderer's wall shading reads. Triangles: the walls
/// (two per edge per ring step), then the top cap, then the bottom cap. The target is named "extruded"
/// and gets normals from its triangles.
/// </para>
/// <para>
/// The source is read completely before the target is cleared, so both may be the same mesh. Working
/// buffers are kept between calls: reuse one instance (not thread-safe) and steady calls allocate little.
/// </para>
/// </remarks>
public sealed class MeshExtrusion
{
    public const string ResultName = "extruded";

    private readonly List<MeshEdge> _builtEdges = new();
    private readonly List<MeshEdge> _borderEdges = new();
    private readonly Dictionary<long, int> _firstByKey = new(EdgeKeyComparer.Instance);
    private readonly List<int> _nextSameKey = new();
    private readonly List<Vector3> _sourceVertices = new();
    private readonly List<Vector2> _sourceUv = new();
    private readonly List<int> _sourceTriangles = new();
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<int> _triangles = new();

    /// <summary>
    /// Every edge of <paramref name="source"/>'s triangles, into <paramref name="edges"/> (cleared first).
    /// Each triangle (a, b, c) is walked as c→a, a→b, b→c. First pass: every step from a lower to a
    /// higher index is a new edge of that triangle. Second pass: every step from a higher to a lower
    /// index joins, as its second face, the first edge running the other way that still has one face,
    /// or else becomes a new edge at the end of the list.
    /// </summary>
    public void BuildEdges(Mesh source, List<MeshEdge> edges)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(edges);
        BuildEdges(source.Triangles, edges);
    }

    /// <summary>The border edges of <paramref name="source"/> (used by one triangle), in edge order, into <paramref name="edges"/>.</summary>
    public void BuildBorderEdges(Mesh source, List<MeshEdge> edges)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(edges);
        BuildEdges(source.Triangles, _builtEdges);
        edges.Clear();
        foreach (var e in _builtEdges)
        {
            if (e.IsBorder)
            {
                edges.Add(e);
            }
        }
    }

    /// <summary>
    /// Fills <paramref name="target"/> with the extrusion of <paramref name="source"/> through
    /// <paramref name="rings"/> (at least two placement matrices, row-vector convention). Walls stand on
    /// <paramref name="edges"/> when given (in their order), else on the source's border edges.
    /// <paramref name="invert"/> swaps the first two indices of every triangle (turns every face inside out).
    /// </summary>
    /// <exception cref="ArgumentException">Fewer than two rings, or an edge naming a vertex the source lacks.</exception>
    public void Extrude(Mesh source, Mesh target, ReadOnlySpan<Matrix4x4> rings, IReadOnlyList<MeshEdge>? edges = null, bool invert = false)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(target);
        if (rings.Length < 2)
        {
            throw new ArgumentException($"An extrusion needs at least two rings (a top and a bottom), got {rings.Length}.", nameof(rings));
        }

        // Read the whole source first: it may be the target.
        Copy(source.Vertices, _sourceVertices);
        Copy(source.Uv, _sourceUv);
        Copy(source.Triangles, _sourceTriangles);
        var sv = CollectionsMarshal.AsSpan(_sourceVertices);
        var su = CollectionsMarshal.AsSpan(_sourceUv);
        var st = CollectionsMarshal.AsSpan(_sourceTriangles);

        IReadOnlyList<MeshEdge> walls;
        if (edges is null)
        {
            BuildBorderEdges(source, _borderEdges);
            walls = _borderEdges;
        }
        else
        {
            walls = edges;
        }

        var v = sv.Length;
        var e = walls.Count;
        var r = rings.Length;
        for (var k = 0; k < e; k++)
        {
            var edge = walls[k];
            if ((uint)edge.Start >= (uint)v || (uint)edge.End >= (uint)v)
            {
                throw new ArgumentException($"Edge {k} ({edge.Start}→{edge.End}) names a vertex outside the source's {v}.", nameof(edges));
            }
        }

        // Every count is known up front: size the buffers once and write them in place.
        CollectionsMarshal.SetCount(_vertices, (2 * e * r) + (2 * v));
        CollectionsMarshal.SetCount(_uv, (2 * e * r) + (2 * v));
        CollectionsMarshal.SetCount(_triangles, (6 * e * (r - 1)) + (2 * st.Length));
        var outV = CollectionsMarshal.AsSpan(_vertices);
        var outUv = CollectionsMarshal.AsSpan(_uv);
        var outT = CollectionsMarshal.AsSpan(_triangles);
        var o = 0;
        for (var ring = 0; ring < r; ring++)
        {
            var m = rings[ring];
            var depth = (float)ring / (r - 1);
            for (var k = 0; k < e; k++)
            {
                var edge = walls[k];
                outV[o] = Vector3.Transform(sv[edge.Start], m);
                outUv[o++] = new Vector2(UvOf(su, edge.Start).X, depth);
                outV[o] = Vector3.Transform(sv[edge.End], m);
                outUv[o++] = new Vector2(UvOf(su, edge.End).X, depth);
            }
        }

        o = AddCap(sv, su, rings[0], outV, outUv, o);
        AddCap(sv, su, rings[r - 1], outV, outUv, o);

        var w = 0;
        for (var ring = 0; ring + 1 < r; ring++)
        {
            var b = 2 * e * ring;
            var n = 2 * e * (ring + 1);
            for (var k = 0; k < e; k++)
            {
                w = AddTriangle(outT, w, b + (2 * k), n + (2 * k), b + (2 * k) + 1, invert);
                w = AddTriangle(outT, w, n + (2 * k), n + (2 * k) + 1, b + (2 * k) + 1, invert);
            }
        }

        var top = 2 * e * r;
        var bottom = top + v;
        for (var t = 0; t + 2 < st.Length; t += 3)
        {
            w = AddTriangle(outT, w, top + st[t + 1], top + st[t + 2], top + st[t], invert);
        }

        for (var t = 0; t + 2 < st.Length; t += 3)
        {
            w = AddTriangle(outT, w, bottom + st[t], bottom + st[t + 2], bottom + st[t + 1], invert);
        }

        // A source whose index list is not whole triangles leaves its tail unused.
        CollectionsMarshal.SetCount(_triangles, w);

        target.Clear();
        target.Name = ResultName;
        target.SetVertices(CollectionsMarshal.AsSpan(_vertices));
        target.SetUv(CollectionsMarshal.AsSpan(_uv));
        target.SetUv2(CollectionsMarshal.AsSpan(_uv));
        target.SetTriangles(CollectionsMarshal.AsSpan(_triangles));
        target.RecalculateNormals();
    }

    private void BuildEdges(ReadOnlySpan<int> triangles, List<MeshEdge> edges)
    {
        edges.Clear();
        _firstByKey.Clear();
        _nextSameKey.Clear();
        var faces = triangles.Length / 3;
        if (IsUnshared(triangles))
        {
            BuildUnsharedEdges(faces, edges);
            return;
        }

        for (var f = 0; f < faces; f++)
        {
            int a = triangles[3 * f], b = triangles[(3 * f) + 1], c = triangles[(3 * f) + 2];
            AddForward(edges, c, a, f);
            AddForward(edges, a, b, f);
            AddForward(edges, b, c, f);
        }

        for (var f = 0; f < faces; f++)
        {
            int a = triangles[3 * f], b = triangles[(3 * f) + 1], c = triangles[(3 * f) + 2];
            AddBackward(edges, c, a, f);
            AddBackward(edges, a, b, f);
            AddBackward(edges, b, c, f);
        }
    }

    // Triangle t is 3t, 3t + 1, 3t + 2 (the field's flat mesh): no two triangles share a vertex.
    private static bool IsUnshared(ReadOnlySpan<int> triangles)
    {
        for (var i = 0; i < triangles.Length; i++)
        {
            if (triangles[i] != i)
            {
                return false;
            }
        }

        return triangles.Length % 3 == 0;
    }

    // What the two passes give when no vertex is shared, without the look-ups: the first pass keeps
    // a→b and b→c of every triangle, the second finds no partner for any c→a and appends it.
    private static void BuildUnsharedEdges(int faces, List<MeshEdge> edges)
    {
        CollectionsMarshal.SetCount(edges, 3 * faces);
        var span = CollectionsMarshal.AsSpan(edges);
        for (var f = 0; f < faces; f++)
        {
            var a = 3 * f;
            span[2 * f] = new MeshEdge(a, a + 1, f, f);
            span[(2 * f) + 1] = new MeshEdge(a + 1, a + 2, f, f);
            span[(2 * faces) + f] = new MeshEdge(a + 2, a, f, f);
        }
    }

    private void AddForward(List<MeshEdge> edges, int start, int end, int face)
    {
        if (start >= end)
        {
            return;
        }

        var index = edges.Count;
        edges.Add(new MeshEdge(start, end, face, face));
        var key = Key(start, end);
        // Chain edges with the same ends, first added first, so the second pass pairs them in order.
        _nextSameKey.Add(-1);
        if (_firstByKey.TryGetValue(key, out var first))
        {
            var last = first;
            while (_nextSameKey[last] >= 0)
            {
                last = _nextSameKey[last];
            }

            _nextSameKey[last] = index;
        }
        else
        {
            _firstByKey[key] = index;
        }
    }

    private void AddBackward(List<MeshEdge> edges, int start, int end, int face)
    {
        if (start <= end)
        {
            return;
        }

        if (_firstByKey.TryGetValue(Key(end, start), out var candidate))
        {
            for (var k = candidate; k >= 0; k = _nextSameKey[k])
            {
                var edge = edges[k];
                if (edge.IsBorder)
                {
                    edges[k] = edge with { Face1 = face };
                    return;
                }
            }
        }

        edges.Add(new MeshEdge(start, end, face, face));
    }

    private static int AddCap(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector2> uv, Matrix4x4 m, Span<Vector3> outV, Span<Vector2> outUv, int o)
    {
        for (var i = 0; i < vertices.Length; i++)
        {
            outV[o] = Vector3.Transform(vertices[i], m);
            outUv[o++] = UvOf(uv, i);
        }

        return o;
    }

    private static int AddTriangle(Span<int> into, int at, int a, int b, int c, bool invert)
    {
        if (invert)
        {
            (a, b) = (b, a);
        }

        into[at] = a;
        into[at + 1] = b;
        into[at + 2] = c;
        return at + 3;
    }

    private static Vector2 UvOf(ReadOnlySpan<Vector2> uv, int vertex) => vertex < uv.Length ? uv[vertex] : Vector2.Zero;

    private static long Key(int start, int end) => ((long)start << 32) | (uint)end;

    /// <summary>
    /// Mixes both halves of an edge key: a long's own hash folds them with xor, which makes neighbouring
    /// vertex pairs (3t, 3t + 1) collide by the hundreds.
    /// </summary>
    private sealed class EdgeKeyComparer : IEqualityComparer<long>
    {
        public static readonly EdgeKeyComparer Instance = new();

        public bool Equals(long x, long y) => x == y;

        public int GetHashCode(long key) => (int)((ulong)(key * -7046029254386353131L) >> 32);
    }

    private static void Copy<T>(ReadOnlySpan<T> from, List<T> into)
    {
        into.Clear();
        into.AddRange(from);
    }
}
