namespace Furrow.Platform.Navigation;

/// <summary>How far a planned path gets.</summary>
public enum NavMeshPathStatus
{
    /// <summary>The path ends at the target (or within the mesh's border margin of it).</summary>
    Complete,

    /// <summary>The target is off the mesh or cannot be reached: the path ends at the nearest reachable point.</summary>
    Partial,

    /// <summary>No path: the start is not on the mesh, or there is no mesh.</summary>
    Invalid,
}
