/*
 * Checks how agents share ground when many want the same place: gathering round a goal, filling a
 * trench, passing head on and giving way by priority. A test lays floors, builds the mesh, places
 * agents, sets their destinations and then steps the world at 1/60 s a frame, so 60 * 20 frames
 * are twenty simulated seconds. Results are read from the agents' positions afterwards, chiefly as
 * the smallest gap between two centres.
 */
using System.Numerics;
using Furrow.Platform.Navigation;

namespace Furrow.Platform.Tests.Navigation;

public sealed class CrowdTests
{
    /// <summary>
    /// Fills a grid row by row along x. With 15 columns and spacing 1.2 from (2, 2), index 16 falls
    /// in column 1, row 1, at (3.2, 3.2), and 150 agents reach (18.8, 12.8), still inside a 20 x 20
    /// yard.
    /// </summary>
    private static List<NavMeshAgent> Crowd(World world, int count, float x0, float z0, float spacing, int columns)
    {
        var agents = new List<NavMeshAgent>();
        for (var i = 0; i < count; i++)
        {
            agents.Add(NavScene.Agent(world, x0 + ((i % columns) * spacing), z0 + ((i / columns) * spacing), name: "Guy " + i));
        }

        return agents;
    }

    /// <summary>
    /// Measures in the ground plane, so height does not count. Fewer than two agents give
    /// float.MaxValue, which passes any minimum-gap check.
    /// </summary>
    private static float ClosestPair(List<NavMeshAgent> agents)
    {
        var closest = float.MaxValue;
        for (var i = 0; i < agents.Count; i++)
        {
            for (var j = i + 1; j < agents.Count; j++)
            {
                closest = MathF.Min(closest, Vector2.Distance(NavScene.Flat(agents[i].Transform.Position), NavScene.Flat(agents[j].Transform.Position)));
            }
        }

        return closest;
    }

    [Fact]
    public void A_crowd_of_150_sent_to_one_point_gathers_round_it_without_stacking()
    {
        var world = NavScene.NewWorld();
        NavScene.Floor(world, 0, 0, 40, 40);
        NavScene.Surface(world).BuildNavMesh();
        var agents = Crowd(world, 150, 2, 2, 1.2f, 15);
        var goal = new Vector3(30, 0, 30);
        // Read before the destinations are set, so the later check counts the searches of the
        // whole run: 150 agents with one goal must share a single search.
        var searches = world.Navigation.SearchCount;
        foreach (var a in agents)
        {
            a.SetDestination(goal);
        }

        NavScene.Step(world, 60 * 20);

        Assert.Equal(searches + 1, world.Navigation.SearchCount);
        var closest = ClosestPair(agents);
        var farthest = agents.Max(a => Vector3.Distance(a.Transform.Position, goal));
        // Overlapping by at most half a radius; 150 discs of radius 0.5 packed tight round the goal would
        // fill a disc of radius about 6.5.
        Assert.True(closest >= 0.5f, $"closest pair {closest}");
        Assert.True(farthest < 9f, $"farthest {farthest}");
    }

    [Fact]
    public void A_crowd_sent_down_a_trench_strings_out_along_it()
    {
        // An open yard with a trench 3 wide and 40 long leading off it.
        var world = NavScene.NewWorld();
        NavScene.Floor(world, 0, 0, 20, 20);
        // Meets the yard along x = 20, so the two floors join. Drawn in by the radius 0.5, the
        // trench leaves centres z 9 to 11, room for three abreast at 9, 10 and 11.
        NavScene.Floor(world, 20, 8.5f, 60, 11.5f);
        NavScene.Surface(world).BuildNavMesh();
        var agents = Crowd(world, 150, 2, 2, 1.2f, 15);
        var goal = new Vector3(58, 0, 10);
        foreach (var a in agents)
        {
            a.SetDestination(goal);
        }

        NavScene.Step(world, 60 * 30);

        var closest = ClosestPair(agents);
        Assert.True(closest >= 0.5f, $"closest pair {closest}");
        // Pressure from the crowd must not push an agent through the trench's sides.
        Assert.All(agents, a => Assert.True(NavScene.DistanceToMesh(world, a.Transform.Position) < 1e-3f));
        // The trench holds three abreast: most of the crowd fills it from the goal back to its mouth.
        Assert.True(agents.Count(a => a.Transform.Position.X > 20.5f) > 110);
        Assert.Contains(agents, a => Vector3.Distance(a.Transform.Position, goal) < 1f);
        Assert.True(agents.Min(a => a.Transform.Position.X) > 10f, "the crowd left the yard");
    }

    [Fact]
    public void Two_agents_meeting_head_on_in_a_trench_pass_each_other()
    {
        var world = NavScene.NewWorld();
        NavScene.Floor(world, 0, 0, 30, 3);
        NavScene.Surface(world).BuildNavMesh();
        // Both start on z = 1.5 with goals swapped. Centres may use z 0.5 to 2.5, enough for the 1
        // unit two radii need, but not without stepping aside.
        var east = NavScene.Agent(world, 2, 1.5f);
        var west = NavScene.Agent(world, 28, 1.5f);
        east.SetDestination(new Vector3(28, 0, 1.5f));
        west.SetDestination(new Vector3(2, 0, 1.5f));

        Assert.True(NavScene.RunUntil(world, () => east.Transform.Position.X > 27.9f && west.Transform.Position.X < 2.1f, 60 * 15));
    }

    [Theory]
    // An agent sent into a crowd gathered round its own goal: of higher priority (a lower number) it makes its
    // way to the middle; as an equal it stops where the crowd begins.
    [InlineData(0, true)]
    [InlineData(50, false)]
    public void An_agent_of_higher_priority_makes_its_way_through_a_crowd(int priority, bool reachesTheMiddle)
    {
        var world = NavScene.NewWorld();
        NavScene.Floor(world, 0, 0, 30, 30);
        NavScene.Surface(world).BuildNavMesh();
        var goal = new Vector3(15, 0, 15);
        var crowd = Crowd(world, 40, 12, 12, 1.1f, 7);
        foreach (var a in crowd)
        {
            a.SetDestination(goal);
        }

        // Six seconds let the crowd settle before the latecomer sets out from 13 units away.
        NavScene.Step(world, 60 * 6);
        var latecomer = NavScene.Agent(world, 15, 2, name: "Latecomer");
        latecomer.AvoidancePriority = priority;
        latecomer.SetDestination(goal);
        NavScene.Step(world, 60 * 8);

        var left = Vector3.Distance(latecomer.Transform.Position, goal);
        Assert.True(reachesTheMiddle ? left < 0.1f : left > 1.5f, $"{left} from the middle");
        Assert.True(ClosestPair(crowd) >= 0.5f);
    }
}

