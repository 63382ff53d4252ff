using System.Numerics;
using System.Runtime.InteropServices;
using Clipper2Lib;
using Furrow.Game.Flow;
using Furrow.Platform.Geometry;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Ground;

/// <summary>
/// The level's diggable field: a slab of grass and soil whose shape is a set of integer polygons in the
/// field object's frame (local x from 0 to <see cref="Height"/>, local z from 0 to <see cref="Width"/>,
/// even-odd). Strokes of the finger, immediate circles and outlines are subtracted from it, and after
/// every cut the slab's mesh is rebuilt from what is left, or the cut undone when no triangulation takes it.
/// The parts: GrassField.Cut.cs cuts only the contours a clip can reach, GrassField.Mesh.cs triangulates
/// and extrudes the slab, GrassField.Rim.cs keeps the four outer side faces, GrassField.Checks.cs refuses
/// designer values that would break the integer coordinates.
/// </summary>
/// <remarks>
/// A stroke: <see cref="setInit"/> at finger-down, one <see cref="DeformUpdate(Vector3)"/> per frame
/// (points closer than 0.2 to the last accepted one are ignored), and every frame the field walks from
/// its walk point towards the head of the queue in steps of 0.3, cutting a circle at each step, at most
/// 1000 per frame, and consumes that one point.
/// </remarks>
public partial class GrassField : Component
{
    /// <summary>Field units per world unit.</summary>
    public const float k_precision = 100000f;

    /// <summary>A walk ends once it is this close to its target; closer finger points are not queued.</summary>
    public const float StepThreshold = 0.2f;

    /// <summary>Distance between the circles of a stroke.</summary>
    public const float StepLength = 0.3f;

    /// <summary>Most circles cut by one frame's walk.</summary>
    public const int MaxStepsPerFrame = 1000;

    /// <summary>Vertices of the circles between the first and the last of a batch.</summary>
    public const int InnerCircleVertices = 10;

    // Coordinates are kept within this many field units, so that no conversion overflows and the
    // clipper's products stay exact; it is far beyond any field (10 million world units).
    private const double MaxFieldUnits = 1e12;

    /// <summary>Extent of the whole field along local z, in world units.</summary>
    public float Width = 20f;

    /// <summary>Extent of the whole field along local x, in world units.</summary>
    public float Height = 10f;

    /// <summary>Radius of the circles cut along a stroke.</summary>
    public float m_circleRadius = 1f;

    /// <summary>The object whose placement gives the lower edge of the walls.</summary>
    public SceneObject? to;

    /// <summary>Vertices of the first and last circle of a batch and of an immediate cut.</summary>
    public int m_circleVerticesCount = 30;

    /// <summary>The polygon set (even-odd); a new list after every cut.</summary>
    [NotDesigner]
    public Paths64 m_polys = new();

    /// <summary>The result of the last cut: outer contours with their holes (and islands in the holes).</summary>
    [NotDesigner]
    public PolyTree64 m_polyTree = new();

    /// <summary>The stroke queue (world points), head first.</summary>
    public readonly List<Vector3> deformerPoints = new();

    /// <summary>Where the next batch of a stroke starts (world).</summary>
    [NotDesigner]
    public Vector3 deformePoint;

    /// <summary>The last point accepted into the stroke queue, or the stroke's start (world).</summary>
    [NotDesigner]
    public Vector3 lastDeformePoint;

    /// <summary>The centre batch of the current stroke step (field-local).</summary>
    public readonly List<Vector3> deformerPointsTemp = new();

    /// <summary>The cut path being built.</summary>
    public readonly Path64 poly = new();

    /// <summary>The engine of every cut, made once; its output runs the other way round (outer contours clockwise).</summary>
    private readonly Clipper64 clipper = new() { ReverseSolution = true };

    /// <summary>The circles of the batch being cut, their union, and the engine that merges them.</summary>
    private readonly Paths64 _batch = new();
    private readonly List<Path64> _circlePaths = new();
    private readonly Paths64 _merged = new();
    private readonly Clipper64 _merger = new();

    private int i;
    private float x;
    private float y;
    private float delta;
    private IFieldDeformListener? _listener;

    /// <summary>The field point of local (x, z) = (<paramref name="x"/>, <paramref name="y"/>).</summary>
    /// <remarks>
    /// The product is formed in single precision, widened to double and truncated toward zero, so
    /// 1.234567 becomes 123456 and −0.000004 becomes 0. Values past ±10 million world units are held
    /// there and NaN counts as 0, so that no input can overflow the integer coordinates.
    /// </remarks>
    public static FieldPoint Convert(float x, float y) => new(ToFieldUnits(x), ToFieldUnits(y));

