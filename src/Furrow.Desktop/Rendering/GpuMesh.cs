using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// The GPU copy of one engine mesh, as one or more 16-bit chunks; uploaded again only when the mesh's
/// version moves. A mesh rebuilt while playing (the field as it is dug) keeps its buffers when they are
/// large enough and rewrites them in place, so digging does not allocate GPU memory every frame.
/// </summary>
internal sealed class GpuMesh : IDisposable
{
    private readonly List<Chunk> _chunks = new();
    private Vector3[] _positions = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Vector2[] _uv2 = [];
    private Color[] _colors = [];

    public int Version { get; private set; } = int.MinValue;

    public long LastUsedFrame { get; set; }

    public int ChunkCount => _chunks.Count;

    /// <summary>Vertices one draw of this mesh sends, over all its chunks.</summary>
    public int VertexCount { get; private set; }

    /// <summary>Buffers made so far (not counting rewrites in place), for tests of the reuse.</summary>
    public int BufferAllocations { get; private set; }

    public void Upload(Platform.Rendering.Mesh mesh, bool dynamic)
    {
        var pieces = MeshChunker.Split(mesh.Triangles, mesh.VertexCount);
        for (var i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            Stage(mesh, piece);
            if (i < _chunks.Count && _chunks[i].Fits(piece))
            {
                Rewrite(_chunks[i], piece);
                continue;
            }
            if (i < _chunks.Count)
            {
                Raylib.UnloadMesh(_chunks[i].Mesh);
            }
            // Dynamic meshes get headroom so the next, slightly larger rebuild still fits.
            var vertexCapacity = dynamic ? Math.Min(MeshChunker.MaxVerticesPerChunk, piece.VertexCount + piece.VertexCount / 2 + 64) : piece.VertexCount;
            var indexCapacity = dynamic ? piece.Indices.Length + piece.Indices.Length / 2 + 192 : piece.Indices.Length;
            var chunk = Create(piece, vertexCapacity, indexCapacity, dynamic);
            if (i < _chunks.Count)
            {
                _chunks[i] = chunk;
            }
            else
            {
                _chunks.Add(chunk);
            }
        }
        for (var i = _chunks.Count - 1; i >= pieces.Count; i--)
        {
            Raylib.UnloadMesh(_chunks[i].Mesh);
            _chunks.RemoveAt(i);
        }
        Version = mesh.Version;
        VertexCount = 0;
        foreach (var piece in pieces)
        {
            VertexCount += piece.VertexCount;
        }
    }

    public void Draw(RlMaterial material, Matrix4x4 raylibTransform)
    {
        foreach (var chunk in _chunks)
        {
            Raylib.DrawMesh(chunk.Mesh, material, raylibTransform);
        }
    }

    public void Dispose()
    {
        foreach (var c in _chunks)
        {
            Raylib.UnloadMesh(c.Mesh);
        }
        _chunks.Clear();
        Version = int.MinValue;
    }

    // Gathers the chunk's vertices into contiguous staging arrays, filling channels the mesh lacks.
    private void Stage(Platform.Rendering.Mesh mesh, MeshChunk piece)
    {
        var n = piece.VertexCount;
        if (_positions.Length < n)
        {
            _positions = new Vector3[n];
            _normals = new Vector3[n];
            _uv = new Vector2[n];
            _uv2 = new Vector2[n];
            _colors = new Color[n];
        }
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var uv = mesh.Uv;
        var uv2 = mesh.Uv2;
        var colors = mesh.Colors;
        var src = piece.SourceVertices;
        for (var i = 0; i < n; i++)
        {
            var s = src[i];
            _positions[i] = vertices[s];
            _normals[i] = normals.Length > 0 ? normals[s] : Vector3.UnitY;
            _uv[i] = uv.Length > 0 ? uv[s] : Vector2.Zero;
            _uv2[i] = uv2.Length > 0 ? uv2[s] : Vector2.Zero;
            _colors[i] = colors.Length > 0 ? colors[s].ToColor() : Color.White;
        }
    }

    private void Rewrite(Chunk chunk, MeshChunk piece)
    {
        var n = piece.VertexCount;
        var gpu = chunk.Mesh;
        Raylib.UpdateMeshBuffer(gpu, 0, new ReadOnlySpan<Vector3>(_positions, 0, n), 0);
        Raylib.UpdateMeshBuffer(gpu, 1, new ReadOnlySpan<Vector2>(_uv, 0, n), 0);
        Raylib.UpdateMeshBuffer(gpu, 2, new ReadOnlySpan<Vector3>(_normals, 0, n), 0);
        Raylib.UpdateMeshBuffer(gpu, 3, new ReadOnlySpan<Color>(_colors, 0, n), 0);
        Raylib.UpdateMeshBuffer(gpu, 5, new ReadOnlySpan<Vector2>(_uv2, 0, n), 0);
        Raylib.UpdateMeshBuffer(gpu, 6, new ReadOnlySpan<ushort>(piece.Indices), 0);
        // Only this rebuild's triangles are drawn from the larger buffers.
        gpu.TriangleCount = piece.TriangleCount;
        chunk.Mesh = gpu;
    }

    private Chunk Create(MeshChunk piece, int vertexCapacity, int indexCapacity, bool dynamic)
    {
        indexCapacity -= indexCapacity % 3;
        var gpu = new RlMesh(vertexCapacity, indexCapacity / 3);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocTexCoords2();
        gpu.AllocColors();
        gpu.AllocIndices();
        var n = piece.VertexCount;
        _positions.AsSpan(0, n).CopyTo(gpu.VerticesAs<Vector3>());
        _normals.AsSpan(0, n).CopyTo(gpu.NormalsAs<Vector3>());
        _uv.AsSpan(0, n).CopyTo(gpu.TexCoordsAs<Vector2>());
        _uv2.AsSpan(0, n).CopyTo(gpu.TexCoords2As<Vector2>());
        _colors.AsSpan(0, n).CopyTo(gpu.ColorsAs<Color>());
        piece.Indices.CopyTo(gpu.IndicesAs<ushort>());
        Raylib.UploadMesh(ref gpu, dynamic);
        gpu.TriangleCount = piece.TriangleCount;
        BufferAllocations++;
        return new Chunk(gpu, vertexCapacity, indexCapacity);
    }

    private sealed class Chunk(RlMesh mesh, int vertexCapacity, int indexCapacity)
    {
        public RlMesh Mesh { get; set; } = mesh;

        public int VertexCapacity { get; } = vertexCapacity;

        public int IndexCapacity { get; } = indexCapacity;

        public bool Fits(MeshChunk piece) => piece.VertexCount <= VertexCapacity && piece.Indices.Length <= IndexCapacity;
    }
}
