/*
 * Runs navigation agents through small scenes built with NavScene and checks where they go, how
 * fast, and what they report. A test lays floors and blocks, builds the mesh, adds an agent, gives
 * it a destination and then steps the world, either a fixed number of frames or until a condition
 * holds. Calls such as SetDestination, Warp and BuildNavMesh take effect at once, while movement
 * needs steps. Expected positions follow from the mesh ending one agent radius, 0.5, inside floor
 * edges and outside blocks.
 */
using System.Numerics;
using Furrow.Platform.Navigation;

namespace Furrow.Platform.Tests.Navigation;

public sealed class AgentMovementTests
{
    /// <summary>
    /// A 30 by 10 floor at height -1 with a wall across it from z 0 to 8. Grown by the default
    /// radius, the wall covers x 13.5 to 16.5 up to z 8.5, and the mesh ends at z 9.5, so the one
    /// way past is a strip between z 8.5 and 9.5.
    /// </summary>
    private static World WallScene(float radius = 0.5f)
    {
        var world = NavScene.NewWorld();
        NavScene.Floor(world, 0, 0, 30, 10, y: -1f);
        NavScene.Block(world, 14, 0, 16, 8);
        NavScene.Surface(world, radius).BuildNavMesh();
        return world;
    }

    [Fact]
    public void An_agent_walks_round_a_wall_on_the_mesh_at_its_height_facing_where_it_goes()
    {
        var world = WallScene();
        var agent = NavScene.Agent(world, 2, 2, y: -1f);
        var goal = new Vector3(28, -1, 2);
        Assert.True(agent.SetDestination(goal));
        Assert.Equal(NavMeshPathStatus.Complete, agent.PathStatus);
        // Taken before the first step, while it is still the length of the whole path; the travel
        // time is checked against it at the end.
        var planned = agent.RemainingDistance;

        var frames = 0;
        var topSpeed = 0f;
        var highest = 0f;
        // Gives up after 1800 steps, which leaves the counter at 1801 and fails the arrival check
        // below.
        while (Vector3.Distance(agent.Transform.Position, goal) > 0.01f && frames++ < 60 * 30)
        {
            world.Step(NavScene.Frame);
            var p = agent.Transform.Position;
            Assert.Equal(-1f, p.Y);
            Assert.True(NavScene.DistanceToMesh(world, p) < 1e-3f, $"frame {frames}: {p} left the mesh");
            topSpeed = MathF.Max(topSpeed, agent.Velocity.Length());
            highest = MathF.Max(highest, p.Z);
            // At a crawl the direction of the velocity says little, and normalizing a zero vector
            // gives NaN.
            if (agent.Velocity.Length() > 1f)
            {
                // Turning at 120 degrees a second, once turned it faces within a small angle of its heading.
                var f = agent.Transform.Forward;
                var v = Vector3.Normalize(agent.Velocity);
                Assert.True(MathF.Abs(f.Y) < 1e-4f);
                // Looks only at the straight first leg: 60 frames allow for the turn at the start,
                // and x below 10 is well short of the corner at 13.5. A dot product of 0.95 is an
                // angle of about 18 degrees.
                if (frames > 60 && p.X < 10f)
                {
                    Assert.True(Vector3.Dot(f, v) > 0.95f, $"frame {frames}: facing {f}, going {v}");
                }
            }
        }

        Assert.True(frames < 60 * 30, "it never arrived");
        Assert.True(highest > 8f, "it went round the top of the wall");
        // The lower bound shows that it reaches full speed, the upper one that it does not exceed
        // it.
        Assert.InRange(topSpeed, 3.4f, 3.5f + 1e-3f);
        // At 3.5 per second, with time to speed up and slow down, and a little rounding of the corners.
        Assert.InRange(frames / 60f, planned / 3.5f, (planned / 3.5f) + 2.5f);
        NavScene.Step(world, 30);
        Assert.True(agent.RemainingDistance < 1e-3f);
        // Arriving does not clear the path; the agent stands at its end with nothing left to go.
        Assert.True(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void An_agent_sent_into_a_blocker_stops_at_the_nearest_reachable_point()
    {
        var world = NavScene.NewWorld();
        NavScene.Floor(world, 0, 0, 20, 10);
        NavScene.Block(world, 8, 3, 12, 7);
        NavScene.Surface(world).BuildNavMesh();
        var agent = NavScene.Agent(world, 2, 5.5f);

        // The goal lies in the block, which grown by 0.5 covers x 7.5 to 12.5 and z 2.5 to 7.5.
        // The left side is 1.5 away and the top 2, so the nearest mesh point is (7.5, 5.5). The
        // call still succeeds, with a partial path.
        Assert.True(agent.SetDestination(new Vector3(9, 0, 5.5f)));
        Assert.Equal(NavMeshPathStatus.Partial, agent.PathStatus);
        Assert.True(NavScene.RunUntil(world, () => agent.RemainingDistance < 1e-3f && agent.Velocity == Vector3.Zero, 60 * 10));

        PathPlanningTests.AssertNear(new Vector3(7.5f, 0, 5.5f), agent.Transform.Position);
        // Further steps show that it rests there and does not keep pushing towards the goal.
        NavScene.Step(world, 30);
        PathPlanningTests.AssertNear(new Vector3(7.5f, 0, 5.5f), agent.Transform.Position);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(2.5f)]
    public void An_agent_stops_at_its_stopping_distance(float stoppingDistance)
    {
        var world = WallScene();
        var agent = NavScene.Agent(world, 2, 2, y: -1f);
        agent.StoppingDistance = stoppingDistance;
        agent.SetDestination(new Vector3(10, -1, 2));

        // The velocity is also zero before the agent sets off, so the clock condition keeps the
        // wait from ending at the start.
        Assert.True(NavScene.RunUntil(world, () => agent.Velocity == Vector3.Zero && world.Clock.Time > 0.5, 60 * 10));

        var left = Vector3.Distance(agent.Transform.Position, new Vector3(10, -1, 2));
        // It may come to rest up to 0.05 too near, but hardly any too far. The way is straight, so
        // the plain distance must match RemainingDistance.
        Assert.InRange(left, stoppingDistance - 0.05f, stoppingDistance + 1e-3f);
        Assert.Equal(left, agent.RemainingDistance, 3);
    }

    [Theory]
    // Off the mesh by less than its radius plus the mesh's margin (0.5 + 0.5), an agent is put onto it;
    // farther, or far above it, it stays put.
    [InlineData(0.3f, 0f, true)]
    [InlineData(0.95f, 0f, true)]
    [InlineData(1.1f, 0f, false)]
    [InlineData(2f, 0f, false)]
    [InlineData(0f, 5f, false)]
    public void An_agent_off_the_mesh_does_not_move(float outside, float above, bool snaps)
    {
        var world = NavScene.NewWorld();
        NavScene.Floor(world, 0, 0, 10, 10);
        NavScene.Surface(world).BuildNavMesh();
        // The mesh ends 0.5 inside the floor's edge at x = 0.
        var start = new Vector3(0.5f - outside, above, 5);
        // NavScene.Agent takes x, z and then the height, hence the order of the parts.
        var agent = NavScene.Agent(world, start.X, start.Z, start.Y);

        Assert.Equal(snaps, agent.IsOnNavMesh);
        // With no mesh under the agent there is nowhere to plan from, so the call returns false.
        Assert.Equal(snaps, agent.SetDestination(new Vector3(8, 0, 5)));
        NavScene.Step(world, 240);

        if (snaps)
        {
            Assert.True(agent.Transform.Position.X > 7f);
        }
        else
        {
            // Exact equality: an agent out of reach of the mesh is not even nudged.
            Assert.Equal(start, agent.Transform.Position);
            Assert.False(agent.HasPath);
            Assert.Equal(Vector3.Zero, agent.Velocity);
            Assert.Equal(NavMeshPathStatus.Invalid, agent.PathStatus);
        }
    }

    [Fact]
    public void Before_any_mesh_an_agent_waits_and_keeps_its_destination_for_when_one_is_built()
    {
        var world = NavScene.NewWorld();
        NavScene.Floor(world, 0, 0, 10, 10);
        var agent = NavScene.Agent(world, 2, 5);
        // Until one is set, the destination reads as the agent's own position.
        Assert.Equal(agent.Transform.Position, agent.Destination);

        // False means that no path was found, not that the goal was dropped: the destination is
        // kept, as checked below.
        Assert.False(agent.SetDestination(new Vector3(8, 0, 5)));
        NavScene.Step(world, 30);
        Assert.Equal(new Vector3(2, 0, 5), agent.Transform.Position);
        Assert.Equal(new Vector3(8, 0, 5), agent.Destination);

        NavScene.Surface(world).BuildNavMesh();
        // Checked without a step in between: building the mesh places the waiting agent and plans
        // its path at once.
        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.HasPath);
        Assert.True(NavScene.RunUntil(world, () => agent.Transform.Position.X > 7.99f, 60 * 5));
    }

    [Fact]
    public void A_stopped_agent_keeps_its_path_and_goes_on_when_released()
    {
        var world = WallScene();
        var agent = NavScene.Agent(world, 2, 2, y: -1f);
        agent.SetDestination(new Vector3(10, -1, 2));
        NavScene.Step(world, 30);
        agent.IsStopped = true;
        // Read right after the stop, with no step between, so the equality below rules out any
        // gliding to a halt.
        var at = agent.Transform.Position;

        NavScene.Step(world, 30);
        Assert.Equal(at, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.HasPath);

        agent.IsStopped = false;
        Assert.True(NavScene.RunUntil(world, () => agent.RemainingDistance < 1e-3f, 60 * 5));
    }

    [Fact]
    public void Disabling_an_agent_drops_its_path_and_reset_path_stops_it()
    {
        var world = WallScene();
        var agent = NavScene.Agent(world, 2, 2, y: -1f);
        agent.SetDestination(new Vector3(10, -1, 2));
        NavScene.Step(world, 20);

        agent.Enabled = false;
        Assert.False(agent.HasPath);
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(new Vector3(10, -1, 2)));
        var at = agent.Transform.Position;
        NavScene.Step(world, 20);
        Assert.Equal(at, agent.Transform.Position);

        agent.Enabled = true;
        Assert.True(agent.IsOnNavMesh);
        // Disabling dropped the goal along with the path, so the destination is the agent's own
        // position again.
        Assert.Equal(agent.Transform.Position, agent.Destination);
        agent.SetDestination(new Vector3(10, -1, 2));
        NavScene.Step(world, 10);
        agent.ResetPath();
        // The path goes at once but the speed does not: the agent may need some frames to come to
        // rest.
        Assert.False(agent.HasPath);
        Assert.True(NavScene.RunUntil(world, () => agent.Velocity == Vector3.Zero, 60));
        // Still short of the goal at x 10, so it was the reset that stopped it and not its
        // arrival.
        Assert.True(agent.Transform.Position.X < 9f);
    }

