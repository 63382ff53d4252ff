/*
 * Answers point queries on a mesh by looking only at triangles listed near the point. Build must
 * run first, and again whenever the mesh's triangles change, because the grid stores bare triangle
 * indices and reads the corners from the mesh passed to each query. It sizes the cells, counts
 * entries per cell, turns the counts into offsets and then fills one shared index array.
 * FindContaining reads a single cell, while FindNearest widens square rings around the point until
 * no farther ring can win.
 */
using System.Numerics;

namespace Furrow.Platform.Navigation;

/// <summary>
/// Uniform bins over the mesh's bounds, each listing the triangles whose bounding boxes touch it, for
/// finding the triangle under a point and the nearest triangle to a point. Cells are about two triangles
/// wide on average, and never more than 64k of them.
/// </summary>
internal sealed class NavMeshGrid
{
    private const int MaxCells = 1 << 16;

    /// <summary>
    /// Cell c, numbered row by row, owns the entries of _items from _cellStart[c] up to but not
    /// including _cellStart[c + 1].
    /// </summary>
    private int[] _cellStart = new int[2];
    /// <summary>
    /// A triangle's index appears once for each cell its bounding box touches. The array only
    /// grows, so entries past the last cell's end may be left from an earlier build.
    /// </summary>
    private int[] _items = new int[64];
    private int _columns;
    private int _rows;
    private float _cell = 1f;
    private Vector2 _min;

    public void Build(NavMesh mesh)
    {
        var count = mesh.TriangleCount;
        if (count == 0)
        {
            // Zero columns marks the grid as empty; both queries test it before touching the
            // arrays.
            _columns = 0;
            _rows = 0;
            return;
        }

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var v in mesh.Vertices)
        {
            min = Vector2.Min(min, v);
            max = Vector2.Max(max, v);
        }

        // A minimum extent keeps the area above zero when the vertices lie on one line.
        var size = Vector2.Max(max - min, new Vector2(1e-3f));
        // About two triangles' worth of area per cell.
        var cell = MathF.Sqrt(size.X * size.Y / count * 2f);
        cell = MathF.Max(cell, MathF.Sqrt(size.X * size.Y / MaxCells));
        cell = MathF.Max(cell, 1e-3f);
        _cell = cell;
        _min = min;
        _columns = Math.Clamp((int)MathF.Ceiling(size.X / cell), 1, MaxCells);
        // Rounding up or a very thin mesh could still exceed the limit, so the rows get only what
        // the columns leave of it.
        _rows = Math.Clamp((int)MathF.Ceiling(size.Y / cell), 1, MaxCells / _columns);
        var cells = _columns * _rows;
        if (_cellStart.Length < cells + 1)
        {
            _cellStart = new int[Math.Max(cells + 1, 2 * _cellStart.Length)];
        }

