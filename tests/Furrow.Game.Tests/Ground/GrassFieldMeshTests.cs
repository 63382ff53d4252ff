/*
 * Checks the slab from triangulated polygon set to extruded mesh, including when it is rebuilt and
 * what survives a failed build. Cuts go in through DeformUpdate or RemovePoint, and the results
 * are read from the field's polygon tree, triangles and mesh. The mesh's Version serves as the
 * sign that a build took place. Vertex offsets follow one layout: for t triangles, 12t wall
 * vertices, then 3t for the top cap and 3t for the bottom. FlatCapture exposes the flat stage that
 * extrusion would otherwise hide.
 */
using System.Numerics;
using Clipper2Lib;
using Furrow.Game.Ground;
using Furrow.Platform.Rendering;

namespace Furrow.Game.Tests.Ground;

/// <summary>The slab built from the polygon set: triangulation per piece, the flat mesh and its extrusion.</summary>
public sealed class GrassFieldMeshTests
{
    [Fact]
    public void A_fresh_field_is_two_triangles_and_a_slab_of_36_vertices_and_16_triangles()
    {
        using var rig = FieldRig.Create<FlatCapture>();
        var field = (FlatCapture)rig.Field;

        Assert.Equal(2, field.triangles.Count);
        var flat = Assert.Single(field.Flat);
        // Triangles do not share vertices: 2 × 3 = 6, and the indices simply count up.
        Assert.Equal(6, flat.Vertices.Length);
        Assert.Equal([0, 1, 2, 3, 4, 5], flat.Indices);
        Assert.All(flat.Uv, uv => Assert.Equal(Vector2.Zero, uv));

        var mesh = field.m_mesh;
        Assert.Same(mesh, rig.Field.GetComponent<MeshFilter>()!.Mesh);
        Assert.Equal("extruded", mesh.Name);
        // With 2 triangles, 18 × 2 = 36 vertices and 8 × 2 = 16 faces: six wall faces and two cap
        // faces per triangle.
        Assert.Equal(36, mesh.VertexCount);
        Assert.Equal(16, mesh.TriangleCount);
        // The diagonal counts once for each triangle that uses it, so there are six edges rather
        // than the five distinct ones.
        Assert.Equal(6, field.precomputedEdges.Count);

        // 6 edges on two rings (24 wall vertices), then the top cap and the bottom cap.
        var top = mesh.Vertices[24..30].ToArray();
        var bottom = mesh.Vertices[30..36].ToArray();
        Assert.Equal(flat.Vertices, top);
        Assert.All(top, v => Assert.Equal(0f, v.Y));
        // The rig's default depth of 1 puts the bottom cap exactly one unit below the top.
        Assert.Equal(top.Select(v => v - Vector3.UnitY), bottom);
        Assert.All(mesh.Normals[24..30].ToArray(), n => Assert.Equal(Vector3.UnitY, n));
        Assert.All(mesh.Normals[30..36].ToArray(), n => Assert.Equal(-Vector3.UnitY, n));
        // Each ring holds two vertices per edge, 12 here; v is 0 along the upper ring and 1 along
        // the lower.
        Assert.All(mesh.Uv[..12].ToArray(), uv => Assert.Equal(0f, uv.Y));
        Assert.All(mesh.Uv[12..24].ToArray(), uv => Assert.Equal(1f, uv.Y));
        Assert.All(mesh.Uv[24..].ToArray(), uv => Assert.Equal(Vector2.Zero, uv));
        Assert.Equal(mesh.Uv.ToArray(), mesh.Uv2.ToArray());

        // The top covers the 10 × 20 rectangle.
        Assert.Equal(200f, TopArea(mesh, 24), 0.01f);
    }

    [Fact]
    public void The_walls_reach_down_to_the_placement_of_to_and_move_with_it_only_at_the_next_build()
    {
        using var rig = FieldRig.Create(position: new Vector3(3f, 2f, -4f), depth: 1.5f);
        var mesh = rig.Field.m_mesh;
        Assert.All(mesh.Vertices[30..36].ToArray(), v => Assert.Equal(-1.5f, v.Y, 1e-5f));
        Assert.All(mesh.Vertices[24..30].ToArray(), v => Assert.Equal(0f, v.Y, 1e-5f));
        // Mesh vertices are local, so the field's position of (3, 2, -4) must not show up in them.
        Assert.All(mesh.Vertices[24..30].ToArray(), v => Assert.InRange(v.X, -1e-4f, 10.0001f));

        var version = mesh.Version;
        rig.To.Transform.LocalPosition = new Vector3(0f, -2.5f, 0f);
        // Idle frames must not rebuild, even though the wall depth is now out of date.
        rig.Step(3);
        Assert.Equal(version, mesh.Version);
        Assert.Equal(-1.5f, mesh.Vertices[^1].Y, 1e-5f);

        // This is local (5, 0, 10), well inside the field, so the cut changes the polygons and
        // forces a build.
        rig.Field.DeformUpdate(new Vector3(8f, 2f, 6f), 1f);
        var t = rig.Field.triangles.Count;
        // The bottom cap starts after 12t wall and 3t top vertices. Reading through the old
        // reference also shows that a cut refills the same mesh object.
        Assert.All(mesh.Vertices[((12 * t) + (3 * t))..].ToArray(), v => Assert.Equal(-2.5f, v.Y, 1e-5f));
    }

