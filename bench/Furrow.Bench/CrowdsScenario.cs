using System.Diagnostics;
using System.Numerics;
using Furrow.Game.Crowd;
using Furrow.Game.Fighters;
using Furrow.Game.Flow;
using Furrow.Platform.Input;
using Furrow.Platform.Navigation;
using Furrow.Platform.Rendering;
using Furrow.Platform.Scenes;

namespace Furrow.Bench;

/// <summary>
/// The simulation of a big crowd at growing sizes: for each N the game boots headless at the route demo level,
/// its floor is widened to an open ground of 20 by 64 (the slab no longer blocks it, so a thousand fit), N guys
/// stand in a block at the near end and an enemy group of 0.6 N (the shipped enemy prefab below a counter, as
/// levels lay them out) in the middle. The run starts with a tap, a route of three waypoints (a pass-through one
/// ahead, the group, beyond it) is laid as the finger would lay it, and from the release every whole frame (the route step, the
/// guys' and enemies' detection and chasing, punches and deaths, the census and counters, agents and bodies,
/// animators) is timed until the group is beaten or <see cref="MaxFrames"/> have passed.
/// </summary>
public static class CrowdsScenario
{
    private static readonly int[] Sizes = [25, 100, 250, 500, 1000];
    private const int MaxFrames = 1200;
    private const float Spacing = 0.45f;
    private const float FloorWidth = 20f;
    private const float FloorLength = 64f;

    public static int Run(string[] args)
    {
        var sizes = args.Length > 0 ? args.Select(int.Parse).ToArray() : Sizes;
        // One untimed small run warms the code up.
        Measure(25, report: false);
        var failed = 0;
        foreach (var n in sizes)
        {
            failed += Measure(n, report: true);
        }
        return failed == 0 ? 0 : 1;
    }

    private static int Measure(int guys, bool report)
    {
        var enemies = (int)MathF.Round(guys * 0.6f);
        var world = DemoLevelWorld.Start();
        var player = Player.Instance!;
        var first = player._guyController[0];
        var floorY = first.Transform.Position.Y;
        var level = first.Owner.Parent!.Parent!;

        // An open ground: the floor widened, the slab's remaining polygons no longer carved out of it.
        foreach (var floor in level.GetComponentsInChildren<NavMeshFloor>())
        {
            floor.Size = new Vector2(FloorWidth, FloorLength);
        }
        foreach (var source in level.GetComponentsInChildren<FieldNavMeshSource>())
        {
            source.Enabled = false;
        }

        for (var i = player._guyController.Count; i < guys; i++)
        {
            player._guyController.Add(world.Instantiate(first, first.Owner.Parent));
        }
        // The guys in rows from z = -30 forward, the front row first in the list.
        var guySpots = Block(new Vector3(0f, floorY, -30f), guys, frontFirst: true);
        for (var i = 0; i < guys; i++)
        {
            CrowdFightScenario.Place(player._guyController[i], guySpots[i]);
        }
        player._guyController[0].parentUI?.setCount(guys);

        var group = world.CreateObject("Enemy Group", level);
        group.Transform.Position = new Vector3(0f, floorY, 4f);
        var counter = group.AddComponent<CrowdUI>();
        counter.__startEntitiesCount = enemies;
        counter._startEntitiesCount = 0;
        group.AddComponent<EnemeyCrowd>();
        var prefab = world.Content.GetPrefab("Enemy");
        var enemySpots = Block(group.Transform.Position, enemies, frontFirst: false);
        for (var i = 0; i < enemies; i++)
        {
            var enemy = world.Instantiate(prefab, group);
            enemy.Name = "Enemy " + (i + 1);
            enemy.Transform.Position = enemySpots[i];
            enemy.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        }

        // A tap starts the run.
        var finger = new ScriptedFinger(world.Input);
        var camera = Camera.GetMain(world)!;
        var tap = camera.WorldToScreenPoint(new Vector3(4.5f, 0f, 6.5f));
        finger.Tap(new Vector2(tap.X, tap.Y));
        for (var i = 0; i < 30 && !GameManager.Instance!.onGame; i++)
        {
            world.Step(DemoLevelWorld.Frame);
        }
        world.Step(DemoLevelWorld.Frame);

        // The route, as strokes through three markers would lay it (the first a pass-through one, so that the walk
        // does not wait for a thousand guys to gather before the fight); then the field's next quiet frame rebuilds
        // the navigation and releases the crowd onto it.
        player.movementPositions.Clear();
        player.movementPositions.Add(new ReachPosition(new Vector3(0f, floorY, -12f), ignore: true));
        player.movementPositions.Add(new ReachPosition(group.Transform.Position));
        player.movementPositions.Add(new ReachPosition(new Vector3(0f, floorY, 24f)));
        player.checkIn = false;

        var samples = new List<double>(MaxFrames);
        var fightingFrames = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < MaxFrames && CrowdFightScenario.CountEnemies(group) > 0 && GameManager.Instance!.onGame; f++)
        {
            var t0 = Stopwatch.GetTimestamp();
            world.Step(DemoLevelWorld.Frame);
            samples.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
            if (player._guyController.Exists(g => g.Exists() && g.enemeyController.Exists()))
            {
                fightingFrames++;
            }
        }
        var bytes = samples.Count > 0 ? (GC.GetAllocatedBytesForCurrentThread() - before) / samples.Count : 0;
        if (report)
        {
            var fighters = guys + enemies;
            var p50 = Stats.Percentile(samples, 50);
            var p95 = Stats.Percentile(samples, 95);
            Console.WriteLine(
                $"crowds guys={guys} enemies={enemies} frames={samples.Count} fighting_frames={fightingFrames} " +
                $"step_ms_p50={p50 / 1000:F2} step_ms_p95={p95 / 1000:F2} step_ms_max={samples.DefaultIfEmpty(0).Max() / 1000:F2} " +
                $"us_per_fighter_p50={p50 / fighters:F2} us_per_fighter_p95={p95 / fighters:F2} " +
                $"alloc_bytes_per_frame={bytes} alloc_bytes_per_fighter={bytes / fighters} " +
                $"enemies_left={CrowdFightScenario.CountEnemies(group)} guys_left={player._guyController.Count(g => g.Exists())} " +
                $"triangles={world.Navigation.Mesh.TriangleCount}");
        }
        foreach (var scene in world.Scenes.ToArray())
        {
            world.UnloadScene(scene);
        }
        return samples.Count == 0 ? 1 : 0;
    }

    // A block of rows on a staggered grid, as wide as the crowd would stand (at most the ground's width less a
    // margin), starting at the given centre of its first row and growing toward +z.
    private static List<Vector3> Block(Vector3 front, int count, bool frontFirst)
    {
        var columns = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(count * 2f)), 1, (int)((FloorWidth - 2f) / Spacing));
        var rows = (count + columns - 1) / columns;
        var spots = new List<Vector3>(count);
        for (var k = 0; k < count; k++)
        {
            var row = k / columns;
            var col = k % columns;
            var x = (col - ((columns - 1) * 0.5f) + (row % 2 * 0.5f)) * Spacing;
            // The crowd's front row is its last in z (toward the group); the group's is its first.
            var r = frontFirst ? rows - 1 - row : row;
            spots.Add(front + new Vector3(x, 0f, r * Spacing * 0.866f));
        }
        return spots;
    }
}
