using Clipper2Lib;

namespace Furrow.Platform.Tests.Geometry;

/// <summary>
/// Builds polygon trees the way the grass field does: a rectangle in field units (world units
/// scaled by 100000), each circle subtracted on its own with even-odd Difference against every
/// contour of the previous result.
/// </summary>
internal sealed class FieldShapes
{
    public const float Precision = 100000f;

    private readonly Clipper64 _clipper = new() { ReverseSolution = true };
    private Paths64 _polys = [];

    public FieldShapes(float height = 10f, float width = 20f)
    {
        _polys.Add([Convert(0, 0), Convert(height, 0), Convert(height, width), Convert(0, width)]);
        Tree = new PolyTree64();
        _clipper.AddSubject(_polys);
        _clipper.Execute(ClipType.Difference, FillRule.EvenOdd, Tree);
    }

    public PolyTree64 Tree { get; private set; }

    /// <summary>A field point: the single-precision product truncated toward zero, as the field does.</summary>
    public static Point64 Convert(float x, float y) => new((long)(double)(x * Precision), (long)(double)(y * Precision));

    public static Path64 Circle(float cx, float cy, float radius, int vertices)
    {
        var path = new Path64(vertices);
        var delta = 6.2831855f / vertices;
        for (var j = 0; j < vertices; j++)
        {
            var x = cx + (MathF.Cos(j * delta) * radius);
            var y = cy + (MathF.Sin(j * delta) * radius);
            path.Add(Convert(x, y));
        }

        return path;
    }

    public FieldShapes Cut(float cx, float cy, float radius = 1f, int vertices = 30)
        => Cut([Circle(cx, cy, radius, vertices)]);

    /// <summary>One Difference with every given path as a clip path (even-odd among them too).</summary>
    public FieldShapes Cut(Paths64 clip)
    {
        _clipper.Clear();
        _clipper.AddSubject(_polys);
        _clipper.AddClip(clip);
        var tree = new PolyTree64();
        _clipper.Execute(ClipType.Difference, FillRule.EvenOdd, tree);
        Tree = tree;
        _polys = [];
        Collect(tree, _polys);
        return this;
    }

    /// <summary>A stroke: circles 0.3 apart from start towards end, the first and last with 30 vertices, the rest 10.</summary>
    public FieldShapes Stroke(float x0, float y0, float x1, float y1, float radius = 1f)
    {
        var length = MathF.Sqrt(((x1 - x0) * (x1 - x0)) + ((y1 - y0) * (y1 - y0)));
        var steps = Math.Max(1, (int)MathF.Ceiling(length / 0.3f));
        for (var k = 0; k < steps; k++)
        {
            var f = steps == 1 ? 0f : Math.Min(1f, k * 0.3f / length);
            var vertices = k == 0 || k == steps - 1 ? 30 : 10;
            Cut(x0 + ((x1 - x0) * f), y0 + ((y1 - y0) * f), radius, vertices);
        }

        return this;
    }

    /// <summary>Every node that is not a hole, at any depth (islands inside holes included).</summary>
    public List<PolyPath64> OuterNodes()
    {
        var result = new List<PolyPath64>();
        CollectOuters(Tree, result);
        return result;
    }

    private static void Collect(PolyPath64 node, Paths64 into)
    {
        for (var i = 0; i < node.Count; i++)
        {
            into.Add(node[i].Polygon!);
            Collect(node[i], into);
        }
    }

    private static void CollectOuters(PolyPath64 node, List<PolyPath64> into)
    {
        for (var i = 0; i < node.Count; i++)
        {
            if (!node[i].IsHole)
            {
                into.Add(node[i]);
            }

            CollectOuters(node[i], into);
        }
    }
}
