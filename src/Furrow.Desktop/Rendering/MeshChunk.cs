namespace Furrow.Desktop.Rendering;

/// <summary>
/// One drawable piece of a mesh: <see cref="SourceVertices"/> maps each local vertex to the mesh's vertex,
/// and <see cref="Indices"/> are 16-bit triangle indices into the local vertices.
/// </summary>
public sealed record MeshChunk(int[] SourceVertices, ushort[] Indices)
{
    public int VertexCount => SourceVertices.Length;

    public int TriangleCount => Indices.Length / 3;
}
