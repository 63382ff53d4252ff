using Clipper2Lib;

namespace Furrow.Platform.Geometry;

/// <summary>
/// The working triangulation behind <see cref="ConstrainedTriangulator"/>: a Delaunay triangulation
/// built by point insertion inside a bounding square, then constraint edges forced in by flips,
/// then an even-odd inside/outside classification and a constrained Delaunay clean-up.
/// </summary>
/// <remarks>
/// Triangles are stored as half-edges: half-edge 3t + i runs from vertex i of triangle t to vertex
/// i + 1 (mod 3), and triangles are counter-clockwise. Vertices 0-3 are the corners of the
/// bounding square; they never belong to an inside triangle. Points are shifted so that every
/// coordinate lies in [0, <see cref="ExactPredicates.MaxDifference"/>], where all predicates are exact.
/// Every working array is kept between runs, so a steady caller allocates nothing.
/// </remarks>
internal sealed class DelaunayMesh
{
    /// <summary>Largest span (max - min on either axis) of the input points.</summary>
    public const long MaxSpan = 1L << 29;

    private const byte ParityBit = 1;
    private const byte ConstrainedBit = 2;

    private const byte Unvisited = 0;
    private const byte Outside = 1;
    private const byte Inside = 2;

    // A vertex's x and y side by side: a predicate's points each come in one cache line.
    private Point64[] _points = new Point64[64];
    private int[] _vertexEdge = new int[64];
    private int _vertexCount;

    private int[] _origin = new int[192];
    private int[] _twin = new int[192];
    private byte[] _edgeFlags = new byte[192];
    private byte[] _state = new byte[64];
    private int _triangleCount;

    private int[] _stack = new int[64];
    private int[] _queue = new int[64];
    private int[] _touched = new int[64];
    private int _touchedCount;
    private int _touchStamp;
    private int[] _touchMark = new int[64];
    private int _lastTriangle;
    private int _walkSeed;
    private long _offsetX;
    private long _offsetY;

    public int TriangleCount => _triangleCount;

    /// <summary>
    /// Starts a new triangulation for points inside [minX, maxX] x [minY, maxY]: two triangles
    /// over a square with a margin around that box.
    /// </summary>
    public void Reset(long minX, long minY, long maxX, long maxY, int expectedVertices)
    {
        var span = Math.Max(Math.Max(maxX - minX, maxY - minY), 1);
        if (span > MaxSpan)
        {
            throw new ArgumentOutOfRangeException(nameof(maxX), $"The points span {span}, more than {MaxSpan}.");
        }

        // The margin keeps every input point strictly inside the square, so no point ever lands
        // on the square's border and the border edges never need a neighbour.
        var margin = (span / 2) + 1;
        var side = span + (2 * margin);
        _offsetX = minX - margin;
        _offsetY = minY - margin;

        EnsureVertexCapacity(expectedVertices + 4);
        EnsureTriangleCapacity((2 * expectedVertices) + 8);

        _vertexCount = 0;
        _triangleCount = 0;
        _touchedCount = 0;
        if (++_touchStamp == int.MaxValue)
        {
            Array.Clear(_touchMark);
            _touchStamp = 1;
        }

        AddRawVertex(0, 0);
        AddRawVertex(side, 0);
        AddRawVertex(side, side);
        AddRawVertex(0, side);

        var t0 = NewTriangle();
        var t1 = NewTriangle();
        SetTriangle(t0, 0, 1, 2);
        SetTriangle(t1, 0, 2, 3);
        Link((3 * t0) + 2, 3 * t1);
        _vertexEdge[0] = 3 * t0;
        _vertexEdge[1] = (3 * t0) + 1;
        _vertexEdge[2] = (3 * t1) + 1;
        _vertexEdge[3] = (3 * t1) + 2;
        _lastTriangle = t0;
        _walkSeed = 0;
    }

