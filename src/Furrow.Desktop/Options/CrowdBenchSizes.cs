namespace Furrow.Desktop.Options;

/// <summary>
/// The crowd sizes of the crowds benchmark: the option's range, the sizes run when none is given, and the
/// enemies set against each; the parser, the benchmark and the window's result line share them.
/// </summary>
public static class CrowdBenchSizes
{
    public static readonly int[] Sizes = [25, 100, 250, 500, 1000];

    public const int MaxGuys = 5000;

    public static int EnemiesFor(int guys) => (int)Math.Round(guys * 0.6, MidpointRounding.AwayFromZero);
}
