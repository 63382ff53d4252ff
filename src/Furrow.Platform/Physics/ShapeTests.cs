/*
 * Measures how far apart two world shapes are, or how deeply they overlap, and in which direction
 * to part them. Compute chooses a routine by the two shape kinds; round shapes are reduced to
 * their core segments, whose closest points are found first and the radius subtracted afterwards,
 * while two boxes are compared by their projections on separating axes. In each contact the normal
 * points from b towards a, and the separation is negative when the shapes overlap. The point and
 * segment helpers work on squared distances, and no state is kept between calls.
 */
using System.Numerics;

namespace Furrow.Platform.Physics;

/// <summary>Closest points and contacts between world shapes: round-round, round-box and box-box (SAT).</summary>
internal static class ShapeTests
{
    private const float Epsilon = 1e-6f;

    // Edge-edge axes win only when clearly shallower than a face axis: faces give steadier pushes.
    private const float EdgeAxisBias = 1.05f;

    public static Contact Compute(in Shape a, in Shape b)
    {
        if (a.Kind == ShapeKind.Round)
        {
            return b.Kind == ShapeKind.Round ? RoundRound(a, b) : RoundBox(a, b);
        }
        if (b.Kind == ShapeKind.Round)
        {
            // With the arguments swapped the normal runs from a to b, so it is flipped to keep
            // pointing towards a. Separation and point do not depend on the order.
            var c = RoundBox(b, a);
            c.Normal = -c.Normal;
            return c;
        }
        return BoxBox(a, b);
    }

    /// <summary>Signed distance from a point to a shape's surface (negative inside).</summary>
    public static float PointSeparation(Vector3 point, in Shape s)
    {
        if (s.Kind == ShapeKind.Round)
        {
            return MathF.Sqrt(PointSegmentDistanceSquared(point, s.A, s.B)) - s.Radius;
        }
        var local = s.ToBoxLocal(point);
        var h = s.HalfExtents;
        var outside = Vector3.Max(Vector3.Abs(local) - h, Vector3.Zero);
        if (outside.LengthSquared() > 0f)
        {
            return outside.Length();
        }
        // Inside, the nearest face decides: with half extents of 1, a point at x = 0.7 on the axis
        // gives -0.3.
        var inside = h - Vector3.Abs(local);
        return -MathF.Min(inside.X, MathF.Min(inside.Y, inside.Z));
    }

    public static float PointSegmentDistanceSquared(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        // Clamping the projection keeps the closest point on the segment. A sphere's segment has
        // zero length, so t stays 0 and the division is skipped.
        var t = len2 > Epsilon * Epsilon ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector3.DistanceSquared(p, a + ab * t);
    }

