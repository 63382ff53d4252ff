/*
 * Checks that carving obstacles cut the navigation mesh and give it back as they change, and that
 * paths and agents follow. The tests share a scene in which a door obstacle closes the one gap in
 * a wall, so a path across is Partial while the door carves and Complete once it does not. Changes
 * to an obstacle are made first and then one frame is stepped, after which the mesh is expected to
 * be up to date. RebuildCount and SearchCount are compared with values read beforehand, to prove
 * that the work is done once and not repeated.
 */
using System.Numerics;
using Furrow.Platform.Navigation;

namespace Furrow.Platform.Tests.Navigation;

public sealed class ObstacleTests
{
    /// <summary>A wall across a 20 x 10 floor with a 3-wide doorway at z 3.5..6.5, closed by a carving door.</summary>
    private static (World World, NavMeshObstacle Door) DoorScene()
    {
        // The walls run past the floor's edges at z 0 and 10, leaving no way round. The door spans
        // z 3.4 to 6.6, overlapping each wall by 0.1, so no sliver stays open. It exists before
        // the build, so the way is closed without a step.
        var world = NavScene.NewWorld();
        NavScene.Floor(world, 0, 0, 20, 10);
        NavScene.Block(world, 9, -1, 11, 3.5f);
        NavScene.Block(world, 9, 6.5f, 11, 11);
        var door = NavScene.Obstacle(world, new Vector3(10, 0.5f, 5), new Vector3(1, 1, 3.2f));
        NavScene.Surface(world).BuildNavMesh();
        return (world, door);
    }

    private static NavMeshPathStatus Through(World world)
    {
        var path = new NavMeshPath();
        world.Navigation.CalculatePath(new Vector3(3, 0, 5), new Vector3(17, 0, 5), path);
        return path.Status;
    }

    /// <summary>
    /// Each action takes true to close the way and false to open it. The last one carves throughout
    /// but moves to z = 30, clear of the floor that ends at z = 10.
    /// </summary>
    public static TheoryData<string, Action<NavMeshObstacle, bool>> Switches => new()
    {
        { "carving flag", (d, on) => d.Carving = on },
        { "enabled", (d, on) => d.Enabled = on },
        { "object active", (d, on) => d.Owner.SetActive(on) },
        { "moved away", (d, on) => d.Transform.Position = on ? new Vector3(10, 0.5f, 5) : new Vector3(10, 0.5f, 30) },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Switching_a_carving_obstacle_opens_and_closes_the_way_on_the_next_frame(string how, Action<NavMeshObstacle, bool> turn)
    {
        var (world, door) = DoorScene();
        Assert.Equal(NavMeshPathStatus.Partial, Through(world));
        var rebuilds = world.Navigation.RebuildCount;

        turn(door, false);
        NavScene.Step(world, 1);
        Assert.True(NavMeshPathStatus.Complete == Through(world), how);
        Assert.Equal(rebuilds + 1, world.Navigation.RebuildCount);

        // Idle frames must not rebuild again: the change is used up by the first step.
        NavScene.Step(world, 5);
        Assert.Equal(rebuilds + 1, world.Navigation.RebuildCount);

        turn(door, true);
        NavScene.Step(world, 1);
        Assert.True(NavMeshPathStatus.Partial == Through(world), how);
        Assert.Equal(rebuilds + 2, world.Navigation.RebuildCount);
    }

    [Fact]
    public void Several_changes_in_one_frame_rebuild_once_and_an_obstacle_that_does_not_carve_changes_nothing()
    {
        var (world, door) = DoorScene();
        var others = Enumerable.Range(0, 3).Select(i => NavScene.Obstacle(world, new Vector3(3 + i, 0, 1), Vector3.One, carving: false)).ToList();
        // Lets the new obstacles settle, so the count read below holds nothing from their
        // creation.
        NavScene.Step(world, 1);
        Assert.Equal(NavMeshPathStatus.Partial, Through(world));
        var rebuilds = world.Navigation.RebuildCount;

        door.Carving = false;
        foreach (var o in others)
        {
            o.Carving = true;
        }

        NavScene.Step(world, 1);
        Assert.Equal(rebuilds + 1, world.Navigation.RebuildCount);
        Assert.Equal(NavMeshPathStatus.Complete, Through(world));
        // The point is the middle box's centre. The bare boxes end 0.5 away at z = 1.5, so more
        // than 0.5 shows the cut reaches past them.
        Assert.True(NavScene.DistanceToMesh(world, new Vector3(4, 0, 1)) > 0.5f, "the new obstacles carve");

        // A non-carving obstacle moving about causes no rebuild.
        others[0].Carving = false;
        // Turning carving off changes the mesh itself, so this step takes that rebuild before the
        // new baseline is read.
        NavScene.Step(world, 1);
        rebuilds = world.Navigation.RebuildCount;
        others[0].Transform.Position = new Vector3(5, 0, 5);
        NavScene.Step(world, 3);
        Assert.Equal(rebuilds, world.Navigation.RebuildCount);
    }

    [Fact]
    public void Agents_waiting_at_a_closed_door_walk_through_once_it_opens()
    {
        var (world, door) = DoorScene();
        var agents = Enumerable.Range(0, 5).Select(i => NavScene.Agent(world, 2, 1 + (2 * i))).ToList();
        var goal = new Vector3(17, 0, 5);
        foreach (var a in agents)
        {
            a.SetDestination(goal);
            Assert.Equal(NavMeshPathStatus.Partial, a.PathStatus);
        }

        // Four seconds bring the agents up to the wall, whose near face is at x = 9; a partial
        // path must not lead them into it.
        NavScene.Step(world, 60 * 4);
        Assert.All(agents, a => Assert.True(a.Transform.Position.X < 9f, $"{a.Transform.Position}"));

        var searches = world.Navigation.SearchCount;
        door.Owner.SetActive(false);
        // No destination is set again: the agents must take up the complete path by themselves
        // within this frame.
        NavScene.Step(world, 1);
        Assert.All(agents, a => Assert.Equal(NavMeshPathStatus.Complete, a.PathStatus));
        // One search for the goal on the new mesh serves all five.
        Assert.Equal(searches + 1, world.Navigation.SearchCount);
        Assert.True(NavScene.RunUntil(world, () => agents.All(a => Vector3.Distance(a.Transform.Position, goal) < 2f), 60 * 10));
    }
}
