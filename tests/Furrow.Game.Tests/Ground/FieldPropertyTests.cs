/*
 * Drives one rotated, shifted field through a seeded random mix of strokes, circle cuts, outline
 * cuts, idle frames and full resets. After each operation the region's exact area is compared with
 * the area before it, and at intervals AssertSlabMatchesRegion checks polygon set, tree, triangles
 * and mesh against each other. WorldPoint, Radius and VertexCount supply the inputs, mixing
 * ordinary values with degenerate ones. They share one generator, so adding or removing a draw
 * anywhere changes every later operation.
 */
using System.Numerics;
using Furrow.Game.Ground;
using Furrow.Platform.Diagnostics;
using Furrow.Platform.Timing;

namespace Furrow.Game.Tests.Ground;

/// <summary>
/// The field under 10,000 random stroke steps and immediate cuts, with hostile inputs among them: circles
/// across the border, repeated cuts, tiny and huge radii, zero and negative vertex counts, outlines of 0,
/// 1 and 2 points, self-crossing outlines, points that are not numbers.
/// </summary>
public sealed class FieldPropertyTests
{
    private const int Operations = 10_000;
    private const int CheckEvery = 40;

    [Fact]
    public void Random_cuts_never_throw_never_grow_the_field_and_keep_the_slab_equal_to_the_region()
    {
        // The fixed seed repeats the same sequence each run, so an operation number in a failure
        // message can be reproduced.
        var random = new GameRandom(20261223);
        using var rig = FieldRig.Create(position: new Vector3(-5f, 1f, -10f), withGrid: true, configure: f => f.Transform.LocalEulerAngles = new Vector3(0f, 37f, 0f));
        var field = rig.Field;
        var area = FieldRegion.DoubledArea(field.m_polyTree);
        var lastCircle = Vector3.Zero;

        for (var op = 1; op <= Operations; op++)
        {
            // A reset makes the field whole again and is the one case allowed to enlarge the area.
            var restarted = false;
            var what = "";
            switch (random.Range(0, 100))
            {
                case < 45:
                    // A stroke step: sometimes a new stroke, then one offered point, then a frame.
                    if (random.Range(0, 5) == 0)
                    {
                        // The old stroke is cleared before the new start is set, the same order
                        // FieldRig.Walk uses.
                        field.setClear();
                        field.setInit(WorldPoint(rig, random));
                    }

                    // A stroke takes its radius from the field, whereas the immediate cut below
                    // gets it as an argument.
                    field.m_circleRadius = Radius(random);
                    field.m_circleVerticesCount = VertexCount(random);
                    field.DeformUpdate(WorldPoint(rig, random, near: field.lastDeformePoint));
                    what = $"stroke r={field.m_circleRadius} n={field.m_circleVerticesCount} walk={field.deformePoint} queue={string.Join(";", field.deformerPoints)}";
                    // The offered point is queued and dug during a frame, so without this step the
                    // area check would miss the cut.
                    rig.Step();
                    break;
                case < 75:
                    field.m_circleVerticesCount = VertexCount(random);
                    // Now and then the very same circle again.
                    var centre = random.Range(0, 6) == 0 ? lastCircle : WorldPoint(rig, random);
                    lastCircle = centre;
                    var radius = Radius(random);
                    what = $"circle {field.Transform.InverseTransformPoint(centre)} r={radius} n={field.m_circleVerticesCount}";
                    field.DeformUpdate(centre, radius);
                    break;
                case < 95:
                    // A quarter of the outlines have 0 to 2 points; the rest have 3 to 11, since
                    // the upper bound is exclusive. Points are drawn independently, so outlines
                    // often cross themselves.
                    var outline = new Vector3[random.Range(0, 4) == 0 ? random.Range(0, 3) : random.Range(3, 12)];
                    for (var k = 0; k < outline.Length; k++)
                    {
                        outline[k] = WorldPoint(rig, random);
                    }

                    what = "outline " + string.Join(";", outline.Select(p => field.Transform.InverseTransformPoint(p)));
                    field.RemovePoint(outline);
                    break;
                case < 99:
                    // Frames with nothing queued.
                    rig.Step(random.Range(1, 3));
                    break;
                default:
                    field.InitMeshNow();
                    restarted = true;
                    break;
            }

            var now = FieldRegion.DoubledArea(field.m_polyTree);
            // The baseline moves with each operation, so a regrowth after earlier cuts is caught
            // even while the field is still smaller than at the start. The areas are exact
            // integers and need no tolerance.
            Assert.True(restarted || now <= area, $"operation {op}: the field grew from {area} to {now} by {what}");
            area = now;
            // 10,000 / 40 gives 250 slab checks; the second condition matters once the operation
            // count is no longer a multiple of the interval.
            if (op % CheckEvery == 0 || op == Operations)
            {
                AssertSlabMatchesRegion(field, op);
            }
        }

        Assert.DoesNotContain(rig.Harness.Log.Entries, e => e.Level == LogLevel.Warning);
    }

