using System.Numerics;
using Clipper2Lib;
using Furrow.Game.Ground;
using Furrow.Platform.Geometry;

namespace Furrow.Game.Tests.Ground;

/// <summary>Rebuilds whose cut comes back from the clipper in a shape the triangulation refuses.</summary>
public sealed class FieldRepairTests
{
    // Found by digging at random and cut down to its core: two overlapping triangles (even-odd) and a
    // third one cut out of them. The clipper rounds its crossing points to whole units, and the outer
    // contour of its result comes out crossing the new hole by one unit.
    private static readonly Path64 BigTriangle = Clipper.MakePath(new long[] { 0, 0, 230490, 1696689, 1000000, 451485 });
    private static readonly Path64 SmallTriangle = Clipper.MakePath(new long[] { 831799, 788633, 869986, 816377, 746410, 816377 });
    private static readonly Path64 CutTriangle = Clipper.MakePath(new long[] { 798072, 733939, 778974, 792718, 728974, 829045 });

    [Fact]
    public void A_cut_whose_outer_contour_crosses_its_hole_still_shows_on_the_slab()
    {
        using var rig = FieldRig.Create();
        var field = rig.Field;
        field.m_polys = new Paths64 { BigTriangle, SmallTriangle };
        var outline = CutTriangle.Select(WorldPointOf).ToArray();

        // The crossing is real: the clipper's own answer for this cut is refused by the triangulation.
        var raw = RawDifference(field.m_polys, new Path64(outline.Select(p => GrassField.Convert(p.X, p.Z))));
        var triangulator = new ConstrainedTriangulator();
        Assert.Contains(
            FieldRegion.OuterNodes(raw),
            node => triangulator.Triangulate(node) == TriangulationStatus.IntersectingEdges);

        var version = field.m_mesh.Version;
        field.RemovePoint(outline);

        // The slab was rebuilt from the cut ground, and the triangles cover exactly the polygon set the
        // crowd walks on, which is the clipper's result to within a few square field units.
        Assert.NotEqual(version, field.m_mesh.Version);
        Assert.NotEmpty(field.triangles);
        Assert.Equal(FieldRegion.DoubledArea(field.m_polyTree), FieldRegion.DoubledArea(field.triangles));
        Assert.Equal(FieldRegion.DoubledEvenOddArea(field.m_polys), FieldRegion.DoubledArea(field.m_polyTree));
        var rawArea = (double)FieldRegion.DoubledArea(raw);
        Assert.InRange((double)FieldRegion.DoubledArea(field.m_polyTree), rawArea * 0.9999, rawArea);
        Assert.Equal(18 * field.triangles.Count, field.m_mesh.VertexCount);
        Assert.DoesNotContain(rig.Harness.Log.Entries, e => e.Message.Contains("triangulated", StringComparison.Ordinal));
    }

    [Fact]
    public void A_cut_that_cannot_be_triangulated_at_all_is_undone_and_said_once()
    {
        using var rig = FieldRig.Create();
        var field = rig.Field;
        field.DeformUpdate(new Vector3(5f, 0f, 10f), 1f);
        var shown = field.m_polys;
        var shownTree = field.m_polyTree;
        var version = field.m_mesh.Version;
        var triangleCount = field.triangles.Count;

        // A piece far beyond what the triangulation takes, slipped into the set before each cut: no
        // simplification can mend that.
        const long far = 400_000_000;
        var farPiece = Clipper.MakePath(new long[] { far, far, far + 100000, far, far + 100000, far + 100000, far, far + 100000 });
        foreach (var centre in new[] { new Vector3(2f, 0f, 4f), new Vector3(7f, 0f, 15f) })
        {
            field.m_polys = new Paths64(shown) { farPiece };
            field.DeformUpdate(centre, 1f);
        }

        // The slab and the ground agree: both are as before the failed cuts.
        Assert.Same(shown, field.m_polys);
        Assert.Same(shownTree, field.m_polyTree);
        Assert.Equal(version, field.m_mesh.Version);
        Assert.Single(FieldRegion.HoleNodes(field.m_polyTree));
        Assert.Single(rig.Harness.Log.Entries, e => e.Message.Contains("could not be triangulated", StringComparison.Ordinal));

        // The field goes on digging normally afterwards.
        field.DeformUpdate(new Vector3(2f, 0f, 4f), 1f);
        Assert.NotEqual(version, field.m_mesh.Version);
        Assert.Equal(2, FieldRegion.HoleNodes(field.m_polyTree).Count);
        Assert.True(field.triangles.Count > triangleCount);
        Assert.Equal(FieldRegion.DoubledArea(field.m_polyTree), FieldRegion.DoubledArea(field.triangles));
    }

    /// <summary>A world point (the field sits at the origin) that converts to exactly <paramref name="p"/>.</summary>
    private static Vector3 WorldPointOf(Point64 p) => new(Coordinate(p.X), 0f, Coordinate(p.Y));

    private static float Coordinate(long units)
    {
        var f = (float)(units / (double)GrassField.k_precision);
        while (GrassField.Convert(f, 0f).X < units)
        {
            f = MathF.BitIncrement(f);
        }

        while (GrassField.Convert(f, 0f).X > units)
        {
            f = MathF.BitDecrement(f);
        }

        Assert.Equal(units, GrassField.Convert(f, 0f).X);
        return f;
    }

    private static PolyTree64 RawDifference(Paths64 subject, Path64 clip)
    {
        var engine = new Clipper64 { ReverseSolution = true };
        engine.AddSubject(subject);
        engine.AddClip(clip);
        var tree = new PolyTree64();
        engine.Execute(ClipType.Difference, FillRule.EvenOdd, tree);
        return tree;
    }
}