    [Theory]
    // Code (or a body pushed out of an overlap) moves the object: the agent walks on from there, or from the
    // mesh point nearest to it when it was put off the mesh (into the wall).
    [InlineData(20f, 9f, 20f, 9f)]
    [InlineData(14.2f, 4f, 13.5f, 4f)]
    [InlineData(15.8f, -3f, 16.5f, 0.5f)]
    public void An_agent_moved_by_others_carries_on_from_the_mesh_where_it_was_put(float x, float z, float onX, float onZ)
    {
        var world = WallScene();
        var agent = NavScene.Agent(world, 2, 2, y: -1f);
        agent.SetDestination(new Vector3(28, -1, 2));
        NavScene.Step(world, 20);

        // Height 3 is well above the mesh at -1, so the check after one step also shows that the
        // agent is brought back down. For x 14.2 the wall's grown sides are 0.7 and 2.3 away,
        // which picks 13.5; for 15.8 it is the other side, 16.5.
        agent.Transform.Position = new Vector3(x, 3, z);
        NavScene.Step(world, 1);
        var first = agent.Transform.Position;

        Assert.True(agent.IsOnNavMesh);
        // The tolerance leaves room for the walking done in that one step, at most 3.5 / 60, or
        // about 0.06.
        Assert.True(Vector3.Distance(new Vector3(onX, -1, onZ), first) < 0.1f, $"went on from {first}");
        // The longest way left, from (13.5, 4) round the wall, is about 20.7 long and takes some 6
        // seconds at 3.5 per second.
        NavScene.Step(world, 60 * 8);
        PathPlanningTests.AssertNear(new Vector3(28, -1, 2), agent.Transform.Position, 0.01f);
    }

