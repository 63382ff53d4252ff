using System.Numerics;

namespace Furrow.Platform.Navigation;

/// <summary>
/// The triangles one surface built: vertices in the ground plane (x, z), triangles counter-clockwise in
/// that plane (x right, z up), the neighbour across each edge (edge k runs from corner k to corner k + 1;
/// -1 on the border), and each triangle's floor height. Buffers are kept between builds.
/// </summary>
internal sealed class SurfaceMesh
{
    public Vector2[] Vertices = new Vector2[64];
    public int VertexCount;
    public int[] Indices = new int[96];
    public int[] Neighbors = new int[96];
    public float[] Heights = new float[32];
    public int TriangleCount;

    /// <summary>How far the walkable area was drawn in from walls (the agent radius the surface was built for).</summary>
    public float Erosion;

    public void Clear()
    {
        VertexCount = 0;
        TriangleCount = 0;
    }

    public int AddVertex(Vector2 v)
    {
        if (VertexCount == Vertices.Length)
        {
            Array.Resize(ref Vertices, Vertices.Length * 2);
        }

        Vertices[VertexCount] = v;
        return VertexCount++;
    }

    public int AddTriangle(int a, int b, int c, float height)
    {
        if (3 * (TriangleCount + 1) > Indices.Length)
        {
            Array.Resize(ref Indices, Indices.Length * 2);
            Array.Resize(ref Neighbors, Neighbors.Length * 2);
        }

        if (TriangleCount == Heights.Length)
        {
            Array.Resize(ref Heights, Heights.Length * 2);
        }

        var t = TriangleCount++;
        Indices[3 * t] = a;
        Indices[(3 * t) + 1] = b;
        Indices[(3 * t) + 2] = c;
        Neighbors[3 * t] = -1;
        Neighbors[(3 * t) + 1] = -1;
        Neighbors[(3 * t) + 2] = -1;
        Heights[t] = height;
        return t;
    }
}
