/*
 * Turns a mesh's 32-bit triangle list into chunks with their own small vertex numbering. Split
 * checks its input, returns one chunk with unchanged indices when the mesh fits, and otherwise
 * fills a chunk triangle by triangle until the next one would not fit. Flush then stores the chunk
 * and resets the shared working lists and the lookup table for the next.
 */
namespace Furrow.Desktop.Rendering;

/// <summary>
/// Splits a triangle list into chunks that 16-bit indices can address (raylib's meshes hold at most
/// 65,535 vertices). Triangles stay whole and in order; a vertex shared across a chunk border is copied
/// into each chunk that uses it.
/// </summary>
public static class MeshChunker
{
    public const int MaxVerticesPerChunk = ushort.MaxValue;

    public static List<MeshChunk> Split(ReadOnlySpan<int> triangles, int vertexCount, int maxVertices = MaxVerticesPerChunk)
    {
        // A triangle can need three new vertices, so a smaller limit could leave one that fits in
        // no chunk.
        if (maxVertices is < 3 or > MaxVerticesPerChunk)
        {
            throw new ArgumentOutOfRangeException(nameof(maxVertices), maxVertices, $"A chunk holds 3 to {MaxVerticesPerChunk} vertices.");
        }
        if (vertexCount < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(vertexCount), vertexCount, "Vertex count cannot be negative.");
        }
        if (triangles.Length % 3 != 0)
        {
            throw new ArgumentException($"{triangles.Length} indices is not a whole number of triangles.", nameof(triangles));
        }
        var chunks = new List<MeshChunk>();
        if (triangles.Length == 0)
        {
            return chunks;
        }
        // Fast path: the whole mesh fits, so indices stay as they are.
        if (vertexCount <= maxVertices)
        {
            // Here every mesh vertex is kept, even those no triangle uses.
            var all = new int[vertexCount];
            for (var i = 0; i < vertexCount; i++)
            {
                all[i] = i;
            }
            var indices = new ushort[triangles.Length];
            for (var i = 0; i < triangles.Length; i++)
            {
                var t = triangles[i];
                // The unsigned cast turns a negative index into a huge one, so one comparison
                // covers both ends.
                if ((uint)t >= (uint)vertexCount)
                {
                    throw new ArgumentException($"Index {i} is {t}, outside the {vertexCount} vertices.", nameof(triangles));
                }
                indices[i] = (ushort)t;
            }
            chunks.Add(new MeshChunk(all, indices));
            return chunks;
        }

        // Maps a mesh vertex to its place in the current chunk, or -1 when it is not there yet.
        var localOf = new int[vertexCount];
        Array.Fill(localOf, -1);
        var sources = new List<int>();
        var local = new List<ushort>();
        for (var t = 0; t < triangles.Length; t += 3)
        {
            var fresh = 0;
            for (var k = 0; k < 3; k++)
            {
                var v = triangles[t + k];
                if ((uint)v >= (uint)vertexCount)
                {
                    throw new ArgumentException($"Index {t + k} is {v}, outside the {vertexCount} vertices.", nameof(triangles));
                }
                // Counts a vertex repeated within the triangle once: corners 5, 5, 7, all new,
                // give 2.
                if (localOf[v] < 0 && (k == 0 || (v != triangles[t] && (k < 2 || v != triangles[t + 1]))))
                {
                    fresh++;
                }
            }
            if (sources.Count + fresh > maxVertices)
            {
                // Flushing before any corner is added keeps the triangle whole. With a limit of 4,
                // triangles 0 1 2 and 2 1 3 fill a chunk; 3 4 5 needs two more, so it starts a new
                // one, where vertex 3 is copied and becomes local 0.
                Flush(chunks, sources, local, localOf);
            }
            for (var k = 0; k < 3; k++)
            {
                var v = triangles[t + k];
                if (localOf[v] < 0)
                {
                    localOf[v] = sources.Count;
                    sources.Add(v);
                }
                local.Add((ushort)localOf[v]);
            }
        }
        Flush(chunks, sources, local, localOf);
        return chunks;
    }

    private static void Flush(List<MeshChunk> chunks, List<int> sources, List<ushort> local, int[] localOf)
    {
        if (local.Count == 0)
        {
            return;
        }
        chunks.Add(new MeshChunk(sources.ToArray(), local.ToArray()));
        // Only the entries this chunk used are reset, which avoids refilling the whole table per
        // chunk.
        foreach (var v in sources)
        {
            localOf[v] = -1;
        }
        sources.Clear();
        local.Clear();
    }
}
