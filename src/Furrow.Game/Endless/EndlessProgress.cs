using System.Globalization;
using Furrow.Game.Flow;
using Furrow.Platform.Storage;

namespace Furrow.Game.Endless;

/// <summary>
/// Endless and daily progress in the preferences, apart from the authored levels' "LevelIndex":
/// "EndlessLevel" (the endless number to play next, from 1), the best of each endless number won
/// ("EndlessBestStars_N", "EndlessBestTimeMs_N"), and the best of the day's daily level ("DailyDate" as
/// yyyymmdd with "DailyBestStars" and "DailyBestTimeMs"; another day's best is replaced). A damaged value
/// is dropped with a warning by the preferences and counts as none; the other keys keep theirs.
/// </summary>
public static class EndlessProgress
{
    public const string NumberKey = "EndlessLevel";
    public const string DailyDateKey = "DailyDate";
    public const string DailyStarsKey = "DailyBestStars";
    public const string DailyTimeKey = "DailyBestTimeMs";

    public static string StarsKey(int number) => "EndlessBestStars_" + number.ToString(CultureInfo.InvariantCulture);

    public static string TimeKey(int number) => "EndlessBestTimeMs_" + number.ToString(CultureInfo.InvariantCulture);

    /// <summary>The endless number to play: 1 when none (or a damaged one) is stored.</summary>
    public static int Number(Preferences prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        return prefs.GetInt(NumberKey, 1, 1, int.MaxValue);
    }

    /// <summary>True once the player has played endless levels (the number is stored).</summary>
    public static bool Started(Preferences prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        return prefs.HasKey(NumberKey);
    }

    public static LevelBest? Best(Preferences prefs, int number) => LevelBests.Get(prefs, StarsKey(number), TimeKey(number));

    /// <summary>A win of endless <paramref name="number"/>: its best is kept if beaten, and the number to play moves past it.</summary>
    public static void RecordWin(Preferences prefs, int number, float time, int stars)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        ArgumentOutOfRangeException.ThrowIfLessThan(number, 1);
        using (prefs.HoldWrites())
        {
            LevelBests.Record(prefs, StarsKey(number), TimeKey(number), time, stars);
            if (number < int.MaxValue && number + 1 > Number(prefs))
            {
                prefs.SetInt(NumberKey, number + 1);
            }
        }
    }

    /// <summary>The best of <paramref name="date"/>'s daily level, or null when it has none stored.</summary>
    public static LevelBest? DailyBest(Preferences prefs, DateOnly date)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        if (prefs.GetInt(DailyDateKey, 0) != EndlessSeeds.DateKey(date))
        {
            return null;
        }
        return LevelBests.Get(prefs, DailyStarsKey, DailyTimeKey);
    }

    /// <summary>A win of <paramref name="date"/>'s daily level: kept if it beats that day's best; another day's best goes.</summary>
    public static void RecordDaily(Preferences prefs, DateOnly date, float time, int stars)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        using (prefs.HoldWrites())
        {
            var day = EndlessSeeds.DateKey(date);
            if (prefs.GetInt(DailyDateKey, 0) != day)
            {
                prefs.SetInt(DailyDateKey, day);
                prefs.DeleteKey(DailyStarsKey);
                prefs.DeleteKey(DailyTimeKey);
            }
            LevelBests.Record(prefs, DailyStarsKey, DailyTimeKey, time, stars);
        }
    }
}
