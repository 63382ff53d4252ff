using System.Numerics;
using System.Runtime.InteropServices;
using Clipper2Lib;
using Furrow.Platform.Geometry;
using Furrow.Platform.Rendering;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Ground;

// The slab: the polygon tree triangulated piece by piece (each outer contour with its holes), a flat mesh
// of those triangles, and its extrusion from the field's own placement down to the placement of `to`.
public partial class GrassField
{
    /// <summary>The field's mesh, made on creation and refilled by every build.</summary>
    [NotDesigner]
    public Mesh m_mesh = new(MeshExtrusion.ResultName);

    /// <summary>The border edges of the first build's flat mesh.</summary>
    public readonly List<MeshEdge> precomputedEdges = new();

    /// <summary>The triangles of the last triangulation, piece after piece in the tree's order.</summary>
    public readonly List<FieldTriangle> triangles = new();

    /// <summary>The mesh holder that shows <see cref="m_mesh"/>.</summary>
    [NotDesigner]
    public MeshFilter? meshFilter;

    /// <summary>Each node of the polygon tree with its triangulation polygon, in the order of the visit.</summary>
    private readonly List<KeyValuePair<PolyPath64, FieldPolygon>> dict = new();

    private readonly List<Vector3> vertices = new();
    private readonly List<int> triIndices = new();
    private readonly List<Vector2> _flatUv = new();
    private readonly List<MeshEdge> _edges = new();
    private readonly List<FieldPolygon> _polygonPool = new();
    private readonly ConstrainedTriangulator _triangulator = new();
    private readonly MeshExtrusion _extrusion = new();
    private bool _warnedNoBottom;

    /// <summary>Rebuilds that triangulated (those skipped as unchanged are not counted).</summary>
    internal int Rebuilds { get; private set; }

    /// <summary>Rebuilds whose first triangulation was refused (the clipper's result was not simple).</summary>
    internal int RefusedTriangulations { get; private set; }

    /// <summary>Cuts undone because their result could not be triangulated even after simplifying it.</summary>
    internal int UndoneCuts { get; private set; }

    /// <summary>Whether the slab shows the polygon set as it is now (false only on a field whose every build failed).</summary>
    internal bool ShowsPolygonSet => ReferenceEquals(m_polys, _builtPolys);

    // What the mesh was last built from: the tree's contours in visit order (a count and a hole flag per
    // node, then its points), both placements and the mesh's version right after. A rebuild from the same
    // input would make the same mesh, so it is skipped.
    private readonly List<long> _builtShape = new();
    private readonly List<long> _shapeScratch = new();
    private Matrix4x4 _builtTop;
    private Matrix4x4 _builtBottom;
    private int _builtVersion = -1;
    private Mesh? _builtMesh;
    private PolyTree64? _builtTree;
    private Paths64? _builtPolys;
    private bool _warnedUntriangulable;

    /// <summary>A triangulation polygon holding a copy of <paramref name="path"/>.</summary>
    public static FieldPolygon Convert(IReadOnlyList<FieldPoint> path) => new(path);

    /// <summary>Makes a fresh mesh, hands it to the mesh holder, and makes the field whole.</summary>
    public void InitMeshNow()
    {
        m_mesh = new Mesh(MeshExtrusion.ResultName);
        _rimBuilt = false;
        meshFilter = GetComponent<MeshFilter>();
        if (meshFilter is not null)
        {
            meshFilter.Mesh = m_mesh;
        }

        InitMesh();
    }

    protected override void Awake() => InitMeshNow();

    /// <summary>
    /// Rebuilds <see cref="m_mesh"/> as the flat mesh of <paramref name="triangles"/>: three vertices of its
    /// own per triangle, taken as points 0, 2, 1 (so the top faces up), all uvs (0, 0).
    /// </summary>
    protected virtual void GenerateMesh(List<FieldTriangle> triangles)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        m_mesh.Clear();
        vertices.Clear();
        triIndices.Clear();
        var toLocal = Transform.WorldToLocalMatrix;
        foreach (var t in triangles)
        {
            AddFlatVertex(t.P0, toLocal);
            AddFlatVertex(t.P2, toLocal);
            AddFlatVertex(t.P1, toLocal);
        }

        while (_flatUv.Count < vertices.Count)
        {
            _flatUv.Add(Vector2.Zero);
        }

