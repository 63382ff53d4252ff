using System.Numerics;

namespace Furrow.Platform.Navigation;

/// <summary>
/// Shortest ways to one goal triangle from the triangles around it: for each reached triangle, the next
/// triangle towards the goal and the estimated distance along the way (between edge midpoints). Every
/// agent bound for the goal triangle follows the same tree, so one search serves a whole crowd.
/// </summary>
internal sealed class GoalTree
{
    private int[] _next = new int[32];
    private float[] _cost = new float[32];
    private Vector2[] _entry = new Vector2[32];
    private int[] _reached = new int[32];
    private int _stamp;

    /// <summary>The goal triangle (the root); -1 when the tree holds nothing.</summary>
    public int Goal { get; private set; } = -1;

    public int MeshVersion { get; private set; } = -1;

    /// <summary>True when the search ran to the end (every triangle of the goal's part reached), not stopped at one start.</summary>
    public bool IsFull { get; set; }

    /// <summary>Changes every time the tree is reused, so that holders can tell it is no longer theirs.</summary>
    public int Generation { get; private set; }

    /// <summary>When the tree was last asked for, to pick the least recently used one for reuse.</summary>
    public long LastUsed { get; set; }

    public void Reset(NavMesh mesh, int goal)
    {
        var n = mesh.TriangleCount;
        if (_next.Length < n)
        {
            var size = Math.Max(n, 2 * _next.Length);
            _next = new int[size];
            _cost = new float[size];
            _entry = new Vector2[size];
            _reached = new int[size];
            _stamp = 0;
        }

        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_reached);
            _stamp = 1;
        }

        Goal = goal;
        MeshVersion = mesh.Version;
        IsFull = false;
        Generation++;
    }

    public bool IsReached(int triangle) => _reached[triangle] == _stamp;

    /// <summary>The next triangle towards the goal (-1 at the goal itself).</summary>
    public int Next(int triangle) => _next[triangle];

    public float Cost(int triangle) => _cost[triangle];

    public Vector2 Entry(int triangle) => _entry[triangle];

    public void Set(int triangle, int next, float cost, Vector2 entry)
    {
        _reached[triangle] = _stamp;
        _next[triangle] = next;
        _cost[triangle] = cost;
        _entry[triangle] = entry;
    }
}
