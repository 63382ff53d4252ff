using Clipper2Lib;
using Furrow.Platform.Geometry;

namespace Furrow.Platform.Navigation;

/// <summary>
/// Picks out the grown hole contours that are walkable pieces on their own, so that the difference of the
/// drawn-in floors and the grown blockers need not sweep them: a dug hole drawn in, well inside the floor
/// and clear of every other contour, is its own piece and nothing else is.
/// <para>A clockwise grown contour S stands alone when no other contour (grown or floor) has an edge whose
/// bounds meet S's bounds, and, at a point of those bounds, the other grown contours wind once (positive
/// rule) and the floors at least once. No other edge crosses the bounds, so the winding is the same all
/// over them: blocked around S, and walkable only inside it, where S winds back to zero. Taking S out of
/// the difference only blocks its own inside, which comes back as a piece of its own.</para>
/// </summary>
internal sealed class LoneHoles
{
    private const int StripCount = 64;

    private readonly List<long>[] _strips = new List<long>[StripCount];
    private readonly List<Path64> _paths = new();
    private readonly List<Rect64> _bounds = new();
    private long _minY;
    private long _stripHeight;
    private int _floorCount;

    public LoneHoles()
    {
        for (var i = 0; i < StripCount; i++)
        {
            _strips[i] = new List<long>();
        }
    }

    /// <summary>Sorts <paramref name="grown"/> into <paramref name="lone"/> (pieces on their own) and <paramref name="rest"/>.</summary>
    public void Split(Paths64 floors, Paths64 grown, Paths64 rest, Paths64 lone)
    {
        rest.Clear();
        lone.Clear();
        Index(floors, grown);
        for (var g = 0; g < grown.Count; g++)
        {
            var path = grown[g];
            if (IsLone(floors.Count + g, path))
            {
                lone.Add(path);
            }
            else
            {
                rest.Add(path);
            }
        }

        _paths.Clear();
    }

    /// <summary>Lists every edge (path index, edge index) in the horizontal strips its bounds meet.</summary>
    private void Index(Paths64 floors, Paths64 grown)
    {
        _paths.Clear();
        _bounds.Clear();
        _paths.AddRange(floors);
        _floorCount = floors.Count;
        _paths.AddRange(grown);
        long minY = long.MaxValue, maxY = long.MinValue;
        foreach (var path in _paths)
        {
            var b = Clipper.GetBounds(path);
            _bounds.Add(b);
            minY = Math.Min(minY, b.top);
            maxY = Math.Max(maxY, b.bottom);
        }

        foreach (var strip in _strips)
        {
            strip.Clear();
        }

        _minY = minY;
        _stripHeight = minY > maxY ? 1 : ((maxY - minY) / StripCount) + 1;
        for (var p = 0; p < _paths.Count; p++)
        {
            var path = _paths[p];
            for (var e = 0; e < path.Count; e++)
            {
                var a = path[e];
                var b = path[e + 1 == path.Count ? 0 : e + 1];
                var last = Strip(Math.Max(a.Y, b.Y));
                for (var s = Strip(Math.Min(a.Y, b.Y)); s <= last; s++)
                {
                    _strips[s].Add(((long)p << 32) | (uint)e);
                }
            }
        }
    }

    private bool IsLone(int index, Path64 path)
    {
        if (path.Count < 3 || PolygonArea.DoubledSigned(path) >= 0)
        {
            return false;
        }

        var box = _bounds[index];
        var first = Strip(box.top);
        var last = Strip(box.bottom);
        for (var s = first; s <= last; s++)
        {
            foreach (var edge in _strips[s])
            {
                if ((int)(edge >> 32) != index && Meets(edge, box))
                {
                    return false;
                }
            }
        }

        // Winding at the middle of the bounds: a ray to +x, edges running up count +1, down -1.
        var cx = (box.left + (double)box.right) / 2;
        var cy = (box.top + (double)box.bottom) / 2;
        int floorWinding = 0, grownWinding = 0;
        foreach (var edge in _strips[Strip((long)Math.Floor(cy))])
        {
            var p = (int)(edge >> 32);
            if (p == index)
            {
                continue;
            }

            var (a, b) = Ends(edge);
            if ((a.Y <= cy) == (b.Y <= cy))
            {
                continue;
            }

            var x = a.X + ((cy - a.Y) * (b.X - a.X) / (b.Y - a.Y));
            if (x > cx)
            {
                var w = b.Y > a.Y ? 1 : -1;
                if (p < _floorCount)
                {
                    floorWinding += w;
                }
                else
                {
                    grownWinding += w;
                }
            }
        }

        return grownWinding == 1 && floorWinding > 0;
    }

    /// <summary>True when the edge touches the closed box.</summary>
    private bool Meets(long edge, Rect64 box)
    {
        var (a, b) = Ends(edge);
        if (Math.Min(a.X, b.X) > box.right || Math.Max(a.X, b.X) < box.left ||
            Math.Min(a.Y, b.Y) > box.bottom || Math.Max(a.Y, b.Y) < box.top)
        {
            return false;
        }

        // The bounds overlap: the edge misses the box only when all four corners lie strictly on one
        // side of its line (exact: coordinates stay within 2^28).
        var dx = b.X - a.X;
        var dy = b.Y - a.Y;
        var s0 = Math.Sign((dx * (box.top - a.Y)) - (dy * (box.left - a.X)));
        var s1 = Math.Sign((dx * (box.top - a.Y)) - (dy * (box.right - a.X)));
        var s2 = Math.Sign((dx * (box.bottom - a.Y)) - (dy * (box.left - a.X)));
        var s3 = Math.Sign((dx * (box.bottom - a.Y)) - (dy * (box.right - a.X)));
        return !((s0 > 0 && s1 > 0 && s2 > 0 && s3 > 0) || (s0 < 0 && s1 < 0 && s2 < 0 && s3 < 0));
    }

    private (Point64 A, Point64 B) Ends(long edge)
    {
        var path = _paths[(int)(edge >> 32)];
        var e = (int)edge;
        return (path[e], path[e + 1 == path.Count ? 0 : e + 1]);
    }

    private int Strip(long y) => (int)Math.Clamp((y - _minY) / _stripHeight, 0, StripCount - 1);
}
