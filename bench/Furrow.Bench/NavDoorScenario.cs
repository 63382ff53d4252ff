using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Furrow.Game.Crowd;
using Furrow.Game.Props;
using Furrow.Platform.Navigation;

namespace Furrow.Bench;

/// <summary>
/// A counting door in a dug level: the game boots at catalogue position 7 (a door needing 8 across the field),
/// its designed route is dug as a trench (circles of radius 0.7 every 0.3 from the crowd through the markers),
/// the mesh is built, and then the crowd's counter is switched between 8 and 5 so that the door itself opens and
/// shuts, frame after frame. Per change: the frame that carries the rebuild (the obstacle switched in the door's
/// update, the mesh rebuilt in the physics phase), the surface's rebuild alone with the door's obstacle in or out,
/// how many rebuilds one change costs, and path queries through the doorway after each change.
/// </summary>
public static class NavDoorScenario
{
    private const int Level = 7;
    private const int Changes = 200;
    private const float DigRadius = 0.7f;
    private static readonly TimeSpan WarmupTime = TimeSpan.FromSeconds(2);

    public static bool Run()
    {
        var world = DemoLevelWorld.Start(Level);
        var player = Player.Instance!;
        var field = player._grassField!;
        var surface = player._navMeshSurface!;
        var door = world.FindObjectsOfType<Door>().Single();
        var counter = player.guyUI!;

        // The designed route dug as one stroke from the crowd.
        var route = DemoLevelWorld.Route(world).Select(m => m.Transform.Position).ToList();
        route.Insert(0, player._guyController[0].Transform.Position);
        for (var i = 1; i < route.Count; i++)
        {
            var a = route[i - 1] with { Y = 0f };
            var b = route[i] with { Y = 0f };
            var steps = Math.Max(1, (int)(Vector3.Distance(a, b) / 0.3f));
            for (var s = 0; s <= steps; s++)
            {
                field.DeformUpdate(Vector3.Lerp(a, b, s / (float)steps), DigRadius);
            }
        }
        surface.BuildNavMesh();
        world.Step(DemoLevelWorld.Frame);

        var nav = world.Navigation;
        var floor = route[0].Y;
        var near = route[0] with { Y = floor };
        var far = route[^1] with { Y = floor };
        var path = new NavMeshPath();

        // Warm-up of both paths the measure takes.
        var start = Stopwatch.GetTimestamp();
        var open = false;
        while (Stopwatch.GetElapsedTime(start) < WarmupTime)
        {
            open = !open;
            counter.setCount(open ? 8 : 5);
            world.Step(DemoLevelWorld.Frame);
            nav.CalculatePath(near, far, path);
            surface.BuildNavMesh();
        }

        var changeFrames = new List<double>();
        var quietFrames = new List<double>();
        var rebuilds = new List<double>();
        var queries = new List<double>();
        var rebuildsBefore = nav.RebuildCount;
        var wrongPaths = 0;
        var stuck = 0;
        for (var c = 0; c < Changes; c++)
        {
            open = !open;
            counter.setCount(open ? 8 : 5);
            var t0 = Stopwatch.GetTimestamp();
            world.Step(DemoLevelWorld.Frame);
            changeFrames.Add(Micro(t0));
            stuck += door.isOpen == open ? 0 : 1;

            t0 = Stopwatch.GetTimestamp();
            world.Step(DemoLevelWorld.Frame);
            quietFrames.Add(Micro(t0));

            t0 = Stopwatch.GetTimestamp();
            nav.CalculatePath(near, far, path);
            queries.Add(Micro(t0));
            wrongPaths += (path.Status == NavMeshPathStatus.Complete) == open ? 0 : 1;
        }
        var perChange = (nav.RebuildCount - rebuildsBefore) / (double)Changes;

        // The surface's rebuild alone, with the door's obstacle in (shut) and out (open).
        for (var c = 0; c < Changes; c++)
        {
            door.Obstecle!.SetActive(c % 2 == 0);
            var t0 = Stopwatch.GetTimestamp();
            surface.BuildNavMesh();
            rebuilds.Add(Micro(t0));
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"nav level=door position={Level} triangles={nav.Mesh.TriangleCount} changes={Changes} rebuilds_per_change={perChange:0.00} " +
            $"rebuild_us_p50={Stats.Percentile(rebuilds, 50):F1} rebuild_us_p95={Stats.Percentile(rebuilds, 95):F1} " +
            $"change_frame_us_p50={Stats.Percentile(changeFrames, 50):F1} change_frame_us_p95={Stats.Percentile(changeFrames, 95):F1} " +
            $"quiet_frame_us_p50={Stats.Percentile(quietFrames, 50):F1} path_us_p50={Stats.Percentile(queries, 50):F1} path_us_p95={Stats.Percentile(queries, 95):F1} " +
            $"door_missed={stuck} wrong_paths={wrongPaths}"));
        foreach (var scene in world.Scenes.ToArray())
        {
            world.UnloadScene(scene);
        }
        return perChange > 1.0 || stuck > 0 || wrongPaths > 0 || surface.FailedPolygons > 0;
    }

    private static double Micro(long from) => Stopwatch.GetElapsedTime(from).TotalMicroseconds;
}
