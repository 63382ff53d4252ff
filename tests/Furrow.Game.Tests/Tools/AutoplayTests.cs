/*
 * Plays fixture levels from loading to result with Autoplay as the player and RunWatch as the
 * observer. Both are built on game.World and do their work as it steps, so they are created before
 * the run. Autoplay waits for the start screen, presses, follows its Plan one point per frame and
 * releases, or ends as Failed with a Problem. RunWatch turns the outcome, or a time limit, into
 * the result line. Tests that change a scene write it to _content before ToolGames.Start loads it.
 */
using System.Numerics;
using Furrow.Game.Tests.Fixtures;
using Furrow.Game.Tools;
using Furrow.Platform.Input;
using Furrow.Testing;

namespace Furrow.Game.Tests.Tools;

/// <summary>The autoplay tool on fixture levels: the stroke a player would make, and the result line.</summary>
public sealed class AutoplayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so one test's scene edits
    /// cannot reach another.
    /// </summary>
    private readonly TestContent _content = RouteLevels.Create();

    public void Dispose() => _content.Dispose();

    [Theory]
    [InlineData(0, new[] { "Marker 1", "Marker 2", "Marker 3" })]
    [InlineData(1, new[] { "Marker 1", "Marker 2" })]
    public void The_stroke_starts_on_the_crowd_digs_over_each_marker_of_the_loaded_variant_in_order_and_wins(int level, string[] markers)
    {
        using var game = ToolGames.Start(_content, level);
        var autoplay = new Autoplay(game.World);
        using var watch = new RunWatch(game.World);
        // Screens as the press finds them (reports come before the game's finger handlers), and the press itself.
        var screensAtPress = new List<string>();
        game.World.Input.Reported += r =>
        {
            if (r.Kind == FingerReportKind.Down)
            {
                screensAtPress.Add(game.ShownScreens());
            }
        };
        var presses = new List<Finger>();
        game.World.Input.FingerDown += presses.Add;

        var line = game.RunToResult(watch);

        Assert.Matches(@"^result: won level=" + level + @" time=\d+\.\d stars=[0-3]$", line);
        Assert.Equal(AutoplayPhase.Released, autoplay.Phase);
        // Assert.Single also proves that the whole run had just one press.
        Assert.False(Assert.Single(presses).IsOverGui);
        Assert.Equal("start", Assert.Single(screensAtPress));
        var digger = game.Digger();
        Assert.Equal(markers, digger.Recorded);
        // The dig point passes over each buried marker itself, not a spot shifted toward the camera.
        var variant = level == 0 ? RouteLevels.VariantA : RouteLevels.VariantB;
        // Entry 0 is the start point, checked separately below; the markers follow from 1. Entries
        // hold x and z, so height is left out.
        for (var i = 1; i < variant.Length; i++)
        {
            var marker = new Vector2(variant[i][0], variant[i][1]);
            var nearest = digger.DigPoints.Min(p => Vector2.Distance(new Vector2(p.X, p.Z), marker));
            Assert.True(nearest < 0.01f, $"marker {i}: nearest dig point {nearest} away");
        }
        var start = new Vector2(variant[0][0], variant[0][1]);
        Assert.True(Vector2.Distance(new Vector2(digger.DigPoints[0].X, digger.DigPoints[0].Z), start) < 0.01f);
    }

    [Fact]
    public void The_finger_waits_half_a_second_on_the_start_screen_then_drags_at_the_set_speed_without_gaps()
    {
        using var game = ToolGames.Start(_content, 0);
        var autoplay = new Autoplay(game.World, speed: 6f);
        long? shownAt = null;
        game.RunUntil(() =>
        {
            // Keeps only the first frame on which the panel is shown, loading is over and the
            // level exists; the wait is counted from there.
            if (shownAt is null && GameHarness.IsShown(UIManagerStart(game)) && !game.Manager.isLoading && game.LevelRoot is not null)
            {
                shownAt = game.World.Clock.FrameCount;
            }
            return autoplay.Phase == AutoplayPhase.Released;
        }, 60 * 20);

        Assert.NotNull(shownAt);
        // Seen ready after frame S, the press comes 30 frames (0.5 s) later, in the input phase of frame S + 31.
        Assert.Equal(shownAt + 31, autoplay.PressFrame);
        var points = game.Digger().DigPoints;
        // One dig point per plan point: no frame of the drag was lost or doubled.
        Assert.Equal(autoplay.Plan.Count, points.Count);
        for (var i = 1; i < points.Count; i++)
        {
            var step = Vector2.Distance(new Vector2(points[i - 1].X, points[i - 1].Z), new Vector2(points[i].X, points[i].Z));
            Assert.InRange(step, 0f, 6f / 60f + 0.01f);
        }
        // With N points the finger is down from frame P to P + N - 1 and lifts on the frame after,
        // P + N.
        Assert.Equal(autoplay.PressFrame + autoplay.Plan.Count, autoplay.ReleaseFrame);
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    public void The_drag_moves_at_its_speed_in_real_time_whatever_the_frame_length(float frameSeconds)
    {
        // Steps the world with its own dt and converts the frames between press and release back
        // to seconds, so runs at different frame lengths can be compared.
        double DragSeconds(float dt)
        {
            using var game = ToolGames.Start(_content, 0);
            var autoplay = new Autoplay(game.World, speed: 8f);
            while (autoplay.ReleaseFrame is null)
            {
                game.World.Step(dt);
            }
            for (var i = 1; i < autoplay.Plan.Count; i++)
            {
                Assert.InRange(Vector3.Distance(autoplay.Plan[i - 1], autoplay.Plan[i]), 0f, 8f * dt * (1f + AutoplayPlan.Slack));
            }
            return (autoplay.ReleaseFrame.Value - autoplay.PressFrame!.Value) * (double)dt;
        }

        var atSixty = DragSeconds(1f / 60f);
        var other = DragSeconds(frameSeconds);

        // The legs of variant A are 8.5 units long: about 1.1 s at 8 units a second, give or take a frame per leg.
        Assert.InRange(atSixty, 1.0, 1.2);
        // Each of the three legs can round up by one frame, so the margin grows with the frame: at
        // 1/30 it is 0.1 + 0.02 seconds.
        Assert.InRange(other, atSixty - 3 * frameSeconds - 0.02, atSixty + 3 * frameSeconds + 0.02);
    }

    [Fact]
    public void A_route_in_the_wrong_order_loses_and_says_so_in_the_result_line()
    {
        // The designed route of variant A walked backwards: the digger wants its markers in order.
        var scene = File.ReadAllText(Path.Combine(_content.Root, "scenes", "Level 1.json"));
        // The replacement needs the exact text of the scene file, spacing included; if nothing
        // matched, the route would stay in order and the run would not be lost.
        _content.WriteScene("Level 1", scene.Replace("\"@am1\", \"@am2\", \"@am3\"", "\"@am3\", \"@am2\", \"@am1\"", StringComparison.Ordinal));
        using var game = ToolGames.Start(_content, 0);
        // No reference is needed: the tool is driven by the world it was given.
        _ = new Autoplay(game.World);
        using var watch = new RunWatch(game.World);

        var line = game.RunToResult(watch);

        Assert.Matches(@"^result: lost level=0 time=\d+\.\d$", line);
        Assert.False(watch.Outcome!.Value.Won);
        Assert.Equal(watch.Outcome.Value.Time.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture), line.Split("time=")[1]);
    }

    [Fact]
    public void A_level_without_a_designed_route_fails_with_a_message_and_never_touches_the_screen()
    {
        // Variant B (level number 1) loses its markers from the route; variant A keeps its own.
        var scene = File.ReadAllText(Path.Combine(_content.Root, "scenes", "Level 1.json"));
        _content.WriteScene("Level 1", scene.Replace(", \"@bm1\", \"@bm2\"", string.Empty, StringComparison.Ordinal));
        using var game = ToolGames.Start(_content, 1);
        var autoplay = new Autoplay(game.World);
        var downs = 0;
        game.World.Input.FingerDown += _ => downs++;

        game.RunUntil(() => autoplay.Phase == AutoplayPhase.Failed, 600);
        // Half a second more, to show that no press follows the failure.
        game.Step(30);

        // The number is the zero-based level, while the quoted name is that of the scene, which
        // holds both variants.
        Assert.Equal("level 1 ('Level 1') has no designed route.", autoplay.Problem);
        Assert.Equal(0, downs);
    }

    [Fact]
    public void A_start_point_under_a_widget_fails_instead_of_pressing_a_button()
    {
        using var game = ToolGames.Start(_content, 0);
        var autoplay = new Autoplay(game.World);
        game.RunToStartScreen();
        // The button has to cover the spot where the press would land, and that can only be
        // projected once the level is up.
        var guy = game.Harness.ScreenOf(new Vector3(-4f, 0f, -2f));
        var clicks = 0;
        game.AddCanvasButton(guy).OnClick.AddListener(() => clicks++);

        // 120 frames leave room for the half-second wait before the press.
        game.RunUntil(() => autoplay.Phase != AutoplayPhase.WaitingForStart, 120);

        Assert.Equal(AutoplayPhase.Failed, autoplay.Phase);
        Assert.Contains("lies under a widget", autoplay.Problem, StringComparison.Ordinal);
        Assert.Equal(0, clicks);
        Assert.False(game.Manager.IsGameStarted);
    }

    [Fact]
    public void A_run_with_no_outcome_times_out_at_the_limit()
    {
        using var game = ToolGames.Start(_content, 1);
        // No Autoplay is created, so nobody plays and only the limit can end the run.
        using var watch = new RunWatch(game.World, limitSeconds: 2.0);

        var line = game.RunToResult(watch);

        Assert.Equal("result: timeout level=1", line);
        // The limit of 2 seconds at 60 frames a second is counted from the first frame, loading
        // included.
        Assert.Equal(120, game.World.Clock.FrameCount);
        Assert.Null(watch.Outcome);
    }

    /// <summary>
    /// The times show rounding rather than cutting off: 0.05 gives 0.1 and 41.96 gives 42.0. A lost
    /// run has no stars part.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 12.34f, 3, "result: won level=0 time=12.3 stars=3")]
    [InlineData(true, 7, 0.05f, 1, "result: won level=7 time=0.1 stars=1")]
    [InlineData(false, 3, 41.96f, 0, "result: lost level=3 time=42.0")]
    public void Result_lines_give_the_zero_based_level_and_the_time_as_the_game_shows_it(bool won, int level, float time, int stars, string expected)
    {
        Assert.Equal(expected, RunWatch.Format(new Furrow.Game.Flow.RunOutcome(won, level, time, stars)));
    }

    private static Platform.Scenes.SceneObject? UIManagerStart(GameHarness game) => game.Ui.start_Panel;
}
