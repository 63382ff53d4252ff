using System.Numerics;

namespace Furrow.Platform.Navigation;

/// <summary>
/// The world's navigation (reached as <c>world.Navigation</c>): the mesh assembled from every enabled,
/// built <see cref="NavMeshSurface"/>, the agents that walk it, carving obstacles, and path queries.
/// <para>In the physics phase of every frame, before bodies integrate (<see cref="Step"/>): carving
/// obstacles that were switched on or off, or moved, since the last frame rebuild the surfaces they lie
/// in (once per frame however many changed); then every agent steers along its path, is pushed apart
/// from agents it overlaps, and moves its object, staying on the mesh.</para>
/// <para>Paths come from search trees rooted at the goal triangle, kept per mesh version: every agent
/// bound for the same triangle shares one search, and a destination set again (or moved within the same
/// triangle) only pulls the string anew. All on the main thread; nothing per frame allocates once the
/// buffers have grown.</para>
/// </summary>
public sealed class NavigationWorld
{
    private const int TreeCacheSize = 32;

    private readonly World _world;
    private readonly List<NavMeshSurface> _surfaces = new();
    private readonly List<SurfaceMesh> _parts = new();
    private readonly List<NavMeshObstacle> _obstacles = new();
    private readonly List<NavMeshAgent> _agents = new();
    // Made as they are first needed, so that a world without navigation stays small.
    private readonly GoalTree?[] _trees = new GoalTree?[TreeCacheSize];
    private readonly GoalTree _scratchTree = new();
    private readonly PathSearch _search = new();
    private readonly AgentCrowd _crowd = new();
    private long _treeClock;

    internal NavigationWorld(World world)
    {
        _world = world;
    }

    /// <summary>The walkable triangles agents use now.</summary>
    public NavMesh Mesh { get; } = new();

    /// <summary>Path searches run so far (each serves every agent bound for its goal triangle).</summary>
    public long SearchCount => _search.Searches;

    /// <summary>Times the mesh was put together anew (a surface built, removed or re-carved).</summary>
    public int RebuildCount { get; private set; }

    /// <summary>Enabled agents on active objects, in the order they were enabled.</summary>
    public int AgentCount => _agents.Count;

    internal World World => _world;

    internal Funnel Funnel { get; } = new();

    /// <summary>
    /// The point of the mesh nearest to <paramref name="source"/> in the ground plane, within
    /// <paramref name="maxDistance"/>; the hit's height is the mesh's there.
    /// </summary>
    /// <exception cref="ArgumentException">The point is not finite or the distance is negative or not a number.</exception>
    public bool SamplePosition(Vector3 source, out NavMeshHit hit, float maxDistance)
    {
        CheckPoint(source, nameof(source));
        if (!(maxDistance >= 0f))
        {
            throw new ArgumentException($"A search distance must be at least 0, got {maxDistance}.", nameof(maxDistance));
        }

        var p = NavMath.Flat(source);
        var tri = Mesh.FindTriangle(p);
        var q = p;
        if (tri < 0)
        {
            tri = Mesh.FindNearest(p, maxDistance, -1, out q);
        }

        if (tri < 0)
        {
            hit = default;
            return false;
        }

        hit = new NavMeshHit(new Vector3(q.X, Mesh.HeightOf(tri), q.Y), Vector2.Distance(p, q), tri);
        return true;
    }

