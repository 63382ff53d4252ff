using Furrow.Platform.Navigation;
using Furrow.Platform.Scenes;

namespace Furrow.Platform.Tests.Navigation;

/// <summary>A source that runs a given action, for feeding the builder odd input.</summary>
internal sealed class DelegateSource : Component, INavMeshSource
{
    public Action<NavMeshBuildSources>? Add { get; set; }

    public void CollectSources(NavMeshBuildSources sources) => Add?.Invoke(sources);
}
