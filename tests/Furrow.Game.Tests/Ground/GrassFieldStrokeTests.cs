/*
 * Drives a GrassField through strokes, immediate cuts and outline cuts, then checks its polygon
 * tree, triangles and mesh version. A stroke starts with setInit; DeformUpdate with a point alone
 * queues it, and a stepped frame walks one queued point, cutting circles from the walk point
 * deformePoint towards it. DeformUpdate with a radius and RemovePoint cut at once, without a
 * frame. A new point is accepted by its distance from lastDeformePoint, while circles are placed
 * from deformePoint. Areas are compared doubled, in integer field units.
 */
using System.Numerics;
using Clipper2Lib;
using Furrow.Game.Ground;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Tests.Ground;

/// <summary>The stroke queue and its walk: which circles a frame cuts, and when points are taken or dropped.</summary>
public sealed class GrassFieldStrokeTests
{
    private static readonly Vector3 Start = new(5f, 0f, 2f);

    /// <summary>Small circles 0.3 apart stay apart, so each leaves a hole of its own.</summary>
    private static FieldRig SmallCircles(int verticesCount = 30, float width = 20f, float height = 10f)
        => FieldRig.Create(width, height, configure: f =>
        {
            // A diameter of 0.2 against a spacing of 0.3 leaves 0.1 of standing ground between
            // neighbours; with a radius above 0.15 the holes would merge and could not be counted.
            f.m_circleRadius = 0.1f;
            f.m_circleVerticesCount = verticesCount;
        });

    /// <summary>The vertex counts of the field's holes, ordered along the stroke (by z).</summary>
    private static int[] HoleVertexCounts(GrassField field)
        => FieldRegion.HoleNodes(field.m_polyTree)
            .OrderBy(h => h.Polygon!.Average(p => p.Y))
            .Select(h => h.Polygon!.Count)
            .ToArray();