    /// <summary>
    /// Inserts a point and restores the Delaunay property. Returns the new vertex, or the existing
    /// vertex at the same position.
    /// </summary>
    public int AddVertex(long x, long y)
    {
        var px = x - _offsetX;
        var py = y - _offsetY;
        var t = Locate(px, py, out var onEdge);

        var h0 = 3 * t;
        for (var i = 0; i < 3; i++)
        {
            var v = _origin[h0 + i];
            if (_points[v].X == px && _points[v].Y == py)
            {
                return v;
            }
        }

        EnsureVertexCapacity(_vertexCount + 1);
        EnsureTriangleCapacity(_triangleCount + 2);
        var p = AddRawVertex(px, py);

        // A point not on a vertex lies on at most one edge.
        if (onEdge >= 0)
        {
            SplitEdge(onEdge, p);
            return p;
        }

        SplitTriangle(t, p);
        return p;
    }

    /// <summary>
    /// Makes the segment from vertex a to vertex b a constraint: split at every vertex lying on it,
    /// each piece forced into the triangulation by flips and marked (its parity toggled, so that a
    /// piece used by two contour edges does not separate inside from outside).
    /// </summary>
    public TriangulationStatus InsertConstraint(int a, int b)
    {
        while (a != b)
        {
            // Most contour edges are already edges of the Delaunay triangulation: look for b around a first.
            // No vertex lies inside an edge and the fan's triangles do not overlap, so when a-b is an edge the
            // search below would stop at it too.
            var existing = FindEdge(a, b);
            if (existing >= 0)
            {
                MarkConstraint(existing);
                return TriangulationStatus.Success;
            }

            var h = _vertexEdge[a];
            var start = h;
            var crossed = -1;
            var onSegment = -1;
            do
            {
                var x = _origin[Next(h)];
                if (x == b)
                {
                    MarkConstraint(h);
                    return TriangulationStatus.Success;
                }

                var ox = Orient(a, x, b);
                if (ox == 0 && Dot(a, x, b) > 0)
                {
                    // x lies on the segment: it cannot lie beyond b, or b would sit inside edge a-x.
                    MarkConstraint(h);
                    onSegment = x;
                    break;
                }

                if (ox > 0 && Orient(a, _origin[Prev(h)], b) < 0)
                {
                    crossed = Next(h);
                    break;
                }

                h = _twin[Prev(h)];
            }
            while (h != start && h >= 0);

            if (onSegment >= 0)
            {
                a = onSegment;
                continue;
            }

            if (crossed < 0)
            {
                return TriangulationStatus.InternalError;
            }

            var status = CollectCrossings(a, b, crossed, out var end, out var crossingCount);
            if (status != TriangulationStatus.Success)
            {
                return status;
            }

            if (!FlipCrossingsAway(a, end, crossingCount))
            {
                return TriangulationStatus.InternalError;
            }

            var edge = FindEdge(a, end);
            if (edge < 0)
            {
                return TriangulationStatus.InternalError;
            }

            MarkConstraint(edge);
            a = end;
        }

        return TriangulationStatus.Success;
    }

    /// <summary>
    /// Marks every triangle inside or outside by even-odd parity, flooding from a corner of the
    /// bounding square and toggling across every constraint edge of odd multiplicity.
    /// </summary>
    public bool ClassifyInside()
    {
        var count = _triangleCount;
        var state = _state.AsSpan(0, count);
        state.Clear();
        EnsureStackCapacity(count);
        var stack = _stack.AsSpan(0, count);
        var twin = _twin.AsSpan(0, 3 * count);
        var flags = _edgeFlags.AsSpan(0, 3 * count);
        var start = _vertexEdge[0] / 3;
        state[start] = Outside;
        var top = 0;
        stack[top++] = start;
        var visited = 1;
        var inside = 0;
        while (top > 0)
        {
            var t = stack[--top];
            var isInside = state[t] == Inside;
            inside += isInside ? 1 : 0;
            for (var e = 3 * t; e < (3 * t) + 3; e++)
            {
                var g = twin[e];
                if (g < 0)
                {
                    continue;
                }

                var n = g / 3;
                var expected = isInside == ((flags[e] & ParityBit) == 0) ? Inside : Outside;
                if (state[n] == Unvisited)
                {
                    state[n] = expected;
                    stack[top++] = n;
                    visited++;
                }
                else if (state[n] != expected)
                {
                    return false;
                }
            }
        }

        InsideCount = inside;
        return visited == count;
    }

