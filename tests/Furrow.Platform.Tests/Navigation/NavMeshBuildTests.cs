using System.Numerics;
using Clipper2Lib;
using Furrow.Platform.Navigation;

namespace Furrow.Platform.Tests.Navigation;

public sealed class NavMeshBuildTests
{
    [Theory]
    // Floor 20 x 10 drawn in by the radius on every side, less the wall grown by the radius (mitred corners
    // are square for a rectangle).
    [InlineData(0.0f, 200.0 - 14.0)]
    [InlineData(0.5f, (19.0 * 9.0) - (3.0 * 7.0))]
    [InlineData(1.0f, (18.0 * 8.0) - (4.0 * 7.0))]
    public void The_mesh_covers_the_floor_less_the_blockers_drawn_in_by_the_radius(float radius, double expectedArea)
    {
        var world = NavScene.NewWorld();
        NavScene.Floor(world, 0, 0, 20, 10);
        NavScene.Block(world, 9, 0, 11, 7);
        NavScene.Surface(world, radius).BuildNavMesh();

        Assert.Equal(expectedArea, NavScene.MeshArea(world.Navigation.Mesh), 3);
        // Points inside the grown wall or the drawn-in border are off the mesh; points clear of both are on it.
        var r = world.Random;
        for (var i = 0; i < 500; i++)
        {
            var p = new Vector3(r.Range(-1f, 21f), 0f, r.Range(-1f, 11f));
            var inFloor = p.X > radius && p.X < 20 - radius && p.Z > radius && p.Z < 10 - radius;
            var inWall = p.X > 9 - radius && p.X < 11 + radius && p.Z < 7 + radius;
            var margin = MathF.Min(MathF.Min(MathF.Abs(p.X - radius), MathF.Abs(p.X - (20 - radius))), MathF.Min(MathF.Abs(p.Z - radius), MathF.Abs(p.Z - (10 - radius))));
            margin = MathF.Min(margin, MathF.Min(MathF.Min(MathF.Abs(p.X - (9 - radius)), MathF.Abs(p.X - (11 + radius))), MathF.Abs(p.Z - (7 + radius))));
            if (margin < 1e-3f)
            {
                continue;
            }

            Assert.True((inFloor && !inWall) == (NavScene.DistanceToMesh(world, p) == 0f), $"{p}");
        }
    }

    [Fact]
    public void Neighbours_are_mutual_and_separate_floors_are_separate_parts()
    {
        var world = NavScene.NewWorld();
        NavScene.Floor(world, 0, 0, 10, 10);
        NavScene.Floor(world, 12, 0, 20, 10);
        NavScene.Block(world, 3, 3, 6, 6);
        NavScene.Surface(world).BuildNavMesh();
        var mesh = world.Navigation.Mesh;

        Assert.Equal(2, mesh.ComponentCount);
        var borders = 0;
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            for (var k = 0; k < 3; k++)
            {
                var n = mesh.Neighbors[(3 * t) + k];
                if (n < 0)
                {
                    borders++;
                    continue;
                }

                // The neighbour has the same edge, run the other way, and names this triangle back.
                var a = mesh.Indices[(3 * t) + k];
                var b = mesh.Indices[(3 * t) + ((k + 1) % 3)];
                var back = Enumerable.Range(0, 3).Single(j => mesh.Neighbors[(3 * n) + j] == t);
                Assert.Equal(b, mesh.Indices[(3 * n) + back]);
                Assert.Equal(a, mesh.Indices[(3 * n) + ((back + 1) % 3)]);
                Assert.Equal(mesh.ComponentOf(t), mesh.ComponentOf(n));
            }
        }