    /// <summary>
    /// Plans from <paramref name="source"/> to <paramref name="target"/> into <paramref name="path"/>: complete
    /// when the target is on the mesh (or within its border margin) and reachable, partial (to the reachable
    /// point nearest the target) otherwise, invalid when the source is not on the mesh. A source off the mesh
    /// by up to <paramref name="snapDistance"/> starts from the nearest mesh point. A target counts as on the
    /// mesh only within <paramref name="verticalTolerance"/> of its height. Returns whether a path was found.
    /// </summary>
    /// <exception cref="ArgumentException">A point is not finite, no path is given, or a distance is negative.</exception>
    public bool CalculatePath(Vector3 source, Vector3 target, NavMeshPath path, float snapDistance = 0.5f, float verticalTolerance = 2f)
    {
        CheckPoint(source, nameof(source));
        CheckPoint(target, nameof(target));
        ArgumentNullException.ThrowIfNull(path);
        if (!(snapDistance >= 0f) || !(verticalTolerance >= 0f))
        {
            throw new ArgumentException("The snap distance and the vertical tolerance must be at least 0.");
        }

        var start = NavMath.Flat(source);
        var startTri = Mesh.FindTriangle(start);
        if (startTri < 0)
        {
            startTri = Mesh.FindNearest(start, snapDistance, -1, out start);
        }

        if (startTri < 0 || MathF.Abs(source.Y - Mesh.HeightOf(startTri)) > verticalTolerance)
        {
            path.Set(NavMeshPathStatus.Invalid, 0);
            return false;
        }

        return PlanInto(startTri, start, target, verticalTolerance, path);
    }

    // ---- the frame ----

    /// <summary>The navigation part of the physics phase: obstacle changes, then every agent's move.</summary>
    internal void Step(float deltaTime)
    {
        ApplyObstacleChanges();
        if (!(deltaTime > 0f) || _agents.Count == 0)
        {
            return;
        }

        _crowd.Step(_agents, deltaTime);
    }

    // ---- planning, shared by the agents ----

    /// <summary>A path from <paramref name="start"/> (on <paramref name="startTriangle"/>) into <paramref name="path"/>; a kept tree serves if there is one.</summary>
    internal bool PlanInto(int startTriangle, Vector2 start, Vector3 target, float verticalTolerance, NavMeshPath path)
    {
        var status = ResolveGoal(startTriangle, target, verticalTolerance, out var goalTri, out var goal);
        var tree = FindTree(goalTri);
        if (tree is null)
        {
            // A one-off question: search only as far as the start, and keep no tree.
            _search.Run(Mesh, goalTri, _scratchTree, startTriangle, start);
            tree = _scratchTree;
        }

        var count = Funnel.Run(Mesh, tree, startTriangle, start, goal, ref path.Buffer);
        path.Set(status, count);
        return count > 0;
    }

    /// <summary>
    /// Where a path from <paramref name="startTriangle"/> towards <paramref name="target"/> ends: the target
    /// itself when it lies on the start's part of the mesh, else the point of that part nearest to it.
    /// </summary>
    internal NavMeshPathStatus ResolveGoal(int startTriangle, Vector3 target, float verticalTolerance, out int goalTriangle, out Vector2 goal)
    {
        var component = Mesh.Component(startTriangle);
        var p = NavMath.Flat(target);
        var tri = Mesh.FindTriangle(p);
        goal = p;
        if (tri < 0 || Mesh.Component(tri) != component)
        {
            tri = Mesh.FindNearest(p, float.PositiveInfinity, component, out goal);
        }

        goalTriangle = tri;
        // Within the border margin the agent's body reaches the target though its centre stops short.
        var onMesh = Vector2.Distance(p, goal) <= Mesh.ErosionOf(tri) + 1e-3f &&
            MathF.Abs(target.Y - Mesh.HeightOf(tri)) <= verticalTolerance;
        return onMesh ? NavMeshPathStatus.Complete : NavMeshPathStatus.Partial;
    }

