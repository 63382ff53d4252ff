/*
 * Walks the whole Hilbert grid and stores each cell under its index, then steps through the
 * indices to show that consecutive ones lie side by side.
 */
using Furrow.Platform.Geometry;

namespace Furrow.Platform.Tests.Geometry;

public sealed class HilbertCurveTests
{
    [Fact]
    public void CurveVisitsEveryCellOnceThroughNeighbours()
    {
        const int size = 1 << HilbertCurve.GridBits;
        var cellAt = new int[size * size];
        Array.Fill(cellAt, -1);
        for (var x = 0; x < size; x++)
        {
            for (var y = 0; y < size; y++)
            {
                var index = (int)HilbertCurve.Index((uint)x, (uint)y);
                Assert.InRange(index, 0, cellAt.Length - 1);
                // A slot still at -1 was not taken before; size * size cells in range without a
                // repeat leave no slot empty.
                Assert.Equal(-1, cellAt[index]);
                cellAt[index] = (x * size) + y;
            }
        }

        for (var i = 1; i < cellAt.Length; i++)
        {
            int ax = cellAt[i - 1] / size, ay = cellAt[i - 1] % size, bx = cellAt[i] / size, by = cellAt[i] % size;
            Assert.True(Math.Abs(ax - bx) + Math.Abs(ay - by) == 1, $"Steps {i - 1} and {i} are not neighbours.");
        }
    }
}
