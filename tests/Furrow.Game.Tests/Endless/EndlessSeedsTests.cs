using Furrow.Game.Endless;

namespace Furrow.Game.Tests.Endless;

/// <summary>The seeds that make "endless 57" and a day's daily level the same level everywhere.</summary>
public sealed class EndlessSeedsTests
{
    [Fact]
    public void The_seed_of_an_endless_number_is_fixed_and_neighbours_differ()
    {
        // Pinned: a change here would hand players who share "endless 57" different levels.
        Assert.Equal(EndlessSeeds.SeedOf(57), EndlessSeeds.SeedOf(57));
        Assert.Equal([1834104592, 741658093], [EndlessSeeds.SeedOf(1), EndlessSeeds.SeedOf(2)]);
        var seeds = Enumerable.Range(1, 5000).Select(EndlessSeeds.SeedOf).ToList();
        Assert.Equal(seeds.Count, seeds.Distinct().Count());
        Assert.All(seeds, s => Assert.True(s >= 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => EndlessSeeds.SeedOf(0));
    }

    [Fact]
    public void Two_dates_give_two_daily_levels_and_one_date_the_same()
    {
        var day = new DateOnly(2027, 1, 4);
        Assert.Equal(EndlessSeeds.DailySeed(day), EndlessSeeds.DailySeed(new DateOnly(2027, 1, 4)));
        var year = Enumerable.Range(0, 366).Select(d => EndlessSeeds.DailySeed(day.AddDays(d))).ToList();
        Assert.Equal(year.Count, year.Distinct().Count());
        // Not the endless seeds: the daily level is not one of the endless levels.
        Assert.DoesNotContain(EndlessSeeds.DailySeed(day), Enumerable.Range(1, 5000).Select(EndlessSeeds.SeedOf));
        Assert.All(Enumerable.Range(0, 30), d => Assert.InRange(EndlessSeeds.DailyLevelNumber(day.AddDays(d)), 8, 15));
    }
}