        m_mesh.SetVertices(CollectionsMarshal.AsSpan(vertices));
        m_mesh.SetUv(CollectionsMarshal.AsSpan(_flatUv)[..vertices.Count]);
        m_mesh.SetTriangles(CollectionsMarshal.AsSpan(triIndices));
    }

    /// <summary>
    /// The rebuild after a cut: triangulate the polygon tree, build the flat mesh and extrude it. When the
    /// triangulation refuses the tree (the clipper rounds its crossing points to whole field units, so on
    /// heavily dug ground an outer contour can cross a hole by a unit), the polygon set is made simple
    /// and triangulated again. Should that fail too, the cut is undone, so that the ground the crowd
    /// walks on is always the ground the slab shows, and false is returned.
    /// </summary>
    internal bool RebuildAfterCut()
    {
        _shapeScratch.Clear();
        AppendShape(m_polyTree, _shapeScratch);
        var top = Transform.LocalToWorldMatrix;
        var bottom = BottomMatrix();
        if (_builtMesh == m_mesh && _builtVersion == m_mesh.Version && (meshFilter is null || meshFilter.Mesh == m_mesh)
            && top == _builtTop && bottom == _builtBottom
            && CollectionsMarshal.AsSpan(_shapeScratch).SequenceEqual(CollectionsMarshal.AsSpan(_builtShape)))
        {
            // A stroke step that cut nothing (ground already dug, or a point too close to walk to).
            _builtTree = m_polyTree;
            _builtPolys = m_polys;
            return true;
        }

        _builtVersion = -1;
        Rebuilds++;
        triangles.Clear();
        if (GenerateTriangles() is null)
        {
            RefusedTriangulations++;
            var cutTree = m_polyTree;
            var cutPolys = m_polys;
            if (!TriangulateSimplified())
            {
                // The simplified set served only to try; a field never built keeps the cut as it was made.
                m_polyTree = cutTree;
                m_polys = cutPolys;
                UndoCut();
                return false;
            }

            _shapeScratch.Clear();
            AppendShape(m_polyTree, _shapeScratch);
        }

        GenerateMesh(triangles);
        var source = meshFilter?.Mesh ?? m_mesh;
        _extrusion.BuildBorderEdges(source, _edges);
        Extrude(source, _edges, top, bottom);
        Remember(top, bottom);
        return true;
    }

    /// <summary>
    /// Makes the polygon set simple and triangulates it again: first the set united with itself, which
    /// splits edges where they cross, then the set shrunk by two field units (20 micrometres, far below
    /// anything drawn), which pulls touching contours apart. True once a triangulation succeeds.
    /// </summary>
    private bool TriangulateSimplified()
    {
        var united = new PolyTree64();
        var engine = new Clipper64 { ReverseSolution = true };
        engine.AddSubject(m_polys);
        engine.Execute(ClipType.Union, FillRule.EvenOdd, united);
        SetShape(united);
        triangles.Clear();
        if (GenerateTriangles() is not null)
        {
            return true;
        }

        var shrunk = Clipper.InflatePaths(m_polys, -2.0, JoinType.Miter, EndType.Polygon, 2.0);
        var separated = new PolyTree64();
        engine.Clear();
        engine.AddSubject(shrunk);
        engine.Execute(ClipType.Union, FillRule.NonZero, separated);
        SetShape(separated);
        triangles.Clear();
        return GenerateTriangles() is not null;
    }

    /// <summary>Puts back the polygon set the slab was last built from; a field never built keeps its cuts.</summary>
    private void UndoCut()
    {
        triangles.Clear();
        if (_builtTree is not null && _builtPolys is not null)
        {
            UndoneCuts++;
            m_polyTree = _builtTree;
            m_polys = _builtPolys;
        }

        if (!_warnedUntriangulable)
        {
            _warnedUntriangulable = true;
            World.Log.Warning(_builtTree is null
                ? $"{this}: the field could not be triangulated; it has no slab yet and keeps every cut until a rebuild succeeds."
                : $"{this}: a cut left the field in a shape that could not be triangulated even after simplifying it; the cut was undone so that the slab and the ground stay the same.");
        }
    }

    /// <summary>What the slab now shows: a rebuild from the same input is skipped, and a failed one goes back to it.</summary>
    private void Remember(Matrix4x4 top, Matrix4x4 bottom)
    {
        _builtShape.Clear();
        _builtShape.AddRange(_shapeScratch);
        _builtTop = top;
        _builtBottom = bottom;
        _builtVersion = m_mesh.Version;
        _builtMesh = m_mesh;
        _builtTree = m_polyTree;
        _builtPolys = m_polys;
    }

    private static void AppendShape(PolyPath64 node, List<long> into)
    {
        for (var k = 0; k < node.Count; k++)
        {
            var child = node[k];
            if (child.Polygon is not { } contour)
            {
                continue;
            }

            into.Add(child.IsHole ? -1 - contour.Count : contour.Count);
            foreach (var p in contour)
            {
                into.Add(p.X);
                into.Add(p.Y);
            }

            into.Add(child.Count);
            AppendShape(child, into);
        }
    }

    /// <summary>Makes the field whole: the one rectangle of Height × Width, built into the slab.</summary>
    private void InitMesh()
    {
        var rectangle = new Path64
        {
            Convert(0f, 0f),
            Convert(Height, 0f),
            Convert(Height, Width),
            Convert(0f, Width),
        };
        m_polys = new Paths64 { rectangle };

        // Clipper2 has no strictly-simple switch: its output is simple already, so a plain engine serves.
        var engine = new Clipper64();
        engine.AddSubject(m_polys);
        m_polyTree = new PolyTree64();
        engine.Execute(ClipType.Difference, FillRule.EvenOdd, m_polyTree);

        triangles.Clear();
        precomputedEdges.Clear();
        _builtTree = null;
        _builtPolys = null;
        _builtVersion = -1;
        if (GenerateTriangles() is null)
        {
            World.Log.Warning($"{this}: the field of {Height} x {Width} could not be triangulated; it has no slab until a rebuild succeeds.");
            return;
        }

        GenerateMesh(triangles);
        _extrusion.BuildBorderEdges(m_mesh, precomputedEdges);
        Extrude(meshFilter?.Mesh ?? m_mesh, precomputedEdges, Transform.LocalToWorldMatrix, BottomMatrix());
        _builtTree = m_polyTree;
        _builtPolys = m_polys;
    }

    /// <summary>
    /// Triangulates every outer contour of the polygon tree with its holes (islands in holes are outer
    /// contours of their own) and appends the triangles to <see cref="triangles"/>; null when a
    /// triangulation failed (the caller says so).
    /// </summary>
    internal List<FieldTriangle>? GenerateTriangles()
    {
        dict.Clear();
        var used = 0;
        Visit(m_polyTree, null, ref used);
        foreach (var (node, polygon) in dict)
        {
            if (node.IsHole)
            {
                continue;
            }

            if (!polygon.Triangulate(_triangulator))
            {
                triangles.Clear();
                return null;
            }

            triangles.AddRange(polygon.Triangles);
        }

        return triangles;
    }

    /// <summary>Depth first, each node before its children; a hole joins its parent's polygon.</summary>
    private void Visit(PolyPath64 node, FieldPolygon? parentPolygon, ref int used)
    {
        for (var k = 0; k < node.Count; k++)
        {
            var child = node[k];
            if (child.Polygon is not { } contour)
            {
                continue;
            }

            if (used == _polygonPool.Count)
            {
                _polygonPool.Add(new FieldPolygon());
            }

            var polygon = _polygonPool[used++];
            polygon.SetContour(contour);
            dict.Add(new KeyValuePair<PolyPath64, FieldPolygon>(child, polygon));
            if (child.IsHole && parentPolygon is not null)
            {
                parentPolygon.AddHole(polygon);
            }

            Visit(child, polygon, ref used);
        }
    }

    private void Extrude(Mesh source, List<MeshEdge> edges, Matrix4x4 top, Matrix4x4 bottom)
    {
        Span<Matrix4x4> rings = stackalloc Matrix4x4[2];
        rings[0] = top;
        rings[1] = bottom;
        _extrusion.Extrude(source, m_mesh, rings, edges, invert: false);
        if (meshFilter is not null)
        {
            meshFilter.Mesh = m_mesh;
        }

        BuildRim(top, bottom);
    }

    /// <summary>The placement of the walls' lower edge: `to`'s, read now; without one, a unit below the field.</summary>
    private Matrix4x4 BottomMatrix()
    {
        if (to.Exists())
        {
            return to.Transform.LocalToWorldMatrix;
        }

        if (!_warnedNoBottom)
        {
            _warnedNoBottom = true;
            World.Log.Warning($"{this}: no 'to' object; the walls reach one unit below the field.");
        }

        return Matrix4x4.CreateTranslation(0f, -1f, 0f) * Transform.LocalToWorldMatrix;
    }

    private void AddFlatVertex(FieldPoint p, Matrix4x4 toLocal)
    {
        triIndices.Add(vertices.Count);
        vertices.Add(Vector3.Transform(Convert(p), toLocal));
    }
}