    public static TheoryData<string, bool> RepeatedCuts => new()
    {
        { "nothing else", false },
        { "to moved", true },
        // Placements are compared, not what they would do to the mesh.
        { "field moved", true },
        { "polygon tree replaced", true },
        { "mesh cleared", true },
    };

    [Theory]
    [MemberData(nameof(RepeatedCuts))]
    public void A_cut_into_dug_ground_rebuilds_only_when_the_slab_would_come_out_different(string change, bool rebuilds)
    {
        using var rig = FieldRig.Create();
        var field = rig.Field;
        var centre = new Vector3(5f, 0f, 8f);
        field.DeformUpdate(centre, 1.2f);
        var version = field.m_mesh.Version;
        var vertices = field.m_mesh.Vertices.ToArray();
        switch (change)
        {
            case "to moved":
                rig.To.Transform.LocalPosition = new Vector3(0f, -3f, 0f);
                break;
            case "field moved":
                // The `to` object is a child and moves along, so the depth stays the same, yet the
                // changed placement alone must trigger a rebuild.
                field.Transform.Position += new Vector3(0f, 0.5f, 0f);
                break;
            case "polygon tree replaced":
                var engine = new Clipper64();
                // The uncut 10 × 20 rectangle in field units; a difference without a clip returns
                // it as it is.
                engine.AddSubject(new Paths64 { new Path64 { new(0, 0), new(1000000, 0), new(1000000, 2000000), new(0, 2000000) } });
                field.m_polyTree = new PolyTree64();
                engine.Execute(ClipType.Difference, FillRule.EvenOdd, field.m_polyTree);
                break;
            case "mesh cleared":
                field.m_mesh.Clear();
                // Read again after clearing, so that a change seen later can come from the rebuild
                // alone.
                version = field.m_mesh.Version;
                break;
        }

        // A circle of no size cuts nothing, and the rebuild after it sees the same polygons.
        field.DeformUpdate(centre, 0f);
        Assert.Equal(rebuilds, version != field.m_mesh.Version);
        switch (change)
        {
            case "nothing else":
                Assert.Equal(vertices, field.m_mesh.Vertices.ToArray());
                break;
            case "to moved":
                Assert.Equal(-3f, field.m_mesh.Vertices[^1].Y, 1e-5f);
                break;
            case "polygon tree replaced":
                // Two triangles mean the rebuild read the replaced tree, since the test leaves the
                // dug hole in m_polys.
                Assert.Equal(2, field.triangles.Count);
                break;
            case "mesh cleared":
                Assert.Equal(vertices.Length, field.m_mesh.VertexCount);
                break;
        }
    }

    [Fact]
    public void A_cut_across_the_field_gives_two_pieces_triangulated_one_after_the_other()
    {
        using var rig = FieldRig.Create();
        var field = rig.Field;
        // The strip runs one unit past both sides, which leaves no thin bridge to join the halves.
        field.RemovePoint(new[] { new Vector3(-1f, 0f, 9f), new Vector3(11f, 0f, 9f), new Vector3(11f, 0f, 11f), new Vector3(-1f, 0f, 11f) });

        var outers = FieldRegion.OuterNodes(field.m_polyTree);
        Assert.Equal(2, outers.Count);
        // The first piece's triangles come first, then the second's.
        var owners = field.triangles.Select(t => outers.FindIndex(o => FieldRegion.CentroidInside(t, [o.Polygon!]))).ToArray();
        // FindIndex gives -1 for a triangle whose centroid lies in neither piece.
        Assert.DoesNotContain(-1, owners);
        // Owners equal to their own sorted copy cannot alternate between pieces: 0,0,1,1 passes
        // and 0,1,0,1 fails.
        Assert.Equal(owners.Order(), owners);
        Assert.Equal([0, 1], owners.Distinct());
        // Removing 10 × 2 from 200 leaves 180 square units, doubled and scaled by 100000².
        Assert.Equal(2 * 180 * 100000L * 100000L, FieldRegion.DoubledArea(field.triangles));
        Assert.Equal(18 * field.triangles.Count, field.m_mesh.VertexCount);
        Assert.Equal(8 * field.triangles.Count, field.m_mesh.TriangleCount);
    }

