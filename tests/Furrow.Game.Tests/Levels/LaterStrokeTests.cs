using System.Numerics;
using Furrow.Game.Crowd;
using Furrow.Game.Tests.Tools;
using Furrow.Game.Tools;
using Furrow.Platform.Rendering;
using Furrow.Platform.Scenes;
using Furrow.Testing;

namespace Furrow.Game.Tests.Levels;

/// <summary>
/// A stroke dug first to a door the crowd cannot pass yet does not stop the player's next strokes from
/// counting: on the counting-door level (catalogue position 7: a crowd of 5, a x2 gate, a door for 8), the
/// crowd takes the gate when it is dug, and comes back through the door once it has grown.
/// </summary>
public sealed class LaterStrokeTests
{
    private const int DoorLevel = 7;

    [Fact]
    public void Digging_to_the_shut_door_first_then_the_gate_then_the_door_wins()
    {
        using var game = ShippedCatalogue.StartLoaded(DoorLevel);
        using var watch = new RunWatch(game.World, limitSeconds: 60);
        game.RunUntil(() => game.Manager.currentLevel?.reference.Exists() == true && Player.Instance is not null, 60, "the player");
        game.StepSeconds(0.5f);
        var start = Player.Instance!.movementPositions[0].position;

        // Straight to the marker behind the door: the crowd walks up to the shut door and stops there.
        Stroke(game, start, Marker(game, "Marker 3"));
        game.StepSeconds(4f);
        Assert.False(watch.IsOver);
        var door = game.LevelRoot!.GetComponentsInChildren<Furrow.Game.Props.Door>().Single();
        Assert.False(door.isOpen);

        // Then the gate, then on from the gate through the door to the group.
        Stroke(game, start, Marker(game, "Marker 1"), Marker(game, "Marker 2"));
        game.StepSeconds(1f);
        Stroke(game, Marker(game, "Marker 2"), Marker(game, "Marker 3"), Marker(game, "Marker 4"));

        game.RunToResult(watch);
        Assert.True(watch.Outcome!.Value.Won, watch.ResultLine);
        Assert.True(door.isOpen);
    }

    private static Vector3 Marker(GameHarness game, string name) =>
        game.LevelRoot!.GetComponentsInChildren<FollowPosition>().Single(m => m.Owner.Name == name && m.Owner.ActiveInHierarchy).Transform.Position;

    /// <summary>One stroke from a point through others at about 8 units a second, then the finger lifts and the game runs on until it is done.</summary>
    private static void Stroke(GameHarness game, Vector3 from, params Vector3[] through)
    {
        var camera = Camera.GetMain(game.World)!;
        game.Finger.Press(Autoplay.ScreenPointOver(game.World, camera, from));
        var last = from;
        foreach (var p in through)
        {
            var frames = Math.Max(2, (int)(Vector3.Distance(last, p) / 8f * 60f));
            game.Finger.DragTo(Autoplay.ScreenPointOver(game.World, camera, p), frames);
            last = p;
        }
        game.Finger.Release();
        game.RunUntil(() => game.Finger.IsIdle, 600, "the stroke");
    }
}
