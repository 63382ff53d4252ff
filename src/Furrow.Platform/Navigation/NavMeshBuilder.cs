using System.Numerics;
using Clipper2Lib;
using Furrow.Platform.Geometry;

namespace Furrow.Platform.Navigation;

/// <summary>
/// Turns gathered sources into triangles: per floor height, the floors' union minus every blocker,
/// drawn in by the agent radius, then each outer contour with its holes triangulated exactly, with the
/// neighbours of every triangle. One instance per surface keeps its buffers between builds.
/// <para>Drawing in: the floors are drawn in and every blocker contour grown by the radius
/// (<see cref="GrownBlockers"/>, mitred joins), and the grown blockers are taken from the drawn-in floors:
/// the same area as drawing in the floors less the blockers, but a contour the field did not touch since
/// the last build is not grown again. Each outline is first simplified to within a tenth of the radius (at
/// most 0.05): offsetting costs Clipper dearly where edges are much shorter than the offset (dug circles
/// have edges of 0.1), and the border moves by no more than that tolerance.</para>
/// </summary>
internal sealed class NavMeshBuilder
{
    private readonly Clipper64 _clipper = new();
    private readonly ClipperOffset _offset = new(miterLimit: 2.0);
    private readonly ConstrainedTriangulator _triangulator = new();
    private readonly PolyTree64 _tree = new();
    private readonly Paths64 _subject = new();
    private readonly Paths64 _region = new();
    private readonly Paths64 _floors = new();
    private readonly GrownBlockers _grownBlockers = new();
    private readonly LoneHoles _loneHoles = new();
    private readonly Paths64 _rest = new();
    private readonly Paths64 _lone = new();
    private readonly List<float> _heights = new();
    private int[] _vertexOf = new int[64];
    private int[] _edgeNext = new int[96];

    /// <summary>Outer contours that could not be triangulated in the last build (left out of the mesh).</summary>
    public int FailedPolygons { get; private set; }

    /// <summary>When set, every build lists here the pieces it triangulates (see <see cref="NavMeshSurface.WalkablePieces"/>).</summary>
    public List<Paths64>? Walkable { get; set; }

    public void Build(NavMeshBuildSources sources, float erosion, SurfaceMesh output)
    {
        output.Clear();
        output.Erosion = erosion;
        FailedPolygons = 0;
        Walkable?.Clear();

        _heights.Clear();
        foreach (var h in sources.FloorHeights)
        {
            if (!_heights.Contains(h))
            {
                _heights.Add(h);
            }
        }

        _heights.Sort();
        var delta = erosion * NavMeshBuildSources.UnitsPerWorldUnit;
        var tolerance = Math.Clamp(0.1 * erosion, 0.005, 0.05) * NavMeshBuildSources.UnitsPerWorldUnit;
        var grown = erosion > 0f && _heights.Count > 0 ? _grownBlockers.Grow(sources.Blockers, delta, tolerance) : null;
        foreach (var height in _heights)
        {
            _subject.Clear();
            for (var i = 0; i < sources.Floors.Count; i++)
            {
                if (sources.FloorHeights[i] == height)
                {
                    _subject.Add(sources.Floors[i]);
                }
            }

            // Drawn in: the floors drawn in less the blockers grown, which is the same area as the floors
            // less the blockers, drawn in, but lets the blockers' grown contours be kept between builds.
            var floors = grown is null ? _subject : ErodedFloors(delta, tolerance);
            var clip = sources.Blockers;
            _lone.Clear();
            if (grown is not null)
            {
                _loneHoles.Split(floors, grown, _rest, _lone);
                clip = _rest;
            }

            _tree.Clear();
            _clipper.Clear();
            _clipper.AddSubject(floors);
            _clipper.AddClip(clip);
            _clipper.Execute(ClipType.Difference, FillRule.Positive, _tree);

            AddOuters(_tree, height, output);
            foreach (var hole in _lone)
            {
                AddLone(hole, height, output);
            }
        }
    }

    /// <summary>The union of <see cref="_subject"/> drawn in by <paramref name="delta"/>.</summary>
    private Paths64 ErodedFloors(double delta, double tolerance)
    {
        _clipper.Clear();
        _clipper.AddSubject(_subject);
        _region.Clear();
        _clipper.Execute(ClipType.Union, FillRule.Positive, _region);
        _clipper.Clear();
        var simple = Clipper.SimplifyPaths(_region, tolerance, true);
        _offset.Clear();
        _offset.AddPaths(simple, JoinType.Miter, EndType.Polygon);
        _floors.Clear();
        _offset.Execute(-delta, _floors);
        return _floors;
    }