    /// <summary>Triangles found inside by the last <see cref="ClassifyInside"/>.</summary>
    public int InsideCount { get; private set; }

    /// <summary>
    /// Flips every inside edge that is neither constrained nor locally Delaunay until none is left,
    /// which yields the constrained Delaunay triangulation of the region.
    /// </summary>
    /// <remarks>
    /// Only edges between two triangles reshaped while forcing constraints in can fail the test:
    /// any other edge borders a triangle of the Delaunay triangulation of all the points, whose
    /// circumcircle holds no vertex, and the test is symmetric. Each flip here queues the four
    /// edges around it.
    /// </remarks>
    public bool RestoreDelaunay()
    {
        var top = 0;
        EnsureStackCapacity(3 * _touchedCount);
        for (var k = 0; k < _touchedCount; k++)
        {
            var h = 3 * _touched[k];
            _stack[top++] = h;
            _stack[top++] = h + 1;
            _stack[top++] = h + 2;
        }

        // Lawson's flips terminate; the cap only guards against a broken invariant.
        var budget = 1024L + (64L * _triangleCount * Math.Max(1, (long)Math.Sqrt(_triangleCount)));
        while (top > 0)
        {
            if (--budget < 0)
            {
                return false;
            }

            var e = _stack[--top];
            var g = _twin[e];
            if (g < 0 || !IsFlippableInside(e, g))
            {
                continue;
            }

            var u = _origin[e];
            var v = _origin[g];
            var r = _origin[Prev(e)];
            var s = _origin[Prev(g)];
            if (InCircle(u, v, r, s) <= 0)
            {
                continue;
            }

            Flip(e);
            EnsureStackCapacity(top + 4);
            _stack[top++] = e;
            _stack[top++] = Next(e);
            _stack[top++] = g;
            _stack[top++] = Next(g);
        }

        return true;
    }

    public bool IsInside(int triangle) => _state[triangle] == Inside;

    public int VertexOf(int triangle, int corner) => _origin[(3 * triangle) + corner];

    /// <summary>Twice the signed area of a triangle (positive for every valid triangle).</summary>
    public long DoubledArea(int triangle)
    {
        var h = 3 * triangle;
        int a = _origin[h], b = _origin[h + 1], c = _origin[h + 2];
        return Orient(a, b, c);
    }

    private bool IsFlippableInside(int e, int g)
        => (_edgeFlags[e] & ConstrainedBit) == 0 && _state[e / 3] == Inside && _state[g / 3] == Inside;

    /// <summary>
    /// Walks from the triangle that segment a-b enters through <paramref name="crossed"/> to the
    /// first vertex on the segment (b, or a vertex lying exactly on it), queueing every crossed edge
    /// as a vertex pair. Crossing a constraint means two contour edges intersect.
    /// </summary>
    private TriangulationStatus CollectCrossings(int a, int b, int crossed, out int end, out int count)
    {
        count = 0;
        end = -1;
        var cur = crossed;
        while (true)
        {
            if ((_edgeFlags[cur] & ConstrainedBit) != 0)
            {
                return TriangulationStatus.IntersectingEdges;
            }

            EnsureQueueCapacity(2 * (count + 1));
            _queue[2 * count] = _origin[cur];
            _queue[(2 * count) + 1] = _origin[Next(cur)];
            count++;

            cur = _twin[cur];
            if (cur < 0 || count > 3 * _triangleCount)
            {
                return TriangulationStatus.InternalError;
            }

            var w = _origin[Prev(cur)];
            if (w == b)
            {
                end = b;
                return TriangulationStatus.Success;
            }

            var o = Orient(a, b, w);
            if (o == 0)
            {
                // The walk only enters triangles the segment passes through, so w lies on it.
                end = w;
                return TriangulationStatus.Success;
            }

            cur = o > 0 ? Next(cur) : Prev(cur);
        }
    }

