/*
 * Checks the splitter that cuts a triangle list into chunks with 16-bit indices and a limited
 * number of vertices. Strip builds a mesh of any length, Split cuts it, and the main test maps
 * each chunk's indices back through SourceVertices to rebuild the source list. The other tests pin
 * the numbering of a mesh that fits and the refusal of malformed lists.
 */
using Furrow.Desktop.Rendering;

namespace Furrow.Desktop.Tests;

public sealed class MeshChunkerTests
{
    [Theory]
    [InlineData(10, 3)]
    [InlineData(1000, 64)]
    [InlineData(70_000, MeshChunker.MaxVerticesPerChunk)]
    public void Chunks_stay_within_the_limit_and_keep_every_triangle_in_order(int gridSide, int maxVertices)
    {
        var (vertexCount, triangles) = Strip(gridSide);

        var chunks = MeshChunker.Split(triangles, vertexCount, maxVertices);

        var rebuilt = new List<int>();
        foreach (var chunk in chunks)
        {
            Assert.InRange(chunk.VertexCount, 3, maxVertices);
            // A vertex shared by several triangles of a chunk must be stored once, or the chunk
            // would fill up early.
            Assert.Equal(chunk.SourceVertices.Length, chunk.SourceVertices.Distinct().Count());
            foreach (var i in chunk.Indices)
            {
                rebuilt.Add(chunk.SourceVertices[i]);
            }
        }
        Assert.Equal(triangles, rebuilt);
        if (vertexCount > maxVertices)
        {
            // The least possible count is the division rounded up: 1000 vertices at 64 a chunk
            // need (1000 + 63) / 64 = 16. Vertices on a border are repeated in both chunks, so
            // more than that is allowed.
            Assert.True(chunks.Count >= (vertexCount + maxVertices - 1) / maxVertices);
        }
        else
        {
            Assert.Single(chunks);
        }
    }

    [Fact]
    public void A_mesh_that_fits_keeps_its_vertex_numbering()
    {
        int[] triangles = [0, 1, 2, 2, 1, 3];

        var chunk = Assert.Single(MeshChunker.Split(triangles, 4));

        Assert.Equal([0, 1, 2, 3], chunk.SourceVertices);
        Assert.Equal([(ushort)0, 1, 2, 2, 1, 3], chunk.Indices);
    }

    [Theory]
    [InlineData(new[] { 0, 1 }, 3, "whole number of triangles")]
    [InlineData(new[] { 0, 1, 5 }, 3, "outside the 3 vertices")]
    [InlineData(new[] { 0, 1, -1 }, 3, "outside the 3 vertices")]
    public void Bad_triangle_lists_are_refused(int[] triangles, int vertexCount, string message)
    {
        var e = Assert.Throws<ArgumentException>(() => MeshChunker.Split(triangles, vertexCount));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    // A triangle strip over `count` vertices: neighbouring triangles share two vertices, as a real mesh's do.
    private static (int VertexCount, int[] Triangles) Strip(int count)
    {
        var list = new List<int>();
        for (var i = 0; i + 2 < count; i++)
        {
            // Odd triangles swap their first two corners so that all wind the same way: i = 0
            // gives 0, 1, 2 and i = 1 gives 2, 1, 3.
            list.AddRange(i % 2 == 0 ? [i, i + 1, i + 2] : [i + 1, i, i + 2]);
        }
        return (count, list.ToArray());
    }
}
