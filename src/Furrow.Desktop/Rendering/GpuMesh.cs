using System.Numerics;
using Furrow.Platform.Rendering;
using RlMesh = Raylib_cs.Mesh;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Furrow.Desktop.Rendering;

/// <summary>The GPU copy of one engine mesh, as one or more 16-bit chunks; uploaded again only when the mesh's version moves.</summary>
internal sealed class GpuMesh : IDisposable
{
    private readonly List<RlMesh> _chunks = new();

    public int Version { get; private set; } = int.MinValue;

    public long LastUsedFrame { get; set; }

    public int ChunkCount => _chunks.Count;

    public void Upload(Platform.Rendering.Mesh mesh, bool dynamic)
    {
        Release();
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var uv = mesh.Uv;
        var uv2 = mesh.Uv2;
        var colors = mesh.Colors;
        foreach (var chunk in MeshChunker.Split(mesh.Triangles, mesh.VertexCount))
        {
            var gpu = new RlMesh(chunk.VertexCount, chunk.TriangleCount);
            gpu.AllocVertices();
            gpu.AllocNormals();
            gpu.AllocTexCoords();
            gpu.AllocTexCoords2();
            gpu.AllocColors();
            gpu.AllocIndices();
            var pos = gpu.VerticesAs<Vector3>();
            var nor = gpu.NormalsAs<Vector3>();
            var tex = gpu.TexCoordsAs<Vector2>();
            var tex2 = gpu.TexCoords2As<Vector2>();
            var col = gpu.ColorsAs<Color>();
            var src = chunk.SourceVertices;
            for (var i = 0; i < src.Length; i++)
            {
                var s = src[i];
                pos[i] = vertices[s];
                nor[i] = normals.Length > 0 ? normals[s] : Vector3.UnitY;
                tex[i] = uv.Length > 0 ? uv[s] : Vector2.Zero;
                tex2[i] = uv2.Length > 0 ? uv2[s] : Vector2.Zero;
                col[i] = colors.Length > 0 ? colors[s].ToColor() : Color.White;
            }
            chunk.Indices.CopyTo(gpu.IndicesAs<ushort>());
            Raylib.UploadMesh(ref gpu, dynamic);
            _chunks.Add(gpu);
        }
        Version = mesh.Version;
    }

    public void Draw(RlMaterial material, Matrix4x4 raylibTransform)
    {
        foreach (var chunk in _chunks)
        {
            Raylib.DrawMesh(chunk, material, raylibTransform);
        }
    }

    public void Dispose() => Release();

    private void Release()
    {
        foreach (var c in _chunks)
        {
            Raylib.UnloadMesh(c);
        }
        _chunks.Clear();
        Version = int.MinValue;
    }
}
