/*
 * Stages unit meshes in a PartBatch under various placements and inspects the positions, normals
 * and indices it holds before any drawing. The main test compares each triangle's winding with its
 * normals, and the others check that mirroring only reorders corners and that an unlit batch
 * stages the same geometry as a lit one. Placement turns the readable names used in the theory
 * data into matrices.
 */
using System.Numerics;
using Furrow.Desktop.Rendering;
using Furrow.Platform.Rendering;

namespace Furrow.Desktop.Tests;

/// <summary>
/// The part batch's CPU side (no GL): every triangle it stages must keep its front, where
/// cross(b - a, c - a) points, on the side its normals face, however the part is placed; culling keeps
/// only those fronts, so a part whose triangles turned around would show its far side or nothing.
/// </summary>
public sealed class PartBatchWindingTests
{
    /// <summary>
    /// Pairs four shapes with six placements, 24 cases in all. Placements travel as names, which
    /// keeps the test titles readable, so each name must match an arm of Placement exactly or the
    /// case throws.
    /// </summary>
    public static TheoryData<PrimitiveShape, string> Cases()
    {
        var data = new TheoryData<PrimitiveShape, string>();
        foreach (var shape in new[] { PrimitiveShape.Box, PrimitiveShape.Sphere, PrimitiveShape.Disc, PrimitiveShape.Star })
        {
            foreach (var placement in new[] { "identity", "mirrored in x", "mirrored in all three", "turned half round (two negative scales)", "mirrored, stretched and moved", "flipped billboard" })
            {
                data.Add(shape, placement);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Staged_triangles_face_where_their_normals_point(PrimitiveShape shape, string placement)
    {
        var mesh = MeshPrimitives.Unit(shape);
        using var batch = new PartBatch();

        batch.Add(mesh, Placement(placement), Rgba.White);

        var positions = batch.StagedPositions;
        var normals = batch.StagedNormals;
        var indices = batch.StagedIndices;
        // Mirroring may reorder indices but must not drop or add any.
        Assert.Equal(mesh.Triangles.Length, indices.Length);
        var checkedTriangles = 0;
        for (var t = 0; t < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            // The cross product's length is twice the triangle's area, so this skips triangles
            // whose doubled area is under 1e-6. They have no dependable facing to compare.
            if (face.LengthSquared() < 1e-12f)
            {
                continue;
            }
            // Only the sign of the dot product matters, so the sum of the corner normals needs no
            // averaging or normalising.
            var normal = normals[a] + normals[b] + normals[c];
            Assert.True(Vector3.Dot(face, normal) > 0f, $"triangle {t / 3} of {shape}, {placement}, faces away from its normals");
            checkedTriangles++;
        }
        // Keeps the test from passing on nothing: at least half of the mesh's triangles must
        // really have been compared.
        Assert.True(checkedTriangles >= mesh.TriangleCount / 2, $"only {checkedTriangles} of {mesh.TriangleCount} triangles had an area");
    }

    [Fact]
    public void A_mirrored_part_keeps_the_same_corners_only_in_another_order()
    {
        var mesh = MeshPrimitives.Unit(PrimitiveShape.Box);
        // Mirroring in x turns a front around: corners (0,0,0), (1,0,0), (0,1,0) have their cross
        // product along +z, but with the second corner at (-1,0,0) it points along -z. The normal
        // stays at +z, so the batch has to swap two corners.
        var mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);
        using var batch = new PartBatch();

        batch.Add(mesh, mirror, Rgba.White);

        var indices = batch.StagedIndices.ToArray();
        var positions = batch.StagedPositions.ToArray();
        var triangles = mesh.Triangles.ToArray();
        var vertices = mesh.Vertices.ToArray();
        for (var t = 0; t < triangles.Length; t += 3)
        {
            // Both corner sets are sorted by coordinates, which hides their order within the
            // triangle. The triangles themselves must still come in the mesh's own order, since
            // they are compared at the same t.
            var expected = new[] { triangles[t], triangles[t + 1], triangles[t + 2] }
                .Select(i => Vector3.Transform(vertices[i], mirror)).OrderBy(p => (p.X, p.Y, p.Z)).ToArray();
            var staged = new[] { indices[t], indices[t + 1], indices[t + 2] }
                .Select(i => positions[i]).OrderBy(p => (p.X, p.Y, p.Z)).ToArray();
            Assert.Equal(expected, staged);
        }
    }

    [Theory]
    [InlineData("identity")]
    [InlineData("mirrored in x")]
    [InlineData("mirrored, stretched and moved")]
    public void An_unlit_batch_stages_the_same_corners_and_triangles_as_a_lit_one(string placement)
    {
        var mesh = MeshPrimitives.Unit(PrimitiveShape.Sphere);
        using var lit = new PartBatch();
        using var unlit = new PartBatch(unlit: true);

        lit.Add(mesh, Placement(placement), Rgba.White);
        unlit.Add(mesh, Placement(placement), Rgba.White);

        // Normals are left out of the comparison. Equal indices show that the unlit batch also
        // reorders corners under the two mirroring placements.
        Assert.Equal(lit.StagedPositions.ToArray(), unlit.StagedPositions.ToArray());
        Assert.Equal(lit.StagedIndices.ToArray(), unlit.StagedIndices.ToArray());
    }

    /// <summary>
    /// System.Numerics applies the leftmost matrix first, so parts are scaled, then turned, then
    /// moved. A placement mirrors when the product of its scales is negative: 2 * 0.5 * -3 = -3
    /// does, while two negative scales give +1 and amount to a half turn, which must leave the
    /// winding alone.
    /// </summary>
    private static Matrix4x4 Placement(string name) => name switch
    {
        "identity" => Matrix4x4.Identity,
        "mirrored in x" => Matrix4x4.CreateScale(-1f, 1f, 1f),
        "mirrored in all three" => Matrix4x4.CreateScale(-1f, -1f, -1f),
        "turned half round (two negative scales)" => Matrix4x4.CreateScale(-1f, -1f, 1f),
        "mirrored, stretched and moved" => Matrix4x4.CreateScale(2f, 0.5f, -3f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(4f, -1f, 2f),
        "flipped billboard" => Matrix4x4.CreateScale(-0.7f, 1f, 0.7f) * Matrix4x4.CreateRotationX(-MathF.PI / 2f) * Matrix4x4.CreateRotationX(1f) * Matrix4x4.CreateTranslation(0f, 2f, -3f),
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "no such placement"),
    };
}