    /// <summary>The local point (X / 100000, 0, Y / 100000) of a field point.</summary>
    public static Vector3 Convert(FieldPoint p) => new((float)p.X / k_precision, 0f, (float)p.Y / k_precision);

    /// <summary>Starts a stroke at the world point: the walk begins there and the queue is emptied.</summary>
    public void setInit(Vector3 _deformePoint)
    {
        deformePoint = _deformePoint;
        lastDeformePoint = _deformePoint;
        deformerPoints.Clear();
    }

    /// <summary>Drops queued stroke points; the walk point stays.</summary>
    public void setClear() => deformerPoints.Clear();

    /// <summary>Offers this frame's finger point (world) to the stroke queue.</summary>
    public void DeformUpdate(Vector3 point)
    {
        // A point that is not a number would poison the walk for the rest of the stroke.
        if (!IsFinite(point) || Vector3.Distance(lastDeformePoint, point) < StepThreshold)
        {
            return;
        }

        // The haptic queue is drained by the game manager; without one (a bare field) nothing would play it.
        if (GameManager.Instance.Exists())
        {
            GameManager.VIB_Rigid();
        }

        World.Log.Info("rigid");
        lastDeformePoint = point;
        deformerPoints.Add(point);
    }

    /// <summary>Cuts one circle of <paramref name="radius"/> around the world point at once (dig cells marked, no dig sound).</summary>
    public void DeformUpdate(Vector3 point, float radius)
    {
        if (!IsFinite(point) || !float.IsFinite(radius))
        {
            return;
        }

        var grid = DiggingSystem.Instance;
        if (grid.Exists())
        {
            grid.DiggingPosition(point, radius, true);
        }

        ReadOnlySpan<Vector3> centre = [Transform.InverseTransformPoint(point)];
        RemoveCircle(centre, radius, m_circleVerticesCount);
    }

