using System.Numerics;
using Furrow.Game.Crowd;
using Furrow.Game.Tools;
using Furrow.Platform.Rendering;
using Furrow.Platform.Ui;
using Furrow.Testing;

namespace Furrow.Game.Tests.Lessons;

/// <summary>Where the stuck hint points on shipped levels: along the level's own way, wherever the crowd got stuck.</summary>
public sealed class StuckHintWayTests
{
    [Theory]
    // position, window, the gate the designed route takes first (and not the divide gate or a group too strong beside it)
    [InlineData(2, 1280, 720, "Multiply Gate 2")]
    [InlineData(2, 800, 600, "Multiply Gate 2")]
    [InlineData(24, 1280, 720, "Multiply Gate 3")]
    public void Before_any_digging_the_hint_points_at_the_gate_the_designed_route_takes(int level, int width, int height, string gate)
    {
        using var game = GameHarness.Start(launchLevel: level, configure: w => w.Screen.Resize(width, height));
        game.TouchField();
        game.StepSeconds(3.5f);

        Assert.True(game.Hint.IsShown);
        Assert.Equal(gate, game.Hint.Target?.Name);
        AssertNoDotCoversALabel(game);
        // The arrow heads toward the gate.
        var target = game.Harness.ScreenOf(game.Hint.Target!.Transform.Position);
        var dots = game.Hint.t_Arrow.Where(d => d.Owner.ActiveSelf).Select(d => d.ScreenRect.Center).ToArray();
        Assert.True(Vector2.Distance(dots[^1], target) < Vector2.Distance(dots[0], target), $"the arrow runs {dots[0]} -> {dots[^1]}, the gate is at {target}");
    }

    [Theory]
    // position, the stroke's points (world x, z) from the crowd, what the crowd needs next
    [InlineData(12, new[] { 0.45f, -3.0f }, "Bridge")]            // the trench stops short of the bridge
    [InlineData(7, new[] { 0f, 2.4f }, "Multiply Gate 2")]         // straight to the shut door: the crowd waits there, the route live
    [InlineData(6, new[] { 0f, -2.0f }, "Marker 1")]               // the route level, a stroke that misses its first marker
    public void A_crowd_stuck_anywhere_is_shown_where_to_dig(int level, float[] stroke, string needed)
    {
        using var game = GameHarness.Start(launchLevel: level);
        var player = Player.Instance!;
        var start = player.movementPositions[0].position;
        var camera = Camera.GetMain(game.World)!;
        game.Finger.Press(Autoplay.ScreenPointOver(game.World, camera, start));
        for (var i = 0; i + 1 < stroke.Length; i += 2)
        {
            game.Finger.DragTo(Autoplay.ScreenPointOver(game.World, camera, new Vector3(stroke[i], start.Y, stroke[i + 1])), 30);
        }
        game.Finger.Release();
        game.Harness.RunFinger();
        game.RunUntil(() => player.IsRoadSet, 120, "the route is set");
        game.RunUntil(() => player._guyController.All(g => !g.isMoving) && game.Harness.Time > 1.0, 60 * 10, "the crowd stands");
        game.StepSeconds(3.3f);

        Assert.True(game.Manager.onGame);
        Assert.True(game.Hint.IsShown);
        Assert.Equal(needed, game.Hint.Target?.Name);
        AssertNoDotCoversALabel(game);
    }

    [Theory]
    // position, what a level without a designed route points at
    [InlineData(2, "Multiply Gate 2")]   // no group the crowd (5) can beat: the multiply gate, not the 6- beside it or the 8
    [InlineData(4, "Small Group")]       // the crowd (4) beats the 3, not the 10
    public void Without_a_designed_route_the_hint_points_at_what_the_crowd_can_beat(int level, string target)
    {
        using var game = GameHarness.Start(launchLevel: level);
        game.LevelRoot!.designedRoute.Clear();
        game.TouchField();
        game.StepSeconds(3.5f);

        Assert.True(game.Hint.IsShown);
        Assert.Equal(target, game.Hint.Target?.Name);
    }

    private static void AssertNoDotCoversALabel(GameHarness game)
    {
        var camera = Camera.GetMain(game.World)!;
        var scale = game.World.Ui.PrimaryScale ?? 1f;
        var labels = game.World.EnumerateObjects()
            .SelectMany(o => o.GetComponents<WorldLabel>())
            .Where(l => l.IsActiveAndEnabled && l.Text.Length > 0)
            .Select(l =>
            {
                var p = camera.WorldToScreenPoint(l.WorldPosition);
                var centre = new Vector2(p.X, p.Y) + (l.ScreenOffset * scale);
                var half = CounterSpacing.BadgeSize(l) * scale / 2f;
                return (l.Text, Min: centre - half, Max: centre + half);
            })
            .ToArray();
        foreach (var dot in game.Hint.t_Arrow.Where(d => d.Owner.ActiveSelf))
        {
            var r = dot.ScreenRect;
            foreach (var (text, min, max) in labels)
            {
                var overlaps = r.Right > min.X && r.X < max.X && r.Bottom > min.Y && r.Y < max.Y;
                Assert.False(overlaps, $"a dot at {r.Center} covers the label \"{text}\" ({min} - {max})");
            }
        }
    }
}
