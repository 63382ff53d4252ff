/*
 * Checks path finding on navigation meshes built from small scenes whose answers can be worked out
 * by hand. A test lays floors and blockers in a fresh world, builds the mesh through NavScene, and
 * only then asks for paths, either from world.Navigation or from an agent. Results are judged by
 * status, corners and length and, where the sharing of searches matters, by how far SearchCount
 * has moved. AssertLegsOnMesh samples a path against the mesh, and AssertNear absorbs small
 * rounding in corner positions. The tests share no state, since each builds its own world.
 */
using System.Numerics;
using Clipper2Lib;
using Furrow.Platform.Navigation;

namespace Furrow.Platform.Tests.Navigation;

public sealed class PathPlanningTests
{
    [Fact]
    public void A_path_around_a_wall_is_complete_shortest_and_bends_only_at_the_wall()
    {
        // A 30 x 10 floor with a wall from the bottom edge up to z = 8: the way round is the corridor above it.
        var world = NavScene.NewWorld();
        NavScene.Floor(world, 0, 0, 30, 10);
        // Grown by 0.5 the wall reaches z = 8.5, and the floor's own margin ends at z = 9.5, so
        // the only way past is a strip one unit deep.
        NavScene.Block(world, 14, 0, 16, 8);
        NavScene.Surface(world).BuildNavMesh();
        var path = new NavMeshPath();

        Assert.True(world.Navigation.CalculatePath(new Vector3(2, 0, 2), new Vector3(28, 0, 2), path));

        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        var c = path.Corners.ToArray();
        // The ends are compared exactly, because both points lie on the mesh and must come back as
        // given; the computed bends get a tolerance.
        Assert.Equal(new Vector3(2, 0, 2), c[0]);
        Assert.Equal(new Vector3(28, 0, 2), c[^1]);
        // The wall grown by the radius has its top corners at (13.5, 8.5) and (16.5, 8.5).
        Assert.Equal(4, c.Length);
        AssertNear(new Vector3(13.5f, 0, 8.5f), c[1]);
        AssertNear(new Vector3(16.5f, 0, 8.5f), c[2]);
        // Two equal slanted legs of sqrt(11.5² + 6.5²), about 13.21, plus 3 along the top of the
        // grown wall give about 29.42.
        var shortest = Vector2.Distance(new(2, 2), new(13.5f, 8.5f)) + 3f + Vector2.Distance(new(16.5f, 8.5f), new(28, 2));
        Assert.Equal(shortest, path.Length, 3);

        AssertLegsOnMesh(world, c);
    }

    [Fact]
    public void A_path_along_a_winding_dug_trench_is_pulled_tight_across_its_many_triangles()
    {
        // A slab over the whole floor with a trench of overlapping circles along a wave, as digging leaves it.
        var world = NavScene.NewWorld();
        NavScene.Floor(world, 0, 0, 20, 10);
        var slab = world.CreateObject("Slab").AddComponent<LocalPathsBlocker>();
        var cuts = new Paths64();
        var centreLine = 0f;
        var previous = Wave(2f);
        // The wave's slope is at most 3 * 0.8 = 2.4, so neighbouring centres are at most about
        // 0.26 apart. With a radius of 0.8 the circles overlap well and leave no wall between
        // them.
        for (var x = 2f; x <= 18f; x += 0.1f)
        {
            var at = Wave(x);
            cuts.Add(Circle(at.X, at.Y, 0.8f));
            centreLine += Vector2.Distance(previous, at);
            previous = at;
        }

        // The slab's corners are whole numbers at 100,000 to the unit, so this is the 20 x 10
        // floor. Circle must use the same scale, or the trench would miss the slab.
        var rect = Clipper.MakePath(new long[] { 0, 0, 2000000, 0, 2000000, 1000000, 0, 1000000 });
        // The circles are merged first, so that the slab loses one continuous trench, and what
        // remains of it blocks the floor on both sides.
        slab.Paths = Clipper.Difference(new Paths64 { rect }, Clipper.Union(cuts, FillRule.NonZero), FillRule.NonZero);
        // A radius of 0.3 inside a trench of half width 0.8 leaves about 0.5 on either side of the
        // centre line, which is the room the path has to cut the bends.
        NavScene.Surface(world, agentRadius: 0.3f).BuildNavMesh();
        var path = new NavMeshPath();
        var from = Wave(2f);
        var to = Wave(18f);

        Assert.True(world.Navigation.CalculatePath(new Vector3(from.X, 0, from.Y), new Vector3(to.X, 0, to.Y), path));

        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        var c = path.Corners.ToArray();
        var crossed = AssertLegsOnMesh(world, c);
        // The count includes both ends, so four corners mean at least two real bends.
        Assert.True(c.Length >= 4, $"{c.Length} corners: the wave bends the way");
        // A path that bent in each triangle it passed would have about as many corners as
        // triangles; well over three triangles per corner shows that the legs run straight through
        // many of them.
        Assert.True(crossed > 3 * c.Length, $"{crossed} triangles crossed, {c.Length} corners");
        // Pulled tight: shorter than the centre line, cutting every bend, yet longer than the straight line.
        Assert.InRange(path.Length, Vector2.Distance(from, to) + 1f, centreLine - 1f);
    }