        var starts = _cellStart.AsSpan(0, cells + 1);
        starts.Clear();
        for (var t = 0; t < count; t++)
        {
            Range(mesh, t, out var x0, out var y0, out var x1, out var y1);
            for (var y = y0; y <= y1; y++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    // Counting one slot ahead lets the running sum below leave each cell's start
                    // in its own slot: counts 2, 1, 3 become 0, 2, 3, 6.
                    starts[(y * _columns) + x + 1]++;
                }
            }
        }

        for (var i = 0; i < cells; i++)
        {
            starts[i + 1] += starts[i];
        }

        if (_items.Length < starts[cells])
        {
            _items = new int[Math.Max(starts[cells], 2 * _items.Length)];
        }

        // Fill each cell from its start; starts[c] walks to the end of cell c, then is shifted back.
        for (var t = 0; t < count; t++)
        {
            Range(mesh, t, out var x0, out var y0, out var x1, out var y1);
            for (var y = y0; y <= y1; y++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    _items[starts[(y * _columns) + x]++] = t;
                }
            }
        }

        for (var i = cells; i > 0; i--)
        {
            // In that example filling leaves 2, 3, 6, 6, each start having reached the next
            // cell's; moving up from the top restores 0, 2, 3, 6.
            starts[i] = starts[i - 1];
        }

        starts[0] = 0;
    }

    /// <summary>
    /// One cell is enough, since a triangle covering p has a bounding box that touches p's cell.
    /// Where triangles overlap, the lowest index wins, as cells are filled in index order.
    /// </summary>
    public int FindContaining(NavMesh mesh, Vector2 p)
    {
        if (_columns == 0)
        {
            return -1;
        }

        var x = (int)MathF.Floor((p.X - _min.X) / _cell);
        var y = (int)MathF.Floor((p.Y - _min.Y) / _cell);
        if (x < 0 || y < 0 || x >= _columns || y >= _rows)
        {
            // Points on the far border of the bounds still belong to the last cell.
            x = Math.Clamp(x, 0, _columns - 1);
            y = Math.Clamp(y, 0, _rows - 1);
        }

        var cell = (y * _columns) + x;
        for (var i = _cellStart[cell]; i < _cellStart[cell + 1]; i++)
        {
            var t = _items[i];
            if (NavMath.Contains(mesh.Vertex(t, 0), mesh.Vertex(t, 1), mesh.Vertex(t, 2), p))
            {
                return t;
            }
        }

        return -1;
    }

    /// <summary>
    /// Returns -1 and leaves nearest at p when nothing qualifies; a negative component accepts
    /// every triangle. The distance limit is inclusive.
    /// </summary>
    public int FindNearest(NavMesh mesh, Vector2 p, float maxDistance, int component, out Vector2 nearest)
    {
        nearest = p;
        // Written as a negation so that NaN is turned away along with negative distances.
        if (_columns == 0 || !(maxDistance >= 0f))
        {
            return -1;
        }

        var cx = Math.Clamp((int)MathF.Floor((p.X - _min.X) / _cell), 0, _columns - 1);
        var cy = Math.Clamp((int)MathF.Floor((p.Y - _min.Y) / _cell), 0, _rows - 1);
        var max = _min + new Vector2(_columns * _cell, _rows * _cell);
        var outside = Vector2.Distance(p, Vector2.Clamp(p, _min, max));
        var best = -1;
        // Starting from the limit prunes rings before anything is found; each better hit then
        // tightens it.
        var bestD2 = maxDistance * maxDistance;
        var rings = Math.Max(_columns, _rows);
        mesh.NextStamp();
        for (var r = 0; r <= rings; r++)
        {
            // Cells of ring r lie at least (r - 1) cells away from p (p's own cell is ring 0).
            var bound = MathF.Max(outside, (r - 1) * _cell);
            if (bound * bound > bestD2)
            {
                break;
            }

            var y0 = cy - r;
            var y1 = cy + r;
            for (var y = Math.Max(y0, 0); y <= Math.Min(y1, _rows - 1); y++)
            {
                // Compared with the unclipped y0 and y1, so a ring cut off by the grid's border
                // doesn't take the border row for its own edge. Edge rows visit every column, the
                // rows between only the two ends: for r = 2, five cells against two.
                var edgeRow = y == y0 || y == y1;
                var step = edgeRow ? 1 : 2 * r;
                for (var x = cx - r; x <= cx + r; x += Math.Max(step, 1))
                {
                    if (x < 0 || x >= _columns)
                    {
                        continue;
                    }

                    var cell = (y * _columns) + x;
                    for (var i = _cellStart[cell]; i < _cellStart[cell + 1]; i++)
                    {
                        var t = _items[i];
                        // A triangle spanning several cells turns up repeatedly; the mark lets it
                        // be measured once per search.
                        if (!mesh.Mark(t) || (component >= 0 && mesh.Component(t) != component))
                        {
                            continue;
                        }

                        var q = NavMath.ClosestOnTriangle(p, mesh.Vertex(t, 0), mesh.Vertex(t, 1), mesh.Vertex(t, 2));
                        var d2 = Vector2.DistanceSquared(p, q);
                        // The equality case admits a first hit exactly at maxDistance, such as
                        // distance 0 with a limit of 0; later ties keep the earlier triangle.
                        if (d2 < bestD2 || (d2 == bestD2 && best < 0))
                        {
                            bestD2 = d2;
                            best = t;
                            nearest = q;
                        }
                    }
                }
            }
        }

        return best;
    }

    /// <summary>
    /// Gives the inclusive cell range of a triangle's bounding box, using the origin, cell size and
    /// counts Build has just set. Both passes of Build must get the same range, or the fill would
    /// overrun the counted slots. Clamping puts the far border in the last cell: at width 10 and
    /// cell 2, x = 10 gives column 5, clamped to 4.
    /// </summary>
    private void Range(NavMesh mesh, int t, out int x0, out int y0, out int x1, out int y1)
    {
        var a = mesh.Vertex(t, 0);
        var b = mesh.Vertex(t, 1);
        var c = mesh.Vertex(t, 2);
        var lo = Vector2.Min(a, Vector2.Min(b, c));
        var hi = Vector2.Max(a, Vector2.Max(b, c));
        x0 = Math.Clamp((int)MathF.Floor((lo.X - _min.X) / _cell), 0, _columns - 1);
        y0 = Math.Clamp((int)MathF.Floor((lo.Y - _min.Y) / _cell), 0, _rows - 1);
        x1 = Math.Clamp((int)MathF.Floor((hi.X - _min.X) / _cell), 0, _columns - 1);
        y1 = Math.Clamp((int)MathF.Floor((hi.Y - _min.Y) / _cell), 0, _rows - 1);
    }
}
