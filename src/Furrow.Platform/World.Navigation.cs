using Furrow.Platform.Navigation;

namespace Furrow.Platform;

// Navigation on the world: the mesh, its agents and queries (made on first use).
public sealed partial class World
{
    private NavigationWorld? _navigation;

    /// <summary>The navigation mesh of every built surface, the agents on it, and path queries.</summary>
    public NavigationWorld Navigation => _navigation ??= new NavigationWorld(this);
}
