using Furrow.Platform.Rendering;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// GPU copies of engine meshes by identity. A mesh is uploaded on first use and again only when its
/// version changes; copies unused for a few seconds (their mesh was dropped) are freed.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    private const long UnusedFramesBeforeFree = 300;
    private readonly Dictionary<Mesh, GpuMesh> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Mesh, int> _uploads = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _stale = new();
    private long _frame;

    public int Count => _entries.Count;

    /// <summary>Uploads so far, for the renderer's statistics.</summary>
    public int UploadCount { get; private set; }

    public GpuMesh? Get(Mesh mesh)
    {
        if (mesh.VertexCount == 0 || mesh.TriangleCount == 0)
        {
            return null;
        }
        if (!_entries.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh();
            _entries.Add(mesh, gpu);
        }
        if (gpu.Version != mesh.Version)
        {
            // A mesh rebuilt more than once is a live one (the field): keep its buffers dynamic.
            var uploads = _uploads.TryGetValue(mesh, out var n) ? n + 1 : 1;
            _uploads[mesh] = uploads;
            gpu.Upload(mesh, dynamic: uploads > 1);
            UploadCount++;
        }
        gpu.LastUsedFrame = _frame;
        return gpu;
    }

    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0)
        {
            return;
        }
        foreach (var (mesh, gpu) in _entries)
        {
            if (_frame - gpu.LastUsedFrame > UnusedFramesBeforeFree)
            {
                _stale.Add(mesh);
            }
        }
        foreach (var mesh in _stale)
        {
            _entries[mesh].Dispose();
            _entries.Remove(mesh);
            _uploads.Remove(mesh);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var gpu in _entries.Values)
        {
            gpu.Dispose();
        }
        _entries.Clear();
    }
}
