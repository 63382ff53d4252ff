/*
 * Checks the rules a Mesh keeps about its own data, and the size, winding and wall coordinates of
 * the meshes MeshPrimitives builds. The mesh tests feed small hand-made data through the setters
 * and read back version, bounds, channels or normals; the primitive tests examine finished meshes.
 * Both rest on one winding rule: with corners a, b and c, the front is the side that cross(b - a,
 * c - a) points to, so swapping two indices turns a triangle over.
 */
using System.Numerics;
using Furrow.Platform.Rendering;

namespace Furrow.Platform.Tests.Rendering;

public sealed class MeshTests
{
    /// <summary>
    /// Corners of a unit square in the plane y = 0. The index list 0, 2, 1, 0, 3, 2 used with it
    /// cuts the square along the diagonal from 0 to 2, and both triangles face up: cross((1, 0, 1),
    /// (1, 0, 0)) is (0, 1, 0).
    /// </summary>
    private static readonly Vector3[] Quad = [new(0, 0, 0), new(1, 0, 0), new(1, 0, 1), new(0, 0, 1)];

    [Fact]
    public void Every_change_moves_the_version_and_reading_does_not()
    {
        var mesh = new Mesh("m");
        var seen = new List<int> { mesh.Version };
        mesh.SetVertices(Quad);
        seen.Add(mesh.Version);
        mesh.SetTriangles([0, 2, 1, 0, 3, 2]);
        seen.Add(mesh.Version);
        mesh.SetUv2(new Vector2[4]);
        seen.Add(mesh.Version);
        mesh.RecalculateNormals();
        seen.Add(mesh.Version);
        // The sum is thrown away; it only makes the getters run, so that one that moved the
        // version would be caught.
        _ = mesh.Vertices.Length + mesh.Bounds.Size.X + mesh.TriangleCount;
        var afterReads = mesh.Version;
        mesh.Clear();
        seen.Add(mesh.Version);

        Assert.Equal(seen.Count, seen.Distinct().Count());
        // seen[^2] is the version after RecalculateNormals, the last change before the reads; the
        // final entry belongs to Clear.
        Assert.Equal(seen[^2], afterReads);
        Assert.Equal(0, mesh.VertexCount);
        Assert.Equal(0, mesh.TriangleCount);
    }

