using System.Numerics;
using Furrow.Platform.Navigation;
using Furrow.Platform.Physics;

namespace Furrow.Platform.Tests.Navigation;

public sealed class SteadyWalkTests
{
    /// <summary>A long walk round two walls for <paramref name="count"/> fighters, each with a capsule and a dynamic body unless told not to.</summary>
    private static (World World, List<NavMeshAgent> Agents) Fighters(int count, bool bodies = true)
    {
        var world = NavScene.NewWorld();
        NavScene.Floor(world, 0, 0, 60, 20);
        NavScene.Block(world, 18, 0, 20, 15);
        NavScene.Block(world, 38, 5, 40, 20);
        NavScene.Surface(world, 0.4f).BuildNavMesh();
        var agents = new List<NavMeshAgent>();
        for (var i = 0; i < count; i++)
        {
            var agent = NavScene.Agent(world, 2 + ((i % 10) * 1.1f), 2 + ((i / 10) * 1.1f), name: "Fighter " + i);
            agent.Radius = 0.4f;
            agents.Add(agent);
            if (!bodies)
            {
                continue;
            }

            var capsule = agent.Owner.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.35f;
            capsule.Height = 1.8f;
            capsule.Center = new Vector3(0, 0.9f, 0);
            agent.Owner.AddComponent<Rigidbody>();
        }

        foreach (var a in agents)
        {
            a.SetDestination(new Vector3(58, 0, 2));
        }

        return (world, agents);
    }

    [Fact]
    public void Fifty_walking_agents_allocate_nothing_per_frame()
    {
        // Without bodies, so that the whole frame is measured: new contacts between bodies make event records.
        var (world, agents) = Fighters(50, bodies: false);
        NavScene.Step(world, 60);

        var from = agents.Select(a => a.Transform.Position).ToArray();
        // Windows of 40 frames: while the runtime still runs first-tier code (as it can in a busy parallel
        // test run) a window may show a few kilobytes; an allocation of the frame itself shows in every one.
        var windows = new long[5];
        for (var w = 0; w < windows.Length; w++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            NavScene.Step(world, 40);
            windows[w] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.True(windows.Contains(0), $"bytes per window: {string.Join(", ", windows)}");
        // The frames measured were frames of walking, round the first wall.
        var walked = agents.Select((a, i) => Vector3.Distance(from[i], a.Transform.Position)).ToArray();
        Assert.True(walked.Average() > 4f, $"walked {walked.Average()} on average");
        Assert.All(walked, w => Assert.True(w > 0.5f, $"one walked only {w}"));
    }

    [Fact]
    public void Agents_with_dynamic_bodies_arrive_and_stay_on_the_mesh()
    {
        var (world, agents) = Fighters(20);

        Assert.True(NavScene.RunUntil(world, () => agents.All(a => Vector3.Distance(a.Transform.Position, new Vector3(58, 0, 2)) < 4f), 60 * 40));

        Assert.All(agents, a => Assert.True(NavScene.DistanceToMesh(world, a.Transform.Position) < 1e-3f, $"{a.Name} at {a.Transform.Position}"));
        Assert.All(agents, a => Assert.Equal(0f, a.Transform.Position.Y));
    }

    [Fact]
    public void The_same_walk_twice_ends_the_same()
    {
        static Vector3[] Run()
        {
            var (world, agents) = Fighters(30);
            NavScene.Step(world, 60 * 5);
            return agents.Select(a => a.Transform.Position).ToArray();
        }

        Assert.Equal(Run(), Run());
    }
}
