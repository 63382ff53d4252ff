/*
 * Checks the human model in the order its results are used. Runs draws a list of runs from a seed
 * and a position, and Strokes turns one run, a start, the markers and an optional blocker into
 * finger strokes. The first tests need no world and work on the fixed Start and Markers. The last
 * one hands such strokes to Autoplay through its planner and plays a shipped level to its result.
 */
using System.Numerics;
using Furrow.Game.Tools;
using Furrow.Platform.Input;

namespace Furrow.Game.Tests.Tools;

/// <summary>The level check's human model: the runs it draws, the strokes it makes of them, and the autoplay playing them.</summary>
public sealed class HumanModelTests
{
    private static readonly Vector3 Start = new(0f, -1.19f, -5f);
    private static readonly Vector3[] Markers = [new(-2f, 0.02f, -2f), new(1.5f, 0.02f, 1f), new(0f, 0.02f, 4.5f), new(2f, 0.02f, 6f)];

    [Fact]
    public void A_seed_gives_the_same_runs_every_time_with_every_kind_of_play_and_speeds_in_range()
    {
        var runs = HumanModel.Runs(seed: 4, position: 7);

        Assert.Equal(runs, HumanModel.Runs(seed: 4, position: 7));
        // Only the run seeds are compared, because kinds and stroke counts may well agree between
        // two different draws.
        Assert.NotEqual(runs.Select(r => r.Seed), HumanModel.Runs(seed: 5, position: 7).Select(r => r.Seed));
        Assert.Equal(HumanModel.DefaultRuns, runs.Count);
        Assert.Equal(8, runs.Count(r => r.Kind == HumanPlay.Route));
        // Distinct and Order reduce the eight route runs to the stroke counts that occur, so one,
        // two and three strokes must each turn up at least once.
        Assert.Equal([1, 2, 3], runs.Where(r => r.Kind == HumanPlay.Route).Select(r => r.Strokes).Distinct().Order());
        Assert.Single(runs, r => r.Kind == HumanPlay.ShortFirst);
        Assert.Single(runs, r => r.Kind == HumanPlay.BlockedFirst);
        Assert.All(runs, r => Assert.InRange(r.Speed, HumanModel.MinSpeed, HumanModel.MaxSpeed));
        Assert.Equal(runs.Count / 2, runs.Count(r => r.WindowPacing));
    }

    [Fact]
    public void Route_strokes_pass_near_every_marker_in_order_and_lift_where_the_next_stroke_presses()
    {
        foreach (var run in HumanModel.Runs(seed: 1, position: 0, count: 30).Where(r => r.Kind == HumanPlay.Route))
        {
            var strokes = HumanModel.Strokes(run, Start, Markers, blocker: null);

            Assert.Equal(run.Strokes, strokes.Count);
            Assert.Equal(Start, strokes[0].Points[0]);
            // Each stroke's first point is the start or the previous lift, not an aim, so it is
            // dropped. With four markers and three strokes there are seven points in all, and 7 -
            // 3 leaves one aim per marker, in marker order.
            var aims = strokes.SelectMany(s => s.Points.Skip(1)).ToList();
            Assert.Equal(Markers.Length, aims.Count);
            for (var i = 0; i < Markers.Length; i++)
            {
                Assert.InRange(Vector3.Distance(aims[i], Markers[i]), 0f, HumanModel.MaxAimOffset + 1e-4f);
            }
            for (var s = 1; s < strokes.Count; s++)
            {
                // Compared exactly, without the rounding slack the aims get: the next press must
                // reuse the very point of the last lift.
                Assert.Equal(strokes[s - 1].Points[^1], strokes[s].Points[0]);
                Assert.InRange(strokes[s].PauseSeconds, 0.15f, 1f);
            }
        }
    }

    [Fact]
    public void A_short_first_stroke_stops_along_a_leg_and_the_second_digs_on_from_the_crowd_once_it_stops()
    {
        var run = HumanModel.Runs(seed: 1, position: 0).Single(r => r.Kind == HumanPlay.ShortFirst);

        var strokes = HumanModel.Strokes(run, Start, Markers, blocker: null);

        Assert.Equal(2, strokes.Count);
        var cut = strokes[0].Points[^1];
        // An aim lies within MaxAimOffset of its marker, so a last point farther than that from
        // all four cannot be an aim at one of them.
        Assert.All(Markers, m => Assert.True(Vector3.Distance(cut, m) > HumanModel.MaxAimOffset, "the first stroke ends between markers"));
        Assert.True(strokes[1] is { AfterCrowdStops: true, FromCrowd: true });
        // The first stroke's aims, then the second's after the crowd's press and the point it fell short at.
        Assert.Equal(Markers.Length, (strokes[0].Points.Count - 2) + (strokes[1].Points.Count - 2));
    }

    [Fact]
    public void A_blocked_first_stroke_goes_to_the_shut_way_and_then_draws_the_whole_route_from_the_crowd()
    {
        var run = HumanModel.Runs(seed: 1, position: 0).Single(r => r.Kind == HumanPlay.BlockedFirst);
        var door = new Vector3(0f, 0.02f, 1f);

        var strokes = HumanModel.Strokes(run, Start, Markers, door);
        // The same run is planned twice, so the blocker is the only thing that can make the two
        // plans differ.
        var without = HumanModel.Strokes(run, Start, Markers, blocker: null);

        Assert.Equal([Start, door], strokes[0].Points);
        Assert.True(strokes[1] is { AfterCrowdStops: true, FromCrowd: true });
        Assert.Equal(Markers.Length, strokes[1].Points.Count - 1);
        // Without a shut way the run draws the plain route.
        Assert.Equal(Markers.Length, without.Sum(s => s.Points.Count - 1));
    }

    [Fact]
    public void The_autoplay_plays_planned_strokes_lifting_between_them_and_the_level_still_wins()
    {
        using var game = Levels.ShippedCatalogue.StartLoaded(0);
        var downs = 0;
        var ups = 0;
        game.World.Input.Reported += r =>
        {
            downs += r.Kind == FingerReportKind.Down ? 1 : 0;
            ups += r.Kind == FingerReportKind.Up ? 1 : 0;
        };
        var run = new HumanRun(0, HumanPlay.Route, 3, 9f, WindowPacing: false, Seed: 11);
        // The planner reads the marker positions from the level it is handed when it is called, so
        // the strokes follow the route of the variant being played.
        var autoplay = new Autoplay(game.World, planner: (level, start) =>
            HumanModel.Strokes(run, start, level.CurrentDesignedRoute().Select(m => m.Transform.Position).ToList(), blocker: null));
        using var watch = new RunWatch(game.World);

        game.RunToResult(watch);

        Assert.StartsWith("result: won level=0 ", watch.ResultLine, StringComparison.Ordinal);
        Assert.Equal(3, autoplay.StrokesPressed);
        // The counts come from the input's own reports, apart from the autoplay's tally. A route
        // drawn without lifting would give (1, 1).
        Assert.Equal((3, 3), (downs, ups));
        Assert.Equal(AutoplayPhase.Released, autoplay.Phase);
    }
}
