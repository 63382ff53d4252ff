namespace Furrow.Platform.Geometry;

/// <summary>Outcome of <see cref="ConstrainedTriangulator.Triangulate()"/>.</summary>
public enum TriangulationStatus
{
    /// <summary>The triangles cover exactly the region; every contour edge is a triangle edge.</summary>
    Success,

    /// <summary>Two contour edges cross each other, so the region has no triangulation that keeps both.</summary>
    IntersectingEdges,

    /// <summary>
    /// A safety check inside the triangulation tripped (an iteration cap or an inconsistent
    /// inside/outside classification). No triangles are returned; callers keep their previous result.
    /// </summary>
    InternalError,
}
