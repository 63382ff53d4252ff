/*
 * Plays the designed route of each catalogue position through LevelCheck and compares the winning
 * times within consecutive groups of five. A harness game is started just to read the catalogue's
 * size and is disposed before the check runs. A tie with the band's last level counts as a
 * failure, and failures are gathered so that one run reports them together.
 */
using Furrow.Platform.Scenes.Serialization;
using Furrow.Testing;

namespace Furrow.Game.Tests.Levels;

/// <summary>Each theme band of five catalogue positions ends on its hardest level.</summary>
public sealed class BandFinaleTests
{
    private const int BandSize = 5;

    [Fact]
    public void Each_bands_last_level_has_the_longest_designed_route_of_its_band()
    {
        int count;
        using (var game = GameHarness.Start(runToStart: false))
        {
            count = game.Manager.Levels.Count;
        }
        Assert.True(count >= BandSize, $"the catalogue holds {count} entries, not one band");

        var check = new Furrow.Game.Tools.LevelCheck(ContentLibrary.DefaultRootFolder, humanRuns: 0);
        var times = new float[count];
        for (var p = 0; p < count; p++)
        {
            var route = check.CheckLevel(p).RouteTime;
            Assert.True(route is not null, $"entry {p}: the designed route did not win");
            times[p] = route!.Value;
        }

        var failures = new List<string>();
        // Only full bands are compared: with 12 entries, first takes 0 and 5, while entries 10 and
        // 11 are timed but not ranked.
        for (var first = 0; first + BandSize <= count; first += BandSize)
        {
            var last = first + BandSize - 1;
            var band = string.Join(", ", Enumerable.Range(first, BandSize).Select(p => $"{p}: {times[p]:0.0} s"));
            for (var p = first; p < last; p++)
            {
                if (times[p] >= times[last])
                {
                    failures.Add($"band {first}-{last} ({band}): entry {p} is not shorter than the last");
                }
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