    [Fact]
    public void A_hole_is_left_open_with_walls_standing_on_its_edges()
    {
        using var rig = FieldRig.Create();
        var field = rig.Field;
        field.DeformUpdate(new Vector3(5f, 0f, 10f), 2f);

        var hole = Assert.Single(FieldRegion.HoleNodes(field.m_polyTree)).Polygon!;
        // The circle lies wholly inside the field, so none of its 30 corners is clipped away.
        Assert.Equal(30, hole.Count);
        Assert.All(field.triangles, t => Assert.True(FieldRegion.CentroidInside(t, field.m_polys)));
        Assert.Equal(FieldRegion.DoubledArea(field.m_polyTree), FieldRegion.DoubledArea(field.triangles));

        // Every hole edge is the top of a wall: a segment of ring 0.
        var mesh = field.m_mesh;
        // t3 is the number of triangle sides; side e has its upper wall vertices at 2e and 2e + 1.
        var t3 = 3 * field.triangles.Count;
        var ring0 = new HashSet<(Vector3, Vector3)>();
        for (var e = 0; e < t3; e++)
        {
            var a = mesh.Vertices[2 * e];
            var b = mesh.Vertices[(2 * e) + 1];
            ring0.Add((a, b));
            // Both directions are stored because the hole's contour may run opposite to the
            // triangle's side.
            ring0.Add((b, a));
        }

        for (var k = 0; k < hole.Count; k++)
        {
            var p = GrassField.Convert(hole[k]);
            var q = GrassField.Convert(hole[(k + 1) % hole.Count]);
            // The floats are compared exactly, so the mesh must get its corners through the same
            // conversion as here.
            Assert.Contains((p, q), ring0);
        }

        // The top cap has no face over the hole.
        var hollow = 200.0 - ((double)FieldRegion.DoubledEvenOddArea([hole]) / 2e10);
        // Twelve wall vertices per triangle is t3 × 4, the first vertex of the top cap.
        Assert.Equal((float)hollow, TopArea(mesh, t3 * 4), 0.01f);
    }

    [Fact]
    public void An_island_inside_a_hole_is_a_piece_of_its_own_with_its_own_triangles()
    {
        using var rig = FieldRig.Create();
        var field = rig.Field;
        // One outline round a circle of 3 and then round a circle of 1.5 inside it: the ring between
        // them is covered once (removed), the inner disc twice (kept).
        var outline = Circle(5f, 10f, 3f, 40).Concat(Circle(5f, 10f, 1.5f, 40)).Append(new Vector3(8f, 0f, 10f)).ToArray();
        field.RemovePoint(outline);

        var outers = FieldRegion.OuterNodes(field.m_polyTree);
        Assert.Equal(2, outers.Count);
        // Levels count down from the tree's root: the field's outline is 1, the hole in it 2, and
        // the island in that hole 3.
        var island = outers.Single(o => o.Level == 3);
        var islandTriangles = field.triangles.Where(t => FieldRegion.CentroidInside(t, [island.Polygon!])).ToList();
        Assert.NotEmpty(islandTriangles);
        // The island has no hole of its own, so its contour's area is what its triangles must
        // cover.
        Assert.Equal(FieldRegion.DoubledEvenOddArea([island.Polygon!]), FieldRegion.DoubledArea(islandTriangles));
        Assert.All(field.triangles, t => Assert.True(FieldRegion.CentroidInside(t, field.m_polys)));
        Assert.Equal(FieldRegion.DoubledArea(field.m_polyTree), FieldRegion.DoubledArea(field.triangles));
    }

