using System.Numerics;

namespace Furrow.Platform.Navigation;

/// <summary>
/// String pulling: the shortest line from a start to an end through a corridor of triangles, bending only
/// at corridor vertices (the "simple stupid funnel"). The corridor is read off a goal tree, so any start
/// on the tree gets its corners without a new search. Buffers are kept between calls.
/// </summary>
internal sealed class Funnel
{
    private Vector2[] _left = new Vector2[64];
    private Vector2[] _right = new Vector2[64];
    private float[] _height = new float[64];

    /// <summary>
    /// Corners from <paramref name="start"/> (in <paramref name="startTriangle"/>) to <paramref name="end"/>
    /// (in the tree's goal triangle) into <paramref name="corners"/> (grown when too small); the first corner
    /// is the start, the last the end. Returns the number of corners, 0 when the start is not on the tree.
    /// </summary>
    public int Run(NavMesh mesh, GoalTree tree, int startTriangle, Vector2 start, Vector2 end, ref Vector3[] corners)
    {
        if (!tree.IsReached(startTriangle))
        {
            return 0;
        }

        var n = 0;
        Add(ref n, start, start, mesh.HeightOf(startTriangle));
        var t = startTriangle;
        var guard = mesh.TriangleCount;
        while (t != tree.Goal && guard-- > 0)
        {
            var next = tree.Next(t);
            var k = mesh.EdgeTo(t, next);
            if (next < 0 || k < 0)
            {
                return 0;
            }

            // Leaving a counter-clockwise triangle through edge k: its start is on the right, its end on the left.
            Add(ref n, mesh.Vertex(t, (k + 1) % 3), mesh.Vertex(t, k), mesh.HeightOf(next));
            t = next;
        }

        if (t != tree.Goal)
        {
            return 0;
        }

        Add(ref n, end, end, mesh.HeightOf(t));
        return Pull(n, ref corners);
    }

    private void Add(ref int n, Vector2 left, Vector2 right, float height)
    {
        if (n == _left.Length)
        {
            Array.Resize(ref _left, 2 * n);
            Array.Resize(ref _right, 2 * n);
            Array.Resize(ref _height, 2 * n);
        }

        _left[n] = left;
        _right[n] = right;
        _height[n] = height;
        n++;
    }

    private int Pull(int portals, ref Vector3[] corners)
    {
        var count = 0;
        var apex = _left[0];
        var left = _left[0];
        var right = _right[0];
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        Emit(ref corners, ref count, apex, _height[0]);
        for (var i = 1; i < portals; i++)
        {
            var l = _left[i];
            var r = _right[i];

            // The right side moves in when the new right point lies left of it (or on it).
            if (NavMath.Cross(apex, right, r) >= 0)
            {
                if (apex == right || NavMath.Cross(apex, left, r) < 0)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    // Right crossed over left: the left point is a corner; start again from it.
                    apex = left;
                    apexIndex = leftIndex;
                    Emit(ref corners, ref count, apex, _height[apexIndex]);
                    right = left = apex;
                    rightIndex = leftIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }

            if (NavMath.Cross(apex, left, l) <= 0)
            {
                if (apex == left || NavMath.Cross(apex, right, l) > 0)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    apex = right;
                    apexIndex = rightIndex;
                    Emit(ref corners, ref count, apex, _height[apexIndex]);
                    right = left = apex;
                    rightIndex = leftIndex = apexIndex;
                    i = apexIndex;
                }
            }
        }

        // The end closes the path; a start on the end itself still gives two corners.
        var end = _left[portals - 1];
        if (count == 1 || NavMath.Flat(corners[count - 1]) != end)
        {
            Append(ref corners, ref count, end, _height[portals - 1]);
        }

        return count;
    }

    private static void Emit(ref Vector3[] corners, ref int count, Vector2 p, float height)
    {
        if (count > 0 && NavMath.Flat(corners[count - 1]) == p)
        {
            return;
        }

        Append(ref corners, ref count, p, height);
    }

    private static void Append(ref Vector3[] corners, ref int count, Vector2 p, float height)
    {
        if (count == corners.Length)
        {
            Array.Resize(ref corners, Math.Max(4, 2 * corners.Length));
        }

        corners[count++] = new Vector3(p.X, height, p.Y);
    }
}
