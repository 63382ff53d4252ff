using System.Numerics;

namespace Furrow.Platform.Navigation;

/// <summary>
/// The walkable triangles of every built surface, as the agents use them (reached as
/// <c>world.Navigation.Mesh</c>). Read-only data for drawing and debugging: vertices in the ground plane
/// (x, z), three vertex indices per triangle (counter-clockwise with x right and z up, so clockwise seen
/// from above with +y up), the neighbour across each edge (edge k joins corner k to corner k + 1; -1 on the
/// border) and each triangle's floor height. <see cref="Version"/> changes with every rebuild.
/// </summary>
public sealed class NavMesh
{
    private readonly NavMeshGrid _grid = new();
    private Vector2[] _vertices = new Vector2[64];
    private int[] _indices = new int[96];
    private int[] _neighbors = new int[96];
    private float[] _heights = new float[32];
    private float[] _erosion = new float[32];
    private int[] _components = new int[32];
    private Vector2[] _centroids = new Vector2[32];
    private int[] _stamps = new int[32];
    private int[] _queue = new int[32];
    private int _stamp;

    internal NavMesh()
    {
    }

    public int Version { get; private set; }

    public int VertexCount { get; private set; }

    public int TriangleCount { get; private set; }

    /// <summary>Number of separate walkable parts (sets of triangles joined by edges).</summary>
    public int ComponentCount { get; private set; }

    public bool IsEmpty => TriangleCount == 0;

    /// <summary>The largest agent radius any part of the mesh was drawn in by.</summary>
    public float MaxErosion { get; private set; }

    /// <summary>Vertices as (x, z).</summary>
    public ReadOnlySpan<Vector2> Vertices => _vertices.AsSpan(0, VertexCount);

