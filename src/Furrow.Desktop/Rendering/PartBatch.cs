using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// Many small coloured parts (characters, props, shadows, particles) merged on the CPU into a few
/// world-space meshes per frame, each drawn with one call: a software GL pays per draw call, and a
/// crowd is hundreds of parts. The GPU buffers are made once at full 16-bit size and rewritten each frame.
/// </summary>
internal sealed class PartBatch : IDisposable
{
    private const int MaxVertices = MeshChunker.MaxVerticesPerChunk;
    private const int MaxIndices = MaxVertices * 6;

    private readonly List<RlMesh> _pool = new();
    // Weak keys: renderers' own small meshes join batches too, and they come and go with their objects.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Platform.Rendering.Mesh, Tint> _tinted = new();
    private readonly Vector3[] _positions = new Vector3[MaxVertices];
    private readonly Vector3[] _normals = new Vector3[MaxVertices];
    private readonly Color[] _colors = new Color[MaxVertices];
    private readonly ushort[] _indices = new ushort[MaxIndices];
    private readonly bool _unlit;
    private int _vertexCount;
    private int _indexCount;
    private int _used;
    private int _drawnVertices;

    /// <param name="unlit">
    /// The batch is drawn unlit, so its normals are never read: they are left pointing up instead of being
    /// turned with every part (a matrix inverse per part and a transform per vertex saved, which a crowd's
    /// shadows and dust add up to thousands of a frame).
    /// </param>
    public PartBatch(bool unlit = false) => _unlit = unlit;

    public int PartCount { get; private set; }

    public bool IsEmpty => PartCount == 0;

    /// <summary>Vertices sent by the last <see cref="DrawAndClear"/>.</summary>
    public int LastDrawnVertices { get; private set; }

    /// <summary>The positions, normals and indices added since the last upload (the CPU side, for tests).</summary>
    internal ReadOnlySpan<Vector3> StagedPositions => _positions.AsSpan(0, _vertexCount);

    internal ReadOnlySpan<Vector3> StagedNormals => _normals.AsSpan(0, _vertexCount);

    internal ReadOnlySpan<ushort> StagedIndices => _indices.AsSpan(0, _indexCount);

