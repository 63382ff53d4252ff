namespace Furrow.Game.Endless;

/// <summary>
/// The seeds of endless and daily levels: fixed functions of the endless number and of the date, so that
/// "endless 57" or a day's daily level is the same level on every machine.
/// </summary>
public static class EndlessSeeds
{
    /// <summary>The seed of endless level <paramref name="number"/> (from 1): a mix of the number, never negative.</summary>
    public static int SeedOf(int number)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(number, 1);
        return Mix((uint)number, 0x9E3779B1u);
    }

    /// <summary>The seed of the daily level of <paramref name="date"/>.</summary>
    public static int DailySeed(DateOnly date) => Mix((uint)DateKey(date), 0x85EBCA77u);

    /// <summary>
    /// The level number (difficulty) the daily level is made at: 8 to 15 by the day, two stages, so that it
    /// is a real puzzle and is made in a couple of seconds.
    /// </summary>
    public static int DailyLevelNumber(DateOnly date) => 8 + (date.DayNumber % 8);

    /// <summary>The date as the whole number yyyymmdd (20270104).</summary>
    public static int DateKey(DateOnly date) => (date.Year * 10000) + (date.Month * 100) + date.Day;

    // A 32-bit finaliser: neighbouring numbers give unrelated seeds.
    private static int Mix(uint value, uint salt)
    {
        var x = unchecked(value * salt);
        x ^= x >> 16;
        x = unchecked(x * 0x7FEB352Du);
        x ^= x >> 15;
        x = unchecked(x * 0x846CA68Bu);
        x ^= x >> 16;
        return (int)(x & 0x7FFFFFFFu);
    }
}
