using System.Numerics;

namespace Furrow.Game.Tools;

/// <summary>
/// The stroke of the autoplay tool in world space, one point per frame: the press on the crowd's start point,
/// then the drag through the markers at an even speed. Every marker is a point of the plan, so the dig point
/// passes exactly over it, and no two points lie further apart than one frame of travel, so the trench is
/// continuous. The tool itself takes one <see cref="Next"/> step per frame with that frame's real length, so
/// a window's uneven frames drag at the same speed; at a constant frame that is exactly <see cref="Build"/>.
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
        var at = start;
        foreach (var marker in markers)
        {
            CheckFinite(marker, nameof(markers));
            while (at != marker)
            {
                at = Next(at, marker, step);
                plan.Add(at);
            }
        }
        return plan;
    }

    /// <summary>
    /// One frame of the drag from <paramref name="at"/> toward <paramref name="marker"/>, at most
    /// <paramref name="step"/> long: the rest of the leg is split into the fewest even steps that fit, so the
    /// finger lands exactly on the marker and a leg dragged at a constant frame is dragged at an even speed.
    /// A step of 0 (a frame of no time) stays put.
    /// </summary>
    public static Vector3 Next(Vector3 at, Vector3 marker, float step)
    {
        var rest = Vector3.Distance(at, marker);
        if (!(step > 0f))
        {
            return rest <= 0f ? marker : at;
        }
        // Rounding along a leg leaves the rest a hair over a whole number of steps; that hair is no extra frame.
        var steps = MathF.Ceiling(rest / step - Slack);
        return steps <= 1f ? marker : Vector3.Lerp(at, marker, 1f / steps);
    }

    /// <summary>The share of a step by which a step may come out longer, so that float rounding adds no frame.</summary>
    public const float Slack = 1e-3f;

    private static void CheckFinite(Vector3 p, string name)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
        {
            throw new ArgumentException($"A route point must be finite, got {p}.", name);
        }
    }
}