    [Fact]
    public void An_agent_left_inside_a_closing_door_is_put_beside_it()
    {
        var world = NavScene.NewWorld();
        NavScene.Floor(world, 0, 0, 20, 10);
        NavScene.Surface(world).BuildNavMesh();
        var agent = NavScene.Agent(world, 10, 5.2f);
        NavScene.Step(world, 1);

        // The door grown by the radius covers x 7.5..12.5, z 3.5..6.5: the nearest way out is up.
        NavScene.Obstacle(world, new Vector3(10, 0, 5), new Vector3(4, 1, 2));
        // From z 5.2 the way up is 1.3, the way down 1.7 and either side 2.5.
        NavScene.Step(world, 1);

        Assert.True(agent.IsOnNavMesh);
        PathPlanningTests.AssertNear(new Vector3(10, 0, 6.5f), agent.Transform.Position);
    }

    [Fact]
    public void An_agent_put_on_another_part_of_the_mesh_heads_for_the_point_of_that_part_nearest_its_goal()
    {
        var world = NavScene.NewWorld();
        NavScene.Floor(world, 0, 0, 10, 10);
        // The gap between x 10 and 20 splits the mesh in two parts, ending at x 9.5 and starting
        // again at 20.5, with no way across.
        NavScene.Floor(world, 20, 0, 30, 10);
        NavScene.Surface(world).BuildNavMesh();
        var agent = NavScene.Agent(world, 2, 5);
        agent.SetDestination(new Vector3(8, 0, 5));
        Assert.Equal(NavMeshPathStatus.Complete, agent.PathStatus);
        NavScene.Step(world, 10);

        // The goal at x 8 is now on the other part, so the agent makes for x 20.5, the edge
        // nearest to it.
        agent.Transform.Position = new Vector3(25, 0, 5);

        Assert.True(NavScene.RunUntil(world, () => agent.RemainingDistance < 1e-3f && agent.Velocity == Vector3.Zero, 60 * 5));
        PathPlanningTests.AssertNear(new Vector3(20.5f, 0, 5), agent.Transform.Position);
        Assert.Equal(NavMeshPathStatus.Partial, agent.PathStatus);
        // The goal itself is not replaced by the point actually reached.
        Assert.Equal(new Vector3(8, 0, 5), agent.Destination);
    }