    /// <summary>
    /// The number of circles follows from stopping within 0.2 of the target. For 0.65, circles fall
    /// at 0 and 0.3 and the walk point ends at 0.6, which is 0.05 short. For 1.55 they fall at 0,
    /// 0.3, 0.6, 0.9 and 1.2, and the middle three have 10 vertices whatever m_circleVerticesCount
    /// says.
    /// </summary>
    public static TheoryData<float, int, int[]> Walks => new()
    {
        // Length of the walk, m_circleVerticesCount, the holes it leaves along the way.
        { 0.35f, 30, [30] },
        { 0.65f, 30, [30, 30] },
        { 0.95f, 30, [30, 10, 30] },
        { 1.55f, 30, [30, 10, 10, 10, 30] },
        { 1.55f, 12, [12, 10, 10, 10, 12] },
        // Below one vertex the first and last circles remove nothing; those between still cut.
        { 1.55f, 0, [10, 10, 10] },
        { 1.55f, -3, [10, 10, 10] },
        { 0.35f, 0, [] },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void A_walk_cuts_a_circle_every_0_3_with_full_circles_at_both_ends(float length, int verticesCount, int[] expected)
    {
        using var rig = SmallCircles(verticesCount);
        rig.Walk(Start, Start + new Vector3(0f, 0f, length));

        Assert.Equal(expected, HoleVertexCounts(rig.Field));
        Assert.Empty(rig.Field.deformerPoints);
        // The walk ends within 0.2 of the target, where the next batch begins.
        Assert.InRange(Vector3.Distance(rig.Field.deformePoint, Start + new Vector3(0f, 0f, length)), 0f, 0.2f);
    }

    [Fact]
    public void A_batch_of_overlapping_circles_removes_the_ground_of_its_circles_cut_one_by_one()
    {
        // Ten circles of radius 1, 0.3 apart: where they overlap, the ground is removed as well.
        using var batch = FieldRig.Create();
        batch.Walk(Start, Start + new Vector3(0f, 0f, 3.05f));
        using var single = FieldRig.Create();
        for (var k = 0; k < 10; k++)
        {
            // Gives the immediate cuts the vertex counts a walk uses: the configured 30 at both
            // ends, fewer between. Ten are needed because a walk of 3.05 cuts at 0, 0.3 and so on
            // up to 2.7.
            single.Field.m_circleVerticesCount = k is 0 or 9 ? 30 : GrassField.InnerCircleVertices;
            single.Field.DeformUpdate(Start + new Vector3(0f, 0f, 0.3f * k), 1f);
        }

        var expected = (double)FieldRegion.DoubledArea(single.Field.m_polyTree);
        Assert.Single(FieldRegion.HoleNodes(batch.Field.m_polyTree));
        // One clip of ten circles and ten clips of one may round their crossing points to the
        // integer grid differently, so the two fields agree to a millionth and not exactly.
        Assert.Equal(expected, (double)FieldRegion.DoubledArea(batch.Field.m_polyTree), expected * 1e-6);
        Assert.Equal(FieldRegion.DoubledArea(batch.Field.m_polyTree), FieldRegion.DoubledArea(batch.Field.triangles));
    }

    /// <summary>
    /// The target lies 390 units off, which would take 1300 steps of 0.3. The walk stops after
    /// 1000, and the circle it stops on counts as the last one, with its full 30 vertices. The
    /// remaining 90 units are given up with the point, not carried into the next frame.
    /// </summary>
    [Fact]
    public void A_walk_longer_than_1000_steps_cuts_1000_circles_and_drops_its_point()
    {
        using var rig = SmallCircles(width: 400f, height: 2f);
        var from = new Vector3(1f, 0f, 1f);
        rig.Walk(from, new Vector3(1f, 0f, 391f));

        var holes = HoleVertexCounts(rig.Field);
        Assert.Equal(1000, holes.Length);
        Assert.Equal(30, holes[0]);
        Assert.Equal(30, holes[^1]);
        Assert.All(holes[1..^1], count => Assert.Equal(10, count));
        Assert.Empty(rig.Field.deformerPoints);
        // The walk point stays where the 1000th step left it, 300 units on.
        Assert.Equal(301f, rig.Field.deformePoint.Z, 0.01f);

        // The next frame has nothing queued: no further circle.
        rig.Step();
        Assert.Equal(1000, HoleVertexCounts(rig.Field).Length);
    }

    /// <summary>
    /// Distance is measured from the last accepted point, not from the last one offered: 0.40 is
    /// 0.15 from 0.25 and is ignored, while 0.50 is 0.25 from it and is taken. No frame is stepped,
    /// so the queue still holds both accepted points.
    /// </summary>
    [Fact]
    public void Points_closer_than_0_2_to_the_last_accepted_one_are_ignored()
    {
        using var rig = FieldRig.Create();
        var field = rig.Field;
        field.setInit(Start);
        field.DeformUpdate(Start + new Vector3(0.19f, 0f, 0f));
        Assert.Empty(field.deformerPoints);
        Assert.DoesNotContain(rig.Harness.Log.Entries, e => e.Message == "rigid");

        field.DeformUpdate(Start + new Vector3(0.25f, 0f, 0f));
        field.DeformUpdate(Start + new Vector3(0.40f, 0f, 0f));
        field.DeformUpdate(Start + new Vector3(0.50f, 0f, 0f));
        Assert.Equal([Start + new Vector3(0.25f, 0f, 0f), Start + new Vector3(0.50f, 0f, 0f)], field.deformerPoints);
        Assert.Equal(2, rig.Harness.Log.Entries.Count(e => e.Message == "rigid"));
        Assert.Equal(Start + new Vector3(0.50f, 0f, 0f), field.lastDeformePoint);
    }

    [Fact]
    public void Each_frame_walks_one_queued_point_and_clearing_drops_the_rest()
    {
        using var rig = SmallCircles();
        var field = rig.Field;
        field.setInit(Start);
        field.DeformUpdate(Start + new Vector3(0f, 0f, 0.65f));
        field.DeformUpdate(Start + new Vector3(0f, 0f, 1.3f));
        field.DeformUpdate(Start + new Vector3(0f, 0f, 2.0f));

        rig.Step();
        Assert.Equal(2, field.deformerPoints.Count);
        Assert.Equal(2, HoleVertexCounts(field).Length);

        // The finger lifts: the points not yet walked are dropped, the walk point stays.
        var walkPoint = field.deformePoint;
        field.setClear();
        rig.Step(3);
        Assert.Equal(2, HoleVertexCounts(field).Length);
        Assert.Equal(walkPoint, field.deformePoint);
    }

    /// <summary>
    /// The two distances disagree here: the walk leaves lastDeformePoint at 0.35 but deformePoint
    /// at 0.3. A target at 0.14 is far enough to be queued and too near to be walked. It must still
    /// leave the queue, or it would hold up the points behind it.
    /// </summary>
    [Fact]
    public void A_queued_point_within_0_2_of_the_walk_point_cuts_nothing_but_is_consumed()
    {
        using var rig = SmallCircles();
        var field = rig.Field;
        rig.Walk(Start, Start + new Vector3(0f, 0f, 0.35f));
        var polys = field.m_polys;
        var version = field.m_mesh.Version;

        // 0.21 from the last accepted point, 0.16 from where the walk stopped.
        field.DeformUpdate(Start + new Vector3(0f, 0f, 0.14f));
        Assert.Single(field.deformerPoints);
        rig.Step();

        Assert.Empty(field.deformerPoints);
        Assert.Same(polys, field.m_polys);
        Assert.Equal(version, field.m_mesh.Version);
        Assert.Equal(36 + (18 * (field.triangles.Count - 2)), field.m_mesh.VertexCount);
    }

    /// <summary>
    /// The frame that takes the last point does not notify; the one after it does. Two queued
    /// points therefore mean two silent frames, and the count moves from 2 to 3 on the fifth frame.
    /// </summary>
    [Fact]
    public void The_listener_is_told_on_every_frame_with_an_empty_queue()
    {
        using var rig = FieldRig.Create();
        var listener = rig.World.CreateObject("Player").AddComponent<DeformListener>();
        rig.Step(2);
        Assert.Equal(2, listener.Calls);

        rig.Field.setInit(Start);
        rig.Field.DeformUpdate(Start + new Vector3(1f, 0f, 0f));
        rig.Field.DeformUpdate(Start + new Vector3(2f, 0f, 0f));
        rig.Step(2);
        Assert.Equal(2, listener.Calls);
        rig.Step();
        Assert.Equal(3, listener.Calls);
    }

    [Fact]
    public void Cutting_the_same_circle_twice_leaves_the_field_as_after_the_first_cut()
    {
        using var rig = FieldRig.Create();
        var centre = new Vector3(4f, 0f, 7f);
        rig.Field.DeformUpdate(centre, 1.5f);
        var once = Snapshot(rig.Field.m_polys);
        var area = FieldRegion.DoubledArea(rig.Field.m_polyTree);
        rig.Field.DeformUpdate(centre, 1.5f);

        Assert.Equal(once, Snapshot(rig.Field.m_polys));
        Assert.Equal(area, FieldRegion.DoubledArea(rig.Field.m_polyTree));
    }

    /// <summary>
    /// The numbers are x, z pairs. The two-point line starts and ends on standing ground and passes
    /// through both holes dug in the test; the last three points share one slope, z growing by 6.6
    /// for each 3.3 of x.
    /// </summary>
    public static TheoryData<string, float[]> EmptyOutlines => new()
    {
        { "no point", [] },
        { "one point", [6.4f, 11.3f] },
        { "two points across a hole", [6.441209f, 11.350179f, 7.698331f, 4.405375f] },
        { "three points on a line", [1.1f, 3.3f, 4.4f, 9.9f, 7.7f, 16.5f] },
    };

    [Theory]
    [MemberData(nameof(EmptyOutlines))]
    public void An_outline_that_encloses_nothing_leaves_the_polygon_set_exactly_as_it_was(string name, float[] xz)
    {
        using var rig = FieldRig.Create();
        var field = rig.Field;
        // Holes for the outline to cross: its crossing points must not move their edges.
        field.DeformUpdate(new Vector3(6.6f, 0f, 10f), 1.3f);
        field.DeformUpdate(new Vector3(7.2f, 0f, 6f), 0.9f);
        var before = Snapshot(field.m_polys);
        var version = field.m_mesh.Version;

        var outline = Enumerable.Range(0, xz.Length / 2).Select(k => new Vector3(xz[2 * k], 0f, xz[(2 * k) + 1])).ToArray();
        field.RemovePoint(outline);

        Assert.True(before == Snapshot(field.m_polys), name);
        // The same polygons under the same placements make the same mesh: it is left as it was.
        Assert.Equal(version, field.m_mesh.Version);
    }

    /// <summary>
    /// The centre sits on the x = 0 border, so about half the circle falls outside. The cut opens
    /// into the border and becomes part of the one outer contour, which is why no hole is expected.
    /// </summary>
    [Fact]
    public void A_circle_across_the_border_removes_only_the_part_inside_the_field()
    {
        using var rig = FieldRig.Create();
        var before = FieldRegion.DoubledArea(rig.Field.m_polyTree);
        rig.Field.DeformUpdate(new Vector3(0f, 0f, 10f), 2f);

        // The expected loss: the same circle intersected with the field's rectangle.
        var circle = new Path64();
        var delta = 6.2831855f / 30;
        // The exact comparison below needs the same integer vertices the field cuts with, so this
        // loop has to keep step with the field's own circle: 30 vertices, starting at angle 0, in
        // single precision.
        for (var j = 0; j < 30; j++)
        {
            circle.Add(GrassField.Convert(0f + (MathF.Cos(j * delta) * 2f), 10f + (MathF.Sin(j * delta) * 2f)));
        }

        var rectangle = new Path64 { GrassField.Convert(0f, 0f), GrassField.Convert(10f, 0f), GrassField.Convert(10f, 20f), GrassField.Convert(0f, 20f) };
        var inside = Clipper.Intersect(new Paths64 { circle }, new Paths64 { rectangle }, FillRule.EvenOdd);
        var lost = FieldRegion.DoubledEvenOddArea(inside);

        Assert.Equal(before - lost, FieldRegion.DoubledArea(rig.Field.m_polyTree));
        Assert.Single(FieldRegion.OuterNodes(rig.Field.m_polyTree));
        Assert.Empty(FieldRegion.HoleNodes(rig.Field.m_polyTree));
    }

    [Fact]
    public void Immediate_and_outline_cuts_leave_the_stroke_alone()
    {
        using var rig = FieldRig.Create();
        var field = rig.Field;
        field.setInit(Start);
        field.DeformUpdate(Start + new Vector3(0f, 0f, 3f));
        field.DeformUpdate(new Vector3(8f, 0f, 15f), 1f);
        field.RemovePoint(new[] { new Vector3(1f, 0f, 17f), new Vector3(3f, 0f, 17f), new Vector3(2f, 0f, 19f) });

        Assert.Single(field.deformerPoints);
        Assert.Equal(Start, field.deformePoint);
        Assert.Equal(Start + new Vector3(0f, 0f, 3f), field.lastDeformePoint);
    }

    /// <summary>
    /// With the field at (-5, 0, -10), the first corner (-3, 0, -3) has local x 2 and z 7, which is
    /// (200000, 700000) at 100000 field units to the unit. The sides of 4 become 400000, hence the
    /// doubled area of 2 × 400000 × 400000.
    /// </summary>
    [Fact]
    public void An_outline_of_scene_objects_cuts_through_their_world_positions_in_order()
    {
        using var rig = FieldRig.Create(position: new Vector3(-5f, 0f, -10f));
        var corners = new[] { new Vector3(-3f, 0f, -3f), new Vector3(1f, 0f, -3f), new Vector3(1f, 0f, 1f), new Vector3(-3f, 0f, 1f) }
            .Select((p, k) =>
            {
                var o = rig.World.CreateObject($"corner {k}");
                o.Transform.Position = p;
                return o;
            })
            .ToArray();
        var before = FieldRegion.DoubledArea(rig.Field.m_polyTree);
        rig.Field.RemovePoint(corners);

        // A 4 × 4 square, in field units (doubled).
        Assert.Equal(before - (Int128)(2 * 400000L * 400000L), FieldRegion.DoubledArea(rig.Field.m_polyTree));
        var hole = Assert.Single(FieldRegion.HoleNodes(rig.Field.m_polyTree));
        Assert.Contains(new FieldPoint(200000, 700000), hole.Polygon!);
    }

    /// <summary>
    /// Sorts the points within each contour and then the contours, so a different starting vertex
    /// or contour order does not count as a change; what is compared is the vertices each contour
    /// holds.
    /// </summary>
    private static string Snapshot(Paths64 polys)
        => string.Join(" | ", polys.Select(p => string.Join(",", p.OrderBy(q => q.X).ThenBy(q => q.Y).Select(q => $"{q.X}:{q.Y}"))).Order());

    private sealed class DeformListener : Component, IFieldDeformListener
    {
        public int Calls { get; private set; }

        public void FinishedDeformed() => Calls++;
    }
}
