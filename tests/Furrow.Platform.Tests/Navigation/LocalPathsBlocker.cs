using Clipper2Lib;
using Furrow.Platform.Navigation;
using Furrow.Platform.Scenes;

namespace Furrow.Platform.Tests.Navigation;

/// <summary>A blocker source giving integer polygons in its object's frame, as the diggable field does.</summary>
internal sealed class LocalPathsBlocker : Component, INavMeshSource
{
    public Paths64 Paths { get; set; } = new();

    public double UnitsPerWorldUnit { get; set; } = 100000.0;

    /// <summary>Hand the paths over as a clipper's clean output (no union) rather than as even-odd contours.</summary>
    public bool Clipped { get; set; }

    public void CollectSources(NavMeshBuildSources sources)
    {
        if (Clipped)
        {
            sources.AddClippedBlockers(Paths, Transform.LocalToWorldMatrix, UnitsPerWorldUnit);
        }
        else
        {
            sources.AddBlockers(Paths, Transform.LocalToWorldMatrix, UnitsPerWorldUnit);
        }
    }
}