    [Fact]
    public void Warp_puts_the_agent_on_the_nearest_mesh_point_and_forgets_its_path()
    {
        var world = WallScene();
        var agent = NavScene.Agent(world, 2, 2, y: -1f);
        agent.SetDestination(new Vector3(28, -1, 2));

        // z 0.2 is 0.3 outside the mesh, near enough to be moved to its edge at 0.5.
        Assert.True(agent.Warp(new Vector3(20, -1, 0.2f)));
        PathPlanningTests.AssertNear(new Vector3(20, -1, 0.5f), agent.Transform.Position);
        Assert.False(agent.HasPath);
        // The middle of the wall is 1.5 from the mesh on either side, beyond the reach of 1. The
        // failed warp also leaves the agent off the mesh it stood on.
        Assert.False(agent.Warp(new Vector3(15, -1, 4)));
        Assert.False(agent.IsOnNavMesh);
    }

    [Fact]
    public void Bad_arguments_are_refused_with_a_reason()
    {
        var world = WallScene();
        var agent = NavScene.Agent(world, 2, 2, y: -1f);

        Assert.Contains("finite", Assert.Throws<ArgumentException>(() => agent.SetDestination(new Vector3(float.NaN, 0, 0))).Message, StringComparison.Ordinal);
        // The property setter refuses what SetDestination refuses, infinity as well as NaN.
        Assert.Throws<ArgumentException>(() => agent.Destination = new Vector3(0, float.PositiveInfinity, 0));
        Assert.Throws<ArgumentException>(() => agent.Warp(new Vector3(float.NaN, 0, 0)));
        Assert.Throws<ArgumentNullException>(() => agent.CalculatePath(Vector3.Zero, null!));
        // A negative search distance is refused, not treated as an empty search.
        Assert.Throws<ArgumentException>(() => world.Navigation.SamplePosition(Vector3.Zero, out _, -1f));
        Assert.Throws<ArgumentException>(() => world.Navigation.CalculatePath(new Vector3(float.NaN, 0, 0), Vector3.Zero, new NavMeshPath()));
    }
}
