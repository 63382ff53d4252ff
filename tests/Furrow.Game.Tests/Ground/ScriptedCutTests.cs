/*
 * Exercises cuts taken from scene objects on the first stepped frame: CutGrassPoints samples a
 * ClosedSpline into an outline, and CrowdField digs a round pit. The helpers place a spline and a
 * cutter in the rig's world; rig.Step then makes the cut, and the ground lost is compared with an
 * area the test works out itself. Expected contours go through the field's transform and
 * GrassField.Convert, so areas can be compared exactly in integer units.
 */
using System.Numerics;
using Clipper2Lib;
using Furrow.Game.Ground;
using Furrow.Platform.Geometry;

namespace Furrow.Game.Tests.Ground;

/// <summary>Cuts the level makes on its first frame: spline outlines and pits.</summary>
public sealed class ScriptedCutTests
{
    private static ClosedSpline Spline(FieldRig rig, Vector3 position, float yaw, params Vector3[] points)
    {
        var obj = rig.World.CreateObject("Spline");
        obj.Transform.Position = position;
        obj.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        var spline = obj.AddComponent<ClosedSpline>();
        spline.ControlPoints.AddRange(points);
        return spline;
    }

    /// <summary>
    /// The object is switched off before the component is added and on again once its settings are
    /// in, so the cutter does not become active with curvy still null. The field may be null: the
    /// cutter then finds the rig's field itself, as the first test checks.
    /// </summary>
    private static CutGrassPoints Cutter(FieldRig rig, ClosedSpline spline, int resolution = 40, GrassField? field = null)
    {
        var obj = rig.World.CreateObject("Cut");
        obj.SetActive(false);
        var cut = obj.AddComponent<CutGrassPoints>();
        cut.curvy = spline;
        cut.resulution = resolution;
        cut.grassField = field;
        obj.SetActive(true);
        return cut;
    }

    private static Vector3[] Square(float half) => [new(-half, 0, -half), new(half, 0, -half), new(half, 0, half), new(-half, 0, half)];

    private static Paths64 LocalOutline(GrassField field, IEnumerable<Vector3> world)
    {
        var path = new Path64();
        foreach (var p in world)
        {
            var local = field.Transform.InverseTransformPoint(p);
            path.Add(GrassField.Convert(local.X, local.Z));
        }

        return [path];
    }

    /// <summary>
    /// Local x runs up to Height and z up to Width, so swapping the two would give a rectangle
    /// lying the wrong way round.
    /// </summary>
    private static Paths64 Rectangle(GrassField field)
        => [[GrassField.Convert(0f, 0f), GrassField.Convert(field.Height, 0f), GrassField.Convert(field.Height, field.Width), GrassField.Convert(0f, field.Width)]];

    /// <summary>
    /// Sample i lies at parameter i / 40, so the outline stops at 0.975 and does not repeat its
    /// first point. The offset and the 30 degree turn make a sampler that leaves out the spline's
    /// transform fail.
    /// </summary>
    [Fact]
    public void The_outline_is_sampled_at_resolution_even_parameters_in_world_space_on_the_first_frame()
    {
        using var rig = FieldRig.Create();
        var spline = Spline(rig, new Vector3(5f, 0f, 10f), 30f, Square(2f));
        var cut = Cutter(rig, spline);
        var before = FieldRegion.DoubledArea(rig.Field.m_polyTree);
        Assert.Empty(cut.points);

        rig.Step();
        Assert.Equal(40, cut.points.Count);
        for (var i = 0; i < 40; i++)
        {
            var expected = spline.Transform.TransformPoint(spline.GetPoint(i * 0.025f));
            Assert.True(Vector3.Distance(expected, cut.points[i]) < 1e-5f, $"point {i}");
        }

        // The first point is the first control point, carried into the world.
        Assert.True(Vector3.Distance(spline.Transform.TransformPoint(new Vector3(-2f, 0f, -2f)), cut.points[0]) < 1e-5f);
        Assert.Same(rig.Field, cut.grassField);
        var removed = FieldRegion.DoubledEvenOddArea(LocalOutline(rig.Field, cut.points));
        Assert.Equal(before - removed, FieldRegion.DoubledArea(rig.Field.m_polyTree));

        // It cuts once: later frames leave the field alone.
        var polys = rig.Field.m_polys;
        rig.Step(3);
        Assert.Same(polys, rig.Field.m_polys);
    }

