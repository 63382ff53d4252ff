using System.Numerics;
using System.Runtime.InteropServices;

namespace Furrow.Platform.Rendering;

/// <summary>
/// Triangle mesh data: positions, optional normals, two uv sets (the field's walls use the second one's
/// y: 0 at the top, 1 at the bottom), optional vertex colours and triangle indices. Every change bumps
/// <see cref="Version"/>, so a renderer uploads a rebuilt mesh once and leaves an unchanged one alone.
/// Optional channels are either empty or exactly one entry per vertex.
/// </summary>
public sealed class Mesh
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Vector2> _uv2 = new();
    private readonly List<Rgba> _colors = new();
    private readonly List<int> _triangles = new();
    private string _name;

    public Mesh(string name = "Mesh")
    {
        _name = name ?? string.Empty;
    }

    public string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>Bumped by every change of the mesh's data.</summary>
    public int Version { get; private set; }

    public int VertexCount => _vertices.Count;

    /// <summary>Number of triangles (indices / 3).</summary>
    public int TriangleCount => _triangles.Count / 3;

    public ReadOnlySpan<Vector3> Vertices => CollectionsMarshal.AsSpan(_vertices);

    public ReadOnlySpan<Vector3> Normals => CollectionsMarshal.AsSpan(_normals);

    public ReadOnlySpan<Vector2> Uv => CollectionsMarshal.AsSpan(_uv);

    public ReadOnlySpan<Vector2> Uv2 => CollectionsMarshal.AsSpan(_uv2);

    public ReadOnlySpan<Rgba> Colors => CollectionsMarshal.AsSpan(_colors);

    /// <summary>Vertex indices, three per triangle; the front is where cross(b - a, c - a) points (outward normals).</summary>
    public ReadOnlySpan<int> Triangles => CollectionsMarshal.AsSpan(_triangles);

    /// <summary>The box around every vertex; recomputed whenever the positions change.</summary>
    public Bounds Bounds { get; private set; } = Bounds.Empty;

    /// <summary>Removes every vertex, channel and triangle (the first step of a rebuild).</summary>
    public void Clear()
    {
        _vertices.Clear();
        _normals.Clear();
        _uv.Clear();
        _uv2.Clear();
        _colors.Clear();
        _triangles.Clear();
        Bounds = Bounds.Empty;
        Version++;
    }

    /// <summary>
    /// Replaces the positions. When the count changes, optional channels of the old length are dropped;
    /// triangles must still refer to existing vertices (call <see cref="Clear"/> before a smaller rebuild).
    /// </summary>
    public void SetVertices(ReadOnlySpan<Vector3> vertices)
    {
        // One pass finds the bounds and, through v * 0 (NaN exactly for an infinite or NaN coordinate),
        // whether every vertex is finite; the slow search for the culprit runs only when one is not.
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        var poison = Vector3.Zero;
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
            poison += v * 0f;
        }
        if (!float.IsFinite(poison.X) || !float.IsFinite(poison.Y) || !float.IsFinite(poison.Z))
        {
            ThrowNotFinite(vertices);
        }
        var maxIndex = -1;
        foreach (var t in _triangles)
        {
            maxIndex = Math.Max(maxIndex, t);
        }
        if (maxIndex >= vertices.Length)
        {
            throw new ArgumentException(
                $"Mesh '{_name}': its triangles refer to vertex {maxIndex} but only {vertices.Length} vertices were given; call Clear() before a smaller rebuild.",
                nameof(vertices));
        }
        if (vertices.Length != _vertices.Count)
        {
            _normals.Clear();
            _uv.Clear();
            _uv2.Clear();
            _colors.Clear();
        }
        _vertices.Clear();
        _vertices.AddRange(vertices);
        Bounds = vertices.Length == 0 ? Bounds.Empty : new Bounds(min, max);
        Version++;
    }

    private void ThrowNotFinite(ReadOnlySpan<Vector3> vertices)
    {
        for (var i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            {
                throw new ArgumentException($"Mesh '{_name}': vertex {i} is not finite ({v}).", nameof(vertices));
            }
        }
    }

    public void SetNormals(ReadOnlySpan<Vector3> normals) => SetChannel(_normals, normals, nameof(normals));

    public void SetUv(ReadOnlySpan<Vector2> uv) => SetChannel(_uv, uv, nameof(uv));

    public void SetUv2(ReadOnlySpan<Vector2> uv2) => SetChannel(_uv2, uv2, nameof(uv2));

    public void SetColors(ReadOnlySpan<Rgba> colors) => SetChannel(_colors, colors, nameof(colors));

    /// <summary>Replaces the triangle list: three indices per triangle, each naming an existing vertex.</summary>
    public void SetTriangles(ReadOnlySpan<int> triangles)
    {
        if (triangles.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh '{_name}': {triangles.Length} indices is not a whole number of triangles.", nameof(triangles));
        }
        // The largest index read as unsigned also catches negative ones; the culprit is searched only on failure.
        if (triangles.Length > 0 && LargestUnsigned(triangles) >= (uint)_vertices.Count)
        {
            for (var i = 0; i < triangles.Length; i++)
            {
                if ((uint)triangles[i] >= (uint)_vertices.Count)
                {
                    throw new ArgumentException(
                        $"Mesh '{_name}': index {i} is {triangles[i]}, outside the {_vertices.Count} vertices.", nameof(triangles));
                }
            }
        }
        _triangles.Clear();
        _triangles.AddRange(triangles);
        Version++;
    }

    /// <summary>
    /// Normals from the triangles: each vertex gets the area-weighted average of the faces that use it,
    /// so shared vertices come out smooth and split vertices keep hard edges.
    /// </summary>
    public void RecalculateNormals()
    {
        var count = _vertices.Count;
        _normals.Clear();
        for (var i = 0; i < count; i++)
        {
            _normals.Add(Vector3.Zero);
        }
        var normals = CollectionsMarshal.AsSpan(_normals);
        var verts = CollectionsMarshal.AsSpan(_vertices);
        var tris = CollectionsMarshal.AsSpan(_triangles);
        for (var t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            // The cross product's length is twice the area: larger faces weigh more.
            var n = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (var i = 0; i < count; i++)
        {
            var len = normals[i].Length();
            normals[i] = len > 1e-12f ? normals[i] / len : Vector3.UnitY;
        }
        Version++;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Count == 0)
        {
            Bounds = Bounds.Empty;
            return;
        }
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = new Bounds(min, max);
    }

    private static uint LargestUnsigned(ReadOnlySpan<int> values)
    {
        var best = 0u;
        foreach (var v in MemoryMarshal.Cast<int, uint>(values))
        {
            best = Math.Max(best, v);
        }
        return best;
    }

    public override string ToString() => $"Mesh '{_name}' ({VertexCount} vertices, {TriangleCount} triangles)";

    private void SetChannel<T>(List<T> channel, ReadOnlySpan<T> values, string paramName)
    {
        if (values.Length != 0 && values.Length != _vertices.Count)
        {
            throw new ArgumentException(
                $"Mesh '{_name}': {paramName} has {values.Length} entries for {_vertices.Count} vertices; set the vertices first.", paramName);
        }
        channel.Clear();
        channel.AddRange(values);
        Version++;
    }
}
