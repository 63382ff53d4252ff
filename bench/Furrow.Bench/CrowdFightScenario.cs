using System.Diagnostics;
using System.Numerics;
using Furrow.Game.Crowd;
using Furrow.Game.Fighters;
using Furrow.Game.Flow;
using Furrow.Platform.Input;
using Furrow.Platform.Rendering;
using Furrow.Platform.Scenes;

namespace Furrow.Bench;

/// <summary>
/// The crowd scenario's fight: the game boots headless at the route demo level, the middle of its field is dug
/// out, 150 guys stand in the near half and an enemy group of 60 (the shipped enemy prefab, below a counter and
/// an enemy group object, as levels lay them out) in the far half. The run is started with a tap, every guy is
/// sent at the group, and each whole frame (detection queries, chasing, punches and their damage events,
/// deaths and the group's census, agents and bodies) is timed until the group is beaten or 1200 frames pass.
/// </summary>
public static class CrowdFightScenario
{
    private const int Guys = 150;
    private const int Enemies = 60;
    private const int MaxFrames = 1200;
    private const float Frame = 1f / 60f;

    public static int Run()
    {
        // One untimed run warms the code up; the second is measured.
        Measure(report: false);
        return Measure(report: true);
    }

    private static int Measure(bool report)
    {
        var world = DemoLevelWorld.Start();
        var player = Player.Instance!;
        var field = player._grassField!;
        var first = player._guyController[0];
        var floorY = first.Transform.Position.Y;

        // Dig the middle of the field: a 8 by 11 area, circles 0.8 apart.
        for (var x = -3.6f; x <= 3.6f; x += 0.8f)
        {
            for (var z = -5.6f; z <= 5.2f; z += 0.8f)
            {
                field.DeformUpdate(new Vector3(x, 0f, z), 1.0f);
            }
        }
        player._navMeshSurface?.BuildNavMesh();

        var random = world.Random;
        for (var i = player._guyController.Count; i < Guys; i++)
        {
            player._guyController.Add(world.Instantiate(first, first.Owner.Parent));
        }
        var guySpots = Spots(random, new Vector3(0f, floorY, -3.2f), Guys, 3.4f, 2.2f);
        for (var i = 0; i < Guys; i++)
        {
            Place(player._guyController[i], guySpots[i]);
        }
        // The crowd is much stronger than the group, so its guys beat enemy after enemy.
        player._guyController[0].parentUI?.setCount(1000);

        var group = world.CreateObject("Enemy Group", first.Owner.Parent!.Parent);
        group.Transform.Position = new Vector3(0f, floorY, 2.6f);
        var counter = group.AddComponent<CrowdUI>();
        counter.__startEntitiesCount = Enemies;
        counter._startEntitiesCount = 0;
        group.AddComponent<EnemeyCrowd>();
        var prefab = world.Content.GetPrefab("Enemy");
        var enemySpots = Spots(random, group.Transform.Position, Enemies, 3.2f, 1.6f);
        for (var i = 0; i < Enemies; i++)
        {
            var enemy = world.Instantiate(prefab, group);
            enemy.Name = "Enemy " + (i + 1);
            enemy.Transform.Position = enemySpots[i];
            enemy.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        }

        // A tap starts the run; then the whole crowd goes at the group.
        var finger = new ScriptedFinger(world.Input);
        var camera = Camera.GetMain(world)!;
        var tap = camera.WorldToScreenPoint(new Vector3(4.5f, 0f, 6.5f));
        finger.Tap(new Vector2(tap.X, tap.Y));
        for (var i = 0; i < 30 && !GameManager.Instance!.onGame; i++)
        {
            world.Step(Frame);
        }
        world.Step(Frame);
        foreach (var guy in player._guyController)
        {
            guy.MoveTo(group.Transform.Position, false);
        }

        // Sized up front, and the enemies counted into a kept list: the bytes measured are the game's own.
        var samples = new List<double>(MaxFrames);
        var engagedFrames = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < MaxFrames && CountEnemies(group) > 0; f++)
        {
            var t0 = Stopwatch.GetTimestamp();
            world.Step(Frame);
            samples.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
            if (player._guyController.Exists(g => g.Exists() && g.enemeyController.Exists()))
            {
                engagedFrames++;
            }
        }
        var bytes = samples.Count > 0 ? (GC.GetAllocatedBytesForCurrentThread() - before) / samples.Count : 0;
        var left = CountEnemies(group);
        if (report)
        {
            Console.WriteLine(
                $"crowd fight guys={Guys} enemies={Enemies} frames={samples.Count} fighting_frames={engagedFrames} " +
                $"step_ms_p50={Stats.Percentile(samples, 50) / 1000:F2} step_ms_p95={Stats.Percentile(samples, 95) / 1000:F2} " +
                $"step_ms_max={samples.DefaultIfEmpty(0).Max() / 1000:F2} alloc_bytes_per_frame={bytes} " +
                $"enemies_left={left} guys_left={player._guyController.Count(g => g.Exists())} goal_ms=4");
        }
        foreach (var scene in world.Scenes.ToArray())
        {
            world.UnloadScene(scene);
        }
        return samples.Count == 0 ? 1 : 0;
    }

    private static readonly List<EnemeyController> Found = new();

    /// <summary>The enemies still in <paramref name="group"/> (shared by the crowd benches).</summary>
    internal static int CountEnemies(SceneObject group)
    {
        Found.Clear();
        group.GetComponentsInChildren(Found);
        var count = Found.Count;
        Found.Clear();
        return count;
    }

    /// <summary>Puts a guy and its agent at <paramref name="p"/> (shared by the crowd benches).</summary>
    internal static void Place(GuyController guy, Vector3 p)
    {
        guy.Transform.Position = p;
        guy.GetComponent<Furrow.Platform.Navigation.NavMeshAgent>()?.Warp(p);
    }

    // Spots at least 0.35 apart in a rectangle of the given half sizes around the centre.
    private static List<Vector3> Spots(Furrow.Platform.Timing.GameRandom random, Vector3 centre, int count, float halfX, float halfZ)
    {
        var spots = new List<Vector3>();
        for (var tries = 0; spots.Count < count && tries < 100_000; tries++)
        {
            var p = centre + new Vector3(random.Range(-halfX, halfX), 0f, random.Range(-halfZ, halfZ));
            if (spots.TrueForAll(q => Vector3.Distance(p, q) >= 0.35f))
            {
                spots.Add(p);
            }
        }
        return spots;
    }
}
