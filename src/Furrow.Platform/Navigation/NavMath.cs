using System.Numerics;

namespace Furrow.Platform.Navigation;

/// <summary>Plane geometry in the ground plane (x, z), shared by the mesh queries, the funnel and the agents.</summary>
internal static class NavMath
{
    /// <summary>Twice the signed area of (a, b, c): positive when c lies to the left of a to b (counter-clockwise).</summary>
    public static double Cross(Vector2 a, Vector2 b, Vector2 c) =>
        ((double)(b.X - a.X) * (c.Y - a.Y)) - ((double)(b.Y - a.Y) * (c.X - a.X));

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    public static float DistanceSquared(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b);

    /// <summary>The point of segment a-b closest to p.</summary>
    public static Vector2 ClosestOnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var length2 = ab.LengthSquared();
        if (length2 <= 0f)
        {
            return a;
        }

        var t = Math.Clamp(Vector2.Dot(p - a, ab) / length2, 0f, 1f);
        return a + (ab * t);
    }

    /// <summary>True when p lies inside the counter-clockwise triangle or on its border (within a relative tolerance).</summary>
    public static bool Contains(Vector2 a, Vector2 b, Vector2 c, Vector2 p)
    {
        var area = Cross(a, b, c);
        var tolerance = -1e-9 * Math.Max(area, 1e-12);
        return Cross(a, b, p) >= tolerance && Cross(b, c, p) >= tolerance && Cross(c, a, p) >= tolerance;
    }

    /// <summary>The point of the counter-clockwise triangle (a, b, c) closest to p (p itself when inside).</summary>
    public static Vector2 ClosestOnTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        if (Cross(a, b, p) >= 0 && Cross(b, c, p) >= 0 && Cross(c, a, p) >= 0)
        {
            return p;
        }

        var best = ClosestOnSegment(p, a, b);
        var bestD = Vector2.DistanceSquared(p, best);
        var q = ClosestOnSegment(p, b, c);
        var d = Vector2.DistanceSquared(p, q);
        if (d < bestD)
        {
            best = q;
            bestD = d;
        }

        q = ClosestOnSegment(p, c, a);
        d = Vector2.DistanceSquared(p, q);
        return d < bestD ? q : best;
    }
}