    /// <summary>
    /// Sloan's method: flip the queued crossing edges (in a ring) until segment a-end is an edge.
    /// An edge whose quadrilateral is not strictly convex waits for a later turn.
    /// </summary>
    private bool FlipCrossingsAway(int a, int end, int count)
    {
        var head = 0;
        var size = count;
        long budget = 1024 + (32L * count * count);
        while (size > 0)
        {
            if (--budget < 0)
            {
                return false;
            }

            var u = _queue[2 * head];
            var v = _queue[(2 * head) + 1];
            head = head + 1 == count ? 0 : head + 1;
            size--;

            var h = FindEdge(u, v);
            if (h < 0)
            {
                return false;
            }

            var g = _twin[h];
            var r = _origin[Prev(h)];
            var s = _origin[Prev(g)];
            var ou = Orient(r, s, u);
            var ov = Orient(r, s, v);
            var tail = head + size;
            if (tail >= count)
            {
                tail -= count;
            }

            if ((ou > 0 && ov < 0) || (ou < 0 && ov > 0))
            {
                Flip(h);
                Touch(h / 3);
                Touch(g / 3);
                var sr = Orient(a, end, r);
                var ss = Orient(a, end, s);
                if ((sr > 0 && ss < 0) || (sr < 0 && ss > 0))
                {
                    _queue[2 * tail] = r;
                    _queue[(2 * tail) + 1] = s;
                    size++;
                }
            }
            else
            {
                _queue[2 * tail] = u;
                _queue[(2 * tail) + 1] = v;
                size++;
            }
        }

        return true;
    }

    private void Touch(int triangle)
    {
        if (_touchMark[triangle] == _touchStamp)
        {
            return;
        }

        _touchMark[triangle] = _touchStamp;
        if (_touchedCount == _touched.Length)
        {
            Array.Resize(ref _touched, 2 * _touched.Length);
        }

        _touched[_touchedCount++] = triangle;
    }

    /// <summary>The half-edge from u to v, or -1.</summary>
    private int FindEdge(int u, int v)
    {
        var start = _vertexEdge[u];
        var h = start;
        do
        {
            if (_origin[Next(h)] == v)
            {
                return h;
            }

            h = _twin[Prev(h)];
        }
        while (h != start && h >= 0);

        if (h >= 0)
        {
            return -1;
        }

        // u is a corner of the bounding square: its fan is open, so turn the other way too.
        h = start;
        while (true)
        {
            var g = _twin[h];
            if (g < 0)
            {
                return -1;
            }

            h = Next(g);
            if (_origin[Next(h)] == v)
            {
                return h;
            }
        }
    }

    private void MarkConstraint(int h)
    {
        _edgeFlags[h] = (byte)((_edgeFlags[h] ^ ParityBit) | ConstrainedBit);
        var g = _twin[h];
        if (g >= 0)
        {
            _edgeFlags[g] = (byte)((_edgeFlags[g] ^ ParityBit) | ConstrainedBit);
        }
    }

