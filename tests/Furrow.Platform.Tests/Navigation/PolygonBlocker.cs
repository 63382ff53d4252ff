using System.Numerics;
using Furrow.Platform.Navigation;
using Furrow.Platform.Scenes;

namespace Furrow.Platform.Tests.Navigation;

/// <summary>A blocker source giving world polygons, as a level prop would.</summary>
internal sealed class PolygonBlocker : Component, INavMeshSource
{
    public List<Vector2[]> Polygons { get; } = new();

    public void CollectSources(NavMeshBuildSources sources)
    {
        foreach (var p in Polygons)
        {
            sources.AddBlocker(p);
        }
    }
}
