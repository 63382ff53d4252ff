using System.Numerics;

namespace Furrow.Game.Tools;

/// <summary>
/// The stroke of the autoplay tool in world space, one point per frame: the press on the crowd's start point,
/// then the drag through the markers at an even speed. Every marker is a point of the plan, so the dig point
/// passes exactly over it, and no two points lie further apart than one frame of travel, so the trench is
/// continuous.
/// </summary>
public static class AutoplayPlan
{
    /// <param name="start">Where the finger presses: the crowd's start point.</param>
    /// <param name="markers">The designed route, in order.</param>
    /// <param name="speed">World units per second, as a player drags (6 to 10 looks human).</param>
    /// <param name="frameSeconds">The frame the plan is spaced for.</param>
    /// <returns>Point 0 is the press; the last point is the last marker, where the finger lifts.</returns>
    public static IReadOnlyList<Vector3> Build(Vector3 start, IReadOnlyList<Vector3> markers, float speed, float frameSeconds)
    {
        ArgumentNullException.ThrowIfNull(markers);
        if (!float.IsFinite(speed) || speed <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(speed), speed, "The drag speed must be a positive number of world units per second.");
        }
        if (!float.IsFinite(frameSeconds) || frameSeconds <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(frameSeconds), frameSeconds, "A frame lasts a positive number of seconds.");
        }
        CheckFinite(start, nameof(start));
        var step = speed * frameSeconds;
        var plan = new List<Vector3> { start };
        var from = start;
        foreach (var marker in markers)
        {
            CheckFinite(marker, nameof(markers));
            var length = Vector3.Distance(from, marker);
            if (length <= 0f)
            {
                continue;
            }
            // Even steps that end on the marker, none longer than one frame of travel.
            var count = (int)MathF.Ceiling(length / step);
            for (var k = 1; k < count; k++)
            {
                plan.Add(Vector3.Lerp(from, marker, (float)k / count));
            }
            plan.Add(marker);
            from = marker;
        }
        return plan;
    }

    private static void CheckFinite(Vector3 p, string name)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
        {
            throw new ArgumentException($"A route point must be finite, got {p}.", name);
        }
    }
}