    /// <summary>
    /// Visibility walk from the last triangle touched: step across any edge that has the point on
    /// its outer side. It ends in a Delaunay triangulation; a linear scan backs up the step cap.
    /// </summary>
    /// <remarks><paramref name="onEdge"/>: an edge of the triangle the point lies on, or -1.</remarks>
    private int Locate(long px, long py, out int onEdge)
    {
        var t = _lastTriangle;
        var cap = (4 * _triangleCount) + 16;
        var seed = _walkSeed;
        for (var steps = 0; steps < cap; steps++)
        {
            // The triangle's corners are read once; its edges are tried from a rotating start, as always.
            var h0 = 3 * t;
            ref readonly var c0 = ref _points[_origin[h0]];
            ref readonly var c1 = ref _points[_origin[h0 + 1]];
            ref readonly var c2 = ref _points[_origin[h0 + 2]];
            seed = seed == 2 ? 0 : seed + 1;
            var exit = -1;
            onEdge = -1;
            for (var k = 0; k < 3; k++)
            {
                var i = seed + k;
                i = i >= 3 ? i - 3 : i;
                var orient = i switch
                {
                    0 => ExactPredicates.Orient(c0.X, c0.Y, c1.X, c1.Y, px, py),
                    1 => ExactPredicates.Orient(c1.X, c1.Y, c2.X, c2.Y, px, py),
                    _ => ExactPredicates.Orient(c2.X, c2.Y, c0.X, c0.Y, px, py),
                };
                if (orient < 0)
                {
                    exit = h0 + i;
                    break;
                }

                if (orient == 0)
                {
                    onEdge = h0 + i;
                }
            }

            if (exit < 0)
            {
                _walkSeed = seed;
                return t;
            }

            var g = _twin[exit];
            if (g < 0)
            {
                _walkSeed = seed;
                return LocateByScan(px, py, out onEdge);
            }

            t = g / 3;
        }

        _walkSeed = seed;
        return LocateByScan(px, py, out onEdge);
    }

    private int LocateByScan(long px, long py, out int onEdge)
    {
        for (var t = 0; t < _triangleCount; t++)
        {
            var h = 3 * t;
            if (OrientEdge(h, px, py) >= 0 && OrientEdge(h + 1, px, py) >= 0 && OrientEdge(h + 2, px, py) >= 0)
            {
                onEdge = OrientEdge(h, px, py) == 0 ? h : OrientEdge(h + 1, px, py) == 0 ? h + 1 : OrientEdge(h + 2, px, py) == 0 ? h + 2 : -1;
                return t;
            }
        }

        // Unreachable while the point lies inside the square, which Reset guarantees.
        throw new InvalidOperationException("A point lies outside the bounding square.");
    }

    /// <summary>Splits triangle t = (a, b, c) into (a, b, p), (b, c, p), (c, a, p).</summary>
    private void SplitTriangle(int t, int p)
    {
        int h0 = 3 * t, h1 = h0 + 1, h2 = h0 + 2;
        int a = _origin[h0], b = _origin[h1], c = _origin[h2];
        var t1 = NewTriangle();
        var t2 = NewTriangle();
        int g0 = 3 * t1, g1 = g0 + 1, g2 = g0 + 2;
        int k0 = 3 * t2, k1 = k0 + 1, k2 = k0 + 2;
        int twin1 = _twin[h1], twin2 = _twin[h2];
        byte flags1 = _edgeFlags[h1], flags2 = _edgeFlags[h2];

        _origin[h2] = p;
        SetTriangle(t1, b, c, p);
        SetTriangle(t2, c, a, p);
        Link(g0, twin1);
        _edgeFlags[g0] = flags1;
        Link(k0, twin2);
        _edgeFlags[k0] = flags2;
        Link(h1, g2);
        Link(g1, k2);
        Link(k1, h2);
        _edgeFlags[h1] = _edgeFlags[h2] = 0;

        _vertexEdge[p] = h2;
        _vertexEdge[a] = h0;
        _vertexEdge[b] = g0;
        _vertexEdge[c] = k0;
        _lastTriangle = t;

        var top = 0;
        EnsureStackCapacity(3);
        _stack[top++] = h0;
        _stack[top++] = g0;
        _stack[top++] = k0;
        Legalize(top);
    }

