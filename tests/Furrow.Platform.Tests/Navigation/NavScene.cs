using System.Numerics;
using Furrow.Platform.Navigation;
using Furrow.Platform.Scenes;

namespace Furrow.Platform.Tests.Navigation;

/// <summary>Small navigation scenes built in code: floors, blockers, obstacles, agents, and frame stepping.</summary>
internal static class NavScene
{
    public const float Frame = 1f / 60f;

    public static World NewWorld() => new(seed: 1);

    /// <summary>A floor rectangle from (x0, z0) to (x1, z1) at height y.</summary>
    public static NavMeshFloor Floor(World world, float x0, float z0, float x1, float z1, float y = 0f, SceneObject? parent = null)
    {
        var obj = world.CreateObject("Floor", parent);
        obj.Transform.Position = new Vector3((x0 + x1) / 2f, y, (z0 + z1) / 2f);
        var floor = obj.AddComponent<NavMeshFloor>();
        floor.Size = new Vector2(x1 - x0, z1 - z0);
        return floor;
    }

    /// <summary>A rectangle blocker from (x0, z0) to (x1, z1), given as a world polygon by a source.</summary>
    public static PolygonBlocker Block(World world, float x0, float z0, float x1, float z1, SceneObject? parent = null)
    {
        var obj = world.CreateObject("Blocker", parent);
        var blocker = obj.AddComponent<PolygonBlocker>();
        blocker.Polygons.Add([new(x0, z0), new(x1, z0), new(x1, z1), new(x0, z1)]);
        return blocker;
    }

    public static NavMeshSurface Surface(World world, float agentRadius = 0.5f)
    {
        var surface = world.CreateObject("Surface").AddComponent<NavMeshSurface>();
        surface.AgentRadius = agentRadius;
        return surface;
    }

    public static NavMeshObstacle Obstacle(World world, Vector3 center, Vector3 size, bool carving = true)
    {
        var obj = world.CreateObject("Obstacle");
        obj.Transform.Position = center;
        var obstacle = obj.AddComponent<NavMeshObstacle>();
        obstacle.Size = size;
        obstacle.Carving = carving;
        return obstacle;
    }

    public static NavMeshAgent Agent(World world, float x, float z, float y = 0f, string name = "Agent")
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = new Vector3(x, y, z);
        return obj.AddComponent<NavMeshAgent>();
    }

    public static void Step(World world, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            world.Step(Frame);
        }
    }

    /// <summary>Steps until <paramref name="done"/> holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    public static bool RunUntil(World world, Func<bool> done, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (done())
            {
                return true;
            }

            world.Step(Frame);
        }

        return done();
    }

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>Distance in the ground plane from <paramref name="p"/> to the mesh (0 on it).</summary>
    public static float DistanceToMesh(World world, Vector3 p) =>
        world.Navigation.SamplePosition(p, out var hit, 1000f) ? hit.Distance : float.PositiveInfinity;

    /// <summary>Total area of the mesh's triangles.</summary>
    public static double MeshArea(NavMesh mesh)
    {
        double area = 0;
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var a = Flat(mesh.GetCorner(t, 0));
            var b = Flat(mesh.GetCorner(t, 1));
            var c = Flat(mesh.GetCorner(t, 2));
            area += (((double)b.X - a.X) * (c.Y - a.Y) - ((double)b.Y - a.Y) * (c.X - a.X)) / 2;
        }

        return area;
    }
}