    [Fact]
    public void Bad_data_is_refused_with_the_mesh_name_and_the_problem()
    {
        var mesh = new Mesh("Field");
        mesh.SetVertices(Quad);

        AssertThrows(() => mesh.SetTriangles([0, 1]), "whole number of triangles");
        AssertThrows(() => mesh.SetTriangles([0, 1, 4]), "outside the 4 vertices");
        AssertThrows(() => mesh.SetNormals(new Vector3[3]), "3 entries for 4 vertices");
        AssertThrows(() => mesh.SetVertices([new Vector3(float.NaN, 0, 0)]), "not finite");
        // The last case needs stored triangles: index 3 is now in use, so cutting the vertices to
        // three would leave it pointing at nothing, and the call is refused.
        mesh.SetTriangles([0, 2, 1, 0, 3, 2]);
        AssertThrows(() => mesh.SetVertices(Quad.AsSpan(0, 3)), "call Clear()");

        static void AssertThrows(Action act, string message)
        {
            // Assert.Throws accepts exactly ArgumentException; a derived type such as
            // ArgumentOutOfRangeException would fail here.
            var e = Assert.Throws<ArgumentException>(act);
            Assert.Contains("Field", e.Message, StringComparison.Ordinal);
            Assert.Contains(message, e.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_new_vertex_count_drops_channels_of_the_old_length()
    {
        var mesh = new Mesh();
        mesh.SetVertices(Quad);
        mesh.SetColors(new Rgba[4]);

        mesh.SetVertices([.. Quad, new Vector3(2, 0, 0)]);

        // Four colours cannot match five vertices, so the channel is emptied rather than padded.
        Assert.Equal(0, mesh.Colors.Length);
        Assert.Equal(new Bounds(Vector3.Zero, new Vector3(2, 0, 1)), mesh.Bounds);
    }

    [Fact]
    public void Recalculated_normals_point_to_the_front_and_average_shared_vertices()
    {
        var mesh = new Mesh();
        // Two faces of a roof sharing the ridge (vertices 1 and 2): one facing -x and up, one +x and up.
        mesh.SetVertices([new(-1, 0, 0), new(0, 1, 0), new(0, 1, 1), new(-1, 0, 1), new(1, 0, 0), new(1, 0, 1)]);
        mesh.SetTriangles([0, 2, 1, 0, 3, 2, 1, 5, 4, 1, 2, 5]);

        mesh.RecalculateNormals();

        // An eave vertex belongs to one face and gets a normal of about 0.71 sideways and 0.71 up.
        // At vertex 1 one left and two right triangles of equal size meet; a plain sum gives (1,
        // 3, 0), whose unit Y is about 0.95, just above the ridge limit.
        var n = mesh.Normals;
        Assert.True(n[0].X < -0.5f && n[0].Y > 0.5f, $"left eave normal {n[0]}");
        Assert.True(n[4].X > 0.5f && n[4].Y > 0.5f, $"right eave normal {n[4]}");
        // The ridge is shared: its normals lean between the two faces, mostly up.
        Assert.True(n[1].Y > 0.9f && n[2].Y > 0.9f, $"ridge normals {n[1]}, {n[2]}");
    }

    public static TheoryData<PrimitiveShape, bool> ClosedShapes
    {
        get
        {
            var data = new TheoryData<PrimitiveShape, bool>();
            foreach (var shape in new[] { PrimitiveShape.Box, PrimitiveShape.Sphere, PrimitiveShape.Capsule, PrimitiveShape.Cylinder, PrimitiveShape.Cone })
            {
                data.Add(shape, false);
                data.Add(shape, true);
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_unit_shapes_face_outward_everywhere(PrimitiveShape shape, bool lowDetail)
    {
        var mesh = lowDetail ? MeshPrimitives.UnitLowDetail(shape) : MeshPrimitives.Unit(shape);
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        var area = 0f;
        for (var i = 0; i < t.Length; i += 3)
        {
            // The cross product has twice the triangle's area as its length. Its dot product with
            // the centroid is positive only if the origin lies behind the triangle, which means
            // outward because these shapes surround the origin. A triangle without area gives 0
            // and fails too.
            var cross = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            var centroid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            Assert.True(Vector3.Dot(cross, centroid) > 0f, $"{shape} triangle {i / 3} faces inward");
            area += cross.Length() / 2f;
        }
        // Each vertex normal points away from the centre too, so lighting agrees with the faces.
        for (var i = 0; i < v.Length; i++)
        {
            Assert.True(Vector3.Dot(mesh.Normals[i], v[i]) > 0f, $"{shape} normal {i} points inward");
        }
        Assert.InRange(mesh.Bounds.Size.X, 0.97f, 1.01f);
        // A mesh without triangles would pass the winding loop unchecked; the summed area rules
        // that out.
        Assert.True(area > 1f);
    }

    [Theory]
    [InlineData(PrimitiveShape.Disc, false)]
    [InlineData(PrimitiveShape.Disc, true)]
    [InlineData(PrimitiveShape.Ring, false)]
    [InlineData(PrimitiveShape.Star, false)]
    [InlineData(PrimitiveShape.Splat, false)]
    public void Flat_unit_shapes_face_up(PrimitiveShape shape, bool lowDetail)
    {
        var mesh = lowDetail ? MeshPrimitives.UnitLowDetail(shape) : MeshPrimitives.Unit(shape);
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            Assert.True(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Y > 0f, $"{shape} triangle {i / 3} faces down");
        }
    }

    [Theory]
    [InlineData(PrimitiveShape.Sphere)]
    [InlineData(PrimitiveShape.Capsule)]
    [InlineData(PrimitiveShape.Cylinder)]
    [InlineData(PrimitiveShape.Cone)]
    [InlineData(PrimitiveShape.Disc)]
    public void Low_detail_unit_shapes_keep_the_size_with_at_most_two_thirds_of_the_vertices(PrimitiveShape shape)
    {
        var full = MeshPrimitives.Unit(shape);
        var low = MeshPrimitives.UnitLowDetail(shape);

        // Cross-multiplied to stay in whole numbers: of 30 full vertices, 20 pass (60 <= 60) and
        // 21 fail.
        Assert.True(low.VertexCount * 3 <= full.VertexCount * 2, $"{shape}: {low.VertexCount} of {full.VertexCount} vertices");
        Assert.InRange(low.Bounds.Size.Y, full.Bounds.Size.Y - 0.001f, full.Bounds.Size.Y + 0.001f);
        Assert.InRange(low.Bounds.Size.X, full.Bounds.Size.X - 0.001f, full.Bounds.Size.X + 0.001f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Box_and_slab_walls_run_uv2_from_0_at_the_top_to_1_at_the_bottom(bool slab)
    {
        var size = new Vector3(12, 1.2f, 8);
        var mesh = slab ? MeshPrimitives.Slab(size, 8) : MeshPrimitives.Box(size);

        var walls = 0;
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var n = mesh.Normals[i];
            if (MathF.Abs(n.Y) > 0.5f)
            {
                continue;
            }
            walls++;
            var expected = mesh.Vertices[i].Y > 0f ? 0f : 1f;
            Assert.Equal(expected, mesh.Uv2[i].Y);
        }
        // Four walls with four vertices each give 16, which also proves that the loop did not skip
        // everything as top or bottom.
        Assert.Equal(16, walls);
        Assert.Equal(new Bounds(-size / 2f, size / 2f), mesh.Bounds);
    }
}