    /// <summary>Adds one copy of <paramref name="mesh"/> placed by <paramref name="world"/>, tinted by <paramref name="color"/>.</summary>
    public void Add(Platform.Rendering.Mesh mesh, in Matrix4x4 world, Rgba color)
    {
        var vertices = mesh.Vertices;
        var triangles = mesh.Triangles;
        if (vertices.Length > MaxVertices || triangles.Length > MaxIndices)
        {
            throw new ArgumentException($"{mesh} is too large for a part batch.", nameof(mesh));
        }
        if (_vertexCount + vertices.Length > MaxVertices || _indexCount + triangles.Length > MaxIndices)
        {
            UploadChunk();
        }
        // Most unit shapes are plain white: skip the per-vertex colour multiply for those.
        var colors = IsTinted(mesh) ? mesh.Colors : ReadOnlySpan<Rgba>.Empty;
        var tint = color.ToColor();
        var baseIndex = _vertexCount;
        if (_unlit)
        {
            for (var i = 0; i < vertices.Length; i++)
            {
                _positions[baseIndex + i] = Vector3.Transform(vertices[i], world);
                _normals[baseIndex + i] = Vector3.UnitY;
                _colors[baseIndex + i] = colors.Length > 0 ? Multiply(tint, colors[i]) : tint;
            }
        }
        else
        {
            // Normals go through the inverse transpose, so squashed spheres still shade round.
            Matrix4x4.Invert(world, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var normals = mesh.Normals;
            for (var i = 0; i < vertices.Length; i++)
            {
                _positions[baseIndex + i] = Vector3.Transform(vertices[i], world);
                var n = normals.Length > 0 ? Vector3.TransformNormal(normals[i], normalMatrix) : Vector3.UnitY;
                var len = n.Length();
                _normals[baseIndex + i] = len > 1e-12f ? n / len : Vector3.UnitY;
                _colors[baseIndex + i] = colors.Length > 0 ? Multiply(tint, colors[i]) : tint;
            }
        }
        // A mirrored placement (a negative scale) turns every triangle's winding around, and culling would
        // then keep the part's far side: swap two corners so its fronts stay where its normals point.
        var (second, third) = Winding.IsMirrored(world) ? (2, 1) : (1, 2);
        for (var i = 0; i < triangles.Length; i += 3)
        {
            _indices[_indexCount + i] = (ushort)(baseIndex + triangles[i]);
            _indices[_indexCount + i + 1] = (ushort)(baseIndex + triangles[i + second]);
            _indices[_indexCount + i + 2] = (ushort)(baseIndex + triangles[i + third]);
        }
        _vertexCount += vertices.Length;
        _indexCount += triangles.Length;
        PartCount++;
    }

    /// <summary>Draws everything added since the last call with <paramref name="material"/>, then empties the batch.</summary>
    public int DrawAndClear(RlMaterial material)
    {
        UploadChunk();
        for (var i = 0; i < _used; i++)
        {
            Raylib.DrawMesh(_pool[i], material, Matrix4x4.Identity);
        }
        var calls = _used;
        LastDrawnVertices = _drawnVertices;
        _drawnVertices = 0;
        _used = 0;
        PartCount = 0;
        return calls;
    }

    public void Dispose()
    {
        foreach (var m in _pool)
        {
            Raylib.UnloadMesh(m);
        }
        _pool.Clear();
    }

    private bool IsTinted(Platform.Rendering.Mesh mesh)
    {
        if (_tinted.TryGetValue(mesh, out var known) && known.Version == mesh.Version)
        {
            return known.Tinted;
        }
        var tinted = false;
        foreach (var c in mesh.Colors)
        {
            if (c != Rgba.White)
            {
                tinted = true;
                break;
            }
        }
        _tinted.AddOrUpdate(mesh, new Tint(mesh.Version, tinted));
        return tinted;
    }

    private sealed record Tint(int Version, bool Tinted);

    private static Color Multiply(Color a, Rgba b) => new(
        (byte)(a.R * Math.Clamp(b.R, 0f, 1f)),
        (byte)(a.G * Math.Clamp(b.G, 0f, 1f)),
        (byte)(a.B * Math.Clamp(b.B, 0f, 1f)),
        (byte)(a.A * Math.Clamp(b.A, 0f, 1f)));

    private void UploadChunk()
    {
        if (_indexCount == 0)
        {
            return;
        }
        if (_used == _pool.Count)
        {
            _pool.Add(CreateBuffers());
        }
        var gpu = _pool[_used++];
        Raylib.UpdateMeshBuffer(gpu, 0, new ReadOnlySpan<Vector3>(_positions, 0, _vertexCount), 0);
        Raylib.UpdateMeshBuffer(gpu, 2, new ReadOnlySpan<Vector3>(_normals, 0, _vertexCount), 0);
        Raylib.UpdateMeshBuffer(gpu, 3, new ReadOnlySpan<Color>(_colors, 0, _vertexCount), 0);
        Raylib.UpdateMeshBuffer(gpu, 6, new ReadOnlySpan<ushort>(_indices, 0, _indexCount), 0);
        // The draw uses only this frame's triangles of the full-size buffers.
        gpu.TriangleCount = _indexCount / 3;
        _pool[_used - 1] = gpu;
        _drawnVertices += _vertexCount;
        _vertexCount = 0;
        _indexCount = 0;
    }

    private static RlMesh CreateBuffers()
    {
        var m = new RlMesh(MaxVertices, MaxIndices / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocTexCoords2();
        m.AllocColors();
        m.AllocIndices();
        Raylib.UploadMesh(ref m, dynamic: true);
        return m;
    }
}
