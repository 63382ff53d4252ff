using System.Globalization;
using Furrow.Platform.Storage;

namespace Furrow.Game.Flow;

/// <summary>One level's best: stars (0 to 3) and time in seconds, or none when it was never won.</summary>
public readonly record struct LevelBest(int Stars, float Time);

/// <summary>
/// The best stars and time of every level number won, and the highest level number reached, kept in the
/// preferences beside the stored level number ("LevelIndex", which keeps its own meaning): "LevelReached",
/// and per level "LevelBestStars_N" and "LevelBestTimeMs_N" (milliseconds). A damaged value counts as none.
/// </summary>
public static class LevelBests
{
    public const string ReachedKey = "LevelReached";

    public static string StarsKey(int level) => "LevelBestStars_" + level.ToString(CultureInfo.InvariantCulture);

    public static string TimeKey(int level) => "LevelBestTimeMs_" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The best of <paramref name="level"/>, or null when it has none (or a damaged one).</summary>
    public static LevelBest? Get(Preferences prefs, int level)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        var stars = prefs.GetInt(StarsKey(level), -1);
        var ms = prefs.GetInt(TimeKey(level), -1);
        if (stars is < 0 or > 3 || ms < 0)
        {
            return null;
        }
        return new LevelBest(stars, ms / 1000f);
    }

    /// <summary>Keeps a win if it beats the stored best: more stars, or as many in less time. True when stored.</summary>
    public static bool Record(Preferences prefs, int level, float time, int stars)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        if (level < 0 || !float.IsFinite(time) || time < 0f)
        {
            return false;
        }
        stars = Math.Clamp(stars, 0, 3);
        var ms = (int)Math.Min(int.MaxValue, MathF.Round(time * 1000f));
        var best = Get(prefs, level);
        if (best is { } b && (b.Stars > stars || (b.Stars == stars && MathF.Round(b.Time * 1000f) <= ms)))
        {
            return false;
        }
        prefs.SetInt(StarsKey(level), stars);
        prefs.SetInt(TimeKey(level), ms);
        return true;
    }

    /// <summary>The highest level number reached: the stored level number or the highest ever marked, whichever is larger.</summary>
    public static int Reached(Preferences prefs, int levelIndexKeyValue)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        return Math.Max(Math.Max(0, levelIndexKeyValue), prefs.GetInt(ReachedKey, 0));
    }

    public static void MarkReached(Preferences prefs, int level)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        if (level > prefs.GetInt(ReachedKey, 0) && level >= 0)
        {
            prefs.SetInt(ReachedKey, level);
        }
    }
}