    /// <summary>
    /// The spline is centred on the far corner of the 10 by 20 field, so most of the outline lies
    /// off the ground and must not count as lost.
    /// </summary>
    [Fact]
    public void An_outline_partly_outside_the_field_removes_only_the_part_inside()
    {
        using var rig = FieldRig.Create();
        var cut = Cutter(rig, Spline(rig, new Vector3(10f, 0f, 20f), 0f, Square(3f)), resolution: 24);
        var before = FieldRegion.DoubledArea(rig.Field.m_polyTree);
        rig.Step();

        var inside = Clipper.Intersect(LocalOutline(rig.Field, cut.points), Rectangle(rig.Field), FillRule.EvenOdd);
        Assert.Equal(before - FieldRegion.DoubledEvenOddArea(inside), FieldRegion.DoubledArea(rig.Field.m_polyTree));
    }

    /// <summary>
    /// Turning by 144 degrees joins each tip to the second next one. The middle is enclosed twice
    /// and stands; the point 2.8 out towards the first tip is enclosed once and goes. With 80
    /// samples for 5 control points, every sixteenth sample falls on a tip, so the tips are not cut
    /// short.
    /// </summary>
    [Fact]
    public void A_self_crossing_outline_removes_what_it_encloses_an_odd_number_of_times()
    {
        using var rig = FieldRig.Create();
        // A five-pointed star drawn in one go: the tips are enclosed once, the middle twice.
        var star = Enumerable.Range(0, 5)
            .Select(k => k * 144f * MathF.PI / 180f)
            .Select(a => new Vector3(3.5f * MathF.Cos(a), 0f, 3.5f * MathF.Sin(a)))
            .ToArray();
        Cutter(rig, Spline(rig, new Vector3(5f, 0f, 10f), 0f, star), resolution: 80);
        rig.Step();

        var polys = rig.Field.m_polys;
        Assert.True(FieldRegion.Contains(polys, GrassField.Convert(5f, 10f)), "the doubly enclosed middle stays");
        Assert.False(FieldRegion.Contains(polys, GrassField.Convert(5f + 2.8f, 10f)), "a tip is removed");
        Assert.True(FieldRegion.Contains(polys, GrassField.Convert(1f, 1f)), "outside the star stays");
        Assert.All(rig.Field.triangles, t => Assert.True(FieldRegion.CentroidInside(t, polys)));
    }

    public static TheoryData<int> EmptyResolutions => [0, -5];

    [Theory]
    [MemberData(nameof(EmptyResolutions))]
    public void No_samples_remove_nothing_but_the_field_is_rebuilt(int resolution)
    {
        using var rig = FieldRig.Create();
        var cut = Cutter(rig, Spline(rig, new Vector3(5f, 0f, 10f), 0f, Square(2f)), resolution);
        var version = rig.Field.m_mesh.Version;
        var before = FieldRegion.DoubledArea(rig.Field.m_polyTree);
        rig.Step();

        Assert.Empty(cut.points);
        Assert.Equal(before, FieldRegion.DoubledArea(rig.Field.m_polyTree));
        // The mesh version moves although the area stays the same, so a changed version does not
        // by itself mean that ground was lost.
        Assert.NotEqual(version, rig.Field.m_mesh.Version);
    }