    /// <summary>Three vertex indices per triangle.</summary>
    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, 3 * TriangleCount);

    /// <summary>Three neighbouring triangles per triangle (-1 across a border edge).</summary>
    public ReadOnlySpan<int> Neighbors => _neighbors.AsSpan(0, 3 * TriangleCount);

    /// <summary>The floor height of each triangle.</summary>
    public ReadOnlySpan<float> Heights => _heights.AsSpan(0, TriangleCount);

    /// <summary>Corner <paramref name="corner"/> (0 to 2) of a triangle in world space, at the triangle's height.</summary>
    public Vector3 GetCorner(int triangle, int corner)
    {
        CheckTriangle(triangle);
        if ((uint)corner > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(corner), corner, "A triangle's corners are 0, 1 and 2.");
        }

        var v = _vertices[_indices[(3 * triangle) + corner]];
        return new Vector3(v.X, _heights[triangle], v.Y);
    }

    /// <summary>The walkable part (0 to <see cref="ComponentCount"/> - 1) that a triangle belongs to.</summary>
    public int ComponentOf(int triangle)
    {
        CheckTriangle(triangle);
        return _components[triangle];
    }

    internal float HeightOf(int triangle) => _heights[triangle];

    internal float ErosionOf(int triangle) => _erosion[triangle];

    internal int Component(int triangle) => _components[triangle];

    internal Vector2 Centroid(int triangle) => _centroids[triangle];

    internal int Neighbor(int triangle, int edge) => _neighbors[(3 * triangle) + edge];

    internal Vector2 Vertex(int triangle, int corner) => _vertices[_indices[(3 * triangle) + corner]];

    /// <summary>The edge of <paramref name="triangle"/> that it shares with <paramref name="neighbor"/>, or -1.</summary>
    internal int EdgeTo(int triangle, int neighbor)
    {
        var b = 3 * triangle;
        return _neighbors[b] == neighbor ? 0 : _neighbors[b + 1] == neighbor ? 1 : _neighbors[b + 2] == neighbor ? 2 : -1;
    }

    /// <summary>Replaces the triangles with those of the given surfaces, side by side (no joins between surfaces).</summary>
    internal void Assemble(IReadOnlyList<SurfaceMesh> parts)
    {
        var vertexCount = 0;
        var triangleCount = 0;
        for (var i = 0; i < parts.Count; i++)
        {
            vertexCount += parts[i].VertexCount;
            triangleCount += parts[i].TriangleCount;
        }

        EnsureCapacity(vertexCount, triangleCount);
        MaxErosion = 0f;
        var v0 = 0;
        var t0 = 0;
        for (var i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            Array.Copy(part.Vertices, 0, _vertices, v0, part.VertexCount);
            for (var j = 0; j < 3 * part.TriangleCount; j++)
            {
                _indices[(3 * t0) + j] = part.Indices[j] + v0;
                var n = part.Neighbors[j];
                _neighbors[(3 * t0) + j] = n < 0 ? -1 : n + t0;
            }

            Array.Copy(part.Heights, 0, _heights, t0, part.TriangleCount);
            _erosion.AsSpan(t0, part.TriangleCount).Fill(part.Erosion);
            MaxErosion = MathF.Max(MaxErosion, part.Erosion);
            v0 += part.VertexCount;
            t0 += part.TriangleCount;
        }

        VertexCount = vertexCount;
        TriangleCount = triangleCount;
        for (var t = 0; t < triangleCount; t++)
        {
            _centroids[t] = (Vertex(t, 0) + Vertex(t, 1) + Vertex(t, 2)) / 3f;
        }

        LabelComponents();
        _grid.Build(this);
        Version++;
    }

    // ---- queries ----

    /// <summary>A triangle that contains the point (x, z), or -1.</summary>
    internal int FindTriangle(Vector2 p) => _grid.FindContaining(this, p);

    /// <summary>
    /// The triangle nearest to <paramref name="p"/> within <paramref name="maxDistance"/> (of component
    /// <paramref name="component"/>, or any when negative), with the nearest point on it; -1 when none.
    /// </summary>
    internal int FindNearest(Vector2 p, float maxDistance, int component, out Vector2 nearest) =>
        _grid.FindNearest(this, p, maxDistance, component, out nearest);

    /// <summary>
    /// Moves from <paramref name="from"/> (in <paramref name="triangle"/>) towards <paramref name="to"/> across
    /// neighbouring triangles; where the way leaves the mesh it slides along the border instead. Returns the
    /// triangle it ends in; <paramref name="end"/> is where.
    /// </summary>
    internal int MoveAlongSurface(int triangle, Vector2 from, Vector2 to, out Vector2 end)
    {
        var tri = triangle;
        var p = from;
        var target = to;
        var cameFrom = -1;
        for (var iteration = 0; iteration < 64; iteration++)
        {
            var a = Vertex(tri, 0);
            var b = Vertex(tri, 1);
            var c = Vertex(tri, 2);
            if (NavMath.Contains(a, b, c, target))
            {
                end = target;
                return tri;
            }

            // The segment leaves the triangle where it first crosses an edge that has the target outside.
            var exit = -1;
            var exitT = double.MaxValue;
            for (var k = 0; k < 3; k++)
            {
                var e0 = Vertex(tri, k);
                var e1 = Vertex(tri, (k + 1) % 3);
                var ot = NavMath.Cross(e0, e1, target);
                if (ot >= 0)
                {
                    continue;
                }

                var op = Math.Max(NavMath.Cross(e0, e1, p), 0.0);
                var t = op / (op - ot);
                if (t < exitT || (t == exitT && Neighbor(tri, exit) == cameFrom))
                {
                    exitT = t;
                    exit = k;
                }
            }

            if (exit < 0)
            {
                end = target;
                return tri;
            }

            var crossing = p + ((target - p) * (float)exitT);
            var next = Neighbor(tri, exit);
            if (next >= 0)
            {
                cameFrom = tri;
                tri = next;
                p = crossing;
                continue;
            }

            // A border edge: keep the part of the move that runs along it, from just inside.
            var s0 = Vertex(tri, exit);
            var s1 = Vertex(tri, (exit + 1) % 3);
            var along = s1 - s0;
            var length2 = along.LengthSquared();
            var inside = Vector2.Lerp(NavMath.ClosestOnSegment(crossing, s0, s1), _centroids[tri], 1e-4f);
            if (length2 <= 0f)
            {
                end = inside;
                return tri;
            }

            var rest = target - crossing;
            var slide = along * (Vector2.Dot(rest, along) / length2);
            p = inside;
            target = inside + slide;
            cameFrom = -1;
            if (slide.LengthSquared() < 1e-12f)
            {
                end = inside;
                return tri;
            }
        }

        end = p;
        return tri;
    }

    /// <summary>Starts a visit: triangles marked with <see cref="Mark"/> from now on count as seen.</summary>
    internal int NextStamp()
    {
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_stamps);
            _stamp = 1;
        }

        return _stamp;
    }

    /// <summary>Marks a triangle seen in the current visit; false when it already was.</summary>
    internal bool Mark(int triangle)
    {
        if (_stamps[triangle] == _stamp)
        {
            return false;
        }

        _stamps[triangle] = _stamp;
        return true;
    }

    private void LabelComponents()
    {
        var count = 0;
        _components.AsSpan(0, TriangleCount).Fill(-1);
        for (var seed = 0; seed < TriangleCount; seed++)
        {
            if (_components[seed] >= 0)
            {
                continue;
            }

            var head = 0;
            var tail = 0;
            _queue[tail++] = seed;
            _components[seed] = count;
            while (head < tail)
            {
                var t = _queue[head++];
                for (var k = 0; k < 3; k++)
                {
                    var n = _neighbors[(3 * t) + k];
                    if (n >= 0 && _components[n] < 0)
                    {
                        _components[n] = count;
                        _queue[tail++] = n;
                    }
                }
            }

            count++;
        }

        ComponentCount = count;
    }

    private void EnsureCapacity(int vertices, int triangles)
    {
        if (_vertices.Length < vertices)
        {
            _vertices = new Vector2[Math.Max(vertices, 2 * _vertices.Length)];
        }

        if (_heights.Length < triangles)
        {
            var n = Math.Max(triangles, 2 * _heights.Length);
            _indices = new int[3 * n];
            _neighbors = new int[3 * n];
            _heights = new float[n];
            _erosion = new float[n];
            _components = new int[n];
            _centroids = new Vector2[n];
            _stamps = new int[n];
            _queue = new int[n];
            _stamp = 0;
        }
    }

    private void CheckTriangle(int triangle)
    {
        if ((uint)triangle >= (uint)TriangleCount)
        {
            throw new ArgumentOutOfRangeException(nameof(triangle), triangle, $"The mesh has {TriangleCount} triangles.");
        }
    }
}