    /// <summary>The full search tree of a goal triangle on the current mesh, searched now if no kept tree has it.</summary>
    internal GoalTree AcquireTree(int goalTriangle)
    {
        var tree = FindTree(goalTriangle);
        if (tree is not null)
        {
            return tree;
        }

        // A free slot first, then a tree of an older mesh, else the one asked for least recently.
        GoalTree? pick = null;
        for (var i = 0; i < _trees.Length; i++)
        {
            var t = _trees[i];
            if (t is null)
            {
                pick = _trees[i] = new GoalTree();
                break;
            }

            if (t.MeshVersion != Mesh.Version)
            {
                pick = t;
                break;
            }

            if (pick is null || t.LastUsed < pick.LastUsed)
            {
                pick = t;
            }
        }

        _search.Run(Mesh, goalTriangle, pick!);
        pick!.LastUsed = ++_treeClock;
        return pick;
    }

    private GoalTree? FindTree(int goalTriangle)
    {
        for (var i = 0; i < _trees.Length; i++)
        {
            var t = _trees[i];
            if (t is null)
            {
                break;
            }

            if (t.Goal == goalTriangle && t.MeshVersion == Mesh.Version && t.IsFull)
            {
                t.LastUsed = ++_treeClock;
                return t;
            }
        }

        return null;
    }

    // ---- surfaces and obstacles ----

    internal void AddSurface(NavMeshSurface surface)
    {
        if (!_surfaces.Contains(surface))
        {
            _surfaces.Add(surface);
            if (surface.HasData)
            {
                Reassemble();
            }
        }
    }

    internal void RemoveSurface(NavMeshSurface surface)
    {
        if (_surfaces.Remove(surface) && surface.HasData)
        {
            Reassemble();
        }
    }

    /// <summary>A surface's triangles changed: the mesh is put together again at once.</summary>
    internal void OnSurfaceBuilt(NavMeshSurface surface)
    {
        if (_surfaces.Contains(surface))
        {
            Reassemble();
        }
    }

    internal void AddObstacle(NavMeshObstacle obstacle)
    {
        if (!_obstacles.Contains(obstacle))
        {
            _obstacles.Add(obstacle);
        }
    }

    internal void RemoveObstacle(NavMeshObstacle obstacle) => _obstacles.Remove(obstacle);

    /// <summary>Carving obstacles that take part now, for a building surface.</summary>
    internal List<NavMeshObstacle> Obstacles => _obstacles;

    /// <summary>Marks every built surface that covers the obstacle for a rebuild in the next physics phase.</summary>
    internal void ObstacleChanged(NavMeshObstacle obstacle)
    {
        foreach (var s in _surfaces)
        {
            if (s.HasData && s.Covers(obstacle.Owner))
            {
                s.NeedsRebuild = true;
            }
        }
    }

    private void ApplyObstacleChanges()
    {
        for (var i = 0; i < _obstacles.Count; i++)
        {
            _obstacles[i].DetectChange();
        }

        var any = false;
        for (var i = 0; i < _surfaces.Count; i++)
        {
            var s = _surfaces[i];
            if (s.NeedsRebuild)
            {
                s.BuildData();
                any = true;
            }
        }

        if (any)
        {
            Reassemble();
        }
    }

    private void Reassemble()
    {
        _parts.Clear();
        foreach (var s in _surfaces)
        {
            if (s.HasData)
            {
                _parts.Add(s.Data);
            }
        }

        Mesh.Assemble(_parts);
        RebuildCount++;
    }

    // ---- agents ----

    internal void AddAgent(NavMeshAgent agent)
    {
        if (agent.Slot < 0)
        {
            agent.Slot = _agents.Count;
            _agents.Add(agent);
        }
    }

    internal void RemoveAgent(NavMeshAgent agent)
    {
        var slot = agent.Slot;
        if (slot < 0)
        {
            return;
        }

        // Keep the order of the others: it decides who yields to whom, and runs must repeat exactly.
        _agents.RemoveAt(slot);
        for (var i = slot; i < _agents.Count; i++)
        {
            _agents[i].Slot = i;
        }

        agent.Slot = -1;
    }

    private static void CheckPoint(Vector3 p, string name)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
        {
            throw new ArgumentException($"The point must be finite, got {p}.", name);
        }
    }
}
