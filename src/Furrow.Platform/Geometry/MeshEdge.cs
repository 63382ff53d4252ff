namespace Furrow.Platform.Geometry;

/// <summary>
/// An edge of a triangle mesh for <see cref="MeshExtrusion"/>: its start and end vertex and the two
/// triangles that use it. The faces are equal when only one triangle uses the edge (a border edge).
/// </summary>
public readonly record struct MeshEdge(int Start, int End, int Face0, int Face1)
{
    /// <summary>True when one triangle alone uses the edge: the extrusion stands a wall on it.</summary>
    public bool IsBorder => Face0 == Face1;
}
