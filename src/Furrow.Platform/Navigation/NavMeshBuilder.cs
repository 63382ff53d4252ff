using Clipper2Lib;

namespace Furrow.Platform.Navigation;

/// <summary>
/// Turns gathered sources into triangles: per floor height, the floors' union minus every blocker,
/// drawn in by the agent radius, then each outer contour with its holes triangulated exactly, with the
/// neighbours of every triangle (a piece whose contours did not change since the last build keeps its
/// triangles: <see cref="TriangulatedPieces"/>). One instance per surface keeps its buffers between builds.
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
    private readonly TriangulatedPieces _pieces = new();
    private readonly PolyTree64 _tree = new();
    private readonly Paths64 _subject = new();
    private readonly Paths64 _region = new();
    private readonly Paths64 _floors = new();
    private readonly GrownBlockers _grownBlockers = new();
    private readonly LoneHoles _loneHoles = new();
    private readonly Paths64 _rest = new();
    private readonly Paths64 _lone = new();
    private readonly List<float> _heights = new();

    /// <summary>Outer contours that could not be triangulated in the last build (left out of the mesh).</summary>
    public int FailedPolygons { get; private set; }

    /// <summary>When set, every build lists here the pieces it triangulates (see <see cref="NavMeshSurface.WalkablePieces"/>).</summary>
    public List<Paths64>? Walkable
    {
        get => _pieces.Walkable;
        set => _pieces.Walkable = value;
    }

    public void Build(NavMeshBuildSources sources, float erosion, SurfaceMesh output)
    {
        output.Clear();
        output.Erosion = erosion;
        FailedPolygons = 0;
        _pieces.BeginBuild();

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
                if (!_pieces.AddLone(hole, height, output))
                {
                    FailedPolygons++;
                }
            }
        }

        _pieces.EndBuild();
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
            if (!child.IsHole && child.Polygon is not null && !_pieces.AddOuter(child, height, output))
            {
                FailedPolygons++;
            }

            AddOuters(child, height, output);
        }
    }
}
