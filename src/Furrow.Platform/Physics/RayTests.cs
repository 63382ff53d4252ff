/*
 * Finds where a ray first enters a sphere, capsule or oriented box, giving the distance along the
 * ray and the outward normal there. The shape kind picks the test: the round test keeps the
 * nearest hit among the cylinder side and the end spheres, and the box test clips the ray against
 * three pairs of faces in the box's own frame. The direction must have unit length, because the
 * sphere test leaves that factor out of its quadratic. Read the distance and normal only after a
 * true result: on a miss the round test leaves infinity, the box test 0.
 */
using System.Numerics;

namespace Furrow.Platform.Physics;

/// <summary>
/// Ray casts against world shapes. A ray that starts inside a shape does not hit it, as in common engines:
/// a camera ray from inside a large trigger still finds the ground beyond.
/// </summary>
internal static class RayTests
{
    public static bool Cast(Vector3 origin, Vector3 direction, in Shape s, out float distance, out Vector3 normal) =>
        s.Kind == ShapeKind.Round
            ? CastRound(origin, direction, s, out distance, out normal)
            : CastBox(origin, direction, s, out distance, out normal);

    /// <summary>
    /// Solves t² + 2bt + c = 0 for the nearer root. From 5 units before the centre with radius 1, b
    /// = -5 and c = 24, so disc = 1 and the distance is 4.
    /// </summary>
    public static bool CastSphere(Vector3 origin, Vector3 direction, Vector3 center, float radius, out float distance)
    {
        var m = origin - center;
        var b = Vector3.Dot(m, direction);
        var c = m.LengthSquared() - radius * radius;
        distance = 0f;
        if (c > 0f && b > 0f)
        {
            return false;
        }
        var disc = b * b - c;
        if (disc < 0f)
        {
            return false;
        }
        distance = -b - MathF.Sqrt(disc);
        // From inside the sphere the nearer root is negative, which counts as a miss.
        return distance >= 0f;
    }

    private static bool CastRound(Vector3 origin, Vector3 direction, in Shape s, out float distance, out Vector3 normal)
    {
        distance = float.PositiveInfinity;
        normal = default;
        var r2 = s.Radius * s.Radius;
        // Must come before the parts are tried: a ray starting in the capsule's middle is outside
        // both end spheres and would hit one of them from within.
        if (ShapeTests.PointSegmentDistanceSquared(origin, s.A, s.B) < r2)
        {
            return false;
        }

        var axis = s.B - s.A;
        var length = axis.Length();
        if (length > 1e-6f)
        {
            // The side of the cylinder between the end caps.
            var u = axis / length;
            var m = origin - s.A;
            // Removing the part along the axis leaves a circle test in the plane across it. dp is
            // usually shorter than 1, so its squared length stays in the quadratic.
            var dp = direction - u * Vector3.Dot(direction, u);
            var mp = m - u * Vector3.Dot(m, u);
            var a = dp.LengthSquared();
            if (a > 1e-12f)
            {
                var b = Vector3.Dot(mp, dp);
                var c = mp.LengthSquared() - r2;
                var disc = b * b - a * c;
                if (disc >= 0f)
                {
                    var t = (-b - MathF.Sqrt(disc)) / a;
                    var y = Vector3.Dot(m + direction * t, u);
                    // The quadratic describes an endless cylinder; beyond either end of the
                    // segment the end spheres decide instead.
                    if (t >= 0f && y >= 0f && y <= length)
                    {
                        var p = origin + direction * t;
                        distance = t;
                        normal = Vector3.Normalize(p - (s.A + u * y));
                    }
                }
            }
        }
        TryCap(origin, direction, s.A, s.Radius, ref distance, ref normal);
        if (length > 1e-6f)
        {
            TryCap(origin, direction, s.B, s.Radius, ref distance, ref normal);
        }
        return !float.IsPositiveInfinity(distance);
    }

    private static void TryCap(Vector3 origin, Vector3 direction, Vector3 center, float radius, ref float distance, ref Vector3 normal)
    {
        if (CastSphere(origin, direction, center, radius, out var t) && t < distance)
        {
            distance = t;
            var n = origin + direction * t - center;
            // With a radius near zero the hit point and centre coincide and give no direction, so
            // the normal faces back along the ray.
            normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -direction;
        }
    }

    private static bool CastBox(Vector3 origin, Vector3 direction, in Shape s, out float distance, out Vector3 normal)
    {
        var o = s.ToBoxLocal(origin);
        var d = s.BoxLocalDirection(direction);
        var h = s.HalfExtents;
        var tMin = float.NegativeInfinity;
        var tMax = float.PositiveInfinity;
        var enterAxis = -1;
        var enterSign = 0f;
        distance = 0f;
        normal = default;
        for (var i = 0; i < 3; i++)
        {
            var oi = ShapeTests.Get(o, i);
            var di = ShapeTests.Get(d, i);
            var hi = ShapeTests.Get(h, i);
            // Parallel to this pair of faces the ray never crosses them, so it can hit only if it
            // already runs between them.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi)
                {
                    return false;
                }
                continue;
            }
            var t1 = (-hi - oi) / di;
            var t2 = (hi - oi) / di;
            // Entering through the face the ray points into: the -h face when moving up the axis.
            var sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }
            // The ray is inside the box only after entering on every axis, so the latest entry
            // gives the distance and the face. Entries at x = 4 and y = 2 mean a hit at 4 on an x
            // face.
            if (t1 > tMin)
            {
                tMin = t1;
                enterAxis = i;
                enterSign = sign;
            }
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                return false;
            }
        }
        if (enterAxis < 0 || tMin < 0f)
        {
            // Behind the origin, or the origin is inside the box.
            return false;
        }
        distance = tMin;
        normal = s.BoxAxis(enterAxis) * enterSign;
        return true;
    }
}