    /// <summary>
    /// The pits' centres are about 2.06 apart with a radius of 2, so the circles overlap and must
    /// leave one hole. The expected union uses the non-zero rule because even-odd would leave the
    /// overlap standing. The grid cell is marked as dug, yet the sound stays off after a further
    /// frame.
    /// </summary>
    [Fact]
    public void Two_overlapping_pits_remove_the_union_of_their_circles_without_waking_the_dig_sound()
    {
        using var rig = FieldRig.Create(position: new Vector3(-5f, 0f, -10f), withGrid: true);
        var before = FieldRegion.DoubledArea(rig.Field.m_polyTree);
        var pits = new[] { new Vector3(-1f, 0f, 0f), new Vector3(1f, 0f, 0.5f) };
        foreach (var p in pits)
        {
            var obj = rig.World.CreateObject("Pit");
            obj.Transform.Position = p;
            obj.AddComponent<CrowdField>();
        }

        rig.Step();
        var circles = new Paths64();
        foreach (var p in pits)
        {
            var local = rig.Field.Transform.InverseTransformPoint(p);
            var circle = new Path64();
            var delta = 6.2831855f / 30;
            for (var j = 0; j < 30; j++)
            {
                circle.Add(GrassField.Convert(local.X + (MathF.Cos(j * delta) * 2f), local.Z + (MathF.Sin(j * delta) * 2f)));
            }

            circles.Add(circle);
        }

        var union = Clipper.Union(circles, FillRule.NonZero);
        Assert.Equal(before - FieldRegion.DoubledEvenOddArea(union), FieldRegion.DoubledArea(rig.Field.m_polyTree));
        Assert.Single(FieldRegion.HoleNodes(rig.Field.m_polyTree));
        Assert.True(rig.Grid!.cells[0, 0].digged);
        rig.Step();
        Assert.False(rig.Grid.soundActive);
    }

    /// <summary>
    /// GetPoint answers in the spline's local space, so the placement and the 90 degree yaw show
    /// only in GetWorldPoint. Four points split the loop into spans of 0.25, which puts control
    /// point k at k / 4; parameters wrap, so -0.1 is the same place as 0.9.
    /// </summary>
    [Fact]
    public void The_spline_passes_through_its_points_and_closes_its_loop()
    {
        using var rig = FieldRig.Create();
        var points = new[] { new Vector3(0, 0, 0), new Vector3(4, 0, 0), new Vector3(4, 1, 3), new Vector3(0, 0, 3) };
        var spline = Spline(rig, new Vector3(1f, 2f, 3f), 90f, points);
        for (var k = 0; k < 4; k++)
        {
            Assert.True(Vector3.Distance(points[k], spline.GetPoint(k / 4f)) < 1e-5f, $"control point {k}");
        }

        Assert.Equal(spline.GetPoint(0f), spline.GetPoint(1f));
        Assert.True(Vector3.Distance(spline.GetPoint(0.9f), spline.GetPoint(-0.1f)) < 1e-5f);
        // Between points the loop bends smoothly: halfway along the first side it bulges off the chord.
        Assert.NotEqual(new Vector3(2, 0, 0), spline.GetPoint(0.125f));
        Assert.True(Vector3.Distance(spline.Transform.TransformPoint(points[1]), spline.GetWorldPoint(0.25f)) < 1e-4f);

        Assert.Throws<ArgumentOutOfRangeException>(() => spline.GetPoint(float.NaN));
        spline.ControlPoints.Clear();
        Assert.Throws<InvalidOperationException>(() => spline.GetPoint(0.5f));
    }

    /// <summary>
    /// With curvy left unset, the frame has to log the lack without throwing, and the polygon set
    /// must stay the very same object, not an equal copy.
    /// </summary>
    [Fact]
    public void A_cut_without_a_spline_cuts_nothing_and_says_so()
    {
        using var rig = FieldRig.Create();
        var polys = rig.Field.m_polys;
        var obj = rig.World.CreateObject("Cut");
        obj.AddComponent<CutGrassPoints>();
        rig.Step();

        Assert.Same(polys, rig.Field.m_polys);
        Assert.Contains(rig.Harness.Log.Entries, e => e.Message.Contains("no spline", StringComparison.Ordinal));
    }
}
