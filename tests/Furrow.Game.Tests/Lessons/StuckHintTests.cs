using System.Numerics;
using Furrow.Platform.Input;
using Furrow.Testing;

namespace Furrow.Game.Tests.Lessons;

/// <summary>Help when stuck, in the first shipped level: when it shows, where it points, and what takes it away.</summary>
public sealed class StuckHintTests
{
    [Theory]
    // seconds of play with nothing to do; whether the hint shows then
    [InlineData(0.5f, false)]
    [InlineData(2.8f, false)]
    [InlineData(3.2f, true)]
    [InlineData(10f, true)]
    public void The_hint_shows_after_three_seconds_with_nothing_to_do(float seconds, bool shown)
    {
        using var game = GameHarness.Start();
        game.TouchField();
        game.StepSeconds(seconds);

        Assert.Equal(shown, game.Hint.IsShown);
        // Dots that would cover a label (the crowd's own counter) are left out; the rest of the arrow shows.
        Assert.Equal(shown, game.Hint.t_Arrow.Count(d => d.Owner.ActiveSelf) >= game.Hint.t_Arrow.Count - 1);
    }

    [Fact]
    public void The_arrow_points_from_the_crowd_toward_the_enemies_and_the_next_stroke_takes_it_away()
    {
        using var game = GameHarness.Start();
        game.TouchField();
        game.StepSeconds(3.5f);
        Assert.True(game.Hint.IsShown);
        var enemy = game.Harness.ScreenOf(game.LevelRoot!.Owner.GetComponentInChildren<Furrow.Game.Fighters.EnemeyController>()!.Transform.Position);
        var first = game.Hint.t_Arrow[0].ScreenRect.Center;
        var head = game.Hint.t_Arrow[^1].ScreenRect.Center;
        Assert.True(Vector2.Distance(head, enemy) < Vector2.Distance(first, enemy), $"the arrow runs {first} -> {head}, the enemy is at {enemy}");

        // A touch on a widget (the pause card) leaves it; a touch on the field takes it away.
        game.World.Input.PressKey(Key.P);
        game.Step();
        game.Finger.Tap(new Vector2(60f, 400f));
        game.Harness.RunFinger(10);
        game.World.Input.PressKey(Key.P);
        game.Step();
        Assert.True(game.Hint.IsShown);
        game.Finger.Press(game.FieldPoint).Wait(5);
        game.Harness.RunFinger();
        Assert.False(game.Hint.IsShown);
        game.Finger.Release();
        game.Harness.RunFinger();
        Assert.InRange(game.Hint.idleTime, 0f, 0.1f);
    }

    [Fact]
    public void A_route_used_up_short_of_the_enemies_brings_the_hint_while_the_walk_does_not()
    {
        using var game = GameHarness.Start();
        var crowd = Furrow.Game.Crowd.Player.Instance!.lastPosition;
        var marker = FindByName(game, "Marker 1");
        game.TouchField();
        // A stroke from the crowd to the first flag only: the crowd walks there and stops, the group still stands.
        game.Finger.Press(game.Harness.ScreenOf(crowd)).DragTo(game.Harness.ScreenOf(marker.Transform.Position), 40).Release();
        game.Harness.RunFinger();
        var player = Furrow.Game.Crowd.Player.Instance;
        game.RunUntil(() => player.IsRoadSet, 120, "the route is set");
        Assert.False(game.Hint.IsShown);
        game.RunUntil(() => player.movementPositions.Count == 0, 60 * 10, "the route is used up");
        Assert.False(game.Hint.IsShown);
        game.RunUntil(() => player._guyController.All(g => !g.isMoving), 60 * 5, "the crowd stands");
        Assert.False(game.Hint.IsShown);
        game.StepSeconds(3.3f);

        Assert.True(game.Hint.IsShown);
        Assert.True(game.Manager.onGame);
        Assert.True(game.Manager.CountActiveEnemies() > 0);
    }

    private static Furrow.Platform.Scenes.SceneObject FindByName(GameHarness game, string name) =>
        game.World.EnumerateObjects().First(o => o.Name == name && o.ActiveInHierarchy);

    [Fact]
    public void Paused_time_does_not_count_toward_the_hint()
    {
        using var game = GameHarness.Start();
        game.TouchField();
        game.StepSeconds(2f);
        game.World.Input.PressKey(Key.P);
        game.Step();
        game.StepSeconds(5f);
        Assert.False(game.Hint.IsShown);
        game.World.Input.PressKey(Key.P);
        game.StepSeconds(0.5f);
        Assert.False(game.Hint.IsShown);
        game.StepSeconds(1f);
        Assert.True(game.Hint.IsShown);
    }
}
