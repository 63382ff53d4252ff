/*
 * Checks MeshExtrusion on meshes small enough to work out by hand: how it finds edges, and how it
 * turns a flat source into a body with walls and two caps. BuildEdges lists the edges,
 * BuildBorderEdges keeps those with one face, and Extrude places walls and caps by one matrix per
 * ring. The expected arrays pin the exact order of vertices and indices, so a change of layout in
 * the extrusion fails here.
 */
using System.Numerics;
using Furrow.Platform.Geometry;
using Furrow.Platform.Rendering;

namespace Furrow.Game.Tests.Ground;

public sealed class MeshExtrusionTests
{
    private readonly MeshExtrusion _extrusion = new();

    /// <summary>A unit square of two triangles sharing the edge 0–2, facing up.</summary>
    private static Mesh SharedQuad()
    {
        var mesh = new Mesh("quad");
        mesh.SetVertices([new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(1, 0, 0)]);
        mesh.SetUv([new(0.1f, 0.9f), new(0.2f, 0.9f), new(0.3f, 0.9f), new(0.4f, 0.9f)]);
        mesh.SetTriangles([0, 1, 2, 0, 2, 3]);
        return mesh;
    }

    /// <summary>
    /// Steps to a higher index are listed first; a step to a lower one then looks for its opposite
    /// and fills in the second face, or joins the list itself. So 0→2 of triangle 1 gets face 0
    /// from triangle 0's step 2→0, while 3→0 finds no partner and holds face 1 twice, the mark of a
    /// border edge.
    /// </summary>
    [Fact]
    public void Edges_pair_opposite_steps_and_leave_the_shared_one_out_of_the_border()
    {
        var edges = new List<MeshEdge>();
        _extrusion.BuildEdges(SharedQuad(), edges);
        Assert.Equal(
            [new(0, 1, 0, 0), new(1, 2, 0, 0), new(0, 2, 1, 0), new(2, 3, 1, 1), new(3, 0, 1, 1)],
            edges);

        // The list still holds five edges here; the call has to empty it first, or the four
        // expected ones would follow the old.
        _extrusion.BuildBorderEdges(SharedQuad(), edges);
        Assert.Equal([new(0, 1, 0, 0), new(1, 2, 0, 0), new(2, 3, 1, 1), new(3, 0, 1, 1)], edges);
    }

    /// <summary>Triangles in the index order given, each with three vertices of its own.</summary>
    private static Mesh Unshared(int[] triangles)
    {
        var mesh = new Mesh("flat");
        mesh.SetVertices(Enumerable.Range(0, triangles.Length).Select(i => new Vector3(i, 0, i % 3)).ToArray());
        mesh.SetTriangles(triangles);
        return mesh;
    }

    /// <summary>
    /// In the last case triangle 0 is 3, 5, 4: only 3→5 climbs, and of the falling steps 4→3 comes
    /// before 5→4 because a triangle is gone round from its closing step.
    /// </summary>
    public static TheoryData<int[], (int Start, int End, int Face)[]> UnsharedCases => new()
    {
        // In index order every a→b and b→c comes first, then every c→a.
        { [0, 1, 2], [(0, 1, 0), (1, 2, 0), (2, 0, 0)] },
        { [0, 1, 2, 3, 4, 5, 6, 7, 8], [(0, 1, 0), (1, 2, 0), (3, 4, 1), (4, 5, 1), (6, 7, 2), (7, 8, 2), (2, 0, 0), (5, 3, 1), (8, 6, 2)] },
        // Out of index order the steps go by their own direction: 4→3 is a backward step here.
        { [3, 5, 4, 0, 1, 2], [(3, 5, 0), (0, 1, 1), (1, 2, 1), (4, 3, 0), (5, 4, 0), (2, 0, 1)] },
    };

    [Theory]
    [MemberData(nameof(UnsharedCases))]
    public void Without_shared_vertices_every_edge_is_a_border_edge_in_pass_order(int[] triangles, (int Start, int End, int Face)[] expected)
    {
        var edges = new List<MeshEdge>();
        _extrusion.BuildEdges(Unshared(triangles), edges);
        Assert.Equal(expected.Select(e => new MeshEdge(e.Start, e.End, e.Face, e.Face)), edges);
        _extrusion.BuildBorderEdges(Unshared(triangles), edges);
        Assert.Equal(expected.Length, edges.Count);
    }

