using System.Numerics;
using Furrow.Platform.Geometry;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Ground;

/// <summary>
/// Cuts the region inside a closed spline out of the field on the level's first frame: the spline is
/// sampled at <see cref="resulution"/> evenly spaced parameters (1 itself left out: the first point
/// closes the outline) and the outline is removed with the even-odd rule.
/// </summary>
public sealed class CutGrassPoints : Component
{
    /// <summary>The field to cut; when empty, the first field in the open scenes is found and kept.</summary>
    public GrassField? grassField;

    /// <summary>Points taken along the spline.</summary>
    public int resulution = 40;

    /// <summary>The closed spline that outlines the region.</summary>
    public ClosedSpline? curvy;

    /// <summary>The outline of the last cut (world), reused.</summary>
    public readonly List<Vector3> points = new();

    /// <summary>Samples the spline and cuts the outline out of the field.</summary>
    public void DoCut()
    {
        points.Clear();
        if (!curvy.Exists() || curvy.Count == 0)
        {
            World.Log.Warning($"{this}: no spline with points to outline the cut; nothing is cut.");
            return;
        }

        var toWorld = curvy.Transform.LocalToWorldMatrix;
        for (var i = 0; i < resulution; i++)
        {
            var t = i / (float)resulution;
            points.Add(Vector3.Transform(curvy.GetPoint(t), toWorld));
        }

        if (!grassField.Exists())
        {
            grassField = World.FindObjectOfType<GrassField>();
        }

        if (!grassField.Exists())
        {
            World.Log.Warning($"{this}: no grass field in the open scenes; nothing is cut.");
            return;
        }

        grassField.RemovePoint(points);
    }

    protected override void Start() => DoCut();
}
