namespace Furrow.Platform.Geometry;

/// <summary>
/// Position along a Hilbert curve over a 1024 x 1024 grid. Inserting points in this order keeps
/// each new point next to the previous one, so the point location walk stays short.
/// </summary>
internal static class HilbertCurve
{
    public const int GridBits = 10;

    // For each of the four orientations of a sub-square (bit 0: x and y swapped, bit 1: both
    // mirrored) and each quadrant (x bit, y bit) of a point inside it: the curve's digit for that
    // quadrant in the low two bits, the quadrant's own orientation above them.
    private static readonly byte[] Steps = BuildSteps();

    // The same steps two levels at a time (the grid has an even number of levels): for each orientation
    // and each pair of quadrants, the curve's two digits in the low four bits, the orientation above them.
    private static readonly byte[] PairSteps = BuildPairSteps();

    /// <summary>The curve index of grid cell (x, y); both must be below 1024.</summary>
    public static uint Index(uint x, uint y)
    {
        uint index = 0;
        var orientation = 0;
        for (var level = GridBits - 2; level >= 0; level -= 2)
        {
            var quadrants = (int)((((x >> level) & 2) << 2) | (((y >> level) & 2) << 1) | (((x >> level) & 1) << 1) | ((y >> level) & 1));
            var step = PairSteps[(orientation << 4) | quadrants];
            index = (index << 4) | (uint)(step & 15);
            orientation = step >> 4;
        }

        return index;
    }

    private static byte[] BuildPairSteps()
    {
        var pairs = new byte[64];
        for (var orientation = 0; orientation < 4; orientation++)
        {
            for (var high = 0; high < 4; high++)
            {
                var first = Steps[(orientation << 2) | high];
                for (var low = 0; low < 4; low++)
                {
                    var second = Steps[(first & ~3) | low];
                    pairs[(orientation << 4) | (high << 2) | low] = (byte)(((second >> 2) << 4) | ((first & 3) << 2) | (second & 3));
                }
            }
        }

        return pairs;
    }

    private static byte[] BuildSteps()
    {
        var steps = new byte[16];
        for (var orientation = 0; orientation < 4; orientation++)
        {
            for (var quadrant = 0; quadrant < 4; quadrant++)
            {
                var rx = quadrant >> 1;
                var ry = quadrant & 1;
                if ((orientation & 2) != 0)
                {
                    rx ^= 1;
                    ry ^= 1;
                }

                if ((orientation & 1) != 0)
                {
                    (rx, ry) = (ry, rx);
                }

                var digit = (3 * rx) ^ ry;

                // The lower quadrants are drawn transposed, the lower right one also mirrored.
                var next = orientation;
                if (ry == 0)
                {
                    next ^= rx == 1 ? 3 : 1;
                }

                steps[(orientation << 2) | quadrant] = (byte)((next << 2) | digit);
            }
        }

        return steps;
    }
}