    /// <summary>Cuts the closed outline through the world points (last joined to first, even-odd) at once.</summary>
    public void RemovePoint(Vector3[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        RemoveOutline(points);
    }

    /// <inheritdoc cref="RemovePoint(Vector3[])"/>
    public void RemovePoint(List<Vector3> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        RemoveOutline(CollectionsMarshal.AsSpan(points));
    }

    /// <summary>The same with the world positions of the objects, in order; missing objects are left out.</summary>
    public void RemovePoint(SceneObject[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        poly.Clear();
        foreach (var point in points)
        {
            if (point.Exists())
            {
                AddOutlinePoint(point.Transform.Position);
            }
        }

        CutOutline();
    }

    private void RemoveOutline(ReadOnlySpan<Vector3> points)
    {
        poly.Clear();
        foreach (var point in points)
        {
            AddOutlinePoint(point);
        }

        CutOutline();
    }

    protected override void Update()
    {
        SyncRimLook();
        StrokeStep();
    }

    /// <summary>One frame of the stroke: walk towards the head of the queue, cutting circles, and consume it.</summary>
    private void StrokeStep()
    {
        if (deformerPoints.Count == 0)
        {
            FinishedDeformed();
            return;
        }

        i = 0;
        var target = deformerPoints[0];
        var grid = DiggingSystem.Instance;
        while (Vector3.Distance(deformePoint, target) > StepThreshold)
        {
            i++;
            if (i > MaxStepsPerFrame)
            {
                break;
            }

            if (grid.Exists())
            {
                grid.DiggingPosition(deformePoint, m_circleRadius, false);
            }

            deformerPointsTemp.Add(Transform.InverseTransformPoint(deformePoint));
            deformePoint = MoveTowards(deformePoint, target, StepLength);
        }

        deformerPoints.RemoveAt(0);
        RemoveCircle(CollectionsMarshal.AsSpan(deformerPointsTemp), m_circleRadius, m_circleVerticesCount);
        deformerPointsTemp.Clear();
    }

    /// <summary>Cuts a circle around each field-local centre (merged into one difference), then rebuilds.</summary>
    private void RemoveCircle(ReadOnlySpan<Vector3> center, float radius, int count)
    {
        CutCircles(center, radius, count);
        RebuildAfterCut();
    }

    /// <summary>
    /// The cutting half of <see cref="RemoveCircle"/>: the first and last circle get
    /// <paramref name="count"/> vertices, those between them 10.
    /// </summary>
    /// <remarks>
    /// The circles of a batch are merged first and taken out of the field in one difference: on heavily
    /// dug ground each difference walks every point of the field, and a fast stroke cuts dozens of
    /// circles in one frame. The ground removed is the same as cutting them one after another.
    /// </remarks>
    internal void CutCircles(ReadOnlySpan<Vector3> center, float radius, int count)
    {
        poly.Clear();
        _batch.Clear();
        for (var k = 0; k < center.Length; k++)
        {
            var c = center[k];
            int vertices;
            if (k == 0 || k == center.Length - 1)
            {
                vertices = count;
                delta = 6.2831855f / count;
            }
            else
            {
                vertices = InnerCircleVertices;
                delta = 0.62831855f;
            }

            for (var j = 0; j < vertices; j++)
            {
                x = c.X + (MathF.Cos(j * delta) * radius);
                y = c.Z + (MathF.Sin(j * delta) * radius);
                poly.Add(Convert(x, y));
            }

            // A circle's vertices go round its centre, so it covers no ground exactly when its area is zero.
            if (PolygonArea.DoubledSigned(poly) != 0)
            {
                KeepCircle();
            }

            poly.Clear();
        }

        if (_batch.Count == 1)
        {
            Cut(_batch);
        }
        else if (_batch.Count > 1)
        {
            // Every circle runs the same way round, so non-zero filling gives their union; overlapping
            // circles would cancel out under even-odd.
            _merger.Clear();
            _merger.AddSubject(_batch);
            _merged.Clear();
            _merger.Execute(ClipType.Union, FillRule.NonZero, _merged);
            Cut(_merged);
        }
    }

    /// <summary>Adds a copy of <see cref="poly"/> to the batch, reusing the paths of earlier batches.</summary>
    private void KeepCircle()
    {
        if (_batch.Count == _circlePaths.Count)
        {
            _circlePaths.Add(new Path64(poly.Count));
        }

        var circle = _circlePaths[_batch.Count];
        circle.Clear();
        circle.AddRange(poly);
        _batch.Add(circle);
    }

    private void AddOutlinePoint(Vector3 world)
    {
        if (!IsFinite(world))
        {
            return;
        }

        var local = Transform.InverseTransformPoint(world);
        poly.Add(Convert(local.X, local.Z));
    }

    private void CutOutline()
    {
        // An outline that encloses nothing (fewer than three points, or all on a line) removes nothing;
        // handed to the clipper it would still split the field's edges where it crosses them, and the
        // rounded crossing points can move the border outwards by a fraction of a field unit.
        var outline = new Paths64 { poly };
        if (Clipper.Union(outline, FillRule.EvenOdd).Count > 0)
        {
            Cut(outline);
        }

        poly.Clear();
        RebuildAfterCut();
    }

    /// <summary>m_polys minus <paramref name="clip"/>, even-odd, into a new m_polyTree; m_polys becomes every contour of the tree.</summary>
    /// <remarks>The tree is new so that the one the slab was last built from stays as it was (see <see cref="RebuildAfterCut"/>).</remarks>
    private void Cut(Paths64 clip)
    {
        if (CutNear(clip))
        {
            return;
        }

        clipper.Clear();
        clipper.AddSubject(m_polys);
        clipper.AddClip(clip);
        var tree = new PolyTree64();
        clipper.Execute(ClipType.Difference, FillRule.EvenOdd, tree);
        SetShape(tree);
    }

    /// <summary>Makes <paramref name="tree"/> the field's shape: m_polyTree, and m_polys as every contour of it.</summary>
    private void SetShape(PolyTree64 tree)
    {
        m_polyTree = tree;
        var polys = new Paths64();
        CollectContours(tree, polys);
        m_polys = polys;
        _treePolys = polys;
    }

    private static void CollectContours(PolyPath64 node, Paths64 into)
    {
        for (var k = 0; k < node.Count; k++)
        {
            var child = node[k];
            if (child.Polygon is { } contour)
            {
                into.Add(contour);
            }

            CollectContours(child, into);
        }
    }

    private void FinishedDeformed()
    {
        if (_listener is not Component { IsDestroyed: false })
        {
            _listener = World.FindObjectOfType<IFieldDeformListener>();
        }

        _listener?.FinishedDeformed();
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        var length = d.Length();
        return length <= maxStep || length == 0f ? to : from + (d / length * maxStep);
    }

    private static long ToFieldUnits(float value)
    {
        var product = (double)(value * k_precision);
        if (double.IsNaN(product))
        {
            return 0;
        }

        return (long)Math.Clamp(product, -MaxFieldUnits, MaxFieldUnits);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