    /// <summary>Closest points of segments p1-q1 and p2-q2 (after Ericson, Real-Time Collision Detection 5.1.9).</summary>
    public static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Vector3.Dot(d2, r);
        float s, t;
        const float tiny = 1e-12f;
        if (a <= tiny && e <= tiny)
        {
            s = 0f;
            t = 0f;
        }
        else if (a <= tiny)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= tiny)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                // Equals a * e * sin² of the angle between the segments. Comparing it with a share
                // of a * e makes the parallel test depend on the angle alone, not on the lengths.
                var denom = a * e - b * b;
                // Parallel segments: any s works; the middle keeps contact points central.
                s = denom > 1e-6f * a * e ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : ParallelMiddle(p1, d1, a, p2, q2);
                // The point on segment 2 closest to the chosen s. If it falls off an end, t is
                // pinned there and s must be solved again for that end point.
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return Vector3.DistanceSquared(c1, c2);
    }

    /// <summary>
    /// Exact squared distance between a segment and a box: along the segment the squared distance is a
    /// piecewise quadratic whose pieces change where the segment crosses a face plane, so each piece is
    /// minimised in closed form.
    /// </summary>
    public static float SegmentBoxDistanceSquared(Vector3 p0, Vector3 p1, in Shape box, out Vector3 segmentPoint, out Vector3 boxPoint)
    {
        var p = box.ToBoxLocal(p0);
        var d = box.BoxLocalDirection(p1 - p0);
        var h = box.HalfExtents;

        // Room for both ends plus two face crossings on each of three axes, 8 in all.
        Span<float> breaks = stackalloc float[8];
        var n = 0;
        breaks[n++] = 0f;
        for (var i = 0; i < 3; i++)
        {
            var di = Get(d, i);
            if (MathF.Abs(di) < 1e-12f)
            {
                continue;
            }
            var pi = Get(p, i);
            var hi = Get(h, i);
            AddBreak(breaks, ref n, (hi - pi) / di);
            AddBreak(breaks, ref n, (-hi - pi) / di);
        }
        breaks[n++] = 1f;
        InsertionSort(breaks[..n]);

        var best = float.PositiveInfinity;
        var bestT = 0f;
        for (var k = 0; k + 1 < n; k++)
        {
            var ta = breaks[k];
            var tb = breaks[k + 1];
            // No face plane is crossed within a piece, so its midpoint tells which faces the whole
            // piece lies beyond.
            var tm = 0.5f * (ta + tb);
            float num = 0f, den = 0f;
            for (var i = 0; i < 3; i++)
            {
                var pi = Get(p, i);
                var di = Get(d, i);
                var hi = Get(h, i);
                var x = pi + tm * di;
                if (x > hi)
                {
                    num += di * (pi - hi);
                    den += di * di;
                }
                else if (x < -hi)
                {
                    num += di * (pi + hi);
                    den += di * di;
                }
            }
            // Zero slope of the quadratic, kept within the piece. For p.x = 3, d.x = -4 and h.x =
            // 1 the first piece is 0 to 0.5, num = -8 and den = 16, so t = 0.5, where the segment
            // reaches the face. A den of zero means the distance is constant over the piece, as
            // for a sphere's zero-length segment, and the midpoint serves.
            var t = den > 1e-20f ? Math.Clamp(-num / den, ta, tb) : tm;
            var f = LocalBoxDistanceSquared(p + d * t, h);
            if (f < best)
            {
                best = f;
                bestT = t;
            }
        }
        var q = p + d * bestT;
        segmentPoint = p0 + (p1 - p0) * bestT;
        boxPoint = box.FromBoxLocal(Vector3.Clamp(q, -h, h));
        return best;
    }

    private static Contact RoundRound(in Shape a, in Shape b)
    {
        var d2 = SegmentSegmentDistanceSquared(a.A, a.B, b.A, b.B, out var c1, out var c2);
        var d = MathF.Sqrt(d2);
        // Crossing cores have no direction between their closest points, and dividing by d would
        // give a useless normal.
        var n = d > Epsilon ? (c1 - c2) / d : FallbackNormal(a, b);
        var separation = d - a.Radius - b.Radius;
        // The contact point lies halfway between the two surfaces. With cores 1.5 apart and radii
        // of 1, the separation is -0.5 and the point is 0.75 from b's core.
        return new Contact
        {
            Separation = separation,
            Normal = n,
            Point = c2 + n * (b.Radius + 0.5f * separation),
        };
    }

    /// <summary>
    /// The normal points from the box to the round shape, and the contact point lies on the box's
    /// surface.
    /// </summary>
    private static Contact RoundBox(in Shape round, in Shape box)
    {
        var d2 = SegmentBoxDistanceSquared(round.A, round.B, box, out var segmentPoint, out var boxPoint);
        if (d2 > Epsilon * Epsilon)
        {
            var d = MathF.Sqrt(d2);
            var normal = (segmentPoint - boxPoint) / d;
            return new Contact { Separation = d - round.Radius, Normal = normal, Point = boxPoint };
        }

        // The core is inside the box: leave through the nearest face.
        var local = box.ToBoxLocal(segmentPoint);
        var h = box.HalfExtents;
        var axis = 0;
        var depth = float.PositiveInfinity;
        for (var i = 0; i < 3; i++)
        {
            var pen = Get(h, i) - MathF.Abs(Get(local, i));
            if (pen < depth)
            {
                depth = pen;
                axis = i;
            }
        }
        // The sign picks the face on the core's side of the centre; a core exactly at the centre
        // leaves by the positive face. The whole radius must clear the face too, so a depth of 0.3
        // with radius 0.5 separates by -0.8.
        var n = box.BoxAxis(axis) * (Get(local, axis) >= 0f ? 1f : -1f);
        return new Contact { Separation = -(depth + round.Radius), Normal = n, Point = segmentPoint + n * depth };
    }

    /// <summary>
    /// Tries the three face axes of each box and up to nine edge pairs. One axis with a gap proves
    /// the boxes apart; otherwise the axis with the lowest score gives the push.
    /// </summary>
    private static Contact BoxBox(in Shape a, in Shape b)
    {
        var t = a.Center - b.Center;
        var bestOverlap = float.PositiveInfinity;
        var bestScore = float.PositiveInfinity;
        var bestAxis = Vector3.UnitX;
        var maxGap = float.NegativeInfinity;
        var gapAxis = Vector3.UnitX;

        for (var i = 0; i < 3; i++)
        {
            TestAxis(a.BoxAxis(i), 1f, a, b, t, ref bestOverlap, ref bestScore, ref bestAxis, ref maxGap, ref gapAxis);
            TestAxis(b.BoxAxis(i), 1f, a, b, t, ref bestOverlap, ref bestScore, ref bestAxis, ref maxGap, ref gapAxis);
        }
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                var cross = Vector3.Cross(a.BoxAxis(i), b.BoxAxis(j));
                var len2 = cross.LengthSquared();
                if (len2 < 1e-8f)
                {
                    // Parallel edges: the face axes already cover this direction.
                    continue;
                }
                // Unit length is needed so that overlaps are in world units and can be compared
                // between axes.
                TestAxis(cross / MathF.Sqrt(len2), EdgeAxisBias, a, b, t, ref bestOverlap, ref bestScore, ref bestAxis, ref maxGap, ref gapAxis);
            }
        }

        // An estimate of the contact place, not an exact manifold: the midpoint between each box's
        // closest point to the other's centre.
        var onA = ClosestPointOnBox(a, b.Center);
        var onB = ClosestPointOnBox(b, a.Center);
        var point = 0.5f * (onA + onB);
        if (maxGap >= 0f)
        {
            // Apart: the widest separating gap is a lower bound of the true distance, enough for contact slop.
            return new Contact { Separation = maxGap, Normal = gapAxis, Point = point };
        }
        return new Contact { Separation = -bestOverlap, Normal = bestAxis, Point = point };
    }

    /// <summary>
    /// Updates either the widest gap or the best overlap for one unit axis. The results are carried
    /// by reference across calls, so the caller must start the overlap and score at positive
    /// infinity and the gap at negative infinity.
    /// </summary>
    private static void TestAxis(
        Vector3 axis, float bias, in Shape a, in Shape b, Vector3 t,
        ref float bestOverlap, ref float bestScore, ref Vector3 bestAxis, ref float maxGap, ref Vector3 gapAxis)
    {
        var ra = Project(a, axis);
        var rb = Project(b, axis);
        var dist = Vector3.Dot(t, axis);
        var overlap = ra + rb - MathF.Abs(dist);
        // t runs from b's centre to a's, so this turns the axis towards a. Level centres keep the
        // axis as given.
        var oriented = dist >= 0f ? axis : -axis;
        // Boxes that just touch have overlap 0 and count as overlapping, giving a separation of 0.
        if (overlap < 0f)
        {
            if (-overlap > maxGap)
            {
                maxGap = -overlap;
                gapAxis = oriented;
            }
            return;
        }
        // The bias affects only the choice, while the true overlap is reported. Against a face
        // overlap of 1, an edge overlap of 0.98 scores 1.029 and loses, but 0.95 scores 0.9975 and
        // wins.
        var score = overlap * bias;
        if (score < bestScore)
        {
            bestScore = score;
            bestOverlap = overlap;
            bestAxis = oriented;
        }
    }

    /// <summary>
    /// Half the box's width along a unit axis. A cube with half extents of 1, turned 45 degrees
    /// about Y, reaches about 1.414 along X.
    /// </summary>
    private static float Project(in Shape box, Vector3 axis) =>
        box.HalfExtents.X * MathF.Abs(Vector3.Dot(box.AxisX, axis)) +
        box.HalfExtents.Y * MathF.Abs(Vector3.Dot(box.AxisY, axis)) +
        box.HalfExtents.Z * MathF.Abs(Vector3.Dot(box.AxisZ, axis));

    /// <summary>
    /// A point already inside the box is returned as it is, apart from rounding.
    /// </summary>
    public static Vector3 ClosestPointOnBox(in Shape box, Vector3 point) =>
        box.FromBoxLocal(Vector3.Clamp(box.ToBoxLocal(point), -box.HalfExtents, box.HalfExtents));

    // Overlapping cores with no direction between them: push sideways off A's own axis, so that
    // two upright capsules on the same spot part horizontally rather than vertically.
    private static Vector3 FallbackNormal(in Shape a, in Shape b)
    {
        var axis = a.B - a.A;
        var diff = a.Center - b.Center;
        if (axis.LengthSquared() > Epsilon)
        {
            var u = Vector3.Normalize(axis);
            diff -= u * Vector3.Dot(diff, u);
            if (diff.LengthSquared() > Epsilon * Epsilon)
            {
                return Vector3.Normalize(diff);
            }
            // Crossing with an axis nearly parallel to u would give almost no length to normalise,
            // so Z replaces X when u leans close to X. An upright u gives a horizontal result.
            var side = Vector3.Cross(u, MathF.Abs(u.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ);
            return Vector3.Normalize(side);
        }
        return diff.LengthSquared() > Epsilon * Epsilon ? Vector3.Normalize(diff) : Vector3.UnitX;
    }

    /// <summary>
    /// For segment 1 from 0 to 4 and segment 2 from 2 to 10 on the same line, the ends project to
    /// 0.5 and 1, so the result is 0.75. Segments that do not lie alongside clamp both values to
    /// the same end. The squared length a must not be zero.
    /// </summary>
    private static float ParallelMiddle(Vector3 p1, Vector3 d1, float a, Vector3 p2, Vector3 q2)
    {
        // Middle of the part of segment 1 that lies alongside segment 2.
        var s0 = Math.Clamp(Vector3.Dot(p2 - p1, d1) / a, 0f, 1f);
        var s1 = Math.Clamp(Vector3.Dot(q2 - p1, d1) / a, 0f, 1f);
        return 0.5f * (s0 + s1);
    }

    /// <summary>
    /// Zero anywhere inside the box, which is how a core that reaches inside gets to the
    /// nearest-face branch of RoundBox.
    /// </summary>
    private static float LocalBoxDistanceSquared(Vector3 local, Vector3 h)
    {
        var outside = Vector3.Max(Vector3.Abs(local) - h, Vector3.Zero);
        return outside.LengthSquared();
    }

    /// <summary>
    /// Drops crossings at or beyond the segment's ends; the caller adds 0 and 1 itself, so these
    /// stay the first and last breaks after sorting.
    /// </summary>
    private static void AddBreak(Span<float> breaks, ref int n, float t)
    {
        if (t > 0f && t < 1f)
        {
            breaks[n++] = t;
        }
    }

    /// <summary>
    /// Sorts in place without allocating; the caller passes at most 8 values.
    /// </summary>
    private static void InsertionSort(Span<float> values)
    {
        for (var i = 1; i < values.Length; i++)
        {
            var v = values[i];
            var j = i - 1;
            while (j >= 0 && values[j] > v)
            {
                values[j + 1] = values[j];
                j--;
            }
            values[j + 1] = v;
        }
    }

    /// <summary>
    /// Any index other than 0 or 1 reads Z, so callers must keep to 0 to 2.
    /// </summary>
    internal static float Get(Vector3 v, int i) => i switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };
}
