using System.Diagnostics;
using System.Numerics;
using Furrow.Game.Crowd;
using Furrow.Game.Flow;
using Furrow.Platform.Input;
using Furrow.Platform.Scenes;

namespace Furrow.Bench;

/// <summary>
/// A crowd of 150 guys walking the route demo level headless, as in play: the game boots at the demo level,
/// the field is dug wide along the designed route (circles of radius 2.6, so that 150 guys fit), 140 copies
/// of the first guy join the crowd, and a scripted finger strokes from the crowd through the markers. Once
/// the stroke is over and the field has settled, every whole frame (the player's route step re-targeting
/// every guy at the head, the guys' own updates, the agents, the bodies, the animators) is timed until the
/// route is walked or 1200 frames have passed.
/// </summary>
public static class CrowdScenario
{
    private const int Guys = 150;
    private const int MaxFrames = 1200;
    private const float TrenchRadius = 2.6f;

    public static int Run(string[] args)
    {
        // One untimed run warms the code up; the second is measured.
        Measure(report: false);
        var walk = Measure(report: true);
        // Then the same crowd size in a fight (its own line).
        var fight = CrowdFightScenario.Run();
        return walk != 0 ? walk : fight;
    }

    private static int Measure(bool report)
    {
        var world = DemoLevelWorld.Start();
        var player = Player.Instance!;
        var field = player._grassField!;
        var route = DemoLevelWorld.Route(world);
        var start = player._guyController[0].Transform.Position;

        // A wide trench along the route: the crowd's start, then every marker, circles 0.5 apart.
        var points = new List<Vector3> { start };
        points.AddRange(route.Select(m => m.Transform.Position));
        for (var i = 1; i < points.Count; i++)
        {
            var a = points[i - 1];
            var b = points[i];
            var steps = (int)MathF.Ceiling(Vector3.Distance(a, b) / 0.5f);
            for (var k = 0; k <= steps; k++)
            {
                field.DeformUpdate(Vector3.Lerp(a, b, (float)k / steps), TrenchRadius);
            }
        }

        var template = player._guyController[0];
        for (var i = player._guyController.Count; i < Guys; i++)
        {
            player._guyController.Add(world.Instantiate(template, template.Owner.Parent));
        }

        // The crowd stands in the dug disc around its start, in list order from the front (toward the first
        // marker) to the back: the order a crowd that grew behind its leaders walks in.
        var ahead = Vector3.Normalize(route[0].Transform.Position - start with { Y = start.Y });
        var spots = new List<Vector3>();
        const float spacing = 0.34f;
        for (var row = -8; row <= 8; row++)
        {
            for (var col = -8; col <= 8; col++)
            {
                var p = start + new Vector3((col + (row % 2 * 0.5f)) * spacing, 0f, row * spacing * 0.866f);
                if (Vector3.Distance(p, start) <= 2.4f)
                {
                    spots.Add(p);
                }
            }
        }
        spots.Sort((a, b) => Vector3.Dot(b - start, ahead).CompareTo(Vector3.Dot(a - start, ahead)));
        spots.RemoveRange(Guys, spots.Count - Guys);
        for (var i = 0; i < Guys; i++)
        {
            player._guyController[i].Transform.Position = spots[i];
        }

        var reached = 0;
        foreach (var marker in route)
        {
            marker.GetComponent<FollowPosition>()?.onGuysReachedThisPoint.AddListener(() => reached++);
        }

        var finger = new ScriptedFinger(world.Input);
        var screen = route.Select(m => DemoLevelWorld.ScreenAbove(world, m.Transform.Position)).ToList();
        finger.Press(DemoLevelWorld.ScreenAbove(world, start)).DragThrough(screen, 150).Release();
        // Timing starts once the stroke is over and the field has settled (the last rebuild and release done),
        // so that the frames measured are the crowd's walk, not the digging.
        for (var i = 0; i < 600 && !(player.IsRoadSet && finger.IsIdle && field.deformerPoints.Count == 0 && player.checkIn); i++)
        {
            world.Step(DemoLevelWorld.Frame);
        }
        for (var i = 0; i < 10; i++)
        {
            world.Step(DemoLevelWorld.Frame);
        }

        var samples = new List<double>(MaxFrames);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < MaxFrames && GameManager.Instance!.onGame; f++)
        {
            var t0 = Stopwatch.GetTimestamp();
            world.Step(DemoLevelWorld.Frame);
            samples.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
        }
        var bytes = samples.Count > 0 ? (GC.GetAllocatedBytesForCurrentThread() - before) / samples.Count : 0;
        var walking = player._guyController.Count(g => g.Exists());
        var won = GameManager.Instance!.IsOutcomeDecided;
        if (report)
        {
            Console.WriteLine(
                $"crowd agents={walking} step_us_p50={Stats.Percentile(samples, 50):F1} step_us_p95={Stats.Percentile(samples, 95):F1} " +
                $"step_us_max={samples.DefaultIfEmpty(0).Max():F1} frames={samples.Count} alloc_bytes_per_frame={bytes} " +
                $"markers_reached={reached}/{route.Count} route_done={won} " +
                $"triangles={world.Navigation.Mesh.TriangleCount}");
        }
        foreach (var scene in world.Scenes.ToArray())
        {
            world.UnloadScene(scene);
        }
        return samples.Count == 0 ? 1 : 0;
    }
}
