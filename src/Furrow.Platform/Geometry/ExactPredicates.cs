namespace Furrow.Platform.Geometry;

/// <summary>
/// Exact geometric predicates on integer points. Callers keep every coordinate difference within
/// <see cref="MaxDifference"/> (the mesh shifts its points into [0, MaxDifference]), which keeps
/// orientation exact in 64 bits and in-circle exact in 128 bits.
/// </summary>
internal static class ExactPredicates
{
    /// <summary>Largest coordinate difference the predicates accept: 2^30 + 2.</summary>
    public const long MaxDifference = (1L << 30) + 2;

    // Relative error of the double evaluation of the in-circle determinant is below 5 ulps of its
    // permanent; 1e-14 leaves a wide margin, and anything inside it is decided exactly.
    private const double InCircleFilter = 1e-14;

    /// <summary>
    /// Twice the signed area of triangle (a, b, c): positive when a, b, c turn counter-clockwise
    /// (X right, Y up), zero when collinear. Exact: each product is below 2^61.
    /// </summary>
    public static long Orient(long ax, long ay, long bx, long by, long cx, long cy)
        => ((bx - ax) * (cy - ay)) - ((by - ay) * (cx - ax));

    /// <summary>
    /// Sign of the in-circle determinant: positive when d lies strictly inside the circle through
    /// the counter-clockwise triangle (a, b, c), zero when the four points are cocircular.
    /// </summary>
    public static int InCircle(long ax, long ay, long bx, long by, long cx, long cy, long dx, long dy)
    {
        long adx = ax - dx, ady = ay - dy;
        long bdx = bx - dx, bdy = by - dy;
        long cdx = cx - dx, cdy = cy - dy;

        // Each lift and each 2x2 minor is below 2^62, so they are exact in 64 bits.
        var aLift = (adx * adx) + (ady * ady);
        var bLift = (bdx * bdx) + (bdy * bdy);
        var cLift = (cdx * cdx) + (cdy * cdy);
        var bc = (bdx * cdy) - (bdy * cdx);
        var ca = (cdx * ady) - (cdy * adx);
        var ab = (adx * bdy) - (ady * bdx);

        var ta = (double)aLift * bc;
        var tb = (double)bLift * ca;
        var tc = (double)cLift * ab;
        var det = ta + tb + tc;
        var permanent = Math.Abs(ta) + Math.Abs(tb) + Math.Abs(tc);
        if (det > permanent * InCircleFilter)
        {
            return 1;
        }

        if (-det > permanent * InCircleFilter)
        {
            return -1;
        }

        // Near-degenerate: the three products reach 2^124, well inside Int128.
        var exact = ((Int128)aLift * bc) + ((Int128)bLift * ca) + ((Int128)cLift * ab);
        return exact.CompareTo(Int128.Zero);
    }
}
