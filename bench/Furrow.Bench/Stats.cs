/*
 * Picks percentiles by nearest rank from a sorted copy, without interpolating.
 */
namespace Furrow.Bench;

/// <summary>Median and tail of a set of timings.</summary>
public static class Stats
{
    public static double Percentile(IReadOnlyList<double> samples, double p)
    {
        if (samples.Count == 0)
        {
            return double.NaN;
        }
        var sorted = samples.Order().ToArray();
        // For 200 samples, p = 50 gives index 99; the clamp lifts p = 0 from -1 to 0.
        var rank = Math.Clamp((int)Math.Ceiling(p / 100.0 * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[rank];
    }
}
