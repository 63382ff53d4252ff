using System.Numerics;

namespace Furrow.Platform.Rendering;

/// <summary>
/// Collects vertices and triangles for a procedural mesh. Triangles are given with the direction they
/// should face and are wound counter-clockwise toward it, so generators need not track winding by hand.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Vector2> _uv2 = new();
    private readonly List<Rgba> _colors = new();
    private readonly List<int> _triangles = new();

    public int VertexCount => _vertices.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv = default, Vector2 uv2 = default, Rgba? color = null)
    {
        _vertices.Add(position);
        _normals.Add(normal);
        _uv.Add(uv);
        _uv2.Add(uv2);
        _colors.Add(color ?? Rgba.White);
        return _vertices.Count - 1;
    }

    /// <summary>Adds triangle a-b-c, swapping two corners if needed so its front faces <paramref name="facing"/>.</summary>
    public void AddTriangle(int a, int b, int c, Vector3 facing)
    {
        var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
        if (Vector3.Dot(n, facing) < 0f)
        {
            (b, c) = (c, b);
        }
        _triangles.Add(a);
        _triangles.Add(b);
        _triangles.Add(c);
    }

    /// <summary>A flat quad a-b-c-d (corners in order around it) with its own four vertices.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Vector2 uv2Top = default, Vector2 uv2Bottom = default, Rgba? color = null)
    {
        var ia = AddVertex(a, normal, new Vector2(0, 0), uv2Top, color);
        var ib = AddVertex(b, normal, new Vector2(1, 0), uv2Top, color);
        var ic = AddVertex(c, normal, new Vector2(1, 1), uv2Bottom, color);
        var id = AddVertex(d, normal, new Vector2(0, 1), uv2Bottom, color);
        AddTriangle(ia, ib, ic, normal);
        AddTriangle(ia, ic, id, normal);
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name);
        Fill(mesh);
        return mesh;
    }

    /// <summary>Rebuilds <paramref name="mesh"/> from this builder's data (one version bump per channel).</summary>
    public void Fill(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        mesh.Clear();
        mesh.SetVertices(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_vertices));
        mesh.SetNormals(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_normals));
        mesh.SetUv(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_uv));
        mesh.SetUv2(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_uv2));
        mesh.SetColors(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_colors));
        mesh.SetTriangles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_triangles));
    }

    public void Clear()
    {
        _vertices.Clear();
        _normals.Clear();
        _uv.Clear();
        _uv2.Clear();
        _colors.Clear();
        _triangles.Clear();
    }
}
