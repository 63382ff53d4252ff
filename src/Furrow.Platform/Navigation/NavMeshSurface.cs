using Clipper2Lib;
using Furrow.Platform.Scenes;

namespace Furrow.Platform.Navigation;

/// <summary>
/// Builds a walkable mesh from the sources in its reach (<see cref="CollectObjects"/>):
/// <see cref="BuildNavMesh"/> gathers every <see cref="INavMeshSource"/> (floors such as
/// <see cref="NavMeshFloor"/>, blockers such as a diggable field) and every carving
/// <see cref="NavMeshObstacle"/>, takes the blockers and obstacles away from the floors, draws the rest
/// in by <see cref="AgentRadius"/> (so that an agent's centre anywhere on the mesh keeps its body off the
/// walls: a gap narrower than twice the radius closes) and triangulates it. While the surface is enabled
/// its triangles are part of <see cref="NavigationWorld.Mesh"/>; disabling it takes them out.
/// </summary>
public sealed class NavMeshSurface : Component
{
    /// <summary>The radius of the agents the mesh is for: walls are kept this far from the mesh.</summary>
    public float AgentRadius = 0.5f;

    public NavMeshCollectObjects CollectObjects = NavMeshCollectObjects.All;

    private readonly NavMeshBuilder _builder = new();
    private readonly NavMeshBuildSources _sources = new();
    private readonly List<INavMeshSource> _found = new();

    /// <summary>True once built (until <see cref="RemoveData"/>).</summary>
    public bool HasData { get; private set; }

    /// <summary>Triangles of the last build.</summary>
    public int TriangleCount => Data.TriangleCount;

    /// <summary>Walkable areas of the last build that could not be triangulated and were left out (0 when all went well).</summary>
    public int FailedPolygons => _builder.FailedPolygons;

    internal SurfaceMesh Data { get; } = new();

    /// <summary>
    /// When set, every build lists here the walkable pieces it triangulates (an outer contour, then its
    /// holes, in mesh units): the navigation benchmark times another triangulation on the same input.
    /// </summary>
    public List<Paths64>? WalkablePieces
    {
        get => _builder.Walkable;
        set => _builder.Walkable = value;
    }

    /// <summary>Set when a carving obstacle in reach changed; the next physics phase rebuilds.</summary>
    internal bool NeedsRebuild { get; set; }

    /// <summary>Builds the mesh now, from the sources and obstacles as they are; agents use it at once.</summary>
    /// <exception cref="InvalidOperationException">The surface was destroyed.</exception>
    public void BuildNavMesh()
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"{GetType().Name} on '{Owner.Name}' was destroyed; it cannot build.");
        }

        BuildData();
        World.Navigation.OnSurfaceBuilt(this);
    }

    /// <summary>Drops the built triangles; agents on them are off the mesh from then on.</summary>
    public void RemoveData()
    {
        if (!HasData)
        {
            return;
        }

        HasData = false;
        Data.Clear();
        World.Navigation.OnSurfaceBuilt(this);
    }

    /// <summary>True when <paramref name="obj"/> lies in the surface's reach.</summary>
    internal bool Covers(SceneObject obj)
    {
        if (CollectObjects == NavMeshCollectObjects.All)
        {
            return true;
        }

        for (var o = obj; o is not null; o = o.Parent)
        {
            if (o == Owner)
            {
                return true;
            }
        }

        return false;
    }

    internal void BuildData()
    {
        // Obstacles that changed since the mesh last saw them mark every surface they lie in (this one is
        // built now; others rebuild in the next physics phase), and count as seen from here on.
        var obstacles = World.Navigation.Obstacles;
        for (var i = 0; i < obstacles.Count; i++)
        {
            obstacles[i].DetectChange();
        }

        NeedsRebuild = false;
        _sources.Clear();
        _found.Clear();
        if (CollectObjects == NavMeshCollectObjects.All)
        {
            World.FindObjectsOfType(_found);
        }
        else
        {
            Owner.GetComponentsInChildren(_found);
        }

        foreach (var source in _found)
        {
            if (source is Component { IsActiveAndEnabled: false })
            {
                continue;
            }

            source.CollectSources(_sources);
        }

        foreach (var obstacle in obstacles)
        {
            if (obstacle.IsCarving && Covers(obstacle.Owner))
            {
                obstacle.AddFootprint(_sources);
            }
        }

        var radius = float.IsFinite(AgentRadius) && AgentRadius > 0f ? AgentRadius : 0f;
        _builder.Build(_sources, radius, Data);
        HasData = true;
        if (_builder.FailedPolygons > 0)
        {
            World.Log.Warning($"{this}: {_builder.FailedPolygons} walkable areas could not be triangulated and were left out of the mesh.");
        }
    }

    protected internal override void OnEnable() => World.Navigation.AddSurface(this);

    protected internal override void OnDisable() => World.Navigation.RemoveSurface(this);
}
