namespace Furrow.Platform.Navigation;

/// <summary>Where a <see cref="NavMeshSurface"/> looks for its sources and carving obstacles.</summary>
public enum NavMeshCollectObjects
{
    /// <summary>Every active object of every loaded scene.</summary>
    All,

    /// <summary>The surface's own object and its descendants.</summary>
    Children,
}