    /// <summary>
    /// Stays between z = 2 and z = 8, so a circle of radius 0.8 round any of its points keeps
    /// inside the 10 deep floor.
    /// </summary>
    private static Vector2 Wave(float x) => new(x, 5f + (3f * MathF.Sin(x * 0.8f)));

    /// <summary>Every leg of the path lies on the mesh; returns how many triangles the legs cross.</summary>
    private static int AssertLegsOnMesh(World world, Vector3[] corners)
    {
        // A set, because neighbouring samples mostly fall in the same triangle and must count it
        // once.
        var crossed = new HashSet<int>();
        for (var i = 1; i < corners.Length; i++)
        {
            // Takes 201 samples per leg, both ends included. A sliver lying between two samples
            // goes uncounted, so the result is a lower bound.
            for (var s = 0; s <= 200; s++)
            {
                var p = Vector3.Lerp(corners[i - 1], corners[i], s / 200f);
                // The search reach of 1 is much wider than the tolerance below, so a point
                // slightly off the mesh fails with its distance in the message.
                Assert.True(world.Navigation.SamplePosition(p, out var hit, 1f), $"{p}");
                Assert.True(hit.Distance < 1e-3f, $"{p} is {hit.Distance} off the mesh");
                crossed.Add(hit.Triangle);
            }
        }

        return crossed.Count;
    }

    private static Path64 Circle(float x, float z, float radius)
    {
        var path = new Path64();
        for (var j = 0; j < 30; j++)
        {
            // Thirty corners, 12 degrees apart, with the angle rising in every circle, so all
            // circles wind the same way and the non-zero union fills them alike.
            var a = j * MathF.Tau / 30;
            path.Add(new Point64((x + (MathF.Cos(a) * radius)) * 100000.0, (z + (MathF.Sin(a) * radius)) * 100000.0));
        }

        return path;
    }