    private static void AssertSlabMatchesRegion(GrassField field, int op)
    {
        var region = FieldRegion.DoubledArea(field.m_polyTree);
        Assert.True(region == FieldRegion.DoubledEvenOddArea(field.m_polys), $"operation {op}: the polygon set and its tree disagree");
        Assert.True(region == FieldRegion.DoubledArea(field.triangles), $"operation {op}: triangles cover {FieldRegion.DoubledArea(field.triangles)}, region {region}");
        foreach (var t in field.triangles)
        {
            // Equal areas alone could hide a triangle over a hole balanced by a gap elsewhere,
            // hence the centroid test.
            Assert.True(FieldRegion.CentroidInside(t, field.m_polys), $"operation {op}: triangle {t} lies outside the remaining region");
        }

        // The slab's top cap (after 12 wall vertices per triangle) covers the same area in world units.
        var mesh = field.m_mesh;
        var count = field.triangles.Count;
        // Each triangle gives 12 wall vertices, 3 for the top cap and 3 for the bottom.
        Assert.Equal(18 * count, mesh.VertexCount);
        var top = 0.0;
        var tris = mesh.Triangles;
        // Walls take 6 triangles per field triangle, so the top cap's indices start at 18 × count
        // and run for 3 × count: with 2 triangles, 36 to 41.
        for (var k = 3 * 6 * count; k < 3 * 7 * count; k += 3)
        {
            var a = mesh.Vertices[tris[k]];
            top += Vector3.Cross(mesh.Vertices[tris[k + 1]] - a, mesh.Vertices[tris[k + 2]] - a).Y / 2.0;
        }

        // Doubled field units become square units by dividing by 2 × 100000²: 4e12 for the uncut
        // 10 × 20 field gives 200.
        var expected = (double)region / 2e10;
        // Mesh vertices are floats, so the match is relative, with a fixed 1e-4 once the area
        // falls below 1.
        Assert.True(Math.Abs(top - expected) <= 1e-4 * Math.Max(1.0, expected), $"operation {op}: top cap {top}, region {expected}");
    }

    /// <summary>Mostly on or around the field, sometimes far away or not a number.</summary>
    private static Vector3 WorldPoint(FieldRig rig, GameRandom random, Vector3? near = null)
    {
        switch (random.Range(0, 100))
        {
            case 0:
                return new Vector3(float.NaN, 0f, 1f);
            case 1:
                return new Vector3(float.PositiveInfinity, 0f, 0f);
            case 2:
                return new Vector3(random.Range(-1e7f, 1e7f), 0f, random.Range(-1e7f, 1e7f));
        }

        // Two times in three the point stays close to the last dug one, so that strokes continue
        // instead of jumping across the field.
        if (near is { } n && float.IsFinite(n.X) && random.Range(0, 3) > 0)
        {
            return n + new Vector3(random.Range(-1.5f, 1.5f), random.Range(-0.2f, 0.2f), random.Range(-1.5f, 1.5f));
        }

        // Snapped to quarters half of the time, so that cuts meet borders and each other exactly.
        var x = random.Range(-3f, 13f);
        var z = random.Range(-3f, 23f);
        if (random.Range(0, 2) == 0)
        {
            x = MathF.Round(x * 4f) / 4f;
            z = MathF.Round(z * 4f) / 4f;
        }

        // Points are chosen in the field's own space and then transformed, because the rig is
        // shifted and turned by 37 degrees.
        return rig.Field.Transform.TransformPoint(new Vector3(x, random.Range(-1f, 1f), z));
    }

    /// <summary>
    /// A quarter of the draws are odd: zero, tiny, huge, negative or NaN, one in twenty each.
    /// </summary>
    private static float Radius(GameRandom random) => random.Range(0, 20) switch
    {
        0 => 0f,
        1 => random.Range(1e-6f, 1e-3f),
        2 => random.Range(100f, 1e9f),
        3 => -random.Range(0.1f, 2f),
        4 => float.NaN,
        _ => random.Range(0.1f, 2.5f),
    };

    /// <summary>
    /// Three draws in ten give fewer than the three vertices a circle needs; one in ten gives 3 to
    /// 199.
    /// </summary>
    private static int VertexCount(GameRandom random) => random.Range(0, 10) switch
    {
        0 => 0,
        1 => -random.Range(1, 10),
        2 => random.Range(1, 3),
        3 => random.Range(3, 200),
        _ => 30,
    };
}
