using System.Numerics;
using Clipper2Lib;
using Furrow.Game.Ground;
using Furrow.Platform.Timing;

namespace Furrow.Game.Tests.Ground;

/// <summary>Cuts on heavily dug ground, where only the contours a circle reaches go to the clipper.</summary>
public sealed class NearCutTests
{
    [Fact]
    public void Cutting_only_the_contours_a_circle_reaches_leaves_the_ground_of_cutting_the_whole_set()
    {
        using var near = FieldRig.Create(width: 30f, height: 20f);
        using var whole = FieldRig.Create(width: 30f, height: 20f);
        var random = new GameRandom(3);
        for (var k = 0; k < 160; k++)
        {
            var centre = new Vector3(random.Range(-1f, 21f), 0f, random.Range(-1f, 31f));
            var radius = random.Range(0.3f, 1.2f);
            near.Field.DeformUpdate(centre, radius);
            // A set handed in from outside has no tree to go by: this field cuts its whole set every time.
            whole.Field.m_polys = new Paths64(whole.Field.m_polys);
            whole.Field.DeformUpdate(centre, radius);
        }

        Assert.True(near.Field.m_polys.Sum(p => p.Count) > 2 * GrassField.NearCutPoints);
        Assert.True(FieldRegion.HoleNodes(near.Field.m_polyTree).Count > 20);

        // The same ground, to within the clipper's rounding along the cut edges.
        var difference = Clipper.Xor(near.Field.m_polys, whole.Field.m_polys, FillRule.EvenOdd);
        var area = (double)FieldRegion.DoubledArea(near.Field.m_polyTree);
        Assert.InRange(Math.Abs(Clipper.Area(difference)) * 2, 0, area * 1e-6);

        // The tree nests properly: the slab covers exactly the set, every triangle on standing ground.
        Assert.Equal(FieldRegion.DoubledEvenOddArea(near.Field.m_polys), FieldRegion.DoubledArea(near.Field.m_polyTree));
        Assert.Equal(FieldRegion.DoubledArea(near.Field.m_polyTree), FieldRegion.DoubledArea(near.Field.triangles));
        Assert.All(near.Field.triangles, t => Assert.True(FieldRegion.CentroidInside(t, near.Field.m_polys)));
    }
}