    /// <summary>
    /// Ring r holds the start of border edge e at 8r + 2e and its end one further on, 16 vertices
    /// for two rings. The top cap follows at 16 and the bottom cap at 20, each with the source's
    /// four vertices. Walls and caps share no vertices, so they can have normals and texture
    /// coordinates of their own.
    /// </summary>
    [Fact]
    public void Rings_then_caps_with_walls_on_every_border_edge()
    {
        var source = SharedQuad();
        var target = new Mesh("target");
        Matrix4x4[] rings = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -2, 0)];
        _extrusion.Extrude(source, target, rings);

        Assert.Equal(MeshExtrusion.ResultName, target.Name);
        Assert.Equal((2 * 4 * 2) + (2 * 4), target.VertexCount);
        // Ring 0 holds each edge's start and end; ring 1 the same two metres lower.
        Assert.Equal(new Vector3(0, 0, 0), target.Vertices[0]);
        Assert.Equal(new Vector3(0, 0, 1), target.Vertices[1]);
        Assert.Equal(new Vector3(0, 0, 0), target.Vertices[7]);
        Assert.Equal(new Vector3(0, -2, 0), target.Vertices[8]);
        Assert.Equal(new Vector3(1, 0, 1), target.Vertices[16 + 2]);
        Assert.Equal(new Vector3(1, -2, 1), target.Vertices[20 + 2]);

        // Walls keep the source's first coordinate and run 0 → 1 down the rings; caps copy the source's.
        Assert.Equal(new Vector2(0.1f, 0f), target.Uv[0]);
        Assert.Equal(new Vector2(0.2f, 1f), target.Uv[9]);
        Assert.Equal(new Vector2(0.3f, 0.9f), target.Uv[18]);
        Assert.Equal(target.Uv.ToArray(), target.Uv2.ToArray());

        Assert.Equal(
            [
                0, 8, 1, 8, 9, 1, 2, 10, 3, 10, 11, 3, 4, 12, 5, 12, 13, 5, 6, 14, 7, 14, 15, 7,
                17, 18, 16, 18, 19, 16,
                20, 22, 21, 20, 23, 22,
            ],
            target.Triangles.ToArray());

        // The top faces up, the bottom down, and every wall outwards.
        for (var v = 16; v < 20; v++)
        {
            Assert.Equal(Vector3.UnitY, target.Normals[v]);
            Assert.Equal(-Vector3.UnitY, target.Normals[v + 4]);
        }

        var centre = new Vector3(0.5f, 0f, 0.5f);
        for (var t = 0; t < 8; t++)
        {
            int a = target.Triangles[3 * t], b = target.Triangles[(3 * t) + 1], c = target.Triangles[(3 * t) + 2];
            var pa = target.Vertices[a];
            var normal = Vector3.Cross(target.Vertices[b] - pa, target.Vertices[c] - pa);
            // A wall triangle's first and third vertices stand at the two ends of its edge, so the
            // sum points from the centre through the edge's middle: for edge 0–1 it is (-1, 0, 0).
            var outward = new Vector3(pa.X - centre.X, 0f, pa.Z - centre.Z) + new Vector3(target.Vertices[c].X - centre.X, 0f, target.Vertices[c].Z - centre.Z);
            Assert.True(Vector3.Dot(normal, outward) > 0f, $"wall triangle {t} faces inwards");
        }
    }

    [Fact]
    public void Three_rings_step_the_walls_down_in_halves_and_invert_turns_every_face()
    {
        var target = new Mesh();
        Matrix4x4[] rings = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0), Matrix4x4.CreateTranslation(0, -3, 0)];
        _extrusion.Extrude(SharedQuad(), target, rings, invert: true);

        Assert.Equal((2 * 4 * 3) + 8, target.VertexCount);
        Assert.Equal((2 * 4 * 2) + 4, target.TriangleCount);
        // The second coordinate goes by ring number, not by depth: ring 1 of 0 to 2 gets 0.5
        // although it lies only a third of the way down.
        Assert.Equal(0.5f, target.Uv[8].Y);
        Assert.Equal(1f, target.Uv[16].Y);
        // The bottom cap follows the last ring.
        Assert.Equal(new Vector3(0, -3, 0), target.Vertices[24 + 4]);
        // Inverted: the first wall triangle (0, 8, 1) becomes (8, 0, 1), and the top faces down.
        Assert.Equal([8, 0, 1], target.Triangles[..3].ToArray());
        Assert.Equal(-Vector3.UnitY, target.Normals[24]);
    }

    [Fact]
    public void A_given_edge_list_is_walled_in_its_order_and_the_source_may_be_the_target()
    {
        var mesh = SharedQuad();
        Matrix4x4[] rings = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0)];
        // One edge gives four wall vertices, its two ends on ring 0 and then on ring 1, so vertex
        // 3 is source vertex 3 lowered by 1. As source and target are one mesh, the source has to
        // be read before the result overwrites it.
        _extrusion.Extrude(mesh, mesh, rings, [new MeshEdge(2, 3, 1, 1)]);

        Assert.Equal((2 * 1 * 2) + 8, mesh.VertexCount);
        Assert.Equal(new Vector3(1, 0, 1), mesh.Vertices[0]);
        Assert.Equal(new Vector3(1, -1, 0), mesh.Vertices[3]);
        Assert.Equal(2 + 4, mesh.TriangleCount);
    }

    [Fact]
    public void Arguments_are_checked()
    {
        var mesh = SharedQuad();
        var one = Assert.Throws<ArgumentException>(() => _extrusion.Extrude(mesh, new Mesh(), [Matrix4x4.Identity]));
        Assert.Contains("two rings", one.Message);
        var edge = Assert.Throws<ArgumentException>(() => _extrusion.Extrude(mesh, new Mesh(), [Matrix4x4.Identity, Matrix4x4.Identity], [new MeshEdge(0, 4, 0, 0)]));
        Assert.Contains("outside the source's 4", edge.Message);
        Assert.Equal(4, mesh.VertexCount);
    }
}