    /// <summary>
    /// Each row gives the reason, start, target, expected status and expected last corner, null
    /// when there is no path. The rows fix how far a target may be off the mesh and still count as
    /// reached: 19.8 is moved 0.3 to 19.5 and stays complete, while x = 9 inside the box is 1.5
    /// from its grown face at 7.5 and gives a partial path.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, NavMeshPathStatus, Vector3?> Targets => new()
    {
        // A 20 x 10 floor with a 4 x 4 box in its middle, and an island floor at x 30..35; radius 0.5.
        { "on the mesh", new(2, 0, 5), new(18, 0, 5), NavMeshPathStatus.Complete, new(18, 0, 5) },
        { "inside the box: its nearest reachable point", new(2, 0, 5), new(9, 0, 5.5f), NavMeshPathStatus.Partial, new(7.5f, 0, 5.5f) },
        { "on the island: the nearest point of the start's part", new(2, 0, 5), new(32, 0, 5), NavMeshPathStatus.Partial, new(19.5f, 0, 5) },
        { "in the border margin", new(2, 0, 5), new(19.8f, 0, 5), NavMeshPathStatus.Complete, new(19.5f, 0, 5) },
        { "far above the floor", new(2, 0, 5), new(18, 5, 5), NavMeshPathStatus.Partial, new(18, 0, 5) },
        { "from inside the box", new(10, 0, 5), new(18, 0, 5), NavMeshPathStatus.Invalid, null },
        { "from the island to the main floor", new(32, 0, 5), new(5, 0, 5), NavMeshPathStatus.Partial, new(30.5f, 0, 5) },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void A_path_is_complete_partial_or_invalid_as_the_target_and_start_lie(string why, Vector3 from, Vector3 to, NavMeshPathStatus status, Vector3? end)
    {
        var world = NavScene.NewWorld();
        NavScene.Floor(world, 0, 0, 20, 10);
        NavScene.Floor(world, 30, 0, 35, 10);
        NavScene.Block(world, 8, 3, 12, 7);
        NavScene.Surface(world).BuildNavMesh();
        var path = new NavMeshPath();

        var found = world.Navigation.CalculatePath(from, to, path);

        // The row's reason is the failure message, so a failing row can be recognised.
        Assert.True(status == path.Status, why);
        // A partial path also counts as found; only an invalid one returns false.
        Assert.Equal(status != NavMeshPathStatus.Invalid, found);
        if (end is { } e)
        {
            AssertNear(e, path.Corners[^1]);
        }
        else
        {
            // An invalid result must leave the corners empty, not holding the start alone.
            Assert.Equal(0, path.Corners.Length);
        }

        // The agent's own question gives the same answer.
        var agent = NavScene.Agent(world, from.X, from.Z, from.Y);
        // A second path object keeps the world's answer intact, so that the two can be compared
        // corner by corner.
        var own = new NavMeshPath();
        Assert.Equal(found, agent.CalculatePath(to, own));
        Assert.Equal(path.Status, own.Status);
        Assert.Equal(path.Corners.ToArray(), own.Corners.ToArray());
    }

    /// <summary>
    /// With the gap centred on z = 5, a gap of 1.2 has its edges at 4.4 and 5.6. A radius of 0.5
    /// moves them to 4.9 and 5.1, which leaves a way through; 0.7 moves them past each other to 5.1
    /// and 4.9, which closes it.
    /// </summary>
    [Theory]
    // A wall across the floor with one gap: open to an agent of radius r only when the gap is wider than 2r.
    [InlineData(0.8f, 0.5f, NavMeshPathStatus.Partial)]
    [InlineData(1.2f, 0.5f, NavMeshPathStatus.Complete)]
    [InlineData(1.2f, 0.7f, NavMeshPathStatus.Partial)]
    [InlineData(2.0f, 0.7f, NavMeshPathStatus.Complete)]
    [InlineData(0.2f, 0.0f, NavMeshPathStatus.Complete)]
    public void A_gap_narrower_than_the_agents_is_closed(float gap, float radius, NavMeshPathStatus expected)
    {
        var world = NavScene.NewWorld();
        NavScene.Floor(world, 0, 0, 20, 10);
        // Both blocks run one unit past the floor's edge, so the gap in the middle is the only
        // possible way through.
        NavScene.Block(world, 9, -1, 11, 5 - (gap / 2));
        NavScene.Block(world, 9, 5 + (gap / 2), 11, 11);
        NavScene.Surface(world, radius).BuildNavMesh();
        var path = new NavMeshPath();

        world.Navigation.CalculatePath(new Vector3(3, 0, 5), new Vector3(17, 0, 5), path);

        Assert.Equal(expected, path.Status);
    }

    [Fact]
    public void Agents_sent_to_one_triangle_share_one_search_and_a_one_off_question_keeps_no_tree()
    {
        var world = NavScene.NewWorld();
        NavScene.Floor(world, 0, 0, 30, 10);
        NavScene.Block(world, 14, 0, 16, 8);
        NavScene.Surface(world).BuildNavMesh();
        var nav = world.Navigation;
        // Thirty different starts, x from 1 to 10 and z from 1 to 3, so the single search cannot
        // be explained by the agents standing in one place.
        var agents = Enumerable.Range(0, 30).Select(i => NavScene.Agent(world, 1 + (i % 10), 1 + (i / 10))).ToList();
        var goal = new Vector3(28, 0, 2);

        var before = nav.SearchCount;
        foreach (var a in agents)
        {
            Assert.True(a.SetDestination(goal));
        }

        Assert.Equal(before + 1, nav.SearchCount);

        // Another point of the same triangle: new corners, the same tree.
        Assert.True(nav.SamplePosition(goal, out var hit, 0f));
        // The mean of the three corners lies inside the triangle, so this is a different goal with
        // the same goal triangle.
        var inside = (nav.Mesh.GetCorner(hit.Triangle, 0) + nav.Mesh.GetCorner(hit.Triangle, 1) + nav.Mesh.GetCorner(hit.Triangle, 2)) / 3f;
        agents[0].SetDestination(inside);
        Assert.Equal(before + 1, nav.SearchCount);
        AssertNear(inside, agents[0].Corners[^1]);

        // A one-off question about a goal nobody walks to searches each time; about a walked-to goal, never.
        var path = new NavMeshPath();
        nav.CalculatePath(new Vector3(1, 0, 9), new Vector3(20, 0, 9), path);
        nav.CalculatePath(new Vector3(1, 0, 9), new Vector3(20, 0, 9), path);
        // One search for the agents' goal and one for each of the two identical questions, which
        // shows that the first question's tree was not kept.
        Assert.Equal(before + 3, nav.SearchCount);
        nav.CalculatePath(new Vector3(1, 0, 9), goal, path);
        Assert.Equal(before + 3, nav.SearchCount);
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
    }

    [Fact]
    public void More_goals_than_kept_trees_still_bring_every_agent_home()
    {
        // 48 agents, each bound for the middle of its own triangle of a floor with pillars: more goals than
        // trees are kept, so trees are reused while agents still walk on them and must be searched again.
        var world = NavScene.NewWorld();
        NavScene.Floor(world, 0, 0, 40, 40);
        for (var i = 0; i < 6; i++)
        {
            for (var j = 0; j < 6; j++)
            {
                NavScene.Block(world, 4 + (i * 6), 4 + (j * 6), 6 + (i * 6), 6 + (j * 6));
            }
        }

        NavScene.Surface(world).BuildNavMesh();
        var mesh = world.Navigation.Mesh;
        Vector3 Middle(int t) => (mesh.GetCorner(t, 0) + mesh.GetCorner(t, 1) + mesh.GetCorner(t, 2)) / 3f;
        var count = 48;
        // Goals take the even triangle numbers and starts the odd ones, so 48 agents need 96
        // triangles.
        Assert.True(mesh.TriangleCount >= 2 * count);
        var goals = Enumerable.Range(0, count).Select(i => Middle(2 * i)).ToList();
        var agents = Enumerable.Range(0, count).Select(i => Middle((2 * i) + 1)).Select(p => NavScene.Agent(world, p.X, p.Z)).ToList();
        for (var i = 0; i < count; i++)
        {
            agents[i].Radius = 0.01f;
            Assert.True(agents[i].SetDestination(goals[i]));
        }

        // The greatest distance is tested, so the run ends only when the last agent is home.
        Assert.True(NavScene.RunUntil(world, () => agents.Select((a, i) => Vector3.Distance(a.Transform.Position, goals[i])).Max() < 0.01f, 60 * 30));
        // One search per goal would make 48; a higher count needs some goal to be searched more
        // than once.
        Assert.True(world.Navigation.SearchCount > count, "trees were reused and searched again");
    }

    [Fact]
    public void The_same_destination_set_every_frame_keeps_the_path()
    {
        var world = NavScene.NewWorld();
        NavScene.Floor(world, 0, 0, 30, 10);
        NavScene.Block(world, 14, 0, 16, 8);
        NavScene.Surface(world).BuildNavMesh();
        var agent = NavScene.Agent(world, 2, 2);
        var goal = new Vector3(28, 0, 2);
        // As the crowd logic does: every frame, the head waypoint at the agent's own height.
        var retarget = agent.Owner.AddComponent<Retarget>();
        retarget.Goal = goal;
        // One frame lets Retarget set the goal for the first time, so that the search and corners
        // noted below belong to the path under test.
        NavScene.Step(world, 1);
        var searches = world.Navigation.SearchCount;
        var corners = agent.Corners.ToArray();

        Assert.True(NavScene.RunUntil(world, () => Vector3.Distance(agent.Transform.Position, goal) < 0.01f, 60 * 20));

        Assert.Equal(searches, world.Navigation.SearchCount);
        Assert.Equal(corners[^1], agent.Corners[^1]);
        // Guards against an empty success: the destination really was set again over many frames.
        Assert.True(retarget.Calls > 60, $"{retarget.Calls} calls");
    }

    /// <summary>
    /// The limit is inclusive and applies to the distance between the points, not to each
    /// coordinate.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 2e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
