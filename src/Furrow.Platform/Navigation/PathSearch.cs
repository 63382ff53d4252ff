using System.Numerics;

namespace Furrow.Platform.Navigation;

/// <summary>
/// Searches over triangles from a goal outwards. A full search (Dijkstra) reaches the goal's whole part
/// and serves every start; a targeted one (A*, towards one start triangle) stops as soon as it gets there.
/// Steps go from edge midpoint to edge midpoint, starting at the goal triangle's centroid, so the tree
/// depends only on the goal triangle. The heap is kept between searches.
/// </summary>
internal sealed class PathSearch
{
    private float[] _keys = new float[64];
    private int[] _items = new int[64];
    private int _count;

    /// <summary>Searches run since the world began (full and targeted).</summary>
    public long Searches { get; private set; }

    public void Run(NavMesh mesh, int goal, GoalTree tree, int start = -1, Vector2 startPoint = default)
    {
        Searches++;
        tree.Reset(mesh, goal);
        _count = 0;
        var targeted = start >= 0;
        var origin = mesh.Centroid(goal);
        tree.Set(goal, -1, 0f, origin);
        Push(0f, goal);
        while (_count > 0)
        {
            var key = Pop(out var t);
            var cost = tree.Cost(t);
            var entry = tree.Entry(t);
            // Stale heap entries (the triangle was reached more cheaply since) are skipped.
            var expected = targeted ? cost + Vector2.Distance(entry, startPoint) : cost;
            if (key > expected)
            {
                continue;
            }

            if (t == start)
            {
                break;
            }

            for (var k = 0; k < 3; k++)
            {
                var n = mesh.Neighbor(t, k);
                if (n < 0)
                {
                    continue;
                }

                var mid = (mesh.Vertex(t, k) + mesh.Vertex(t, (k + 1) % 3)) * 0.5f;
                var c = cost + Vector2.Distance(entry, mid);
                if (tree.IsReached(n) && tree.Cost(n) <= c)
                {
                    continue;
                }

                tree.Set(n, t, c, mid);
                Push(targeted ? c + Vector2.Distance(mid, startPoint) : c, n);
            }
        }

        tree.IsFull = !targeted || _count == 0;
        _count = 0;
    }

    private void Push(float key, int item)
    {
        if (_count == _keys.Length)
        {
            Array.Resize(ref _keys, 2 * _keys.Length);
            Array.Resize(ref _items, 2 * _items.Length);
        }

        var i = _count++;
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            if (!Less(key, item, _keys[parent], _items[parent]))
            {
                break;
            }

            _keys[i] = _keys[parent];
            _items[i] = _items[parent];
            i = parent;
        }

        _keys[i] = key;
        _items[i] = item;
    }

    private float Pop(out int item)
    {
        var key = _keys[0];
        item = _items[0];
        var lastKey = _keys[--_count];
        var lastItem = _items[_count];
        var i = 0;
        while (true)
        {
            var child = (2 * i) + 1;
            if (child >= _count)
            {
                break;
            }

            if (child + 1 < _count && Less(_keys[child + 1], _items[child + 1], _keys[child], _items[child]))
            {
                child++;
            }

            if (!Less(_keys[child], _items[child], lastKey, lastItem))
            {
                break;
            }

            _keys[i] = _keys[child];
            _items[i] = _items[child];
            i = child;
        }

        if (_count > 0)
        {
            _keys[i] = lastKey;
            _items[i] = lastItem;
        }

        return key;
    }

    // Ties go to the lower triangle index, so that equal costs give the same tree every run.
    private static bool Less(float ka, int ia, float kb, int ib) => ka < kb || (ka == kb && ia < ib);
}