        // Two outer rectangles (4 edges each, at least) and the hole's 4 edges are all border.
        Assert.True(borders >= 12, $"{borders} border edges");
        Assert.NotEqual(mesh.ComponentOf(FindTriangle(world, 1, 1)), mesh.ComponentOf(FindTriangle(world, 15, 5)));
    }

    [Fact]
    public void Floors_at_different_heights_give_their_heights_and_do_not_join()
    {
        var world = NavScene.NewWorld();
        NavScene.Floor(world, 0, 0, 10, 10, y: -1f);
        NavScene.Floor(world, 10, 0, 20, 10, y: 2f);
        NavScene.Surface(world).BuildNavMesh();
        var mesh = world.Navigation.Mesh;

        Assert.True(world.Navigation.SamplePosition(new Vector3(5, 0, 5), out var low, 0.1f));
        Assert.True(world.Navigation.SamplePosition(new Vector3(15, 0, 5), out var high, 0.1f));
        Assert.Equal(-1f, low.Position.Y);
        Assert.Equal(2f, high.Position.Y);
        Assert.Equal(2, mesh.ComponentCount);
        Assert.All(Enumerable.Range(0, mesh.TriangleCount), t => Assert.Contains(mesh.Heights[t], new[] { -1f, 2f }));
    }

    [Theory]
    // Even-odd contours or a clipper's clean output, wound either way (the field's clipper reverses its output),
    // in a turned object or a mirrored one.
    [InlineData(false, false, 1f)]
    [InlineData(true, false, 1f)]
    [InlineData(true, true, 1f)]
    [InlineData(true, true, -1f)]
    [InlineData(false, true, -1f)]
    public void Integer_polygons_in_a_turned_object_block_where_the_object_puts_them(bool clipped, bool reversed, float mirror)
    {
        // As the diggable field gives its slab: (X, Y) / 100000 is local (x, z); the object is turned
        // 90 degrees about y and moved, so local +x runs along world -z.
        var world = NavScene.NewWorld();
        NavScene.Floor(world, -20, -20, 20, 20);
        var obj = world.CreateObject("Field");
        obj.Transform.Position = new Vector3(5, 0, 5);
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        obj.Transform.LocalScale = new Vector3(mirror, 1, 1);
        var field = obj.AddComponent<LocalPathsBlocker>();
        field.Clipped = clipped;
        // A 4 x 2 slab (local x 0..4, z 0..2) with a 1 x 1 hole dug at local (1..2, 0.5..1.5), wound as a clipper leaves it.
        field.Paths = new Paths64
        {
            Clipper.MakePath(new long[] { 0, 0, 400000, 0, 400000, 200000, 0, 200000 }),
            Clipper.MakePath(new long[] { 100000, 50000, 100000, 150000, 200000, 150000, 200000, 50000 }),
        };
        if (reversed)
        {
            field.Paths.ForEach(p => p.Reverse());
        }

        NavScene.Surface(world, agentRadius: 0f).BuildNavMesh();

        Vector3 World(float lx, float lz) => obj.Transform.TransformPoint(new Vector3(lx, 0, lz));
        Assert.True(NavScene.DistanceToMesh(world, World(3f, 1f)) > 0f, "the slab blocks");
        Assert.True(NavScene.DistanceToMesh(world, World(0.5f, 0.25f)) > 0f, "the slab blocks");
        Assert.Equal(0f, NavScene.DistanceToMesh(world, World(1.5f, 1f)));
        Assert.Equal(0f, NavScene.DistanceToMesh(world, World(5f, 1f)));
        Assert.Equal(0f, NavScene.DistanceToMesh(world, World(2f, -0.5f)));
        Assert.Equal((40.0 * 40.0) - 8.0 + 1.0, NavScene.MeshArea(world.Navigation.Mesh), 3);
    }

    [Fact]
    public void Several_surfaces_merge_and_a_disabled_one_leaves_the_mesh()
    {
        var world = NavScene.NewWorld();
        var a = NavScene.Surface(world);
        var b = NavScene.Surface(world);
        a.CollectObjects = NavMeshCollectObjects.Children;
        b.CollectObjects = NavMeshCollectObjects.Children;
        NavScene.Floor(world, 0, 0, 10, 10, parent: a.Owner);
        NavScene.Floor(world, 20, 0, 30, 10, parent: b.Owner);
        a.BuildNavMesh();
        b.BuildNavMesh();
        Assert.Equal(a.TriangleCount + b.TriangleCount, world.Navigation.Mesh.TriangleCount);
        Assert.Equal(0f, NavScene.DistanceToMesh(world, new Vector3(5, 0, 5)));
        Assert.Equal(0f, NavScene.DistanceToMesh(world, new Vector3(25, 0, 5)));

        b.Enabled = false;
        Assert.Equal(a.TriangleCount, world.Navigation.Mesh.TriangleCount);
        Assert.True(NavScene.DistanceToMesh(world, new Vector3(25, 0, 5)) > 10f);
        b.Enabled = true;
        Assert.Equal(0f, NavScene.DistanceToMesh(world, new Vector3(25, 0, 5)));
    }

    [Fact]
    public void A_destroyed_surface_leaves_the_mesh_and_refuses_to_build()
    {
        var world = NavScene.NewWorld();
        NavScene.Floor(world, 0, 0, 10, 10);
        var surface = NavScene.Surface(world);
        surface.BuildNavMesh();
        var agent = NavScene.Agent(world, 5, 5);
        Assert.True(agent.IsOnNavMesh);

        world.DestroyImmediate(surface.Owner);

        Assert.True(world.Navigation.Mesh.IsEmpty);
        Assert.False(agent.IsOnNavMesh);
        Assert.Contains("destroyed", Assert.Throws<InvalidOperationException>(surface.BuildNavMesh).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Disabled_sources_and_sources_out_of_reach_are_left_out()
    {
        var world = NavScene.NewWorld();
        var surface = NavScene.Surface(world);
        surface.CollectObjects = NavMeshCollectObjects.Children;
        NavScene.Floor(world, 0, 0, 10, 10, parent: surface.Owner);
        NavScene.Floor(world, 20, 0, 30, 10);
        var off = NavScene.Block(world, 2, 2, 4, 4, parent: surface.Owner);
        off.Enabled = false;
        surface.BuildNavMesh();

        Assert.Equal(81.0, NavScene.MeshArea(world.Navigation.Mesh), 3);
    }

    public static TheoryData<Action<NavMeshBuildSources>, string> BadSources => new()
    {
        { s => s.AddFloor([new(0, 0), new(1, 0)], 0f), "at least three points" },
        { s => s.AddFloor([new(0, 0), new(1, 0), new(float.NaN, 1)], 0f), "not finite" },
        { s => s.AddFloor([new(0, 0), new(1, 0), new(0, 1)], float.PositiveInfinity), "height" },
        { s => s.AddBlocker([new(0, 0), new(1e6f, 0), new(0, 1)]), "beyond" },
        { s => s.AddBlockers(new Paths64(), Matrix4x4.Identity, 0), "scale" },
        { s => s.AddBlockers(null!, Matrix4x4.Identity, 1), "localPaths" },
    };

    [Theory]
    [MemberData(nameof(BadSources))]
    public void Sources_refuse_bad_polygons_and_say_why(Action<NavMeshBuildSources> add, string message)
    {
        var world = NavScene.NewWorld();
        NavScene.Floor(world, 0, 0, 10, 10);
        world.CreateObject("Bad").AddComponent<DelegateSource>().Add = add;
        var surface = NavScene.Surface(world);

        var e = Assert.ThrowsAny<ArgumentException>(surface.BuildNavMesh);
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    private static int FindTriangle(World world, float x, float z)
    {
        Assert.True(world.Navigation.SamplePosition(new Vector3(x, 0, z), out var hit, 0f));
        return hit.Triangle;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Holes_in_a_blocker_are_drawn_in_and_islands_in_them_grow(bool clipped)
    {
        // A ring 10 x 10 with a 6 x 6 hole, a 2 x 2 island in the hole, and a slot 0.8 wide in the ring's
        // body: the slot is narrower than an agent and must close.
        var world = NavScene.NewWorld();
        NavScene.Floor(world, -5, -5, 15, 15);
        var ring = world.CreateObject("Ring").AddComponent<LocalPathsBlocker>();
        ring.Clipped = clipped;
        ring.Paths = new Paths64
        {
            Square(0, 0, 10, 10, clockwise: false),
            Square(2, 2, 8, 8, clockwise: true),
            Square(4, 4, 6, 6, clockwise: false),
            Square(0.6, 3, 1.4, 7, clockwise: true),
        };
        NavScene.Surface(world, 0.5f).BuildNavMesh();

        // Outside: 19 x 19 less the ring grown to 11 x 11; inside: the hole drawn in to 5 x 5 less the island grown to 3 x 3.
        Assert.Equal((19.0 * 19.0) - (11.0 * 11.0) + (5.0 * 5.0) - (3.0 * 3.0), NavScene.MeshArea(world.Navigation.Mesh), 3);
        Assert.Equal(2, world.Navigation.Mesh.ComponentCount);
        Assert.Equal(0f, NavScene.DistanceToMesh(world, new Vector3(3f, 0f, 5f)));
        Assert.True(NavScene.DistanceToMesh(world, new Vector3(1f, 0f, 5f)) > 0.5f, "the slot closes");
        Assert.True(NavScene.DistanceToMesh(world, new Vector3(5f, 0f, 5f)) > 0.5f, "the island blocks");
    }

    [Theory]
    // A ring 10 x 10 (grown to 11 x 11) with a 6 x 6 hole (drawn in to 5 x 5), radius 0.5, on a floor
    // drawn in by 0.5: the hole alone on the floor; with another source's block inside it, over its
    // corner, or over all of it; the floor's edge across the hole; the floor only inside the hole; and
    // no floor under the hole.
    [InlineData(-5, -5, 15, 15, null, (19.0 * 19.0) - (11.0 * 11.0) + 25.0)]
    [InlineData(-5, -5, 15, 15, new[] { 4f, 4f, 6f, 6f }, (19.0 * 19.0) - (11.0 * 11.0) + 25.0 - 9.0)]
    [InlineData(-5, -5, 15, 15, new[] { 7f, 7f, 9f, 9f }, (19.0 * 19.0) - (11.0 * 11.0) + 25.0 - 1.0)]
    [InlineData(-5, -5, 15, 15, new[] { 1f, 1f, 9f, 9f }, (19.0 * 19.0) - (11.0 * 11.0))]
    [InlineData(-5, -5, 5, 15, null, (9.0 * 19.0) - (5.0 * 11.0) + (2.0 * 5.0))]
    [InlineData(3, 3, 7, 7, null, 9.0)]
    [InlineData(-5, -5, 1, 15, null, (5.0 * 19.0) - (1.0 * 11.0))]
    public void A_hole_drawn_in_is_walkable_only_where_the_floor_is_and_nothing_else_blocks(float x0, float z0, float x1, float z1, float[]? block, double expectedArea)
    {
        var world = NavScene.NewWorld();
        NavScene.Floor(world, x0, z0, x1, z1);
        var ring = world.CreateObject("Ring").AddComponent<LocalPathsBlocker>();
        ring.Clipped = true;
        ring.Paths = new Paths64 { Square(0, 0, 10, 10, clockwise: false), Square(2, 2, 8, 8, clockwise: true) };
        if (block is not null)
        {
            NavScene.Block(world, block[0], block[1], block[2], block[3]);
        }

        NavScene.Surface(world, 0.5f).BuildNavMesh();

        Assert.Equal(expectedArea, NavScene.MeshArea(world.Navigation.Mesh), 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rebuild_after_the_blockers_change_matches_a_fresh_build(bool clipped)
    {
        // One surface rebuilt through a run of changes keeps what it can from build to build; every build
        // must still give what a new surface gives for the same sources.
        var paths = new Paths64
        {
            Square(0, 0, 8, 4, clockwise: false),
            Square(1, 1, 3, 3, clockwise: true),
            Square(4, 1, 6, 3, clockwise: true),
        };
        var (world, blocker, surface) = Scene(paths, clipped, 0.3f);
        var steps = new List<(string Change, Action Apply)>
        {
            ("nothing", () => { }),
            ("a hole dug", () => blocker.Paths.Add(Square(6.5, 0.5, 7.5, 3.5, clockwise: true))),
            ("a hole widened in place", () => blocker.Paths[1][2] = new Point64(350000, 300000)),
            ("a hole filled", () => blocker.Paths.RemoveAt(2)),
            ("the radius", () => surface.AgentRadius = 0.2f),
            ("the object moved", () => blocker.Transform.Position = new Vector3(0.5f, 0f, 1f)),
            ("back where it was", () => blocker.Transform.Position = Vector3.Zero),
        };
        foreach (var (change, apply) in steps)
        {
            apply();
            surface.BuildNavMesh();
            var (fresh, freshBlocker, freshSurface) = Scene(blocker.Paths, clipped, surface.AgentRadius);
            freshBlocker.Transform.Position = blocker.Transform.Position;
            freshSurface.BuildNavMesh();

            // The very same mesh, not only the same area: pieces kept from the last build are copied with their
            // neighbours, and paths depend on the triangles' order.
            var (mesh, freshMesh) = (world.Navigation.Mesh, fresh.Navigation.Mesh);
            Assert.True(mesh.Vertices.SequenceEqual(freshMesh.Vertices), $"{change}: vertices");
            Assert.True(mesh.Indices.SequenceEqual(freshMesh.Indices), $"{change}: triangles");
            Assert.True(mesh.Neighbors.SequenceEqual(freshMesh.Neighbors), $"{change}: neighbours");
            Assert.True(mesh.Heights.SequenceEqual(freshMesh.Heights), $"{change}: heights");
            for (var x = -1.75f; x < 10f; x += 0.5f)
            {
                for (var z = -1.75f; z < 6f; z += 0.5f)
                {
                    var p = new Vector3(x, 0f, z);
                    Assert.True(NavScene.DistanceToMesh(world, p) == NavScene.DistanceToMesh(fresh, p), $"{change}: {p}");
                }
            }
        }
    }

    private static (World World, LocalPathsBlocker Blocker, NavMeshSurface Surface) Scene(Paths64 paths, bool clipped, float radius)
    {
        var world = NavScene.NewWorld();
        NavScene.Floor(world, -2, -2, 10, 6);
        var blocker = world.CreateObject("Blocker").AddComponent<LocalPathsBlocker>();
        blocker.Clipped = clipped;
        blocker.Paths = new Paths64(paths.Select(p => new Path64(p)));
        return (world, blocker, NavScene.Surface(world, radius));
    }

    /// <summary>A rectangle in the field's units (1/100000), wound as asked.</summary>
    private static Path64 Square(double x0, double z0, double x1, double z1, bool clockwise)
    {
        var path = Clipper.MakePath(new[] { (long)(x0 * 1e5), (long)(z0 * 1e5), (long)(x1 * 1e5), (long)(z0 * 1e5), (long)(x1 * 1e5), (long)(z1 * 1e5), (long)(x0 * 1e5), (long)(z1 * 1e5) });
        if (clockwise)
        {
            path.Reverse();
        }

        return path;
    }
}