    /// <summary>
    /// Splits the two triangles (a, b, c) and (b, a, d) on edge h = a-b at point p lying on it into
    /// (a, p, c), (p, b, c), (b, p, d), (p, a, d).
    /// </summary>
    private void SplitEdge(int h, int p)
    {
        int e1 = Next(h), e2 = Prev(h);
        var g = _twin[h];
        int f1 = Next(g), f2 = Prev(g);
        int a = _origin[h], b = _origin[e1], c = _origin[e2], d = _origin[f2];
        int twinE1 = _twin[e1], twinF1 = _twin[f1];
        byte flagsE1 = _edgeFlags[e1], flagsF1 = _edgeFlags[f1], flagsH = _edgeFlags[h];

        var t1 = NewTriangle();
        var t3 = NewTriangle();
        int n0 = 3 * t1, n1 = n0 + 1, n2 = n0 + 2;
        int m0 = 3 * t3, m1 = m0 + 1, m2 = m0 + 2;

        _origin[e1] = p;
        _origin[f1] = p;
        SetTriangle(t1, p, b, c);
        SetTriangle(t3, p, a, d);
        Link(n1, twinE1);
        _edgeFlags[n1] = flagsE1;
        Link(m1, twinF1);
        _edgeFlags[m1] = flagsF1;
        Link(h, m0);
        Link(n0, g);
        Link(e1, n2);
        Link(f1, m2);
        _edgeFlags[h] = _edgeFlags[m0] = _edgeFlags[n0] = _edgeFlags[g] = flagsH;
        _edgeFlags[e1] = _edgeFlags[n2] = _edgeFlags[f1] = _edgeFlags[m2] = 0;

        _vertexEdge[p] = e1;
        _vertexEdge[a] = h;
        _vertexEdge[b] = n1;
        _vertexEdge[c] = e2;
        _vertexEdge[d] = f2;
        _lastTriangle = h / 3;

        var top = 0;
        EnsureStackCapacity(4);
        _stack[top++] = n1;
        _stack[top++] = e2;
        _stack[top++] = m1;
        _stack[top++] = f2;
        Legalize(top);
    }

    /// <summary>
    /// Lawson's flips after an insertion: each stacked half-edge lies opposite the new point in its
    /// triangle; flip it while the point beyond it lies inside that triangle's circumcircle.
    /// </summary>
    private void Legalize(int top)
    {
        while (top > 0)
        {
            var e = _stack[--top];
            var g = _twin[e];
            if (g < 0 || (_edgeFlags[e] & ConstrainedBit) != 0)
            {
                continue;
            }

            var u = _origin[e];
            var v = _origin[g];
            var p = _origin[Prev(e)];
            var s = _origin[Prev(g)];
            if (InCircle(u, v, p, s) <= 0)
            {
                continue;
            }

            Flip(e);
            EnsureStackCapacity(top + 2);
            _stack[top++] = e;
            _stack[top++] = Next(g);
        }
    }

    /// <summary>
    /// Flips the diagonal of the quadrilateral made by h's triangle (p, q, r) and its twin's
    /// (q, p, s): afterwards h's triangle is (s, q, r) and the twin's (r, p, s), with h holding
    /// s-q, the twin r-p, and Prev(h)/Prev(twin) the new diagonal r-s.
    /// </summary>
    private void Flip(int h)
    {
        var g = _twin[h];
        int e1 = Next(h), e2 = Prev(h), f1 = Next(g), f2 = Prev(g);
        int p = _origin[h], q = _origin[e1], r = _origin[e2], s = _origin[f2];
        int twinE2 = _twin[e2], twinF2 = _twin[f2];
        byte flagsE2 = _edgeFlags[e2], flagsF2 = _edgeFlags[f2];

        _origin[h] = s;
        Link(h, twinF2);
        _edgeFlags[h] = flagsF2;
        _origin[g] = r;
        Link(g, twinE2);
        _edgeFlags[g] = flagsE2;
        Link(e2, f2);
        _edgeFlags[e2] = _edgeFlags[f2] = 0;

        _vertexEdge[p] = f1;
        _vertexEdge[q] = e1;
        _vertexEdge[r] = e2;
        _vertexEdge[s] = f2;
    }

