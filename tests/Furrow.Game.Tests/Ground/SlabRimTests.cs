using System.Numerics;
using Furrow.Game.Ground;
using Furrow.Platform.Rendering;

namespace Furrow.Game.Tests.Ground;

/// <summary>The slab's outer side faces, which stay when digging reaches the border.</summary>
public sealed class SlabRimTests
{
    [Fact]
    public void The_side_faces_of_the_whole_rectangle_stay_when_a_trench_runs_out_of_the_field()
    {
        using var rig = FieldRig.Create(width: 20f, height: 10f, depth: 1.5f);
        var field = rig.Field;
        var rim = field.RimMesh!;
        var before = rim.Vertices.ToArray();

        // A trench across the near border: the slab itself loses its wall there.
        rig.Walk(new Vector3(5f, 0f, 3f), new Vector3(5f, 0f, -2f));
        Assert.DoesNotContain(field.m_mesh.Vertices.ToArray(), v => v.Z == 0f && v.X > 4.5f && v.X < 5.5f);

        // The rim is still the four walls of 10 x 20, from the top down to `to`, seen from both sides.
        Assert.Equal(before, rim.Vertices.ToArray());
        Assert.Equal(32, rim.VertexCount);
        Assert.Equal(16, rim.TriangleCount);
        var v = rim.Vertices;
        Assert.Equal(new Vector3(0f, 0f, 0f), v[0]);
        Assert.Equal(new Vector3(10f, 0f, 0f), v[1]);
        Assert.Equal(new Vector3(0f, -1.5f, 0f), v[2]);
        Assert.Equal(new Vector3(10f, -1.5f, 20f), v[(8 * 1) + 3]);
        Assert.Equal(new Vector3(0f, 0f, 20f), v[(8 * 2) + 1]);

        // Each wall faces out once and in once; the walls' shading goes from the top (0) to the bottom (1).
        for (var wall = 0; wall < 8; wall += 2)
        {
            var outside = rim.Normals[4 * wall];
            var inside = rim.Normals[(4 * wall) + 4];
            Assert.Equal(-1f, Vector3.Dot(outside, inside), 0.001f);
            Assert.Equal(0f, outside.Y, 0.001f);
        }

        Assert.All(rim.Uv2.ToArray(), uv => Assert.True(uv.Y is 0f or 1f));
    }

    [Fact]
    public void The_rim_is_drawn_with_the_fields_material_and_follows_to_at_the_next_build()
    {
        using var rig = FieldRig.Create(depth: 1f);
        var field = rig.Field;
        var obj = field.Owner.Find(GrassField.RimName)!;
        Assert.Same(field.GetComponent<MeshRenderer>()!.Material, obj.GetComponent<MeshRenderer>()!.Material);
        Assert.Same(field.RimMesh, obj.GetComponent<MeshFilter>()!.Mesh);

        // A level theme hands the field a material of its own, or the field is hidden: the rim follows.
        var fieldRenderer = field.GetComponent<MeshRenderer>()!;
        fieldRenderer.Material = new Material(Rgba.White, ShadingKind.Lit, "Theme ground");
        fieldRenderer.Visible = false;
        rig.Step();
        Assert.Same(fieldRenderer.Material, obj.GetComponent<MeshRenderer>()!.Material);
        Assert.False(obj.GetComponent<MeshRenderer>()!.Visible);

        rig.To.Transform.LocalPosition = new Vector3(0f, -3f, 0f);
        Assert.Equal(-1f, field.RimMesh!.Vertices[2].Y);
        field.DeformUpdate(new Vector3(5f, 0f, 10f), 1f);
        Assert.Equal(-3f, field.RimMesh.Vertices[2].Y);

        // Making the field whole again reuses the rim's object.
        field.InitMeshNow();
        Assert.Single(field.Owner.Children, c => c.Name == GrassField.RimName);
        Assert.Equal(32, field.RimMesh.VertexCount);
    }
}
