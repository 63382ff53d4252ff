using System.Diagnostics;
using System.Numerics;
using Furrow.Game.Crowd;
using Furrow.Platform.Navigation;
using Furrow.Platform.Timing;

namespace Furrow.Bench;

/// <summary>
/// The navigation mesh of the route demo level as the game builds it: the game boots at the demo level,
/// 300 circles (radius 0.5, the field's own immediate cut) are cut at random points of its field, then the
/// level's surface is rebuilt from its real sources (the trench floor, the field's remaining slab through
/// the crowd's blocker adapter) and path queries run between random points of the mesh.
/// </summary>
public static class NavDemoLevelScenario
{
    private const int Circles = 300;
    private const int Samples = 200;
    private static readonly TimeSpan WarmupTime = TimeSpan.FromSeconds(2);

    public static bool Run()
    {
        var world = DemoLevelWorld.Start();
        var player = Player.Instance!;
        var field = player._grassField!;
        var surface = player._navMeshSurface!;
        var random = new GameRandom(5);
        var corner = field.Transform.Position;
        for (var i = 0; i < Circles; i++)
        {
            field.DeformUpdate(corner + new Vector3(random.Range(0f, field.Height), 0f, random.Range(0f, field.Width)), 0.5f);
        }

        var start = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(start) < WarmupTime)
        {
            surface.BuildNavMesh();
        }
        var rebuild = new double[Samples];
        for (var s = 0; s < Samples; s++)
        {
            var t0 = Stopwatch.GetTimestamp();
            surface.BuildNavMesh();
            rebuild[s] = Micro(t0);
        }

        NavBaseline.Print("level=demo", surface, Stats.Percentile(rebuild, 50));
        var nav = world.Navigation;
        var floorHeight = player._guyController[0].Transform.Position.Y;
        var points = new List<Vector3>();
        while (points.Count < 2 * Samples)
        {
            var p = corner + new Vector3(random.Range(0f, field.Height), 0f, random.Range(0f, field.Width));
            if (nav.SamplePosition(p with { Y = floorHeight }, out var hit, 0f))
            {
                points.Add(hit.Position);
            }
        }
        var path = new NavMeshPath();
        start = Stopwatch.GetTimestamp();
        for (var k = 0; Stopwatch.GetElapsedTime(start) < WarmupTime; k++)
        {
            nav.CalculatePath(points[k % points.Count], points[(k + 1) % points.Count], path);
        }
        var query = new double[Samples];
        var complete = 0;
        for (var s = 0; s < Samples; s++)
        {
            var t0 = Stopwatch.GetTimestamp();
            nav.CalculatePath(points[2 * s], points[(2 * s) + 1], path);
            query[s] = Micro(t0);
            complete += path.Status == NavMeshPathStatus.Complete ? 1 : 0;
        }

        Console.WriteLine(
            $"nav triangles={nav.Mesh.TriangleCount} rebuild_us_p50={Stats.Percentile(rebuild, 50):F1} path_us_p50={Stats.Percentile(query, 50):F1} " +
            $"rebuild_us_p95={Stats.Percentile(rebuild, 95):F1} path_us_p95={Stats.Percentile(query, 95):F1} " +
            $"level=demo circles={Circles} slab_paths={field.m_polys.Count} parts={nav.Mesh.ComponentCount} complete_paths={complete}/{Samples}");
        var failed = surface.FailedPolygons > 0 || nav.Mesh.TriangleCount == 0;
        foreach (var scene in world.Scenes.ToArray())
        {
            world.UnloadScene(scene);
        }
        return failed;
    }

    private static double Micro(long from) => Stopwatch.GetElapsedTime(from).TotalMicroseconds;
}
