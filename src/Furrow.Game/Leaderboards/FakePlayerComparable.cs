/*
 * Compares entries by time alone and returns 0 on a tie, which leaves Leaderboard.Rank's later
 * sort keys to settle it.
 */
namespace Furrow.Game.Leaderboards;

/// <summary>The order of leaderboard entries: ascending time.</summary>
public sealed class FakePlayerComparable : IComparer<FakePlayer>
{
    public static readonly FakePlayerComparable Instance = new();

    public int Compare(FakePlayer? x, FakePlayer? y)
    {
        // A null entry throws instead of sorting first, so Rank drops null bots beforehand.
        ArgumentNullException.ThrowIfNull(x);
        ArgumentNullException.ThrowIfNull(y);
        if (x.time > y.time)
        {
            return 1;
        }
        return x.time == y.time ? 0 : -1;
    }
}