    private void AddOuters(PolyPath64 node, float height, SurfaceMesh output)
    {
        for (var i = 0; i < node.Count; i++)
        {
            var child = node[i];
            if (!child.IsHole && child.Polygon is not null)
            {
                Walkable?.Add(Piece(child));
                if (_triangulator.Triangulate(child) == TriangulationStatus.Success)
                {
                    Append(height, output);
                }
                else
                {
                    FailedPolygons++;
                }
            }

            AddOuters(child, height, output);
        }
    }

    /// <summary>A grown hole that is a walkable piece on its own (see <see cref="LoneHoles"/>).</summary>
    private void AddLone(Path64 hole, float height, SurfaceMesh output)
    {
        if (Walkable is not null)
        {
            var outer = new Path64(hole);
            outer.Reverse();
            Walkable.Add(new Paths64 { outer });
        }

        _triangulator.Clear();
        _triangulator.AddContour(hole);
        if (_triangulator.Triangulate() == TriangulationStatus.Success)
        {
            Append(height, output);
        }
        else
        {
            FailedPolygons++;
        }
    }

    private static Paths64 Piece(PolyPath64 outer)
    {
        var piece = new Paths64 { outer.Polygon! };
        for (var i = 0; i < outer.Count; i++)
        {
            if (outer[i].Polygon is { } hole)
            {
                piece.Add(hole);
            }
        }

        return piece;
    }

    /// <summary>Copies the triangulator's triangles into the output, with their neighbours.</summary>
    private void Append(float height, SurfaceMesh output)
    {
        var points = _triangulator.Points;
        var indices = _triangulator.Indices;
        if (_vertexOf.Length < points.Length)
        {
            _vertexOf = new int[Math.Max(points.Length, 2 * _vertexOf.Length)];
        }

        if (_edgeNext.Length < indices.Length)
        {
            _edgeNext = new int[Math.Max(indices.Length, 2 * _edgeNext.Length)];
        }

        var vertexOf = _vertexOf.AsSpan(0, points.Length);
        vertexOf.Fill(-1);
        const double toWorld = 1.0 / NavMeshBuildSources.UnitsPerWorldUnit;
        var first = output.TriangleCount;
        for (var t = 0; t < indices.Length / 3; t++)
        {
            for (var k = 0; k < 3; k++)
            {
                var local = indices[(3 * t) + k];
                if (vertexOf[local] < 0)
                {
                    var p = points[local];
                    vertexOf[local] = output.AddVertex(new Vector2((float)(p.X * toWorld), (float)(p.Y * toWorld)));
                }
            }

            output.AddTriangle(vertexOf[indices[3 * t]], vertexOf[indices[(3 * t) + 1]], vertexOf[indices[(3 * t) + 2]], height);
        }

        // Neighbours meet on the same edge run the other way; coincident points share one index. The
        // edges leaving each point are listed (vertexOf now serves as each list's head), and every edge
        // looks for its twin among those leaving its end point: a handful each.
        var next = _edgeNext.AsSpan(0, indices.Length);
        vertexOf.Fill(-1);
        for (var e = 0; e < indices.Length; e++)
        {
            next[e] = vertexOf[indices[e]];
            vertexOf[indices[e]] = e;
        }

        var neighbors = output.Neighbors.AsSpan(3 * first, indices.Length);
        for (var e = 0; e < indices.Length; e++)
        {
            if (neighbors[e] >= 0)
            {
                continue;
            }

            var from = indices[e];
            var to = indices[End(e)];
            for (var g = vertexOf[to]; g >= 0; g = next[g])
            {
                if (indices[End(g)] == from && neighbors[g] < 0 && g != e)
                {
                    neighbors[e] = first + (g / 3);
                    neighbors[g] = first + (e / 3);
                    break;
                }
            }
        }
    }

    /// <summary>The corner an edge runs to: edge k of a triangle runs from corner k to corner k + 1.</summary>
    private static int End(int edge) => edge % 3 == 2 ? edge - 2 : edge + 1;
}
