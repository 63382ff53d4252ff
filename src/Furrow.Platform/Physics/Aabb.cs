/*
 * Keeps a collider's bounds as two corners, so that pairs lying apart are rejected before the
 * exact shape test.
 */
using System.Numerics;

namespace Furrow.Platform.Physics;

/// <summary>An axis-aligned box by its corners: the broad phase's currency.</summary>
internal readonly struct Aabb
{
    public readonly Vector3 Min;
    public readonly Vector3 Max;

    public Aabb(Vector3 min, Vector3 max)
    {
        Min = min;
        Max = max;
    }

    /// <summary>
    /// Every face moves out by the margin, so each edge grows by twice that.
    /// </summary>
    public Aabb Expanded(float margin) => new(Min - new Vector3(margin), Max + new Vector3(margin));

    /// <summary>
    /// Touching counts: x ranges 0 to 1 and 1 to 2 meet.
    /// </summary>
    public bool Overlaps(in Aabb other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X &&
        Min.Y <= other.Max.Y && Max.Y >= other.Min.Y &&
        Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;
}
