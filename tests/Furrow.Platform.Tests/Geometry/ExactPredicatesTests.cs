using Furrow.Platform.Geometry;

namespace Furrow.Platform.Tests.Geometry;

public sealed class ExactPredicatesTests
{
    // A tilted rectangle at full range: its corners are cocircular, and the determinant's terms reach
    // 2^122, far past what a double evaluation resolves.
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 0, 1)]
    [InlineData(-1, 0, -1)]
    [InlineData(0, 1, -1)]
    [InlineData(0, -1, 1)]
    public void InCircleIsExactAtFullRange(long nudgeX, long nudgeY, int expected)
    {
        const long m = (1L << 29) + 12345;
        const long k = (1L << 29) - 54321;
        // a, b, c counter-clockwise; d the fourth corner, nudged towards (+) or away from (-) the centre.
        long ax = 0, ay = k, bx = m, by = 0, cx = m + k, cy = m, dx = k, dy = k + m;

        Assert.Equal(expected, ExactPredicates.InCircle(ax, ay, bx, by, cx, cy, dx + nudgeX, dy + nudgeY));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(-1, -1)]
    public void OrientSeesOneUnitAtFullRange(long nudgeY, int expectedSign)
    {
        // b = 2c exactly, so c lies on a-b; the products are near 2^59, where doubles step by 128.
        const long cx = (1L << 29) + 1, cy = (1L << 29) - 1;

        Assert.Equal(expectedSign, Math.Sign(ExactPredicates.Orient(0, 0, 2 * cx, 2 * cy, cx, cy + nudgeY)));
    }
}
