using Furrow.Game.Flow;

namespace Furrow.Game.Tests.Flow;

public sealed class StarFormulaTests
{
    [Theory]
    [InlineData(5f, 10f, 3)]
    [InlineData(12f, 10f, 2)]
    [InlineData(25f, 10f, 1)]
    [InlineData(35f, 10f, 0)]
    [InlineData(45f, 10f, -1)]
    [InlineData(0f, 1f, 3)]
    [InlineData(1.09f, 1f, 3)]
    [InlineData(1.1f, 1f, 2)]    // exactly one band of (1 + 0.1) s
    [InlineData(10.09f, 10f, 3)]
    [InlineData(10.1f, 10f, 2)]
    [InlineData(1e12f, 10f, -999_997)]   // far beyond any real time the count saturates instead of wrapping
    public void Stars_are_three_less_one_per_band_of_par_plus_a_tenth(float time, float maxTime, int stars)
    {
        Assert.Equal(stars, GameManager.GetStarsFromTime(time, maxTime));
    }
}
