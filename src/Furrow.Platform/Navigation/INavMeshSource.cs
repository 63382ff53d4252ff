namespace Furrow.Platform.Navigation;

/// <summary>
/// A component that gives a <see cref="NavMeshSurface"/> walkable floors or blockers when it builds. The
/// surface asks every active, enabled source in its reach, in hierarchy order, during
/// <see cref="NavMeshSurface.BuildNavMesh"/>. A source adds world-space polygons (for example a diggable
/// field adds what is left of its slab, carried into the world by its transform).
/// </summary>
public interface INavMeshSource
{
    void CollectSources(NavMeshBuildSources sources);
}