    private long OrientEdge(int h, long px, long py)
    {
        var a = _origin[h];
        var b = _origin[Next(h)];
        ref readonly var pa = ref _points[a];
        ref readonly var pb = ref _points[b];
        return ExactPredicates.Orient(pa.X, pa.Y, pb.X, pb.Y, px, py);
    }

    private long Orient(int a, int b, int c)
    {
        ref readonly var pa = ref _points[a];
        ref readonly var pb = ref _points[b];
        ref readonly var pc = ref _points[c];
        return ExactPredicates.Orient(pa.X, pa.Y, pb.X, pb.Y, pc.X, pc.Y);
    }

    private int InCircle(int a, int b, int c, int d)
    {
        ref readonly var pa = ref _points[a];
        ref readonly var pb = ref _points[b];
        ref readonly var pc = ref _points[c];
        ref readonly var pd = ref _points[d];
        return ExactPredicates.InCircle(pa.X, pa.Y, pb.X, pb.Y, pc.X, pc.Y, pd.X, pd.Y);
    }

    private long Dot(int a, int b, int c)
    {
        ref readonly var pa = ref _points[a];
        ref readonly var pb = ref _points[b];
        ref readonly var pc = ref _points[c];
        return ((pb.X - pa.X) * (pc.X - pa.X)) + ((pb.Y - pa.Y) * (pc.Y - pa.Y));
    }

    // Half-edges are never negative here; the unsigned remainder is cheaper than the signed one.
    private static int Next(int h) => (uint)h % 3 == 2 ? h - 2 : h + 1;

    private static int Prev(int h) => (uint)h % 3 == 0 ? h + 2 : h - 1;

    private void Link(int a, int b)
    {
        _twin[a] = b;
        if (b >= 0)
        {
            _twin[b] = a;
        }
    }

    private int AddRawVertex(long x, long y)
    {
        var v = _vertexCount++;
        _points[v] = new Point64(x, y);
        _vertexEdge[v] = -1;
        return v;
    }

    private int NewTriangle()
    {
        var t = _triangleCount++;
        var h = 3 * t;
        _twin[h] = _twin[h + 1] = _twin[h + 2] = -1;
        _edgeFlags[h] = _edgeFlags[h + 1] = _edgeFlags[h + 2] = 0;
        return t;
    }

    private void SetTriangle(int t, int a, int b, int c)
    {
        var h = 3 * t;
        _origin[h] = a;
        _origin[h + 1] = b;
        _origin[h + 2] = c;
    }

    private void EnsureVertexCapacity(int count)
    {
        if (count > _vertexEdge.Length)
        {
            var size = Math.Max(count, 2 * _vertexEdge.Length);
            Array.Resize(ref _points, size);
            Array.Resize(ref _vertexEdge, size);
        }
    }

    private void EnsureTriangleCapacity(int count)
    {
        if (count > _state.Length)
        {
            var size = Math.Max(count, 2 * _state.Length);
            Array.Resize(ref _state, size);
            Array.Resize(ref _touchMark, size);
            Array.Resize(ref _origin, 3 * size);
            Array.Resize(ref _twin, 3 * size);
            Array.Resize(ref _edgeFlags, 3 * size);
        }
    }

    private void EnsureStackCapacity(int count)
    {
        if (count > _stack.Length)
        {
            Array.Resize(ref _stack, Math.Max(count, 2 * _stack.Length));
        }
    }

    private void EnsureQueueCapacity(int count)
    {
        if (count > _queue.Length)
        {
            Array.Resize(ref _queue, Math.Max(count, 2 * _queue.Length));
        }
    }
}
