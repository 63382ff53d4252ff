using Clipper2Lib;

namespace Furrow.Game.Ground;

// The cut on heavily dug ground. A difference walks every point of the polygon set, though a circle only
// changes the contours it reaches: a contour whose bounds miss the clip's bounds keeps its inside
// exactly, and so does everything nested in it. Those contours stay out of the clipper, and go back
// into its result below whichever new contour now holds them. Under the even-odd rule the region is the
// same as the difference of the whole set.
public partial class GrassField
{
    /// <summary>Below this many points the whole set goes to the clipper: it is cheap, and the result is the clipper's own.</summary>
    public const int NearCutPoints = 1000;

    // The set last made from m_polyTree; a set given from outside has no tree to go by.
    private Paths64? _treePolys;

    private readonly Paths64 _near = new();
    private readonly List<PolyPath64> _far = new();

    /// <summary>Cuts <paramref name="clip"/> out of the contours it can reach; false when the whole set must be cut.</summary>
    private bool CutNear(Paths64 clip)
    {
        if (!ReferenceEquals(m_polys, _treePolys) || CountPoints(m_polys) < NearCutPoints)
        {
            return false;
        }

        var bounds = Clipper.GetBounds(clip);
        _near.Clear();
        _far.Clear();
        Split(m_polyTree, bounds);
        if (_far.Count == 0)
        {
            return false;
        }

        clipper.Clear();
        clipper.AddSubject(_near);
        clipper.AddClip(clip);
        var tree = new PolyTree64();
        clipper.Execute(ClipType.Difference, FillRule.EvenOdd, tree);
        foreach (var far in _far)
        {
            // A hole must come under an outer contour and an outer one under a hole or the root; anything
            // else means the bounds test let something through, and the whole set is cut instead.
            var parent = Holder(tree, far.Polygon!);
            if (parent is null || far.IsHole != (parent is not PolyTree64 && !parent.IsHole))
            {
                return false;
            }

            CopyInto(parent, far);
        }

        _near.Clear();
        _far.Clear();
        SetShape(tree);
        return true;
    }

    /// <summary>Contours whose bounds meet <paramref name="bounds"/> into the near set; the others, with all they hold, aside.</summary>
    private void Split(PolyPath64 node, Rect64 bounds)
    {
        for (var k = 0; k < node.Count; k++)
        {
            var child = node[k];
            if (child.Polygon is not { } contour)
            {
                continue;
            }

            if (Clipper.GetBounds(contour).Intersects(bounds))
            {
                _near.Add(contour);
                Split(child, bounds);
            }
            else
            {
                // Whatever it holds lies within its bounds, so it is far as well.
                _far.Add(child);
            }
        }
    }

    /// <summary>
    /// The node of <paramref name="tree"/> that a set-aside contour belongs under: the innermost new
    /// contour around it. Any of its points will do unless it lies on a new contour (contours may touch);
    /// null when every point does.
    /// </summary>
    private static PolyPath64? Holder(PolyTree64 tree, Path64 contour)
    {
        foreach (var point in contour)
        {
            PolyPath64 node = tree;
            var on = false;
            var descended = true;
            while (descended && !on)
            {
                descended = false;
                for (var k = 0; k < node.Count; k++)
                {
                    var inner = node[k];
                    var where = Clipper.PointInPolygon(point, inner.Polygon!);
                    if (where == PointInPolygonResult.IsOn)
                    {
                        on = true;
                        break;
                    }

                    if (where == PointInPolygonResult.IsInside)
                    {
                        node = inner;
                        descended = true;
                        break;
                    }
                }
            }

            if (!on)
            {
                return node;
            }
        }

        return null;
    }

    private static void CopyInto(PolyPath64 parent, PolyPath64 node)
    {
        var copy = (PolyPath64)parent.AddChild(node.Polygon!);
        for (var k = 0; k < node.Count; k++)
        {
            CopyInto(copy, node[k]);
        }
    }

    private static int CountPoints(Paths64 paths)
    {
        var count = 0;
        foreach (var path in paths)
        {
            count += path.Count;
        }

        return count;
    }
}
