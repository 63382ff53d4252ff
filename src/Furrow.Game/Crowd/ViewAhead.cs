using System.Numerics;
using Furrow.Game.Fighters;
using Furrow.Platform.Physics;
using Furrow.Platform.Rendering;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Crowd;

/// <summary>
/// What a long level's camera looks ahead to, and where it must stand to show it: the next marker past the
/// end of the route being dug and the nearest enemy group ahead of the crowd, each brought below the top
/// bars while the crowd stays above the bottom edge. The camera only slides along world z, so every
/// answer is a holder z.
/// </summary>
public static class ViewAhead
{
    /// <summary>How far ahead of the crowd (world z) a thing must stand to count as still to do.</summary>
    public const float AheadOf = 0.5f;

    /// <summary>
    /// The camera z at which <paramref name="point"/> shows on screen row <paramref name="row"/> (pixels from the
    /// top of a <paramref name="width"/> by <paramref name="height"/> screen); a larger z shows the point lower.
    /// Null when the row's ray does not come down to the point's height.
    /// </summary>
    public static float? CameraZShowing(Camera camera, Vector3 point, float row, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var ray = camera.ScreenPointToRay(new Vector2(width / 2f, row), width, height);
        if (ray.Direction.Y >= -1e-4f)
        {
            return null;
        }
        var t = (point.Y - ray.Origin.Y) / ray.Direction.Y;
        if (t <= 0f)
        {
            return null;
        }
        var hit = ray.Origin + (ray.Direction * t);
        // A slide along z moves where the row meets the ground by the same amount.
        return camera.Transform.Position.Z + (point.Z - hit.Z);
    }

    /// <summary>
    /// The next marker of the route being dug: among <paramref name="markers"/> not already on
    /// <paramref name="route"/> and ahead of both the crowd and the route's end, the one nearest that end.
    /// </summary>
    public static Vector3? NextMarker(IReadOnlyList<Collider> markers, IReadOnlyList<ReachPosition> route, Vector3 crowd, float onRouteRadius)
    {
        ArgumentNullException.ThrowIfNull(markers);
        ArgumentNullException.ThrowIfNull(route);
        var end = route.Count > 0 ? route[^1].position : crowd;
        Vector3? best = null;
        var bestDistance = float.MaxValue;
        foreach (var marker in markers)
        {
            if (!marker.Exists() || !marker.Owner.ActiveInHierarchy)
            {
                continue;
            }
            var p = marker.Transform.Position;
            if (p.Z <= crowd.Z + AheadOf || p.Z <= end.Z - AheadOf || OnRoute(route, p, onRouteRadius))
            {
                continue;
            }
            var d = Vector3.Distance(p, end);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = p;
            }
        }
        return best;
    }

    /// <summary>The badge of the nearest enemy group with fighters left ahead of the crowd (by world z).</summary>
    public static Vector3? NearestGroupAhead(IReadOnlyList<EnemeyCrowd> groups, Vector3 crowd)
    {
        ArgumentNullException.ThrowIfNull(groups);
        Vector3? best = null;
        foreach (var group in groups)
        {
            if (!group.Exists() || !group.Owner.ActiveInHierarchy || group.EnemeyCount() == 0)
            {
                continue;
            }
            var ui = group.GetComponentInParent<CrowdUI>();
            var at = ui is not null && ui.crowdCount.Exists() ? ui.crowdCount!.WorldPosition : group.Transform.Position;
            if (group.Transform.Position.Z <= crowd.Z + AheadOf)
            {
                continue;
            }
            if (best is null || at.Z < best.Value.Z)
            {
                best = at;
            }
        }
        return best;
    }

    private static bool OnRoute(IReadOnlyList<ReachPosition> route, Vector3 p, float radius)
    {
        foreach (var waypoint in route)
        {
            if (Vector3.Distance(waypoint.position, p) <= radius)
            {
                return true;
            }
        }
        return false;
    }
}