    [Fact]
    public void A_field_too_large_to_triangulate_keeps_its_previous_mesh_and_its_cuts()
    {
        // 3000 units along z become 300,000,000 field units, more than the triangulation accepts,
        // so even the first build fails and the mesh stays empty.
        using var rig = FieldRig.Create(width: 3000f);
        rig.Harness.FailOnErrors = true;
        var field = rig.Field;
        var mesh = field.m_mesh;
        Assert.Equal(0, mesh.VertexCount);
        Assert.Contains(rig.Harness.Log.Entries, e => e.Message.Contains("could not be triangulated", StringComparison.Ordinal));

        // A cut while the triangulation fails is kept in the polygon set, the mesh stays as it was.
        var version = mesh.Version;
        field.DeformUpdate(new Vector3(5f, 0f, 10f), 1f);
        Assert.Equal(version, mesh.Version);
        // No slab has been built yet, so the cut is kept; after a good build, a cut that cannot be
        // triangulated is undone instead.
        Assert.Single(FieldRegion.HoleNodes(field.m_polyTree));
        // ...exactly as cut: the attempts to simplify it for the triangulation leave no trace.
        Assert.Contains(field.m_polys, p => p.Any(q => q.X == 0 && q.Y == 0));

        // Once the field fits, the next rebuild shows everything cut so far.
        field.RemovePoint(new[] { new Vector3(-1f, 0f, 1000f), new Vector3(11f, 0f, 1000f), new Vector3(11f, 0f, 3001f), new Vector3(-1f, 0f, 3001f) });
        // The cut shortens the field to 1000 units, which fits. The earlier hole at z = 10 has to
        // appear in the same build.
        Assert.NotEqual(0, mesh.VertexCount);
        Assert.Equal(FieldRegion.DoubledArea(field.m_polyTree), FieldRegion.DoubledArea(field.triangles));
        Assert.All(field.triangles, t => Assert.True(FieldRegion.CentroidInside(t, field.m_polys)));
    }

    [Fact]
    public void Init_mesh_now_makes_the_field_whole_again_with_a_new_mesh()
    {
        using var rig = FieldRig.Create();
        var field = rig.Field;
        var old = field.m_mesh;
        field.DeformUpdate(new Vector3(5f, 0f, 10f), 2f);
        field.InitMeshNow();

        // A reset replaces the mesh object, unlike a cut, so a reference taken earlier goes stale
        // and the filter must be given the new one.
        Assert.NotSame(old, field.m_mesh);
        Assert.Same(field.m_mesh, field.GetComponent<MeshFilter>()!.Mesh);
        Assert.Equal(36, field.m_mesh.VertexCount);
        // One contour means the hole is gone from the polygon set as well as from the mesh.
        Assert.Single(field.m_polys);
    }

    /// <summary>Area in x-z of the 3-vertex-per-triangle cap starting at <paramref name="first"/> vertex (top cap after the rings).</summary>
    private static float TopArea(Mesh mesh, int first)
    {
        var area = 0f;
        var tris = mesh.Triangles;
        for (var k = 0; k < tris.Length; k += 3)
        {
            // Top and bottom caps share the vertices after the walls equally, top first: with 36
            // vertices and first = 24, the top is 24 to 29. Testing one corner is enough because
            // faces do not mix sections.
            if (tris[k] < first || tris[k] >= first + ((mesh.VertexCount - first) / 2))
            {
                continue;
            }

            var a = mesh.Vertices[tris[k]];
            var b = mesh.Vertices[tris[k + 1]];
            var c = mesh.Vertices[tris[k + 2]];
            // The Y part is positive for a face wound upwards, so a flipped triangle lowers the
            // sum instead of passing unnoticed.
            area += Vector3.Cross(b - a, c - a).Y / 2f;
        }

        return area;
    }

    /// <summary>
    /// The start point is not repeated at the end, so a caller that needs to return to it must add
    /// it.
    /// </summary>
    private static IEnumerable<Vector3> Circle(float cx, float cz, float radius, int points)
        => Enumerable.Range(0, points).Select(j => new Vector3(cx + (radius * MathF.Cos(j * 2f * MathF.PI / points)), 0f, cz + (radius * MathF.Sin(j * 2f * MathF.PI / points))));

    /// <summary>Keeps a copy of every flat mesh the field builds before it is extruded.</summary>
    private sealed class FlatCapture : GrassField
    {
        /// <summary>
        /// One entry is added per build, which lets a test also count the builds.
        /// </summary>
        public List<(Vector3[] Vertices, int[] Indices, Vector2[] Uv)> Flat { get; } = new();

        protected override void GenerateMesh(List<FieldTriangle> triangles)
        {
            // The base call must come first, because it fills m_mesh with the flat triangles.
            base.GenerateMesh(triangles);
            // The arrays are copied at once, since m_mesh holds the extruded slab by the time a
            // test looks.
            Flat.Add((m_mesh.Vertices.ToArray(), m_mesh.Triangles.ToArray(), m_mesh.Uv.ToArray()));
        }
    }
}
