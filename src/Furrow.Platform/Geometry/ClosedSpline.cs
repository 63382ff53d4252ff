using System.Numerics;
using Furrow.Platform.Scenes;

namespace Furrow.Platform.Geometry;

/// <summary>
/// A closed curve through its control points (a uniform Catmull-Rom loop), in its object's own frame.
/// <see cref="GetPoint"/> takes a normalised parameter: each control point owns an equal share of
/// [0, 1), t = k / n is control point k exactly, and t = 1 closes the loop back at the first point.
/// </summary>
public sealed class ClosedSpline : Component
{
    /// <summary>The control points, in the object's local frame, in order around the loop.</summary>
    public List<Vector3> ControlPoints = new();

    public int Count => ControlPoints.Count;

    /// <summary>The point at <paramref name="t"/> (wrapped into [0, 1)), in the spline object's local frame.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="t"/> is not a finite number.</exception>
    /// <exception cref="InvalidOperationException">The spline has no control points.</exception>
    public Vector3 GetPoint(float t)
    {
        if (!float.IsFinite(t))
        {
            throw new ArgumentOutOfRangeException(nameof(t), t, "The spline parameter must be a finite number.");
        }

        var n = ControlPoints.Count;
        if (n == 0)
        {
            throw new InvalidOperationException($"{this} has no control points to sample.");
        }

        var s = (t - MathF.Floor(t)) * n;
        var k = Math.Min((int)MathF.Floor(s), n - 1);
        var u = s - k;
        var p0 = ControlPoints[(k - 1 + n) % n];
        var p1 = ControlPoints[k];
        var p2 = ControlPoints[(k + 1) % n];
        var p3 = ControlPoints[(k + 2) % n];
        var u2 = u * u;
        var u3 = u2 * u;
        return 0.5f * ((2f * p1)
            + ((p2 - p0) * u)
            + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * u2)
            + (((3f * p1) - p0 - (3f * p2) + p3) * u3));
    }

    /// <summary>The point at <paramref name="t"/> in world space (through the object's local-to-world matrix).</summary>
    public Vector3 GetWorldPoint(float t) => Transform.TransformPoint(GetPoint(t));
}
